using Hyogen.Platform.Diagnostics;
using LiteNetLib;

namespace Hyogen.Server.Protocol;

/// <summary>
/// The networking library's own messages go to our diagnostic log, one line each, instead of to the console with
/// a stack trace. The library keeps one logger for the process; the last log routed here wins.
/// </summary>
public sealed class LibraryLog(Log log) : INetLogger
{
    public static void RouteTo(Log log) => NetDebug.Logger = new LibraryLog(log);

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        var firstLine = text.Split('\n', 2)[0].TrimEnd();
        if (level is NetLogLevel.Error)
        {
            log.Error($"network library: {firstLine}");
        }
        else if (level is NetLogLevel.Warning)
        {
            log.Warn($"network library: {firstLine}");
        }
    }
}
