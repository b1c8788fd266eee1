using Hyogen.Battle;

namespace Hyogen.Autoplay;

/// <summary>
/// When a wave may go out. Sent against a crowd of enemy units it dies on the way, and the building it was meant for
/// heals behind it; while the enemy fields more than a few, the snipers by the bases thin them out near home and the
/// purse grows into a bigger wave for when the field clears. The count is what the screen shows: the enemy's units.
/// </summary>
public static class WaveTiming
{
    /// <summary>The most enemy units on the field that a wave still goes out against.</summary>
    public const int MostEnemyUnits = 6;

    public static bool Holds(FieldSight sight) => sight.Enemy.Count(e => e.Layer == BattleLayers.Unit) > MostEnemyUnits;
}
