using System.Runtime.InteropServices;

namespace Hyogen.Desktop.Host;

/// <summary>
/// Whether a window can be opened at all. The window library ends the process inside native code when its display
/// does not answer, so the display is asked first, through the same X11 client library the window uses.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Why no window can be opened, in one line; null when the display answers (or cannot be asked).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display to open a window on: DISPLAY is unset (run under a desktop session or Xvfb)"
                : $"only a Wayland display ({wayland}) is set; the window needs an X11 display: start Xwayland or set DISPLAY";
        }
        // A server that takes the connection but never replies would hold the game here for ever.
        var ask = Ask(x11);
        if (!ask.Wait(AnswerWait))
        {
            return $"the display {x11} does not answer (its X server took the connection but said nothing for {AnswerWait.TotalSeconds:0} s)";
        }
        return ask.Result == false ? $"the display {x11} does not answer (is its X server running?)" : null;
    }

    internal static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(3);

    private static readonly Lock Gate = new();
    private static (string Display, Task<bool?> Answer)? asked;

    /// <summary>
    /// Asks the display on a worker now, ahead of the check, which then takes this answer (one process asks a
    /// display once: a window opened right after finds the same server).
    /// </summary>
    public static Task<bool?>? AskAhead()
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        return OperatingSystem.IsLinux() && !string.IsNullOrEmpty(x11) ? Ask(x11) : null;
    }

    private static Task<bool?> Ask(string display)
    {
        lock (Gate)
        {
            if (asked is not { } last || last.Display != display)
            {
                asked = (display, Task.Run(() => Answers(display)));
            }
            return asked.Value.Answer;
        }
    }

    /// <summary>Whether the display takes a client; null when the client library is missing, so that the window
    /// library, which needs it too, says why.</summary>
    private static bool? Answers(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return false;
            }
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);
}
