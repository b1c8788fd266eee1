/*
 * Answers Connect with a deferred failure: the call only raises a flag, and the next Poll lowers
 * it and sends OnDisconnected to the registered targets.
 */
namespace Hyogen.Platform.Networking;

/// <summary>A device without a networking service: nothing connects; a connection attempt ends at once.</summary>
public sealed class OfflineNetwork : INetworkService
{
    private readonly List<INetworkCallbacks> targets = new();
    private bool disconnectPending;

    public NetworkState State => NetworkState.Disconnected;
    public bool IsConnected => false;
    public bool IsMasterClient => false;
    public NetPlayer? LocalPlayer => null;
    public RoomInfo? CurrentRoom => null;
    public Lockstep? Lockstep => null;

    public void Attach(Engine engine)
    {
    }

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        // A target added twice is still told once, and one removal is enough.
        if (!targets.Contains(target))
        {
            targets.Add(target);
        }
    }

    public void RemoveCallbackTarget(INetworkCallbacks target) => targets.Remove(target);

    public void Connect(string gameVersion) => disconnectPending = true;

    public void Disconnect()
    {
    }

    public void JoinRandomRoom()
    {
    }

    public void CreateRoom(string name, RoomOptions options)
    {
    }

    public void LoadScene(string name)
    {
    }

    public void Send(string name, IReadOnlyList<CallArg> args)
    {
    }

    public void Poll()
    {
        if (!disconnectPending)
        {
            return;
        }
        // Cleared before the callbacks run, so a Connect made inside OnDisconnected is answered by
        // the next Poll, not lost.
        disconnectPending = false;
        // Walks a copy: a callback may add or remove targets, which would make a foreach over the
        // list itself throw.
        foreach (var t in targets.ToArray())
        {
            t.OnDisconnected("no networking service on this device");
        }
    }
}
