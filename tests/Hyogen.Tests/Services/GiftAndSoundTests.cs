/*
 * Covers gift code redemption, the volume sliders from the screen to the save, mixer and audio
 * device, the outgoing links, and quitting on Escape. The gift tests work on a bare store, where
 * redeeming takes two steps: Redeemable finds the entry, and the caller then sets its flag. The
 * slider and link tests get their SEvolume from Panel, and building a second one over the same
 * store stands for the next start. VolumeDevice replaces the audio output where the volume of the
 * playing sounds matters.
 */
using Hyogen.Data;
using Hyogen.Platform.Audio;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Input;
using Hyogen.Platform.Services;
using Hyogen.Platform.Store;
using Hyogen.Platform.Ui;
using Hyogen.Services;

namespace Hyogen.Tests.Services;

public class GiftAndSoundTests
{
    private static readonly IReadOnlyList<GiftEntry> List = GameSettings.Defaults.Gifts;

    /// <summary>
    /// The match is exact: case, a space on either side and full-width letters all make a code
    /// unknown.
    /// </summary>
    [Theory]
    [InlineData("HYOGEN2026", 500)]
    [InlineData("SNOWFIELD", 500)]
    [InlineData("TOKACHI1000", 1000)]
    [InlineData("hyogen2026", 0)]
    [InlineData(" HYOGEN2026", 0)]
    [InlineData("HYOGEN2026 ", 0)]
    [InlineData("ＨＹＯＧＥＮ２０２６", 0)]
    [InlineData("", 0)]
    public void Only_the_exact_code_is_redeemable_and_only_once(string typed, int emeralds)
    {
        var store = new MemorySaveStore();
        var entry = GiftCodes.Redeemable(store, List, typed);
        Assert.Equal(emeralds, entry?.Emeralds ?? 0);
        if (entry != null)
        {
            // Redeemable does not mark the entry itself, so without this write the same code would
            // be offered again. The key is "Gift" followed by the code.
            store.SetInt(GiftCodes.FlagKey(entry), 1);
            Assert.Equal(1, store.GetInt("Gift" + typed, 0));
            Assert.Null(GiftCodes.Redeemable(store, List, typed));
        }
    }

    [Fact]
    public void A_redeemed_entry_is_passed_over_for_a_later_one_with_the_same_code_and_only_the_flagged_one_changes_the_advert()
    {
        IReadOnlyList<GiftEntry> list = [new("SAME", 100), new("SAME", 200), new("FLAG", 300, ChangesStartAdvert: true)];
        var store = new MemorySaveStore();
        Assert.Equal(100, GiftCodes.Redeemable(store, list, "SAME")!.Emeralds);
        // Both entries share one flag key, so redeeming the first closes the second as well.
        store.SetInt(GiftCodes.FlagKey(list[0]), 1);
        Assert.Null(GiftCodes.Redeemable(store, list, "SAME"));
        // A redeemed entry changes the start advert if it has ChangesStartAdvert set: "SAME"
        // leaves the answer false, "FLAG" turns it true.
        Assert.False(GiftCodes.StartAdvertChanged(store, list));
        store.SetInt(GiftCodes.FlagKey(list[2]), 1);
        Assert.True(GiftCodes.StartAdvertChanged(store, list));
    }

    /// <summary>
    /// Registers the settings before the panel is built, since the links take their addresses from
    /// them. The log goes to a StringWriter the tests can read, and one frame is run before
    /// anything is returned.
    /// </summary>
    private static (HeadlessHost Host, SEvolume Panel, HeadlessAppServices App, StringWriter Log) Panel(MemorySaveStore store, GameSettings? settings = null)
    {
        var app = new HeadlessAppServices();
        var text = new StringWriter();
        var engine = new Engine(new EngineOptions { Store = store, App = app, Log = Log.ToWriter(text) });
        engine.Services.Set(settings ?? GameSettings.Defaults);
        var canvas = new UiBuilder(engine.World).Canvas();
        var panel = SEvolume.Build(engine.World, canvas);
        var host = new HeadlessHost(engine);
        host.Frame();
        return (host, panel, app, text);
    }

    [Fact]
    public void A_fresh_store_puts_both_sliders_and_both_mixer_values_at_zero_and_the_gear_opens_and_closes()
    {
        // The scale is in decibels, so zero means unchanged volume and not silence.
        var (host, panel, _, _) = Panel(new MemorySaveStore());
        Assert.Equal(0f, panel.BGMsli.Value);
        Assert.Equal(0f, panel.SEsli.Value);
        // TryGetFloat has to succeed as well, which proves that the panel set the parameter even
        // though nothing was saved.
        Assert.True(host.Engine.Mixer.TryGetFloat("BGM", out var bgm) && bgm == 0f);
        Assert.True(host.Engine.Mixer.TryGetFloat("SE", out var se) && se == 0f);
        Assert.False(panel.SlideValue.ActiveSelf);
        host.TapUi(host.Engine.World.Find("GearBt")!.Require<UiRect>());
        Assert.True(panel.SlideValue.ActiveSelf);
        host.TapUi(host.Engine.World.Find("GearBt")!.Require<UiRect>());
        Assert.False(panel.SlideValue.ActiveSelf);
    }

