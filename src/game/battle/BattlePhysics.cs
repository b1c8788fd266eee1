using Hyogen.Platform.Physics;

namespace Hyogen.Battle;

/// <summary>Which object layers of the battle meet each other. Everything meets everything unless said here.</summary>
public static class BattlePhysics
{
    public static void Configure(PhysicsWorld physics)
    {
        // Shadow cells only care about scouting ranges, and scouting ranges only about shadow cells.
        for (var layer = 0; layer < 32; layer++)
        {
            physics.SetLayerCollision(BattleLayers.Shadow, layer, layer == BattleLayers.Scouting);
            physics.SetLayerCollision(BattleLayers.Scouting, layer, layer == BattleLayers.Shadow);
        }
    }
}
