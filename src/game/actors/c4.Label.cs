using System.Globalization;
using Hyogen.Battle;
using Hyogen.Platform.Objects;

namespace Hyogen.Actors;

public sealed partial class c4
{
    /// <summary>Seconds a unit may walk through a wall's contact after backing off it.</summary>
    public const float WallPassSeconds = 0.5f;

    /// <summary>Refreshes the hit-point label: walls and buildings show it only while damaged.</summary>
    public void slidervar()
    {
        if (hptext == null)
        {
            return;
        }
        if (IsWallOrBuilding)
        {
            hptext.Enabled = hp < MaxHp;
        }
        hptext.Text = hp.ToString(CultureInfo.InvariantCulture);
        hptext.Meter = MaxHp > 0 ? (float)hp / MaxHp : null;
    }

    /// <summary>An animation event: a unit attacking a wall lets go of it and may pass its contact for a moment.</summary>
    public void walldestroy()
    {
        if (!target.Exists() || target!.Layer != BattleLayers.Wall)
        {
            return;
        }
        AtPoint = false;
        AtaackSwitch = false;
        if (agent != null)
        {
            agent.IsStopped = false;
        }
        AtMode = false;
        target = null;
        if (col != null)
        {
            col.Enabled = false;
        }
        Invoke(walld, WallPassSeconds);
    }

    /// <summary>Gives the actor its collider back after a wall pass.</summary>
    public void walld()
    {
        if (col != null)
        {
            col.Enabled = true;
        }
    }
}
