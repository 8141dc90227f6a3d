using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>
/// Opens one of the main screen's other screens now and then (the upgrade screen when its red dot
/// shows). What the screen offers is another skill's; a screen the bot has no skill for is closed by
/// its close button. A press that opens nothing is tried again much later.
/// </summary>
public sealed class VisitSkill : Skill
{
    public const float NothingThereRetrySeconds = 600f;

    private readonly string m_Feature;
    private readonly string m_Button;
    private readonly string m_Form;
    private readonly bool m_NeedsAttention;
    private readonly float m_Every;
    private readonly Func<Bot, bool>? m_When;
    private long m_Next;

    public VisitSkill(string feature, string button, string form, bool needsAttention, float everySeconds, Func<Bot, bool>? when = null)
    {
        m_When = when;
        m_Feature = feature;
        m_Button = button;
        m_Form = form;
        m_NeedsAttention = needsAttention;
        m_Every = everySeconds;
        m_Next = 60 * 30;
    }

    public override Gesture? Try(Bot bot)
    {
        if (bot.Frames < m_Next || (m_When != null && !m_When(bot))) return null;
        var node = bot.Reader.Main(m_Button);
        var button = node?.GetComponent<Button>();
        if (button == null || !button.Interactable || (m_NeedsAttention && !button.Attention)) return null;
        var g = bot.TapOn(node, m_Feature, () => bot.Reader.IsOpenOrLoading(m_Form), settle: 12);
        if (g == null) return null;
        m_Next = bot.Frames + (long)(m_Every * 30);
        g.Finally = ok => { if (!ok) m_Next = bot.Frames + (long)(NothingThereRetrySeconds * 30); };
        return g;
    }
}
