using System.Numerics;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The main screen's node tree. The sea fills the screen; over it the resource bar and the level bar at
/// the top, room for the boost buttons down the left and the tool buttons down the right, the row of
/// five fire slots on the lower edge of the shooting area, and the deck panel rising from the bottom:
/// the 3 × 4 grid of cannon slots, the buy button, the sale control and the automatic-merge button, with
/// the shop and upgrade buttons under the grid.
/// </summary>
public static class GameFormTemplate
{
    public const int CannonSlotCount = 12;
    public const int FireSlotCount = 5;
    /// <summary>Design-pixel centre of the first fire slot and the step between them.</summary>
    public const float FireSlotY = -300f, FireSlotX0 = -420f, FireSlotStep = 210f, FireSlotSize = 180f;
    /// <summary>Design-pixel centre of the level bar, and the lowest edge of anything on it (the boss badge under the level button).</summary>
    public const float LevelBarY = 785f, BossBadgeY = LevelBarY - 54f, BossBadgeHeight = 44f;
    public const float LevelBarLowestEdge = BossBadgeY - BossBadgeHeight / 2f;
    public const float GridX0 = -410f, GridY0 = -480f, GridStep = 140f;
    /// <summary>Design-pixel centre and height of the deck panel rising from the bottom.</summary>
    public const float DeckY = -690f, DeckHeight = 560f;

    public static Node Build()
    {
        var root = UiKit.FormRoot("GameForm");
        var form = root.AddComponent<GameForm>();

        BuildTopBar(root, form);
        BuildLevelBar(root, form);
        BuildFireSlots(root, form);
        BuildDeck(root, form);
        ToolsTemplate.Build(root, form);
        AutoMergeTemplate.Build(form);
        GuideTemplates.BuildTargets(root, form);
        BuildWins(root, form);
        return root;
    }

    private static void BuildTopBar(Node root, GameForm form)
    {
        var coinIcon = UiKit.ResourceBar(root, form);
        coinIcon.AddComponent<TweenAnimator>().Add(LevelPanel.CoinPulseAnim)
            .Scale(1.3f, 0.09f, ease: Ease.OutQuad, loops: 2, loopType: LoopType.Yoyo);
        form.GetCoinAnim = coinIcon;
        // Coins landing make the whole counter pulse: the amount swells and a warm glow flares behind it.
        var bar = coinIcon.Parent!;
        var glow = UiKit.Panel(bar, "Image_CoinGlow", -300, 0, 380, 96, UiKit.Palette.Gold.WithAlpha(0.55f), null, 48f);
        glow.RaycastTarget = false;
        glow.Transform.SetSiblingIndex(0);
        glow.Transform.AddComponent<CanvasGroup>().Alpha = 0f;
        glow.Transform.AddComponent<TweenAnimator>().Add(LevelPanel.CoinPulseAnim)
            .Fade(1f, 0.1f, from: 0f, ease: Ease.OutQuad, loops: 2, loopType: LoopType.Yoyo);
        form.CoinText!.Transform.AddComponent<TweenAnimator>().Add(LevelPanel.CoinPulseAnim)
            .Scale(1.16f, 0.1f, from: 1f, ease: Ease.OutQuad, loops: 2, loopType: LoopType.Yoyo);
        form.CoinPulse = new[] { coinIcon, glow.Transform, form.CoinText.Transform };
    }

    public const string BossBannerName = "Panel_BossBanner", WinFlashName = "Image_WinFlash";

