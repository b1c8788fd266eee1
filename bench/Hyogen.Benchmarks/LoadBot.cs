using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using Hyogen.Platform.Networking;
using Hyogen.Server;
using Hyogen.Server.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hyogen.Benchmarks;

/// <summary>
/// A client of the wire format that makes or joins its room, enters the battle and, while told to, taps at a
/// player's rate. Each tap is an `Olight` whose x carries the bot's sequence number (n / 1024, exact in a float and
/// inside the field for 40,960 taps), so the calls coming back show exactly which were lost or came out of order,
/// its own and its opponent's. Not thread-safe: one thread polls it.
/// </summary>
internal sealed class LoadBot : INetEventListener, IDisposable
{
    public const double TapsPerSecond = 2;

    /// <summary>As the game's own client: a silence this long is a lost connection.</summary>
    public const int DisconnectTimeoutMilliseconds = 10_000;

    private const float SequenceScale = 1024f;

    private readonly NetManager manager;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<long> sentAt = [0];
    private readonly HashSet<int> ownBack = new();
    private readonly HashSet<int> opponentsSeen = new();
    private NetPeer peer;
    private string? token;
    private double nextTapAt;
    private long lastPoll;
    private double joinAt;
    private int lastOwn;
    private int lastOpponent;

    public LoadBot(int port, string room, bool create)
    {
        Room = room;
        Creates = create;
        Port = port;
        manager = new NetManager(this) { AutoRecycle = true, DisconnectTimeout = DisconnectTimeoutMilliseconds, UseNativeSockets = true };
        manager.StartInManualMode(0);
        peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), Wire.ConnectRequest("test"));
    }

    /// <summary>The room it makes, or (a joiner) the one it was put in.</summary>
    public string Room { get; private set; }

    public bool Creates { get; }

    /// <summary>The node the bot's battle runs on: where it connected, or where it was sent.</summary>
    public int Port { get; private set; }

    public int Number { get; private set; }

    public bool InBattle { get; private set; }

    public bool Moved { get; private set; }

    private volatile bool tapping;

    /// <summary>Taps only while this is set.</summary>
    public bool Tapping
    {
        get => tapping;
        set => tapping = value;
    }

    /// <summary>
    /// Set for a probe: it asks for a random room this often and notes each answer instead of following it, with the
    /// node port it was sent to (0: no open room).
    /// </summary>
    public double ProbeEvery { get; init; }

    public List<(long At, int Port)> Answers { get; } = new();

    /// <summary>When the connection was found lost (stopwatch ticks of this machine's monotonic clock), or 0.</summary>
    public long LostAt { get; private set; }

    /// <summary>From a tap leaving the bot to its coming back stamped.</summary>
    public LatencyHistogram RoundTrip { get; } = new();

    public int Sent => sentAt.Count - 1;

    public int OwnReceived => ownBack.Count;

    public int OpponentReceived => opponentsSeen.Count;

    /// <summary>Calls of this bot, or of its opponent, that came back before one sent earlier, or twice.</summary>
    public int Reordered { get; private set; }

    /// <summary>The highest sequence number seen from the opponent: what it sent and this bot got, at the least.</summary>
    public int OpponentNumber { get; private set; }

    public void Poll()
    {
        var now = clock.ElapsedMilliseconds;
        manager.ManualUpdate(now - lastPoll);
        lastPoll = now;
        manager.PollEvents();
        if (joinAt > 0 && clock.Elapsed.TotalSeconds >= joinAt)
        {
            joinAt = 0;
            peer.Send(Message(ClientMessage.JoinRandom), DeliveryMethod.ReliableOrdered);
        }
        if (InBattle && Tapping && clock.Elapsed.TotalSeconds >= nextTapAt)
        {
            nextTapAt = Math.Max(nextTapAt + 1 / TapsPerSecond, clock.Elapsed.TotalSeconds);
            var w = Message(ClientMessage.Call);
            Wire.PutCall(w, "Olight", [CallArg.Of(new Vector2(sentAt.Count / SequenceScale, 0)), CallArg.Of(Side)]);
            sentAt.Add(Stopwatch.GetTimestamp());
            peer.Send(w, DeliveryMethod.ReliableOrdered);
            manager.ManualUpdate(0);
        }
    }

    private int Side { get; set; }

    private static NetDataWriter Message(ClientMessage kind)
    {
        var w = new NetDataWriter();
        w.Put((byte)kind);
        return w;
    }

    public void OnNetworkReceive(NetPeer from, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        switch ((ServerMessage)reader.GetByte())
        {
            case ServerMessage.Welcome:
                Number = reader.GetInt();
                if (token != null)
                {
                    var j = Message(ClientMessage.JoinListed);
                    Wire.PutString(j, Room, Wire.MaxRoomNameLength);
                    Wire.PutString(j, token, Wire.MaxTokenLength);
                    peer.Send(j, DeliveryMethod.ReliableOrdered);
                    token = null;
                }
                else if (Creates)
                {
                    var w = Message(ClientMessage.CreateRoom);
                    Wire.PutString(w, Room, Wire.MaxRoomNameLength);
                    w.Put(true);
                    w.Put((byte)2);
                    peer.Send(w, DeliveryMethod.ReliableOrdered);
                }
                else
                {
                    // The joiner waits a moment, so that rooms exist when it asks.
                    joinAt = clock.Elapsed.TotalSeconds + 0.5;
                }
                break;
            case ServerMessage.Redirect when ProbeEvery > 0:
                Wire.TryString(reader, Wire.MaxHostLength, out _);
                Answers.Add((Stopwatch.GetTimestamp(), reader.GetInt()));
                joinAt = clock.Elapsed.TotalSeconds + ProbeEvery;
                break;
            case ServerMessage.Redirect:
                Wire.TryString(reader, Wire.MaxHostLength, out _);
                Port = reader.GetInt();
                Wire.TryString(reader, Wire.MaxRoomNameLength, out var listed);
                Wire.TryString(reader, Wire.MaxTokenLength, out var t);
                Room = listed;
                token = t;
                Moved = true;
                manager.DisconnectPeer(peer);
                peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, Port), Wire.ConnectRequest("test"));
                break;
            case ServerMessage.JoinRandomFailed:
                if (ProbeEvery > 0)
                {
                    Answers.Add((Stopwatch.GetTimestamp(), 0));
                }
                joinAt = clock.Elapsed.TotalSeconds + Math.Max(0.2, ProbeEvery);
                break;
            case ServerMessage.JoinedRoom:
                Wire.TryString(reader, Wire.MaxRoomNameLength, out var joined);
                Room = joined;
                var count = reader.GetByte();
                reader.GetByte();
                var master = reader.GetInt();
                Side = master == Number ? 1 : 0;
                if (count == 2)
                {
                    Ready();
                }
                break;
            case ServerMessage.PlayerEntered:
                Ready();
                break;
            case ServerMessage.Steps:
                reader.GetLong();
                var calls = reader.GetUShort();
                for (var i = 0; i < calls; i++)
                {
                    reader.GetLong();
                    var sender = reader.GetInt();
                    if (!Wire.TryReadCall(reader, out _, out var args) || args.Length == 0)
                    {
                        continue;
                    }
                    var sequence = (int)MathF.Round(args[0].Point.X * SequenceScale);
                    if (sender == Number)
                    {
                        Count(sequence, ownBack, ref lastOwn);
                        if (sequence > 0 && sequence < sentAt.Count)
                        {
                            RoundTrip.AddTicks(Stopwatch.GetTimestamp() - sentAt[sequence]);
                        }
                    }
                    else
                    {
                        Count(sequence, opponentsSeen, ref lastOpponent);
                        OpponentNumber = sender;
                    }
                }
                break;
        }
    }

    private void Count(int sequence, HashSet<int> seen, ref int last)
    {
        if (!seen.Add(sequence) || sequence < last)
        {
            Reordered++;
        }
        last = Math.Max(last, sequence);
    }

    private void Ready()
    {
        peer.Send(Message(ClientMessage.SceneReady), DeliveryMethod.ReliableOrdered);
        InBattle = true;
        nextTapAt = clock.Elapsed.TotalSeconds + Random.Shared.NextDouble() / TapsPerSecond;
    }

    /// <summary>One line for the process that gathers every bot's figures.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"bot {Room} {Port} {Number} {OpponentNumber} {Sent} {OwnReceived} {OpponentReceived} {Reordered} {LostAt} {(Moved ? 1 : 0)}");

    public void Dispose() => manager.Stop();

    public void OnPeerConnected(NetPeer connected)
    {
    }

    public void OnPeerDisconnected(NetPeer disconnected, DisconnectInfo disconnectInfo)
    {
        if (disconnected != peer)
        {
            return;
        }
        InBattle = false;
        LostAt = Stopwatch.GetTimestamp();
    }

    public void OnNetworkError(IPEndPoint endPoint, System.Net.Sockets.SocketError socketError)
    {
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(NetPeer latencyPeer, int latency)
    {
    }

    public void OnConnectionRequest(ConnectionRequest request) => request.Reject();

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
