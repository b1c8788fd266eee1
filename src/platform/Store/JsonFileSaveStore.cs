using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Files;

namespace Hyogen.Platform.Store;

/// <summary>
/// The save store in one JSON file: {"ints": {key: value}, "floats": {key: value}}.
/// <para>Opened for writing, the store holds an advisory lock (a ".lock" file beside it) until it is disposed, so a
/// second writer cannot lose the first one's changes; readers take no lock. It writes only under that lock: when none
/// could be had at opening, each write tries for it first, and fails (as any failed write) while it cannot be had or
/// when another process has written the file since it was read. Changes reach the disk on
/// <see cref="Flush"/> (the engine flushes at the end of every frame and at exit) by writing a temporary file,
/// flushing it, renaming it over the old one and flushing the folder, so a kill or a power loss at any moment
/// leaves the old or the new file whole. A failed write keeps the changes, says why in
/// <see cref="WriteFailure"/>, and is tried again after the next change or <see cref="RetryAfter"/>.</para>
/// <para>A file that cannot be parsed at all is moved aside and the store starts empty; single values that cannot
/// be read are dropped (each named in the log) and the rest kept, with a copy of the original put aside.</para>
/// </summary>
public sealed class JsonFileSaveStore : MemorySaveStore, IDisposable
{
    public static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(3);

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private readonly Log log;
    private readonly bool writable;
    private FileStream? lockFile;
    private FileStamp readAs;
    private string? writeFailure;
    private long failedAtChange;
    private long failedAt;

    /// <summary>A failed write is also tried again this long after, with no new change: the player who freed the
    /// disk should not have to change something, nor lose the change should the game then be killed.</summary>
    public TimeSpan RetryAfter { get; set; } = TimeSpan.FromSeconds(5);

    private JsonFileSaveStore(string path, Log log, bool writable)
    {
        Path = path;
        this.log = log;
        this.writable = writable;
    }

    /// <summary>The file read and replaced: for a symbolic link, the file it finally points to.</summary>
    public string Path { get; }

    /// <summary>Where the unreadable original was put, if it was.</summary>
    public string? MovedAside { get; private set; }

    /// <summary>Why the file could not be read as a store at all (read as the defaults), or null.</summary>
    public string? Unreadable { get; private set; }

    /// <summary>The values of the file that could not be read and were dropped, each with the reason.</summary>
    public IReadOnlyList<string> Dropped { get; private set; } = [];

    public override string? WriteFailure => writeFailure;

    /// <summary>Opens the store for reading and writing, waiting up to <paramref name="lockWait"/> for another
    /// writer to let go of it.</summary>
    /// <exception cref="SaveStoreException">Not a save file, unreadable, or in use; nothing was changed.</exception>
    public static JsonFileSaveStore Open(string path, Log log, TimeSpan? lockWait = null) =>
        OpenAs(path, log, writable: true, lockWait ?? DefaultLockWait);

    /// <summary>Opens the store to look at it: no lock, and no write ever (a change throws).</summary>
    /// <exception cref="SaveStoreException">Not a save file or unreadable; nothing was changed.</exception>
    public static JsonFileSaveStore OpenForReading(string path, Log log) =>
        OpenAs(path, log, writable: false, TimeSpan.Zero);

    private static JsonFileSaveStore OpenAs(string path, Log log, bool writable, TimeSpan lockWait)
    {
        var store = new JsonFileSaveStore(ResolveSaveFile(System.IO.Path.GetFullPath(path)), log, writable);
        try
        {
            if (writable)
            {
                if (store.TakeLock(lockWait, atOpening: true) is { } noLock)
                {
                    log.Warn($"save store {store.Path}: no lock taken, so nothing is written until one is: {noLock}");
                }
                store.RemoveLeftoverTemporary();
            }
            store.ReadFile();
            return store;
        }
        catch
        {
            store.ReleaseLock();
            throw;
        }
    }

    /// <summary>$XDG_DATA_HOME/APP/save.json, else ~/.local/share/APP/save.json, APP being the application's folder
    /// name.</summary>
    /// <exception cref="SaveStoreException">Neither gives an absolute folder.</exception>
    public static string DefaultPath(string appFolder) => System.IO.Path.Combine(DataDirectory(appFolder), "save.json");

    /// <exception cref="SaveStoreException">Neither an absolute XDG_DATA_HOME nor an existing home folder.</exception>
    public static string DataDirectory(string appFolder) =>
        UserFolders.Find(UserFolderKind.Data, appFolder, out var problem)
        ?? throw new SaveStoreException(SaveStoreFault.NoLocation, $"no place for the save: {problem}, or pass --store FILE");

