using System.Diagnostics;
using Hyogen.Autoplay;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Home;
using Hyogen.Platform;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Ui;

namespace Hyogen.Campaign;

/// <summary>One battle of the campaign and the army after it.</summary>
/// <param name="Target">The town the campaign is after; the town fought itself unless this was a farm battle.</param>
/// <param name="WallSeconds">Wall time from the press on the town to the home scene's return, both scene loads included.</param>
public sealed record CampaignBattle(int Index, int Town, int Stars, int Target, string Result, float BattleSeconds, double WallSeconds, bool Farm,
    int Emeralds, IReadOnlyDictionary<string, int> Levels, int TownsConquered);

/// <summary>Thrown when the home scene does not answer as a player would expect (a button that never shows).</summary>
public sealed class CampaignStuckException(string message) : Exception(message);

/// <summary>
/// Plays the campaign as a player would, on a headless host: on the home scene it presses the elements of the map,
/// the equipment screen and the shop (by running the handler each visible button is bound to, so a marker outside the
/// window counts as reachable), and the autoplay player fights the battles. The store is only read; every change
/// to it is made by the screens' own handlers.
/// </summary>
public sealed class CampaignRunner
{
    /// <summary>Game seconds after which a battle is given up through the leave dialog.</summary>
    public const float BattleSecondsLimit = 900f;

    private const int SceneFrames = 600;

    private readonly Engine engine;
    private readonly HeadlessHost host;
    private readonly AutoplayPlayer player;
    private readonly CampaignPlan plan;
    private readonly CampaignMemory memory;

    /// <param name="memory">What earlier runs on this store remember of the army; none for a new campaign.</param>
    public CampaignRunner(Engine engine, CampaignMemory? memory = null)
    {
        this.engine = engine;
        this.memory = memory ?? CampaignMemory.Empty;
        host = new HeadlessHost(engine);
        player = new AutoplayPlayer(engine);
        plan = new CampaignPlan(this.memory.Towns, this.memory.FarmOwed);
    }

    public CampaignPlan Plan => plan;

    /// <summary>What the player has placed in all battles so far, earlier runs' included, by selection number.</summary>
    private Dictionary<int, int> PlacedBySelection()
    {
        var all = memory.PlacedBySelection();
        foreach (var (selection, count) in player.Stats.PlacedKinds)
        {
            all[selection] = all.GetValueOrDefault(selection) + count;
        }
        return all;
    }

    /// <summary>What the player has placed in all battles so far, earlier runs' included, by kind (the key prefix, else the kind's name).</summary>
    public SortedDictionary<string, int> Placed() => CampaignMemory.ByKind(PlacedBySelection());

    /// <summary>What the runner remembers now, for the next run on this store; <paramref name="scenes"/> counts the scenes loaded.</summary>
    public CampaignMemory Remember(ulong scenes) => new(Placed(), plan.Towns(), plan.FarmOwed, scenes);

    private StageSelect Home => engine.World.FindFirst<StageSelect>()
        ?? throw new CampaignStuckException("the home scene has no controller");

    /// <summary>Plays until every town is conquered or this many battles are fought; yields each battle.</summary>
    public IEnumerable<CampaignBattle> Run(int maxBattles)
    {
        engine.Scenes.LoadNow(HyogenGame.LaunchScene);
        WaitForScene(HyogenGame.HomeScene);
        for (var index = 1; index <= maxBattles; index++)
        {
            PrepareArmy();
            var towns = Towns();
            if (plan.NextTown(towns) is not { } town)
            {
                yield break;
            }
            var fought = towns.First(t => t.Number == town);
            var farm = fought.Conquered;
            var target = plan.Target(towns)!.Number;
            var watch = Stopwatch.StartNew();
            var (result, seconds) = Fight(town);
            plan.Record(town, result == "victory", farm);
            WaitForScene(HyogenGame.HomeScene);
            yield return new CampaignBattle(index, town, fought.Stars, target, result, seconds, watch.Elapsed.TotalSeconds, farm, Home.eme, Levels(),
                Towns().Count(t => t.Conquered));
        }
    }

