/*
 * Builds in code the node trees of the upgrade screen and the confirmation pop-up, and hands the
 * parts that change at run time to UpgradeForm, UpgradeConfirmForm and UpgradeRow through their
 * properties. RegisterAll passes the two builders to a registry. UpgradeScreen makes the tabs and
 * the sections; Section sizes its list from the row count and gives it a factory that calls Row
 * for new cells, so rows appear only as the list asks for them. Row and Confirm share the Arrow
 * and LockPanel helpers. The class keeps no mutable state, and panels that depend on the player's
 * progress start hidden.
 */
using System.Numerics;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The upgrade screen (a full screen over the sea: resource bar, title, three tabs, one recycling list
/// of rows per section) and the skill confirmation pop-up.
/// </summary>
public static class UpgradeTemplates
{
    /// <summary>
    /// Design pixels, like the other sizes here; values set straight on a component go through
    /// UiKit.Px first. RowHeight is the lower limit of RowHeightFor and also the mark against which
    /// Row decides whether a cell is tall.
    /// </summary>
    public const float RowWidth = 1000f, RowHeight = 236f, RowSpacing = 18f;
    /// <summary>
    /// ListY is the centre of the list area, so the area runs from 560 down to -860. The tabs,
    /// centred at 640 and 104 high, end at 588, which leaves a gap of 28 above the list.
    /// </summary>
    public const float ListHeight = 1420f, ListY = -150f;
    /// <summary>How tall a row may grow in a section of few rows (design pixels).</summary>
    public const float TallRowHeight = 330f;
    /// <summary>
    /// Space above the first row and below the last. Both height formulas subtract or add it twice,
    /// matching the PaddingTop and PaddingBottom that Section sets; changing one side alone would
    /// make the rows miss the computed height.
    /// </summary>
    public const float ListPadding = 20f;

    /// <summary>
    /// The row height of a section of <paramref name="rows"/> rows: a short section (the four cannon
    /// upgrades, the three tools) has taller rows, with room for what the upgrade does, so that its list is
    /// filled; a long one keeps the standard height and scrolls.
    /// </summary>
    public static float RowHeightFor(int rows)
    {
        // Keeps an empty section at the standard height. Without it, zero rows would divide by
        // zero in float arithmetic, give infinity and come out as TallRowHeight.
        if (rows <= 0) return RowHeight;
        // The height left for one row after both paddings and the gaps between rows, of which
        // there is one fewer than there are rows.
        float fill = (ListHeight - 2f * ListPadding - (rows - 1) * RowSpacing) / rows;
        // Four rows give (1420 - 40 - 54) / 4 = 331.5, capped to 330; five give 261.6, used as it
        // is; six give 215, so the rows stay at 236 and the list scrolls.
        return fill <= RowHeight ? RowHeight : Math.Min(TallRowHeight, fill);
    }

    /// <summary>The height the list of a section takes: the whole list area, or less when its rows need less.</summary>
    public static float ListHeightFor(int rows)
    {
        float h = RowHeightFor(rows);
        // Three rows take 3 * 330 + 36 + 40 = 1066, so the list shrinks to that; six take 1546 and
        // are cut to the 1420 of the area.
        return Math.Min(ListHeight, rows * h + (rows - 1) * RowSpacing + 2f * ListPadding);
    }

    /// <summary>
    /// The builders are passed as delegates, not called here. The keys come from
    /// AssetUtility.GetUIFormAsset, so a form has to be asked for by the same asset name to reach
    /// its builder.
    /// </summary>
    public static void RegisterAll(TemplateRegistry templates)
    {
        templates.Register(AssetUtility.GetUIFormAsset("UpgradeForm"), UpgradeScreen);
        templates.Register(AssetUtility.GetUIFormAsset("UpgradeConfirmForm"), Confirm);
    }

    /// <summary>
    /// Returns the root with its form component already wired. All three section panels come back
    /// hidden, so one has to be activated before any rows can be seen.
    /// </summary>
    public static Node UpgradeScreen()
    {
        var close = UiKit.FullScreen<UpgradeForm>("UpgradeForm", "Image_BG", Color.Hex("#1B6E99"), Color.Hex("#0A2E4A"), 775, 560,
            "Icon_Upgrade", 72, 80, "Upgrade_Title", "CloseButton", 470, out var root, out var form);
        form.CloseButton = close;

        // The three toggles share one group, which ties their selection together. They are 320
        // wide and 340 apart, leaving gaps of 20.
        var tabs = UiKit.Node(root, "Panel_Tabs", 0, 640);
        var group = tabs.AddComponent<ToggleGroup>();
        form.BaseToggle = Tab(tabs, group, "BaseToggle", -340, "Upgrade_Tab_Base", "Icon_Hurt", out var baseTip);
        form.SkillToggle = Tab(tabs, group, "SkillToggle", 0, "Upgrade_Tab_Skill", "Icon_NetProbability", out var skillTip);
        form.ToolsToggle = Tab(tabs, group, "ToolsToggle", 340, "Upgrade_Tab_Tools", "Icon_ElecNet", out var toolTip);
        // Tab makes the markers the same way for all three tabs, so they get their distinct names
        // here.
        baseTip.Name = "BaseTipObject";
        skillTip.Name = "SkillTipObject";
        toolTip.Name = "ToolTipObject";
        form.BaseTipObject = baseTip;
        form.SkillTipObject = skillTip;
        form.ToolTipObject = toolTip;

        // The entry arrays set the row count, so adding an entry can change the row height and
        // even switch the section between the tall and the standard layout. Only the tools cells
        // get a second effect line; in the other two sections the second-line properties of
        // UpgradeRow stay null.
        form.BasePanel = Section(root, "BasePanel", UpgradeForm.BaseEntries.Length, twoLines: false);
        form.SkillPanel = Section(root, "SkillPanel", UpgradeForm.SkillEntries.Length, twoLines: false);
        form.ToolsPanel = Section(root, "ToolsPanel", UpgradeForm.ToolEntries.Length, twoLines: true);
        return root;
    }

    /// <summary>
    /// Builds one tab: the dark back is the touch area, and the gold plate over it is the toggle's
    /// graphic, which marks the selected state. The plate ignores raycasts so that it does not take
    /// the touch from the back. The marker is returned hidden through tip.
    /// </summary>
    private static Toggle Tab(Node parent, ToggleGroup group, string name, float x, string term, string icon, out Node tip)
    {
        var back = UiKit.Panel(parent, name, x, 0, 320, 104, Color.Hex("#2C5F80"), Color.Hex("#173A55"), 34f, UiKit.Palette.Ink, 4f, 6f);
        back.RaycastTarget = true;
        var on = UiKit.Panel(back.Transform, "Image_On", 0, 0, 320, 104, UiKit.Palette.Gold, UiKit.Palette.GoldDark, 34f, UiKit.Palette.Ink, 4f);
        on.RaycastTarget = false;
        UiKit.Picture(back.Transform, "Image_Icon", -104, 0, icon, 70, 70);
        UiKit.Term(back.Transform, "Text_Tab", 34, 0, term, 38, Color.White, outline: 4f).FitWidth = 190f;
        tip = UiKit.RedDot(back.Transform, 140, 40, 36f);
        tip.SetActive(false);
        var toggle = back.Transform.AddComponent<Toggle>();
        toggle.Graphic = on.Transform;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// Builds one hidden section panel with its list. The row height is worked out once and used
    /// for both the list's slots and the cells, so the two agree.
    /// </summary>
    private static Node Section(Node root, string name, int rows, bool twoLines)
    {
        float rowHeight = RowHeightFor(rows), listHeight = ListHeightFor(rows);
        // A list shorter than the area stands at its top.
        var panel = UiKit.Node(root, name, 0, ListY + (ListHeight - listHeight) / 2f);
        // The shift above keeps the top edge fixed: with three rows the list is 1066 high and its
        // centre moves from -150 to 27, so its top is still at 27 + 533 = 560.
        var viewport = UiKit.Node(panel, "List", 0, 0);
        // A picture under the rows so a drag anywhere in the list scrolls it.
        var pad = viewport.AddComponent<Image>();
        pad.Size = new Vector2(UiKit.Px(RowWidth + 40f), UiKit.Px(listHeight));
        pad.Color = Color.Hex("#06253A").WithAlpha(0.35f);
        pad.CornerRadius = UiKit.Px(40f);
        var list = viewport.AddComponent<RecyclingList>();
        // Same size as the touch picture, so the draggable area and the visible window coincide.
        // The extra 40 leaves 20 on either side of a row.
        list.ViewportSize = new Vector2(UiKit.Px(RowWidth + 40f), UiKit.Px(listHeight));
        list.RowHeight = UiKit.Px(rowHeight);
        list.Spacing = UiKit.Px(RowSpacing);
        list.PaddingTop = UiKit.Px(ListPadding);
        list.PaddingBottom = UiKit.Px(ListPadding);
        // Runs when the list needs another cell, not while the section is built. The cell is
        // blank; its content depends on the category it is given later.
        list.CreateCell = () => Row(twoLines, rowHeight);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>An arrow pointing right: a shaft and a turned square for its head.</summary>
    private static Node Arrow(Node parent, string name, float x, float y)
    {
        var n = UiKit.Node(parent, name, x, y);
        var shaft = UiKit.Panel(n, "Shaft", -8, 0, 34, 12, UiKit.Palette.Green, UiKit.Palette.GreenDark, 6f);
        shaft.RaycastTarget = false;
        // Turned by 45 degrees, the 22 square reaches about 15.6 from its centre, so the tip lies
        // near x = 25.6 and the left half merges with the shaft.
        var head = UiKit.Panel(n, "Head", 10, 0, 22, 22, UiKit.Palette.Green, UiKit.Palette.GreenDark, 4f);
        head.RaycastTarget = false;
        head.Transform.LocalRotation = 45f;
        return n;
    }

    /// <summary>
    /// One row cell; the form fills it for whichever category it shows. A tall row (a section of few rows)
    /// has a bigger icon and button and a line under the title that says what the upgrade does.
    /// </summary>
    public static Node Row(bool twoLines, float height = RowHeight)
    {
        // The margin of 1 keeps a row that is only a rounding error above the standard height in
        // the standard layout.
        bool tall = height > RowHeight + 1f;
        // Half the height, so the title, description and marker are placed down from the top edge
        // and follow it when the height changes.
        float top = height / 2f;
        var cell = new Node("Panel_Row");
        var row = cell.AddComponent<UpgradeRow>();
        var bg = UiKit.Panel(cell, "Image_RowBG", 0, 0, RowWidth, height, UiKit.Palette.PanelTop, UiKit.Palette.PanelBottom, 40f, UiKit.Palette.PanelOutline, 4f, 8f);
        bg.RaycastTarget = true;

        float well = tall ? 200f : 160f, wellY = tall ? 26f : 14f;
        var wellImg = UiKit.Panel(cell, "Image_IconBG", -388, wellY, well, well, UiKit.Palette.DeepSea, Color.Hex("#06304A"), well / 2f, UiKit.Palette.Ink, 4f);
        wellImg.RaycastTarget = false;
        row.Icon = UiKit.Picture(wellImg.Transform, "Image_Icon", 0, 0, "Icon_Hurt", well * 0.78f, well * 0.78f);
        var iconBlock = UiKit.Panel(wellImg.Transform, "IconBlock", 0, 0, well, well, new Color(0.05f, 0.06f, 0.14f, 0.62f), null, well / 2f);
        iconBlock.RaycastTarget = false;
        UiKit.Picture(iconBlock.Transform, "Image_Lock", 0, 0, "Icon_Lock", well / 2f, well / 2f);
        iconBlock.Transform.SetActive(false);
        row.IconBlock = iconBlock.Transform;
        // Hangs on the lower rim of the icon well: its centre is 18 below the rim, at -84 in a
        // standard row and -92 in a tall one.
        var badge = UiKit.Panel(cell, "Image_LevelBadge", -388, wellY - well / 2f - 18f, 150, 48, UiKit.Palette.Gold, UiKit.Palette.GoldDark, 24f, UiKit.Palette.Ink, 3f);
        badge.RaycastTarget = false;
        row.LevelText = UiKit.Label(badge.Transform, "LevelText", 0, 0, "Lv.0", 30, Color.White, outline: 3f);
        row.LevelText.FitWidth = 136f;

        row.TitleText = UiKit.Label(cell, "TitleText", -280, top - 50f, "", tall ? 46 : 42, UiKit.Palette.Ink, TextAlignment.Left);
        // Standard rows leave DescText null, so code that fills a cell has to check it.
        if (tall)
        {
            row.DescText = UiKit.Label(cell, "DescText", -280, top - 112f, "", 30, Color.Hex("#6B5A48"), TextAlignment.Left);
            row.DescText.MaxWidth = 440f;
        }
        // A single line sits between the two positions of a pair or near them; a pair is 62 apart
        // in both layouts, at 4 and -58 or at -38 and -100.
        float y1 = tall ? (twoLines ? -38f : -62f) : (twoLines ? 4f : -18f), y2 = tall ? -100f : -58f;
        row.Caption1 = UiKit.Label(cell, "Caption1", -280, y1, "", 30, Color.Hex("#6B5A48"), TextAlignment.Left);
        row.ValueLow1 = UiKit.Label(cell, "ValueLow1", -110, y1, "", 38, UiKit.Palette.Ink, TextAlignment.Left);
        row.Arrow1 = Arrow(cell, "Arrow1", 10, y1);
        row.ValueHigh1 = UiKit.Label(cell, "ValueHigh1", 46, y1, "", 38, UiKit.Palette.GreenDark, TextAlignment.Left);
        // Stands at the same spot as ValueLow1, so only one of the two should be shown at a time;
        // it starts hidden.
        row.LockText1 = UiKit.Label(cell, "LockText1", -110, y1, "?", 38, Color.Hex("#8A7A68"), TextAlignment.Left);
        row.LockText1.Transform.SetActive(false);
        if (twoLines)
        {
            row.Caption2 = UiKit.Label(cell, "Caption2", -280, y2, "", 30, Color.Hex("#6B5A48"), TextAlignment.Left);
            row.ValueLow2 = UiKit.Label(cell, "ValueLow2", -110, y2, "", 38, UiKit.Palette.Ink, TextAlignment.Left);
            row.Arrow2 = Arrow(cell, "Arrow2", 10, y2);
            row.ValueHigh2 = UiKit.Label(cell, "ValueHigh2", 46, y2, "", 38, UiKit.Palette.GreenDark, TextAlignment.Left);
            row.LockText2 = UiKit.Label(cell, "LockText2", -110, y2, "?", 38, Color.Hex("#8A7A68"), TextAlignment.Left);
            row.LockText2.Transform.SetActive(false);
        }

        float bw = tall ? 290f : 270f, bh = tall ? 160f : 132f;
        var buy = UiKit.Button(cell, "BuyButton", 334, tall ? -14 : -6, bw, bh, UiKit.Palette.Green, UiKit.Palette.GreenDark, 44f);
        UiKit.Term(buy.Transform, "Text_Buy", 0, bh * 0.23f, "Upgrade_Buy", tall ? 36 : 32, Color.White, outline: 4f).FitWidth = bw - 40f;
        row.PriceIcon = UiKit.Picture(buy.Transform, "Image_Price", -70, -bh * 0.18f, "Icon_Coin", 50, 50);
        row.CostText = UiKit.Label(buy.Transform, "CostText", -38, -bh * 0.18f, "0", 38, Color.White, TextAlignment.Left, 4f);
        row.CostText.FitWidth = 160f;
        row.BuyButton = buy;
        // The cover, the unlock panel and the max mark are children of the button with its exact
        // size. They move with it, start hidden and are switched separately by whoever fills the
        // cell.
        var block = UiKit.Cover(buy.Transform, bw, bh, 44f, "BlockPanel");
        block.SetActive(false);
        row.Block = block;
        row.UnlockPanel = LockPanel(buy.Transform, "UnlockPanel", 0, bw, bh, 44f, -92, 60, "ReqText", 24, 30, 170f, out var req);
        row.ReqText = req;
        var max = UiKit.Panel(buy.Transform, "Max", 0, 0, bw, bh, UiKit.Palette.Gold, UiKit.Palette.GoldDark, 44f, UiKit.Palette.Ink, 4f);
        max.RaycastTarget = false;
        UiKit.Term(max.Transform, "Text_Max", 0, 0, "Upgrade_Max", 50, Color.White, outline: 5f);
        max.Transform.SetActive(false);
        row.Max = max.Transform;
        var tip = UiKit.RedDot(cell, 458, top - 58f, 36f);
        tip.SetActive(false);
        row.Tip = tip;

        // The shine that sweeps the row when a level is bought.
        var light = UiKit.Node(cell, "ImageLight", 0, 0);
        // At rest the bar is fully transparent. The Light_Move animation fades it from 1 to 0
        // while moving it from -470 to 470, so it ends invisible and needs no clean-up in a reused
        // cell.
        light.AddComponent<CanvasGroup>().Alpha = 0f;
        var bar = UiKit.Panel(light, "Image_Bar", 0, 0, 70, height + 30, Color.White.WithAlpha(0.55f), null, 30f);
        bar.RaycastTarget = false;
        bar.Transform.LocalRotation = -18f;
        light.AddComponent<TweenAnimator>().Add("Light_Move")
            .Move(new Vector3(UiKit.Px(470f), 0f, 0f), 0.45f, from: new Vector3(UiKit.Px(-470f), 0f, 0f), ease: Ease.InOutQuad)
            .Fade(0f, 0.45f, from: 1f, ease: Ease.InQuad);
        row.Light = light;
        // Returned inactive, so a cell must be activated before it shows.
        cell.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Builds the pop-up on UiKit.Popup's frame and wires UpgradeConfirmForm. The current-level and
    /// max panels share one place, as do the price buttons and the lock panel, so the form has to
    /// choose which of each pair is visible.
    /// </summary>
    public static Node Confirm()
    {
        var root = UiKit.Popup("UpgradeConfirmForm", 860, 940, "", out var frame, out var close);
        var form = root.AddComponent<UpgradeConfirmForm>();
        // Relies on Popup having made a child called Image_Panel. Once it is renamed, a lookup by
        // the old name no longer finds it.
        var bgNode = frame.FindChild("Image_Panel")!;
        bgNode.Name = "ImageBG";
        // Settles from 1.06 to 1 in 0.3 seconds; OutBack overshoots, so the panel dips slightly
        // below full size first.
        bgNode.AddComponent<TweenAnimator>().Add("Panel_Scale").Scale(1f, 0.3f, from: 1.06f, ease: Ease.OutBack);
        form.ImageBG = bgNode;
        // If Popup's title path changes, this leaves TitleText null instead of throwing.
        form.TitleText = frame.Find("Image_Title/Text_Title")?.GetComponent<Text>();
        form.CloseButton = close;

        var well = UiKit.Panel(frame, "Image_IconBG", 0, 250, 190, 190, UiKit.Palette.DeepSea, Color.Hex("#06304A"), 95f, UiKit.Palette.Ink, 4f, 6f);
        well.RaycastTarget = false;
        form.SkillImage = UiKit.Picture(well.Transform, "SkillImage", 0, 0, "Icon_NetProbability", 150, 150);
        form.DescText = UiKit.Label(frame, "DescText", 0, 80, "", 32, UiKit.Palette.Ink);
        form.DescText.MaxWidth = 740f;

        var cur = UiKit.Panel(frame, "CurLevelPanel", 0, -80, 720, 170, Color.Hex("#F8EBD3"), Color.Hex("#EAD3AE"), 30f, UiKit.Palette.PanelOutline, 3f);
        cur.RaycastTarget = false;
        form.CurLevelPanel = cur.Transform;
        form.CurLevelText = UiKit.Label(cur.Transform, "CurLevelText", -200, 40, "Lv.1", 38, UiKit.Palette.Ink);
        form.CurValueText = UiKit.Label(cur.Transform, "CurValueText", -200, -30, "", 50, UiKit.Palette.Ink, outline: 0f);
        Arrow(cur.Transform, "Image_Arrow", 0, 0).LocalScale = new Vector3(1.6f, 1.6f, 1f);
        form.NextLevelText = UiKit.Label(cur.Transform, "NextLevelText", 200, 40, "Lv.2", 38, UiKit.Palette.GreenDark);
        form.NextValueText = UiKit.Label(cur.Transform, "NextValueText", 200, -30, "", 50, UiKit.Palette.GreenDark);

        // Same position and size as CurLevelPanel, which it replaces at the highest level; showing
        // both would stack them.
        var maxPanel = UiKit.Panel(frame, "MaxPanel", 0, -80, 720, 170, UiKit.Palette.Gold, UiKit.Palette.GoldDark, 30f, UiKit.Palette.Ink, 3f);
        maxPanel.RaycastTarget = false;
        UiKit.Term(maxPanel.Transform, "Text_Max", 0, 48, "Upgrade_Confirm_Max", 36, Color.White, outline: 4f);
        form.MaxLevelText = UiKit.Label(maxPanel.Transform, "MaxLevelText", -140, -28, "Lv.10", 44, Color.White, outline: 4f);
        form.MaxValueText = UiKit.Label(maxPanel.Transform, "MaxValueText", 140, -28, "", 50, Color.White, outline: 4f);
        maxPanel.Transform.SetActive(false);
        form.MaxPanel = maxPanel.Transform;

        // The two buttons are 330 wide at -190 and 190, so together they span -355 to 355. The 720
        // wide lock panel below has the same height and centre line and hides both.
        var coin = UiKit.PriceButton(frame, "CoinButton", -190, -300, 330, 120, "Icon_Coin", UiKit.Palette.Green, UiKit.Palette.GreenDark, out var coinPrice);
        form.CoinText = coinPrice;
        var coinBlock = UiKit.Cover(coin.Transform, 330, 120, 60f, "CoinBlock");
        coinBlock.SetActive(false);
        form.CoinBlock = coinBlock;
        form.CoinButton = coin;
        var diamond = UiKit.PriceButton(frame, "DiamondButton", 190, -300, 330, 120, "Icon_Diamond", UiKit.Palette.Blue, UiKit.Palette.BlueDark, out var diamondPrice);
        form.DiamondText = diamondPrice;
        var diamondBlock = UiKit.Cover(diamond.Transform, 330, 120, 60f, "DiamondBlock");
        diamondBlock.SetActive(false);
        form.DiamondBlock = diamondBlock;
        form.DiamondButton = diamond;
        // Over the buy buttons while the next level opens at a later level.
        form.LockPanel = LockPanel(frame, "LockPanel", -300, 720, 120, 60f, -250, 64, "LockText", 30, 40, 480f, out var lockText);
        form.LockText = lockText;
        return root;
    }

    /// <summary>A slate panel with a padlock and the text that says where a level opens; hidden until needed.</summary>
    private static Node LockPanel(Node parent, string name, float y, float w, float h, float radius, float lockX, float lockSize,
        string textName, float textX, float textSize, float textWidth, out Text text)
    {
        // Shared by the row's buy button and the pop-up, which is why the sizes and node names are
        // parameters. Hiding the panel also hides the text handed back through the out parameter,
        // so setting that text alone shows nothing.
        var panel = UiKit.Panel(parent, name, 0, y, w, h, Color.Hex("#3A4656"), Color.Hex("#232C38"), radius, UiKit.Palette.Ink, 4f);
        panel.RaycastTarget = false;
        UiKit.Picture(panel.Transform, "Image_Lock", lockX, 0, "Icon_Lock", lockSize, lockSize);
        text = UiKit.Label(panel.Transform, textName, textX, 0, "", textSize, Color.White, outline: 3f);
        text.MaxWidth = textWidth;
        panel.Transform.SetActive(false);
        return panel.Transform;
    }
}
