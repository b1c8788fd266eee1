using System.Globalization;
using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;
using Hyogen.Services;

namespace Hyogen.Home;

/// <summary>
/// The home controller on the home scene's main camera (moving it moves the camera). It runs the whole scene: the
/// start-up from the save store, the menu refresh between the screens, the campaign map with its camera, and the
/// boxes and house advert.
/// </summary>
/// <remarks>
/// One partial file per screen, each building its elements top-down and then holding its handlers:
/// StageSelect.Map.cs (markers, info box, battle launch), StageSelect.Camera.cs (drag, glide, zoom, army marker),
/// StageSelect.Menus.cs (menu bar, <see cref="menuchange"/>, tutorial guidance), StageSelect.Catalogue.cs,
/// StageSelect.Boxes.cs (message and reward boxes, house advert, sounds), and the other screens: .Equipment.cs (with
/// the unit buttons that the level-up and the EXP purchase share), .LevelUp.cs, .Shop.cs, .Purchases.cs,
/// .ExpPurchase.cs, .EmeraldStore.cs, .Gifts.cs, .Settings.cs, .Online.cs, .Adverts.cs.
///
/// A screen joins like this: its file has a <c>BuildXxx(HomeLayout ui)</c> method that creates its panel on
/// <see cref="HomeLayout.Screen"/> (the area between the header and the menu bar, over the map's own controls and
/// under the boxes of <see cref="HomeLayout.Top"/>) and assigns the fields <see cref="menuchange"/> shows and hides
/// (declared here, below, because the refresh touches them all); the call is listed in <see cref="BuildScreens"/> in
/// the order the screens lie on top of each other. Buttons are bound to the controller's handler by its name
/// (<c>ui.Button(parent, "SoubiBt", "装備", ..., nameof(soubibukichoice), soubibukichoice)</c>), so `hyogen ui
/// --press` can name a button by its element or by its handler. A screen that prepares itself on entry sets
/// <see cref="MenuNo"/> and calls <see cref="menuchange"/>, which shows it.
/// </remarks>
public sealed partial class StageSelect : Behaviour
{
    public const string StartInfoText = "攻める町を選び、戦闘開始ボタンを押すと\n戦いを開始します\n※フリック・ズームでマップを見渡せます";
    public const string CompensationText = "不具合のお詫びです\nエメラルドを100個\n受け取りました";
    public const int CompensationEmeralds = 100;
    public const float CompensatedUpToVersion = 0.25f;
    public const int TargetFrameRate = 60;

    // Screen and tutorial state.
    public int MenuNo;
    public int gamestart;
    public int eme;
    public int MaxGold;
    public int GoldADD;
    public int DailyUnitPrice;

    // Copies of the units' levels, experience and items (ballista and cannon keep only level and experience).
    public int heisiBukiNo, heisiBouguNo, heisiLV, heisiEXP;
    public int yumiBukiNo, yumiBouguNo, yumiLV, yumiEXP;
    public int knightBukiNo, knightBouguNo, knightLV, knightEXP;
    public int wizBukiNo, wizBouguNo, wizLV, wizEXP;
    public int failyBukiNo, failyBouguNo, failyLV, failyEXP;
    public int ninjaBukiNo, ninjaBouguNo, ninjaLV, ninjaEXP;
    public int kingBukiNo, kingBouguNo, kingLV, kingEXP;
    public int baBukiNo, baBouguNo, baLV, baEXP;
    public int umaBukiNo, umaBouguNo, umaLV, umaEXP;
    public int yumiLBukiNo, yumiLBouguNo, yumiLLV, yumiLEXP;
    public int seijiBukiNo, seijiBouguNo, seijiLV, seijiEXP;
    public int archLV, archEXP;
    public int taihoLV, taihoEXP;

    /// <summary>The conquest count of each town by its number (index 0 unused): the copies of the 56 town keys.</summary>
    public readonly int[] CityCounts = new int[CityCatalogue.TownCount + 1];

    // Campaign map.
    public int CityNo;
    public GameObject? TargetCity;
    public bool OnlineSwitc;
    public int we;

    /// <summary>The advertising controller found on "ADobj" at start-up, when one is there.</summary>
    public GameObject? Inste;

