/*
 * Drives the upgrade screen through its buttons on a prepared save and checks prices, level gates,
 * purchases, reports and layout. Each test builds a ToolDeck at a chosen chapter, level and purse,
 * opens the form with OpenScreen, and moves to a section with SwitchTo or ShowRow before it
 * touches a row. Base rows and tools are bought on the row itself, while skills go through a
 * confirmation form. UpgradeGateTests borrows ShowRow to try each listed skill and tool just
 * before, at and after its gates.
 */
using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Localization;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Tools;

namespace Tidecrest.Tests.Upgrades;

/// <summary>The upgrade screen on the main screen of a prepared save, driven through its buttons.</summary>
public class UpgradeScreenTests
{
    /// <summary>
    /// Runs 12 frames after the tap before it looks for the form, and throws if there is none, so
    /// that a test stops here and not at a later null.
    /// </summary>
    private static UpgradeForm OpenScreen(ToolDeck t)
    {
        t.Tap(t.Form.UpgradeButton);
        t.Step(12);
        return t.Open<UpgradeForm>() ?? throw new InvalidOperationException("the upgrade screen did not open");
    }

    /// <summary>
    /// The null check is waived, so the category and level must have a row in the loaded table.
    /// </summary>
    private static DRUpgrade Row(DRUpgrade.UpCategory c, int level) => DRUpgrade.GetUpgradeRow(c, level)!;

    private static void SwitchTo(ToolDeck t, UpgradeForm form, int section)
    {
        // Section 0 is the base list, 1 the skills, and other numbers fall through to the tools.
        var toggle = section switch { 0 => form.BaseToggle!, 1 => form.SkillToggle!, _ => form.ToolsToggle! };
        t.Tap(toggle.Transform);
        t.Step(2);
    }

    /// <summary>Switches to the section of a skill or tool and scrolls its row into view.</summary>
    internal static UpgradeRow ShowRow(ToolDeck t, UpgradeForm form, DRUpgrade.UpCategory c)
    {
        // RowOf finds a row only while the list has a cell for it, so the list is scrolled to the
        // entry's index and stepped once before the row is asked for. The category has to be a
        // skill or a tool: a base category would be looked for among the skills and give index -1.
        bool tool = DRUpgrade.SectionOf(c) == DRUpgrade.SectionType.ToolsSection;
        SwitchTo(t, form, tool ? 2 : 1);
        var list = (tool ? form.ToolsPanel! : form.SkillPanel!).GetComponentInChildren<Tidecrest.Framework.Ui.RecyclingList>()!;
        var entries = tool ? UpgradeForm.ToolEntries : UpgradeForm.SkillEntries;
        list.ScrollTo(Array.FindIndex(entries, e => e.Category == c));
        t.Step();
        return form.RowOf(c)!;
    }

    public static TheoryData<DRUpgrade.UpCategory, int, int, int> BaseCases => new()
    {
        // category, stored level, chapter, level: the next row's price and gate decide the row.
        { DRUpgrade.UpCategory.Hurt, 0, 1, 1 },
        { DRUpgrade.UpCategory.Hurt, 1, 1, 2 },
        { DRUpgrade.UpCategory.Hurt, 1, 1, 3 },
        { DRUpgrade.UpCategory.SmallFishEarning, 4, 2, 1 },
        { DRUpgrade.UpCategory.MidFishEarning, 0, 1, 2 },
        { DRUpgrade.UpCategory.BossFishEarning, 0, 1, 9 },
        { DRUpgrade.UpCategory.BossFishEarning, 0, 1, 10 },
    };

