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
    public const float ToolX = 452f, OfferX = -452f;
    public const float ToolY0 = 640f, OfferY0 = 640f, Step = 168f;
    public const float ButtonSize = 124f;

    public static void Build(Node root, GameForm form)
    {
        var tools = UiKit.Node(root, "Panel_Tools", 0, 0);
        var (b, i, r, t, c) = Tool(tools, "Elec", ToolY0, "Icon_ElecNet", Color.Hex("#4AA8FF"), Color.Hex("#1D5FB8"));
        form.ElecToolButton = b; form.ElecToolImage = i; form.ElecCircle = r; form.ElecCdText = t; form.EleCdBlock = c;
        (b, i, r, t, c) = Tool(tools, "Laser", ToolY0 - Step, "Icon_Laser", Color.Hex("#FF6FC0"), Color.Hex("#B0306F"));
        form.LaserToolButton = b; form.LaserToolImage = i; form.LaserCircle = r; form.LaserCDText = t; form.LaserCDBlock = c;
        (b, i, r, t, c) = Tool(tools, "Weak", ToolY0 - 2 * Step, "Icon_Poison", Color.Hex("#7CDB4A"), Color.Hex("#3A8A1E"));
        form.WeakToolButton = b; form.WeakToolImage = i; form.WeakCircle = r; form.WeakCDText = t; form.WeakCDBlock = c;

        var offers = UiKit.Node(root, "Panel_Offers", 0, 0);
        form.DiamondBonusButton = Offer(offers, "DiamondBonusButton", OfferY0, "Icon_DiamondBonus", Color.Hex("#6FE3FF"), Color.Hex("#1F8FB8"), out _, out _);
        form.FireDurationButton = Offer(offers, "FireDurationButton", OfferY0 - Step, "Icon_DoubleBullet", Color.Hex("#FFB347"), Color.Hex("#C2621A"), out var s1, out var t1);
        form.FireDurationSlider = s1; form.FireDurationText = t1;
        form.DoubleEarningButton = Offer(offers, "DoubleEarningButton", OfferY0 - 2 * Step, "Icon_DoubleEarning", Color.Hex("#FFD84A"), Color.Hex("#C9911A"), out var s2, out var t2);
        form.DoubleEarningSlider = s2; form.DoubleEarningText = t2;
        form.MoreFishButton = Offer(offers, "MoreFishButton", OfferY0 - 3 * Step, "Icon_MoreFish", Color.Hex("#5ED6B0"), Color.Hex("#1E8A6C"), out var s3, out var t3);
        form.MoreFishSlider = s3; form.MoreFishText = t3;
    }

    private static (Button, Image, Node, Text, Node) Tool(Node parent, string prefix, float y, string icon, Color top, Color bottom)
    {
        string buttonName = prefix == "Elec" ? "ElecToolButton" : prefix + "ToolButton";
        var button = UiKit.Button(parent, buttonName, ToolX, y, ButtonSize, ButtonSize, top, bottom, ButtonSize / 2f);
        var n = button.Transform;
        // The ready ring: a bright rim that breathes while the tool waits to be armed.
        var ring = UiKit.Panel(n, prefix + "Circle", 0, 0, ButtonSize + 22, ButtonSize + 22, Color.Clear, null, (ButtonSize + 22) / 2f, Color.Hex("#FFF27A"), 6f);
        ring.Color = Color.Hex("#FFF27A").WithAlpha(0.001f);
        ring.RaycastTarget = false;
        ring.Transform.AddComponent<TweenAnimator>().Add("Ring_Pulse")
            .Scale(1.08f, 0.55f, from: 0.98f, ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        ring.Transform.FindTween("Ring_Pulse")!.AutoPlay = true;
        var image = UiKit.Picture(n, prefix + "ToolImage", 0, 4, icon, ButtonSize * 0.74f, ButtonSize * 0.74f);
        var block = UiKit.Panel(n, prefix == "Elec" ? "EleCdBlock" : prefix + "CDBlock", 0, 0, ButtonSize, ButtonSize,
            new Color(0.04f, 0.06f, 0.14f, 0.62f), null, ButtonSize / 2f);
        block.RaycastTarget = false;
        block.Transform.SetActive(false);
        var text = UiKit.Label(n, prefix == "Elec" ? "ElecCdText" : prefix + "CDText", 0, -2, string.Empty, 34, Color.White, outline: 4f);
        return (button, image, ring.Transform, text, block.Transform);
    }

    private static Button Offer(Node parent, string name, float y, string icon, Color top, Color bottom, out Image? slider, out Text? text)
    {
        var button = UiKit.Button(parent, name, OfferX, y, ButtonSize, ButtonSize, top, bottom, 34f);
        var n = button.Transform;
        var glow = UiKit.Panel(n, "Image_Glow", 0, 0, ButtonSize + 18, ButtonSize + 18, Color.White.WithAlpha(0.001f), null, 42f, Color.White.WithAlpha(0.9f), 5f);
        glow.RaycastTarget = false;
        glow.Transform.AddComponent<CanvasGroup>().Alpha = 0f;
        UiKit.Picture(n, "Image_Icon", 0, 6, icon, ButtonSize * 0.78f, ButtonSize * 0.78f);
        var anim = n.AddComponent<TweenAnimator>();
        // Idle: a soft rim that comes and goes, asking to be pressed.
        anim.Add("Fade").Fade(1f, 0.8f, from: 0f, target: "Image_Glow", ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        // Running: the icon throbs.
        anim.Add("Icon_Zoom").Scale(1.12f, 0.35f, from: 0.94f, target: "Image_Icon", ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        slider = null;
        text = null;
        if (name == "DiamondBonusButton") return button;
        var back = UiKit.Panel(n, "Image_SliderBG", 0, -ButtonSize / 2f - 6f, ButtonSize - 8f, 22, Color.Hex("#0B2236").WithAlpha(0.85f), null, 11f, Color.White.WithAlpha(0.8f), 2f);
        back.RaycastTarget = false;
        var fill = UiKit.Panel(back.Transform, name.Replace("Button", "Slider"), 0, 0, ButtonSize - 16f, 14, Color.Hex("#8CFF7A"), Color.Hex("#2FB34A"), 7f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        slider = fill;
        text = UiKit.Label(n, name.Replace("Button", "Text"), 0, -ButtonSize / 2f + 20f, string.Empty, 28, Color.White, outline: 4f);
        return button;
    }
}
