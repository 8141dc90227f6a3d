using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Tweens;

// Named animations as data.
//
// A template attaches a TweenAnimator to a node and describes its animations, each a list of steps:
//
//     var anim = node.AddComponent<TweenAnimator>();
//     anim.Add("Text_Show")
//         .Scale(to: 1f, from: 0.01f, duration: 0.25f, ease: Ease.OutBack)
//         .Move(to: new Vector3(0f, 0.6f, 0f), duration: 0.6f, relative: true, target: "Text");
//     anim.Add("Text_Fade").Fade(to: 0f, duration: 0.3f, delay: 0.8f, target: "Text");
//     anim.Add("Fish_Die").Scale(to: 0f, duration: 0.4f, ease: Ease.InBack).Next = "Fish_Fade";
//
// Game code addresses them by id on a node and everything below it:
//
//     node.PlayTween("Fish_Die", () => HideSelf());   // play (or resume); the callback runs once at the end
//     node.RestartTween("Text_Show");                 // back to the start values, then play
//     node.RewindTween("Text_Show"); node.RewindAllTweens();   // stop and put the start values back
//     node.PauseTween("Path"); node.PlayTween("Path"); node.CompleteTween("Frame_Close");
//     node.IsTweenPlaying("Text_Show"); node.FindTween("WaterDrop_Scale")!.Steps[0].Curve!.SetKey(1, 0.5f, 1.05f);
//
// Start values: a step with From starts there; one without takes the value it finds when its delay is
// over. Rewind puts back the values the animation found when it was played from rest (never played, or
// rewound), so a pooled object that is rewound on hide and placed anew on show starts from its new place.
// Playing a finished animation that was not rewound runs it again from where it stands.
// Hiding an entity or closing a form ends its animations without calling their callbacks.

/// <summary>One step of a named animation: a property of the node (or of a node below it) tweened over time.</summary>
public sealed class TweenStep
{
    public TweenProperty Property { get; set; }
    /// <summary>Path of names below the animation's node ("" for the node itself), such as "Canvas/Text".</summary>
    public string Target { get; set; } = string.Empty;
    /// <summary>The start value; none starts from the current one.</summary>
    public Vector4? From { get; set; }
    public Vector4 To { get; set; }
    /// <summary>The end value is an offset from the start value.</summary>
    public bool Relative { get; set; }
    public float Duration { get; set; } = 0.3f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutQuad;
    /// <summary>A curve of keys to ease by (sets <see cref="Ease"/> to custom when given).</summary>
    public EaseCurve? Curve { get; set; }
    /// <summary>Loops in all; -1 for ever.</summary>
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; }
    /// <summary>The points of a path step (in the target's parent, or in the world with <see cref="PathWorld"/>).</summary>
    public Vector2[]? Points { get; set; }
    public PathMode PathMode { get; set; }
    public bool PathWorld { get; set; }
    public bool Orient { get; set; }
    public float OrientOffset { get; set; }

    internal Node? m_Node;
    internal Component? m_Component;
    internal bool m_Resolved;
    internal Vector4 m_Rest;
    internal bool m_RestKnown;
    internal TweenHandle m_Handle;
}

/// <summary>A named list of steps played together; each step keeps its own delay, so steps may follow one another.</summary>
public sealed class TweenAnimation
{
    private int m_Live;
    private bool m_Cut;
    private bool m_Paused;
    private bool m_Silent;
    private bool m_AtRest = true;
    private Action? m_Callback;

    internal TweenAnimation(TweenAnimator animator, string id)
    {
        Animator = animator;
        Id = id;
    }

    public TweenAnimator Animator { get; }
    public string Id { get; }
    public List<TweenStep> Steps { get; } = new();
    /// <summary>Played from the start whenever the node becomes active.</summary>
    public bool AutoPlay { get; set; }
    /// <summary>Runs on real time.</summary>
    public bool Unscaled { get; set; }
    /// <summary>The id of an animation of the same animator played when this one completes.</summary>
    public string? Next { get; set; }
    /// <summary>Called each time the animation starts playing.</summary>
    public Action? Started { get; set; }
    /// <summary>Called each time the animation completes (after the callback given to Play).</summary>
    public Action? Completed { get; set; }

    public bool IsPlaying => m_Live > 0 && !m_Paused;
    public bool IsPaused => m_Live > 0 && m_Paused;
    public bool IsActive => m_Live > 0;

    // ---- building ----

    public TweenAnimation Add(TweenStep step)
    {
        Steps.Add(step);
        return this;
    }

    public TweenStep Last => Steps[^1];

    private TweenAnimation Step(TweenProperty property, Vector4 to, Vector4? from, float duration, string target, Ease ease, float delay, int loops, LoopType loopType, bool relative) =>
        Add(new TweenStep
        {
            Property = property, Target = target, To = to, From = from, Duration = duration, Ease = ease,
            Delay = delay, Loops = loops, LoopType = loopType, Relative = relative,
        });

