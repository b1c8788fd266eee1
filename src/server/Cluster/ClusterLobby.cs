using Hyogen.Platform.Diagnostics;
using Hyogen.Server.Lobby;

namespace Hyogen.Server.Cluster;

/// <summary>
/// A node's way into the cluster's lobby grain. It keeps its own list of this node's rooms and sends it with a beat
/// every <see cref="BeatEvery"/>, so the lobby knows the node lives and refills itself after moving. A beat replaces
/// what the lobby holds of this node, so changes and beats go one at a time: a beat taken before a room was
/// registered must not reach the grain after it and take the room away again.
/// </summary>
public sealed class ClusterLobby : IRoomLobby, IAsyncDisposable
{
    public static readonly TimeSpan BeatEvery = TimeSpan.FromSeconds(2);

    private readonly ILobbyGrain grain;
    private readonly string node;
    private readonly SiloAddress? silo;
    private readonly Log log;
    private readonly Dictionary<string, ListedRoom> mine = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private readonly SemaphoreSlim oneAtATime = new(1, 1);
    private readonly Task beating;

    /// <param name="silo">The silo this node runs, so that the lobby forgets the node as soon as the cluster finds the silo dead.</param>
    public ClusterLobby(IGrainFactory grains, string node, SiloAddress? silo, Log? log = null)
        : this(grains.GetGrain<ILobbyGrain>(0), node, silo, log)
    {
    }

    internal ClusterLobby(ILobbyGrain grain, string node, SiloAddress? silo, Log? log = null)
    {
        this.grain = grain;
        this.node = node;
        this.silo = silo;
        this.log = log ?? Log.Silent();
        beating = Task.Run(BeatUntilStopped);
    }

    public async ValueTask<bool> Register(ListedRoom room)
    {
        await oneAtATime.WaitAsync();
        try
        {
            var taken = await grain.Register(room);
            if (taken)
            {
                lock (mine)
                {
                    mine[room.Name] = room;
                }
            }
            return taken;
        }
        finally
        {
            oneAtATime.Release();
        }
    }

    public async ValueTask Close(string name)
    {
        await oneAtATime.WaitAsync();
        try
        {
            lock (mine)
            {
                if (mine.TryGetValue(name, out var room))
                {
                    mine[name] = room with { Open = false };
                }
            }
            await grain.Close(name);
        }
        finally
        {
            oneAtATime.Release();
        }
    }

    public async ValueTask Forget(string name)
    {
        await oneAtATime.WaitAsync();
        try
        {
            lock (mine)
            {
                mine.Remove(name);
            }
            await grain.Forget(name);
        }
        finally
        {
            oneAtATime.Release();
        }
    }

    public async ValueTask<ListedRoom?> FindOpen(string askingNode) => await grain.FindOpen(askingNode);

    private async Task BeatUntilStopped()
    {
        using var timer = new PeriodicTimer(BeatEvery);
        do
        {
            await oneAtATime.WaitAsync();
            try
            {
                ListedRoom[] held;
                lock (mine)
                {
                    held = mine.Values.ToArray();
                }
                await grain.Beat(node, silo, held);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.Warn($"server: the lobby missed this node's beat: {e.GetBaseException().Message}");
            }
            finally
            {
                oneAtATime.Release();
            }
        }
        while (await SafeWait(timer));
    }

    private async Task<bool> SafeWait(PeriodicTimer timer)
    {
        try
        {
            return await timer.WaitForNextTickAsync(stop.Token);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        await beating;
        stop.Dispose();
        oneAtATime.Dispose();
    }
}
