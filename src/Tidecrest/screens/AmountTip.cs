using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The exact value on hover: when the pointer rests (not pressed) on an amount label that can be seen
/// (<see cref="AmountText"/>, nothing drawn over it that takes the pointer), a small tip above it shows
/// the whole value, its digits grouped as the language does. It goes as soon as the pointer moves off
/// the label, presses, or the label stops being an amount. It lives over every screen, for the whole run;
/// a run that draws nothing (<see cref="Engine.PicturesOnDemand"/>) shows none.
/// </summary>
public sealed class AmountTip : Behaviour
{
    public const string NodeName = "AmountTip";
    public const string InAnimation = "Tip_In";
    public const string OutAnimation = "Tip_Out";
    /// <summary>Seconds the pointer has to rest before the tip shows.</summary>
    public const float RestSeconds = 0.4f;
    /// <summary>Design pixels the pointer may wander and still count as resting.</summary>
    public const float RestSlack = 6f;
    /// <summary>Above every form group.</summary>
    public const int SortingOrder = 60000;
    public const float FontSize = 40f;

    private Vector2 m_LastPointer = new(float.NaN, float.NaN);
    private float m_Rested;
    private bool m_Looked;
    private string? m_ShownText;

    public Node? Panel { get; set; }
    public Image? Back { get; set; }
    public Text? Label { get; set; }

    /// <summary>The amount label the tip is shown for; null while no tip shows.</summary>
    public AmountText? Target { get; private set; }

    /// <summary>The tip is up (or on its way in).</summary>
    public bool Showing => Target != null;

    /// <summary>What the tip says now (empty when hidden).</summary>
    public string ShownText => m_ShownText ?? string.Empty;

    /// <summary>Puts the tip over the graph's root, once.</summary>
    public static AmountTip Attach(Node root) => UiKit.Overlay<AmountTip>(root, NodeName, SortingOrder, Build);

    private static void Build(AmountTip tip)
    {
        var node = tip.Transform;
        var panel = UiKit.Node(node, "Panel_Tip");
        panel.AddComponent<CanvasGroup>();
        tip.Back = UiKit.Panel(panel, "Image_Tip", 0, 0, 200, 76, UiKit.Palette.DeepSea.WithAlpha(0.96f), UiKit.Palette.Ink.WithAlpha(0.96f), 24f,
            Color.White.WithAlpha(0.85f), 3f, 6f);
        // The tip never takes the pointer: what lies under it is still pressed as before.
        tip.Back.RaycastTarget = false;
        tip.Label = UiKit.Label(panel, "Text_Tip", 0, 0, string.Empty, FontSize, Color.White, outline: 3f);
        var anim = panel.AddComponent<TweenAnimator>();
        anim.Add(InAnimation)
            .Fade(1f, 0.12f, from: 0f)
            .Scale(1f, 0.16f, from: 0.85f, ease: Ease.OutBack);
        anim.Add(OutAnimation).Fade(0f, 0.1f, ease: Ease.InQuad);
        panel.SetActive(false);
        tip.Panel = panel;
    }

    protected override void Update(float elapseSeconds, float realElapseSeconds)
    {
        var engine = Framework;
        // A run that draws nothing (the headless simulation) has nobody to show a tip to.
        if (engine == null || engine.PicturesOnDemand) return;
        var input = engine.Input;
        var pointer = input.ScreenPosition;
        bool onScreen = pointer.X >= 0f && pointer.Y >= 0f && pointer.X <= 1080f && pointer.Y <= 1920f;
        if (input.PointerHeld || input.Dragging || !onScreen)
        {
            Hide();
            m_Rested = 0f;
            m_Looked = false;
            m_LastPointer = pointer;
            return;
        }
        if (float.IsNaN(m_LastPointer.X) || Vector2.Distance(pointer, m_LastPointer) > RestSlack)
        {
            m_LastPointer = pointer;
            m_Rested = 0f;
            m_Looked = false;
            if (Target != null && !StillOver(engine)) Hide();
        }
        else
        {
            m_Rested += realElapseSeconds;
        }
        if (Target != null)
        {
            Follow(engine);
            return;
        }
        if (m_Looked || m_Rested < RestSeconds) return;
        m_Looked = true;
        var found = FindUnderPointer(engine);
        if (found != null) Show(found, engine);
    }

