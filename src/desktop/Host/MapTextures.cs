using Hyogen.Data;
using Hyogen.Desktop.Art;
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// The campaign map's pictures. The island's is large (about 12 MB with its mipmaps), so all of them are released as
/// soon as a frame shows no map, and painted again when the map returns.
/// </summary>
internal sealed class MapTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly Func<CampaignMap> loadMap;
    private readonly Action<string> warn;
    private CampaignMap? map;

    public MapTextures(Func<CampaignMap> loadMap, Action<string> warn)
    {
        this.loadMap = loadMap;
        this.warn = warn;
    }

    public static bool Handles(string sprite) => MapPainter.Paints(sprite);

    /// <summary>Bytes of pixel data held on the graphics side, mipmaps included.</summary>
    public long Bytes => textures.Values.Sum(t => (long)t.Width * t.Height * 4 * (t.Mipmaps > 1 ? 4 : 3) / 3);

    public Texture2D Get(string sprite)
    {
        if (textures.TryGetValue(sprite, out var texture))
        {
            return texture;
        }
        var image = Paint(sprite);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Mipmaps keep the coast's fine lines from glittering when the whole island is seen at once.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[sprite] = texture;
        return texture;
    }

    private Image Paint(string sprite)
    {
        try
        {
            map ??= loadMap();
            return SpriteArt.ToImage(MapPainter.Paint(map, sprite));
        }
        catch (Exception e) when (e is CampaignMapFormatException or ArgumentException)
        {
            warn($"map picture \"{sprite}\" cannot be painted: {e.Message}; a placeholder is drawn");
            return SpriteTextures.Placeholder(SpriteTextures.PixelsPerUnit);
        }
    }

    /// <summary>Call once a frame with whether the frame shows any map picture.</summary>
    public void Keep(bool shown)
    {
        if (!shown && textures.Count > 0)
        {
            Release();
        }
    }

    private void Release()
    {
        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        textures.Clear();
    }

    public void Dispose() => Release();
}
