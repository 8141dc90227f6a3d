/*
 * Checks how fish swim along a line, which way they face, and how the electric net holds and frees
 * them. Fish are spawned from rows made in the tests, which set type, speed and blood, and time is
 * counted in game frames, by stepping until the entity is gone.
 */
using System.Numerics;
using Tidecrest.Framework.Tweens;

namespace Tidecrest.Tests.Playfield;

public class SwimTests
{
    /// <summary>Frames from the show until the fish is hidden; the swim's first step is taken at the show.</summary>
    private static int FramesToLeave(SeaGame sea, Fish fish, int max = 2000)
    {
        // The id is copied first because the wait is for this showing of the fish, not for the
        // object, which may be reused. A fish that never leaves ends the loop at max, which lies
        // outside the ranges the callers accept.
        int id = fish.Id, frames = 0;
        while (GameEntry.Entity.HasEntity(id) && frames < max)
        {
            sea.Step();
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// For the single fish, 10 / 0.05 is 200 steps and 10 / 0.1 is 100; the group fish needs 200 at
    /// 0.1, twice as many as a single one.
    /// </summary>
    [Theory]
    [InlineData(DRFish.FishType.SmallFish, "0.05,0.05", false, 200)]
    [InlineData(DRFish.FishType.MidFish, "0.1,0.1", false, 100)]
    [InlineData(DRFish.FishType.SmallFish, "0.1,0.1", true, 200)]
    public void AStraightSwimmerArrivesAfterTenOverItsSpeedStepsAndLeavesTheFrameAfter(DRFish.FishType type, string speed, bool group, int steps)
    {
        using var sea = new SeaGame();
        var row = SeaGame.FishRow(7001, Constant.EntityConst.SmallFish02, type, speed, type == DRFish.FishType.MidFish ? 50 : 0, 9);
        var start = new Vector3(-7f, 2f, 1f);
        var end = new Vector3(7f, 5f, 1f);
        var fish = group ? sea.Spawn<GroupFish>(row, start, end) : type == DRFish.FishType.MidFish ? (DirectFish)sea.Spawn<MidFish>(row, start, end) : sea.Spawn<SmallFish>(row, start, end);
        var coins = GameEntry.PersistentData.GetCoinCount();
        int frames = FramesToLeave(sea, fish);
        // Steps of a float speed add up to within a step of 10 / speed.
        Assert.True(frames >= steps - 1 && frames <= steps + 1, $"left after {frames} frames");
        sea.Step(2);
        // A fish that swims off must neither pay coins nor count as a kill.
        Assert.Equal(coins, GameEntry.PersistentData.GetCoinCount());
        Assert.Equal(0, SeaStats.Kills);
    }

    [Fact]
    public void AFishFacesItsHeadingAndIsNeverBellyUp()
    {
        using var sea = new SeaGame();
        var row = SeaGame.FishRow(7002, Constant.EntityConst.SmallFish01, DRFish.FishType.SmallFish, "0.05,0.05", 0, 3);
        var right = sea.Spawn<SmallFish>(row, new Vector3(-7f, 0f, 1f), new Vector3(7f, 0f, 1f));
        var left = sea.Spawn<SmallFish>(row, new Vector3(7f, 2f, 1f), new Vector3(-7f, 2f, 1f));
        var up = sea.Spawn<SmallFish>(row, new Vector3(0f, -4f, 1f), new Vector3(0f, 12f, 1f));
        // Rotation 0 points up and grows anticlockwise, so right is -90 and left is 90. Turned to
        // the left the model would hang upside down, hence its Y scale of -1.
        Assert.Equal(-90f, right.CachedTransform.LocalRotation, 3);
        Assert.Equal(90f, left.CachedTransform.LocalRotation, 3);
        Assert.Equal(0f, up.CachedTransform.LocalRotation, 3);
        Assert.Equal(1f, right.Look!.Model!.LocalScale.Y);
        Assert.Equal(-1f, left.Look!.Model!.LocalScale.Y);
    }

    [Fact]
    public void AParalysedFishHoldsItsPlaceAndArrivesAsMuchLater()
    {
        using var sea = new SeaGame();
        var row = SeaGame.FishRow(7003, Constant.EntityConst.MidFish01, DRFish.FishType.MidFish, "0.1,0.1", 50, 9);
        var start = new Vector3(-7f, 2f, 1f);
        var end = new Vector3(7f, 2f, 1f);
        var free = sea.Spawn<MidFish>(row, start, end);
        int baseline = FramesToLeave(sea, free);

        var held = sea.Spawn<MidFish>(row, start, end);
        sea.Step(10);
        // The electric net of level 1 holds for 3 seconds ("3.00,1.00;120").
        held.OnHitted(SeaGame.Tool<ShockNet>());
        Assert.True(held.ElecNetEffecting);
        var at = held.CachedTransform.LocalPosition;
        sea.Step(45);
        Assert.Equal(at, held.CachedTransform.LocalPosition);
        Assert.True(held.CachedTransform.IsTweenPlaying(Fish.ParalysisAnim));
        int rest = FramesToLeave(sea, held);
        // The hold is 3 seconds, or 90 frames at 30 a second, so the held fish should take 90
        // frames more than the free one on the same line; one frame either way is allowed.
        Assert.InRange(10 + 45 + rest, baseline + 89, baseline + 91);
    }

    [Fact]
    public void TheNetsEndFreesEveryHeldFishAtOnce()
    {
        using var sea = new SeaGame();
        var fish = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(0f, 3f, 0f), blood: 100);
        fish.OnHitted(SeaGame.Tool<ShockNet>());
        sea.Step(5);
        // Just 5 of the hold's 90 frames have gone by, so what frees the fish here is the event
        // and not the end of its time.
        var e = GameEntry.Event.Acquire<ToolEvent>();
        e.EventType = ToolEvent.ToolType.EleNetTool;
        e.ToolId = 12345;
        GameEntry.Event.Fire(null, e);
        sea.Step();
        Assert.False(fish.ElecNetEffecting);
        Assert.False(fish.CachedTransform.IsTweenPlaying(Fish.ParalysisAnim));
        Assert.Equal(90f, fish.Look!.Model!.LocalRotation, 3);
    }
}
