/*
 * Builds the shop, its rows and three deck pop-ups as node trees in code. RegisterAll hands the
 * builder methods to the registry, so nothing is built at that point. Each builder first lets
 * UiKit make an inactive root, or makes the bare row itself, then adds pictures, texts and
 * buttons, and last stores the ones that change in the fields of the form or item component it has
 * attached. Shop passes Row on to the scrolling list, which calls it for each cell it makes.
 * Siblings made later lie over earlier ones, so the order of the calls matters.
 */
using System.Numerics;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The node trees of the cannon shop and the pop-ups around the deck (early unlock, new cannon level,
/// automatic-merge offer) and of the reward and rating pop-ups. Every text is bound to a term of the
/// screen dictionary "Shop".
/// </summary>
public static class ShopTemplates
{
    /// <summary>
    /// Design pixels. A row and its gap make 236 + 14 = 250, which is also the distance
    /// UiKit.ScrollingList sets for one wheel step.
    /// </summary>
    public const float RowWidth = 1000f, RowHeight = 236f, RowSpacing = 14f;
    /// <summary>
    /// The list is centred on ListY, so it spans from 710 down to -890. The title ribbon (centre
    /// 785, height 104) ends at 733, which leaves 23 pixels between them; change these numbers
    /// together.
    /// </summary>
    public const float ListWidth = 1020f, ListHeight = 1600f, ListY = -90f;

    /// <summary>
    /// Each pair is the top and the bottom colour of a button's gradient, in the order the UiKit
    /// builders take them.
    /// </summary>
    private static readonly Color Orange = UiKit.Palette.Orange, OrangeDark = UiKit.Palette.OrangeDark;
    private static readonly Color Blue = UiKit.Palette.Blue, BlueDark = UiKit.Palette.BlueDark;
    private static readonly Color Grey = UiKit.Palette.Grey, GreyDark = UiKit.Palette.GreyDark;

    /// <summary>
    /// The key is what AssetUtility.GetUIFormAsset makes of the short name, so a screen is found
    /// only when it is asked for by the same name. The last three builders live in
    /// RewardScreenTemplates.
    /// </summary>
    public static void RegisterAll(TemplateRegistry templates)
    {
        templates.Register(AssetUtility.GetUIFormAsset("ShopForm"), Shop);
        templates.Register(AssetUtility.GetUIFormAsset("EarlyUnlockForm"), EarlyUnlock);
        templates.Register(AssetUtility.GetUIFormAsset("CannonUnlockForm"), CannonUnlock);
        templates.Register(AssetUtility.GetUIFormAsset("AutoCombineForm"), AutoCombine);
        templates.Register(AssetUtility.GetUIFormAsset("OfflineEarning"), RewardScreenTemplates.Offline);
        templates.Register(AssetUtility.GetUIFormAsset("TreasureForm"), RewardScreenTemplates.Treasure);
        templates.Register(AssetUtility.GetUIFormAsset("RatingForm"), RewardScreenTemplates.Review);
    }

    // ---- helpers shared by these templates ----

    /// <summary>A cannon picture: the turret plate (an image) with the barrel (a sprite) on it.</summary>
    public static (SpriteRenderer Barrel, Image Plate) CannonPicture(Node parent, string name, float x, float y, float scale, string suffix = "")
    {
        // The position is in design pixels, but the plate's size below is set straight in world
        // units: 1.49 is 149 design pixels before scaling, about 134 at a scale of 0.9.
        var n = UiKit.Node(parent, name, x, y);
        // The scale sits on the common parent, so plate and barrel shrink together and stay
        // aligned.
        n.LocalScale = new Vector3(scale, scale, 1f);
        var plate = n.AddComponent<Image>();
        plate.Sprite = "CannonBase_01";
        plate.Size = new Vector2(1.49f, 1.49f);
        plate.RaycastTarget = false;
        // The suffix goes only on the barrel's node name and tells two pictures in one row apart:
        // "Image_Cannon" and "Image_CannonMask". The sprites set here are starting values; callers
        // keep the returned pair so that the form can change them.
        var barrel = n.CreateChild("Image_Cannon" + suffix).AddComponent<SpriteRenderer>();
        barrel.Sprite = "Cannon_01";
        return (barrel, plate);
    }

    // ---- the shop ----

    public static Node Shop()
    {
        // FullScreen has already attached the form to the root and filled in its resource bar
        // texts, so only the close button and the list are left to assign.
        var close = UiKit.FullScreen<ShopForm>("ShopForm", "BG", Color.Hex("#1B6E96"), Color.Hex("#0A2A45"), 785, 600,
            "Icon_Shop", 76, 76, "Shop_Title", "Button_Close", 460, out var root, out var form);
        form.CloseButton = close;

        // Row is passed as a method, not called. The list's CreateCell runs it and then localizes
        // the new row, so Row itself can leave the bare terms in its texts.
        form.CannonList = UiKit.ScrollingList(root, "CannonList", 0, ListY, ListWidth, ListHeight, RowHeight, RowSpacing, 10f, 20f, Row);
        return root;
    }

    /// <summary>One shop row: the cannon on its plate, its name, the two comparison bars, and the buy area.</summary>
    public static Node Row()
    {
        // The row has no parent and is returned inactive, so a half-filled row is not seen before
        // the list takes it over.
        var row = new Node("CannonListItem");
        row.SetActive(false);
        var card = UiKit.Panel(row, "Image_Card", 0, 0, RowWidth, RowHeight, UiKit.Palette.PanelTop, UiKit.Palette.PanelBottom, 40f, UiKit.Palette.PanelOutline, 4f, 8f);
        // The card takes touches across the whole row, while the plate, the badge and the light
        // above it let them through.
        card.RaycastTarget = true;

        // The picture: the cannon, or its silhouette with a padlock while the level is not made yet.
        var plate = UiKit.Panel(row, "Image_Plate", -380, 0, 196, 196, Color.Hex("#1D5F86"), Color.Hex("#0B2E4A"), 98f, UiKit.Palette.Ink, 4f);
        plate.RaycastTarget = false;
        // The cannon and its silhouette have the same place and scale, so one covers the other
        // exactly. Both are left active here, and the item receives both pairs to choose between
        // them.
        var (barrel, basePic) = CannonPicture(plate.Transform, "Image_CannonPicture", 0, 6, 0.9f);
        var (maskBarrel, maskBase) = CannonPicture(plate.Transform, "Image_CannonMask", 0, 6, 0.9f, "Mask");
        var padlock = UiKit.Picture(plate.Transform, "Image_Lock", 0, 0, "Icon_Lock", 86, 86);
        var badge = UiKit.Panel(plate.Transform, "Image_LevelBadge", 66, -70, 66, 66, UiKit.Palette.Gold, UiKit.Palette.GoldDark, 33f, UiKit.Palette.Ink, 4f);
        badge.RaycastTarget = false;
        var levelText = UiKit.Label(badge.Transform, "Text_Level", 0, -1, "1", 34, Color.White, outline: 3f);

        // The name and the bars against the top level: the darker part is what the upgrades add.
        var name = UiKit.Term(row, "Text_Name", -250, 74, "Shop_CannonName", 40, UiKit.Palette.Ink, TextAlignment.Left);
        var (curDamage, addDamage) = Bar(row, "Damage", 10, "Icon_Hurt", "Shop_Damage");
        var (curIncome, addIncome) = Bar(row, "Income", -62, "Icon_SFEarning", "Shop_Income");

        // The buy area: one of three buttons, or the lock with what it takes.
        var buy = UiKit.Node(row, "Panel_Buy", 338, 0);
        var coin = UiKit.PriceButton(buy, "Button_Coin", 0, 0, 272, 150, "Icon_Coin", UiKit.Palette.Green, UiKit.Palette.GreenDark, out var coinText);
        // The cover only dims: it takes no touches, so a press still reaches the button under it.
        // Its radius of 75 is half the height, the same as PriceButton uses, so the edges match.
        var coinBlock = UiKit.Cover(coin.Transform, 272, 150, 75f, "Image_CoinBlock");
        // Made after the cover, so the discount tag stays bright when the price is dimmed. It
        // starts hidden, and "-0%" is only a filler text.
        var discount = UiKit.Panel(coin.Transform, "Image_Discount", 104, 70, 108, 48, UiKit.Palette.Red, UiKit.Palette.RedDark, 24f, Color.White, 3f);
        discount.RaycastTarget = false;
        var effect = UiKit.Label(discount.Transform, "Text_Effect", 0, 0, "-0%", 28, Color.White, outline: 3f);
        discount.Transform.SetActive(false);

        var diamond = UiKit.PriceButton(buy, "Button_Diamond", 0, 0, 272, 150, "Icon_Diamond", Blue, BlueDark, out var diamondText);
        var diamondBlock = UiKit.Cover(diamond.Transform, 272, 150, 75f, "Image_DiamondBlock");

        var ad = UiKit.Button(buy, "Button_Ad", 0, 0, 272, 150, Orange, OrangeDark, 75f);
        UiKit.Picture(ad.Transform, "Image_Icon", -72, 0, "Icon_Ad", 92, 92);
        UiKit.Term(ad.Transform, "Text_Free", 40, 0, "Shop_Free", 42, Color.White, outline: 4f);

        var lockPanel = UiKit.Panel(buy, "Image_DiamondLock", 0, 0, 272, 150, Grey, GreyDark, 75f, UiKit.Palette.Ink.WithAlpha(0.6f), 4f);
        lockPanel.RaycastTarget = true;
        UiKit.Picture(lockPanel.Transform, "Image_LockIcon", 0, 32, "Icon_Lock", 62, 62);
        var need = UiKit.Term(lockPanel.Transform, "Text_NeedLevel", 0, -36, "Shop_NeedLevel", 26, Color.White, outline: 3f);
        need.MaxWidth = 250f;
        // This caption shares its place with Text_NeedLevel above, so the two are alternatives: a
        // level to reach, or a cannon that comes only from merging.
        var levelLock = UiKit.Node(lockPanel.Transform, "Image_LevelLock", 0, -36);
        UiKit.Term(levelLock, "Text_MergeOnly", 0, 0, "Shop_MergeOnly", 26, Color.White, outline: 3f);

        // The light that sweeps over the row when a cannon is bought.
        var light = UiKit.Panel(row, "Image_Light", -560, 0, 80, 300, Color.White.WithAlpha(0f), null, 40f);
        light.RaycastTarget = false;
        light.Transform.LocalRotation = -20f;
        // Move takes world units, hence Px. The light travels from -560 to 560, 60 pixels past the
        // card's edge on both sides, in 0.6 s. It brightens during the first 0.18 s and fades from
        // 0.3 s to 0.6 s, so it is invisible at both ends of its path. AutoPlay is not set here,
        // so the sweep waits to be played.
        light.Transform.AddComponent<TweenAnimator>().Add("Light_Move")
            .Move(new Vector3(UiKit.Px(560f), 0f, 0f), 0.6f, from: new Vector3(UiKit.Px(-560f), 0f, 0f), ease: Ease.InOutSine)
            .Fade(0.55f, 0.18f, from: 0f)
            .Fade(0f, 0.3f, delay: 0.3f, ease: Ease.InQuad);

        var item = row.AddComponent<CannonListItem>();
        item.CoinButton = coin;
        item.CoinText = coinText;
        item.CoinBlock = coinBlock;
        item.TextEffect = effect;
        item.DiamondButton = diamond;
        item.DiamondText = diamondText;
        item.DiamondBlock = diamondBlock;
        item.AdButton = ad;
        // Despite its name this is the whole lock panel, with both captions inside; LevelLock is
        // just the "merge only" part of it, and ImageLock is the padlock over the picture.
        item.DiamondLock = lockPanel.Transform;
        item.NeedLevelText = need;
        item.LevelLock = levelLock;
        item.CannonImage = barrel;
        item.CannonBaseImage = basePic;
        item.CannonMaskImage = maskBarrel;
        item.CannonBaseMaskImage = maskBase;
        item.ImageLock = padlock.Transform;
        item.LevelText = levelText;
        item.NameText = name;
        item.CurDamageSlider = curDamage;
        item.AddDamageSlider = addDamage;
        item.CurIncomeSlider = curIncome;
        item.AddIncomeSlider = addIncome;
        item.ImageLight = light.Transform;
        return row;
    }

    /// <summary>A comparison bar: its icon, a track, the fill with the upgrades behind the fill without, and its caption.</summary>
    private static (Image Cur, Image Add) Bar(Node row, string name, float y, string icon, string term)
    {
        UiKit.Picture(row, "Image_" + name, -222, y, icon, 56, 56);
        var track = UiKit.Panel(row, "Image_" + name + "Track", -20, y, 320, 34, Color.Hex("#3A2A1C").WithAlpha(0.35f), null, 17f, UiKit.Palette.PanelOutline.WithAlpha(0.8f), 3f);
        track.RaycastTarget = false;
        // Both fills come from here so that they have the same size and start. At 310 × 24 inside
        // a 320 × 34 track they leave a 5 pixel rim, and they start empty.
        Image Fill(string n)
        {
            var f = UiKit.Panel(track.Transform, n, 0, 0, 310, 24, Color.White, null, 12f);
            f.FillMethod = FillMethod.Horizontal;
            f.FillAmount = 0f;
            f.RaycastTarget = false;
            return f;
        }
        // The order matters: the longer fill is made first and lies behind. With 0.4 in Cur and
        // 0.6 in Add, only the stretch from 0.4 to 0.6 of Add is seen, so Add has to hold the
        // total with upgrades, not the difference.
        var add = Fill("Image_" + name + "Add");
        var cur = Fill("Image_" + name + "Cur");
        UiKit.Term(track.Transform, "Text_" + name, 145, 0, term, 24, Color.White, TextAlignment.Right, 3f);
        // Both parts are plain images, so the compiler will not notice if they are swapped here or
        // at the calls.
        return (cur, add);
    }

    // ---- the pop-ups of the deck ----

    public static Node EarlyUnlock()
    {
        var root = UiKit.Popup("EarlyUnlockForm", 780, 660, "More_Slot", out var frame, out var close);
        // Popup does not return its title, so it is looked up by the node names Popup gives.
        // Renaming either node there makes this line throw when the pop-up is built.
        var title = frame.Find("Image_Title/Text_Title")!.GetComponent<Text>()!;
        var glow = UiKit.Picture(frame, "Image_Glow", 0, 120, "Glow", 300, 300);
        glow.Color = UiKit.Palette.Gold.WithAlpha(0.6f);
        // The two slot pictures share one centre and both stay active here; the form receives both
        // nodes. The padlock is made after them to lie on top.
        var fireSlot = UiKit.Picture(frame, "Image_Base", 0, 120, "Slot_Fire", 200, 200);
        var cannonSlot = UiKit.Picture(frame, "Image_Frame", 0, 120, "Slot_Cannon", 190, 190);
        UiKit.Picture(frame, "Image_Lock", 72, 52, "Icon_Lock", 80, 80);
        var level = UiKit.Term(frame, "Text_Level", 0, -20, "EarlyUnlock_Free", 34, UiKit.Palette.Ink);
        level.MaxWidth = 680f;
        // PriceButton rather than WatchAction, because it gives back a text that the form can fill
        // in, here AdText.
        var ad = UiKit.PriceButton(frame, "Button_Ad", -180, -190, 320, 124, "Icon_Ad", Orange, OrangeDark, out var adText);
        var diamond = UiKit.PriceButton(frame, "Button_Diamond", 180, -190, 320, 124, "Icon_Diamond", Blue, BlueDark, out var diamondText);
        // The radius of 62 is half the button's height, so the cover follows its round ends. It
        // starts hidden and does not block presses by itself.
        var block = UiKit.Cover(diamond.Transform, 320, 124, 62f, "Image_DiamondBlock");
        block.SetActive(false);
        var form = root.AddComponent<EarlyUnlockForm>();
        form.TitleText = title;
        form.ImageBase = fireSlot.Transform;
        form.ImageFrame = cannonSlot.Transform;
        form.LevelText = level;
        form.AdButton = ad;
        form.AdText = adText;
        form.DiamondButton = diamond;
        form.DiamondText = diamondText;
        form.DiamondBlock = block;
        form.CloseButton = close;
        return root;
    }

    /// <summary>
    /// Lays out a small sum: two cannons at scale 0.72, a plus, an equals sign, and the result at
    /// 1.1. All three start with the same sprites, and the form gets every barrel and plate to set
    /// the real levels.
    /// </summary>
    public static Node CannonUnlock()
    {
        var root = UiKit.Popup("CannonUnlockForm", 860, 800, "CannonUnlock_Title", out var frame, out var close);
        // Popup always makes a close button. It is hidden here and not passed to the form, which
        // leaves the two action buttons as the answers.
        close.Transform.SetActive(false);
        // Two cannons of the level before make the new one.
        var (lBarrel, lPlate) = CannonPicture(frame, "Image_Left", -290, 170, 0.72f);
        UiKit.Label(frame, "Text_Plus", -180, 170, "+", 64, UiKit.Palette.Ink);
        var (rBarrel, rPlate) = CannonPicture(frame, "Image_Right", -70, 170, 0.72f);
        UiKit.Label(frame, "Text_Equals", 50, 170, "=", 64, UiKit.Palette.Ink);
        var glow = UiKit.Picture(frame, "Image_Glow", 220, 170, "Glow", 360, 360);
        glow.Color = UiKit.Palette.Gold.WithAlpha(0.75f);
        // The glow is made before the new cannon, so it swells behind it, between 0.92 and 1.12
        // with 0.8 s each way, and starts by itself.
        glow.Transform.AddComponent<TweenAnimator>().Add("Glow").Scale(1.12f, 0.8f, from: 0.92f, ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo).AutoPlay = true;
        var (barrel, plate) = CannonPicture(frame, "Image_New", 220, 170, 1.1f);
        var level = UiKit.Term(frame, "Text_Level", 0, -10, "CannonUnlock_Level", 46, UiKit.Palette.Ink);
        level.MaxWidth = 760f;
        UiKit.Picture(frame, "Image_Diamond", -50, -110, "Icon_Diamond", 84, 84);
        // Left-aligned from the centre, so a longer amount grows to the right, away from the icon,
        // whose right edge is at -8.
        var diamonds = UiKit.Label(frame, "Text_Diamond", 0, -110, "0", 58, Color.Hex("#7FF3FF"), TextAlignment.Left, 5f, UiKit.Palette.Ink);
        var normal = UiKit.PlainAction(frame, "Button_Normal", -190, -270, 330, 124, "Reward_Collect", "Icon_Diamond");
        var ad = UiKit.WatchAction(frame, "Button_Ad", 190, -270, 330, 124, "Reward_X2");

        // The frame leaves, then the veil: the screen closes when "Frame_Close" ends.
        var anim = root.GetComponent<TweenAnimator>()!;
        // Popup had chained "Frame_Out" to "BG_Out". This replaces that link, so the veil's fade
        // runs under a name of its own. Next holds only a name, so it can be set before the tween
        // is added on the next line.
        anim.Get("Frame_Out")!.Next = "Frame_Close";
        anim.Add("Frame_Close").Fade(0f, 0.14f, target: "BG", ease: Ease.InQuad);

        var form = root.AddComponent<CannonUnlockForm>();
        form.CannonImage = barrel;
        form.CannonBaseImage = plate;
        form.LImage = lBarrel;
        form.LBaseImage = lPlate;
        form.RImage = rBarrel;
        form.RBaseImage = rPlate;
        form.LevelText = level;
        form.DiamondText = diamonds;
        form.NormalButton = normal;
        form.AdButton = ad;
        return root;
    }

    /// <summary>
    /// Offers one thing for two prices, a video or diamonds. The form fills in the duration and the
    /// diamond price, so "(60s)" and "0" are only starting texts.
    /// </summary>
    public static Node AutoCombine()
    {
        var root = UiKit.Popup("AutoCombineForm", 780, 640, "AutoCombine_Title", out var frame, out var close);
        var icon = UiKit.Picture(frame, "Image_Icon", 0, 130, "Icon_AutoMerge", 180, 180);
        // A full relative turn ends at the angle it began with, and the linear ease keeps the
        // speed even, so the endless loop shows no jump.
        icon.Transform.AddComponent<TweenAnimator>().Add("Spin").Rotate(-360f, 2.4f, ease: Ease.Linear, loops: -1, relative: true).AutoPlay = true;
        var desc = UiKit.Term(frame, "Text_Desc", 0, 0, "AutoCombine_Desc", 36, UiKit.Palette.Ink);
        desc.MaxWidth = 680f;
        var duration = UiKit.Label(frame, "Text_Duration", 0, -72, "(60s)", 36, UiKit.Palette.GoldDark, outline: 0f);
        var ad = UiKit.WatchAction(frame, "Button_Ad", -180, -200, 320, 124, "Shop_Free");
        var diamond = UiKit.PriceButton(frame, "Button_Diamond", 180, -200, 320, 124, "Icon_Diamond", Blue, BlueDark, out var diamondText);
        var block = UiKit.Cover(diamond.Transform, 320, 124, 62f, "Image_DiamondBlock");
        block.SetActive(false);
        var form = root.AddComponent<AutoCombineForm>();
        form.DurationText = duration;
        form.DiamondText = diamondText;
        form.DiamondBlock = block;
        form.DiamondButton = diamond;
        form.AdButton = ad;
        form.CloseButton = close;
        return root;
    }
}
