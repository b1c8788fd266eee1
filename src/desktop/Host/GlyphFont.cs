using System.Numerics;
using System.Text;
using Raylib_cs;
using Hyogen.Platform.Ui;

namespace Hyogen.Desktop.Host;

/// <summary>
/// A glyph atlas over the code points seen so far. Text that brings a new character marks the atlas stale; the
/// host rebuilds it once per frame at most, before drawing, so every frame draws with complete glyphs.
/// </summary>
internal sealed unsafe class GlyphFont : IDisposable
{
    /// <summary>Rasterised size; large enough that scaled text stays crisp.</summary>
    public const int AtlasPixels = 48;

    public const float LineHeight = 1.2f;

    private readonly FontData fontData;
    private readonly CodepointSet needed = new();
    private readonly Dictionary<int, Glyph> glyphs = new();
    private Glyph fallback;
    private Font font;
    private bool loaded;

    private readonly record struct Glyph(Rectangle Source, Vector2 Offset, float Advance);

    /// <summary>Below this many pixels a text is drawn from an atlas rasterised at its own size, so small text stays sharp.</summary>
    public const int ExactBelowPixels = 40;

    /// <summary>How many small atlases are kept; a zoom that keeps changing sizes reuses the oldest slot.</summary>
    public const int SmallAtlases = 12;

    /// <summary>Atlases rasterised at one pixel size, with their glyphs; built when a text is first drawn at that size.</summary>
    private sealed class SizedAtlas
    {
        public required int Pixels;
        public required Font Font;
        public required Dictionary<int, Glyph> Glyphs;
        public long LastUse;
    }

    private readonly List<SizedAtlas> small = new();
    private long draws;

    /// <summary>Takes ownership of the font's bytes, which every rebuild of the atlas reads again.</summary>
    public GlyphFont(FontData fontData)
    {
        this.fontData = fontData;
        needed.AddBaseSet();
    }

    public int GlyphCount => glyphs.Count;

    public int Rebuilds { get; private set; }

    /// <summary>Notes the characters of a text; true when one of them is new.</summary>
    public bool Require(string text) => needed.AddAll(text);

    /// <summary>Rebuilds the atlas if a text brought new characters since the last build.</summary>
    public void Refresh()
    {
        if (loaded && !needed.Changed)
        {
            return;
        }
        needed.Changed = false;
        Build();
    }

    /// <summary>True when the font really has a glyph for this character (not the fallback box).</summary>
    public bool Covers(int codepoint) => glyphs.ContainsKey(codepoint);

    private Font Load(int pixels)
    {
        var codepoints = needed.ToArray();
        using var type = fontData.FileType.ToUtf8Buffer();
        Font made;
        fixed (int* points = codepoints)
        {
            made = Raylib.LoadFontFromMemory(type.AsPointer(), fontData.Pointer, fontData.Length, pixels, points, codepoints.Length);
        }
        // The loader keeps a picture of every glyph beside the atlas; text is drawn from the atlas alone, so they
        // are let go (emptied, so that unloading the font later frees nothing twice).
        for (var i = 0; i < made.GlyphCount; i++)
        {
            Raylib.UnloadImage(made.Glyphs[i].Image);
            made.Glyphs[i].Image = default;
        }
        return made;
    }

    private void Build()
    {
        var next = Load(AtlasPixels);
        if (next.GlyphCount == 0 || next.Texture.Id == 0)
        {
            throw new FontMissingException("the font file could not be read; " + FontMissingException.InstallHint);
        }
        if (loaded)
        {
            Raylib.UnloadFont(font);
        }
        font = next;
        loaded = true;
        Rebuilds++;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        ReadGlyphs(font, glyphs);
        fallback = glyphs.TryGetValue('?', out var q) ? q : default;
        // The small atlases lack the new characters: they are made again when next drawn.
        foreach (var atlas in small)
        {
            Raylib.UnloadFont(atlas.Font);
        }
        small.Clear();
    }

    private static void ReadGlyphs(Font from, Dictionary<int, Glyph> into)
    {
        into.Clear();
        var pad = from.GlyphPadding;
        for (var i = 0; i < from.GlyphCount; i++)
        {
            var info = from.Glyphs[i];
            var rec = from.Recs[i];
            // A character the face lacks comes back as an empty glyph; leave it to the fallback.
            if (info.Value != ' ' && info.Value != 0x3000 && (rec.Width <= 0 || rec.Height <= 0))
            {
                continue;
            }
            var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            // The ideographic space may come back with no advance at all; it is one full glyph wide.
            var advance = info.AdvanceX != 0 ? info.AdvanceX : info.Value == 0x3000 ? from.BaseSize : rec.Width;
            into[info.Value] = new Glyph(source, new Vector2(info.OffsetX - pad, info.OffsetY - pad), advance);
        }
    }

    /// <summary>The atlas to draw a text of this many screen pixels from: its own size when small, else the large one.</summary>
    private (Texture2D Texture, Dictionary<int, Glyph> Glyphs, int Pixels) AtlasFor(float pixels)
    {
        var wanted = (int)MathF.Round(pixels);
        if (wanted >= ExactBelowPixels || wanted < 6)
        {
            return (font.Texture, glyphs, AtlasPixels);
        }
        draws++;
        SizedAtlas? oldest = null;
        foreach (var atlas in small)
        {
            if (atlas.Pixels == wanted)
            {
                atlas.LastUse = draws;
                return (atlas.Font.Texture, atlas.Glyphs, wanted);
            }
            if (oldest == null || atlas.LastUse < oldest.LastUse)
            {
                oldest = atlas;
            }
        }
        var built = Load(wanted);
        if (built.GlyphCount == 0 || built.Texture.Id == 0)
        {
            return (font.Texture, glyphs, AtlasPixels);
        }
        // Drawn pixel for pixel; a point filter keeps the rasteriser's own edges.
        Raylib.SetTextureFilter(built.Texture, TextureFilter.Point);
        if (small.Count >= SmallAtlases && oldest != null)
        {
            Raylib.UnloadFont(oldest.Font);
            small.Remove(oldest);
        }
        var made = new SizedAtlas { Pixels = wanted, Font = built, Glyphs = new Dictionary<int, Glyph>(), LastUse = draws };
        ReadGlyphs(built, made.Glyphs);
        small.Add(made);
        return (built.Texture, made.Glyphs, wanted);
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
        var (texture, atlas, atlasPixels) = AtlasFor(size / pixel);
        var exact = atlasPixels != AtlasPixels;
        var k = exact ? pixel : size / AtlasPixels;
        var x = exact ? Snap(topLeft.X, pixel) : topLeft.X;
        var y = exact ? Snap(topLeft.Y, pixel) : topLeft.Y;
        foreach (var rune in line.EnumerateRunes())
        {
            // A character the face lacks is the large atlas's fallback box, at that atlas's scale.
            var own = atlas.TryGetValue(rune.Value, out var g);
            if (!own)
            {
                g = fallback;
            }
            var from = own ? texture : font.Texture;
            var scale = own ? k : size / AtlasPixels;
            if (rune.Value != ' ' && g.Source.Width > 0)
            {
                var dest = new Rectangle(x + g.Offset.X * scale, y + g.Offset.Y * scale, g.Source.Width * scale, g.Source.Height * scale);
                Raylib.DrawTexturePro(from, g.Source, dest, Vector2.Zero, 0f, color);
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
        foreach (var atlas in small)
        {
            Raylib.UnloadFont(atlas.Font);
        }
        small.Clear();
        if (loaded)
        {
            Raylib.UnloadFont(font);
            loaded = false;
        }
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
