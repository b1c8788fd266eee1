using System.Numerics;
using Hyogen.Data;

namespace Hyogen.Tests.Map;

/// <summary>
/// The committed campaign map as the home scene reads it: towns on land, an island that fits the home camera's
/// reach, the east and west areas split along the mountains, and clear errors for a broken file.
/// </summary>
public sealed class CampaignMapTests
{
    private static readonly CampaignMap Map = CampaignMap.Load(GameContent.Root);

    // The home camera: position within ±2, orthographic size (half the view's height) 1 to 5, default 2.5, in a
    // 1280 x 720 window.
    private const float CameraLimit = 2f;
    private const float Aspect = 1280f / 720f;

    [Fact]
    public void Every_town_lies_on_land_away_from_the_other_towns()
    {
        var places = Enumerable.Range(1, CityCatalogue.TownCount).Select(Map.TownPosition).ToList();
        for (var n = 1; n <= CityCatalogue.TownCount; n++)
        {
            Assert.True(Map.IsOnLand(places[n - 1]), $"town {n} {CityCatalogue.Get(n).Name} lies in the sea at {places[n - 1]}");
        }
        // Markers of about a tenth of a unit must not sit on one another.
        var closest = places.SelectMany((a, i) => places.Skip(i + 1).Select(b => Vector2.Distance(a, b))).Min();
        Assert.True(closest > 0.08f, $"two towns are only {closest} units apart");
    }

    [Fact]
    public void The_island_fits_what_the_home_camera_shows()
    {
        var (min, max) = Map.Bounds;
        var size = max - min;
        // At the default size with the camera at the origin, most of the island is in view...
        var view = new Vector2(2.5f * Aspect, 2.5f);
        var seen = Vector2.Min(max, view) - Vector2.Max(min, -view);
        Assert.InRange(seen.X * seen.Y / (size.X * size.Y), 0.75f, 1f);
        // ...but not all of it with room to spare: the map is worth moving around.
        Assert.True(size.Y > 2 * view.Y, $"the island is only {size.Y} units tall");
        // At the closest zoom every town can be brought into view, half a marker from the screen's edge.
        var reach = new Vector2(CameraLimit + Aspect - 0.1f, CameraLimit + 1f - 0.1f);
        for (var n = 1; n <= CityCatalogue.TownCount; n++)
        {
            var p = Map.TownPosition(n);
            Assert.True(MathF.Abs(p.X) <= reach.X && MathF.Abs(p.Y) <= reach.Y, $"town {n} at {p} is out of the camera's reach");
        }
        // At the camera's limits and default size the island's edges come into view.
        Assert.True(CameraLimit + view.X >= max.X && -CameraLimit - view.X <= min.X);
        Assert.True(CameraLimit + view.Y >= max.Y && -CameraLimit - view.Y <= min.Y);
    }

    // The divide between east and west: from Cape Erimo up the Hidaka range, just west of the Nissho pass, over the
    // Tokachi and Daisetsu mountains to the Kitami pass and the Okhotsk coast west of Oumu (143.25 E 41.92 N,
    // 142.85/42.6, 142.74/42.97, 142.7/43.4, 142.9/43.7, 143.05/44.0, 142.95/44.6, projected).
    private static readonly Vector2[] Divide =
    [
        new(0.478f, -2.234f), new(0.057f, -1.248f), new(-0.058f, -0.712f), new(-0.100f, -0.088f),
        new(0.110f, 0.347f), new(0.268f, 0.782f), new(0.163f, 1.652f),
    ];

    private static bool EastOfDivide(Vector2 p)
    {
        for (var i = 1; i < Divide.Length; i++)
        {
            var (a, b) = (Divide[i - 1], Divide[i]);
            if (p.Y >= a.Y && p.Y <= b.Y)
            {
                return p.X > a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
            }
        }
        return p.X > (p.Y < Divide[0].Y ? Divide[0].X : Divide[^1].X);
    }

    [Fact]
    public void The_east_area_is_everything_east_of_the_mountains_and_the_pass()
    {
        foreach (var town in CityCatalogue.Towns)
        {
            var expected = town.Number == CityCatalogue.TutorialTownNumber ? MapArea.Tutorial
                : EastOfDivide(Map.TownPosition(town.Number)) ? MapArea.Doutou : MapArea.Dousei;
            Assert.True(expected == town.Area, $"town {town.Number} {town.Name} is in {town.Area}, but lies in {expected}");
        }
        Assert.Equal(MapArea.Doutou, CityCatalogue.Get(CityCatalogue.WestGateTownNumber).Area);
    }

    private const string Good = """{ "coast": [[0,0],[1,0],[0,1]], "towns": [TOWNS] }""";

    private static string WithTowns(IEnumerable<int> numbers) =>
        Good.Replace("TOWNS", string.Join(",", numbers.Select(n => $$"""{ "no": {{n}}, "at": [0.2, 0.2] }""")));

    private static readonly string AllTowns = WithTowns(Enumerable.Range(1, 56));

    public static TheoryData<string, string> Broken() => new()
    {
        { "{ not json", "not valid JSON" },
        { "[1, 2]", "not a JSON object" },
        { AllTowns.Replace("\"coast\"", "\"shore\""), "\"coast\" is missing" },
        { AllTowns.Replace("[[0,0],[1,0],[0,1]]", "[[0,0],[1,0]]"), "at least 3 points" },
        { AllTowns.Replace("[1,0]", "[1,\"x\"]"), "not a point" },
        { AllTowns.Replace("[1,0]", "[1,0,2]"), "not a point" },
        { WithTowns(Enumerable.Range(1, 55)), "towns missing: 56" },
        { WithTowns(Enumerable.Range(1, 56).Append(7)), "town 7 is listed twice" },
        { WithTowns(Enumerable.Range(0, 57)), "town number 0 is not one of 1 to 56" },
        { AllTowns.Replace("\"no\": 3,", "\"no\": 3.5,"), "town number 3.5" },
        { AllTowns.Replace("[0.2, 0.2] }", "[0.2] }"), "not a point" },
        { AllTowns + "x", "not valid JSON" },
        { AllTowns[..^1] + ", \"peaks\": {} }", "\"peaks\" is not a list" },
        { AllTowns[..^1] + ", \"ranges\": [{ \"name\": \"a\", \"height\": 1, \"ridge\": [] }] }", "\"width\" is missing" },
        { AllTowns[..^1] + ", \"rivers\": [{ \"name\": \"r\", \"width\": 0.1, \"course\": [[0, 0]] }] }", "river r needs at least 2 points" },
        { AllTowns[..^1] + ", \"lakes\": [{ \"name\": 3, \"outline\": [] }] }", "\"name\" is not a text" },
        { AllTowns[..^1] + ", \"peaks\": [{ \"name\": \"p\", \"at\": [0, 0], \"height\": 1, \"radius\": -1 }] }", "\"radius\" must be above 0" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AMalformedFileNamesItselfAndTheFault(string json, string fault)
    {
        var e = Assert.Throws<CampaignMapFormatException>(() => CampaignMap.Parse(json, "map/broken.json"));
        Assert.StartsWith("map/broken.json: ", e.Message);
        Assert.Contains(fault, e.Problem);
    }

    [Fact]
    public void A_missing_file_is_a_clear_error()
    {
        var root = Path.Combine(Path.GetTempPath(), "hyogen-no-map-" + Guid.NewGuid().ToString("N"));
        var e = Assert.Throws<CampaignMapFormatException>(() => CampaignMap.Load(root));
        Assert.Contains(Path.Combine(root, "map", "hokkaido.json"), e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Map.TownPosition(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Map.TownPosition(57));
    }
}
