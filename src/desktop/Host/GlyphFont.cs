using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Hyogen.Platform.Ui;

namespace Hyogen.Desktop.Host;

/// <summary>
/// The game's font: the measures of every character seen so far, and their pictures rasterised at the sizes they are
/// drawn at, placed in the interface's one picture as they are first drawn. Text that brings a new character marks the
/// measures stale; the host takes the new ones once per frame at most, before drawing.
/// </summary>
internal sealed unsafe class GlyphFont : IDisposable
{
    /// <summary>The size measures are taken at, and large text is rasterised at and scaled from.</summary>
    public const int AtlasPixels = 48;

    public const float LineHeight = 1.2f;

    /// <summary>Below this many pixels a text is drawn from glyphs rasterised at its own size, so small text stays sharp.</summary>
    public const int ExactBelowPixels = 40;

    // The empty border kept around each glyph's picture in the atlas, so no neighbour is ever read.
    private const int Padding = 4;

    // Of that border only one pixel is drawn: the smoothing filter reaches no farther, so the rest would be quads of
    // nothing but clear pixels, a good half of a small glyph's area for the software renderer to shade.
    private const int Margin = 1;

    private readonly FontData fontData;
    private readonly UiAtlas atlas;
    private readonly CodepointSet needed = new();
    private readonly HashSet<int> measured = new();
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly Dictionary<(int Codepoint, int Pixels), Glyph> placed = new();
    private readonly List<int> missing = new();
    private int generation;
    private Glyph fallback;
    private bool loaded;

    /// <summary>A character's measures at one size, and where its picture at that size lies in the atlas.</summary>
    private readonly record struct Glyph(Rectangle Source, Vector2 Offset, float Advance);

    /// <summary>Takes ownership of the font's bytes, which every rasterising reads again, and of the atlas.</summary>
    public GlyphFont(FontData fontData, UiAtlas atlas)
    {
        this.fontData = fontData;
        this.atlas = atlas;
        generation = atlas.Generation;
        needed.AddBaseSet();
    }

    /// <summary>The picture every glyph is drawn from (shared with the rounded shapes).</summary>
    public UiAtlas Atlas => atlas;

    /// <summary>Notes the characters of a text; true when one of them is new.</summary>
    public bool Require(string text) => needed.AddAll(text);

    /// <summary>Takes the measures of the characters that texts brought since the last time.</summary>
    public void Refresh()
    {
        if (loaded && !needed.Changed)
        {
            return;
        }
        needed.Changed = false;
        missing.Clear();
        foreach (var c in needed.ToArray())
        {
            if (measured.Add(c))
            {
                missing.Add(c);
            }
        }
        if (missing.Count > 0)
        {
            Measure(missing);
        }
        if (!loaded && glyphs.Count == 0)
        {
            throw new FontMissingException("the font file could not be read; " + FontMissingException.InstallHint);
        }
        loaded = true;
        fallback = glyphs.TryGetValue('?', out var q) ? q : default;
    }

    /// <summary>True when the font really has a glyph for this character (not the fallback box).</summary>
    public bool Covers(int codepoint) => glyphs.ContainsKey(codepoint);

    private void Measure(List<int> codepoints)
    {
        var count = codepoints.Count;
        var raster = Rasterise(CollectionsMarshal.AsSpan(codepoints), AtlasPixels);
        if (raster == null)
        {
            return;
        }
        try
        {
            for (var i = 0; i < count; i++)
            {
                var info = raster[i];
                var codepoint = codepoints[i];
                // A character the face lacks comes back as an empty glyph; it is left to the fallback.
                if (codepoint != ' ' && codepoint != 0x3000 && (info.Image.Width <= 0 || info.Image.Height <= 0))
                {
                    continue;
                }
                glyphs[codepoint] = new Glyph(Boxed(info), new Vector2(info.OffsetX - Padding, info.OffsetY - Padding), Advance(info, codepoint, AtlasPixels));
            }
        }
        finally
        {
            Raylib.UnloadFontData(raster, count);
        }
    }

    // The ideographic space may come back with no advance at all; it is one full glyph wide.
    private static float Advance(GlyphInfo info, int codepoint, int pixels) =>
        info.AdvanceX != 0 ? info.AdvanceX : codepoint == 0x3000 ? pixels : info.Image.Width;

    /// <summary>The glyph's box with its empty border, before it has a place in the atlas.</summary>
    private static Rectangle Boxed(GlyphInfo info) =>
        new(0, 0, Math.Max(0, info.Image.Width) + 2 * Padding, Math.Max(0, info.Image.Height) + 2 * Padding);

