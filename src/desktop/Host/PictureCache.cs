using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Hyogen.Platform.Files;
using Raylib_cs;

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

    /// <summary>The user's cache folder for the game, or null when no absolute place is known.</summary>
    public static string? DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "hyogen");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.IsPathRooted(home) ? Path.Combine(home, ".cache", "hyogen") : null;
    }

    /// <summary>
    /// The kept picture for <paramref name="name"/> made from <paramref name="source"/>, read straight into memory
    /// of the native library (the caller unloads it), or null when there is none that reads back whole.
    /// </summary>
    public Image? Read(string name, ReadOnlySpan<byte> source)
    {
        if (folder == null)
        {
            return null;
        }
        try
        {
            using var file = new FileStream(PathFor(name, source), FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (file.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) != HeaderSize || !header[..Magic.Length].SequenceEqual(Magic))
            {
                return null;
            }
            var width = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            var height = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            var levels = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
            if (width is < 1 or > MaxSide || height is < 1 or > MaxSide || levels < 1 || levels > MipChain.LevelsFor(width, height))
            {
                return null;
            }
            var size = MipChain.SizeOf(width, height, levels);
            return file.Length == HeaderSize + size ? ReadPixels(file, width, height, levels, (int)size) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static unsafe Image? ReadPixels(FileStream file, int width, int height, int levels, int size)
    {
        var data = Raylib.MemAlloc((uint)size);
        if (file.ReadAtLeast(new Span<byte>(data, size), size, throwOnEndOfStream: false) != size)
        {
            Raylib.MemFree(data);
            return null;
        }
        return new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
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
        var hash = Convert.ToHexStringLower(SHA256.HashData(key))[..20];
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
            // Pictures of earlier builds or data are never read again.
            foreach (var old in Directory.EnumerateFiles(folder!, $"{name}-*.pixels"))
            {
                File.Delete(old);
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
