/*
 * Runs two game servers, each with a lobby on its own silo of an in-process test cluster, and
 * plays whole battles across them. The first test lets a player on each node search and checks
 * that they share one room and compute the same state. The second stops one node in mid-battle and
 * checks that the other's battle and the shared lobby carry on rightly. The battles advance only
 * while the fixture's Until or Steps is stepping the runs passed to it, so each wait names the
 * runs it needs.
 */
using Hyogen.Desktop.Net;
using Hyogen.Server.Cluster;
using Hyogen.Server.Lobby;
using Hyogen.Tests.Online;
using Microsoft.Extensions.DependencyInjection;
using Orleans.TestingHost;

namespace Hyogen.Tests.Cluster;

public sealed class TwoNodeTests
{
    [Fact]
    public async Task Players_who_reached_different_nodes_meet_in_one_room_and_fight_to_the_same_state()
    {
        var cluster = new TestClusterBuilder(2).Build();
        await cluster.DeployAsync();
        try
        {
            // Declared inside the try, so lobbies and nodes are disposed before the finally block
            // stops the silos they call. Disposal runs in reverse order, the nodes before their
            // lobbies.
            await using var lobbyA = new ClusterLobby(Grains(cluster.Silos[0]), "a", cluster.Silos[0].SiloAddress);
            await using var lobbyB = new ClusterLobby(Grains(cluster.Silos[1]), "b", cluster.Silos[1].SiloAddress);
            using var nodeA = new OnlineFixture(lobby: lobbyA, node: "a");
            using var nodeB = new OnlineFixture(lobby: lobbyB, node: "b");
            var first = nodeA.Device();
            var second = nodeB.Device();
            // The second slot is filled only once the first player has a room; started together,
            // each might find nothing and make a room of its own.
            var runs = new[] { new OnlineBattleRun(first.Engine, 30, autoplay: true), null! };
            OnlineFixture.Until(() => first.Client.CurrentRoom != null, () => nodeA.ServerLog, runs[0]);
            runs[1] = new OnlineBattleRun(second.Engine, 30, autoplay: true);

            var reports = new[] { new Dictionary<long, string>(), new Dictionary<long, string>() };
            var hooked = new bool[2];
            OnlineFixture.Until(() =>
            {
                for (var i = 0; i < 2; i++)
                {
                    // Steps is null until the battle is under way, so each pass looks again, and
                    // the flag keeps a run from being subscribed twice.
                    if (!hooked[i] && runs[i].Steps is { } steps)
                    {
                        hooked[i] = true;
                        // Taken outside the handler because the loop variable is shared: by the
                        // time a report comes, i would be 2 and out of range.
                        var mine = reports[i];
                        steps.Reported += (step, hash) => mine[step] = hash;
                    }
                }
                return runs.All(r => r.Finished);
            }, () => $"\n{runs[0].Describe()}\n{runs[1].Describe()}\n{nodeA.ServerLog}\n{nodeB.ServerLog}\n{second.Log}", runs);

            // The second player was sent to the first one's node without a word, and both fought one battle there.
            Assert.Contains("moving there", second.Log.ToString());
            Assert.Equal(runs[0].Room, runs[1].Room);
            // One side may have reported steps the other has not, so only steps reported by both
            // are compared.
            var common = reports[0].Keys.Intersect(reports[1].Keys).ToList();
            // Guards the next check, which would pass on an empty list.
            Assert.True(common.Count > 5, $"only {common.Count} reports in common");
            Assert.All(common, step => Assert.Equal(reports[0][step], reports[1][step]));
            Assert.Equal(0, nodeA.Server.Desyncs);
            Assert.True(nodeA.Server.RelayedCalls > 0);
            // The second player began on b, so no relayed calls there shows that the battle ran
            // wholly on a.
            Assert.Equal(0, nodeB.Server.RelayedCalls);
        }
        finally
        {
            await cluster.StopAllSilosAsync();
            await cluster.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_node_that_stops_ends_only_its_own_battles()
    {
        var cluster = new TestClusterBuilder(2).Build();
        await cluster.DeployAsync();
        try
        {
            await using var lobbyA = new ClusterLobby(Grains(cluster.Silos[0]), "a", cluster.Silos[0].SiloAddress);
            // Not in a using, as this lobby and its node are shut down by hand in the middle of
            // the test.
            var lobbyB = new ClusterLobby(Grains(cluster.Silos[1]), "b", cluster.Silos[1].SiloAddress);
            using var nodeA = new OnlineFixture(lobby: lobbyA, node: "a");
            var nodeB = new OnlineFixture(lobby: lobbyB, node: "b");
            var (a1, a2, _, _) = nodeA.Pair(autoplay: true, seconds: 60);
            var (b1, b2, _, _) = nodeB.Pair(autoplay: true, seconds: 60);
            var all = new[] { a1, a2, b1, b2 };
            // Gets both battles going before node b is taken away.
            OnlineFixture.Steps(50, all);
            Assert.Equal(1, nodeA.Server.RoomCount);
            Assert.Equal(1, nodeB.Server.RoomCount);

            // A room still open on b, waiting for a joiner.
            Assert.True(await lobbyB.Register(new ListedRoom("waiting", "b", "127.0.0.1", nodeB.Server.Port, "t", Open: true)));

            // Node b goes, with its silo; its players lose the connection, node a's battle runs on to its end.
            var siloB = cluster.Silos[1].SiloAddress;
            nodeB.Server.Stop();
            // The lobby goes before its silo, while the grains it calls through that silo can
            // still be reached.
            await lobbyB.DisposeAsync();
            await cluster.StopSiloAsync(cluster.Silos[1]);
            // As soon as node a's silo knows that b's has gone, the lobby hands out none of b's rooms, beats or not.
            var members = ((InProcessSiloHandle)cluster.Silos[0]).SiloHost.Services.GetRequiredService<IClusterMembershipService>();
            // Silo a learns of the change in its own time, so the test waits for its view of the
            // membership to change before asking the lobby.
            OnlineFixture.Until(() => members.CurrentSnapshot.GetSiloStatus(siloB) is not SiloStatus.Active, () => $"{members.CurrentSnapshot}");
            // Asked as a, which would be offered b's rooms; the waiting room was open and had been
            // handed to nobody.
            Assert.Null(await lobbyA.FindOpen("a"));
            OnlineFixture.Until(() => b1.Finished && b2.Finished, () => $"\n{b1.Describe()}\n{b2.Describe()}", b1, b2);
            Assert.All(new[] { b1, b2 }, r => Assert.Equal("disconnected", r.Outcome));
            OnlineFixture.Until(() => a1.Finished && a2.Finished, () => $"\n{a1.Describe()}\n{a2.Describe()}", a1, a2);
            Assert.Equal(a1.Outcome, a2.Outcome);
            Assert.NotEqual("disconnected", a1.Outcome);
            Assert.Equal(0, nodeA.Server.Desyncs);
            // Equal outcomes alone could hide one player ending early, so the step counts must
            // match as well.
            Assert.Equal(a1.Steps!.Step, a2.Steps!.Step);
            // Disposed only now because b1 and b2 were still being stepped after their server had
            // stopped.
            nodeB.Dispose();
        }
        finally
        {
            await cluster.StopAllSilosAsync();
            await cluster.DisposeAsync();
        }
    }

    /// <summary>
    /// Takes the factory from the given silo's own services, so each lobby calls through its own
    /// node's silo. The cast holds because the test cluster hosts its silos in this process.
    /// </summary>
    private static IGrainFactory Grains(SiloHandle silo) =>
        ((InProcessSiloHandle)silo).SiloHost.Services.GetRequiredService<IGrainFactory>();
}
