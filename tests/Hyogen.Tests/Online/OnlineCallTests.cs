using System.Numerics;
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Desktop.Net;
using Hyogen.Platform.Networking;
using Hyogen.Platform.Tiles;

namespace Hyogen.Tests.Online;

/// <summary>The battle's calls through a real server: where they land, on which side, and what is refused.</summary>
public sealed class OnlineCallTests
{
    private static Cell FreeCell(map m, int skip = 0) =>
        Enumerable.Range(0, 25 * 22).Select(i => new Cell(i % 25, i / 25))
            .Where(c => m.CellFree(c, GroundRule.PlainGround)).Skip(skip).First();

    private static List<c4> Actors(OnlineBattleRun run, string name) =>
        run.Map().Object.World.FindAll<c4>().Where(a => a.Object.Name == name).ToList();

    [Fact]
    public void The_joiners_soldier_stands_on_both_devices_as_an_enemy_unit_at_the_same_point()
    {
        using var online = new OnlineFixture();
        var (creator, joiner, _, _) = online.Pair();
        var at = new Vector2(1.25f, -2.5f);
        var sentAt = joiner.Steps!.Step;
        // Where the soldier stands the moment each device carries the call out, before it takes a step.
        var placed = new Dictionary<OnlineBattleRun, (Vector3 At, long Step)>();
        foreach (var run in new[] { creator, joiner })
        {
            run.Steps!.Applied += _ => placed[run] = (Actors(run, "heisi(Clone)").Single().Object.Position, run.Steps.Step);
        }
        joiner.Battle!.Remote!.Send("Oheisi", at, 0);
        OnlineFixture.Until(() => Actors(creator, "heisi(Clone)").Count == 1 && Actors(joiner, "heisi(Clone)").Count == 1, creator, joiner);

        Settle(creator, joiner);
        var soldiers = new[] { creator, joiner }.Select(r => Actors(r, "heisi(Clone)").Single()).ToList();
        foreach (var soldier in soldiers)
        {
            Assert.Equal((0, "Enemy", 1), (soldier.PorE, soldier.Object.Tag, soldier.UnitNo));
        }
        Assert.Equal(soldiers[0].Object.Position, soldiers[1].Object.Position);
        Assert.Equal(new Vector3(at, 0), placed[creator].At);
        Assert.Equal(placed[creator], placed[joiner]);
        Assert.True(placed[joiner].Step > sentAt);
    }

    /// <summary>Brings both devices to the same step, where their shared states must be the same.</summary>
    private static void Settle(OnlineBattleRun a, OnlineBattleRun b)
    {
        a.Steps!.StopAfter = b.Steps!.StopAfter = Math.Max(a.Steps.Step, b.Steps.Step) + 5;
        OnlineFixture.Until(() => a.Steps.Step == a.Steps.StopAfter && b.Steps.Step == b.Steps.StopAfter, a, b);
        Assert.Equal(a.Map().SharedState(), b.Map().SharedState());
    }

    [Fact]
    public void Walls_go_onto_each_sides_layer_and_each_side_removes_only_its_own()
    {
        using var online = new OnlineFixture();
        var (creator, joiner, _, _) = online.Pair();
        var m = creator.Battle!;
        var mine = FreeCell(m);
        var theirs = FreeCell(m, skip: 3);
        m.Remote!.Send("Owall", 1, mine.X, mine.Y, 0);
        joiner.Battle!.Remote!.Send("Owall", 0, theirs.X, theirs.Y, 0);
        OnlineFixture.Until(() => new[] { creator, joiner }.All(r => r.Battle!.Tmap!.HasTile(mine) && r.Battle.Twallmap!.HasTile(theirs)), creator, joiner);
        foreach (var r in new[] { creator, joiner })
        {
            Assert.False(r.Battle!.Twallmap!.HasTile(mine));
            Assert.False(r.Battle.Tmap!.HasTile(theirs));
            Assert.Contains(r.Battle.Tiles.w, t => t == r.Battle.Tmap.GetTile(mine));
            Assert.Contains(r.Battle.Tiles.tw, t => t == r.Battle.Twallmap.GetTile(theirs));
        }

        // The joiner's removal only ever clears its own layer: the creator's wall stands; its own goes.
        joiner.Battle.Remote.Send("OwallDell", 0, mine.X, mine.Y, 0);
        joiner.Battle.Remote.Send("OwallDell", 0, theirs.X, theirs.Y, 0);
        OnlineFixture.Until(() => new[] { creator, joiner }.All(r => !r.Battle!.Twallmap!.HasTile(theirs)), creator, joiner);
        OnlineFixture.Steps(30, creator, joiner);
        Assert.All(new[] { creator, joiner }, r => Assert.True(r.Battle!.Tmap!.HasTile(mine)));
        Settle(creator, joiner);
    }

