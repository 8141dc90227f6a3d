using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Ui;

/// <summary>
/// A pressable control: dips while held, calls its click listeners on release over itself,
/// and shows itself greyed while not interactable.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<Action> m_Listeners = new();
    private bool m_Interactable = true;
    private bool m_Pressed;
    private float m_PressScale = 1f;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            m_Interactable = value;
            var img = Node?.GetComponent<Image>();
            if (img != null) img.Greyed = !value;
        }
    }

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

    protected override void OnDisable()
    {
        m_Pressed = false;
        m_PressScale = 1f;
    }

    protected internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        float target = m_Pressed ? 0.92f : 1f;
        float k = 1f - MathF.Exp(-realElapseSeconds * 30f);
        m_PressScale += (target - m_PressScale) * k;
        if (MathF.Abs(target - m_PressScale) < 0.0005f) m_PressScale = target;
    }
}
