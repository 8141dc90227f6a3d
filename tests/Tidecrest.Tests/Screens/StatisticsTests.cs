/*
 * Plays the game through events and stepped frames and checks what the statistics make of it:
 * totals, minute samples, storage, the notation of amounts, the hover tip and the charts.
 * Statistics, settings and notation are reached through static entries such as GameEntry and
 * NumberDisplay, so a restart disposes the first game before it builds the next. Saved values are
 * seeded into the store as the game is built, ahead of its first read. Steps are frames, 30 to the
 * second, so 60 * 30 is a minute.
 */
using System.Numerics;
using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Settings;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Settings;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Screens;

/// <summary>The save's statistics: what they count, how they are kept, what a damaged value does, and the screen that shows them.</summary>
public class StatisticsTests
{
    private static void Fire(GameFormEvent.GameFormEventType type) => GameFormEvent.Fire(new object(), type);

    /// <summary>
    /// Raises the kill as an event, with no fish in the sea behind it. The score is zero so that it
    /// brings no amount of its own.
    /// </summary>
    private static void Kill(DRFish.FishType type)
    {
        var e = GameEntry.Event.Acquire<FishEvent>();
        e.EventType = FishEventType.FishKilled;
        e.FishType = type;
        e.Score = BigInteger.Zero;
        e.Position = Vector3.Zero;
        GameEntry.Event.Fire(new object(), e);
    }

    /// <summary>
    /// Copies each row with its kind and text into a new store, so the second game knows just what
    /// the first one had stored.
    /// </summary>
    private static DeckGame Restart(MemoryKeyValueStore from) => new(save: s =>
    {
        foreach (var key in from.Keys())
            if (from.TryGet(key, out var kind, out var value)) s.Set(key, kind, value);
    });

    [Fact]
    public void TheTotalsCountWhatHappensInPlayAndComeBackAfterARestart()
    {
        // Declared outside the block because the store must outlive the first game, which is
        // disposed before the restart.
        MemoryKeyValueStore kept;
        using (var g = new DeckGame())
        {
            var stats = GameEntry.Statistics;
            Assert.True(stats.Listening);
            var coins = g.Save.GetCoinCount();
            Kill(DRFish.FishType.SmallFish);
            Kill(DRFish.FishType.SmallFish);
            Kill(DRFish.FishType.MidFish);
            Kill(DRFish.FishType.ScarceFish);
            Fire(GameFormEvent.GameFormEventType.ElecReleased);
            Fire(GameFormEvent.GameFormEventType.LaserReleased);
            Fire(GameFormEvent.GameFormEventType.LaserReleased);
            Fire(GameFormEvent.GameFormEventType.WeakReleased);
            var sale = GameEntry.Event.Acquire<SaleEvent>();
            sale.Confirm = true;
            sale.CannonObject = null;
            GameEntry.Event.Fire(new object(), sale);
            // Purchases and watched videos are counted from what is sent to the SDK, merges and
            // away time by direct calls.
            Global.SDK.SendEvent(SDKStatisticsEventType.CannonBuy);
            Global.SDK.SendEvent(SDKStatisticsEventType.RewardAd);
            Global.SDK.SendEvent(SDKStatisticsEventType.Upgrade);
            stats.CannonMerged();
            stats.AwayPaid(90);
            g.Save.SetCoinCount(coins + new BigInteger(500));
            // Earned and spent are sums of the rises and the falls: up by 500, then down from 500
            // to 300, gives 500 earned and 200 spent, not a net 300.
            g.Save.SetCoinCount(coins + new BigInteger(300));
            g.Step(2);

            Assert.Equal(2, stats.Get(Stat.SmallFishKilled));
            Assert.Equal(1, stats.Get(Stat.MidFishKilled));
            Assert.Equal(1, stats.Get(Stat.RareFishKilled));
            Assert.Equal((1, 2, 1), (stats.Get(Stat.NetsReleased), stats.Get(Stat.LasersReleased), stats.Get(Stat.PoisonsReleased)));
            Assert.Equal((1L, 1L, 1L, 1L), (stats.Get(Stat.CannonsSold), stats.Get(Stat.CannonsBought), stats.Get(Stat.VideosWatched), stats.Get(Stat.CannonsMerged)));
            Assert.Equal(90, stats.Get(Stat.AwaySecondsPaid));
            Assert.Equal(new BigInteger(500), stats.CoinsEarned);
            Assert.Equal(new BigInteger(200), stats.CoinsSpent);

            // A minute of play is one sample of the history, with the coins earned in it; then the save has it all.
            g.Step(60 * 30);
            Assert.InRange(stats.Get(Stat.PlaySeconds), 60, 61);
            var sample = Assert.Single(stats.History.Samples);
            // Levels are held as chapter * 100 + level, so 101 is 1-1.
            Assert.Equal(101, sample.Level);
            // The 500 earned above, and whatever the sea paid in that minute.
            Assert.True(sample.Coins >= new BigInteger(500));
            Assert.True(g.Store.TryGet(StatisticsComponent.kHistory, out _, out _));
            kept = g.Store;
        }

        using var again = Restart(kept);
        var back = GameEntry.Statistics;
        Assert.Equal(2, back.Get(Stat.SmallFishKilled));
        Assert.Equal(new BigInteger(200), back.CoinsSpent);
        Assert.Single(back.History.Samples);
        Assert.InRange(back.Get(Stat.PlaySeconds), 60, 62);
    }

