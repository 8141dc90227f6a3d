using System.Numerics;
using System.Reflection;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

// What the chapter screens, the boss and the reward feedback ask of the main screen: where the
// counters and buttons are that things fly to, and whether the boss of the level can be fought.
public sealed partial class GameForm
{
    /// <summary>The diamond counter, where flying diamonds land.</summary>
    public Node? GetDiamondTextTransform() => DiamondText?.Node;

    /// <summary>Where the upgrade button is (screen-canvas units): a newly available skill's card flies there.</summary>
    public Vector3 GetUpgradeButtonPosition() => UpgradeButton?.Node?.Position ?? Vector3.Zero;

    // The tool buttons belong to the tools; their position is asked through the name they answer to,
    // so this screen works before and after they exist.
    /// <summary>Where the button of a tool (by its upgrade category) is, for a card to fly to.</summary>
    public Vector3 ToolButtonTarget(int category) => GetToolButtonPosition((DRUpgrade.UpCategory)category);

    /// <summary>
    /// True when the boss of the current level can be fought; otherwise the player is told so (the
    /// table problem is in the log, naming the row) and the level panel stays as it was.
    /// </summary>
    public bool CanChallengeBoss()
    {
        if (BossChallenge.Check(Chapter) != null) return true;
        OpenScreen(UIFormId.TipMessageForm, BossChallenge.RefusedTerm);
        // The press took the shine away; the boss is still shown as ready.
        if (bossAnimPlayed) ImageShinning?.SetActive(true);
        return false;
    }

    /// <summary>A fight that was called off before its boss appeared: the level panel is ready again.</summary>
    public void BossRefused()
    {
        StopBossSparkling();
        BossFighting = false;
        bossAnimPlayed = false;
        if (Chapter != null && GameEntry.PersistentData.GetScore() >= Chapter.Target) PlayLevelupAnim();
    }
}