    /// <summary>
    /// The amount label the pointer rests on, looked up in what was drawn last frame from the top down:
    /// the first amount label whose text lies under the pointer, unless a picture that takes the pointer
    /// (a pop-up's veil, a panel over it) is drawn above it.
    /// </summary>
    public static AmountText? FindUnderPointer(Engine engine)
    {
        engine.EnsurePictures();
        var input = engine.Input;
        var items = engine.Pictures.Items;
        int floor = -1;
        if (input.Raycast(input.ScreenPosition, out var hit))
        {
            for (int i = items.Count - 1; i >= 0; i--)
                if (ReferenceEquals(items[i].Source, hit.Source)) { floor = i; break; }
        }
        for (int i = items.Count - 1; i > floor; i--)
        {
            var item = items[i];
            if (item.Source is not Text text || !item.ScreenSpace) continue;
            var label = text.Node?.GetComponent<AmountText>();
            if (label == null || !label.Enabled || !label.IsCurrent) continue;
            if (Covers(text, label, item.World, input.CanvasPosition)) return label;
        }
        return null;
    }

    /// <summary>Whether the canvas point lies on the text's line, measured roughly from its characters and size.</summary>
    public static bool Covers(Text text, AmountText label, Matrix3x2 world, Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(world, out var inverse)) return false;
        var local = Vector2.Transform(canvasPoint, inverse) * UiKit.PixelsPerUnit;
        float width = label.HoverWidth > 0f ? label.HoverWidth : text.Value.Length * text.FontSize * 0.56f;
        if (text.FitWidth > 0f) width = MathF.Min(width, text.FitWidth);
        const float pad = 10f;
        float left = text.Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => -width,
            _ => -width / 2f,
        };
        return local.X >= left - pad && local.X <= left + width + pad && MathF.Abs(local.Y) <= text.FontSize * 0.6f + pad;
    }

    private bool StillOver(Engine engine)
    {
        var target = Target;
        var text = target?.Node?.GetComponent<Text>();
        if (target == null || text == null || !target.IsCurrent || !target.Node!.ActiveInHierarchy) return false;
        return Covers(text, target, target.Node.WorldMatrix, engine.Input.CanvasPosition);
    }

    private void Show(AmountText label, Engine engine)
    {
        Target = label;
        m_ShownText = null;
        Follow(engine);
        if (Panel == null) return;
        Panel.SetActive(true);
        Panel.RestartTween(InAnimation);
    }

    /// <summary>Keeps the tip on its label and its text on the label's value (coins go on arriving while it shows).</summary>
    private void Follow(Engine engine)
    {
        var label = Target!;
        var text = label.Node?.GetComponent<Text>();
        if (text == null || !label.IsCurrent || !label.Node!.ActiveInHierarchy)
        {
            Hide();
            return;
        }
        string exact = label.ExactText(engine.Localization.Language);
        if (exact != m_ShownText)
        {
            m_ShownText = exact;
            if (Label != null) Label.Value = exact;
        }
        if (Panel == null || Back == null) return;
        float width = MathF.Max(120f, exact.Length * FontSize * 0.56f + 48f), height = 76f;
        Back.Size = new Vector2(UiKit.Px(width), UiKit.Px(height));
        if (Label != null) Label.FitWidth = width - 28f;
        // Above the label, or below it near the top of the screen; never past the sides.
        var at = label.Node.WorldPosition2 * UiKit.PixelsPerUnit;
        float rise = text.FontSize * 0.6f + 14f + height / 2f;
        float y = at.Y + rise + height / 2f > 960f ? at.Y - rise : at.Y + rise;
        float x = Math.Clamp(at.X, -540f + width / 2f + 8f, 540f - width / 2f - 8f);
        Panel.Position = new Vector3(UiKit.Px(x), UiKit.Px(y), 0f);
    }

    /// <summary>The tip fades away (at once when it was never shown).</summary>
    public void Hide()
    {
        if (Target == null) return;
        Target = null;
        m_ShownText = null;
        if (Panel == null || !Panel.ActiveSelf) return;
        var panel = Panel;
        // A tip shown again while this one fades stays up.
        if (!panel.RestartTween(OutAnimation, () => { if (Target == null) panel.SetActive(false); })) panel.SetActive(false);
    }
}
