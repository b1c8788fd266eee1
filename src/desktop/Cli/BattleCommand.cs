using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Hyogen.Autoplay;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Store;

namespace Hyogen.Desktop.Cli;

/// <summary>`hyogen battle`: one battle of a town, in the window or headless at full speed with a summary line.</summary>
internal static class BattleCommand
{
    /// <summary>Fights an online battle: session, server, seconds, headless, autoplay, output, error, command.</summary>
    public delegate int OnlineBattle(Session session, string? server, float seconds, bool headless, bool autoplay, TextWriter output,
        TextWriter error, Command command);

    /// <summary>Fights a battle in the window: save, log, error, random source, autoplay.</summary>
    public delegate int WindowBattle(ISaveStore save, Log log, TextWriter error, Func<string, IRandom>? random, bool autoplay);

    /// <summary>The battle command of the whole program: offline or online, headless or in the window.</summary>
    public static Command Build(Option<FileInfo?> store, Option<bool> verbose, TextWriter output, TextWriter error) =>
        Build(store, verbose, output, error, OnlineCommand.RunBattle, Play.Battle);

    /// <summary>
    /// The battle command of a build that has neither the network nor the window (they are left out so that the
    /// native compiler keeps none of their code): it fights offline headless battles and refuses the others.
    /// </summary>
    public static Command BuildHeadlessOnly(Option<FileInfo?> store, Option<bool> verbose, TextWriter output, TextWriter error) =>
        Build(store, verbose, output, error, null, null);

    private static Command Build(Option<FileInfo?> store, Option<bool> verbose, TextWriter output, TextWriter error,
        OnlineBattle? onlineBattle, WindowBattle? windowBattle)
    {
        var town = new Option<int?>("--town") { Description = "the town to fight (1..56)" };
        var headless = new Option<bool>("--headless") { Description = "no window: run at full speed and print one JSON line" };
        var seconds = new Option<float>("--seconds") { Description = "headless: stop after this much game time", DefaultValueFactory = _ => 900f };
        var seed = new Option<ulong?>("--seed") { Description = "the seed of the battle's random source" };
        var autoplay = new Option<bool>("--autoplay") { Description = "the player side plays by itself, through the same pointer a person uses" };
        var online = new Option<bool>("--online") { Description = "an online battle against another device, found by matchmaking" };
        var server = new Option<string?>("--server") { Description = "online: the server's address (host or host:port; by default the settings' server)" };
        var command = new Command("battle", "fight one battle of a town") { town, headless, seconds, seed, autoplay, online, server };
        command.SetAction(r =>
        {
            var s = r.GetValue(seconds);
            var isOnline = r.GetValue(online);
            string? problem = !float.IsFinite(s) || s <= 0 || s > 36000 ? "--seconds takes game seconds from 0 to 36000"
                : isOnline ? OnlineProblem(r.GetValue(town), r.GetValue(headless), r.GetValue(autoplay))
                : r.GetValue(server) != null ? "--server is for --online"
                : r.GetValue(town) is not { } t ? "--town is required"
                : TownProblem(t);
            problem ??= (isOnline && onlineBattle == null) || (!r.GetValue(headless) && windowBattle == null)
                ? "this build fights offline headless battles only; run it through ./hyogen" : null;
            if (problem != null)
            {
                return CommandLine.Refuse(error, command, problem);
            }
            if (isOnline)
            {
                return onlineBattle!(new Session(r.GetValue(store), r.GetValue(verbose)), r.GetValue(server), s, r.GetValue(headless),
                    r.GetValue(autoplay), output, error, command);
            }
            // Without a window the battle is not fought, so its town is not written either.
            if (!r.GetValue(headless) && Host.DisplayCheck.Problem() is { } noDisplay)
            {
                Faults.Say(error, noDisplay);
                return CommandLine.Failure;
            }
            var session = new Session(r.GetValue(store), r.GetValue(verbose));
            using var log = session.OpenLog();
            return session.WithStore(log, error, save =>
            {
                var n = r.GetValue(town)!.Value;
                save.SetInt(SaveKeys.Online, 0);
                save.SetInt(SaveKeys.City, n);
                var random = r.GetValue(seed) is { } k ? (Func<string, IRandom>)(_ => new SeededRandom(k)) : null;
                return r.GetValue(headless)
                    ? Headless(HyogenGame.CreateEngine(new EngineOptions { Store = save, Log = log, RandomForScene = random }), n, r.GetValue(seconds), r.GetValue(autoplay), output, error)
                    : windowBattle!(save, log, error, random, r.GetValue(autoplay));
            });
        });
        return command;
    }

