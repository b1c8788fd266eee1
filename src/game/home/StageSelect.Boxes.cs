using System.Numerics;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;
using Hyogen.Services;

namespace Hyogen.Home;

/// <summary>The message box, the reward box, the house advert of the maker's other game, and the sound handlers.</summary>
public sealed partial class StageSelect
{
    public UiText BoxText = null!;
    public UiText EmeraldsText = null!;

    private static readonly Color RewardColour = new(1f, 0.92f, 0.55f);

    /// <summary>The house advert's notice, part of the map: the menu screens open over it.</summary>
    private void BuildHouseAdvert(HomeLayout ui)
    {
        // The house advert lies over the Pacific at the bottom right, where the default view has no towns.
        Senden = ui.Builder.Panel(ui.Canvas, "Senden", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -(HomeLayout.MenuBarHeight + 16)), new Vector2(380, 120), new Color(0.12f, 0.2f, 0.32f, 0.96f));
        Senden.Require<UiImage>().Border = HomeLayout.BorderColour;
        ui.Text(Senden, "SendenText", "同じ作者の新しいゲームが出ました", 22, Vector2.Zero, new Vector2(16, 12), new Vector2(310, 44));
        ui.Button(Senden, "SendenInfoBt", "詳しく見る", new Vector2(0, 1), new Vector2(16, -12), new Vector2(170, 48), nameof(sendeninfo), sendeninfo, HomeLayout.ConfirmColour, 22);
        ui.Button(Senden, "SendenExitBt", "×", new Vector2(1, 0), new Vector2(-6, 6), new Vector2(36, 36), nameof(SendenExit), SendenExit, fontSize: 26);
    }

    private void BuildBoxes(HomeLayout ui)
    {
        Senden2 = ui.Box("Senden2", new Vector2(640, 380));
        ui.Text(Senden2, "Senden2Text", "同じ作者の新しいゲーム\n\nストアのページで詳しい内容を見ることが出来ます", 24, Vector2.Zero, new Vector2(30, 30), new Vector2(580, 240), TextAlign.Center);
        ui.Button(Senden2, "SendePushBt", "ストアへ", new Vector2(0.5f, 1), new Vector2(-110, -24), new Vector2(200, 56), nameof(SendePush), SendePush, HomeLayout.ConfirmColour, 26);
        ui.Button(Senden2, "Senden2ExitBt", "閉じる", new Vector2(0.5f, 1), new Vector2(110, -24), new Vector2(200, 56), nameof(SendenExit), SendenExit, fontSize: 26);

        // The message box and the reward box take every press while they are open.
        BoxImage = ui.Box("BoxImage", new Vector2(620, 300));
        BoxText = ui.Text(BoxImage, "BoxText", "", 26, Vector2.Zero, new Vector2(30, 24), new Vector2(560, 190), TextAlign.Center);
        BoxText.AlignTop = false;
        ui.Button(BoxImage, "BoxDeleteBt", "閉じる", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(220, 56), nameof(BoxDelete), BoxDelete, fontSize: 26);

        EmeraldsImage = ui.Box("EmeraldsImage", new Vector2(620, 300));
        EmeraldsImage.Require<UiImage>().Border = RewardColour;
        EmeraldsText = ui.Text(EmeraldsImage, "EmeraldsText", "", 30, Vector2.Zero, new Vector2(30, 24), new Vector2(560, 190), TextAlign.Center, RewardColour);
        EmeraldsText.AlignTop = false;
        ui.Button(EmeraldsImage, "eneeBt", "OK", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(220, 56), nameof(enee), enee, HomeLayout.ConfirmColour, 26);
    }

    /// <summary>Shows the message box with a text.</summary>
    public void BoxOn(string s)
    {
        BoxImage.SetActive(true);
        BoxText.Text = s;
    }

    /// <summary>Shows the reward box with a text; a purchase that was waiting is over.</summary>
    public void EmeraldsOn(string s)
    {
        EmeraldsImage.SetActive(true);
        EmeraldsText.Text = s;
        WaitBox.SetActive(false);
    }

    public void enee() => CloseBoxes();

    public void BoxDelete() => CloseBoxes();

    private void CloseBoxes()
    {
        EmeraldsImage.SetActive(false);
        BoxImage.SetActive(false);
    }

    /// <summary>Opens the store page of the maker's other game, from the settings.</summary>
    public void SendePush()
    {
        var address = GameSettings.Of(Engine).HouseAdvertAddress.Trim();
        if (address.Length == 0)
        {
            Engine.Log.Info("home: the house advert has no address to open (the setting houseAdvertAddress is empty)");
            return;
        }
        Engine.App.OpenUrl(address);
    }

    public void sendeninfo()
    {
        Senden.SetActive(false);
        Senden2.SetActive(true);
    }

    public void SendenExit()
    {
        Senden.SetActive(false);
        Senden2.SetActive(false);
    }

    public void PiBGM() => Pi.Play();

    public void SakebiBGM() => Sakebi.Play();

    public void LaleBGM() => Lare.Play();

    public void LegeBGM() => Lege.Play();
}
