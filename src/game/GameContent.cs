namespace Hyogen;

/// <summary>Where the game's authored content lives: the content folder beside the program.</summary>
public static class GameContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");
}
