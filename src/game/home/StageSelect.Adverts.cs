using Hyogen.Platform.Objects;
using System.Numerics;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>The video button of the map, and the link to the maker's other games.</summary>
public sealed partial class StageSelect
{
    public const string VideoOfflineText = "動画広告を視聴する際はネットワーク通信が\n可能な状態にしてください。";
    public const string VideoSpentText = "動画広告を再度視聴するには『本別』以外の町を\n制圧する事で視聴制限を解除できます\n※新しい町を制圧するとエメラルドが20~30補填\n制圧済みの町を制圧すると10の補填\nオンライン対戦で勝利すると20~30補填\n新しい町を続けて制圧しても補填は上書きされます";

    private void BuildAdverts(HomeLayout ui)
    {
        ADSbutton = ui.Button(ui.Canvas, "ADSbutton", "動画で\nエメラルド", new Vector2(1, 1), new Vector2(-436, -12), new Vector2(150, HomeLayout.MenuBarHeight - 12), nameof(ADS), ADS, fontSize: 20);
        // The button's own colour frames a dark face, so the label's colour reads on it whatever the frame's.
        var face = World.Create("Face", parent: ADSbutton);
        face.AddBehaviour(new UiRect { Fill = true, InsetMin = new Vector2(4, 4), InsetMax = new Vector2(4, 4) });
        face.AddBehaviour(new UiImage { Color = HomeLayout.ButtonColour, RaycastTarget = false, Rounding = 4 });
        // Moved to the end of the children, the label is drawn over the face.
        ADSbutton.FindChild("Text")!.SetParent(ADSbutton);
        OtherGamesBt = ui.Button(ui.Canvas, "OtherGamesBt", "他のゲーム", new Vector2(1, 0), new Vector2(-12, 10), new Vector2(150, 40), nameof(SendePush), SendePush, fontSize: 18);
    }

    /// <summary>The video button's colours by the reward the next video pays.</summary>
    public void ADSbuttonColour(int price)
    {
        var (image, label) = price switch
        {
            10 => (Color.White, new Color(0, 1, 0)),
            >= 20 => (Color.White, Color.Yellow),
            _ => (new Color(0.7f, 0.7f, 0.7f), new Color(0.7f, 0.4f, 0.4f)),
        };
        ADSbutton.Require<UiImage>().Color = image;
        ADSbutton.FindChild("Text")!.Require<UiText>().Color = label;
    }

    /// <summary>The video button: offline or with no reward left it says why; otherwise the loaded video plays.</summary>
    public void ADS()
    {
        Pi.Play();
        if (!Engine.App.InternetReachable)
        {
            SayOnMap(VideoOfflineText);
            return;
        }
        if (Store.GetInt(Data.SaveKeys.AdsPrice, Data.SaveDefaults.AdsPrice) == 0)
        {
            SayOnMap(VideoSpentText);
            return;
        }
        Services.RewardAds.instance(Engine)?.Show(VideoReward);
    }

    /// <summary>The video was watched to its end: its reward, then the button turns grey until the next win.</summary>
    private void VideoReward()
    {
        if (!this.Exists())
        {
            return;
        }
        var p = Store.GetInt(Data.SaveKeys.AdsPrice, Data.SaveDefaults.AdsPrice);
        EmeInfoText.Color = new Color(0, 1, 0);
        EmeraldsOn("エメラルドを" + Number(p) + "個\n受け取りました");
        CityInfot.Text = "";
        Sakebi.Play();
        AddEmeralds(p);
        Store.SetInt(Data.SaveKeys.AdsPrice, 0);
        ADSbuttonColour(0);
    }
}
