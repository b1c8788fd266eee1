using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Store;

namespace Hyogen.Desktop.Cli;

/// <summary>
/// The `hyogen` command line. A wrong argument prints the usage and exits 2 before anything is written.
/// </summary>
internal static class CommandLine
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int Usage = 2;

    // The switch must stay the condition right here: the native compiler folds it and drops the other branch.
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null) =>
        WholeProgram ? Run(args, stdout, stderr, Host.WindowLibraries.WindowCommand(args) == "" ? BuildHome : Build) : RunBattleOnly(args, stdout, stderr);

    internal static int RunBattleOnly(string[] args, TextWriter? stdout = null, TextWriter? stderr = null) =>
        Run(args, stdout, stderr, BuildBattleOnly);

    /// <summary>Reads an empty settings document on a spare core, so the serializer's picture of the settings is
    /// built before the first scene reads them. Not in the native headless build, which reads no settings.</summary>
    public static void WarmSettingsReader()
    {
        // The switch must stay the condition right here, as above.
        if (WholeProgram)
        {
            ThreadPool.QueueUserWorkItem(_ => Hyogen.Services.GameSettings.Parse("{}", out string? _));
        }
    }

    private const string WholeProgramSwitch = "Hyogen.Desktop.WholeCommandLine";

    /// <summary>
    /// Off in the natively compiled headless build (src/headless), whose command line is the same root and options
    /// with the battle alone: its compiler then leaves out every other command with the window, network and server.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.FeatureSwitchDefinition(WholeProgramSwitch)]
    private static bool WholeProgram => !AppContext.TryGetSwitch(WholeProgramSwitch, out var on) || on;

    internal delegate Command Builder(TextWriter output, TextWriter error, out Option<FileInfo?> store);

    internal static int Run(string[] args, TextWriter? stdout, TextWriter? stderr, Builder build)
    {
        var output = stdout ?? new ConsoleStream(Console.Out, "standard output");
        var error = stderr ?? new ConsoleStream(Console.Error, "standard error");
        var root = build(output, error, out var store);
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors)
            {
                error.WriteLine($"hyogen: {Explain(e)}");
            }
            error.WriteLine(UsageLine(parse.CommandResult.Command));
            return Usage;
        }
        if (DecimalComma(parse) is { } comma)
        {
            return Refuse(error, parse.CommandResult.Command, comma);
        }
        // A folder that is not there is a mistyped path far more often than a wish for a new one: nothing is made.
        if (parse.GetValue(store) is { Directory: { Exists: false } folder })
        {
            return Refuse(error, parse.CommandResult.Command, File.Exists(folder.FullName)
                ? $"--store names a file below {folder.FullName}, which is a file, not a folder"
                : $"--store names a file in a folder that does not exist: {folder.FullName}");
        }
        return Faults.Guard(error, parse.GetValue(store) != null,
            () => parse.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false }));
    }

    /// <summary>A value that is no number is named with what the option takes; the parser's own words name a .NET type.</summary>
    private static string Explain(ParseError e)
    {
        var option = e.SymbolResult switch
        {
            OptionResult o => o,
            ArgumentResult { Parent: OptionResult o } => o,
            _ => null,
        };
        if (option is not { Tokens: [.., var token] })
        {
            return e.Message;
        }
        var type = Nullable.GetUnderlyingType(option.Option.ValueType) ?? option.Option.ValueType;
        var (takes, reads) = type switch
        {
            // A whole number out of range is named with the range, else "takes a whole number" would puzzle.
            _ when type == typeof(int) => (IsWholeFromZero(token.Value.TrimStart('-')) ? $"a whole number from {int.MinValue} to {int.MaxValue}" : "a whole number",
                int.TryParse(token.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)),
            _ when type == typeof(ulong) => (IsWholeFromZero(token.Value) ? $"a whole number from 0 to {ulong.MaxValue}" : "a whole number from 0",
                ulong.TryParse(token.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)),
            _ when type == typeof(float) || type == typeof(double) =>
                ("a number", double.TryParse(token.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out _)),
            _ => (null, true),
        };
        return reads ? e.Message : $"{option.Option.Name} takes {takes}, not \"{token.Value}\"";
    }

    private static bool IsWholeFromZero(string text) => System.Numerics.BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0;

    /// <summary>A comma in a number is taken by the parser as a thousands mark ("1,5" reads 15): refused, as a
    /// decimal comma is the likelier meaning.</summary>
    private static string? DecimalComma(ParseResult parse)
    {
        for (SymbolResult? r = parse.CommandResult; r != null; r = r.Parent)
        {
            if (r is not CommandResult command)
            {
                continue;
            }
            foreach (var option in command.Children.OfType<OptionResult>())
            {
                var type = Nullable.GetUnderlyingType(option.Option.ValueType) ?? option.Option.ValueType;
                if ((type == typeof(float) || type == typeof(double)) && option.Tokens.FirstOrDefault(t => t.Value.Contains(',')) is { } token)
                {
                    return $"{option.Option.Name} takes a number with a point for its decimals, not \"{token.Value}\"";
                }
            }
        }
        return null;
    }

    /// <summary>Says what is wrong with the arguments, shows the command's usage, and gives the usage exit status.</summary>
    public static int Refuse(TextWriter error, Command command, string problem)
    {
        error.WriteLine($"hyogen: {problem}");
        error.WriteLine(UsageLine(command));
        return Usage;
    }

    public static string UsageLine(Command command)
    {
        var path = new List<string>();
        for (Command? c = command; c != null && c.Name != "hyogen"; c = c.Parents.OfType<Command>().FirstOrDefault())
        {
            path.Insert(0, c.Name);
        }
        var name = string.Join(' ', path.Prepend("hyogen"));
        return $"usage: {name} {Synopsis(command)}  (hyogen --help for more)";
    }

    private static string Synopsis(Command c) => c.Name switch
    {
        "save" => "list|get KEY|set KEY VALUE|path [--store FILE]",
        "path" or "show" when c.Parents.OfType<Command>().Any(p => p.Name == "settings") => "",
        "list" or "path" => "[--store FILE]",
        "get" => "KEY [--store FILE]",
        "set" => "KEY VALUE [--store FILE]",
        "screenshot" => "--out FILE.png [--scene NAME] [--town N] [--press ELEMENT,...] [--type ELEMENT=TEXT] [--wait S] [--autoplay] [--wheel N] [--after SECONDS] [--size WxH] [--store FILE]",
        "ui" => "[--scene NAME] [--town N] [--press ELEMENT,...] [--type ELEMENT=TEXT] [--wait S] [--autoplay] [--wheel N] [--after S] [--store FILE]",
        "battle" => "--town N [--headless] [--autoplay] [--seconds S] [--seed K] [--store FILE] | --online --headless --autoplay [--server ADDR] [--seconds S]",
        "campaign" => "--headless [--seed K] [--battles N] [--store FILE]",
        "settings" => "path|show",
        "server" => "[--port P] [--bind ADDR] [--step-ms MS] [--cluster redis://HOST:PORT|primary://HOST:PORT] [--silo-port P] [--public-host HOST]",
        _ => "[save|screenshot|battle|campaign|ui|settings|server] [--store FILE] [--verbose]",
    };

    internal static Command Build(TextWriter output, TextWriter error, out Option<FileInfo?> store)
    {
        var root = Home(error, out store, out var verbose);
        root.Subcommands.Add(SaveCommands.Build(store, verbose, output, error));
        root.Subcommands.Add(Play.ScreenshotCommand(store, verbose, error));
        root.Subcommands.Add(BattleCommand.Build(store, verbose, output, error));
        root.Subcommands.Add(CampaignCommand.Build(store, verbose, output, error));
        root.Subcommands.Add(UiCommand.Build(store, verbose, output, error));
        root.Subcommands.Add(SettingsCommands.Build(output, error));
        root.Subcommands.Add(OnlineCommand.ServerCommand(output, error));
        return root;
    }

    /// <summary>
    /// The game itself with no command, which most runs are: arguments that name none (a save, the log) are read
    /// the same without the other commands, and making those first would cost the window's first frame some 20 ms.
    /// </summary>
    internal static Command BuildHome(TextWriter output, TextWriter error, out Option<FileInfo?> store) => Home(error, out store, out _);

    private static Command Home(TextWriter error, out Option<FileInfo?> store, out Option<bool> verbose)
    {
        var root = Root(out store, out verbose);
        var (storeOption, verboseOption) = (store, verbose);
        root.SetAction(r => Play.Run(new Session(r.GetValue(storeOption), r.GetValue(verboseOption)), error));
        return root;
    }

    private static Command BuildBattleOnly(TextWriter output, TextWriter error, out Option<FileInfo?> store)
    {
        var root = Root(out store, out var verbose);
        root.Subcommands.Add(BattleCommand.BuildHeadlessOnly(store, verbose, output, error));
        return root;
    }

    private static Command Root(out Option<FileInfo?> store, out Option<bool> verbose)
    {
        store = new Option<FileInfo?>("--store") { Description = "the save file to use instead of the usual one", Recursive = true };
        verbose = new Option<bool>("--verbose") { Description = "also write the diagnostic log to the console", Recursive = true };
        // A plain command named as the launcher, so help and usage say "hyogen" and not the assembly's name.
        var root = new Command("hyogen", "氷原戦記 (Hyogen): conquer the towns of Hokkaido.") { new System.CommandLine.Help.HelpOption(), new VersionOption() };
        root.Options.Add(store);
        root.Options.Add(verbose);
        return root;
    }
}

