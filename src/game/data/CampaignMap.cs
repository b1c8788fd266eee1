using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Hyogen.Data;

/// <summary>
/// The campaign map of Hokkaido in map units (world units of the home scene, north up): the island's coastline,
/// its relief and lakes for the picture, and the place of each of the 56 towns. Read from content/map/hokkaido.json,
/// which tools/MapGen writes from the geographic data.
/// </summary>
public sealed class CampaignMap
{
    public const string Folder = "map";
    public const string FileName = "hokkaido.json";

    private readonly Vector2[] towns;

    private CampaignMap(Vector2[] coast, Vector2[] towns, MountainRange[] ranges, Peak[] peaks, Lake[] lakes, River[] rivers)
    {
        Rivers = rivers;
        Coast = coast;
        this.towns = towns;
        Ranges = ranges;
        Peaks = peaks;
        Lakes = lakes;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in coast)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Bounds = (min, max);
    }

    /// <summary>The island's coastline as one closed ring (the last point joins the first).</summary>
    public IReadOnlyList<Vector2> Coast { get; }

    /// <summary>The smallest box around the coastline.</summary>
    public (Vector2 Min, Vector2 Max) Bounds { get; }

    public IReadOnlyList<MountainRange> Ranges { get; }
    public IReadOnlyList<Peak> Peaks { get; }
    public IReadOnlyList<Lake> Lakes { get; }
    public IReadOnlyList<River> Rivers { get; }

    /// <summary>Marshes, as closed rings like the lakes.</summary>
    public IReadOnlyList<Lake> Wetlands { get; private init; } = [];

    /// <summary>Where the town with this number (1..56) lies on the map.</summary>
    public Vector2 TownPosition(int townNumber)
    {
        if (townNumber is < 1 or > CityCatalogue.TownCount)
        {
            throw new ArgumentOutOfRangeException(nameof(townNumber), townNumber, "a campaign town is numbered 1 to 56");
        }
        return towns[townNumber - 1];
    }

    /// <summary>True when the point lies inside the coastline.</summary>
    public bool IsOnLand(Vector2 point) => Inside(Coast, point);

    /// <summary>Even-odd test of a point against a closed ring.</summary>
    public static bool Inside(IReadOnlyList<Vector2> ring, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var a = ring[i];
            var b = ring[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < a.X + (point.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X))
            {
                inside = !inside;
            }
        }
        return inside;
    }

    public static string PathIn(string contentRoot) => Path.Combine(contentRoot, Folder, FileName);

    /// <summary>Reads the map of the content folder; a missing or malformed file throws a <see cref="CampaignMapFormatException"/>.</summary>
    public static CampaignMap Load(string contentRoot)
    {
        var path = PathIn(contentRoot);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CampaignMapFormatException(path, "the map file cannot be read: " + e.Message, e);
        }
        return Parse(json, path);
    }

    /// <summary>Reads a map from its JSON text; <paramref name="fileName"/> names it in errors.</summary>
    public static CampaignMap Parse(string json, string fileName)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new CampaignMapFormatException(fileName, "the file is not a JSON object");
            }
            var coast = Points(Required(root, "coast"), "coast");
            if (coast.Length < 3)
            {
                throw new CampaignMapFormatException(fileName, "\"coast\" needs at least 3 points");
            }
            var towns = Towns(Required(root, "towns"));
            var ranges = Optional(root, "ranges").Select(r => new MountainRange(
                Text(r, "name"), Number(r, "height"), Positive(r, "width"), Points(Required(r, "ridge"), "ridge"))).ToArray();
            var peaks = Optional(root, "peaks").Select(p => new Peak(
                Text(p, "name"), Point(Required(p, "at"), "at"), Number(p, "height"), Positive(p, "radius"))).ToArray();
            var lakes = Optional(root, "lakes").Select(l => new Lake(
                Text(l, "name"), Points(Required(l, "outline"), "outline"))).ToArray();
            var wetlands = Optional(root, "wetlands").Select(l => new Lake(
                Text(l, "name"), Points(Required(l, "outline"), "outline"))).ToArray();
            var rivers = Optional(root, "rivers").Select(r => new River(
                Text(r, "name"), Positive(r, "width"), Points(Required(r, "course"), "course"))).ToArray();
            if (rivers.FirstOrDefault(r => r.Course.Count < 2) is { } shortRiver)
            {
                throw new FormatProblem($"river {shortRiver.Name} needs at least 2 points");
            }
            return new CampaignMap(coast, towns, ranges, peaks, lakes, rivers) { Wetlands = wetlands };
        }
        catch (JsonException e)
        {
            throw new CampaignMapFormatException(fileName, "not valid JSON: " + e.Message, e);
        }
        catch (FormatProblem e)
        {
            throw new CampaignMapFormatException(fileName, e.Message);
        }
    }

    private static Vector2[] Towns(JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatProblem("\"towns\" is not a list");
        }
        var places = new Vector2?[CityCatalogue.TownCount];
        foreach (var t in list.EnumerateArray())
        {
            var no = (int)Number(t, "no");
            if (no is < 1 or > CityCatalogue.TownCount || no != Number(t, "no"))
            {
                throw new FormatProblem($"town number {Number(t, "no").ToString(CultureInfo.InvariantCulture)} is not one of 1 to {CityCatalogue.TownCount}");
            }
            if (places[no - 1] is not null)
            {
                throw new FormatProblem($"town {no} is listed twice");
            }
            places[no - 1] = Point(Required(t, "at"), $"town {no} \"at\"");
        }
        var missing = Enumerable.Range(1, CityCatalogue.TownCount).Where(n => places[n - 1] is null).ToList();
        if (missing.Count > 0)
        {
            throw new FormatProblem("towns missing: " + string.Join(", ", missing));
        }
        return places.Select(p => p!.Value).ToArray();
    }

    private static JsonElement Required(JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var value))
        {
            throw new FormatProblem($"\"{name}\" is missing");
        }
        return value;
    }

    private static IEnumerable<JsonElement> Optional(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var value))
        {
            return [];
        }
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new FormatProblem($"\"{name}\" is not a list");
        }
        // Materialised here, while the document is alive.
        return value.EnumerateArray().ToList();
    }

    private static string Text(JsonElement obj, string name)
    {
        var value = Required(obj, name);
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatProblem($"\"{name}\" is not a text");
    }

    private static float Number(JsonElement obj, string name)
    {
        var value = Required(obj, name);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var f) || !float.IsFinite(f))
        {
            throw new FormatProblem($"\"{name}\" is not a finite number");
        }
        return f;
    }

    // Sizes divide distances when the picture is painted.
    private static float Positive(JsonElement obj, string name)
    {
        var value = Number(obj, name);
        return value > 0f ? value : throw new FormatProblem($"\"{name}\" must be above 0");
    }

    private static Vector2[] Points(JsonElement list, string what)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatProblem($"\"{what}\" is not a list of points");
        }
        return list.EnumerateArray().Select(p => Point(p, what)).ToArray();
    }

    private static Vector2 Point(JsonElement p, string what)
    {
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2
            || p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number
            || !p[0].TryGetSingle(out var x) || !p[1].TryGetSingle(out var y) || !float.IsFinite(x) || !float.IsFinite(y))
        {
            throw new FormatProblem($"\"{what}\" holds {p.GetRawText()}, not a point [x, y]");
        }
        return new Vector2(x, y);
    }

    // What is wrong inside the file, before the file name is put in front of it.
    private sealed class FormatProblem(string message) : Exception(message);
}

