using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Services;

namespace Hyogen.Desktop.Host;

/// <summary>The desktop's answers to what the game asks of its device.</summary>
public sealed class DesktopAppServices : IAppServices
{
    private readonly Log log;
    private readonly Func<ProcessStartInfo, bool> start;

    public DesktopAppServices(Log log)
        : this(log, StartProcess)
    {
    }

    /// <summary>With a stand-in for starting the browser, for tests.</summary>
    internal DesktopAppServices(Log log, Func<ProcessStartInfo, bool> start)
    {
        this.log = log;
        this.start = start;
        Version = ReadVersion(typeof(DesktopAppServices).Assembly);
    }

    /// <summary>The network counts as absent whatever the machine says (a setting, to see the offline paths).</summary>
    public bool ForceOffline { get; set; }

    /// <summary>Judged from the machine's own interfaces: no request leaves the machine to find out.</summary>
    public bool InternetReachable
    {
        get
        {
            if (ForceOffline)
            {
                return false;
            }
            try
            {
                return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }

    public string Version { get; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Opens a web address in the user's browser; anything but http and https is refused.</summary>
    public void OpenUrl(string address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            log.Warn("open address refused: only http and https addresses are opened");
            return;
        }
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        if (!start(info))
        {
            log.Warn($"open address failed: xdg-open could not be started for {uri.Scheme}://{uri.Host}");
        }
    }

    internal static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    internal static string ReadVersion(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational))
        {
            return assembly.GetName().Version?.ToString(2) ?? "0.0";
        }
        // The build appends "+<commit>"; the player sees only the release number.
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}
