using Hyogen.Data;
using Hyogen.Desktop.Art;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// The campaign map's pictures. The island's is large (16 MB with its smaller levels), so all of them are released as
/// soon as a frame shows no map, and painted again when the map returns.
/// </summary>
internal sealed partial class MapTextures : IDisposable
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
    /// Gives back the native memory the last scene left free (its heaps' free pages, library pages read once). It is
    /// called when the map returns after a scene without it, before its pictures are made again: the scene before
    /// (a battle) leaves some 25 MB that is no longer used, and the island's 16 MB would otherwise come on top.
    /// </summary>
    public Action? GiveBack { get; set; }

    private bool returning;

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
        if (returning)
        {
            returning = false;
            MakeRoom();
        }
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

    /// <summary>
    /// Sends the pictures read ahead to the graphics side now when the worker is done with them (never waiting for
    /// it): for the window's thread to call while it would otherwise wait, so the first frame finds them there.
    /// </summary>
    public void UploadReadAhead()
    {
        if (ahead is { IsCompleted: true } || (ahead == null && readAhead.Count > 0))
        {
            FinishReadingAhead();
            foreach (var sprite in readAhead.Keys.ToList())
            {
                Get(sprite);
            }
        }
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

    /// <summary>A picture on the way to the graphics side: kept on disk, painted, or failed.</summary>
    private readonly record struct Picture(KeptPicture? Kept, MipChain? Painted, string? Problem);

    // Any thread: touches no graphics state.
    private Picture Make(string sprite, bool kept = true)
    {
        try
        {
            var (campaign, source) = map ??= Load();
            if (kept && cache.Read(sprite, source) is { } found)
            {
                return new Picture(found, null, null);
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

    // A painted picture is uploaded from its own array.
    private unsafe Texture2D Upload(string sprite, Picture picture)
    {
        if (picture.Kept is { } kept)
        {
            using (kept)
            {
                if (UploadKept(kept) is { } texture)
                {
                    return texture;
                }
            }
            // The file ended while it was read (a full disk, a file cut short in place): painted anew.
            picture = Make(sprite, kept: false);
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


    private const int BandBytes = 256 * 1024;

    /// <summary>
    /// A kept picture goes from the file to the graphics side a band of rows at a time, into a texture made empty
    /// first: the island is 16 MB, and a whole copy of it beside the texture while it is uploaded would be the
    /// window's peak. Null when the file ended early.
    /// </summary>
    private static unsafe Texture2D? UploadKept(KeptPicture kept)
    {
        var texture = new Texture2D
        {
            Id = EmptyTexture(kept.Width, kept.Height, kept.Levels),
            Width = kept.Width,
            Height = kept.Height,
            Mipmaps = kept.Levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var size = Math.Max(BandBytes, kept.Width * 4);
        var buffer = NativeMemory.Alloc((nuint)size);
        Rlgl.EnableTexture(texture.Id);
        try
        {
            if (kept.ReadLevels(new Span<byte>(buffer, size), (level, y, width, rows, pixels) =>
            {
                fixed (byte* band = pixels)
                {
                    TexSubImage2D(GlTexture2D, level, 0, y, width, rows, GlRgba, GlUnsignedByte, band);
                }
            }))
            {
                return texture;
            }
        }
        finally
        {
            Rlgl.DisableTexture();
            NativeMemory.Free(buffer);
        }
        Raylib.UnloadTexture(texture);
        return null;
    }

    /// <summary>
    /// A texture with room for every level, made in one piece: made level by level, the driver first holds the
    /// largest level on its own and then copies it into the whole chain at the first draw, 12 MB more for the island.
    /// </summary>
    private static unsafe uint EmptyTexture(int width, int height, int levels)
    {
        // The library's own texture object, with its settings; its storage is then made whole.
        var id = Rlgl.LoadTexture(null, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.EnableTexture(id);
        var made = 0;
        try
        {
            TexStorage2D(GlTexture2D, levels, GlRgba8, width, height);
            GetTexLevelParameteriv(GlTexture2D, 0, GlTextureWidth, &made);
        }
        catch (EntryPointNotFoundException)
        {
        }
        finally
        {
            Rlgl.DisableTexture();
        }
        if (made == width)
        {
            return id;
        }
        // A driver without storage of a fixed size takes the levels one by one.
        Rlgl.UnloadTexture(id);
        return Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexStorage2D")]
    private static partial void TexStorage2D(int target, int levels, int internalFormat, int width, int height);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetTexLevelParameteriv")]
    private static unsafe partial void GetTexLevelParameteriv(int target, int level, int name, int* value);

    private const int GlRgba8 = 0x8058;
    private const int GlTextureWidth = 0x1000;

    // Core since the first version, so the system's GL library serves it to whichever context is current.
    [LibraryImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static unsafe partial void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);

    private const int GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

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

    private void MakeRoom()
    {
        // The managed heap grew in the battle and keeps its free room committed unless told to let it go: a few
        // milliseconds for a heap of a few MB, once per return to the map.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GiveBack?.Invoke();
    }

    private void Release()
    {
        returning |= textures.Count > 0;
        FinishReadingAhead();
        foreach (var picture in readAhead.Values)
        {
            picture.Kept?.Dispose();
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
