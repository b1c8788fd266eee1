using System.CommandLine;
using Hyogen.Data;
using Hyogen.Desktop.Host;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Store;

namespace Hyogen.Desktop.Cli;

/// <summary>Opening the window: to play, or to render a picture of a scene.</summary>
internal static class Play
{
    public static int Run(Session session, TextWriter error)
    {
        using var log = session.OpenLog();
        // No window without a display: said before the save is locked, so nothing waits on a game that never opens.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Faults.Say(error, noDisplay);
            return CommandLine.Failure;
        }
        try
        {
            return WithStoreInWindow(session, log, error);
        }
        catch (SaveStoreException e) when (e.Fault == SaveStoreFault.InUse)
        {
            // Started from a desktop icon there is no terminal: the player is told in a window of its own. One who
            // started it from a terminal has read the line there and gets the prompt back at once.
            Faults.Say(error, e.Message);
            if (Console.IsErrorRedirected)
            {
                TellInWindow(log, SaveInUseLines);
            }
            return CommandLine.Failure;
        }
    }

    /// <summary>Shown when the game is started while another one holds the save.</summary>
    internal static readonly string[] SaveInUseLines = ["セーブデータは別のウィンドウで使用中です", "そちらを閉じてから、もう一度起動してください"];

    private static void TellInWindow(Log log, IReadOnlyList<string> lines)
    {
        try
        {
            MessageWindow.Show(lines);
        }
        catch (Exception e) when (e is FontMissingException or InvalidOperationException or IOException)
        {
            log.Warn($"desktop: the message could not be shown in a window: {e.Message}");
        }
    }

    private static int WithStoreInWindow(Session session, Log log, TextWriter error) =>
        session.WithStore(log, error, store => WithWindow(log, error, new DesktopOptions { MapFirst = true }, (audio, app) =>
        {
            var engine = CreateEngine(audio, app, store, log);
            if (Services.DesktopServices.Install(engine, Services.XdgSettingsFile.Default(), session.StorePath, log) is { } problem)
            {
                error.WriteLine($"hyogen: {problem}");
            }
            engine.Scenes.LoadNow(HyogenGame.LaunchScene);
            // The scenes' start-up (the launch scene hands over to the home) runs here too, beside the window.
            engine.Frame(0);
            return engine;
        }, (host, engine) =>
        {
            host.Run(engine);
            return CommandLine.Ok;
        }));

    /// <summary>A battle in the window; the save was already told which town. With autoplay the player side plays
    /// itself through the window's pointer.</summary>
    public static int Battle(ISaveStore store, Log log, TextWriter error, Func<string, Platform.Randomness.IRandom>? random, bool autoplay = false) =>
        WithWindow(log, error, new DesktopOptions(), (audio, app) =>
        {
            var engine = CreateEngine(audio, app, store, log, random);
            engine.Scenes.LoadNow(HyogenGame.BattleScene);
            return engine;
        }, (host, engine) =>
        {
            if (autoplay)
            {
                LetAutoplayPlay(host, engine);
            }
            host.Run(engine);
            return CommandLine.Ok;
        });

    private static void LetAutoplayPlay(RaylibHost host, Engine engine)
    {
        var player = new Autoplay.AutoplayPlayer(engine);
        host.Hand = new Platform.Input.HandOver(player.NextHand);
    }

    public static Command ScreenshotCommand(Option<FileInfo?> store, Option<bool> verbose, TextWriter error)
    {
        var outFile = new Option<FileInfo>("--out") { Description = "the PNG file to write", Required = true };
        var after = new Option<float>("--after") { Description = "game seconds to run before the picture (after the presses)", DefaultValueFactory = _ => 1f };
        var size = new Option<string?>("--size") { Description = "the window's size in pixels, WIDTHxHEIGHT (default 1280x720)" };
        var script = new UiCommand.ScriptOptions();
        var command = new Command("screenshot", "render a scene and save a picture of it") { outFile, after, size };
        script.AddTo(command);
        command.SetAction(r =>
        {
            var a = r.GetValue(after);
            var o = r.GetValue(outFile)!;
            string? problem = !float.IsFinite(a) || a < 0 || a > 600 ? "--after takes seconds from 0 to 600"
                : o.Directory is not { Exists: true } || !o.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                    || Platform.Files.FileFacts.KindOf(o.FullName) is not (Platform.Files.FileKind.Missing or Platform.Files.FileKind.Regular)
                    ? $"--out must name a .png file in an existing folder: {o.FullName}"
                : r.GetValue(size) is { } wanted && ParseSize(wanted) == null ? $"--size takes WIDTHxHEIGHT from 320x180 to 7680x4320: {wanted}"
                : script.Problem(r);
            if (problem != null)
            {
                return CommandLine.Refuse(error, command, problem);
            }
            var session = new Session(r.GetValue(store), r.GetValue(verbose));
            using var log = session.OpenLog();
            // A picture never changes the player's save: the scene runs on a copy of it.
            MemorySaveStore copy;
            using (var save = session.ReadStore(log))
            {
                copy = CopyOf(save);
            }
            var (width, height) = r.GetValue(size) is { } wh ? ParseSize(wh)!.Value : (1280, 720);
            var mapFirst = r.GetValue(script.Town) == null && r.GetValue(script.Scene) == HyogenGame.HomeScene;
            return WithWindow(log, error, new DesktopOptions { Width = width, Height = height, MapFirst = mapFirst }, (audio, app) =>
            {
                var engine = CreateEngine(audio, app, copy, log);
                // Purchases in a picture's run leave no ledger behind.
                Services.DesktopServices.Install(engine, Services.XdgSettingsFile.Default(), savePath: null, log);
                return engine;
            }, (host, engine) =>
            {
                script.Start(r, engine, copy);
                var player = r.GetValue(script.Autoplay) ? new Autoplay.AutoplayPlayer(engine) : null;
                // The presses take the same pointer path as in the window, frame by frame, before the picture's run.
                var screen = new System.Numerics.Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                if (!script.Run(r, new Platform.Hosting.HeadlessHost(engine, screen), error, player))
                {
                    engine.Shutdown();
                    return CommandLine.Failure;
                }
                if (player != null)
                {
                    host.Hand = new Platform.Input.HandOver(player.NextHand);
                }
                host.RunAndCapture(engine, r.GetValue(after), r.GetValue(outFile)!.FullName);
                return CommandLine.Ok;
            });
        });
        return command;
    }

    private static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h)
            && w is >= 320 and <= 7680 && h is >= 180 and <= 4320 ? (w, h) : null;
    }

    private static MemorySaveStore CopyOf(ISaveStore store)
    {
        var copy = new MemorySaveStore();
        foreach (var (key, value) in store.Entries())
        {
            if (value.IsFloat)
            {
                copy.SetFloat(key, value.Float);
            }
            else
            {
                copy.SetInt(key, value.Int);
            }
        }
        return copy;
    }

    private static Engine CreateEngine(Platform.Audio.IAudioDevice audio, DesktopAppServices app, ISaveStore store, Log log, Func<string, Platform.Randomness.IRandom>? random = null,
        Net.ServerAddress? server = null)
    {
        Engine? engine = null;
        Hyogen.Server.Protocol.LibraryLog.RouteTo(log);
        // The server is the settings' one, read when a search starts: the settings are installed after the engine.
        var network = new Net.LiteNetClient(() => server ?? Net.ServerAddress.FromSettings(Hyogen.Services.GameSettings.Of(engine!), log), log);
        engine = HyogenGame.CreateEngine(new EngineOptions
        {
            Store = store,
            AudioDevice = audio,
            App = app,
            Log = log,
            RandomForScene = random,
            Network = network,
        });
        return engine;
    }

    /// <summary>
    /// An online battle in the window: matchmaking from the home scene, then the battle once an opponent is found;
    /// with autoplay this side plays itself.
    /// </summary>
    public static int OnlineBattle(ISaveStore store, Log log, TextWriter error, Net.ServerAddress? server, bool autoplay) =>
        WithWindow(log, error, new DesktopOptions { MapFirst = true }, (audio, app) => CreateEngine(audio, app, store, log, server: server), (host, engine) =>
        {
            if (autoplay)
            {
                LetAutoplayPlay(host, engine);
            }
            engine.Scenes.LoadNow(HyogenGame.HomeScene);
            // The home scene's start-up, which ends any connection and greets in the info box, runs before the
            // search starts: the scene comes in at the end of the first frame and starts in the second.
            engine.Frame(0);
            engine.Frame(0);
            // Through the home screen's own button, so the screen says it searches and offers the cancel.
            engine.World.FindAll<Hyogen.Home.StageSelect>().Single().OnlineBtPush();
            host.Run(engine);
            return CommandLine.Ok;
        });

    /// <summary>Opens the window and runs <paramref name="body"/> in it with what <paramref name="prepare"/> made
    /// on a worker while the window opened.</summary>
    private static int WithWindow(Log log, TextWriter error, DesktopOptions options,
        Func<Platform.Audio.IAudioDevice, DesktopAppServices, Engine> prepare, Func<RaylibHost, Engine, int> body)
    {
        RaylibHost host;
        Engine engine;
        try
        {
            if (DisplayCheck.Problem() is { } noDisplay)
            {
                Faults.Say(error, noDisplay);
                return CommandLine.Failure;
            }
            (host, engine) = RaylibHost.Open(options, log, prepare);
        }
        catch (Exception e) when (e is FontMissingException or InvalidOperationException)
        {
            Faults.Say(error, e.Message);
            return CommandLine.Failure;
        }
        using (host)
        {
            return body(host, engine);
        }
    }
}
