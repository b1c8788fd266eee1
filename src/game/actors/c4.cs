using System.Numerics;
using Hyogen.Platform.Objects;

namespace Hyogen.Actors;

/// <summary>
/// The actor every unit, wall and building carries. Its side, kind and hit points are set by whoever creates it,
/// before its start-up runs.
/// </summary>
public sealed partial class c4 : Behaviour
{
    /// <summary>Side: 1 player, 0 enemy. The object's tag changes with it.</summary>
    public int PorE;

    public int UnitNo;
    public int MaxHp;
    public int hp;
    public int at;

    /// <summary>Facing angle in degrees, 0 = +x, counter-clockwise.</summary>
    public float rot;

    /// <summary>Under construction: the hit points count the construction down.</summary>
    public bool TaihouNaositeiru;

    /// <summary>The kind's template name, for the look and for the tables.</summary>
    public string Kind = "";

    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";

    public static string TagOf(int side) => side == 1 ? PlayerTag : EnemyTag;

    /// <summary>Sets the side and the matching tag together.</summary>
    public void SetSide(int side)
    {
        PorE = side;
        Object.Tag = TagOf(side);
    }

    public Vector3 Position => Object.Position;
}
