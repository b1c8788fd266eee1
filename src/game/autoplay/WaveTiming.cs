using System.Numerics;
using Hyogen.Battle;

namespace Hyogen.Autoplay;

/// <summary>
/// When a wave may go out. Sent into a crowd of enemy units by its target it dies there, and the building it was meant
/// for heals behind it; while the crowd stands, the snipers by the bases thin out whoever comes on and the purse grows
/// into a bigger wave for when it has gone. The count is what the screen shows: the enemy's units near the target.
/// </summary>
public static class WaveTiming
{
    /// <summary>How near the target an enemy unit stands to be one the wave must fight through first.</summary>
    public const float CrowdRadius = 10f;

    /// <summary>The most enemy units by the target that a wave still goes out against.</summary>
    public const int MostEnemyUnits = 5;

    public static bool Holds(FieldSight sight, Vector2 target) =>
        sight.Enemy.Count(e => e.Layer == BattleLayers.Unit && Vector2.Distance(e.Position, target) < CrowdRadius) > MostEnemyUnits;
}
