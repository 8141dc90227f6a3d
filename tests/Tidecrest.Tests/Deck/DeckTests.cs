/*
 * Plays the deck on the running main screen through DeckGame: a test writes save keys and
 * sometimes a table of its own, the game starts on them, and pointer taps and drags do the buying,
 * merging, swapping and selling. Results are read in two places, the save and the widgets in the
 * slots, which have to agree. Order matters: saves and tables are set before the game is built,
 * watchers subscribe before the action they record, and frames must be stepped before the outcome
 * of a drop, merge or screen is checked.
 */
using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Deck;

public class DeckTests
{
    /// <summary>
    /// The key under which a test puts its own upgrade table into the overlay. DeckGame runs that
    /// callback before it creates the game, so the replacement is there from the first read.
    /// </summary>
    private const string UpgradeAsset = "Assets/Game/DataTables/Upgrade.txt";

    /// <summary>A lower-cost upgrade of 15 % (level 1) and 30 % (level 2), open from the first level.</summary>
    private const string Discounts =
        "#\tupgrades\n" +
        "\t701\t2\t7\t1\t101\t0\t0\t0.15\n" +
        "\t702\t2\t7\t2\t101\t20\t514\t0.30\n";

    /// <summary>
    /// The level sold is the announced level less five, but at least 1: 6 gives 1, 7 gives 2 and 9
    /// gives 4. The 15 % row turns 862 into 732.7, shown as 733. In the rows without the test's
    /// table a stored lower-cost level of 1 brings no discount and no badge.
    /// </summary>
    [Theory]
    // highest announced level, discount table, lower-cost level stored, what the button sells, its price, its badge
    [InlineData(1, false, 1, 1, "100", null)]
    [InlineData(6, false, 1, 1, "100", null)]
    [InlineData(9, false, 1, 4, "862", null)]
    [InlineData(9, true, 1, 4, "733", "-15%")]
    [InlineData(7, true, 2, 2, "144", "-30%")]
    public void TheBuyButtonSellsTheAnnouncedLevelLessFiveAtItsTableCostLessTheDiscount(int announced, bool discounts, int lowerCost, int level, string price, string? badge)
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "DefaultCannonLevel", announced);
            DeckGame.Put(s, "LowerCostLevel", lowerCost);
            DeckGame.Put(s, "Fish_CoinCount", "100000");
        }, a => { if (discounts) a.Overrides[UpgradeAsset] = Discounts; });
        var f = d.Form;
        Assert.Equal(price, f.CostText!.Value);
        Assert.Equal(badge != null, f.LowerCostEffect!.ActiveSelf);
        if (badge != null) Assert.Equal(badge, f.LowerCostText!.Value);
        // The sprite's number has at least two digits, so level 4 is "Cannon_04".
        Assert.Equal($"Cannon_{level:00}", f.CannonImage!.Sprite);

        d.Tap(f.BuyButton!.Transform);
        Assert.Equal(level, d.Save.GetCannonLevelByIndex(0));
        Assert.Equal(level, d.CannonIn(0)!.Level);
        // The amount taken is compared with the very text on the button, so a rounded price such
        // as 733 must also be the price charged.
        Assert.Equal(new BigInteger("100000") - new BigInteger(price), d.Save.GetCoinCount());
    }

    [Fact]
    public void ADiscountThatOpensAtTheNextLevelLowersTheBuyPriceAsSoonAsThatLevelIsReached()
    {
        // The same 15 % row as in Discounts, except that it opens at 102 instead of 101. The game
        // starts before that point, so the price is still the full 100.
        const string opensAt102 = "#\tupgrades\n" + "\t701\t2\t7\t1\t102\t0\t0\t0.15\n";
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "LowerCostLevel", 1);
            DeckGame.Put(s, "Fish_CoinCount", "100000");
        }, a => a.Overrides[UpgradeAsset] = opensAt102);
        var f = d.Form;
        Assert.Equal("100", f.CostText!.Value);
        Assert.False(f.LowerCostEffect!.ActiveSelf);

        // Passing the level opens the row, and the button must follow without the screen being
        // reopened: 100 less 15 % is 85. The zero adds no coins, which the exact balance at the
        // end relies on.
        f.LevelPass(BigInteger.Zero);
        Assert.Equal("85", f.CostText!.Value);
        Assert.True(f.LowerCostEffect!.ActiveSelf);
        d.Tap(f.BuyButton!.Transform);
        Assert.Equal(new BigInteger(100000 - 85), d.Save.GetCoinCount());
    }

    [Fact]
    public void ANewPlayersCoinsBuyCannonsIntoTheFirstFreeSlotsUntilTheyRunShort()
    {
        // No save is prepared, so the coins come from the table's starting amount and the first
        // slots are empty.
        using var d = new DeckGame();
        var buy = d.Form.BuyButton!.Transform;
        var start = d.Save.GetCoinCount();
        Assert.Equal(new BigInteger(Data.GameTables.Instance.StartCoins), start);
        var price = d.Form.CannonCost;
        // The division drops the coins left over, and the quotient goes through text to become the
        // int that the loop and the slot index need.
        int affordable = int.Parse((start / price).ToString(), System.Globalization.CultureInfo.InvariantCulture);
        // The tutorial's two cannons, and one more for the first purchase of free play.
        Assert.Equal(3, affordable);
        for (int i = 0; i < affordable; i++) d.Tap(buy);
        Assert.Equal(new[] { 1, 1, 1, 0 }, d.CannonLevels()[..4]);
        // Multiplying one price by the count holds only because buying does not raise the price
        // from one cannon to the next.
        var left = start - price * new BigInteger(affordable);
        Assert.Equal(left, d.Save.GetCoinCount());
        Assert.True(d.Form.BuyBlock!.ActiveSelf, "the buy button is covered once coins are short");

        // Too few coins: nothing is spent and no cannon appears.
        d.Tap(buy);
        // The purchases filled slots 0 to 2, so index 3 is where a fourth cannon would have
        // appeared.
        Assert.Equal(0, d.Save.GetCannonLevelByIndex(affordable));
        Assert.Equal(left, d.Save.GetCoinCount());
    }

    [Fact]
    public void BuyingWithEveryOpenSlotTakenShowsTheNoticeAndSpendsNothing()
    {
        // A fresh save has cannon slots 0 to 4 open, so five cannons fill the deck while slot 5
        // stays locked. With 5000 coins the refusal can only be due to space.
        using var d = new DeckGame(s =>
        {
            for (int i = 0; i < 5; i++) DeckGame.Put(s, $"CannonLevel_{i}", 1);
            DeckGame.Put(s, "Fish_CoinCount", "5000");
        });
        var notices = d.WatchNotices();
        d.Tap(d.Form.BuyButton!.Transform);
        Assert.Equal(new object?[] { "Tips_NoEmpty" }, notices);
        Assert.Equal(new BigInteger("5000"), d.Save.GetCoinCount());
        Assert.Equal(0, d.Save.GetCannonLevelByIndex(5));
        // The sale hint shows itself the first two times only.
        Assert.True(d.Form.SaleTipPanel!.ActiveSelf);
        // The panel is hidden by hand after each showing, so that finding it inactive after the
        // third tap means it was not shown again.
        d.Form.SaleTipPanel.SetActive(false);
        d.Tap(d.Form.BuyButton.Transform);
        d.Step(30);
        d.Form.SaleTipPanel.SetActive(false);
        d.Tap(d.Form.BuyButton.Transform);
        Assert.False(d.Form.SaleTipPanel.ActiveSelf);
        // The counter stops at 2, which also proves the second showing, while the notice itself
        // opened for all three refused taps.
        Assert.Equal(2, d.Save.GetSaleTipTimes());
        Assert.Equal(3, notices.Count);
    }

    /// <summary>
    /// The rows drag slot 0 to fire slot 1, fire slot 1 to slot 0, and slot 0 to slot 1. Three
    /// cannons of level 3 are placed each time, so one stays out of the merge and two widgets
    /// remain. The stored maximum of 3 makes the new 4 an announced level.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void TwoLevelThreeCannonsMergeIntoOneLevelFourInTheTargetSlot(bool fromFire, bool toFire)
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "CannonMaxLevel", 3);
            DeckGame.Put(s, "DefaultCannonLevel", 3);
            DeckGame.Put(s, "CannonLevel_0", 3);
            DeckGame.Put(s, "CannonLevel_1", 3);
            DeckGame.Put(s, "SlotCannonLevel_1", 3);
        });
        var announced = d.WatchAnnouncements();
        Node src = fromFire ? d.FireSlot(1).Transform : d.CannonSlot(0);
        Node dst = toFire ? d.FireSlot(1).Transform : fromFire ? d.CannonSlot(0) : d.CannonSlot(1);
        d.Drag(src, dst);
        d.Settle();

        // Fire slots and cannon slots are saved under separate indexes, so the slot's own
        // component decides which of the two is read.
        int Level(Node slot) => slot.GetComponent<CannonSlot>() is { } fs ? d.Save.GetCannonLevelBySlotIndex(fs.SlotIndex) : d.Save.GetCannonLevelByIndex(Array.IndexOf(d.Form.SlotList, slot));
        Assert.Equal(4, Level(dst));
        Assert.Equal(0, Level(src));
        var widget = CannonUIItem.FirstCannon(dst)!.GetComponent<CannonUIItem>()!;
        Assert.Equal(4, widget.Level);
        Assert.Null(CannonUIItem.FirstCannon(src));
        // The new cannon fires only if it was made on a fire slot; where its two halves came from
        // does not matter.
        Assert.Equal(toFire, widget.FireFlag);
        Assert.Equal(4, d.Save.GetCannonMaxLevel());
        Assert.Equal(new[] { 4 }, announced);
        // Two cannons became one: the deck holds one widget fewer.
        int widgets = d.Form.Batteries.Count + d.Form.FireSlotList.Count(s => s.Cannon != null);
        Assert.Equal(2, widgets);
    }

    [Fact]
    public void ACannonDroppedOnTheSlotADragMergeLeftStaysThereInTheSave()
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "CannonLevel_0", 3);
            DeckGame.Put(s, "CannonLevel_1", 3);
            DeckGame.Put(s, "CannonLevel_2", 5);
        });
        // The release is done by hand with a single frame, because Drag's own drop lets ten frames
        // pass and would use up time in which the merge is still playing.
        d.Drag(d.ScreenOf(d.CannonSlot(0)), d.ScreenOf(d.CannonSlot(1)), drop: false);
        d.Framework.Input.SetPointer(d.ScreenOf(d.CannonSlot(1)), false);
        d.Step();
        // The merge plays for a quarter of a second; slot 0 looks empty meanwhile and takes the level 5.
        d.Drag(d.ScreenOf(d.CannonSlot(2)), d.ScreenOf(d.CannonSlot(0)), moves: 2);
        d.Settle();
        // The late-landing merge must not overwrite the level 5 now in slot 0: the 4 goes to slot
        // 1, and slot 2, where the 5 came from, is empty.
        Assert.Equal(new[] { 5, 4, 0 }, d.CannonLevels()[..3]);
        Assert.Equal(new[] { 5, 4 }, new[] { d.CannonIn(0)!.Level, d.CannonIn(1)!.Level });
    }

    [Fact]
    public void DroppingOnACannonOfAnotherLevelSwapsThem()
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "CannonLevel_0", 5);
            DeckGame.Put(s, "CannonLevel_1", 7);
            DeckGame.Put(s, "SlotCannonLevel_3", 2);
        });
        d.Drag(d.CannonSlot(0), d.CannonSlot(1));
        Assert.Equal(new[] { 7, 5 }, d.CannonLevels()[..2]);
        Assert.Equal(7, d.CannonIn(0)!.Level);
        Assert.Equal(5, d.CannonIn(1)!.Level);
        // The widget itself must hang under its new slot, since a right level in the save would
        // not show a cannon drawn in the wrong place.
        Assert.Same(d.CannonSlot(0), d.CannonIn(0)!.Transform.Parent);

        // Between a fire slot and a cannon slot: the one that goes up fires, the one that comes down rests.
        d.Drag(d.FireSlot(3).Transform, d.CannonSlot(0));
        // The first swap left the 7 in slot 0, so the level 2 dragged down from fire slot 3 trades
        // places with that 7.
        Assert.Equal(7, d.Save.GetCannonLevelBySlotIndex(3));
        Assert.Equal(2, d.Save.GetCannonLevelByIndex(0));
        Assert.True(d.FireSlot(3).Cannon!.FireFlag);
        Assert.False(d.CannonIn(0)!.FireFlag);
    }

    [Fact]
    public void TheTopLevelPictureRefusesADropWhileTheSameSlotBesideItTakesASwap()
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "CannonLevel_0", 5);
            DeckGame.Put(s, "CannonLevel_1", 40);
        });
        // The slot's own position lies under the picture of the level 40 cannon. The drop is
        // resolved by what the pointer hits there, so the picture answers first and refuses.
        var target = d.ScreenOf(d.CannonSlot(1));
        d.Drag(d.ScreenOf(d.CannonSlot(0)), target);
        Assert.Equal(new[] { 5, 40 }, d.CannonLevels()[..2]);
        Assert.Same(d.CannonSlot(0), d.CannonIn(0)!.Transform.Parent);

        // The slot's rim, outside the cannon's picture.
        d.Drag(d.ScreenOf(d.CannonSlot(0)), target + new Vector2(-63f, -63f));
        Assert.Equal(new[] { 40, 5 }, d.CannonLevels()[..2]);
    }

    /// <summary>
    /// These names select an arm of the switch in the test below. Its default arm is the top-level
    /// picture, so a name added here without an arm of its own would repeat that case.
    /// </summary>
    public static TheoryData<string> RefusedDrops => new() { "the sea", "a locked slot", "outside the window", "a top-level picture" };

    [Theory]
    [MemberData(nameof(RefusedDrops))]
    public void ARefusedDropSendsTheCannonBackAndAFireSlotCannonFiresOn(string where)
    {
        // One level 3 cannon starts on a fire slot and one in a cannon slot; the level 40 in slot
        // 4 supplies the picture that refuses.
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "SlotCannonLevel_1", 3);
            DeckGame.Put(s, "CannonLevel_2", 3);
            DeckGame.Put(s, "CannonLevel_4", 40);
        });
        var to = where switch
        {
            "the sea" => new Vector2(540f, 500f),
            "a locked slot" => d.ScreenOf(d.CannonSlot(6)),
            "outside the window" => new Vector2(-300f, 2400f),
            _ => d.ScreenOf(d.CannonSlot(4)),
        };
        foreach (var from in new[] { d.FireSlot(1).Transform, d.CannonSlot(2) })
        {
            d.Drag(d.ScreenOf(from), to);
            var back = CannonUIItem.FirstCannon(from)!.GetComponent<CannonUIItem>()!;
            Assert.Equal(3, back.Level);
            // Coming back restores the state as well as the place: the cannon from the fire slot
            // fires again, the other one rests.
            Assert.Equal(from.GetComponent<CannonSlot>() != null, back.FireFlag);
            // The exact rest position also requires the glide home to be over within the frames
            // Drag steps after the release.
            Assert.Equal(-CannonUIItem.RestOffsetOf(from), back.Transform.LocalPosition);
        }
        Assert.Equal(3, d.Save.GetCannonLevelBySlotIndex(1));
        Assert.Equal(new[] { 0, 0, 3, 0, 40, 0, 0 }, d.CannonLevels()[..7]);
    }

    [Fact]
    public void NewLevelsReachedInARowAreAnnouncedOldestFirstAndTheBuyLevelFollowsEach()
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "CannonMaxLevel", 6);
            DeckGame.Put(s, "DefaultCannonLevel", 6);
        });
        var announced = d.WatchAnnouncements();
        // Both levels arrive before a frame passes, so they queue up: 7 opens its screen and 8
        // waits. An entry stays in the list while its own screen is open, which is why 7 is still
        // there.
        d.Form.AddBatteryAtSlot(0, 7);
        d.Form.AddBatteryAtSlot(1, 8);
        d.Step(3);
        Assert.Equal(new[] { 7, 8 }, d.Form.UnlockLevelList);
        Assert.Equal(new[] { 7 }, announced);
        // The buy level follows the announced level, not the highest one made: 7 less 5 is 2,
        // although an 8 already stands in slot 1.
        Assert.Equal(2, d.Save.GetDefaultCannonLevel());

        d.CollectAnnouncement();
        Assert.True(d.T.Game.StepUntil(() => announced.Count == 2, 600), "the second announcement never came");
        Assert.Equal(new[] { 7, 8 }, announced);
        Assert.Equal(new[] { 8 }, d.Form.UnlockLevelList);
        // While the screen for 8 is open the button still shows level 2; after that screen is
        // collected it shows level 3.
        Assert.Equal("Cannon_02", d.Form.CannonImage!.Sprite);

        d.CollectAnnouncement();
        Assert.True(d.T.Game.StepUntil(() => d.Form.UnlockLevelList.Count == 0, 600));
        Assert.Equal(3, d.Save.GetDefaultCannonLevel());
        Assert.Equal("Cannon_03", d.Form.CannonImage!.Sprite);
    }

    [Fact]
    public void ASaleDropAsksForTheConfirmationAndAConfirmedSalePaysTheTableShare()
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "SlotCannonLevel_1", 5);
            DeckGame.Put(s, "CannonLevel_0", 5);
            DeckGame.Put(s, "Fish_CoinCount", "0");
        });
        // With no fish left to pay coins and a balance of 0, the final 531 can come only from the
        // confirmed sale.
        d.QuietSea();
        var sale = d.Form.SaleButton!.Transform;
        d.Drag(d.FireSlot(1).Transform, sale);
        // The confirmation needs some frames to open after the drop; asked for too early, the form
        // would not be found.
        d.Step(15);
        var confirm = UIExtension.GetUIForm(UIFormId.SaleConfirmForm) as SaleConfirmForm;
        Assert.NotNull(confirm);
        Assert.Equal(new BigInteger("531"), confirm!.Price); // 30 % of 1770
        // Keep: the cannon goes back to its fire slot, firing.
        d.Tap(confirm.CancelButton!.Transform);
        d.Step(20);
        Assert.False(UIExtension.HasUIForm(UIFormId.SaleConfirmForm));
        Assert.NotNull(d.FireSlot(1).Cannon);
        Assert.True(d.FireSlot(1).Cannon!.FireFlag);
        Assert.Same(d.FireSlot(1).Transform, d.FireSlot(1).Cannon!.Transform.Parent);

        d.Drag(d.CannonSlot(0), sale);
        d.Step(15);
        confirm = (SaleConfirmForm)UIExtension.GetUIForm(UIFormId.SaleConfirmForm)!;
        d.Tap(confirm.ConfirmButton!.Transform);
        d.Step(20);
        // Confirming has to clear the save, remove the widget and pay, all three. The second
        // cannon is also level 5, so the price is again 531.
        Assert.Equal(0, d.Save.GetCannonLevelByIndex(0));
        Assert.Null(d.CannonIn(0));
        Assert.Equal(new BigInteger("531"), d.Save.GetCoinCount());
    }

    [Fact]
    public void ASaveNamingALevelWithNoCannonRowEmptiesThatSlotWithAWarning()
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "CannonLevel_2", 99);
            DeckGame.Put(s, "SlotCannonLevel_3", 77);
            DeckGame.Put(s, "CannonLevel_0", 2);
        });
        // Nothing is tapped first: the slots are already emptied by the time the main screen is
        // up. The valid level 2 in slot 0 must survive its bad neighbours.
        Assert.Equal(0, d.Save.GetCannonLevelByIndex(2));
        Assert.Equal(0, d.Save.GetCannonLevelBySlotIndex(3));
        Assert.Null(d.FireSlot(3).Cannon);
        Assert.Equal(2, d.CannonIn(0)!.Level);
        // The warnings quote the level, so looking for both numbers shows that a cannon slot and a
        // fire slot each report their own.
        Assert.True(d.T.Logs.Contains("'99'"));
        Assert.True(d.T.Logs.Contains("'77'"));
    }

    [Fact]
    public void TheDeckIsRebuiltFromTheSaveWhenTheMainScreenOpensAgain()
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "CannonLevel_3", 4);
            DeckGame.Put(s, "SlotCannonLevel_3", 6);
            DeckGame.Put(s, "SlotIsUnlock_5", 1);
            DeckGame.Put(s, "SceneCannonIsUnlock_0", 1);
        });
        var f = d.Form;
        // The stored unlocks remove the add button from slot 5 and the lock from fire slot 0; slot
        // 6 and fire slot 2, left out of the save, keep theirs.
        Assert.False(d.CannonSlot(5).FindChild("Button_add")!.ActiveSelf);
        Assert.True(d.CannonSlot(6).FindChild("Button_add")!.ActiveSelf);
        Assert.False(d.FireSlot(0).Transform.FindChild("Image_Lock")!.ActiveSelf);
        Assert.True(d.FireSlot(2).Transform.FindChild("Image_Lock")!.ActiveSelf);
        f.Close();
        d.Step(2);
        // Closing must clear the dictionary, or entries of the old widgets would still be there
        // when the deck is built again.
        Assert.Empty(f.Batteries);
        UIExtension.OpenUIForm(UIFormId.GameForm);
        d.Step(5);
        // f is the form closed above, so this relies on the reopened screen filling the same
        // object again from the save.
        Assert.Equal(4, f.Batteries[3].GetComponent<CannonUIItem>()!.Level);
        Assert.Equal(6, d.FireSlot(3).Cannon!.Level);
        Assert.True(d.FireSlot(3).Cannon!.FireFlag);
    }

    [Theory]
    // a stored cannon level that names no cannon: beyond the table, or below zero
    [InlineData(999)]
    [InlineData(-5)]
    public void ASavedCannonLevelWithoutACannonEmptiesItsSlotAndTheSlotFillsAgain(int bad)
    {
        // The bad level goes into one slot of each kind, and 1000 coins cover the level 1 cannon
        // bought at the end.
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "CannonLevel_0", bad);
            DeckGame.Put(s, "SlotCannonLevel_1", bad);
            DeckGame.Put(s, "Fish_CoinCount", "1000");
        });
        Assert.Equal(0, d.Save.GetCannonLevelByIndex(0));
        Assert.Null(d.CannonIn(0));
        Assert.Equal(0, d.Save.GetCannonLevelBySlotIndex(1));
        Assert.Null(d.FireSlot(1).Cannon);

        // The emptied slot is free again: the next purchase lands in it.
        d.Tap(d.Form.BuyButton!.Transform);
        Assert.Equal(1, d.Save.GetCannonLevelByIndex(0));
        Assert.NotNull(d.CannonIn(0));
    }

    [Fact]
    public void WhileACannonIsDraggedItsMergePartnersTheFreeOpenSlotsAndTheSaleControlLight()
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "CannonLevel_0", 3);
            DeckGame.Put(s, "CannonLevel_1", 3);
            DeckGame.Put(s, "CannonLevel_2", 4);
            DeckGame.Put(s, "SlotCannonLevel_3", 3);
        });
        var f = d.Form;
        Assert.Empty(f.LitTargets);
        // The button stays down, so the drag is still under way while the lights are read.
        d.Drag(d.ScreenOf(d.CannonSlot(0)), d.ScreenOf(d.CannonSlot(0)) + new Vector2(0f, -160f), drop: false);
        Assert.True(d.CannonIn(0)!.IsDragging);

        // Slot 1 and fire slot 3 hold the same level 3, so they light as merges; slots 3 and 4 and
        // fire slot 1 are open and empty. Slot 2 with its level 4 would accept a swap but is not
        // lit.
        var expected = new Dictionary<Node, GameForm.DropKind>
        {
            [d.CannonSlot(1)] = GameForm.DropKind.Merge,
            [d.FireSlot(3).Node!] = GameForm.DropKind.Merge,
            [d.CannonSlot(3)] = GameForm.DropKind.Move,
            [d.CannonSlot(4)] = GameForm.DropKind.Move,
            [d.FireSlot(1).Node!] = GameForm.DropKind.Move,
            [f.SaleButton!.Transform] = GameForm.DropKind.Sell,
        };
        // Not lit: the slot it came from, a cannon of another level, locked slots.
        Assert.Equal(expected.OrderBy(kv => kv.Key.Name).ToList(), f.LitTargets.OrderBy(kv => kv.Key.Name).ToList());
        foreach (var target in expected.Keys) Assert.True(target.FindChild(GameFormTemplate.DragTargetName)!.ActiveInHierarchy);
        // A slot without a marker node counts as dark, hence the fallback to false.
        foreach (var dark in new[] { d.CannonSlot(0), d.CannonSlot(2), d.CannonSlot(5), d.FireSlot(0).Node! })
            Assert.False(dark.FindChild(GameFormTemplate.DragTargetName)?.ActiveSelf ?? false, dark.Name);

        // Dropped (here on the merge partner), every light goes out.
        d.Framework.Input.SetPointer(d.ScreenOf(d.CannonSlot(1)), true);
        d.Step();
        d.Framework.Input.SetPointer(d.ScreenOf(d.CannonSlot(1)), false);
        d.Step(3);
        Assert.Empty(f.LitTargets);
        Assert.All(expected.Keys, target => Assert.False(target.FindChild(GameFormTemplate.DragTargetName)!.ActiveSelf));
        // The lights go out at the drop, but the level 4 is checked only after the merge has had
        // its frames.
        d.Settle();
        Assert.Equal(4, d.Save.GetCannonLevelByIndex(1));
    }

    [Fact]
    public void ThePriceTagsSayWhatTheyMeanWhileThePointerRestsOnThem()
    {
        // No upgrade level is put into the save, so the tags show what a new save starts with: the
        // 15 % row and not the 30 % one, and 18 % from the row added here.
        using var d = new DeckGame(s => DeckGame.Put(s, "Fish_CoinCount", "1000"),
            a => a.Overrides[UpgradeAsset] = Discounts + "\t801\t2\t8\t1\t101\t0\t0\t0.18\n");
        var f = d.Form;
        var tip = f.TagTip!;
        // The pointer is placed without being pressed, so this is hovering and not a tap; the two
        // frames let the tip react.
        void Rest(Vector2 screen)
        {
            d.Framework.Input.SetPointer(screen, false);
            d.Step(2);
        }
        Assert.True(f.LowerCostEffect!.ActiveInHierarchy && f.SaleEffect!.ActiveInHierarchy);
        Rest(d.ScreenOf(f.LowerCostEffect));
        Assert.True(tip.ActiveInHierarchy);
        Assert.Equal("Cannons cost 15% less (Bargain skill).", tip.GetComponentInChildren<Text>()!.Value);
        Assert.True(tip.WorldPosition2.Y > f.LowerCostEffect.WorldPosition2.Y);
        Rest(d.ScreenOf(f.SaleEffect));
        Assert.Equal("Sales pay 18% more (Good Trade skill).", tip.GetComponentInChildren<Text>()!.Value);
        // This point lies on neither tag, so the tip has to hide again.
        Rest(new Vector2(540f, 700f));
        Assert.False(tip.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMergeFlashesAndRaisesTheNewLevelsNumberAboveTheNewCannon(bool onFireSlot)
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "CannonLevel_0", 3);
            DeckGame.Put(s, onFireSlot ? "SlotCannonLevel_1" : "CannonLevel_1", 3);
        });
        d.Drag(d.CannonSlot(0), onFireSlot ? d.FireSlot(1).Node! : d.CannonSlot(1));
        // Drag has already stepped ten frames after the release. These few more bring the new
        // cannon in while its flash is still playing; many more would miss it.
        d.Step(4);
        var made = onFireSlot ? d.FireSlot(1).Cannon! : d.CannonIn(1)!;
        Assert.Equal(4, made.Level);
        Assert.True(made.Transform.IsTweenPlaying(CannonUIItemTemplate.MergeWinAnim));
        var label = made.Transform.FindChild(CannonUIItemTemplate.MergeLevelName)!.GetComponent<Text>()!;
        Assert.Equal("Lv.4", label.Value);
        // A moment later it is over, and nothing of it is left in sight.
        d.Step(40);
        Assert.False(made.Transform.IsTweenPlaying(CannonUIItemTemplate.MergeWinAnim));
        // The label is still there after the flash but fully transparent, so its alpha is checked
        // rather than its absence.
        Assert.Equal(0f, label.Node!.GetComponent<CanvasGroup>()!.Alpha, 2);
    }
}
