using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Hyogen.Home;
using Hyogen.Platform;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Input;
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// The native window: fills the engine's input from the devices, runs its frames and draws what the world holds.
/// Open one host at a time; the window, the audio device and the font live until it is disposed.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly DesktopOptions options;
    private readonly Log log;
    private readonly GlyphFont font;
    private readonly StartupTimeline startup;
    private readonly SpriteTextures textures;
    private readonly SceneRenderer renderer;
    private readonly TouchTracker touchTracker = new();
    private readonly List<(int Id, Vector2 Position)> touchesDown = new();
    private readonly List<Key> keysHeld = new();
    private readonly List<Key> keysStruck = new();
    private readonly StringBuilder typed = new();
    private int targetFrameRate;
    private bool disposed;
    private bool announcedTakeOver;
    private X11ClickWatcher? clicks;
    private readonly GiveBackSchedule giveBack;

    private RaylibHost(DesktopOptions options, Log log, GlyphFont font, IAudioDevice audio, DesktopAppServices app, MapTextures maps,
        StartupTimeline startup, GiveBackSchedule giveBack)
    {
        this.giveBack = giveBack;
        this.options = options;
        this.startup = startup;
        this.log = log;
        this.font = font;
        AudioDevice = audio;
        App = app;
        textures = new SpriteTextures(Art.SpriteArt.Paint, log.Warn);
        renderer = new SceneRenderer(textures, font, maps);
    }

    /// <summary>The sound device to hand to the engine (silent when the machine has none).</summary>
    public IAudioDevice AudioDevice { get; }

    /// <summary>The device services to hand to the engine; its quit request ends <see cref="Run"/>.</summary>
    public DesktopAppServices App { get; }

    /// <summary>
    /// A hand other than the person's (a player that plays by itself): while it plays, each frame's pointer and wheel
    /// come from it; the person's first press, finger, wheel turn or key takes the pointer back.
    /// </summary>
    public HandOver? Hand { get; set; }

    /// <summary>
    /// Names a file that receives the time of every frame in milliseconds, one a line. Frames are then not capped, so
    /// each line is the whole cost of a frame: input, the engine's frame, drawing and presenting.
    /// </summary>
    public const string FrameLogSetting = "HYOGEN_FRAME_LOG";

    /// <summary>Shown while the player's progress cannot be written to the disk.</summary>
    public const string SaveFailedNotice = "進行状況を保存できませんでした";

    /// <summary>Shown for the first seconds after a save that could not be read was put aside and a new one begun.</summary>
    public const string SaveBrokenNotice = "セーブデータを読み込めなかったため新しく始めます（元のファイルは残してあります）";

    /// <summary>How long the notice of a save put aside stays at the top of the window.</summary>
    public const double SaveBrokenNoticeSeconds = 12;

    /// <summary>Opens the window, the font and the sound device.</summary>
    /// <exception cref="FontMissingException">No font with Japanese glyphs is installed or configured.</exception>
    public static RaylibHost Open(DesktopOptions options, Log log) => Open(options, log, (_, _) => 0).Host;

    /// <summary>
    /// Opens the window, the font and the sound device, and meanwhile, on a worker, makes what is to run in the
    /// window with <paramref name="prepare"/> (an engine and its first scene need neither the window nor the font),
    /// so the two waits overlap. Nothing <paramref name="prepare"/> makes may draw: the window is not its thread's.
    /// </summary>
    /// <exception cref="FontMissingException">No font with Japanese glyphs is installed or configured.</exception>
    public static (RaylibHost Host, T Prepared) Open<T>(DesktopOptions options, Log log, Func<IAudioDevice, DesktopAppServices, T> prepare)
    {
        var startup = new StartupTimeline();
        // What the window loads is told apart from what was loaded before it, for the next start to load ahead.
        var mappedBefore = WindowLibraries.Preloading ? null : WindowLibraries.Mapped();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The font is found (fontconfig is a process of its own) and measured on a worker while the window is made,
        // hidden; it is shown only once the font is known to be good, so a missing font still fails before a window
        // flashes up.
        var fontReady = Task.Run(() => LoadFont(options.FontPath));
        var maps = new MapTextures(GameContent.Root, new PictureCache(PictureCache.DefaultFolder(), log.Warn), log.Warn);
        if (options.MapFirst)
        {
            maps.ReadAhead(MapPictures);
        }
        try
        {
            return Open(options, log, fontReady, maps, startup, mappedBefore, prepare);
        }
        catch
        {
            maps.Dispose();
            throw;
        }
    }

    // The campaign map's pictures, the island first: the largest, and drawn over the others.
    private static readonly string[] MapPictures =
        [CampaignMapPicture.IslandSprite, CampaignMapPicture.SeaSprite,
            CampaignMapPicture.OpenSeaSprite, CampaignMapPicture.CompassSprite];

    /// <summary>The font file found, mapped and measured: no window is needed for any of it.</summary>
    internal static (string Path, GlyphFont Font) LoadFont(string? fontPath)
    {
        var path = FontFile.Locate(fontPath, Environment.GetEnvironmentVariable(FontFile.EnvironmentSetting), FontFile.AskFontconfig);
        var font = new GlyphFont(FontFile.Open(path), new UiAtlas());
        try
        {
            font.Refresh();
            if (!font.Covers('氷') && !font.Covers('あ'))
            {
                throw new FontMissingException($"font {path} has no Japanese glyphs; {FontMissingException.InstallHint}");
            }
        }
        catch
        {
            font.Dispose();
            throw;
        }
        return (path, font);
    }

    /// <summary>The font's worker's answer; a failure there is the one reported.</summary>
    private static (string Path, GlyphFont Font) Await(Task<(string Path, GlyphFont Font)> fontReady) =>
        fontReady.GetAwaiter().GetResult();

    private static (RaylibHost Host, T Prepared) Open<T>(DesktopOptions options, Log log, Task<(string Path, GlyphFont Font)> fontReady,
        MapTextures maps, StartupTimeline startup, List<string>? mappedBefore, Func<IAudioDevice, DesktopAppServices, T> prepare)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Await(fontReady).Font.Dispose();
            // The windowing library fails hard without a display; say so plainly instead.
            throw new InvalidOperationException("no display to open a window on: DISPLAY is unset (run under a desktop session or Xvfb)");
        }
        var app = new DesktopAppServices(log);
        var prepared = Task.Run(() =>
        {
            var audio = RaylibAudioDevice.Open(Sound.SoundBank.Synthesise, log);
            try
            {
                return (Audio: audio, Value: prepare(audio, app));
            }
            catch
            {
                (audio as IDisposable)?.Dispose();
                throw;
            }
        });
        // A window that fails to open, or a font that fails, leaves nothing of the worker's behind.
        void Abandon()
        {
            try
            {
                (prepared.GetAwaiter().GetResult().Audio as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                log.Warn($"desktop: while the window failed, making its first scene failed too: {e.Message}");
            }
        }
        // No multisampling: in a software renderer it costs a quarter of the frame and a screenful of memory four
        // times over, and every curved edge is smoothed by its own texture already.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        startup.Mark("window");
        var preloaded = WindowLibraries.WindowOpened();
        var before = preloaded?.MappedBefore ?? mappedBefore ?? [];
        if (preloaded?.Failure is { } why)
        {
            log.Warn($"desktop: the window's libraries were not loaded ahead: {why}");
        }
        if (!Raylib.IsWindowReady())
        {
            Abandon();
            Await(fontReady).Font.Dispose();
            throw new InvalidOperationException("the window could not be opened on display "
                + (Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")));
        }
        startup.Mark("libraries loaded ahead");
        _ = Task.Run(() => WindowLibraries.Remember(before, log.Warn));
        // Loading the graphics driver read most of its compiler library, and its first draw reads much of it again
        // to set the compiler up; drawing needs little of either afterwards. Both are given back, in turn so they
        // never add up, while the font and the scene are still being made.
        var pages = preloaded?.Pages ?? ResidentMemory.LibraryPages.Find();
        var released = pages.GiveBack();
        RendererWarmUp.Run();
        released += pages.GiveBack();
        startup.Mark("memory given back");
        (string Path, GlyphFont Font) loaded;
        try
        {
            loaded = Await(fontReady);
        }
        catch
        {
            Abandon();
            Raylib.CloseWindow();
            throw;
        }
        startup.Mark("font");
        (IAudioDevice Audio, T Value) made;
        try
        {
            if (!prepared.IsCompleted)
            {
                // Waiting for the scene anyway: the map's pictures go to the graphics side meanwhile.
                maps.UploadReadAhead();
            }
            made = prepared.GetAwaiter().GetResult();
        }
        catch
        {
            loaded.Font.Dispose();
            Raylib.CloseWindow();
            throw;
        }
        startup.Mark("sound device and scene");
        if (!options.Hidden)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        log.Info($"desktop: window {options.Width}x{options.Height}, font {loaded.Path}; gave back {released}");
        var giveBack = new GiveBackSchedule(pages, message => log.Info($"desktop: {message}"));
        maps.GiveBack = () => log.Info($"desktop: before the map returned, gave back {pages.GiveBack()}");
        return (new RaylibHost(options, log, loaded.Font, made.Audio, app, maps, startup, giveBack), made.Value);
    }

    /// <summary>Runs the engine until the window is closed or the game asks to quit, then shuts it down.</summary>
    public void Run(Engine engine)
    {
        using var frameLog = OpenFrameLog();
        if (frameLog != null)
        {
            Raylib.SetTargetFPS(0);
        }
        startup.Mark("scene");
        clicks ??= X11ClickWatcher.Open(log.Info);
        var frameStart = Stopwatch.GetTimestamp();
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !App.QuitRequested && !engine.App.QuitRequested)
        {
            if (frameLog == null)
            {
                FollowFrameRate(engine);
            }
            ReadInput(engine.Input);
            engine.Frame(Raylib.GetFrameTime());
            (AudioDevice as RaylibAudioDevice)?.Update();
            startup.Mark("game frame");
            DrawToScreen(engine);
            startup.FirstFrame(log);
            giveBack.Frame(engine.Scenes.Current);
            frames++;
            if (frameLog != null)
            {
                var now = Stopwatch.GetTimestamp();
                frameLog.WriteLine(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds.ToString("0.###", CultureInfo.InvariantCulture));
                frameStart = now;
            }
        }
        log.Info($"desktop: {frames} frames, the ground drawn anew in {renderer.GroundRedraws} of them");
        engine.Shutdown();
    }

    private StreamWriter? OpenFrameLog()
    {
        var path = Environment.GetEnvironmentVariable(FrameLogSetting);
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        try
        {
            return new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"desktop: cannot write frame times to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Runs frames of 1/60 s without input until this much game time has passed, draws the last one and saves it
    /// as a PNG picture; then shuts the engine down.
    /// </summary>
    public void RunAndCapture(Engine engine, float gameSeconds, string pngPath)
    {
        if (!pngPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"the picture must be a .png file: {pngPath}", nameof(pngPath));
        }
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.Input.SetScreenSize(size);
        startup.Mark("scene");
        var start = engine.Clock.Time;
        do
        {
            // A picture takes no device input, but a scripted hand may play the scene on the way.
            if (Hand?.Next(personActed: false) is { } hand)
            {
                engine.Input.SetPointer(hand.Held, hand.Position);
                engine.Input.SetWheel(hand.Wheel);
            }
            engine.Frame(1f / 60f);
            (AudioDevice as RaylibAudioDevice)?.Update();
        }
        while (engine.Clock.Time - start < gameSeconds - 1e-4f && !engine.App.QuitRequested);

        var width = (int)size.X;
        var height = (int)size.Y;
        startup.Mark("game frames");
        renderer.Notice = NoticeFor(engine.Store, Raylib.GetTime());
        renderer.Prepare(engine.World, size);
        startup.Mark("prepare");
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.Draw(engine.World, size);
            Raylib.EndTextureMode();
            startup.Mark("draw");
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Render targets are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            var directory = Path.GetDirectoryName(Path.GetFullPath(pngPath));
            if (directory != null)
            {
                Directory.CreateDirectory(directory);
            }
            var saved = Raylib.ExportImage(image, pngPath);
            Raylib.UnloadImage(image);
            startup.Mark("picture written");
            if (!saved)
            {
                throw new IOException($"the picture could not be written to {pngPath}");
            }
            // Show the same picture in the window, so what was saved is what the window shows.
            Raylib.BeginDrawing();
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
            Raylib.EndDrawing();
            startup.FirstFrame(log);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
        log.Info($"desktop: picture saved to {pngPath} after {engine.Clock.Time - start:0.##} s of game time");
        engine.Shutdown();
    }

    private void FollowFrameRate(Engine engine)
    {
        var wanted = engine.Clock.TargetFrameRate;
        if (wanted != targetFrameRate)
        {
            targetFrameRate = wanted;
            Raylib.SetTargetFPS(Math.Max(0, wanted));
        }
    }

    /// <summary>
    /// The save keeps its changes and tries again after the next one; the player should know meanwhile. A save that
    /// could not be read starts the game afresh: the player is told, not left to find the progress gone.
    /// </summary>
    internal static string? NoticeFor(Platform.Store.ISaveStore store, double seconds) =>
        store.WriteFailure != null ? SaveFailedNotice
        : store is Platform.Store.JsonFileSaveStore { MovedAside: not null } && seconds < SaveBrokenNoticeSeconds ? SaveBrokenNotice
        : null;

    private void DrawToScreen(Engine engine)
    {
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer.Notice = NoticeFor(engine.Store, Raylib.GetTime());
        renderer.Prepare(engine.World, screen);
        startup.Mark("prepare");
        Raylib.BeginDrawing();
        renderer.Draw(engine.World, screen);
        startup.Mark("draw");
        Raylib.EndDrawing();
    }

    private void ReadInput(InputState input)
    {
        input.SetScreenSize(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        var mouse = Raylib.GetMousePosition();
        var wheel = Raylib.GetMouseWheelMove();
        // A press and its release between two frames leave the button up and unseen; the raw counts still have them.
        var (presses, releases) = clicks?.Take() ?? (0, 0);
        var quickClick = !mouseHeld && presses > 0 && releases >= presses && !Raylib.IsMouseButtonReleased(MouseButton.Left)
            && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        // Keys struck since the last frame, also one pressed and released between two frames (a fast typist), and a
        // held Backspace's repeats, so holding it clears a field as everywhere else.
        keysStruck.Clear();
        var anyKey = false;
        var fullScreenStruck = false;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            anyKey = true;
            fullScreenStruck |= k == (int)KeyboardKey.F11;
            if (KeyMap.Find((KeyboardKey)k) is { } game)
            {
                keysStruck.Add(game);
            }
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            keysStruck.Add(Key.Backspace);
        }
        var scripted = Hand?.Next(Hand.Playing && PersonActed(wheel, presses > 0, anyKey));
        if (scripted is { } hand)
        {
            (mouseHeld, mouse, wheel) = hand;
        }
        else if (Hand is { TakenOver: true } && !announcedTakeOver)
        {
            announcedTakeOver = true;
            log.Info("desktop: the person has taken the pointer back from the scripted hand");
        }
        touchesDown.Clear();
        var count = scripted == null ? Raylib.GetTouchPointCount() : 0;
        for (var i = 0; i < count; i++)
        {
            var position = Raylib.GetTouchPosition(i);
            // Desktop windows report the held mouse as touch 0; it is already the pointer.
            if (count == 1 && mouseHeld && position == mouse)
            {
                continue;
            }
            touchesDown.Add((Raylib.GetTouchPointId(i), position));
        }
        input.SetDevices(mouseHeld, mouse, touchTracker.Update(touchesDown), scripted == null && quickClick);

        // From the keys struck, not the key's state: a quick tap between two frames left the window as it was.
        if (fullScreenStruck)
        {
            // A borderless window over the whole screen: no change of display mode, quick to leave again.
            Raylib.ToggleBorderlessWindowed();
        }

        keysHeld.Clear();
        foreach (var (device, game) in KeyMap.Keys)
        {
            if (Raylib.IsKeyDown(device) && !keysHeld.Contains(game))
            {
                keysHeld.Add(game);
            }
        }
        input.SetKeys(keysHeld, keysStruck);

        input.SetWheel(wheel);
        input.SetSecondaryPressed(scripted == null && Raylib.IsMouseButtonPressed(MouseButton.Right));

        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c))
            {
                typed.Append(char.ConvertFromUtf32(c));
            }
        }
        if (PastePressed())
        {
            // A pasted text arrives as typed characters; the field keeps what fits on its one line.
            typed.Append(Raylib.GetClipboardText_()?.ReplaceLineEndings(" ").Trim());
        }
        input.SetTypedText(typed.Length == 0 ? "" : typed.ToString());
    }

    private static bool PastePressed()
    {
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        return (control && Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib.IsKeyPressed(KeyboardKey.Insert));
    }

    /// <summary>The person pressed, touched, turned the wheel or struck a key since the last frame.</summary>
    private static bool PersonActed(float wheel, bool rawPress, bool keyStruck) =>
        rawPress || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right)
        || wheel != 0 || keyStruck
        || (Raylib.GetTouchPointCount() > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left));

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        giveBack.Finish();
        clicks?.Dispose();
        renderer.Dispose();
        textures.Dispose();
        font.Dispose();
        (AudioDevice as IDisposable)?.Dispose();
        Raylib.CloseWindow();
        _ = options;
    }
}