    [Theory]
    [MemberData(nameof(BaseCases))]
    public void ABaseRowShowsTheNextPriceAndOpensAtItsRowsLevel(DRUpgrade.UpCategory c, int stored, int chapter, int level)
    {
        using var t = new ToolDeck(chapter, level, coins: 100, save: s => DeckGame.Put(s, PersistentDataComponent.kHurtLevel, 0));
        t.Save.SetUpgradeLevel(c, stored);
        var form = OpenScreen(t);
        var row = form.RowOf(c)!;
        var next = Row(c, stored + 1);
        // Levels are compared as chapter * 100 + level, the form UnlockChapter is stored in: 1-9
        // gives 109 and 1-10 gives 110, so a row with gate 110 is shut in the first case and open
        // in the second.
        bool open = chapter * 100 + level >= next.UnlockChapter;
        Assert.Equal(next.Cost.CustomString(), row.CostText!.Value);
        Assert.Equal(!open, row.UnlockPanel!.ActiveSelf);
        Assert.Equal(!open, row.Block!.ActiveSelf);
        // An open row can still have a grey button: the price must also fit in the 100 coins of
        // this save, and a price of exactly 100 does.
        Assert.Equal(open && next.Cost <= new BigInteger(100), row.BuyButton!.Interactable);
        if (!open)
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, "Opens at {0}-{1}", next.UnlockChapter / 100, next.UnlockChapter % 100), row.ReqText!.Value);
        Assert.Equal($"Lv.{stored}", row.LevelText!.Value);
        Assert.Equal(UpgradeForm.BasePercent(next.Effect), row.ValueHigh1!.Value);
    }

    /// <summary>
    /// The effect is a fraction added to 100%. 0.125 makes 112.5 and goes down to 112, 0.375 makes
    /// 137.5 and goes up to 138, since both halves go to the even number. A missing or unreadable
    /// effect counts as no bonus.
    /// </summary>
    [Theory]
    [InlineData(null, "100%")]
    [InlineData("0.25", "125%")]
    [InlineData("0.125", "112%")]
    [InlineData("0.375", "138%")]
    [InlineData("1.101", "210%")]
    [InlineData("not a number", "100%")]
    public void ABaseEffectShowsAsARoundedPercentageHalvesToEven(string? effect, string shown) =>
        Assert.Equal(shown, UpgradeForm.BasePercent(effect));

    /// <summary>What a level of an upgrade costs in coins, as the table has it.</summary>
    private static long CostOf(DRUpgrade.UpCategory category, int level) =>
        long.Parse(Tidecrest.Tests.Data.GameTables.Instance.Upgrades.First(u => u.Category == category && u.Level == level).Cost.ToString(), System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void BuyingADamageLevelPaysItsCoinsStoresItAndReportsTheNewLevel()
    {
        using var t = new ToolDeck(coins: 1000);
        var form = OpenScreen(t);
        var row = form.RowOf(DRUpgrade.UpCategory.Hurt)!;
        // The low value is the effect in force and the high one what the next level gives, so
        // after the purchase the 110% moves from the high text to the low one.
        Assert.Equal("100%", row.ValueLow1!.Value);
        Assert.Equal("110%", row.ValueHigh1!.Value);
        t.Tap(row.BuyButton!);
        Assert.Equal(1, t.Save.GetHurtLevel());
        Assert.Equal(new BigInteger(1000 - CostOf(DRUpgrade.UpCategory.Hurt, 1)), t.Save.GetCoinCount());
        Assert.Equal("Lv.1", row.LevelText!.Value);
        Assert.Equal("110%", row.ValueLow1.Value);
        Assert.Equal("{\"TC_Category\":1,\"TC_Level\":1}", Assert.Single(t.Host.Events, e => e.Name == "TC_upgrade").Json);
    }

    [Fact]
    public void TwoBuysPressedInOneFrameNeverLeaveCoinsBelowZero()
    {
        long second = CostOf(DRUpgrade.UpCategory.Hurt, 2);
        // The purse holds the prices of levels 1 and 2 less one coin, so both can't be paid; after
        // level 1 the price of level 2 less one is left.
        using var t = new ToolDeck(coins: CostOf(DRUpgrade.UpCategory.Hurt, 1) + second - 1);
        var form = OpenScreen(t);
        var button = form.RowOf(DRUpgrade.UpCategory.Hurt)!.BuyButton!;
        // The first press leaves one coin short of level 2, so the second finds too little.
        button.Click();
        // No frame runs between the presses, so the screen has had no update in which to grey the
        // button. The direct BuyBase call then tries the purchase without any button, which shows
        // that the form checks the purse itself.
        button.Click();
        form.BuyBase(DRUpgrade.UpCategory.Hurt);
        Assert.Equal(1, t.Save.GetHurtLevel());
        Assert.Equal(new BigInteger(second - 1), t.Save.GetCoinCount());
    }

    [Fact]
    public void BuyingTheLastLevelShowsTheMaxMarkAtOnceAndARowMissingForTheNextLevelShowsMaxToo()
    {
        // The upgrade table is read without its row 203 in this game, so that small fish earning,
        // stored at 2 below, has no row for its next level. The override has to be in place before
        // the tables load, hence the callback.
        using var t = new ToolDeck(10, 10, coins: long.MaxValue / 4, assets: a =>
        {
            const string asset = "Assets/Game/DataTables/Upgrade.txt";
            var lines = a.Read(asset).Split('\n').Where(l => !l.StartsWith("\t203\t", StringComparison.Ordinal));
            a.Overrides[asset] = string.Join('\n', lines);
        });
        int max = DRUpgrade.GetMaxLevel(DRUpgrade.UpCategory.Hurt);
        // One level short of the last, so that a single tap reaches the maximum and the change of
        // the mark can be seen on the same row.
        t.Save.SetHurtLevel(max - 1);
        t.Save.SetSFEarningLevel(2);
        var form = OpenScreen(t);
        var hurt = form.RowOf(DRUpgrade.UpCategory.Hurt)!;
        Assert.False(hurt.Max!.ActiveSelf);
        t.Tap(hurt.BuyButton!.Transform);
        Assert.Equal(max, t.Save.GetHurtLevel());
        Assert.True(hurt.Max.ActiveSelf);
        Assert.False(hurt.CostText!.Transform.ActiveSelf);
        var small = form.RowOf(DRUpgrade.UpCategory.SmallFishEarning)!;
        Assert.True(small.Max!.ActiveSelf);
        // With no next row there is nothing to buy, so the call must leave the level at 2 even
        // though the purse is huge.
        form.BuyBase(DRUpgrade.UpCategory.SmallFishEarning);
        Assert.Equal(2, t.Save.GetSFEarningLevel());
    }

    [Fact]
    public void ACoinChangeWhileOpenReevaluatesTheMarkersAndTheButtons()
    {
        using var t = new ToolDeck(coins: 10, diamonds: 0);
        var form = OpenScreen(t);
        var hurt = form.RowOf(DRUpgrade.UpCategory.Hurt)!;
        Assert.False(hurt.BuyButton!.Interactable);
        Assert.False(form.BaseTipObject!.ActiveSelf);
        Assert.False(form.SkillTipObject!.ActiveSelf);
        // The coins are changed straight in the save with the form left open; the two frames give
        // it time to notice and refresh.
        t.Save.SetCoinCount(new BigInteger(10000));
        t.Step(2);
        Assert.True(hurt.BuyButton.Interactable);
        Assert.True(form.BaseTipObject.ActiveSelf);
        Assert.True(form.SkillTipObject.ActiveSelf);
        // The skill marker is worked out while the base section is showing, so it can't depend on
        // the skill rows being built. The tool marker stays off because tools cost diamonds and
        // there are none.
        Assert.True(form.SkillMarked(DRUpgrade.UpCategory.NetProbability));
        Assert.False(form.ToolTipObject!.ActiveSelf);
    }

    [Fact]
    public void TheScreenOpensOnTheBaseSectionAndTheTogglesSwitchIt()
    {
        using var t = new ToolDeck();
        var form = OpenScreen(t);
        Assert.True(form.BasePanel!.ActiveSelf);
        Assert.False(form.SkillPanel!.ActiveSelf || form.ToolsPanel!.ActiveSelf);
        SwitchTo(t, form, 2);
        Assert.Equal(2, form.Section);
        Assert.True(form.ToolsPanel!.ActiveSelf && form.ToolsToggle!.IsOn && !form.BaseToggle!.IsOn);
        t.Tap(form.CloseButton!);
        t.Step(3);
        Assert.Null(t.Open<UpgradeForm>());
        // The screen was closed on the tools section, so this shows that the section isn't carried
        // over to the next opening.
        form = OpenScreen(t);
        Assert.Equal(0, form.Section);
    }

    // ---- skills ----

    [Fact]
    public void ALockedSkillShowsWhereItOpensAndCanNotBeBought()
    {
        using var t = new ToolDeck(1, 9);
        var form = OpenScreen(t);
        SwitchTo(t, form, 1);
        var range = form.RowOf(DRUpgrade.UpCategory.NetRange)!;
        Assert.Equal("Lv.0", range.LevelText!.Value);
        Assert.Equal("Opens at 2-1", range.ReqText!.Value);
        Assert.True(range.Block!.ActiveSelf);
        Assert.False(range.BuyButton!.Interactable);
        // The press is sent to a grey button, and the 12 frames are as many as the confirmation
        // gets to open in the other tests, so its absence means that the press was refused.
        range.BuyButton.Click();
        t.Step(12);
        Assert.Null(t.Open<UpgradeConfirmForm>());
        var prob = form.RowOf(DRUpgrade.UpCategory.NetProbability)!;
        // NetProbability is already open at 1-9, so next to the locked row it shows its real level
        // and a marker.
        Assert.Equal("Lv.1", prob.LevelText!.Value);
        Assert.True(prob.Tip!.ActiveSelf);
    }

    [Fact]
    public void ASkillIsBoughtThroughTheConfirmationAndStoredByTheScreen()
    {
        // At 2-3 the bargain's levels 2 and 3 are both open.
        using var t = new ToolDeck(2, 3, coins: 1000, diamonds: 100);
        // The watch has to begin before the purchase, or the CannonLowerCost event would be
        // missed.
        var events = t.WatchFormEvents();
        var form = OpenScreen(t);
        SwitchTo(t, form, 1);
        t.Tap(form.RowOf(DRUpgrade.UpCategory.LowerCost)!.BuyButton!);
        t.Step(12);
        var confirm = t.Open<UpgradeConfirmForm>()!;
        Assert.Equal(DRUpgrade.UpCategory.LowerCost, confirm.Data.Category);
        Assert.Equal("Bargain", confirm.TitleText!.Value);
        Assert.Equal("Lv.1", confirm.CurLevelText!.Value);
        Assert.Equal("Lv.2", confirm.NextLevelText!.Value);
        Assert.Equal("-3%", confirm.CurValueText!.Value);
        Assert.Equal("-6%", confirm.NextValueText!.Value);
        long price = CostOf(DRUpgrade.UpCategory.LowerCost, 2);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), confirm.CoinText!.Value);
        Assert.Equal("20", confirm.DiamondText!.Value);

        t.Tap(confirm.CoinButton!);
        // The confirmation stays open after a purchase and moves on by one level: it offered 1 to
        // 2 and now offers 2 to 3, so the next tap buys level 3 without going back to the list.
        Assert.Equal(new BigInteger(1000 - price), t.Save.GetCoinCount());
        Assert.Equal("Lv.2", confirm.CurLevelText.Value);
        Assert.Equal("Lv.3", confirm.NextLevelText.Value);
        Assert.Equal(2, t.Save.GetLowerCostLevel());
        Assert.Contains(GameFormEvent.GameFormEventType.CannonLowerCost, events);
        // The record carries the level before the purchase.
        Assert.Equal("{\"TC_Category\":7,\"TC_Level\":1}", Assert.Single(t.Host.Events, e => e.Name == "TC_upgrade").Json);

        // The coin button is covered now, so level 3 is paid with 30 diamonds. The diamonds were
        // untouched by the coin purchase, so 70 of 100 remain.
        Assert.True(confirm.CoinBlock!.ActiveSelf);
        t.Tap(confirm.DiamondButton!);
        Assert.Equal(100 - 30, t.Save.GetDiamondCount());
        Assert.Equal(3, t.Save.GetLowerCostLevel());
        // The row behind the confirmation has to follow the purchases made in front of it.
        Assert.Equal("Lv.3", form.RowOf(DRUpgrade.UpCategory.LowerCost)!.LevelText!.Value);
    }

    [Fact]
    public void TheLastSkillLevelSwitchesTheConfirmationToItsMaxPanel()
    {
        // Bounds is stored at 4 of 5 levels, so one purchase reaches the last.
        using var t = new ToolDeck(6, 10, diamonds: 1000, save: s => DeckGame.Put(s, PersistentDataComponent.kBoundsLevel, 4));
        var form = OpenScreen(t);
        SwitchTo(t, form, 1);
        var bounds = form.RowOf(DRUpgrade.UpCategory.Bounds);
        if (bounds == null)
        {
            // Out of view: the last row; the list scrolls to it.
            form.SkillPanel!.GetComponentInChildren<Tidecrest.Framework.Ui.RecyclingList>()!.ScrollTo(6);
            t.Step();
            bounds = form.RowOf(DRUpgrade.UpCategory.Bounds)!;
        }
        t.Tap(bounds.BuyButton!);
        t.Step(12);
        var confirm = t.Open<UpgradeConfirmForm>()!;
        Assert.True(confirm.CurLevelPanel!.ActiveSelf);
        t.Tap(confirm.DiamondButton!);
        Assert.Equal(5, confirm.Data.Level);
        Assert.True(confirm.MaxPanel!.ActiveSelf);
        Assert.False(confirm.CoinButton!.Transform.ActiveSelf || confirm.DiamondButton!.Transform.ActiveSelf);
        Assert.Equal("Lv.5", confirm.MaxLevelText!.Value);
        Assert.Equal("x5", confirm.MaxValueText!.Value);
        // The buttons are hidden at the maximum, so the purchase is called directly. Only the
        // price of level 5 may be gone from the diamonds afterwards.
        confirm.Buy(withDiamonds: true);
        Assert.Equal(1000 - Row(DRUpgrade.UpCategory.Bounds, 5).DiamondCost, t.Save.GetDiamondCount());
    }

    [Fact]
    public void TwoConfirmationPurchasesInOneFrameNeverLeaveDiamondsBelowZero()
    {
        // Level 2 costs 20 diamonds and leaves 25. At 1-9 the gate of level 3 is open, as
        // LevelGates has it, so what stops the second press is the lack of diamonds and not the
        // lock. The coin press fails on an empty purse.
        using var t = new ToolDeck(1, 9, coins: 0, diamonds: 45);
        var form = OpenScreen(t);
        SwitchTo(t, form, 1);
        t.Tap(form.RowOf(DRUpgrade.UpCategory.NetProbability)!.BuyButton!);
        t.Step(12);
        var confirm = t.Open<UpgradeConfirmForm>()!;
        confirm.DiamondButton!.Click();
        confirm.DiamondButton.Click();
        confirm.CoinButton!.Click();
        Assert.Equal(45 - 20, t.Save.GetDiamondCount());
        Assert.Equal(2, confirm.Data.Level);
        Assert.Equal(BigInteger.Zero, t.Save.GetCoinCount());
    }

    public static TheoryData<DRUpgrade.UpCategory, int, int, string> LevelGates => new()
    {
        // skill or tool (stored level 1), level id played, the level it can be bought up to, where the level after opens
        { DRUpgrade.UpCategory.Electrified, 109, 2, "2-3" },
        { DRUpgrade.UpCategory.Laser, 204, 1, "2-8" },
        { DRUpgrade.UpCategory.PolluteWeak, 309, 2, "4-3" },
        { DRUpgrade.UpCategory.NetProbability, 106, 2, "1-9" },
        { DRUpgrade.UpCategory.HigherPrice, 207, 1, "2-10" },
        { DRUpgrade.UpCategory.Bounds, 507, 3, "5-10" },
    };

    /// <summary>
    /// For Electrified at 109, level 2 is sold and level 3 is held back until 2-3, so the stored
    /// level stops at 2. For Laser at 204 even level 2 is shut, so it stays at 1 and nothing is
    /// paid. The purse is far larger than the prices, which leaves the gate as the only thing that
    /// can stop a purchase.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelGates))]
    public void ASkillOrToolSellsOnlyTheLevelsWhoseRowsHaveOpenedAndShowsWhereTheNextOpens(DRUpgrade.UpCategory c, int levelId, int boughtTo, string opensAt)
    {
        // No cannons fire, so the coins change only by what is paid here.
        using var t = new ToolDeck(levelId / 100, levelId % 100, coins: long.MaxValue / 4, diamonds: 100000, save: s =>
        {
            DeckGame.Put(s, "SlotCannonLevel_1", 0);
            DeckGame.Put(s, "SlotCannonLevel_3", 0);
        });
        var coins = t.Save.GetCoinCount();
        var form = OpenScreen(t);
        var row = ShowRow(t, form, c);
        bool tool = DRUpgrade.SectionOf(c) == DRUpgrade.SectionType.ToolsSection;
        UpgradeConfirmForm? confirm = null;
        // Four presses are more than any case needs, as the longest goes from 1 to 3 in two; the
        // rest fall on a locked level and must change nothing.
        for (int press = 0; press < 4; press++)
        {
            // A tool's button buys at once. A skill's button opens the confirmation, whose coin
            // button does the buying; while the skill is locked no form opens, so each pass tries
            // the row again.
            if (tool)
            {
                t.Tap(row.BuyButton!);
                continue;
            }
            if (confirm == null)
            {
                t.Tap(row.BuyButton!);
                t.Step(12);
                confirm = t.Open<UpgradeConfirmForm>();
            }
            if (confirm != null) t.Tap(confirm.CoinButton!);
        }
        // Both calls go past the buttons, so the gate has to hold in the purchase itself and not
        // only in a grey button.
        if (tool) form.BuyTool(c);
        confirm?.Buy(withDiamonds: true);
        t.Step(3);

        Assert.Equal(boughtTo, t.Save.GetUpgradeLevel(c));
        // The second argument is a count: a limit of 3 gives levels 2 and 3, and a limit of 1
        // gives an empty list, so nothing is expected to be paid.
        var paid = Enumerable.Range(2, boughtTo - 1).Select(l => Row(c, l)).ToList();
        // Tools are paid in diamonds and skills in coins here, so the other purse must come out
        // unchanged. For a skill this also shows that the direct diamond purchase above was
        // refused.
        Assert.Equal(100000 - (tool ? paid.Sum(r => r.DiamondCost) : 0), t.Save.GetDiamondCount());
        Assert.Equal(paid.Aggregate(coins, (left, r) => tool ? left : left - r.Cost), t.Save.GetCoinCount());
        // The row shows the lock with the level its next row opens at, and no marker.
        Assert.Equal($"Lv.{boughtTo}", row.LevelText!.Value);
        Assert.True(row.UnlockPanel!.ActiveSelf);
        Assert.Equal($"Opens at {opensAt}", row.ReqText!.Value);
        Assert.False(row.BuyButton!.Interactable);
        Assert.False(form.IsBuyable(c));
        Assert.False(row.Tip!.ActiveSelf);
        // A skill's confirmation opens only while its next level can be bought; bought up to the lock, it shows the lock too.
        Assert.Equal(!tool && boughtTo > 1, confirm != null);
        if (confirm != null)
        {
            Assert.True(confirm.LockPanel!.ActiveSelf);
            Assert.Equal($"Opens at {opensAt}", confirm.LockText!.Value);
            Assert.False(confirm.CoinButton!.Transform.ActiveSelf || confirm.DiamondButton!.Transform.ActiveSelf);
            // The locked confirmation still names the level it can't sell yet, one above the
            // stored one.
            Assert.Equal($"Lv.{boughtTo + 1}", confirm.NextLevelText!.Value);
        }
    }

    /// <summary>
    /// Chances and prices show as signed percentages, with a minus for LowerCost since it takes off
    /// the price. Range, velocity and bounds show as factors, and trailing zeros go, so 1.10 reads
    /// x1.1.
    /// </summary>
    [Theory]
    [InlineData(DRUpgrade.UpCategory.NetProbability, "0.05", "+5%")]
    [InlineData(DRUpgrade.UpCategory.HigherPrice, "0.12", "+12%")]
    [InlineData(DRUpgrade.UpCategory.CriticalProbability, "0.15", "+15%")]
    [InlineData(DRUpgrade.UpCategory.LowerCost, "0.03", "-3%")]
    [InlineData(DRUpgrade.UpCategory.NetRange, "1.2", "x1.2")]
    [InlineData(DRUpgrade.UpCategory.FireVelocity, "1.10", "x1.1")]
    [InlineData(DRUpgrade.UpCategory.Bounds, "2", "x2")]
    public void ASkillEffectShowsInItsCategorysForm(DRUpgrade.UpCategory c, string effect, string shown)
    {
        var row = new DRUpgrade();
        row.ParseDataRow(Save.GameHarness.Row(1, 2, (int)c, 1, 101, 0, 0, effect), null);
        Assert.Equal(shown, UpgradeConfirmForm.EffectText(c, row));
    }

    [Fact]
    public void AnUpgradeEventForABaseCategoryIsIgnored()
    {
        using var t = new ToolDeck();
        var form = OpenScreen(t);
        // The event is fired by hand with level 7, and two frames are run so that a late handler
        // would also have acted. The stored level must still be 0: base levels are stored by the
        // purchase and not through this event.
        var e = GameEntry.Event.Acquire<UpgradeEvent>();
        e.Category = DRUpgrade.UpCategory.MidFishEarning;
        e.Level = 7;
        GameEntry.Event.Fire(null, e);
        t.Step(2);
        Assert.Equal(0, t.Save.GetMFEarningLevel());
        Assert.NotNull(form);
    }

    // ---- tools ----

    [Fact]
    public void AnOpenToolIsBoughtWithDiamondsAndTheDeckReadsItsNewCooldown()
    {
        // The next level costs 30, so 35 diamonds pay for it once and leave 5.
        using var t = new ToolDeck(1, 9, diamonds: 35);
        var events = t.WatchFormEvents();
        var form = OpenScreen(t);
        SwitchTo(t, form, 2);
        var ele = form.RowOf(DRUpgrade.UpCategory.Electrified)!;
        Assert.Equal("Lv.1", ele.LevelText!.Value);
        Assert.Equal("3.0s", ele.ValueLow1!.Value);
        Assert.Equal("x1.0", ele.ValueLow2!.Value);
        Assert.Equal("3.5s", ele.ValueHigh1!.Value);
        Assert.Equal("x1.1", ele.ValueHigh2!.Value);
        Assert.Equal("30", ele.CostText!.Value);
        Assert.True(form.ToolTipObject!.ActiveSelf);
        t.Tap(ele.BuyButton!);
        Assert.Equal(5, t.Save.GetDiamondCount());
        Assert.Equal(2, t.Save.GetElectrifiedLevel());
        Assert.Equal("Lv.2", ele.LevelText.Value);
        // Level 3 opens at 2-3, so at 1-9 the button goes grey right after the purchase.
        Assert.False(ele.BuyButton!.Interactable);
        Assert.Contains(GameFormEvent.GameFormEventType.EleNetLevelup, events);
        Assert.Equal(112, t.Form.ElecCD);
        // A tool reports the level it has reached, 2 here, while a skill bought through the
        // confirmation reports the level it had before.
        Assert.Equal("{\"TC_Category\":12,\"TC_Level\":2}", Assert.Single(t.Host.Events, e => e.Name == "TC_upgrade").Json);
    }

    [Fact]
    public void ALockedToolShowsItsLockAndCanNotBeBoughtWhateverTheDiamonds()
    {
        using var t = new ToolDeck(1, 9, diamonds: 1000);
        var form = OpenScreen(t);
        SwitchTo(t, form, 2);
        var laser = form.RowOf(DRUpgrade.UpCategory.Laser)!;
        // The save already holds level 1 for a tool that hasn't opened, as the check below shows,
        // but the row displays 0 until its gate is reached. Code that reads the stored level alone
        // can't tell whether the tool is open.
        Assert.Equal("Lv.0", laser.LevelText!.Value);
        Assert.True(laser.IconBlock!.ActiveSelf);
        Assert.True(laser.LockText1!.Transform.ActiveSelf && laser.LockText2!.Transform.ActiveSelf);
        Assert.Equal("Opens at 2-4", laser.ReqText!.Value);
        form.BuyTool(DRUpgrade.UpCategory.Laser);
        Assert.Equal(1, t.Save.GetLaserLevel());
        Assert.Equal(1000, t.Save.GetDiamondCount());
    }

    [Fact]
    public void AToolPurchaseWithTooFewDiamondsChangesNothingButTheReport()
    {
        // One diamond short of the price of 30.
        using var t = new ToolDeck(1, 9, diamonds: 29);
        var form = OpenScreen(t);
        SwitchTo(t, form, 2);
        form.BuyTool(DRUpgrade.UpCategory.Electrified);
        form.BuyTool(DRUpgrade.UpCategory.Electrified);
        Assert.Equal(29, t.Save.GetDiamondCount());
        Assert.Equal(1, t.Save.GetElectrifiedLevel());
        // Each refused attempt is reported as well, so the number of TC_upgrade events is not a
        // number of purchases.
        Assert.Equal(2, t.Host.Events.Count(e => e.Name == "TC_upgrade"));
    }

    [Fact]
    public void TheTextsFollowTheLanguage()
    {
        using var t = new ToolDeck();
        var form = OpenScreen(t);
        var title = form.RowOf(DRUpgrade.UpCategory.Hurt)!.TitleText!;
        Assert.Equal("Cannon Power", title.Value);
        // The row is fetched once and kept, so the same text object must change its value in place
        // when the language does, without the screen being reopened.
        GameEntry.Localization.Language = Language.ChineseSimplified;
        t.Step(3);
        Assert.Equal("大炮威力", title.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EachSectionsListIsLaidOutForTheRowsItHolds(int section)
    {
        using var t = new ToolDeck(5, 1);
        var form = OpenScreen(t);
        SwitchTo(t, form, section);
        var panel = section switch { 0 => form.BasePanel!, 1 => form.SkillPanel!, _ => form.ToolsPanel! };
        var list = panel.GetComponentInChildren<Tidecrest.Framework.Ui.RecyclingList>()!;
        float row = list.RowHeightAt(0), view = list.ViewportSize.Y, content = list.ContentHeight;
        // Which branch applies depends on the section's own row count and the view height. The
        // small margin keeps a list that just fits from being taken for a scrolling one by float
        // error.
        if (content > view + 0.01f)
        {
            // A long section scrolls at the standard height.
            Assert.Equal(UiKit.Px(UpgradeTemplates.RowHeight), row, 3);
            return;
        }
        // A short one leaves no row's worth of empty list: its rows grow and its list fits them.
        Assert.True(view - content < row / 4f, $"{content} of {view} filled by rows of {row}");
        Assert.True(row > UiKit.Px(UpgradeTemplates.RowHeight));
        // Each tall row says what its upgrade does.
        var cell = list.GetCell(0)!.GetComponent<UpgradeRow>()!;
        Assert.NotNull(cell.DescText);
        Assert.Equal(cell.TitleText!.Term + "_Desc", cell.DescText!.Term);
        // A value that still contains the suffix would be the term itself and not a text found for
        // it.
        Assert.DoesNotContain("_Desc", cell.DescText.Value, StringComparison.Ordinal);
    }
}

/// <summary>Every skill and tool opens at its level-1 row's level id, as the table says, and then sells its next level at that row's prices.</summary>
public class UpgradeGateTests
{
    public static TheoryData<DRUpgrade.UpCategory> Gated => new()
    {
        DRUpgrade.UpCategory.NetProbability, DRUpgrade.UpCategory.NetRange, DRUpgrade.UpCategory.LowerCost, DRUpgrade.UpCategory.HigherPrice,
        DRUpgrade.UpCategory.FireVelocity, DRUpgrade.UpCategory.CriticalProbability, DRUpgrade.UpCategory.Bounds,
        DRUpgrade.UpCategory.Electrified, DRUpgrade.UpCategory.Laser, DRUpgrade.UpCategory.PolluteWeak,
    };

    private static int LevelBefore(int levelId)
    {
        // Takes the highest level id below the given one, because ids jump between chapters: if
        // 110 is followed by 201, a gate of 201 gives 110, where subtracting one would give 200.
        // Max throws on an empty sequence, so the gate must not be the first level of the game.
        var chapters = GameEntry.DataTable.GetDataTable<DRChapter>()!;
        return chapters.Select(r => r.Id).Where(id => id < levelId).Max();
    }

    [Theory]
    [MemberData(nameof(Gated))]
    public void ASkillOrToolOpensAtItsFirstRowsLevelAndSellsItsNextLevelFromThatRowsLevel(DRUpgrade.UpCategory c)
    {
        int gate, before, nextGate;
        // The tables are reached through the running game, so a deck is opened just to read the
        // gates and is disposed before the real ones are built.
        using (var probe = new ToolDeck())
        {
            gate = DRUpgrade.GetUpgradeRow(c, 1)!.UnlockChapter;
            before = LevelBefore(gate);
            nextGate = DRUpgrade.GetUpgradeRow(c, 2)!.UnlockChapter;
        }
        // If both gates were the same level, the middle case below, open but with its next level
        // locked, couldn't occur.
        Assert.True(nextGate > gate);
        bool tool = DRUpgrade.SectionOf(c) == DRUpgrade.SectionType.ToolsSection;
        // Three visits: the level before the gate, where the row is locked at 0; the gate itself,
        // where level 1 is in force and level 2 still locked; and the second gate, where level 2
        // is on sale.
        foreach (var (levelId, inForce, nextOpen) in new[] { (before, false, false), (gate, true, false), (nextGate, true, true) })
        {
            using var t = new ToolDeck(levelId / 100, levelId % 100, coins: 0, diamonds: 0);
            t.Tap(t.Form.UpgradeButton);
            t.Step(12);
            var row = UpgradeScreenTests.ShowRow(t, t.Open<UpgradeForm>()!, c);
            Assert.Equal(inForce ? "Lv.1" : "Lv.0", row.LevelText!.Value);
            Assert.Equal(!nextOpen, row.UnlockPanel!.ActiveSelf);
            if (!inForce)
            {
                // Before the first gate the lock names that gate, and afterwards the gate of level
                // 2, so the text moves on with the player.
                Assert.Equal($"Opens at {gate / 100}-{gate % 100}", row.ReqText!.Value);
                continue;
            }
            var next = DRUpgrade.GetUpgradeRow(c, 2)!;
            // The price shown is in the currency the row is bought with: diamonds for a tool,
            // coins for a skill.
            Assert.Equal(tool ? next.DiamondCost.ToString(CultureInfo.InvariantCulture) : next.Cost.CustomString(), row.CostText!.Value);
            if (!nextOpen)
            {
                Assert.Equal($"Opens at {nextGate / 100}-{nextGate % 100}", row.ReqText!.Value);
                Assert.False(row.BuyButton!.Interactable);
                continue;
            }
            // With nothing to pay with, a tool's button is grey; a skill's opens the confirmation, whose covers say so.
            Assert.Equal(!tool, row.BuyButton!.Interactable);
        }
    }
}
