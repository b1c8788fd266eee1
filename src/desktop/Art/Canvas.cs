using System.Numerics;
using Tint = Hyogen.Platform.Rendering.Color;

namespace Hyogen.Desktop.Art;

/// <summary>How a shape is coloured at a point given in the shape's own cell units.</summary>
internal delegate Tint Fill(float x, float y);

/// <summary>
/// A straight-alpha RGBA float buffer drawn with signed-distance shapes, so every edge is anti-aliased at any
/// pixel density. Coordinates are in cells (y down, like the image); a transform lets one painter draw scaled
/// copies (the small markers on object tiles).
/// </summary>
internal sealed class Canvas
{
    private readonly float[] rgba;

    public Canvas(float widthCells, float heightCells, int pixelsPerUnit)
    {
        PixelsPerUnit = pixelsPerUnit;
        Width = Math.Max(1, (int)MathF.Round(widthCells * pixelsPerUnit));
        Height = Math.Max(1, (int)MathF.Round(heightCells * pixelsPerUnit));
        WidthCells = widthCells;
        HeightCells = heightCells;
        rgba = new float[Width * Height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public float WidthCells { get; }
    public float HeightCells { get; }
    public int PixelsPerUnit { get; }

    /// <summary>Outline width in cells: about 1.5 px at 64 px per cell, never below one pixel.</summary>
    public float OutlineWidth => MathF.Max(1.1f / PixelsPerUnit, 0.022f);

    public Vector2 Offset { get; set; }
    public float Zoom { get; set; } = 1f;

    public static readonly Tint Ink = new(0.13f, 0.10f, 0.12f);

    public void Draw(Shape shape, Fill fill, bool outline = true, float opacity = 1f) =>
        Draw(shape, fill, outline ? Ink : null, opacity);

    public void Draw(Shape shape, Tint color, bool outline = true, float opacity = 1f) =>
        Draw(shape, (_, _) => color, outline ? Ink : null, opacity);

    public void Draw(Shape shape, Fill fill, Tint? outlineColor, float opacity)
    {
        var (minX, minY, maxX, maxY) = shape.Bounds;
        var line = outlineColor is null ? 0f : OutlineWidth / Zoom;
        var pad = line + 2f / (PixelsPerUnit * Zoom);
        var x0 = Math.Max(0, (int)MathF.Floor(ToCanvasX(minX - pad) * PixelsPerUnit));
        var y0 = Math.Max(0, (int)MathF.Floor(ToCanvasY(minY - pad) * PixelsPerUnit));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(ToCanvasX(maxX + pad) * PixelsPerUnit));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(ToCanvasY(maxY + pad) * PixelsPerUnit));
        // One pixel measured in shape units: the width of the anti-aliased edge.
        var pixel = 1f / (PixelsPerUnit * Zoom);
        for (var py = y0; py <= y1; py++)
        {
            for (var px = x0; px <= x1; px++)
            {
                var sx = ((px + 0.5f) / PixelsPerUnit - Offset.X) / Zoom;
                var sy = ((py + 0.5f) / PixelsPerUnit - Offset.Y) / Zoom;
                var d = shape.Distance(sx, sy);
                if (line > 0f)
                {
                    var outer = Coverage(d - line, pixel);
                    if (outer <= 0f)
                    {
                        continue;
                    }
                    var inner = Coverage(d, pixel);
                    var c = Lerp(outlineColor!.Value, inner > 0f ? fill(sx, sy) : outlineColor.Value, inner);
                    Blend(px, py, c, outer * opacity);
                }
                else
                {
                    var cov = Coverage(d, pixel);
                    if (cov > 0f)
                    {
                        Blend(px, py, fill(sx, sy), cov * opacity);
                    }
                }
            }
        }
    }

    private float ToCanvasX(float x) => x * Zoom + Offset.X;
    private float ToCanvasY(float y) => y * Zoom + Offset.Y;

    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    private void Blend(int px, int py, Tint c, float amount)
    {
        var a = Math.Clamp(c.A * amount, 0f, 1f);
        if (a <= 0f)
        {
            return;
        }
        var i = (py * Width + px) * 4;
        var da = rgba[i + 3];
        var outA = a + da * (1f - a);
        if (outA <= 0f)
        {
            return;
        }
        rgba[i] = (c.R * a + rgba[i] * da * (1f - a)) / outA;
        rgba[i + 1] = (c.G * a + rgba[i + 1] * da * (1f - a)) / outA;
        rgba[i + 2] = (c.B * a + rgba[i + 2] * da * (1f - a)) / outA;
        rgba[i + 3] = outA;
    }

    public static Tint Lerp(Tint a, Tint b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The pixels as 8-bit RGBA, row by row from the top.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(rgba[i] * 255f), 0, 255);
        }
        // Fully transparent pixels carry no colour, so filtering on the GPU does not bleed dark fringes.
        for (var i = 0; i < bytes.Length; i += 4)
        {
            if (bytes[i + 3] == 0)
            {
                bytes[i] = bytes[i + 1] = bytes[i + 2] = 0;
            }
        }
        return bytes;
    }
}