/// <summary>What every command shares: where the save lives and where the log goes.</summary>
internal sealed record Session(FileInfo? StoreFile, bool Verbose)
{
    /// <exception cref="SaveStoreException">No --store and no absolute home folder for the usual save.</exception>
    public string StorePath => StoreFile?.FullName ?? JsonFileSaveStore.DefaultPath(Services.UserFolderName.Value);

    /// <summary>The log lives beside the usual save, also when --store names another file, so that a save kept
    /// somewhere odd (a removable disk, a test's folder) gets no log file dropped next to it.</summary>
    public Log OpenLog()
    {
        string folder;
        try
        {
            folder = JsonFileSaveStore.DataDirectory(Services.UserFolderName.Value);
        }
        catch (SaveStoreException)
        {
            return Verbose ? Log.ToWriter(Console.Error) : Log.Silent();
        }
        return Log.ToFile(Path.Combine(folder, "hyogen.log"), Verbose);
    }

    /// <summary>The save, locked for writing until disposed.</summary>
    public JsonFileSaveStore OpenStore(Log log) => JsonFileSaveStore.Open(StorePath, log);

    /// <summary>Runs a command on the save, locked until it is done and closed; the exit status says a failed last write.</summary>
    public int WithStore(Log log, TextWriter error, Func<JsonFileSaveStore, int> run)
    {
        var store = OpenStore(log);
        int status;
        using (store)
        {
            status = run(store);
        }
        return Faults.AfterWrites(store, error, status);
    }

    /// <summary>The save, to look at only.</summary>
    public JsonFileSaveStore ReadStore(Log log) => JsonFileSaveStore.OpenForReading(StorePath, log);

    public static string Format(int v) => v.ToString(CultureInfo.InvariantCulture);
}
