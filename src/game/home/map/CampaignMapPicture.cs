using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Home;

/// <summary>
/// The picture of Hokkaido under the home scene's markers: an open sea that reaches past anything the camera can
/// show, the sea's depth around the island, and the island itself with its relief, snow and coast. The host paints
/// the art behind the sprite names from the same map.
/// </summary>
public static class CampaignMapPicture
{
    public const string IslandSprite = "map.hokkaido";
    public const string SeaSprite = "map.sea";
    public const string OpenSeaSprite = "map.opensea";
    public const string CompassSprite = "map.compass";

    // In the Pacific south of Nemuro, clear of every town, and at the default view clear of the header and the
    // menu bar too.
    private static readonly Vector2 CompassPlace = new(3.3f, -1.1f);
    private const float CompassSize = 0.8f;

    /// <summary>The colour of the open sea far from the island; a camera background of this colour joins seamlessly.</summary>
    public static readonly Color OpenSea = new(0.070f, 0.165f, 0.290f);

    // Sea around the coast inside the island's picture, so its shallows and outline are painted at its resolution.
    private const float IslandMargin = 0.3f;

    // The depth picture covers everything the camera can show at the widest zoom (size 5) from its limits (±2) in
    // a 16:9 window, and a little more; the open sea beyond it is one colour.
    private static readonly Vector2 SeaHalfSize = new(16f, 10f);

    private const float OpenSeaSize = 400f;

    /// <summary>Drawn under everything else of the map.</summary>
    public const int DrawOrder = -1000;

    /// <summary>The world area of the island's picture: the coastline's box and a margin of sea.</summary>
    public static (Vector2 Min, Vector2 Max) IslandArea(CampaignMap map) =>
        (map.Bounds.Min - new Vector2(IslandMargin), map.Bounds.Max + new Vector2(IslandMargin));

    /// <summary>The world area of the depth picture, centred on the island.</summary>
    public static (Vector2 Min, Vector2 Max) SeaArea(CampaignMap map)
    {
        var centre = (map.Bounds.Min + map.Bounds.Max) / 2f;
        return (centre - SeaHalfSize, centre + SeaHalfSize);
    }

    /// <summary>Creates the picture's objects and returns their parent, "CampaignMap", at the world origin.</summary>
    public static GameObject Create(World world, CampaignMap map)
    {
        var root = world.Create("CampaignMap");
        var centre = (map.Bounds.Min + map.Bounds.Max) / 2f;
        Add(world, root, "OpenSea", OpenSeaSprite, centre, new Vector2(OpenSeaSize), DrawOrder - 2);
        var (seaMin, seaMax) = SeaArea(map);
        Add(world, root, "Sea", SeaSprite, (seaMin + seaMax) / 2f, seaMax - seaMin, DrawOrder - 1);
        var (min, max) = IslandArea(map);
        Add(world, root, "Island", IslandSprite, (min + max) / 2f, max - min, DrawOrder);
        Add(world, root, "Compass", CompassSprite, CompassPlace, new Vector2(CompassSize), DrawOrder + 1);
        return root;
    }

    private static void Add(World world, GameObject root, string name, string sprite, Vector2 centre, Vector2 size, int order)
    {
        var obj = world.Create(name, new Vector3(centre, 0f), root);
        obj.AddBehaviour(new SpriteRenderer { Sprite = sprite, Size = size, Order = order });
    }
}
