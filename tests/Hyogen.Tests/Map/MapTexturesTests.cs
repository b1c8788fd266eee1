using Hyogen.Desktop.Host;
using Hyogen.Home;
using Hyogen.Platform.Diagnostics;
using Hyogen.Tests.Desktop;

namespace Hyogen.Tests.Map;

/// <summary>The map's textures in a real window: painted or read back once, dropped as soon as no map is shown.</summary>
[Collection("Native window")]
public sealed class MapTexturesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hyogen-maptex-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Pictures_are_kept_while_shown_and_released_with_the_map()
    {
        using var display = XvfbDisplay.Ensure();
        using var logText = new StringWriter();
        using var log = Log.ToWriter(logText);
        using var host = RaylibHost.Open(new DesktopOptions { Hidden = true }, log);
        var warnings = new List<string>();
        using var maps = new MapTextures(GameContent.Root, new PictureCache(Path.Combine(folder, "cache"), warnings.Add), warnings.Add);
        var givenBack = 0;
        maps.GiveBack = () => givenBack++;
        var compass = maps.Get(CampaignMapPicture.CompassSprite);
        Assert.Equal(Hyogen.Desktop.Art.MapPainter.CompassPixels, compass.Width);
        Assert.Equal(compass.Id, maps.Get(CampaignMapPicture.CompassSprite).Id);
        maps.Get(CampaignMapPicture.OpenSeaSprite);
        maps.Keep(shown: true);
        Assert.Equal(2, maps.Count);
        maps.Keep(shown: false);
        Assert.Equal(0, maps.Count);
        // Painted once, then read back from the cache.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(folder, "cache")).Length);
        // The scene before the map's return gives its memory back first, once, and the first showing never does.
        Assert.Equal(0, givenBack);
        maps.Get(CampaignMapPicture.CompassSprite);
        maps.Get(CampaignMapPicture.OpenSeaSprite);
        Assert.Equal(1, givenBack);
        maps.Keep(shown: true);
        maps.Keep(shown: false);
        Assert.Empty(warnings);

        // A broken map file draws a placeholder and says why, once per picture.
        Directory.CreateDirectory(Path.Combine(folder, "content", "map"));
        File.WriteAllText(Path.Combine(folder, "content", "map", "hokkaido.json"), "{ \"coast\": 3 }");
        using var broken = new MapTextures(Path.Combine(folder, "content"), new PictureCache(null, warnings.Add), warnings.Add);
        Assert.NotEqual(0u, broken.Get(CampaignMapPicture.IslandSprite).Id);
        Assert.Contains(warnings, w => w.Contains("hokkaido.json") && w.Contains("\"coast\""));
    }

    [Fact]
    public void Pictures_read_ahead_are_the_ones_drawn_or_let_go_without_a_map()
    {
        using var display = XvfbDisplay.Ensure();
        using var log = Log.Silent();
        using var host = RaylibHost.Open(new DesktopOptions { Hidden = true }, log);
        var warnings = new List<string>();
        var cache = new PictureCache(Path.Combine(folder, "cache"), warnings.Add);
        string[] pictures = [CampaignMapPicture.CompassSprite, CampaignMapPicture.OpenSeaSprite];
        using (var ahead = new MapTextures(GameContent.Root, cache, warnings.Add))
        {
            ahead.ReadAhead(pictures);
            Assert.Equal(Hyogen.Desktop.Art.MapPainter.CompassPixels, ahead.Get(CampaignMapPicture.CompassSprite).Width);
            Assert.Equal(1, ahead.Count);
        }
        // Painted by the worker and kept; a frame without the map lets go of what was read ahead and not shown.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(folder, "cache")).Length);
        using (var unused = new MapTextures(GameContent.Root, cache, warnings.Add))
        {
            unused.ReadAhead(pictures);
            for (var frame = 0; frame < 1000 && unused.Pending > 0; frame++)
            {
                Thread.Sleep(5);
                unused.Keep(shown: false);
            }
            Assert.Equal(0, unused.Pending);
            Assert.Equal(0, unused.Count);
        }
        // Sent ahead while the window waits for its scene: nothing before the worker is done, then all of it, which
        // the first frame then takes as it is.
        using (var early = new MapTextures(GameContent.Root, cache, warnings.Add))
        {
            early.UploadReadAhead();
            early.ReadAhead(pictures);
            for (var wait = 0; wait < 1000 && early.Count == 0; wait++)
            {
                Thread.Sleep(5);
                early.UploadReadAhead();
            }
            Assert.Equal(2, early.Count);
            Assert.Equal(0, early.Pending);
            var compass = early.Get(CampaignMapPicture.CompassSprite).Id;
            early.UploadReadAhead();
            Assert.Equal(compass, early.Get(CampaignMapPicture.CompassSprite).Id);
            Assert.Equal(2, early.Count);
        }
        Assert.Empty(warnings);

        // A broken map read ahead warns on the drawing side, when the picture is wanted.
        Directory.CreateDirectory(Path.Combine(folder, "content", "map"));
        File.WriteAllText(Path.Combine(folder, "content", "map", "hokkaido.json"), "{ \"coast\": 3 }");
        using var broken = new MapTextures(Path.Combine(folder, "content"), new PictureCache(null, warnings.Add), warnings.Add);
        broken.ReadAhead([CampaignMapPicture.IslandSprite]);
        Assert.NotEqual(0u, broken.Get(CampaignMapPicture.IslandSprite).Id);
        Assert.Contains(warnings, w => w.Contains("hokkaido.json") && w.Contains("\"coast\""));
    }

    [Fact]
    public void A_kept_picture_reaches_the_graphics_side_with_every_level_as_painted()
    {
        using var display = XvfbDisplay.Ensure();
        using var log = Log.Silent();
        using var host = RaylibHost.Open(new DesktopOptions { Hidden = true }, log);
        var warnings = new List<string>();
        var cache = new PictureCache(Path.Combine(folder, "cache"), warnings.Add);
        using (var painting = new MapTextures(GameContent.Root, cache, warnings.Add))
        {
            painting.Get(CampaignMapPicture.SeaSprite);
        }
        // The sea is more than one band high: the bands of the first level and every smaller level land in place.
        var file = File.ReadAllBytes(Directory.GetFiles(Path.Combine(folder, "cache")).Single());
        using var reading = new MapTextures(GameContent.Root, cache, warnings.Add);
        var texture = reading.Get(CampaignMapPicture.SeaSprite);
        var (at, width, height) = (20, texture.Width, texture.Height);
        Assert.True(width * height * 4 > 256 * 1024);
        Raylib_cs.Rlgl.EnableTexture(texture.Id);
        try
        {
            for (var level = 0; level < texture.Mipmaps; level++)
            {
                var shown = new byte[width * height * 4];
                GetTexImage(0x0DE1, level, 0x1908, 0x1401, shown);
                Assert.True(file.AsSpan(at, shown.Length).SequenceEqual(shown), $"level {level} differs");
                at += shown.Length;
                (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            }
        }
        finally
        {
            Raylib_cs.Rlgl.DisableTexture();
        }
        Assert.Equal(file.Length, at);
        Assert.Empty(warnings);
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetTexImage")]
    private static extern void GetTexImage(int target, int level, int format, int type, [System.Runtime.InteropServices.Out] byte[] pixels);
}
