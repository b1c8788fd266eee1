using Hyogen.Platform.Files;

namespace Hyogen.Platform.Tests.Core;

/// <summary>Where an application's per-user folders are, and the homes that give none.</summary>
public sealed class UserFoldersTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("hyogen-home-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    public static TheoryData<UserFolderKind, string?, string?, string?, string?> Cases => new()
    {
        // kind, its XDG variable, the home ("~" stands for an existing folder), the folder found, or the problem
        { UserFolderKind.Config, "/srv/config", "~", "/srv/config/app", null },
        { UserFolderKind.Config, null, "~", "~/.config/app", null },
        { UserFolderKind.Data, "", "~", "~/.local/share/app", null },
        { UserFolderKind.Cache, "relative/cache", "~", "~/.cache/app", null },
        // An absolute XDG value needs no home at all.
        { UserFolderKind.Data, "/srv/data", "relative", "/srv/data/app", null },
        { UserFolderKind.Config, null, "relative", null, "HOME (\"relative\") is not an absolute path; set HOME or XDG_CONFIG_HOME" },
        { UserFolderKind.Cache, "relative/cache", "", null, "HOME (\"\") is not an absolute path; set HOME or XDG_CACHE_HOME" },
        { UserFolderKind.Data, null, null, null, "HOME (\"\") is not an absolute path; set HOME or XDG_DATA_HOME" },
        { UserFolderKind.Config, null, "~/gone", null, "HOME (~/gone) is not an existing folder; set HOME or XDG_CONFIG_HOME" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_folder_is_under_an_absolute_XDG_variable_else_under_an_existing_absolute_home(
        UserFolderKind kind, string? xdg, string? homeValue, string? expected, string? problem)
    {
        string? Here(string? text) => text?.Replace("~", home, StringComparison.Ordinal);
        var asked = new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME" }[(int)kind];
        // The other kinds' variables are set, and must not be taken.
        string? Variable(string name) => name == asked ? xdg : "/other/kinds/folder";

        var folder = UserFolders.Find(kind, "app", Variable, Here(homeValue), out var why);

        Assert.Equal(Here(expected), folder);
        Assert.Equal(Here(problem), why);
    }
}
