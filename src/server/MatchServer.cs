using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Hyogen.Battle;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Networking;
using Hyogen.Server.Lobby;
using Hyogen.Server.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hyogen.Server;

public sealed class ServerOptions
{
    public const int DefaultPort = 9050;

    public int Port { get; init; } = DefaultPort;

    /// <summary>Loopback unless told otherwise: a server reachable from elsewhere is a choice, not a default.</summary>
    public IPAddress Bind { get; init; } = IPAddress.Loopback;

    /// <summary>Real milliseconds per confirmed step; 20 is the game's own pace, less runs battles faster (tests, load).</summary>
    public double StepMilliseconds { get; init; } = 20;

    /// <summary>Clients of another version are refused with a reason.</summary>
    public string GameVersion { get; init; } = Hyogen.Services.Launcher.GameVersion;

    public int MaxPlayers { get; init; } = 10_000;

    /// <summary>
    /// How long a full room waits for its devices to load the battle. A device that has not by then is cut off, so
    /// its opponent is told it left instead of waiting for a battle that never starts.
    /// </summary>
    public TimeSpan SceneLoadTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long a join or a new room waits for the lobby, which answers in milliseconds when it is there: a node
    /// holding it that hangs would otherwise keep each player waiting for the cluster's 30 s call timeout, twice.
    /// </summary>
    public TimeSpan LobbyAnswerWithin { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>This node's name among the cluster's; any text unique to it.</summary>
    public string Node { get; init; } = "node-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();

    /// <summary>The host players on other nodes are sent here with; by default the bound address.</summary>
    public string? PublicHost { get; init; }

    /// <summary>Where the rooms of every node are listed; this node's own by default.</summary>
    public IRoomLobby? Lobby { get; init; }

    public Log? Log { get; init; }

    /// <summary>
    /// What the battle's steps and the load timeout are counted on: the machine's own clock, or one a test moves
    /// itself so that the steps a room has confirmed follow the devices rather than the load of the machine.
    /// </summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}

/// <summary>
/// The matchmaking and relay server: a lobby of open rooms, random joining, two-player rooms, and the battle's
/// steps. Once both devices of a room have loaded the battle, it confirms a step every <see cref="ServerOptions.StepMilliseconds"/>
/// and stamps each call it relays with the next step, so both devices carry it out on the same one. It numbers the
/// players itself, checks every call (shape, side, rate) before relaying it, compares the devices' hashes, and
/// forgets a room once it is empty. Runs on a thread of its own; all its state belongs to that thread.
/// </summary>
public sealed class MatchServer : INetEventListener, IDisposable
{
    private const int LoggedRefusalsPerPlayer = 20;
    private const long KeptHashSteps = 500;

    /// <summary>Room to spare: the longest client message (a call) is under 200 bytes, a datagram holds 500 at least.</summary>
    internal const int MaxFragmentsOfAClientMessage = 4;

    private readonly ServerOptions options;
    private readonly Log log;
    private readonly Dictionary<int, Player> players = new();
    private readonly List<Room> rooms = new();
    private readonly Dictionary<string, Room> roomsByName = new(StringComparer.Ordinal);
    private readonly IRoomLobby lobby;
    private readonly ConcurrentQueue<Action> answers = new();
    private readonly NetDataWriter writer = new();
    private readonly NetManager manager;
    private readonly TimeProvider clock;
    private readonly long stepTicks;
    private Thread? thread;
    private volatile bool running;
    private int nextPlayerNumber = 1;
    private bool sent;

    public MatchServer(ServerOptions? options = null)
    {
        this.options = options ?? new ServerOptions();
        log = this.options.Log ?? Log.Silent();
        lobby = this.options.Lobby ?? new LocalLobby();
        LibraryLog.RouteTo(log);
        clock = this.options.Clock;
        stepTicks = StepTicks(this.options.StepMilliseconds, clock);
        manager = new NetManager(this)
        {
            AutoRecycle = true,
            // Above the game's own notice of a stalled connection, so that a hiccup is shown before it ends a battle.
            DisconnectTimeout = 10_000,
            IPv6Enabled = this.options.Bind.AddressFamily == AddressFamily.InterNetworkV6,
            UseNativeSockets = true,
            // Every message of a client fits in one datagram; the library would otherwise gather one of up to
            // 65535 pieces, some 90 MB a peer, before the server could refuse it.
            MaxFragmentsCount = MaxFragmentsOfAClientMessage,
        };
    }

    /// <summary>A step's length in the ticks of this clock.</summary>
    public static long StepTicks(double stepMilliseconds, TimeProvider clock) =>
        (long)(stepMilliseconds * clock.TimestampFrequency / 1000.0);

    /// <summary>The port the server listens on (the one chosen when asked for port 0).</summary>
    public int Port => manager.LocalPort;

    // Counted on the server's thread, read from others.
    private volatile int roomCount;
    private volatile int playerCount;
    private long relayedCalls;
    private long refusedMessages;
    private long desyncs;
    private long failedJoins;

    public int RoomCount => roomCount;

    public int PlayerCount => playerCount;

    public long RelayedCalls => Interlocked.Read(ref relayedCalls);

    public long RefusedMessages => Interlocked.Read(ref refusedMessages);

    public long Desyncs => Interlocked.Read(ref desyncs);

    /// <summary>Random joins that found no open room.</summary>
    public long FailedJoins => Interlocked.Read(ref failedJoins);

    /// <summary>Where relayed calls spend their time on the server; read it once the server has stopped.</summary>
    public RelayTimes Times { get; } = new();

    public void Start()
    {
        var bind = options.Bind;
        var v6 = bind.AddressFamily == AddressFamily.InterNetworkV6;
        var v4 = v6 ? (IPAddress.IsLoopback(bind) ? IPAddress.Loopback : IPAddress.Any) : bind;
        if (!manager.Start(v4, v6 ? bind : IPAddress.IPv6Loopback, options.Port))
        {
            throw new IOException($"cannot listen on {bind} port {options.Port}");
        }
        running = true;
        thread = new Thread(Loop) { IsBackground = true, Name = "hyogen-server" };
        thread.Start();
        log.Info($"server: listening on {bind} port {Port}, version \"{options.GameVersion}\", a step every {options.StepMilliseconds} ms");
    }

    public void Stop()
    {
        if (!running)
        {
            return;
        }
        running = false;
        thread?.Join();
        manager.Stop();
        log.Info($"server: stopped after relaying {RelayedCalls} calls; from arrival to forward {Times.ArrivalToForward.Summary()}; " +
            $"steps sent after falling due {Times.StepLateness.Summary()}");
    }

    public void Dispose() => Stop();

    private void Loop()
    {
        while (running)
        {
            try
            {
                manager.PollEvents();
                while (answers.TryDequeue(out var answer))
                {
                    answer();
                }
                Tick();
            }
            catch (Exception e)
            {
                // A fault in one message or room must not end the server for every other room.
                log.Error($"server: {e}");
            }
            if (sent)
            {
                sent = false;
                manager.TriggerUpdate();
            }
            Thread.Sleep(1);
        }
    }

    private void Tick()
    {
        var now = clock.GetTimestamp();
        List<Player>? notLoaded = null;
        foreach (var room in rooms)
        {
            if (!room.Started && room.Closed && clock.GetElapsedTime(room.ClosedAt, now) > options.SceneLoadTimeout)
            {
                foreach (var p in room.Players.Where(p => !p.SceneReady))
                {
                    (notLoaded ??= new()).Add(p);
                }
            }
            if (!room.Started || room.Players.Count == 0)
            {
                continue;
            }
            var due = (now - room.StartedAt) / stepTicks;
            if (due <= room.Step)
            {
                continue;
            }
            room.Step = due;
            var at = clock.GetTimestamp();
            Times.StepLateness.Add(clock.GetElapsedTime(room.StartedAt + due * stepTicks, at).TotalMilliseconds);
            var count = Math.Min(room.Pending.Count, Wire.MaxCallsPerConfirmation);
            Begin(ServerMessage.Steps);
            writer.Put(room.Step);
            writer.Put((ushort)count);
            for (var i = 0; i < count; i++)
            {
                var c = room.Pending[i];
                Times.ArrivalToForward.Add(clock.GetElapsedTime(room.PendingArrivals[i], at).TotalMilliseconds);
                writer.Put(c.Step);
                writer.Put(c.Sender);
                Wire.PutCall(writer, c.Name, c.Args);
            }
            room.Pending.RemoveRange(0, count);
            room.PendingArrivals.RemoveRange(0, count);
            // What did not fit waits for the next step.
            for (var i = 0; i < room.Pending.Count; i++)
            {
                room.Pending[i] = room.Pending[i] with { Step = room.Step + 1 };
            }
            Interlocked.Add(ref relayedCalls, count);
            SendToRoom(room);
        }
        foreach (var p in notLoaded ?? [])
        {
            log.Warn($"server: player {p.Number} has not loaded the battle of room {p.Room?.Name} in {options.SceneLoadTimeout.TotalSeconds} s; cut off");
            Leave(p);
            manager.DisconnectPeer(p.Peer);
        }
    }

    // ---- connections ----

    public void OnConnectionRequest(ConnectionRequest request)
    {
        if (!Wire.TryReadConnectRequest(request.Data, out var version))
        {
            Interlocked.Increment(ref refusedMessages);
            log.Warn($"server: refused {request.RemoteEndPoint}: not a connection request of this game ");
            request.RejectForce();
            return;
        }
        if (version != options.GameVersion)
        {
            Reject(request, $"version \"{version}\" is not the server's \"{options.GameVersion}\"");
            return;
        }
        if (players.Count >= options.MaxPlayers)
        {
            Reject(request, "the server is full");
            return;
        }
        request.Accept();
    }

    private void Reject(ConnectionRequest request, string reason)
    {
        log.Info($"server: refused {request.RemoteEndPoint}: {reason}");
        var w = new NetDataWriter();
        Wire.PutString(w, reason, Wire.MaxReasonLength);
        request.Reject(w);
    }

    public void OnPeerConnected(NetPeer peer)
    {
        var player = new Player(peer, nextPlayerNumber++);
        players[peer.Id] = player;
        playerCount = players.Count;
        Begin(ServerMessage.Welcome);
        writer.Put(player.Number);
        Send(player);
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (!players.Remove(peer.Id, out var player))
        {
            return;
        }
        player.Connected = false;
        playerCount = players.Count;
        Leave(player);
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        log.Warn($"server: network error {socketError} with {endPoint}");

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    public void OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    public void OnNtpResponse(NtpPacket packet)
    {
    }

    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }

    // ---- messages ----

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        if (!players.TryGetValue(peer.Id, out var player))
        {
            return;
        }
        if (!player.Messages.Take())
        {
            log.Warn($"server: player {player.Number} floods the server; cut off");
            Interlocked.Increment(ref refusedMessages);
            manager.DisconnectPeer(peer);
            return;
        }
        try
        {
            if (!reader.TryGetByte(out var kind))
            {
                Refuse(player, "an empty message");
                return;
            }
            Handle(player, (ClientMessage)kind, reader);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
        {
            Refuse(player, $"a malformed message ({e.GetType().Name})");
        }
    }

    private void Handle(Player player, ClientMessage kind, NetDataReader r)
    {
        switch (kind)
        {
            case ClientMessage.JoinRandom when r.EndOfData:
                JoinRandom(player);
                break;
            case ClientMessage.CreateRoom when Wire.TryString(r, Wire.MaxRoomNameLength, out var name)
                                             && r.TryGetBool(out var visible) && r.TryGetByte(out var max) && r.EndOfData:
                CreateRoom(player, name, visible, max);
                break;
            case ClientMessage.JoinListed when Wire.TryString(r, Wire.MaxRoomNameLength, out var listedName)
                                             && Wire.TryString(r, Wire.MaxTokenLength, out var token) && r.EndOfData:
                JoinListed(player, listedName, token);
                break;
            case ClientMessage.LeaveRoom when r.EndOfData:
                Leave(player);
                break;
            case ClientMessage.SceneReady when r.EndOfData:
                SceneReady(player);
                break;
            case ClientMessage.Call when Wire.TryReadCall(r, out var call, out var args) && r.EndOfData:
                Relay(player, call, args);
                break;
            case ClientMessage.Hash when r.TryGetLong(out var step) && Wire.TryString(r, Wire.MaxHashLength, out var hash) && r.EndOfData:
                CompareHash(player, step, hash);
                break;
            default:
                Refuse(player, $"a malformed or unknown message of kind {(byte)kind}");
                break;
        }
    }

    private void JoinRandom(Player player)
    {
        if (player.Room != null || player.Asking)
        {
            Refuse(player, "join while already in a room");
            return;
        }
        // This node's own rooms first: their players' silence is known here, and nobody has to move.
        if (rooms.FirstOrDefault(room => room.Open) is { } open)
        {
            Join(open, player);
            return;
        }
        player.Asking = true;
        Then(lobby.FindOpen(options.Node), null, listed =>
        {
            player.Asking = false;
            if (!player.Connected || player.Room != null)
            {
                return;
            }
            if (listed == null)
            {
                RefuseJoin(player, "no open room");
                return;
            }
            SendElsewhere(player, listed);
        });
    }

    /// <summary>
    /// Carries on with what the lobby answers on the server's own thread: at once when it answered at once (this
    /// node's own lobby), else at the loop's next turn. A lobby that cannot be reached answers <paramref name="failed"/>.
    /// </summary>
    private void Then<T>(ValueTask<T> asked, T failed, Action<T> then)
    {
        if (asked.IsCompletedSuccessfully)
        {
            then(asked.Result);
            return;
        }
        asked.AsTask().WaitAsync(options.LobbyAnswerWithin).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                log.Warn($"server: the lobby did not answer: {t.Exception?.GetBaseException().Message}");
            }
            answers.Enqueue(() => then(t.IsCompletedSuccessfully ? t.Result : failed));
        }, TaskScheduler.Default);
    }

    /// <summary>Tells the lobby something without waiting for it; a failure is logged.</summary>
    private void Tell(ValueTask told)
    {
        if (told.IsCompletedSuccessfully)
        {
            return;
        }
        told.AsTask().ContinueWith(t => log.Warn($"server: the lobby did not take a change: {t.Exception?.GetBaseException().Message}"),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    private void CreateRoom(Player player, string name, bool visible, int max)
    {
        string? problem = player.Room != null || player.Asking ? "already in a room"
            : name.Length == 0 ? "a room needs a name"
            : max != 2 ? "rooms hold two players"
            : roomsByName.ContainsKey(name) ? $"a room named \"{name}\" exists"
            : null;
        if (problem != null)
        {
            Begin(ServerMessage.CreateRoomFailed);
            Wire.PutString(writer, problem, Wire.MaxReasonLength);
            Send(player);
            return;
        }
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        player.Asking = true;
        Then(Registered(new ListedRoom(name, options.Node, PublicHost, Port, token, visible)), null, registered =>
        {
            player.Asking = false;
            if (registered == false || !player.Connected || player.Room != null || roomsByName.ContainsKey(name))
            {
                // An answer given up on may still have listed the room; a room of that name here keeps its listing.
                if (registered == true || (registered == null && !roomsByName.ContainsKey(name)))
                {
                    Tell(lobby.Forget(name));
                }
                if (player.Connected)
                {
                    Begin(ServerMessage.CreateRoomFailed);
                    Wire.PutString(writer, player.Room != null ? "already in a room" : $"a room named \"{name}\" exists", Wire.MaxReasonLength);
                    Send(player);
                }
                return;
            }
            if (registered == null)
            {
                // Refusing would leave every player of this node searching for ever; its own players can still meet.
                log.Warn($"server: the lobby cannot be reached; room {name} is made on this node alone, unlisted");
            }
            var room = new Room(name, visible, max, BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)), token) { MasterNumber = player.Number };
            rooms.Add(room);
            roomsByName[name] = room;
            roomCount = rooms.Count;
            Join(room, player);
        });
    }

    /// <summary>The lobby's answer, null when it could not give one.</summary>
    private async ValueTask<bool?> Registered(ListedRoom room) => await lobby.Register(room);

    /// <summary>Sends a player to the node a listed room lives on; the client follows without a word to its player.</summary>
    private void SendElsewhere(Player player, ListedRoom listed)
    {
        log.Info($"server: player {player.Number} sent to room {listed.Name} on {listed.Node} ({listed.Host} port {listed.Port})");
        Begin(ServerMessage.Redirect);
        Wire.PutString(writer, listed.Host, Wire.MaxHostLength);
        writer.Put(listed.Port);
        Wire.PutString(writer, listed.Name, Wire.MaxRoomNameLength);
        Wire.PutString(writer, listed.Token, Wire.MaxTokenLength);
        Send(player);
    }

    /// <summary>A player another node sent here, with the room's token: let in if the room still takes them.</summary>
    private void JoinListed(Player player, string name, string token)
    {
        if (player.Room != null)
        {
            Refuse(player, "join while already in a room");
            return;
        }
        if (!roomsByName.TryGetValue(name, out var room) || !CryptographicOperations.FixedTimeEquals(
                System.Text.Encoding.ASCII.GetBytes(room.Token), System.Text.Encoding.ASCII.GetBytes(token)) || !room.Open)
        {
            // Taken meanwhile, or never: the search goes on as after any failed random join.
            RefuseJoin(player, "the room is no longer open");
            return;
        }
        Join(room, player);
    }

    /// <summary>Where players on other nodes are sent to reach this one.</summary>
    private string PublicHost => options.PublicHost ?? options.Bind.ToString();

    private void Join(Room room, Player player)
    {
        room.Players.Add(player);
        player.Room = room;
        if (room.Players.Count >= room.MaxPlayers)
        {
            room.Closed = true;
            room.ClosedAt = clock.GetTimestamp();
            Tell(lobby.Close(room.Name));
        }
        Begin(ServerMessage.JoinedRoom);
        Wire.PutString(writer, room.Name, Wire.MaxRoomNameLength);
        writer.Put((byte)room.Players.Count);
        writer.Put((byte)room.MaxPlayers);
        writer.Put(room.MasterNumber);
        writer.Put(room.Seed);
        Send(player);
        Begin(ServerMessage.PlayerEntered);
        writer.Put(player.Number);
        SendToRoom(room, except: player);
    }

    private void Leave(Player player)
    {
        if (player.Room is not { } room)
        {
            return;
        }
        room.Players.Remove(player);
        player.Room = null;
        player.SceneReady = false;
        if (room.Players.Count == 0)
        {
            rooms.Remove(room);
            roomsByName.Remove(room.Name);
            roomCount = rooms.Count;
            Tell(lobby.Forget(room.Name));
            return;
        }
        Begin(ServerMessage.PlayerLeft);
        writer.Put(player.Number);
        SendToRoom(room);
    }

    private void SceneReady(Player player)
    {
        if (player.Room is not { Closed: true } room)
        {
            Refuse(player, "a scene loaded outside a full room");
            return;
        }
        player.SceneReady = true;
        if (!room.Started && room.Players.Count == room.MaxPlayers && room.Players.All(p => p.SceneReady))
        {
            room.Started = true;
            room.StartedAt = clock.GetTimestamp();
            log.Info($"server: room {room.Name} starts its battle");
        }
    }

    private void Relay(Player player, string name, CallArg[] args)
    {
        if (player.Room is not { Started: true } room)
        {
            Refuse(player, $"{name} outside a running battle");
            return;
        }
        if (!player.Calls.Take())
        {
            Refuse(player, $"{name}: too many calls");
            return;
        }
        if (OnlineCalls.Problem(name, args) is { } problem)
        {
            Refuse(player, problem);
            return;
        }
        if (OnlineCalls.SideOf(name, args) != room.SideOf(player))
        {
            Refuse(player, $"{name} for side {OnlineCalls.SideOf(name, args)}, not the sender's");
            return;
        }
        room.Pending.Add(new RemoteCall(name, args, player.Number, room.Step + 1));
        room.PendingArrivals.Add(clock.GetTimestamp());
    }

    private void CompareHash(Player player, long step, string hash)
    {
        if (player.Room is not { Started: true } room || step <= 0 || step > room.Step)
        {
            Refuse(player, $"a hash of step {step}, which has not run");
            return;
        }
        if (room.Hashes.TryGetValue(step, out var other))
        {
            if (other.Player == player.Number)
            {
                // Taken as the other device's, a replay would clear the step unseen and hide a drift from the check.
                Refuse(player, $"a second hash of step {step}");
                return;
            }
            room.Hashes.Remove(step);
            if (other.Hash != hash)
            {
                Interlocked.Increment(ref desyncs);
                log.Warn($"server: room {room.Name} differs at step {step}: {other.Hash} / {hash}");
                Begin(ServerMessage.Desync);
                writer.Put(step);
                SendToRoom(room);
            }
            return;
        }
        room.Hashes[step] = (player.Number, hash);
        if (room.Hashes.Count > 8)
        {
            foreach (var old in room.Hashes.Keys.Where(s => s < room.Step - KeptHashSteps).ToList())
            {
                room.Hashes.Remove(old);
            }
        }
    }

    private void Refuse(Player player, string problem)
    {
        Interlocked.Increment(ref refusedMessages);
        player.RefusedCount++;
        if (player.RefusedCount <= LoggedRefusalsPerPlayer || player.RefusedCount % 1000 == 0)
        {
            log.Warn($"server: refused from player {player.Number} ({player.RefusedCount} so far): {problem}");
            Begin(ServerMessage.Refused);
            Wire.PutString(writer, problem, Wire.MaxReasonLength);
            Send(player);
        }
    }

    // ---- sending ----

    /// <summary>A random or listed join that found no room: the player's search goes on.</summary>
    private void RefuseJoin(Player player, string reason)
    {
        Interlocked.Increment(ref failedJoins);
        Begin(ServerMessage.JoinRandomFailed);
        Wire.PutString(writer, reason, Wire.MaxReasonLength);
        Send(player);
    }

    private void Begin(ServerMessage kind)
    {
        writer.Reset();
        writer.Put((byte)kind);
    }

    private void Send(Player player)
    {
        player.Peer.Send(writer, DeliveryMethod.ReliableOrdered);
        sent = true;
    }

    private void SendToRoom(Room room, Player? except = null)
    {
        foreach (var p in room.Players)
        {
            if (p != except)
            {
                Send(p);
            }
        }
    }
}
