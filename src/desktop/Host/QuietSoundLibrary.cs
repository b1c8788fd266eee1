using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hyogen.Desktop.Host;

/// <summary>
/// The system's sound library writes every failed probe for a sound card straight to the terminal. Where it is
/// present its error reporter is replaced by one that says nothing; the outcome still reaches the diagnostic log.
/// </summary>
internal static unsafe class QuietSoundLibrary
{
    private static bool applied;

    public static void Apply()
    {
        if (applied || !OperatingSystem.IsLinux())
        {
            return;
        }
        applied = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        _ = set(&Ignore);
    }

    // The library calls it with a format and further arguments; none of them is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
