using System.Numerics;
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its object's position. <see cref="OrthographicSize"/> is half the
/// visible height in world units. Screen points are pixels from the top-left corner, y down; world y is up.
/// </summary>
public sealed class Camera : Behaviour
{
    public float OrthographicSize { get; set; } = 8f;

    public Color Background { get; set; } = new(0.1f, 0.12f, 0.16f);

    private Vector2 Screen => Engine.Input.ScreenSize;

    private float UnitsPerPixel => 2f * OrthographicSize / MathF.Max(1f, Screen.Y);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var p = Object.Position;
        var k = UnitsPerPixel;
        return new Vector2(p.X + (screen.X - Screen.X / 2f) * k, p.Y - (screen.Y - Screen.Y / 2f) * k);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var p = Object.Position;
        var k = UnitsPerPixel;
        return new Vector2((world.X - p.X) / k + Screen.X / 2f, Screen.Y / 2f - (world.Y - p.Y) / k);
    }

    /// <summary>The visible world rectangle: min corner and size.</summary>
    public (Vector2 Min, Vector2 Size) VisibleWorld()
    {
        var size = new Vector2(Screen.X * UnitsPerPixel, 2f * OrthographicSize);
        var p = Object.Position;
        return (new Vector2(p.X, p.Y) - size / 2f, size);
    }
}
