/*
 * Checks the sprites that SpriteArt paints from dotted names, mostly on the raw RGBA bytes of
 * PaintPixels. The small helpers read alpha, measure colour steps and count team colours, so that
 * the tests can judge size, opacity, seams, wall joins and side colours without stored reference
 * images. Names that are not known must still give a one-cell placeholder, whereas a pixel density
 * out of range throws. The last test goes through Paint and compares the Raylib image with the
 * same bytes.
 */
using Hyogen.Desktop.Art;
using Raylib_cs;

namespace Hyogen.Tests.Art;

public class SpriteArtTests
{
    private const int Ppu = 32;

    /// <summary>
    /// Pixels lie row by row, four bytes each with alpha last: in an image 32 wide, x 2 and y 1
    /// give (32 + 2) * 4 + 3 = 139.
    /// </summary>
    private static int Alpha(SpritePixels p, int x, int y) => p.Rgba[(y * p.Width + x) * 4 + 3];

    [Fact]
    public void Every_known_name_paints_a_visible_image_of_its_natural_size()
    {
        foreach (var name in SpriteArt.AllNames)
        {
            var p = SpriteArt.PaintPixels(name, Ppu);
            var (w, h) = SpriteArt.SizeInCells(name);
            // Sizes in cells can be fractions, so the pixel size is rounded: 1.6 cells at 32
            // pixels is 51.2, which gives 51.
            Assert.Equal((int)MathF.Round(w * Ppu), p.Width);
            Assert.Equal((int)MathF.Round(h * Ppu), p.Height);
            var visible = 0;
            for (var i = 3; i < p.Rgba.Length; i += 4)
            {
                visible += p.Rgba[i] > 0 ? 1 : 0;
            }
            // At least about two percent of the pixels must show: for a 32 by 32 tile 1024 / 50 is
            // 20, so 21 are needed.
            Assert.True(visible > p.Width * p.Height / 50, $"{name} is nearly empty ({visible} pixels)");
        }
    }

    [Theory]
    [InlineData("heisi.p.walk.0", 1f, 1f)]
    [InlineData("uma.e.attack.3", 1.5f, 1.25f)]
    [InlineData("doragon.p.walk.2", 2f, 2f)]
    [InlineData("siro.e", 1.6f, 1.6f)]
    [InlineData("tower.p.build", 1f, 1.5f)]
    [InlineData("tile.Psiro", 1f, 1f)]
    [InlineData("tile.w7", 1f, 1f)]
    public void Sizes_follow_the_kind(string name, float w, float h) =>
        Assert.Equal((w, h), SpriteArt.SizeInCells(name));

    [Theory]
    [InlineData("nonsense")]
    [InlineData("")]
    [InlineData("heisi.x.walk.0")]
    [InlineData("heisi.p.walk.9")]
    [InlineData("siro.p.build")]
    [InlineData("tile.w12")]
    [InlineData("...")]
    public void Unknown_names_give_a_placeholder_and_never_throw(string name)
    {
        Assert.False(SpriteArt.IsKnown(name));
        var p = SpriteArt.PaintPixels(name, Ppu);
        Assert.Equal(Ppu, p.Width);
        Assert.Equal(Ppu, p.Height);
        // Keeps only each fourth byte, the alpha; a placeholder that was fully transparent would
        // hide the wrong name on screen.
        Assert.Contains(p.Rgba.Where((_, i) => i % 4 == 3), a => a > 0);
    }

    [Fact]
    public void A_null_name_is_a_placeholder_too()
    {
        Assert.False(SpriteArt.IsKnown(null!));
        Assert.Equal(Ppu, SpriteArt.PaintPixels(null!, Ppu).Width);
    }

    [Theory]
    [InlineData("tile.daiti")]
    [InlineData("tile.yuki")]
    [InlineData("tile.numa")]
    [InlineData("tile.koori")]
    [InlineData("tile.suna")]
    [InlineData("tile.iwa")]
    [InlineData("tile.something_new")]
    [InlineData("scenery.sea")]
    [InlineData("tile.mizu")]
    [InlineData("tile.kusa")]
    [InlineData("scenery.snowfield")]
    public void Ground_tiles_are_opaque_and_meet_their_neighbours_without_a_seam(string name)
    {
        var p = SpriteArt.PaintPixels(name, 64);
        Assert.All(Enumerable.Range(0, p.Width * p.Height), i => Assert.Equal(255, p.Rgba[i * 4 + 3]));
        // Across an edge the next pixel is the far edge of the same tile; that step must look like any step inside.
        double seam = 0, inside = 0;
        for (var k = 0; k < 64; k++)
        {
            // For each k this compares both ends of row k and both ends of column k, since the
            // tile repeats in both directions.
            seam = Math.Max(seam, Math.Max(Diff(p, 0, k, 63, k), Diff(p, k, 0, k, 63)));
            for (var j = 1; j < 64; j++)
            {
                // The largest step between direct neighbours, across and down, is the yardstick,
                // so a rough texture is allowed a rougher seam than a smooth one.
                inside = Math.Max(inside, Math.Max(Diff(p, j - 1, k, j, k), Diff(p, k, j - 1, k, j)));
            }
        }
        // The slack of 6 is on the summed scale of Diff, which runs from 0 to 765.
        Assert.True(seam <= inside + 6, $"{name} seam step {seam}, largest inside {inside}");
    }

