/*
 * Checks how the game's settings document is read, written and reported, first in memory, then as
 * a file in the config folder, and last through the real command line. Load returns usable
 * settings in all these cases and hands any problem back as text: a missing document is written
 * with the defaults, a partial one is filled up from them, and an unusable one is left untouched
 * while the defaults apply. The Hyogen helpers start the program with chosen environment variables
 * and return its exit code and both outputs.
 */
using System.Diagnostics;
using Hyogen.Desktop.Cli;
using Hyogen.Desktop.Host;
using Hyogen.Desktop.Services;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Services;
using Hyogen.Services;

namespace Hyogen.Tests.Services;

public class SettingsTests
{
    [Fact]
    public void A_first_use_writes_the_defaults_which_read_back_the_same()
    {
        var file = new MemorySettingsFile();
        var settings = GameSettings.Load(file, out var problem);
        Assert.Null(problem);
        // The first load returns the Defaults object itself after writing it; the second has to
        // parse the written text, so it is compared by its JSON.
        Assert.Same(GameSettings.Defaults, settings);
        var again = GameSettings.Load(file, out problem);
        Assert.Null(problem);
        Assert.Equal(GameSettings.Defaults.ToJson(), again.ToJson());
        Assert.Equal([500, 500, 1000, 1000], again.Gifts.Select(g => g.Emeralds));
        Assert.Equal([false, true, false, false], again.Gifts.Select(g => g.ChangesStartAdvert));
    }

    [Fact]
    public void A_document_with_some_values_keeps_the_defaults_of_the_rest()
    {
        // The list in the document replaces the default gifts as a whole, leaving one entry, while
        // the unnamed server address keeps its default. The comma after the last property is
        // allowed.
        var settings = GameSettings.Load(new MemorySettingsFile("""
            { "purchaseIdentifiers": "android", "forceOffline": true,
              "gifts": [ { "code": "ABC", "emeralds": 7 } ], }
            """), out var problem);
        Assert.Null(problem);
        Assert.Equal(PurchaseIdentifierSet.Android, settings.PurchaseIdentifiers);
        Assert.True(settings.ForceOffline);
        Assert.Equal([new GiftEntry("ABC", 7)], settings.Gifts);
        Assert.Equal(GameSettings.Defaults.ServerAddress, settings.ServerAddress);
    }

    /// <summary>
    /// Each row pairs a document with a part of the message it must cause. The messages count in
    /// two ways: "gift 1" is the first entry, while "gifts[1]" is a path counted from 0 and so
    /// means the second. 99999999999 is refused because it does not fit a 32-bit integer, and 1e9
    /// because it is a valid number outside 0 to 60.
    /// </summary>
    [Theory]
    [InlineData("{ broken", "not valid JSON")]
    [InlineData("not json\n", "not valid JSON")]
    [InlineData("null", "empty")]
    [InlineData("""{ "gifts": [ { "code": "", "emeralds": 5 } ] }""", "gift 1 has no code")]
    [InlineData("""{ "gifts": [ { "code": "X", "emeralds": -5 } ] }""", "positive")]
    [InlineData("""{ "gifts": null }""", "must be a list")]
    [InlineData("""{ "purchaseIdentifiers": "kiosk" }""", "\"purchaseIdentifiers\" must be one of \"ios\", \"android\" at line 1")]
    [InlineData("""{ "serverAddress": 9050 }""", "\"serverAddress\" must be a text in quotes")]
    [InlineData("{\n  \"forceOffline\": \"yes\"\n}", "\"forceOffline\" must be true or false at line 2")]
    [InlineData("""{ "advertLoadSeconds": "1" }""", "\"advertLoadSeconds\" must be a number")]
    [InlineData("""{ "gifts": [ { "code": "X", "emeralds": 5 }, { "code": "Y", "emeralds": 2.5 } ] }""", "\"gifts[1].emeralds\" must be a whole number")]
    [InlineData("""{ "gifts": { "code": "X" } }""", "\"gifts\" must be a list")]
    [InlineData("""{ "gifts": [ { "code": "X", "emeralds": 99999999999 } ] }""", "\"gifts[0].emeralds\" must be a whole number from -2147483648 to 2147483647")]
    [InlineData("[1, 2]", "must be an object of settings")]
    [InlineData("""{ "privacyPolicyAddress": null }""", "null")]
    [InlineData("""{ "advertLoadSeconds": 1e9 }""", "0 to 60")]
    public void A_document_that_cannot_be_used_is_named_in_one_line_kept_as_it_is_and_the_defaults_apply(string text, string why)
    {
        var file = new MemorySettingsFile(text);
        var settings = GameSettings.Load(file, out var problem);
        Assert.Same(GameSettings.Defaults, settings);
        Assert.NotNull(problem);
        Assert.Contains(why, problem);
        // Some of these documents contain line breaks themselves, and none may reach the message,
        // which is promised as one line.
        Assert.DoesNotContain('\n', problem);
        // Writing the defaults here would wipe out a document that a person could still correct.
        Assert.Equal(text, file.Text);
    }

    [Fact]
    public void Names_that_are_no_setting_are_named_and_left_out_while_the_rest_applies()
    {
        // Names match by exact case, so "ServerAddress" is reported as unknown just like the
        // misspelt "serverAdress", and its value has no effect.
        var file = new MemorySettingsFile("""{ "ServerAddress": "10.0.0.1:9050", "forceOffline": true, "serverAdress": "x" }""");
        var settings = GameSettings.Load(file, out var problem);
        Assert.True(settings.ForceOffline);
        Assert.Equal(GameSettings.Defaults.ServerAddress, settings.ServerAddress);
        Assert.NotNull(problem);
        Assert.Contains("\"ServerAddress\", \"serverAdress\" are no settings", problem);
        // One setting of this document was applied, so the message must not say that the defaults
        // apply.
        Assert.DoesNotContain("defaults apply", problem);

        // Every name the game itself writes is a setting.
        GameSettings.Load(new MemorySettingsFile(GameSettings.Defaults.ToJson()), out problem);
        Assert.Null(problem);
    }

