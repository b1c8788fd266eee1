using Hyogen.Platform.Objects;
using Hyogen.Platform.Ui;

namespace Hyogen.Actors;

/// <summary>A looping fill on an image: a "please wait" circle that refills itself every frame.</summary>
public sealed class kurukuru : Behaviour
{
    public const float FillPerFrame = 0.03f;

    /// <summary>Fill amount 0..1.</summary>
    public float a;

    private UiImage? image;

    protected override void Start() => image = Object.GetBehaviour<UiImage>();

    protected override void Frame()
    {
        a += FillPerFrame;
        if (a > 1)
        {
            a = 0;
        }
        if (image != null)
        {
            image.FillAmount = a;
        }
    }
}
