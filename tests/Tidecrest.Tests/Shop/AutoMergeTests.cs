/*
 * Follows the auto-merge period from its purchase, with diamonds or a video, through the merges it
 * makes to the end of its countdown, and also when it resumes from a saved start. Each test seeds
 * the store through Deck before the ShopGame is built, because the screen opens on what is saved.
 * It then acts by taps, a drag or a fired event, and steps frames before it reads the save, the
 * scene and the button. Game frames and the test clock are moved separately; StepWithClock keeps
 * the two together at 30 frames a second.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Shop;

public class AutoMergeTests
{
    /// <summary>
    /// Writes the save the game will open on: highest level 10, 100 diamonds, slots 5 and 6
    /// unlocked, then one level key per pair given. A slot left out gets no key and reads back as
    /// level 0.
    /// </summary>
    private static void Deck(Tidecrest.Framework.Settings.MemoryKeyValueStore s, params (int Slot, int Level)[] cannons)
    {
        DeckGame.Put(s, "CannonMaxLevel", 10);
        DeckGame.Put(s, "DefaultCannonLevel", 10);
        DeckGame.Put(s, "Fish_DiamondCount", 100);
        DeckGame.Put(s, "SlotIsUnlock_5", 1);
        DeckGame.Put(s, "SlotIsUnlock_6", 1);
        foreach (var (slot, level) in cannons) DeckGame.Put(s, $"CannonLevel_{slot}", level);
    }

    /// <summary>
    /// Takes the value from the state dump, apart from GameForm's own count, so the tests can
    /// compare both. GetProperty throws when the field is absent, so a renamed field fails instead
    /// of reading as 0.
    /// </summary>
    private static int DumpedSecondsLeft() =>
        JsonDocument.Parse(StateDump.Build()).RootElement.GetProperty("auto_merge_seconds_left").GetInt32();

    [Fact]
    public void ABoughtPeriodMergesTheLowestPairOneAtATimeWithTheHigherSlotSlidingIntoTheLower()
    {
        // The pairs are given out of slot order, so the merge order can't come from the order of
        // the writes. The 40 in slot 3 has no partner and must stay untouched.
        using var g = new ShopGame(s => Deck(s, (4, 2), (1, 2), (0, 3), (6, 3), (3, 40)));
        var button = g.Form.AutoCompoundButton!;
        g.Tap(button);
        g.Step(12);
        var offer = Assert.IsType<AutoCombineForm>(UIExtension.GetUIForm(UIFormId.AutoCombineForm));
        Assert.Equal(("(60s)", "20"), (offer.DurationText!.Value, offer.DiamondText!.Value));
        g.Tap(offer.DiamondButton);
        // The length of the period is measured in frames from here.
        long bought = g.D.Framework.FrameCount;
        Assert.Equal(80, g.Save.GetDiamondCount());
        Assert.Equal(TestGame.Start, g.Save.GetAutoComTime());
        Assert.False(button.Interactable);
        Assert.True(g.Form.InCompound);
        Assert.True(g.Form.AutoTimerPanel!.ActiveSelf);
        Assert.True(g.Form.ImageAuto!.IsTweenPlaying("Activate"));

        // The level-2 cannon of slot 4 slides towards slot 1; the one in slot 1 stays.
        var mover = g.D.CannonIn(4)!.Transform;
        var still = g.D.CannonIn(1)!.Transform;
        var start = mover.Position;
        var target = still.Position;
        g.Step(1);
        // The margins of 0.01 at both ends rule out a cannon that has not moved yet and one that
        // jumped straight to its target.
        Assert.InRange(Vector3.Distance(mover.Position, target), 0.01f, Vector3.Distance(start, target) - 0.01f);
        Assert.Equal(target, still.Position);

        g.Step(14);
        // 2 + 2 made a 3 in slot 1 and emptied slot 4, so slots 0, 1 and 6 now hold a 3.
        Assert.Equal(new[] { 3, 3, 0, 40, 0, 0, 3 }, g.D.CannonLevels()[..7]);
        // Then the lowest level with two again: the first two threes by slot, into slot 0.
        Assert.True(g.D.T.Game.StepUntil(() => g.Save.GetCannonLevelByIndex(0) == 4, 60));
        g.Step(20);
        // Slots 0 and 1 became a 4 in slot 0. The 3 in slot 6 is left alone without a partner, so
        // merging stops with three cannons: 4, 40 and 3.
        Assert.Equal(new[] { 4, 0, 0, 40, 0, 0, 3 }, g.D.CannonLevels()[..7]);
        Assert.False(g.Form.InCompound);
        Assert.Equal(4, g.D.CannonIn(0)!.Level);
        Assert.Equal(3, g.Form.Batteries.Count);

        // The countdown runs on the button and the period ends on time, counted from its start.
        Assert.StartsWith("0:5", g.Form.AutoComTickText!.Value);
        // (The clock runs with the frames from here on, as it does in the window.)
        Assert.True(StepWithClock(g, () => button.Interactable, 60 * 30));
        // 60 seconds at 30 frames are 1800 frames; 1770 to 1815 are accepted.
        Assert.InRange(g.D.Framework.FrameCount - bought, 60 * 30 - 30, 60 * 30 + 15);
        Assert.Equal(("", 0f), (g.Form.AutoComTickText.Value, g.Form.AutoComSlider!.FillAmount));
        Assert.False(g.Form.AutoTimerPanel.ActiveSelf);
        Assert.False(g.Form.ImageAuto!.IsTweenPlaying("Activate"));
        Assert.Equal(0, DumpedSecondsLeft());
    }

    /// <summary>
    /// Returns whether the condition came true within maxFrames. It is tested before each step and
    /// once more after the loop, so a condition met by the very last frame still counts.
    /// </summary>
    private static bool StepWithClock(ShopGame g, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            g.Step();
            g.D.T.Clock.AdvanceSeconds(1.0 / 30.0);
        }
        return done();
    }

    [Theory]
    // saved start (seconds from now; null: never), seconds left at open
    [InlineData(-30, 30)]
    [InlineData(-59, 1)]
    [InlineData(-60, 0)]
    [InlineData(null, 0)]
    // The clock was set back: a start in the future counts as now, never more than one period.
    [InlineData(86400, 60)]
    public void APeriodGoesOnAfterARestartFromItsSavedStartAndEndsOnTime(int? startOffset, int left)
    {
        using var g = new ShopGame(s =>
        {
            // Two different levels, so no merge can change the cannons while the countdown is
            // watched.
            Deck(s, (0, 5), (1, 6));
            if (startOffset is int o)
                DeckGame.Put(s, "AutoComTime", TestGame.Start.AddSeconds(o).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        });
        // A start 59 seconds ago leaves 60 - 59 = 1; a start a day ahead gives the full 60.
        Assert.Equal(left, GameForm.AutoMergeSecondsLeft());
        Assert.Equal(left, DumpedSecondsLeft());
        var button = g.Form.AutoCompoundButton!;
        Assert.Equal(left == 0, button.Interactable);
        if (left == 0) return;

        // Nothing to merge here: the period just runs out.
        long opened = g.D.Framework.FrameCount;
        Assert.True(g.D.T.Game.StepUntil(() => button.Interactable, left * 30 + 60));
        // With 30 seconds left this accepts 870 to 915 frames.
        Assert.InRange(g.D.Framework.FrameCount - opened, left * 30 - 30, left * 30 + 15);
        Assert.Equal(new[] { 5, 6 }, g.D.CannonLevels()[..2]);
        // The period is over; the offer opens again.
        g.Tap(button);
        g.Step(5);
        Assert.True(UIExtension.HasUIForm(UIFormId.AutoCombineForm));
    }

    [Fact]
    public void ACannonDroppedOnASlotEmptiedByARunningMergeStaysThere()
    {
        using var g = new ShopGame(s => Deck(s, (0, 2), (1, 2), (2, 5)));
        // Fires the start event directly, which skips the offer and its price.
        var start = g.D.Framework.Event.Acquire<GameFormEvent>();
        start.EventType = GameFormEvent.GameFormEventType.AutoCombineEvent;
        g.D.Framework.Event.Fire(null, start);
        g.Step();
        Assert.True(g.Form.InCompound);
        // The level-2 cannon of slot 1 is sliding into slot 0; the player drops the level 5 on slot 1.
        g.D.Drag(g.D.CannonSlot(2), g.D.CannonSlot(1));
        g.Step(20);
        Assert.False(g.Form.InCompound);
        // The merge ends with a 3 in slot 0 and must not clear slot 1, its old place, because the
        // 5 dropped there now owns it.
        Assert.Equal(new[] { 3, 5, 0 }, g.D.CannonLevels()[..3]);
        Assert.Equal(new[] { 3, 5 }, new[] { g.D.CannonIn(0)!.Level, g.D.CannonIn(1)!.Level });
        Assert.Equal(2, g.Form.Batteries.Count);
    }

    [Fact]
    public void TheOfferStartsNothingWithTooFewDiamondsOrAFailedVideoAndOnceForAWatchedOne()
    {
        // One diamond short of the price of 20.
        using var g = new ShopGame(s => { Deck(s, (0, 1), (1, 1)); DeckGame.Put(s, "Fish_DiamondCount", 19); });
        var offer = g.Show<AutoCombineForm>(UIFormId.AutoCombineForm);
        Assert.True(offer.DiamondBlock!.ActiveSelf);
        g.Tap(offer.DiamondButton);
        Assert.Equal(19, g.Save.GetDiamondCount());
        g.Tap(offer.AdButton);
        g.AnswerVideo(played: false);
        Assert.True(offer.Available);
        Assert.True(g.Form.AutoCompoundButton!.Interactable);

        g.Tap(offer.AdButton);
        g.AnswerVideo();
        g.Settle();
        Assert.False(offer.Available);
        Assert.False(g.Form.AutoCompoundButton.Interactable);
        // The video paid for this period, so the 19 diamonds are still there.
        Assert.Equal(19, g.Save.GetDiamondCount());
        Assert.True(g.D.T.Game.StepUntil(() => g.Save.GetCannonLevelByIndex(0) == 2, 60));
    }
}
