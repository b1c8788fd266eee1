using System.Globalization;
using System.Numerics;
using System.Text;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Battle;

/// <summary>The numbers the information panel shows for one kind.</summary>
public readonly record struct InfoSheet(
    string Name, int Lv, int HP, int AT, int AS, int MagicGuard, int KnightGuard, int TaihouGuard, int Kaihuku,
    int Gold, int YumiDef, int Weapon, int Armour);

public sealed partial class map
{
    public const string NoItemText = "----";
    public const int DragonSelection = 13;
    public const int BallistaSelection = 100;
    public const int CannonSelection = 101;
    public const int TowerSelection = 102;

    /// <summary>Selections above this one, and the wall, get a description instead of a stat sheet.</summary>
    public const int LastSheetSelection = 19;

    public const string WallInfoText = "壁\n防壁を建てて敵の進路を妨害します。敵や味方は迂回しますが迂回する距離が長いと敵は壁を壊そうとします。\n時間が経つと壁の耐久力が上がります\n\n※攻略に行き詰ったときは壁で敵味方の進路を誘導してみましょう、使い方次第で急激に活路が見えてくることもあります\n敵の壁を壊すと+100Gold獲得\n※壁を攻撃すると最大耐久の5％のダメージを受ける";
    public const string BallistaInfoText = "バリスタ\n高速な矢を発射する兵器です。射程は5メートルで威力は抜群です。時間が経つと耐久力が上がります\n\n※敵の大砲の射程圏外に設置して一方的に攻撃を仕掛けるなどロングレンジを利用した作戦が立てられます\n射程が最大なのでスナイパーにも\n先制攻撃が出来ます\n\n最大耐久力  ";
    public const string CannonInfoText = "大砲\n爆弾を発射します。射程は４メートルで被弾後に爆発して周囲の敵にダメージを与えます。時間が経つと耐久力が上がります\n\n※群がる敵を一掃できます\n\n最大耐久力  ";
    public const string AttackLine = "\n攻撃力  ";
    public const string TowerInfoText = "やぐら拠点\n建てるのに時間がかかり無防備ですが完成すると周囲にユニットを配置できる拠点になります。時間が経つと耐久力が上がります\n\n※これを建てて戦線を押し上げていきましょう";
    public const string LightningInfoText = "ライトニングの呪文\nタップした位置に雷を落とします。\n雷の落ちた範囲の敵全員に\n300のダメージを与えます。\n※建物には100のダメージ\n１戦闘につき３回まで打てます\n\n※ここぞの時に群がる混成部隊に撃ってもよし、邪魔な大砲に連続撃ちして無効にしてもよし、と作戦の幅が広がります\n戦闘開始時にチャージされます";

    private const int DragonAS = 60;
    private const int DragonHP = 2000;
    private const int DragonAT = 200;
    private const int StructureHP = 500;
    private const int BallistaAT = 50;
    private const int CannonAT = 30;

    private static readonly Color CloseColour = new(0.45f, 0.14f, 0.14f);

    private const float PanelMargin = 20f;
    private const float CloseRoom = 72f;

    private UiButton? infoExitBt;
    private string? panelText;
    private TextLayout? textLayout;

    private sealed record TextLayout(Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 Size);

    // How the panel's own text was placed, and for which panel size.
    private (bool Picture, bool BesideButtons, Vector2 Panel) panelFit;

    /// <summary>The panel's close button, made the first time the panel opens.</summary>
    public UiButton InfoExitBt => infoExitBt ??= BuildInfoExitButton();

    /// <summary>The picture of a selection: the sprite its unit button shows; null for a number that is no kind.</summary>
    public static string? InfoPictureSprite(int selection) =>
        UnitCatalogue.Kinds.FirstOrDefault(k => k.ChangeUnit == selection) is { } kind ? BattleHud.PanelSprite(kind) : null;

