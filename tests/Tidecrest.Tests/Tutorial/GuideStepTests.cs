/*
 * Checks the tutorial from the stored progress number to what the player sees: the hands, the mask
 * with its holes, the bubble texts and the steps reported to analytics. Most tests build a
 * GuideGame on a prepared save, act through taps and drags, and then read the stored number, the
 * hands and the open forms. The stored number is the last step passed, so the step on show is one
 * higher, and passing a step moves both on. The guide and the save are reached through global
 * objects, so the game has to be built before they are read. Frames are stepped between an action
 * and a check wherever a form, hand or mask needs time to come or go.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Tutorial;

public class GuideStepTests
{
    /// <summary>
    /// Two waiting cannons of level 1 in slots 0 and 1, the smallest deck on which the merge step
    /// can be done.
    /// </summary>
    private static void TwoLevelOnes(MemoryKeyValueStore s)
    {
        DeckGame.Put(s, "CannonLevel_0", 1);
        DeckGame.Put(s, "CannonLevel_1", 1);
    }

    /// <summary>
    /// Stores a total score high enough to fill the level bar of the chapters used here. It is
    /// written as text.
    /// </summary>
    private static void FullBar(MemoryKeyValueStore s) => DeckGame.Put(s, PersistentDataComponent.kTotalScore, "99999");

    /// <summary>What the main screen shows at open for each stored progress number (and the save around it).</summary>
    public static TheoryData<string, int, int, int, GuideStep?, GuideStep[]> Starts => new()
    {
        // case, stored number, chapter, level, the mask's step (none: no mask), the hands shown
        { "fresh", 0, 1, 1, GuideStep.BuyCannon, new[] { GuideStep.BuyCannon } },
        { "two to merge", 1, 1, 1, GuideStep.CannonCompound, new[] { GuideStep.CannonCompound } },
        { "merged in slot 0", 2, 1, 1, GuideStep.PutCannon, new[] { GuideStep.PutCannon } },
        { "on a fire slot", 3, 1, 1, null, new[] { GuideStep.ManualFire } },
        { "bar not full", 4, 1, 1, null, Array.Empty<GuideStep>() },
        { "bar full", 4, 1, 1, null, new[] { GuideStep.Levelup } },
        { "net not open yet", 5, 1, 4, null, Array.Empty<GuideStep>() },
        { "net open", 5, 1, 5, null, new[] { GuideStep.UseTool } },
        { "net released before", 6, 1, 5, null, Array.Empty<GuideStep>() },
        { "boss bar full", 7, 1, 10, null, new[] { GuideStep.BossChanllenge } },
        { "all passed", 8, 1, 10, null, Array.Empty<GuideStep>() },
        { "done", 9, 1, 1, null, Array.Empty<GuideStep>() },
        { "below zero", -3, 1, 1, null, Array.Empty<GuideStep>() },
        { "past the end", 10, 1, 1, null, Array.Empty<GuideStep>() },
        { "garbage", 77777, 1, 10, null, Array.Empty<GuideStep>() },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void TheMainScreenOpensOnTheStepAfterTheStoredOne(string name, int stored, int chapter, int level, GuideStep? mask, GuideStep[] hands)
    {
        // The case name picks what is added to the save besides the progress number. The callback
        // runs while the save is being prepared, before the main screen opens, so the screen opens
        // on the finished state.
        using var g = new GuideGame(stored, chapter, level, s =>
        {
            if (name is "two to merge") TwoLevelOnes(s);
            if (name is "merged in slot 0" or "on a fire slot") DeckGame.Put(s, "CannonLevel_0", 2);
            if (name is "bar full" or "boss bar full" or "garbage") FullBar(s);
        });
        // Comes on top of the 15 frames GuideGame has already stepped, so that a mask which closes
        // at once is gone before it is looked for.
        g.Step(30);
        Assert.Equal(hands, g.Hands);
        if (mask is { } m)
        {
            Assert.NotNull(g.Mask);
            Assert.True(g.Mask!.Darkening);
            Assert.Equal(m, g.Mask.Step);
            Assert.NotNull(g.Mask.ClickRect);
        }
        else
        {
            // A mask form that is still open but no longer darkens the screen counts as no mask.
            Assert.True(g.Mask == null || !g.Mask.Darkening, $"{name}: the mask is up");
        }
        // Stored 4 means the current step is 5, Levelup. Stored 8 gives 9, which is Done, and 9
        // stays Done. A number outside 0 to 9 also counts as Done, so -3 doesn't start the
        // tutorial again.
        bool finished = stored is < 0 or > 9 || stored >= 8;
        Assert.Equal(finished ? GuideStep.Done : (GuideStep)(stored + 1), GuideGame.Guide.GetCurrentStep());
        if (stored is < 0 or > 9)
        {
            // With a number out of range both the first and the last step must count as passed,
            // and the log must say so exactly once.
            Assert.True(GuideGame.Guide.HasPassGuide(GuideStep.BuyCannon) && GuideGame.Guide.HasPassGuide(GuideStep.Done));
            Assert.Single(g.D.D.T.Logs.Lines, l => l.Message.Contains("counts as finished", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The hand points at the control without covering it: its fingertip touches the control's picture,
    /// the hand itself lies outside it.
    /// </summary>
    private static void AssertBeside(Node hand, Node control)
    {
        var rect = GuideRect.Of(control)!.Value;
        // The hand node's own position is the fingertip; the picture hangs off the pivot below it.
        var tip = hand.WorldPosition2;
        Assert.True(rect.Contains(tip), $"the fingertip {tip} does not touch {control.Name} at {rect}");
        var pivot = hand.FindChild("Hand")!;
        var picture = pivot.FindChild("Image_Hand")!.LocalPosition;
        // Turns the picture's offset by the pivot's angle to find where the hand is drawn. With a
        // pivot at 90 degrees an offset of (0, -100) becomes (100, 0), so the hand lies to the
        // right of the fingertip.
        float a = pivot.LocalRotation * MathF.PI / 180f;
        var body = tip + new Vector2(picture.X * MathF.Cos(a) - picture.Y * MathF.Sin(a), picture.X * MathF.Sin(a) + picture.Y * MathF.Cos(a));
        Assert.False(rect.Contains(body), $"the hand at {body} lies over {control.Name} at {rect}");
    }

    /// <summary>The rectangle the hand's bubble covers on the screen canvas.</summary>
    private static GuideRect Bubble(Node hand) => GuideRect.Of(hand.FindChild(GuideTemplates.TipsName))!.Value;

    /// <summary>
    /// Compares twice the distance between the centres with the sum of the sizes, on both axes.
    /// Widths of 100 and 60 overlap at a distance of 79 (158 &lt; 160) but not at 80, so rectangles
    /// that only touch don't overlap.
    /// </summary>
    private static bool Overlap(GuideRect a, GuideRect b) =>
        MathF.Abs(a.Centre.X - b.Centre.X) * 2f < a.Size.X + b.Size.X && MathF.Abs(a.Centre.Y - b.Centre.Y) * 2f < a.Size.Y + b.Size.Y;

    [Theory]
    [InlineData(0, "Image_CombineBoard0", "Guide_SettleL")]
    [InlineData(1, "Image_CombineBoard1", "Guide_SettleR")]
    public void ThePutStepPointsFromTheSlotTheCannonWaitsIn(int slot, string board, string animation)
    {
        // The level 2 cannon waits in the slot under test and stored 2 makes placing it the
        // current step. The hand must start at that slot and play the animation belonging to its
        // side.
        using var g = new GuideGame(2, save: s => DeckGame.Put(s, "CannonLevel_" + slot, 2));
        g.Step(20);
        var hand = GuideGame.Guide.Hands[GuideStep.PutCannon];
        var target = g.Form.CachedTransform.Find(GuideHelper.BoardPath + slot)!;
        Assert.Equal(board, target.Name);
        AssertBeside(hand, target);
        Assert.True(hand.IsTweenPlaying(animation));
        // Its words say what to do, clear of both ends of the drag.
        Assert.Equal(GuideHelper.PutCaptionTerm, hand.FindDeep(GuideTemplates.TipsTextName)!.GetComponent<Text>()!.Term);
        // This step has more than one hole, so the bubble is checked against each of them.
        foreach (var hole in g.Mask!.ClickRects) Assert.False(Overlap(Bubble(hand), hole), "the bubble lies over a hole of the mask");
    }

    [Fact]
    public void TheFireStepOpensTheMaskThatClosesAtOnceAndRaisesTheHandAndRingThenTheBubble()
    {
        // Stored 3 with a cannon already in fire slot 1 opens on the fire step.
        using var g = new GuideGame(3, save: s => DeckGame.Put(s, "SlotCannonLevel_1", 2));
        var hand = GuideGame.Guide.Hands[GuideStep.ManualFire];
        var ring = GuideGame.Guide.CircleObj!;
        // Hand and ring are in place on the sea as soon as the screen has opened; the frames
        // stepped below are for the mask to go and the bubble to reach full alpha.
        Assert.Equal(new Vector2(0f, 5f), hand.WorldPosition2);
        Assert.Equal(new Vector2(0f, 5f), ring.WorldPosition2);
        g.Step(30);
        Assert.Null(g.Mask);
        Assert.True(ring.ActiveSelf);
        var tips = hand.Find(GuideTemplates.TipsName)!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, tips.Alpha, 3);
        // The bubble reads in the language in use.
        Assert.Equal(GameEntry.Localization.GetString(GuideTemplates.FireTipTerm), hand.FindDeep(GuideTemplates.TipsTextName)!.GetComponent<Text>()!.Value);

        var touch = g.D.Framework.Camera.WorldToScreen(new Vector2(0.3f, 4f));
        // The pointer is held for three frames and then let go for three more, so the game sees a
        // press and a release. That one touch passes the step, removes hand and ring and sends a
        // single event.
        g.D.Framework.Input.SetPointer(touch, true);
        g.Step(3);
        g.D.Framework.Input.SetPointer(touch, false);
        g.Step(3);
        Assert.Equal(4, g.Stored);
        Assert.Empty(g.Hands);
        Assert.Null(GuideGame.Guide.CircleObj);
        Assert.Equal(new[] { 4 }, g.GuideEvents());
    }

    [Fact]
    public void ANewPlayerIsLedThroughBuyingMergingAndPlacingWithTheMaskMovingFromControlToControl()
    {
        using var g = new GuideGame(0);
        // The same mask object is kept for the whole walk: its step and holes change from control
        // to control, and it only goes once the cannon has been placed.
        var mask = g.Mask!;
        Assert.Equal(GuideRect.Of(g.Form.GetBuyButton()), mask.ClickRect);
        g.Step(15);
        var buyHand = GuideGame.Guide.Hands[GuideStep.BuyCannon];
        AssertBeside(buyHand, g.Form.BuyButton!.Transform);
        Assert.Equal(GuideHelper.BuyCaptionTerm, buyHand.FindDeep(GuideTemplates.TipsTextName)!.GetComponent<Text>()!.Term);
        Assert.False(Overlap(Bubble(buyHand), mask.ClickRect!.Value), "the bubble lies over the buy button");

        // Outside the hole nothing answers: not the upgrade button, not the sea.
        g.Tap(g.Form.UpgradeButton!.Transform);
        Assert.Null(g.D.Open<UpgradeForm>());
        g.D.TapSea(new Vector2(0f, 4f));
        // Neither tap may get past the mask: no cross on the sea and no cannon in slot 0.
        Assert.False(StateDump.Background()!.FireCrossShown);
        Assert.Equal(0, g.Save().GetCannonLevelByIndex(0));

        // The first purchase leaves the step open because merging needs a pair. The second puts
        // another level 1 cannon in slot 1, and only then does the progress go to 1.
        g.Tap(g.Form.BuyButton!.Transform);
        Assert.Equal(0, g.Stored);
        Assert.Equal(GuideStep.BuyCannon, mask.Step);
        g.Tap(g.Form.BuyButton!.Transform);
        Assert.Equal(1, g.Stored);
        Assert.Equal(new[] { 1, 1 }, new[] { g.Save().GetCannonLevelByIndex(0), g.Save().GetCannonLevelByIndex(1) });
        Assert.Equal(GuideStep.CannonCompound, mask.Step);
        Assert.Equal(GuideRect.Of(g.Form.GetCompoundGuideObject()), mask.ClickRect);
        g.Step(15);
        Assert.Equal(new[] { GuideStep.CannonCompound }, g.Hands);
        var mergeHand = GuideGame.Guide.Hands[GuideStep.CannonCompound];
        Assert.True(mergeHand.IsTweenPlaying("Guide_Combine"));
        Assert.Equal(GuideHelper.MergeCaptionTerm, mergeHand.FindDeep(GuideTemplates.TipsTextName)!.GetComponent<Text>()!.Term);
        Assert.False(Overlap(Bubble(mergeHand), mask.ClickRect!.Value), "the bubble lies over the two cannons");

        // The buy button is outside the new hole.
        g.Tap(g.Form.BuyButton!.Transform);
        // Slot 2 is where a third cannon would have gone, so level 0 there shows that the tap
        // bought nothing.
        Assert.Equal(0, g.Save().GetCannonLevelByIndex(2));

        // The cannon from slot 1 is dropped on slot 0, so the merged level 2 cannon ends up in
        // slot 0. The deck has to settle before the save and the mask are read.
        g.Drag(g.Form.SlotList[1], g.Form.SlotList[0]);
        g.D.D.Settle();
        Assert.Equal(2, g.Stored);
        Assert.Equal(2, g.Save().GetCannonLevelByIndex(0));
        Assert.Equal(GuideStep.PutCannon, mask.Step);
        g.Step(15);
        Assert.True(GuideGame.Guide.Hands[GuideStep.PutCannon].IsTweenPlaying("Guide_SettleL"));

        // The new level's screen lies over the main screen: the mask stands aside until it is answered.
        var unlock = g.D.Open<CannonUnlockForm>();
        Assert.NotNull(unlock);
        Assert.True(mask.Suspended);
        // True from this method means the mask takes the touch and false that it lets it through.
        // While suspended it must answer false, or the pop-up could not be tapped.
        Assert.False(mask.IsRaycastLocationValid(Vector2.Zero));
        // The hand does not point at the deck behind the pop-up: it stands aside until the pop-up has gone.
        var putHand = GuideGame.Guide.Hands[GuideStep.PutCannon];
        Assert.False(putHand.ActiveSelf);
        g.Tap(unlock!.CachedTransform.FindDeep("Button_Normal")!);
        g.Step(30);
        Assert.Null(g.D.Open<CannonUnlockForm>());
        Assert.True(mask.Darkening);
        Assert.True(putHand.ActiveInHierarchy);
        Assert.True(putHand.IsTweenPlaying("Guide_SettleL"));

        // The holes hold the two cannon slots and the fire slot the cannon goes to; the locked fire slot
        // between them stays dark and takes no touch.
        Assert.Equal(2, mask.ClickRects.Count);
        Assert.True(mask.IsRaycastLocationValid(g.Form.FireSlotList[0].Node!.WorldPosition2));
        Assert.False(mask.IsRaycastLocationValid(g.Form.FireSlotList[1].Node!.WorldPosition2));
        Assert.False(mask.IsRaycastLocationValid(g.Form.SlotList[0].WorldPosition2));

        // A drop on the other open fire slot, outside the hole, is refused.
        g.Drag(g.Form.SlotList[0], g.Form.FireSlotList[3].Node!);
        Assert.Equal(0, g.Save().GetCannonLevelBySlotIndex(3));
        // Fire slot 1 is inside a hole, so this drop is accepted and passes the step.
        g.Drag(g.Form.SlotList[0], g.Form.FireSlotList[1].Node!);
        Assert.Equal(3, g.Stored);
        Assert.Equal(2, g.Save().GetCannonLevelBySlotIndex(1));
        // The mask fades out and goes.
        g.Step(5);
        Assert.Null(g.Mask);
        Assert.Equal(new[] { GuideStep.ManualFire }, g.Hands);
        // One event for each step passed, in order; the refused taps and drops have added none.
        Assert.Equal(new[] { 1, 2, 3 }, g.GuideEvents());
    }

    /// <summary>
    /// The limits follow from half the button's size, 168 by 118. An offset of (150, 100) is
    /// inside, 185 is too far to the side and -135 too far down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(150f, 100f, true)]
    [InlineData(-150f, -100f, true)]
    [InlineData(185f, 0f, false)]
    [InlineData(0f, -135f, false)]
    [InlineData(-400f, 300f, false)]
    public void TheMaskLetsATouchThroughOnlyInsideTheControlsRectangle(float dx, float dy, bool through)
    {
        // The buy button is 336 x 236 design pixels.
        using var g = new GuideGame(0);
        var centre = g.ScreenOf(g.Form.BuyButton!.Transform);
        // The offsets count upward while screen points count downward, so dy changes sign.
        var at = centre + new Vector2(dx, -dy);
        var canvas = g.D.Framework.Camera.ScreenToCanvas(at);
        // The mask's answer is the opposite of the expected result, because true means it keeps
        // the touch for itself.
        Assert.Equal(!through, g.Mask!.IsRaycastLocationValid(canvas));
        // The button carries cannon pictures that the pointer may hit first. A hit on one of them
        // counts as a hit on the button; outside the hole the blocker must be what is hit.
        Assert.Equal(through ? "Button_Buy" : "Image_Blocker", g.HitAt(at) is { } n && n.StartsWith("Image_Cannon", StringComparison.Ordinal) ? "Button_Buy" : g.HitAt(at));
    }

    [Fact]
    public void APopUpOverTheMainScreenSetsTheMaskAsideAndTheBackKeyReachesIt()
    {
        using var g = new GuideGame(0);
        var mask = g.Mask!;
        var hand = GuideGame.Guide.Hands[GuideStep.BuyCannon];
        Assert.True(hand.GetComponent<Canvas>()!.Enabled);
        // Opens a form the tutorial didn't ask for, so the mask has to notice by itself that
        // something lies over the main screen.
        UIExtension.OpenUIForm(UIFormId.SettingForm);
        g.Step(15);
        var settings = g.D.Open<SettingForm>()!;
        Assert.True(mask.Suspended);
        Assert.False(mask.Darkening);
        Assert.False(mask.IsRaycastLocationValid(Vector2.Zero));
        // The hand stands aside while the pop-up is up: it is neither over it nor pointing under it.
        Assert.False(hand.ActiveSelf);
        // The key press is handled and closes the settings, although the mask belongs to a step
        // that is still open. Mask, hand and its animation must then come back on the same step.
        Assert.True(BackKey.Press());
        g.Step(20);
        Assert.Null(g.D.Open<SettingForm>());
        Assert.True(mask.Darkening);
        Assert.True(hand.ActiveInHierarchy);
        Assert.True(hand.GetComponent<Canvas>()!.Enabled);
        Assert.True(hand.IsTweenPlaying("Guide_Zoom"));
        _ = settings;
    }

    [Theory]
    [InlineData(1, "one cannon only")]
    [InlineData(2, "fire slot taken")]
    public void AStepThatCanNotBeDoneInsideTheHoleMakesTheMaskGiveWay(int stored, string name)
    {
        // Builds two dead ends. With stored 1 there is a single level 1 cannon and nothing to
        // merge it with; with stored 2 the fire slot in the hole already holds a level 4 cannon.
        using var g = new GuideGame(stored, save: s =>
        {
            DeckGame.Put(s, "CannonLevel_0", stored == 1 ? 1 : 2);
            if (name == "fire slot taken") DeckGame.Put(s, "SlotCannonLevel_1", 4);
        });
        // Waits out the mask's own time limit, turned into frames at 30 a second, plus 20 frames
        // for it to close.
        g.Step((int)(GuideMaskForm.GiveWaySeconds * 30f) + 20);
        // Without this the player would be locked in, since the mask refuses touches outside a
        // hole in which the step can't be done.
        Assert.Null(g.Mask);
        // The hand still shows what to do, and the deck answers everywhere.
        Assert.Equal(new[] { (GuideStep)(stored + 1) }, g.Hands);
        g.Tap(g.Form.UpgradeButton!.Transform);
        g.Step(10);
        Assert.NotNull(g.D.Open<UpgradeForm>());
    }

    [Fact]
    public void TheLevelUpStepIsShownWhenTheTargetIsReachedAndPassedByTheLevelButton()
    {
        // fireCannons keeps the save's cannons in fire slots 1 and 3, which GuideGame otherwise
        // removes.
        using var g = new GuideGame(4, fireCannons: true);
        Assert.Empty(g.Hands);
        // A score of exactly the target is enough to fill the bar. The score is set directly here,
        // so the panel is told to update before the hand can appear.
        GameEntry.PersistentData.SetScore(g.Form.Chapter!.Target);
        g.Form.UpdateLevelPanel();
        g.Step(10);
        var hand = GuideGame.Guide.Hands[GuideStep.Levelup];
        AssertBeside(hand, g.Form.LevelupButton!.Transform);
        Assert.True(hand.IsTweenPlaying("Guide_Zoom"));
        g.Tap(g.Form.LevelupButton!.Transform);
        // The progress is stored and the hand removed by the tap itself; the pass screen is only
        // looked for some frames later.
        Assert.Equal(5, g.Stored);
        Assert.Empty(g.Hands);
        g.Step(10);
        Assert.NotNull(g.D.Open<ChapterPassForm>());
        Assert.Equal(new[] { 5 }, g.GuideEvents());
    }

    [Fact]
    public void TheToolStepsPointAtTheNetThenItsTipThenItsCooldown()
    {
        // Level 5 is the first of the tested levels where the net is open: the table of starts
        // shows no hand for the same progress at level 4.
        using var g = new GuideGame(5, 1, 5, fireCannons: true);
        var button = g.Form.ElecToolButton!;
        var hand = GuideGame.Guide.Hands[GuideStep.UseTool];
        AssertBeside(hand, button.Transform);

        // The first tap only arms the net. The hand stays on the same step but changes its words
        // and stops zooming, and the progress remains 5 until the net is released.
        g.Tap(button.Transform);
        Assert.True(Global.ElecToolReady);
        var text = hand.FindDeep(GuideTemplates.TipsTextName)!.GetComponent<Text>()!;
        Assert.Equal(GuideTemplates.ToolTipTerm, text.Term);
        Assert.Equal(GameEntry.Localization.GetString(GuideTemplates.ToolTipTerm), text.Value);
        Assert.False(hand.IsTweenPlaying("Guide_Zoom"));
        Assert.Equal(5, g.Stored);

        // Releasing the net on the sea passes the step. The net is then cooling down, which the
        // next step needs.
        g.D.TapSea(new Vector2(0f, 4f));
        Assert.Equal(6, g.Stored);
        g.Step(20);
        Assert.Equal(new[] { GuideStep.ToolCDGuide }, g.Hands);
        Assert.False(g.Form.ElecTool.Ready);

        // Tapping the button while the net isn't ready passes the cooldown step and opens the form
        // for shortening the wait.
        g.Tap(button.Transform);
        Assert.Equal(7, g.Stored);
        Assert.Empty(g.Hands);
        g.Step(10);
        Assert.NotNull(g.D.Open<ReduceCDForm>());
        Assert.Equal(new[] { 6, 7 }, g.GuideEvents());
    }

    [Fact]
    public void TheBossStepIsShownOnAFullBossBarAndPassedByItsButton()
    {
        // Level 10 is a boss level, so the same full bar and the same button lead to the boss step
        // and start the fight instead of opening the pass screen.
        using var g = new GuideGame(7, 1, 10, fireCannons: true);
        Assert.Empty(g.Hands);
        GameEntry.PersistentData.SetScore(g.Form.Chapter!.Target);
        g.Form.UpdateLevelPanel();
        g.Step(10);
        Assert.Equal(new[] { GuideStep.BossChanllenge }, g.Hands);
        g.Tap(g.Form.LevelupButton!.Transform);
        Assert.Equal(8, g.Stored);
        Assert.Empty(g.Hands);
        Assert.True(g.Form.BossFighting);
        // Stored 8 is the last step before Done, so nothing is left to show.
        Assert.Equal(GuideStep.Done, GuideGame.Guide.GetCurrentStep());
        Assert.Equal(new[] { 8 }, g.GuideEvents());
    }

    [Fact]
    public void AStepAskedForBeforeTheHandHasLoadedWaitsAndTheLaterOneWinsUntilAPassClearsIt()
    {
        // Uses TestGame directly because GuideGame only returns once the main screen is up, and
        // this test needs the time before that.
        var store = new MemoryKeyValueStore();
        DeckGame.Put(store, GuideHelper.SeqGuideKey, 5);
        DeckGame.Put(store, PersistentDataComponent.kSubLevel, 5);
        using var t = new TestGame(save: store);
        t.Game.Start();
        var guide = GuideHelper.Instance;
        // Only one step can wait. Asking for UseTool replaces Levelup, and neither gets a hand
        // until the main screen has been reached.
        guide.Guide(GuideStep.Levelup);
        Assert.Equal(GuideStep.Levelup, guide.DelayGuide);
        guide.Guide(GuideStep.UseTool);
        Assert.Equal(GuideStep.UseTool, guide.DelayGuide);
        Assert.Empty(guide.Hands);

        // On the main screen the waiting step is raised by itself; only UseTool gets a hand, and
        // Levelup is forgotten.
        Assert.True(t.RunToMain());
        t.Step(5);
        Assert.Equal(new[] { GuideStep.UseTool }, guide.Hands.Keys);
        // Asked again, the step keeps its first hand.
        var first = guide.Hands[GuideStep.UseTool];
        guide.Guide(GuideStep.UseTool);
        t.Step(10);
        Assert.Same(first, guide.Hands[GuideStep.UseTool]);
        // Counts the hand nodes under the form as well, since a second hand could hang there
        // without being in the list.
        Assert.Single(((ProcedureMain)t.Game.CurrentProcedure!).GameForm!.CachedTransform.Children, c => c.Name.StartsWith(GuideTemplates.HandName, StringComparison.Ordinal));

        // Passing the step stores 6 and empties the place of the waiting step, so it can't be
        // raised again later.
        guide.PassGuide(GuideStep.UseTool);
        Assert.Equal(GuideStep.UnKnown, guide.DelayGuide);
        Assert.Equal(6, GameEntry.PersistentData.GetIntValue(GuideHelper.SeqGuideKey, 0));
        // Passing an earlier step again never lowers the progress.
        guide.PassGuide(GuideStep.BuyCannon);
        Assert.Equal(6, GameEntry.PersistentData.GetIntValue(GuideHelper.SeqGuideKey, 0));
    }

    [Fact]
    public void TheStateDumpSaysTheStoredStepAndWhetherTheMaskIsUp()
    {
        using var g = new GuideGame(0);
        // The line ends are made the same first, so the text compares equal whichever kind the
        // dump was written with.
        Assert.Contains("\"guide\": {\n    \"step\": 0,\n    \"mask\": true\n  }", StateDump.Build().Replace("\r\n", "\n"));
        // Jumps straight to the end of the tutorial. The dump must show 9 at once in the save and,
        // after the frames given to the mask to close, no mask.
        GuideGame.Guide.SetGuideState(GuideStep.Done, true);
        g.Step(20);
        Assert.Contains("\"guide\": {\n    \"step\": 9,\n    \"mask\": false\n  }", StateDump.Build().Replace("\r\n", "\n"));
    }
}

internal static class GuideGameExtensions
{
    /// <summary>
    /// Lets the tests write g.Save() for the save of the running game. The argument isn't read; the
    /// result is the global component.
    /// </summary>
    public static PersistentDataComponent Save(this GuideGame g) => GameEntry.PersistentData;
}