    private static Vector4? V(Vector3? v) => v is { } x ? new Vector4(x, 0f) : null;
    private static Vector4? F(float? v) => v is { } x ? new Vector4(x, 0f, 0f, 0f) : null;

    public TweenAnimation Move(Vector3 to, float duration, Vector3? from = null, string target = "", Ease ease = Ease.OutQuad, float delay = 0f,
        int loops = 1, LoopType loopType = LoopType.Restart, bool relative = false, bool world = false) =>
        Step(world ? TweenProperty.Position : TweenProperty.LocalPosition, new Vector4(to, 0f), V(from), duration, target, ease, delay, loops, loopType, relative);

    public TweenAnimation Scale(float to, float duration, float? from = null, string target = "", Ease ease = Ease.OutQuad, float delay = 0f,
        int loops = 1, LoopType loopType = LoopType.Restart, bool relative = false) =>
        Scale(new Vector3(to), duration, from is { } f ? new Vector3(f) : null, target, ease, delay, loops, loopType, relative);

    public TweenAnimation Scale(Vector3 to, float duration, Vector3? from = null, string target = "", Ease ease = Ease.OutQuad, float delay = 0f,
        int loops = 1, LoopType loopType = LoopType.Restart, bool relative = false) =>
        Step(TweenProperty.LocalScale, new Vector4(to, 0f), V(from), duration, target, ease, delay, loops, loopType, relative);

    public TweenAnimation Rotate(float to, float duration, float? from = null, string target = "", Ease ease = Ease.OutQuad, float delay = 0f,
        int loops = 1, LoopType loopType = LoopType.Restart, bool relative = false) =>
        Step(TweenProperty.LocalRotation, new Vector4(to, 0f, 0f, 0f), F(from), duration, target, ease, delay, loops, loopType, relative);

    /// <summary>The target's canvas group, or else its sprite's, image's or text's alpha.</summary>
    public TweenAnimation Fade(float to, float duration, float? from = null, string target = "", Ease ease = Ease.OutQuad, float delay = 0f,
        int loops = 1, LoopType loopType = LoopType.Restart) =>
        Step(TweenProperty.Alpha, new Vector4(to, 0f, 0f, 0f), F(from), duration, target, ease, delay, loops, loopType, false);

    public TweenAnimation Fill(float to, float duration, float? from = null, string target = "", Ease ease = Ease.OutQuad, float delay = 0f,
        int loops = 1, LoopType loopType = LoopType.Restart) =>
        Step(TweenProperty.FillAmount, new Vector4(to, 0f, 0f, 0f), F(from), duration, target, ease, delay, loops, loopType, false);

    /// <summary>The target sprite's hit flash, 0..1.</summary>
    public TweenAnimation Flash(float to, float duration, float? from = null, string target = "", Ease ease = Ease.OutQuad, float delay = 0f,
        int loops = 1, LoopType loopType = LoopType.Restart) =>
        Step(TweenProperty.Flash, new Vector4(to, 0f, 0f, 0f), F(from), duration, target, ease, delay, loops, loopType, false);

    public TweenAnimation Colour(Color to, float duration, Color? from = null, string target = "", Ease ease = Ease.OutQuad, float delay = 0f,
        int loops = 1, LoopType loopType = LoopType.Restart) =>
        Step(TweenProperty.Color, new Vector4(to.R, to.G, to.B, to.A), from is { } c ? new Vector4(c.R, c.G, c.B, c.A) : null,
            duration, target, ease, delay, loops, loopType, false);

    public TweenAnimation Path(Vector2[] points, float duration, PathMode mode = PathMode.Linear, string target = "", Ease ease = Ease.Linear,
        float delay = 0f, bool orient = false, float orientOffset = 0f, bool world = false, int loops = 1, LoopType loopType = LoopType.Restart) =>
        Add(new TweenStep
        {
            Property = TweenProperty.Path, Target = target, Points = points, PathMode = mode, PathWorld = world, Orient = orient,
            OrientOffset = orientOffset, Duration = duration, Ease = ease, Delay = delay, Loops = loops, LoopType = loopType,
        });

    /// <summary>Eases the last step by a curve of keys.</summary>
    public TweenAnimation WithCurve(EaseCurve curve)
    {
        Last.Curve = curve;
        Last.Ease = Ease.Custom;
        return this;
    }

    // ---- playing ----

    private TweenComponent? Tweens
    {
        get
        {
            var t = Animator.Framework?.Tweens;
            if (t == null) Log.Warning("Animation '{0}' on '{1}' can not play outside the game's scene.", Id, Animator.Name);
            return t;
        }
    }

