/*
 * Reads the coastline and towns from JSON strictly: a missing property or a value of the wrong
 * kind throws, and the program turns that into exit code 1.
 */
using System.Text.Json;

namespace MapGen;

/// <summary>The shared geographic data: the coastline ring (longitude, latitude) and the towns' places.</summary>
internal sealed record Source(IReadOnlyList<(double Lon, double Lat)> Outline, IReadOnlyList<SourceTown> Towns)
{
    public static Source Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        // Points are bare pairs, longitude first. ToList reads them before the document is
        // disposed.
        var outline = root.GetProperty("outline").EnumerateArray()
            .Select(p => (p[0].GetDouble(), p[1].GetDouble()))
            .ToList();
        // A null key or name becomes an empty string, but a missing one throws.
        var towns = root.GetProperty("towns").EnumerateArray()
            .Select(t => new SourceTown(
                t.GetProperty("no").GetInt32(),
                t.GetProperty("key").GetString() ?? "",
                t.GetProperty("name").GetString() ?? "",
                t.GetProperty("lat").GetDouble(),
                t.GetProperty("lon").GetDouble()))
            .ToList();
        return new Source(outline, towns);
    }
}

internal sealed record SourceTown(int Number, string Key, string Name, double Lat, double Lon);