    [Fact]
    public void A_dragged_slider_stores_its_value_exactly_drives_the_mixer_and_comes_back_at_the_next_start()
    {
        var store = new MemorySaveStore();
        var (host, panel, _, _) = Panel(store);
        // The sliders are hidden until the gear is pressed, so the panel is opened and given a
        // frame before the pointer is used.
        panel.GearPush();
        host.Frame();
        var (min, size) = panel.BGMsli.Object.Require<UiRect>().ScreenRect();
        // Pressed at 90% of the width and dragged to 37%, so the final value can come from the
        // drag alone. It lands near -50 decibels; the range allows 2 to each side.
        host.PointerDown(min + new System.Numerics.Vector2(size.X * 0.9f, size.Y / 2));
        host.Frame();
        host.PointerMove(min + new System.Numerics.Vector2(size.X * 0.37f, size.Y / 2));
        host.Frame();
        host.PointerUp();
        host.Frame();
        var value = panel.BGMsli.Value;
        Assert.InRange(value, -52f, -48f);
        // The default of 99 would show up if nothing had been stored.
        Assert.Equal(value, store.GetFloat(SaveKeys.MusicVolume, 99f));
        host.Engine.Mixer.TryGetFloat("BGM", out var mixed);
        Assert.Equal(value, mixed);
        // Dragging the music slider must leave the effects value untouched.
        Assert.Equal(0f, store.GetFloat(SaveKeys.EffectsVolume, 0f));

        var (_, again, _, _) = Panel(store);
        Assert.Equal(value, again.BGMsli.Value);
        Assert.Equal(0f, again.SEsli.Value);
    }

    [Fact]
    public void The_links_open_their_addresses_and_an_empty_one_only_logs()
    {
        var (_, panel, app, log) = Panel(new MemorySaveStore(), GameSettings.Defaults with { OtherGamesIosAddress = "https://example.org/ios", OtherGamesAndroidAddress = "https://example.org/android" });
        // One call opens both addresses, iOS first. The privacy address is empty in these
        // settings, so it adds a log line and no third address.
        panel.OtherGames();
        panel.PrivacyPolicy();
        Assert.Equal(["https://example.org/ios", "https://example.org/android"], app.OpenedUrls);
        Assert.Contains("\"privacyPolicyAddress\" is empty", log.ToString());
    }

    [Fact]
    public void Escape_quits_at_once()
    {
        var app = new HeadlessAppServices();
        var engine = new Engine(new EngineOptions { App = app });
        engine.World.Create("quit").AddBehaviour<QuitOnEscapeOrBack>();
        var host = new HeadlessHost(engine);
        host.Frame();
        // Rules out that the behaviour quits by itself before the key is pressed.
        Assert.False(app.QuitRequested);
        host.PressKey(Key.Escape);
        Assert.True(app.QuitRequested);
    }

    /// <summary>
    /// Keeps the clip and current volume of each playing voice, so a test can read what reached the
    /// device.
    /// </summary>
    private sealed class VolumeDevice : IAudioDevice
    {
        public Dictionary<int, (string Clip, float Volume)> Voices { get; } = new();

        public bool Available => true;

        public int Play(string clip, float volume, bool loop)
        {
            // The number of voices at the time of the call becomes the handle: 0 and then 1 for
            // the two sources of the test.
            Voices[Voices.Count] = (clip, volume);
            return Voices.Count - 1;
        }

        public void Stop(int handle) => Voices.Remove(handle);

        /// <summary>
        /// Needs a handle that is still in Voices, because the clip name is read back from there.
        /// </summary>
        public void SetVolume(int handle, float volume) => Voices[handle] = (Voices[handle].Clip, volume);

        public bool IsPlaying(int handle) => Voices.ContainsKey(handle);
    }

    [Fact]
    public void The_music_slider_sets_the_playing_music_in_decibels_and_leaves_the_effects_alone()
    {
        var device = new VolumeDevice();
        var engine = new Engine(new EngineOptions { AudioDevice = device });
        var holder = engine.World.Create("sounds");
        // Both sources loop, so they keep playing while the slider moves, and each follows its own
        // mixer parameter.
        holder.AddBehaviour(new AudioSource { Clip = "music", Loop = true, PlayOnStart = true, Volume = 0.5f, MixerParameter = SEvolume.MusicParameter });
        holder.AddBehaviour(new AudioSource { Clip = "click", Loop = true, PlayOnStart = true, Volume = 1f, MixerParameter = SEvolume.EffectsParameter });
        var panel = SEvolume.Build(engine.World, new UiBuilder(engine.World).Canvas());
        var host = new HeadlessHost(engine);
        host.Frame();
        Assert.Equal(0.5f, device.Voices.Values.Single(v => v.Clip == "music").Volume, 4);

        // -20 decibels is a factor of 10^(-20/20) = 0.1, so the source volume of 0.5 becomes 0.05.
        // No frame is run before the check, so the change has to reach the playing voice at once.
        panel.BGMsli.Value = -20f;
        Assert.Equal(0.05f, device.Voices.Values.Single(v => v.Clip == "music").Volume, 4);
        Assert.Equal(1f, device.Voices.Values.Single(v => v.Clip == "click").Volume, 4);
        // At the bottom of the slider the volume must be exactly 0, where the decibel formula
        // alone would leave a small remainder.
        panel.BGMsli.Value = SEvolume.MinDecibels;
        Assert.Equal(0f, device.Voices.Values.Single(v => v.Clip == "music").Volume);
    }

    [Fact]
    public void Escape_on_the_home_screen_quits_at_once()
    {
        // The same key is tried in the complete home scene, where other behaviours could take it
        // first.
        var h = new Home.HomeHarness();
        h.Store.SetInt(SaveKeys.Emeralds, 12);
        h.Host.Frame();
        h.Host.PressKey(Key.Escape);
        Assert.True(h.App.QuitRequested);
    }
}
