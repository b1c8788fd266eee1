using Hyogen.Desktop.Net;
using Hyogen.Server.Cluster;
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
            await using var lobbyA = new ClusterLobby(Grains(cluster.Silos[0]), "a");
            await using var lobbyB = new ClusterLobby(Grains(cluster.Silos[1]), "b");
            using var nodeA = new OnlineFixture(lobby: lobbyA, node: "a");
            using var nodeB = new OnlineFixture(lobby: lobbyB, node: "b");
            var first = nodeA.Device();
            var second = nodeB.Device();
            var runs = new[] { new OnlineBattleRun(first.Engine, 30, autoplay: true), null! };
            OnlineFixture.Until(() => first.Client.CurrentRoom != null, () => nodeA.ServerLog, runs[0]);
            runs[1] = new OnlineBattleRun(second.Engine, 30, autoplay: true);

            var reports = new[] { new Dictionary<long, string>(), new Dictionary<long, string>() };
            var hooked = new bool[2];
            OnlineFixture.Until(() =>
            {
                for (var i = 0; i < 2; i++)
                {
                    if (!hooked[i] && runs[i].Steps is { } steps)
                    {
                        hooked[i] = true;
                        var mine = reports[i];
                        steps.Reported += (step, hash) => mine[step] = hash;
                    }
                }
                return runs.All(r => r.Finished);
            }, () => $"\n{runs[0].Describe()}\n{runs[1].Describe()}\n{nodeA.ServerLog}\n{nodeB.ServerLog}\n{second.Log}", runs);

            // The second player was sent to the first one's node without a word, and both fought one battle there.
            Assert.Contains("moving there", second.Log.ToString());
            Assert.Equal(runs[0].Room, runs[1].Room);
            var common = reports[0].Keys.Intersect(reports[1].Keys).ToList();
            Assert.True(common.Count > 5, $"only {common.Count} reports in common");
            Assert.All(common, step => Assert.Equal(reports[0][step], reports[1][step]));
            Assert.Equal(0, nodeA.Server.Desyncs);
            Assert.True(nodeA.Server.RelayedCalls > 0);
            Assert.Equal(0, nodeB.Server.RelayedCalls);
        }
        finally
        {
            await cluster.StopAllSilosAsync();
            await cluster.DisposeAsync();
        }
    }

    private static IGrainFactory Grains(SiloHandle silo) =>
        ((InProcessSiloHandle)silo).SiloHost.Services.GetRequiredService<IGrainFactory>();
}
