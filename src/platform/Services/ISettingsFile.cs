namespace Hyogen.Platform.Services;

/// <summary>
/// A settings document the user may edit by hand. Its owner reads and parses the text and supplies the defaults;
/// this only finds, reads and replaces it.
/// </summary>
public interface ISettingsFile
{
    /// <summary>Where the document lives, for the user to find it.</summary>
    string Location { get; }

    /// <summary>The document's text, or null when there is none yet.</summary>
    /// <exception cref="IOException">It exists but cannot be read.</exception>
    string? Read();

    /// <summary>Replaces the document whole: a kill at any moment leaves the old or the new text.</summary>
    /// <exception cref="IOException">It cannot be written.</exception>
    void Write(string text);
}

/// <summary>A settings document in memory, for tests and runs that must leave no file behind.</summary>
public sealed class MemorySettingsFile(string? text = null) : ISettingsFile
{
    public string? Text { get; private set; } = text;

    public string Location => "(memory)";

    public string? Read() => Text;

    public void Write(string text) => Text = text;
}
