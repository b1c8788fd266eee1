using Hyogen.Platform.Hosting;
using Hyogen.Platform.Input;

namespace Hyogen.Autoplay;

public static class HeadlessPointer
{
    /// <summary>Feeds one frame of a scripted hand into a headless host's script, as a person's mouse would.</summary>
    public static void Apply(this HeadlessHost host, HandFrame frame)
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
