/*
 * Checks how deck cannons aim and shoot, first through the static geometry in CannonUIItem and
 * then on a running DeckGame. The deck tests seed saved slot levels before the game starts, set a
 * target, advance frames with Step and read the cannon, the save or the captured balls and beams.
 * Time is counted in frames at 30 to the second, so waits and intervals are frame numbers.
 */
using System.Numerics;
using Tidecrest.Framework.Entities;
using Tidecrest.Framework.Events;

namespace Tidecrest.Tests.Deck;

public class FiringTests
{
    /// <summary>
    /// A slanted line is extended until x reaches 7 or -7. In the first case the step from cannon
    /// to point is (1, 7), so reaching x = 7 takes seven of them and y = -3 + 7 * 7 = 46. A
    /// vertical line meets no side edge, so those cases end at y = 12 with z 0 instead of 1, for
    /// points at heights 5 and 9 alike.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> AimCases => new()
    {
        // cannon (x, y), aimed-at point (x, y), aim point (x, y, z)
        { 0f, -3f, 1f, 4f, 7f, 46f, 1f },
        { 2f, -3f, 2f, 5f, 2f, 12f, 0f },
        { 0f, -3f, -2f, 1f, -7f, 11f, 1f },
        { -4.2f, -3f, -4.2f, 9f, -4.2f, 12f, 0f },
    };

