using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// The main screen: the resource bar, the cannon deck, the fire slots and the level panel. The sea calls
/// it to aim and fire the cannons, fire the laser, refresh the level panel and pass a level.
/// </summary>
public sealed partial class GameForm : ResourceBarBase
{
    /// <summary>Every fire-slot cannon aims at the point (sea coordinates) held by the player.</summary>
    public void ManualFire(Vector3 target) { }

    /// <summary>The fire-slot cannons go back to picking their own targets.</summary>
    public void ResetManulFire() { }

    /// <summary>Every fire-slot cannon fires a laser at the point.</summary>
    public void LaserFire(Vector3 target) { }

    /// <summary>Refreshes the level bar from the stored level score.</summary>
    public void UpdateLevelPanel() { }

    /// <summary>The level-passed screen reported a pass; pays the reward and moves to the next level.</summary>
    public void LevelPass(BigInteger reward) { }

    /// <summary>The coin counter, where flying coins land.</summary>
    public Node? GetCoinTextTransform() => CoinText?.Node;
}