    /// <summary>
    /// A boss kill's win over the sea: a white flash across the screen, and the "Boss defeated!" banner
    /// that drops in, holds a moment and fades ("Banner_In", then "Banner_Out"). Neither takes a touch.
    /// </summary>
    private static void BuildWins(Node root, GameForm form)
    {
        var flash = UiKit.Panel(root, WinFlashName, 0, 0, 1080, 1920, Color.White, null, 0f);
        flash.RaycastTarget = false;
        flash.Transform.AddComponent<CanvasGroup>().Alpha = 0f;
        flash.Transform.AddComponent<TweenAnimator>().Add("Flash").Fade(0f, 0.45f, from: 0.75f, ease: Ease.OutQuad);
        flash.Transform.SetActive(false);
        form.WinFlash = flash.Transform;

        var banner = UiKit.Node(root, BossBannerName, 0, 380);
        banner.AddComponent<CanvasGroup>();
        var ribbon = UiKit.Panel(banner, "Image_Ribbon", 0, 0, 860, 170, Color.Hex("#E0364C"), Color.Hex("#7A1426"), 60f, UiKit.Palette.Gold, 7f, 14f);
        ribbon.RaycastTarget = false;
        UiKit.Picture(banner, "Image_StarL", -400, 40, "Icon_Star", 110, 106).Transform.LocalRotation = 16f;
        UiKit.Picture(banner, "Image_StarR", 400, 40, "Icon_Star", 110, 106).Transform.LocalRotation = -16f;
        UiKit.Term(banner, "Text_Banner", 0, 0, LevelPanel.BossDefeatedTerm, 74, UiKit.Palette.Gold, outline: 7f, outlineColor: UiKit.Palette.Ink).FitWidth = 760f;
        var anim = banner.AddComponent<TweenAnimator>();
        anim.Add(LevelPanel.BannerInAnim)
            .Fade(1f, 0.15f, from: 0f)
            .Scale(1f, 0.45f, from: 0.3f, ease: Ease.OutBack)
            .Next = LevelPanel.BannerOutAnim;
        anim.Add(LevelPanel.BannerOutAnim)
            .Scale(1.08f, 0.3f, from: 1f, delay: LevelPanel.BannerHoldSeconds, ease: Ease.InQuad)
            .Fade(0f, 0.3f, delay: LevelPanel.BannerHoldSeconds, ease: Ease.InQuad);
        banner.SetActive(false);
        form.BossBanner = banner;
    }

