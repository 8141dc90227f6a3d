using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Tweens;

/// <summary>What a tween changes.</summary>
public enum TweenProperty
{
    /// <summary>The node's position in its parent.</summary>
    LocalPosition,
    /// <summary>The node's world position.</summary>
    Position,
    LocalScale,
    /// <summary>Degrees about the screen normal, in the parent.</summary>
    LocalRotation,
    /// <summary>World degrees about the screen normal.</summary>
    Rotation,
    /// <summary>A canvas group's alpha, or the alpha of a sprite's, image's or text's colour.</summary>
    Alpha,
    /// <summary>An image's fill amount.</summary>
    FillAmount,
    /// <summary>A sprite's, image's or text's colour.</summary>
    Color,
    /// <summary>Along a path of points (in the parent, or in the world).</summary>
    Path,
    /// <summary>A number handed to a setter each frame.</summary>
    Value,
    /// <summary>A sprite's hit flash (<see cref="Scene.SpriteRenderer.Flash"/>).</summary>
    Flash,
}

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended.</summary>
    Incremental,
}

public enum PathMode
{
    /// <summary>Straight lines between the points.</summary>
    Linear,
    /// <summary>A smooth curve through every point (Catmull-Rom).</summary>
    Smooth,
}

/// <summary>
/// One pooled tween. Game code holds a <see cref="TweenHandle"/>, which goes inert when the tween ends
/// and its object is reused.
/// </summary>
internal sealed class Tween
{
    public int Version;
    public TweenComponent Manager = null!;

    // What and whom.
    public string? Id;
    public object? Owner;
    public Node? Node;
    public Component? Component;
    public TweenProperty Property;
    public Action<float>? Setter;

    // Values (position and scale in XYZ, angles and amounts in X, colours in RGBA).
    public Vector4 From;
    public Vector4 To;
    public Vector4 Start;
    public Vector4 End;
    public bool HasFrom;
    public bool Relative;

    // Timing.
    public float Duration;
    public float Delay;
    public Ease Ease;
    public EaseCurve? Curve;
    public int Loops = 1;
    public LoopType LoopType;
    public bool Unscaled;

    // Path.
    public Vector2[] Points = Array.Empty<Vector2>();
    public int PointCount;
    public float[] Lengths = Array.Empty<float>();
    public int LengthCount;
    public PathMode PathMode;
    public bool Orient;
    public float OrientOffset;
    public bool PathWorld;

    // Callbacks.
    public Action? OnStart;
    public Action? OnStepComplete;
    public Action? OnComplete;

    // Links a step of a named animation back to it.
    public TweenAnimation? Animation;

    // Progress.
    public double Elapsed;
    public double DelayElapsed;
    public int CompletedLoops;
    public bool Started;
    public bool FromApplied;
    public bool Paused;
    public bool Dead;

    public void Reset()
    {
        Version++;
        Id = null; Owner = null; Node = null; Component = null; Setter = null;
        From = To = Start = End = Vector4.Zero;
        HasFrom = Relative = false;
        Duration = 0f; Delay = 0f; Ease = Ease.OutQuad; Curve = null;
        Loops = 1; LoopType = LoopType.Restart; Unscaled = false;
        PointCount = 0; LengthCount = 0; PathMode = PathMode.Linear; Orient = false; OrientOffset = 0f; PathWorld = false;
        OnStart = OnStepComplete = OnComplete = null;
        Animation = null;
        Elapsed = DelayElapsed = 0; CompletedLoops = 0;
        Started = FromApplied = Paused = Dead = false;
    }

    /// <summary>True when the tween acts on the node or on something below it.</summary>
    public bool TargetsUnder(Node root)
    {
        for (var n = Node; n != null; n = n.Parent)
            if (n == root) return true;
        if (Owner is Component c)
            for (var n = c.Node; n != null; n = n.Parent)
                if (n == root) return true;
        return false;
    }

    // ---- reading and writing the property ----

    public Vector4 Read() => TweenValues.Read(Property, Node, Component);

    public void Write(Vector4 v)
    {
        if (Property == TweenProperty.Value) Setter?.Invoke(v.X);
        else TweenValues.Write(Property, Node, Component, v);
    }

    /// <summary>Applies the value at eased progress <paramref name="k"/> between the start and end.</summary>
    public void ApplyAt(float k)
    {
        if (Property == TweenProperty.Path)
        {
            ApplyPath(k);
            return;
        }
        // The ends are written exactly, so a finished tween leaves no rounding behind.
        if (k == 0f) Write(Start);
        else if (k == 1f) Write(End);
        else Write(Start + (End - Start) * k);
    }

    // ---- paths ----

    public void SetPath(ReadOnlySpan<Vector2> points)
    {
        if (Points.Length < points.Length) Points = new Vector2[Math.Max(points.Length, 8)];
        points.CopyTo(Points);
        PointCount = points.Length;
    }

    private const int SmoothSamples = 8;

