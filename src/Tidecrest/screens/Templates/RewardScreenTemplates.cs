/*
 * Builds screen content in code and hands the finished pieces to form components. In the three
 * pop-up methods, UiKit.Popup supplies a root and a frame: widgets go under the frame, the form
 * component goes on the root, and its fields receive the widgets before the root is returned.
 * AutoMergeTemplate instead extends the button of a GameForm that already exists and returns
 * nothing. No press handlers or amounts are set here, and the classes keep no state between calls.
 */
using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>The node trees of the offline reward, the treasure and the rating prompt.</summary>
public static class RewardScreenTemplates
{
    public static Node Offline()
    {
        var root = UiKit.Popup("OfflineEarning", 840, 800, "Offline_Title", out var frame, out var close);
        // With the close button hidden, and not passed to the form, the two reward buttons are the
        // choices on show.
        close.Transform.SetActive(false);
        var glow = UiKit.Picture(frame, "Image_Glow", 0, 190, "Glow", 380, 300);
        glow.Color = UiKit.Palette.Gold.WithAlpha(0.7f);
        UiKit.Picture(frame, "Image_Chest", 0, 190, "Treasure", 210, 190);
        UiKit.Picture(frame, "Image_Coin1", -130, 140, "Icon_Coin", 90, 90);
        UiKit.Picture(frame, "Image_Coin2", 140, 150, "Icon_Coin", 74, 74);
        var earned = UiKit.Term(frame, "Text_Earned", 0, 40, "Offline_Earned", 30, UiKit.Palette.Ink);
        earned.MaxWidth = 740f;
        UiKit.Picture(frame, "Image_Coin", -100, -45, "Icon_Coin", 90, 90);
        // Left-aligned, so a longer amount grows away from the coin: the 90-wide icon centred at
        // -100 ends at -55, and the number starts at -44.
        var coins = UiKit.Label(frame, "Text_Coin", -44, -45, "0", 70, UiKit.Palette.Gold, TextAlignment.Left, 6f, UiKit.Palette.Ink);
        var away = UiKit.Label(frame, "Text_Away", 0, -135, "", 28, Color.Hex("#6B4A2B"));
        away.MaxWidth = 760f;
        var normal = UiKit.PlainAction(frame, "Button_Normal", -195, -285, 340, 124, "Reward_Collect", "Icon_Coin");
        var mul = UiKit.WatchAction(frame, "Button_Mul", 195, -285, 340, 124, "Reward_X4");
        var form = root.AddComponent<OfflineForm>();
        form.CoinText = coins;
        form.AwayText = away;
        form.NormalButton = normal;
        form.MulButton = mul;
        return root;
    }

    public static Node Treasure()
    {
        var root = UiKit.Popup("TreasureForm", 800, 760, "Treasure_Title", out var frame, out var close);
        close.Transform.SetActive(false);
        // The light bursts open behind the chest, then the prize pops.
        var light = UiKit.Picture(frame, "Image_Light", 0, 150, "Glow", 460, 460);
        light.Color = UiKit.Palette.Gold.WithAlpha(0.8f);
        // The fade must end at the alpha set on the colour above, 0.8, or the glow would settle at
        // a different strength.
        light.Transform.AddComponent<TweenAnimator>().Add("Light_Show")
            .Scale(1f, 0.45f, from: 0.2f, ease: Ease.OutBack)
            .Fade(0.8f, 0.3f, from: 0f);
        UiKit.Picture(frame, "Image_Chest", 0, 150, "Treasure", 250, 226);
        var found = UiKit.Term(frame, "Text_Found", 0, -20, "Treasure_Found", 34, UiKit.Palette.Ink);
        found.MaxWidth = 700f;
        var coin = UiKit.Label(frame, "Text_Coin", -20, -110, "0", 66, UiKit.Palette.Gold, TextAlignment.Left, 6f, UiKit.Palette.Ink);
        // A child of the label, so it is shown, hidden and scaled together with the amount.
        UiKit.Picture(coin.Transform, "Image_Icon", -56, 0, "Icon_Coin", 86, 86);
        // Two yoyo loops go from 1 to 1.25 and back to 1, so the label ends at its normal size.
        coin.Transform.AddComponent<TweenAnimator>().Add("Coin_Scale").Scale(1.25f, 0.16f, from: 1f, ease: Ease.OutQuad, loops: 2, loopType: LoopType.Yoyo);
        // Takes the same spot as the coin label, and both are left active here; the form gets both
        // references.
        var diamond = UiKit.Label(frame, "Text_Diamond", -20, -110, "0", 66, Color.Hex("#7FF3FF"), TextAlignment.Left, 6f, UiKit.Palette.Ink);
        UiKit.Picture(diamond.Transform, "Image_Icon", -56, 0, "Icon_Diamond", 86, 86);
        diamond.Transform.AddComponent<TweenAnimator>().Add("Diamond_Scale").Scale(1.25f, 0.16f, from: 1f, ease: Ease.OutQuad, loops: 2, loopType: LoopType.Yoyo);
        var normal = UiKit.PlainAction(frame, "Button_Normal", -185, -265, 330, 124, "Reward_Collect", "Icon_Coin");
        var ad = UiKit.WatchAction(frame, "Button_Ad", 185, -265, 330, 124, "Reward_X4");
        var form = root.AddComponent<TreasureForm>();
        form.CoinText = coin;
        form.DiamondText = diamond;
        form.NormalButton = normal;
        form.AdButton = ad;
        return root;
    }

