/*
 * Checks PictureCache and MipChain on a picture of 3 by 2 pixels, in a temporary folder that
 * Dispose deletes. Write stores the mip chain under a name and its source bytes; Read gives a
 * KeptPicture or null, whose pixels the Bands helper collects and the tests compare with the
 * chain's Data. The damage tests edit the written file directly, so they depend on its header
 * layout. Warnings from the caches gather in one list per test.
 */
using Hyogen.Desktop.Art;
using Hyogen.Desktop.Host;

namespace Hyogen.Tests.Map;

/// <summary>Painted pictures kept between runs: read back as written, and painted anew when the file is unfit.</summary>
public sealed class PictureCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hyogen-pictures-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = new();
    /// <summary>
    /// 24 bytes for the first level (values 0 to 230 in tens) and 4 for the 1 by 1 second level, 28
    /// in all.
    /// </summary>
    private static readonly MipChain Picture = MipChain.Of(new SpritePixels(3, 2, Enumerable.Range(0, 24).Select(i => (byte)(i * 10)).ToArray()));
    private static readonly byte[] Source = "the map"u8.ToArray();

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Every level's pixels as the bands hand them over, with where each band goes.
    private static (byte[] Pixels, List<(int Level, int Y, int Width, int Rows)> Bands) Bands(KeptPicture kept, int bufferBytes)
    {
        // Takes over the picture it is given and disposes it, so each call needs a fresh Read.
        using (kept)
        {
            var pixels = new List<byte>();
            var bands = new List<(int, int, int, int)>();
            Assert.True(kept.ReadLevels(new byte[bufferBytes], (level, y, width, rows, band) =>
            {
                bands.Add((level, y, width, rows));
                pixels.AddRange(band.ToArray());
            }));
            return ([.. pixels], bands);
        }
    }

    [Fact]
    public void A_picture_reads_back_as_written_for_the_same_source_only()
    {
        var cache = new PictureCache(folder, warnings.Add);
        Assert.Null(cache.Read("map.x", Source));
        cache.Write("map.x", Source, Picture);
        var kept = cache.Read("map.x", Source);
        Assert.NotNull(kept);
        Assert.Equal((3, 2, 2), (kept.Width, kept.Height, kept.Levels));
        // Bands of one row of the first level: two bands of it, then the second level's one row.
        var (pixels, bands) = Bands(kept, 12);
        Assert.Equal(Picture.Data, pixels);
        Assert.Equal([(0, 0, 3, 1), (0, 1, 3, 1), (1, 0, 1, 1)], bands);
        // 1000 bytes hold a whole level at once; the pixels must come out the same however the
        // bands are cut.
        Assert.Equal(Picture.Data, Bands(cache.Read("map.x", Source)!, 1000).Pixels);
        Assert.Null(cache.Read("map.x", "another map"u8));
        Assert.Null(cache.Read("map.y", Source));
        // A new source replaces the old file instead of piling up beside it, and the remains of a write that a kill
        // cut short go with it.
        File.WriteAllBytes(Path.Combine(folder, "map.x-0123456789abcdef0123.pixels.tmp"), [1, 2, 3]);
        cache.Write("map.x", "another map"u8, Picture);
        Assert.Single(Directory.GetFiles(folder, "map.x-*"));
        // A cache without a folder finds nothing, and that is no reason to warn.
        Assert.Null(new PictureCache(null, warnings.Add).Read("map.x", Source));
        Assert.Empty(warnings);
    }

    public static TheoryData<string> Damage() => new() { "cut short", "grown", "wrong magic", "huge size", "too many levels", "empty" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsNotRead(string damage)
    {
        var cache = new PictureCache(folder, warnings.Add);
        cache.Write("map.x", Source, Picture);
        var file = Directory.GetFiles(folder, "map.x-*").Single();
        var bytes = File.ReadAllBytes(file);
        // Bytes 8 to 11 become 2147483647, a size the file cannot hold, and bytes 16 to 19 claim 9
        // levels where the picture has 2. The last arm serves "empty".
        bytes = damage switch
        {
            "cut short" => bytes[..^1],
            "grown" => [.. bytes, 0],
            "wrong magic" => [(byte)'X', .. bytes[1..]],
            "huge size" => [.. bytes[..8], 0xFF, 0xFF, 0xFF, 0x7F, .. bytes[12..]],
            "too many levels" => [.. bytes[..16], 9, 0, 0, 0, .. bytes[20..]],
            _ => [],
        };
        File.WriteAllBytes(file, bytes);
        Assert.Null(cache.Read("map.x", Source));
    }

    [Fact]
    public void A_file_cut_short_after_it_was_found_says_so()
    {
        var cache = new PictureCache(folder, warnings.Add);
        cache.Write("map.x", Source, Picture);
        using var kept = cache.Read("map.x", Source)!;
        using (var cut = new FileStream(Directory.GetFiles(folder, "map.x-*").Single(), FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            // Takes away the last level's single pixel after Read has accepted the file, so the
            // loss can show up no earlier than in ReadLevels.
            cut.SetLength(cut.Length - 4);
        }
        Assert.False(kept.ReadLevels(new byte[12], (_, _, _, _, _) => { }));
        // One row of the first level takes 3 * 4 = 12 bytes, so a buffer of 11 cannot hold even
        // the smallest band.
        Assert.Throws<ArgumentException>(() => kept.ReadLevels(new byte[11], (_, _, _, _, _) => { }));
    }

    [Fact]
    public void Each_level_halves_the_last_and_transparent_pixels_do_not_darken_the_edge()
    {
        // A white pixel beside three transparent black ones halves to white at a quarter of the cover.
        var chain = MipChain.Of(new SpritePixels(2, 2, [255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]));
        Assert.Equal(2, chain.Levels);
        // The first level fills bytes 0 to 15. The second level's alpha is 255 / 4 = 63.75,
        // rounded to 64.
        Assert.Equal(new byte[] { 255, 255, 255, 64 }, chain.Data[16..]);
        // 1786 halves, rounding down, through 893, 446, 223, 111, 55, 27, 13, 6 and 3 to 1: 11
        // levels.
        Assert.Equal(11, MipChain.LevelsFor(1786, 1683));
        Assert.Equal(4L * (5 * 3 + 2 * 1 + 1), MipChain.SizeOf(5, 3, 3));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_warns()
    {
        // A file under the folder's name keeps the folder from being made. Dispose looks for a
        // directory, so the test deletes this file itself.
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            var cache = new PictureCache(folder, warnings.Add);
            cache.Write("map.x", Source, Picture);
            Assert.Null(cache.Read("map.x", Source));
            Assert.Single(warnings);
        }
        finally
        {
            File.Delete(folder);
        }
    }
}
