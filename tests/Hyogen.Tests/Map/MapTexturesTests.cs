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
    public void PicturesAreKeptWhileShownAndReleasedWithTheMap()
    {
        using var display = XvfbDisplay.Ensure();
        using var logText = new StringWriter();
        using var log = Log.ToWriter(logText);
        using var host = RaylibHost.Open(new DesktopOptions { Hidden = true }, log);
        var warnings = new List<string>();
        using var maps = new MapTextures(GameContent.Root, new PictureCache(Path.Combine(folder, "cache"), warnings.Add), warnings.Add);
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
        Assert.Empty(warnings);

        // A broken map file draws a placeholder and says why, once per picture.
        Directory.CreateDirectory(Path.Combine(folder, "content", "map"));
        File.WriteAllText(Path.Combine(folder, "content", "map", "hokkaido.json"), "{ \"coast\": 3 }");
        using var broken = new MapTextures(Path.Combine(folder, "content"), new PictureCache(null, warnings.Add), warnings.Add);
        Assert.NotEqual(0u, broken.Get(CampaignMapPicture.IslandSprite).Id);
        Assert.Contains(warnings, w => w.Contains("hokkaido.json") && w.Contains("\"coast\""));
    }
}
