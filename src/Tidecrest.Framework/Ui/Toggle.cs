using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Ui;

/// <summary>
/// An on/off switch: a tap flips it, its <see cref="Graphic"/> is shown while it is on, and its
/// listeners hear every change of value. In a <see cref="ToggleGroup"/> at most one is on; a tap on the
/// one that is on leaves it on unless the group allows none.
/// </summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private readonly List<Action<bool>> m_Listeners = new();
    private bool m_IsOn;
    private ToggleGroup? m_Group;
    private Node? m_Graphic;
    private bool m_Interactable = true;

    /// <summary>What shows the "on" state (a tick, a lit picture); hidden while off.</summary>
    public Node? Graphic
    {
        get => m_Graphic;
        set
        {
            m_Graphic = value;
            m_Graphic?.SetActive(m_IsOn);
        }
    }

    /// <summary>Greys the node's picture and ignores taps while false.</summary>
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

    public bool IsOn
    {
        get => m_IsOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the value without telling the listeners (the group still keeps one on).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => m_Group;
        set
        {
            if (m_Group == value) return;
            m_Group?.Remove(this);
            m_Group = value;
            m_Group?.Add(this);
        }
    }

    public int ListenerCount => m_Listeners.Count;
    public void AddListener(Action<bool> listener) => m_Listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<bool> listener) => m_Listeners.Remove(listener);
    public void RemoveAllListeners() => m_Listeners.Clear();

    public void OnPointerClick(PointerEventData e)
    {
        if (!m_Interactable) return;
        if (m_IsOn && m_Group != null && !m_Group.AllowSwitchOff) return;
        IsOn = !m_IsOn;
    }

    protected override void OnDestroy() => Group = null;

    private void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        m_Graphic?.SetActive(value);
        if (value) m_Group?.TurnedOn(this, notify);
        if (!notify) return;
        foreach (var l in m_Listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Log.Error("Toggle '{0}' listener failed: {1}", Name, ex); }
        }
    }
}

/// <summary>Toggles of which at most one is on (a language list, tabs).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> m_Toggles = new();

    /// <summary>True lets a tap turn the only toggle that is on off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => m_Toggles;

    /// <summary>The toggle that is on, if any.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in m_Toggles) if (t.IsOn) return t;
            return null;
        }
    }

    public bool AnyTogglesOn => ActiveToggle != null;

    /// <summary>Turns every toggle off (the group then has none on, whatever <see cref="AllowSwitchOff"/> says).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in m_Toggles.ToArray())
        {
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    internal void Add(Toggle toggle)
    {
        if (m_Toggles.Contains(toggle)) return;
        m_Toggles.Add(toggle);
        // One that joins already on wins, as if it had just been turned on.
        if (toggle.IsOn) TurnedOn(toggle, notify: true);
    }

    internal void Remove(Toggle toggle) => m_Toggles.Remove(toggle);

    internal void TurnedOn(Toggle toggle, bool notify)
    {
        foreach (var other in m_Toggles.ToArray())
        {
            if (other == toggle || !other.IsOn) continue;
            if (notify) other.IsOn = false;
            else other.SetIsOnWithoutNotify(false);
        }
    }
}
