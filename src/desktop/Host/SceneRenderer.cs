using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Tiles;
using Hyogen.Platform.Ui;
using Raylib_cs;
using Camera = Hyogen.Platform.Rendering.Camera;
using GameColor = Hyogen.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Hyogen.Desktop.Host;

/// <summary>
/// Draws one frame of a world: the scene through its main camera (world y up), then the user interface in its
/// drawing order. It holds only caches; the world is the whole truth of what is drawn.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    public const string MainCameraName = "Main Camera";

    private static readonly GameColor NoCameraBackground = new(0.1f, 0.12f, 0.16f);

    private readonly SpriteTextures textures;
    private readonly MapTextures maps;
    private readonly GlyphFont font;
    private readonly List<SpriteEntry> sprites = new();
    private readonly List<TextEntry> worldTexts = new();
    private readonly List<TileLayer> tileLayers = new();
    private readonly Dictionary<TileAsset, Texture2D> tileTextures = new(ReferenceEqualityComparer.Instance);
    private readonly Comparison<TileLayer> layerOrder = CompareLayers;
    private readonly Comparison<SpriteEntry> spriteOrder = CompareSprites;
    private readonly Comparison<TextEntry> textOrder = CompareTexts;
    private readonly List<UiRect> ui = new();
    private readonly List<(Vector2 At, Vector2 Apart)> shownGauges = new();
    private readonly GroundSignature groundSignature = new();
    private readonly RoundedShapes shapes;
    private RenderTexture2D ground;
    private bool groundReady;

    private readonly record struct SpriteEntry(SpriteRenderer Renderer, int Order, float Z, long Serial, int Sequence);

    private readonly record struct TextEntry(WorldText Text, int Order, long Serial, int Sequence);

    public SceneRenderer(SpriteTextures textures, GlyphFont font, MapTextures maps)
    {
        this.textures = textures;
        this.maps = maps;
        this.font = font;
        shapes = new RoundedShapes(font.Atlas);
    }

    /// <summary>
    /// Gathers what the frame shows, makes sure the font holds every character of it and brings the ground picture
    /// up to date for a target of <paramref name="screen"/> pixels; call before drawing begins.
    /// </summary>
    public void Prepare(World world, Vector2 screen)
    {
        sprites.Clear();
        worldTexts.Clear();
        tileLayers.Clear();
        var objects = world.Objects;
        var sequence = 0;
        var mapShown = false;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }
            var behaviours = obj.Behaviours;
            for (var j = 0; j < behaviours.Count; j++)
            {
                switch (behaviours[j])
                {
                    case SpriteRenderer { Enabled: true } s when s.Sprite.Length > 0:
                        sprites.Add(new SpriteEntry(s, s.Order, obj.Position.Z, obj.Serial, sequence++));
                        mapShown |= MapTextures.Handles(s.Sprite);
                        break;
                    case TileLayer { Enabled: true } layer:
                        tileLayers.Add(layer);
                        break;
                    case WorldText { Enabled: true } t when t.Text.Length > 0:
                        font.Require(t.Text);
                        worldTexts.Add(new TextEntry(t, t.Order, obj.Serial, sequence++));
                        break;
                }
            }
        }
        maps.Keep(mapShown);
        tileLayers.Sort(layerOrder);
        sprites.Sort(spriteOrder);
        worldTexts.Sort(textOrder);
        UiSystem.DrawOrder(world, ui);
        foreach (var rect in ui)
        {
            if (rect.Object.GetBehaviour<UiText>() is { Enabled: true } text)
            {
                font.Require(text.Text);
            }
            if (rect.Object.GetBehaviour<UiInputField>() is { Enabled: true } field)
            {
                font.Require(field.Text);
                font.Require(field.Placeholder);
            }
        }
        if (Notice != null)
        {
            font.Require(Notice);
        }
        font.Refresh();
        UpdateGround(MainCamera(world), screen);
    }

    /// <summary>A line of the window's own over every scene (a save that failed); null for none.</summary>
    public string? Notice { get; set; }

    /// <summary>How often the ground picture was drawn anew (the rest of the frames reused it).</summary>
    public int GroundRedraws { get; private set; }

    private static Camera2D View(Camera camera, Vector2 screen)
    {
        var p = camera.Object.Position;
        return new Camera2D
        {
            Offset = screen / 2f,
            // World y is up; the drawing space has y down, so everything is drawn at (x, -y).
            Target = new Vector2(p.X, -p.Y),
            Rotation = 0f,
            Zoom = screen.Y / (2f * MathF.Max(0.001f, camera.OrthographicSize)),
        };
    }

    // The backdrop and the tile layers rarely change while the camera rests, and they fill the whole view several
    // times over; drawn into a picture of their own, a frame costs one copy of it instead.
    private void UpdateGround(Camera? camera, Vector2 screen)
    {
        var width = (int)screen.X;
        var height = (int)screen.Y;
        if (camera == null || width <= 0 || height <= 0)
        {
            groundReady = false;
            return;
        }
        var view = View(camera, screen);
        groundSignature.Begin(width, height, view.Target, view.Zoom, camera.Background);
        foreach (var layer in tileLayers)
        {
            groundSignature.Add(layer);
        }
        foreach (var entry in sprites)
        {
            if (entry.Order < 0 && SpritePlacement.Of(entry.Renderer) is { } place)
            {
                groundSignature.Add(entry.Renderer, place);
            }
        }
        if (!groundSignature.End() && groundReady)
        {
            return;
        }
        if (!groundReady || ground.Texture.Width != width || ground.Texture.Height != height)
        {
            if (ground.Id != 0)
            {
                Raylib.UnloadRenderTexture(ground);
            }
            ground = ColourTarget(width, height);
        }
        Raylib.BeginTextureMode(ground);
        // Drawn upside down, the window's way round (see DrawGround); mirrored, every quad turns its back.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToRaylib(camera.Background));
        BeginGroundBlending();
        Raylib.BeginMode2D(view);
        DrawSprites(camera, background: true);
        DrawTiles(camera, 1f / view.Zoom);
        Raylib.EndMode2D();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        groundReady = true;
        GroundRedraws++;
    }

    /// <summary>
    /// A render target with a colour picture only: the ground is drawn without depth, and a depth buffer beside it
    /// would be a screenful of memory cleared with every redraw for nothing.
    /// </summary>
    internal static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        InWindowByteOrder(colour, width, height);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(colour);
            return Raylib.LoadRenderTexture(width, height);
        }
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>
    /// Gives a picture the window's byte order (blue first), which the graphics library does not offer: an unsized
    /// format with blue-first data lets the driver keep the data as it is. Where the system's GL library is not the
    /// one named here the picture keeps its own order, and copies of it are only slower.
    /// </summary>
    private static void InWindowByteOrder(uint texture, int width, int height)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Rlgl.EnableTexture(texture);
        try
        {
            TexImage2D(GlTexture2D, 0, GlRgba, width, height, 0, GlBgra, GlUnsignedByte, IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static extern void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);

    private const int GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const int GlBgra = 0x80E1;
    private const int GlUnsignedByte = 0x1401;

    // Copied straight into the target being drawn: under a software renderer a copy of the picture costs a fraction
    // of drawing it as a screen-sized textured quad, and it needs no clearing underneath. The window's rows run the
    // other way from a picture's, so the picture is kept upside down and in the window's byte order: the copy into the
    // window is then a plain copy of memory rather than a shaded quad (a copy into another picture is turned over).
    private void DrawGround()
    {
        Rlgl.DrawRenderBatchActive();
        var drawing = Rlgl.GetActiveFramebuffer();
        var (width, height) = (ground.Texture.Width, ground.Texture.Height);
        Rlgl.BindFramebuffer(GlReadFramebuffer, ground.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, drawing);
        BlitFramebuffer(0, height, width, 0, 0, 0, width, height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, drawing);
    }

    // The binding shipped with the library declares this one without its arguments.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private const int GlFramebuffer = 0x8D40;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>The ground's blending: the picture's own alpha stays that of the background, so copying it is the same
    /// as drawing in place.</summary>
    internal static void BeginGroundBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void Dispose()
    {
        shapes.Dispose();
        maps.Dispose();
        if (ground.Id != 0)
        {
            Raylib.UnloadRenderTexture(ground);
            ground = default;
        }
        groundReady = false;
    }

    private static int CompareSprites(SpriteEntry a, SpriteEntry b)
    {
        var c = a.Order.CompareTo(b.Order);
        if (c != 0)
        {
            return c;
        }
        // Nearer the camera (smaller z) is drawn later.
        c = b.Z.CompareTo(a.Z);
        if (c != 0)
        {
            return c;
        }
        c = a.Serial.CompareTo(b.Serial);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private static int CompareLayers(TileLayer a, TileLayer b)
    {
        var c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.Object.Serial.CompareTo(b.Object.Serial);
    }

    private static int CompareTexts(TextEntry a, TextEntry b)
    {
        var c = a.Order.CompareTo(b.Order);
        if (c != 0)
        {
            return c;
        }
        c = a.Serial.CompareTo(b.Serial);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>The camera the scene is seen through: the one on "Main Camera", else the first.</summary>
    public static Camera? MainCamera(World world)
    {
        if (world.Find(MainCameraName)?.GetBehaviour<Camera>() is { IsActiveAndEnabled: true } main)
        {
            return main;
        }
        return world.FindFirst<Camera>();
    }

    /// <summary>Draws the prepared frame into the current target, which is <paramref name="screen"/> pixels large.</summary>
    public void Draw(World world, Vector2 screen)
    {
        var camera = MainCamera(world);
        var groundShown = camera != null && groundReady && ground.Texture.Width == (int)screen.X && ground.Texture.Height == (int)screen.Y;
        if (!groundShown)
        {
            Raylib.ClearBackground(ToRaylib(camera?.Background ?? NoCameraBackground));
        }
        if (camera != null)
        {
            var view = View(camera, screen);
            // Sprites ordered below zero are the ground's own backdrop, under the tile layers.
            if (groundShown)
            {
                DrawGround();
                Raylib.BeginMode2D(view);
            }
            else
            {
                Raylib.BeginMode2D(view);
                DrawSprites(camera, background: true);
                DrawTiles(camera, 1f / view.Zoom);
            }
            DrawSprites(camera, background: false);
            DrawWorldTexts(camera, 1f / view.Zoom);
            Raylib.EndMode2D();
        }
        DrawUi();
        if (Notice != null)
        {
            DrawNotice(Notice, screen);
        }
    }

    /// <summary>A dark red bar near the top, where it hides none of the scene's own labels and buttons.</summary>
    private void DrawNotice(string text, Vector2 screen)
    {
        noticeTaken.Clear();
        var layout = new HashCode();
        layout.Add(text);
        layout.Add(screen);
        foreach (var rect in ui)
        {
            if (Shown(rect.Object))
            {
                var taken = rect.ScreenRect();
                noticeTaken.Add(taken);
                layout.Add(taken);
            }
        }
        // The search is redone only when the labels move.
        if (layout.ToHashCode() != noticeLayout.Key)
        {
            noticeLayout = (layout.ToHashCode(), PlaceNotice(text, screen));
        }
        var (min, box, size, pad) = noticeLayout.Place;
        Raylib.DrawRectangleRounded(new Rectangle(min, box), 0.4f, 8, new RlColor(120, 20, 20, 235));
        font.DrawLine(text, min + new Vector2(pad, pad / 2), size, RlColor.White);
    }

    private (int Key, (Vector2 Min, Vector2 Box, float Size, float Pad) Place) noticeLayout;

    private (Vector2 Min, Vector2 Box, float Size, float Pad) PlaceNotice(string text, Vector2 screen)
    {
        // A little smaller rather than over a label: the first size that finds a free place, else the smallest.
        float size, pad;
        Vector2 box;
        Vector2? place;
        for (size = Math.Clamp(screen.Y * 0.03f, 13f, 26f); ; size = Math.Max(13f, size - 1f))
        {
            pad = size * 0.6f;
            box = new Vector2(font.Measure(text, size) + 2 * pad, size * GlyphFont.LineHeight + pad);
            place = NoticePlace(box, screen, noticeTaken, size * 0.4f);
            if (place != null || size <= 13f)
            {
                break;
            }
        }
        return (place ?? new Vector2((screen.X - box.X) / 2, size * 0.4f), box, size, pad);
    }

    private readonly List<(Vector2 Min, Vector2 Size)> noticeTaken = new();

    private static bool Shown(GameObject obj) =>
        obj.GetBehaviour<UiButton>() is { Enabled: true }
        || obj.GetBehaviour<UiText>() is { Enabled: true } t && t.Text.Length > 0
        || obj.GetBehaviour<UiImage>() is { Enabled: true } i && i.Color.A > 0;

    /// <summary>
    /// Where a notice of <paramref name="box"/> goes: the top centre, the top right or the top left, at the first
    /// height in the upper third where it overlaps none of <paramref name="taken"/>. Backdrops of half the screen or
    /// more are no one's label and do not count. Null when there is no such place.
    /// </summary>
    internal static Vector2? NoticePlace(Vector2 box, Vector2 screen, IReadOnlyList<(Vector2 Min, Vector2 Size)> taken, float margin)
    {
        var xs = new[] { (screen.X - box.X) / 2, screen.X - margin - box.X, margin };
        for (var y = margin; y + box.Y <= screen.Y / 3; y += 2)
        {
            foreach (var x in xs)
            {
                if (x >= 0 && Free(new Vector2(x, y)))
                {
                    return new Vector2(x, y);
                }
            }
        }
        return null;

        bool Free(Vector2 min)
        {
            foreach (var (m, s) in taken)
            {
                var backdrop = s.X * s.Y >= screen.X * screen.Y / 2;
                if (!backdrop && m.X < min.X + box.X && min.X < m.X + s.X && m.Y < min.Y + box.Y && min.Y < m.Y + s.Y)
                {
                    return false;
                }
            }
            return true;
        }
    }

    private void DrawTiles(Camera camera, float unitsPerPixel)
    {
        var (visibleMin, visibleSize) = camera.VisibleWorld();
        foreach (var layer in tileLayers)
        {
            var grid = layer.Grid;
            var cs = grid.CellSize;
            if (cs <= 0 || layer.Width == 0 || layer.Height == 0)
            {
                continue;
            }
            var x0 = Math.Max(0, (int)MathF.Floor((visibleMin.X - grid.Origin.X) / cs));
            var y0 = Math.Max(0, (int)MathF.Floor((visibleMin.Y - grid.Origin.Y) / cs));
            var x1 = Math.Min(layer.Width - 1, (int)MathF.Floor((visibleMin.X + visibleSize.X - grid.Origin.X) / cs));
            var y1 = Math.Min(layer.Height - 1, (int)MathF.Floor((visibleMin.Y + visibleSize.Y - grid.Origin.Y) / cs));
            // Half a pixel of overlap hides the seams that filtering leaves between neighbouring cells.
            var overlap = unitsPerPixel * 0.5f;
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var tile = layer.GetTile(x, y);
                    if (tile == null)
                    {
                        continue;
                    }
                    var texture = TileTexture(tile);
                    var corner = grid.CellCorner(x, y);
                    var dest = new Rectangle(corner.X - overlap, -(corner.Y + cs) - overlap, cs + 2 * overlap, cs + 2 * overlap);
                    var source = new Rectangle(0, 0, texture.Width, texture.Height);
                    Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, RlColor.White);
                }
            }
        }
    }

    private Texture2D TileTexture(TileAsset tile)
    {
        if (!tileTextures.TryGetValue(tile, out var texture))
        {
            texture = textures.Get("tile." + tile.Name);
            tileTextures[tile] = texture;
        }
        return texture;
    }

    private void DrawSprites(Camera camera, bool background)
    {
        var (visibleMin, visibleSize) = camera.VisibleWorld();
        var visibleMax = visibleMin + visibleSize;
        foreach (var entry in sprites)
        {
            if ((entry.Order < 0) != background)
            {
                continue;
            }
            var s = entry.Renderer;
            if (SpritePlacement.Of(s) is not var (centre, size, flip, rotation))
            {
                continue;
            }
            var reach = MathF.Max(size.X, size.Y);
            if (centre.X + reach < visibleMin.X || centre.X - reach > visibleMax.X || centre.Y + reach < visibleMin.Y || centre.Y - reach > visibleMax.Y)
            {
                continue;
            }
            var texture = MapTextures.Handles(s.Sprite) ? maps.Get(s.Sprite) : textures.Get(s.Sprite);
            var source = new Rectangle(0, 0, flip ? -texture.Width : texture.Width, texture.Height);
            var dest = new Rectangle(centre.X, -centre.Y, size.X, size.Y);
            // Counter-clockwise in the world is clockwise in the flipped drawing space.
            Raylib.DrawTexturePro(texture, source, dest, size / 2f, -rotation, ToRaylib(s.Tint));
        }
    }

    private void DrawWorldTexts(Camera camera, float unitsPerPixel)
    {
        shownGauges.Clear();
        var (visibleMin, visibleSize) = camera.VisibleWorld();
        var visibleMax = visibleMin + visibleSize;
        foreach (var entry in worldTexts)
        {
            var t = entry.Text;
            var obj = t.Object;
            var scale = obj.LossyScale;
            if (scale.X == 0 || scale.Y == 0)
            {
                continue;
            }
            var height = MathF.Max(t.Height * MathF.Abs(scale.Y), t.MinPixels * unitsPerPixel);
            var at = new Vector2(obj.Position.X + t.Offset.X, obj.Position.Y + t.Offset.Y);
            // A label wholly outside the view would still cost its glyphs' quads; the reach leaves a glyph's height of
            // room for the outline and the bar below.
            var reach = new Vector2(font.BlockWidth(t.Text, height) / 2f, GlyphFont.BlockHeight(t.Text, height) / 2f) + new Vector2(height);
            if (at.X + reach.X < visibleMin.X || at.X - reach.X > visibleMax.X || at.Y + reach.Y < visibleMin.Y || at.Y - reach.Y > visibleMax.Y)
            {
                continue;
            }
            // The gauge's bar hangs below the text (see DrawMeter): its reach counts as the label's half height.
            if (t.Meter != null && CoversShownGauge(at, new Vector2(reach.X - height, MathF.Max(reach.Y - height, height * 0.82f))))
            {
                continue;
            }
            var centre = new Vector2(at.X, -at.Y);
            RlColor? outline = t.Outline ? ToRaylib(new GameColor(0, 0, 0, t.Color.A)) : null;
            font.DrawBlock(t.Text, centre, Vector2.Zero, height, 0.5f, ToRaylib(t.Color), outline, unitsPerPixel);
            if (t.Meter is { } share)
            {
                DrawMeter(centre + new Vector2(0, height * 0.62f), height, Math.Clamp(share, 0f, 1f), t.Color, unitsPerPixel);
            }
        }
    }

    /// <summary>
    /// Whether a label with a gauge would lie over much of one already drawn; if not, it is kept as drawn. A crowd of
    /// units stands close enough for their hit points to pile into one unreadable smudge: the first of each pile (the
    /// buildings, which come first, then the oldest units) is shown alone.
    /// </summary>
    private bool CoversShownGauge(Vector2 at, Vector2 halfSize)
    {
        // Two labels meet when their centres are less than their half sizes added apart; they may still overlap by a
        // tenth of that, the outlines' share.
        var apart = halfSize * 1.8f;
        foreach (var shown in shownGauges)
        {
            if (MathF.Abs(shown.At.X - at.X) < (apart.X + shown.Apart.X) / 2 && MathF.Abs(shown.At.Y - at.Y) < (apart.Y + shown.Apart.Y) / 2)
            {
                return true;
            }
        }
        shownGauges.Add((at, apart));
        return false;
    }

    /// <summary>A bar under a world text: about as wide as two digits, at least two pixels high, dark behind.</summary>
    private void DrawMeter(Vector2 topCentre, float textHeight, float share, GameColor colour, float unitsPerPixel)
    {
        var width = textHeight * 1.5f;
        var barHeight = MathF.Max(2.5f * unitsPerPixel, textHeight * 0.2f);
        var edge = unitsPerPixel;
        var back = new Rectangle(topCentre.X - width / 2 - edge, topCentre.Y - edge, width + 2 * edge, barHeight + 2 * edge);
        // From the glyphs' own picture, so the labels and their bars go out in one batch.
        shapes.Fill(back, 0f, new RlColor(0, 0, 0, (int)(200 * colour.A)));
        shapes.Fill(new Rectangle(topCentre.X - width / 2, topCentre.Y, width * share, barHeight), 0f, ToRaylib(colour));
    }

    private void DrawUi()
    {
        foreach (var rect in ui)
        {
            var obj = rect.Object;
            var (min, size) = rect.ScreenRect();
            var k = rect.FindCanvas()?.Scale ?? 1f;
            if (obj.GetBehaviour<UiImage>() is { Enabled: true } image)
            {
                DrawImage(image, min, size, k);
            }
            if (obj.GetBehaviour<UiSlider>() is { Enabled: true } slider)
            {
                DrawSlider(slider, min, size, k);
            }
            if (obj.GetBehaviour<UiInputField>() is { Enabled: true } field)
            {
                DrawInputField(field, min, size, k);
            }
            if (obj.GetBehaviour<UiText>() is { Enabled: true } text && text.Text.Length > 0)
            {
                RlColor? outline = text.Outline ? ToRaylib(new GameColor(0, 0, 0, text.Color.A)) : null;
                var (shown, glyphs) = Lay(text, size, k);
                var box = text.AlignTop ? size with { Y = MathF.Min(size.Y, GlyphFont.BlockHeight(shown, glyphs)) } : size;
                font.DrawBlock(shown, min, box, glyphs, AlignFactor(text.Align), ToRaylib(text.Color), outline);
            }
            if (obj.GetBehaviour<UiButton>() is { Enabled: true } button)
            {
                DrawButtonState(button, obj.GetBehaviour<UiImage>(), min, size, k);
            }
        }
    }

    // Wrapping measures every character: done once per text, box and size, not every frame.
    private readonly Dictionary<(string Text, Vector2 Box, float Size, bool Fit), (string Text, float Size)> wrapped = new();

    private (string Text, float Size) Lay(UiText text, Vector2 box, float k)
    {
        var size = text.FontSize * k;
        if (!text.Wrap)
        {
            return (text.Text, text.BestFit ? font.FitSize(text.Text, box, size) : size);
        }
        var key = (text.Text, box, size, text.BestFit);
        if (!wrapped.TryGetValue(key, out var laid))
        {
            if (wrapped.Count > 512)
            {
                wrapped.Clear();
            }
            laid = text.BestFit ? font.FitWrapped(text.Text, box, size) : (font.Wrap(text.Text, box.X, size), size);
            wrapped[key] = laid;
        }
        return laid;
    }

    private void DrawImage(UiImage image, Vector2 min, Vector2 size, float k)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f || size.X <= 0 || size.Y <= 0)
        {
            return;
        }
        // Shapes on whole pixels: the rounded corners are small textures, which leave seams between them when they
        // fall between pixels (at a window scale that is not whole, or a pin placed at a fraction).
        var snapped = Snap(min, size);
        min = new Vector2(snapped.X, snapped.Y);
        size = new Vector2(snapped.Width, snapped.Height);
        var shown = new Rectangle(min.X, min.Y, size.X * fill, size.Y);
        if (!string.IsNullOrEmpty(image.Sprite))
        {
            var texture = textures.Get(image.Sprite);
            var source = new Rectangle(0, 0, texture.Width * fill, image.FlipVertical ? -texture.Height : texture.Height);
            Raylib.DrawTexturePro(texture, source, shown, Vector2.Zero, 0f, ToRaylib(image.Color));
        }
        else if (image.FrameWidth > 0 && fill >= 1f)
        {
            // One pixel more inward than asked, under the inside's own edge, so no seam opens between the two at a
            // window scale that is not whole.
            var width = MathF.Round(image.FrameWidth * k) + 1;
            var inside = new Rectangle(min.X + width, min.Y + width, size.X - 2 * width, size.Y - 2 * width);
            if (inside.Width <= 0 || inside.Height <= 0)
            {
                FillRounded(shown, image.Rounding * k, ToRaylib(image.Color));
            }
            else
            {
                shapes.Outline(inside, MathF.Max(0, image.Rounding * k - width), width, ToRaylib(image.Color));
            }
        }
        else
        {
            FillRounded(shown, image.Rounding * k, ToRaylib(image.Color));
        }
        if (image.Border is { } border)
        {
            var whole = new Rectangle(min.X, min.Y, size.X, size.Y);
            var radius = image.Rounding * k;
            shapes.Outline(whole, radius, MathF.Max(1f, 2f * k), ToRaylib(border));
        }
    }

    private static Rectangle Snap(Vector2 min, Vector2 size)
    {
        var x0 = MathF.Round(min.X);
        var y0 = MathF.Round(min.Y);
        return new Rectangle(x0, y0, MathF.Round(min.X + size.X) - x0, MathF.Round(min.Y + size.Y) - y0);
    }

    private void DrawButtonState(UiButton button, UiImage? image, Vector2 min, Vector2 size, float k)
    {
        var shade = !button.Interactable ? new RlColor(40, 40, 40, 110)
            : button.Pressed ? new RlColor(0, 0, 0, 80)
            : button.Hovered ? new RlColor(255, 255, 255, 40)
            : default;
        if (shade.A == 0)
        {
            return;
        }
        var radius = (image?.Rounding ?? 6f) * k;
        FillRounded(new Rectangle(min.X, min.Y, size.X, size.Y), radius, shade);
    }

    private void DrawSlider(UiSlider slider, Vector2 min, Vector2 size, float k)
    {
        var range = slider.Max - slider.Min;
        var t = range <= 0 ? 0f : Math.Clamp((slider.Value - slider.Min) / range, 0f, 1f);
        var trackHeight = MathF.Max(4f * k, size.Y * 0.25f);
        var track = new Rectangle(min.X, min.Y + (size.Y - trackHeight) / 2f, size.X, trackHeight);
        FillRounded(track, trackHeight / 2f, new RlColor(60, 66, 80, 230));
        FillRounded(track with { Width = size.X * t }, trackHeight / 2f, new RlColor(90, 160, 230, 255));
        var knob = new Vector2(min.X + size.X * t, min.Y + size.Y / 2f);
        var radius = MathF.Max(6f * k, size.Y * 0.45f);
        shapes.Disc(knob, radius, new RlColor(235, 238, 245, 255));
        shapes.Circle(knob, radius, new RlColor(40, 44, 56, 255));
    }

    private void DrawInputField(UiInputField field, Vector2 min, Vector2 size, float k)
    {
        var box = new Rectangle(min.X, min.Y, size.X, size.Y);
        var radius = 4f * k;
        FillRounded(box, radius, new RlColor(250, 250, 252, 255));
        var edge = field.Focused ? new RlColor(60, 130, 220, 255) : new RlColor(120, 124, 136, 255);
        shapes.Outline(box, radius, MathF.Max(1f, 2f * k), edge);
        var textSize = MathF.Min(size.Y * 0.6f, 28f * k);
        var padding = 8f * k;
        var inner = new Vector2(min.X + padding, min.Y);
        var innerSize = new Vector2(size.X - 2 * padding, size.Y);
        var empty = field.Text.Length == 0;
        if (!empty || field.Placeholder.Length > 0)
        {
            var shown = empty ? field.Placeholder : field.Text;
            var colour = empty ? new RlColor(140, 144, 156, 255) : new RlColor(20, 22, 28, 255);
            font.DrawBlock(shown, inner, innerSize, textSize, 0f, colour, null);
        }
        // The caret blinks on real time so it keeps blinking while the game is paused.
        if (field.Focused && (int)(Raylib.GetTime() * 2) % 2 == 0)
        {
            var x = inner.X + (empty ? 0 : font.Measure(field.Text, textSize)) + 1;
            var top = min.Y + (size.Y - textSize) / 2f;
            shapes.Fill(new Rectangle(x, top, MathF.Max(1f, 2f * k), textSize), 0f, new RlColor(20, 22, 28, 255));
        }
    }

    private void FillRounded(Rectangle r, float radius, RlColor colour)
    {
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        shapes.Fill(r, radius, colour);
    }

    private static float AlignFactor(TextAlign align) => align switch
    {
        TextAlign.Left => 0f,
        TextAlign.Right => 1f,
        _ => 0.5f,
    };

    public static RlColor ToRaylib(GameColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f + 0.5f);
}
