namespace Hyogen.Desktop.Services;

/// <summary>The name of the game's own folder under each of the user's folders (configuration, data, cache). Kept
/// here so the platform, which finds those folders, never needs the game's name.</summary>
public static class UserFolderName
{
    public const string Value = "hyogen";
}