    private GlyphInfo* Rasterise(ReadOnlySpan<int> codepoints, int pixels)
    {
        fixed (int* points = codepoints)
        {
            var raster = Raylib.LoadFontData(fontData.Pointer, fontData.Length, pixels, points, codepoints.Length, FontType.Default);
            return raster;
        }
    }

    /// <summary>
    /// Makes sure every character of a line has its picture in the atlas at the size it is drawn at (its own small
    /// size, or the large one; a character the face lacks is the large fallback box), rasterising those not there yet.
    /// </summary>
    private void Place(ReadOnlySpan<char> line, int pixels)
    {
        // Placing one size may start the atlas afresh and drop the other's pictures: twice is enough for a line.
        for (var round = 0; round < 2; round++)
        {
            var start = atlas.Generation;
            PlaceSize(line, pixels, fallbackOnly: false);
            if (pixels != AtlasPixels)
            {
                PlaceSize(line, AtlasPixels, fallbackOnly: true);
            }
            if (atlas.Generation == start)
            {
                return;
            }
        }
    }

    private void PlaceSize(ReadOnlySpan<char> line, int pixels, bool fallbackOnly)
    {
        Forget();
        missing.Clear();
        foreach (var rune in line.EnumerateRunes())
        {
            var own = glyphs.ContainsKey(rune.Value);
            var codepoint = own ? rune.Value : '?';
            if ((!fallbackOnly || !own) && glyphs.ContainsKey(codepoint) && !placed.ContainsKey((codepoint, pixels))
                && !missing.Contains(codepoint))
            {
                missing.Add(codepoint);
            }
        }
        if (missing.Count == 0)
        {
            return;
        }
        var count = missing.Count;
        var raster = Rasterise(CollectionsMarshal.AsSpan(missing), pixels);
        if (raster == null)
        {
            return;
        }
        try
        {
            for (var i = 0; i < count; i++)
            {
                var info = raster[i];
                var box = Boxed(info);
                var (width, height) = ((int)box.Width, (int)box.Height);
                if (!UiAtlas.Fits(width, height))
                {
                    continue;
                }
                var coverage = new byte[width * height];
                if (info.Image.Data != null && info.Image.Width > 0 && info.Image.Height > 0)
                {
                    var from = new ReadOnlySpan<byte>(info.Image.Data, info.Image.Width * info.Image.Height);
                    for (var y = 0; y < info.Image.Height; y++)
                    {
                        from.Slice(y * info.Image.Width, info.Image.Width).CopyTo(coverage.AsSpan((y + Padding) * width + Padding));
                    }
                }
                var at = atlas.Place(width, height, coverage);
                Forget();
                var inset = Padding - Margin;
                var source = new Rectangle(at.X + inset, at.Y + inset, at.Width - 2 * inset, at.Height - 2 * inset);
                placed[(missing[i], pixels)] = new Glyph(source, new Vector2(info.OffsetX - Margin, info.OffsetY - Margin), Advance(info, missing[i], pixels));
            }
        }
        finally
        {
            Raylib.UnloadFontData(raster, count);
        }
    }

    /// <summary>Drops the places of pictures that the atlas no longer holds.</summary>
    private void Forget()
    {
        if (generation != atlas.Generation)
        {
            placed.Clear();
            generation = atlas.Generation;
        }
    }

    /// <summary>The size whose glyphs a text of this many screen pixels is drawn from: its own when small, else the large one.</summary>
    private static int PixelsFor(float pixels)
    {
        var wanted = (int)MathF.Round(pixels);
        return wanted >= ExactBelowPixels || wanted < 6 ? AtlasPixels : wanted;
    }

    private Glyph Find(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : fallback;

    /// <summary>Width of one line (no line breaks) at a glyph height.</summary>
    public float Measure(ReadOnlySpan<char> line, float size)
    {
        var k = size / AtlasPixels;
        var width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            width += Find(rune.Value).Advance * k;
        }
        return width;
    }

    /// <summary>Width of the widest line of a text at a glyph height, its lines broken as <see cref="DrawBlock"/> breaks them.</summary>
    public float BlockWidth(string text, float size)
    {
        var widest = 0f;
        var rest = text.AsSpan();
        for (var end = rest.IndexOf('\n'); ; end = rest.IndexOf('\n'))
        {
            widest = MathF.Max(widest, Measure(end < 0 ? rest : rest[..end], size));
            if (end < 0)
            {
                return widest;
            }
            rest = rest[(end + 1)..];
        }
    }

