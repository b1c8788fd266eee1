namespace Hyogen.Desktop.Host;

/// <summary>No usable font with Japanese glyphs; the message says what to install.</summary>
public sealed class FontMissingException : Exception
{
    public const string InstallHint =
        "no font with Japanese glyphs found: install fonts-noto-cjk (Debian) or set HYOGEN_FONT to a .ttf/.otf file";

    public FontMissingException()
        : base(InstallHint)
    {
    }

    public FontMissingException(string message)
        : base(message)
    {
    }

    public FontMissingException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