/// <summary>A mountain range for the map's relief: a ridge line with its height (0..1) and half-width in map units.</summary>
public sealed record MountainRange(string Name, float Height, float Width, IReadOnlyList<Vector2> Ridge);

/// <summary>A single mountain (a volcano): its summit, height (0..1) and radius in map units.</summary>
public sealed record Peak(string Name, Vector2 At, float Height, float Radius);

/// <summary>A river from its source to its mouth, with its drawn width at the mouth in map units.</summary>
public sealed record River(string Name, float Width, IReadOnlyList<Vector2> Course);

/// <summary>A lake, as a closed ring in map units.</summary>
public sealed record Lake(string Name, IReadOnlyList<Vector2> Outline);

/// <summary>A map file that cannot be used; the message names the file and what is wrong with it.</summary>
public sealed class CampaignMapFormatException : Exception
{
    public CampaignMapFormatException()
        : this("", "the map file is malformed")
    {
    }

    public CampaignMapFormatException(string message)
        : this("", message)
    {
    }

    public CampaignMapFormatException(string message, Exception innerException)
        : this("", message, innerException)
    {
    }

    public CampaignMapFormatException(string fileName, string problem, Exception? innerException = null)
        : base(fileName.Length == 0 ? problem : $"{fileName}: {problem}", innerException)
    {
        FileName = fileName;
        Problem = problem;
    }

    public string FileName { get; }

    /// <summary>What is wrong, without the file name.</summary>
    public string Problem { get; }
}
