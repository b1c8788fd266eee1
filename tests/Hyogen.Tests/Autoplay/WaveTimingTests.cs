using System.Numerics;
using System.Text.Json;
using Hyogen.Actors;
using Hyogen.Autoplay;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Desktop.Cli;
using Hyogen.Platform;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Store;
using Hyogen.Tests.Battle;

namespace Hyogen.Tests.Autoplay;

public sealed class WaveTimingTests
{
    private const int Sapporo = 1;

    /// <summary>
    /// A purse for a whole wave and enemy units held just behind the building the wave would go for, out of reach of
    /// every own base: one more than the crowd the player still attacks into keeps the wave at home; that crowd itself
    /// lets it go.
    /// </summary>
    [Theory]
    [InlineData(WaveTiming.MostEnemyUnits + 1, false)]
    [InlineData(WaveTiming.MostEnemyUnits, true)]
    public void Holds_its_wave_while_enemy_units_crowd_its_target(int enemyUnits, bool waveExpected)
    {
        var b = new BattleHarness(2).Scanned();
        var m = b.Map;
        var world = b.Engine.World;
        foreach (var field in world.FindAll<ine>())
        {
            field.hp = 0;
        }
        // The enemy buys nothing while the test counts.
        m.Rgold = -5000;
        var buildings = world.FindAll<c4>().Where(a => a.Object.Layer == BattleLayers.Building).ToList();
        var own = buildings.Where(a => a.PorE == m.OwnSide).ToList();
        var enemyBuildings = buildings.Where(a => a.PorE != m.OwnSide).ToList();
        // The wave goes for the enemy's castle, house or pub nearest an own base, or a farm at half the distance.
        var target = enemyBuildings.Where(e => e.Object.Name is "siro(Clone)" or "ie(Clone)" or "pub(Clone)" or "farm(Clone)")
            .MinBy(e => own.Min(o => Vector3.DistanceSquared(o.Position, e.Position)) * (e.Object.Name == "farm(Clone)" ? 0.5f : 1f))!;
        var home = own.MinBy(o => Vector3.Distance(o.Position, target.Position))!;
        var behind = target.Position + Vector3.Normalize(target.Position - home.Position) * 2;
        for (var i = 0; i < enemyUnits; i++)
        {
            var enemy = world.Instantiate(m.Templates.heisi, behind + new Vector3(0, 0.4f * i, 0)).Require<c4>();
            enemy.UnitNo = 1;
            enemy.SetSide(0);
            enemy.MoveSpeed = 0;
            Assert.True(Vector3.Distance(enemy.Position, target.Position) < WaveTiming.CrowdRadius);
            Assert.All(own, o => Assert.True(Vector3.Distance(o.Position, enemy.Position) > 8, "the crowd must not stand by an own base"));
        }
        m.Bgold = AutoplayPlayer.WaveGold;
        m.goldtext();
        var player = new AutoplayPlayer(b.Engine);
        for (var i = 0; i < 900; i++)
        {
            b.Host.Apply(player.NextFrame());
            b.Host.Frame();
        }
        // Soldiers go out for the home fields whatever the wave does; the wave is the rest of the mix.
        var wave = world.FindAll<c4>().Count(a => a.PorE == m.OwnSide && a.Object.Layer == BattleLayers.Unit && a.UnitNo != 1);
        if (waveExpected)
        {
            Assert.InRange(wave, 4, int.MaxValue);
        }
        else
        {
            Assert.Equal(0, wave);
        }
    }

    /// <summary>
    /// The capital with the army of a store played to seven stars (levels, items, the king): seeds it lost while its
    /// waves went out into the enemy's crowds.
    /// </summary>
    [Theory]
    [InlineData(7ul)]
    [InlineData(19ul)]
    public void A_grown_army_takes_the_capital_on_seeds_it_lost(ulong seed)
    {
        var store = GrownArmy();
        store.SetInt(SaveKeys.Online, 0);
        store.SetInt(SaveKeys.City, Sapporo);
        var engine = HyogenGame.CreateEngine(new EngineOptions { Store = store, RandomForScene = _ => new SeededRandom(seed) });
        using var doc = JsonDocument.Parse(BattleCommand.RunHeadless(engine, Sapporo, 900f, autoplay: true));
        Assert.Equal("victory", doc.RootElement.GetProperty("result").GetString());
    }

    private static MemorySaveStore GrownArmy()
    {
        var store = new MemorySaveStore();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Autoplay", "Fixtures", "grown-army.json")));
        foreach (var p in doc.RootElement.GetProperty("ints").EnumerateObject())
        {
            store.SetInt(p.Name, p.Value.GetInt32());
        }
        foreach (var p in doc.RootElement.GetProperty("floats").EnumerateObject())
        {
            store.SetFloat(p.Name, p.Value.GetSingle());
        }
        return store;
    }
}
