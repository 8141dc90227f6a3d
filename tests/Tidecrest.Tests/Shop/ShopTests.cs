/*
 * Checks the shop from the row to the purchase: how each cannon level is sold or locked, its price
 * and discount badge, the covers over prices out of reach, and what a buy changes. Game prepares a
 * save with a highest level, coins and diamonds; OpenShop and Row then open the list and scroll to
 * the row under test. Purchases go through that row's buttons and are read back from the save, the
 * scene, the notices and the host's events. The save must hold its highest level before the shop
 * opens, because the shop keeps the value it opened with.
 */
using System.Numerics;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;

namespace Tidecrest.Tests.Shop;

public class ShopTests
{
    /// <summary>
    /// The key under which the overlay replaces the upgrade table for one test.
    /// </summary>
    private const string UpgradeAsset = "Assets/Game/DataTables/Upgrade.txt";

    /// <summary>A lower-cost upgrade of 12.5 %, open from the first level.</summary>
    private const string EighthOff = "#\tupgrades\n\t701\t2\t7\t1\t101\t0\t0\t0.125\n";

    /// <summary>
    /// Sets the same number as highest and default level. The default purse of 1000000 coins and
    /// 500 diamonds covers the prices used here, so a test about money passes its own amounts.
    /// </summary>
    private static ShopGame Game(int maxLevel, string coins = "1000000", int diamonds = 500, Action<Tidecrest.Tests.Support.OverlayAssetSource>? assets = null) =>
        new(s =>
        {
            DeckGame.Put(s, "CannonMaxLevel", maxLevel);
            DeckGame.Put(s, "DefaultCannonLevel", maxLevel);
            DeckGame.Put(s, "Fish_CoinCount", coins);
            DeckGame.Put(s, "Fish_DiamondCount", diamonds);
        }, assets);

    /// <summary>
    /// With 10 as the highest level, rows up to 6 sell for coins, 7 for diamonds and 8 for a video;
    /// 9 and 10 are made but not sold, and 11 upwards is not reached. With 2 as the highest, row 1
    /// still sells for coins although it is next to the top.
    /// </summary>
    [Theory]
    // highest level made, row, how it is bought, the level lock (the top two rows never sell)
    [InlineData(10, 1, ShopWay.Coins, false)]
    [InlineData(10, 6, ShopWay.Coins, false)]
    [InlineData(10, 7, ShopWay.Diamonds, false)]
    [InlineData(10, 8, ShopWay.Video, false)]
    [InlineData(10, 9, ShopWay.None, false)]
    [InlineData(10, 10, ShopWay.None, false)]
    [InlineData(10, 11, ShopWay.NotReached, false)]
    [InlineData(10, 38, ShopWay.NotReached, false)]
    [InlineData(10, 39, ShopWay.NotReached, true)]
    [InlineData(40, 40, ShopWay.None, true)]
    [InlineData(2, 1, ShopWay.Coins, false)]
    [InlineData(2, 2, ShopWay.None, false)]
    public void EachRowShowsTheOneWayItCanBeBoughtOrItsLock(int maxLevel, int level, ShopWay way, bool levelLock)
    {
        using var g = Game(maxLevel);
        var row = g.Row(g.OpenShop(), level);
        // Tests the rule by itself first; the lines below then prove that the row's buttons and
        // locks follow it.
        Assert.Equal(way, ShopForm.WayToBuy(level, maxLevel));
        Assert.Equal(way == ShopWay.Coins, ShopGame.Shown(row.CoinButton));
        Assert.Equal(way == ShopWay.Diamonds, ShopGame.Shown(row.DiamondButton));
        Assert.Equal(way == ShopWay.Video, ShopGame.Shown(row.AdButton));
        Assert.Equal(way is ShopWay.None or ShopWay.NotReached, ShopGame.Shown(row.DiamondLock));
        Assert.Equal(way == ShopWay.NotReached, ShopGame.Shown(row.ImageLock));
        Assert.Equal(way == ShopWay.NotReached, ShopGame.Shown(row.CannonMaskImage));
        Assert.Equal(way != ShopWay.NotReached, ShopGame.Shown(row.CannonImage));
        // The same sprite name is expected in both states, with the level padded to two digits
        // (Cannon_06); only the image that carries it changes.
        Assert.Equal($"Cannon_{level:00}", way == ShopWay.NotReached ? row.CannonMaskImage!.Sprite : row.CannonImage!.Sprite);
        Assert.Equal(levelLock, ShopGame.Shown(row.LevelLock));
        // ActiveSelf reads the text's own switch, so the check holds even where a parent hides it.
        // Row 38 asks for level 40, while rows 39 and 40 show the level lock in place of the text.
        Assert.Equal(!levelLock, row.NeedLevelText!.Node!.ActiveSelf);
        if (!levelLock) Assert.Equal($"Make level {level + 2} first", row.NeedLevelText.Value);

        // Not made yet: all four bars full and grey; made: the damage and income against the top level.
        var bars = new[] { row.CurDamageSlider!, row.AddDamageSlider!, row.CurIncomeSlider!, row.AddIncomeSlider! };
        if (way == ShopWay.NotReached)
        {
            Assert.All(bars, b => Assert.Equal((1f, CannonListItem.DisableColor), (b.FillAmount, b.Color)));
        }
        else
        {
            // Level 6 fills a tenth of the bar: 6 / 60 = 0.1, compared to four decimals.
            Assert.Equal(level / 60f, row.CurDamageSlider!.FillAmount, 4);
            Assert.Equal(new[] { CannonListItem.DamageCurColor, CannonListItem.DamageAddColor, CannonListItem.IncomeCurColor, CannonListItem.IncomeAddColor },
                bars.Select(b => b.Color));
        }
    }

