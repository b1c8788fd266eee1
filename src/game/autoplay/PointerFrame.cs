using System.Numerics;
using Hyogen.Platform.Hosting;

namespace Hyogen.Autoplay;

/// <summary>What a hand does with the mouse during one frame: the button held or not, where, and the wheel.</summary>
public readonly record struct PointerFrame(bool Held, Vector2 Position, float Wheel = 0)
{
    public static PointerFrame Down(Vector2 at) => new(true, at);

    public static PointerFrame Up(Vector2 at) => new(false, at);
}

public static class HeadlessPointer
{
    /// <summary>Feeds one frame's pointer into a headless host's script, as a person's mouse would.</summary>
    public static void Apply(this HeadlessHost host, PointerFrame frame)
    {
        if (frame.Held)
        {
            host.PointerDown(frame.Position);
        }
        else
        {
            host.PointerMove(frame.Position);
            host.PointerUp();
        }
        if (frame.Wheel != 0)
        {
            host.Wheel(frame.Wheel);
        }
    }
}
