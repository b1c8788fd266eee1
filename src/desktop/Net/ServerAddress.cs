/*
 * Turns the settings' server entry into a host and port. FromSettings hands the text to Parse,
 * which splits it, checks both halves and returns null for what it refuses; FromSettings then
 * warns and falls back to Default. Nothing is resolved or connected to here, so an accepted host
 * may still not exist.
 */
using System.Globalization;
using System.Net;

namespace Hyogen.Desktop.Net;

/// <summary>
/// Where the game's server is: a host and a port, from the settings' "serverAddress", by default this machine.
/// </summary>
public sealed record ServerAddress(string Host, int Port)
{
    public static readonly ServerAddress Default = new("127.0.0.1", Server.ServerOptions.DefaultPort);

    /// <summary>
    /// An IPv6 host gets its brackets back, which keeps its own colons apart from the port's and
    /// lets Parse read the text again.
    /// </summary>
    public override string ToString() => Host.Contains(':') ? $"[{Host}]:{Port}" : $"{Host}:{Port}";

    /// <summary>"host", "host:port", "[v6]:port"; null when it is none of those.</summary>
    public static ServerAddress? Parse(string text)
    {
        text = text.Trim();
        if (text.Length == 0)
        {
            return null;
        }
        string host;
        string? port = null;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']', StringComparison.Ordinal);
            if (close < 0)
            {
                return null;
            }
            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (!rest.StartsWith(':'))
                {
                    return null;
                }
                port = rest[1..];
            }
            // Brackets must hold a literal IP address; a name inside them is refused.
            if (!IPAddress.TryParse(host, out _))
            {
                return null;
            }
        }
        else if (text.Count(c => c == ':') == 1)
        {
            var colon = text.IndexOf(':', StringComparison.Ordinal);
            host = text[..colon];
            port = text[(colon + 1)..];
        }
        else
        {
            // With no colon, or with two or more, the whole text is the host, so a bare ::1 gets
            // the default port.
            host = text;
        }
        var number = Default.Port;
        // NumberStyles.None takes digits only, so "+80" or the empty port in "host:" gives null.
        if (port != null && (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number is < 1 or > 65535))
        {
            return null;
        }
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c == '/'))
        {
            return null;
        }
        return new ServerAddress(host, number);
    }

    /// <summary>The settings' server, or the default; a broken entry is logged and the default used.</summary>
    public static ServerAddress FromSettings(Hyogen.Services.GameSettings settings, Platform.Diagnostics.Log log)
    {
        if (Parse(settings.ServerAddress) is { } address)
        {
            return address;
        }
        log.Warn($"settings: \"serverAddress\" ({settings.ServerAddress}) is not a host or host:port; using {Default}");
        return Default;
    }
}
