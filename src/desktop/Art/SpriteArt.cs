// Sprite names, all drawn by code at start-up:
//   units       "<kind>.<side>.<pose>.<frame>"  kind: heisi yumi knight wiz faily ninja king baba uma yumiL seiji doragon;
//               side: p (player, blue) or e (enemy, red); pose: walk or attack; frame 0..3. Units face right.
//               1 x 1 cell; uma 1.5 x 1.25; doragon 2 x 2.
//   buildings   "<kind>.<side>" for siro ie pub farm doukutu arch taiho tower; "<kind>.<side>.build" for arch taiho
//               tower under construction. siro 1.6 x 1.6, tower 1 x 1.5, the rest 1 x 1.
//   tiles       "tile.<ground>" (daiti yuki suna numa iwa koori kusa mizu; any other "tile.*" is plain earth), walls
//               "tile.w1".."tile.w11" (player) and "tile.tw1".."tile.tw11" (enemy), "tile.ineBase" and the object
//               tiles "tile.Psiro", "tile.Esiro", "tile.Pie", "tile.Tie", ... as small markers. Exactly 1 x 1.
//   effects     ine.ripe ine.young arrow bolt fireball cannonball wind blast.0-3 lightning.0-3 shadow coin finger
//               hpbar.back hpbar.fill; scenery.sea .shore .forest .mountain .snowfield; ui.button ui.panel.
// Images are pixelsPerUnit pixels per cell, transparent around the drawing, light from the top-left.
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hyogen.Desktop.Art;

/// <summary>An RGBA picture as plain bytes, row by row from the top.</summary>
public sealed record SpritePixels(int Width, int Height, byte[] Rgba);

public static class SpriteArt
{
    public const int MinPixelsPerUnit = 4;
    public const int MaxPixelsPerUnit = 512;

    private static readonly string[] Poses = ["walk", "attack"];
    private static readonly string[] Sides = ["p", "e"];

    /// <summary>Every name this painter draws, in a stable order (for caches and contact sheets).</summary>
    public static IReadOnlyList<string> AllNames { get; } = BuildNames();

    private static readonly HashSet<string> Known = new(AllNames, StringComparer.Ordinal);

    private static string[] BuildNames()
    {
        var names = new List<string>();
        foreach (var kind in UnitPainter.Kinds)
        {
            foreach (var side in Sides)
            {
                foreach (var pose in Poses)
                {
                    for (var f = 0; f < 4; f++)
                    {
                        names.Add($"{kind}.{side}.{pose}.{f}");
                    }
                }
            }
        }
        foreach (var kind in BuildingPainter.Kinds)
        {
            foreach (var side in Sides)
            {
                names.Add($"{kind}.{side}");
                if (BuildingPainter.Buildable.Contains(kind))
                {
                    names.Add($"{kind}.{side}.build");
                }
            }
        }
        names.AddRange(TilePainter.Grounds.Select(g => $"tile.{g}"));
        for (var i = 1; i <= 11; i++)
        {
            names.Add($"tile.w{i}");
        }
        for (var i = 1; i <= 11; i++)
        {
            names.Add($"tile.tw{i}");
        }
        names.Add("tile.ineBase");
        names.AddRange(TilePainter.Markers.Select(m => $"tile.{m.Tile}"));
        names.AddRange(EffectPainter.Names);
        return [.. names];
    }

    /// <summary>True for names drawn on purpose; any other "tile.*" still paints as plain ground.</summary>
    public static bool IsKnown(string spriteName) => spriteName is not null && Known.Contains(spriteName);

    /// <summary>The drawing's size in cells; the image is this times pixels per unit.</summary>
    public static (float Width, float Height) SizeInCells(string spriteName)
    {
        var parts = (spriteName ?? "").Split('.');
        if (parts[0] == "tile")
        {
            return (1f, 1f);
        }
        if (UnitPainter.Kinds.Contains(parts[0]) && IsKnown(spriteName!))
        {
            return UnitPainter.Size(parts[0]);
        }
        if (BuildingPainter.Kinds.Contains(parts[0]) && IsKnown(spriteName!))
        {
            return BuildingPainter.Size(parts[0]);
        }
        return IsKnown(spriteName!) ? EffectPainter.Size(spriteName!) : (1f, 1f);
    }

