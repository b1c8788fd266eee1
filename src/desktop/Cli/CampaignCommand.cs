using System.CommandLine;
using System.Diagnostics;
using System.Text.Json;
using Hyogen.Campaign;
using Hyogen.Platform;
using Hyogen.Platform.Randomness;

namespace Hyogen.Desktop.Cli;

/// <summary>`hyogen campaign --headless`: the autoplay player plays the whole campaign on a save, one JSON line a battle.</summary>
internal static class CampaignCommand
{
    public const int DefaultBattles = 400;

    public static Command Build(Option<FileInfo?> store, Option<bool> verbose, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "no window: play at full speed (required)" };
        var seed = new Option<ulong>("--seed") { Description = "the seed the scenes' random sources are drawn from", DefaultValueFactory = _ => 1 };
        var battles = new Option<int>("--battles") { Description = "stop after this many battles", DefaultValueFactory = _ => DefaultBattles };
        var command = new Command("campaign", "the autoplay player plays the campaign: home screens, shop and battles; what it placed and its record at each town are kept beside the store (FILE.campaign.json), so a later run carries on with the same army") { headless, seed, battles };
        command.SetAction(r =>
        {
            var n = r.GetValue(battles);
            string? problem = !r.GetValue(headless) ? "campaign runs only --headless"
                : n is < 1 or > 100_000 ? "--battles takes a count from 1 to 100000"
                : null;
            if (problem != null)
            {
                return CommandLine.Refuse(error, command, problem);
            }
            var session = new Session(r.GetValue(store), r.GetValue(verbose));
            var memoryPath = CampaignMemory.PathFor(session.StorePath);
            CampaignMemory memory;
            try
            {
                // A memory without its store belongs to an army that is gone: a new store starts a new campaign.
                memory = File.Exists(session.StorePath) ? CampaignMemory.Load(memoryPath) : CampaignMemory.Empty;
            }
            catch (CampaignMemoryException e)
            {
                Faults.Say(error, e.Message);
                return CommandLine.Failure;
            }
            using var log = session.OpenLog();
            return session.WithStore(log, error, save =>
            {
                var k = r.GetValue(seed);
                // Each scene load draws its own seed, so every battle of the run differs and the run repeats. A run
                // carried on from an earlier one goes on where it stopped: its first home scene draws the seed of
                // the home scene the last run ended in, and the scenes before it draw from a stream of their own.
                var loads = memory.Scenes;
                ulong? resumeHome = loads > 0 ? loads - 1 : null;
                var prelude = 0UL;
                var engine = HyogenGame.CreateEngine(new EngineOptions
                {
                    Store = save,
                    Log = log,
                    RandomForScene = scene =>
                    {
                        if (resumeHome is not { } home)
                        {
                            return new SeededRandom(SeedOf(k, loads++));
                        }
                        if (scene != HyogenGame.HomeScene)
                        {
                            return new SeededRandom(SeedOf(k, ulong.MaxValue - prelude++));
                        }
                        resumeHome = null;
                        return new SeededRandom(SeedOf(k, home));
                    },
                });
                return Run(engine, new CampaignRunner(engine, memory), n, () => loads, memoryPath, output, error);
            });
        });
        return command;
    }

    /// <summary>A scene's seed from the run's seed and the count of scenes loaded before it (SplitMix64's finaliser).</summary>
    public static ulong SeedOf(ulong seed, ulong index)
    {
        var z = seed + (index + 1) * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static int Run(Engine engine, CampaignRunner runner, int battles, Func<ulong> scenesLoaded, string memoryPath, TextWriter output, TextWriter error)
    {
        var watch = Stopwatch.StartNew();
        var fought = 0;
        var battleSeconds = 0.0;
        var battleWall = 0.0;
        var conquered = 0;
        try
        {
            foreach (var b in runner.Run(battles))
            {
                fought++;
                battleSeconds += b.BattleSeconds;
                battleWall += b.WallSeconds;
                conquered = b.TownsConquered;
                output.WriteLine(Line(w =>
                {
                    w.WriteNumber("battle", b.Index);
                    w.WriteNumber("town", b.Town);
                    w.WriteNumber("stars", b.Stars);
                    w.WriteNumber("target", b.Target);
                    w.WriteString("result", b.Result);
                    w.WriteBoolean("farm", b.Farm);
                    w.WriteNumber("battleSeconds", Math.Round(b.BattleSeconds, 2));
                    w.WriteNumber("wallSeconds", Math.Round(b.WallSeconds, 3));
                    w.WriteNumber("emeralds", b.Emeralds);
                    w.WriteNumber("townsConquered", b.TownsConquered);
                    w.WriteStartObject("levels");
                    foreach (var (unit, level) in b.Levels)
                    {
                        w.WriteNumber(unit, level);
                    }
                    w.WriteEndObject();
                }));
                // After every battle, so that a run cut short still hands on what its store already holds.
                try
                {
                    runner.Remember(scenesLoaded()).Save(memoryPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Only this write: a closed standard output is the output's fault and is named as such.
                    Faults.Say(error, $"campaign stopped after {fought} battles: cannot write the runner's memory {memoryPath}: {e.Message}");
                    engine.Shutdown();
                    return CommandLine.Failure;
                }
            }
        }
        catch (CampaignStuckException stuck)
        {
            Faults.Say(error, $"campaign stopped after {fought} battles: {stuck.Message}");
            engine.Shutdown();
            return CommandLine.Failure;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lines could not be written: the store still gets what the battles made.
            engine.Shutdown();
            throw;
        }
        engine.Shutdown();
        output.WriteLine(Line(w =>
        {
            w.WriteString("end", conquered == Data.CityCatalogue.TownCount ? "conquered" : "battles");
            w.WriteNumber("battles", fought);
            w.WriteNumber("townsConquered", conquered);
            w.WriteNumber("battleSeconds", Math.Round(battleSeconds, 1));
            w.WriteNumber("wallSeconds", Math.Round(watch.Elapsed.TotalSeconds, 2));
            // The rest of the wall time went to the home screens: equipping, shopping, choosing the town.
            w.WriteNumber("battleWallSeconds", Math.Round(battleWall, 2));
            w.WriteStartObject("placed");
            foreach (var (kind, count) in runner.Placed())
            {
                w.WriteNumber(kind, count);
            }
            w.WriteEndObject();
        }));
        return CommandLine.Ok;
    }

    private static string Line(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
