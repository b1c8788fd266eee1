/*
 * Stands in for the network in tests with a connection that gets no further than Connecting.
 * Connect sets that state, Disconnect marks the end as pending, and the next Poll completes it and
 * tells the callback targets. The room calls and Send do nothing.
 */
using Hyogen.Platform;
using Hyogen.Platform.Networking;

namespace Hyogen.Tests.Home;

/// <summary>A server that has not answered yet: a connection stays on its way until it is ended.</summary>
internal sealed class UnansweredNetwork : INetworkService
{
    private readonly List<INetworkCallbacks> targets = new();
    private bool endPending;

    public NetworkState State { get; private set; }
    /// <summary>
    /// True from Connect until the Poll after Disconnect, so also while State is Connecting or
    /// Disconnecting.
    /// </summary>
    public bool IsConnected => State != NetworkState.Disconnected;
    public bool IsMasterClient => false;
    public NetPlayer? LocalPlayer => null;
    public RoomInfo? CurrentRoom => null;
    public Lockstep? Lockstep => null;

    public void Attach(Engine engine)
    {
    }

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        if (!targets.Contains(target))
        {
            targets.Add(target);
        }
    }

    public void RemoveCallbackTarget(INetworkCallbacks target) => targets.Remove(target);

    public void Connect(string gameVersion) => State = NetworkState.Connecting;

    public void Disconnect()
    {
        if (IsConnected)
        {
            State = NetworkState.Disconnecting;
            endPending = true;
        }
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
        if (!endPending)
        {
            return;
        }
        endPending = false;
        State = NetworkState.Disconnected;
        // Walks a copy, so a target can add or remove targets inside OnDisconnected without
        // breaking the loop.
        foreach (var t in targets.ToArray())
        {
            t.OnDisconnected("asked for");
        }
    }
}
