using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Physics;

/// <summary>
/// The collision layers, by number. A collider sits on one layer; queries take a mask of layers and
/// <see cref="PhysicsComponent"/> keeps which layers meet. Layer 0 is the default one; what the others
/// are called is the game's to say (<see cref="PhysicsComponent.Layers"/>).
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    /// <summary>Layers 0 … 31.</summary>
    public const int Count = 32;
    /// <summary>The mask of every layer.</summary>
    public const int All = -1;

    public static int MaskOf(int layer) => 1 << layer;
}

/// <summary>
/// Names of numbered layers, as one engine's game gave them at start-up: a name stands for one layer, and a
/// layer left unnamed is written "Layer N".
/// </summary>
public sealed class LayerNames
{
    private readonly string?[] m_Names;

    public LayerNames(int count, params (int Layer, string Name)[] names)
    {
        m_Names = new string?[count];
        foreach (var (layer, name) in names) Name(layer, name);
    }

    /// <summary>The layers, by number; null where a layer has no name.</summary>
    public IReadOnlyList<string?> Names => m_Names;

    /// <summary>Gives the layer a name (in place of any it had); a name given to another layer already is an error.</summary>
    public void Name(int layer, string name)
    {
        if (layer < 0 || layer >= m_Names.Length) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"A layer is 0 … {m_Names.Length - 1}.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        int other = IndexOf(name);
        if (other >= 0 && other != layer) throw new ArgumentException($"The name '{name}' is layer {other}'s already.", nameof(name));
        m_Names[layer] = name;
    }

    /// <summary>The layer of the name, or -1 when no layer has it.</summary>
    public int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < m_Names.Length; i++) if (m_Names[i] == name) return i;
        return -1;
    }

    public string NameOf(int layer) =>
        layer >= 0 && layer < m_Names.Length && m_Names[layer] is { } name ? name : "Layer " + layer;

    /// <summary>The mask of the named layers; an unknown name is an error.</summary>
    public int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            if (i < 0) throw new ArgumentException($"There is no collision layer '{n}'.", nameof(names));
            mask |= 1 << i;
        }
        return mask;
    }
}

/// <summary>
/// Told about trigger contacts of the colliders on its node, in the physics step after the entities'
/// updates: enter on the first frame two colliders touch, stay on every later frame, exit on the first
/// frame they no longer do (or one of them was disabled, hidden or destroyed). Implement what you need.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

internal enum ShapeKind { Circle, Box }

/// <summary>
/// A 2D collision shape on a node, following the node's world transform. It joins the physics of its
/// engine when its node is active in that engine's scene, and leaves when it is disabled, its node is
/// deactivated (an entity hidden or pooled), destroyed or taken out of the scene; its contacts end then.
/// Contacts arise between overlapping colliders when at least one is a trigger and their layers meet.
/// </summary>
public abstract class Collider : Behaviour
{
    private int m_Layer;

    internal PhysicsComponent? m_Physics;
    internal int m_Index = -1;
    // The world shape, as of the last time the physics looked.
    internal ShapeKind m_Kind;
    internal Vector2 m_Center;
    internal float m_Radius;
    internal Vector2 m_AxisX = Vector2.UnitX;
    internal Vector2 m_AxisY = Vector2.UnitY;
    internal Vector2 m_Half;
    internal Vector2 m_Min;
    internal Vector2 m_Max;