    /// <summary>Measures the path so that progress runs at an even speed along it.</summary>
    public void MeasurePath()
    {
        int segs = Math.Max(0, PointCount - 1);
        int per = PathMode == PathMode.Smooth ? SmoothSamples : 1;
        int n = segs * per + 1;
        if (Lengths.Length < n) Lengths = new float[Math.Max(n, 16)];
        Lengths[0] = 0f;
        var prev = PointCount > 0 ? Points[0] : Vector2.Zero;
        for (int i = 1; i < n; i++)
        {
            var p = PathPoint((float)i / per);
            Lengths[i] = Lengths[i - 1] + Vector2.Distance(prev, p);
            prev = p;
        }
        LengthCount = n;
    }

    /// <summary>The point at path parameter u: the integer part is the segment, the rest the way along it.</summary>
    private Vector2 PathPoint(float u)
    {
        if (PointCount == 0) return Vector2.Zero;
        if (PointCount == 1) return Points[0];
        int seg = (int)MathF.Floor(u);
        if (seg >= PointCount - 1) { seg = PointCount - 2; }
        if (seg < 0) seg = 0;
        float t = Math.Clamp(u - seg, 0f, 1f);
        var p1 = Points[seg];
        var p2 = Points[seg + 1];
        if (PathMode == PathMode.Linear) return p1 + (p2 - p1) * t;
        var p0 = seg > 0 ? Points[seg - 1] : p1;
        var p3 = seg + 2 < PointCount ? Points[seg + 2] : p2;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Path parameter at the share k of the whole length.</summary>
    private float ParamAt(float k)
    {
        int n = LengthCount;
        if (n < 2) return 0f;
        float total = Lengths[n - 1];
        int per = PathMode == PathMode.Smooth ? SmoothSamples : 1;
        if (total <= 0f) return 0f;
        float d = Math.Clamp(k, 0f, 1f) * total;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float span = Lengths[hi] - Lengths[lo];
        float f = span > 0f ? (d - Lengths[lo]) / span : 0f;
        return (lo + f) / per;
    }

    private void ApplyPath(float k)
    {
        var node = Node;
        if (node == null || PointCount == 0) return;
        float u = ParamAt(k);
        var p = PathPoint(u);
        if (PathWorld) node.Position = new Vector3(p, node.LocalPosition.Z);
        else node.LocalPosition = new Vector3(p, node.LocalPosition.Z);
        if (!Orient || PointCount < 2) return;
        // Heading: a little ahead on the path, or a little behind at its very end.
        const float du = 0.01f;
        float max = PointCount - 1;
        var ahead = u + du <= max ? PathPoint(u + du) - p : p - PathPoint(Math.Max(0f, u - du));
        if (ahead.LengthSquared() < 1e-12f) return;
        float angle = MathF.Atan2(ahead.Y, ahead.X) * 180f / MathF.PI + OrientOffset;
        if (PathWorld) node.Rotation = angle; else node.LocalRotation = angle;
    }
}

/// <summary>Reads and writes the tweened properties of nodes and their pictures.</summary>
internal static class TweenValues
{
    public static Vector4 Read(TweenProperty property, Node? node, Component? component)
    {
        switch (property)
        {
            case TweenProperty.LocalPosition: return node == null ? default : new Vector4(node.LocalPosition, 0f);
            case TweenProperty.Position: return node == null ? default : new Vector4(node.Position, 0f);
            case TweenProperty.LocalScale: return node == null ? default : new Vector4(node.LocalScale, 0f);
            case TweenProperty.LocalRotation: return new Vector4(node?.LocalRotation ?? 0f, 0f, 0f, 0f);
            case TweenProperty.Rotation: return new Vector4(node?.Rotation ?? 0f, 0f, 0f, 0f);
            case TweenProperty.Alpha:
                return new Vector4(component switch
                {
                    CanvasGroup g => g.Alpha,
                    SpriteRenderer s => s.Color.A,
                    Image i => i.Color.A,
                    Text t => t.Color.A,
                    _ => 0f,
                }, 0f, 0f, 0f);
            case TweenProperty.FillAmount: return new Vector4(component is Image img ? img.FillAmount : 0f, 0f, 0f, 0f);
            case TweenProperty.Flash: return new Vector4(component is SpriteRenderer fs ? fs.Flash : 0f, 0f, 0f, 0f);
            case TweenProperty.Color:
                var c = component switch
                {
                    SpriteRenderer s => s.Color,
                    Image i => i.Color,
                    Text t => t.Color,
                    _ => Scene.Color.White,
                };
                return new Vector4(c.R, c.G, c.B, c.A);
            default: return default;
        }
    }

