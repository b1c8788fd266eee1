using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;
using Hyogen.Services;

namespace Hyogen.Home;

/// <summary>The gift code field on the emerald screen: a code from the gift list grants its emeralds once.</summary>
public sealed partial class StageSelect
{
    public UiInputField GiftInput = null!;
    public UiText GiftText = null!;

    private void BuildGiftField(HomeLayout ui)
    {
        var row = ui.Builder.Rect(EmelardsGamen, "GiftRow", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 350), new Vector2(760, 110));
        // Level with the field and close to it, so the two read as one control.
        var label = ui.Text(row, "GiftLabel", "ギフトコード", 22, Vector2.Zero, Vector2.Zero, new Vector2(166, 52), TextAlign.Right);
        label.AlignTop = false;
        var field = ui.Builder.Rect(row, "GiftInput", Vector2.Zero, Vector2.Zero, new Vector2(180, 0), new Vector2(380, 52));
        GiftInput = field.AddBehaviour(new UiInputField { Placeholder = "コードを入力", MaxLength = 32 });
        GiftInput.EndEdit = _ => GiftCode();
        ui.Button(row, "GiftBt", "受け取る", Vector2.Zero, new Vector2(580, 0), new Vector2(180, 52), nameof(GiftCode), GiftCode, HomeLayout.ConfirmColour);
        GiftText = ui.Text(row, "GiftText", "", 20, Vector2.Zero, new Vector2(180, 60), new Vector2(580, 40), colour: new Color(0.75f, 0.8f, 0.9f));
    }

    /// <summary>The confirm button of the gift field: reads the typed code.</summary>
    public void GiftCode()
    {
        var typed = GiftInput.Text;
        GiftText.Text = typed;
        var settings = GameSettings.Of(Engine);
        if (GiftCodes.Redeemable(Store, settings.Gifts, typed) is not { } entry)
        {
            return;
        }
        EmeraldsOn("エメラルドを" + Number(entry.Emeralds) + "個\n受け取りました");
        EmeInfoText.Text = "";
        AddEmeralds(entry.Emeralds);
        Sakebi.Play();
        Store.SetInt(GiftCodes.FlagKey(entry), 1);
    }
}
