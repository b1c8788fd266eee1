using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Platform.Ui;

/// <summary>
/// Keeps a user-interface rectangle over its object's own position in the world as a camera sees it (a pin on a
/// map): it stays the same size on the screen whatever the zoom. Place it after the object that moves the camera,
/// so that it follows the camera's place of the same frame.
/// </summary>
public sealed class UiWorldAnchor : Behaviour
{
    public Camera? Camera { get; set; }

    protected internal override void Start() => Place();

    protected internal override void Frame() => Place();

    public void Place()
    {
        if (Camera is not { } camera || Object.GetBehaviour<UiRect>() is not { } rect)
        {
            return;
        }
        var scale = rect.FindCanvas()?.Scale ?? 1f;
        rect.Anchor = Vector2.Zero;
        var p = Object.Position;
        // On whole pixels, so a small round pin is drawn as crisply as it was painted.
        var screen = camera.WorldToScreen(new Vector2(p.X, p.Y));
        rect.Offset = new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y)) / scale;
    }
}
