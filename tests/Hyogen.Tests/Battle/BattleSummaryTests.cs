/*
 * Plays the same seeded battle twice through the headless command and compares the JSON summaries,
 * to prove that the state hash depends on the fight and not on object serial numbers. Line()
 * builds a fresh store and engine for each run, so the number of extra objects is the one thing
 * that differs.
 */
using System.Text.Json;
using Hyogen.Data;
using Hyogen.Desktop.Cli;
using Hyogen.Platform;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Store;

namespace Hyogen.Tests.Battle;

public class BattleSummaryTests
{
    private static string Line(int objectsBefore)
    {
        var store = new MemorySaveStore();
        store.SetInt(SaveKeys.City, 3);
        var engine = HyogenGame.CreateEngine(new EngineOptions { Store = store, RandomForScene = _ => new SeededRandom(5) });
        // Objects made before the battle move every later serial number, as more interface objects would.
        for (var i = 0; i < objectsBefore; i++)
        {
            engine.World.Create("elsewhere");
        }
        return BattleCommand.RunHeadless(engine, 3, 20f, autoplay: true);
    }

    [Fact]
    public void The_state_hash_of_a_seeded_fight_does_not_depend_on_how_many_other_objects_were_made()
    {
        using var a = JsonDocument.Parse(Line(0));
        using var b = JsonDocument.Parse(Line(7));
        Assert.Equal(a.RootElement.GetProperty("hash").GetString(), b.RootElement.GetProperty("hash").GetString());
        // Equal step counts show that both runs simulated equally long.
        Assert.Equal(a.RootElement.GetProperty("steps").GetInt64(), b.RootElement.GetProperty("steps").GetInt64());
    }
}
