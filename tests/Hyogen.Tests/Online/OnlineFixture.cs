using System.Net;
using Hyogen.Desktop.Net;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Services;
using Hyogen.Platform.Store;
using Hyogen.Server;
using Hyogen.Server.Lobby;

namespace Hyogen.Tests.Online;

/// <summary>A real server on a free loopback port and devices that talk to it, all in this process.</summary>
internal sealed class OnlineFixture : IDisposable
{
    private readonly List<IDisposable> owned = new();

    public OnlineFixture(double stepMilliseconds = 0.5, string gameVersion = "test", IRoomLobby? lobby = null, string? node = null,
        TimeSpan? sceneLoadTimeout = null, TimeSpan? lobbyAnswerWithin = null, bool pacedByDevices = false)
    {
        if (pacedByDevices)
        {
            clock = new ManualClock();
            stepTicks = MatchServer.StepTicks(stepMilliseconds, clock);
        }
        serverLog = TextWriter.Synchronized(serverText);
        Server = new MatchServer(new ServerOptions
        {
            Port = 0,
            Bind = IPAddress.Loopback,
            StepMilliseconds = stepMilliseconds,
            GameVersion = gameVersion,
            Log = Log.ToWriter(serverLog),
            Lobby = lobby,
            Node = node ?? "node",
            SceneLoadTimeout = sceneLoadTimeout ?? new ServerOptions().SceneLoadTimeout,
            LobbyAnswerWithin = lobbyAnswerWithin ?? new ServerOptions().LobbyAnswerWithin,
            Clock = clock ?? TimeProvider.System,
        });
        Server.Start();
    }

    public MatchServer Server { get; }

    /// <summary>
    /// The server's clock when its steps are paced by the devices: it moves a game second only once every device has
    /// run all it was confirmed and has heard of the move before, so the room is never more than that ahead of them,
    /// however slowly the loaded machine runs them. Otherwise the server keeps real time, as it does in play.
    /// </summary>
    private readonly ManualClock? clock;

    /// <summary>A game second: an idle device hears the server only once a frame, so a step a move would crawl.</summary>
    public const int PacedStepsPerMove = 50;

    private readonly long stepTicks;
    private long confirmedAtLastMove = -1;

    private readonly StringWriter serverText = new();
    private readonly TextWriter serverLog;

    /// <summary>What the server has logged so far; it writes from its own thread, under the writer's lock.</summary>
    public string ServerLog
    {
        get
        {
            lock (serverLog)
            {
                return serverText.ToString();
            }
        }
    }

    public ServerAddress Address => new("127.0.0.1", Server.Port);

    /// <summary>A device: an engine with the game's scenes, a save of its own and a client of the server.</summary>
    public Device Device(ulong? seed = null)
    {
        var log = new StringWriter();
        var client = new LiteNetClient(Address, Log.ToWriter(log));
        return Device(client, log, seed);
    }

    /// <summary>A device whose client has its own way to a server.</summary>
    public Device Device(LiteNetClient client, StringWriter log, ulong? seed = null)
    {
        owned.Add(client);
        var store = new MemorySaveStore();
        var engine = HyogenGame.CreateEngine(new EngineOptions
        {
            Store = store,
            Network = client,
            RandomForScene = seed is { } k ? _ => new SeededRandom(k) : null,
            Log = Log.ToWriter(log),
            App = new HeadlessAppServices { InternetReachable = true },
        });
        return new Device(engine, client, store, log);
    }

    /// <summary>Two devices matched in one room, both battles past their layout scan: the creator first.</summary>
    public (OnlineBattleRun Creator, OnlineBattleRun Joiner, Device CreatorDevice, Device JoinerDevice) Pair(bool autoplay = false, float seconds = 600)
    {
        var a = Device();
        var b = Device();
        var creator = new OnlineBattleRun(a.Engine, seconds, autoplay);
        Run(() => a.Client.CurrentRoom != null, creator);
        var joiner = new OnlineBattleRun(b.Engine, seconds, autoplay);
        Run(() => Scanned(creator) && Scanned(joiner), creator, joiner);
        return (creator, joiner, a, b);
    }

    private static bool Scanned(OnlineBattleRun run) => run.Battle?.Tmap != null && run.Steps?.Step > 10;

    /// <summary>Runs the devices until the condition holds (bounded in real time).</summary>
    public static void Until(Func<bool> condition, params OnlineBattleRun[] runs) => Until(condition, () => "", runs);

    public static void Until(Func<bool> condition, Func<string> whyNot, params OnlineBattleRun[] runs) =>
        Until(condition, whyNot, null, runs);

    /// <summary>As <see cref="Until(Func{bool}, OnlineBattleRun[])"/>, moving the server's clock when it is paced by these devices.</summary>
    public void Run(Func<bool> condition, params OnlineBattleRun[] runs) =>
        Until(condition, () => "", clock == null ? null : () => Pace(runs), runs);

    /// <summary>Called while every device is idle: more steps once all have heard of the last move.</summary>
    private void Pace(OnlineBattleRun[] runs)
    {
        var confirmed = runs.Min(r => r.Steps?.Confirmed ?? 0);
        // Before the room's first step any move is one the devices wait for (loading, the room starting).
        if (confirmed == 0 || confirmed > confirmedAtLastMove)
        {
            confirmedAtLastMove = confirmed;
            clock!.Advance(stepTicks * PacedStepsPerMove);
        }
    }

    private static void Until(Func<bool> condition, Func<string> whyNot, Action? idle, OnlineBattleRun[] runs)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                Assert.Fail("the devices never got there " + whyNot());
            }
            if (!runs.Aggregate(false, (busy, r) => r.Step() | busy))
            {
                idle?.Invoke();
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Runs both devices until both have carried out this many more steps.</summary>
    public static void Steps(int count, params OnlineBattleRun[] runs)
    {
        var target = runs.Max(r => r.Steps!.Step) + count;
        Until(() => runs.All(r => r.Steps!.Step >= target || r.Finished), runs);
    }

    /// <summary>The entries of two shared states that differ, a few at most.</summary>
    public static string Diff(string? x, string? y)
    {
        if (x == null || y == null)
        {
            return "(state no longer kept)";
        }
        var xs = x.Split(';');
        var ys = y.Split(';');
        var lines = new List<string> { $"{xs.Length} / {ys.Length} entries" };
        for (var i = 0; i < Math.Max(xs.Length, ys.Length) && lines.Count < 12; i++)
        {
            var l = i < xs.Length ? xs[i] : "-";
            var r = i < ys.Length ? ys[i] : "-";
            if (l != r)
            {
                lines.Add($"{l}  |  {r}");
            }
        }
        return string.Join('\n', lines);
    }

    public void Dispose()
    {
        foreach (var d in owned)
        {
            d.Dispose();
        }
        Server.Dispose();
    }
}

internal sealed record Device(Engine Engine, LiteNetClient Client, MemorySaveStore Store, StringWriter Log);
