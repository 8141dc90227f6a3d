using Tidecrest.Framework;
using Tidecrest.Framework.Physics;

namespace Tidecrest;

/// <summary>What the sea needs of the engine before anything is shown: which colliders meet, and the fish-table check.</summary>
public static class PlayfieldSetup
{
    public static void Apply(Engine engine)
    {
        var physics = engine.Physics;
        // Balls find fish by their own overlap test each frame; fish meet only nets and tools.
        for (int layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            physics.SetLayerCollision(PhysicsLayers.Bullet, layer, false);
            physics.SetLayerCollision(PhysicsLayers.Fish, layer, layer is PhysicsLayers.Net or PhysicsLayers.Tool);
        }
        physics.SetLayerCollision(PhysicsLayers.Net, PhysicsLayers.Net, false);
        physics.CellSize = 1.5f;
        FishRowCheck.Attach(engine.Event);
    }
}
