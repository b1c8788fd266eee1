using System.Buffers.Binary;
using System.Diagnostics;

namespace Hyogen.Desktop.Host;

/// <summary>Finds a font with Japanese glyphs and reads it into the single-face form the glyph rasteriser takes.</summary>
internal static class FontFile
{
    public const string EnvironmentSetting = "HYOGEN_FONT";

    /// <summary>The largest CJK collections are a few tens of megabytes.</summary>
    private const long LargestFont = 256L * 1024 * 1024;

    /// <summary>The font file to use: the explicit path, else the environment setting, else fontconfig's choice.</summary>
    public static string Locate(string? explicitPath, string? environmentPath, Func<string?> askFontconfig)
    {
        var chosen = !string.IsNullOrWhiteSpace(explicitPath) ? explicitPath
            : !string.IsNullOrWhiteSpace(environmentPath) ? environmentPath
            : null;
        if (chosen != null)
        {
            var kind = Platform.Files.FileFacts.KindOf(chosen);
            if (kind == Platform.Files.FileKind.Missing)
            {
                throw new FontMissingException($"font file not found: {chosen}; {FontMissingException.InstallHint}");
            }
            // A device or a FIFO would be read for ever (or wait for a writer for ever).
            if (kind != Platform.Files.FileKind.Regular)
            {
                throw new FontMissingException($"font {chosen} is {Platform.Files.FileFacts.Describe(kind)}, not a font file; {FontMissingException.InstallHint}");
            }
            return chosen;
        }
        var found = askFontconfig();
        if (string.IsNullOrWhiteSpace(found) || !File.Exists(found))
        {
            throw new FontMissingException();
        }
        return found;
    }

    /// <summary>Asks fontconfig for a font that covers Japanese; null when there is none or no fontconfig.</summary>
    public static string? AskFontconfig()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}|%{lang}");
            info.ArgumentList.Add(":lang=ja");
            using var process = Process.Start(info);
            if (process == null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            var bar = output.IndexOf('|', StringComparison.Ordinal);
            if (bar <= 0)
            {
                return null;
            }
            // fontconfig always answers with its best match; a font without Japanese is no answer.
            var languages = output[(bar + 1)..].Split('|');
            if (!languages.Any(l => l.Trim() == "ja"))
            {
                return null;
            }
            return output[..bar].Trim();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The font's bytes as one face, with the file type the rasteriser expects. A collection (.ttc) is cut down to
    /// its first face, because the rasteriser reads a face only at the start of the data.
    /// </summary>
    public static (byte[] Data, string FileType) ReadFirstFace(string path)
    {
        byte[] data;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > LargestFont)
            {
                throw new InvalidDataException($"{length / (1024 * 1024)} MiB, more than any font needs");
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new FontMissingException($"font file {path} cannot be read ({e.Message}); {FontMissingException.InstallHint}", e);
        }
        try
        {
            return FirstFace(data);
        }
        catch (InvalidDataException e)
        {
            throw new FontMissingException($"font file {path} is not a usable font ({e.Message}); {FontMissingException.InstallHint}", e);
        }
    }

    internal static (byte[] Data, string FileType) FirstFace(byte[] data)
    {
        if (data.Length < 12)
        {
            throw new InvalidDataException("file too short");
        }
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag != 0x74746366) // 'ttcf'
        {
            return (data, FileTypeOf(tag));
        }
        var count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (count == 0 || data.Length < 16)
        {
            throw new InvalidDataException("collection holds no face");
        }
        var faceStart = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12)));
        return (ExtractFace(data, faceStart), FileTypeOf(Read32(data, faceStart)));
    }

    private static string FileTypeOf(uint sfntVersion) => sfntVersion switch
    {
        0x4F54544F => ".otf", // 'OTTO': outlines in CFF
        0x00010000 or 0x74727565 => ".ttf",
        _ => throw new InvalidDataException("not a TrueType or OpenType font"),
    };

    private static byte[] ExtractFace(byte[] data, int faceStart)
    {
        var tables = Read16(data, faceStart + 4);
        var directorySize = 12 + 16 * tables;
        Check(data, faceStart, directorySize);
        var records = new (int Offset, int Length)[tables];
        long total = directorySize;
        for (var i = 0; i < tables; i++)
        {
            var record = faceStart + 12 + 16 * i;
            var offset = (int)Math.Min(int.MaxValue, Read32(data, record + 8));
            var length = (int)Math.Min(int.MaxValue, Read32(data, record + 12));
            Check(data, offset, length);
            records[i] = (offset, length);
            total += (length + 3) & ~3;
        }
        var face = new byte[total];
        Array.Copy(data, faceStart, face, 0, directorySize);
        var at = directorySize;
        for (var i = 0; i < tables; i++)
        {
            var (offset, length) = records[i];
            Array.Copy(data, offset, face, at, length);
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(12 + 16 * i + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return face;
    }

    private static void Check(byte[] data, int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > data.Length)
        {
            throw new InvalidDataException("table outside the file");
        }
    }

    private static uint Read32(byte[] data, int offset)
    {
        Check(data, offset, 4);
        return BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset));
    }

    private static int Read16(byte[] data, int offset)
    {
        Check(data, offset, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset));
    }
}