    /// <summary>The towns as the map shows them: stars, a shown marker, the conquest count.</summary>
    public List<TownView> Towns()
    {
        var home = Home;
        return CityCatalogue.Towns.Select(t => new TownView(t.Number, t.Stars ?? t.TownLv,
            Marker(t.TapHandler) is { } m && m.Object.ActiveInHierarchy, home.CityCounts[t.Number])).ToList();
    }

    private UiButton? Marker(string handler) => Buttons().FirstOrDefault(b => b.HandlerName == handler);

    /// <summary>Every unit's level, by its key prefix.</summary>
    public Dictionary<string, int> Levels() =>
        EquipmentUnits.All.ToDictionary(u => u.Prefix, u => engine.Store.GetInt(SaveKeys.UnitKey(u.Prefix, UnitStat.Lv), 0));

    /// <summary>Equips, levels and shops, in that order, then returns to the map.</summary>
    private void PrepareArmy()
    {
        Equip();
        if (Home.gamestart >= 3)
        {
            Shop();
            // Items just drawn and levels just bought are worth a second look.
            Equip();
        }
        Press("map");
    }

    /// <summary>
    /// The units the autoplay player fields, each with its share of the army (from what it placed in the battles so far,
    /// as a player remembers it), as the equipment cards show them.
    /// </summary>
    private List<UnitView> Fielded()
    {
        var store = engine.Store;
        var shares = ArmyChoices.FieldedShares(AutoplayPlayer.Mix, PlacedBySelection(), store.GetInt(SaveKeys.KingBought, 0) == 1, Home.gamestart < 3);
        return shares.Select(s => View(s.Prefix, s.Share)).ToList();
    }

    private UnitView View(string prefix, float share)
    {
        var store = engine.Store;
        var items = EquipmentUnits.ByPrefix(prefix).IsEquippable;
        int Read(UnitStat stat) => store.GetInt(SaveKeys.UnitKey(prefix, stat), 0);
        return new UnitView(prefix, Read(UnitStat.Lv), Read(UnitStat.Exp), items ? Read(UnitStat.Weapon) : 0, items ? Read(UnitStat.Armour) : 0, share);
    }

    private int[] Slots(ItemFamily family) =>
        Enumerable.Range(1, SaveKeys.SlotCount).Select(i => Home.Entry(family, i).BukiNo).ToArray();

    private void Equip()
    {
        var moves = ArmyChoices.EquipMoves(Fielded(), Slots(ItemFamily.Weapon), Slots(ItemFamily.Armour));
        if (moves.Count == 0)
        {
            return;
        }
        Press("soubi");
        foreach (var move in moves)
        {
            Press(UnitHandler(move.UnitPrefix));
            Press("soubibukichoice");
            Press(SaveKeys.Slot(move.Family, move.Slot));
            Press("ExitPushButton");
        }
    }

    private static string UnitHandler(string prefix) => EquipmentUnits.ByPrefix(prefix).Prefix;

    private void Shop()
    {
        for (var guard = 0; guard < 200; guard++)
        {
            var view = ShopView();
            if (ArmyChoices.NextPurchase(view) is not { } purchase || !Buy(purchase))
            {
                return;
            }
        }
    }

