using Hyogen.Autoplay;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Networking;
using Hyogen.Platform.Scenes;
using Hyogen.Platform.Services;
using Hyogen.Platform.Store;

namespace Hyogen.Tests.Online;

/// <summary>
/// A room without sockets: the test is the server. It stamps each call with the step after the last one it
/// confirmed and hands confirmations to each device when the test says, so late, bunched or uneven deliveries
/// are a fixed schedule rather than the machine's load.
/// </summary>
internal sealed class ScriptedRoom
{
    public const int CreatorNumber = 1;
    public const int JoinerNumber = 2;

    private readonly List<RemoteCall> pending = new();
    private readonly List<(long UpTo, RemoteCall[] Calls)> confirmations = new();
    private readonly Dictionary<long, string> firstHash = new();

    public ScriptedRoom(ulong seed) => Seed = seed;

    public ulong Seed { get; }

    /// <summary>The last step confirmed to the room.</summary>
    public long Step { get; private set; }

    public List<long> Desyncs { get; } = new();

    /// <summary>Reports that both devices made, compared.</summary>
    public int Compared { get; private set; }

    public void Relay(int sender, string name, IReadOnlyList<CallArg> args) =>
        pending.Add(new RemoteCall(name, args.ToArray(), sender, Step + 1));

    /// <summary>Confirms the next steps; the devices read them when <see cref="ScriptedDevice.Deliver"/> says.</summary>
    public void Confirm(int steps)
    {
        if (steps <= 0)
        {
            return;
        }
        Step += steps;
        confirmations.Add((Step, pending.ToArray()));
        pending.Clear();
    }

    public IReadOnlyList<(long UpTo, RemoteCall[] Calls)> Confirmations => confirmations;

    public void Report(long step, string hash)
    {
        if (firstHash.Remove(step, out var other))
        {
            Compared++;
            if (other != hash)
            {
                Desyncs.Add(step);
            }
            return;
        }
        firstHash[step] = hash;
    }
}

/// <summary>One device of a <see cref="ScriptedRoom"/>: an engine in the battle scene, played by the autoplay hand.</summary>
internal sealed class ScriptedDevice : INetworkService
{
    private readonly ScriptedRoom room;
    private readonly List<INetworkCallbacks> targets = new();
    private Engine? engine;
    private int delivered;
    private int read;

    public ScriptedDevice(ScriptedRoom room, bool creator, int homeFrames = 0)
    {
        this.room = room;
        LocalPlayer = new NetPlayer(creator ? ScriptedRoom.CreatorNumber : ScriptedRoom.JoinerNumber, true);
        CurrentRoom = new RoomInfo("scripted", 2, 2, ScriptedRoom.CreatorNumber);
        Store = new MemorySaveStore();
        Engine = HyogenGame.CreateEngine(new EngineOptions
        {
            Store = Store,
            Network = this,
            Log = Log.ToWriter(LogText),
            App = new HeadlessAppServices { InternetReachable = true },
        });
        Host = new HeadlessHost(Engine);
        Hand = new AutoplayPlayer(Engine);
        Engine.Scenes.LoadNow(HyogenGame.HomeScene);
        // Time spent at home before the battle: the two devices' clocks start the battle at different counts.
        Host.Frames(homeFrames);
        Store.SetInt(Hyogen.Data.SaveKeys.City, Hyogen.Battle.map.OnlineTown);
        Store.SetInt(Hyogen.Data.SaveKeys.Online, 1);
        Store.SetInt(Hyogen.Data.SaveKeys.OnlinePlayer, creator ? 1 : 0);
        LoadScene(HyogenGame.BattleScene);
        Host.Frame();
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public AutoplayPlayer Hand { get; }
    public MemorySaveStore Store { get; }
    public StringWriter LogText { get; } = new();
    public Dictionary<long, string> States { get; } = new();

    /// <summary>The shared state as each step begins, before its calls, by that step's number; once asked for.</summary>
    public Dictionary<long, string>? EveryStep { get; set; }

    public Dictionary<long, string> RecordEveryStep() => EveryStep = new Dictionary<long, string>();

    /// <summary>The room's step gate, looked at as each step begins.</summary>
    private sealed class Probe(ScriptedDevice device) : Hyogen.Platform.Timing.IStepGate
    {
        public int Admit(int due) => device.Lockstep!.Admit(due);

        public void BeginStep()
        {
            if (device.EveryStep != null && device.Battle is { } b)
            {
                device.EveryStep[device.Lockstep!.Step + 1] = b.SharedState();
            }
            device.Lockstep!.BeginStep();
        }
    }

    public Hyogen.Battle.map? Battle => Engine.World.Find("Main Camera")?.GetBehaviour<Hyogen.Battle.map>();

    /// <summary>Hands the device every confirmation the room has made up to this count (the next poll reads them).</summary>
    public void Deliver(int upToConfirmation)
    {
        delivered = Math.Max(delivered, Math.Min(upToConfirmation, room.Confirmations.Count));
    }

    /// <summary>One frame of the device with the hand's pointer.</summary>
    public void Frame()
    {
        Host.Apply(Hand.NextFrame());
        Host.Frame();
    }

    // ---- the service ----

    public NetworkState State => NetworkState.InRoom;
    public bool IsConnected => true;
    public bool IsMasterClient => LocalPlayer!.Number == ScriptedRoom.CreatorNumber;
    public NetPlayer? LocalPlayer { get; }
    public RoomInfo? CurrentRoom { get; }
    public Lockstep? Lockstep { get; private set; }

    public void Attach(Engine attachedTo) => engine = attachedTo;

    public void AddCallbackTarget(INetworkCallbacks target) => targets.Add(target);

    public void RemoveCallbackTarget(INetworkCallbacks target) => targets.Remove(target);

    public void Connect(string gameVersion)
    {
    }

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
        Lockstep = new Lockstep(Log.ToWriter(LogText), room.Report);
        Lockstep.Reported += (step, _) => States[step] = Battle!.SharedState();
        engine!.Scenes.Load(name, new SceneStart(room.Seed, new Probe(this)));
    }

    public void Send(string name, IReadOnlyList<CallArg> args) => room.Relay(LocalPlayer!.Number, name, args);

    public void Poll()
    {
        for (; read < delivered; read++)
        {
            var (upTo, calls) = room.Confirmations[read];
            Lockstep?.Confirm(upTo, calls);
        }
    }
}
