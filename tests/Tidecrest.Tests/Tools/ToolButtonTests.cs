/*
 * Follows the main screen's tool buttons through their states: hidden, ready, armed, cooling and
 * ready again. A tap on a ready button arms the tool, a tap on the sea releases it and starts the
 * cool-down, and a tap on a cooling button opens the screen that ends the wait for diamonds or a
 * video. ToolDeck opens the game on a chosen level and supplies the taps, the recording host and
 * the save. Global flags such as ElecToolReady mean armed, while a tool's own Ready means that its
 * cool-down is over. The rest covers how the states look: the draw order, the glow, the target
 * ring and the boss button.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Tools;

/// <summary>
/// Seconds and Step move frames but not the wall clock, so a countdown on a button runs on while
/// the stored start stays at the same distance from the clock.
/// </summary>
public class ToolButtonTests
{
    /// <summary>
    /// A world point on open water, with no control over it, where a tap releases an armed tool.
    /// </summary>
    private static readonly Vector2 Sea = new(0f, 4f);

    [Theory]
    [InlineData(1, 4, false, false, false)]
    [InlineData(1, 5, true, false, false)]
    [InlineData(2, 4, true, true, false)]
    [InlineData(3, 5, true, true, true)]
    public void AToolHasItsButtonFromTheLevelItsFirstRowOpensAt(int chapter, int level, bool net, bool laser, bool poison)
    {
        using var t = new ToolDeck(chapter, level);
        // The array depends on the order of Tools: net, laser, poison.
        Assert.Equal(new[] { net, laser, poison }, t.Form.Tools.Select(x => x.Shown));
        Assert.All(t.Form.Tools.Where(x => x.Shown), x => Assert.True(x.Ready));
    }

    [Fact]
    public void AHiddenToolIsLookedAtAgainWhenALevelIsPassed()
    {
        using var t = new ToolDeck(1, 4);
        Assert.False(t.Form.ElecTool.Shown);
        // Passing 1-4 moves the save to 1-5, the first level that shows the net; the step lets the
        // form look again before it is checked.
        t.Form.LevelPass(BigInteger.Zero);
        t.Step();
        Assert.Equal("1-5", t.Save.GetCurrentLevelString());
        Assert.True(t.Form.ElecTool.Shown);
        Assert.Equal(120, t.Form.ElecCD);
    }

    [Fact]
    public void ArmingThenTappingTheSeaReleasesTheNetAndStartsItsCooldown()
    {
        using var t = new ToolDeck(save: s => DeckGame.Put(s, PersistentDataComponent.kElectrifiedLevel, 2));
        var tool = t.Form.ElecTool;
        // Level 2 shortens the net's 120 seconds to 112.
        Assert.Equal(112, t.Form.ElecCD);
        t.Tap(t.Form.ElecToolButton);
        Assert.True(Global.ElecToolReady);
        // An armed button takes no further tap; it opens again on release, when a tap leads to the
        // reduce screen instead.
        Assert.False(t.Form.ElecToolButton!.Interactable);
        Assert.False(t.Form.ElecCircle!.ActiveSelf);
        // Arming sends the event, before any release, and it carries the level from the save.
        var sent = Assert.Single(t.Host.Events, e => e.Name == "TC_item");
        Assert.Equal("{\"TC_Id\":12,\"TC_Chap\":\"1-9\"}", sent.Json);

        // Taken before the tap, and still right after it because stepping leaves the clock alone.
        var released = t.Clock.Now;
        t.TapSea(Sea);
        Assert.False(Global.ElecToolReady);
        var net = Assert.Single(t.Shown<ShockNet>());
        Assert.Equal(Sea.X, net.CachedTransform.Position.X, 2);
        Assert.True(t.Form.ElecToolButton.Interactable);
        Assert.True(t.Form.EleCdBlock!.ActiveSelf);
        Assert.False(tool.Ready);
        Assert.Equal(ToolDeck.At(released), t.Store.TryGet(PersistentDataComponent.kElecNetSetTime, out _, out var v) ? v : null);
        // Two frames of cool-down have passed since the release: 111.93 s left, shown as whole seconds.
        Assert.Equal("1:51", t.Form.ElecCdText!.Value);
        // 112 seconds of frames cover the 111.93 still to go.
        t.Seconds(112f);
        Assert.True(tool.Ready);
        Assert.True(t.Form.ElecCircle.ActiveSelf);
        Assert.Equal(string.Empty, t.Form.ElecCdText.Value);
    }

    [Fact]
    public void TheFirstFrameOfACooldownShowsItsLengthLessOneSecond()
    {
        using var t = new ToolDeck();
        // The release event is fired by hand, without a net, so that just one frame passes before
        // the text is read.
        var e = GameEntry.Event.Acquire<GameFormEvent>();
        e.EventType = GameFormEvent.GameFormEventType.ElecReleased;
        GameEntry.Event.Fire(null, e);
        t.Step();
        // One frame of 1/30 second leaves 119.97, and the fraction is cut off, not rounded: 1:59.
        Assert.Equal("1:59", t.Form.ElecCdText!.Value);
    }

    [Fact]
    public void ACoolingToolOpensTheReduceScreenWhoseDiamondsEndTheCooldown()
    {
        using var t = new ToolDeck(2, 5, diamonds: 15);
        t.Tap(t.Form.LaserToolButton);
        t.TapSea(Sea);
        t.Step(5);
        Assert.True(t.Form.LaserCDBlock!.ActiveSelf);
        // The same button as before, but the tool is cooling now, so the tap opens the reduce
        // screen instead of arming.
        t.Tap(t.Form.LaserToolButton);
        t.Step(12);
        var reduce = t.Open<ReduceCDForm>();
        Assert.NotNull(reduce);
        // The flag tells the screen which tool it serves: 2 for the laser here, 3 for the weak
        // tool in the video test.
        Assert.Equal(2, reduce!.Flag);
        Assert.Equal(150, reduce.CdTime);
        Assert.Equal("Icon_Laser", reduce.Icon!.Sprite);
        Assert.Equal(10, reduce.Diamonds);
        // The block over the diamond button shows only when the price cannot be paid; 15 diamonds
        // cover the 10.
        Assert.False(reduce.DiamondBlock!.ActiveSelf);
        Assert.InRange(reduce.CdSlider!.FillAmount, 0.95f, 1f);
        t.Tap(reduce.DiamondButton!);
        t.Step(15);
        Assert.Equal(5, t.Save.GetDiamondCount());
        Assert.Null(t.Open<ReduceCDForm>());
        Assert.True(t.Form.LaserTool.Ready);
        Assert.True(t.Form.LaserCircle!.ActiveSelf);
        // Paying also clears the stored start, which then reads as the earliest date, so the ended
        // cool-down is not counted from the save again.
        Assert.Equal(DateTime.MinValue, t.Save.GetTimerStart(PersistentDataComponent.kLaserSetTime));
    }

    [Fact]
    public void TheReduceScreenShowsTheSameTimeLeftAsTheToolButtonEvenWhenFramesAndClockDrift()
    {
        using var t = new ToolDeck();
        t.Tap(t.Form.ElecToolButton);
        t.TapSea(Sea);
        // Thirty seconds of frames while the wall clock stands still (a window that steps faster than
        // real time): the button has counted them, the stored start has not.
        t.Seconds(30f);
        t.Tap(t.Form.ElecToolButton);
        t.Step(12);
        var reduce = t.Open<ReduceCDForm>()!;
        // 40 frames are more than a second, so the comparison sees the text change at least once.
        for (int i = 0; i < 40; i++)
        {
            Assert.Equal(t.Form.ElecCdText!.Value, reduce.CdText!.Value);
            t.Step();
        }
    }

    [Fact]
    public void TooFewDiamondsOnTheReduceScreenTellSoAndPayNothing()
    {
        // One diamond short of the price of 10.
        using var t = new ToolDeck(diamonds: 9);
        var notices = t.D.WatchNotices();
        t.Tap(t.Form.ElecToolButton);
        t.TapSea(Sea);
        t.Tap(t.Form.ElecToolButton);
        t.Step(12);
        var reduce = t.Open<ReduceCDForm>()!;
        Assert.True(reduce.DiamondBlock!.ActiveSelf);
        t.Tap(reduce.DiamondButton!);
        t.Step(3);
        Assert.Contains("Tips_NotEnoughDiamonds", notices);
        Assert.Equal(9, t.Save.GetDiamondCount());
        // A refused payment leaves the screen open and the tool cooling, so the player can still
        // choose the video.
        Assert.NotNull(t.Open<ReduceCDForm>());
        Assert.False(t.Form.ElecTool.Ready);
    }

    [Fact]
    public void TheReduceScreenEndsTheCooldownForAWatchedVideoOnly()
    {
        using var t = new ToolDeck(3, 5);
        t.Tap(t.Form.WeakToolButton);
        t.TapSea(Sea);
        t.Tap(t.Form.WeakToolButton);
        t.Step(12);
        var reduce = t.Open<ReduceCDForm>()!;
        Assert.Equal(3, reduce.Flag);
        t.Tap(reduce.AdButton!);
        Assert.Single(t.Host.Named("ShowRewardVideo"));
        // A failed video neither closes the screen nor ends the wait, and the same button can ask
        // again.
        t.VideoEnds(played: false);
        Assert.NotNull(t.Open<ReduceCDForm>());
        Assert.False(t.Form.WeakTool.Ready);
        t.Tap(reduce.AdButton!);
        t.VideoEnds(played: true);
        Assert.Null(t.Open<ReduceCDForm>());
        Assert.True(t.Form.WeakTool.Ready);
        // The video is paid for with no diamonds: the save keeps the 100 it started with.
        Assert.Equal(100, t.Save.GetDiamondCount());
    }

    [Fact]
    public void TheReduceScreenClosesItselfWhenTheCooldownRunsOutWhileItIsOpen()
    {
        // 118 of the 120 seconds are gone, which leaves 2: enough to open the screen, and less
        // than the 2.5 stepped below.
        using var t = new ToolDeck(save: s => DeckGame.Put(s, PersistentDataComponent.kElecNetSetTime, ToolDeck.At(Support.TestGame.Start.AddSeconds(-118))));
        Assert.False(t.Form.ElecTool.Ready);
        t.Tap(t.Form.ElecToolButton);
        t.Step(3);
        Assert.NotNull(t.Open<ReduceCDForm>());
        t.Seconds(2.5f);
        Assert.Null(t.Open<ReduceCDForm>());
        Assert.True(t.Form.ElecTool.Ready);
    }

    [Fact]
    public void AnUpgradeOfTheToolReadsItsCooldownAgain()
    {
        using var t = new ToolDeck();
        Assert.Equal(120, t.Form.ElecCD);
        // The new level is saved before the event is fired, so the length read on the event is the
        // one for level 3: 120, 112, then 104.
        t.Save.SetElectrifiedLevel(3);
        var e = GameEntry.Event.Acquire<GameFormEvent>();
        e.EventType = GameFormEvent.GameFormEventType.EleNetLevelup;
        GameEntry.Event.Fire(null, e);
        t.Step();
        Assert.Equal(104, t.Form.ElecCD);
    }

    [Fact]
    public void TheLaserButtonTurnsTheBarrelsBackAndTheBeamsLeaveFromEveryFiringCannon()
    {
        using var t = new ToolDeck(2, 5);
        t.Tap(t.Form.LaserToolButton);
        Assert.True(Global.LaserToolReady);
        t.TapSea(new Vector2(1f, 6f));
        var beams = t.Shown<Laser>().ToList();
        Assert.Equal(2, beams.Count);
        // Both lists are sorted by id, since the order in which the beams appear does not matter.
        Assert.Equal(new[] { t.D.FireSlot(1).Cannon!.InstanceId, t.D.FireSlot(3).Cannon!.InstanceId }.OrderBy(i => i), beams.Select(b => b.Data!.CannonId).OrderBy(i => i));
        Assert.True(t.Form.LaserCDBlock!.ActiveSelf);
    }

    [Fact]
    public void ACannonSwappedOffAFireSlotWhileTheLaserChargesDropsItsChargeAndCanBeDraggedAgain()
    {
        // Puts a level-2 cannon in waiting slot 0, to be swapped with a level-3 one that is
        // charging.
        using var t = new ToolDeck(2, 5, save: s => DeckGame.Put(s, "CannonLevel_0", 2));
        t.Tap(t.Form.LaserToolButton);
        var charging = t.D.FireSlot(1).Cannon!;
        Assert.True(charging.LaserFiring);

        // The level-2 cannon takes fire slot 1; the charging level-3 cannon goes back to cannon slot 0.
        t.D.Drag(t.D.CannonSlot(0), t.D.FireSlot(1).Transform);
        Assert.Same(charging, t.D.CannonIn(0));
        Assert.False(charging.LaserFiring);
        // The glow is a child node of the cannon, so it has to go along with the flag or it would
        // travel to the waiting slot.
        Assert.Null(charging.Transform.FindChild("P_Laser"));
        var newcomer = t.D.FireSlot(1).Cannon!;
        Assert.Equal(2, newcomer.Level);
        // The charge belongs to the fire slot: a cannon that arrives while the laser is armed
        // starts charging too.
        Assert.True(newcomer.LaserFiring);

        // The release reaches the cannons on the fire slots and leaves no glow anywhere.
        t.TapSea(new Vector2(1f, 6f));
        Assert.Equal(new[] { newcomer.InstanceId, t.D.FireSlot(3).Cannon!.InstanceId }.OrderBy(i => i), t.Shown<Laser>().Select(b => b.Data!.CannonId).OrderBy(i => i));
        // Searches the whole form, so a glow left on any cannon, firing or waiting, fails the
        // test.
        Assert.DoesNotContain(t.Form.CachedTransform.GetComponentsInChildren<CannonUIItem>(), c => c.Transform.FindChild("P_Laser") != null);

        // Off the fire slots it is an ordinary cannon again: it can be lifted and moved.
        t.D.Drag(t.D.CannonSlot(0), t.D.CannonSlot(2));
        Assert.Same(charging, t.D.CannonIn(2));
        // Slots 0 and 1 are empty, and the level-3 cannon now waits in slot 2.
        Assert.Equal(new[] { 0, 0, 3 }, t.D.CannonLevels().Take(3));
    }

    [Fact]
    public void TheToolButtonPositionsAreTheButtonsOwn()
    {
        using var t = new ToolDeck(3, 5);
        Assert.Equal(t.Form.LaserToolButton!.Transform.Position, t.Form.GetToolButtonPosition(DRUpgrade.UpCategory.Laser));
        Assert.Equal(t.Form.ElecToolButton!.Transform.Position, t.Form.GetToolButtonPosition(DRUpgrade.UpCategory.Electrified));
        // The weak tool's button goes with the Hurt category.
        Assert.Equal(t.Form.WeakToolButton!.Transform.Position, t.Form.GetToolButtonPosition(DRUpgrade.UpCategory.Hurt));
    }

    /// <summary>Where in this frame's draw list a picture of the node is drawn (-1: not drawn).</summary>
    private static int DrawnAt(ToolDeck t, Tidecrest.Framework.Scene.Node? node)
    {
        // Items come in drawing order, so a higher index lies on top of a lower one; the first
        // picture found for the node counts.
        var items = t.Framework.Pictures.Items;
        for (int i = 0; i < items.Count; i++) if (items[i].Node == node) return i;
        return -1;
    }

    [Fact]
    public void AnArmedToolGlowsItsTagSaysToTapTheSeaAndNothingGreysIt()
    {
        using var t = new ToolDeck();
        var tool = t.Form.ElecTool;
        Assert.False(tool.ArmedGlow!.ActiveSelf);
        t.Tap(t.Form.ElecToolButton);
        Assert.True(Global.ElecToolReady);
        Assert.False(t.Form.ElecToolButton!.Interactable);
        // Armed is no "disabled": the button keeps its colours, and its glow is more than the ready ring.
        Assert.False(t.Form.ElecToolButton.Transform.GetComponent<Tidecrest.Framework.Scene.Image>()!.Greyed);
        Assert.True(tool.ArmedGlow.ActiveInHierarchy);
        Assert.False(t.Form.ElecCircle!.ActiveSelf);
        // An active node may still draw nothing, so the rim is looked for in the draw list itself.
        Assert.True(DrawnAt(t, tool.ArmedGlow.Find("Image_Rim")) >= 0);
        var tag = tool.ArmedTip!.GetComponentInChildren<Tidecrest.Framework.Scene.Text>()!;
        Assert.True(tool.ArmedTip.ActiveInHierarchy);
        // The term is checked as well as the words, so the tag is known to take its text from the
        // translations.
        Assert.Equal(ToolsTemplate.ArmedTerm, tag.Term);
        Assert.Equal("Tap the sea!", tag.Value);

        t.TapSea(Sea);
        Assert.False(Global.ElecToolReady);
        Assert.False(tool.ArmedGlow.ActiveSelf);
        Assert.False(tool.ArmedTip.ActiveSelf);
    }

    [Fact]
    public void TheTargetRingFollowsThePointerOverTheSeaUntilTheToolIsReleased()
    {
        using var t = new ToolDeck();
        var ring = t.Form.TargetRing!;
        var input = t.Framework.Input;
        void Hover(Vector2 screen)
        {
            // The pointer moves without being pressed, so hovering cannot release the tool.
            input.SetPointer(screen, false);
            t.Step(2);
        }
        Hover(new Vector2(500f, 700f));
        // With no tool armed, the sea shows no ring.
        Assert.False(ring.ActiveSelf);

        t.Tap(t.Form.ElecToolButton);
        foreach (var at in new[] { new Vector2(500f, 700f), new Vector2(760f, 900f) })
        {
            Hover(at);
            Assert.True(ring.ActiveInHierarchy);
            // The pointer is in screen units and the ring on the canvas, so the point is converted
            // before the two are compared.
            Assert.Equal(t.Framework.Camera.ScreenToCanvas(at), ring.WorldPosition2);
        }
        // Over a control (the buy button) and outside the picture there is no sea to aim at.
        Hover(t.D.ScreenOf(t.Form.BuyButton!.Transform));
        Assert.False(ring.ActiveSelf);
        Hover(new Vector2(-200f, 700f));
        Assert.False(ring.ActiveSelf);

        t.TapSea(Sea);
        // The pointer is back at a spot where the ring showed before, so only the release can have
        // hidden it.
        Hover(new Vector2(500f, 700f));
        Assert.False(ring.ActiveSelf);
    }

    [Fact]
    public void ACoolingToolKeepsItsIconInSightUnderTheCountdown()
    {
        using var t = new ToolDeck(save: s => DeckGame.Put(s, PersistentDataComponent.kElecNetSetTime, ToolDeck.At(TestGame.Start.AddSeconds(-30))));
        var tool = t.Form.ElecTool;
        Assert.False(tool.Ready);
        int cover = DrawnAt(t, tool.CdBlock), icon = DrawnAt(t, tool.Icon!.Node), time = DrawnAt(t, tool.CdText!.Node);
        // Drawn from the bottom up: the cover, the icon, then the countdown. Any other order would
        // hide the icon or the time.
        Assert.True(cover >= 0 && icon > cover && time > icon, $"cover {cover}, icon {icon}, countdown {time}");
        Assert.True(tool.Icon.Greyed);
        // The dark part is the wait still to go: a quarter of the two minutes has passed.
        Assert.Equal(0.25f, tool.CdBlock!.GetComponent<Tidecrest.Framework.Scene.Image>()!.FillAmount, 2);
        // 90 seconds were left, so 91 end the wait and give the icon its colours back.
        t.Seconds(91f);
        Assert.True(tool.Ready);
        Assert.False(tool.Icon.Greyed);
    }

    [Fact]
    public void TheCoolingBossButtonKeepsTheBossesFace()
    {
        // The suffix 110 goes with chapter 1, level 10, the level opened here; a failure 10
        // seconds ago keeps the boss button cooling.
        using var t = new ToolDeck(1, 10, save: s =>
            DeckGame.Put(s, PersistentDataComponent.kChapterFailedTimePrefix + "110", ToolDeck.At(TestGame.Start.AddSeconds(-10))));
        Assert.True(t.Form.BossCDBlock!.ActiveInHierarchy);
        var face = t.Form.BossIcon!;
        Assert.True(DrawnAt(t, face.Node) >= 0);
        var cover = GuideRect.Of(t.Form.BossCDBlock)!.Value;
        // Being drawn is not enough, because the countdown's cover could still lie over the face;
        // the face's position must be outside it.
        Assert.False(cover.Contains(face.Node!.WorldPosition2), "the countdown's pill lies over the boss's face");
        Assert.True(face.Greyed);
        Assert.NotEqual(string.Empty, t.Form.BossCDText!.Value);
    }
}
