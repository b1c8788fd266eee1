using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>The header, the menu bar, the menu refresh between the screens and the tutorial's pointing mark.</summary>
public sealed partial class StageSelect
{
    public const string WelcomeText = "氷原戦記の世界へようこそ\nこのゲームはリアルタイムストラテジーです\n難易度が異常に高い理不尽な設定になっていますが\nあなたのIQと戦略次第で戦況を覆すことが出来るのが醍醐味です\nまずチュートリアルをするので\n『戦闘開始』ボタンを押してください";
    public const string EastOpenText = "これで道東エリアが解放されました\n好きな都市を攻めることが出来ます\nまず今の戦闘で手に入れた斬鉄剣を\nユニットに装備させます\n左下の『装備』をタッチしてください";
    public const string TutorialEndText = "斬鉄剣を装備したソルジャーはナイトに\n大きなダメージを与える事ができます\n他にもユニークな武器防具があるのでショップで買ってみたり、町を制圧する事で獲得できたりします、町をタッチすると獲得出来るアイテムも表示されます\nでは他の町も制圧してみましょう,兵力の低い町から制圧してまずは『日勝峠』制圧を目指してください";
    public const string EquipmentGreeting = "ユニットの装備変更や\nレベルアップをします。\nまずユニットを選んでください。";
    public const string EquipmentTutorialText = "ここでユニットの装備やレベルアップをします\nソルジャーをタッチしてください";
    public const string LevelUpChoiceText = "レベルアップさせるユニットを選んでください。";

    /// <summary>The menu bar's equipment entry, which the tutorial points at.</summary>
    public GameObject SoubiMenuBt = null!;

    /// <summary>The menu bar's way back to the map (バトル).</summary>
    public GameObject MapMenuBt = null!;

    private void BuildHeader(HomeLayout ui)
    {
        MaxGoldText = HeaderLabel(ui, "MaxGoldText", 12, 230);
        GoldADDText = HeaderLabel(ui, "GoldADDText", 250, 200);
        EmeText = HeaderLabel(ui, "EmeText", 458, 200);
        Eme = ui.Builder.Label(ui.Canvas, "Eme", "", 26, new Color(0.55f, 1f, 0.7f), TextAlign.Left, new Vector2(360, 44), Vector2.Zero, new Vector2(20, 8));
        Eme.Outline = true;
    }

    private static UiText HeaderLabel(HomeLayout ui, string name, float x, float width)
    {
        var label = ui.Builder.Label(ui.Canvas, name, "", 22, HomeLayout.TextColour, TextAlign.Center, new Vector2(width, 40), Vector2.Zero, new Vector2(x, 10));
        label.Object.AddBehaviour(new UiImage { Color = HomeLayout.PanelColour, Border = HomeLayout.BorderColour, RaycastTarget = false, Rounding = 20 });
        return label;
    }

    private void BuildMenuBar(HomeLayout ui)
    {
        BuildHeader(ui);
        var bar = World.Create("HomeMenuBar", parent: ui.Canvas);
        bar.AddBehaviour(new UiRect { Anchor = new Vector2(0, 1), Pivot = new Vector2(0, 1), Offset = new Vector2(6, -6), Size = new Vector2(580, HomeLayout.MenuBarHeight) });
        bar.AddBehaviour(new UiRowLayout { Spacing = 8, Padding = 6 });
        var size = new Vector2(132, HomeLayout.MenuBarHeight - 12);
        SoubiMenuBt = ui.Button(bar, "SoubiMenuBt", "装備", Vector2.Zero, Vector2.Zero, size, nameof(soubi), soubi, fontSize: 28);
        MapMenuBt = ui.Button(bar, "MapMenuBt", "バトル", Vector2.Zero, Vector2.Zero, size, nameof(map), map, fontSize: 28);
        var zukanMenuBt = ui.Button(bar, "ZukanMenuBt", "図鑑", Vector2.Zero, Vector2.Zero, size, nameof(zukan), zukan, fontSize: 28);
        var shopMenuBt = ui.Button(bar, "ShopMenuBt", "ショップ", Vector2.Zero, Vector2.Zero, size, nameof(shop), shop, fontSize: 28);
        // Which entry each screen belongs to: level-up under the equipment, the purchases under the shop.
        menuEntries = [MapMenuBt, SoubiMenuBt, SoubiMenuBt, zukanMenuBt, shopMenuBt, shopMenuBt];
    }

