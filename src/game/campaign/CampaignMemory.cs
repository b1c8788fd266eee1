using System.Text.Json;
using System.Text.Json.Nodes;
using Hyogen.Data;
using Hyogen.Platform.Files;

namespace Hyogen.Campaign;

/// <summary>What the runner knows of one town: battles won and lost there, and the lost tries at it (farming apart).</summary>
public readonly record struct TownRecord(int Wins, int Losses, int Defeats);

/// <summary>Thrown when the runner's memory file cannot be read as one: the store beside it is left as it is.</summary>
public sealed class CampaignMemoryException(string message) : Exception(message);

/// <summary>
/// What the runner remembers of its army between runs on one store, as a player remembers their own: what it placed
/// in battle, by kind (which decides what it levels and equips), its record at each town and the farming it still
/// owes, and how many scenes its runs have loaded, so that a run carried on draws new scene seeds rather than the
/// first run's again. The store holds the army itself; this is only the runner's side of it, kept in a small file of
/// its own beside the store, because the store is written by the home scene's handlers alone.
/// </summary>
public sealed record CampaignMemory(IReadOnlyDictionary<string, int> Placed, IReadOnlyDictionary<int, TownRecord> Towns, int FarmOwed, ulong Scenes)
{
    public const int Version = 1;

    public static readonly CampaignMemory Empty = new(new Dictionary<string, int>(), new Dictionary<int, TownRecord>(), 0, 0);

    /// <summary>The memory file of a store: beside it, named after it.</summary>
    public static string PathFor(string storePath) => storePath + ".campaign.json";

    /// <summary>How placements are named: the kind's key prefix, else its internal name (walls, the spell).</summary>
    public static string KindName(UnitKind kind) => kind.KeyPrefix ?? kind.InternalName;

    /// <summary>Placements by kind name, from placements by selection number (numbers that pick no kind are left out).</summary>
    public static SortedDictionary<string, int> ByKind(IReadOnlyDictionary<int, int> bySelection)
    {
        var named = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (selection, count) in bySelection)
        {
            if (UnitCatalogue.BySelectionNumber(selection) is { } kind)
            {
                named[KindName(kind)] = named.GetValueOrDefault(KindName(kind)) + count;
            }
        }
        return named;
    }

    /// <summary>The placements by selection number, one number for each kind.</summary>
    public Dictionary<int, int> PlacedBySelection() =>
        Placed.ToDictionary(p => UnitCatalogue.Kinds.First(k => KindName(k) == p.Key).ChangeUnit, p => p.Value);

    /// <summary>The memory kept for this store, or <see cref="Empty"/> when it has none.</summary>
    /// <exception cref="CampaignMemoryException">The file is there but is no memory of this runner, or cannot be read.</exception>
    public static CampaignMemory Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return Empty;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CampaignMemoryException($"cannot read {path}: {e.Message}");
        }
        try
        {
            return Parse(text);
        }
        catch (CampaignMemoryException e)
        {
            throw new CampaignMemoryException($"{path} is no campaign memory ({e.Message}); move it away to start the runner's memory afresh");
        }
    }

    /// <summary>Writes the memory whole (a crash leaves the old one).</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">Writing there is not allowed.</exception>
    public void Save(string path) => AtomicFile.Replace(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));

    public string ToJson()
    {
        var towns = new JsonObject();
        foreach (var (town, r) in Towns.OrderBy(t => t.Key))
        {
            towns[town.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonObject { ["wins"] = r.Wins, ["losses"] = r.Losses, ["defeats"] = r.Defeats };
        }
        var placed = new JsonObject();
        foreach (var (kind, count) in Placed.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            placed[kind] = count;
        }
        return new JsonObject
        {
            ["version"] = Version,
            ["scenes"] = Scenes,
            ["farmOwed"] = FarmOwed,
            ["placed"] = placed,
            ["towns"] = towns,
        }.ToJsonString() + "\n";
    }

    /// <exception cref="CampaignMemoryException">The text is no memory of this version, or holds a value out of range.</exception>
    public static CampaignMemory Parse(string text)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(text) as JsonObject ?? throw new CampaignMemoryException("not a JSON object");
        }
        catch (JsonException e)
        {
            throw new CampaignMemoryException($"not JSON: {e.Message}");
        }
        if (Count(root, "version") != Version)
        {
            throw new CampaignMemoryException($"version {root["version"]?.ToJsonString() ?? "missing"}, not {Version}");
        }
        var placed = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, value) in Object(root, "placed"))
        {
            if (!UnitCatalogue.Kinds.Any(k => KindName(k) == name))
            {
                throw new CampaignMemoryException($"\"placed\" names {name}, which is no unit");
            }
            placed[name] = Count(value, name);
        }
        var towns = new Dictionary<int, TownRecord>();
        foreach (var (key, value) in Object(root, "towns"))
        {
            if (!int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var town)
                || CityCatalogue.Towns.All(t => t.Number != town))
            {
                throw new CampaignMemoryException($"\"towns\" names {key}, which is no town");
            }
            var r = value as JsonObject ?? throw new CampaignMemoryException($"town {key} is not an object");
            towns[town] = new TownRecord(Count(r, "wins"), Count(r, "losses"), Count(r, "defeats"));
        }
        var scenes = root["scenes"] is JsonValue s && s.TryGetValue<ulong>(out var n) ? n
            : throw new CampaignMemoryException("\"scenes\" is not a count");
        return new CampaignMemory(placed, towns, Count(root, "farmOwed"), scenes);
    }

    private static IEnumerable<KeyValuePair<string, JsonNode?>> Object(JsonObject root, string name) =>
        root[name] as JsonObject ?? throw new CampaignMemoryException($"\"{name}\" is not an object");

    private static int Count(JsonObject o, string name) => Count(o[name], name);

    private static int Count(JsonNode? node, string name) =>
        node is JsonValue v && v.TryGetValue<int>(out var n) && n >= 0 ? n : throw new CampaignMemoryException($"\"{name}\" is not a count");
}