    /// <summary>Shift of the shape's centre from the node, in the node's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Triggers report contacts; colliders that are not triggers are only found by queries (and touch triggers).</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The collision layer, 0 … 31.</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            if (value < 0 || value >= PhysicsLayers.Count) throw new ArgumentOutOfRangeException(nameof(value), value, "A collision layer is 0 … 31.");
            m_Layer = value;
        }
    }

    /// <summary>
    /// The collision layer by the name its engine's physics gives it (<see cref="PhysicsComponent.Layers"/>);
    /// the collider must be in that engine's scene for a name to be found.
    /// </summary>
    public string LayerName
    {
        get => Names?.NameOf(m_Layer) ?? "Layer " + m_Layer;
        set
        {
            int i = Names?.IndexOf(value) ?? -1;
            if (i < 0)
            {
                Log.Warning("There is no collision layer '{0}'; '{1}' stays on '{2}'.", value, Name, LayerName);
                return;
            }
            m_Layer = i;
        }
    }

    private LayerNames? Names => (m_Physics ?? Node?.Graph?.Framework?.Physics)?.Layers;

    /// <summary>The registration number: colliders that joined earlier have smaller ones; 0 while outside the physics.</summary>
    public int Id { get; internal set; }

    /// <summary>True while the collider takes part in contacts and queries.</summary>
    public bool IsRegistered => m_Physics != null;

    /// <summary>The shape's centre in the world (as the physics last saw it while registered, else now).</summary>
    public Vector2 WorldCenter
    {
        get
        {
            if (m_Physics == null) ComputeWorldShape();
            return m_Center;
        }
    }

    /// <summary>The world bounds (as the physics last saw them while registered, else now).</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            if (m_Physics == null) ComputeWorldShape();
            return (m_Min, m_Max);
        }
    }

    protected override void OnEnable() => TryRegister();
    protected override void OnDisable() => m_Physics?.Unregister(this);
    protected override void OnDestroy() => m_Physics?.Unregister(this);

    /// <summary>Joins late when the node was put into a scene while already active.</summary>
    protected internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_Physics == null) TryRegister();
    }

    private void TryRegister()
    {
        if (m_Physics != null) return;
        Framework?.Physics.Register(this);
    }

    /// <summary>True when the world point lies on the shape, as it is now.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        ComputeWorldShape();
        return ShapeOverlaps.ContainsPoint(this, worldPoint);
    }

    internal void ComputeWorldShape()
    {
        var m = Node?.WorldMatrix ?? Matrix3x2.Identity;
        m_Center = Vector2.Transform(Offset, m);
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float sx = ax.Length(), sy = ay.Length();
        FillShape(sx, sy, sx > 1e-9f ? ax / sx : Vector2.UnitX, sy > 1e-9f ? ay / sy : Vector2.UnitY);
    }

    private protected abstract void FillShape(float scaleX, float scaleY, Vector2 axisX, Vector2 axisY);
}

/// <summary>A circle of <see cref="Radius"/> local units; a scaled node scales it by its larger scale.</summary>
public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    private protected override void FillShape(float scaleX, float scaleY, Vector2 axisX, Vector2 axisY)
    {
        m_Kind = ShapeKind.Circle;
        m_Radius = MathF.Abs(Radius) * MathF.Max(scaleX, scaleY);
        m_Half = new Vector2(m_Radius, m_Radius);
        m_Min = m_Center - m_Half;
        m_Max = m_Center + m_Half;
    }
}

/// <summary>A rectangle of <see cref="Size"/> local units centred on the node (and its offset), turning and scaling with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = new(1f, 1f);

    private protected override void FillShape(float scaleX, float scaleY, Vector2 axisX, Vector2 axisY)
    {
        m_Kind = ShapeKind.Box;
        m_AxisX = axisX;
        // Keep the axes square even under a skewing parent scale.
        m_AxisY = new Vector2(-axisX.Y, axisX.X);
        if (Vector2.Dot(m_AxisY, axisY) < 0f) m_AxisY = -m_AxisY;
        m_Half = new Vector2(MathF.Abs(Size.X) * scaleX / 2f, MathF.Abs(Size.Y) * scaleY / 2f);
        var ex = new Vector2(MathF.Abs(m_AxisX.X) * m_Half.X + MathF.Abs(m_AxisY.X) * m_Half.Y,
                             MathF.Abs(m_AxisX.Y) * m_Half.X + MathF.Abs(m_AxisY.Y) * m_Half.Y);
        m_Radius = m_Half.Length();
        m_Min = m_Center - ex;
        m_Max = m_Center + ex;
    }
}

/// <summary>
/// Moves its node by <see cref="Velocity"/> (world units per second) and turns it by
/// <see cref="AngularVelocity"/> (degrees per second) in the physics step, before contacts are found.
/// </summary>
public sealed class RigidBody : Behaviour
{
    internal PhysicsComponent? m_Physics;

    public Vector2 Velocity { get; set; }
    public float AngularVelocity { get; set; }
    /// <summary>False holds the body where it is.</summary>
    public bool Simulated { get; set; } = true;

    public bool IsRegistered => m_Physics != null;

    protected override void OnEnable() => TryRegister();
    protected override void OnDisable() => m_Physics?.Unregister(this);
    protected override void OnDestroy() => m_Physics?.Unregister(this);

