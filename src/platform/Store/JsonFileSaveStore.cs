using System.Globalization;
using System.Text;
using System.Text.Json;
using Hyogen.Platform.Diagnostics;

namespace Hyogen.Platform.Store;

/// <summary>
/// The save store in one JSON file: {"ints": {key: value}, "floats": {key: value}}. Changes reach the disk on
/// <see cref="Flush"/> (the engine flushes at the end of every frame and at exit) by writing a temporary file,
/// flushing it to the disk and renaming it over the old one, so a kill at any moment leaves the old or the new
/// file whole. A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class JsonFileSaveStore : MemorySaveStore
{
    private readonly Log log;

    private JsonFileSaveStore(string path, Log log)
    {
        Path = path;
        this.log = log;
    }

    public string Path { get; }

    /// <summary>Where a broken file was moved, if it was.</summary>
    public string? MovedAside { get; private set; }

    public static JsonFileSaveStore Open(string path, Log log)
    {
        var store = new JsonFileSaveStore(System.IO.Path.GetFullPath(path), log);
        store.ReadFile();
        return store;
    }

    /// <summary>$XDG_DATA_HOME/hyogen/save.json, else ~/.local/share/hyogen/save.json.</summary>
    public static string DefaultPath() => System.IO.Path.Combine(DataDirectory(), "save.json");

    public static string DataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "hyogen");
    }

    private void ReadFile()
    {
        if (!File.Exists(Path))
        {
            return;
        }
        try
        {
            Load(Parse(File.ReadAllBytes(Path)));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidDataException)
        {
            MoveAside(e.Message);
        }
    }

    private void MoveAside(string why)
    {
        var aside = $"{Path}.broken-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            File.Move(Path, aside);
            MovedAside = aside;
            log.Warn($"save store {Path} could not be read ({why}); moved aside to {aside}, starting from the defaults");
        }
        catch (IOException e)
        {
            log.Error($"save store {Path} could not be read ({why}) nor moved aside ({e.Message}); starting from the defaults");
        }
        Load([]);
    }

    internal static List<KeyValuePair<string, StoredValue>> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the top level is not an object");
        }
        var entries = new List<KeyValuePair<string, StoredValue>>();
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            var isFloat = section.Name switch
            {
                "ints" => false,
                "floats" => true,
                _ => throw new InvalidDataException($"unknown section \"{section.Name}\""),
            };
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"\"{section.Name}\" is not an object");
            }
            foreach (var kv in section.Value.EnumerateObject())
            {
                if (kv.Value.ValueKind != JsonValueKind.Number)
                {
                    throw new InvalidDataException($"\"{kv.Name}\" is not a number");
                }
                StoredValue value;
                if (isFloat)
                {
                    value = StoredValue.Of(kv.Value.GetSingle());
                }
                else if (kv.Value.TryGetInt32(out var i))
                {
                    value = StoredValue.Of(i);
                }
                else
                {
                    throw new InvalidDataException($"\"{kv.Name}\" is not a 32-bit integer");
                }
                entries.Add(new(kv.Name, value));
            }
        }
        return entries;
    }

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

    public override void Flush()
    {
        if (!Dirty)
        {
            return;
        }
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(Serialise(Entries()));
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            base.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the change in memory and try again at the next flush.
            log.Error($"save store {Path} could not be written: {e.Message}");
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialise(Entries()));

    public static string Format(StoredValue v) => v.IsFloat ? v.Float.ToString("R", CultureInfo.InvariantCulture) : v.Int.ToString(CultureInfo.InvariantCulture);
}