    private ShopView ShopView()
    {
        var store = engine.Store;
        return new ShopView(store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds), store.GetInt(SaveKeys.KingBought, 0) == 1,
            store.GetInt(SaveKeys.DragonBought, 0) == 1, Slots(ItemFamily.Weapon).Count(n => n == 0), Slots(ItemFamily.Armour).Count(n => n == 0),
            Levelled(), store.GetInt(SaveKeys.DailyUnitPrice, SaveDefaults.DailyUnitPrice));
    }

    /// <summary>
    /// The units worth levelling: those fielded and the ballista, which the stronger towns' layouts give the player
    /// from the start (the battle takes its strength from its level).
    /// </summary>
    private List<UnitView> Levelled()
    {
        var units = Fielded();
        if (Home.gamestart >= 3 && units.All(u => u.Prefix != SaveKeys.Arch))
        {
            units.Add(View(SaveKeys.Arch, 0f));
        }
        return units;
    }

    /// <summary>Makes one purchase through its screen; false when the screen refused it (nothing was bought).</summary>
    private bool Buy(Purchase purchase)
    {
        var before = engine.Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds);
        switch (purchase.Kind)
        {
            case PurchaseKind.King or PurchaseKind.Dragon:
                Press("shop");
                Press("UnitBuyGamen");
                Press(purchase.Kind == PurchaseKind.King ? "BattleKingBuy" : "DoragonBuy");
                Press("PushUnitOk");
                break;
            case PurchaseKind.LevelUp:
                Press("soubi");
                Press(UnitHandler(purchase.UnitPrefix!));
                Press("LvUpUnitEntry");
                Press("LvUpOK");
                Press("LvUpNG");
                break;
            case PurchaseKind.ExpPoint:
                Press("shop");
                Press("UnitExpBuy");
                Press(UnitHandler(purchase.UnitPrefix!));
                Press("UnitExpBuyOk");
                break;
            default:
                var family = purchase.Kind == PurchaseKind.WeaponDraw ? ItemFamily.Weapon : ItemFamily.Armour;
                if (ArmyChoices.Discard(Fielded(), family, Slots(family)) is > 0 and var slot)
                {
                    DiscardItem(family, slot);
                }
                Press("shop");
                Press(purchase.Kind == PurchaseKind.WeaponDraw ? "shopNormalBuki" : "shopNormalBougu");
                Press("BuyOk");
                TryPress("BoxDelete");
                break;
        }
        return engine.Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds) < before;
    }

    /// <summary>Throws away the item of an inventory slot through the equipment screen's discard mode.</summary>
    private void DiscardItem(ItemFamily family, int slot)
    {
        Press("soubi");
        Press(UnitHandler(SaveKeys.Heisi));
        Press("soubibukiDestroy");
        Press(SaveKeys.Slot(family, slot));
        Press("ItemDestOk");
        // The screen stays in discard mode; the next menu button leaves it.
    }

    /// <summary>Chooses the town on the map and fights it; the result and the battle's game seconds.</summary>
    private (string Result, float Seconds) Fight(int town)
    {
        Press(CityCatalogue.Get(town).TapHandler);
        Press("CityEntry");
        // A full inventory asks first; the battle's item then pays in emeralds.
        TryPress("playok");
        WaitForScene(HyogenGame.BattleScene);
        var clock = engine.Clock;
        var start = clock.Time;
        map? battle = null;
        while (clock.Time - start < BattleSecondsLimit)
        {
            host.Apply(player.NextFrame());
            host.Frame();
            battle ??= engine.World.Find("Main Camera")?.GetBehaviour<map>();
            if (battle?.SetupProblem is { } problem)
            {
                throw new CampaignStuckException($"town {town}: {problem}");
            }
            if (battle is { ResultShown: true })
            {
                break;
            }
        }
        var seconds = clock.Time - start;
        if (battle is not { ResultShown: true })
        {
            Press("ExitQuestion");
            Press("HomeReturn");
            return ("timeout", seconds);
        }
        var own = BattleSummary.Count(engine.World, battle, 1);
        var result = own.Castles + own.Houses + own.Pubs == 0 ? "defeat" : "victory";
        Press("HomeReturn");
        return (result, seconds);
    }

    private IEnumerable<UiButton> Buttons()
    {
        var all = engine.World.OfKind<UiButton>();
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is UiButton b && !b.Object.IsDestroyed)
            {
                yield return b;
            }
        }
    }

    /// <summary>Runs the handler of the shown button with this object or handler name, then one frame.</summary>
    private bool TryPress(string name)
    {
        var button = Buttons().FirstOrDefault(b => b.Object.ActiveInHierarchy && b.Interactable && (b.Object.Name == name || b.HandlerName == name));
        if (button == null)
        {
            return false;
        }
        button.Click();
        host.Frame();
        return true;
    }

    private void Press(string name)
    {
        if (!TryPress(name))
        {
            throw new CampaignStuckException($"\"{name}\" is not shown in the scene \"{engine.Scenes.Current}\"");
        }
    }

    private void WaitForScene(string scene)
    {
        for (var i = 0; i < SceneFrames; i++)
        {
            host.Frame();
            if (engine.Scenes.Current == scene && (scene != HyogenGame.HomeScene || engine.World.FindFirst<StageSelect>() != null))
            {
                host.Frame();
                return;
            }
        }
        throw new CampaignStuckException($"the scene \"{scene}\" did not start (still \"{engine.Scenes.Current}\")");
    }
}