    protected internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_Physics == null) TryRegister();
    }

    private void TryRegister()
    {
        if (m_Physics != null) return;
        Framework?.Physics.Register(this);
    }

    internal void Advance(float seconds)
    {
        if (!Simulated) return;
        var node = Node;
        if (node == null) return;
        if (Velocity != Vector2.Zero)
        {
            // The world step, seen in the parent's space.
            var step = Velocity * seconds;
            var parent = node.Parent;
            if (parent != null)
            {
                if (!Matrix3x2.Invert(parent.WorldMatrix, out var inv)) return;
                step = Vector2.TransformNormal(step, inv);
            }
            var p = node.LocalPosition;
            node.LocalPosition = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
        }
        if (AngularVelocity != 0f) node.Rotation += AngularVelocity * seconds;
    }
}

/// <summary>Overlap tests between world shapes; touching counts as overlapping.</summary>
internal static class ShapeOverlaps
{
    public static bool ContainsPoint(Collider c, Vector2 p)
    {
        var d = p - c.m_Center;
        if (c.m_Kind == ShapeKind.Circle) return d.LengthSquared() <= c.m_Radius * c.m_Radius;
        return MathF.Abs(Vector2.Dot(d, c.m_AxisX)) <= c.m_Half.X && MathF.Abs(Vector2.Dot(d, c.m_AxisY)) <= c.m_Half.Y;
    }

    public static bool Overlap(Collider a, Collider b)
    {
        if (a.m_Kind == ShapeKind.Circle)
        {
            if (b.m_Kind == ShapeKind.Circle) return CircleCircle(a.m_Center, a.m_Radius, b.m_Center, b.m_Radius);
            return CircleBox(a.m_Center, a.m_Radius, b.m_Center, b.m_AxisX, b.m_AxisY, b.m_Half);
        }
        if (b.m_Kind == ShapeKind.Circle) return CircleBox(b.m_Center, b.m_Radius, a.m_Center, a.m_AxisX, a.m_AxisY, a.m_Half);
        return BoxBox(a.m_Center, a.m_AxisX, a.m_AxisY, a.m_Half, b.m_Center, b.m_AxisX, b.m_AxisY, b.m_Half);
    }

    public static bool OverlapCircle(Collider c, Vector2 center, float radius) =>
        c.m_Kind == ShapeKind.Circle
            ? CircleCircle(c.m_Center, c.m_Radius, center, radius)
            : CircleBox(center, radius, c.m_Center, c.m_AxisX, c.m_AxisY, c.m_Half);

    public static bool OverlapBox(Collider c, Vector2 center, Vector2 ax, Vector2 ay, Vector2 half) =>
        c.m_Kind == ShapeKind.Circle
            ? CircleBox(c.m_Center, c.m_Radius, center, ax, ay, half)
            : BoxBox(c.m_Center, c.m_AxisX, c.m_AxisY, c.m_Half, center, ax, ay, half);

    public static bool CircleCircle(Vector2 c1, float r1, Vector2 c2, float r2)
    {
        float r = r1 + r2;
        return Vector2.DistanceSquared(c1, c2) <= r * r;
    }

    public static bool CircleBox(Vector2 c, float r, Vector2 bc, Vector2 ax, Vector2 ay, Vector2 half)
    {
        var d = c - bc;
        float lx = Vector2.Dot(d, ax), ly = Vector2.Dot(d, ay);
        float qx = Math.Clamp(lx, -half.X, half.X), qy = Math.Clamp(ly, -half.Y, half.Y);
        float dx = lx - qx, dy = ly - qy;
        return dx * dx + dy * dy <= r * r;
    }

    public static bool BoxBox(Vector2 c1, Vector2 ax1, Vector2 ay1, Vector2 h1, Vector2 c2, Vector2 ax2, Vector2 ay2, Vector2 h2)
    {
        var d = c2 - c1;
        return !Separated(ax1, d, ax1, ay1, h1, ax2, ay2, h2)
            && !Separated(ay1, d, ax1, ay1, h1, ax2, ay2, h2)
            && !Separated(ax2, d, ax1, ay1, h1, ax2, ay2, h2)
            && !Separated(ay2, d, ax1, ay1, h1, ax2, ay2, h2);
    }

    private static bool Separated(Vector2 n, Vector2 d, Vector2 ax1, Vector2 ay1, Vector2 h1, Vector2 ax2, Vector2 ay2, Vector2 h2)
    {
        float r1 = h1.X * MathF.Abs(Vector2.Dot(ax1, n)) + h1.Y * MathF.Abs(Vector2.Dot(ay1, n));
        float r2 = h2.X * MathF.Abs(Vector2.Dot(ax2, n)) + h2.Y * MathF.Abs(Vector2.Dot(ay2, n));
        return MathF.Abs(Vector2.Dot(d, n)) > r1 + r2;
    }
}