    /// <summary>Plays the animation, or resumes it when paused. The callback (if any) runs once when it completes.</summary>
    public void Play(Action? onComplete = null)
    {
        if (m_Live > 0)
        {
            if (onComplete != null) m_Callback = onComplete;
            if (m_Paused)
            {
                m_Paused = false;
                foreach (var s in Steps) s.m_Handle.Play();
            }
            return;
        }
        var tweens = Tweens;
        if (tweens == null) return;

        m_Callback = onComplete;
        m_Paused = false;
        m_Cut = false;
        bool capture = m_AtRest;
        m_AtRest = false;
        int made = 0;
        foreach (var s in Steps)
        {
            if (!Resolve(s)) continue;
            if (capture || !s.m_RestKnown) CaptureRest(s);
            s.m_Handle = MakeTween(tweens, s);
            made++;
        }
        m_Live = made;
        Call(Started, "start");
        if (made == 0) Finished();
    }

    /// <summary>Back to the start values, then play.</summary>
    public void Restart(Action? onComplete = null)
    {
        Rewind();
        Play(onComplete);
    }

    /// <summary>Stops the animation and puts back the values it started from; no callback is called.</summary>
    public void Rewind()
    {
        Stop();
        for (int i = Steps.Count - 1; i >= 0; i--)
        {
            var s = Steps[i];
            if (!s.m_RestKnown || s.m_Node == null) continue;
            if (s.Property == TweenProperty.Path)
            {
                if (s.Points is { Length: > 0 } pts)
                {
                    var p = new Vector3(pts[0], s.m_Rest.Z);
                    if (s.PathWorld) s.m_Node.Position = p; else s.m_Node.LocalPosition = p;
                }
                if (s.Orient) s.m_Node.LocalRotation = s.m_Rest.W;
                continue;
            }
            TweenValues.Write(s.Property, s.m_Node, s.m_Component, s.m_Rest);
        }
        m_AtRest = true;
    }

    /// <summary>Stops where it stands, without callbacks.</summary>
    public void Kill() => Stop();

    private void Stop()
    {
        m_Silent = true;
        foreach (var s in Steps) s.m_Handle.Kill();
        m_Silent = false;
        m_Live = 0;
        m_Paused = false;
        m_Callback = null;
    }

    public void Pause()
    {
        if (m_Live == 0) return;
        m_Paused = true;
        foreach (var s in Steps) s.m_Handle.Pause();
    }

    /// <summary>Jumps to the end values and calls the completion callback.</summary>
    public void Complete()
    {
        if (m_Live == 0) return;
        foreach (var s in Steps) s.m_Handle.Complete();
    }

    private bool Resolve(TweenStep s)
    {
        if (!s.m_Resolved)
        {
            s.m_Resolved = true;
            var root = Animator.Node;
            s.m_Node = root == null ? null : string.IsNullOrEmpty(s.Target) ? root : root.Find(s.Target);
            if (s.m_Node == null)
            {
                Log.Warning("Animation '{0}' on '{1}' has no node '{2}'.", Id, Animator.Name, s.Target);
                return false;
            }
            s.m_Component = s.Property switch
            {
                TweenProperty.Alpha => TweenComponent.FadeTarget(s.m_Node),
                TweenProperty.Color => TweenComponent.ColourTarget(s.m_Node),
                TweenProperty.FillAmount => s.m_Node.GetComponent<Image>(),
                TweenProperty.Flash => s.m_Node.GetComponent<SpriteRenderer>(),
                _ => null,
            };
        }
        return s.m_Node != null;
    }

    private static void CaptureRest(TweenStep s)
    {
        if (s.Property == TweenProperty.Path)
        {
            var n = s.m_Node!;
            s.m_Rest = new Vector4(s.PathWorld ? n.Position : n.LocalPosition, n.LocalRotation);
        }
        else
        {
            s.m_Rest = s.From ?? TweenValues.Read(s.Property, s.m_Node, s.m_Component);
        }
        s.m_RestKnown = true;
    }

    private TweenHandle MakeTween(TweenComponent tweens, TweenStep s)
    {
        var node = s.m_Node!;
        TweenHandle h = s.Property == TweenProperty.Path
            ? tweens.Path(node, s.Points ?? Array.Empty<Vector2>(), s.Duration, s.PathMode, s.PathWorld).SetOrient(s.Orient, s.OrientOffset)
            : tweens.To(node, s.Property, s.To, s.Duration, s.m_Component);
        h.SetOwner(Animator).SetId(Id).SetDelay(s.Delay).SetLoops(s.Loops, s.LoopType).SetRelative(s.Relative).SetUnscaled(Unscaled);
        if (s.Curve != null) h.SetEase(s.Curve); else h.SetEase(s.Ease);
        if (s.From is { } from) h.From(from);
        h.Tween!.Animation = this;
        return h;
    }