    /// <summary>Opens the dialog panel on the selected kind: its picture and its stats or description.</summary>
    public void infogamen()
    {
        Hud.InfoGamen.SetActive(true);
        var sprite = InfoPictureSprite(ChangeUnit);
        Hud.InfoPicture.Sprite = sprite;
        Hud.InfoPicture.Object.SetActive(sprite != null);
        // The leave dialog and the result share the panel; only a plain look at a kind may be closed.
        InfoExitBt.Object.SetActive(!GamenLockBool);
        SetPanelText(InfoTextFor(ChangeUnit), sprite != null, besideButtons: false);
    }

    /// <summary>The panel's close button: the selection stays.</summary>
    public void InfoExitBtPush()
    {
        Pi.Play();
        Hud.InfoGamen.SetActive(false);
    }

    /// <summary>The panel's text for a selection as the save store and the troop strength stand now.</summary>
    public string InfoTextFor(int selection)
    {
        var store = Engine.Store;
        return selection switch
        {
            UnitCatalogue.WallChangeUnit => WallInfoText,
            BallistaSelection => StructureText(BallistaInfoText, store.GetInt(SaveKeys.UnitKey(SaveKeys.Arch, UnitStat.Lv), 0), BallistaAT),
            CannonSelection => StructureText(CannonInfoText, store.GetInt(SaveKeys.UnitKey(SaveKeys.Taiho, UnitStat.Lv), 0), CannonAT),
            TowerSelection => TowerInfoText,
            UnitCatalogue.LightningChangeUnit => LightningInfoText,
            > LastSheetSelection => "",
            _ => SheetText(InfoSheetFor(selection)),
        };
    }

