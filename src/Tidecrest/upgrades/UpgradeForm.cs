/*
 * Fills three lists of recycled rows, so a row holds no lasting state: FillRow binds a cell to an
 * entry of its section's table, and that section's refresh method draws it from the saved level,
 * the upgrade table and the coins or diamonds. OnInit gives the lists their fill callback; OnOpen
 * then reads CurLevel, shows the base section and works out the markers. BuyBase and BuyTool take
 * payment and store the level themselves, while a skill is paid for in UpgradeConfirmForm, whose
 * UpgradeEvent reaches OnUpgrade to be stored. Results kept by category in m_Interactable and
 * m_SkillMarks stay readable when no cell shows the category.
 */
using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The upgrade screen: three sections switched by toggles. Base upgrades (damage, earnings of small, mid
/// and boss fish) are bought with coins here, tool upgrades (electric net, laser, poison) with diamonds
/// here, skill upgrades through the confirmation pop-up. Every purchase is saved at once, announced and
/// reported to analytics; markers on the toggles and the skill rows show what can be afforded.
/// </summary>
public sealed class UpgradeForm : ResourceBarBase
{
    /// <summary>Looks of a buy button: top and bottom colours of its gradient.</summary>
    public readonly record struct ButtonLook(Color Top, Color Bottom);

    /// <summary>What a category shows: its icon, its title term, its effect captions and the name its controls carry.</summary>
    public sealed record Entry(DRUpgrade.UpCategory Category, string Icon, string TitleTerm, string Caption1, string? Caption2, string Prefix)
    {
        /// <summary>The line that says what the upgrade does (shown on tall rows).</summary>
        public string DescTerm => TitleTerm + "_Desc";
    }

    /// <summary>
    /// The place in the array is the row's index in the list: FillRow reads the entry by it and
    /// RowOf finds the cell by it, so reordering entries reorders the screen. The last string names
    /// the controls: "Hurt" gives Panel_Hurt, HurtButton and HurtTip.
    /// </summary>
    public static readonly Entry[] BaseEntries =
    {
        new(DRUpgrade.UpCategory.Hurt, "Icon_Hurt", "Upgrade_Hurt", "Upgrade_Caption_Damage", null, "Hurt"),
        new(DRUpgrade.UpCategory.SmallFishEarning, "Icon_SFEarning", "Upgrade_SFEarning", "Upgrade_Caption_Coins", null, "SEarning"),
        new(DRUpgrade.UpCategory.MidFishEarning, "Icon_MFEarning", "Upgrade_MFEarning", "Upgrade_Caption_Coins", null, "MEarning"),
        new(DRUpgrade.UpCategory.BossFishEarning, "Icon_BFEarning", "Upgrade_BFEarning", "Upgrade_Caption_Coins", null, "BEarning"),
    };

    /// <summary>The skill rows in the order the screen initialises them.</summary>
    public static readonly Entry[] SkillEntries =
    {
        new(DRUpgrade.UpCategory.NetProbability, "Icon_NetProbability", "Upgrade_NetProbability", "Upgrade_Caption_Chance", null, "NetProb"),
        new(DRUpgrade.UpCategory.NetRange, "Icon_NetRange", "Upgrade_NetRange", "Upgrade_Caption_Size", null, "NetRange"),
        new(DRUpgrade.UpCategory.LowerCost, "Icon_LowerCost", "Upgrade_LowerCost", "Upgrade_Caption_Discount", null, "LowerPrice"),
        new(DRUpgrade.UpCategory.HigherPrice, "Icon_HigherPrice", "Upgrade_HigherPrice", "Upgrade_Caption_Bonus", null, "HigherPrice"),
        new(DRUpgrade.UpCategory.FireVelocity, "Icon_FireVelocity", "Upgrade_FireVelocity", "Upgrade_Caption_Speed", null, "FireVelocity"),
        new(DRUpgrade.UpCategory.CriticalProbability, "Icon_CriticalProbability", "Upgrade_CriticalProbability", "Upgrade_Caption_Chance", null, "CriticalProb"),
        new(DRUpgrade.UpCategory.Bounds, "Icon_Bounds", "Upgrade_Bounds", "Upgrade_Caption_Bounces", null, "Bounds"),
    };

    /// <summary>
    /// These entries have a second caption because a tool shows two values, the pair that
    /// ToolValues reads from the row's effect. In the other tables it is null, which makes FillRow
    /// hide that line.
    /// </summary>
    public static readonly Entry[] ToolEntries =
    {
        new(DRUpgrade.UpCategory.Electrified, "Icon_ElecNet", "Upgrade_Electrified", "Upgrade_Caption_Duration", "Upgrade_Caption_Range", "Ele"),
        new(DRUpgrade.UpCategory.Laser, "Icon_Laser", "Upgrade_Laser", "Upgrade_Caption_Duration", "Upgrade_Caption_Width", "Laser"),
        new(DRUpgrade.UpCategory.PolluteWeak, "Icon_Poison", "Upgrade_PolluteWeak", "Upgrade_Caption_Duration", "Upgrade_Caption_Range", "Weak"),
    };

    /// <summary>The order the skill markers are looked at on a change of coins or diamonds.</summary>
    private static readonly DRUpgrade.UpCategory[] s_SkillTipOrder =
    {
        DRUpgrade.UpCategory.NetProbability, DRUpgrade.UpCategory.LowerCost, DRUpgrade.UpCategory.NetRange, DRUpgrade.UpCategory.HigherPrice,
        DRUpgrade.UpCategory.CriticalProbability, DRUpgrade.UpCategory.FireVelocity, DRUpgrade.UpCategory.Bounds,
    };

    /// <summary>
    /// The controls may be null: the code tests each before use, so a template that lacks one loses
    /// that part of the screen and the rest still works.
    /// </summary>
    public Toggle? BaseToggle { get; set; }
    public Toggle? SkillToggle { get; set; }
    public Toggle? ToolsToggle { get; set; }
    /// <summary>
    /// Each panel is expected to hold a RecyclingList somewhere below it. ListOf looks for it
    /// there, and without one the section has no rows to fill.
    /// </summary>
    public Node? BasePanel { get; set; }
    public Node? SkillPanel { get; set; }
    public Node? ToolsPanel { get; set; }
    /// <summary>
    /// These three sit on the toggles and are switched at the end of UpdateBaseTip, UpdateSkillTip
    /// and UpdateToolTip, so changing a flag alone does not change what is shown.
    /// </summary>
    public Node? BaseTipObject { get; set; }
    public Node? SkillTipObject { get; set; }
    public Node? ToolTipObject { get; set; }
    public Button? CloseButton { get; set; }

    /// <summary>
    /// Used whenever the button can not be pressed, be it for price, lock or top level, and for
    /// both currencies.
    /// </summary>
    public ButtonLook DisableImage { get; set; } = new(Color.Hex("#9AA6B2"), Color.Hex("#66727E"));
    public ButtonLook EnableImage { get; set; } = new(UiKit.Palette.Green, UiKit.Palette.GreenDark);
    /// <summary>The diamond buttons of the tools.</summary>
    public ButtonLook EnableDiamondImage { get; set; } = new(Color.Hex("#6FE3FF"), Color.Hex("#1F8FB8"));

    /// <summary>
    /// The level id read once in OnOpen and compared with UnlockChapter for the locks. Such an id
    /// packs two numbers, as ShowOpensAt splits it: 501 is 5-1. With the first number in the
    /// hundreds a plain comparison keeps them in order, so 412 comes before 501.
    /// </summary>
    public int CurLevel { get; private set; }
    /// <summary>
    /// The three tip flags are raised by the price checks and not lowered by them, so one
    /// affordable upgrade is enough to light a section. They must be cleared before a new scan, as
    /// OnOpen and OnResourceChanged do.
    /// </summary>
    public bool BaseTip { get; private set; }
    public bool SkillTip { get; private set; }
    public bool ToolTip { get; private set; }
    /// <summary>
    /// Taken from Global.SDK at each opening; SendUpgrade asks Global.SDK again if this is null.
    /// </summary>
    public OrvoSDKManager? manager { get; private set; }
    /// <summary>0 base, 1 skill, 2 tools.</summary>
    public int Section { get; private set; }

    /// <summary>
    /// The last marker result of each skill. A skill without an entry, such as one still locked
    /// since the screen opened, counts as unmarked.
    /// </summary>
    private readonly Dictionary<DRUpgrade.UpCategory, bool> m_SkillMarks = new();
    /// <summary>
    /// The last button state worked out for each category; no entry reads as false. For a base
    /// upgrade true means open and affordable, but for a skill it means that the pop-up may be
    /// opened, whatever the price.
    /// </summary>
    private readonly Dictionary<DRUpgrade.UpCategory, bool> m_Interactable = new();
    /// <summary>
    /// Cells whose fixed texts have been localized. Cells are reused for other rows, and Add
    /// returns true just the first time, so the tree of a cell is walked once and not at every
    /// refill.
    /// </summary>
    private readonly HashSet<Node> m_Localized = new();

    /// <summary>
    /// Numbers other than 0 and 1 mean the tools, here and in PanelOf. SwitchToggle clamps its
    /// index, so Section stays within 0 to 2.
    /// </summary>
    private static Entry[] EntriesOf(int section) => section switch { 0 => BaseEntries, 1 => SkillEntries, _ => ToolEntries };

    private Node? PanelOf(int section) => section switch { 0 => BasePanel, 1 => SkillPanel, _ => ToolsPanel };

    private RecyclingList? ListOf(int section) => PanelOf(section)?.GetComponentInChildren<RecyclingList>();

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        for (int s = 0; s < 3; s++)
        {
            var list = ListOf(s);
            if (list == null) continue;
            // The callback runs long after the loop and would share the loop variable, which ends
            // at 3 and would make each list fill itself with tools. The copy gives each list its
            // own section number.
            int section = s;
            list.FillCell = (cell, index) => FillRow(cell, section, index);
        }
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Cleared before SwitchToggle, because filling the base rows can already raise BaseTip.
        BaseTip = SkillTip = ToolTip = false;
        m_SkillMarks.Clear();
        manager = Global.SDK;
        if (CloseButton != null)
        {
            // OnOpen runs at each opening of the same form, so the old listener is dropped first;
            // otherwise one tap would play the sound and close as many times as the form had been
            // opened.
            CloseButton.RemoveAllListeners();
            CloseButton.AddListener(() =>
            {
                SoundExtension.PlaySound(Constant.Sound.ButtonTap);
                Close();
            });
        }
        // Must come before SwitchToggle: the rows it fills compare their unlock level with
        // CurLevel, and would be locked by the level of the last opening.
        CurLevel = GameEntry.PersistentData.GetCurrentLevelId();
        SwitchToggle(0);
        AttachToggle(BaseToggle, 0);
        AttachToggle(SkillToggle, 1);
        AttachToggle(ToolsToggle, 2);
        GameEntry.Event.Subscribe(UpgradeEvent.EventId, OnUpgrade);
        // Filling the base rows has judged no skill or tool, so the three scans go over the tables
        // themselves and light the toggles of sections not yet looked at.
        UpdateBaseTip();
        UpdateSkillTip();
        UpdateToolTip();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // Pairs with the Subscribe in OnOpen. Left in place, the handler would go on storing skill
        // levels for a closed screen and be added again at the next opening.
        if (GameEntry.Event.Check(UpgradeEvent.EventId, OnUpgrade)) GameEntry.Event.Unsubscribe(UpgradeEvent.EventId, OnUpgrade);
        CachedTransform.RewindAllTweens();
        base.OnClose(isShutdown, userData);
    }

    private void AttachToggle(Toggle? toggle, int index)
    {
        if (toggle == null) return;
        toggle.RemoveAllListeners();
        toggle.AddListener(on =>
        {
            // A toggle also reports being switched off. Ignoring that leaves one sound and one
            // switch for a change of section.
            if (!on) return;
            SoundExtension.PlaySound(Constant.Sound.ButtonTap);
            SwitchToggle(index);
        });
    }

    /// <summary>Shows one section (0 base, 1 skill, 2 tools) and hides the other two.</summary>
    public void SwitchToggle(int index)
    {
        // Out of range numbers go to the nearest section: -1 opens the base section and 7 the
        // tools.
        index = Math.Clamp(index, 0, 2);
        Section = index;
        var toggles = new[] { BaseToggle, SkillToggle, ToolsToggle };
        for (int i = 0; i < 3; i++)
        {
            // Set without notifying, because the toggle's listener calls this method: a
            // notification would play the tap sound and enter it again.
            toggles[i]?.SetIsOnWithoutNotify(i == index);
            PanelOf(i)?.SetActive(i == index);
        }
        var list = ListOf(index);
        if (list == null) return;
        // The list is given its length, put back to the top and then refilled, so the rows show
        // the present levels and prices and not those from the last time the section was open.
        list.SetCount(EntriesOf(index).Length);
        list.ScrollPosition = 0f;
        list.RefreshCells();
    }

    /// <summary>The cell that shows the category now, if its row is in view.</summary>
    public UpgradeRow? RowOf(DRUpgrade.UpCategory category)
    {
        // Turns the category into a section and then into an index in that section's table; Laser
        // gives section 2, index 1. The result is null when no cell shows the category, so callers
        // use it with a null check and keep lasting results by category.
        int section = DRUpgrade.SectionOf(category) switch
        {
            DRUpgrade.SectionType.BaseSection => 0,
            DRUpgrade.SectionType.SkillSection => 1,
            _ => 2,
        };
        var list = ListOf(section);
        int index = Array.FindIndex(EntriesOf(section), e => e.Category == category);
        return list?.GetCell(index)?.GetComponent<UpgradeRow>();
    }

    /// <summary>
    /// Binds a cell to a table entry. The cell may have shown another category before, so
    /// everything that depends on the entry is written again, and the parts that depend on the save
    /// come last through the section's refresh. An index outside the table leaves the cell as it
    /// was.
    /// </summary>
    private void FillRow(Node cell, int section, int index)
    {
        var row = cell.GetComponent<UpgradeRow>();
        var entries = EntriesOf(section);
        if (row == null || index < 0 || index >= entries.Length) return;
        var entry = entries[index];
        // A cell made after the form was localized gets its fixed texts now.
        if (m_Localized.Add(cell)) GameEntry.Localization.LocalizeTree(cell);
        // Set before the refresh below, which takes the category from the row and not as an
        // argument.
        row.Category = entry.Category;
        cell.Name = "Panel_" + entry.Prefix;
        if (row.BuyButton != null) row.BuyButton.Transform.Name = entry.Prefix + "Button";
        if (row.Tip != null) row.Tip.Name = entry.Prefix + "Tip";
        if (row.Icon != null) row.Icon.Sprite = entry.Icon;
        if (row.TitleText != null) row.TitleText.SetTerm(entry.TitleTerm);
        row.DescText?.SetTerm(entry.DescTerm);
        if (row.Caption1 != null) row.Caption1.SetTerm(entry.Caption1);
        if (row.Caption2 != null)
        {
            // Switched both ways, since a reused cell keeps the state its last entry gave it.
            row.Caption2.Transform.SetActive(entry.Caption2 != null);
            if (entry.Caption2 != null) row.Caption2.SetTerm(entry.Caption2);
        }
        if (row.BuyButton != null)
        {
            // Without this a reused cell would keep the listener of its former category, and one
            // press would act on both.
            row.BuyButton.RemoveAllListeners();
            var category = entry.Category;
            row.BuyButton.AddListener(() => OnBuy(category));
        }
        // Skill rows show the coin price here; their price in diamonds appears in the pop-up.
        if (row.PriceIcon != null) row.PriceIcon.Sprite = section == 2 ? "Icon_Diamond" : "Icon_Coin";
        switch (section)
        {
            case 0: RefreshBase(row); break;
            case 1: RefreshSkill(row); break;
            default: RefreshTool(row); break;
        }
    }

    /// <summary>
    /// Base and tool upgrades are bought on this press, a skill just opens its pop-up. Each branch
    /// checks the locks again and does not rely on the button having been disabled.
    /// </summary>
    private void OnBuy(DRUpgrade.UpCategory category)
    {
        switch (DRUpgrade.SectionOf(category))
        {
            case DRUpgrade.SectionType.BaseSection: BuyBase(category); break;
            case DRUpgrade.SectionType.SkillSection: OpenSkillConfirm(category); break;
            default: BuyTool(category); break;
        }
    }

    // ---- display helpers ----

    /// <summary>A base effect as a percentage: the nearest whole number to x × 100 + 100 (halves to the even neighbour).</summary>
    public static string BasePercent(string? effect)
    {
        // A missing or unreadable effect counts as 0 and so gives "100%", the same text
        // RefreshBase shows at level 0. "0.25" gives 125%. Halves go to the even number: "0.125"
        // makes 112.5 and shows 112%, "0.375" makes 137.5 and shows 138%.
        float x = 0f;
        if (!string.IsNullOrEmpty(effect) && !float.TryParse(effect, NumberStyles.Float, CultureInfo.InvariantCulture, out x)) x = 0f;
        float v = x * 100f + 100f;
        return string.Format(CultureInfo.InvariantCulture, "{0}%", (long)Math.Round((double)v, MidpointRounding.ToEven));
    }

    /// <summary>Duration and size of a tool row as shown: "3.0s" and "x1.5" (one decimal, with the units of the language).</summary>
    public static (string Duration, string Range) ToolValues(DRUpgrade? row)
    {
        if (row == null) return ("-", "-");
        // Reads the first group before a semicolon and splits it at commas: "3,1.5;9" gives a
        // duration of 3 and a size of 1.5, and the 9 is ignored. The invariant culture keeps the
        // point as decimal mark in every language.
        var head = row.Effect.Split(';')[0].Split(',');
        // A number that is absent or can not be read stays 0, so a row with a broken effect still
        // shows values; dashes are kept for a row that does not exist.
        float d = 0f, r = 0f;
        if (head.Length > 0) float.TryParse(head[0], NumberStyles.Float, CultureInfo.InvariantCulture, out d);
        if (head.Length > 1) float.TryParse(head[1], NumberStyles.Float, CultureInfo.InvariantCulture, out r);
        return (GameUnits.Seconds(d), GameUnits.Times(r.ToString("F1", CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Keeps the colours and the pressable state together, so a button can not look enabled while
    /// it is not. The currency matters just for the enabled look. A button without an Image still
    /// gets its state.
    /// </summary>
    private void SetLook(Button? button, bool canBuy, bool diamonds = false)
    {
        if (button == null) return;
        button.Interactable = canBuy;
        var img = button.Transform.GetComponent<Image>();
        if (img == null) return;
        var look = canBuy ? (diamonds ? EnableDiamondImage : EnableImage) : DisableImage;
        img.Color = look.Top;
        img.BottomColor = look.Bottom;
    }

    /// <summary>Whether a category's buy button can be pressed now (also kept for rows out of view).</summary>
    public bool IsBuyable(DRUpgrade.UpCategory category) => m_Interactable.GetValueOrDefault(category);

    // ---- base section ----

    private void RefreshBase(UpgradeRow row)
    {
        var c = row.Category;
        var save = GameEntry.PersistentData;
        // Base upgrades go by the stored level, while skills and tools ask for the effective
        // level, which is 0 while they are locked.
        int level = save.GetUpgradeLevel(c);
        int max = DRUpgrade.GetMaxLevel(c);
        // Null at the top level and also when the table has no row for the next one; both are
        // drawn as the maximum. At level 4 of 5 this is the row of level 5.
        var next = level < max ? DRUpgrade.GetUpgradeRow(c, DRUpgrade.SectionType.BaseSection, level + 1) : null;
        row.Caption2?.Transform.SetActive(false);
        SetLine2(row, false);
        row.LockText1?.Transform.SetActive(false);
        row.IconBlock?.SetActive(false);
        if (next == null)
        {
            ShowMax(row);
            m_Interactable[c] = false;
            SetLook(row.BuyButton, false);
        }
        else
        {
            // Turns back on what ShowMax hides, as the same cell may have shown an upgrade at its
            // top level before.
            row.Arrow1?.SetActive(true);
            row.ValueHigh1?.Transform.SetActive(true);
            row.Max?.SetActive(false);
            row.CostText?.Transform.SetActive(true);
            row.BuyButton?.Transform.SetActive(true);
            AmountText.Show(row.CostText, next.Cost);
            // The price is written before this test, so a level that opens later still has its
            // price under the lock.
            if (CurLevel < next.UnlockChapter)
            {
                ShowLevelLock(row, next);
                m_Interactable[c] = false;
                SetLook(row.BuyButton, false);
            }
            else
            {
                row.UnlockPanel?.SetActive(false);
                row.Block?.SetActive(false);
                // The coins are compared just for an open level: this call may raise BaseTip, and
                // a locked level must not light the marker.
                UpdateBaseButton(row.BuyButton, next);
            }
            if (row.ValueHigh1 != null) row.ValueHigh1.Value = BasePercent(next.Effect);
        }
        // Level 0 means nothing bought yet: the starting value is written directly, with no lookup
        // in the table.
        if (level <= 0)
        {
            if (row.ValueLow1 != null) row.ValueLow1.Value = "100%";
            row.LevelText?.SetLevel(0);
        }
        else
        {
            var current = DRUpgrade.GetUpgradeRow(c, DRUpgrade.SectionType.BaseSection, level);
            if (row.ValueLow1 != null) row.ValueLow1.Value = BasePercent(current?.Effect);
            // If the table lacks the current row, the stored level is shown and the value falls
            // back to 100%.
            row.LevelText?.SetLevel(current?.Level ?? level);
        }
        row.ValueLow1?.Transform.SetActive(true);
    }

    /// <summary>The next level opens at a later level: the lock over the button says where ("Opens at 5-1").</summary>
    private static void ShowLevelLock(UpgradeRow row, DRUpgrade next)
    {
        // Shared by the three sections. ReqText is switched on here because ShowMax may have
        // hidden it on the same cell.
        row.UnlockPanel?.SetActive(true);
        row.Block?.SetActive(true);
        if (row.ReqText == null) return;
        row.ReqText.Transform.SetActive(true);
        ShowOpensAt(row.ReqText, next);
    }

    /// <summary>"Opens at 5-1": where an upgrade level goes on sale, in the current language.</summary>
    public static void ShowOpensAt(Text text, DRUpgrade row)
    {
        text.SetTerm("Upgrade_Unlock_Level");
        // Whole division and remainder split the id: 501 gives 5 and 1, 1012 gives 10 and 12.
        text.SetParameterValue("Int1", row.UnlockChapter / 100);
        text.SetParameterValue("Int2", row.UnlockChapter % 100);
    }

    /// <summary>Whether a level of an upgrade may be bought at the current level (its row's level id is reached).</summary>
    private bool Reached(DRUpgrade row) => CurLevel >= row.UnlockChapter;

    /// <summary>
    /// Covers the row without a lock: the unlock panel and its text are hidden so that a reused
    /// cell does not say where something opens. The button is left to the caller, which disables
    /// it.
    /// </summary>
    private void ShowMax(UpgradeRow row)
    {
        row.Arrow1?.SetActive(false);
        row.ValueHigh1?.Transform.SetActive(false);
        row.Block?.SetActive(true);
        row.Max?.SetActive(true);
        row.CostText?.Transform.SetActive(false);
        row.UnlockPanel?.SetActive(false);
        row.ReqText?.Transform.SetActive(false);
    }

    private static void SetLine2(UpgradeRow row, bool shown)
    {
        row.ValueLow2?.Transform.SetActive(shown);
        row.Arrow2?.SetActive(shown);
        row.ValueHigh2?.Transform.SetActive(shown);
        // The second lock text goes off whatever the argument; RefreshTool switches its own on for
        // a locked tool.
        row.LockText2?.Transform.SetActive(false);
    }

    /// <summary>
    /// Judges the price alone, so callers must have checked that the level is open. The button may
    /// be null for a row out of view; the flag and the map are still updated.
    /// </summary>
    private void UpdateBaseButton(Button? button, DRUpgrade next)
    {
        bool can = GameEntry.PersistentData.GetCoinCount() >= next.Cost;
        if (can) BaseTip = true;
        m_Interactable[next.Category] = can;
        SetLook(button, can);
    }

    /// <summary>Buys the next level of a base upgrade with coins (only while it is open and affordable).</summary>
    public void BuyBase(DRUpgrade.UpCategory category)
    {
        var save = GameEntry.PersistentData;
        int level = save.GetUpgradeLevel(category);
        var next = level < DRUpgrade.GetMaxLevel(category) ? DRUpgrade.GetUpgradeRow(category, DRUpgrade.SectionType.BaseSection, level + 1) : null;
        var coins = save.GetCoinCount();
        // The coins are read again here: a second press in the same frame finds what the first left.
        if (next == null || CurLevel < next.UnlockChapter || coins < next.Cost) return;
        SoundExtension.PlaySound(Constant.Sound.ButtonTap);
        SoundExtension.PlaySound(Constant.Sound.Upgrade);
        // Reports the level being bought, so going from 3 to 4 sends 4.
        SendUpgrade(category, level + 1);
        save.SetCoinCount(coins - next.Cost);
        save.SetUpgradeLevel(category, level + 1);
        // Comes after the save is written, since the row is redrawn from it: the bought level
        // becomes the current value and the one after it the next, with its price.
        RefreshCategory(category);
        RowOf(category)?.Light?.RestartTween("Light_Move");
    }

    private void SendUpgrade(DRUpgrade.UpCategory category, int level)
    {
        var sdk = manager ?? Global.SDK;
        // The fields are filled before SendEvent, which is given just the kind of event and not
        // the values.
        sdk.Upgrade.TC_Category = (int)category;
        sdk.Upgrade.TC_Level = level;
        sdk.SendEvent(SDKStatisticsEventType.Upgrade);
    }

    private void RefreshCategory(DRUpgrade.UpCategory category)
    {
        var row = RowOf(category);
        // With no cell in view there is nothing to redraw; FillRow reads the save when the row
        // scrolls in.
        if (row == null) return;
        switch (DRUpgrade.SectionOf(category))
        {
            case DRUpgrade.SectionType.BaseSection: RefreshBase(row); break;
            case DRUpgrade.SectionType.SkillSection: RefreshSkill(row); break;
            default: RefreshTool(row); break;
        }
    }

    // ---- skill section ----

    private void RefreshSkill(UpgradeRow row)
    {
        var c = row.Category;
        // The effective level is 0 or less while the skill is locked, even if a level is stored;
        // req then fills the text that says where it opens.
        int e = DRUpgrade.GetEffectiveLevel(c, out var req);
        int max = DRUpgrade.GetMaxLevel(c);
        row.IconBlock?.SetActive(e <= 0);
        row.LockText1?.Transform.SetActive(false);
        SetLine2(row, false);
        // Hidden first, then shown again by the locked branch or by ShowLevelLock, so that a
        // reused cell does not keep an old lock.
        row.UnlockPanel?.SetActive(false);
        if (e <= 0)
        {
            row.Block?.SetActive(true);
            row.UnlockPanel?.SetActive(true);
            if (row.ReqText != null)
            {
                row.ReqText.Transform.SetActive(true);
                row.ReqText.SetTerm("Upgrade_Unlock_Chap");
                row.ReqText.SetParameterValue("Chap", req ?? string.Empty);
            }
            // The button stays under the lock panel that tells where the skill opens; it can not be pressed.
            row.BuyButton?.Transform.SetActive(true);
            SetLook(row.BuyButton, false);
            row.CostText?.Transform.SetActive(false);
            row.Max?.SetActive(false);
            row.Tip?.SetActive(false);
            row.LevelText?.SetLevel(0);
            row.ValueLow1?.Transform.SetActive(false);
            row.Arrow1?.SetActive(false);
            row.ValueHigh1?.Transform.SetActive(false);
            m_Interactable[c] = false;
            return;
        }
        var current = DRUpgrade.GetUpgradeRow(c, DRUpgrade.SectionType.SkillSection, e);
        var next = e < max ? DRUpgrade.GetUpgradeRow(c, DRUpgrade.SectionType.SkillSection, e + 1) : null;
        // A second kind of lock: the skill itself is in force, but its next level opens later. Its
        // current value stays visible under the cover.
        bool locked = next != null && !Reached(next);
        // Must run before the marker is switched below, because it works out the entry in
        // m_SkillMarks that is read there.
        if (next != null) HandleTip(e, c);
        else m_SkillMarks[c] = false;
        row.Tip?.SetActive(m_SkillMarks.GetValueOrDefault(c));
        row.BuyButton?.Transform.SetActive(true);
        if (locked) ShowLevelLock(row, next!);
        else row.Block?.SetActive(false);
        // The price plays no part, as the pop-up offers both currencies and checks them. A skill
        // at its top level also stays pressable, and the pop-up then shows that level alone.
        m_Interactable[c] = !locked;
        SetLook(row.BuyButton, !locked);
        row.LevelText?.SetLevel(e);
        row.ValueLow1?.Transform.SetActive(true);
        if (row.ValueLow1 != null) row.ValueLow1.Value = UpgradeConfirmForm.EffectText(c, current);
        row.Arrow1?.SetActive(next != null);
        row.ValueHigh1?.Transform.SetActive(next != null);
        if (row.ValueHigh1 != null && next != null) row.ValueHigh1.Value = UpgradeConfirmForm.EffectText(c, next);
        row.Max?.SetActive(next == null);
        row.CostText?.Transform.SetActive(next != null);
        if (next != null) AmountText.Show(row.CostText, next.Cost);
    }

    /// <summary>The skill's marker shows (and the skill toggle's) when the next level is open and affordable in coins or diamonds.</summary>
    private void HandleTip(int level, DRUpgrade.UpCategory category)
    {
        var next = DRUpgrade.GetNextLevelRow(category, level);
        var save = GameEntry.PersistentData;
        // Either currency is enough. At a price of 500 coins or 5 diamonds, a player with 100
        // coins and 6 diamonds gets the marker. A missing next row gives false.
        bool can = next != null && Reached(next) && (save.GetCoinCount() >= next.Cost || save.GetDiamondCount() >= next.DiamondCost);
        if (can) SkillTip = true;
        m_SkillMarks[category] = can;
        RowOf(category)?.Tip?.SetActive(can);
    }

    /// <summary>Whether the skill row's marker is shown (also for rows out of view).</summary>
    public bool SkillMarked(DRUpgrade.UpCategory category) => m_SkillMarks.GetValueOrDefault(category);

    private void OpenSkillConfirm(DRUpgrade.UpCategory category)
    {
        if (DRUpgrade.GetEffectiveLevel(category, out _) <= 0) return;
        // Its next level opens later: the lock over the button says where.
        if (DRUpgrade.GetNextLevelRow(category, GameEntry.PersistentData.GetUpgradeLevel(category)) is { } next && !Reached(next)) return;
        SoundExtension.PlaySound(Constant.Sound.ButtonTap);
        // May be null if the row has left the view; the icon and title are then taken from the
        // table entry.
        var row = RowOf(category);
        var entry = Array.Find(SkillEntries, e => e.Category == category);
        // The pop-up counts its own copy of the level upwards with each purchase; the save follows
        // through OnUpgrade.
        var data = new UpgradeConfirmData
        {
            ImageSprite = row?.Icon?.Sprite ?? entry?.Icon,
            Category = category,
            Level = GameEntry.PersistentData.GetUpgradeLevel(category),
            Title = row?.TitleText?.Value ?? (entry != null ? GameEntry.Localization.GetString(entry.TitleTerm) : category.ToString()),
        };
        UIExtension.OpenUIForm(UIFormId.UpgradeConfirmForm, data);
    }

    /// <summary>The confirmation sold a skill level: store it, tell the deck where it matters, show it.</summary>
    public void OnUpgrade(object? sender, GameEvent e)
    {
        // The pop-up has already taken the coins or diamonds, so nothing is paid here. The event
        // carries the new level itself and not a step, so handling it twice would store the same
        // level.
        var ne = (UpgradeEvent)e;
        int c = (int)ne.Category;
        // Lets through the categories numbered 5 to 11. The test rests on the numbers of
        // UpCategory, so renumbering them or adding a skill means changing this range too.
        if (c < 5 || c > 11) return;
        GameEntry.PersistentData.SetUpgradeLevel(ne.Category, ne.Level);
        if (ne.Category == DRUpgrade.UpCategory.LowerCost) GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.CannonLowerCost);
        else if (ne.Category == DRUpgrade.UpCategory.HigherPrice) GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.HigherSalePrice);
        // Comes after the store, as RefreshSkill reads the level from the save; it also works out
        // the marker for the new next level.
        RefreshCategory(ne.Category);
    }


    // ---- tools section ----

    private void RefreshTool(UpgradeRow row)
    {
        var c = row.Category;
        int e = DRUpgrade.GetEffectiveLevel(c, out var req);
        int max = DRUpgrade.GetMaxLevel(c);
        row.Caption2?.Transform.SetActive(true);
        row.Tip?.SetActive(false);
        row.BuyButton?.Transform.SetActive(true);
        if (e <= 0)
        {
            row.IconBlock?.SetActive(true);
            row.Block?.SetActive(true);
            row.UnlockPanel?.SetActive(true);
            row.Max?.SetActive(false);
            if (row.ReqText != null)
            {
                row.ReqText.Transform.SetActive(true);
                row.ReqText.SetTerm("Upgrade_Unlock_Chap");
                row.ReqText.SetParameterValue("Chap", req ?? string.Empty);
            }
            row.LevelText?.SetLevel(0);
            // A locked tool shows these texts where its two values would be, so the values and
            // arrows are hidden along with them.
            row.LockText1?.Transform.SetActive(true);
            row.LockText2?.Transform.SetActive(true);
            row.ValueLow1?.Transform.SetActive(false);
            row.ValueLow2?.Transform.SetActive(false);
            row.Arrow1?.SetActive(false);
            row.Arrow2?.SetActive(false);
            row.ValueHigh1?.Transform.SetActive(false);
            row.ValueHigh2?.Transform.SetActive(false);
            row.CostText?.Transform.SetActive(false);
            m_Interactable[c] = false;
            SetLook(row.BuyButton, false);
            return;
        }
        row.IconBlock?.SetActive(false);
        row.LockText1?.Transform.SetActive(false);
        row.LockText2?.Transform.SetActive(false);
        // Cleared before the tests below: ShowLevelLock turns it on again when the next level
        // opens later.
        row.UnlockPanel?.SetActive(false);
        var current = DRUpgrade.GetUpgradeRow(c, DRUpgrade.SectionType.ToolsSection, e);
        var next = e < max ? DRUpgrade.GetUpgradeRow(c, DRUpgrade.SectionType.ToolsSection, e + 1) : null;
        if (next != null)
        {
            if (Reached(next))
            {
                // A tool that is open but too dear keeps its row uncovered and just gets the
                // disabled button, unlike one locked by level.
                UpdateToolButton(row.BuyButton, next);
                row.Block?.SetActive(false);
            }
            else
            {
                ShowLevelLock(row, next);
                m_Interactable[c] = false;
                SetLook(row.BuyButton, false, diamonds: true);
            }
            row.Max?.SetActive(false);
            row.Arrow1?.SetActive(true);
            row.Arrow2?.SetActive(true);
            row.CostText?.Transform.SetActive(true);
            if (row.CostText != null) row.CostText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", next.DiamondCost);
            // The high values come from the next row and the low ones, written after both
            // branches, from the current row, so a tool at its top level still shows what it does.
            var (d, r) = ToolValues(next);
            row.ValueHigh1?.Transform.SetActive(true);
            row.ValueHigh2?.Transform.SetActive(true);
            if (row.ValueHigh1 != null) row.ValueHigh1.Value = d;
            if (row.ValueHigh2 != null) row.ValueHigh2.Value = r;
        }
        else
        {
            row.Block?.SetActive(true);
            row.Max?.SetActive(true);
            row.ReqText?.Transform.SetActive(false);
            row.Arrow1?.SetActive(false);
            row.Arrow2?.SetActive(false);
            row.ValueHigh1?.Transform.SetActive(false);
            row.ValueHigh2?.Transform.SetActive(false);
            row.CostText?.Transform.SetActive(false);
            m_Interactable[c] = false;
            SetLook(row.BuyButton, false);
        }
        var (cd, cr) = ToolValues(current);
        row.ValueLow1?.Transform.SetActive(true);
        row.ValueLow2?.Transform.SetActive(true);
        if (row.ValueLow1 != null) row.ValueLow1.Value = cd;
        if (row.ValueLow2 != null) row.ValueLow2.Value = cr;
        row.LevelText?.SetLevel(e);
    }

    /// <summary>
    /// Works as UpdateBaseButton does, with diamonds and ToolTip: the caller must have checked the
    /// unlock level, and a null button still updates the flag and the map.
    /// </summary>
    private void UpdateToolButton(Button? button, DRUpgrade next)
    {
        bool can = GameEntry.PersistentData.GetDiamondCount() >= next.DiamondCost;
        if (can) ToolTip = true;
        m_Interactable[next.Category] = can;
        SetLook(button, can, diamonds: true);
    }

    /// <summary>Buys the next level of a tool with diamonds (an open tool and level only; never below zero diamonds).</summary>
    public void BuyTool(DRUpgrade.UpCategory category)
    {
        var save = GameEntry.PersistentData;
        // A locked tool is not for sale: its stored level 1 is not in force yet.
        if (DRUpgrade.GetEffectiveLevel(category, out _) <= 0) return;
        // The effective level decides whether the tool is for sale; the level to buy is counted
        // from the stored one.
        int level = save.GetUpgradeLevel(category);
        var next = level < DRUpgrade.GetMaxLevel(category) ? DRUpgrade.GetUpgradeRow(category, DRUpgrade.SectionType.ToolsSection, level + 1) : null;
        // Nor is a level whose row opens at a later level.
        if (next != null && !Reached(next)) return;
        SoundExtension.PlaySound(Constant.Sound.ButtonTap);
        SoundExtension.PlaySound(Constant.Sound.Upgrade);
        SendUpgrade(category, level + 1);
        int diamonds = save.GetDiamondCount();
        if (next == null || diamonds < next.DiamondCost) return;
        save.SetDiamondCount(diamonds - next.DiamondCost);
        save.SetUpgradeLevel(category, level + 1);
        // Sent after the new level is stored, so a listener that reads the save finds it.
        // PolluteWeak takes the default case.
        GameFormEvent.Fire(this, category switch
        {
            DRUpgrade.UpCategory.Electrified => GameFormEvent.GameFormEventType.EleNetLevelup,
            DRUpgrade.UpCategory.Laser => GameFormEvent.GameFormEventType.LaserLevelup,
            _ => GameFormEvent.GameFormEventType.WeakLevelup,
        });
        RefreshCategory(category);
        RowOf(category)?.Light?.RestartTween("Light_Move");
    }

    // ---- attention markers ----

    public void UpdateBaseTip()
    {
        var save = GameEntry.PersistentData;
        // Goes through the table and not the cells, so upgrades out of view count too. It does not
        // lower BaseTip itself: after coins were spent, the caller must clear it first or the
        // marker would stay lit.
        foreach (var entry in BaseEntries)
        {
            var c = entry.Category;
            int level = save.GetUpgradeLevel(c);
            if (level >= DRUpgrade.GetMaxLevel(c)) continue;
            var next = DRUpgrade.GetUpgradeRow(c, DRUpgrade.SectionType.BaseSection, level + 1);
            if (next != null && CurLevel >= next.UnlockChapter) UpdateBaseButton(RowOf(c)?.BuyButton, next);
        }
        BaseTipObject?.SetActive(BaseTip);
    }

    public void UpdateSkillTip()
    {
        // Each skill is judged on its own and one that can be paid for is enough to raise
        // SkillTip, so the order does not change the result. Locked skills are passed over.
        foreach (var c in s_SkillTipOrder)
        {
            int e = DRUpgrade.GetEffectiveLevel(c, out _);
            if (e <= 0) continue;
            if (e < DRUpgrade.GetMaxLevel(c)) HandleTip(e, c);
            else
            {
                // Nothing is left to buy at the top level, so a marker from the level before is
                // taken away.
                m_SkillMarks[c] = false;
                RowOf(c)?.Tip?.SetActive(false);
            }
        }
        SkillTipObject?.SetActive(SkillTip);
    }

    public void UpdateToolTip()
    {
        var save = GameEntry.PersistentData;
        foreach (var entry in ToolEntries)
        {
            var c = entry.Category;
            int level = save.GetUpgradeLevel(c);
            if (level >= DRUpgrade.GetMaxLevel(c)) continue;
            var next = DRUpgrade.GetUpgradeRow(c, DRUpgrade.SectionType.ToolsSection, level + 1);
            if (next == null || CurLevel < next.UnlockChapter) continue;
            // A locked tool keeps its cover whatever the diamonds.
            var row = DRUpgrade.GetEffectiveLevel(c, out _) > 0 ? RowOf(c) : null;
            UpdateToolButton(row?.BuyButton, next);
        }
        ToolTipObject?.SetActive(ToolTip);
    }

    protected override void OnResourceChanged(object? sender, GameEvent e)
    {
        base.OnResourceChanged(sender, e);
        var ne = (ResourceChangedEvent)e;
        // Flag 1 means coins and 2 diamonds. Skills are scanned in both cases, since either
        // currency pays for them, while base upgrades depend on coins alone and tools on diamonds
        // alone.
        if (ne.ResFlag == 1)
        {
            // Lowered before the scan, which can just raise them; a player who has spent the last
            // coins thus loses the marker.
            BaseTip = false;
            SkillTip = false;
            UpdateBaseTip();
            UpdateSkillTip();
        }
        else if (ne.ResFlag == 2)
        {
            SkillTip = false;
            ToolTip = false;
            UpdateSkillTip();
            UpdateToolTip();
        }
    }
}
