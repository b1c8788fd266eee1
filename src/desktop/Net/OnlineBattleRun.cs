using System.Diagnostics;
using System.Text.Json;
using Hyogen.Autoplay;
using Hyogen.Battle;
using Hyogen.Desktop.Cli;
using Hyogen.Platform;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Networking;
using Hyogen.Services;

namespace Hyogen.Desktop.Net;

/// <summary>
/// One online battle without a window: matchmaking through <see cref="Launcher"/>, then the battle played by the
/// autoplay hand, frame by frame as the server confirms steps. Several runs can share one thread, as two devices
/// in one test.
/// </summary>
internal sealed class OnlineBattleRun
{
    /// <summary>Real seconds to find an opponent before giving up.</summary>
    public const double MatchmakingSeconds = 60;

    /// <summary>Real seconds between frames while no step is confirmed, so dialogs and timers still run.</summary>
    private const double IdleFrameSeconds = 1.0 / 60;

    private readonly Engine engine;
    private readonly HeadlessHost host;
    private readonly AutoplayPlayer? hand;
    private readonly long stepLimit;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameAt = double.NegativeInfinity;
    private double battleStartedAt;
    private map? controller;

    public OnlineBattleRun(Engine engine, float seconds, bool autoplay, string gameVersion = Launcher.GameVersion)
    {
        this.engine = engine;
        host = new HeadlessHost(engine);
        hand = autoplay ? new AutoplayPlayer(engine) : null;
        stepLimit = (long)MathF.Round(seconds / Platform.Timing.Clock.FixedDelta);
        engine.Scenes.LoadNow(HyogenGame.HomeScene);
        // The home scene's own start-up (which ends any connection) runs before the search starts.
        host.Frame();
        Launcher = FindOrAddLauncher(engine);
        Launcher.game = gameVersion;
        Launcher.Connect();
    }

    public Launcher Launcher { get; }

    /// <summary>The device's frames and pointer, for tests that tap as a player would.</summary>
    public HeadlessHost Host => host;

    /// <summary>The home scene's own matchmaking, or one of our own where the scene has none.</summary>
    public static Launcher FindOrAddLauncher(Engine engine) =>
        engine.World.FindAll<Launcher>().FirstOrDefault() ?? engine.World.Create("Launcher").AddBehaviour(new Launcher());

    public map? Battle => controller;

    public Lockstep? Steps => engine.Network.Lockstep;

    /// <summary>The room's name and this device's role, kept from matchmaking.</summary>
    public string? Room { get; private set; }

    public string Role { get; private set; } = "";

    /// <summary>Calls carried out, by the number of the player who sent them.</summary>
    public Dictionary<int, int> AppliedCalls { get; } = new();

    /// <summary>Null while the run goes on; then what ended it.</summary>
    public string? Outcome { get; private set; }

    public bool Finished => Outcome != null;

    /// <summary>Runs a frame if one is useful now; false when there was nothing to do (the caller may wait a little).</summary>
    public bool Step()
    {
        if (Finished)
        {
            return false;
        }
        var now = clock.Elapsed.TotalSeconds;
        var steps = Steps;
        var useful = steps == null || steps.Confirmed > steps.Step && steps.Step < stepLimit;
        if (!useful && now - lastFrameAt < IdleFrameSeconds)
        {
            return false;
        }
        lastFrameAt = now;
        if (hand != null)
        {
            host.Apply(hand.NextFrame());
        }
        host.Frame();
        Observe(now);
        return useful;
    }

    private void Observe(double now)
    {
        var network = engine.Network;
        if (controller == null)
        {
            if (network.CurrentRoom is { } room)
            {
                Room = room.Name;
            }
            controller = engine.World.Find("Main Camera")?.GetBehaviour<map>();
            if (controller != null)
            {
                battleStartedAt = now;
                Role = engine.Store.GetInt(Data.SaveKeys.OnlinePlayer, Data.SaveDefaults.OnlinePlayer) == 1 ? "creator" : "joiner";
                if (Steps != null)
                {
                    Steps.StopAfter = stepLimit;
                    // One step a frame, so the end of the battle is seen on the step it happens, the same on both devices.
                    Steps.MaxStepsPerFrame = 1;
                    Steps.Applied += call => AppliedCalls[call.Sender] = AppliedCalls.GetValueOrDefault(call.Sender) + 1;
                }
            }
            else if (!network.IsConnected && engine.Clock.Frames > 1)
            {
                Outcome = "no-server";
            }
            else if (now > MatchmakingSeconds)
            {
                Outcome = "no-opponent";
            }
            return;
        }
        if (controller.ResultShown)
        {
            Outcome = controller.OwnConnectionLost ? "disconnected"
                : controller.OnlinePlayerDisconnect && !ResultShown(controller) ? "opponent-left"
                : "result";
        }
        else if (Steps != null && Steps.Step >= stepLimit)
        {
            Outcome = "timeout";
        }
    }

    private static bool ResultShown(map m) => m.Hud.InfoText.Text != map.OpponentLeftText;

    /// <summary>The side with no castle, house or pub left has lost; null while both stand.</summary>
    public static string? Winner(Engine engine, map m)
    {
        var creator = BattleSummary.Count(engine.World, m, 1);
        var joiner = BattleSummary.Count(engine.World, m, 0);
        var creatorStands = creator.Castles + creator.Houses + creator.Pubs > 0;
        var joinerStands = joiner.Castles + joiner.Houses + joiner.Pubs > 0;
        return creatorStands == joinerStands ? null : creatorStands ? "creator" : "joiner";
    }

    /// <summary>The headless battle's line, with the role, the room, the desync notices and the hash both devices share.</summary>
    public string Describe()
    {
        var m = controller;
        var steps = Steps;
        // After the first minute the opponent's leaving is this side's win, though both sides' buildings stand.
        var winner = m == null ? null : Outcome == "result" && m.OnlinePlayerDisconnect ? Role : Winner(engine, m);
        var result = Outcome switch
        {
            "result" => winner == null ? "draw" : winner == Role ? "victory" : "defeat",
            null => "unfinished",
            var o => o,
        };
        var battleSeconds = (steps?.Step ?? 0) * Platform.Timing.Clock.FixedDelta;
        return BattleCommand.Describe(engine, m, map.OnlineTown, result, battleSeconds, clock.Elapsed.TotalSeconds - battleStartedAt, w =>
        {
            w.WriteString("role", Role);
            w.WriteString("room", Room);
            w.WriteString("winner", winner);
            w.WriteNumber("desyncs", steps?.DesyncCount ?? 0);
            w.WriteNumber("refusedCalls", m?.RefusedCalls ?? 0);
            w.WriteStartObject("callsBySender");
            foreach (var (sender, count) in AppliedCalls.OrderBy(c => c.Key))
            {
                w.WriteNumber(sender.ToString(System.Globalization.CultureInfo.InvariantCulture), count);
            }
            w.WriteEndObject();
            if (m != null)
            {
                w.WriteString("sharedHash", Lockstep.HashOf(m.SharedState()));
            }
        }, steps?.Step ?? 0);
    }

    /// <summary>Runs these devices on this thread until every one has finished, resting while none has work.</summary>
    public static void RunAll(IReadOnlyList<OnlineBattleRun> runs, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (runs.Any(r => !r.Finished) && watch.Elapsed < limit)
        {
            var busy = false;
            foreach (var run in runs)
            {
                busy |= run.Step();
            }
            if (!busy)
            {
                Thread.Sleep(1);
            }
        }
    }
}