    [Fact]
    public void TheDiscountBadgeRoundsHalvesToEvenAndThePriceFollowsItsOwnRounding()
    {
        // The table is replaced before the game starts, so the row is priced with this upgrade
        // from its first fill.
        using var g = Game(10, assets: a => a.Overrides[UpgradeAsset] = EighthOff);
        var row = g.Row(g.OpenShop(), 4);
        Assert.True(ShopGame.Shown(row.TextEffect!.Node!.Parent));
        Assert.Equal("-12%", row.TextEffect.Value);
        // 862 × 88 / 100, the 87.5 % rounded to 88.
        Assert.Equal(new BigInteger("758"), row.GetRealCost());
        // 862 × 88 is 75856; divided by 100 in whole numbers that is 758, with the rest dropped.
        Assert.Equal("758", row.CoinText!.Value);
        // 12.5 and 14.5 both lie halfway and go to the even neighbour, 12 and 14.
        Assert.Equal(12, CannonListItem.BadgePercent(0.125m));
        Assert.Equal(14, CannonListItem.BadgePercent(0.145m));
    }

    [Theory]
    // coins, diamonds: which covers show on the coin row (4: 862) and the diamond row (7: 28 diamonds)
    [InlineData("861", 27, true, true)]
    [InlineData("862", 28, false, false)]
    public void APriceThePlayerCanNotPayIsCoveredAndTheCoverFollowsTheResources(string coins, int diamonds, bool coinCover, bool diamondCover)
    {
        // The first case is one coin and one diamond short. The second has exactly the price,
        // which must count as enough.
        using var g = Game(10, coins, diamonds);
        var shop = g.OpenShop();
        var coinRow = g.Row(shop, 4);
        Assert.Equal(coinCover, coinRow.CoinBlock!.ActiveSelf);
        var diamondRow = g.Row(shop, 7);
        Assert.Equal(diamondCover, diamondRow.DiamondBlock!.ActiveSelf);

        // The resources change while the row is shown: its cover follows.
        g.Save.SetDiamondCount(diamondCover ? 100 : 0);
        g.Step(2);
        Assert.Equal(!diamondCover, diamondRow.DiamondBlock.ActiveSelf);
    }

    [Theory]
    [InlineData(ShopWay.Coins, 4, "coin2")]
    [InlineData(ShopWay.Diamonds, 7, "diamond")]
    [InlineData(ShopWay.Video, 8, "AD")]
    public void ABuyPutsTheCannonInTheFirstFreeSlotPaysOnceAndSaysSo(ShopWay way, int level, string source)
    {
        using var g = Game(10);
        // Slot 0 is taken, so the first free slot is 1.
        g.Form.AddBatteryAtSlot(0, 3);
        var shop = g.OpenShop();
        var row = g.Row(shop, level);
        g.Host.Calls.Clear();
        var button = way switch { ShopWay.Coins => row.CoinButton, ShopWay.Diamonds => row.DiamondButton, _ => row.AdButton };
        g.Tap(button);
        if (way == ShopWay.Video)
        {
            // The cannon is not placed before the video has been answered.
            Assert.Equal(0, g.Save.GetCannonLevelByIndex(1));
            g.AnswerVideo();
            // A second answer to the same video adds nothing.
            g.AnswerVideo();
        }
        g.Step(2);
        Assert.Equal(new[] { 3, level, 0 }, g.D.CannonLevels()[..3]);
        Assert.Equal(level, g.D.CannonIn(1)!.Level);
        // Only the currency of the chosen way may shrink: 999138 coins are left after a coin buy,
        // 472 diamonds after a diamond buy, and a video costs neither.
        Assert.Equal(way == ShopWay.Coins ? new BigInteger("1000000") - new BigInteger("862") : new BigInteger("1000000"), g.Save.GetCoinCount());
        Assert.Equal(way == ShopWay.Diamonds ? 500 - 28 : 500, g.Save.GetDiamondCount());
        // This notice carries the level along with its text key, unlike the plain key shown when
        // no slot is free.
        var notice = Assert.IsType<Pair<int, string>>(g.Notices.Last());
        Assert.Equal((level, "Tips_CannonBuy"), (notice.First, notice.Second));
        Assert.Contains(("TC_cannon_buy", $"{{\"TC_Lv\":{level},\"TC_Source\":\"{source}\"}}"), g.Host.Events);
        Assert.True(row.LightAnim!.IsPlaying);
    }

