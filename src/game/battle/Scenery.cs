using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Battle;

/// <summary>
/// The land around the battlefield, so the camera's limits never show a void: sea to the south-west as on a
/// coast, forest, snowfields and mountains inland. Fixed by position, so every battle's surroundings look the same.
/// </summary>
public static class Scenery
{
    private const float Tile = 2f;

    public static void Build(World world, Vector2 fieldMin, Vector2 fieldMax)
    {
        var root = world.Create("Scenery");
        for (var y = fieldMin.Y - 20; y < fieldMax.Y + 20; y += Tile)
        {
            for (var x = fieldMin.X - 34; x < fieldMax.X + 34; x += Tile)
            {
                var centre = new Vector2(x + Tile / 2, y + Tile / 2);
                var outside = Distance(centre, fieldMin, fieldMax);
                // Under the field lies water: a cell of the layout without ground is a river, a lake or the sea.
                var sprite = outside <= 0 ? "scenery.sea" : Pick(centre, outside, fieldMin, fieldMax);
                var tile = world.Create("scene", new Vector3(centre, 5), root);
                tile.AddBehaviour(new SpriteRenderer { Sprite = sprite, Size = new Vector2(Tile + 0.02f), Order = -10 });
            }
        }
    }

    private static float Distance(Vector2 p, Vector2 min, Vector2 max)
    {
        var dx = MathF.Max(min.X - p.X, p.X - max.X);
        var dy = MathF.Max(min.Y - p.Y, p.Y - max.Y);
        return MathF.Max(dx, dy);
    }

    private static string Pick(Vector2 p, float outside, Vector2 min, Vector2 max)
    {
        // The coast runs diagonally across the south-west corner.
        var coast = (p.X - min.X) + (p.Y - min.Y);
        if (coast < -6)
        {
            return "scenery.sea";
        }
        if (coast < -2)
        {
            return "scenery.shore";
        }
        var n = Hash((int)MathF.Floor(p.X / Tile), (int)MathF.Floor(p.Y / Tile));
        if (outside > 10 && p.Y > max.Y - 4)
        {
            return n < 0.6f ? "scenery.mountain" : "scenery.snowfield";
        }
        return n < 0.55f ? "scenery.forest" : n < 0.85f ? "scenery.snowfield" : "scenery.mountain";
    }

    private static float Hash(int x, int y)
    {
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65536f;
    }
}