    private void BuildTapmark(HomeLayout ui)
    {
        tapmark = World.Create("tapmark", parent: ui.Top);
        tapmark.AddBehaviour(new UiRect { Size = new Vector2(44, 44), Anchor = Vector2.Zero, Pivot = new Vector2(0.5f, 0f) });
        tapmark.AddBehaviour(new UiImage { Sprite = "finger", RaycastTarget = false, Rounding = 0 });
        tapmark.AddBehaviour(new Actors.yubi());
        tapmark.SetActive(false);
    }

    /// <summary>
    /// Shows the pointing mark with its fingertip on a control, towards the edge it comes from and off its label: from below for a
    /// control in the upper half of the screen, and turned over, from above, for one in the lower half; or from the side
    /// asked for, where the other side holds controls of its own.
    /// </summary>
    public void PointAt(GameObject target, bool? fromAbove = null)
    {
        var (min, size) = target.Require<UiRect>().CanvasRect();
        fromAbove ??= min.Y + size.Y / 2 > target.Require<UiRect>().FindCanvas()!.Size.Y / 2;
        var mark = tapmark.Require<UiRect>();
        mark.Pivot = new Vector2(0.5f, fromAbove.Value ? 1f : 0f);
        // Off to the right of the middle, where a button's centred label is not, but not over the next control's edge.
        var x = MathF.Min(min.X + size.X * 0.84f, min.X + size.X - mark.Size.X / 2);
        mark.Offset = new Vector2(x, min.Y + size.Y * (fromAbove.Value ? 0.3f : 0.7f));
        tapmark.Require<UiImage>().FlipVertical = fromAbove.Value;
        tapmark.SetActive(true);
    }

    private GameObject[] menuEntries = [];
    private static readonly Color CurrentEntryColour = new(0.3f, 0.4f, 0.58f);

    /// <summary>The menu bar's entry of the screen shown stands out from the others.</summary>
    private void MarkMenuEntry()
    {
        var current = MenuNo >= 0 && MenuNo < menuEntries.Length ? menuEntries[MenuNo] : null;
        foreach (var entry in menuEntries)
        {
            entry.Require<UiImage>().Color = entry == current ? CurrentEntryColour : HomeLayout.ButtonColour;
        }
    }

    /// <summary>The map entry of the menu bar.</summary>
    public void map()
    {
        MenuNo = 0;
        menuchange();
    }

    /// <summary>The catalogue entry of the menu bar.</summary>
    public void zukan()
    {
        MenuNo = 3;
        menuchange();
    }

    /// <summary>Back from the equipment screen's sub-panels; the tutorial keeps the player where it is.</summary>
    public void ExitPushButton()
    {
        Pi.Play();
        if (gamestart > 2)
        {
            MenuNo = 1;
            menuchange();
        }
    }

    /// <summary>Back from the unit, EXP and emerald purchases to the shop's menu.</summary>
    public void MenuGamenReturn()
    {
        UnitInfoText.Enabled = false;
        UnitExpBuyGamen.SetActive(false);
        Unit.SetActive(false);
        shoptext.Enabled = true;
        MenuBar.SetActive(true);
        UnitBar.SetActive(false);
        EmelardsGamen.SetActive(false);
        ShopCounterCleared();
    }

    private void ShowHeader(bool shown)
    {
        ShowLabel(MaxGoldText, shown);
        ShowLabel(GoldADDText, shown);
        ShowLabel(EmeText, shown);
    }

