namespace Hyogen.Platform.Diagnostics;

/// <summary>
/// The diagnostic log: service failures, broken files, start-up facts. Written to a file and, when asked, to the
/// console's error stream. The player never sees it.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<TextWriter> sinks = new();
    private readonly object gate = new();

    public static Log Silent() => new();

    public static Log ToFile(string path, bool alsoConsole)
    {
        var log = new Log();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            log.sinks.Add(new StreamWriter(path, append: true) { AutoFlush = true });
        }
        catch (IOException)
        {
            // A log that cannot be written must not stop the game.
        }
        catch (UnauthorizedAccessException)
        {
        }
        if (alsoConsole)
        {
            log.sinks.Add(Console.Error);
        }
        return log;
    }

    public static Log ToWriter(TextWriter writer)
    {
        var log = new Log();
        log.sinks.Add(writer);
        return log;
    }

    /// <summary>Lines written so far, for tests that keep a log in memory.</summary>
    public int Lines { get; private set; }

    public void Info(string message) => Write("info", message);

    public void Warn(string message) => Write("warn", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        lock (gate)
        {
            Lines++;
            var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level} {message}";
            for (var i = sinks.Count - 1; i >= 0; i--)
            {
                try
                {
                    sinks[i].WriteLine(line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A full disk or a closed console must not stop the game; the log goes quiet there instead.
                    Drop(sinks[i]);
                }
            }
        }
    }

    private void Drop(TextWriter sink)
    {
        sinks.Remove(sink);
        if (sink != Console.Error)
        {
            try
            {
                sink.Dispose();
            }
            catch (IOException)
            {
                // What was buffered for a full disk is lost with it.
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var sink in sinks.ToList())
            {
                Drop(sink);
            }
        }
    }
}
