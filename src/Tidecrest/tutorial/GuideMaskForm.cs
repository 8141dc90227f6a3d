using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>A rectangle on the screen canvas (canvas units), centred on <see cref="Centre"/>.</summary>
public readonly record struct GuideRect(Vector2 Centre, Vector2 Size)
{
    public bool Contains(Vector2 point) =>
        MathF.Abs(point.X - Centre.X) <= Size.X / 2f && MathF.Abs(point.Y - Centre.Y) <= Size.Y / 2f;

    /// <summary>The rectangle a node's picture covers on the canvas (its image's size, scaled as the node is).</summary>
    public static GuideRect? Of(Node? node)
    {
        if (node == null) return null;
        var img = node.GetComponent<Image>();
        if (img == null) return null;
        var scale = node.LossyScale;
        return new GuideRect(node.WorldPosition2, new Vector2(img.Size.X * MathF.Abs(scale.X), img.Size.Y * MathF.Abs(scale.Y)));
    }
}

/// <summary>
/// The dark mask of the first three tutorial steps. It lies over the main screen and takes every touch
/// except those inside the highlighted control (<see cref="ClickRect"/>): it is the hit-test filter of
/// its own picture. While a pop-up lies over the main screen the mask stands aside (the pop-up has its
/// own veil), and a step that can not be done inside the hole closes it, so it never locks a player out.
/// </summary>
public sealed class GuideMaskForm : IPxLayout, IHitTestFilter
{
    /// <summary>How long a step may stay impossible inside the hole before the mask gives way (seconds).</summary>
    public const float GiveWaySeconds = 0.5f;

    /// <summary>The dark picture with its hole (and its animations).</summary>
    public Node? MaskImage { get; set; }
    public GuideMaskMaterial? Material { get; set; }
    public GameForm? GameForm { get; private set; }
    /// <summary>Where the forms are drawn: the form manager's root.</summary>
    public Node? canvas { get; private set; }
    /// <summary>The highlighted control's rectangle on the screen canvas; none lets no touch through.</summary>
    public GuideRect? ClickRect { get; private set; }
    /// <summary>Every hole's rectangle (the first is <see cref="ClickRect"/>): touches inside any of them go through.</summary>
    public IReadOnlyList<GuideRect> ClickRects => m_ClickRects;

    private readonly List<GuideRect> m_ClickRects = new();
    public GuideStep Step { get; private set; }

    private bool m_Closing;
    private bool m_Suspended;
    private float m_Impossible;

    /// <summary>Open, not on its way out, and not standing aside for a pop-up.</summary>
    public bool Darkening => Available && !m_Closing && !m_Suspended;
    public bool Closing => m_Closing;
    public bool Suspended => m_Suspended;

