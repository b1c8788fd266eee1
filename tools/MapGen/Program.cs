// Converts the geographic data of Hokkaido (coastline and towns in degrees) into the campaign map's content file,
// projected into map units, with the hand-placed relief beside it. Run it again when the source or the relief
// changes; the game reads only the written file.
using MapGen;

if (args.Length != 2 || args[0].StartsWith('-') || args[1].StartsWith('-'))
{
    Console.Error.WriteLine("usage: MapGen SOURCE.json OUTPUT.json   (e.g. tools/MapGen/hokkaido-degrees.json content/map/hokkaido.json)");
    return 2;
}

try
{
    var source = Source.Read(args[0]);
    var json = MapWriter.Write(source);
    // Read back through the game's own loader, so a file it would refuse is never written.
    var map = Hyogen.Data.CampaignMap.Parse(json, args[1]);
    File.WriteAllText(args[1], json);
    var (min, max) = map.Bounds;
    Console.WriteLine($"{args[1]}: coast {map.Coast.Count} points, island {min.X:0.00}..{max.X:0.00} x {min.Y:0.00}..{max.Y:0.00}");
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException
    or InvalidOperationException or KeyNotFoundException or Hyogen.Data.CampaignMapFormatException)
{
    Console.Error.WriteLine($"mapgen: {e.Message}");
    return 1;
}
