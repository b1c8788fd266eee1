using Hyogen.Battle;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;

namespace Hyogen.Actors;

/// <summary>
/// One shadow cell of placement mode: nothing can be placed where it stays. It vanishes in sight of this device's
/// own side, or, with the ninja selected, everywhere out of the opponent's sight; with the spell selected or
/// placement mode closed every cell goes.
/// </summary>
public sealed class SakuCollider : Behaviour, IContactListener
{
    public map? mc;

    /// <summary>In the opponent's sight: the cell stays while the ninja is selected.</summary>
    public bool ena;

    public int t;

    protected override void Start() => mc = World.Find("Main Camera")?.GetBehaviour<map>();

    protected override void FixedStep()
    {
        // Checked every second step only, so a fresh grid has had one step of contacts before the ninja rule bites.
        t++;
        if (t < 2)
        {
            return;
        }
        t = 0;
        if (mc is not { HaitiBool: true } m)
        {
            Destroy(Object);
        }
        else if ((m.ChangeUnit == map.NinjaSelection || m.ChangeUnit >= map.SpellSelection) && !ena)
        {
            Destroy(Object);
        }
    }

    public void OnContactBegin(Collider self, Collider other)
    {
        if (other.Layer != BattleLayers.Scouting || mc is not { } m || OwnerOf(other.Object) is not { } actor)
        {
            return;
        }
        if (m.ChangeUnit != map.NinjaSelection)
        {
            if (actor.PorE == m.OwnSide)
            {
                Destroy(Object);
            }
        }
        else if (actor.PorE != m.OwnSide)
        {
            ena = true;
        }
    }

    private static c4? OwnerOf(GameObject? obj)
    {
        for (; obj != null; obj = obj.Parent)
        {
            if (obj.GetBehaviour<c4>() is { } actor)
            {
                return actor;
            }
        }
        return null;
    }
}