    /// <summary>
    /// Text that is no number is damaged, and so is a number below zero, such as -3 or -100. Each
    /// row damages one key and leaves the others unstored, so the four defaults checked below hold
    /// in each case.
    /// </summary>
    [Theory]
    [InlineData("Stats_SmallFishKilled", StoredKind.Int, "many")]
    [InlineData("Stats_SmallFishKilled", StoredKind.Int, "-3")]
    [InlineData("Stats_CoinsEarned", StoredKind.String, "12ab")]
    [InlineData("Stats_CoinsSpent", StoredKind.String, "-100")]
    [InlineData("Stats_History", StoredKind.String, "1;1;0;0;0;oops")]
    [InlineData("Stats_History", StoredKind.String, "1;3;0;0;0;")]
    public void ADamagedStatisticIsReportedLikeAnyDamagedValueAndStartsFromItsDefault(string key, StoredKind kind, string damaged)
    {
        using var g = new DeckGame(save: s => s.Set(key, kind, damaged));
        Assert.Contains(key, g.Save.UnreadableKeys);
        Assert.NotNull(g.Save.StartupNotice);
        Assert.NotNull(g.Save.BackupSnapshot);
        // The snapshot must hold the damaged text as it was found, since the store itself no
        // longer does.
        Assert.Contains(g.Save.BackupSnapshot!, v => v.Key == key && v.Value == damaged);
        var stats = GameEntry.Statistics;
        Assert.Equal(0, stats.Get(Stat.SmallFishKilled));
        Assert.Equal(BigInteger.Zero, stats.CoinsEarned);
        Assert.Equal(BigInteger.Zero, stats.CoinsSpent);
        Assert.Empty(stats.History.Samples);
        // Passes if the key is gone or holds another text, so the test does not fix how the
        // default is stored.
        Assert.False(g.Store.TryGet(key, out _, out var left) && left == damaged, "the damaged text is put back to its default");
    }

    [Fact]
    public void AHistoryBeyondItsBoundIsRefused()
    {
        string full = "1;1;0;0;0;" + string.Join(",", Enumerable.Repeat("5:101", PlayHistory.Capacity));
        using var g = new DeckGame(save: s => s.Set(StatisticsComponent.kHistory, StoredKind.String, full));
        Assert.Contains(StatisticsComponent.kHistory, g.Save.UnreadableKeys);
        Assert.Empty(GameEntry.Statistics.History.Samples);
    }

