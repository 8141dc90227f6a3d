using Tidecrest.Framework;
using Tidecrest.Framework.Physics;

namespace Tidecrest;

/// <summary>What the sea needs of the engine before anything is shown: the game's layers, which colliders meet, and the fish-table check.</summary>
public static class PlayfieldSetup
{
    public static void Apply(Engine engine)
    {
        GameLayers.Register(engine);
        var physics = engine.Physics;
        // Balls find fish by their own overlap test each frame; fish meet only nets and tools.
        for (int layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            physics.SetLayerCollision(GameLayers.Bullet, layer, false);
            physics.SetLayerCollision(GameLayers.Fish, layer, layer is GameLayers.Net or GameLayers.Tool);
        }
        physics.SetLayerCollision(GameLayers.Net, GameLayers.Net, false);
        physics.CellSize = 1.5f;
        FishRowCheck.Attach(engine.Event);
    }
}
