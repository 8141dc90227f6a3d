using System.Numerics;

namespace Tidecrest.Framework.Scene;

/// <summary>
/// A named object of the scene tree: a transform (position, rotation about the screen normal in degrees,
/// scale) relative to its parent, an active flag, children and components. World units: the design
/// screen is 10.8 × 19.2 units, 100 design pixels to a unit, +Y up, (0, 0) at its centre.
/// </summary>
public sealed class Node
{
    private readonly List<Node> m_Children = new();
    private readonly List<Component> m_Components = new();
    private Node? m_Parent;
    private Vector3 m_LocalPosition;
    private float m_LocalRotation;
    private Vector3 m_LocalScale = Vector3.One;
    private bool m_ActiveSelf = true;
    private bool m_ActiveInHierarchy = true;
    private Matrix3x2 m_World = Matrix3x2.Identity;
    private bool m_WorldDirty = true;
    private static int s_NextInstanceId;

    public Node(string name = "Node")
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_NextInstanceId);
    }

    public string Name { get; set; }
    public int InstanceId { get; }
    public int Layer { get; set; }
    public object? Tag { get; set; }

    /// <summary>The scene this node belongs to (through its root), if it is attached to one.</summary>
    public SceneGraph? Graph => Root.m_Graph;
    internal SceneGraph? m_Graph;

    public Node? Parent => m_Parent;
    public Node Root
    {
        get
        {
            var n = this;
            while (n.m_Parent != null) n = n.m_Parent;
            return n;
        }
    }

    public IReadOnlyList<Node> Children => m_Children;
    public int ChildCount => m_Children.Count;
    public Node GetChild(int index) => m_Children[index];
    public int SiblingIndex => m_Parent?.m_Children.IndexOf(this) ?? 0;
    public IReadOnlyList<Component> Components => m_Components;

    public Vector3 LocalPosition { get => m_LocalPosition; set { m_LocalPosition = value; MarkDirty(); } }
    /// <summary>Degrees, counter-clockwise, about the screen normal.</summary>
    public float LocalRotation { get => m_LocalRotation; set { m_LocalRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => m_LocalScale; set { m_LocalScale = value; MarkDirty(); } }

    public Vector2 LocalPosition2 { get => new(m_LocalPosition.X, m_LocalPosition.Y); set => LocalPosition = new Vector3(value, m_LocalPosition.Z); }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(m_LocalScale.X, m_LocalScale.Y)
        * Matrix3x2.CreateRotation(m_LocalRotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(m_LocalPosition.X, m_LocalPosition.Y);

    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (m_WorldDirty)
            {
                m_World = m_Parent == null ? LocalMatrix : LocalMatrix * m_Parent.WorldMatrix;
                m_WorldDirty = false;
            }
            return m_World;
        }
    }

    public Vector2 WorldPosition2 => Vector2.Transform(Vector2.Zero, WorldMatrix);

    public Vector3 Position
    {
        get { var p = WorldPosition2; return new Vector3(p, m_LocalPosition.Z); }
        set
        {
            if (m_Parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(m_Parent.WorldMatrix, out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(local, value.Z);
        }
    }

    /// <summary>World rotation in degrees (sum of the rotations up the tree).</summary>
    public float Rotation
    {
        get { float r = m_LocalRotation; for (var p = m_Parent; p != null; p = p.m_Parent) r += p.m_LocalRotation; return r; }
        set { float parent = m_Parent?.Rotation ?? 0f; LocalRotation = value - parent; }
    }

    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(m_LocalScale.X, m_LocalScale.Y);
            for (var p = m_Parent; p != null; p = p.m_Parent) s *= new Vector2(p.m_LocalScale.X, p.m_LocalScale.Y);
            return s;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    private void MarkDirty()
    {
        if (m_WorldDirty) return;
        m_WorldDirty = true;
        foreach (var c in m_Children) c.MarkDirty();
    }

    // ---- hierarchy ----

    public Node AddChild(Node child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Creates a child node with the given name.</summary>
    public Node CreateChild(string name, float x = 0f, float y = 0f)
    {
        var n = new Node(name) { LocalPosition = new Vector3(x, y, 0f) };
        n.SetParent(this);
        return n;
    }

    public void SetParent(Node? parent, bool worldPositionStays = false)
    {
        if (parent == m_Parent) return;
        for (var p = parent; p != null; p = p.m_Parent)
            if (p == this) throw new InvalidOperationException("A node can not become its own descendant.");

        var oldGraph = Graph;
        m_Parent?.StructureChanged();
        Vector3 world = Position;
        float worldRot = Rotation;
        m_Parent?.m_Children.Remove(this);
        m_Parent = parent;
        parent?.m_Children.Add(this);
        if (worldPositionStays)
        {
            Position = world;
            Rotation = worldRot;
        }
        MarkDirty();
        RefreshActive();
        StructureChanged();
        var newGraph = Graph;
        if (oldGraph != newGraph)
        {
            oldGraph?.OnDetached(this);
            newGraph?.OnAttached(this);
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (m_Parent == null) return;
        m_Parent.m_Children.Remove(this);
        m_Parent.m_Children.Insert(Math.Clamp(index, 0, m_Parent.m_Children.Count), this);
        StructureChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name.</summary>
    public Node? FindChild(string name)
    {
        foreach (var c in m_Children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>A descendant by path of names joined by '/', such as "Canvas/Image_SliderBG/Image_Fill".</summary>
    public Node? Find(string path)
    {
        var n = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            n = n.FindChild(part);
            if (n == null) return null;
        }
        return n;
    }

    /// <summary>The first descendant (depth first, this node included) with the name.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in m_Children)
        {
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in m_Children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ---- activity ----

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>
    /// Something changed in this node that can alter which behaviours its subtree updates, or in what
    /// order: a node moved, reordered, shown or hidden, a behaviour added, removed, enabled or disabled.
    /// The node and every ancestor forget their kept update lists. Always the whole way up, also
    /// outside a scene and under hidden nodes, so a kept list is only ever trusted when nothing below
    /// it changed since it was made.
    /// </summary>
    internal void StructureChanged()
    {
        for (var n = this; n != null; n = n.m_Parent) n.m_UpdateListStale = true;
    }

    /// <summary>The enabled behaviours of this subtree in tree order, as last collected (a scene's update list is made of these).</summary>
    internal List<Behaviour>? m_UpdateList;
    /// <summary>True when something below changed since <see cref="m_UpdateList"/> was collected.</summary>
    internal bool m_UpdateListStale = true;

    public bool ActiveInHierarchy => m_ActiveInHierarchy;

    public void SetActive(bool active)
    {
        if (m_ActiveSelf == active) return;
        m_ActiveSelf = active;
        StructureChanged();
        RefreshActive();
    }

    /// <summary>Brings the node's and its subtree's active state up to date; true when it changed.</summary>
    private bool RefreshActive()
    {
        bool now = m_ActiveSelf && (m_Parent?.m_ActiveInHierarchy ?? true);
        if (now == m_ActiveInHierarchy) return false;
        m_ActiveInHierarchy = now;
        foreach (var comp in m_Components.ToArray())
        {
            if (!comp.Enabled) continue;
            if (now) comp.InvokeEnable(); else comp.InvokeDisable();
        }
        foreach (var c in m_Children.ToArray()) c.RefreshActive();
        return true;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node != null) throw new InvalidOperationException("The component is attached already.");
        component.Node = this;
        m_Components.Add(component);
        if (component is Behaviour) StructureChanged();
        component.InvokeAwake();
        if (m_ActiveInHierarchy && component.Enabled) component.InvokeEnable();
        Graph?.OnComponentAdded(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Can not create '{type}'."));
        return AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components) if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components) if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in m_Children)
        {
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return;
        foreach (var c in m_Components) if (c is T t) list.Add(t);
        foreach (var c in m_Children) c.Collect(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.m_Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void RemoveComponent(Component component)
    {
        if (!m_Components.Remove(component)) return;
        if (component is Behaviour) StructureChanged();
        if (m_ActiveInHierarchy && component.Enabled) component.InvokeDisable();
        component.InvokeDestroy();
        Graph?.OnComponentRemoved(component);
        component.Node = null;
    }

    /// <summary>Detaches the node from its parent and destroys its components, depth first.</summary>
    public void Destroy()
    {
        foreach (var c in m_Children.ToArray()) c.Destroy();
        SetParent(null);
        foreach (var comp in m_Components.ToArray()) RemoveComponent(comp);
    }

    public override string ToString() => Name;
}
