/*
 * Checks how much of a tool's cool-down or a boost is left when the game opens on a stored start
 * time. Most cases write that time into the save before ToolDeck builds the game, then read what
 * is left from the form, the Global flags or the state dump. Opening compares the stored start
 * with the wall clock, while Seconds afterwards moves only frames, at 30 a second. The expected
 * ranges are a little wide because a few frames may have passed by the time a value is read.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Tools;

/// <summary>Every tool and boost timer counts from its stored start: across restarts, with the clock set back, and from damaged saves.</summary>
public class TimerTests
{
    private static readonly DateTime T0 = TestGame.Start;

    [Fact]
    public void AToolCooldownAndABoostGoOnAcrossARestart()
    {
        // Outlives the first game, so that the second can open on what the first one saved.
        var store = new Tidecrest.Framework.Settings.MemoryKeyValueStore();
        using (var first = new ToolDeck())
        {
            first.Tap(first.Form.ElecToolButton);
            first.TapSea(new Vector2(0f, 4f));
            first.Tap(first.Form.DoubleEarningButton);
            first.Step(12);
            first.Tap(first.Open<DoubleEarningForm>()!.AdButton!);
            first.VideoEnds(played: true);
            Assert.Equal(2, Global.DoubleEarning);
            // Copied while the first game is still alive, after both timers have started, so both
            // start times are carried over.
            foreach (var key in first.Store.Keys())
                if (first.Store.TryGet(key, out var kind, out var value)) store.Set(key, kind, value);
        }
        // Closed for 40 s.
        using var second = new ToolDeck(store: store, start: T0.AddSeconds(40));
        Assert.False(second.Form.ElecTool.Ready);
        // 120 seconds of cool-down less the 40 closed leaves 80; the boost below has 300 less 40,
        // which is 260.
        Assert.InRange(second.Form.ElecTool.Left, 79.5f, 80.1f);
        Assert.True(second.Form.DoubleEarningOffer.Running);
        Assert.Equal(2, Global.DoubleEarning);
        Assert.InRange(second.Form.DoubleEarningOffer.Left, 259.5f, 260.1f);
        Assert.False(second.Form.DoubleEarningButton!.Interactable);
        // One second more than the 260 left, so the boost must end and its button, text and slider
        // go back to idle.
        second.Seconds(261f);
        Assert.Equal(1, Global.DoubleEarning);
        Assert.True(second.Form.DoubleEarningButton.Interactable);
        Assert.Equal(string.Empty, second.Form.DoubleEarningText!.Value);
        Assert.Equal(0f, second.Form.DoubleEarningSlider!.FillAmount);
    }

    [Fact]
    public void ReopeningTenSecondsIntoADoubleEarningLeavesFiftyOfSixtySecondsAtTwiceTheCoins()
    {
        // The overlay shortens the boost to 60 seconds and the save starts it 10 seconds ago,
        // which leaves 50.
        using var t = new ToolDeck(
            assets: a => DeckGame.Param(a, "DoubleIncome_Duration", "60"),
            save: s => DeckGame.Put(s, PersistentDataComponent.kEarningSetTime, ToolDeck.At(T0.AddSeconds(-10))));
        Assert.Equal(2, Global.DoubleEarning);
        Assert.InRange(t.Form.DoubleEarningOffer.Left, 49.5f, 50.1f);
        // 49 seconds of frames stop just short of the end, and the next 1.5 go past it, so both
        // sides of the switch are seen.
        t.Seconds(49f);
        Assert.Equal(2, Global.DoubleEarning);
        t.Seconds(1.5f);
        Assert.Equal(1, Global.DoubleEarning);
    }

    [Theory]
    [InlineData(PersistentDataComponent.kElecNetSetTime, 120)]
    [InlineData(PersistentDataComponent.kDoubleBulletSetTime, 120)]
    [InlineData(PersistentDataComponent.kMoreFishSetTime, 180)]
    [InlineData(PersistentDataComponent.kDiamondBonusTime, 600)]
    public void AStartInTheFutureNeverRunsLongerThanTheFullLength(string key, int length)
    {
        // With the clock set back, the start lies five hours ahead; a plain subtraction would give
        // those hours on top of the length, but what is left must stay within the length.
        using var t = new ToolDeck(save: s => DeckGame.Put(s, key, ToolDeck.At(T0.AddHours(5))));
        // The electric net is a tool and not among the offers; the other keys are found by the
        // offer's own start key.
        float left = key == PersistentDataComponent.kElecNetSetTime
            ? t.Form.ElecTool.Left
            : t.Form.Offers.Single(o => o.StartKey == key).Left;
        Assert.InRange(left, length - 1f, length);
        Assert.True(t.Save.StartWasInTheFuture(key));
        var dump = System.Text.Json.JsonDocument.Parse(StateDump.Build()).RootElement;
        // Single holds because just one start was put in the save; a second running boost would
        // make it throw.
        double dumped = key == PersistentDataComponent.kElecNetSetTime
            ? dump.GetProperty("tools").GetProperty("electric_net").GetProperty("cooldown_left").GetDouble()
            : dump.GetProperty("boosts").EnumerateObject().Single(p => p.Value.GetDouble() > 0).Value.GetDouble();
        Assert.InRange(dumped, 0, length);
    }

    [Fact]
    public void ABoostStartedInTheFutureSwitchesItsEffectOnForAtMostItsLength()
    {
        using var t = new ToolDeck(save: s => DeckGame.Put(s, PersistentDataComponent.kDoubleBulletSetTime, ToolDeck.At(T0.AddDays(3))));
        Assert.True(Global.ShortFireDuration);
        // 120.2 seconds are 3606 frames, just over the boost's 3600, so a start three days ahead
        // still buys no extra time.
        t.Seconds(120.2f);
        Assert.False(Global.ShortFireDuration);
    }

    [Theory]
    [InlineData(PersistentDataComponent.kElecNetSetTime)]
    [InlineData(PersistentDataComponent.kMoreFishSetTime)]
    public void AStartThatDoesNotReadCountsAsLongAgoWithOneWarning(string key)
    {
        using var t = new ToolDeck(save: s => DeckGame.Put(s, key, "yesterday-ish"));
        // Both features are checked for either key: the damaged one counts as long over, and the
        // other has no start in the save.
        Assert.True(t.Form.ElecTool.Ready);
        Assert.False(Global.MoreFish);
        Assert.True(t.Form.MoreFishButton!.Interactable);
        // Each build reads the timers again, and the log must still hold a single warning that
        // names the key.
        StateDump.Build();
        StateDump.Build();
        Assert.Single(t.D.T.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void TheStateDumpListsEachToolAndBoost()
    {
        using var t = new ToolDeck(2, 5, save: s =>
        {
            // 50 of the laser's 150 seconds are gone, so the dump must say exactly 100; 30 of the
            // 180 seconds of more fish leave 150.
            DeckGame.Put(s, PersistentDataComponent.kLaserSetTime, ToolDeck.At(T0.AddSeconds(-50)));
            DeckGame.Put(s, PersistentDataComponent.kMoreFishSetTime, ToolDeck.At(T0.AddSeconds(-30)));
        });
        var root = System.Text.Json.JsonDocument.Parse(StateDump.Build()).RootElement;
        var tools = root.GetProperty("tools");
        Assert.Equal(1, tools.GetProperty("electric_net").GetProperty("level").GetInt32());
        Assert.True(tools.GetProperty("electric_net").GetProperty("ready").GetBoolean());
        Assert.False(tools.GetProperty("laser").GetProperty("ready").GetBoolean());
        Assert.Equal(100, tools.GetProperty("laser").GetProperty("cooldown_left").GetDouble());
        // Level 0 stands for a tool not opened yet, as poison is at level 2-5; the net reports
        // level 1 though the save holds no level for it.
        Assert.Equal(0, tools.GetProperty("poison").GetProperty("level").GetInt32());
        var boosts = root.GetProperty("boosts");
        Assert.Equal(150, boosts.GetProperty("more_fish").GetDouble());
        Assert.Equal(0, boosts.GetProperty("double_bullet").GetDouble());
    }
}
