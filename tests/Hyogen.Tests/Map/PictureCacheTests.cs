using Hyogen.Desktop.Art;
using Hyogen.Desktop.Host;
using Raylib_cs;

namespace Hyogen.Tests.Map;

/// <summary>Painted pictures kept between runs: read back as written, and painted anew when the file is unfit.</summary>
public sealed class PictureCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hyogen-pictures-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = new();
    private static readonly MipChain Picture = MipChain.Of(new SpritePixels(3, 2, Enumerable.Range(0, 24).Select(i => (byte)(i * 10)).ToArray()));
    private static readonly byte[] Source = "the map"u8.ToArray();

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The first level's pixels, read back through the library.
    private static byte[] Bytes(Image image)
    {
        try
        {
            var bytes = new List<byte>();
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    bytes.AddRange([c.R, c.G, c.B, c.A]);
                }
            }
            return [.. bytes];
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void APictureReadsBackAsWrittenForTheSameSourceOnly()
    {
        var cache = new PictureCache(folder, warnings.Add);
        Assert.Null(cache.Read("map.x", Source));
        cache.Write("map.x", Source, Picture);
        var kept = cache.Read("map.x", Source);
        Assert.NotNull(kept);
        Assert.Equal((3, 2, 2), (kept.Value.Width, kept.Value.Height, kept.Value.Mipmaps));
        Assert.Equal(Picture.Data[..24], Bytes(kept.Value));
        Assert.Null(cache.Read("map.x", "another map"u8));
        Assert.Null(cache.Read("map.y", Source));
        // A new source replaces the old file instead of piling up beside it.
        cache.Write("map.x", "another map"u8, Picture);
        Assert.Single(Directory.GetFiles(folder, "map.x-*"));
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
    public void EachLevelHalvesTheLastAndTransparentPixelsDoNotDarkenTheEdge()
    {
        // A white pixel beside three transparent black ones halves to white at a quarter of the cover.
        var chain = MipChain.Of(new SpritePixels(2, 2, [255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]));
        Assert.Equal(2, chain.Levels);
        Assert.Equal(new byte[] { 255, 255, 255, 64 }, chain.Data[16..]);
        Assert.Equal(11, MipChain.LevelsFor(1786, 1683));
        Assert.Equal(4L * (5 * 3 + 2 * 1 + 1), MipChain.SizeOf(5, 3, 3));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenOnlyWarns()
    {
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
