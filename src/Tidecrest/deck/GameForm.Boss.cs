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
    private static readonly MethodInfo? s_ToolButtonPosition = FindToolButtonPosition();

    private static MethodInfo? FindToolButtonPosition()
    {
        foreach (var m in typeof(GameForm).GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == "GetToolButtonPosition" && m.GetParameters().Length == 1) return m;
        return null;
    }

    /// <summary>
    /// Where the button of a tool (by its upgrade category) is, for a card to fly to; the upgrade
    /// button, where tools are levelled, while the main screen has no tool buttons.
    /// </summary>
    public Vector3 ToolButtonTarget(int category)
    {
        var method = s_ToolButtonPosition;
        if (method != null && method.GetParameters() is { Length: 1 } ps)
        {
            try
            {
                var type = ps[0].ParameterType;
                object arg = type.IsEnum ? Enum.ToObject(type, category) : Convert.ChangeType(category, type, System.Globalization.CultureInfo.InvariantCulture);
                switch (method.Invoke(this, new[] { arg }))
                {
                    case Vector3 v: return v;
                    case Vector2 v2: return new Vector3(v2, 0f);
                    case Node n: return n.Position;
                }
            }
            catch (Exception ex)
            {
                Log.Warning("The position of tool button {0} could not be read: {1}", category, ex.Message);
            }
        }
        return GetUpgradeButtonPosition();
    }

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
