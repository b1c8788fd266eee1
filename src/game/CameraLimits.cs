using System.Numerics;

namespace Hyogen;

/// <summary>The rectangle a camera's centre stays in.</summary>
public readonly record struct CameraLimits(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The point moved by this much and held within the limits.</summary>
    public Vector3 Moved(Vector3 pos, Vector2 by) => Held(pos with { X = pos.X + by.X, Y = pos.Y + by.Y });

    public Vector3 Held(Vector3 pos) => new(Math.Clamp(pos.X, Left, Right), Math.Clamp(pos.Y, Top, Bottom), pos.Z);

    /// <summary>
    /// One frame of a fling's glide, the same on the campaign map and the battle field: the camera moves against the
    /// velocity, which then slows by the camera's own rule; a velocity that carried the camera past a limit is
    /// spent there, and the camera is held within the limits. True while the fling still moves it.
    /// </summary>
    public bool Glide(ref Vector3 pos, ref float velocityX, ref float velocityY, Func<float, float> slow)
    {
        pos.X -= velocityX;
        pos.Y -= velocityY;
        velocityX = slow(velocityX);
        velocityY = slow(velocityY);
        var moving = velocityX != 0 || velocityY != 0;
        if (pos.X < Left || pos.X > Right)
        {
            velocityX = 0;
        }
        if (pos.Y < Top || pos.Y > Bottom)
        {
            velocityY = 0;
        }
        pos = Held(pos);
        return moving;
    }
}
