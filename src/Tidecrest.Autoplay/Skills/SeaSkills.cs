using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>Helpers of the skills that press the main screen's side buttons.</summary>
internal static class MainButtons
{
    public static GameForm? Form(Bot bot) => bot.Reader.MainScreen?.GetComponent<GameForm>();

    /// <summary>True when the button is shown, responds and a press on its centre reaches it.</summary>
    public static bool Pressable(Bot bot, Button? button) =>
        button?.Node is { ActiveInHierarchy: true } n && button.Enabled && button.Interactable && bot.Reader.Hits(n, bot.Reader.ScreenOf(n));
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
        var form = MainButtons.Form(bot);
        var sea = StateDump.Background();
        if (form == null || sea == null) return null;
        foreach (var t in form.Tools)
        {
            if (t.Armed)
            {
                var at = Shoal(bot, sea, 1);
                if (at == null) return null;
                string feature = t.Number switch { 1 => Features.ReleaseElec, 2 => Features.ReleaseLaser, _ => Features.ReleasePoison };
                var g = Gesture.Tap(feature, at.Value);
                g.SettleFrames = 10;
                g.Succeeded = () => !t.Armed && (t.CdBlock?.ActiveSelf ?? false);
                return g;
            }
        }
        // The cheap looks first: a ready tool, then a shoal, and only then the touches that need the draw list.
        ToolBar.ToolState? ready = null;
        foreach (var t in form.Tools)
            if (t.Ready && t.Button is { Interactable: true }) { ready = t; break; }
        if (ready == null || Shoal(bot, sea, ArmShoal) == null || !MainButtons.Pressable(bot, ready.Button)) return null;
        var tool = ready;
        return bot.TapOn(tool.Button!.Node, Features.ArmTool, () => tool.Armed, settle: 4);
    }

    /// <summary>The screen point of the thickest shoal of the shooting area that a tap would reach as sea.</summary>
    internal static Vector2? Shoal(Bot bot, GameBackground sea, int least)
    {
        var points = s_Points ??= new List<Vector2>();
        points.Clear();
        foreach (var fish in sea.FishList)
        {
            if (fish.DontFire() || fish.DeadPlaying) continue;
            var p = fish.CachedTransform.Position;
            if (GameBackground.InShootingArea(p)) points.Add(new Vector2(p.X, p.Y));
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
        var form = MainButtons.Form(bot);
        if (form == null) return null;
        bool tutorial = GuideHelper.Instance.GetCurrentStep() == GuideStep.ToolCDGuide;
        bool wanted = !bot.Record.Used(Features.CooldownVideo) || !bot.Record.Used(Features.CooldownDiamonds);
        if (!tutorial && (!wanted || bot.Frames < m_Next)) return null;
        foreach (var t in form.Tools)
        {
            if (!t.Shown || t.Ready || t.Armed || t.Left < LeastLeftSeconds) continue;
            if (tutorial && t.Number != 1) continue;
            var node = t.Button?.Node;
            if (node == null || !bot.Reader.Hits(node, bot.Reader.ScreenOf(node))) continue;
            m_Next = bot.Frames + (long)(EverySeconds * 30);
            var asset = AssetUtility.GetUIFormAsset("ReduceCDForm");
            var g = bot.TapOn(node, "open a tool's cool-down", () => bot.Engine.UI.HasUIForm(asset) || bot.Engine.UI.IsLoadingUIForm(asset), settle: 12);
            if (g != null) g.Counts = false;
            return g;
        }
        return null;
    }
}

/// <summary>Presses an offer button on the left of the sea when it is idle: the diamond bonus whenever it shows, each boost at most every so often.</summary>
public sealed class OfferSkill : Skill
{
    public const float BoostEverySeconds = 1800f;
    public const float BonusEverySeconds = 600f;
    private readonly long[] m_Next = { 90 * 30, 180 * 30, 240 * 30, 300 * 30 };

    public override Gesture? Try(Bot bot)
    {
        var form = MainButtons.Form(bot);
        if (form == null || !MoreChoices.VideosAllowed(GameEntry.PersistentData.GetCurrentLevelId())) return null;
        for (int i = 0; i < form.Offers.Count; i++)
        {
            var o = form.Offers[i];
            if (bot.Frames < m_Next[i] || o.Running || !MainButtons.Pressable(bot, o.Button)) continue;
            m_Next[i] = bot.Frames + (long)((i == 0 ? BonusEverySeconds : BoostEverySeconds) * 30);
            var g = bot.TapOn(o.Button!.Node, "open an offer", () => bot.Reader.OpenPopups().Count > 0, settle: 12);
            if (g != null) g.Counts = false;
            return g;
        }
        return null;
    }
}

/// <summary>Taps the treasure chests that drift across the sea.</summary>
public sealed class TreasureSkill : Skill
{
    private long m_NextLook;

    public override Gesture? Try(Bot bot)
    {
        if (bot.Frames < m_NextLook) return null;
        m_NextLook = bot.Frames + 15;
        foreach (var e in bot.Engine.Entity.GetAllLoadedEntities())
        {
            if (e.Logic is not Treasure chest || chest.ChestButton?.Node is not { ActiveInHierarchy: true } node) continue;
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
        var asset = AssetUtility.GetUIFormAsset("EarlyUnlockForm");
        var g = bot.TapOn(target, "open an early unlock", () => bot.Engine.UI.HasUIForm(asset) || bot.Engine.UI.IsLoadingUIForm(asset), settle: 12);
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
        var form = MainButtons.Form(bot);
        var deck = bot.Deck;
        if (form == null || deck == null || form.AutoTime != null) return null;
        if (!MainButtons.Pressable(bot, form.AutoMergeButton)) return null;
        m_Next = bot.Frames + (long)(EverySeconds * 30);
        var asset = AssetUtility.GetUIFormAsset("AutoCombineForm");
        var g = bot.TapOn(form.AutoMergeButton!.Node, "open automatic merging", () => bot.Engine.UI.HasUIForm(asset) || bot.Engine.UI.IsLoadingUIForm(asset), settle: 12);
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
        var guide = GuideHelper.Instance;
        if (guide.GetCurrentStep() != GuideStep.ManualFire || !guide.Hands.ContainsKey(GuideStep.ManualFire)) return null;
        var sea = StateDump.Background();
        if (sea == null) return null;
        var at = ToolSkill.Shoal(bot, sea, 1);
        if (at == null) return null;
        var point = at.Value;
        var g = Gesture.Hold(Features.Aim, () => point, AimSkill.HoldFrames);
        g.SettleFrames = 4;
        return g;
    }
}