    /// <summary>
    /// Sums the differences of red, green and blue and leaves alpha out. The bytes widen to int
    /// before subtraction, so a negative difference does not wrap round.
    /// </summary>
    private static double Diff(SpritePixels p, int x0, int y0, int x1, int y1)
    {
        var a = (y0 * p.Width + x0) * 4;
        var b = (y1 * p.Width + x1) * 4;
        return Math.Abs(p.Rgba[a] - p.Rgba[b]) + Math.Abs(p.Rgba[a + 1] - p.Rgba[b + 1]) + Math.Abs(p.Rgba[a + 2] - p.Rgba[b + 2]);
    }

    // Joins per shape: up, left, down, right, as the builder picks them from the neighbours.
    [Theory]
    [InlineData(1, false, true, false, true)]
    [InlineData(2, true, false, true, false)]
    [InlineData(3, true, false, false, true)]
    [InlineData(4, false, true, true, false)]
    [InlineData(5, true, true, false, false)]
    [InlineData(6, false, false, true, true)]
    [InlineData(7, true, true, true, true)]
    [InlineData(8, true, false, true, true)]
    [InlineData(9, true, true, true, false)]
    [InlineData(10, false, true, true, true)]
    [InlineData(11, true, true, false, true)]
    public void Walls_reach_the_cell_edge_exactly_where_they_join(int shape, bool u, bool l, bool d, bool r)
    {
        foreach (var prefix in new[] { "tile.w", "tile.tw" })
        {
            var p = SpriteArt.PaintPixels(prefix + shape, Ppu);
            var mid = Ppu / 2;
            // Only full opacity at the middle of an edge counts as a join. Shape 1 joins left and
            // right: alpha must be 255 at (0, 16) and (31, 16), but below 255 at (16, 0) and (16,
            // 31).
            Assert.Equal(u, Alpha(p, mid, 0) == 255);
            Assert.Equal(l, Alpha(p, 0, mid) == 255);
            Assert.Equal(d, Alpha(p, mid, Ppu - 1) == 255);
            Assert.Equal(r, Alpha(p, Ppu - 1, mid) == 255);
            // Corners stay clear so diagonal neighbours never look joined.
            Assert.Equal(0, Alpha(p, 0, 0));
        }
    }

    [Theory]
    [InlineData("heisi.p.walk.0", "heisi.e.walk.0")]
    [InlineData("siro.p", "siro.e")]
    [InlineData("tile.w1", "tile.tw1")]
    [InlineData("tile.Pie", "tile.Tie")]
    public void Player_side_reads_blue_and_enemy_side_red(string player, string enemy)
    {
        var (pb, pr) = BlueRed(SpriteArt.PaintPixels(player, Ppu));
        var (eb, er) = BlueRed(SpriteArt.PaintPixels(enemy, Ppu));
        Assert.True(pb > pr, $"{player}: blue {pb} red {pr}");
        Assert.True(er > eb, $"{enemy}: blue {eb} red {er}");
    }

    /// <summary>
    /// Counts pixels that are clearly one side's colour. Those at half opacity or less are skipped,
    /// as are greys and mixed tones whose red and blue lie within 60: red 40 and blue 200 count as
    /// blue, red 100 and blue 150 not at all.
    /// </summary>
    private static (long Blue, long Red) BlueRed(SpritePixels p)
    {
        long blue = 0, red = 0;
        for (var i = 0; i < p.Rgba.Length; i += 4)
        {
            var (r, b) = (p.Rgba[i], p.Rgba[i + 2]);
            if (p.Rgba[i + 3] > 128 && Math.Abs(r - b) > 60)
            {
                if (b > r) blue++; else red++;
            }
        }
        return (blue, red);
    }

    [Fact]
    public void Frames_of_an_animation_differ_and_painting_is_repeatable()
    {
        foreach (var kind in new[] { "heisi", "yumi", "uma", "doragon", "seiji" })
        {
            foreach (var pose in new[] { "walk", "attack" })
            {
                var frames = Enumerable.Range(0, 4).Select(f => SpriteArt.PaintPixels($"{kind}.p.{pose}.{f}", Ppu).Rgba).ToList();
                // Compares the bytes themselves; only frames 0 and 1 have to differ, so later
                // frames may repeat an earlier one.
                Assert.False(frames[0].AsSpan().SequenceEqual(frames[1]), $"{kind} {pose} frames 0 and 1 are the same");
                // Painting frame 1 again after the other frames shows that no state carries over
                // from one call to the next.
                Assert.Equal(frames[1], SpriteArt.PaintPixels($"{kind}.p.{pose}.1", Ppu).Rgba);
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-64)]
    [InlineData(3)]
    [InlineData(100_000)]
    public void Out_of_range_pixel_density_is_refused(int ppu) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteArt.PaintPixels("heisi.p.walk.0", ppu));

    [Fact]
    public void Paint_gives_a_cpu_image_with_the_painted_pixels()
    {
        var image = SpriteArt.Paint("doragon.e.attack.1", Ppu);
        try
        {
            Assert.Equal(2 * Ppu, image.Width);
            Assert.Equal(2 * Ppu, image.Height);
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            var expected = SpriteArt.PaintPixels("doragon.e.attack.1", Ppu);
            var probe = Raylib.GetImageColor(image, Ppu, Ppu);
            // The byte offset of the pixel probed above, (32, 32) in a 64 by 64 image: (32 * 64 +
            // 32) * 4 = 8320.
            var i = (Ppu * expected.Width + Ppu) * 4;
            Assert.Equal(expected.Rgba[i + 3], probe.A);
            Assert.Equal(expected.Rgba[i], probe.R);
        }
        finally
        {
            // Raylib holds the pixels in unmanaged memory, so they are released here even when an
            // assertion fails.
            Raylib.UnloadImage(image);
        }
    }
}
