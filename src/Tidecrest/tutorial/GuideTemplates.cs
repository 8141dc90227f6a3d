using System.Numerics;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The tutorial's node trees: the pointing hand with its text bubble, the ring of the fire step, the
/// mask with its hole, and the two rectangles on the main screen the mask opens over for the merge and
/// the move onto a fire slot.
/// </summary>
public static class GuideTemplates
{
    public const float ScreenWidth = 1080f, ScreenHeight = 1920f;
    /// <summary>Space between the hole's edge and its rim, and the rim's corner radius (design pixels).</summary>
    public const float RimPad = 8f, RimRadius = 34f;
    /// <summary>How far above the mask the hands are drawn while it is up (sorting order).</summary>
    public const int HandAboveMask = 50;
    public const string HandName = "Guide_Hand_";
    public const string TipsName = "Image_Tips";
    public const string TipsTextName = "Text_Tips";
    /// <summary>The bubble's text on the fire step, and on the tool step once the net is armed.</summary>
    public const string FireTipTerm = "Guide_Fire";
    public const string ToolTipTerm = "Tools_Text";
    /// <summary>The cannon slots the merge is shown on, and the fire slot the first cannon goes to.</summary>
    public const int CompoundBoardA = 0, CompoundBoardB = 1, PutFireSlot = 1;
    public const string CompoundTargetName = "Guide_Compound", PutFireTargetName = "Guide_PutFire";
    /// <summary>Where the hand's fingertip lies on the hand picture, from its pivot (world units).</summary>
    public static readonly Vector2 FingerTip = new(-0.02f, 0.56f);
    public const float HandScale = 1.2f;

    private static readonly Color Dark = new(0f, 0.015f, 0.05f, 0.72f);
    private static readonly Color RimColor = Color.Hex("#FFE066");

    public static void RegisterAll(TemplateRegistry templates)
    {
        templates.Register(AssetUtility.GetUIFormAsset("GuideMaskForm"), BuildMask);
        templates.Register(AssetUtility.GetEntityAsset(GuideHelper.HandAsset), BuildHand);
        templates.Register(AssetUtility.GetEntityAsset(GuideHelper.RingAsset), BuildRing);
    }

    // ---- the main screen's targets ----

    /// <summary>The child of a guide target that is a further hole of the mask (the far end of a drag).</summary>
    public const string SecondHoleName = "Guide_Hole";

    /// <summary>
    /// Clear rectangles on the main screen: over the two cannon slots of the merge; and, for the move onto
    /// a fire slot, over those slots with a second hole over the fire slot the cannon goes to, so both ends
    /// of each drag lie in a hole and nothing else is lit (the locked fire slot between them stays dark).
    /// </summary>
    public static void BuildTargets(Node root, GameForm form)
    {
        var slots = form.SlotList;
        if (slots.Length <= CompoundBoardB || form.FireSlotList.Length <= PutFireSlot) return;
        var a = GuideRect.Of(slots[CompoundBoardA]);
        var b = GuideRect.Of(slots[CompoundBoardB]);
        var fire = GuideRect.Of(form.FireSlotList[PutFireSlot].Node);
        if (a == null || b == null || fire == null) return;
        form.GuideCompoundObject = Target(root, CompoundTargetName, Union(a.Value, b.Value));
        var put = Target(root, PutFireTargetName, Union(a.Value, b.Value));
        Target(put, SecondHoleName, fire.Value);
        form.GuidePutFireObject = put;
    }

    public static GuideRect Union(GuideRect p, GuideRect q)
    {
        var min = Vector2.Min(p.Centre - p.Size / 2f, q.Centre - q.Size / 2f);
        var max = Vector2.Max(p.Centre + p.Size / 2f, q.Centre + q.Size / 2f);
        return new GuideRect((min + max) / 2f, max - min);
    }

    private static Node Target(Node root, string name, GuideRect rect)
    {
        var node = root.CreateChild(name);
        node.Position = new Vector3(rect.Centre, 0f);
        var img = node.AddComponent<Image>();
        img.Color = Color.Clear;
        img.Size = rect.Size;
        img.RaycastTarget = false;
        return node;
    }

    // ---- the mask ----