    /// <summary>The largest glyph height up to <paramref name="size"/> at which every line of the text fits the box.</summary>
    public float FitSize(string text, Vector2 boxSize, float size)
    {
        var lines = 0;
        var widest = 0f;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            lines++;
            widest = MathF.Max(widest, Measure(line, size));
        }
        var height = size * (LineHeight * (Math.Max(lines, 1) - 1) + 1);
        var scale = MathF.Min(1f, MathF.Min(widest > 0 ? boxSize.X / widest : 1f, boxSize.Y / height));
        return size * scale;
    }

    /// <summary>The text with a break put before each character that would run past the width (between any two
    /// characters: Japanese has no spaces to break at).</summary>
    public string Wrap(string text, float width, float size)
    {
        var k = size / AtlasPixels;
        var result = new System.Text.StringBuilder(text.Length + 8);
        var x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                result.Append('\n');
                x = 0;
                continue;
            }
            var advance = Find(rune.Value).Advance * k;
            if (x > 0 && x + advance > width)
            {
                result.Append('\n');
                x = 0;
            }
            result.Append(rune.ToString());
            x += advance;
        }
        return result.ToString();
    }

    /// <summary>
    /// A line only a little wider than the box would leave a character or two alone on a row of their own; the text
    /// shrinks a little instead, so the line stays whole.
    /// </summary>
    private float AvoidShortTails(string text, float width, float size)
    {
        var fitted = size;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            var natural = Measure(line, size);
            if (natural > width && natural * UiText.ShrinkBeforeWrap <= width)
            {
                // A hair under the exact fit, so rounding never breaks off the last character after all.
                fitted = MathF.Min(fitted, size * width / natural * 0.99f);
            }
        }
        return fitted;
    }

    /// <summary>The height of a block of lines at a glyph height.</summary>
    public static float BlockHeight(string text, float size)
    {
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }
        return size * (LineHeight * (lines - 1) + 1);
    }

    /// <summary>The text wrapped to the box's width at the largest glyph height up to <paramref name="size"/> at which
    /// its lines also fit the box's height.</summary>
    public (string Text, float Size) FitWrapped(string text, Vector2 boxSize, float size)
    {
        const float smallest = 8f;
        size = AvoidShortTails(text, boxSize.X, size);
        while (true)
        {
            var wrapped = Wrap(text, boxSize.X, size);
            if (BlockHeight(wrapped, size) <= boxSize.Y || size <= smallest)
            {
                return (wrapped, size);
            }
            size = MathF.Max(smallest, size * 0.94f);
        }
    }

    /// <summary>
    /// Draws one line with its top-left corner at a point, in the current drawing space, where one screen pixel is
    /// <paramref name="unitsPerPixel"/> units. Small text comes from an atlas of its own size, placed on whole pixels,
    /// so it is as sharp as the font's rasteriser makes it.
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float size, Raylib_cs.Color color, float unitsPerPixel = 1f)
    {
        if (!loaded)
        {
            return;
        }
        var pixel = unitsPerPixel > 0 ? unitsPerPixel : 1f;
        var pixels = PixelsFor(size / pixel);
        Place(line, pixels);
        var exact = pixels != AtlasPixels;
        var k = exact ? pixel : size / AtlasPixels;
        var x = exact ? Snap(topLeft.X, pixel) : topLeft.X;
        var y = exact ? Snap(topLeft.Y, pixel) : topLeft.Y;
        var texture = atlas.Texture;
        foreach (var rune in line.EnumerateRunes())
        {
            // A character the face lacks is the large fallback box, at the large glyphs' scale.
            var own = glyphs.ContainsKey(rune.Value);
            var key = own ? (rune.Value, pixels) : ('?', AtlasPixels);
            var scale = own ? k : size / AtlasPixels;
            if (!placed.TryGetValue(key, out var g))
            {
                // No picture (a space, or one too large for the atlas): only its advance.
                g = own ? glyphs[rune.Value] : fallback;
                if (own && exact)
                {
                    g = g with { Advance = g.Advance * pixels / AtlasPixels };
                }
                g = g with { Source = default };
            }
            if (rune.Value != ' ' && g.Source.Width > 2 * Margin && g.Source.Height > 2 * Margin)
            {
                var dest = new Rectangle(x + g.Offset.X * scale, y + g.Offset.Y * scale, g.Source.Width * scale, g.Source.Height * scale);
                Raylib.DrawTexturePro(texture, g.Source, dest, Vector2.Zero, 0f, color);
            }
            x += g.Advance * scale;
        }
    }

    private static float Snap(float v, float pixel) => MathF.Round(v / pixel) * pixel;

    /// <summary>
    /// Draws text of one or more lines ("\n") aligned inside a box: horizontally by <paramref name="align"/> (0 left,
    /// 0.5 centre, 1 right), the block centred vertically. The outline is at least <paramref name="minOutline"/>
    /// wide, one pixel in the drawing space.
    /// </summary>
    public void DrawBlock(string text, Vector2 boxMin, Vector2 boxSize, float size, float align, Raylib_cs.Color color, Raylib_cs.Color? outline, float minOutline = 1f)
    {
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }
        var lineStep = size * LineHeight;
        var y = boxMin.Y + (boxSize.Y - (lineStep * (lines - 1) + size)) / 2f;
        var rest = text.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            if (line.Length > 0 && line[^1] == '\r')
            {
                line = line[..^1];
            }
            var x = boxMin.X + (boxSize.X - Measure(line, size)) * align;
            var at = new Vector2(x, y);
            if (outline is { } o)
            {
                var d = MathF.Max(minOutline, size * 0.06f);
                // A one-pixel outline needs only the four diagonal copies; a thicker one all eight directions.
                var directions = d <= minOutline * 1.01f ? 4 : 8;
                for (var i = 0; i < directions; i++)
                {
                    var angle = directions == 4 ? (2 * i + 1) * MathF.PI / 4f : i * MathF.PI / 4f;
                    var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (directions == 4 ? d * 1.4142f : d);
                    DrawLine(line, at + offset, size, o, minOutline);
                }
            }
            DrawLine(line, at, size, color, minOutline);
            if (end < 0)
            {
                break;
            }
            rest = rest[(end + 1)..];
            y += lineStep;
        }
    }

    public void Dispose()
    {
        placed.Clear();
        loaded = false;
        atlas.Dispose();
        fontData.Dispose();
    }
}

