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

        // Projectiles, blasts and the spell only hurt actors; targeting triggers only steer walking units; the wall
        // remover only touches walls. Walls and buildings never react to each other.
        int[] actors = [BattleLayers.Wind, BattleLayers.Wall, BattleLayers.Unit, BattleLayers.Building];
        MeetsOnly(physics, CombatTemplates.ProjectileLayer, actors);
        MeetsOnly(physics, BattleLayers.Blast, actors);
        MeetsOnly(physics, BattleLayers.Lightning, actors);
        MeetsOnly(physics, BattleLayers.Targeting, [BattleLayers.Wind, BattleLayers.Unit]);
        MeetsOnly(physics, BattleLayers.WallRemover, [BattleLayers.Wall]);
        physics.SetLayerCollision(BattleLayers.Wall, BattleLayers.Wall, false);
        physics.SetLayerCollision(BattleLayers.Wall, BattleLayers.Building, false);
        physics.SetLayerCollision(BattleLayers.Building, BattleLayers.Building, false);
    }

    private static void MeetsOnly(PhysicsWorld physics, int layer, int[] others)
    {
        for (var other = 0; other < PhysicsWorld.LayerCount; other++)
        {
            physics.SetLayerCollision(layer, other, others.Contains(other));
        }
    }
}
