using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Hyogen.Platform.Diagnostics;
using LiteNetLib;

namespace Hyogen.Server.Protocol;

/// <summary>
/// The networking library's own messages go to our diagnostic log, one line each, instead of to the console with
/// a stack trace. The library keeps one logger for the process; the last log routed here wins.
/// <para>The library logs a line for each bad datagram, so a peer sending junk could fill the disk: past the first
/// <see cref="LinesOfAKind"/> lines of one kind (the text with its numbers left out) only every
/// <see cref="CountedEvery"/>th is written, with the count.</para>
/// </summary>
public sealed partial class LibraryLog(Log log) : INetLogger
{
    public const int LinesOfAKind = 20;
    public const int CountedEvery = 1000;

    private readonly ConcurrentDictionary<string, long> seen = new(StringComparer.Ordinal);

    public static void RouteTo(Log log) => NetDebug.Logger = new LibraryLog(log);

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level is not (NetLogLevel.Error or NetLogLevel.Warning))
        {
            return;
        }
        var text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        var firstLine = text.Split('\n', 2)[0].TrimEnd();
        var count = seen.AddOrUpdate(Numbers().Replace(firstLine, "#"), 1, (_, n) => n + 1);
        if (count > LinesOfAKind && count % CountedEvery != 0)
        {
            return;
        }
        var line = count > LinesOfAKind ? $"network library: {firstLine} ({count} of this kind so far)" : $"network library: {firstLine}";
        if (level is NetLogLevel.Error)
        {
            log.Error(line);
        }
        else
        {
            log.Warn(line);
        }
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Numbers();
}
