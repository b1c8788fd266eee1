/*
 * Carries a colour as an immutable value, equal when all four channels match; channels are stored
 * unclamped.
 */
namespace Hyogen.Platform.Rendering;

/// <summary>An RGBA colour of floats 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Yellow = new(1, 1, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Rounds to three decimals without trailing zeros, so Red gives (1, 0, 0, 1); the current
    /// culture picks the decimal sign.
    /// </summary>
    public override string ToString() => $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
