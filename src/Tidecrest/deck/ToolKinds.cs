using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// One of the three tools, as a row of <see cref="ToolKinds.All"/>: how the rest of the game names it,
/// which upgrade levels it, its ready flag (armed, waiting for a tap on the sea), where its cool-down
/// starts in the save, the events that tell of it, and what it does where the sea is tapped.
/// </summary>
public sealed class ToolKind
{
    internal ToolKind(string key, int number, DRUpgrade.UpCategory category, Func<bool> armed, Action<bool> arm, string cooldownKey,
        GameFormEvent.GameFormEventType released, GameFormEvent.GameFormEventType levelup, int analyticsId, Color ringTint,
        Action<GameBackground, Vector3> release)
    {
        Key = key;
        Number = number;
        Category = category;
        m_Armed = armed;
        m_Arm = arm;
        CooldownKey = cooldownKey;
        Released = released;
        Levelup = levelup;
        AnalyticsId = analyticsId;
        RingTint = ringTint;
        Release = release;
    }

    private readonly Func<bool> m_Armed;
    private readonly Action<bool> m_Arm;

    /// <summary>The name in the state dump ("electric_net").</summary>
    public string Key { get; }
    /// <summary>How the cool-down screen and its event name the tool (1 net, 2 laser, 3 poison).</summary>
    public int Number { get; }
    public DRUpgrade.UpCategory Category { get; }
    /// <summary>The tool is armed: the next tap on the sea releases it (the run-wide ready flag).</summary>
    public bool Armed
    {
        get => m_Armed();
        set => m_Arm(value);
    }
    /// <summary>The save key of the cool-down's start.</summary>
    public string CooldownKey { get; }
    /// <summary>Fired by the sea once it has used the tool.</summary>
    public GameFormEvent.GameFormEventType Released { get; }
    /// <summary>Fired by the upgrade screen when the tool gains a level.</summary>
    public GameFormEvent.GameFormEventType Levelup { get; }
    /// <summary>The tool's id in the analytics record of a use.</summary>
    public int AnalyticsId { get; }
    /// <summary>The tint of the target ring while the tool is armed.</summary>
    public Color RingTint { get; }
    /// <summary>What the tool does at the tapped point of the sea.</summary>
    public Action<GameBackground, Vector3> Release { get; }

    public override string ToString() => Key;
}

/// <summary>The tools, in the order of their buttons and of their release on the sea.</summary>
public static class ToolKinds
{
    public static readonly ToolKind ElectricNet = new("electric_net", 1, DRUpgrade.UpCategory.Electrified,
        () => Global.ElecToolReady, on => Global.ElecToolReady = on, PersistentDataComponent.kElecNetSetTime,
        GameFormEvent.GameFormEventType.ElecReleased, GameFormEvent.GameFormEventType.EleNetLevelup, 12, Color.Hex("#9FD8FF"),
        (sea, p) => sea.ReleaseShockNet(p));

    public static readonly ToolKind Laser = new("laser", 2, DRUpgrade.UpCategory.Laser,
        () => Global.LaserToolReady, on => Global.LaserToolReady = on, PersistentDataComponent.kLaserSetTime,
        GameFormEvent.GameFormEventType.LaserReleased, GameFormEvent.GameFormEventType.LaserLevelup, 13, Color.Hex("#FFB3E0"),
        (sea, p) => sea.ReleaseLaser(p));

    public static readonly ToolKind Poison = new("poison", 3, DRUpgrade.UpCategory.PolluteWeak,
        () => Global.WeakToolReady, on => Global.WeakToolReady = on, PersistentDataComponent.kWeakSetTime,
        GameFormEvent.GameFormEventType.WeakReleased, GameFormEvent.GameFormEventType.WeakLevelup, 14, Color.Hex("#B8F28C"),
        (sea, p) => sea.ReleasePoison(p));

    public static IReadOnlyList<ToolKind> All { get; } = new[] { ElectricNet, Laser, Poison };

    /// <summary>A tool by its number; a number no tool has is the poison's.</summary>
    public static ToolKind ByNumber(int number)
    {
        foreach (var t in All) if (t.Number == number) return t;
        return Poison;
    }

    /// <summary>A tool by its upgrade category; a category no tool has is the poison's.</summary>
    public static ToolKind ByCategory(DRUpgrade.UpCategory category)
    {
        foreach (var t in All) if (t.Category == category) return t;
        return Poison;
    }
}
