using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// A line the player types or pastes into. A tap gives it the keyboard (a blinking caret shows); the
/// host's typed text and pastes then go into it, the erase key takes the last character off, and Enter
/// says it is done (<see cref="Submitted"/>). A long value shows its beginning and its end around an
/// ellipsis, so a pasted code stays on one line; an empty field shows its placeholder.
/// </summary>
public sealed class TextField : Behaviour, IPointerClickHandler
{
    /// <summary>Characters shown of a long value at each end.</summary>
    public const int ShownEnds = 16;
    public const float BlinkSeconds = 0.5f;

    private string m_Value = string.Empty;
    private float m_Blink;

    public Text? Display { get; set; }
    public Text? Placeholder { get; set; }
    public Node? Caret { get; set; }
    public int MaxLength { get; set; } = SaveTransfer.MaxLength;
    public bool Focused { get; private set; }

    /// <summary>Told when the value changes (typed, pasted, erased or set).</summary>
    public event Action? Changed;
    /// <summary>Told when Enter is pressed in the field.</summary>
    public event Action? Submitted;

    public string Value
    {
        get => m_Value;
        set
        {
            var v = value.Length > MaxLength ? value[..MaxLength] : value;
            if (v == m_Value) return;
            m_Value = v;
            Show();
            Changed?.Invoke();
        }
    }

    public void Focus(bool focused)
    {
        Focused = focused;
        m_Blink = 0f;
        Caret?.SetActive(focused);
    }

    public void OnPointerClick(PointerEventData e) => Focus(true);

    /// <summary>What the field shows of a value: the whole of a short one, the ends of a long one.</summary>
    public static string Shown(string value)
    {
        var line = value.ReplaceLineEndings(" ");
        return line.Length <= ShownEnds * 2 + 1 ? line : line[..ShownEnds] + "…" + line[^ShownEnds..];
    }

    private void Show()
    {
        if (Display != null) Display.Value = Shown(m_Value);
        Placeholder?.Node?.SetActive(m_Value.Length == 0);
    }

    protected override void OnEnable() => Show();

    protected override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (!Focused) return;
        m_Blink += realElapseSeconds;
        if (m_Blink >= BlinkSeconds * 2) m_Blink -= BlinkSeconds * 2;
        Caret?.SetActive(m_Blink < BlinkSeconds);
        var input = GameEntry.Framework.Input;
        if (input.Erased > 0 && m_Value.Length > 0) Value = m_Value[..Math.Max(0, m_Value.Length - input.Erased)];
        var typed = input.TypedText;
        if (typed.Length == 0) return;
        bool submit = false;
        var sb = new System.Text.StringBuilder(m_Value);
        foreach (char c in typed)
        {
            // Enter ends the input; a paste of several lines is taken whole.
            if (c == '\r' || c == '\n')
            {
                if (typed.Length == 1) submit = true;
                continue;
            }
            if (!char.IsControl(c)) sb.Append(c);
        }
        Value = sb.ToString();
        if (submit) Submitted?.Invoke();
    }
}
