namespace Hyogen.Platform.Files;

/// <summary>
/// Replaces a file whole: a temporary file beside it reaches the disk, then is renamed over the old one, so a reader
/// or a crash never meets half a file. The old file's permissions carry over; a failed write leaves no temporary
/// file behind. Flushing the folder after the rename is the caller's choice (<see cref="FileFacts.FlushDirectory"/>).
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary name a replacement is written under; a leftover one means a write was cut short.</summary>
    public static string TemporaryFor(string path) => path + ".tmp";

    /// <exception cref="IOException">The folder or the file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">Writing there is not allowed.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = Prepare(path);
        try
        {
            using (var file = Create(temp))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            Commit(temp, path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The same for content written in parts, so a large one need not be copied into one buffer first.</summary>
    public static void Replace(string path, Action<Stream> write)
    {
        var temp = Prepare(path);
        try
        {
            using (var file = Create(temp))
            {
                write(file);
                file.Flush(flushToDisk: true);
            }
            Commit(temp, path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static string Prepare(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory != null)
        {
            Directory.CreateDirectory(directory);
        }
        return TemporaryFor(path);
    }

    private static FileStream Create(string temp) => new(temp, FileMode.Create, FileAccess.Write, FileShare.None);

    private static void Commit(string temp, string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path))
        {
            File.SetUnixFileMode(temp, File.GetUnixFileMode(path));
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
