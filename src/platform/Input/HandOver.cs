using System.Numerics;

namespace Hyogen.Platform.Input;

/// <summary>What a hand other than the person's does with the pointer during one frame.</summary>
public readonly record struct HandFrame(bool Held, Vector2 Position, float Wheel = 0);

/// <summary>
/// Lets a scripted hand (a player that plays by itself) hold the pointer in the person's place until the script
/// has nothing more to do or the person acts (a press, a finger, the wheel, a key); from then on the person's
/// devices drive the pointer again, for good.
/// </summary>
public sealed class HandOver(Func<HandFrame?> hand)
{
    private Func<HandFrame?>? hand = hand;

    /// <summary>The scripted hand still holds the pointer.</summary>
    public bool Playing => hand != null;

    /// <summary>Set once the person has taken the pointer back.</summary>
    public bool TakenOver { get; private set; }

    /// <summary>The hand's frame, or none when the person's devices are to be read this frame.</summary>
    public HandFrame? Next(bool personActed)
    {
        if (hand == null)
        {
            return null;
        }
        if (personActed)
        {
            hand = null;
            TakenOver = true;
            return null;
        }
        var frame = hand();
        if (frame == null)
        {
            hand = null;
        }
        return frame;
    }
}
