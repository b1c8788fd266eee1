using System.Numerics;
using Hyogen.Platform;
using Hyogen.Platform.Input;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Services;
using Hyogen.Platform.Ui;

namespace Hyogen.Desktop.Services;

/// <summary>How the desktop's advert service behaves: how long a load takes, whether loads fail, whether the network
/// is there.</summary>
public sealed record DesktopAdvertOptions(float LoadSeconds, bool LoadsFail, Func<bool> Online)
{
    /// <summary>
    /// Sets the countdown only: at zero the interstitial stays up, with an empty countdown, until
    /// the player closes it.
    /// </summary>
    public const float InterstitialSeconds = 5f;
    public const float InterstitialClosableAfter = 3f;
    public const float VideoSeconds = 8f;
}

/// <summary>
/// The desktop's own advert service: no third party and nothing from the network. An "advert" is a full-screen panel
/// of the game's own art, a short scene of marching soldiers with a countdown, that says plainly what it is. The
/// interstitial can be closed after a few seconds; the video pays only when it has run to its end. Loads take a
/// moment and can be made to fail, or to find no network, by the settings. Every event is raised inside a frame.
/// </summary>
public sealed class DesktopAdvertService : IAdvertService
{
    private readonly Engine engine;
    private readonly DesktopAdvertOptions options;
    /// <summary>
    /// Adverts waiting for their LoadDue; being in this list is also what makes a repeated Load a
    /// no-op.
    /// </summary>
    private readonly List<Advert> loading = new();
    private AdvertPanel? panel;
    private Advert? showing;
    private double shownAt;
    /// <summary>
    /// Limits the reward to one per showing: Open clears it, and Tick sets it when the video has
    /// run out.
    /// </summary>
    private bool paid;

    public DesktopAdvertService(Engine engine, DesktopAdvertOptions options)
    {
        this.engine = engine;
        this.options = options;
        RewardedVideo = new Video(this);
        var driver = engine.World.Create("DesktopAdvertService");
        // Without this a scene change would take the driver away, and with it Tick: loads would
        // never settle and the countdown would stop.
        driver.SurvivesSceneLoad = true;
        driver.AddBehaviour(new Driver(this));
    }

    public IRewardedVideoAd RewardedVideo { get; }

    public bool Showing => showing != null;

    public void Initialize()
    {
    }

    /// <summary>
    /// The unit id plays no part; each call gives a separate interstitial with its own load state
    /// and handlers.
    /// </summary>
    public IInterstitialAd CreateInterstitial(string unitId) => new Interstitial(this);

    private double Now => engine.Clock.RealTime;

    /// <summary>What an interstitial and the video share: loading, being loaded, being shown.</summary>
    private abstract class Advert(DesktopAdvertService service)
    {
        public DesktopAdvertService Service { get; } = service;
        /// <summary>
        /// Has meaning only while the advert is in the loading list.
        /// </summary>
        public double LoadDue;
        /// <summary>
        /// Set by Tick and used up by Open, so one load allows one showing.
        /// </summary>
        public bool IsLoaded { get; set; }
        public bool Gone;

        protected void StartLoad()
        {
            // An advert already on screen passes this test, since showing it cleared IsLoaded, so
            // the next load can run behind the panel.
            if (Gone || Service.loading.Contains(this) || IsLoaded)
            {
                return;
            }
            // Even with LoadSeconds at zero the answer comes from Tick, not from inside the
            // caller's Load.
            LoadDue = Service.Now + Service.options.LoadSeconds;
            Service.loading.Add(this);
        }

        public abstract float Seconds { get; }
        public abstract bool PaysOut { get; }
        public abstract void RaiseLoaded();
        public abstract void RaiseFailed(string message);
        public abstract void RaiseOpened();
        public abstract void RaiseClosed();

        protected void Open()
        {
            // Showing an advert that is not loaded, or while another is up, does nothing and
            // raises no event.
            if (!IsLoaded || Gone || Service.showing != null)
            {
                return;
            }
            // Cleared before the service raises Opened, so a handler that calls Load from there is
            // not turned away as already loaded.
            IsLoaded = false;
            Service.Open(this);
        }
    }

    private sealed class Interstitial(DesktopAdvertService service) : Advert(service), IInterstitialAd
    {
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action? Closed;

        // Nothing on the desktop leaves the application.
        public event Action? LeavingApplication { add { } remove { } }

        public override float Seconds => DesktopAdvertOptions.InterstitialSeconds;
        public override bool PaysOut => false;

        public void Load(AdRequest request) => StartLoad();

        public void Show() => Open();

        public void Destroy()
        {
            // Gone is never reset, so later Load and Show calls do nothing. Leaving the loading
            // list stops a pending answer, and with the handlers dropped no later event reaches
            // the game.
            Gone = true;
            IsLoaded = false;
            Service.loading.Remove(this);
            Loaded = null;
            FailedToLoad = null;
            Opened = null;
            Closed = null;
        }

        public override void RaiseLoaded() => Loaded?.Invoke();
        public override void RaiseFailed(string message) => FailedToLoad?.Invoke(message);
        public override void RaiseOpened() => Opened?.Invoke();
        public override void RaiseClosed() => Closed?.Invoke();
    }

