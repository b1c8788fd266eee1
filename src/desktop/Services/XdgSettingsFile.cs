using System.Text;
using Hyogen.Platform.Files;
using Hyogen.Platform.Services;

namespace Hyogen.Desktop.Services;

/// <summary>The settings document in the user's configuration folder: $XDG_CONFIG_HOME/hyogen/settings.json, else
/// ~/.config/hyogen/settings.json.</summary>
public sealed class XdgSettingsFile : ISettingsFile
{
    public const string FileName = "settings.json";

    // Why there is no place for the document (a relative or missing home), or null.
    private readonly string? noPlace;

    public XdgSettingsFile(string path) => Location = Path.GetFullPath(path);

    private XdgSettingsFile(string location, string noPlace)
    {
        Location = location;
        this.noPlace = noPlace;
    }

    /// <summary>The user's document. Where there is no place for it, reading and writing it fail with the reason, so
    /// the defaults apply and nothing is written into whatever folder the game was started from.</summary>
    public static XdgSettingsFile Default() => Find(out var problem) is { } path
        ? new XdgSettingsFile(path)
        : new XdgSettingsFile($"$XDG_CONFIG_HOME/{UserFolderName.Value}/{FileName}", $"no place for the settings: {problem}");

    /// <exception cref="IOException">There is no place for the document.</exception>
    public static string DefaultPath() => Find(out var problem) ?? throw new IOException($"no place for the settings: {problem}");

    private static string? Find(out string? problem) =>
        UserFolders.Find(UserFolderKind.Config, UserFolderName.Value, out problem) is { } folder ? Path.Combine(folder, FileName) : null;

    public string Location { get; }

    public string? Read() => noPlace != null ? throw new IOException(noPlace)
        : File.Exists(Location) ? File.ReadAllText(Location, Encoding.UTF8) : null;

    public void Write(string text)
    {
        if (noPlace != null)
        {
            throw new IOException(noPlace);
        }
        AtomicFile.Replace(Location, Encoding.UTF8.GetBytes(text));
    }
}
