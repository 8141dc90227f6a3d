namespace Tidecrest.Framework.Scene;

/// <summary>A piece of behaviour or data attached to a <see cref="Node"/>.</summary>
public abstract class Component
{
    private bool m_Enabled = true;
    private bool m_EnableCalled;

    public Node? Node { get; internal set; }

    /// <summary>The node; throws when the component is not attached.</summary>
    public Node Transform => Node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public string Name => Node?.Name ?? GetType().Name;

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (this is Behaviour) Node?.StructureChanged();
            if (Node == null || !Node.ActiveInHierarchy) return;
            if (value) InvokeEnable(); else InvokeDisable();
        }
    }

    /// <summary>Enabled and on an active node.</summary>
    public bool IsActiveAndEnabled => m_Enabled && Node != null && Node.ActiveInHierarchy;

    /// <summary>The framework this component's scene belongs to, if any.</summary>
    public Engine? Framework => Node?.Graph?.Framework;

    internal void InvokeAwake() => Awake();
    internal void InvokeEnable()
    {
        if (m_EnableCalled) return;
        m_EnableCalled = true;
        OnEnable();
    }
    internal void InvokeDisable()
    {
        if (!m_EnableCalled) return;
        m_EnableCalled = false;
        OnDisable();
    }
    internal void InvokeDestroy() => OnDestroy();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
}

/// <summary>A component that is updated once a frame while it is active and enabled.</summary>
public abstract class Behaviour : Component
{
    protected internal virtual void Update(float elapseSeconds, float realElapseSeconds) { }
}
