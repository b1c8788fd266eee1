using System.Reflection;

namespace Hyogen.Desktop.Host;

/// <summary>
/// Binds to the synthesised sounds of this program when they are present, by their agreed names, so the host
/// works (silent) in builds that lack them.
/// </summary>
internal static class ArtLookup
{
    public static Func<string, int, float[]>? SoundSynthesiser() =>
        Bind<Func<string, int, float[]>>("Hyogen.Desktop.Sound.SoundBank", "Synthesise", typeof(string), typeof(int));

    private static T? Bind<T>(string typeName, string method, params Type[] parameters) where T : Delegate
    {
        var found = typeof(ArtLookup).Assembly.GetType(typeName)
            ?.GetMethod(method, BindingFlags.Public | BindingFlags.Static, parameters);
        return found == null ? null : (T)found.CreateDelegate(typeof(T));
    }
}
