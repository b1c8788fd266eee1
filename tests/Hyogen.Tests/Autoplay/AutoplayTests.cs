using System.Numerics;
using System.Text.Json;
using Hyogen.Actors;
using Hyogen.Autoplay;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Desktop.Cli;
using Hyogen.Platform;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Store;
using Hyogen.Tests.Battle;

namespace Hyogen.Tests.Autoplay;

public sealed class AutoplayTests
{
    private const int Purse = 600;

    /// <summary>A scanned battle with enough gold for the player's first wave at once, and no ripe field to pay a
    /// harvest into the purse while it is counted.</summary>
    private static (BattleHarness Battle, AutoplayPlayer Player) Start(int town)
    {
        var b = new BattleHarness(town).Scanned();
        foreach (var field in b.Engine.World.FindAll<ine>())
        {
            field.hp = 0;
        }
        b.Map.Bgold = Purse;
        b.Map.goldtext();
        return (b, new AutoplayPlayer(b.Engine));
    }

    private static void Run(BattleHarness b, AutoplayPlayer player, int frames, bool deliver = true)
    {
        for (var i = 0; i < frames; i++)
        {
            var f = player.NextFrame();
            if (deliver)
            {
                b.Host.Apply(f);
            }
            b.Host.Frame();
        }
    }

    private static List<c4> OwnUnits(BattleHarness b) =>
        b.Engine.World.FindAll<c4>().Where(a => a.PorE == 1 && a.Object.Layer == BattleLayers.Unit).ToList();

    [Theory]
    [InlineData(1, true)]
    [InlineData(30, true)]
    [InlineData(1, false)]
    public void Places_units_only_through_the_pointer_and_pays_for_each(int town, bool deliver)
    {
        var (b, player) = Start(town);
        // Long enough for the first visit, short of the first income.
        Run(b, player, 200, deliver);
        var units = OwnUnits(b);
        if (!deliver)
        {
            // Its frames never reached the engine: nothing may have happened behind the input's back.
            Assert.Empty(units);
            Assert.Equal(Purse, b.Map.Bgold);
            return;
        }
        Assert.NotEmpty(units);
        Assert.Equal(units.Count, player.Stats.Placements);
        Assert.Equal(Purse - units.Sum(u => UnitCatalogue.ByUnitNo(u.UnitNo)!.Cost), b.Map.Bgold);
        // Placement pauses the battle; the player must have closed it again.
        Assert.False(b.Map.HaitiBool);
        Assert.Equal(0, b.Map.ChangeUnit);
    }