    private sealed class Video(DesktopAdvertService service) : Advert(service), IRewardedVideoAd
    {
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action? Started;
        public event Action<AdReward>? Rewarded;
        public event Action? Closed;
        public event Action? LeftApplication { add { } remove { } }

        public override float Seconds => DesktopAdvertOptions.VideoSeconds;
        public override bool PaysOut => true;

        public void Load(AdRequest request, string unitId) => StartLoad();

        public void Show() => Open();

        public override void RaiseLoaded() => Loaded?.Invoke();
        public override void RaiseFailed(string message) => FailedToLoad?.Invoke(message);

        public override void RaiseOpened()
        {
            // There is no wait between the panel opening and the video running, so both events
            // come at once, in this order.
            Opened?.Invoke();
            Started?.Invoke();
        }

        public override void RaiseClosed() => Closed?.Invoke();

        public void RaiseRewarded() => Rewarded?.Invoke(new AdReward("reward", 1));
    }

    private void Open(Advert advert)
    {
        // The state is complete before RaiseOpened, so a handler already sees Showing as true.
        showing = advert;
        shownAt = Now;
        paid = false;
        panel ??= new AdvertPanel(engine.World, Close);
        panel.Show(advert.PaysOut);
        advert.RaiseOpened();
    }

    private void Close()
    {
        if (showing is not { } advert)
        {
            return;
        }
        // The video may be closed at any time, at the cost of its reward. An interstitial ignores
        // Escape at 2 seconds and obeys it from 3. Tick works out the same rule for the button, so
        // change both together.
        var closable = advert.PaysOut || Now - shownAt >= DesktopAdvertOptions.InterstitialClosableAfter;
        if (!closable)
        {
            return;
        }
        // Cleared, and the panel hidden, before Closed is raised: a handler may show another
        // loaded advert at once, and a later Hide would take that one down.
        showing = null;
        panel?.Hide();
        advert.RaiseClosed();
    }

    private void Tick()
    {
        // Escape over an advert is its close button (or nothing while it cannot be closed yet), as the back key is
        // over a full-screen advert: the game under it never sees the key.
        if (showing != null && engine.Input.Take(Key.Escape))
        {
            Close();
        }
        var now = Now;
        // Indexed because handlers may call Load and so grow the list in mid-loop, which would
        // make a foreach throw.
        for (var i = 0; i < loading.Count; i++)
        {
            var advert = loading[i];
            if (advert.LoadDue > now)
            {
                continue;
            }
            // Removed before its event, so a handler can ask for a new load. Stepping i back keeps
            // the neighbour: with two due, removing index 0 moves the second there, and i goes to
            // -1 and then 0 again.
            loading.RemoveAt(i--);
            if (options.LoadsFail)
            {
                advert.RaiseFailed("desktop adverts are set to fail (advertLoadsFail in the settings)");
            }
            else if (!options.Online())
            {
                advert.RaiseFailed("no network connection");
            }
            else
            {
                // Set before the event, so a Loaded handler can call Show straight away.
                advert.IsLoaded = true;
                advert.RaiseLoaded();
            }
        }
        // Read after the loads are settled, so an advert opened by a Loaded handler is drawn in
        // this same pass.
        if (showing is { } shown && panel != null)
        {
            var elapsed = (float)(now - shownAt);
            var left = MathF.Max(0f, shown.Seconds - elapsed);
            if (shown is Video video && left <= 0f && !paid)
            {
                // Set before the event goes out. The reward arrives with the panel still up;
                // Closed follows only when the player closes it.
                paid = true;
                video.RaiseRewarded();
            }
            panel.Update(elapsed, left, shown.PaysOut, closable: shown.PaysOut || elapsed >= DesktopAdvertOptions.InterstitialClosableAfter);
        }
    }

    private sealed class Driver(DesktopAdvertService service) : Behaviour
    {
        protected override void Frame() => service.Tick();
    }

    /// <summary>The full-screen panel: a snowfield with soldiers marching on an enemy castle, the countdown, and the
    /// plain statement that this is the desktop's own advert.</summary>
    private sealed class AdvertPanel
    {
        private const int Marchers = 5;
        private readonly GameObject canvas;
        private readonly UiImage[] soldiers = new UiImage[Marchers];
        private readonly UiText countdown;
        private readonly UiText caption;
        private readonly UiButton close;
        private readonly UiText closeLabel;

