using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>A tool's controls down the right of the sea, by their node names, and its name in the game's view.</summary>
internal sealed record ToolControls(string Name, string Button, string CooldownCover, string CooldownText, string Release)
{
    /// <summary>The electric net, the laser and the poison, top to bottom.</summary>
    public static readonly ToolControls[] All =
    {
        new("electric_net", "ElecToolButton", "EleCdBlock", "ElecCdText", Features.ReleaseElec),
        new("laser", "LaserToolButton", "LaserCDBlock", "LaserCDText", Features.ReleaseLaser),
        new("poison", "WeakToolButton", "WeakCDBlock", "WeakCDText", Features.ReleasePoison),
    };

    public Node? ButtonNode(Bot bot) => bot.Reader.Main(Button);

    /// <summary>The tool's button is shown (it has a level in force).</summary>
    public bool Shown(Bot bot) => ButtonNode(bot) is { ActiveSelf: true };

    /// <summary>The cover that dims the button while the tool cools down is up.</summary>
    public bool Cooling(Bot bot) => ButtonNode(bot)?.FindChild(CooldownCover) is { ActiveSelf: true };

    /// <summary>Shown and not cooling: a press arms it.</summary>
    public bool Ready(Bot bot) => Shown(bot) && !Cooling(bot);

    public bool Armed(Bot bot) => Contains(bot.View.ArmedTools, Name);

    /// <summary>The whole seconds of cool-down the button counts down ("1:05"); 0 when it shows none.</summary>
    public int SecondsLeft(Bot bot) => SceneReader.Countdown(ButtonNode(bot)?.FindChild(CooldownText)) ?? 0;

    private static bool Contains(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++) if (names[i] == name) return true;
        return false;
    }
}

/// <summary>
/// Arms a ready tool when a shoal swims in the shooting area and releases it there with a tap on the
/// sea: the electric net and the poison on the thickest shoal, the laser too (its beams cross the sea).
/// </summary>
public sealed class ToolSkill : Skill
{
    /// <summary>Fish within this distance (world units) of one another count as one shoal.</summary>
    public const float ShoalRadius = 2f;
    /// <summary>The least shoal a ready tool is armed for.</summary>
    public const int ArmShoal = 3;

    public override Gesture? Try(Bot bot)
    {
        if (bot.Reader.MainScreen == null) return null;
        foreach (var t in ToolControls.All)
        {
            if (t.Armed(bot))
            {
                var at = Shoal(bot, 1);
                if (at == null) return null;
                var g = Gesture.Tap(t.Release, at.Value);
                g.SettleFrames = 10;
                g.Succeeded = () => !t.Armed(bot) && t.Cooling(bot);
                return g;
            }
        }
        // The cheap looks first: a ready tool, then a shoal, and only then the touches that need the draw list.
        ToolControls? ready = null;
        Button? button = null;
        foreach (var t in ToolControls.All)
        {
            if (!t.Ready(bot)) continue;
            button = t.ButtonNode(bot)?.GetComponent<Button>();
            if (button is { Interactable: true }) { ready = t; break; }
        }
        if (ready == null || Shoal(bot, ArmShoal) == null || !bot.Pressable(button)) return null;
        var tool = ready;
        return bot.TapOn(button!.Node, Features.ArmTool, () => tool.Armed(bot), settle: 4);
    }

    /// <summary>The screen point of the thickest shoal of the shooting area that a tap would reach as sea.</summary>
    internal static Vector2? Shoal(Bot bot, int least)
    {
        var points = s_Points ??= new List<Vector2>();
        points.Clear();
        foreach (var fish in bot.View.Fish)
        {
            if (!fish.Shootable || fish.Dying) continue;
            var p = fish.Position;
            if (fish.InShootingArea) points.Add(new Vector2(p.X, p.Y));
        }
        if (points.Count < least) return null;
        var best = MoreChoices.PickShoal(points, ShoalRadius, least);
        if (best == null) return null;
        // Only the chosen point is tried for a touch: a shoal under a button is not tapped.
        var at = bot.Reader.ScreenOfWorld(new Vector3(best.Value, 0f));
        return bot.Reader.OnSea(at) ? at : null;
    }