    /// <summary>The stat sheet of a selection up to 19: a unit's stored stats with the panel's own defaults.</summary>
    public InfoSheet InfoSheetFor(int selection)
    {
        if (selection == DragonSelection)
        {
            var dragon = UnitCatalogue.BySelectionNumber(DragonSelection)!;
            return new InfoSheet(dragon.DisplayName, TownLv, Scale(TownLv, DragonHP), Scale(TownLv, DragonAT), DragonAS, 0, 0, 0, 0, 0, 0, 0, 0);
        }
        var kind = UnitCatalogue.Kinds.FirstOrDefault(k => k.ChangeUnit == selection && k.IsEquippable);
        if (kind?.KeyPrefix is not { } prefix)
        {
            return new InfoSheet("", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        }
        var store = Engine.Store;
        int Read(UnitStat stat) => SaveDefaults.ReadUnitStat(store, prefix, stat, StatReader.InfoPanel);
        return new InfoSheet(
            kind.DisplayName, Read(UnitStat.Lv), Read(UnitStat.HP), Read(UnitStat.AT), Read(UnitStat.AS),
            Read(UnitStat.MagicGuard), Read(UnitStat.KnightGuard), Read(UnitStat.TaihouGuard), Read(UnitStat.Kaihuku),
            Read(UnitStat.Gold), Read(UnitStat.YumiDef), Read(UnitStat.Weapon), Read(UnitStat.Armour));
    }

    public static string SheetText(InfoSheet s)
    {
        var text = new StringBuilder();
        text.Append(s.Name).Append("  レベル  ").Append(Number(s.Lv))
            .Append("\n耐久力………").Append(Number(s.HP))
            .Append("\n攻撃力………").Append(Number(s.AT))
            .Append("\n攻撃速度……").Append(Number(s.AS))
            .Append("\n魔法防御……").Append(Number(s.MagicGuard))
            .Append("\nナイト特攻…").Append(Number(s.KnightGuard))
            .Append("\n大砲防御……").Append(Number(s.TaihouGuard))
            .Append("\n体力吸収……").Append(Number(s.Kaihuku))
            .Append("\n金獲得………").Append(Number(s.Gold))
            .Append("\n弓防御力……").Append(Number(s.YumiDef))
            .Append("\n\n武器  ").Append(ItemName(ItemFamily.Weapon, s.Weapon))
            .Append("\n防具  ").Append(ItemName(ItemFamily.Armour, s.Armour));
        return text.ToString();
    }

    /// <summary>The name of a stored item of the family, or "----" for none or a number the family lacks.</summary>
    public static string ItemName(ItemFamily family, int number) => ItemCatalogue.Find(family, number)?.Name ?? NoItemText;

    /// <summary>
    /// Puts a text into the panel, beside the picture when one shows and above the dialog buttons when they show,
    /// and remembers it as the panel's own.
    /// </summary>
    private void SetPanelText(string text, bool picture, bool besideButtons)
    {
        Hud.InfoText.Text = text;
        panelText = text;
        var rect = Hud.InfoText.Object.Require<UiRect>();
        textLayout ??= new TextLayout(rect.Anchor, rect.Pivot, rect.Offset, rect.Size);
        var panel = Hud.InfoGamen.Require<UiRect>().Size;
        var height = besideButtons ? textLayout.Size.Y : panel.Y - 2 * PanelMargin;
        if (picture)
        {
            var left = PictureRight(Hud.InfoPicture.Object.Require<UiRect>()) + PanelMargin;
            var right = besideButtons ? PanelMargin : CloseRoom;
            rect.Anchor = new Vector2(0, besideButtons ? textLayout.Anchor.Y : 0.5f);
            rect.Pivot = new Vector2(0, rect.Anchor.Y);
            rect.Offset = new Vector2(left, 0);
            rect.Size = new Vector2(panel.X - left - right, height);
        }
        else
        {
            rect.Anchor = besideButtons ? textLayout.Anchor : new Vector2(0.5f, 0.5f);
            rect.Pivot = besideButtons ? textLayout.Pivot : new Vector2(0.5f, 0.5f);
            rect.Offset = textLayout.Offset;
            // As wide as the panel allows: a narrow window narrows the panel.
            var besideWidth = MathF.Min(textLayout.Size.X, panel.X - 2 * PanelMargin);
            rect.Size = new Vector2(besideButtons ? besideWidth : panel.X - 2 * CloseRoom, height);
        }
        panelFit = (picture, besideButtons, panel);
    }

    /// <summary>The window was resized while the panel showed its own text: the text is placed again in the new panel.</summary>
    internal void RefitPanelText()
    {
        if (panelText != null && Hud.InfoText.Text == panelText && Hud.InfoGamen.Require<UiRect>().Size != panelFit.Panel)
        {
            SetPanelText(panelText, panelFit.Picture, panelFit.BesideButtons);
        }
    }

    /// <summary>Someone else wrote into the panel (the leave dialog): none of the panel's own parts belong there.</summary>
    internal void ReleasePanelIfTaken()
    {
        if (panelText == null || Hud.InfoText.Text == panelText)
        {
            return;
        }
        panelText = null;
        Hud.InfoPicture.Object.SetActive(false);
        InfoExitBt.Object.SetActive(false);
        if (textLayout is { } layout)
        {
            var rect = Hud.InfoText.Object.Require<UiRect>();
            (rect.Anchor, rect.Pivot, rect.Offset, rect.Size) = (layout.Anchor, layout.Pivot, layout.Offset, layout.Size);
        }
    }

    private static float PictureRight(UiRect picture) => picture.Offset.X + (1 - picture.Pivot.X) * picture.Size.X;

    private static string StructureText(string description, int level, int attack) =>
        description + Number(Scale(level, StructureHP)) + AttackLine + Number(Scale(level, attack));

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private UiButton BuildInfoExitButton()
    {
        var button = new UiBuilder(World).Button(
            Hud.InfoGamen, "InfoExitBt", "×", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 10), new Vector2(52, 52),
            nameof(InfoExitBtPush), InfoExitBtPush, CloseColour, 34);
        button.Object.SetActive(false);
        Hud.InfoGamen.AddBehaviour(new InfoCloseGuard(this, button.Object));
        return button;
    }
}

/// <summary>
/// Hides the panel's close button while the screen is locked: the leave dialog and the result reuse the panel and
/// must be answered by their own buttons.
/// </summary>
public sealed class InfoCloseGuard(map controller, GameObject closeButton) : Behaviour
{
    protected override void Frame()
    {
        controller.ReleasePanelIfTaken();
        controller.RefitPanelText();
        if (controller.GamenLockBool && closeButton.ActiveSelf)
        {
            closeButton.SetActive(false);
        }
    }
}