    internal void OnStepFinished(Tween tween, bool completed)
    {
        if (m_Silent || m_Live == 0) return;
        if (!completed) m_Cut = true;
        if (--m_Live > 0) return;
        if (m_Cut)
        {
            m_Callback = null;
            return;
        }
        Finished();
    }

    private void Finished()
    {
        m_Live = 0;
        m_Paused = false;
        var cb = m_Callback;
        m_Callback = null;
        Call(cb, "completion");
        Call(Completed, "completion");
        if (Next != null && m_Live == 0) Animator.Get(Next)?.Play();
    }

    private void Call(Action? callback, string what)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Error("Animation '{0}' on '{1}' {2} callback failed: {3}", Id, Animator.Name, what, ex);
        }
    }
}

/// <summary>The named animations of a node; see the notes at the top of this file.</summary>
public sealed class TweenAnimator : Component
{
    private readonly List<TweenAnimation> m_Animations = new();

    public IReadOnlyList<TweenAnimation> Animations => m_Animations;

    /// <summary>Adds an animation with the id (ids need not be unique: every animation with the id answers).</summary>
    public TweenAnimation Add(string id)
    {
        var a = new TweenAnimation(this, id);
        m_Animations.Add(a);
        return a;
    }

    /// <summary>The first animation with the id.</summary>
    public TweenAnimation? Get(string id)
    {
        foreach (var a in m_Animations) if (a.Id == id) return a;
        return null;
    }

    protected override void OnEnable()
    {
        if (Framework == null) return;
        foreach (var a in m_Animations) if (a.AutoPlay) a.Restart();
    }

    protected override void OnDestroy()
    {
        foreach (var a in m_Animations) a.Kill();
    }
}

/// <summary>Named animations addressed on a node and everything below it, inactive parts included.</summary>
public static class TweenNodeExtensions
{
    private enum Op { Count, Play, Restart, Rewind, Pause, Complete, Playing }

    private sealed class Join
    {
        public int Left;
        public Action? Done;
        public void One()
        {
            if (--Left == 0) Done?.Invoke();
        }
    }

    /// <summary>Plays (or resumes) every animation with the id; the callback runs once, when all have completed. False when there is none.</summary>
    public static bool PlayTween(this Node node, string id, Action? onComplete = null) => Run(node, id, Op.Play, onComplete);
    /// <summary>Rewinds, then plays, every animation with the id.</summary>
    public static bool RestartTween(this Node node, string id, Action? onComplete = null) => Run(node, id, Op.Restart, onComplete);
    public static bool RewindTween(this Node node, string id) => Run(node, id, Op.Rewind, null);
    public static bool PauseTween(this Node node, string id) => Run(node, id, Op.Pause, null);
    public static bool CompleteTween(this Node node, string id) => Run(node, id, Op.Complete, null);
    public static bool IsTweenPlaying(this Node node, string id) => Visit(node, id, Op.Playing, null) > 0;
    /// <summary>Rewinds every animation on the node and below it.</summary>
    public static void RewindAllTweens(this Node node) => Visit(node, null, Op.Rewind, null);

    /// <summary>The first animation with the id on the node or below it.</summary>
    public static TweenAnimation? FindTween(this Node node, string id)
    {
        var own = node.GetComponent<TweenAnimator>();
        var a = own?.Get(id);
        if (a != null) return a;
        foreach (var c in node.Children)
        {
            a = c.FindTween(id);
            if (a != null) return a;
        }
        return null;
    }

    private static bool Run(Node node, string id, Op op, Action? onComplete)
    {
        int n = Visit(node, id, Op.Count, null);
        if (n == 0)
        {
            Log.Warning("'{0}' has no animation '{1}'.", node.Name, id);
            return false;
        }
        Action? cb = onComplete;
        if (onComplete != null && n > 1) cb = new Join { Left = n, Done = onComplete }.One;
        Visit(node, id, op, cb);
        return true;
    }

    private static int Visit(Node node, string? id, Op op, Action? cb)
    {
        int n = 0;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not TweenAnimator animator) continue;
            var list = animator.Animations;
            for (int j = 0; j < list.Count; j++)
            {
                var a = list[j];
                if (id != null && a.Id != id) continue;
                switch (op)
                {
                    case Op.Count: n++; break;
                    case Op.Play: a.Play(cb); n++; break;
                    case Op.Restart: a.Restart(cb); n++; break;
                    case Op.Rewind: a.Rewind(); n++; break;
                    case Op.Pause: a.Pause(); n++; break;
                    case Op.Complete: a.Complete(); n++; break;
                    case Op.Playing: if (a.IsPlaying) n++; break;
                }
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) n += Visit(children[i], id, op, cb);
        return n;
    }
}
