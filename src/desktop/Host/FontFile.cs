using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.MemoryMappedFiles;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hyogen.Desktop.Host;

/// <summary>Finds a font with Japanese glyphs and reads it into the single-face form the glyph rasteriser takes.</summary>
internal static class FontFile
{
    public const string EnvironmentSetting = "HYOGEN_FONT";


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
    /// The font mapped into memory as one face, with the file type the rasteriser expects. The rasteriser reads a
    /// face only at the start of the data, so for a collection (.ttc) the first face's table directory is moved to
    /// the start of a private copy of the mapping; its table offsets already count from the start of the file. Only the
    /// pages the rasteriser reads are ever loaded: a Japanese collection is tens of megabytes, of which a game's
    /// glyphs touch a few.
    /// </summary>
    public static FontData Open(string path)
    {
        try
        {
            return FontData.Map(path);
        }
        catch (InvalidDataException e)
        {
            throw new FontMissingException($"font file {path} is not a usable font ({e.Message}); {FontMissingException.InstallHint}", e);
        }
    }

    /// <summary>
    /// Makes the first face of a collection readable at the start of the data by moving its table directory there;
    /// false, having changed nothing, when a table of that face lies where the directory would go. A single face is
    /// left as it is. Returns the file type in both cases.
    /// </summary>
    internal static bool TryMoveFirstFaceToStart(Span<byte> data, out string fileType)
    {
        if (data.Length < 12)
        {
            throw new InvalidDataException("file too short");
        }
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag != 0x74746366) // 'ttcf'
        {
            fileType = FileTypeOf(tag);
            return true;
        }
        var faceStart = FirstFaceStart(data);
        fileType = FileTypeOf(Read32(data, faceStart));
        var tables = Read16(data, faceStart + 4);
        var directorySize = 12 + 16 * tables;
        Check(data, faceStart, directorySize);
        for (var i = 0; i < tables; i++)
        {
            var record = faceStart + 12 + 16 * i;
            var offset = (int)Math.Min(int.MaxValue, Read32(data, record + 8));
            Check(data, offset, (int)Math.Min(int.MaxValue, Read32(data, record + 12)));
            if (offset < directorySize)
            {
                return false;
            }
        }
        data.Slice(faceStart, directorySize).CopyTo(data);
        return true;
    }

    /// <summary>The first face of a collection copied out with its tables, for a collection laid out unusually.</summary>
    internal static byte[] ExtractFirstFace(ReadOnlySpan<byte> data) => ExtractFace(data, FirstFaceStart(data));

    private static int FirstFaceStart(ReadOnlySpan<byte> data)
    {
        var count = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (count == 0 || data.Length < 16)
        {
            throw new InvalidDataException("collection holds no face");
        }
        return (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(data[12..]));
    }

    private static string FileTypeOf(uint sfntVersion) => sfntVersion switch
    {
        0x4F54544F => ".otf", // 'OTTO': outlines in CFF
        0x00010000 or 0x74727565 => ".ttf",
        _ => throw new InvalidDataException("not a TrueType or OpenType font"),
    };

    private static byte[] ExtractFace(ReadOnlySpan<byte> data, int faceStart)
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
        // Pinned, so the rasteriser can be handed its address for as long as the font lives.
        var face = GC.AllocateArray<byte>((int)total, pinned: true);
        data.Slice(faceStart, directorySize).CopyTo(face);
        var at = directorySize;
        for (var i = 0; i < tables; i++)
        {
            var (offset, length) = records[i];
            data.Slice(offset, length).CopyTo(face.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(12 + 16 * i + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return face;
    }

    private static void Check(ReadOnlySpan<byte> data, int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > data.Length)
        {
            throw new InvalidDataException("table outside the file");
        }
    }

    private static uint Read32(ReadOnlySpan<byte> data, int offset)
    {
        Check(data, offset, 4);
        return BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
    }

    private static int Read16(ReadOnlySpan<byte> data, int offset)
    {
        Check(data, offset, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);
    }
}

/// <summary>
/// A font's bytes as the rasteriser reads them for every atlas build: a private copy-on-write mapping of the file,
/// or, for a collection laid out unusually, its first face copied out into pinned memory.
/// </summary>
internal sealed unsafe class FontData : IDisposable
{
    private readonly MemoryMappedFile? file;
    private readonly MemoryMappedViewAccessor? view;
    // Held so the pinned copy lives as long as its address is in use.
    private readonly byte[]? copy;
    private bool disposed;

    private FontData(MemoryMappedFile? file, MemoryMappedViewAccessor? view, byte[]? copy, byte* pointer, int length, string fileType)
    {
        this.file = file;
        this.view = view;
        this.copy = copy;
        Pointer = pointer;
        Length = length;
        FileType = fileType;
    }

    public byte* Pointer { get; }
    public int Length { get; }

    public ReadOnlySpan<byte> Bytes => new(Pointer, Length);

    /// <summary>".ttf" or ".otf".</summary>
    public string FileType { get; }

    internal static FontData Map(string path)
    {
        var length = new FileInfo(path).Length;
        if (length < 12)
        {
            throw new InvalidDataException("file too short");
        }
        if (length > int.MaxValue)
        {
            throw new InvalidDataException("file too large");
        }
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        MemoryMappedViewAccessor? view = null;
        var acquired = false;
        try
        {
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite);
            byte* pointer = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
            acquired = true;
            pointer += view.PointerOffset;
            var data = new Span<byte>(pointer, (int)length);
            if (FontFile.TryMoveFirstFaceToStart(data, out var fileType))
            {
                return new FontData(file, view, null, pointer, (int)length, fileType);
            }
            var face = FontFile.ExtractFirstFace(data);
            Release(file, view, acquired);
            return new FontData(null, null, face, (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(face)), face.Length, fileType);
        }
        catch
        {
            Release(file, view, acquired);
            throw;
        }
    }

    private static void Release(MemoryMappedFile file, MemoryMappedViewAccessor? view, bool acquired)
    {
        if (acquired)
        {
            view!.SafeMemoryMappedViewHandle.ReleasePointer();
        }
        view?.Dispose();
        file.Dispose();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (file != null)
        {
            Release(file, view, true);
        }
        _ = copy;
    }
}
