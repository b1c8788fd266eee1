/*
 * Carries the game's room and battle traffic to one server peer and turns the replies into state
 * changes and callbacks. The usual path is Connect, a Welcome into the lobby, a join or create
 * request, JoinedRoom, then LoadScene, which creates the Lockstep that later Steps messages feed.
 * Outgoing messages share one writer: Begin checks the state and writes the kind, the caller adds
 * the fields, Flush sends. Incoming ones go from Poll through Receive to Handle. A Redirect while
 * joining swaps the peer for one on another node, and sentTo, home and returning track that detour
 * until a Welcome settles it.
 */
using System.Net;
using System.Net.Sockets;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Networking;
using Hyogen.Platform.Scenes;
using Hyogen.Server.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hyogen.Desktop.Net;

/// <summary>
/// The networking service on the game's own server, over LiteNetLib: every message on the reliable ordered
/// channel, events delivered only when the engine polls, so every callback runs on the main loop. What the server
/// sends is checked as closely as what it receives: a malformed message is logged and dropped.
/// </summary>
public sealed class LiteNetClient : INetworkService, INetEventListener, IDisposable
{
    private readonly Func<ServerAddress> addressNow;
    private readonly Log log;
    /// <summary>
    /// The server of the current or latest attempt. Connect, MoveTo and the way back from a failed
    /// node each replace it.
    /// </summary>
    private ServerAddress address;
    private readonly List<INetworkCallbacks> targets = new();
    private readonly NetDataWriter writer = new();
    private NetManager? manager;
    /// <summary>
    /// Set from the moment a connection is attempted, not once it is established. Events from any
    /// other peer are ignored, so replacing this field is what cuts off an old connection.
    /// </summary>
    private NetPeer? peer;
    private Engine? engine;
    /// <summary>
    /// Arrives with JoinedRoom and waits here until LoadScene hands it to the scene.
    /// </summary>
    private ulong roomSeed;
    /// <summary>
    /// Kept from Connect, because moving to another node and coming back both send a new connect
    /// request.
    /// </summary>
    private string gameVersion = "";

    /// <summary>The room another node holds, entered once connected there.</summary>
    private (string Room, string Token)? sentTo;

    /// <summary>Where the search began, while the client is on its way to another node or back from one that did not answer.</summary>
    private ServerAddress? home;
    /// <summary>
    /// True between a failed move and the Welcome back home. It makes that Welcome count as a
    /// failed join instead of a fresh arrival in the lobby.
    /// </summary>
    private bool returning;

    public LiteNetClient(ServerAddress address, Log log)
        : this(() => address, log)
    {
    }

    /// <summary>A client that asks for the server's address at each connection (a setting that may change).</summary>
    public LiteNetClient(Func<ServerAddress> address, Log log)
    {
        // Only stored here; Connect calls it, so a setting changed between two connections takes
        // effect at the second.
        addressNow = address;
        this.address = ServerAddress.Default;
        this.log = log;
    }

    public NetworkState State { get; private set; }

    /// <summary>
    /// Also true while Connecting, Joining or Disconnecting, so it does not mean that a message can
    /// be sent; Begin decides that.
    /// </summary>
    public bool IsConnected => State != NetworkState.Disconnected;

    public bool IsMasterClient => CurrentRoom != null && LocalPlayer != null && CurrentRoom.MasterNumber == LocalPlayer.Number;

    public NetPlayer? LocalPlayer { get; private set; }

    public RoomInfo? CurrentRoom { get; private set; }

    /// <summary>
    /// Null until a scene is loaded in a room, and new for each such scene. Ended leaves it in
    /// place, so step and desync counts can still be read after the connection is gone.
    /// </summary>
    public Lockstep? Lockstep { get; private set; }

    /// <summary>Players who left, each told once this device has run the steps confirmed before they went.</summary>
    private readonly Queue<(int Number, long Step)> leftAfter = new();

    /// <summary>Why the last connection ended.</summary>
    public string? LastDisconnectReason { get; private set; }

