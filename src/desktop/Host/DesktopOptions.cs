namespace Hyogen.Desktop.Host;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "氷原戦記";

    /// <summary>No visible window: for tests and screenshots.</summary>
    public bool Hidden { get; init; }

    /// <summary>A font file to use instead of searching the system for one with Japanese glyphs.</summary>
    public string? FontPath { get; init; }

    /// <summary>The first scene shows the campaign map: its pictures are read while the window opens.</summary>
    public bool MapFirst { get; init; }
}