    [Theory]
    [InlineData(ShopWay.Coins)]
    [InlineData(ShopWay.Video)]
    public void WithNoFreeCannonSlotABuySpendsNothingShowsNoVideoAndSaysWhy(ShopWay way)
    {
        using var g = Game(10);
        // Fills slots 0 to 4. This save unlocks no further slot, so none is free.
        for (int i = 0; i < 5; i++) g.Form.AddBatteryAtSlot(i, 1);
        var row = g.Row(g.OpenShop(), way == ShopWay.Coins ? 2 : 8);
        g.Tap(way == ShopWay.Coins ? row.CoinButton : row.AdButton);
        Assert.Equal("Tips_NoEmpty", g.Notices.Last());
        Assert.Equal(0, g.VideosAsked);
        Assert.Equal(new BigInteger("1000000"), g.Save.GetCoinCount());
        // A locked slot must not be used as a way out.
        Assert.Equal(0, g.Save.GetCannonLevelByIndex(5));
    }

    [Fact]
    public void TwoBuysInOneFrameFillTwoSlotsAndTooFewCoinsBuyNothing()
    {
        using var g = Game(10, coins: "1000");
        var row = g.Row(g.OpenShop(), 3);
        // Click is called directly, with no frame stepped between the two. The second buy must
        // already see the slot filled and the coins spent by the first: 1000 - 2 × 420 = 160.
        row.CoinButton!.Click();
        row.CoinButton.Click();
        g.Step(2);
        Assert.Equal(new[] { 3, 3, 0 }, g.D.CannonLevels()[..3]);
        Assert.Equal(new BigInteger("160"), g.Save.GetCoinCount());
        // 160 coins do not pay 420: nothing happens (the cover says so already).
        Assert.True(row.CoinBlock!.ActiveSelf);
        g.Tap(row.CoinButton);
        Assert.Equal(0, g.Save.GetCannonLevelByIndex(2));
        Assert.Equal(new BigInteger("160"), g.Save.GetCoinCount());
    }

    [Fact]
    public void TheRowsToBuyAreFixedWhenTheShopOpensAndADragScrollsTheList()
    {
        using var g = Game(6);
        var shop = g.OpenShop();
        Assert.Equal(6, shop.MaxLevel);
        // Made in the meantime: the shop keeps the rows it opened with until it is opened again.
        g.Save.SetCannonMaxLevel(12);
        Assert.Equal(ShopWay.NotReached, ShopForm.WayToBuy(g.Row(shop, 11).DRCannon!.Id, shop.MaxLevel));
        // Measured against 12, row 8 would sell for coins, as row 6 does at 10. The shop still
        // measures against 6, so it stays locked.
        Assert.False(ShopGame.Shown(g.Row(shop, 8).CoinButton));

        var list = shop.CannonList!;
        // Starts at the top, which leaves room to scroll for both drags below.
        list.ScrollTo(0);
        g.Step();
        // From a row and from the gap between two rows.
        foreach (float y in new[] { 1500f, 1503f })
        {
            // Taken anew for each drag, since the second starts where the first left the list.
            float before = list.ScrollPosition;
            g.D.Drag(new Vector2(540f, y), new Vector2(540f, y - 600f), 8);
            Assert.True(list.ScrollPosition > before + 3f, $"a drag from y {y} did not scroll");
        }

        g.Tap(shop.CloseButton);
        Assert.False(UIExtension.HasUIForm(UIFormId.ShopForm));
        // Opening the shop again is what takes up the new highest level.
        g.OpenShop();
        Assert.Equal(12, Assert.IsType<ShopForm>(UIExtension.GetUIForm(UIFormId.ShopForm)).MaxLevel);
    }
}
