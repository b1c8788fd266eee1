using System.Text;
using Hyogen.Platform.Files;
using Hyogen.Platform.Services;

namespace Hyogen.Desktop.Services;

/// <summary>The settings document in the user's configuration folder: $XDG_CONFIG_HOME/hyogen/settings.json, else
/// ~/.config/hyogen/settings.json.</summary>
public sealed class XdgSettingsFile(string path) : ISettingsFile
{
    public const string FileName = "settings.json";

    public static XdgSettingsFile Default() => new(DefaultPath());

    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // The base-directory rules ignore a relative value.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "hyogen", FileName);
    }

    public string Location { get; } = Path.GetFullPath(path);

    public string? Read() => File.Exists(Location) ? File.ReadAllText(Location, Encoding.UTF8) : null;

    public void Write(string text) => AtomicFile.Replace(Location, Encoding.UTF8.GetBytes(text));
}
