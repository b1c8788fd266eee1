using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Services;

/// <summary>
/// The sound settings panel: two sliders in decibels (-80 silent .. 0 full) that drive the mixer's "BGM" and "SE"
/// parameters and are stored exactly as the slider gives them, and the two link buttons.
/// </summary>
public sealed class SEvolume : Behaviour
{
    /// <summary>The slider range in decibels; the mixer treats the bottom as silence.</summary>
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 0f;

    public const string MusicParameter = "BGM";
    public const string EffectsParameter = "SE";

    public AudioMixer audiomixer => Engine.Mixer;
    public required UiSlider BGMsli { get; init; }
    public required UiSlider SEsli { get; init; }
    public required GameObject SlideValue { get; init; }
    public bool OnOff;

    /// <summary>The sliders' values as a player reads them, 0 to 100 (silent to full).</summary>
    public UiText? BGMValueText { get; init; }
    public UiText? SEValueText { get; init; }

    public static string Percent(float decibels) =>
        ((int)MathF.Round((decibels - MinDecibels) / (MaxDecibels - MinDecibels) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start()
    {
        var store = Engine.Store;
        BGMsli.Changed = _ => SetBGM();
        SEsli.Changed = _ => SetSE();
        BGMsli.SetWithoutNotify(store.GetFloat(SaveKeys.MusicVolume, SaveDefaults.Volume));
        SEsli.SetWithoutNotify(store.GetFloat(SaveKeys.EffectsVolume, SaveDefaults.Volume));
        // The mixer follows the sliders; it is set here too, since an unchanged slider reports nothing.
        audiomixer.SetFloat(MusicParameter, BGMsli.Value);
        audiomixer.SetFloat(EffectsParameter, SEsli.Value);
        ShowValues();
        OnOff = false;
        SlideValue.SetActive(false);
    }

    public void GearPush()
    {
        OnOff = !OnOff;
        SlideValue.SetActive(OnOff);
    }

    public void SetBGM()
    {
        audiomixer.SetFloat(MusicParameter, BGMsli.Value);
        Engine.Store.SetFloat(SaveKeys.MusicVolume, BGMsli.Value);
        ShowValues();
    }

    public void SetSE()
    {
        audiomixer.SetFloat(EffectsParameter, SEsli.Value);
        Engine.Store.SetFloat(SaveKeys.EffectsVolume, SEsli.Value);
        ShowValues();
    }

    private void ShowValues()
    {
        if (BGMValueText != null)
        {
            BGMValueText.Text = Percent(BGMsli.Value);
        }
        if (SEValueText != null)
        {
            SEValueText.Text = Percent(SEsli.Value);
        }
    }

    public void PrivacyPolicy() => Open(GameSettings.Of(Engine).PrivacyPolicyAddress, "privacyPolicyAddress");

    /// <summary>Both stores' pages of the maker, one after the other; the device shows what it can.</summary>
    public void OtherGames()
    {
        var settings = GameSettings.Of(Engine);
        Open(settings.OtherGamesIosAddress, "otherGamesIosAddress");
        Open(settings.OtherGamesAndroidAddress, "otherGamesAndroidAddress");
    }

    private void Open(string address, string setting)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Engine.Log.Info($"settings: no address to open: \"{setting}\" is empty");
            return;
        }
        Engine.App.OpenUrl(address);
    }

    /// <summary>
    /// The gear button and its panel, top right of a canvas. The panel starts hidden (its controller's start hides it).
    /// </summary>
    public static SEvolume Build(World world, GameObject canvas)
    {
        var ui = new UiBuilder(world);
        var holder = world.Create("SEvolume", parent: canvas);
        var panel = ui.Panel(canvas, "SlideValue", new(1f, 0f), new(1f, 0f), new(-12, 60), new(420, 280), new Color(0.06f, 0.09f, 0.16f));
        panel.GetBehaviour<UiImage>()!.Border = new Color(0.7f, 0.8f, 1f, 0.7f);
        ui.Label(panel, "SettingsTitle", "サウンド設定", 28, Color.White, size: new(380, 40), anchor: new(0.5f, 0.08f));
        (UiSlider, UiText) Row(string name, string label, float y)
        {
            ui.Label(panel, name + "Label", label, 24, new Color(0.85f, 0.9f, 1f), TextAlign.Left, new(100, 36), new(0f, y), new(24, 0));
            var rect = ui.Rect(panel, name, new(0f, y), new(0f, 0.5f), new(120, 0), new(220, 32));
            var value = ui.Label(panel, name + "Value", "", 22, new Color(0.85f, 0.9f, 1f), TextAlign.Right, new(56, 36), new(1f, y), new(-24, 0));
            return (rect.AddBehaviour(new UiSlider { Min = MinDecibels, Max = MaxDecibels }), value);
        }
        var (bgm, bgmValue) = Row("BGMsli", "BGM", 0.32f);
        var (se, seValue) = Row("SEsli", "効果音", 0.52f);
        var controller = holder.AddBehaviour(new SEvolume { BGMsli = bgm, SEsli = se, SlideValue = panel, BGMValueText = bgmValue, SEValueText = seValue });
        ui.Button(panel, "PrivacyPolicyBt", "プライバシーポリシー", new(0.5f, 0.76f), new(0.5f, 0.5f), new(-100, 0), new(190, 48), "PrivacyPolicy", controller.PrivacyPolicy, fontSize: 18);
        ui.Button(panel, "OtherGamesLinkBt", "その他のゲーム", new(0.5f, 0.76f), new(0.5f, 0.5f), new(100, 0), new(190, 48), "OtherGames", controller.OtherGames, fontSize: 18);
        ui.Button(canvas, "GearBt", "設定", new(1f, 0f), new(1f, 0f), new(-172, 10), new(100, 40), "GearPush", controller.GearPush, fontSize: 20);
        return controller;
    }
}
