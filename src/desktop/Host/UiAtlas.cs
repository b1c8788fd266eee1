using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// One picture that the glyphs of every text size, the rounded corners' masks and the plain fills are all drawn from,
/// so a screen of boxes and labels reaches the graphics driver as one batch instead of one for every change of
/// picture. Pieces are white with their coverage as alpha, placed on shelves as they are first drawn. When the
/// picture is full, what was drawn so far is sent to the driver, every piece is forgotten (<see cref="Generation"/>
/// moves on) and placing starts again; each user places its pieces anew when next drawn.
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    /// <summary>The picture's side at its largest; it starts at a quarter of that (a battle's labels fit) and grows
    /// once when a screen of many texts fills it.</summary>
    public const int Size = 1024;

    private const int FirstSize = Size / 2;

    // Between pieces, so the smoothing filter of one never reads its neighbour.
    private const int Gap = 2;

    // A white patch in the top-left corner: plain fills are drawn from its middle.
    private const int WhiteSize = 8;

    private ShelfPacker shelves = new(FirstSize, WhiteSize, Gap);
    private int side = FirstSize;
    private Texture2D texture;

    /// <summary>Changes whenever the pieces placed so far were forgotten.</summary>
    public int Generation { get; private set; }

    /// <summary>Where a plain fill is drawn from: the middle of the white patch, clear of its smoothed edge.</summary>
    public static Rectangle White { get; } = new(WhiteSize / 2f - 1, WhiteSize / 2f - 1, 2, 2);

    public Texture2D Texture
    {
        get
        {
            if (texture.Id == 0)
            {
                var image = Raylib.GenImageColor(side, side, new Color(255, 255, 255, 0));
                Raylib.ImageDrawRectangle(ref image, 0, 0, WhiteSize, WhiteSize, Color.White);
                texture = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            }
            return texture;
        }
    }

    /// <summary>True when a piece of this size can ever be placed (on an empty picture).</summary>
    public static bool Fits(int width, int height) => ShelfPacker.Fits(Size, WhiteSize, Gap, width, height);

    /// <summary>
    /// Places a piece of <paramref name="width"/> × <paramref name="height"/> coverage values (row by row) and
    /// returns its rectangle in the picture; a full picture is started afresh first (see the class).
    /// </summary>
    public unsafe Rectangle Place(int width, int height, ReadOnlySpan<byte> coverage)
    {
        if (!Fits(width, height) || coverage.Length < width * height)
        {
            throw new ArgumentException($"a piece of {width}x{height} does not fit the {Size}x{Size} picture");
        }
        if (!shelves.TryReserve(width, height, out var x, out var y))
        {
            // Quads already queued read the old pieces: they go out first, and the next pieces go into a clear picture,
            // a larger one the first time.
            Rlgl.DrawRenderBatchActive();
            Dispose();
            if (side < Size)
            {
                side = Size;
                shelves = new ShelfPacker(side, WhiteSize, Gap);
            }
            shelves.Restart();
            Generation++;
            if (!shelves.TryReserve(width, height, out x, out y))
            {
                // An empty picture of the full size takes any piece that fits at all.
                throw new InvalidOperationException($"a piece of {width}x{height} found no room in an empty picture");
            }
        }
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[4 * i] = rgba[4 * i + 1] = rgba[4 * i + 2] = 255;
            rgba[4 * i + 3] = coverage[i];
        }
        var at = new Rectangle(x, y, width, height);
        fixed (byte* p = rgba)
        {
            Raylib.UpdateTextureRec(Texture, at, p);
        }
        return at;
    }

    public void Dispose()
    {
        if (texture.Id != 0)
        {
            Raylib.UnloadTexture(texture);
            texture = default;
        }
    }
}

/// <summary>
/// Rectangles placed row by row on a square: each shelf as high as its highest piece, a gap between pieces, the
/// first shelf beginning beside a corner square that is never given out.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly int size;
    private readonly int corner;
    private readonly int gap;
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    public ShelfPacker(int size, int corner, int gap)
    {
        (this.size, this.corner, this.gap) = (size, corner, gap);
        Restart();
    }

    /// <summary>True when a piece of this size fits an empty square beside its corner.</summary>
    public static bool Fits(int size, int corner, int gap, int width, int height) =>
        width > 0 && height > 0 && width <= size && height <= size - corner - gap;

    /// <summary>The top-left corner of a free place for the piece; false when the square has no room left for it.</summary>
    public bool TryReserve(int width, int height, out int x, out int y)
    {
        if (shelfX + width > size)
        {
            shelfX = 0;
            shelfY += shelfHeight + gap;
            shelfHeight = 0;
        }
        if (shelfY + height > size || shelfX + width > size)
        {
            (x, y) = (0, 0);
            return false;
        }
        (x, y) = (shelfX, shelfY);
        shelfX += width + gap;
        shelfHeight = Math.Max(shelfHeight, height);
        return true;
    }

    /// <summary>Forgets every piece: the next one goes beside the corner square again.</summary>
    public void Restart()
    {
        shelfX = corner + gap;
        shelfY = 0;
        shelfHeight = corner;
    }
}
