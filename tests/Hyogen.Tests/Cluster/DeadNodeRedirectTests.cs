using System.Net;
using System.Net.Sockets;
using Hyogen.Desktop.Net;
using Hyogen.Server.Lobby;
using Hyogen.Tests.Online;

namespace Hyogen.Tests.Cluster;

public sealed class DeadNodeRedirectTests
{
    /// <summary>A lobby that still lists a room on a node that has just died, as one does until the cluster notices.</summary>
    private sealed class StaleLobby(int deadPort) : IRoomLobby
    {
        private readonly LocalLobby own = new();
        private bool handedOut;

        public ValueTask<bool> Register(ListedRoom room) => own.Register(room);

        public ValueTask Close(string name) => own.Close(name);

        public ValueTask Forget(string name) => own.Forget(name);

        public ValueTask<ListedRoom?> FindOpen(string askingNode)
        {
            if (handedOut)
            {
                return own.FindOpen(askingNode);
            }
            handedOut = true;
            return ValueTask.FromResult<ListedRoom?>(new ListedRoom("Testroom1234", "dead", "127.0.0.1", deadPort, "token", Open: true));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_sent_to_a_node_that_does_not_answer_or_refuses_searches_on_from_its_own_node(bool refuses)
    {
        // A node of another version (a cluster half way through an update) refuses the player with a reason.
        using var otherVersion = refuses ? new OnlineFixture(gameVersion: "another") : null;
        int roomPort;
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            roomPort = otherVersion?.Server.Port ?? ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }
        using var node = new OnlineFixture(lobby: new StaleLobby(roomPort), node: "alive");
        var device = node.Device();
        var run = new OnlineBattleRun(device.Engine, 30, autoplay: false);

        // Not stranded: back on its own node, the random join has failed and the device made a room there.
        OnlineFixture.Until(() => device.Client.CurrentRoom != null || run.Finished, () => device.Log.ToString(), run);
        Assert.Null(run.Outcome);
        Assert.Contains(refuses ? "refused by the server" : "ConnectionFailed", device.Log.ToString());
        Assert.Equal(1, node.Server.RoomCount);
        Assert.Equal(1, device.Client.CurrentRoom!.PlayerCount);
    }
}
