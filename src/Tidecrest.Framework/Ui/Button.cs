using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Ui;

/// <summary>
/// A pressable control with three looks beside its rest: pressed (it dips while held), disabled
/// (greyed, with its <see cref="Cover"/> shown over it) and attention (its <see cref="AttentionMark"/>,
/// a red dot, shown). It calls its click listeners on a release over itself.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>How deep a held button dips (its scale while pressed).</summary>
    public const float PressedScale = 0.92f;

    private readonly List<Action> m_Listeners = new();
    private bool m_Interactable = true;
    private bool m_Pressed;
    private bool m_Attention;
    private float m_PressScale = 1f;
    private Node? m_Cover;
    private Node? m_AttentionMark;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            m_Interactable = value;
            if (!value) m_Pressed = false;
            ShowDisabled();
        }
    }

    /// <summary>Shown over the button while it is not interactable (a dark veil, a padlock); hidden otherwise.</summary>
    public Node? Cover
    {
        get => m_Cover;
        set
        {
            m_Cover = value;
            ShowDisabled();
        }
    }

    /// <summary>The button asks to be looked at: <see cref="AttentionMark"/> is shown while this is true.</summary>
    public bool Attention
    {
        get => m_Attention;
        set
        {
            m_Attention = value;
            m_AttentionMark?.SetActive(value);
        }
    }

    /// <summary>The red dot of <see cref="Attention"/>.</summary>
    public Node? AttentionMark
    {
        get => m_AttentionMark;
        set
        {
            m_AttentionMark = value;
            m_AttentionMark?.SetActive(m_Attention);
        }
    }

    /// <summary>True while the pointer holds the button down.</summary>
    public bool IsPressed => m_Pressed;

    /// <summary>
    /// False for a button that is off for a moment without being unavailable (an armed tool waiting for its
    /// tap): it is neither greyed nor covered while not interactable.
    /// </summary>
    public bool ShowsDisabled
    {
        get => m_ShowsDisabled;
        set
        {
            m_ShowsDisabled = value;
            ShowDisabled();
        }
    }

    private bool m_ShowsDisabled = true;

    /// <summary>Interactable but greyed: presses still reach the listeners (they explain why nothing happens).</summary>
    public bool ClickWhenGreyed { get; set; }

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener) => m_Listeners.Add(listener);
    public void RemoveListener(Action listener) => m_Listeners.Remove(listener);
    public void RemoveAllListeners() => m_Listeners.Clear();

    /// <summary>Presses the button from code, as a tap would.</summary>
    public void Click()
    {
        if (!m_Interactable && !ClickWhenGreyed) return;
        foreach (var l in m_Listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Error("Button '{0}' listener failed: {1}", Name, ex); }
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!m_Interactable && !ClickWhenGreyed) return;
        m_Pressed = true;
    }

    public void OnPointerUp(PointerEventData e) => m_Pressed = false;

    public void OnPointerClick(PointerEventData e) => Click();

    /// <summary>
    /// The dip while held (1 at rest). The draw list scales the button's pictures by it; the node's own
    /// scale stays free for tweens.
    /// </summary>
    public float PressScale => m_PressScale;

    protected override void Awake() => ShowDisabled();

    protected override void OnDisable()
    {
        m_Pressed = false;
        m_PressScale = 1f;
    }

    private void ShowDisabled()
    {
        bool off = !m_Interactable && m_ShowsDisabled;
        var img = Node?.GetComponent<Image>();
        if (img != null) img.Greyed = off;
        m_Cover?.SetActive(off);
    }

    protected internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        float target = m_Pressed ? PressedScale : 1f;
        float k = 1f - MathF.Exp(-realElapseSeconds * 30f);
        m_PressScale += (target - m_PressScale) * k;
        if (MathF.Abs(target - m_PressScale) < 0.0005f) m_PressScale = target;
    }
}
