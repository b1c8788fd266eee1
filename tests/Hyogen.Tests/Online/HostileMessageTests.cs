/*
 * Throws malformed messages at three places: the battle's Receive, the client's Receive, and a
 * running server. For the server tests, RawPeer builds messages by hand over LiteNetLib on the
 * loopback address, while an OnlineBattleRun plays a real device in the same room. Checks look at
 * refusal counters, the shared battle state and the server's log, and some tests end by matching
 * two fresh devices to show that the server still works. The random sources have fixed seeds, so
 * the generated input repeats from run to run.
 */
using System.Net;
using System.Numerics;
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Desktop.Net;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Networking;
using Hyogen.Server.Protocol;
using Hyogen.Tests.Battle;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hyogen.Tests.Online;

/// <summary>
/// Malformed and hostile messages, at random and by design, thrown at the server, at a device's client and at the
/// battle's call handling: each is refused where it arrives, nothing crashes, nothing changes.
/// </summary>
public sealed class HostileMessageTests
{
    /// <summary>
    /// The real call names plus near misses: unknown, empty, or a known name with a character
    /// added.
    /// </summary>
    private static readonly string[] Names = [.. OnlineCalls.Shapes.Keys, "Obomb", "", "Oheisi\0", "map", "Owall2"];

    /// <summary>
    /// Half integers, half vectors. Half of the integers are -1 or an end of the int range, the
    /// others lie from -3 to 29, on both sides of the grid's edges.
    /// </summary>
    private static CallArg RandomArg(Random r) => r.Next(2) == 0
        ? CallArg.Of(r.Next(6) switch { 0 => int.MinValue, 1 => int.MaxValue, 2 => -1, _ => r.Next(-3, 30) })
        : CallArg.Of(new Vector2(RandomFloat(r), RandomFloat(r)));

    /// <summary>
    /// Five cases in eight are not finite or are huge; the rest lie between -15 and 15, where a
    /// call has a chance of being accepted.
    /// </summary>
    private static float RandomFloat(Random r) => r.Next(8) switch
    {
        0 => float.NaN,
        1 => float.PositiveInfinity,
        2 => float.NegativeInfinity,
        3 => float.MaxValue,
        4 => -1e9f,
        _ => (float)(r.NextDouble() * 30 - 15),
    };

    /// <summary>
    /// Takes 0 to 5 arguments without regard to what the name expects, so most calls have the wrong
    /// count or types.
    /// </summary>
    private static RemoteCall RandomCall(Random r, int sender) =>
        new(Names[r.Next(Names.Length)], Enumerable.Range(0, r.Next(6)).Select(_ => RandomArg(r)).ToArray(), sender);

    [Fact]
    public void The_battle_refuses_every_malformed_or_foreign_call_and_changes_nothing_for_it()
    {
        var battle = new BattleHarness(100, online: true, onlinePlayer: 1).Scanned();
        var m = battle.Map;
        var random = new Random(16);
        var refused = 0;
        for (var i = 0; i < 3000; i++)
        {
            var call = RandomCall(random, sender: random.Next(2));
            var before = m.SharedState();
            var was = m.RefusedCalls;
            m.Receive(call);
            // The state is compared after a refusal alone, since an accepted call may rightly
            // change it.
            if (m.RefusedCalls > was)
            {
                refused++;
                Assert.Equal(before, m.SharedState());
            }
        }
        // Guards the loop itself: if most calls were accepted, the comparison above would hardly
        // have run.
        Assert.True(refused > 2500, $"{refused} refused");

        // The grid's edges and the sides, case by case: the master's number is 0 without a room, so sender 0 is side 1.
        (string Name, CallArg[] Args, int Sender, bool Carried)[] cases =
        [
            ("Owall", [CallArg.Of(1), CallArg.Of(24), CallArg.Of(21), CallArg.Of(0)], 0, true),
            ("Owall", [CallArg.Of(1), CallArg.Of(25), CallArg.Of(0), CallArg.Of(0)], 0, false),
            ("Owall", [CallArg.Of(1), CallArg.Of(0), CallArg.Of(22), CallArg.Of(0)], 0, false),
            ("Owall", [CallArg.Of(1), CallArg.Of(-1), CallArg.Of(3), CallArg.Of(0)], 0, false),
            ("Owall", [CallArg.Of(1), CallArg.Of(3), CallArg.Of(3), CallArg.Of(1)], 0, false),
            ("Owall", [CallArg.Of(0), CallArg.Of(3), CallArg.Of(3), CallArg.Of(0)], 0, false),
            ("Oheisi", [CallArg.Of(new Vector2(0, 0)), CallArg.Of(0)], 1, true),
            ("Oheisi", [CallArg.Of(new Vector2(0, 0)), CallArg.Of(1)], 1, false),
            ("Oheisi", [CallArg.Of(new Vector2(float.NaN, 0)), CallArg.Of(0)], 1, false),
            ("Oheisi", [CallArg.Of(0), CallArg.Of(new Vector2(0, 0))], 1, false),
            ("Oheisi", [CallArg.Of(new Vector2(0, 0)), CallArg.Of(0), CallArg.Of(0)], 1, false),
            ("Olight", [CallArg.Of(new Vector2(0, float.PositiveInfinity)), CallArg.Of(0)], 1, false),
        ];
        // A call counts as carried when the refusal counter stays put. "Owall" passes with 24 and
        // 21 in its second and third places and is refused with 25, 22 or -1. The side must fit
        // the sender: "Oheisi" from sender 1 passes with side 0 and is refused with side 1.
        foreach (var (name, args, sender, carried) in cases)
        {
            var was = m.RefusedCalls;
            m.Receive(new RemoteCall(name, args, sender));
            Assert.True(carried == (m.RefusedCalls == was), $"{name}({string.Join(", ", args)}) from {sender}");
        }
    }