    /// <summary>Paints into plain bytes; needs no native library, so tests and tools can use it anywhere.</summary>
    public static SpritePixels PaintPixels(string spriteName, int pixelsPerUnit)
    {
        if (pixelsPerUnit is < MinPixelsPerUnit or > MaxPixelsPerUnit)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit,
                $"Pixels per unit must be {MinPixelsPerUnit}..{MaxPixelsPerUnit}.");
        }
        var name = spriteName ?? "";
        var (w, h) = SizeInCells(name);
        var canvas = new Canvas(w, h, pixelsPerUnit);
        Draw(canvas, name);
        return new SpritePixels(canvas.Width, canvas.Height, canvas.ToBytes());
    }

    /// <summary>A CPU-side image with a transparent background; the caller uploads and unloads it.</summary>
    public static Image Paint(string spriteName, int pixelsPerUnit)
    {
        var pixels = PaintPixels(spriteName, pixelsPerUnit);
        return ToImage(pixels);
    }

    /// <summary>Copies bytes into memory owned by the native library, so UnloadImage frees it correctly.</summary>
    public static unsafe Image ToImage(SpritePixels pixels)
    {
        var size = pixels.Rgba.Length;
        var data = Raylib.MemAlloc((uint)size);
        Marshal.Copy(pixels.Rgba, 0, (nint)data, size);
        return new Image
        {
            Data = data,
            Width = pixels.Width,
            Height = pixels.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    private static void Draw(Canvas canvas, string name)
    {
        var parts = name.Split('.');
        if (!IsKnown(name))
        {
            if (parts[0] == "tile")
            {
                TilePainter.Ground(canvas, "", 1);
            }
            else
            {
                Placeholder(canvas);
            }
            return;
        }
        if (UnitPainter.Kinds.Contains(parts[0]))
        {
            UnitPainter.Paint(canvas, parts[0], SideOf(parts[1]), parts[2] == "attack", parts[3][0] - '0');
            return;
        }
        if (BuildingPainter.Kinds.Contains(parts[0]))
        {
            BuildingPainter.Paint(canvas, parts[0], SideOf(parts[1]), parts.Length == 3);
            return;
        }
        if (parts[0] == "tile")
        {
            DrawTile(canvas, parts[1]);
            return;
        }
        EffectPainter.Paint(canvas, name);
    }

    private static void DrawTile(Canvas canvas, string tile)
    {
        if (tile == "ineBase")
        {
            TilePainter.Paddy(canvas);
            return;
        }
        if (tile.StartsWith("tw", StringComparison.Ordinal) && int.TryParse(tile.AsSpan(2), out var enemyShape))
        {
            TilePainter.Wall(canvas, enemyShape, Palette.Enemy);
            return;
        }
        if (tile.StartsWith('w') && int.TryParse(tile.AsSpan(1), out var playerShape))
        {
            TilePainter.Wall(canvas, playerShape, Palette.Player);
            return;
        }
        foreach (var (markerTile, building, side) in TilePainter.Markers)
        {
            if (markerTile == tile)
            {
                TilePainter.Marker(canvas, building, side == 'p' ? Palette.Player : Palette.Enemy);
                return;
            }
        }
        TilePainter.Ground(canvas, tile, (uint)TilePainter.Grounds.IndexOf(tile) + 3);
    }

    private static SideColors SideOf(string side) => side == "p" ? Palette.Player : Palette.Enemy;

    private static void Placeholder(Canvas c)
    {
        var box = Shape.Box(0.15f, 0.15f, 0.7f, 0.7f, 0.12f);
        c.Draw(box, Palette.Lit(Palette.Neutral.Main, box));
        c.Draw(Shape.Arc(0.5f, 0.42f, 0.12f, 0.07f, 180f, 90f), Palette.Neutral.Light, false);
        c.Draw(Shape.Line(0.5f, 0.54f, 0.5f, 0.6f, 0.035f), Palette.Neutral.Light, false);
        c.Draw(Shape.Circle(0.5f, 0.71f, 0.04f), Palette.Neutral.Light, false);
    }
}