    [ThreadStatic] private static List<Vector2>? s_Points;
}

/// <summary>
/// Taps a cooling tool: during the tutorial's cool-down step, and otherwise now and then until a
/// cool-down has been ended once by video and once for diamonds (the screen that opens is answered by
/// <see cref="PopupSkill"/>).
/// </summary>
public sealed class CooldownSkill : Skill
{
    public const float EverySeconds = 300f;
    /// <summary>A cool-down with less left than this is waited out.</summary>
    public const float LeastLeftSeconds = 20f;
    private long m_Next = 120 * 30;

    public override Gesture? Try(Bot bot)
    {
        if (bot.Reader.MainScreen == null) return null;
        bool tutorial = Tutorial.Current(bot.View.GuideStep) == Tutorial.ToolCooldown;
        bool wanted = !bot.Record.Used(Features.CooldownVideo) || !bot.Record.Used(Features.CooldownDiamonds);
        if (!tutorial && (!wanted || bot.Frames < m_Next)) return null;
        foreach (var t in ToolControls.All)
        {
            if (!t.Shown(bot) || t.Ready(bot) || t.Armed(bot) || t.SecondsLeft(bot) < LeastLeftSeconds) continue;
            // The tutorial points at the electric net.
            if (tutorial && t != ToolControls.All[0]) continue;
            var node = t.ButtonNode(bot);
            if (node == null || !bot.Reader.Hits(node, bot.Reader.ScreenOf(node))) continue;
            m_Next = bot.Frames + (long)(EverySeconds * 30);
            var g = bot.TapOn(node, "open a tool's cool-down", () => bot.Reader.IsOpenOrLoading("ReduceCDForm"), settle: 12);
            if (g != null) g.Counts = false;
            return g;
        }
        return null;
    }
}

/// <summary>
/// Presses an offer button on the left of the sea when it is idle: the diamond bonus whenever it shows,
/// each boost at most every so often. A running offer takes no press (the bonus's button is hidden, a
/// boost's does not respond), so a press that reaches a button finds the offer idle.
/// </summary>
public sealed class OfferSkill : Skill
{
    public const float BoostEverySeconds = 1800f;
    public const float BonusEverySeconds = 600f;
    /// <summary>The diamond bonus, double bullets, double earnings and more fish, top to bottom.</summary>
    internal static readonly string[] Buttons = { "DiamondBonusButton", "FireDurationButton", "DoubleEarningButton", "MoreFishButton" };
    private readonly long[] m_Next = { 90 * 30, 180 * 30, 240 * 30, 300 * 30 };

    public override Gesture? Try(Bot bot)
    {
        if (bot.Reader.MainScreen == null || !MoreChoices.VideosAllowed(bot.View.LevelId)) return null;
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (bot.Frames < m_Next[i]) continue;
            var button = bot.Reader.Main(Buttons[i])?.GetComponent<Button>();
            if (!bot.Pressable(button)) continue;
            m_Next[i] = bot.Frames + (long)((i == 0 ? BonusEverySeconds : BoostEverySeconds) * 30);
            var g = bot.TapOn(button!.Node, "open an offer", () => bot.Reader.OpenPopups().Count > 0, settle: 12);
            if (g != null) g.Counts = false;
            return g;
        }
        return null;
    }
}

/// <summary>Taps the treasure chests that drift across the sea.</summary>
public sealed class TreasureSkill : Skill
{
    /// <summary>The entity table's name of a chest.</summary>
    public const string ChestName = "Treasure";
    private long m_NextLook;

