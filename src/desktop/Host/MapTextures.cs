using Hyogen.Data;
using Hyogen.Desktop.Art;
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// The campaign map's pictures. The island's is large (16 MB with its smaller levels), so all of them are released as
/// soon as a frame shows no map, and painted again when the map returns.
/// </summary>
internal sealed class MapTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly string contentRoot;
    private readonly PictureCache cache;
    private readonly Action<string> warn;
    private (CampaignMap Map, byte[] Source)? map;

    public MapTextures(string contentRoot, PictureCache cache, Action<string> warn)
    {
        this.contentRoot = contentRoot;
        this.cache = cache;
        this.warn = warn;
    }

    public static bool Handles(string sprite) => MapPainter.Paints(sprite);

    /// <summary>How many map pictures are held on the graphics side.</summary>
    public int Count => textures.Count;

    public Texture2D Get(string sprite)
    {
        if (textures.TryGetValue(sprite, out var texture))
        {
            return texture;
        }
        // With their smaller levels the coast's fine lines do not glitter when the whole island is seen at once.
        texture = Upload(sprite);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[sprite] = texture;
        return texture;
    }

    // A kept picture goes from the file to the graphics side without a copy in managed memory; a painted one is
    // uploaded from its own array.
    private unsafe Texture2D Upload(string sprite)
    {
        try
        {
            var (campaign, source) = map ??= Load();
            if (cache.Read(sprite, source) is { } kept)
            {
                var texture = Raylib.LoadTextureFromImage(kept);
                Raylib.UnloadImage(kept);
                return texture;
            }
            var chain = MipChain.Of(MapPainter.Paint(campaign, sprite));
            cache.Write(sprite, source, chain);
            fixed (byte* data = chain.Data)
            {
                var image = new Image { Data = data, Width = chain.Width, Height = chain.Height, Mipmaps = chain.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                return Raylib.LoadTextureFromImage(image);
            }
        }
        catch (Exception e) when (e is CampaignMapFormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            warn($"map picture \"{sprite}\" cannot be painted: {e.Message}; a placeholder is drawn");
            var image = SpriteTextures.Placeholder(SpriteTextures.PixelsPerUnit);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            return texture;
        }
    }

    private (CampaignMap, byte[]) Load()
    {
        var path = CampaignMap.PathIn(contentRoot);
        var source = File.ReadAllBytes(path);
        return (CampaignMap.Parse(System.Text.Encoding.UTF8.GetString(source), path), source);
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