    [Fact]
    public void The_desktop_document_lives_in_the_config_folder_and_is_replaced_whole()
    {
        var dir = Directory.CreateTempSubdirectory("hyogen-settings-").FullName;
        try
        {
            var file = new XdgSettingsFile(Path.Combine(dir, "hyogen", XdgSettingsFile.FileName));
            // Neither the file nor its "hyogen" folder exists yet. Reading gives null instead of
            // failing, and the load that follows has to create both.
            Assert.Null(file.Read());
            GameSettings.Load(file, out _);
            Assert.Equal(GameSettings.Defaults.ToJson(), File.ReadAllText(file.Location));
            // A temporary file still lying here would mean that a write did not end with its
            // replacement of the document.
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, "hyogen"), "*.tmp"));
            // The defaults are readable text for a person to edit, Japanese included.
            Assert.Contains("\"gifts\"", File.ReadAllText(file.Location));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (int Code, string Out, string Err) Hyogen(string config, params string[] args) =>
        Hyogen(new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config }, null, args);

    /// <param name="environment">Variables set for the run; null removes one.</param>
    private static (int Code, string Out, string Err) Hyogen(Dictionary<string, string?> environment, string? folder, params string[] args)
    {
        // An empty working directory lets the child start in the folder of the test process.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder ?? "" };
        info.ArgumentList.Add(typeof(CommandLine).Assembly.Location);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        foreach (var (name, value) in environment)
        {
            if (value == null)
            {
                // The child inherits the variables of the test process, so one that must be absent
                // has to be taken out explicitly.
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }
        using var p = Process.Start(info)!;
        // One stream is read in the background while the other is read here. Reading them one
        // after the other could hang, with the child blocked on a full pipe that nobody empties.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Result, error);
    }

    [Fact]
    public void With_no_absolute_home_the_defaults_apply_and_nothing_is_written_where_the_game_was_started()
    {
        var dir = Directory.CreateTempSubdirectory("hyogen-settings-home-").FullName;
        try
        {
            // With XDG_CONFIG_HOME gone and HOME relative, no absolute place for the settings is
            // left. The data folder stays absolute, so the settings are the one thing without a
            // home.
            var environment = new Dictionary<string, string?>
            {
                ["XDG_CONFIG_HOME"] = null,
                ["HOME"] = "relative",
                ["XDG_DATA_HOME"] = Path.Combine(dir, "data"),
            };
            var path = Hyogen(environment, dir, "settings", "path");
            Assert.Equal(1, path.Code);
            Assert.Equal("hyogen: no place for the settings: HOME (\"relative\") is not an absolute path; set HOME or XDG_CONFIG_HOME", path.Err.Trim());

            // Showing still prints the complete defaults on the standard output, while the exit
            // code 1 and one line on the error output carry the problem. A caller can tell the two
            // apart.
            var show = Hyogen(environment, dir, "settings", "show");
            Assert.Equal(1, show.Code);
            Assert.Single(show.Err.Trim().Split('\n'));
            Assert.Contains("no place for the settings", show.Err);
            Assert.Contains("the defaults apply", show.Err);
            Assert.Equal(GameSettings.Defaults.ToJson(), show.Out);
            // The program was started in this folder, so a settings path built without a usable
            // home would leave .config here.
            Assert.False(Directory.Exists(Path.Combine(dir, ".config")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_command_line_says_where_the_settings_live_and_names_a_broken_document_in_one_line()
    {
        var dir = Directory.CreateTempSubdirectory("hyogen-settings-cli-").FullName;
        try
        {
            var (code, output, _) = Hyogen(dir, "settings", "path");
            Assert.Equal(0, code);
            Assert.Equal(Path.Combine(dir, "hyogen", "settings.json"), output.Trim());
            // Asking for the path must not create the document; the "show" that follows is what
            // writes the defaults.
            Assert.False(File.Exists(output.Trim()));

            Assert.Equal(0, Hyogen(dir, "settings", "show").Code);
            Assert.Equal(GameSettings.Defaults.ToJson(), File.ReadAllText(output.Trim()));

            // This is valid JSON with a wrong type, so the refusal comes from checking the
            // settings and not from the parser.
            File.WriteAllText(output.Trim(), "{ \"gifts\": 5 }");
            var broken = Hyogen(dir, "settings", "show");
            Assert.Equal(1, broken.Code);
            Assert.Single(broken.Err.Trim().Split('\n'));
            Assert.Contains("the defaults apply", broken.Err);
            Assert.Equal(GameSettings.Defaults.ToJson(), broken.Out);
            Assert.Equal("{ \"gifts\": 5 }", File.ReadAllText(output.Trim()));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Forcing_offline_in_the_settings_turns_the_network_off_for_adverts_and_online_play_alike()
    {
        var app = new DesktopAppServices(Log.Silent());
        var engine = new Engine(new EngineOptions { App = app });
        // The setting goes in as document text and so passes through the same loading as a real
        // file. The engine was built with its app services beforehand, so Install has to change
        // what the existing engine reports.
        DesktopServices.Install(engine, new MemorySettingsFile((GameSettings.Defaults with { ForceOffline = true }).ToJson()), savePath: null, Log.Silent());
        Assert.False(engine.App.InternetReachable);
        // Shows that the document was really read, which the check above cannot tell on a machine
        // without a network.
        Assert.True(GameSettings.Of(engine).ForceOffline);
    }
}
