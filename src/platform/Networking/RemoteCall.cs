using System.Numerics;

namespace Hyogen.Platform.Networking;

public enum CallArgKind : byte
{
    Int = 1,
    Point = 2,
}

/// <summary>One argument of a remote call: a 32-bit integer or a 2D point of two 32-bit floats.</summary>
public readonly record struct CallArg(CallArgKind Kind, int Int, Vector2 Point)
{
    public static CallArg Of(int value) => new(CallArgKind.Int, value, default);

    public static CallArg Of(Vector2 value) => new(CallArgKind.Point, 0, value);

    public override string ToString() => Kind == CallArgKind.Int
        ? Int.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({Point.X}, {Point.Y})");
}

/// <summary>
/// A call to every player of a room, as the server hands it back: its name, its arguments, the player the server
/// received it from (never what the sender claims), and the fixed step at which every device carries it out.
/// </summary>
public sealed record RemoteCall(string Name, IReadOnlyList<CallArg> Args, int Sender = 0, long Step = 0)
{
    public override string ToString() => $"{Name}({string.Join(", ", Args)}) from {Sender} at step {Step}";
}
