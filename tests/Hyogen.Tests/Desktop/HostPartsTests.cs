/*
 * Exercises the desktop host's helpers without opening a window: starting a browser and asking to
 * quit, turning finger positions into touch phases, preparing font files, and tracking which
 * characters a font must cover. The browser launcher is passed in as a delegate, so no real
 * process starts. The font tests build tiny font files in memory, with Sfnt making a single face,
 * Collection wrapping one, and Table reading a table back through the directory at the start of
 * the data.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using Hyogen.Desktop.Host;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Input;

namespace Hyogen.Tests.Desktop;

public sealed class DesktopAppServicesTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("  https://example.org/a b  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_web_addresses_reach_the_browser_as_one_argument(string address, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        using var text = new StringWriter();
        using var log = Log.ToWriter(text);
        // The delegate records the start request instead of launching it; returning true reports
        // that the launch worked.
        var app = new DesktopAppServices(log, info =>
        {
            started.Add(info);
            return true;
        });

        app.OpenUrl(address);

        Assert.Equal(opened ? 1 : 0, started.Count);
        if (opened)
        {
            var info = Assert.Single(started);
            Assert.Equal("xdg-open", info.FileName);
            // With no shell and a single ArgumentList entry, the address reaches the program as
            // one argument and isn't split or interpreted on the way.
            Assert.False(info.UseShellExecute);
            var arg = Assert.Single(info.ArgumentList);
            Assert.StartsWith("http", arg);
            // The row with spaces must arrive without its outer blanks, and with the inner one no
            // longer a literal space.
            Assert.DoesNotContain(' ', arg);
        }
        else
        {
            Assert.Contains("refused", text.ToString());
        }
    }

    [Fact]
    public void A_browser_that_cannot_start_is_logged_and_quit_is_only_a_request()
    {
        using var text = new StringWriter();
        using var log = Log.ToWriter(text);
        // Returning false plays a launcher that failed; OpenUrl must then log the failure and not
        // throw.
        var app = new DesktopAppServices(log, _ => false);

        app.OpenUrl("https://example.org/store");
        Assert.Contains("could not be started", text.ToString());

        // Quit only raises a flag, so ending the program is left to whoever reads QuitRequested.
        Assert.False(app.QuitRequested);
        app.Quit();
        Assert.True(app.QuitRequested);
        Assert.Equal("1.0", app.Version);
    }
}

/// <summary>
/// Each Update call is given all the fingers that are down in that frame, and the tracker compares
/// them with the frame before. The one instance therefore has to see the frames in order, and the
/// assertions below depend on one another.
/// </summary>
public sealed class TouchTrackerTests
{
    [Fact]
    public void Phases_follow_each_fingers_history()
    {
        var tracker = new TouchTracker();
        var a = new Vector2(10, 10);
        var b = new Vector2(50, 50);

        Assert.Equal([new Touch(1, TouchPhase.Began, a)], tracker.Update([(1, a)]));
        Assert.Equal([new Touch(1, TouchPhase.Stationary, a), new Touch(2, TouchPhase.Began, b)], tracker.Update([(1, a), (2, b)]));
        var moved = a + new Vector2(3, 0);
        // Results follow the order of the input, not of the ids or of first contact.
        Assert.Equal([new Touch(2, TouchPhase.Stationary, b), new Touch(1, TouchPhase.Moved, moved)], tracker.Update([(2, b), (1, moved)]));
        // A finger missing from the input is reported as Ended after those still down, at its last
        // known position.
        Assert.Equal([new Touch(2, TouchPhase.Stationary, b), new Touch(1, TouchPhase.Ended, moved)], tracker.Update([(2, b)]));
        Assert.Equal([new Touch(2, TouchPhase.Ended, b)], tracker.Update([]));
        // An end is reported once; the next empty frame yields nothing.
        Assert.Empty(tracker.Update([]));
        // An id seen again after its end starts a new touch.
        Assert.Equal([new Touch(1, TouchPhase.Began, b)], tracker.Update([(1, b)]));
    }
}

public sealed class FontFileTests
{
    /// <summary>A collection of one face at the given place, its table offsets counted from the file's start.</summary>
    private static byte[] Collection(int faceAt, params (string Tag, byte[] Data)[] tables)
    {
        // Sfnt counts table offsets from the start of the face, so they have to be rebased once
        // the face sits at faceAt.
        var face = Sfnt(0x4F54544F, tables);
        var collection = new byte[faceAt + face.Length];
        // The 16-byte collection header is a tag, a version, the number of faces and the offset of
        // the one face, all big-endian. faceAt must be at least 16, or the face would overwrite
        // it.
        BinaryPrimitives.WriteUInt32BigEndian(collection, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(12), (uint)faceAt);
        face.CopyTo(collection, faceAt);
        for (var i = 0; i < tables.Length; i++)
        {
            // Skips the 12-byte face header and the earlier 16-byte records, then 8 bytes into
            // this record to its offset field. With faceAt 19 and two tables, the first offset
            // goes from 44 to 63.
            var rec = faceAt + 12 + 16 * i + 8;
            var offset = BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(rec));
            BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(rec), offset + (uint)faceAt);
        }
        return collection;
    }

    [Fact]
    public void A_collection_gets_its_first_face_at_the_start_or_cut_out_when_a_table_is_in_the_way()
    {
        (string, byte[])[] tables = [("CFF ", [1, 2, 3, 4, 5]), ("cmap", [9, 8])];
        // The directory takes 12 + 2 × 16 = 44 bytes. Moved to the start it fills bytes 0 to 43,
        // short of the first table at 63, so the move works in place and the table offsets remain
        // valid.
        var collection = Collection(19, tables);
        Assert.True(FontFile.TryMoveFirstFaceToStart(collection, out var type));
        Assert.Equal(".otf", type);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, Table(collection, 0));
        Assert.Equal(new byte[] { 9, 8 }, Table(collection, 1));

        // A table placed between the header and the directory would be overwritten by the directory.
        var tight = Collection(24, tables);
        // Puts the first table's data at bytes 16 to 20 and points its record there. A 44-byte
        // directory moved to the start would run over it.
        new byte[] { 1, 2, 3, 4, 5 }.CopyTo(tight, 16);
        BinaryPrimitives.WriteUInt32BigEndian(tight.AsSpan(24 + 12 + 8), 16);
        var before = tight.ToArray();
        Assert.False(FontFile.TryMoveFirstFaceToStart(tight, out _));
        // A refused move must leave the buffer as it was, because ExtractFirstFace still has to
        // read the tables from it.
        Assert.Equal(before, tight);
        var face = FontFile.ExtractFirstFace(tight);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, Table(face, 0));
        Assert.Equal(new byte[] { 9, 8 }, Table(face, 1));
    }

    [Theory]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, ".ttf")]
    [InlineData(new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 0, 0, 0, 0, 0, 0, 0 }, ".otf")]
    public void A_single_face_is_used_as_it_is(byte[] data, string type)
    {
        // The method works on the array it is given, so a copy is needed to show that a single
        // face is not altered.
        var before = data.ToArray();
        Assert.True(FontFile.TryMoveFirstFaceToStart(data, out var found));
        Assert.Equal(before, data);
        Assert.Equal(type, found);
    }

    /// <summary>
    /// The rows are data too short for a header, an unrecognised leading tag, and a collection
    /// whose face offset, 0x7F000000, lies far beyond its 16 bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x50, 0x4B, 3, 4, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0, 0, 0 })]
    public void Broken_font_data_is_refused_with_a_reason(byte[] data)
    {
        Assert.Throws<InvalidDataException>(() => FontFile.TryMoveFirstFaceToStart(data, out _));
    }

    [Fact]
    public void A_font_file_is_mapped_with_its_face_readable_and_the_file_left_unchanged()
    {
        var path = Path.GetTempFileName();
        try
        {
            var collection = Collection(40, ("CFF ", [7, 7, 7]), ("cmap", [5]));
            File.WriteAllBytes(path, collection);
            // The block ends the mapping before the file is read again and overwritten below.
            using (var data = FontFile.Open(path))
            {
                Assert.Equal(".otf", data.FileType);
                Assert.Equal(collection.Length, data.Length);
                var mapped = data.Bytes.ToArray();
                // Reading from index 0 works only if the face has been moved to the start of the
                // mapped bytes, though it lies at 40 in the file. The later comparison shows that
                // this change does not reach the disk.
                Assert.Equal(new byte[] { 7, 7, 7 }, Table(mapped, 0));
            }
            Assert.Equal(collection, File.ReadAllBytes(path));
            File.WriteAllBytes(path, [1, 2, 3]);
            // Open reports broken data as a FontMissingException that names the path, unlike
            // TryMoveFirstFaceToStart, which throws InvalidDataException.
            var refused = Assert.Throws<FontMissingException>(() => FontFile.Open(path));
            Assert.Contains(path, refused.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_font_names_what_to_install()
    {
        // With no candidate from any of the three sources, there is no path to report and the
        // message is the hint alone.
        var none = Assert.Throws<FontMissingException>(() => FontFile.Locate(null, null, () => null));
        Assert.Equal(FontMissingException.InstallHint, none.Message);
        // A given path that doesn't exist is named in the message, together with the package to
        // install, so the user can see what was tried.
        var wrong = Assert.Throws<FontMissingException>(() => FontFile.Locate(null, "/nonexistent/font.ttf", () => "/also/not/there"));
        Assert.Contains("/nonexistent/font.ttf", wrong.Message);
        Assert.Contains("fonts-noto-cjk", wrong.Message);
    }

    /// <summary>
    /// Builds a minimal face: a 12-byte header, a 16-byte record per table, then the data without
    /// padding. Only the tag, offset and length of a record are filled in; its checksum stays zero.
    /// </summary>
    private static byte[] Sfnt(uint version, params (string Tag, byte[] Data)[] tables)
    {
        var header = 12 + 16 * tables.Length;
        // The list starts with blank header bytes, so its Count is the offset of the next table.
        // Tables of 5 and 2 bytes land at 44 and 49, 51 bytes in all.
        var result = new List<byte>(new byte[header]);
        var bytes = new byte[header];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, version);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), (ushort)tables.Length);
        for (var i = 0; i < tables.Length; i++)
        {
            var rec = 12 + 16 * i;
            System.Text.Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(bytes, rec);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(rec + 8), (uint)result.Count);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(rec + 12), (uint)tables[i].Data.Length);
            result.AddRange(tables[i].Data);
        }
        var all = result.ToArray();
        // The finished header replaces the blank one last, once the offsets are known.
        bytes.CopyTo(all, 0);
        return all;
    }

    /// <summary>
    /// Expects the directory at the start of the array and offsets counted from there, so on a
    /// collection it works only after the first face has been moved.
    /// </summary>
    private static byte[] Table(byte[] face, int index)
    {
        var rec = 12 + 16 * index;
        var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(rec + 8));
        var length = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(rec + 12));
        return face.AsSpan(offset, length).ToArray();
    }
}

public sealed class CodepointSetTests
{
    [Theory]
    [InlineData("abc あア。", false)]
    [InlineData("氷原戦記", true)]
    [InlineData("エメラルド×５", false)]
    [InlineData("🏯 castle", true)]
    public void Only_characters_outside_the_set_mark_it_changed(string text, bool changes)
    {
        var set = new CodepointSet();
        set.AddBaseSet();
        // Filling the base set may itself raise the flag, so it is cleared to let only the text
        // under test count.
        set.Changed = false;

        Assert.Equal(changes, set.AddAll(text));
        Assert.Equal(changes, set.Changed);
        set.Changed = false;
        // The first pass has added any missing characters, so the same text brings nothing new the
        // second time.
        Assert.False(set.AddAll(text));
        // Going by runes, not chars, makes the castle emoji a single code point instead of two
        // surrogate halves.
        foreach (var rune in text.EnumerateRunes())
        {
            Assert.True(set.Contains(rune.Value));
        }
    }
}
