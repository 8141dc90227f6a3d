using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>
/// Answers the screens that open over the main one: the known ones as a player would (take the
/// level reward, confirm the sale the bot asked for, tap through the next-level banner); any other by
/// its close button. Self-closing notices are left alone.
/// </summary>
public sealed class PopupSkill : Skill
{
    /// <summary>Notices that close by themselves and take no touch, and the tutorial's mask (its hole is played through).</summary>
    public static readonly HashSet<string> Passive = new(StringComparer.Ordinal) { "TipMessageForm", "GuideMaskForm" };

    /// <summary>Seconds an unknown screen without a close button is left before the bot taps its veil.</summary>
    public const float StuckSeconds = 5f;

    private readonly HashSet<int> m_Reported = new();

    public override Gesture? Try(Bot bot)
    {
        foreach (var form in bot.Reader.OpenPopups())
        {
            string name = SceneReader.FormName(form);
            if (Passive.Contains(name)) continue;
            if (bot.FormAge(form) < bot.Options.ReadFrames) return null;
            var root = form.Node;
            int serial = form.SerialId;
            bool Closed() => !bot.Engine.UI.HasUIForm(serial);
            Gesture? g;
            switch (name)
            {
                case "LevelPassForm":
                    g = bot.TapOn(root.FindDeep("Button_Normal"), Features.LevelReward, Closed, settle: 20);
                    break;
                case "NewChapterForm":
                    g = bot.TapOn(root.FindDeep("BG"), Features.NextLevelBanner, Closed, settle: 16);
                    break;
                case "CannonUnlockForm":
                    g = bot.TapOn(root.FindDeep("Button_Normal"), Features.NewCannonLevel, Closed, settle: 16);
                    break;
                case "SaleConfirmForm":
                    g = AnswerSale(bot, root, Closed);
                    break;
                default:
                    g = CloseUnknown(bot, form, name, Closed);
                    break;
            }
            // The top-most screen is the one a finger reaches; the ones under it wait.
            return g;
        }
        return null;
    }

    private static Gesture? AnswerSale(Bot bot, Node root, Func<bool> closed)
    {
        var pending = bot.PendingSale;
        if (pending == null) return bot.TapOn(root.FindDeep("Button_Cancel"), "keep a cannon offered for sale", closed, settle: 16);
        var at = pending.Value;
        return bot.TapOn(root.FindDeep("Button_Confirm"), Features.Sell, () =>
        {
            var save = GameEntry.PersistentData;
            int left = at.Fire ? save.GetCannonLevelBySlotIndex(at.Index) : save.GetCannonLevelByIndex(at.Index);
            return closed() && left == 0;
        }, settle: 16, played: () => bot.PendingSale = null);
    }

    private Gesture? CloseUnknown(Bot bot, UIForm form, string name, Func<bool> closed)
    {
        if (m_Reported.Add(form.SerialId)) bot.Record.MetUnknown(name);
        var root = form.Node;
        var close = SceneReader.ButtonIn(root, "Button_Close") ?? FindButton(root, n => n.Contains("Close", StringComparison.OrdinalIgnoreCase));
        if (close != null) return bot.TapOn(close.Node, Features.CloseUnknown, closed, settle: 16);
        if (bot.FormAge(form) < StuckSeconds * 30) return null;
        // No way out but the veil: a tap on it, as a person would try.
        var veil = root.FindDeep("BG");
        return veil?.GetComponent<Button>() != null ? bot.TapOn(veil, Features.CloseUnknown, closed, settle: 16) : null;
    }

    private static Button? FindButton(Node root, Func<string, bool> name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>(includeInactive: false))
            if (b.Enabled && b.Interactable && b.Node != null && name(b.Node.Name)) return b;
        return null;
    }
}
