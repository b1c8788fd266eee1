/*
 * Builds the command with its two subcommands, one for the path and one for the content. Their
 * actions write to the two writers handed in and return the exit code.
 */
using System.CommandLine;
using Hyogen.Desktop.Services;
using Hyogen.Services;

namespace Hyogen.Desktop.Cli;

/// <summary>`hyogen settings ...`: where the settings document lives and what it says.</summary>
internal static class SettingsCommands
{
    public static Command Build(TextWriter output, TextWriter error)
    {
        var settings = new Command("settings", "the settings document (advert units, gift list, addresses, server)");

        var path = new Command("path", "print where the settings document lives");
        path.SetAction(_ =>
        {
            output.WriteLine(XdgSettingsFile.DefaultPath());
            return CommandLine.Ok;
        });

        var show = new Command("show", "print the settings in force (the defaults are written on first use)");
        show.SetAction(_ =>
        {
            // A problem does not stop the command: it goes to the error writer, and the loaded
            // settings are still printed in full. A caller must look at the exit code to notice
            // it.
            var loaded = GameSettings.Load(XdgSettingsFile.Default(), out var problem);
            if (problem != null)
            {
                error.WriteLine($"hyogen: {problem}");
            }
            output.Write(loaded.ToJson());
            return problem == null ? CommandLine.Ok : CommandLine.Failure;
        });

        settings.Subcommands.Add(path);
        settings.Subcommands.Add(show);
        return settings;
    }
}
