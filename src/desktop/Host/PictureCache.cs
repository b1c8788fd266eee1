using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Hyogen.Platform.Files;

namespace Hyogen.Desktop.Host;

/// <summary>
/// Painted pictures kept on disk between runs ($XDG_CACHE_HOME/hyogen, else ~/.cache/hyogen), so a large picture is
/// painted once and not at every start. A file is named by a hash of everything the picture comes from (its
/// name, its source data and the painter's build); a file that does not read back whole is painted anew.
/// </summary>
internal sealed class PictureCache
{
    private static readonly byte[] Magic = "HYPICT02"u8.ToArray();
    private const int HeaderSize = 20;
    private const int MaxSide = 8192;

    private readonly string? folder;
    private readonly Action<string> warn;

    public PictureCache(string? folder, Action<string> warn)
    {
        this.folder = folder;
        this.warn = warn;
    }

    /// <summary>The user's cache folder for the game, or null when no absolute place is known (the pictures are then
    /// painted at every start).</summary>
    public static string? DefaultFolder() => UserFolders.Find(UserFolderKind.Cache, Services.UserFolderName.Value, out _);

    /// <summary>
    /// The kept picture for <paramref name="name"/> made from <paramref name="source"/>, found whole and held open
    /// until disposed (a newer file put in its place meanwhile does not change it), or null when there is none
    /// that reads back whole.
    /// </summary>
    public KeptPicture? Read(string name, ReadOnlySpan<byte> source)
    {
        if (folder == null)
        {
            return null;
        }
        FileStream? file = null;
        try
        {
            file = new FileStream(PathFor(name, source), FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (file.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) == HeaderSize && header[..Magic.Length].SequenceEqual(Magic))
            {
                var width = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
                var height = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
                var levels = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
                if (width is >= 1 and <= MaxSide && height is >= 1 and <= MaxSide && levels >= 1 && levels <= MipChain.LevelsFor(width, height)
                    && file.Length == HeaderSize + MipChain.SizeOf(width, height, levels))
                {
                    return new KeptPicture(file, HeaderSize, width, height, levels);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        file?.Dispose();
        return null;
    }

    /// <summary>Keeps a painted picture for the next run; a failure only costs painting it again.</summary>
    public void Write(string name, ReadOnlySpan<byte> source, MipChain pixels)
    {
        if (folder != null)
        {
            Write(name, PathFor(name, source), pixels);
        }
    }

    private string PathFor(string name, ReadOnlySpan<byte> source)
    {
        var build = typeof(PictureCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
        var key = new byte[Encoding.UTF8.GetByteCount(name) + build.Length + source.Length];
        var n = Encoding.UTF8.GetBytes(name, key);
        build.CopyTo(key, n);
        source.CopyTo(key.AsSpan(n + build.Length));
        // A cache's key needs no secrecy: a plain hash spares the window the cryptography library's 5 MB at start.
        var hash = Convert.ToHexStringLower(XxHash128.Hash(key))[..20];
        return Path.Combine(folder!, $"{name}-{hash}.pixels");
    }

    private void Write(string name, string path, MipChain pixels)
    {
        var header = new byte[HeaderSize];
        Magic.CopyTo(header, 0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), pixels.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), pixels.Height);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), pixels.Levels);
        try
        {
            Directory.CreateDirectory(folder!);
            // Pictures of earlier builds or data are never read again, nor is one whose writing a kill cut short.
            var temporary = AtomicFile.TemporaryFor(path);
            foreach (var old in Directory.EnumerateFiles(folder!, $"{name}-*.pixels*"))
            {
                if (old != temporary)
                {
                    File.Delete(old);
                }
            }
            // Replaced whole, as the save is, so a reader never sees half a picture; written in two parts so the
            // pixels are not copied once more behind a header for it.
            AtomicFile.Replace(path, file =>
            {
                file.Write(header);
                file.Write(pixels.Data);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"the picture \"{name}\" cannot be kept in {folder}: {e.Message}; it is painted again next time");
        }
    }
}

/// <summary>
/// A picture kept on disk, open for reading. Its pixels are read a band of rows at a time, so a large picture never
/// needs a second whole copy in memory on its way to the graphics side.
/// </summary>
internal sealed class KeptPicture(FileStream file, long start, int width, int height, int levels) : IDisposable
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Levels { get; } = levels;

    /// <summary><paramref name="rows"/> rows of one level from row <paramref name="y"/>, each the level's width wide.</summary>
    public delegate void Band(int level, int y, int width, int rows, ReadOnlySpan<byte> pixels);

    /// <summary>
    /// Hands every level to <paramref name="band"/>, largest first, in bands that fit <paramref name="buffer"/>
    /// (room for at least one row of the largest level). False when the file ended early: what was handed over
    /// is then incomplete.
    /// </summary>
    public bool ReadLevels(Span<byte> buffer, Band band)
    {
        if (buffer.Length < Width * 4)
        {
            throw new ArgumentException($"a band needs room for one row of {Width} pixels", nameof(buffer));
        }
        var at = start;
        for (var level = 0; level < Levels; level++)
        {
            var (w, h) = (Math.Max(1, Width >> level), Math.Max(1, Height >> level));
            var rowsPerBand = buffer.Length / (w * 4);
            for (var y = 0; y < h; y += rowsPerBand)
            {
                var rows = Math.Min(rowsPerBand, h - y);
                var pixels = buffer[..(rows * w * 4)];
                // A read may return less than asked for without the file having ended.
                for (var got = 0; got < pixels.Length;)
                {
                    var read = RandomAccess.Read(file.SafeFileHandle, pixels[got..], at + got);
                    if (read == 0)
                    {
                        return false;
                    }
                    got += read;
                }
                band(level, y, w, rows, pixels);
                at += pixels.Length;
            }
        }
        return true;
    }

    public void Dispose() => file.Dispose();
}