    private static void BuildLevelBar(Node root, GameForm form)
    {
        var bar = UiKit.Node(root, "Panel_Level", 0, LevelBarY);
        var settings = UiKit.Button(bar, "Button_Setting", -470, 0, 92, 92, Color.Hex("#3C6E91"), Color.Hex("#1F4866"), 46f);
        UiKit.Picture(settings.Transform, "Image_Icon", 0, 0, "Icon_Settings", 64, 64);
        form.SettingButton = settings;

        var back = UiKit.Panel(bar, "Image_SliderBG", -40, 0, 640, 56, Color.Hex("#0B2236").WithAlpha(0.8f), null, 28f, Color.White.WithAlpha(0.85f), 4f, 6f);
        back.RaycastTarget = false;
        var fill = UiKit.Panel(back.Transform, "Image_Fill", 0, 0, 624, 40, Color.Hex("#FFE066"), Color.Hex("#F5A623"), 20f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        form.LevelSlider = fill;
        form.LevelProgressText = UiKit.Label(back.Transform, "Text_Progress", 0, 0, "0/0", 32, Color.White, outline: 4f);

        // The shine behind the level button, tinted with the glow that plays.
        var shine = UiKit.Panel(bar, "Image_Shinning", 380, 0, 220, 150, Color.White.WithAlpha(0.55f), null, 75f);
        shine.RaycastTarget = false;
        shine.Transform.AddComponent<TweenAnimator>().Add("Shine")
            .Scale(1.12f, 0.6f, from: 0.95f, ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        shine.Transform.SetActive(false);
        form.ImageShinning = shine.Transform;

        var up = UiKit.Button(bar, "Button_Levelup", 380, 0, 190, 112, UiKit.Palette.Green, UiKit.Palette.GreenDark, 40f);
        // The arrow on the left, the caption in the room right of it (shrunk to fit in every language).
        UiKit.Picture(up.Transform, "Image_Icon", -60, 0, "Icon_Upgrade", 48, 58);
        UiKit.Term(up.Transform, "Text_Label", 24, 0, "Main_Level", 34, Color.White, outline: 4f).FitWidth = 106f;
        up.Cover = UiKit.Cover(up.Transform, 190, 112);
        form.LevelupButton = up;

        // Ready on a common level: a golden rim that pulses.
        var glow = UiKit.Panel(up.Transform, "Image_Level", 0, 0, 206, 128, Color.Clear, null, 48f, Color.Hex("#FFF27A"), 7f);
        glow.Color = Color.Hex("#FFF27A").WithAlpha(0.001f);
        glow.RaycastTarget = false;
        glow.Transform.AddComponent<TweenAnimator>().Add("Edge_LVup")
            .Scale(1.08f, 0.45f, from: 1f, ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        glow.Transform.SetActive(false);
        form.ImageLevel = glow.Transform;

        // Boss levels: the boss face on the button, its caption, the cool-down cover, the fight sparkle.
        var bossPanel = UiKit.Node(up.Transform, "Panel_Boss", 0, 0);
        var indicator = UiKit.Panel(bossPanel, "Image_BossIndicator", 0, 0, 190, 112, Color.Hex("#8E2A3A"), Color.Hex("#4A0F1E"), 40f);
        indicator.RaycastTarget = false;
        var icon = UiKit.Picture(indicator.Transform, "Image_BossIcon", -56, 0, "Icon_Boss", 68, 68);
        form.BossIcon = icon;
        var bossCaption = UiKit.Term(indicator.Transform, "Text_Boss", 28, 0, "Main_Boss", 34, Color.White, outline: 4f);
        bossCaption.FitWidth = 104f;
        form.BossCaption = bossCaption.Transform;
        indicator.Transform.SetActive(false);
        form.BossIndicator = indicator.Transform;
        bossPanel.AddComponent<TweenAnimator>().Add("Boss_Rotate")
            .Rotate(6f, 0.22f, from: -6f, target: "Image_BossIndicator/Image_BossIcon", ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        form.BossPanel = bossPanel;
        // A badge across the button's lower edge, clear of the tool buttons below.
        var caption = UiKit.Panel(bar, "Image_TextBoss", 380, BossBadgeY - LevelBarY, 160, BossBadgeHeight, Color.Hex("#E0364C"), Color.Hex("#8E1B2E"), 22f, Color.White, 3f);
        caption.RaycastTarget = false;
        UiKit.Term(caption.Transform, "Text_Caption", 0, 0, "Main_Fight", 28, Color.White, outline: 3f).FitWidth = 140f;
        caption.Transform.AddComponent<TweenAnimator>().Add(LevelPanel.BadgeInAnim).Scale(1f, 0.25f, from: 0.5f, ease: Ease.OutBack);
        caption.Transform.SetActive(false);
        form.TextBoss = caption.Transform;
        // While the boss button cools down its caption steps aside for the time left, on a dark pill in
        // the same place; the boss's face stays in sight beside it.
        var cd = UiKit.Panel(up.Transform, "Image_BossCD", 28, 0, 116, 80, new Color(0.04f, 0.05f, 0.12f, 0.88f), null, 30f, Color.White.WithAlpha(0.35f), 2f);
        cd.RaycastTarget = false;
        form.BossCDText = UiKit.Label(cd.Transform, "Text_BossCD", 0, 0, "", 40, Color.White, outline: 4f);
        form.BossCDText.FitWidth = 104f;
        cd.Transform.SetActive(false);
        form.BossCDBlock = cd.Transform;
        var sparkle = UiKit.Node(up.Transform, "Image_BossSparkling", 0, 0);
        var sps = sparkle.AddComponent<ParticleSystem>();
        sps.Sprite = "Spark";
        sps.Additive = true;
        sps.Rate = 14f;
        sps.Shape = EmitterShape.Box;
        sps.BoxSize = new Vector2(1.9f, 1.1f);
        sps.Lifetime = new MinMax(0.4f, 0.8f);
        sps.Speed = new MinMax(0.1f, 0.4f);
        sps.Size = new MinMax(0.12f, 0.26f);
        sps.Spread = 360f;
        sps.PlayOnEnable = true;
        sparkle.AddComponent<TweenAnimator>().Add("Boss_Sparkling").Scale(1.06f, 0.3f, from: 1f, loops: -1, loopType: LoopType.Yoyo);
        sparkle.SetActive(false);
        form.BossSparkling = sparkle;
    }

    private static void BuildFireSlots(Node root, GameForm form)
    {
        var row = UiKit.Node(root, "Panel_FireSlots", 0, 0);
        var slots = new CannonSlot[FireSlotCount];
        for (int i = 0; i < FireSlotCount; i++)
        {
            var slotImage = UiKit.Picture(row, "Image_Slot" + i, FireSlotX0 + i * FireSlotStep, FireSlotY, "Slot_Fire", FireSlotSize, FireSlotSize);
            slotImage.RaycastTarget = true;
            var n = slotImage.Transform;
            var empty = UiKit.Panel(n, "Image_empty", 0, 0, 150, 150, Color.Hex("#FFE08A").WithAlpha(0.001f), null, 75f, Color.Hex("#FFE08A").WithAlpha(0.9f), 5f);
            empty.RaycastTarget = false;
            // Hidden until a cannon is set on the slot: then the ring flashes out and fades.
            empty.Transform.AddComponent<CanvasGroup>().Alpha = 0f;
            empty.Transform.AddComponent<TweenAnimator>().Add("Setup")
                .Scale(1.35f, 0.35f, from: 0.9f, ease: Ease.OutQuad)
                .Fade(0f, 0.45f, from: 1f, ease: Ease.InQuad);
            DragTargetMark(n, 176f, 88f);
            var slot = n.AddComponent<CannonSlot>();
            slot.SlotIndex = i;
            if (i != 1 && i != 3)
            {
                // Locked until unlocked: the slot's own picture is off and the lock lies over it.
                slotImage.Enabled = false;
                var lockPic = UiKit.Picture(n, "Image_Lock", 0, 0, "Slot_Locked", 180, 180);
                lockPic.RaycastTarget = true;
                lockPic.Transform.AddComponent<Button>();
                slot.UnlockButton = lockPic.Transform;
            }
            slots[i] = slot;
        }
        form.FireSlotList = slots;
    }

    public const string DragTargetName = "Image_DragTarget";

    /// <summary>
    /// The light a slot (or the sale control) shows while a cannon is dragged and may be dropped on it:
    /// a rim with a soft fill that breathes. The deck tints it by what the drop would do.
    /// </summary>
    private static void DragTargetMark(Node parent, float w, float radius, float? h = null)
    {
        var mark = UiKit.Panel(parent, DragTargetName, 0, 0, w, h ?? w, Color.White.WithAlpha(0.18f), null, radius, Color.White, 6f);
        mark.RaycastTarget = false;
        // Under what the slot holds (the cannon, the button's caption).
        mark.Transform.SetAsFirstSibling();
        var anim = mark.Transform.AddComponent<TweenAnimator>();
        var breathe = anim.Add("Target_Breathe").Scale(1.06f, 0.4f, from: 0.98f, ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        breathe.AutoPlay = true;
        mark.Transform.SetActive(false);
    }

    private static void BuildDeck(Node root, GameForm form)
    {
        var deck = UiKit.Panel(root, "Panel_Deck", 0, DeckY, 1080, DeckHeight, Color.Hex("#2A6F97"), Color.Hex("#123E5C"), 60f, Color.Hex("#0A2538"), 6f, 10f);
        deck.RaycastTarget = true; // the deck is no sea: touches on it do not aim the cannons
        var d = deck.Transform;

        var slots = new Node[CannonSlotCount];
        for (int i = 0; i < CannonSlotCount; i++)
        {
            int col = i % 4, rowIndex = i / 4;
            var img = UiKit.Picture(d, "Image_CombineBoard" + i, GridX0 + col * GridStep, GridY0 - rowIndex * GridStep + 690, "Slot_Cannon", 132, 132);
            img.RaycastTarget = true;
            DragTargetMark(img.Transform, 138f, 30f);
            if (i >= PersistentDataComponent.AlwaysOpenCannonSlots)
            {
                var add = UiKit.Picture(img.Transform, "Button_add", 0, 0, "Slot_Locked", 132, 132);
                add.RaycastTarget = true;
                add.Transform.AddComponent<Button>();
            }
            slots[i] = img.Transform;
        }
        form.SlotList = slots;

        // The buy button: the cannon it sells, its price, the discount badge and the cover when coins are short.
        var buy = UiKit.Button(d, "Button_Buy", 318, 690 - 545, 336, 236, UiKit.Palette.Green, UiKit.Palette.GreenDark, 44f);
        form.BuyButton = buy;
        var b = buy.Transform;
        var picture = UiKit.Node(b, "Image_CannonPicture", -82, 10);
        picture.LocalScale = new Vector3(0.78f, 0.78f, 1f);
        var plate = picture.AddComponent<Image>();
        plate.Sprite = "CannonBase_01";
        plate.Size = new Vector2(1.49f, 1.49f);
        plate.RaycastTarget = false;
        var barrel = picture.CreateChild("Image_Cannon").AddComponent<SpriteRenderer>();
        barrel.Sprite = "Cannon_01";
        form.CannonBaseImage = plate;
        form.CannonImage = barrel;
        UiKit.Term(b, "Text_Buy", 70, 46, "Main_Buy", 46, Color.White, outline: 4f).FitWidth = 170f;
        UiKit.Picture(b, "Image_CostCoin", 6, -40, "Icon_Coin", 52, 52);
        // A price of any size stays on the button.
        form.CostText = UiKit.Label(b, "Text_Cost", 38, -40, "0", 42, Color.White, TextAlignment.Left, 4f);
        form.CostText.FitWidth = 120f;
        var discount = UiKit.Panel(b, "Image_LowerCost", 128, 100, 110, 50, UiKit.Palette.Red, UiKit.Palette.RedDark, 25f, Color.White, 3f);
        discount.RaycastTarget = false;
        form.LowerCostText = UiKit.Label(discount.Transform, "Text_LowerCost", 0, 0, "-0%", 28, Color.White, outline: 3f);
        discount.Transform.SetActive(false);
        form.LowerCostEffect = discount.Transform;
        var block = UiKit.Cover(b, 336, 236, 44f, "Image_BuyBlock");
        block.SetActive(false);
        form.BuyBlock = block;

        // The sale control: drop a cannon on it to sell it.
        var sale = UiKit.Button(d, "Button_Retrive", 232, 690 - 800, 160, 150, Color.Hex("#F5B041"), Color.Hex("#C0701E"), 36f);
        UiKit.Picture(sale.Transform, "Image_Retrive", 0, 8, "Icon_Sell", 96, 96).RaycastTarget = true;
        UiKit.Term(sale.Transform, "Text_Sell", 0, -52, "Main_Sell", 28, Color.White, outline: 3f).FitWidth = 140f;
        form.SaleButton = sale;
        DragTargetMark(sale.Transform, 166f, 40f, 156f);
        var bonus = UiKit.Panel(sale.Transform, "Image_SaleEffect", 52, 66, 100, 44, UiKit.Palette.Red, UiKit.Palette.RedDark, 22f, Color.White, 3f);
        bonus.RaycastTarget = false;
        form.SaleEffectText = UiKit.Label(bonus.Transform, "Text_SaleEffect", 0, 0, "+0%", 26, Color.White, outline: 3f);
        bonus.Transform.SetActive(false);
        form.SaleEffect = bonus.Transform;
        // One line in the gap between the buy button and the sale control, covering neither's text.
        var tip = UiKit.Panel(d, "Panel_SaleTip", 232, 690 - 686, 330, 62, UiKit.Palette.Ink.WithAlpha(0.92f), null, 24f, Color.White.WithAlpha(0.9f), 3f, 6f);
        tip.RaycastTarget = false;
        var tipText = UiKit.Term(tip.Transform, "Text_SaleTip", 0, 0, "Main_SaleTip", 26, Color.White);
        tipText.FitWidth = 306f;
        tip.Transform.AddComponent<TweenAnimator>().Add("Text_In")
            .Scale(1f, 0.25f, from: 0.6f, ease: Ease.OutBack)
            .Fade(0f, 0.3f, from: 1f, delay: 2.2f, ease: Ease.InQuad, target: "Text_SaleTip");
        tip.Transform.SetActive(false);
        form.SaleTipPanel = tip.Transform;

        var auto = UiKit.Button(d, "Button_AutoMerge", 416, 690 - 800, 160, 150, Color.Hex("#9B6BFF"), Color.Hex("#5A33C4"), 36f);
        UiKit.Picture(auto.Transform, "Image_Icon", 0, 8, "Icon_AutoMerge", 96, 96);
        UiKit.Term(auto.Transform, "Text_Auto", 0, -52, "Main_Auto", 28, Color.White, outline: 3f).FitWidth = 140f;
        form.AutoMergeButton = auto;

        var shop = UiKit.ActionButton(d, "Button_Shop", -340, 690 - 890, 250, 92, "Main_Shop", Color.Hex("#FF9F43"), Color.Hex("#D35400"), "Icon_Shop");
        form.ShopButton = shop;
        var upgrade = UiKit.ActionButton(d, "Button_Upgrade", -60, 690 - 890, 270, 92, "Main_Upgrade", Color.Hex("#2ECC71"), Color.Hex("#1E8449"), "Icon_Upgrade");
        form.UpgradeButton = upgrade;
        var dot = UiKit.RedDot(upgrade.Transform, 120, 34);
        upgrade.AttentionMark = dot;
        form.UpgradeTip = dot;

        form.TagTip = TagTip(root);
    }

    public const string TagTipName = "Panel_TagTip";

    /// <summary>The bubble that says what a price tag means ("-18 %": cannons cost less), over the tag the pointer rests on.</summary>
    private static Node TagTip(Node root)
    {
        var tip = UiKit.Panel(root, TagTipName, 0, 0, 470, 100, UiKit.Palette.Ink.WithAlpha(0.95f), null, 30f, Color.White.WithAlpha(0.9f), 3f, 8f);
        tip.RaycastTarget = false;
        var text = UiKit.Label(tip.Transform, "Text_TagTip", 0, 0, "", 30, Color.White);
        text.MaxWidth = 440f;
        tip.Transform.AddComponent<CanvasGroup>();
        tip.Transform.AddComponent<TweenAnimator>().Add("Tip_In")
            .Fade(1f, 0.12f, from: 0f)
            .Scale(1f, 0.2f, from: 0.85f, ease: Ease.OutBack);
        tip.Transform.SetActive(false);
        return tip.Transform;
    }
}