    public static void Write(TweenProperty property, Node? node, Component? component, Vector4 v)
    {
        switch (property)
        {
            case TweenProperty.LocalPosition: if (node != null) node.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.Position: if (node != null) node.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalScale: if (node != null) node.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalRotation: if (node != null) node.LocalRotation = v.X; break;
            case TweenProperty.Rotation: if (node != null) node.Rotation = v.X; break;
            case TweenProperty.Alpha:
                switch (component)
                {
                    case CanvasGroup g: g.Alpha = v.X; break;
                    case SpriteRenderer s: s.Color = s.Color.WithAlpha(v.X); break;
                    case Image i: i.Color = i.Color.WithAlpha(v.X); break;
                    case Text t: t.Color = t.Color.WithAlpha(v.X); break;
                }
                break;
            case TweenProperty.FillAmount: if (component is Image img) img.FillAmount = v.X; break;
            case TweenProperty.Flash: if (component is SpriteRenderer fs) fs.Flash = Math.Clamp(v.X, 0f, 1f); break;
            case TweenProperty.Color:
                var c = new Scene.Color(v.X, v.Y, v.Z, v.W);
                switch (component)
                {
                    case SpriteRenderer s: s.Color = c; break;
                    case Image i: i.Color = c; break;
                    case Text t: t.Color = c; break;
                }
                break;
        }
    }

}

/// <summary>
/// A tween held by game code: set it up right after creating it, then let it run. Every call on a handle
/// whose tween has ended (or been killed) does nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? m_Tween;
    private readonly int m_Version;

    internal TweenHandle(Tween tween)
    {
        m_Tween = tween;
        m_Version = tween.Version;
    }

    private Tween? Live => m_Tween != null && m_Tween.Version == m_Version && !m_Tween.Dead ? m_Tween : null;

    /// <summary>The tween has not ended and was not killed.</summary>
    public bool IsAlive => Live != null;
    /// <summary>Alive, past its delay and not paused.</summary>
    public bool IsPlaying => Live is { } t && t.Started && !t.Paused;
    public bool IsPaused => Live is { Paused: true };
    public string? Id => Live?.Id;
    public object? Owner => Live?.Owner;
    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed => (float)(Live?.Elapsed ?? 0);
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    internal Tween? Tween => Live;

    public TweenHandle SetEase(Ease ease) { if (Live is { } t) t.Ease = ease; return this; }
    /// <summary>Eases by a curve of keys (kept by reference: later changes to its keys take effect).</summary>
    public TweenHandle SetEase(EaseCurve curve) { if (Live is { } t) { t.Ease = Ease.Custom; t.Curve = curve; } return this; }
    public TweenHandle SetDelay(float seconds) { if (Live is { } t) t.Delay = Math.Max(0f, seconds); return this; }
    /// <summary>Runs <paramref name="count"/> loops in all; -1 loops for ever.</summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart) { if (Live is { } t) { t.Loops = count < 0 ? -1 : Math.Max(1, count); t.LoopType = type; } return this; }
    public TweenHandle SetId(string? id) { if (Live is { } t) t.Id = id; return this; }
    public TweenHandle SetOwner(object? owner) { if (Live is { } t) t.Owner = owner; return this; }
    /// <summary>Runs on real time: neither the game speed nor a pause slows it.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true) { if (Live is { } t) t.Unscaled = unscaled; return this; }
    /// <summary>The end value is an offset from the start value.</summary>
    public TweenHandle SetRelative(bool relative = true) { if (Live is { } t) t.Relative = relative; return this; }
    /// <summary>Starts from this value (applied at once, even during the delay) instead of the current one.</summary>
    /// <summary>A single number; for a scale, the same on every axis.</summary>
    public TweenHandle From(float value) =>
        From(Live?.Property == TweenProperty.LocalScale ? new Vector4(value, value, value, 0f) : new Vector4(value, 0f, 0f, 0f));
    public TweenHandle From(Vector3 value) => From(new Vector4(value, 0f));
    public TweenHandle From(Scene.Color value) => From(new Vector4(value.R, value.G, value.B, value.A));
    public TweenHandle From(Vector4 value)
    {
        if (Live is { } t)
        {
            t.From = value;
            t.HasFrom = true;
            t.FromApplied = false;
        }
        return this;
    }
    /// <summary>Turns the node along its path; <paramref name="offsetDegrees"/> is added (-90 makes +Y face forward).</summary>
    public TweenHandle SetOrient(bool orient = true, float offsetDegrees = 0f) { if (Live is { } t) { t.Orient = orient; t.OrientOffset = offsetDegrees; } return this; }
    public TweenHandle OnStart(Action? callback) { if (Live is { } t) t.OnStart = callback; return this; }
    /// <summary>Called at the end of every loop.</summary>
    public TweenHandle OnStepComplete(Action? callback) { if (Live is { } t) t.OnStepComplete = callback; return this; }
    /// <summary>Called once when the last loop ends, or when the tween is completed from code.</summary>
    public TweenHandle OnComplete(Action? callback) { if (Live is { } t) t.OnComplete = callback; return this; }

    public void Pause() { if (Live is { } t) t.Paused = true; }
    public void Play() { if (Live is { } t) t.Paused = false; }
    /// <summary>Ends the tween where it is (or at its end value, with <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false) { if (Live is { } t) t.Manager.KillTween(t, complete); }
    /// <summary>Jumps to the end value and calls the completion callback.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(TweenHandle other) => m_Tween == other.m_Tween && m_Version == other.m_Version;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(m_Tween, m_Version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