    // Screen elements. Panels and buttons are shown and hidden as objects; texts carry their own enabled flag.
    public GameObject CityInfo = null!;
    public UiText CityInfot = null!;
    public GameObject tapmark = null!;
    public UiText MaxGoldText = null!;
    public UiText GoldADDText = null!;
    public UiText EmeText = null!;
    public UiText Eme = null!;
    public UiText setumeiText = null!;
    public GameObject Unit = null!;
    public GameObject Item = null!;
    public GameObject soubiGamen = null!;
    public GameObject Zukan = null!;
    public GameObject Shop = null!;
    public GameObject MenuBar = null!;
    public GameObject UnitBar = null!;
    public GameObject EmelardsGamen = null!;
    public GameObject UnitExpBuyGamen = null!;
    public UiText UnitInfoText = null!;
    public UiText shoptext = null!;
    public GameObject CityBt = null!;
    public GameObject startBt = null!;
    public GameObject OnlineBt = null!;
    public GameObject ADSbutton = null!;
    public GameObject PlayOkBt = null!;
    public GameObject PlayNgBt = null!;
    public GameObject OkBt = null!;
    public GameObject NgBt = null!;
    public GameObject SoubiBt = null!;
    public GameObject LvUpBt = null!;
    public GameObject destBt = null!;
    public GameObject ExitBt = null!;
    public GameObject bukiDestOkBt = null!;
    public GameObject bukiDestNGBt = null!;
    public UiText bukiText = null!;
    public UiText bouguText = null!;
    public GameObject EmeraldsImage = null!;
    public GameObject BoxImage = null!;
    public GameObject WaitBox = null!;
    public GameObject Senden = null!;
    public GameObject Senden2 = null!;
    public GameObject RestoreBt = null!;
    public GameObject OtherGamesBt = null!;
    public GameObject Doutou = null!;
    public GameObject Dousei = null!;
    public GameObject player = null!;

    // Sounds.
    public required AudioSource Pi { get; init; }
    public required AudioSource Sakebi { get; init; }
    public required AudioSource Lare { get; init; }
    public required AudioSource Lege { get; init; }

    /// <summary>The matchmaking on this object, which the online button drives.</summary>
    public required IMatchmaking Matchmaking { get; init; }

    /// <summary>The island: the town markers stand at its town positions.</summary>
    public required CampaignMap CampaignMap { get; init; }

    /// <summary>Every element in the reference layout, with the handlers bound by name.</summary>
    public HomeLayout Layout { get; private set; } = null!;

    private Platform.Store.ISaveStore Store => Engine.Store;

    public Camera MainCamera => Object.Require<Camera>();

    /// <summary>Builds every screen; the scene calls it once, before the first frame.</summary>
    public void BuildScreens(UiBuilder builder)
    {
        Layout = HomeLayout.Create(World, builder);
        BuildMap(Layout);
        BuildHouseAdvert(Layout);
        BuildCatalogue(Layout);
        BuildEquipment(Layout);
        BuildShop(Layout);
        BuildExpPurchase(Layout);
        BuildEmeraldStore(Layout);
        BuildUnitList(Layout);
        BuildMenuBar(Layout);
        BuildAdverts(Layout);
        BuildOnline(Layout);
        BuildSettings(Layout);
        BuildBoxes(Layout);
        BuildTapmark(Layout);
    }

    /// <summary>The start-up: the services, the saved state onto the screens, and the first screen shown.</summary>
    protected override void Start()
    {
        // The store of the purchase controller on this object.
        Object.GetBehaviour<Purchaser>()?.InitializePurchasing();

        // The advertising controller, the tutorial step and the tutorial town's count.
        Inste = World.Find(Launch.LaunchScene.PersistentObjectName);
        gamestart = Store.GetInt(SaveKeys.GameStart, SaveDefaults.GameStart);
        var honbetu = Store.GetInt(SaveKeys.TutorialTown, SaveDefaults.ConquestCount);
        Senden.SetActive(false);
        Senden2.SetActive(false);

        // Perhaps an advert.
        AdvertOnStart(honbetu);

        // Purchase buttons and boxes.
        RestoreBt.SetActive(false);
        WaitBox.SetActive(false);
        OtherGamesBt.SetActive(true);
        EmeraldsImage.SetActive(false);
        BoxImage.SetActive(false);

        // No connection survives into the home scene.
        Matchmaking.Disconnect();

        // Prices and the video button.
        DailyUnitPrice = Store.GetInt(SaveKeys.DailyUnitPrice, SaveDefaults.DailyUnitPrice);
        ADSbuttonColour(Store.GetInt(SaveKeys.AdsPrice, SaveDefaults.AdsPrice));

        Clock.TargetFrameRate = TargetFrameRate;

        // The experience shop and the unit panel open only when asked for.
        UnitExpBuyGamen.SetActive(false);
        Unit.SetActive(false);

        // The header labels.
        ReadHeader();

        // The army starts at the tutorial town; the info box greets.
        TargetCity = Marker(CityCatalogue.TutorialTownNumber);
        CityInfot.Text = StartInfoText;
        tapmark.SetActive(false);

        // The inventory into the equipment list.
        foreach (var entry in InventoryEntries)
        {
            entry.BukiNo = Store.GetInt(entry.SlotKey, SaveDefaults.EmptySlot);
            entry.BukiReflesh();
        }

        // The buttons that wait for a selection.
        destBt.SetActive(false);
        Item.SetActive(false);
        LvUpBt.SetActive(false);
        SoubiBt.SetActive(false);
        startBt.SetActive(false);
        ExitBt.SetActive(false);

        // Levels, experience, items and conquest counts.
        ReadUnitCopies();
        foreach (var town in CityCatalogue.Towns)
        {
            CityCounts[town.Number] = Store.GetInt(town.Key, SaveDefaults.ConquestCount);
        }

        // Marker colours and the campaign map.
        citycolorformat();
        menuchange();

        // The areas that are open.
        ApplyAreas();

        CompensateEarlyVersions();
    }

