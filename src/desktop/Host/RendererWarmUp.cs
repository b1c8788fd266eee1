using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// The software renderer sets up its shader compiler on the first draw, which reads some 20 MB of the compiler's
/// library once. One invisible quad drawn before the scene's pictures exist lets those pages be given back before
/// the first frame adds its own memory, instead of the two adding up to the window's peak.
/// </summary>
internal static class RendererWarmUp
{
    public static void Run()
    {
        // Clear over whatever is there leaves it as it was; the first frame covers the whole window anyway.
        Raylib.DrawRectangle(0, 0, 2, 2, new Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
    }
}
