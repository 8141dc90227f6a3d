using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The ring that shows which button of the pop-up on top Enter presses: a gold rim with an ink edge
/// that breathes, a little larger than the button. It glides from button to button and fades in and out;
/// it only ever rests on a button a tap could press now (none under another pop-up, a mask or a veil).
/// </summary>
public sealed class FocusRing
{
    public const string NodeName = "FocusRing";
    /// <summary>Design pixels the ring stands off the button's edge.</summary>
    public const float Margin = 12f;
    /// <summary>How fast the ring glides (the larger, the quicker) and fades.</summary>
    public const float Glide = 16f, FadeRate = 14f;
    /// <summary>Design pixels within which two buttons count as one row for Tab.</summary>
    public const float RowSlack = 30f;

    private readonly Node m_Root;
    private readonly Node m_Body;
    private readonly Image m_Rim;
    private readonly Image m_Edge;
    private readonly CanvasGroup m_Group;
    private Vector2 m_Position;
    private Vector2 m_Size;
    private bool m_Placed;

    public FocusRing(Node overlay)
    {
        m_Root = UiKit.Node(overlay, NodeName);
        m_Group = m_Root.AddComponent<CanvasGroup>();
        m_Group.Alpha = 0f;
        m_Group.BlocksRaycasts = false;
        m_Body = UiKit.Node(m_Root, "Body");
        m_Edge = UiKit.Panel(m_Body, "Image_Edge", 0, 0, 100, 100, Color.White.WithAlpha(0.001f), null, 30f, UiKit.Palette.Ink.WithAlpha(0.75f), 12f);
        m_Edge.RaycastTarget = false;
        m_Rim = UiKit.Panel(m_Body, "Image_Rim", 0, 0, 100, 100, UiKit.Palette.Gold.WithAlpha(0.12f), null, 30f, UiKit.Palette.Gold, 7f);
        m_Rim.RaycastTarget = false;
        var breathe = m_Body.AddComponent<TweenAnimator>().Add("Ring_Breathe")
            .Scale(1.04f, 0.5f, from: 1f, ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        breathe.AutoPlay = true;
        m_Root.SetActive(false);
    }

    public Node Node => m_Root;

    /// <summary>The button the ring is on, or none.</summary>
    public Button? Target { get; private set; }

    /// <summary>The form whose buttons the ring moves over.</summary>
    public UGuiForm? Form { get; private set; }

    /// <summary>True while the ring shows (or fades in).</summary>
    public bool Shown { get; private set; }

    /// <summary>True while the ring is drawn at all (shown, or still fading away).</summary>
    public bool Drawn => m_Root.ActiveSelf;

    /// <summary>Puts the ring on a button of a form; from another button it glides there.</summary>
    public void Show(UGuiForm form, Button target)
    {
        if (!Shown || Form != form) m_Placed = false;
        Form = form;
        Target = target;
        Shown = true;
        if (!m_Root.ActiveSelf)
        {
            m_Root.SetActive(true);
            m_Group.Alpha = 0f;
        }
    }

    /// <summary>The ring fades away.</summary>
    public void Hide()
    {
        Shown = false;
        Target = null;
        Form = null;
    }

    /// <summary>Follows the target (it may move: a pop-up scales in, a list scrolls) and fades.</summary>
    public void Update(float realElapseSeconds)
    {
        if (!m_Root.ActiveSelf) return;
        float k = 1f - MathF.Exp(-realElapseSeconds * Glide);
        float f = 1f - MathF.Exp(-realElapseSeconds * FadeRate);
        if (Shown && Target != null && Target.Node != null)
        {
            var (centre, size) = Bounds(Target);
            size += new Vector2(UiKit.Px(2f * Margin), UiKit.Px(2f * Margin));
            if (!m_Placed)
            {
                m_Position = centre;
                m_Size = size * 1.25f;
                m_Placed = true;
            }
            m_Position += (centre - m_Position) * k;
            m_Size += (size - m_Size) * k;
            // The panels keep the target's size (one picture per size of button); the glide between sizes is a scale.
            if (m_Rim.Size != size)
            {
                m_Rim.Size = size;
                m_Edge.Size = size + new Vector2(UiKit.Px(8f), UiKit.Px(8f));
                float radius = MathF.Min(MathF.Min(size.X, size.Y) / 2f, CornerOf(Target) + UiKit.Px(Margin));
                m_Rim.CornerRadius = radius;
                m_Edge.CornerRadius = radius + UiKit.Px(4f);
            }
            m_Root.Position = new Vector3(m_Position, 0f);
            m_Root.LocalScale = new Vector3(m_Size.X / size.X, m_Size.Y / size.Y, 1f);
            m_Group.Alpha += (1f - m_Group.Alpha) * f;
            if (m_Group.Alpha > 0.995f) m_Group.Alpha = 1f;
        }
        else
        {
            m_Group.Alpha += (0f - m_Group.Alpha) * f;
            if (m_Group.Alpha < 0.02f)
            {
                m_Group.Alpha = 0f;
                m_Root.SetActive(false);
                m_Placed = false;
            }
        }
    }

    /// <summary>The button's picture on the screen canvases: its centre and its size (canvas units).</summary>
    public static (Vector2 Centre, Vector2 Size) Bounds(Button button)
    {
        var node = button.Transform;
        var image = node.GetComponent<Image>();
        var scale = node.LossyScale;
        var size = image != null ? new Vector2(image.Size.X * MathF.Abs(scale.X), image.Size.Y * MathF.Abs(scale.Y)) : new Vector2(UiKit.Px(100f), UiKit.Px(100f));
        return (node.WorldPosition2, size);
    }

    private static float CornerOf(Button button)
    {
        var image = button.Transform.GetComponent<Image>();
        if (image == null) return UiKit.Px(30f);
        return image.CornerRadius * MathF.Abs(button.Transform.LossyScale.X);
    }

    /// <summary>The buttons of the form a tap could press now, in reading order (rows from the top, each from the left).</summary>
    public static List<Button> Candidates(UGuiForm form, InputComponent input)
    {
        var found = new List<Button>();
        foreach (var b in form.CachedTransform.GetComponentsInChildren<Button>(includeInactive: false))
        {
            if (!b.IsActiveAndEnabled || !(b.Interactable || b.ClickWhenGreyed)) continue;
            if (!input.TakesTapAtCentre(b.Node)) continue;
            found.Add(b);
        }
        found.Sort(ReadingOrder);
        return found;
    }

    private static int ReadingOrder(Button a, Button b)
    {
        var pa = a.Transform.WorldPosition2 * UiKit.PixelsPerUnit;
        var pb = b.Transform.WorldPosition2 * UiKit.PixelsPerUnit;
        if (MathF.Abs(pa.Y - pb.Y) > RowSlack) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    /// <summary>Where the ring starts on a form: its first button in reading order that is not its close button, else the first.</summary>
    public static Button? First(List<Button> candidates)
    {
        foreach (var b in candidates) if (b.Name != UGuiForm.CloseButtonName) return b;
        return candidates.Count > 0 ? candidates[0] : null;
    }

    /// <summary>The button <paramref name="step"/> places on in reading order from <paramref name="from"/>, going round.</summary>
    public static Button? Step(List<Button> candidates, Button? from, int step)
    {
        if (candidates.Count == 0) return null;
        int at = from != null ? candidates.IndexOf(from) : -1;
        if (at < 0) return step >= 0 ? First(candidates) : candidates[^1];
        int n = candidates.Count;
        return candidates[((at + step) % n + n) % n];
    }

    /// <summary>
    /// The nearest button in a direction (design axes, +Y up) from <paramref name="from"/>: one within 45°
    /// of the direction, weighing the sideways offset twice the distance ahead; when none lies there, a
    /// near one (within <see cref="NearReach"/>) up to about 60° off; none when nothing lies that way.
    /// </summary>
    public static Button? Toward(List<Button> candidates, Button from, Vector2 direction) =>
        Toward(candidates, from, direction, 1f, float.MaxValue) ?? Toward(candidates, from, direction, 2f, NearReach);

    /// <summary>Design pixels within which a button somewhat off the way asked is still taken.</summary>
    public const float NearReach = 400f;

    private static Button? Toward(List<Button> candidates, Button from, Vector2 direction, float slant, float reach)
    {
        var at = from.Transform.WorldPosition2;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from) continue;
            var d = (b.Transform.WorldPosition2 - at) * UiKit.PixelsPerUnit;
            float ahead = Vector2.Dot(d, direction);
            if (ahead < 8f) continue;
            float aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (aside > slant * ahead || d.Length() > reach) continue;
            float score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>The candidate nearest to a point (canvas units): where the ring goes when its button went away.</summary>
    public static Button? Nearest(List<Button> candidates, Vector2 point)
    {
        Button? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in candidates)
        {
            float d = Vector2.DistanceSquared(b.Transform.WorldPosition2, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }
        return best;
    }

    /// <summary>Where the ring is now (canvas units).</summary>
    public Vector2 Position => m_Position;
}
