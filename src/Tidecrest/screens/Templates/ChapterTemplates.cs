/*
 * Builds the pop-up shown after a cleared level, the next level's screen and the boss screen as
 * node trees in code, and registers a builder for each under its form's asset path. A builder lays
 * out the nodes through UiKit in design pixels, attaches named tween clips, and last adds the form
 * component and hands it the nodes it drives. Apart from the chained or completion-driven steps
 * wired here, the clips are only defined, under names held as constants on the form classes. Many
 * clips find their target by node name, so renaming a node means changing the clip that names it.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// Node trees of the level-passed screen (form asset "LevelPassForm"), the next level's screen
/// ("NewChapterForm") and the boss screen ("BossForm"). Every text is bound to a term of the chapter
/// dictionary.
/// </summary>
public static class ChapterTemplates
{
    private static readonly Color BossTop = Color.Hex("#9A2C3E");
    private static readonly Color BossBottom = Color.Hex("#4A0F1E");

    /// <summary>
    /// Passes the builder methods themselves, not finished trees, so no node is created by
    /// registering. Each path has to be the one the form is opened with, which is why it comes from
    /// AssetUtility and not from a literal.
    /// </summary>
    public static void RegisterAll(TemplateRegistry templates)
    {
        templates.Register(AssetUtility.GetUIFormAsset("LevelPassForm"), LevelPassForm);
        templates.Register(AssetUtility.GetUIFormAsset("NewChapterForm"), NewChapterForm);
        templates.Register(AssetUtility.GetUIFormAsset("BossForm"), BossForm);
    }

    /// <summary>
    /// The level-passed pop-up: "Level 1-3 cleared", three stars, the coin reward counting up, and two
    /// actions: collect, or watch a video for four times the coins.
    /// </summary>
    public static Node LevelPassForm()
    {
        var root = UiKit.Popup("LevelPassForm", 840, 700, "LevelPass_Title", out var frame, out var close);
        // With the frame's own close button hidden, the collect and watch buttons below are the
        // choices the pop-up offers.
        close.Transform.SetActive(false);

        var level = UiKit.Term(frame, "Text_Level", 0, 200, "LevelPass_Level", 46, UiKit.Palette.Ink);
        var stars = UiKit.Node(frame, "Panel_Stars", 0, 70);
        UiKit.Picture(stars, "Image_Star1", -150, -10, "Icon_Star", 110, 106).Transform.LocalRotation = 12f;
        UiKit.Picture(stars, "Image_Star2", 0, 20, "Icon_Star", 150, 144);
        UiKit.Picture(stars, "Image_Star3", 150, -10, "Icon_Star", 110, 106).Transform.LocalRotation = -12f;
        // Only defined here; the BG_In handler further down starts it. One swing takes 0.7 s, so a
        // full swell and return takes 1.4 s.
        stars.AddComponent<TweenAnimator>().Add("Stars_Pulse").Scale(1.06f, 0.7f, from: 1f, ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);

        // Behind the reward: a glow and a burst of stars that flare once the count has reached the sum.
        var glow = UiKit.Panel(frame, "Image_RewardGlow", 0, -70, 620, 220, UiKit.Palette.Gold.WithAlpha(0.6f), null, 110f);
        glow.RaycastTarget = false;
        // Invisible until the flare plays. The flare jumps to full alpha and fades to 0, so it
        // ends in this same hidden state.
        glow.Transform.AddComponent<CanvasGroup>().Alpha = 0f;
        glow.Transform.AddComponent<TweenAnimator>().Add(ChapterPassForm.GlowFlareAnim)
            .Fade(0f, 0.7f, from: 1f, ease: Ease.OutQuad)
            .Scale(1.3f, 0.7f, from: 0.8f, ease: Ease.OutQuad);
        // The merge's sparkle, wider and fuller, across the plate.
        var burst = DeckEffects.Sparkling();
        burst.Name = "P_RewardBurst";
        frame.AddChild(burst);
        // LocalPosition is in scene units while the UiKit helpers take design pixels, hence Px.
        // The -70 matches the glow and the plate, so the three stay centred on each other.
        burst.LocalPosition = new Vector3(0f, UiKit.Px(-70f), 0f);
        var ps = burst.GetComponent<ParticleSystem>()!;
        // Its own dice: a screen's sparkle must not take the sea's.
        ps.Random = new SeededRandom(31);
        // Sparkling() already put in a burst of 22 at time 0. Without the Clear both would fire,
        // 22 + 28 = 50 stars. What is not overridden here (sprite, lifetime, size, drag, the
        // curves over life) still comes from the merge's sparkle, so a change there shows here
        // too.
        ps.Bursts.Clear();
        ps.Bursts.Add(new Burst(0f, 28));
        ps.Shape = EmitterShape.Box;
        ps.BoxSize = new Vector2(3.6f, 0.8f);
        ps.Speed = new MinMax(1.5f, 4.5f);
        // On the light panel the stars are gold, laid over it rather than added to it.
        ps.Additive = false;
        ps.StartColor = UiKit.Palette.Gold;
        ps.StartColorB = Color.Hex("#FF9A1F");

        // Added after the glow and the burst because later siblings draw on top; moved above them,
        // the plate would be covered by both.
        var plate = UiKit.Panel(frame, "Image_RewardPlate", 0, -70, 460, 110, Color.Hex("#FFFFFF").WithAlpha(0.55f), null, 55f, UiKit.Palette.PanelOutline.WithAlpha(0.4f), 3f);
        plate.RaycastTarget = false;
        UiKit.Picture(plate.Transform, "Image_Coin", -150, 0, "Icon_Coin", 86, 86);
        // Left-aligned so the number grows to the right as it counts up. The coin's right edge is
        // at -150 + 43 = -107, which leaves 17 pixels before the text at -90.
        var reward = UiKit.Label(plate.Transform, "Text_Reward", -90, 0, "0", 62, UiKit.Palette.Gold, TextAlignment.Left, 5f, UiKit.Palette.Ink);
        var rewardAnim = reward.Transform.AddComponent<TweenAnimator>();
        // This clip and the next both scale the same text and both end at 1, so the amount rests
        // at its natural size whichever played last.
        rewardAnim.Add(ChapterPassForm.RewardInAnim)
            .Scale(1f, 0.3f, from: 0.4f, delay: 0.15f, ease: Ease.OutBack);
        rewardAnim.Add(ChapterPassForm.RewardDoneAnim).Scale(1f, 0.35f, from: 1.3f, ease: Ease.OutBack);

        var normal = UiKit.PlainAction(frame, "Button_Normal", -185, -230, 320, 120, "LevelPass_Collect", "Icon_Coin");
        var ad = UiKit.WatchAction(frame, "Button_Ad", 185, -230, 320, 120, "LevelPass_Watch");
        ad.Transform.AddComponent<TweenAnimator>().Add("Ad_Attention")
            .Scale(1.05f, 0.5f, from: 1f, ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);

        var anim = root.GetComponent<TweenAnimator>()!;
        // Relies on UiKit.Popup having put an animator with a "BG_In" clip on the root. The two
        // endless pulses wait for the entrance to finish. Completed is assigned, not added to, so
        // setting it again elsewhere would drop this handler and the pulses would not start.
        anim.Get("BG_In")!.Completed = () =>
        {
            stars.PlayTween("Stars_Pulse");
            ad.Transform.PlayTween("Ad_Attention");
        };

        var form = root.AddComponent<ChapterPassForm>();
        form.LevelText = level;
        form.RewardText = reward;
        form.RewardGlow = glow.Transform;
        form.RewardBurst = ps;
        form.NormalButton = normal;
        form.AdButton = ad;
        return root;
    }

    /// <summary>
    /// The next level's screen: a board with the new level that slides in from the right ("Board_InR")
    /// and out again ("Board_Closed"); the card of a new skill or tool ("Board_Skill" in "Panel_Tip"),
    /// which shrinks as it flies to its button; "Frame_Close" follows either and closes the screen.
    /// </summary>
    public static Node NewChapterForm()
    {
        var root = UiKit.FormRoot("NewChapterForm");
        var veil = UiKit.Veil(root);

        // The height 420 is repeated in both moves of the board's clips, which set an absolute
        // position; change all of them together or the board jumps.
        var board = UiKit.Node(root, "Panel_Board", 0, 420);
        board.AddComponent<CanvasGroup>();
        var banner = UiKit.Panel(board, "Image_Banner", 0, 0, 900, 250, UiKit.Palette.Sea, UiKit.Palette.DeepSea, 60f, Color.White, 6f, 12f);
        banner.RaycastTarget = false;
        UiKit.Picture(board, "Image_StarL", -390, 70, "Icon_Star", 96, 92).Transform.LocalRotation = 15f;
        UiKit.Picture(board, "Image_StarR", 390, 70, "Icon_Star", 96, 92).Transform.LocalRotation = -15f;
        UiKit.Term(board, "Text_Next", 0, 62, "NewLevel_Title", 44, Color.White.WithAlpha(0.92f), outline: 4f);
        var level = UiKit.Term(board, "Text_Level", 0, -34, "NewLevel_Level", 86, UiKit.Palette.Gold, outline: 6f, outlineColor: UiKit.Palette.Ink);

        var tip = UiKit.Node(root, "Panel_Tip", 0, -90);
        tip.AddComponent<CanvasGroup>();
        // The card is a node of its own inside the tip: the tip's scale belongs to the entrance
        // and the card's to the shrinking flight, so the two clips never write the same scale.
        var card = UiKit.Node(tip, "Board_Skill", 0, 0);
        UiKit.Panel(card, "Image_Card", 0, 0, 720, 640, UiKit.Palette.PanelTop, UiKit.Palette.PanelBottom, 48f, UiKit.Palette.PanelOutline, 5f, 14f).RaycastTarget = false;
        var ribbon = UiKit.Panel(card, "Image_Title", 0, 300, 520, 100, UiKit.Palette.Green, UiKit.Palette.GreenDark, 30f, UiKit.Palette.Ink, 4f, 6f);
        ribbon.RaycastTarget = false;
        var title = UiKit.Term(ribbon.Transform, "Text_Title", 0, 0, "New_Skill", 50, Color.White, outline: 4f);
        UiKit.Panel(card, "Image_IconBack", 0, 110, 250, 250, Color.White.WithAlpha(0.6f), null, 125f, UiKit.Palette.PanelOutline.WithAlpha(0.35f), 4f).RaycastTarget = false;
        var icon = UiKit.Picture(card, "Image_Icon", 0, 110, "Icon_Upgrade", 200, 200);
        var desc = UiKit.Label(card, "Text_Desc", 0, -90, "", 36, UiKit.Palette.Ink);
        // Leaves 50 pixels free on either side of the 720-wide card.
        desc.MaxWidth = 620f;
        var take = UiKit.PlainAction(card, "Button_Close", 0, -230, 320, 110, "NewLevel_GotIt", "Icon_Check");
        // Starts hidden, so the board alone is visible until the tip is activated.
        tip.SetActive(false);

        var anim = root.AddComponent<TweenAnimator>();
        // The class is written with its namespace because a plain NewChapterForm in an expression
        // here means the method of that name. As a type argument, as in AddComponent below, the
        // short name finds the class.
        anim.Add(Tidecrest.NewChapterForm.FrameIn).Fade(0.5f, 0.25f, from: 0f, target: "BG");
        // Fades the board and the tip alike, so the same clip closes the screen whichever of them
        // was showing.
        var frameClose = anim.Add(Tidecrest.NewChapterForm.FrameClose)
            .Fade(0f, 0.3f, target: "BG", ease: Ease.InQuad)
            .Fade(0f, 0.25f, target: "Panel_Board", ease: Ease.InQuad)
            .Fade(0f, 0.25f, target: "Panel_Tip", ease: Ease.InQuad);

        var boardAnim = board.AddComponent<TweenAnimator>();
        // Starts fully off screen: the board is 900 wide, so at x = 1200 its left edge is at 750,
        // beyond the screen's half width of 540. The exit to -1200 mirrors this.
        boardAnim.Add(Tidecrest.NewChapterForm.BoardIn)
            .Move(new Vector3(0f, UiKit.Px(420), 0f), 0.5f, from: new Vector3(UiKit.Px(1200), UiKit.Px(420), 0f), ease: Ease.OutBack)
            .Fade(1f, 0.2f, from: 0f);
        // The 1.1 s delay is the time to read the board. The swell then ends at 1.1 + 0.25 = 1.35
        // s, exactly when the move out begins, and the board is gone at 1.75 s. Retiming one step
        // means retiming the next.
        boardAnim.Add(Tidecrest.NewChapterForm.BoardClosed)
            .Scale(1.06f, 0.25f, from: 1f, delay: 1.1f, ease: Ease.OutQuad)
            .Move(new Vector3(UiKit.Px(-1200), UiKit.Px(420), 0f), 0.4f, delay: 1.35f, ease: Ease.InBack);

        // Shares its name with the root's clip but sits on another animator: the root's fades the
        // veil, this one pops the tip.
        tip.AddComponent<TweenAnimator>().Add(Tidecrest.NewChapterForm.FrameIn)
            .Scale(1f, 0.35f, from: 0.75f, ease: Ease.OutBack)
            .Fade(1f, 0.2f, from: 0f);
        var cardAnim = card.AddComponent<TweenAnimator>();
        // Lasts FlySeconds so that the shrinking ends with the flight; the movement itself is not
        // part of the clip. At 0.08 the 720 by 640 card ends about 58 by 51 pixels.
        cardAnim.Add(Tidecrest.NewChapterForm.ShrinkSkill).Scale(0.08f, Tidecrest.NewChapterForm.FlySeconds, ease: Ease.InQuad);
        cardAnim.Add(Tidecrest.NewChapterForm.Shrink).Scale(0.08f, Tidecrest.NewChapterForm.FlySeconds, ease: Ease.InQuad);
        _ = frameClose;

        var form = root.AddComponent<NewChapterForm>();
        form.PanelBoard = board;
        form.PanelTip = tip;
        form.LevelText = level;
        form.TitleText = title;
        form.DescText = desc;
        form.ItemIcon = icon;
        form.CloseButton = take;
        form.SkillBoard = card;
        return root;
    }

    /// <summary>
    /// The boss screen: the announcement ("Panel_Start": the boss, "Boss fight!", its time limit) or the
    /// failure notice ("Panel_Failed": it got away, and when to try again). "Frame_In" brings it in;
    /// "Frame_Close" follows it after a pause and takes it away.
    /// </summary>
    public static Node BossForm()
    {
        var root = UiKit.FormRoot("BossForm");
        var veil = UiKit.Panel(root, "BG", 0, 0, 1080, 1920, new Color(0.05f, 0f, 0.03f, 0.6f), null, 0f);
        veil.RaycastTarget = true;
        // The veil covers the whole 1080 by 1920 screen, which makes the screen one large skip
        // button. The banners take no touches, so a tap on them still reaches it.
        var skip = veil.Transform.AddComponent<Button>();
        // Holds both panels under one CanvasGroup, so the root's clips move and fade the frame
        // without knowing which panel is showing.
        var frame = UiKit.Node(root, "Frame", 0, 240);
        frame.AddComponent<CanvasGroup>();

        var start = UiKit.Node(frame, "Panel_Start", 0, 0);
        UiKit.Panel(start, "Image_Banner", 0, 0, 980, 600, BossTop, BossBottom, 56f, UiKit.Palette.Gold, 7f, 16f).RaycastTarget = false;
        UiKit.Panel(start, "Image_Glow", 0, 60, 560, 360, Color.Hex("#FF8A5B").WithAlpha(0.22f), null, 180f).RaycastTarget = false;
        var boss = UiKit.Picture(start, "Image_Boss", 0, 70, "Boss_LanternFish", 440, 330);
        UiKit.Picture(start, "Image_SkullL", -400, 200, "Icon_Boss", 96, 132).Transform.LocalRotation = 12f;
        UiKit.Picture(start, "Image_SkullR", 400, 200, "Icon_Boss", 96, 132).Transform.LocalRotation = -12f;
        UiKit.Term(start, "Text_Title", 0, -150, "Boss_Title", 84, UiKit.Palette.Gold, outline: 7f, outlineColor: UiKit.Palette.Ink);
        var hint = UiKit.Term(start, "Text_Hint", 0, -238, "Boss_Hint", 40, Color.White, outline: 4f);

        var failed = UiKit.Node(frame, "Panel_Failed", 0, 0);
        UiKit.Panel(failed, "Image_Banner", 0, 0, 940, 420, Color.Hex("#3C4A66"), Color.Hex("#1B2440"), 56f, Color.White.WithAlpha(0.9f), 6f, 16f).RaycastTarget = false;
        UiKit.Picture(failed, "Image_Boss", 0, 90, "Icon_Boss", 140, 190);
        UiKit.Term(failed, "Text_FailTitle", 0, -50, "Boss_Escaped", 68, Color.Hex("#FF8A7A"), outline: 6f, outlineColor: UiKit.Palette.Ink);
        var cd = UiKit.Term(failed, "Text_CD", 0, -140, "Boss_RetryIn", 40, Color.White, outline: 4f);
        // The announcement is the default state; showing the failure means switching both panels.
        failed.SetActive(false);

        var anim = root.AddComponent<TweenAnimator>();
        // The veil fades to 0.6, the same alpha its colour was built with; keep the two equal.
        var frameIn = anim.Add(Tidecrest.BossForm.FrameIn)
            .Fade(0.6f, 0.25f, from: 0f, target: "BG")
            .Fade(1f, 0.2f, from: 0f, target: "Frame")
            .Scale(1f, 0.45f, from: 0.7f, target: "Frame", ease: Ease.OutBack);
        // Chains the closing without a call from the form. The entrance takes 0.45 s and the pause
        // sits in the closing clip's own delays, so the frame starts to leave at about 2.65 s and
        // the veil is gone at about 3.05 s.
        frameIn.Next = Tidecrest.BossForm.FrameClose;
        anim.Add(Tidecrest.BossForm.FrameClose)
            .Scale(1.12f, 0.3f, target: "Frame", delay: 2.2f, ease: Ease.InQuad)
            .Fade(0f, 0.3f, target: "Frame", delay: 2.2f, ease: Ease.InQuad)
            .Fade(0f, 0.35f, target: "BG", delay: 2.25f, ease: Ease.InQuad);

        // Both panels contain an "Image_Banner" and an "Image_Boss", so each has its own animator
        // to find its own. The boss slides to x 0, y 70, where it was laid out, and the banner's
        // bump is over at 0.35 + 2 × 0.25 = 0.85 s, well before the frame leaves.
        start.AddComponent<TweenAnimator>().Add(Tidecrest.BossForm.TitleShow)
            .Scale(1f, 0.4f, from: 1.8f, target: "Text_Title", ease: Ease.OutBack)
            .Move(new Vector3(0f, UiKit.Px(70), 0f), 0.5f, from: new Vector3(UiKit.Px(700), UiKit.Px(70), 0f), target: "Image_Boss", ease: Ease.OutBack)
            .Scale(1.04f, 0.25f, from: 1f, target: "Image_Banner", delay: 0.35f, ease: Ease.OutQuad, loops: 2, loopType: LoopType.Yoyo);
        // The title drops from 90 to -50, the height it was laid out at; move the label and this
        // end point together.
        failed.AddComponent<TweenAnimator>().Add(Tidecrest.BossForm.TitleFailShow)
            .Move(new Vector3(0f, UiKit.Px(-50), 0f), 0.45f, from: new Vector3(0f, UiKit.Px(90), 0f), target: "Text_FailTitle", ease: Ease.OutBack)
            .Rotate(0f, 0.5f, from: -20f, target: "Image_Boss", ease: Ease.OutBack);

        var form = root.AddComponent<BossForm>();
        form.StartPanel = start;
        form.FailedPanel = failed;
        form.BossImage = boss;
        form.HintText = hint;
        form.CDText = cd;
        form.SkipButton = skip;
        return root;
    }
}
