namespace Hyogen.Platform.Files;

/// <summary>The three kinds of per-user folder an application keeps its files in.</summary>
public enum UserFolderKind
{
    /// <summary>$XDG_DATA_HOME, else ~/.local/share: what the user would lose (a save).</summary>
    Data,

    /// <summary>$XDG_CONFIG_HOME, else ~/.config: what the user may edit by hand.</summary>
    Config,

    /// <summary>$XDG_CACHE_HOME, else ~/.cache: what can be made again.</summary>
    Cache,
}

/// <summary>
/// An application's folder under the user's base directories. A relative XDG value is ignored, as the base-directory
/// rules ask; a relative or missing home gives no folder at all, since a relative one would scatter the files
/// wherever the program happened to be started, where nobody looks for them.
/// </summary>
public static class UserFolders
{
    /// <summary>The folder, or null with the reason (naming the variables that would give one).</summary>
    public static string? Find(UserFolderKind kind, string application, out string? problem) =>
        Find(kind, application, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            out problem);

    internal static string? Find(UserFolderKind kind, string application, Func<string, string?> variable, string? home,
        out string? problem)
    {
        var (name, underHome) = kind switch
        {
            UserFolderKind.Data => ("XDG_DATA_HOME", Path.Combine(".local", "share")),
            UserFolderKind.Config => ("XDG_CONFIG_HOME", ".config"),
            _ => ("XDG_CACHE_HOME", ".cache"),
        };
        var xdg = variable(name);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            problem = null;
            return Path.Combine(xdg, application);
        }
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            problem = $"HOME (\"{home}\") is not an absolute path; set HOME or {name}";
            return null;
        }
        if (FileFacts.KindOf(home) != FileKind.Directory)
        {
            problem = $"HOME ({home}) is not an existing folder; set HOME or {name}";
            return null;
        }
        problem = null;
        return Path.Combine(home, underHome, application);
    }
}