    /// <summary>
    /// Must come before LoadScene, which throws without an engine.
    /// </summary>
    public void Attach(Engine attachedTo) => engine = attachedTo;

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        // A target added twice would otherwise get every callback twice.
        if (!targets.Contains(target))
        {
            targets.Add(target);
        }
    }

    public void RemoveCallbackTarget(INetworkCallbacks target) => targets.Remove(target);

    public void Connect(string gameVersion)
    {
        if (State != NetworkState.Disconnected)
        {
            log.Warn($"network: connect while {State}; ignored");
            return;
        }
        // One manager serves every connection until Dispose. AutoRecycle takes a reader back after
        // its receive callback, so no handler may keep the reader; they take the values out at
        // once.
        manager ??= new NetManager(this)
        {
            AutoRecycle = true,
            DisconnectTimeout = 10_000,
            IPv6Enabled = true,
            // The server's longest message, a confirmation of 64 calls, is some 8.5 KB: under 20 of the smallest
            // datagrams. Without a bound the library would gather up to 90 MB of one before it could be refused.
            MaxFragmentsCount = 64,
        };
        // A failure here reaches the targets through Ended before Connect returns, not at a later
        // Poll.
        if (!manager.IsRunning && !manager.Start())
        {
            log.Error("network: no socket for the client");
            Ended("no socket");
            return;
        }
        State = NetworkState.Connecting;
        LastDisconnectReason = null;
        this.gameVersion = gameVersion;
        // Leftovers of an earlier connection must go first: a stale sentTo or returning would make
        // the first Welcome look like the end of a move between nodes.
        leftAfter.Clear();
        sentTo = null;
        home = null;
        returning = false;
        address = addressNow();
        log.Info($"network: connecting to {address}");
        // A host name that cannot be resolved can throw here, with no disconnect event to follow,
        // so the attempt is ended by hand.
        try
        {
            peer = manager.Connect(address.Host, address.Port, Wire.ConnectRequest(gameVersion));
        }
        catch (SocketException e)
        {
            log.Error($"network: {address}: {e.Message}");
            Ended($"the server {address} cannot be reached");
        }
    }

    public void Disconnect()
    {
        // Cleared first, or OnPeerDisconnected would take this for a node that failed and connect
        // back to home.
        sentTo = null;
        if (peer == null)
        {
            return;
        }
        // The peer is kept on purpose: OnPeerDisconnected must recognise it to call Ended. Until a
        // later Poll delivers that event the state stays Disconnecting and Connect is refused.
        State = NetworkState.Disconnecting;
        manager?.DisconnectPeer(peer);
        manager?.TriggerUpdate();
    }

    public void JoinRandomRoom()
    {
        if (Begin(ClientMessage.JoinRandom, NetworkState.InLobby))
        {
            // Leaving InLobby before the answer comes makes Begin refuse a second request; a
            // failure message puts the state back.
            State = NetworkState.Joining;
            Flush();
        }
    }

    public void CreateRoom(string name, RoomOptions options)
    {
        if (!Begin(ClientMessage.CreateRoom, NetworkState.InLobby))
        {
            return;
        }
        Wire.PutString(writer, name, Wire.MaxRoomNameLength);
        writer.Put(options.IsVisible);
        // The limit travels as one byte: 300 is sent as 255 and -1 as 0, where a bare cast would
        // wrap 300 to 44.
        writer.Put((byte)Math.Clamp(options.MaxPlayers, 0, 255));
        State = NetworkState.Joining;
        Flush();
    }

    public void LoadScene(string name)
    {
        if (engine == null)
        {
            throw new InvalidOperationException("the networking service was given to no engine");
        }
        if (State != NetworkState.InRoom)
        {
            log.Warn($"network: {name} loaded outside a room; it runs on its own");
            engine.Scenes.Load(name);
            return;
        }
        // Queued leavings carry step numbers of the previous Lockstep, which mean nothing in the
        // new one.
        leftAfter.Clear();
        Lockstep = new Lockstep(log, ReportHash);
        // The Lockstep is in place and the scene load requested before SceneReady goes out, since
        // ReadSteps drops confirmations that find no Lockstep.
        engine.Scenes.Load(name, new SceneStart(roomSeed, Lockstep));
        if (Begin(ClientMessage.SceneReady, NetworkState.InRoom))
        {
            Flush();
        }
    }

    /// <summary>
    /// Nothing is carried out locally here. Calls enter the Lockstep only through ReadSteps, with
    /// the sender and step the server gave them.
    /// </summary>
    public void Send(string name, IReadOnlyList<CallArg> args)
    {
        if (Lockstep == null || !Begin(ClientMessage.Call, NetworkState.InRoom))
        {
            log.Warn($"network: {name} not sent: no battle in a room");
            return;
        }
        Wire.PutCall(writer, name, args);
        Flush();
    }

    /// <summary>
    /// Handed to each Lockstep as its way to report a state hash.
    /// </summary>
    private void ReportHash(long step, string hash)
    {
        if (Begin(ClientMessage.Hash, NetworkState.InRoom))
        {
            writer.Put(step);
            Wire.PutString(writer, hash, Wire.MaxHashLength);
            Flush();
        }
    }

    public void Poll()
    {
        // Events come first, as they may queue a leaving or confirm more steps; the queue is then
        // checked against the step this device has reached.
        manager?.PollEvents();
        if (leftAfter.Count == 0 || Lockstep is not { } steps)
        {
            return;
        }
        while (leftAfter.TryPeek(out var left) && left.Step <= steps.Step)
        {
            // Removed before the callbacks run, so a callback that clears the queue or loads a
            // scene cannot cause the same leaving to be told twice.
            leftAfter.Dequeue();
            PlayerLeft(left.Number);
        }
        if (leftAfter.Count == 0)
        {
            // Lifts the hold set when the leaving was queued, once no other leaving is waiting.
            steps.Release();
        }
    }

    private void PlayerLeft(int number)
    {
        // A queued leaving can outlive the room, because Ended clears CurrentRoom but not the
        // queue.
        if (CurrentRoom == null)
        {
            return;
        }
        CurrentRoom = CurrentRoom with { PlayerCount = Math.Max(0, CurrentRoom.PlayerCount - 1) };
        Each(t => t.OnPlayerLeftRoom(new NetPlayer(number, false)));
    }

    public void Dispose()
    {
        manager?.Stop();
        manager = null;
        peer = null;
    }

    /// <summary>
    /// On true the writer holds just the kind byte, ready for the fields, and Flush must follow. On
    /// false the writer is untouched and nothing may be sent.
    /// </summary>
    private bool Begin(ClientMessage kind, NetworkState needed)
    {
        if (State != needed || peer == null)
        {
            // A hash is dropped quietly, since the Lockstep can outlive the room and still report.
            if (kind != ClientMessage.Hash)
            {
                log.Warn($"network: {kind} needs {needed}, the client is {State}");
            }
            return false;
        }
        writer.Reset();
        writer.Put((byte)kind);
        return true;
    }

    private void Flush()
    {
        peer!.Send(writer, DeliveryMethod.ReliableOrdered);
        // Out now, not at the library's next update: a tap should reach the server within the step.
        manager!.TriggerUpdate();
    }

    private void Each(Action<INetworkCallbacks> call)
    {
        // Iterates over a copy, so a callback may add or remove targets; one removed meanwhile
        // still gets this call.
        foreach (var t in targets.ToArray())
        {
            call(t);
        }
    }

    private void Ended(string reason)
    {
        // All fields are settled before the callbacks, so OnDisconnected may call Connect straight
        // away.
        State = NetworkState.Disconnected;
        peer = null;
        CurrentRoom = null;
        LastDisconnectReason = reason;
        Each(t => t.OnDisconnected(reason));
    }

    // ---- LiteNetLib events, delivered inside Poll ----

    public void OnPeerConnected(NetPeer connected) => log.Info($"network: connected to {address}");

    public void OnPeerDisconnected(NetPeer disconnected, DisconnectInfo info)
    {
        // After MoveTo the old node's disconnect arrives here; it must not end the new connection.
        if (disconnected != peer)
        {
            return;
        }
        var reason = info.Reason.ToString();
        if (info.Reason == DisconnectReason.ConnectionRejected && info.AdditionalData is { AvailableBytes: > 0 } data
            && Wire.TryString(data, Wire.MaxReasonLength, out var said))
        {
            reason = $"refused by the server: {said}";
        }
        log.Info($"network: disconnected ({reason})");
        if (sentTo != null && home is { } back)
        {
            // The lobby may list a node that has just died, is full or runs another version: the search goes on from
            // where it began, as after a failed join.
            log.Info($"network: the room's node {address} cannot be entered ({reason}); back to {back}");
            // Clearing this allows one way back only: if home fails too, the next disconnect goes
            // to Ended. The state remains Joining throughout, so the game sees no lost connection.
            sentTo = null;
            returning = true;
            address = back;
            peer = manager!.Connect(back.Host, back.Port, Wire.ConnectRequest(gameVersion));
            return;
        }
        Ended(reason);
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => log.Warn($"network: {socketError} with {endPoint}");

    public void OnNetworkReceive(NetPeer from, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        // Drops messages still arriving from a node already left.
        if (from == peer)
        {
            Receive(reader);
        }
    }

    /// <summary>One message from the server; a malformed one is logged and dropped, never thrown.</summary>
    internal bool Receive(NetDataReader reader)
    {
        try
        {
            if (reader.TryGetByte(out var kind) && Handle((ServerMessage)kind, reader))
            {
                return true;
            }
            log.Warn("network: a malformed message from the server; dropped");
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
        {
            log.Warn($"network: a malformed message from the server ({e.GetType().Name}); dropped");
        }
        return false;
    }

    private bool Handle(ServerMessage kind, NetDataReader r)
    {
        // The guards do the parsing, and EndOfData demands the exact length. The first two Welcome
        // cases test their flag before reading, so a plain Welcome reaches the third with its
        // number unread. A wrong state, a short message or an unknown kind ends in default and is
        // logged by Receive.
        switch (kind)
        {
            case ServerMessage.Welcome when returning && r.TryGetInt(out var number) && r.EndOfData:
                LocalPlayer = new NetPlayer(number, true);
                returning = false;
                home = null;
                State = NetworkState.InLobby;
                Each(t => t.OnJoinRandomFailed("the room's node cannot be reached"));
                return true;
            case ServerMessage.Welcome when sentTo is { } room && r.TryGetInt(out var number) && r.EndOfData:
                // Arrived at the room's node: the join the player asked for goes on here.
                LocalPlayer = new NetPlayer(number, true);
                // The state is still Joining, so Begin, which wants InLobby for joins, is bypassed
                // and the message is written directly.
                sentTo = null;
                home = null;
                writer.Reset();
                writer.Put((byte)ClientMessage.JoinListed);
                Wire.PutString(writer, room.Room, Wire.MaxRoomNameLength);
                Wire.PutString(writer, room.Token, Wire.MaxTokenLength);
                Flush();
                return true;
            case ServerMessage.Redirect when State == NetworkState.Joining && Wire.TryString(r, Wire.MaxHostLength, out var host)
                                          && r.TryGetInt(out var port) && port is > 0 and <= 65535
                                          && Wire.TryString(r, Wire.MaxRoomNameLength, out var roomName)
                                          && Wire.TryString(r, Wire.MaxTokenLength, out var token) && r.EndOfData:
                MoveTo(new ServerAddress(host, port), roomName, token);
                return true;
            case ServerMessage.Welcome when r.TryGetInt(out var number) && r.EndOfData:
                LocalPlayer = new NetPlayer(number, true);
                State = NetworkState.InLobby;
                Each(t => t.OnJoinedLobby());
                return true;
            case ServerMessage.JoinRandomFailed when Wire.TryString(r, Wire.MaxReasonLength, out var reason) && r.EndOfData:
                // Set before the callbacks, so that one may answer a failed join with CreateRoom,
                // which needs InLobby.
                State = NetworkState.InLobby;
                Each(t => t.OnJoinRandomFailed(reason));
                return true;
            case ServerMessage.CreateRoomFailed when Wire.TryString(r, Wire.MaxReasonLength, out var reason) && r.EndOfData:
                State = NetworkState.InLobby;
                Each(t => t.OnCreateRoomFailed(reason));
                return true;
            case ServerMessage.JoinedRoom when Wire.TryString(r, Wire.MaxRoomNameLength, out var name) && r.TryGetByte(out var count)
                                            && r.TryGetByte(out var max) && r.TryGetInt(out var master) && r.TryGetULong(out var seed) && r.EndOfData:
                CurrentRoom = new RoomInfo(name, count, max, master);
                // Seed and state are stored first because OnJoinedRoom may call LoadScene at once,
                // and that reads both.
                roomSeed = seed;
                State = NetworkState.InRoom;
                Each(t => t.OnJoinedRoom());
                return true;
            case ServerMessage.PlayerEntered when r.TryGetInt(out var number) && r.EndOfData && CurrentRoom != null:
                CurrentRoom = CurrentRoom with { PlayerCount = CurrentRoom.PlayerCount + 1 };
                Each(t => t.OnPlayerEnteredRoom(new NetPlayer(number, false)));
                return true;
            case ServerMessage.PlayerLeft when r.TryGetInt(out var number) && r.EndOfData && CurrentRoom != null:
                if (Lockstep is { } steps && steps.Step < steps.Confirmed)
                {
                    // The opponent left after the steps confirmed so far, which this device has yet to run: a battle
                    // they decide must end as it did for the opponent before the leaving is told.
                    leftAfter.Enqueue((number, steps.Confirmed));
                    // With step 118 run and 120 confirmed, the leaving is queued for 120 and the
                    // hold set there; Poll tells it once step 120 is reached. At step 120 already,
                    // it is told immediately below.
                    steps.HoldAfter(steps.Confirmed);
                    return true;
                }
                PlayerLeft(number);
                return true;
            case ServerMessage.Steps:
                return ReadSteps(r);
            case ServerMessage.Desync when r.TryGetLong(out var step) && r.EndOfData:
                Lockstep?.NoteDesync(step);
                return true;
            case ServerMessage.Refused when Wire.TryString(r, Wire.MaxReasonLength, out var reason) && r.EndOfData:
                log.Warn($"network: the server refused: {reason}");
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Leaves this node for the one holding the room found; the old connection ends without a word to the game,
    /// and a new one that fails ends as any lost connection does.
    /// </summary>
    private void MoveTo(ServerAddress node, string room, string token)
    {
        log.Info($"network: the room {room} is on {node}; moving there");
        var old = peer;
        // Nulled before the disconnect, so the old peer's event is not taken for the loss of the
        // current connection.
        peer = null;
        if (old != null)
        {
            manager!.DisconnectPeer(old);
        }
        // An address already held is kept, so the way back leads to where the search began. The
        // Welcome at either end clears it.
        home ??= address;
        address = node;
        sentTo = (room, token);
        try
        {
            peer = manager!.Connect(node.Host, node.Port, Wire.ConnectRequest(gameVersion));
        }
        catch (SocketException e)
        {
            log.Error($"network: {node}: {e.Message}");
            sentTo = null;
            Ended($"the server {node} cannot be reached");
        }
    }

    private bool ReadSteps(NetDataReader r)
    {
        // The count is checked before the list is sized, so a message cannot ask for up to 65535
        // entries. Zero calls is valid and simply confirms steps up to upTo.
        if (!r.TryGetLong(out var upTo) || !r.TryGetUShort(out var count) || count > Wire.MaxCallsPerConfirmation)
        {
            return false;
        }
        var calls = new List<RemoteCall>(count);
        for (var i = 0; i < count; i++)
        {
            if (!r.TryGetLong(out var step) || !r.TryGetInt(out var sender) || !Wire.TryReadCall(r, out var name, out var args))
            {
                return false;
            }
            calls.Add(new RemoteCall(name, args, sender, step));
        }
        if (!r.EndOfData)
        {
            return false;
        }
        // Reached only when the whole message has parsed, so a malformed one never leaves half its
        // calls in the Lockstep.
        Lockstep?.Confirm(upTo, calls);
        return true;
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(NetPeer latencyPeer, int latency)
    {
    }

    /// <summary>
    /// The client only dials out, so it turns away anyone who connects to its socket.
    /// </summary>
    public void OnConnectionRequest(ConnectionRequest request) => request.RejectForce();

    public void OnMessageDelivered(NetPeer deliveredPeer, object userData)
    {
    }

    public void OnNtpResponse(NtpPacket packet)
    {
    }

    public void OnPeerAddressChanged(NetPeer changed, IPEndPoint previousAddress)
    {
    }
}
