using System.Diagnostics;
using System.Net;
using System.Numerics;
using Hyogen.Desktop.Net;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Networking;
using Hyogen.Platform.Services;
using Hyogen.Platform.Store;
using Hyogen.Server;
using Hyogen.Server.Cluster;
using Hyogen.Server.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hyogen.Benchmarks;

/// <summary>
/// Online figures on loopback, with the server at the game's own pace (a step every 20 ms):
/// `tap`: two real devices in one battle; how many steps and milliseconds from a call being sent to its being
/// carried out on the sending device.
/// `relay ROOMS SECONDS`: rooms of bot clients tapping twice a second each; the time from a bot's call leaving it to
/// its coming back stamped, p50 and p99.
/// </summary>
internal static class OnlineLatency
{
    public static void Tap(int taps, TextWriter output)
    {
        using var server = new MatchServer(new ServerOptions { Port = 0 });
        server.Start();
        var address = new ServerAddress("127.0.0.1", server.Port);
        var creator = Device(address);
        var joinerDevice = Device(address);
        var a = new OnlineBattleRun(creator.Engine, 600, autoplay: false);
        RunUntil(() => creator.Client.CurrentRoom != null, a);
        var b = new OnlineBattleRun(joinerDevice.Engine, 600, autoplay: false);
        RunUntil(() => a.Battle?.Tmap != null && b.Battle?.Tmap != null && a.Steps?.Step > 20, a, b);

        var steps = new List<long>();
        var millis = new List<double>();
        long sentAtStep = 0;
        var watch = new Stopwatch();
        var done = false;
        a.Steps!.Applied += call =>
        {
            steps.Add(a.Steps.Step - sentAtStep);
            millis.Add(watch.Elapsed.TotalMilliseconds);
            done = true;
        };
        for (var i = 0; i < taps; i++)
        {
            // A tap lands at a random moment between two steps, as a person's does.
            var wait = Stopwatch.StartNew();
            var pause = Random.Shared.Next(5, 40);
            RunUntil(() => wait.ElapsedMilliseconds >= pause, a, b);
            done = false;
            sentAtStep = a.Steps.Step;
            watch.Restart();
            a.Battle!.Remote!.Send("Olight", new Vector2(0, 0), 1);
            RunUntil(() => done, a, b);
        }
        output.WriteLine($"tap to effect on the sending device over {taps} taps: steps p50 {Percentile(steps.Select(s => (double)s), 50)}, max {steps.Max()}; " +
            $"ms p50 {Percentile(millis, 50):F1}, p99 {Percentile(millis, 99):F1}, max {millis.Max():F1}");
    }

    private sealed record BenchDevice(Engine Engine, LiteNetClient Client);

    private static BenchDevice Device(ServerAddress address)
    {
        var client = new LiteNetClient(address, Log.Silent());
        var engine = HyogenGame.CreateEngine(new EngineOptions
        {
            Store = new MemorySaveStore(),
            Network = client,
            App = new HeadlessAppServices { InternetReachable = true },
        });
        return new BenchDevice(engine, client);
    }