    /// <summary>Why a campaign battle cannot be fought at this town number, or null.</summary>
    public static string? TownProblem(int town) =>
        town is < 1 or > CityCatalogue.TownCount ? $"--town takes a town number from 1 to {CityCatalogue.TownCount}" : null;

    private static string? OnlineProblem(int? town, bool headless, bool autoplay) =>
        town != null ? "--town is not for an online battle, which has its own field"
        : headless && !autoplay ? "--online --headless needs --autoplay: without a window nobody else could play"
        : null;

    /// <summary>Prints the summary line; a battle that could not be set up is an error, not a defeat.</summary>
    private static int Headless(Engine engine, int town, float seconds, bool autoplay, TextWriter output, TextWriter error)
    {
        var line = RunHeadless(engine, town, seconds, autoplay, out var problem);
        if (problem != null)
        {
            Faults.Say(error, $"town {town}: {problem}");
            return CommandLine.Failure;
        }
        output.WriteLine(line);
        return CommandLine.Ok;
    }

    public static string RunHeadless(Engine engine, int town, float seconds, bool autoplay = false) =>
        RunHeadless(engine, town, seconds, autoplay, out _);

    /// <summary>Fights the battle until its result or the time limit and describes the end in one JSON line.</summary>
    /// <param name="setupProblem">Why the battle could not be set up (its layout is missing or broken), or null.</param>
    public static string RunHeadless(Engine engine, int town, float seconds, bool autoplay, out string? setupProblem)
    {
        setupProblem = null;
        engine.Scenes.LoadNow(HyogenGame.BattleScene);
        var host = new HeadlessHost(engine);
        var hand = autoplay ? new AutoplayPlayer(engine) : null;
        var clock = engine.Clock;
        var start = clock.Time;
        var watch = Stopwatch.StartNew();
        map? controller = null;
        string result = "timeout";
        while (clock.Time - start < seconds)
        {
            if (hand != null)
            {
                host.Apply(hand.NextFrame());
            }
            host.Frame();
            controller ??= engine.World.Find("Main Camera")?.GetBehaviour<map>();
            if (controller?.SetupProblem is { } problem)
            {
                setupProblem = problem;
                result = "no battle";
                break;
            }
            if (controller is { ResultShown: true })
            {
                var player = BattleSummary.Count(engine.World, controller, 1);
                result = player.Castles + player.Houses + player.Pubs == 0 ? "defeat" : "victory";
                break;
            }
        }
        watch.Stop();
        engine.Shutdown();
        return Describe(engine, controller, town, result, clock.Time - start, watch.Elapsed.TotalSeconds);
    }

    internal static string Describe(Engine engine, map? m, int town, string result, float battleSeconds, double wallSeconds,
        Action<Utf8JsonWriter>? more = null, long? steps = null)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("town", town);
            w.WriteString("result", result);
            w.WriteNumber("battleSeconds", Math.Round(battleSeconds, 2));
            w.WriteNumber("steps", steps ?? engine.Clock.FixedSteps);
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            if (m != null)
            {
                Side(w, "player", BattleSummary.Count(engine.World, m, 1));
                Side(w, "enemy", BattleSummary.Count(engine.World, m, 0));
                w.WriteString("hash", BattleSummary.Hash(engine.World, m));
            }
            more?.Invoke(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Side(Utf8JsonWriter w, string name, SideCounts c)
    {
        w.WriteStartObject(name);
        w.WriteNumber("units", c.Units);
        w.WriteNumber("castles", c.Castles);
        w.WriteNumber("houses", c.Houses);
        w.WriteNumber("pubs", c.Pubs);
        w.WriteNumber("gold", c.Gold);
        w.WriteEndObject();
    }

    public static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);
}
