namespace Hyogen.Platform.Tiles;

/// <summary>A layout file that cannot be used; the message names the file and what is wrong with it.</summary>
public sealed class TiledFormatException : Exception
{
    public TiledFormatException()
        : this("", "the layout file is malformed")
    {
    }

    public TiledFormatException(string message)
        : this("", message)
    {
    }

    public TiledFormatException(string message, Exception innerException)
        : this("", message, innerException)
    {
    }

    public TiledFormatException(string fileName, string problem, Exception? innerException = null)
        : base(fileName.Length == 0 ? problem : $"{fileName}: {problem}", innerException)
    {
        FileName = fileName;
        Problem = problem;
    }

    public string FileName { get; }

    /// <summary>What is wrong, without the file name.</summary>
    public string Problem { get; }
}