    [Fact]
    public void TheNotationSwitchRewritesEveryAmountAtOnceAndIsKeptForTheNextStart()
    {
        // Has no using because it is disposed by hand below, before the next game starts on its
        // settings.
        var g = new SettingsGame();
        g.D.Save.SetCoinCount(new BigInteger(1234567));
        g.D.Step(2);
        var coins = g.D.Form.CoinText!;
        Assert.Equal("1.23m", coins.Value);
        var form = g.Open();
        Assert.Equal("123.46m", form.NotationText!.Value);

        // The button goes round three notations: letters, scientific, engineering and back to
        // letters. The coins behind the screen and the sample amount on it change without
        // reopening it.
        g.Tap(form.NotationButton!.Transform);
        Assert.Equal(NumberNotation.Scientific, NumberDisplay.Notation);
        Assert.Equal("1.23e6", coins.Value);
        Assert.Equal("1.23e8", form.NotationText.Value);
        Assert.Equal("Scientific", GameEntry.Setting.GetString(Constant.Setting.Notation));
        // The price on the buy button, under the pop-up, has followed as well.
        Assert.DoesNotContain("k", g.D.Form.CostText!.Value);

        g.Tap(form.NotationButton!.Transform);
        // 1234567 reads 1.23e6 in scientific and engineering alike, since its exponent is already
        // a multiple of three. The sample tells them apart: 1.23e8 against 123e6.
        Assert.Equal("1.23e6", coins.Value);
        Assert.Equal("123e6", form.NotationText.Value);
        g.Tap(form.NotationButton!.Transform);
        Assert.Equal("1.23m", coins.Value);

        // A fourth tap leaves the scientific notation in the settings, so the value looked for
        // after the restart is not the letters this game began with.
        g.Tap(form.NotationButton!.Transform);
        var settings = g.D.T.Settings;
        g.Dispose();
        using var next = new TestGame(settings: settings);
        Assert.True(next.RunToMain());
        Assert.Equal(NumberNotation.Scientific, NumberDisplay.Notation);
    }

    [Fact]
    public void ALabelTakenOverByOtherTextIsLeftAloneWhenTheNotationChanges()
    {
        using var g = new DeckGame();
        var text = g.Form.CostText!;
        var label = AmountText.Show(text, new BigInteger(5000))!;
        Assert.True(label.IsCurrent);
        // Written past AmountText, so the label no longer owns this text and the refresh must not
        // put the 5000 back.
        text.Value = "FREE";
        NumberDisplay.Notation = NumberNotation.Engineering;
        AmountText.RefreshAll(g.Framework.Graph.Root);
        Assert.Equal("FREE", text.Value);
    }

    /// <summary>
    /// Places the released pointer once and lets it lie; 20 frames are two thirds of a second.
    /// </summary>
    private static void RestAt(DeckGame g, Vector2 screen, int frames = 20)
    {
        g.Framework.Input.SetPointer(screen, false);
        g.Step(frames);
    }

    [Fact]
    public void RestingOnAnAmountShowsItsWholeValueAndMovingOffHidesIt()
    {
        using var g = new DeckGame();
        g.Save.SetCoinCount(new BigInteger(9876543210));
        g.Step(2);
        var tip = g.Framework.Graph.Root.FindChild(AmountTip.NodeName)!.GetComponent<AmountTip>()!;
        var coinLabel = g.Form.CoinText!.Node!;
        // Lies 60 to the right of the label's own point. The test needs this spot to be on the
        // amount, so a change of layout can break it.
        var at = g.ScreenOf(coinLabel) + new Vector2(60f, 0f);

        RestAt(g, at, frames: 5);
        Assert.False(tip.Showing, "the tip waits for the pointer to rest");
        // The tip's delay lies between the 5 frames that are not enough and the 25 that are.
        RestAt(g, at);
        Assert.True(tip.Showing);
        Assert.Same(g.Form.CoinText!.Node!.GetComponent<AmountText>(), tip.Target);
        Assert.Equal("9,876,543,210", tip.ShownText);
        Assert.True(tip.Panel!.ActiveInHierarchy);

        // New coins while it shows: the tip follows.
        g.Save.SetCoinCount(new BigInteger(9876543211));
        g.Step(2);
        // One coin more does not change the shortened label, so the tip must be following the
        // amount and not the label's text.
        Assert.Equal("9,876,543,211", tip.ShownText);

        RestAt(g, new Vector2(540f, 700f), frames: 2);
        Assert.False(tip.Showing);
        g.Step(10);
        Assert.False(tip.Panel.ActiveSelf, "the tip fades and goes");

        // A press hides it too.
        RestAt(g, at);
        Assert.True(tip.Showing);
        g.Framework.Input.SetPointer(at, true);
        g.Step();
        Assert.False(tip.Showing);
        g.Framework.Input.SetPointer(at, false);
    }