        public AdvertPanel(World world, Action close)
        {
            var ui = new UiBuilder(world);
            canvas = ui.Canvas("AdvertCanvas", sortOrder: 950);
            // The service keeps one panel and reuses it for later adverts, so it must outlive the
            // scene it was built in.
            canvas.SurvivesSceneLoad = true;
            var backdrop = ui.Rect(canvas, "AdvertPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            backdrop.GetBehaviour<UiRect>()!.Fill = true;
            backdrop.AddBehaviour(new UiImage { Color = new Color(0.04f, 0.07f, 0.14f), Rounding = 0 });

            ui.Label(backdrop, "AdvertTitle", "氷原戦記", 72, new Color(0.92f, 0.97f, 1f), size: new(900, 100), anchor: new(0.5f, 0.14f));
            ui.Label(backdrop, "AdvertTagline", "北海道の56の町を、ひとつずつ制圧せよ", 30, new Color(0.75f, 0.86f, 1f), size: new(900, 50), anchor: new(0.5f, 0.25f));

            var stage = ui.Panel(backdrop, "AdvertStage", new(0.5f, 0.52f), new(0.5f, 0.5f), Vector2.Zero, new(960, 260), new Color(0.86f, 0.91f, 0.96f));
            stage.GetBehaviour<UiImage>()!.Rounding = 16;
            ui.Panel(stage, "AdvertGround", new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(960, 70), new Color(0.72f, 0.8f, 0.88f)).GetBehaviour<UiImage>()!.Rounding = 16;
            var castle = ui.Rect(stage, "AdvertCastle", new(1f, 1f), new(1f, 1f), new(-30, -40), new(190, 190));
            castle.AddBehaviour(new UiImage { Sprite = "siro.e", RaycastTarget = false });
            for (var i = 0; i < Marchers; i++)
            {
                var soldier = ui.Rect(stage, $"AdvertSoldier{i}", new(0f, 1f), new(0.5f, 1f), Vector2.Zero, new(96, 96));
                soldiers[i] = soldier.AddBehaviour(new UiImage { Sprite = "heisi.p.walk.0", RaycastTarget = false });
            }

            caption = ui.Label(backdrop, "AdvertCaption", "", 24, new Color(0.85f, 0.9f, 1f), size: new(1000, 40), anchor: new(0.5f, 0.75f));
            countdown = ui.Label(backdrop, "AdvertCountdown", "", 26, new Color(1f, 0.9f, 0.5f), size: new(600, 40), anchor: new(0.5f, 0.82f));
            ui.Label(backdrop, "AdvertNotice", "これはデスクトップ版の広告枠です。外部の広告は表示されず、通信も行いません。", 20,
                new Color(0.6f, 0.66f, 0.78f), size: new(1100, 32), anchor: new(0.5f, 0.95f));
            this.close = ui.Button(backdrop, "AdvertCloseBt", "閉じる", new(1f, 0f), new(1f, 0f), new(-24, 24), new(240, 56), "AdvertClose", close,
                new Color(0.25f, 0.28f, 0.36f), 22);
            // Relies on the button's label being a child named "Text"; without one, this throws
            // when the first advert opens.
            closeLabel = this.close.Object.FindChild("Text")!.GetBehaviour<UiText>()!;
            canvas.SetActive(false);
        }

        public void Show(bool video)
        {
            caption.Text = video ? "動画広告（デスクトップ版）: 最後まで見ると報酬を受け取れます" : "広告（デスクトップ版）";
            canvas.SetActive(true);
            // Draws the starting state at once, so texts from the previous showing do not linger.
            // The last argument hides the close button at the start of an interstitial.
            Update(0f, video ? DesktopAdvertOptions.VideoSeconds : DesktopAdvertOptions.InterstitialSeconds, video, video);
        }

        public void Hide() => canvas.SetActive(false);

        public void Update(float elapsed, float left, bool video, bool closable)
        {
            // Soldiers walk in a loose file from the left toward the castle, four walking frames a second.
            for (var i = 0; i < Marchers; i++)
            {
                // Each soldier moves 90 units a second, 130 apart, and wraps to stay from 40 up to
                // 800. Soldier 4 starts at 560; after 3 seconds 270 + 520 = 790 wraps to 30, which
                // puts it at 70.
                var x = (elapsed * 90f + i * 130f) % 760f + 40f;
                var rect = soldiers[i].Object.GetBehaviour<UiRect>()!;
                rect.Offset = new Vector2(x, -64f - (i % 2) * 14f);
                // The sprite number steps eight times a second through 0 to 3, so a full stride
                // takes half a second; adding i puts neighbours out of step.
                soldiers[i].Sprite = $"heisi.p.walk.{(int)(elapsed * 8f + i) % 4}";
            }
            // Rounded up, so 7.2 seconds left reads 8, and 0 appears only when the time is really
            // over, in the same Tick that pays the video's reward.
            var seconds = (int)MathF.Ceiling(left);
            if (video)
            {
                countdown.Text = seconds > 0 ? $"残り {seconds} 秒" : "視聴が完了しました";
                closeLabel.Text = seconds > 0 ? "閉じる（報酬なし）" : "閉じる";
            }
            else
            {
                // At 1.5 seconds this says 2 more until it can be closed, at 3.5 it shows 2
                // remaining, and from 5 it is empty.
                countdown.Text = closable ? (seconds > 0 ? $"残り {seconds} 秒" : "") : $"あと {(int)MathF.Ceiling(DesktopAdvertOptions.InterstitialClosableAfter - elapsed)} 秒で閉じられます";
                closeLabel.Text = "閉じる";
            }
            close.Object.SetActive(closable);
        }
    }
}