    public static Node Review()
    {
        var root = UiKit.Popup("RatingForm", 840, 640, "Review_Title", out var frame, out var close);
        var ask = UiKit.Term(frame, "Text_Ask", 0, 140, "Review_Ask", 36, UiKit.Palette.Ink);
        ask.MaxWidth = 740f;
        var stars = new Button[5];
        for (int k = 0; k < 5; k++)
        {
            // The nearly transparent panel is the press area. Centres run -280, -140, 0, 140, 280,
            // so 130-wide stars leave gaps of 10; the radius of 65 makes each one round.
            var b = UiKit.Panel(frame, "Button_Star" + (k + 1), -280 + k * 140, 10, 130, 130, Color.White.WithAlpha(0.001f), null, 65f);
            b.RaycastTarget = true;
            var dim = UiKit.Picture(b.Transform, "Image_StarDim", 0, 0, "Icon_Star", 120, 120);
            dim.Color = new Color(0.35f, 0.32f, 0.3f, 0.45f);
            // Named by ReviewForm's constant, so the name stays in step with the form. At 124
            // against 120 it covers the dim star beneath it.
            var lit = UiKit.Picture(b.Transform, ReviewForm.LitStarName, 0, 0, "Icon_Star", 124, 124);
            lit.Transform.AddComponent<TweenAnimator>().Add("Pop").Scale(1f, 0.25f, from: 0.5f, ease: Ease.OutBack).AutoPlay = true;
            lit.Transform.SetActive(false);
            stars[k] = b.Transform.AddComponent<Button>();
        }
        var submit = UiKit.PlainAction(frame, "Button_Submit", 0, -190, 360, 124, "Review_Submit", "Icon_Check");
        var form = root.AddComponent<ReviewForm>();
        form.ButtonStar1 = stars[0];
        form.ButtonStar2 = stars[1];
        form.ButtonStar3 = stars[2];
        form.ButtonStar4 = stars[3];
        form.ButtonStar5 = stars[4];
        form.SubmitButton = submit;
        form.CloseButton = close;
        return root;
    }
}

/// <summary>The automatic-merge period on the main screen's AUTO button: the spinning icon, the emptying bar and the time left.</summary>
public static class AutoMergeTemplate
{
    /// <summary>
    /// Does nothing when the form has no auto-merge button. A missing icon only skips the spin and
    /// leaves ImageAuto as it was.
    /// </summary>
    public static void Build(GameForm form)
    {
        var button = form.AutoMergeButton;
        if (button == null) return;
        var b = button.Transform;
        var icon = b.FindChild("Image_Icon");
        if (icon != null)
        {
            // A relative full turn at linear speed, looped without end, joins up with itself and
            // shows no jerk between loops.
            icon.AddComponent<TweenAnimator>().Add("Activate").Rotate(-360f, 1.6f, ease: Ease.Linear, loops: -1, relative: true);
            form.ImageAuto = icon;
        }
        form.AutoCaption = b.FindChild("Text_Auto");
        var timer = UiKit.Node(b, "Panel_AutoTimer", 0, -52);
        var track = UiKit.Panel(timer, "Image_Track", 0, 0, 136, 34, UiKit.Palette.Ink.WithAlpha(0.75f), null, 17f);
        track.RaycastTarget = false;
        // Smaller than the track by 8 each way, which leaves a rim of 4 around the bar.
        var fill = UiKit.Panel(timer, "Image_Fill", 0, 0, 128, 26, UiKit.Palette.Gold, UiKit.Palette.GoldDark, 13f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        form.AutoComSlider = fill;
        form.AutoComTickText = UiKit.Label(timer, "Text_Tick", 0, 0, "", 26, Color.White, outline: 3f);
        // The bar and the time text sit under this node, so switching it shows or hides them
        // together.
        timer.SetActive(false);
        form.AutoTimerPanel = timer;
    }
}
