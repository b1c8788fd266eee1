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

    public async ValueTask<bool> Register(ListedRoom room) => await InTurn(async () =>
    {
        var taken = await grain.Register(room);
        if (taken)
        {
            mine[room.Name] = room;
        }
        return taken;
    });

    public async ValueTask Close(string name) => await InTurn(async () =>
    {
        if (mine.TryGetValue(name, out var room))
        {
            mine[name] = room with { Open = false };
        }
        await grain.Close(name);
    });

    public async ValueTask Forget(string name) => await InTurn(async () =>
    {
        mine.Remove(name);
        await grain.Forget(name);
    });

    public async ValueTask<ListedRoom?> FindOpen(string askingNode) => await grain.FindOpen(askingNode);

    private async Task BeatUntilStopped()
    {
        using var timer = new PeriodicTimer(BeatEvery);
        do
        {
            try
            {
                await InTurn(async () => await grain.Beat(node, silo, mine.Values.ToArray()));
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.Warn($"server: the lobby missed this node's beat: {e.GetBaseException().Message}");
            }
        }
        while (await SafeWait(timer));
    }

    // Everything that reads or changes this node's list goes through here, so the list needs no lock of its own.
    private async Task<T> InTurn<T>(Func<Task<T>> work)
    {
        await oneAtATime.WaitAsync();
        try
        {
            return await work();
        }
        finally
        {
            oneAtATime.Release();
        }
    }

    private Task InTurn(Func<Task> work) => InTurn(async () =>
    {
        await work();
        return true;
    });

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
        // A beat on its way waits for the lobby's answer, which an unreachable lobby gives only at the call's timeout.
        if (await Task.WhenAny(beating, Task.Delay(BeatEvery * 2)) != beating)
        {
            log.Warn("server: the lobby did not answer the last beat; stopped without it");
            return;
        }
        stop.Dispose();
        oneAtATime.Dispose();
    }
}