    public static TheoryData<string> Refusals => new() { "unit limit", "silent" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Gives_up_on_refused_taps_and_keeps_the_battle_running(string refusal)
    {
        var (b, player) = Start(1);
        var world = b.Engine.World;
        if (refusal == "unit limit")
        {
            // Twenty own units the player cannot see: the game counts them, so every unit tap is refused.
            for (var i = 0; i < map.UnitLimit; i++)
            {
                var o = world.Create("unseen", new Vector3(-40, -40, 0));
                o.Layer = BattleLayers.Unit;
                o.Tag = c4.PlayerTag;
            }
        }
        else
        {
            // A veil on the shadow layer over the whole field, not a shadow cell: taps are ignored without a word.
            var veil = world.Create("veil", new Vector3(0, 12, -16));
            veil.Layer = BattleLayers.Shadow;
            veil.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector2(80, 80) });
        }
        var seconds = 40f;
        var frames = (int)(seconds * 60);
        var paused = 0;
        for (var i = 0; i < frames; i++)
        {
            Run(b, player, 1);
            paused += b.Map.HaitiBool ? 1 : 0;
        }
        // Structures ignore the unit limit, so only units are sure to be refused.
        Assert.Empty(OwnUnits(b));
        Assert.True(player.Stats.Refusals > 0);
        // At most a visit's worth of refusals per pause, not one tap a frame.
        var visits = seconds / AutoplayPlayer.BackoffSeconds + 1;
        Assert.InRange(player.Stats.Taps, 1, (int)(visits * AutoplayPlayer.RefusalsPerVisit));
        // Trying to place pauses the battle; giving up must leave it running most of the time.
        Assert.InRange(paused, 0, frames / 4);
    }

    [Fact]
    public void Saves_its_gold_into_one_wave_instead_of_a_trickle()
    {
        var (b, player) = Start(2);
        // Short of a wave: at most the soldiers for the home fields go out.
        Run(b, player, 300);
        var early = OwnUnits(b).Count;
        var earlyCost = Spent(b);
        Assert.InRange(early, 0, AutoplayPlayer.Harvesters);
        Assert.InRange(b.Map.Bgold, Purse - AutoplayPlayer.Harvesters * UnitCatalogue.BySelectionNumber(1)!.Cost, Purse);

        b.Map.Bgold = AutoplayPlayer.WaveGold;
        b.Map.goldtext();
        Run(b, player, 900);
        // The wave goes out together, nearly all of it.
        Assert.True(OwnUnits(b).Count - early >= 5, $"{OwnUnits(b).Count - early} units of a wave");
        Assert.InRange(Spent(b) - earlyCost, AutoplayPlayer.WaveGold - UnitCatalogue.BySelectionNumber(9)!.Cost, int.MaxValue);
    }

    /// <summary>
    /// Snipers answer a threat from the far side of the base, whichever side it comes from: the attackers reach the
    /// base first, and the snipers' reach finds them there. Stood on the near side, the melee kinds reached them.
    /// The threats stand where the castle is the only base within reach of them.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(-5f, 3f)]
    public void Places_defenders_by_the_threatened_base_on_its_far_side(float x, float y)
    {
        var (b, player) = Start(48);
        var m = b.Map;
        var castle = b.Engine.World.FindAll<c4>().First(a => a.PorE == m.OwnSide && a.Object.Name == c4.CastleName);
        var towardThreat = Vector3.Normalize(new Vector3(x, y, 0));
        var threat = castle.Position + new Vector3(x, y, 0);
        foreach (var offset in new[] { 0f, 0.5f })
        {
            HeldEnemy(b, "heisi", threat + new Vector3(-towardThreat.Y, towardThreat.X, 0) * offset);
        }
        // Where each sniper was placed: once placed it walks to its target.
        var placedAt = new Dictionary<c4, Vector3>();
        for (var frame = 0; frame < 200; frame++)
        {
            Run(b, player, 1);
            foreach (var s in OwnUnits(b).Where(u => u.UnitNo == 11))
            {
                placedAt.TryAdd(s, s.Position);
            }
        }
        Assert.NotEmpty(placedAt);
        Assert.All(placedAt.Values, at => Assert.True(Vector3.Dot(at - castle.Position, towardThreat) < 0,
            $"sniper placed at {at}, castle at {castle.Position}, threat at {threat}"));
    }

    /// <summary>An enemy unit held where it stands: the tests are about where the player answers, not the fight.</summary>
    private static c4 HeldEnemy(BattleHarness b, string kind, Vector3 at)
    {
        var m = b.Map;
        var template = kind == "doragon" ? m.Templates.doragon : m.Templates.heisi;
        var enemy = b.Engine.World.Instantiate(template, at).Require<c4>();
        enemy.UnitNo = UnitCatalogue.ByInternalName(kind)!.UnitNo!.Value;
        enemy.SetSide(0);
        enemy.MoveSpeed = 0;
        return enemy;
    }

    /// <summary>
    /// A purse for one sniper and a little more: against soldiers the player places the sniper and waits for the next,
    /// since a soldier sent alone loses to a strong town's units and only keeps the purse from a wave; against a dragon
    /// it builds its walls and throws in whatever is left.
    /// </summary>
    [Theory]
    [InlineData("heisi", false)]
    [InlineData("doragon", true)]
    public void Waits_for_a_sniper_unless_a_dragon_is_at_the_base(string threatKind, bool soldiersExpected)
    {
        var (b, player) = Start(48);
        var m = b.Map;
        // No rice fields, so no soldiers go out to harvest while the test counts them.
        foreach (var field in b.Engine.World.FindAll<ine>())
        {
            b.Engine.World.Destroy(field.Object);
        }
        var castle = b.Engine.World.FindAll<c4>().First(a => a.PorE == m.OwnSide && a.Object.Name == c4.CastleName);
        HeldEnemy(b, threatKind, castle.Position + new Vector3(5, 0, 0));
        m.Bgold = 260;
        m.goldtext();
        Run(b, player, 200);
        var soldiers = OwnUnits(b).Count(u => u.UnitNo == 1);
        if (soldiersExpected)
        {
            Assert.InRange(soldiers, 1, int.MaxValue);
        }
        else
        {
            Assert.Equal(0, soldiers);
        }
    }

    [Fact]
    public void Walls_off_an_enemy_dragon_that_comes_at_a_base_and_each_wall_costs_it_hit_points()
    {
        // The same dragon with and without the player's hand: the ballistas strike it alike, only walls differ.
        var (idle, _) = DragonAtTheCastle(deliver: false);
        var (walled, player) = DragonAtTheCastle(deliver: true);
        Assert.InRange(player.Stats.Walls, 3, int.MaxValue);
        var recoil = (int)(walled.MaxHp * c4.WallRecoilShare);
        Assert.True(walled.Object.IsDestroyed || idle.hp - walled.hp >= 2 * recoil,
            $"dragon at {walled.hp} against {idle.hp} without walls, {player.Stats.Walls} walls built");
    }

    private static (c4 Dragon, AutoplayPlayer Player) DragonAtTheCastle(bool deliver)
    {
        var (b, player) = Start(48);
        var m = b.Map;
        m.Bgold = 5 * UnitCatalogue.BySelectionNumber(UnitCatalogue.WallChangeUnit)!.Cost;
        m.goldtext();
        var castle = b.Engine.World.FindAll<c4>().First(a => a.PorE == m.OwnSide && a.Object.Name == c4.CastleName);
        var dragon = b.Engine.World.Instantiate(m.Templates.doragon, castle.Position + new Vector3(7, 0, 0)).Require<c4>();
        dragon.UnitNo = 13;
        dragon.SetSide(0);
        Run(b, player, 900, deliver);
        return (dragon, player);
    }

    private static int Spent(BattleHarness b) => OwnUnits(b).Sum(u => UnitCatalogue.ByUnitNo(u.UnitNo)!.Cost);

    /// <summary>
    /// Seeds that the player used to lose while it won the same town on others: town 5 (four stars), town 43 (five
    /// stars), lost on five seeds of eight while defenders stood out at the attackers, and towns 47 (seven stars) and
    /// 21 (eight), which ran out of time while soldiers went out one by one as defenders, and towns 21 and 46 (eight
    /// stars), which ran out of time while snipers stood where the attackers reached them. Now it wins them all.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(5, 5)]
    [InlineData(5, 6)]
    [InlineData(43, 3)]
    [InlineData(43, 5)]
    [InlineData(47, 2)]
    [InlineData(21, 3)]
    [InlineData(21, 5)]
    [InlineData(46, 6)]
    public void Wins_a_town_whatever_the_seed(int town, ulong seed)
    {
        var store = new MemorySaveStore();
        store.SetInt(SaveKeys.Online, 0);
        store.SetInt(SaveKeys.City, town);
        var engine = HyogenGame.CreateEngine(new EngineOptions { Store = store, RandomForScene = _ => new SeededRandom(seed) });
        using var doc = JsonDocument.Parse(BattleCommand.RunHeadless(engine, town, 900f, autoplay: true));
        Assert.Equal("victory", doc.RootElement.GetProperty("result").GetString());
    }

    [Fact]
    public void Same_seed_and_store_give_the_same_summary_line()
    {
        static string Line()
        {
            var store = new MemorySaveStore();
            store.SetInt(SaveKeys.Online, 0);
            store.SetInt(SaveKeys.City, 2);
            var engine = HyogenGame.CreateEngine(new EngineOptions { Store = store, RandomForScene = _ => new SeededRandom(11) });
            using var doc = JsonDocument.Parse(BattleCommand.RunHeadless(engine, 2, 40f, autoplay: true));
            Assert.True(doc.RootElement.GetProperty("player").GetProperty("units").GetInt32()
                + doc.RootElement.GetProperty("enemy").GetProperty("units").GetInt32() > 0);
            var fields = doc.RootElement.EnumerateObject().Where(p => p.Name != "wallSeconds").Select(p => $"{p.Name}={p.Value.GetRawText()}");
            return string.Join(",", fields);
        }
        var first = Line();
        Assert.Contains("hash=", first);
        Assert.Equal(first, Line());
    }
}
