using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Hyogen.Autoplay;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Randomness;

namespace Hyogen.Desktop.Cli;

/// <summary>`hyogen battle`: one battle of a town, in the window or headless at full speed with a summary line.</summary>
internal static class BattleCommand
{
    public static Command Build(Option<FileInfo?> store, Option<bool> verbose, TextWriter output, TextWriter error)
    {
        var town = new Option<int>("--town") { Description = "the town to fight (1..56)", Required = true };
        var headless = new Option<bool>("--headless") { Description = "no window: run at full speed and print one JSON line" };
        var seconds = new Option<float>("--seconds") { Description = "headless: stop after this much game time", DefaultValueFactory = _ => 900f };
        var seed = new Option<ulong?>("--seed") { Description = "the seed of the battle's random source" };
        var autoplay = new Option<bool>("--autoplay") { Description = "the player side plays by itself, through the same pointer a person uses" };
        var command = new Command("battle", "fight one battle of a town") { town, headless, seconds, seed, autoplay };
        command.SetAction(r =>
        {
            var s = r.GetValue(seconds);
            string? problem = !float.IsFinite(s) || s <= 0 || s > 36000 ? "--seconds takes game seconds from 0 to 36000"
                : r.GetValue(headless) && r.GetValue(town) is < 1 or > CityCatalogue.TownCount ? $"--town takes a town number from 1 to {CityCatalogue.TownCount}"
                : null;
            if (problem != null)
            {
                return CommandLine.Refuse(error, command, problem);
            }
            var session = new Session(r.GetValue(store), r.GetValue(verbose));
            using var log = session.OpenLog();
            var save = session.OpenStore(log);
            var n = r.GetValue(town);
            save.SetInt(SaveKeys.Online, 0);
            save.SetInt(SaveKeys.City, n);
            var random = r.GetValue(seed) is { } k ? (Func<string, IRandom>)(_ => new SeededRandom(k)) : null;
            if (!r.GetValue(headless))
            {
                return Play.Battle(save, log, error, random, r.GetValue(autoplay));
            }
            var engine = HyogenGame.CreateEngine(new EngineOptions { Store = save, Log = log, RandomForScene = random });
            output.WriteLine(RunHeadless(engine, n, r.GetValue(seconds), r.GetValue(autoplay)));
            return CommandLine.Ok;
        });
        return command;
    }

    /// <summary>Fights the battle until its result or the time limit and describes the end in one JSON line.</summary>
    public static string RunHeadless(Engine engine, int town, float seconds, bool autoplay = false)
    {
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

    private static string Describe(Engine engine, map? m, int town, string result, float battleSeconds, double wallSeconds)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("town", town);
            w.WriteString("result", result);
            w.WriteNumber("battleSeconds", Math.Round(battleSeconds, 2));
            w.WriteNumber("steps", engine.Clock.FixedSteps);
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            if (m != null)
            {
                Side(w, "player", BattleSummary.Count(engine.World, m, 1));
                Side(w, "enemy", BattleSummary.Count(engine.World, m, 0));
                w.WriteString("hash", BattleSummary.Hash(engine.World, m));
            }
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