    private void AdvertOnStart(int honbetu)
    {
        if (honbetu < 1 || gamestart < 2)
        {
            return;
        }
        var r = World.Random.Range(0, 101);
        if (r >= 61)
        {
            RewardAds.instance(Engine)?.InsteShow();
        }
        else if (r <= 39)
        {
            if (GiftCodes.StartAdvertChanged(Store, GameSettings.Of(Engine).Gifts))
            {
                RewardAds.instance(Engine)?.InsteShow();
            }
            else
            {
                Senden.SetActive(true);
            }
        }
    }

    private void ReadHeader()
    {
        GoldADD = Store.GetInt(SaveKeys.AddGold, SaveDefaults.AddGold);
        MaxGold = Store.GetInt(SaveKeys.MaxGold, SaveDefaults.MaxGold);
        eme = Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds);
        MaxGoldText.Text = "最大Gold量 " + Number(MaxGold);
        GoldADDText.Text = "Gold増加量 " + Number(GoldADD);
        EmeText.Text = "エメラルド " + Number(eme);
    }

    private void ReadUnitCopies()
    {
        (heisiBukiNo, heisiBouguNo, heisiLV, heisiEXP) = ReadUnit(SaveKeys.Heisi);
        (yumiBukiNo, yumiBouguNo, yumiLV, yumiEXP) = ReadUnit(SaveKeys.Yumi);
        (knightBukiNo, knightBouguNo, knightLV, knightEXP) = ReadUnit(SaveKeys.Knight);
        (wizBukiNo, wizBouguNo, wizLV, wizEXP) = ReadUnit(SaveKeys.Wiz);
        (failyBukiNo, failyBouguNo, failyLV, failyEXP) = ReadUnit(SaveKeys.Faily);
        (ninjaBukiNo, ninjaBouguNo, ninjaLV, ninjaEXP) = ReadUnit(SaveKeys.Ninja);
        (kingBukiNo, kingBouguNo, kingLV, kingEXP) = ReadUnit(SaveKeys.King);
        (baBukiNo, baBouguNo, baLV, baEXP) = ReadUnit(SaveKeys.Ba);
        (umaBukiNo, umaBouguNo, umaLV, umaEXP) = ReadUnit(SaveKeys.Uma);
        (yumiLBukiNo, yumiLBouguNo, yumiLLV, yumiLEXP) = ReadUnit(SaveKeys.YumiL);
        (seijiBukiNo, seijiBouguNo, seijiLV, seijiEXP) = ReadUnit(SaveKeys.Seiji);
        archLV = Store.GetInt(SaveKeys.UnitKey(SaveKeys.Arch, UnitStat.Lv), 0);
        archEXP = Store.GetInt(SaveKeys.UnitKey(SaveKeys.Arch, UnitStat.Exp), 0);
        taihoLV = Store.GetInt(SaveKeys.UnitKey(SaveKeys.Taiho, UnitStat.Lv), 0);
        taihoEXP = Store.GetInt(SaveKeys.UnitKey(SaveKeys.Taiho, UnitStat.Exp), 0);
    }

    private (int BukiNo, int BouguNo, int LV, int EXP) ReadUnit(string prefix) => (
        Store.GetInt(SaveKeys.UnitKey(prefix, UnitStat.Weapon), 0),
        Store.GetInt(SaveKeys.UnitKey(prefix, UnitStat.Armour), 0),
        Store.GetInt(SaveKeys.UnitKey(prefix, UnitStat.Lv), 0),
        Store.GetInt(SaveKeys.UnitKey(prefix, UnitStat.Exp), 0));

    /// <summary>The one-time gift to players of the first versions, whose saves an early fault had spoiled.</summary>
    private void CompensateEarlyVersions()
    {
        if (!float.TryParse(Engine.App.Version, NumberStyles.Float, CultureInfo.InvariantCulture, out var version)
            || version > CompensatedUpToVersion
            || Store.GetInt(SaveKeys.EarlyVersionCompensation, 0) != 0)
        {
            return;
        }
        eme = Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds) + CompensationEmeralds;
        Store.SetInt(SaveKeys.Emeralds, eme);
        EmeraldsOn(CompensationText);
        Sakebi.Play();
        Store.SetInt(SaveKeys.EarlyVersionCompensation, 1);
        EmeText.Text = "エメラルド " + Number(eme);
        Eme.Text = EmeLabel;
    }

    /// <summary>The menu screens' emerald counter (two spaces, unlike the map's header).</summary>
    public string EmeLabel => "エメラルド  " + Number(eme);

    public static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Header labels hide by a zero scale and come back at scale 1.</summary>
    public static void ShowLabel(UiText label, bool shown) =>
        label.Object.LocalScale = shown ? Vector3.One : Vector3.Zero;
}
