using Hyogen.Server.Cluster;
using Hyogen.Server.Lobby;

namespace Hyogen.Tests.Cluster;

public sealed class LobbyGrainTests
{
    private sealed class Clock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static ListedRoom Room(string name, string node, bool open = true) => new(name, node, "127.0.0.1", 9050, "t", open);

    [Fact]
    public async Task Names_are_unique_across_nodes_and_a_node_finds_only_the_others_open_rooms()
    {
        var lobby = new LobbyGrain(new Clock());
        Assert.True(await lobby.Register(Room("r1", "a")));
        Assert.False(await lobby.Register(Room("r1", "b")));
        Assert.True(await lobby.Register(Room("hidden", "a", open: false)));
        Assert.Null(await lobby.FindOpen("a"));
        Assert.Equal("r1", (await lobby.FindOpen("b"))?.Name);
        await lobby.Forget("r1");
        Assert.True(await lobby.Register(Room("r1", "b")));
        await lobby.Close("r1");
        Assert.Null(await lobby.FindOpen("a"));
    }

    [Fact]
    public async Task A_room_handed_to_one_joiner_waits_before_the_next_and_a_silent_node_is_forgotten()
    {
        var clock = new Clock();
        var lobby = new LobbyGrain(clock);
        await lobby.Beat("a", [Room("r1", "a")]);
        await lobby.Beat("b", []);
        Assert.NotNull(await lobby.FindOpen("b"));
        Assert.Null(await lobby.FindOpen("c"));
        clock.Now += LobbyGrain.OfferedFor + TimeSpan.FromSeconds(1);
        Assert.NotNull(await lobby.FindOpen("c"));

        // Node a falls silent; b goes on beating. a's rooms and names are gone, b's stay.
        await lobby.Beat("b", [Room("r2", "b")]);
        clock.Now += LobbyGrain.NodeTimeout;
        await lobby.Beat("b", [Room("r2", "b")]);
        clock.Now += TimeSpan.FromSeconds(2);
        Assert.Equal("r2", (await lobby.FindOpen("c"))?.Name);
        Assert.True(await lobby.Register(Room("r1", "b")));

        // A node's beat is what it holds: a room it no longer lists is no longer found.
        await lobby.Beat("b", []);
        Assert.Null(await lobby.FindOpen("c"));
    }
}