    public override Gesture? Try(Bot bot)
    {
        if (bot.Frames < m_NextLook) return null;
        m_NextLook = bot.Frames + 15;
        foreach (var e in bot.Engine.Entity.GetAllLoadedEntities())
        {
            if (!SceneReader.IsNamed(e.EntityAssetName, ChestName) || e.Node.GetComponentInChildren<Button>()?.Node is not { ActiveInHierarchy: true } node) continue;
            var reader = bot.Reader;
            var at = reader.ScreenOfWorld(new Vector3(node.WorldPosition2, 0f));
            if (!reader.Hits(node, at))
            {
                at = reader.ScreenOf(node);
                if (!reader.Hits(node, at)) continue;
            }
            var g = Gesture.Tap(Features.TreasureTap, at);
            g.SettleFrames = 10;
            var entity = e;
            g.Succeeded = () => !bot.Engine.Entity.HasEntity(entity.Id) || !entity.Node.ActiveInHierarchy || bot.Reader.OpenPopups().Count > 0;
            return g;
        }
        return null;
    }

}

/// <summary>Now and then presses the first locked slot (cannon slots first, then fire slots) to unlock it early; its screen is answered by <see cref="PopupSkill"/>.</summary>
public sealed class UnlockSkill : Skill
{
    public const float EverySeconds = 300f;
    private long m_Next = 240 * 30;

    public override Gesture? Try(Bot bot)
    {
        if (bot.Frames < m_Next) return null;
        var reader = bot.Reader;
        Node? target = null;
        for (int i = 0; i < SceneReader.CannonSlotCount && target == null; i++)
        {
            var add = reader.CannonSlot(i)?.FindChild("Button_add");
            if (add is { ActiveInHierarchy: true } && reader.Hits(add, reader.ScreenOf(add))) target = add;
        }
        for (int i = 0; i < SceneReader.FireSlotCount && target == null; i++)
        {
            var lockNode = reader.FireSlot(i)?.FindChild("Image_Lock");
            if (lockNode is { ActiveInHierarchy: true } && reader.Hits(lockNode, reader.ScreenOf(lockNode))) target = lockNode;
        }
        if (target == null) return null;
        m_Next = bot.Frames + (long)(EverySeconds * 30);
        var g = bot.TapOn(target, "open an early unlock", () => bot.Reader.IsOpenOrLoading("EarlyUnlockForm"), settle: 12);
        if (g != null) g.Counts = false;
        return g;
    }
}

/// <summary>Now and then starts automatic merging while no period runs and the deck holds a pair.</summary>
public sealed class AutoMergeSkill : Skill
{
    public const float EverySeconds = 1200f;
    private long m_Next = 360 * 30;

    public override Gesture? Try(Bot bot)
    {
        if (bot.Frames < m_Next) return null;
        var deck = bot.Deck;
        if (bot.Reader.MainScreen == null || deck == null || bot.View.AutoMergeSecondsLeft > 0) return null;
        var button = bot.Reader.Main("Button_AutoMerge")?.GetComponent<Button>();
        if (!bot.Pressable(button)) return null;
        m_Next = bot.Frames + (long)(EverySeconds * 30);
        var g = bot.TapOn(button!.Node, "open automatic merging", () => bot.Reader.IsOpenOrLoading("AutoCombineForm"), settle: 12);
        if (g != null) g.Counts = false;
        return g;
    }
}

/// <summary>
/// The tutorial's aiming step: the hand points at the sea, so the bot holds on it at once (the other
/// steps point at controls the deck and level skills press anyway).
/// </summary>
public sealed class TutorialSkill : Skill
{
    public override Gesture? Try(Bot bot)
    {
        if (Tutorial.Current(bot.View.GuideStep) != Tutorial.ManualFire) return null;
        // The step's hand stands on the main screen while it is shown.
        if (bot.Reader.MainScreen?.FindChild(Tutorial.HandPrefix + Tutorial.ManualFire) == null) return null;
        var at = ToolSkill.Shoal(bot, 1);
        if (at == null) return null;
        var point = at.Value;
        var g = Gesture.Hold(Features.Aim, () => point, AimSkill.HoldFrames);
        g.SettleFrames = 4;
        return g;
    }
}