    private static void RunUntil(Func<bool> condition, params OnlineBattleRun[] runs)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException($"the devices never got there: {string.Join(", ", runs.Select(r => $"{r.Steps?.Step}/{r.Steps?.Confirmed} {r.Outcome}"))}");
            }
            if (!runs.Aggregate(false, (busy, r) => r.Step() | busy))
            {
                Thread.Sleep(1);
            }
        }
    }

    public static void Relay(int roomCount, double seconds, TextWriter output) => Relay(roomCount, seconds, 1, output);

    /// <summary>
    /// The same load on one node or on two in one cluster (each with its own silo and relay socket); on two, rooms
    /// are made on both and every joiner reaches the second, so those who find no room there are sent to the first.
    /// </summary>
    public static void Relay(int roomCount, double seconds, int nodeCount, TextWriter output)
    {
        var nodes = new List<(ClusterNode Cluster, ClusterLobby Lobby, MatchServer Server)>();
        var primary = new Membership("primary", "127.0.0.1", BenchSiloPort);
        for (var n = 0; n < nodeCount; n++)
        {
            var cluster = ClusterNode.Start(nodeCount == 1 ? Membership.Single : primary, BenchSiloPort + n, IPAddress.Loopback, Log.Silent())
                .GetAwaiter().GetResult();
            var lobby = new ClusterLobby(cluster.Grains, $"bench-{n}", cluster.Silo);
            var server = new MatchServer(new ServerOptions { Port = 0, MaxPlayers = roomCount * 2 + 10, Lobby = lobby, Node = $"bench-{n}" });
            server.Start();
            nodes.Add((cluster, lobby, server));
        }
        var bots = new List<Bot>();
        for (var r = 0; r < roomCount; r++)
        {
            var name = $"Bench{r}";
            bots.Add(new Bot(nodes[r % nodeCount].Server.Port, name, create: true));
            bots.Add(new Bot(nodes[nodeCount - 1].Server.Port, name, create: false));
        }
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        // Each thread drives its share of the bots, as many devices would each drive their own.
        var threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var watch = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var mine = bots.Where((_, i) => i % threads == t).ToList();
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                foreach (var bot in mine)
                {
                    bot.Poll();
                }
                Thread.Sleep(1);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds / watch.Elapsed.TotalSeconds;
        var latencies = bots.SelectMany(b => b.Latencies).ToList();
        var started = bots.Count(b => b.InBattle);
        // A call still unanswered a second after it left is lost.
        var lost = bots.Sum(b => b.Unanswered(olderThanSeconds: 1));
        var moved = bots.Count(b => b.Moved);
        foreach (var bot in bots)
        {
            bot.Dispose();
        }
        var refused = nodes.Sum(n => n.Server.RefusedMessages);
        foreach (var (cluster, lobby, server) in nodes)
        {
            server.Stop();
            lobby.DisposeAsync().AsTask().GetAwaiter().GetResult();
            cluster.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        output.WriteLine($"{nodeCount} node(s), {roomCount} rooms, {bots.Count} bots ({started} in battle, {moved} sent to another node), {seconds:F0} s, " +
            $"{latencies.Count} calls relayed: p50 {Percentile(latencies, 50):F1} ms, p99 {Percentile(latencies, 99):F1} ms, " +
            $"max {(latencies.Count > 0 ? latencies.Max() : 0):F1} ms; lost {lost}; server refused {refused}; " +
            $"process (servers, silos and bots) CPU {cpu:F2} cores, peak memory {process.PeakWorkingSet64 / (1024 * 1024)} MB");
    }

    /// <summary>One node at 100 and 1000 rooms, then two nodes at 1000, one after the other in this process.</summary>
    public static void Compare(double seconds, TextWriter output)
    {
        Relay(100, seconds, 1, output);
        Relay(1000, seconds, 1, output);
        Relay(1000, seconds, 2, output);
    }

    private const int BenchSiloPort = 21111;

    private static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Count - 1, Math.Floor(p / 100 * sorted.Count))];
    }

    /// <summary>A client of the wire format that makes or joins its room, enters the battle and taps twice a second.</summary>
    private sealed class Bot : INetEventListener, IDisposable
    {
        private readonly NetManager manager;
        private NetPeer peer;
        private string? token;
        private readonly string room;
        private readonly bool create;
        private readonly Queue<long> sent = new();
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private int number;
        private int side;
        private double nextTapAt;
        private long lastPoll;
        private double joinAt;

        public Bot(int port, string room, bool create)
        {
            this.room = room;
            this.create = create;
            manager = new NetManager(this) { AutoRecycle = true };
            manager.StartInManualMode(0);
            peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), Wire.ConnectRequest("test"));
            nextTapAt = 1 + Random.Shared.NextDouble();
        }

        public List<double> Latencies { get; } = new();

        public bool InBattle { get; private set; }

        public bool Moved { get; private set; }

        public int Unanswered(double olderThanSeconds) =>
            sent.Count(at => (Stopwatch.GetTimestamp() - at) > olderThanSeconds * Stopwatch.Frequency);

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
            if (InBattle && clock.Elapsed.TotalSeconds >= nextTapAt)
            {
                nextTapAt += 0.5;
                var w = Message(ClientMessage.Call);
                Wire.PutCall(w, "Olight", [CallArg.Of(new Vector2(0, 0)), CallArg.Of(side)]);
                sent.Enqueue(Stopwatch.GetTimestamp());
                peer.Send(w, DeliveryMethod.ReliableOrdered);
                manager.ManualUpdate(0);
            }
        }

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
                    number = reader.GetInt();
                    if (token != null)
                    {
                        var j = Message(ClientMessage.JoinListed);
                        Wire.PutString(j, room, Wire.MaxRoomNameLength);
                        Wire.PutString(j, token, Wire.MaxTokenLength);
                        peer.Send(j, DeliveryMethod.ReliableOrdered);
                        token = null;
                    }
                    else if (create)
                    {
                        var w = Message(ClientMessage.CreateRoom);
                        Wire.PutString(w, room, Wire.MaxRoomNameLength);
                        w.Put(true);
                        w.Put((byte)2);
                        peer.Send(w, DeliveryMethod.ReliableOrdered);
                    }
                    else
                    {
                        // The joiner waits a moment, so its room exists when it asks.
                        joinAt = clock.Elapsed.TotalSeconds + 0.5;
                    }
                    break;
                case ServerMessage.Redirect:
                    Wire.TryString(reader, Wire.MaxHostLength, out _);
                    var port = reader.GetInt();
                    Wire.TryString(reader, Wire.MaxRoomNameLength, out _);
                    Wire.TryString(reader, Wire.MaxTokenLength, out var t);
                    token = t;
                    Moved = true;
                    manager.DisconnectPeer(peer);
                    peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), Wire.ConnectRequest("test"));
                    break;
                case ServerMessage.JoinRandomFailed:
                    joinAt = clock.Elapsed.TotalSeconds + 0.2;
                    break;
                case ServerMessage.JoinedRoom:
                    Wire.TryString(reader, Wire.MaxRoomNameLength, out _);
                    var count = reader.GetByte();
                    reader.GetByte();
                    var master = reader.GetInt();
                    side = master == number ? 1 : 0;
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
                        Wire.TryReadCall(reader, out _, out _);
                        if (sender == number && sent.TryDequeue(out var at))
                        {
                            Latencies.Add((Stopwatch.GetTimestamp() - at) * 1000.0 / Stopwatch.Frequency);
                        }
                    }
                    break;
            }
        }

        private void Ready()
        {
            peer.Send(Message(ClientMessage.SceneReady), DeliveryMethod.ReliableOrdered);
            InBattle = true;
            nextTapAt = clock.Elapsed.TotalSeconds + 0.5 + Random.Shared.NextDouble() * 0.5;
        }

        public void Dispose() => manager.Stop();

        public void OnPeerConnected(NetPeer connected)
        {
        }

        public void OnPeerDisconnected(NetPeer disconnected, DisconnectInfo disconnectInfo) => InBattle = false;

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
}