    [Fact]
    public void The_client_drops_whatever_a_server_might_send_wrong()
    {
        var log = new StringWriter();
        // No connection is made; the bytes go straight into Receive.
        using var client = new LiteNetClient(ServerAddress.Default, Log.ToWriter(log));
        var random = new Random(5);
        for (var i = 0; i < 5000; i++)
        {
            // Lengths run from 0 to 39, so the empty message is covered too.
            var bytes = new byte[random.Next(0, 40)];
            random.NextBytes(bytes);
            if (bytes.Length > 0 && random.Next(2) == 0)
            {
                // Mostly well-known kinds, so the readers behind them are reached.
                bytes[0] = (byte)random.Next(10, 19);
            }
            // The result is ignored here: the loop passes as long as nothing throws.
            client.Receive(new NetDataReader(bytes));
        }
        // A confirmation that claims more calls than it holds, and one with a call of a bad name length.
        var w = new NetDataWriter();
        // Announces three calls and then ends, so the reader runs out of data at the first one.
        w.Put((byte)ServerMessage.Steps);
        w.Put(5L);
        w.Put((ushort)3);
        Assert.False(client.Receive(new NetDataReader(w.CopyData())));
        Assert.Contains("malformed", log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_server_refuses_hostile_peers_and_goes_on_serving_the_others()
    {
        using var online = new OnlineFixture();
        using var hostile = new RawPeer(online.Server.Port);

        // Not this game at all, then the right game in garbage.
        using (var stranger = new RawPeer(online.Server.Port, magic: "other-game"))
        {
            // With a foreign magic text the server does not let the peer in at all.
            Assert.False(stranger.Connected);
        }
        Assert.True(hostile.Connected);
        hostile.CreateRoom("Testroom1234");

        // A real device joins the hostile peer's room and both enter the battle.
        var device = online.Device();
        var run = new OnlineBattleRun(device.Engine, 120, autoplay: false);
        // The server refuses a scene loaded outside a full room, so the hostile peer waits for the device to join.
        OnlineFixture.Until(() => device.Client.CurrentRoom != null, run);
        // Order matters here: the device must be seen in the room before SceneReady is sent, or
        // the server refuses it and the battle does not start.
        hostile.WaitFor(ServerMessage.PlayerEntered);
        hostile.Send(_ => { }, ClientMessage.SceneReady);
        // The battle must be running before the bad messages start, so that a call let through
        // would have something to act on.
        OnlineFixture.Until(() => run.Battle?.Tmap != null && run.Steps?.Step > 10, run);
        // The number of actors before the bad messages, compared again after them.
        var actors = run.Map().Object.World.FindAll<c4>().Count();

        var random = new Random(3);
        for (var i = 0; i < 150; i++)
        {
            // 150 messages in turn: 50 of random bytes, 50 random calls and 50 well-formed calls
            // for the wrong side.
            switch (i % 3)
            {
                case 0:
                    var junk = new byte[random.Next(1, 60)];
                    random.NextBytes(junk);
                    hostile.SendRaw(junk);
                    break;
                case 1:
                    // The sender given here does not travel: PutCall gets the name and the
                    // arguments alone.
                    var call = RandomCall(random, 0);
                    hostile.Send(w => Wire.PutCall(w, call.Name, call.Args), ClientMessage.Call);
                    break;
                default:
                    // Well formed, but for the device's side: the master plays side 1.
                    hostile.Send(w => Wire.PutCall(w, "Oheisi", [CallArg.Of(new Vector2(0, 0)), CallArg.Of(0)]), ClientMessage.Call);
                    break;
            }
        }
        // A hundred more steps give any call that slipped through time to take effect before the
        // checks.
        OnlineFixture.Steps(100, run);
        // Zero on the device means that the server stopped the bad calls; none was left for the
        // battle to refuse.
        Assert.Equal(0, run.Map().RefusedCalls);
        // Side 0 is the device's own, and it does not play by itself here, so a soldier on that
        // side could have come from the forged calls.
        Assert.DoesNotContain(run.Map().Object.World.FindAll<c4>(), a => a.PorE == 0 && a.Object.Name == "heisi(Clone)");
        Assert.True(run.Map().Object.World.FindAll<c4>().Count() <= actors + 1);
        // Counts refusals at the server, where at least 100 of the 150 messages must have ended.
        OnlineFixture.Until(() => online.Server.RefusedMessages >= 100, () => $"{online.Server.RefusedMessages} refused: {online.ServerLog[^1500..]}", run);

        // A flood is cut off; the device hears that its opponent left.
        // Unreliable, so the library's reliable window does not pace the flood.
        for (var i = 0; i < 1000; i++)
        {
            hostile.Send(_ => { }, ClientMessage.JoinRandom, delivery: DeliveryMethod.Unreliable);
        }
        // The device learns of the cut through the same flag as when an opponent leaves.
        OnlineFixture.Until(() => run.Map().OnlinePlayerDisconnect, () => online.ServerLog[^2000..], run);
        Assert.Contains("floods the server", online.ServerLog, StringComparison.Ordinal);

        // And the server still matches two fresh devices.
        var (creator, joiner, _, _) = online.Pair();
        Assert.Equal(creator.Room, joiner.Room);
    }

    [Fact]
    public void A_hash_sent_twice_by_one_device_does_not_clear_the_step_for_the_other()
    {
        using var online = new OnlineFixture();
        using var hostile = new RawPeer(online.Server.Port);
        hostile.CreateRoom("Testroom2345");
        var device = online.Device();
        var run = new OnlineBattleRun(device.Engine, 120, autoplay: false);
        OnlineFixture.Until(() => device.Client.CurrentRoom != null, run);
        hostile.WaitFor(ServerMessage.PlayerEntered);
        hostile.Send(_ => { }, ClientMessage.SceneReady);
        OnlineFixture.Until(() => run.Steps != null, run);
        // The device waits short of its first report while the hostile peer reports that step twice, first.
        var step = (long)Lockstep.HashEverySteps;
        // Holds the device ten steps before the first step whose hash it would report.
        run.Steps!.StopAfter = step - 10;
        OnlineFixture.Until(() => run.Steps.Step == step - 10, run);
        // Waits until the server has confirmed beyond that step, so the hostile peer reports a
        // step that has really been reached.
        OnlineFixture.Until(() => run.Steps.Confirmed > step, run);
        for (var i = 0; i < 2; i++)
        {
            // A made-up hash that the device's own will not match. If the second copy counted as
            // the other player's answer, the two would agree and the step would be settled before
            // the device reported.
            hostile.Send(w => w.Put(step), ClientMessage.Hash, then: w => Wire.PutString(w, "0123456789abcdef", Wire.MaxHashLength));
        }
        // Messages are taken in order: once the one after them is refused, both hashes have been handled.
        hostile.SendRaw([99]);
        // Kind 99 serves as a marker, and its line in the log shows that the server has got past
        // both hashes.
        OnlineFixture.Until(() => online.ServerLog.Contains("unknown message of kind 99", StringComparison.Ordinal), () => online.ServerLog, run);
        // Lets the device run on and report its own hash, which must now be found to differ.
        run.Steps.StopAfter = long.MaxValue;
        OnlineFixture.Until(() => run.Steps.DesyncCount > 0, () => online.ServerLog, run);
        Assert.Equal(step, run.Steps.FirstDesyncStep);
    }

    [Fact]
    public void An_opponent_that_never_loads_the_battle_is_cut_off_and_the_player_told_it_left()
    {
        // A limit of one second keeps the wait for the cut-off short.
        using var online = new OnlineFixture(sceneLoadTimeout: TimeSpan.FromSeconds(1));
        using var squatter = new RawPeer(online.Server.Port);
        // This peer does not send SceneReady, which is what the server waits for.
        squatter.CreateRoom("Testroom3456");
        var device = online.Device();
        var run = new OnlineBattleRun(device.Engine, 120, autoplay: false);
        OnlineFixture.Until(() => run.Battle != null, run);
        // Makes sure that the device joined the squatter's room and did not open its own.
        Assert.Equal("Testroom3456", device.Client.CurrentRoom!.Name);

        OnlineFixture.Until(() => run.Map().OnlinePlayerDisconnect, () => online.ServerLog, run);
        // The device has loaded the battle, but no step may run before both sides are ready.
        Assert.Equal(0, run.Steps!.Step);
        Assert.Contains("対戦相手が退室しました", run.Map().Hud.InfoText.Text, StringComparison.Ordinal);
        Assert.Contains("has not loaded the battle", online.ServerLog, StringComparison.Ordinal);
        // The device is the one player left; the squatter is gone from the server's count.
        OnlineFixture.Until(() => online.Server.PlayerCount == 1, run);
    }

    [Fact]
    public void A_room_whose_creator_vanished_without_a_word_is_not_joined()
    {
        using var online = new OnlineFixture();
        var vanished = new RawPeer(online.Server.Port);
        vanished.CreateRoom("Testroom4321");
        // Leaves without a disconnect message, so silence is the server's one sign that the
        // creator is gone.
        vanished.Vanish();
        // Half a second beyond the limit for silence, but the room may still be listed when the
        // device searches.
        Thread.Sleep(Hyogen.Server.Room.SilentMilliseconds + 500);

        var device = online.Device();
        var run = new OnlineBattleRun(device.Engine, 60, autoplay: false);
        OnlineFixture.Until(() => device.Client.CurrentRoom != null, run);
        // A different name means the device was given another room, and without an opponent in it
        // no battle begins.
        Assert.NotEqual("Testroom4321", device.Client.CurrentRoom!.Name);
        Assert.Null(run.Battle);
    }

    [Fact]
    public void A_message_too_long_for_any_client_is_dropped_in_pieces_and_logged_a_bounded_number_of_times()
    {
        using var online = new OnlineFixture();
        using var hostile = new RawPeer(online.Server.Port);
        Assert.True(hostile.Connected);
        // A call a megabyte long: gathered whole, it would be held in memory before it could be refused.
        var huge = new byte[1_000_000];
        // The first byte marks it as a call, so its length and not an unknown kind is what stands
        // against it.
        huge[0] = (byte)ClientMessage.Call;
        hostile.SendRaw(huge);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Runs the full four seconds when all goes well, and stops early if the unwanted line
        // appears. Polling keeps the peer's side alive meanwhile.
        while (watch.Elapsed < TimeSpan.FromSeconds(4) && !online.ServerLog.Contains("refused from player", StringComparison.Ordinal))
        {
            hostile.Poll();
            Thread.Sleep(2);
        }
        // That line would mean the message had been put together whole and handed on before it was
        // refused.
        Assert.DoesNotContain("refused from player", online.ServerLog, StringComparison.Ordinal);

        // The server goes on serving everyone else.
        var (creator, joiner, _, _) = online.Pair();
        Assert.Equal(creator.Room, joiner.Room);
    }

    [Fact]
    public void The_libraries_line_for_each_bad_datagram_is_written_a_bounded_number_of_times()
    {
        // Straight to the logger: the library has one for the whole process, which parallel servers take in turn.
        var text = new StringWriter();
        var library = new LibraryLog(Log.ToWriter(text));
        for (var i = 0; i < 5000; i++)
        {
            // The number differs each time, yet all 5000 must count as one kind; otherwise each
            // would be written as new.
            library.WriteNet(NetLogLevel.Error, $"Invalid FragmentsTotal: {40000 + i}");
        }
        library.WriteNet(NetLogLevel.Warning, "another kind");
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first LinesOfAKind lines are written in full, then one for each CountedEvery
        // messages, and one for the other kind.
        Assert.Equal(LibraryLog.LinesOfAKind + 5000 / LibraryLog.CountedEvery + 1, lines.Length);
        // The last counted line falls on message 5000, so 5000 must stay a multiple of
        // CountedEvery.
        Assert.Contains("(5000 of this kind so far)", lines[^2], StringComparison.Ordinal);
        Assert.Contains("another kind", lines[^1], StringComparison.Ordinal);
    }

    /// <summary>A peer speaking the wire format by hand, as a hostile client would.</summary>
    private sealed class RawPeer : INetEventListener, IDisposable
    {
        private readonly NetManager manager;
        private readonly NetPeer peer;
        /// <summary>
        /// Kinds pile up and are not cleared, so WaitFor returns at once for a kind that has come
        /// before.
        /// </summary>
        private readonly List<ServerMessage> received = new();

        public RawPeer(int port, string magic = Wire.Magic)
        {
            // A stranger is ignored, not answered: two tries are enough to see that.
            manager = new NetManager(this) { AutoRecycle = true, MaxConnectAttempts = magic == Wire.Magic ? 10 : 2 };
            manager.Start();
            var request = new NetDataWriter();
            // The server reads the magic text first and then the version, so the order must stay.
            Wire.PutString(request, magic, 32);
            Wire.PutString(request, "test", Wire.MaxVersionLength);
            peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), request);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Ends on success or refusal, or after 8 seconds. Events are delivered inside
            // PollEvents, so without these calls no callback would run.
            while (peer.ConnectionState is not (ConnectionState.Connected or ConnectionState.Disconnected) && watch.Elapsed < TimeSpan.FromSeconds(8))
            {
                manager.PollEvents();
                Thread.Sleep(2);
            }
            // Taken once, here; it does not follow a later disconnect.
            Connected = peer.ConnectionState == ConnectionState.Connected;
        }

        public bool Connected { get; }

        /// <summary>
        /// Writes the kind as one byte, then the body, then the optional rest, which lets a caller
        /// join parts of different types in one message.
        /// </summary>
        public void Send(Action<NetDataWriter> body, ClientMessage kind, Action<NetDataWriter>? then = null,
            DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
        {
            var w = new NetDataWriter();
            w.Put((byte)kind);
            body(w);
            then?.Invoke(w);
            peer.Send(w, delivery);
            manager.PollEvents();
        }

        /// <summary>Makes a listed room for two, as a device does, and waits until it is in it.</summary>
        public void CreateRoom(string name)
        {
            Send(w => Wire.PutString(w, name, Wire.MaxRoomNameLength), ClientMessage.CreateRoom, then: w =>
            {
                // Listed, so that a searching device can find the room, and with two places, so
                // that one more player fills it.
                w.Put(true);
                w.Put((byte)2);
            });
            WaitFor(ServerMessage.JoinedRoom);
        }

        /// <summary>
        /// Adds no kind byte: the first byte given is what the server takes as the kind.
        /// </summary>
        public void SendRaw(byte[] bytes)
        {
            peer.Send(bytes, DeliveryMethod.ReliableOrdered);
            manager.PollEvents();
        }

        public void WaitFor(ServerMessage kind)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!received.Contains(kind))
            {
                // Fails the test after 5 seconds and names the kind that did not come.
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"no {kind}");
                manager.PollEvents();
                Thread.Sleep(1);
            }
        }

        public void Poll() => manager.PollEvents();

        public void Dispose() => manager.Stop();

        /// <summary>Gone without a word, as a device that lost its power.</summary>
        public void Vanish() => manager.Stop(sendDisconnectMessages: false);

        /// <summary>
        /// Keeps the first byte, the kind, and leaves the rest of the message unread.
        /// </summary>
        public void OnNetworkReceive(NetPeer from, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod) =>
            received.Add((ServerMessage)reader.GetByte());

        public void OnPeerConnected(NetPeer connected)
        {
        }

        public void OnPeerDisconnected(NetPeer disconnected, DisconnectInfo disconnectInfo)
        {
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
}
