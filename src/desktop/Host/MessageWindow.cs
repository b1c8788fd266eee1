using System.Numerics;
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// A small window that shows why the game cannot start, for a player who started it from a desktop icon and has no
/// terminal to read the reason in. It touches no save; it closes on its button, Enter, Escape or the window's ×.
/// </summary>
internal static class MessageWindow
{
    public const string CloseLabel = "閉じる";

    private const int Width = 640;
    private const int Height = 220;
    private const float TextSize = 22f;

    /// <summary>The close button's place in the window.</summary>
    internal static Rectangle Button => new(Width / 2f - 80, Height - 72, 160, 48);

    /// <summary>Shows <paramref name="lines"/> until the player closes the window; with <paramref name="picture"/> it
    /// draws one frame into that PNG file instead and closes at once.</summary>
    /// <exception cref="FontMissingException">No font with Japanese glyphs is installed or configured.</exception>
    /// <exception cref="InvalidOperationException">The window could not be opened.</exception>
    public static void Show(IReadOnlyList<string> lines, string? fontPath = null, string? picture = null)
    {
        using var font = RaylibHost.LoadFont(fontPath).Font;
        foreach (var line in lines)
        {
            font.Require(line);
        }
        font.Require(CloseLabel);
        font.Refresh();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(picture == null ? ConfigFlags.VSyncHint : ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, new DesktopOptions().Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the message window could not be opened");
        }
        try
        {
            Raylib.SetTargetFPS(30);
            if (picture != null)
            {
                Capture(font, lines, picture);
                return;
            }
            // A quick click (a touchpad tap) is pressed and released between two frames, unseen by the window.
            using var clicks = X11ClickWatcher.Open(_ => { });
            while (!Raylib.WindowShouldClose())
            {
                var mouse = Raylib.GetMousePosition();
                var over = Raylib.CheckCollisionPointRec(mouse, Button);
                var released = (clicks?.Take().Releases ?? 0) > 0 | Raylib.IsMouseButtonReleased(MouseButton.Left);
                // Escape and the window's × end the loop through WindowShouldClose.
                if ((over && released) || Raylib.IsKeyPressed(KeyboardKey.Enter)
                    || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space))
                {
                    break;
                }
                Raylib.BeginDrawing();
                Draw(font, lines, over);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            // Its glyph picture lives in the window's graphics context: let go of it while that is still there.
            font.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void Draw(GlyphFont font, IReadOnlyList<string> lines, bool over)
    {
        Raylib.ClearBackground(new Color(24, 34, 56, 255));
        var lineHeight = TextSize * GlyphFont.LineHeight;
        var top = (Button.Y - lines.Count * lineHeight) / 2;
        for (var i = 0; i < lines.Count; i++)
        {
            var width = font.Measure(lines[i], TextSize);
            font.DrawLine(lines[i], new Vector2((Width - width) / 2, top + i * lineHeight), TextSize, Color.White);
        }
        Raylib.DrawRectangleRounded(Button, 0.3f, 8, over ? new Color(80, 104, 150, 255) : new Color(52, 72, 110, 255));
        Raylib.DrawRectangleRoundedLinesEx(Button, 0.3f, 8, 2, new Color(190, 205, 230, 255));
        var label = font.Measure(CloseLabel, TextSize);
        font.DrawLine(CloseLabel, new Vector2(Button.X + (Button.Width - label) / 2, Button.Y + (Button.Height - lineHeight) / 2),
            TextSize, Color.White);
    }

    private static void Capture(GlyphFont font, IReadOnlyList<string> lines, string picture)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginTextureMode(target);
            Draw(font, lines, over: false);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            var saved = Raylib.ExportImage(image, picture);
            Raylib.UnloadImage(image);
            if (!saved)
            {
                throw new IOException($"the picture could not be written to {picture}");
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
