using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Tweens;

/// <summary>
/// Tweens addressed by owner and id, advanced once a frame after the behaviours.
/// <code>
/// engine.Tweens.Scale(node, 1.2f, 0.3f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).SetId("Icon_Zoom");
/// engine.Tweens.Fade(panel, 0f, 0.25f).SetDelay(1f).OnComplete(() => panel.SetActive(false));
/// engine.Tweens.Path(chest, points, 12f, PathMode.Smooth).SetOrient(true, -90f).SetOwner(this);
/// engine.Tweens.Kill("Icon_Zoom"); engine.Tweens.KillOwner(this); engine.Tweens.CompleteTarget(node);
/// </code>
/// A new tween takes its start value when its delay is over (or its <c>From</c> value at once) and first
/// moves in the next frame step. Tween objects are pooled: a running frame allocates nothing.
/// A failing callback is logged and the other tweens go on.
/// </summary>
public sealed class TweenComponent
{
    private readonly List<Tween> m_Active = new();
    private readonly List<Tween> m_Pending = new();
    private readonly Stack<Tween> m_Free = new();

    /// <summary>Tweens that have not ended.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_Active.Count; i++) if (!m_Active[i].Dead) n++;
            for (int i = 0; i < m_Pending.Count; i++) if (!m_Pending[i].Dead) n++;
            return n;
        }
    }

    // ---- making tweens ----

    /// <summary>Moves the node to a position in its parent (or in the world).</summary>
    public TweenHandle Move(Node node, Vector3 to, float duration, bool world = false) =>
        Create(node, null, world ? TweenProperty.Position : TweenProperty.LocalPosition, new Vector4(to, 0f), duration);

    public TweenHandle Move(Node node, Vector2 to, float duration, bool world = false) =>
        Move(node, new Vector3(to, world ? node.Position.Z : node.LocalPosition.Z), duration, world);

    public TweenHandle Scale(Node node, Vector3 to, float duration) =>
        Create(node, null, TweenProperty.LocalScale, new Vector4(to, 0f), duration);

    /// <summary>Scales evenly on every axis.</summary>
    public TweenHandle Scale(Node node, float to, float duration) => Scale(node, new Vector3(to), duration);

    /// <summary>Turns the node to an angle in degrees, in its parent (or in the world).</summary>
    public TweenHandle Rotate(Node node, float toDegrees, float duration, bool world = false) =>
        Create(node, null, world ? TweenProperty.Rotation : TweenProperty.LocalRotation, new Vector4(toDegrees, 0f, 0f, 0f), duration);

    /// <summary>Fades the node's canvas group, or else its sprite's, image's or text's colour.</summary>
    public TweenHandle Fade(Node node, float toAlpha, float duration) =>
        Create(node, FadeTarget(node), TweenProperty.Alpha, new Vector4(toAlpha, 0f, 0f, 0f), duration);

    /// <summary>Fades one canvas group, sprite, image or text.</summary>
    public TweenHandle Fade(Component target, float toAlpha, float duration) =>
        Create(target.Node, target, TweenProperty.Alpha, new Vector4(toAlpha, 0f, 0f, 0f), duration);

    public TweenHandle Fill(Image image, float toAmount, float duration) =>
        Create(image.Node, image, TweenProperty.FillAmount, new Vector4(toAmount, 0f, 0f, 0f), duration);

    /// <summary>Changes the colour of the node's sprite, image or text.</summary>
    public TweenHandle Colour(Node node, Color to, float duration) =>
        Create(node, ColourTarget(node), TweenProperty.Color, new Vector4(to.R, to.G, to.B, to.A), duration);

    public TweenHandle Colour(Component target, Color to, float duration) =>
        Create(target.Node, target, TweenProperty.Color, new Vector4(to.R, to.G, to.B, to.A), duration);

    /// <summary>
    /// Moves the node through the points (in its parent, or in the world) at an even speed: the node
    /// starts at the first point and ends on the last.
    /// </summary>
    public TweenHandle Path(Node node, ReadOnlySpan<Vector2> points, float duration, PathMode mode = PathMode.Linear, bool world = false)
    {
        var h = Create(node, null, TweenProperty.Path, Vector4.Zero, duration);
        var t = h.Tween!;
        t.SetPath(points);
        t.PathMode = mode;
        t.PathWorld = world;
        t.MeasurePath();
        return h;
    }

    /// <summary>Hands the setter a number running from one value to another.</summary>
    public TweenHandle Value(float from, float to, float duration, Action<float> setter)
    {
        var h = Create(null, null, TweenProperty.Value, new Vector4(to, 0f, 0f, 0f), duration);
        h.Tween!.Setter = setter;
        return h.From(from);
    }

    /// <summary>Any property, with its value packed as position and scale in XYZ, angles and amounts in X, colours in RGBA.</summary>
    public TweenHandle To(Node node, TweenProperty property, Vector4 to, float duration, Component? component = null)
    {
        component ??= property switch
        {
            TweenProperty.Alpha => FadeTarget(node),
            TweenProperty.Color => ColourTarget(node),
            TweenProperty.FillAmount => node.GetComponent<Image>(),
            TweenProperty.Flash => node.GetComponent<SpriteRenderer>(),
            _ => null,
        };
        return Create(node, component, property, to, duration);
    }

    internal static Component? FadeTarget(Node node) =>
        (Component?)node.GetComponent<CanvasGroup>() ?? ColourTarget(node);

    internal static Component? ColourTarget(Node node) =>
        (Component?)node.GetComponent<SpriteRenderer>() ?? (Component?)node.GetComponent<Image>() ?? node.GetComponent<Text>();

    private TweenHandle Create(Node? node, Component? component, TweenProperty property, Vector4 to, float duration)
    {
        var t = m_Free.Count > 0 ? m_Free.Pop() : new Tween();
        t.Manager = this;
        t.Node = node;
        t.Component = component;
        t.Property = property;
        t.To = to;
        t.Duration = Math.Max(0f, duration);
        t.Ease = Ease.OutQuad;
        m_Pending.Add(t);
        return new TweenHandle(t);
    }

    // ---- stepping ----

    /// <summary>Advances every live tween by the frame's game time (or real time, for unscaled tweens).</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Tweens made since the last frame join at the end, so a later tween of the same property wins.
        for (int i = 0; i < m_Pending.Count; i++) m_Active.Add(m_Pending[i]);
        m_Pending.Clear();

        int write = 0;
        int count = m_Active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = m_Active[i];
            if (!t.Dead && !t.Paused) Advance(t, t.Unscaled ? realElapseSeconds : elapseSeconds);
            if (t.Dead) Recycle(t);
            else m_Active[write++] = t;
        }
        m_Active.RemoveRange(write, count - write);
    }

    private const double Epsilon = 1e-6;

    private void Advance(Tween t, float dt)
    {
        if (!t.Started)
        {
            if (t.HasFrom && !t.FromApplied)
            {
                t.FromApplied = true;
                t.Start = t.From;
                Apply(t, 0f);
            }
            t.DelayElapsed += dt;
            if (t.DelayElapsed + Epsilon < t.Delay) return;
            dt = (float)(t.DelayElapsed - t.Delay);
            if (dt < 0f) dt = 0f;
            Begin(t);
            if (t.Dead) return;
        }

        t.Elapsed += dt;
        if (t.Duration <= 0f)
        {
            Finish(t);
            return;
        }
        while (t.Elapsed + Epsilon >= t.Duration)
        {
            if (t.Loops >= 0 && t.CompletedLoops + 1 >= t.Loops)
            {
                Finish(t);
                return;
            }
            t.CompletedLoops++;
            t.Elapsed -= t.Duration;
            if (t.Elapsed < 0) t.Elapsed = 0;
            if (t.LoopType == LoopType.Incremental)
            {
                var step = t.End - t.Start;
                t.Start = t.End;
                t.End += step;
            }
            Call(t, t.OnStepComplete, "loop");
            if (t.Dead) return;
        }
        Apply(t, (float)(t.Elapsed / t.Duration));
    }

    /// <summary>Leaves the delay: takes the start value and works out the end.</summary>
    private void Begin(Tween t)
    {
        t.Started = true;
        t.Start = t.HasFrom ? t.From : t.Read();
        t.End = t.Relative ? t.Start + t.To : t.To;
        if (t.Property == TweenProperty.Path) t.End = t.Start;
        Call(t, t.OnStart, "start");
    }

    /// <summary>Writes the value at the loop's progress p, backwards on the odd loops of a yoyo.</summary>
    private static void Apply(Tween t, float p)
    {
        if (t.LoopType == LoopType.Yoyo && (t.CompletedLoops & 1) == 1) p = 1f - p;
        float k = Easing.Evaluate(t.Ease, p, t.Curve);
        try
        {
            t.ApplyAt(k);
        }
        catch (Exception ex)
        {
            Log.Error("Tween '{0}' on '{1}' failed: {2}", t.Id ?? t.Property.ToString(), t.Node?.Name ?? "-", ex);
            t.Dead = true;
        }
    }

    /// <summary>Writes the final value (end of the last loop) and calls the callbacks once.</summary>
    private void Finish(Tween t)
    {
        if (!t.Started) Begin(t);
        if (t.Dead) return;
        if (t.Loops >= 0) t.CompletedLoops = Math.Max(t.CompletedLoops, t.Loops - 1);
        Apply(t, 1f);
        t.Dead = true;
        t.Elapsed = t.Duration;
        if (t.Loops >= 0) t.CompletedLoops = t.Loops;
        Call(t, t.OnStepComplete, "loop");
        Call(t, t.OnComplete, "completion");
        t.Animation?.OnStepFinished(t, completed: true);
    }

    private static void Call(Tween t, Action? callback, string what)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Error("Tween '{0}' {1} callback failed: {2}", t.Id ?? t.Property.ToString(), what, ex);
        }
    }

    private void Recycle(Tween t)
    {
        t.Reset();
        m_Free.Push(t);
    }

    internal void KillTween(Tween t, bool complete)
    {
        if (t.Dead) return;
        if (complete)
        {
            Finish(t);
            return;
        }
        // The object goes back to the pool in the next step, which sweeps the dead out in one pass.
        t.Dead = true;
        t.Animation?.OnStepFinished(t, completed: false);
    }

    // ---- ending tweens by id, owner or target ----

    private enum Match { Id, Owner, Target, TargetTree, OwnedBy, All }

    private int Each(Match match, object? key, Node? node, bool complete)
    {
        int n = EachIn(m_Active, match, key, node, complete);
        n += EachIn(m_Pending, match, key, node, complete);
        return n;
    }

    private int EachIn(List<Tween> list, Match match, object? key, Node? node, bool complete)
    {
        int n = 0;
        // Callbacks may add tweens while we go; only those present at the start are looked at.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t.Dead) continue;
            bool hit = match switch
            {
                Match.Id => t.Id != null && string.Equals(t.Id, (string?)key, StringComparison.Ordinal),
                Match.Owner => t.Owner != null && ReferenceEquals(t.Owner, key),
                Match.Target => t.Node == node,
                Match.TargetTree => node != null && t.TargetsUnder(node),
                Match.OwnedBy => (t.Owner != null && ReferenceEquals(t.Owner, key)) || (node != null && t.TargetsUnder(node)),
                _ => true,
            };
            if (!hit) continue;
            n++;
            KillTween(t, complete);
        }
        return n;
    }

    /// <summary>Kills the tweens with the id; returns how many.</summary>
    public int Kill(string id, bool complete = false) => Each(Match.Id, id, null, complete);
    public int Complete(string id) => Each(Match.Id, id, null, true);
    public int KillOwner(object owner, bool complete = false) => Each(Match.Owner, owner, null, complete);
    public int CompleteOwner(object owner) => Each(Match.Owner, owner, null, true);
    /// <summary>Kills the tweens acting on the node (and, with <paramref name="includeChildren"/>, on anything below it).</summary>
    public int KillTarget(Node node, bool includeChildren = false, bool complete = false) =>
        Each(includeChildren ? Match.TargetTree : Match.Target, null, node, complete);
    public int CompleteTarget(Node node, bool includeChildren = false) => KillTarget(node, includeChildren, complete: true);
    public int KillAll(bool complete = false) => Each(Match.All, null, null, complete);

    /// <summary>
    /// Ends every tween that belongs to a hidden entity or a closed form: those owned by its logic and those
    /// acting on its node or below it (named animations included). No callback is called.
    /// </summary>
    public int KillOwnedBy(object owner, Node subtree) => Each(Match.OwnedBy, owner, subtree, false);

    public bool IsTweening(string id)
    {
        foreach (var t in m_Active) if (!t.Dead && t.Id == id) return true;
        foreach (var t in m_Pending) if (!t.Dead && t.Id == id) return true;
        return false;
    }

    public bool IsTweening(Node node)
    {
        foreach (var t in m_Active) if (!t.Dead && t.Node == node) return true;
        foreach (var t in m_Pending) if (!t.Dead && t.Node == node) return true;
        return false;
    }
}
