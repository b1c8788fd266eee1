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
    private readonly Dictionary<string, Picture> readAhead = new(StringComparer.Ordinal);
    private Task? ahead;
    private (CampaignMap Map, byte[] Source)? map;

    public MapTextures(string contentRoot, PictureCache cache, Action<string> warn)
    {
        this.contentRoot = contentRoot;
        this.cache = cache;
        this.warn = warn;
    }

    public static bool Handles(string sprite) => MapPainter.Paints(sprite);

    /// <summary>How many pictures read ahead wait to be drawn or let go (counting the worker's, while it runs).</summary>
    public int Pending => ahead is { IsCompleted: false } ? 1 : readAhead.Count;

    /// <summary>How many map pictures are held on the graphics side.</summary>
    public int Count => textures.Count;

    /// <summary>
    /// Starts reading (or painting) the map's pictures on a worker thread, so that the window and the scene can open
    /// meanwhile; <see cref="Get"/> takes them from there. Needs no graphics side: callable before the window opens.
    /// </summary>
    public void ReadAhead(IReadOnlyList<string> sprites)
    {
        if (ahead != null)
        {
            return;
        }
        ahead = Task.Run(() =>
        {
            foreach (var sprite in sprites)
            {
                readAhead[sprite] = Make(sprite);
            }
        });
    }

    public Texture2D Get(string sprite)
    {
        if (textures.TryGetValue(sprite, out var texture))
        {
            return texture;
        }
        FinishReadingAhead();
        if (!readAhead.Remove(sprite, out var picture))
        {
            picture = Make(sprite);
        }
        texture = Upload(sprite, picture);
        // With their smaller levels the coast's fine lines do not glitter when the whole island is seen at once.
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[sprite] = texture;
        return texture;
    }

    private void FinishReadingAhead()
    {
        if (ahead != null)
        {
            var reading = ahead;
            ahead = null;
            // A fault of the worker's surfaces here as itself, as it would have without the worker.
            reading.GetAwaiter().GetResult();
        }
    }

    /// <summary>A picture on the way to the graphics side: kept in the library's memory, painted, or failed.</summary>
    private readonly record struct Picture(Image? Kept, MipChain? Painted, string? Problem);

    // Any thread: touches no graphics state.
    private Picture Make(string sprite)
    {
        try
        {
            var (campaign, source) = map ??= Load();
            if (cache.Read(sprite, source) is { } kept)
            {
                return new Picture(kept, null, null);
            }
            var chain = MipChain.Of(MapPainter.Paint(campaign, sprite));
            cache.Write(sprite, source, chain);
            return new Picture(null, chain, null);
        }
        catch (Exception e) when (e is CampaignMapFormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            return new Picture(null, null, e.Message);
        }
    }

    // A kept picture goes from the file to the graphics side without a copy in managed memory; a painted one is
    // uploaded from its own array.
    private unsafe Texture2D Upload(string sprite, Picture picture)
    {
        if (picture.Kept is { } kept)
        {
            var texture = Raylib.LoadTextureFromImage(kept);
            Raylib.UnloadImage(kept);
            return texture;
        }
        if (picture.Painted is { } chain)
        {
            fixed (byte* data = chain.Data)
            {
                var image = new Image { Data = data, Width = chain.Width, Height = chain.Height, Mipmaps = chain.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                return Raylib.LoadTextureFromImage(image);
            }
        }
        warn($"map picture \"{sprite}\" cannot be painted: {picture.Problem}; a placeholder is drawn");
        var placeholder = SpriteTextures.Placeholder(SpriteTextures.PixelsPerUnit);
        var shown = Raylib.LoadTextureFromImage(placeholder);
        Raylib.UnloadImage(placeholder);
        return shown;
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
        // Pictures read ahead for a scene that shows no map are let go once the worker is done with them.
        if (!shown && (textures.Count > 0 || (ahead is null or { IsCompleted: true } && readAhead.Count > 0)))
        {
            Release();
        }
    }

    private void Release()
    {
        FinishReadingAhead();
        foreach (var picture in readAhead.Values)
        {
            if (picture.Kept is { } kept)
            {
                Raylib.UnloadImage(kept);
            }
        }
        readAhead.Clear();
        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        textures.Clear();
    }

    public void Dispose() => Release();
}
