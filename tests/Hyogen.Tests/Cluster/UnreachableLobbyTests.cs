using Hyogen.Server.Lobby;
using Hyogen.Tests.Online;

namespace Hyogen.Tests.Cluster;

public sealed class UnreachableLobbyTests
{
    /// <summary>The cluster's lobby as a node sees it once the silo that held it has died: every call fails, later.</summary>
    private sealed class GoneLobby : IRoomLobby
    {
        private static async ValueTask<T> Fails<T>()
        {
            await Task.Yield();
            throw new InvalidOperationException("unable to connect to the lobby's silo");
        }

        public ValueTask<bool> Register(ListedRoom room) => Fails<bool>();

        public async ValueTask Close(string name) => await Fails<bool>();

        public async ValueTask Forget(string name) => await Fails<bool>();

        public ValueTask<ListedRoom?> FindOpen(string askingNode) => Fails<ListedRoom?>();
    }

    [Fact]
    public void Players_of_a_node_whose_lobby_cannot_be_reached_still_meet_on_that_node()
    {
        using var node = new OnlineFixture(lobby: new GoneLobby());
        var (creator, joiner, _, _) = node.Pair();
        Assert.Equal(creator.Room, joiner.Room);
        Assert.Equal(1, node.Server.RoomCount);
        Assert.Contains("lobby", node.ServerLog);
    }
}
