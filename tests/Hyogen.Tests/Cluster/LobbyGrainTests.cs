/*
 * Drives the lobby grain as a plain object, with a clock and a cluster membership that change only
 * when a test changes them, so timeouts and silo deaths need no waiting. Rooms reach the grain by
 * registering or by a node's beat, and FindOpen shows what it still offers. The last two tests put
 * ClusterLobby in front of the grain, with a wrapper that holds beats back, to check how a node
 * behaves while a beat is unanswered. Those two run on real time and use short delays to let the
 * beat start first.
 */
using System.Collections.Immutable;
using System.Net;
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

    /// <summary>The cluster as the lobby's silo sees it: each silo's status, set by the test.</summary>
    private sealed class Members : IClusterMembershipService
    {
        private ImmutableDictionary<SiloAddress, ClusterMember> members = ImmutableDictionary<SiloAddress, ClusterMember>.Empty;
        private long version;

        public void Set(SiloAddress silo, SiloStatus status)
        {
            // SetItem adds or replaces, so a test can move one silo from Active to Dead; snapshots
            // taken earlier keep their old contents.
            members = members.SetItem(silo, new ClusterMember(silo, status, silo.ToString()));
            version++;
        }

        public ClusterMembershipSnapshot CurrentSnapshot => new(members, new MembershipVersion(version));

        /// <summary>
        /// Throws so that code under test which subscribes to updates fails at once; only
        /// CurrentSnapshot is backed by data here.
        /// </summary>
        public IAsyncEnumerable<ClusterMembershipSnapshot> MembershipUpdates => throw new NotSupportedException();

        public ValueTask Refresh(MembershipVersion minimumVersion = default, CancellationToken cancellationToken = default) => ValueTask.CompletedTask;

        public Task<bool> TryKill(SiloAddress siloAddress) => Task.FromResult(false);
    }

    /// <summary>
    /// The port alone tells the silos apart, as the address and the generation are the same for
    /// all.
    /// </summary>
    private static SiloAddress Silo(int port) => SiloAddress.New(new IPEndPoint(IPAddress.Loopback, port), 1);

    private static ListedRoom Room(string name, string node, bool open = true) => new(name, node, "127.0.0.1", 9050, "t", open);

    [Fact]
    public async Task Names_are_unique_across_nodes_and_a_node_finds_only_the_others_open_rooms()
    {
        var lobby = new LobbyGrain(new Clock(), new Members());
        Assert.True(await lobby.Register(Room("r1", "a")));
        Assert.False(await lobby.Register(Room("r1", "b")));
        Assert.True(await lobby.Register(Room("hidden", "a", open: false)));
        // Both rooms belong to the asking node, and one of them is closed besides.
        Assert.Null(await lobby.FindOpen("a"));
        Assert.Equal("r1", (await lobby.FindOpen("b"))?.Name);
        await lobby.Forget("r1");
        // The name was refused to b above; Forget has freed it.
        Assert.True(await lobby.Register(Room("r1", "b")));
        await lobby.Close("r1");
        Assert.Null(await lobby.FindOpen("a"));
    }

    [Fact]
    public async Task A_room_handed_to_one_joiner_waits_before_the_next_and_a_silent_node_is_forgotten()
    {
        var clock = new Clock();
        var lobby = new LobbyGrain(clock, new Members());
        await lobby.Beat("a", null, [Room("r1", "a")]);
        await lobby.Beat("b", null, []);
        Assert.NotNull(await lobby.FindOpen("b"));
        // The only room was handed to b a moment ago and is held back for OfferedFor, so c gets
        // nothing until the clock has passed that span.
        Assert.Null(await lobby.FindOpen("c"));
        clock.Now += LobbyGrain.OfferedFor + TimeSpan.FromSeconds(1);
        Assert.NotNull(await lobby.FindOpen("c"));

        // Node a falls silent; b goes on beating. a's rooms and names are gone, b's stay.
        await lobby.Beat("b", null, [Room("r2", "b")]);
        clock.Now += LobbyGrain.NodeTimeout;
        await lobby.Beat("b", null, [Room("r2", "b")]);
        // Node b last beat two seconds ago, while a's only beat is now older than NodeTimeout by
        // OfferedFor plus three seconds.
        clock.Now += TimeSpan.FromSeconds(2);
        Assert.Equal("r2", (await lobby.FindOpen("c"))?.Name);
        Assert.True(await lobby.Register(Room("r1", "b")));

        // A node's beat is what it holds: a room it no longer lists is no longer found.
        await lobby.Beat("b", null, []);
        // r2 was just handed out and would be held back anyway, but r1 was registered under b
        // since then and offered to nobody, so its absence shows that the empty beat removed it.
        Assert.Null(await lobby.FindOpen("c"));
    }

    [Fact]
    public async Task A_node_whose_silo_the_cluster_finds_dead_or_stopping_is_forgotten_before_its_beats_run_out()
    {
        var members = new Members();
        var clock = new Clock();
        var lobby = new LobbyGrain(clock, members);
        var (a, b, c) = (Silo(1), Silo(2), Silo(3));
        members.Set(a, SiloStatus.Active);
        members.Set(b, SiloStatus.Active);
        await lobby.Beat("a", a, [Room("ra", "a")]);
        await lobby.Beat("b", b, [Room("rb", "b")]);
        // A silo the cluster has not listed yet is taken as alive.
        await lobby.Beat("c", c, [Room("rc", "c")]);

        members.Set(b, SiloStatus.Dead);
        // The clock has not moved, so b's room is missing because of its silo's status and not for
        // want of beats.
        Assert.Equal(["ra", "rc"], await OpenRooms(lobby));
        Assert.True(await lobby.Register(Room("rb", "a")), "a dead node's names are free again");

        members.Set(c, SiloStatus.ShuttingDown);
        // Takes away the room just registered under a, leaving only ra and rc to tell apart.
        await lobby.Forget("rb");
        // The listing above offered ra and rc, and both stay held back until OfferedFor has
        // passed; without this step ra would be missing too.
        clock.Now += LobbyGrain.OfferedFor + TimeSpan.FromSeconds(1);
        Assert.Equal(["ra"], await OpenRooms(lobby));
    }

    /// <summary>Every open room a node without rooms of its own is handed, one after another.</summary>
    private static async Task<List<string>> OpenRooms(LobbyGrain lobby)
    {
        var found = new List<string>();
        // Ends because a room handed out is not offered again while the clock stands still. It
        // also uses up the offers, so a second listing needs the clock moved on.
        while (await lobby.FindOpen("x") is { } room)
        {
            found.Add(room.Name);
        }
        // The order in which the lobby hands out rooms is not part of what is tested.
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>The lobby grain as a node reaches it, whose first beat waits until the test lets it through.</summary>
    private sealed class HeldBeat(LobbyGrain lobby) : ILobbyGrain
    {
        /// <summary>
        /// Continuations run asynchronously so that SetResult does not run the held beat inside the
        /// test's own call.
        /// </summary>
        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource Beaten { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<bool> Register(ListedRoom room) => lobby.Register(room);

        public Task Close(string name) => lobby.Close(name);

        public Task Forget(string name) => lobby.Forget(name);

        public Task<ListedRoom?> FindOpen(string askingNode) => lobby.FindOpen(askingNode);

        public async Task Beat(string node, SiloAddress? silo, ListedRoom[] rooms)
        {
            // Once released the task stays completed, so later beats pass straight through.
            await Release.Task;
            await lobby.Beat(node, silo, rooms);
            // Beats repeat, and SetResult would throw on the second one.
            Beaten.TrySetResult();
        }
    }

    [Fact]
    public async Task A_beat_taken_before_a_room_was_registered_does_not_take_the_room_away()
    {
        var lobby = new LobbyGrain(new Clock(), new Members());
        var grain = new HeldBeat(lobby);
        // The node's first beat leaves at once, with no rooms, and is held on the way.
        await using var node = new ClusterLobby(grain, "a", Silo(1));
        await Task.Delay(50);
        // Not awaited here: a registration that waits for the beat on its way could not finish
        // before Release is set, and the test would hang.
        var registered = node.Register(Room("r1", "a")).AsTask();
        await Task.Delay(50);
        grain.Release.SetResult();
        // The empty beat must have reached the lobby before the room is looked for, or the test
        // would prove nothing.
        await grain.Beaten.Task;
        Assert.True(await registered);
        Assert.Equal("r1", (await lobby.FindOpen("b"))?.Name);
    }

    [Fact]
    public async Task A_node_stops_even_when_the_lobby_never_answers_its_beat()
    {
        // As with the membership store gone: the beat on its way is never answered.
        var grain = new HeldBeat(new LobbyGrain(new Clock(), new Members()));
        var node = new ClusterLobby(grain, "a", Silo(1));
        await Task.Delay(50);
        var stopping = node.DisposeAsync().AsTask();
        // WhenAny returns whichever task ends first, so this fails if stopping takes longer than
        // five beat intervals. Release is never set, so the beat cannot help it along.
        Assert.Same(stopping, await Task.WhenAny(stopping, Task.Delay(ClusterLobby.BeatEvery * 5)));
    }
}