    /// <summary>The back key goes past the mask to what lies below it.</summary>
    public override bool TakesBackKey => false;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Closing = false;
        m_Suspended = false;
        m_Impossible = 0f;
        canvas = GameEntry.UI.Root;
        MaskImage?.SetActive(true);
        MaskImage?.RestartTween("GuideMask_In");
        var helper = GuideHelper.Instance;
        var step = helper.MaskStep != GuideStep.UnKnown ? helper.MaskStep : userData is GuideStep s ? s : GuideStep.UnKnown;
        GameForm = (GameEntry.Procedure.CurrentProcedure as ProcedureMain)?.GameForm ?? helper.GameForm;
        Guide(step);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        MaskImage?.RewindAllTweens();
        m_Closing = false;
        ClickRect = null;
        m_ClickRects.Clear();
        Material?.ClearHole();
        base.OnClose(isShutdown, userData);
        if (!isShutdown) GuideHelper.Instance.UpdateHandLayer();
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        GuideHelper.Instance.UpdateHandLayer();
    }

    /// <summary>Shows a step: the hole over its control, or (the fire step) the mask goes.</summary>
    public void Guide(GuideStep step)
    {
        ClickRect = null;
        m_ClickRects.Clear();
        Step = step;
        m_Impossible = 0f;
        var form = GameForm;
        switch (step)
        {
            case GuideStep.BuyCannon: HitRect(form?.GetBuyButton()); break;
            case GuideStep.CannonCompound: HitRect(form?.GetCompoundGuideObject()); break;
            case GuideStep.PutCannon: HitRect(form?.GetPutFireGuideObject()); break;
            case GuideStep.ManualFire: AnimateClose(); break;
        }
        GuideHelper.Instance.UpdateHandLayer();
    }

    /// <summary>
    /// The hole over the target: the material's "_Origin" in design pixels, and the touch rectangle. A
    /// child of the target named <see cref="GuideTemplates.SecondHoleName"/> is a second hole ("_Origin2").
    /// </summary>
    public void HitRect(Node? target)
    {
        var rect = GuideRect.Of(target);
        m_ClickRects.Clear();
        if (rect == null)
        {
            Log.Warning("The tutorial mask has nothing to show for step {0}.", Step);
            ClickRect = null;
            Material?.ClearHole();
            return;
        }
        m_ClickRects.Add(rect.Value);
        var second = GuideRect.Of(target!.FindChild(GuideTemplates.SecondHoleName));
        if (second != null) m_ClickRects.Add(second.Value);
        Material?.SetVector(GuideMaskMaterial.SecondOriginName, second is { } s2 ? Origin(s2) : Vector4.Zero);
        Material?.SetVector(GuideMaskMaterial.OriginName, Origin(rect.Value));
        ClickRect = rect.Value;
        MaskImage?.FindChild(GuideMaskMaterial.RimName)?.RestartTween("Rim_In");
        MaskImage?.FindChild(GuideMaskMaterial.SecondRimName)?.RestartTween("Rim_In");
    }

    private static Vector4 Origin(GuideRect r) =>
        new(r.Centre.X * UiKit.PixelsPerUnit, r.Centre.Y * UiKit.PixelsPerUnit, r.Size.X * UiKit.PixelsPerUnit, r.Size.Y * UiKit.PixelsPerUnit);

    /// <summary>True (the mask takes the touch) unless the point lies inside the highlighted control.</summary>
    public bool IsRaycastLocationValid(Vector2 point)
    {
        if (!Darkening) return false;
        foreach (var r in m_ClickRects) if (r.Contains(point)) return false;
        return true;
    }

    /// <summary>The mask fades out, then closes.</summary>
    public void AnimateClose()
    {
        if (m_Closing) return;
        m_Closing = true;
        ClickRect = null;
        m_ClickRects.Clear();
        GuideHelper.Instance.UpdateHandLayer();
        if (MaskImage == null || !MaskImage.PlayTween("GuideMask_Out", OnMaskOut)) Close();
    }

    private void OnMaskOut()
    {
        if (m_Closing && Available) Close();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (m_Closing) return;
        bool suspended = PopupOverMainScreen();
        if (suspended != m_Suspended)
        {
            m_Suspended = suspended;
            MaskImage?.SetActive(!suspended);
            m_Impossible = 0f;
            GuideHelper.Instance.UpdateHandLayer();
        }
        if (suspended) return;

        var helper = GuideHelper.Instance;
        var current = helper.GetCurrentStep();
        if (GameForm == null || !GameForm.Available || current > GuideStep.PutCannon)
        {
            AnimateClose();
            return;
        }
        if (current != Step) Guide(current);
        if (GuideHelper.CanBeDoneInHole(Step, GameForm))
        {
            m_Impossible = 0f;
            return;
        }
        m_Impossible += elapseSeconds;
        if (m_Impossible >= GiveWaySeconds)
        {
            Log.Info("Tutorial step {0} can not be done inside the mask's hole; the mask gives way.", Step);
            AnimateClose();
        }
    }

    /// <summary>True while a form other than the main screen is open under the mask's group (a pop-up, a full screen).</summary>
    private bool PopupOverMainScreen() => PopupOverMainScreen(UIForm.UIGroup.Depth);

    /// <summary>
    /// True while a pop-up or a full screen lies over the main screen: a form other than the main screen in
    /// a group below the tutorial's (notices, which close by themselves, and the mask do not count).
    /// </summary>
    public static bool PopupOverMainScreen(int? belowDepth = null)
    {
        int depth = belowDepth ?? GameEntry.UI.GetUIGroup(GuideGroupName)?.Depth ?? int.MaxValue;
        foreach (var group in GameEntry.UI.GetAllUIGroups())
        {
            if (group.Depth >= depth) continue;
            foreach (var form in group.GetAllUIForms())
                if (form.Logic is not Tidecrest.GameForm) return true;
        }
        return false;
    }

    /// <summary>The form group the mask lives in.</summary>
    public const string GuideGroupName = "Guide";
}