    [Theory]
    [MemberData(nameof(AimCases))]
    public void TheAimLineRunsThroughThePointOnToTheSideEdgeOfTheSea(float sx, float sy, float px, float py, float ax, float ay, float az)
    {
        var aim = CannonUIItem.AimPoint(new Vector3(sx, sy, -1f), new Vector3(px, py, 0f));
        Assert.Equal(ax, aim.X, 3);
        Assert.Equal(ay, aim.Y, 3);
        Assert.Equal(az, aim.Z, 3);
    }

    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(-1f, 1f, 45f)]
    [InlineData(1f, 1f, -45f)]
    [InlineData(-1f, 0f, 90f)]
    public void TheBarrelTurnsLeftForPositiveAngles(float dx, float dy, float degrees)
    {
        // Zero degrees is straight up and the angle grows counterclockwise: up-left gives 45 and
        // due left gives 90.
        Assert.Equal(degrees, CannonUIItem.AngleTo(Vector3.Zero, new Vector3(dx, dy, 0f)), 3);
    }

    /// <summary>The frames in which the cannon on fire slot 1 shot (its count since the last shot went back to zero).</summary>
    private static List<long> ShotFrames(DeckGame d, int frames)
    {
        var shots = new List<long>();
        float last = d.FireSlot(1).Cannon!.PrevFireTime;
        for (int i = 0; i < frames; i++)
        {
            d.Step();
            var c = d.FireSlot(1).Cannon!;
            // A shot shows as the count falling from above zero to exactly zero. Requiring last >
            // 0 keeps a count that rests at zero over several frames from being recorded as more
            // shots.
            if (c.PrevFireTime == 0f && last > 0f) shots.Add(d.Framework.FrameCount);
            last = c.PrevFireTime;
        }
        return shots;
    }

    [Theory]
    [InlineData(false, 1.2f)]
    [InlineData(true, 0.6f)]
    public void ACannonShootsAtItsLevelsIntervalPlusTheTurnAndTwiceAsOftenWithDoubleBullets(bool doubleBullet, float interval)
    {
        using var d = new DeckGame(s => DeckGame.Put(s, "SlotCannonLevel_1", 1));
        var cannon = d.FireSlot(1).Cannon!;
        Assert.NotNull(cannon.Background);
        Global.ShortFireDuration = doubleBullet;
        cannon.ManualTargetPos = new Vector3(-1f, 5f, 0f);
        // 300 frames are ten seconds, room for about seven shots at 1.3 s apiece, so a minimum of
        // four leaves slack and still gives several gaps to compare.
        var shots = ShotFrames(d, 300);
        Assert.True(shots.Count >= 4, $"only {shots.Count} shots");
        for (int i = 1; i < shots.Count; i++)
        {
            // The allowance is one frame below and two above: for the 1.2 s interval the expected
            // gap of 39 frames may measure 38 to 41.
            float seconds = (shots[i] - shots[i - 1]) / 30f;
            // The interval, then the 0.1 s turn; whole frames either way.
            Assert.InRange(seconds, interval + 0.1f - 0.034f, interval + 0.1f + 0.067f);
        }
    }

    [Fact]
    public void AShotFliesFromTheMuzzleAlongTheHeldLineAndACannonInACannonSlotNeverFires()
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "SlotCannonLevel_1", 3);
            DeckGame.Put(s, "CannonLevel_0", 2);
        });
        var balls = new List<CannonBallData>();
        // Takes the ball data from the failed-show event as well as the shown one, so a shot is
        // recorded even when its entity could not be displayed.
        void Collect(object? _, GameEvent e)
        {
            var data = e is EntityShownEvent s ? s.UserData : (e as EntityShowFailedEvent)?.UserData;
            if (data is CannonBallData b) balls.Add(b);
        }
        d.Framework.Event.Subscribe(EntityShownEvent.EventId, Collect);
        d.Framework.Event.Subscribe(EntityShowFailedEvent.EventId, Collect);

        // Held left of the cannon: the shot goes to the left edge through that point.
        var held = new Vector3(-3f, 4f, 0f);
        d.Form.ManualFire(held);
        d.Step(60);
        Assert.NotEmpty(balls);
        var cannon = d.FireSlot(1).Cannon!;
        var ball = balls[0];
        Assert.Equal(3, ball.Level);
        Assert.Equal(Constant.EntityConst.CannonBall, ball.TypeId);
        Assert.Equal(-1f, ball.Path.First.Z);
        Assert.Equal(CannonUIItem.AimPoint(cannon.SrcPt, held), ball.Path.Second);
        Assert.Equal(-7f, ball.Path.Second.X);
        // The muzzle stands above the turret, toward the held point.
        Assert.True(ball.Path.First.Y > cannon.SrcPt.Y);
        Assert.Equal(CannonUIItem.AngleTo(cannon.SrcPt, ball.Path.Second), cannon.CannonImage!.Transform.LocalRotation, 2);
        Assert.True(cannon.CannonImage.Transform.LocalRotation > 5f, "the barrel turned left");
        // Slot 0 here is a cannon slot, holding the level 2 cannon. Its count must still be zero
        // after 60 frames, not merely short of a shot.
        Assert.False(d.CannonIn(0)!.FireFlag);
        Assert.Equal(0f, d.CannonIn(0)!.PrevFireTime);

        // Letting go: the cannons pick their own targets again.
        d.Form.ResetManulFire();
        Assert.Equal(Vector3.Zero, cannon.ManualTargetPos);
    }

    [Fact]
    public void ACannonMovedToAnotherFireSlotAimsFromItsNewPlace()
    {
        using var d = new DeckGame(s => DeckGame.Put(s, "SlotCannonLevel_1", 2));
        var cannon = d.FireSlot(1).Cannon!;
        cannon.ManualTargetPos = new Vector3(0f, 5f, 0f);
        // Refreshing by hand computes SrcPt without waiting for a frame. The x is copied before
        // the drag because the same cannon object moves and its SrcPt changes.
        cannon.RefreshTargetPt();
        float before = cannon.SrcPt.X;
        d.Drag(d.FireSlot(1).Transform, d.FireSlot(3).Transform);
        var moved = d.FireSlot(3).Cannon!;
        Assert.Same(cannon, moved);
        moved.RefreshTargetPt();
        Assert.Equal(-2.1f, before, 2);
        Assert.Equal(2.1f, moved.SrcPt.X, 2);
        Assert.Equal(-1f, moved.SrcPt.Z);
        // The stored level travels with the cannon: slot 3 takes the 2 and slot 1 falls to 0.
        Assert.Equal(2, d.Save.GetCannonLevelBySlotIndex(3));
        Assert.Equal(0, d.Save.GetCannonLevelBySlotIndex(1));
    }

    [Fact]
    public void WhileTheLaserIsArmedNoBallsFlyAndATapFiresEachCannonOnce()
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "SlotCannonLevel_1", 1);
            DeckGame.Put(s, "SlotCannonLevel_3", 1);
        });
        var beams = new List<LaserData>();
        // Replacing the delegate collects each beam's data, which the test later uses to end the
        // beams itself.
        CannonUIItem.ShowLaser = beams.Add;
        Global.LaserToolReady = true;
        d.Step(2);
        var cannons = new[] { d.FireSlot(1).Cannon!, d.FireSlot(3).Cannon! };
        Assert.All(cannons, c => Assert.True(c.LaserFiring));
        foreach (var c in cannons) c.ManualTargetPos = new Vector3(0f, 5f, 0f);
        // Sampled once both cannons are charging, then compared after 90 frames. Those 3 s are
        // over twice the 1.3 s a level 1 cannon takes per shot, so a running count would show.
        var counted = cannons.Select(c => c.PrevFireTime).ToArray();
        d.Step(90);
        // Charging, not counting toward a shot.
        Assert.Equal(counted, cannons.Select(c => c.PrevFireTime));
        Assert.All(cannons, c => Assert.False(c.Turned));

        Global.LaserToolReady = false;
        d.Form.LaserFire(new Vector3(1f, 6f, 0f));
        Assert.Equal(2, beams.Count);
        Assert.All(beams, b => Assert.Equal(new Vector3(1f, 6f, 0f), b.TargetPoint));
        // Matching ids in order proves one beam per cannon; a count of two alone would also pass
        // if one cannon had fired twice.
        Assert.Equal(cannons.Select(c => c.InstanceId), beams.Select(b => b.CannonId));
        Assert.All(cannons, c => Assert.False(c.FireFlag));

        // Each beam's end hands its cannon back to cannonballs.
        foreach (var b in beams)
        {
            var e = GameEntry.Event.Acquire<LaserEvent>();
            e.CannonId = b.CannonId;
            GameEntry.Event.Fire(null, e);
        }
        d.Step(2);
        Assert.All(cannons, c => Assert.True(c.FireFlag && !c.LaserFiring));
    }
}
