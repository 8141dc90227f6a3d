/*
 * Checks what the pointer does on the sea, namely the fire cross and the release of ready tools,
 * and how a boss fight holds back the spawners. Touches go through the framework's Input as screen
 * positions, and the results are read from the Background, the shown entities and the fired
 * events. Extra steps after a touch give the FireCross entity time to appear or go.
 */
using System.Numerics;

namespace Tidecrest.Tests.Playfield;

public class TouchTests
{
    /// <summary>
    /// Turns a world point into the screen position that Input expects and steps once, so that the
    /// game acts on it. The pointer stays down until a call with false, so several calls with true
    /// make one drag.
    /// </summary>
    private static void Pointer(SeaGame sea, Vector2 world, bool down)
    {
        var input = sea.Framework.Input;
        input.SetPointer(input.Camera.WorldToScreen(world), down);
        sea.Step();
    }

    [Fact]
    public void ATouchOnTheSeaShowsTheFireCrossWhichFollowsTheFingerAndLeavesWithIt()
    {
        using var sea = new SeaGame();
        Pointer(sea, new Vector2(1f, 3f), true);
        Assert.True(sea.Background.FireCrossShown);
        sea.Step(2);
        var cross = Assert.Single(sea.Shown<FireCross>());
        Assert.Same(cross, sea.Background.FireCross);
        Pointer(sea, new Vector2(-2f, 5f), true);
        Assert.Equal(-2f, cross.CachedTransform.Position.X, 2);
        Assert.Equal(5f, cross.CachedTransform.Position.Y, 2);
        Pointer(sea, new Vector2(-2f, 5f), false);
        Assert.False(sea.Background.FireCrossShown);
        Assert.Empty(sea.Shown<FireCross>());
    }

    [Fact]
    public void AHoldThatSlidesOverAControlAndBackShowsTheFireCrossAgainWhereThePointerIs()
    {
        using var sea = new SeaGame();
        var form = sea.Background.GetGameForm()!;
        Pointer(sea, new Vector2(1f, 3f), true);
        sea.Step(2);
        Assert.Single(sea.Shown<FireCross>());

        // Still held, over the settings button: the cross goes and the cannons stop following.
        var input = sea.Framework.Input;
        // The button lies on the canvas, so its position goes through CanvasToScreen; Pointer
        // would take it for a world point.
        input.SetPointer(sea.Framework.Camera.CanvasToScreen(form.SettingButton!.Transform.WorldPosition2), true);
        sea.Step(2);
        Assert.Empty(sea.Shown<FireCross>());

        Pointer(sea, new Vector2(-2f, 5f), true);
        sea.Step(2);
        var cross = Assert.Single(sea.Shown<FireCross>());
        Assert.Same(cross, sea.Background.FireCross);
        Assert.Equal(-2f, cross.CachedTransform.Position.X, 2);
        Assert.Equal(5f, cross.CachedTransform.Position.Y, 2);
        Pointer(sea, new Vector2(0f, 6f), true);
        Assert.Equal(6f, cross.CachedTransform.Position.Y, 2);

        Pointer(sea, new Vector2(0f, 6f), false);
        sea.Step(2);
        Assert.Empty(sea.Shown<FireCross>());
    }

    [Fact]
    public void ATapReleasesEveryReadyToolAndStartsManualFireToo()
    {
        using var sea = new SeaGame();
        var released = new List<GameFormEvent.GameFormEventType>();
        // The handler is added before the touch so that it records both releases and their order,
        // electric before weak.
        GameEntry.Event.Subscribe(GameFormEvent.EventId, (s, e) => released.Add(((GameFormEvent)e).EventType));
        Global.ElecToolReady = true;
        Global.WeakToolReady = true;
        Pointer(sea, new Vector2(0f, 4f), true);
        Pointer(sea, new Vector2(0f, 4f), false);
        Assert.False(Global.ElecToolReady || Global.WeakToolReady);
        Assert.Equal(new[] { GameFormEvent.GameFormEventType.ElecReleased, GameFormEvent.GameFormEventType.WeakReleased }, released);
        Assert.False(sea.Background.FireCrossShown);
    }

    [Fact]
    public void TheBossFightStopsTheSpawnersUntilTheBossLeaves()
    {
        // The spawners are left running here, or their pause and return could not be seen.
        using var sea = new SeaGame(quiet: false);
        var chapter = GameEntry.DataTable.GetDataTable<DRChapter>()!.GetDataRow(101)!;
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        e.EventType = BgCommonEventType.BossChallengeStart;
        e.ExtraData = chapter;
        GameEntry.Event.Fire(null, e);
        sea.Step(2);
        Assert.True(sea.Background.PauseSmallFishGen);
        var boss = Assert.Single(sea.Shown<BossFish>());
        Assert.Equal(chapter.BFish, boss.GetDRFish()!.Id);
        int fish = sea.Shown<Fish>().Count();
        sea.Step(120);
        // The count may fall as fish swim off, but must not have grown after 120 frames with the
        // boss there.
        Assert.True(sea.Shown<Fish>().Count() <= fish);

        GameEntry.Entity.HideEntity(boss.Id);
        sea.Step(2);
        Assert.False(sea.Background.PauseSmallFishGen);
        Assert.NotNull(sea.Background.GroupCor);
    }
}
