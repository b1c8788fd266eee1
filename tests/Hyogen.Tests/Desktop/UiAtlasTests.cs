/*
 * Covers the packing of small pictures into one square and what happens to drawn text when that
 * square is emptied and refilled. ShelfPackerTests needs no window: it feeds random sizes to a
 * ShelfPacker and checks each place against all those held since the last restart.
 * UiAtlasWindowTests draws a reference picture, forces the atlas through two new generations, then
 * draws the picture again and compares the bytes. Font and shapes use the same atlas, so both have
 * to find their places again.
 */
using System.Numerics;
using Hyogen.Desktop.Host;
using Raylib_cs;

namespace Hyogen.Tests.Desktop;

public sealed class ShelfPackerTests
{
    [Theory]
    [InlineData(1, 1, 40)]
    [InlineData(2, 4, 12)]
    [InlineData(3, 30, 90)]
    [InlineData(4, 1, 200)]
    public void Pieces_never_overlap_each_other_or_the_corner_and_an_empty_square_takes_any_that_fits(int seed, int smallest, int largest)
    {
        const int size = 256, corner = 8, gap = 2;
        var random = new Random(seed);
        var packer = new ShelfPacker(size, corner, gap);
        var held = new List<(int X, int Y, int W, int H)>();
        var restarts = 0;
        for (var i = 0; i < 3000; i++)
        {
            // Random.Next excludes its upper bound, hence the + 1. The fixed seeds make a failing
            // sequence repeatable.
            var (w, h) = (random.Next(smallest, largest + 1), random.Next(smallest, largest + 1));
            // The guarantee that an empty square takes the piece holds for sizes that Fits
            // accepts, so that is established first.
            Assert.True(ShelfPacker.Fits(size, corner, gap, w, h));
            if (!packer.TryReserve(w, h, out var x, out var y))
            {
                // Refused: the square starts afresh, and an empty one always takes the piece.
                packer.Restart();
                held.Clear();
                restarts++;
                Assert.True(packer.TryReserve(w, h, out x, out y), $"{w}x{h} refused by an empty square");
            }
            Assert.InRange(x, 0, size - w);
            Assert.InRange(y, 0, size - h);
            // The corner and its gap reserve 10 x 10 pixels at the origin. A piece at (9, 9) would
            // fail here, while one at (10, 0) is allowed.
            Assert.False(x < corner + gap && y < corner + gap, $"{w}x{h} at {x},{y} covers the corner");
            foreach (var p in held)
            {
                // Two pieces are apart if the gap separates them along either axis. With a held
                // piece at x 10 and 20 wide, a new one beside it on the right must start at x 32
                // or later.
                var apart = x >= p.X + p.W + gap || p.X >= x + w + gap || y >= p.Y + p.H + gap || p.Y >= y + h + gap;
                Assert.True(apart, $"{w}x{h} at {x},{y} meets {p}");
            }
            held.Add((x, y, w, h));
        }
        // Without a restart the refusal path would have gone untested, so the run has to overfill
        // the square at least once.
        Assert.True(restarts > 0);
    }
}

[Collection("Native window")]
public sealed class UiAtlasWindowTests
{
    [Fact]
    public void Text_drawn_after_the_atlas_began_afresh_is_the_same_picture_as_before()
    {
        using var display = XvfbDisplay.Ensure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the configuration flags when the window is created, so they must be set
        // before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 120, "atlas");
        try
        {
            var path = FontFile.Locate(null, Environment.GetEnvironmentVariable(FontFile.EnvironmentSetting), FontFile.AskFontconfig);
            using var font = new GlyphFont(FontFile.Open(path), new UiAtlas());
            const string text = "氷原戦記 Gold 2000";
            // The characters are announced and then loaded by Refresh before anything is drawn
            // with them; the larger set below follows the same order.
            font.Require(text);
            font.Refresh();
            var shapes = new RoundedShapes(font.Atlas);
            var before = Picture(font, shapes, text);
            Assert.True(before.Count(b => b > 200) > 300, "the text left too few bright pixels");

            // Every small size of the whole character set fills the atlas more than once.
            var start = font.Atlas.Generation;
            // The range is the 86 characters from U+3041 to U+3096, the hiragana, joined with some
            // kanji.
            var all = string.Concat(Enumerable.Range(0x3041, 0x56).Select(c => (char)c)) + "漢字氷原戦記自軍敵軍収穫倍速退却";
            font.Require(all);
            font.Refresh();
            var target = Raylib.LoadRenderTexture(320, 120);
            // Each size needs its own glyphs, so stepping the size consumes room. The loop stops
            // after two new generations or at size 39, and the assertion below tells which.
            for (var size = 6; size < 40 && font.Atlas.Generation < start + 2; size++)
            {
                Raylib.BeginTextureMode(target);
                font.DrawLine(all, Vector2.Zero, size, Color.White);
                shapes.Fill(new Rectangle(0, 0, 200, 100), size, Color.White);
                Raylib.EndTextureMode();
            }
            Raylib.UnloadRenderTexture(target);
            Assert.True(font.Atlas.Generation >= start + 2, "the atlas never began afresh");

            // The same glyphs and masks at new places: a stale place would show another picture, not a rounding.
            var after = Picture(font, shapes, text);
            var differing = Enumerable.Range(0, before.Length).Count(i => Math.Abs(before[i] - after[i]) > 8);
            Assert.Equal(0, differing);
        }
        finally
        {
            // The font is declared inside the try block, so it is disposed before this closes the
            // window and the graphics context its textures depend on.
            Raylib.CloseWindow();
        }
    }

    /// <summary>The text at a small size (its own glyphs) and a large one (scaled), on a rounded box, as bytes.</summary>
    private static byte[] Picture(GlyphFont font, RoundedShapes shapes, string text)
    {
        var target = Raylib.LoadRenderTexture(320, 120);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(20, 30, 60, 255));
            shapes.Fill(new Rectangle(4, 4, 312, 112), 12, new Color(60, 70, 90, 255));
            shapes.Outline(new Rectangle(4, 4, 312, 112), 12, 2, Color.White);
            font.DrawLine(text, new Vector2(10, 10), 18, Color.White);
            font.DrawBlock(text, new Vector2(10, 40), new Vector2(300, 70), 44, 0f, Color.White, Color.Black);
            Raylib.EndTextureMode();
            // A render texture reads back upside down. Both pictures are read the same way, so the
            // comparison is unaffected.
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var bytes = new byte[image.Width * image.Height * 4];
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Four bytes per pixel, row by row: in a picture 320 wide, pixel (2, 1)
                        // starts at 4 * (320 + 2) = 1288.
                        var i = 4 * (y * image.Width + x);
                        (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (c.R, c.G, c.B, c.A);
                    }
                }
                return bytes;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
