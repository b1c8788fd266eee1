using System.Collections.Frozen;
using Hyogen.Data;
using Hyogen.Platform.Networking;

namespace Hyogen.Battle;

/// <summary>How a remote call's arguments are laid out.</summary>
public enum CallShape
{
    /// <summary>A world point (x, y), then the side.</summary>
    PointSide,

    /// <summary>The side, then a cell of the object layer (x, y, z).</summary>
    SideCell,
}

/// <summary>
/// The battle's remote calls by name with the shape of their arguments, and the check every call passes where it
/// arrives, on the server and on each device: a known name, the right number and kinds of arguments, a side of 0
/// or 1, finite points near the field, cells on the 25 x 22 grid.
/// </summary>
public static class OnlineCalls
{
    /// <summary>Points farther than this from the field's centre are no tap on it.</summary>
    public const float FieldReach = 40f;

    public static readonly FrozenDictionary<string, CallShape> Shapes = UnitCatalogue.Kinds
        .SelectMany(k => k.RemoteCalls)
        .ToFrozenDictionary(name => name, ShapeOf, StringComparer.Ordinal);

    private static CallShape ShapeOf(string name) =>
        name is "Oarch" or "Otaiho" or "Owall" or "OwallDell" ? CallShape.SideCell : CallShape.PointSide;

    /// <summary>What is wrong with a call, or null when it may be carried out.</summary>
    public static string? Problem(string name, IReadOnlyList<CallArg> args)
    {
        if (!Shapes.TryGetValue(name, out var shape))
        {
            return $"unknown call \"{name}\"";
        }
        var kinds = shape == CallShape.PointSide
            ? (ReadOnlySpan<CallArgKind>)[CallArgKind.Point, CallArgKind.Int]
            : [CallArgKind.Int, CallArgKind.Int, CallArgKind.Int, CallArgKind.Int];
        if (args.Count != kinds.Length)
        {
            return $"{name} takes {kinds.Length} arguments, not {args.Count}";
        }
        for (var i = 0; i < kinds.Length; i++)
        {
            if (args[i].Kind != kinds[i])
            {
                return $"{name}: argument {i + 1} must be {(kinds[i] == CallArgKind.Int ? "an integer" : "a point")}";
            }
        }
        var side = SideOf(name, args);
        if (side is not (0 or 1))
        {
            return $"{name}: side {side} is neither 0 nor 1";
        }
        if (shape == CallShape.PointSide)
        {
            var p = args[0].Point;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || MathF.Abs(p.X) > FieldReach || MathF.Abs(p.Y) > FieldReach)
            {
                return $"{name}: point {args[0]} is off the field";
            }
            return null;
        }
        var (x, y, z) = (args[1].Int, args[2].Int, args[3].Int);
        if (x is < 0 or > map.LastColumn || y is < 0 or > map.LastRow || z != 0)
        {
            return $"{name}: cell ({x}, {y}, {z}) is off the grid";
        }
        return null;
    }

    /// <summary>The side argument of a call of a known shape (pore or po).</summary>
    public static int SideOf(string name, IReadOnlyList<CallArg> args) =>
        Shapes.GetValueOrDefault(name) == CallShape.PointSide ? args[1].Int : args[0].Int;
}