    /// <summary>The menu refresh: shows the screen of <see cref="MenuNo"/>.</summary>
    public void menuchange()
    {
        Pi.Play();
        PlayOkBt.SetActive(false);
        PlayNgBt.SetActive(false);
        MarkMenuEntry();
        switch (MenuNo)
        {
            case 0:
                ShowMapScreen();
                break;
            case 1:
                ShowEquipmentScreen();
                break;
            case 2:
                ShowLevelUpChoice();
                break;
            case 3:
                ShowCatalogue();
                break;
            case 4:
                ShowShop();
                break;
        }
    }

    private void ShowMapScreen()
    {
        tapmark.SetActive(false);
        Unit.SetActive(false);
        Shop.SetActive(false);
        Zukan.SetActive(false);
        soubiGamen.SetActive(false);
        Eme.Enabled = false;
        ShowHeader(true);
        CityBt.SetActive(true);
        startBt.SetActive(true);
        CityInfo.SetActive(true);
        ReadHeader();
        if (OnlineSwitc)
        {
            PointAt(OnlineBt);
        }
        switch (gamestart)
        {
            case 0:
                PointAt(startBt);
                CityInfot.Text = WelcomeText;
                break;
            case 1:
                PointAt(SoubiMenuBt);
                CityInfot.Text = EastOpenText;
                break;
            case 2:
                gamestart = 3;
                Store.SetInt(SaveKeys.GameStart, 3);
                CityInfot.Text = TutorialEndText;
                break;
        }
    }

    private void ShowEquipmentScreen()
    {
        tapmark.SetActive(false);
        Eme.Enabled = true;
        bukiDestOkBt.SetActive(false);
        bukiDestNGBt.SetActive(false);
        Shop.SetActive(false);
        Zukan.SetActive(false);
        ShowHeader(false);
        Eme.Text = EmeLabel;
        OkBt.SetActive(false);
        NgBt.SetActive(false);
        ShowUnitList();
        soubiGamen.SetActive(true);
        startBt.SetActive(false);
        setumeiText.Text = EquipmentGreeting;
        if (gamestart == 1)
        {
            // From above, out of the free band over the grid: from below the finger would hide the soldier's EXP
            // and reach into the ninja's card.
            PointAt(SoldierButton, fromAbove: true);
            setumeiText.Text = EquipmentTutorialText;
        }
        UnitLabelsRefresh();
    }

    private void ShowLevelUpChoice()
    {
        tapmark.SetActive(false);
        bukiDestOkBt.SetActive(false);
        bukiDestNGBt.SetActive(false);
        Eme.Text = EmeLabel;
        OkBt.SetActive(true);
        NgBt.SetActive(true);
        ShowUnitList();
        setumeiText.Text = LevelUpChoiceText;
    }

    /// <summary>The unit list alone, without the map and without any unit's actions.</summary>
    private void ShowUnitList()
    {
        CityInfo.SetActive(false);
        CityBt.SetActive(false);
        SoubiBt.SetActive(false);
        LvUpBt.SetActive(false);
        destBt.SetActive(false);
        Unit.SetActive(true);
        Item.SetActive(false);
        bukiText.Object.SetActive(false);
        bouguText.Object.SetActive(false);
        ExitBt.SetActive(false);
    }

    private void ShowCatalogue()
    {
        tapmark.SetActive(false);
        Unit.SetActive(false);
        Eme.Enabled = false;
        Shop.SetActive(false);
        Zukan.SetActive(true);
        ShowHeader(false);
        soubiGamen.SetActive(false);
        CityBt.SetActive(false);
        startBt.SetActive(false);
        CityInfo.SetActive(false);
        Znormal();
    }

    private void ShowShop()
    {
        tapmark.SetActive(false);
        Unit.SetActive(false);
        MenuBar.SetActive(true);
        UnitBar.SetActive(false);
        EmelardsGamen.SetActive(false);
        Eme.Enabled = true;
        Shop.SetActive(true);
        Zukan.SetActive(false);
        ShowHeader(false);
        Eme.Text = EmeLabel;
        soubiGamen.SetActive(false);
        CityBt.SetActive(false);
        startBt.SetActive(false);
        CityInfo.SetActive(false);
        Znormal();
    }

    /// <summary>The unit labels of the equipment screen: level and experience on each unit button.</summary>
    partial void UnitLabelsRefresh();
}
