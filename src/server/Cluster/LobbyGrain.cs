using Hyogen.Server.Lobby;

namespace Hyogen.Server.Cluster;

/// <summary>The one lobby of a cluster: every node's rooms, which of them are open, and which nodes still beat.</summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    Task<bool> Register(ListedRoom room);

    Task Close(string name);

    Task Forget(string name);

    Task<ListedRoom?> FindOpen(string askingNode);

    /// <summary>
    /// A node says it lives, which silo it runs on, and which rooms it holds; these replace what the lobby knew of it.
    /// </summary>
    Task Beat(string node, SiloAddress? silo, ListedRoom[] rooms);
}

/// <summary>
/// Kept in memory only: should the grain move to another node, each node's next beat fills it again. A node whose
/// silo the cluster declares dead or stopping is forgotten with its rooms at once; one not heard from for
/// <see cref="NodeTimeout"/> all the same, should the cluster not have noticed yet.
/// </summary>
public sealed class LobbyGrain(TimeProvider time, IClusterMembershipService membership) : Grain, ILobbyGrain
{
    public static readonly TimeSpan NodeTimeout = TimeSpan.FromSeconds(10);

    /// <summary>A room just handed to one joiner is not handed to the next while the first is on the way.</summary>
    public static readonly TimeSpan OfferedFor = TimeSpan.FromSeconds(3);

    private readonly Dictionary<string, ListedRoom> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> offered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> beats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SiloAddress> silos = new(StringComparer.Ordinal);

    public Task<bool> Register(ListedRoom room)
    {
        ForgetDeadNodes();
        beats.TryAdd(room.Node, time.GetUtcNow());
        return Task.FromResult(rooms.TryAdd(room.Name, room));
    }

    public Task Close(string name)
    {
        if (rooms.TryGetValue(name, out var room))
        {
            rooms[name] = room with { Open = false };
        }
        return Task.CompletedTask;
    }

    public Task Forget(string name)
    {
        rooms.Remove(name);
        offered.Remove(name);
        return Task.CompletedTask;
    }

    public Task<ListedRoom?> FindOpen(string askingNode)
    {
        ForgetDeadNodes();
        var now = time.GetUtcNow();
        var found = rooms.Values.FirstOrDefault(r => r.Open && r.Node != askingNode
            && (!offered.TryGetValue(r.Name, out var at) || now - at > OfferedFor));
        if (found != null)
        {
            offered[found.Name] = now;
        }
        return Task.FromResult(found);
    }

    public Task Beat(string node, SiloAddress? silo, ListedRoom[] held)
    {
        beats[node] = time.GetUtcNow();
        if (silo != null)
        {
            silos[node] = silo;
        }
        foreach (var gone in rooms.Values.Where(r => r.Node == node).Select(r => r.Name).ToList())
        {
            rooms.Remove(gone);
        }
        foreach (var room in held)
        {
            if (room.Node == node)
            {
                rooms[room.Name] = room;
            }
        }
        ForgetDeadNodes();
        return Task.CompletedTask;
    }

    private void ForgetDeadNodes()
    {
        var now = time.GetUtcNow();
        var cluster = membership.CurrentSnapshot;
        foreach (var dead in beats.Where(b => now - b.Value > NodeTimeout || Gone(cluster, b.Key)).Select(b => b.Key).ToList())
        {
            beats.Remove(dead);
            silos.Remove(dead);
            foreach (var name in rooms.Values.Where(r => r.Node == dead).Select(r => r.Name).ToList())
            {
                rooms.Remove(name);
                offered.Remove(name);
            }
        }
    }

    /// <summary>The cluster knows the node's silo and says it has died or is going; a silo it has not heard of yet is not gone.</summary>
    private bool Gone(ClusterMembershipSnapshot cluster, string node) =>
        silos.TryGetValue(node, out var silo) && cluster.GetSiloStatus(silo) is SiloStatus.Dead or SiloStatus.ShuttingDown or SiloStatus.Stopping;
}
