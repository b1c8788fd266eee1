/*
 * Plays a scripted hand against an engine without a window and reports the screen that results.
 * The options are checked first, then the session opens the store and Drive creates the engine,
 * starts the scene, runs the actions and prints the elements as JSON. ScriptOptions both declares
 * the options and carries the started scene from Start to Run, so one instance must serve a whole
 * run, with Start called before Run.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hyogen.Autoplay;
using Hyogen.Data;
using Hyogen.Platform;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Rendering;

namespace Hyogen.Desktop.Cli;

/// <summary>One step of a scripted hand: press an element, or type a text into a field.</summary>
internal sealed record UiAction(string Element, string? Text)
{
    /// <summary>
    /// A null Text marks a press. Typing an empty text is still typing, and prints with its equals
    /// sign, as in "field=".
    /// </summary>
    public override string ToString() => Text == null ? Element : $"{Element}={Text}";
}

/// <summary>
/// `hyogen ui`: runs a scene without a window, presses the named elements one after another through the real
/// pointer path, then prints every element of the screen as one JSON line each. The save is used as a player would.
/// </summary>
internal static class UiCommand
{
    public const float DefaultWait = 2f;

    public static Command Build(Option<FileInfo?> store, Option<bool> verbose, TextWriter output, TextWriter error)
    {
        // The action below reads values through these same option objects, so the instance added
        // to the command must be the one it captures.
        var options = new ScriptOptions();
        var after = new Option<float>("--after") { Description = "game seconds to run after the presses, before reading the screen", DefaultValueFactory = _ => 0.5f };
        var command = new Command("ui", "press elements of a scene by name and print what the screen shows, as JSON lines");
        options.AddTo(command);
        command.Options.Add(after);
        command.SetAction(r =>
        {
            // Checked before the session is created, so a refused command line opens neither log
            // nor store. Only the first problem found is reported.
            if ((options.Problem(r) ?? TimeProblem(r.GetValue(after), "--after")) is { } problem)
            {
                return CommandLine.Refuse(error, command, problem);
            }
            var session = new Session(r.GetValue(store), r.GetValue(verbose));
            using var log = session.OpenLog();
            return session.WithStore(log, error, save => Drive(r, options, r.GetValue(after), save, session, log, output, error));
        });
        return command;
    }

    private static int Drive(ParseResult r, ScriptOptions options, float after, Platform.Store.ISaveStore save, Session session,
        Platform.Diagnostics.Log log, TextWriter output, TextWriter error)
    {
        // The desktop's own answers about the device (the network's state), as the window has them.
        var engine = HyogenGame.CreateEngine(new EngineOptions { Store = save, Log = log, App = new Host.DesktopAppServices(log) });
        // A settings problem is reported but does not end the run or change its exit code.
        if (Services.DesktopServices.Install(engine, Services.XdgSettingsFile.Default(), session.StorePath, log) is { } settingsProblem)
        {
            error.WriteLine($"hyogen: {settingsProblem}");
        }
        var host = new HeadlessHost(engine);
        // Start writes the town into the save and notes which scene Run has to wait for, so it
        // comes first.
        options.Start(r, engine, save);
        if (!options.Run(r, host, error))
        {
            // Run has already written its reason to the error stream. No element is printed, so
            // the output stays empty on failure.
            engine.Shutdown();
            return CommandLine.Failure;
        }
        // Lets the effects of the last press play out before the elements are read.
        host.RunGameSeconds(after);
        foreach (var view in new UiDriver(host).Describe())
        {
            output.WriteLine(Json(view));
        }
        engine.Shutdown();
        return CommandLine.Ok;
    }

    /// <summary>
    /// Returns null for a usable time. Both ends are allowed: 0 and 3600 pass, -1 and 3601 are
    /// refused. NaN compares false with everything, so without the finite test it would slip
    /// through.
    /// </summary>
    public static string? TimeProblem(float seconds, string option) =>
        !float.IsFinite(seconds) || seconds < 0 || seconds > 3600 ? $"{option} takes game seconds from 0 to 3600" : null;

    /// <summary>The options that start a scene and drive it, shared by `ui` and `screenshot`.</summary>
    internal sealed class ScriptOptions
    {
        /// <summary>The scenes a script may start in.</summary>
        public static readonly IReadOnlyList<string> Scenes = [HyogenGame.HomeScene, HyogenGame.BattleScene];

        public readonly Option<string> Scene = new("--scene") { Description = "the scene to start (home, SampleScene)", DefaultValueFactory = _ => HyogenGame.HomeScene };
        public readonly Option<int?> Town = new("--town") { Description = "start the battle of this town (1..56, 100 online)" };
        public readonly Option<string[]> Press = new("--press") { Description = "elements to press one after another, by name or handler (comma-separated)", AllowMultipleArgumentsPerToken = false };
        public readonly Option<string[]> Type = new("--type") { Description = "ELEMENT=TEXT: type a text into a text field" };
        public readonly Option<float> Wait = new("--wait") { Description = "game seconds each press may wait for its element to be shown", DefaultValueFactory = _ => DefaultWait };
        public readonly Option<bool> Autoplay = new("--autoplay") { Description = "the autoplay player plays the battles between the presses" };
        public readonly Option<int> Wheel = new("--wheel") { Description = "after the presses, turn the mouse wheel this many notches over the middle of the window (positive zooms in)" };

        /// <summary>
        /// The scene Run waits for. For home it holds the home scene, not the launch scene that is
        /// loaded on the way there.
        /// </summary>
        private string started = HyogenGame.HomeScene;

        public void AddTo(Command command)
        {
            command.Options.Add(Scene);
            command.Options.Add(Town);
            command.Options.Add(Press);
            command.Options.Add(Type);
            command.Options.Add(Wait);
            command.Options.Add(Autoplay);
            command.Options.Add(Wheel);
        }

        public string? Problem(ParseResult r)
        {
            // With a town given the scene is not checked, because Start replaces it with the
            // battle scene.
            if (r.GetValue(Town) == null && r.GetValue(Scene) is { } scene && !Scenes.Contains(scene))
            {
                return $"--scene takes one of {string.Join(", ", Scenes)}";
            }
            if (TimeProblem(r.GetValue(Wait), "--wait") is { } wait)
            {
                return wait;
            }
            // Run spends one frame on each notch, so this also bounds the frames spent turning the
            // wheel.
            if (Math.Abs(r.GetValue(Wheel)) > 100)
            {
                return "--wheel takes -100 to 100 notches";
            }
            // The online number is accepted without a lookup; any other number must be found in
            // the catalogue.
            if (r.GetValue(Town) is { } n && n != CityCatalogue.OnlineTownNumber && CityCatalogue.Find(n) == null)
            {
                return $"--town takes a town number from 1 to {CityCatalogue.TownCount} or {CityCatalogue.OnlineTownNumber}";
            }
            foreach (var action in Actions(r))
            {
                // Actions reports malformed input as an empty element, and Text tells which option
                // it came from: "--press a,,b" yields an empty press, "--type abc" an empty
                // element with the text "abc".
                if (action.Element.Length == 0)
                {
                    return action.Text == null ? "--press needs element names between its commas" : "--type needs ELEMENT=TEXT";
                }
            }
            return null;
        }

        /// <summary>The presses and typings in the order they were written.</summary>
        public List<UiAction> Actions(ParseResult r)
        {
            // Read from the raw tokens because the values of each option come as separate arrays,
            // which lose the order between the two. "--press a,b --type f=x --press c" gives a, b,
            // f=x, c.
            var actions = new List<UiAction>();
            var tokens = r.Tokens;
            for (var i = 0; i + 1 < tokens.Count; i++)
            {
                if (tokens[i].Type != TokenType.Option)
                {
                    continue;
                }
                var value = tokens[i + 1].Value;
                if (tokens[i].Value == Press.Name)
                {
                    actions.AddRange(value.Split(',').Select(e => new UiAction(e.Trim(), null)));
                }
                else if (tokens[i].Value == Type.Name)
                {
                    // Splits at the first equals sign, so "f=a=b" types "a=b" into f. The name is
                    // trimmed but the text keeps its spaces.
                    var equals = value.IndexOf('=', StringComparison.Ordinal);
                    actions.Add(equals < 0 ? new UiAction("", value) : new UiAction(value[..equals].Trim(), value[(equals + 1)..]));
                }
            }
            return actions;
        }

        /// <summary>Loads the scene asked for (the home scene through the launch scene, as the game starts).</summary>
        public void Start(ParseResult r, Engine engine, Platform.Store.ISaveStore store)
        {
            var scene = r.GetValue(Scene)!;
            if (r.GetValue(Town) is { } n)
            {
                // Both keys are written before the scene is loaded, and they go into the store the
                // command was given. Town 5 stores 0 for online and 5 for the city.
                store.SetInt(SaveKeys.Online, n == CityCatalogue.OnlineTownNumber ? 1 : 0);
                store.SetInt(SaveKeys.City, n);
                scene = HyogenGame.BattleScene;
            }
            started = scene;
            engine.Scenes.LoadNow(scene == HyogenGame.HomeScene ? HyogenGame.LaunchScene : scene);
        }

        /// <summary>Runs the actions; false after one line on the error stream when an element cannot be pressed.</summary>
        public bool Run(ParseResult r, HeadlessHost host, TextWriter error, AutoplayPlayer? player = null)
        {
            var driver = new UiDriver(host);
            // A player passed by the caller wins over --autoplay. The hand is only given to the
            // driver for its presses and typings; the frames run directly in this method do not
            // apply it.
            player ??= r.GetValue(Autoplay) ? new AutoplayPlayer(host.Engine) : null;
            Action? hand = player == null ? null : () => host.Apply(player.NextFrame());
            // The scene asked for (through the launch scene, for home) is loaded and started before the first press.
            for (var i = 0; i < 10 && host.Engine.Scenes.Current != started; i++)
            {
                host.Frame();
            }
            host.Frame();
            foreach (var action in Actions(r))
            {
                var problem = action.Text == null
                    ? driver.PressWhenReady(action.Element, r.GetValue(Wait), hand)
                    : driver.TypeWhenReady(action.Element, action.Text, r.GetValue(Wait), hand);
                // The first failure ends the script: later actions and the wheel are skipped.
                if (problem != null)
                {
                    error.WriteLine($"hyogen: cannot {(action.Text == null ? "press" : "type into")} \"{action.Element}\" in the scene \"{host.Engine.Scenes.Current}\": {problem}");
                    return false;
                }
            }
            var notches = r.GetValue(Wheel);
            // Happens even with no notches, so the pointer always ends in the middle of the
            // window.
            host.PointerMove(host.Engine.Input.ScreenSize / 2);
            for (var i = 0; i < Math.Abs(notches); i++)
            {
                // One notch per frame, with the sign as direction: -3 turns by -1 in three
                // successive frames.
                host.Wheel(Math.Sign(notches));
                host.Frame();
            }
            return true;
        }
    }

    public static string Json(UiElementView view)
    {
        using var stream = new MemoryStream();
        // The relaxed encoder keeps Japanese text readable instead of escaping it. The writer has
        // its own block because it must be disposed, and so flushed, before the stream is read.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", view.Name);
            w.WriteString("kind", view.Kind);
            // Absent values are left out rather than written as null, so a reader must expect
            // missing keys.
            if (view.Text != null)
            {
                w.WriteString("text", view.Text);
            }
            if (view.Colour is { } c)
            {
                w.WriteString("colour", Hex(c));
            }
            // Written for buttons only; other kinds drop the value even when they have one.
            if (view.TextColour is { } t && view.Kind == "button")
            {
                w.WriteString("textColour", Hex(t));
            }
            if (view.Handler != null)
            {
                w.WriteString("handler", view.Handler);
            }
            w.WriteBoolean("shown", view.Shown);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Alpha is added only below 1: opaque red is "#ff0000", half-transparent red "#ff000080".
    /// </summary>
    private static string Hex(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.R):x2}{Byte(c.G):x2}{Byte(c.B):x2}{(c.A < 1f ? Byte(c.A).ToString("x2", CultureInfo.InvariantCulture) : "")}");

    /// <summary>
    /// Clamping keeps the result within 0 to 255, hence two hex digits: 1.2 gives 255 and -0.1
    /// gives 0.
    /// </summary>
    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