    public static Node BuildMask()
    {
        var root = UiKit.FormRoot("GuideMaskForm");
        var form = root.AddComponent<GuideMaskForm>();

        // The whole screen takes the pointer; the form, as its hit-test filter, lets the hole's touches by.
        var blocker = UiKit.Node(root, "Image_Blocker");
        var catcher = blocker.AddComponent<Image>();
        catcher.Sprite = "Spark";
        catcher.PreserveAspect = false;
        catcher.Size = new Vector2(UiKit.Px(ScreenWidth), UiKit.Px(ScreenHeight));
        catcher.Color = Color.White.WithAlpha(0.002f);
        catcher.RaycastTarget = true;

        var mask = UiKit.Node(root, "Image_Mask");
        mask.AddComponent<CanvasGroup>();
        foreach (var band in GuideMaskMaterial.BandNames)
        {
            var clipNode = UiKit.Node(mask, band);
            clipNode.AddComponent<ClipRect>();
            var dark = UiKit.Panel(clipNode, "Image_Dark", 0, 0, ScreenWidth + 2f * GuideMaskMaterial.Reach, ScreenHeight + 2f * GuideMaskMaterial.Reach, Dark, null, 0f);
            dark.RaycastTarget = false;
        }
        foreach (var rimName in new[] { GuideMaskMaterial.RimName, GuideMaskMaterial.SecondRimName })
        {
            var rim = UiKit.Panel(mask, rimName, 0, 0, 200, 200, RimColor.WithAlpha(0.001f), null, RimRadius, RimColor, 6f);
            rim.RaycastTarget = false;
            rim.Transform.AddComponent<CanvasGroup>();
            var rimAnim = rim.Transform.AddComponent<TweenAnimator>();
            rimAnim.Add("Rim_In").Scale(1f, 0.3f, from: 1.18f, ease: Ease.OutBack);
            var pulse = rimAnim.Add("Rim_Pulse").Fade(0.45f, 0.6f, from: 1f, ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
            pulse.AutoPlay = true;
        }
        var material = mask.AddComponent<GuideMaskMaterial>();
        material.ClearHole();

        var anim = mask.AddComponent<TweenAnimator>();
        anim.Add("GuideMask_In").Fade(1f, 0.3f, from: 0f, ease: Ease.OutQuad);
        anim.Add("GuideMask_Out").Fade(0f, 0.25f, ease: Ease.InQuad);
        form.MaskImage = mask;
        form.Material = material;
        return root;
    }

    // ---- the hand and the ring ----

    /// <summary>
    /// The pointing hand, its fingertip on the node's origin: "Guide_In" (it drops in), "Guide_Zoom" (it
    /// taps), "Guide_Combine" (it drags from the second cannon slot onto the first), "Guide_SettleL" and
    /// "Guide_SettleR" (from the first or second slot up to the fire slot), and "Tips_In" (its bubble).
    /// </summary>
    public static Node BuildHand()
    {
        var root = new Node("Guide_Hand");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.Enabled = false;
        root.AddComponent<CanvasGroup>();

        var hand = UiKit.Node(root, "Hand");
        var picture = hand.CreateChild("Image_Hand");
        picture.LocalPosition = new Vector3(-FingerTip.X * HandScale, -FingerTip.Y * HandScale, 0f);
        picture.LocalScale = new Vector3(HandScale, HandScale, 1f);
        picture.AddComponent<SpriteRenderer>().Sprite = "Icon_Hand";

        // The bubble sits below and to the left of the hand, so it stays on screen at the right edge too.
        var tips = UiKit.Panel(root, TipsName, -130, -230, 380, 110, UiKit.Palette.PanelTop, UiKit.Palette.PanelBottom, 30f, UiKit.Palette.PanelOutline, 4f, 6f);
        tips.RaycastTarget = false;
        tips.Transform.AddComponent<CanvasGroup>().Alpha = 0f;
        var text = UiKit.Term(tips.Transform, TipsTextName, 0, 0, FireTipTerm, 34, UiKit.Palette.Ink);
        text.MaxWidth = 350f;

        float dx = GameFormTemplate.GridStep;
        var settleL = new Vector3(UiKit.Px(GameFormTemplate.FireSlotX0 + GameFormTemplate.FireSlotStep * PutFireSlot - GameFormTemplate.GridX0),
            UiKit.Px(GameFormTemplate.FireSlotY - GameFormTemplate.GridY0), 0f);
        var settleR = settleL - new Vector3(UiKit.Px(dx), 0f, 0f);

        var anim = root.AddComponent<TweenAnimator>();
        anim.Add("Guide_In")
            .Fade(1f, 0.2f, from: 0f)
            .Scale(1f, 0.32f, from: 1.5f, target: "Hand", ease: Ease.OutBack);
        anim.Add("Guide_Zoom")
            .Scale(0.82f, 0.42f, from: 1f, target: "Hand", ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        anim.Add("Guide_Combine")
            .Move(new Vector3(-UiKit.Px(dx), 0f, 0f), 1.1f, from: Vector3.Zero, target: "Hand", ease: Ease.InOutSine, loops: -1);
        anim.Add("Guide_SettleL")
            .Move(settleL, 1.2f, from: Vector3.Zero, target: "Hand", ease: Ease.InOutSine, loops: -1);
        anim.Add("Guide_SettleR")
            .Move(settleR, 1.1f, from: Vector3.Zero, target: "Hand", ease: Ease.InOutSine, loops: -1);
        anim.Add("Tips_In")
            .Fade(1f, 0.2f, from: 0f, target: TipsName)
            .Scale(1f, 0.32f, from: 0.5f, target: TipsName, ease: Ease.OutBack);
        return root;
    }

    /// <summary>The ring on the sea of the fire step: "Circle_In" grows it in, then it breathes.</summary>
    public static Node BuildRing()
    {
        var root = new Node("Image_Ring");
        root.SetActive(false);
        var outer = UiKit.Panel(root, "Image_Outer", 0, 0, 240, 240, Color.White.WithAlpha(0.08f), null, 120f, Color.White.WithAlpha(0.95f), 7f);
        outer.RaycastTarget = false;
        var inner = UiKit.Panel(root, "Image_Inner", 0, 0, 120, 120, RimColor.WithAlpha(0.12f), null, 60f, RimColor.WithAlpha(0.9f), 5f);
        inner.RaycastTarget = false;
        root.AddComponent<CanvasGroup>();
        var anim = root.AddComponent<TweenAnimator>();
        anim.Add("Circle_In")
            .Fade(1f, 0.2f, from: 0f)
            .Scale(1f, 0.4f, from: 0.3f, ease: Ease.OutBack);
        var breathe = anim.Add("Circle_Breathe")
            .Scale(1.12f, 0.7f, from: 0.96f, target: "Image_Outer", ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        breathe.AutoPlay = true;
        return root;
    }
}
