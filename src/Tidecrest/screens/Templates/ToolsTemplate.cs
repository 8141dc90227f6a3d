/*
 * Adds the tool column, the offer column and the target ring to a root that the caller already
 * has, and stores the parts that change in the fields of the given GameForm. Tool builds one tool
 * button in layers and calls ArmedLook for the parts seen while it is armed; Offer builds one
 * boost button. Some animations start by themselves, while others are only defined here and wait
 * to be played by name. Names of nodes and tweens therefore link the methods here with the code
 * that drives them.
 */
using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The tool buttons down the right side of the sea (electric net, laser, poison: each with its ready
/// ring, cooling cover and countdown) and the offer buttons down the left (diamond bonus, double bullet,
/// double earning, more fish: each boost with its fill bar and time left).
/// </summary>
public static class ToolsTemplate
{
    /// <summary>
    /// The columns mirror each other. A button 124 wide centred on 452 ends at 514, which is 26
    /// pixels inside the screen's edge at 540.
    /// </summary>
    public const float ToolX = 452f, OfferX = -452f;
    /// <summary>
    /// Rows go down from 640 by 168: 472, 304, 136. With 124 pixel buttons that leaves 44 between
    /// neighbours, the room the glows have to share.
    /// </summary>
    public const float ToolY0 = 640f, OfferY0 = 640f, Step = 168f;
    public const float ButtonSize = 124f;

    /// <summary>
    /// Needs the root and the form to exist already. Each call adds a complete new set of nodes, so
    /// it is meant to run once for a screen.
    /// </summary>
    public static void Build(Node root, GameForm form)
    {
        var tools = UiKit.Node(root, "Panel_Tools", 0, 0);
        // The order is button, icon, ready ring, countdown text, cooling cover. The same five
        // variables are filled again for each tool, so they must be copied to the form before the
        // next call.
        var (b, i, r, t, c) = Tool(tools, "Elec", ToolY0, "Icon_ElecNet", Color.Hex("#4AA8FF"), Color.Hex("#1D5FB8"));
        form.ElecToolButton = b; form.ElecToolImage = i; form.ElecCircle = r; form.ElecCdText = t; form.EleCdBlock = c;
        (b, i, r, t, c) = Tool(tools, "Laser", ToolY0 - Step, "Icon_Laser", Color.Hex("#FF6FC0"), Color.Hex("#B0306F"));
        form.LaserToolButton = b; form.LaserToolImage = i; form.LaserCircle = r; form.LaserCDText = t; form.LaserCDBlock = c;
        (b, i, r, t, c) = Tool(tools, "Weak", ToolY0 - 2 * Step, "Icon_Poison", Color.Hex("#7CDB4A"), Color.Hex("#3A8A1E"));
        // The poison tool goes by "Weak" in node names and form fields.
        form.WeakToolButton = b; form.WeakToolImage = i; form.WeakCircle = r; form.WeakCDText = t; form.WeakCDBlock = c;

        var offers = UiKit.Node(root, "Panel_Offers", 0, 0);
        // This offer has no running time, so Offer gives null for its bar and text, and both are
        // discarded.
        form.DiamondBonusButton = Offer(offers, "DiamondBonusButton", OfferY0, "Icon_DiamondBonus", Color.Hex("#6FE3FF"), Color.Hex("#1F8FB8"), out _, out _);
        form.FireDurationButton = Offer(offers, "FireDurationButton", OfferY0 - Step, "Icon_DoubleBullet", Color.Hex("#FFB347"), Color.Hex("#C2621A"), out var s1, out var t1);
        form.FireDurationSlider = s1; form.FireDurationText = t1;
        form.DoubleEarningButton = Offer(offers, "DoubleEarningButton", OfferY0 - 2 * Step, "Icon_DoubleEarning", Color.Hex("#FFD84A"), Color.Hex("#C9911A"), out var s2, out var t2);
        form.DoubleEarningSlider = s2; form.DoubleEarningText = t2;
        form.MoreFishButton = Offer(offers, "MoreFishButton", OfferY0 - 3 * Step, "Icon_MoreFish", Color.Hex("#5ED6B0"), Color.Hex("#1E8A6C"), out var s3, out var t3);
        form.MoreFishSlider = s3; form.MoreFishText = t3;

        // Made last, so the ring lies over both columns.
        form.TargetRing = TargetRing(root);
    }

    public const string TargetRingName = "Image_TargetRing";

    /// <summary>
    /// Where an armed tool will land: a ring with a cross in its middle that follows the pointer over
    /// the sea, turning slowly. It takes no touches.
    /// </summary>
    private static Node TargetRing(Node root)
    {
        var ring = UiKit.Node(root, TargetRingName, 0, 0);
        // Only what hangs under "Spin" turns and breathes. The outer node is left free for
        // following the pointer, and the small mark in the middle is attached to it directly, so
        // it stays still.
        var spin = UiKit.Node(ring, "Spin", 0, 0);
        var outer = UiKit.Panel(spin, "Image_Outer", 0, 0, 230, 230, Color.White.WithAlpha(0.12f), null, 115f, Color.White.WithAlpha(0.95f), 6f);
        outer.RaycastTarget = false;
        for (int i = 0; i < 4; i++)
        {
            var tick = UiKit.Panel(spin, "Image_Tick" + i, 0, 0, 12, 44, Color.White, null, 6f);
            tick.RaycastTarget = false;
            // The angle is counted from straight up, hence sine for x and cosine for y: tick 0 is
            // at (0, 115), tick 1 at (115, 0). The radius of 115 is half the outer ring, so a 44
            // pixel tick reaches 22 to each side of the rim once it is turned to point at the
            // centre.
            float a = i * MathF.PI / 2f;
            tick.Transform.LocalPosition = new Vector3(UiKit.Px(MathF.Sin(a) * 115f), UiKit.Px(MathF.Cos(a) * 115f), 0f);
            tick.Transform.LocalRotation = -i * 90f;
        }
        var inner = UiKit.Panel(ring, "Image_Inner", 0, 0, 34, 34, Color.White.WithAlpha(0.9f), null, 17f, UiKit.Palette.Ink, 3f);
        inner.RaycastTarget = false;
        var anim = ring.AddComponent<TweenAnimator>();
        // Turning and breathing act on the same node but change rotation and scale separately, so
        // they can run together. A turn ends at the angle it started from, so the loop has no
        // jump.
        var turn = anim.Add("Ring_Turn").Rotate(-360f, 6f, from: 0f, target: "Spin", loops: -1);
        turn.AutoPlay = true;
        var breathe = anim.Add("Ring_Breathe").Scale(1.08f, 0.5f, from: 0.94f, target: "Spin", ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        breathe.AutoPlay = true;
        ring.SetActive(false);
        return ring;
    }

    /// <summary>
    /// Public so that the code that arms a tool can find these nodes and tweens by the same
    /// strings. "Tip_Nudge" needs no constant, because "Tip_In" starts it.
    /// </summary>
    public const string ArmedGlowName = "ArmedGlow", ArmedTipName = "ArmedTip", ArmedPulse = "Armed_Pulse", ArmedTipIn = "Tip_In";
    public const string ArmedTerm = "Tool_Armed";

    /// <summary>
    /// Builds one button from the back to the front: ring, cooling cover, icon, armed tag,
    /// countdown. The prefix forms the node names, with special cases for "Elec", whose cover is
    /// "EleCdBlock" and whose text is "ElecCdText".
    /// </summary>
    private static (Button, Image, Node, Text, Node) Tool(Node parent, string prefix, float y, string icon, Color top, Color bottom)
    {
        string buttonName = prefix == "Elec" ? "ElecToolButton" : prefix + "ToolButton";
        var button = UiKit.Button(parent, buttonName, ToolX, y, ButtonSize, ButtonSize, top, bottom, ButtonSize / 2f);
        // Armed, the button waits for the tap on the sea: it stays lit, it is not greyed.
        button.ShowsDisabled = false;
        var n = button.Transform;
        // The ready ring: a bright rim that breathes while the tool waits to be armed.
        var ring = UiKit.Panel(n, prefix + "Circle", 0, 0, ButtonSize + 22, ButtonSize + 22, Color.Clear, null, (ButtonSize + 22) / 2f, Color.Hex("#FFF27A"), 6f);
        ring.Color = Color.Hex("#FFF27A").WithAlpha(0.001f);
        ring.RaycastTarget = false;
        ring.Transform.AddComponent<TweenAnimator>().Add("Ring_Pulse")
            .Scale(1.08f, 0.55f, from: 0.98f, ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        // Add with Scale has just created this tween, so the lookup by name finds it. The ring is
        // left active and pulses from the start.
        ring.Transform.FindTween("Ring_Pulse")!.AutoPlay = true;
        // Cooling: a dark sector over the button for the time still to wait, under the icon, which stays in sight.
        var block = UiKit.Panel(n, prefix == "Elec" ? "EleCdBlock" : prefix + "CDBlock", 0, 0, ButtonSize, ButtonSize,
            Color.Hex("#0A1430").WithAlpha(0.001f), null, ButtonSize / 2f);
        block.FillMethod = FillMethod.Radial360;
        block.FillAmount = 0f;
        // The cover lies over the button's face but lets presses through, so it does not stop a
        // tap by itself.
        block.RaycastTarget = false;
        block.Transform.SetActive(false);
        var image = UiKit.Picture(n, prefix + "ToolImage", 0, 4, icon, ButtonSize * 0.74f, ButtonSize * 0.74f);
        ArmedLook(n, top);
        var text = UiKit.Label(n, prefix == "Elec" ? "ElecCdText" : prefix + "CDText", 0, -30, string.Empty, 32, Color.White, outline: 5f);
        return (button, image, ring.Transform, text, block.Transform);
    }

    /// <summary>
    /// Armed: a white-hot rim and halo that throb faster and wider than the ready ring, and a tag to the
    /// left, towards the sea, saying what to do now.
    /// </summary>
    private static void ArmedLook(Node button, Color tint)
    {
        var glow = UiKit.Node(button, ArmedGlowName, 0, 0);
        // The halo is the button's top colour moved 60% towards white. It is 180 wide, and at the
        // pulse's peak of 1.16 it reaches about 104 from the centre, just short of the next
        // button's edge at 106.
        var halo = UiKit.Panel(glow, "Image_Halo", 0, 0, ButtonSize + 56, ButtonSize + 56, Color.Lerp(tint, Color.White, 0.6f).WithAlpha(0.42f), null, (ButtonSize + 56) / 2f);
        halo.RaycastTarget = false;
        var rim = UiKit.Panel(glow, "Image_Rim", 0, 0, ButtonSize + 26, ButtonSize + 26, Color.White.WithAlpha(0.001f), null, (ButtonSize + 26) / 2f, Color.White, 9f);
        rim.RaycastTarget = false;
        // The glow is made after the ring, the cover and the icon, so without this it would be
        // drawn over them.
        glow.SetAsFirstSibling();
        var pulse = glow.AddComponent<TweenAnimator>().Add(ArmedPulse)
            .Scale(1.16f, 0.3f, from: 0.96f, ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        pulse.AutoPlay = true;
        glow.SetActive(false);

        // The tag's centre is at -190 and it is 230 wide, so it ends at -75, 13 pixels from the
        // button's left edge.
        var tip = UiKit.Node(button, ArmedTipName, -ButtonSize / 2f - 128f, 0);
        // A square turned by 45 degrees serves as the arrow tip. It reaches about 18 pixels past
        // the tag's left end, and its other half is hidden because the tag's back is made after
        // it.
        var pointer = UiKit.Panel(tip, "Image_Pointer", -112, 0, 30, 30, UiKit.Palette.Ink.WithAlpha(0.94f), null, 5f);
        pointer.RaycastTarget = false;
        pointer.Transform.LocalRotation = 45f;
        var back = UiKit.Panel(tip, "Image_Back", 0, 0, 230, 64, UiKit.Palette.Ink.WithAlpha(0.94f), null, 32f, Color.White, 3f, 6f);
        back.RaycastTarget = false;
        UiKit.Term(back.Transform, "Text_Armed", 0, 0, ArmedTerm, 30, Color.White).FitWidth = 206f;
        // The fade of "Tip_In" works through this group, so the pointer, the back and the text
        // appear as one.
        tip.AddComponent<CanvasGroup>();
        var anim = tip.AddComponent<TweenAnimator>();
        // Not played automatically: it is started by name when the tag is shown, and it hands over
        // to the nudge when it ends.
        anim.Add(ArmedTipIn)
            .Fade(1f, 0.15f, from: 0f)
            .Scale(1f, 0.25f, from: 0.6f, ease: Ease.OutBack)
            .Next = "Tip_Nudge";
        // Relative, so the tag swings 12 pixels to the left of where it stands and back, whatever
        // its x is.
        anim.Add("Tip_Nudge").Move(new Vector3(UiKit.Px(-12f), 0f, 0f), 0.45f, ease: Ease.InOutSine, relative: true, loops: -1, loopType: LoopType.Yoyo);
        tip.SetActive(false);
    }

    /// <summary>
    /// Builds one boost button. The bar and the text are null for "DiamondBonusButton" and set for
    /// the other names, so callers must expect null for that one.
    /// </summary>
    private static Button Offer(Node parent, string name, float y, string icon, Color top, Color bottom, out Image? slider, out Text? text)
    {
        var button = UiKit.Button(parent, name, OfferX, y, ButtonSize, ButtonSize, top, bottom, 34f);
        var n = button.Transform;
        var glow = UiKit.Panel(n, "Image_Glow", 0, 0, ButtonSize + 18, ButtonSize + 18, Color.White.WithAlpha(0.001f), null, 42f, Color.White.WithAlpha(0.9f), 5f);
        glow.RaycastTarget = false;
        // The "Fade" tween drives this group, not the colours. Starting at 0 keeps the rim unseen
        // until that tween plays.
        glow.Transform.AddComponent<CanvasGroup>().Alpha = 0f;
        UiKit.Picture(n, "Image_Icon", 0, 6, icon, ButtonSize * 0.78f, ButtonSize * 0.78f);
        // The animator sits on the button and reaches the glow and the icon by node name, so those
        // names must match the targets below. Neither tween plays by itself; the form picks the
        // idle or the running one.
        var anim = n.AddComponent<TweenAnimator>();
        // Idle: a soft rim that comes and goes, asking to be pressed.
        anim.Add("Fade").Fade(1f, 0.8f, from: 0f, target: "Image_Glow", ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        // Running: the icon throbs.
        anim.Add("Icon_Zoom").Scale(1.12f, 0.35f, from: 0.94f, target: "Image_Icon", ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        slider = null;
        text = null;
        // The test is on the node name, so renaming that offer would give it a bar and a text.
        // Both out values are set before it because C# demands them on every return.
        if (name == "DiamondBonusButton") return button;
        // Centred 6 pixels below the button's lower edge, so the 22 pixel bar straddles it, from
        // -57 to -79.
        var back = UiKit.Panel(n, "Image_SliderBG", 0, -ButtonSize / 2f - 6f, ButtonSize - 8f, 22, Color.Hex("#0B2236").WithAlpha(0.85f), null, 11f, Color.White.WithAlpha(0.8f), 2f);
        back.RaycastTarget = false;
        // The names follow the button's: "MoreFishButton" gives "MoreFishSlider" here and
        // "MoreFishText" below.
        var fill = UiKit.Panel(back.Transform, name.Replace("Button", "Slider"), 0, 0, ButtonSize - 16f, 14, Color.Hex("#8CFF7A"), Color.Hex("#2FB34A"), 7f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        slider = fill;
        text = UiKit.Label(n, name.Replace("Button", "Text"), 0, -ButtonSize / 2f + 20f, string.Empty, 28, Color.White, outline: 4f);
        return button;
    }
}