/// <summary>The code points an atlas must hold: a base set for the game's scripts plus every character seen.</summary>
internal sealed class CodepointSet
{
    private readonly bool[] basic = new bool[0x10000];
    private readonly SortedSet<int> all = new();

    /// <summary>Set when a character was added since the flag was last cleared.</summary>
    public bool Changed { get; set; }

    public int Count => all.Count;

    public bool Contains(int codepoint) => codepoint < basic.Length ? basic[codepoint] : all.Contains(codepoint);

    public void AddBaseSet()
    {
        AddRange(0x20, 0x7E);     // ASCII
        AddRange(0x3000, 0x3030); // Japanese punctuation (the tall vertical repeat marks left out)
        AddRange(0x3036, 0x303F);
        AddRange(0x3041, 0x309F); // hiragana
        AddRange(0x30A0, 0x30FF); // katakana
        AddRange(0xFF01, 0xFF5E); // full-width forms
        foreach (var c in "×÷±°・…‥―─「」『』【】〈〉《》（）〔〕！？：；、。♪★☆●○■□▲△▼▽◆◇→←↑↓")
        {
            Add(c);
        }
    }

    private void AddRange(int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            Add(c);
        }
    }

    public bool Add(int codepoint)
    {
        if (codepoint < 0x20 || Contains(codepoint))
        {
            return false;
        }
        if (codepoint < basic.Length)
        {
            basic[codepoint] = true;
        }
        all.Add(codepoint);
        Changed = true;
        return true;
    }

    /// <summary>Adds every character of a text; true when one was new.</summary>
    public bool AddAll(string text)
    {
        var added = false;
        foreach (var c in text)
        {
            // The common case costs one array read per character.
            if (c < 0x20 || (!char.IsSurrogate(c) && basic[c]))
            {
                continue;
            }
            if (char.IsSurrogate(c))
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    added |= Add(rune.Value);
                }
                return added;
            }
            added |= Add(c);
        }
        return added;
    }

    public int[] ToArray() => all.ToArray();

    /// <summary>The characters as a string, for diagnostics.</summary>
    public override string ToString()
    {
        var b = new StringBuilder();
        foreach (var c in all)
        {
            b.Append(char.ConvertFromUtf32(c));
        }
        return b.ToString();
    }
}