    [Fact]
    public void Ballistas_and_cannons_of_both_sides_share_the_base_tiles_and_start_under_construction()
    {
        using var online = new OnlineFixture();
        var (creator, joiner, _, _) = online.Pair();
        var ballista = FreeCell(creator.Map());
        var cannon = FreeCell(creator.Map(), skip: 5);
        creator.Map().Remote!.Send("Oarch", 1, ballista.X, ballista.Y, 0);
        joiner.Map().Remote!.Send("Otaiho", 0, cannon.X, cannon.Y, 0);
        OnlineFixture.Until(() => new[] { creator, joiner }.All(r => r.Map().Objmap!.HasTile(ballista) && r.Map().Objmap!.HasTile(cannon)), creator, joiner);
        foreach (var r in new[] { creator, joiner })
        {
            var m = r.Map();
            Assert.Equal(m.Tiles.canonBase, m.Objmap!.GetTile(ballista));
            Assert.Equal(m.Tiles.taihoBase, m.Objmap.GetTile(cannon));
            Assert.False(m.CellFree(ballista, GroundRule.AnyGround));
            Assert.False(m.CellFree(cannon, GroundRule.AnyGround));
            var arch = Actors(r, "arch(Clone)").Single(a => m.Objmap.CellOf(a.Object.Position) == ballista);
            var taiho = Actors(r, "taiho(Clone)").Single(a => m.Objmap.CellOf(a.Object.Position) == cannon);
            Assert.Equal((1, 100, true), (arch.PorE, arch.UnitNo, arch.TaihouNaositeiru));
            Assert.Equal((0, 101, true), (taiho.PorE, taiho.UnitNo, taiho.TaihouNaositeiru));
        }
        Settle(creator, joiner);
    }

    [Fact]
    public void Devices_that_drift_apart_are_told_with_the_step()
    {
        using var online = new OnlineFixture();
        var (creator, joiner, a, _) = online.Pair();
        // Something only one device does: a castle loses a point of its hit points on the creator's device alone.
        var castle = Actors(creator, "siro(Clone)").First();
        castle.hp -= 1;
        // Both devices hold a couple of reports past the change until the server's verdict is in. Running on, a
        // device that is far ahead on a busy machine would have let go of the state of the step found apart, and
        // the notice's few seconds of game time would have run out before the slower device heard of it.
        var hold = (Math.Max(creator.Steps!.Step, joiner.Steps!.Step) / Lockstep.HashEverySteps + 2) * Lockstep.HashEverySteps;
        creator.Steps.StopAfter = joiner.Steps.StopAfter = hold;
        OnlineFixture.Until(() => creator.Steps!.DesyncCount > 0 && joiner.Steps!.DesyncCount > 0, creator, joiner);
        Assert.Equal(creator.Steps!.FirstDesyncStep, joiner.Steps!.FirstDesyncStep);
        Assert.Equal(0, creator.Steps.FirstDesyncStep % Lockstep.HashEverySteps);
        foreach (var m in new[] { creator.Map(), joiner.Map() })
        {
            Assert.True(m.Hud.cauntionText.Enabled);
            Assert.Equal(map.DesyncText, m.Hud.cauntionText.Text);
        }
        Assert.Contains($"differ at step {creator.Steps.FirstDesyncStep}; this device's state:", a.Log.ToString(), StringComparison.Ordinal);
        Assert.True(online.Server.Desyncs >= 1);
    }

    [Fact]
    public void A_call_for_the_other_side_changes_nothing_anywhere()
    {
        using var online = new OnlineFixture();
        var (creator, joiner, _, joinerDevice) = online.Pair();
        var before = creator.Battle!.SharedState().Split('|')[1..];

        // Through the server: refused there.
        joiner.Battle!.Remote!.Send("Oheisi", new Vector2(0, 0), 1);
        joiner.Battle.Remote.Send("Owall", 1, 3, 3, 0);
        // Straight into a device, as if a server let it through: the sender test refuses it.
        var joinerNumber = joinerDevice.Client.LocalPlayer!.Number;
        creator.Battle.Receive(new RemoteCall("Oheisi", [CallArg.Of(new Vector2(0, 0)), CallArg.Of(1)], joinerNumber, 0));
        joiner.Battle.Receive(new RemoteCall("Oknight", [CallArg.Of(new Vector2(0, 0)), CallArg.Of(1)], joinerNumber, 0));
        OnlineFixture.Steps(20, creator, joiner);

        Assert.All(new[] { creator, joiner }, r => Assert.DoesNotContain(r.Map().Object.World.FindAll<c4>(), a => a.Object.Name is "heisi(Clone)" or "knight(Clone)"));
        Assert.Equal(before, creator.Battle.SharedState().Split('|')[1..]);
        Assert.Equal(1, creator.Battle.RefusedCalls);
        Assert.Equal(1, joiner.Battle.RefusedCalls);
        OnlineFixture.Until(() => online.Server.RefusedMessages >= 2, creator, joiner);
        Assert.Contains("not the sender's", online.ServerLog, StringComparison.Ordinal);
    }
}

internal static class RunExtensions
{
    public static map Map(this OnlineBattleRun run) => run.Battle!;
}
