using System.Numerics;
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// The software renderer compiles a program for each kind of texture, target and blending it first draws with, and
/// compiling reads some 25 MB of the compiler's library again each time a scene's first frames bring new kinds.
/// Drawing one invisible quad of every kind the game draws with, before the scene's pictures exist, compiles them
/// all while little else is in memory; their pages are then given back, and no later scene adds them to its own
/// pictures at the window's peak.
/// </summary>
internal static class RendererWarmUp
{
    // Stand-ins for the game's pictures, as the renderer tells them apart: sides of a power of two or not, smaller
    // levels or not, and their filter and wrap.
    private static readonly (int Width, int Height, int Levels, TextureFilter Filter, TextureWrap Wrap)[] Kinds =
    [
        (4, 4, 1, TextureFilter.Bilinear, TextureWrap.Repeat),
        (3, 3, 1, TextureFilter.Bilinear, TextureWrap.Repeat),
        (4, 3, 1, TextureFilter.Bilinear, TextureWrap.Repeat),
        (3, 4, 1, TextureFilter.Bilinear, TextureWrap.Repeat),
        (3, 3, 2, TextureFilter.Trilinear, TextureWrap.Clamp),
        (4, 4, 3, TextureFilter.Trilinear, TextureWrap.Clamp),
    ];

    public static void Run()
    {
        var textures = Kinds.Select(Make).ToArray();
        try
        {
            // The window with the usual blending; the ground's picture with its own.
            DrawEach(textures);
            Rlgl.DrawRenderBatchActive();
            var ground = SceneRenderer.ColourTarget(2, 2);
            Raylib.BeginTextureMode(ground);
            SceneRenderer.BeginGroundBlending();
            DrawEach(textures);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Raylib.UnloadRenderTexture(ground);
        }
        finally
        {
            foreach (var t in textures)
            {
                Raylib.UnloadTexture(t);
            }
        }
    }

    // Invisible: clear over whatever is there leaves it as it was, and the first frame covers the window anyway.
    private static void DrawEach(Texture2D[] textures)
    {
        var clear = new Color(0, 0, 0, 0);
        Raylib.DrawRectangle(0, 0, 2, 2, clear);
        foreach (var t in textures)
        {
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0f, clear);
        }
    }

    private static unsafe Texture2D Make((int Width, int Height, int Levels, TextureFilter Filter, TextureWrap Wrap) kind)
    {
        var bytes = (int)MipChain.SizeOf(kind.Width, kind.Height, kind.Levels);
        var pixels = new byte[bytes];
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = kind.Width, Height = kind.Height, Mipmaps = kind.Levels, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        Raylib.SetTextureFilter(texture, kind.Filter);
        Raylib.SetTextureWrap(texture, kind.Wrap);
        return texture;
    }
}
