using System.Numerics;
using Hyogen.Data;
using Hyogen.Desktop.Art;
using Hyogen.Home;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Tests.Map;

/// <summary>The map's pictures as painted: land under every town, sea around it, and the objects that show them.</summary>
public sealed class MapPictureTests
{
    private static readonly CampaignMap Map = CampaignMap.Load(GameContent.Root);
    private static readonly Lazy<SpritePixels> Island = new(() => MapPainter.Paint(Map, CampaignMapPicture.IslandSprite));

    private static (byte R, byte G, byte B, byte A) At(SpritePixels picture, (Vector2 Min, Vector2 Max) area, Vector2 p)
    {
        var px = (int)((p.X - area.Min.X) / (area.Max.X - area.Min.X) * picture.Width);
        var py = (int)((area.Max.Y - p.Y) / (area.Max.Y - area.Min.Y) * picture.Height);
        var i = (py * picture.Width + px) * 4;
        return (picture.Rgba[i], picture.Rgba[i + 1], picture.Rgba[i + 2], picture.Rgba[i + 3]);
    }

    [Fact]
    public void Every_town_stands_on_painted_land_and_the_sea_fades_at_the_edges()
    {
        var picture = Island.Value;
        var area = CampaignMapPicture.IslandArea(Map);
        Assert.Equal(MapPainter.IslandPixelsPerUnit, picture.Width / (area.Max.X - area.Min.X), 1f);
        // Under 16 MB, so the picture and its mipmaps stay a modest part of the window's memory.
        Assert.True(picture.Rgba.Length < 16_000_000, $"the island's picture takes {picture.Rgba.Length} bytes");
        // Every sea colour is far bluer than red; snow in shadow is only a little. A river may run under a town, so
        // the town and four points three pixels around it are looked at, and most must be land.
        var step = 3f / MapPainter.IslandPixelsPerUnit;
        Vector2[] around = [Vector2.Zero, new(step, 0), new(-step, 0), new(0, step), new(0, -step)];
        for (var n = 1; n <= CityCatalogue.TownCount; n++)
        {
            var colours = around.Select(o => At(picture, area, Map.TownPosition(n) + o)).ToList();
            var land = colours.Count(c => c.A == 255 && c.B < c.R + 60);
            Assert.True(land >= 3, $"town {n} stands on {string.Join(" ", colours)}, which is not land");
        }
        var (_, _, _, corner) = At(picture, area, area.Min + new Vector2(0.001f));
        Assert.Equal(0, corner);
        // Open water off the coast is opaque and blue.
        var (sr, _, sb, sa) = At(picture, area, new Vector2(area.Max.X - 0.6f, area.Min.Y + 0.4f));
        Assert.True(sa == 255 && sb > sr, "the sea south-east of the island is not painted");
    }

    [Fact]
    public void The_sea_around_is_opaque_and_darkens_away_from_the_island()
    {
        var sea = MapPainter.Paint(Map, CampaignMapPicture.SeaSprite);
        Assert.All(Enumerable.Range(0, sea.Width * sea.Height), i => Assert.Equal(255, sea.Rgba[i * 4 + 3]));
        var area = CampaignMapPicture.SeaArea(Map);
        var near = At(sea, area, new Vector2(Map.Bounds.Max.X + 0.1f, 0f));
        var far = At(sea, area, new Vector2(area.Max.X - 0.1f, 0f));
        Assert.True(near.R + near.G + near.B > far.R + far.G + far.B, "the sea does not deepen away from the coast");
        Assert.Throws<ArgumentException>(() => MapPainter.Paint(Map, "map.nothing"));
    }

    [Fact]
    public void The_picture_lies_under_the_map_and_covers_all_the_camera_can_show()
    {
        var world = new Hyogen.Platform.Engine().World;
        var root = CampaignMapPicture.Create(world, Map);
        var sprites = root.Children.Select(c => c.GetBehaviour<SpriteRenderer>()!).ToList();
        Assert.All(sprites, s => Assert.True(s.Order < 0 && MapPainter.Paints(s.Sprite)));
        Assert.Contains(sprites, s => s.Sprite == CampaignMapPicture.IslandSprite);
        // The camera reaches ±2 and shows at most 5 units up and down (wider in a wide window); the open sea is
        // behind everything, far beyond that.
        var open = sprites.Single(s => s.Sprite == CampaignMapPicture.OpenSeaSprite);
        Assert.True(open.Size.X > 2 * (2 + 5 * 4) && open.Size.Y > 2 * (2 + 5));
        var (min, max) = CampaignMapPicture.SeaArea(Map);
        Assert.True(max.X >= 2 + 5 * 16f / 9 && min.X <= -2 - 5 * 16f / 9 && max.Y >= 7 && min.Y <= -7);
    }
}
