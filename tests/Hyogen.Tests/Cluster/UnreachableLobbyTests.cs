using Hyogen.Server.Lobby;
using Hyogen.Tests.Online;

namespace Hyogen.Tests.Cluster;

public sealed class UnreachableLobbyTests
{
    /// <summary>
    /// The cluster's lobby as a node sees it once the silo that held it has died (every call fails, later) or hangs
    /// (no call is ever answered).
    /// </summary>
    private sealed class GoneLobby(bool hangs) : IRoomLobby
    {
        private async ValueTask<T> Fails<T>()
        {
            if (hangs)
            {
                await Task.Delay(Timeout.Infinite);
            }
            await Task.Yield();
            throw new InvalidOperationException("unable to connect to the lobby's silo");
        }

        public ValueTask<bool> Register(ListedRoom room) => Fails<bool>();

        public async ValueTask Close(string name) => await Fails<bool>();

        public async ValueTask Forget(string name) => await Fails<bool>();

        public ValueTask<ListedRoom?> FindOpen(string askingNode) => Fails<ListedRoom?>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Players_of_a_node_whose_lobby_cannot_be_reached_still_meet_on_that_node(bool hangs)
    {
        using var node = new OnlineFixture(lobby: new GoneLobby(hangs), lobbyAnswerWithin: TimeSpan.FromSeconds(1));
        var (creator, joiner, _, _) = node.Pair();
        Assert.Equal(creator.Room, joiner.Room);
        Assert.Equal(1, node.Server.RoomCount);
        Assert.Contains("lobby", node.ServerLog);
    }
}