    [Fact]
    public void AnAmountUnderAPopUpShowsNoTipButOneOnThePopUpDoes()
    {
        using var s = new SettingsGame();
        var g = s.D;
        var tip = g.Framework.Graph.Root.FindChild(AmountTip.NodeName)!.GetComponent<AmountTip>()!;
        var coinAt = g.ScreenOf(g.Form.CoinText!.Node!) + new Vector2(40f, 0f);
        var form = s.Open();
        // Rests as long as on the open deck, where the tip came; here the veil takes the pointer
        // first.
        RestAt(g, coinAt);
        Assert.False(tip.Showing, "the veil of the pop-up lies over the resource bar");

        s.Tap(form.StatisticsButton!.Transform);
        g.Step(15);
        var stats = Assert.IsType<StatisticsForm>(GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset("StatisticsForm"))?.Logic);
        var earned = stats.Values["Stats_CoinsEarned"];
        RestAt(g, g.ScreenOf(earned.Node!) - new Vector2(20f, 0f), frames: 25);
        Assert.True(tip.Showing);
        Assert.Same(earned.Node!.GetComponent<AmountText>(), tip.Target);
    }

    [Fact]
    public void TheStatisticsScreenOpensFromTheSettingsWithTheTotalsAndBothCharts()
    {
        using var s = new SettingsGame();
        var g = s.D;
        Kill(DRFish.FishType.SmallFish);
        g.Save.SetCoinCount(g.Save.GetCoinCount() + new BigInteger(1200));
        // Three minutes of play, the level passed after the second.
        g.Step(2 * 60 * 30 + 5);
        // The 5 extra frames close the second minute before the level changes, so just the third
        // sample carries 1-2.
        g.Save.SetCurrentLevel(1, 2);
        g.Step(60 * 30);
        var settings = s.Open();
        s.Tap(settings.StatisticsButton!.Transform);
        g.Step(15);
        var form = Assert.IsType<StatisticsForm>(GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset("StatisticsForm"))?.Logic);

        Assert.Equal("3 min", form.Values["Stats_PlayTime"].Value);
        Assert.Equal("1", form.Values["Stats_SmallFish"].Value);
        Assert.Equal("1.20k", form.Values["Stats_CoinsEarned"].Value);
        Assert.Equal("Lv." + g.Save.GetCannonMaxLevel(), form.Values["Stats_HighestCannon"].Value);
        Assert.Equal(3, GameEntry.Statistics.History.Samples.Count);
        // The coins get one point for each sample. The level line gets two, one for each end of
        // the minute, which draws steps: three samples make six points.
        Assert.Equal(3, form.CoinsPoints.Count);
        // The level chart steps up from 1-1 to 1-2 in the third minute.
        Assert.Equal(new[] { 1.0, 1, 1, 1, 2, 2 }, form.LevelPoints.Select(p => p.Y));
        foreach (var chart in new[] { form.CoinsChart!, form.LevelChart! })
        {
            var line = chart.GetComponentInChildren<Polyline>();
            Assert.NotNull(line);
            Assert.True(line!.Points.Count >= 2);
            // Points are scaled by 100 to compare with the plot's edges; the 0.01 forgives
            // rounding.
            Assert.All(line.Points, p => Assert.InRange(p.X * 100f, StatisticsForm.PlotLeft - 0.01f, StatisticsForm.PlotRight + 0.01f));
        }
        Assert.False(form.CoinsEmpty!.Node!.ActiveSelf);

        // Another language: the totals and the charts read in it.
        GameLanguages.SetCurrentCode("zh");
        g.Step(2);
        Assert.Equal("3分钟", form.Values["Stats_PlayTime"].Value);
    }

    [Fact]
    public void ANewSaveShowsEmptyChartsWithTheirNote()
    {
        using var s = new SettingsGame();
        var settings = s.Open();
        s.Tap(settings.StatisticsButton!.Transform);
        s.D.Step(15);
        var form = Assert.IsType<StatisticsForm>(GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset("StatisticsForm"))?.Logic);
        // No minute has passed, so there is no sample. The note must really be visible, which
        // ActiveInHierarchy checks through the parents, and no line is drawn at all.
        Assert.True(form.CoinsEmpty!.Node!.ActiveInHierarchy);
        Assert.Null(form.CoinsChart!.GetComponentInChildren<Polyline>());
        Assert.Equal(Language.English, GameEntry.Localization.Language);
    }
}