    /// <summary>The regular file behind a path (following links), or the path itself when nothing is there yet.</summary>
    private static string ResolveSaveFile(string path)
    {
        var target = path;
        var kind = FileFacts.KindOf(path, followLinks: false);
        if (kind == FileKind.SymbolicLink)
        {
            try
            {
                target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
            }
            catch (IOException e)
            {
                throw new SaveStoreException(SaveStoreFault.NotAFile, $"{path} is a symbolic link that cannot be followed ({e.Message})", e);
            }
            kind = FileFacts.KindOf(target, followLinks: false);
            if (kind == FileKind.Missing)
            {
                throw new SaveStoreException(SaveStoreFault.NotAFile, $"{path} is a symbolic link to nothing ({target} does not exist), not a save file");
            }
        }
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new SaveStoreException(SaveStoreFault.NotAFile, $"{target} is {FileFacts.Describe(kind)}, not a save file");
        }
        return target;
    }

    /// <summary>Takes the lock, or says why there is none. Held by another writer, it waits; past the wait an
    /// opening fails, and a later try gives the reason.</summary>
    /// <exception cref="SaveStoreException">At opening, another writer held it through the whole wait.</exception>
    private string? TakeLock(TimeSpan wait, bool atOpening)
    {
        var lockPath = Path + ".lock";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"its folder cannot be made ({e.Message})";
        }
        var watch = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                // On Unix FileShare.None takes flock(LOCK_EX) on the file, which every other opener honours.
                lockFile = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return null;
            }
            catch (IOException e) when (HeldByAnother(e))
            {
                if (watch.Elapsed >= wait)
                {
                    return atOpening
                        ? throw new SaveStoreException(SaveStoreFault.InUse,
                            $"the save {Path} is in use by another process (the game?); close it and try again")
                        : "it is in use by another process";
                }
                Thread.Sleep(50);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"its lock {lockPath} cannot be taken ({e.Message})";
            }
        }
    }

    /// <summary>Before a write with no lock yet: the lock, and the file still as it was read, else why not.</summary>
    private string? LockBeforeWriting()
    {
        if (lockFile != null)
        {
            return null;
        }
        if (TakeLock(TimeSpan.Zero, atOpening: false) is { } noLock)
        {
            return noLock;
        }
        if (FileStamp.Of(Path) != readAs)
        {
            // Written by someone else meanwhile: replacing it would lose their changes.
            ReleaseLock();
            return "another process has written it since it was read";
        }
        return null;
    }

    /// <summary>A refused lock comes back with the error number EWOULDBLOCK as its HResult (35 on the BSDs, 11 on
    /// Linux), or as a sharing violation on Windows; any other failure means no lock can be had at all.</summary>
    private static bool HeldByAnother(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    private void ReleaseLock()
    {
        lockFile?.Dispose();
        lockFile = null;
    }

    /// <summary>A kill during a write leaves the temporary file; under the lock nobody else can be writing it.</summary>
    private void RemoveLeftoverTemporary()
    {
        var temp = AtomicFile.TemporaryFor(Path);
        if (lockFile == null || FileFacts.KindOf(temp, followLinks: false) == FileKind.Missing)
        {
            return;
        }
        try
        {
            File.Delete(temp);
            log.Info($"save store {Path}: removed {temp} left by an interrupted write");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"save store {Path}: {temp} left by an interrupted write cannot be removed ({e.Message})");
        }
    }

    private void ReadFile()
    {
        readAs = FileStamp.Of(Path);
        if (FileFacts.KindOf(Path) == FileKind.Missing)
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new SaveStoreException(SaveStoreFault.Unreadable, $"the save {Path} cannot be read: permission denied", e);
        }
        catch (IOException e)
        {
            throw new SaveStoreException(SaveStoreFault.Unreadable, $"the save {Path} cannot be read: {e.Message}", e);
        }
        ParsedStore parsed;
        try
        {
            parsed = Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            Unreadable = e.Message;
            if (!writable)
            {
                // A reader holds no lock: the game may have replaced the file since, and moving that aside would lose it.
                log.Warn($"save store {Path} could not be read ({e.Message}); read as the defaults, the file left as it is");
                return;
            }
            MoveAside(e.Message);
            return;
        }
        Load(parsed.Entries);
        Dropped = parsed.Dropped;
        if (parsed.Dropped.Count == 0)
        {
            return;
        }
        var dropped = string.Join("; ", parsed.Dropped);
        if (!writable)
        {
            log.Warn($"save store {Path}: read as their defaults, the file left as it is: {dropped}");
            return;
        }
        // The original goes aside before the readable values are written back in its place.
        var aside = AsideName();
        try
        {
            File.Copy(Path, aside);
            MovedAside = aside;
            log.Warn($"save store {Path}: dropped {dropped}; every other value kept, the original copied to {aside}");
            Dirty = true;
            Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy aside the file stays untouched until the game writes a change.
            log.Error($"save store {Path}: dropped {dropped}; the original could not be copied aside ({e.Message})");
        }
    }

    private string AsideName() => $"{Path}.broken-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";

    private void MoveAside(string why)
    {
        var aside = AsideName();
        try
        {
            File.Move(Path, aside);
            MovedAside = aside;
            readAs = default;
            log.Warn($"save store {Path} could not be read ({why}); moved aside to {aside}, starting from the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"save store {Path} could not be read ({why}) nor moved aside ({e.Message}); starting from the defaults");
        }
    }

    internal sealed record ParsedStore(List<KeyValuePair<string, StoredValue>> Entries, List<string> Dropped);

    /// <summary>Reads every value that can be read; what cannot is listed in <see cref="ParsedStore.Dropped"/>.</summary>
    /// <exception cref="JsonException">Not JSON.</exception>
    /// <exception cref="InvalidDataException">JSON, but not an object.</exception>
    internal static ParsedStore Parse(byte[] bytes)
    {
        var text = bytes.AsMemory();
        if (bytes.AsSpan().StartsWith(ByteOrderMark))
        {
            text = text[ByteOrderMark.Length..];
        }
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the top level is not an object");
        }
        var entries = new List<KeyValuePair<string, StoredValue>>();
        var dropped = new List<string>();
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            bool isFloat;
            switch (section.Name)
            {
                case "ints":
                    isFloat = false;
                    break;
                case "floats":
                    isFloat = true;
                    break;
                default:
                    dropped.Add($"the unknown section \"{section.Name}\"");
                    continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                dropped.Add($"the section \"{section.Name}\" (not an object)");
                continue;
            }
            foreach (var kv in section.Value.EnumerateObject())
            {
                if (ReadValue(kv.Value, isFloat) is { } value)
                {
                    entries.Add(new(kv.Name, value));
                }
                else
                {
                    dropped.Add($"\"{kv.Name}\" ({(isFloat ? "not a finite 32-bit float" : "not a 32-bit integer")}: {Shorten(kv.Value.GetRawText())})");
                }
            }
        }
        return new ParsedStore(entries, dropped);
    }

    private static StoredValue? ReadValue(JsonElement element, bool isFloat)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            return null;
        }
        if (!isFloat)
        {
            return element.TryGetInt32(out var i) ? StoredValue.Of(i) : null;
        }
        return element.TryGetDouble(out var d) && float.IsFinite((float)d) ? StoredValue.Of((float)d) : null;
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    internal static byte[] Serialise(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            var all = entries.ToList();
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in all.Where(e => !e.Value.IsFloat))
            {
                w.WriteNumber(kv.Key, kv.Value.Int);
            }
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in all.Where(e => e.Value.IsFloat))
            {
                w.WriteNumber(kv.Key, kv.Value.Float);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    protected override void Put(string key, StoredValue value)
    {
        if (!writable)
        {
            throw new InvalidOperationException($"the save {Path} was opened for reading only");
        }
        base.Put(key, value);
    }

    public override void Flush() => Write(afterFailure: false);

    private void Write(bool afterFailure)
    {
        // After a failure every frame would fail the same way: wait for a new change, a while, or the last chance at exit.
        if (!Dirty || !writable || (writeFailure != null && failedAtChange == Changes && !afterFailure
                                    && Stopwatch.GetElapsedTime(failedAt) < RetryAfter))
        {
            return;
        }
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        if (LockBeforeWriting() is { } noLockYet)
        {
            Failed(noLockYet);
            return;
        }
        try
        {
            AtomicFile.Replace(Path, Serialise(Entries()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
            return;
        }
        base.Flush();
        if (writeFailure != null)
        {
            log.Info($"save store {Path} written again");
            writeFailure = null;
        }
        try
        {
            FileFacts.FlushDirectory(folder);
        }
        catch (IOException e)
        {
            log.Warn($"save store {Path}: written, but the folder could not be flushed ({e.Message})");
        }
    }

    private void Failed(string why)
    {
        var failure = $"the save {Path} could not be written: {why}";
        if (failure != writeFailure)
        {
            log.Error(failure);
        }
        writeFailure = failure;
        failedAtChange = Changes;
        failedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>Tries a failed write a last time and lets go of the lock.</summary>
    public void Dispose()
    {
        Write(afterFailure: true);
        ReleaseLock();
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialise(Entries()));

    public static string Format(StoredValue v) => v.IsFloat ? v.Float.ToString("R", CultureInfo.InvariantCulture) : v.Int.ToString(CultureInfo.InvariantCulture);

    /// <summary>Enough of a file's state to tell whether anyone wrote it since: missing is the default, as no file
    /// that is there was last written at the start of the calendar.</summary>
    private readonly record struct FileStamp(long Length, DateTime WrittenUtc)
    {
        public static FileStamp Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : default;
        }
    }
}
