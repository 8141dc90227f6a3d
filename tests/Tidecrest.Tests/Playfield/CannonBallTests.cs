/*
 * Tests a fired cannonball from the shot to its exit: step count, hit radius, critical and bounce
 * rolls, damage, and the net a hit can open. Each test opens a SeaGame first, because the tables
 * and dice it changes afterwards are those of the running game. Where skills matter, Tables
 * replaces the cannon and upgrade tables before the shot, and rolls are queued on sea.Dice before
 * the call that draws them. The test then reads the ball's values, steps frames until IsShown
 * turns false, or hands the ball straight to a fish.
 */
using System.Numerics;

namespace Tidecrest.Tests.Playfield;

public class CannonBallTests
{
    /// <summary>
    /// The start of most shots here. A target at (0, 9) is 12 units away, which makes 24 steps of
    /// half a unit.
    /// </summary>
    private static readonly Vector3 Cannon = new(0f, -3f, 0f);

    /// <summary>Cannon level 1 with fire power 1000 and critical factor 2.5 (or the given one); skills that open at once.</summary>
    private static void Tables(string? bounds = null, string? critical = null, string? hurt = null, string? velocity = null, string criticalFactor = "2.5")
    {
        GameEntry.DataTable.CreateDataTable<DRCannon>(SeaGame.Table(
            SeaGame.Row(1, "Cannon_01", "CannonBase_01", 1000, 1.25, 8.0, 1.2, criticalFactor, 100, 10, "Bullet_01", 2)));
        // A skill gets a row only when its argument is given, so null takes the skill out of the
        // game altogether instead of setting it to zero.
        var rows = new List<string>();
        if (hurt != null) rows.Add(SeaGame.Row(101, 1, 1, 1, 101, 0, 10, hurt));
        if (bounds != null) rows.Add(SeaGame.Row(1101, 2, 11, 1, 101, 0, 10, bounds));
        if (critical != null) rows.Add(SeaGame.Row(1001, 2, 10, 1, 101, 0, 10, critical));
        if (velocity != null) rows.Add(SeaGame.Row(901, 2, 9, 1, 101, 0, 10, velocity));
        rows.Add(SeaGame.Row(601, 2, 6, 1, 101, 0, 10, "1.00"));
        GameEntry.DataTable.CreateDataTable<DRUpgrade>(SeaGame.Table(rows.ToArray()));
    }

    /// <summary>
    /// The line runs 7 across and 49 up, 49.5 units, so 99 steps that each rise about 0.495. Step
    /// 26 stands at y 9.87 and step 27 at 10.36, which is why 27 is the last step seen.
    /// </summary>
    [Fact]
    public void ABallFliesHalfAUnitAFrameAndLeavesTheFrameAfterItsYPassesTen()
    {
        using var sea = new SeaGame();
        var ball = sea.Fire(1, Cannon, new Vector3(7f, 46f, 0f));
        Assert.Equal(99, ball.FlightSteps);
        int lastStep = 0;
        while (ball.IsShown)
        {
            // Read before the frame is stepped, so after the loop it holds the step of the last
            // frame in which the ball was still shown.
            lastStep = ball.FlightStep;
            sea.Step();
        }
        Assert.Equal(27, lastStep);
    }

    /// <summary>
    /// The skill multiplies the half unit and the step count is rounded up: 12 / 0.75 = 16, and 12
    /// / 0.95 = 12.6 gives 13. No skill counts the same as 1.00.
    /// </summary>
    [Theory]
    [InlineData(null, 24)]
    [InlineData("1.00", 24)]
    [InlineData("1.50", 16)]
    [InlineData("1.90", 13)]
    public void TheFireVelocitySkillShortensTheFlightFromHalfAUnitAFrame(string? velocity, int steps)
    {
        using var sea = new SeaGame();
        Tables(velocity: velocity);
        var ball = sea.Fire(1, Cannon, new Vector3(0f, 9f, 0f));
        Assert.Equal(steps, ball.FlightSteps);
        int frames = 0;
        // The limit of 100 ends the loop when a ball fails to leave, so the test fails on its
        // count and does not hang.
        while (ball.IsShown && frames < 100)
        {
            sea.Step();
            frames++;
        }
        // The first step is taken in the frame the ball is fired.
        Assert.Equal(steps, frames + 1);
    }

    [Fact]
    public void AFastBallHitsAFishThatLiesBetweenTwoOfItsSteps()
    {
        using var sea = new SeaGame();
        Tables(velocity: "1.90");
        // Across the narrow side of a small fish, midway between the 5th and 6th of 13 steps along 12 units.
        var fish = sea.Park<SmallFish>(DRFish.FishType.SmallFish, new Vector3(-5f + 5.5f * 12f / 13f, 2f, 0f), entityType: Constant.EntityConst.SmallFish01);
        sea.Step();
        var ball = sea.Fire(1, new Vector3(-5f, 2f, 0f), new Vector3(7f, 2f, 0f));
        Assert.Equal(13, ball.FlightSteps);
        Assert.True(sea.T.Game.StepUntil(() => !ball.IsShown, 30));
        Assert.True(fish.DeadPlaying);
        // The two steps around the fish stand at x -0.38 and 0.54. The range admits both of them
        // but neither neighbour, at -1.31 and 1.46, so the ball must have stopped at the fish.
        Assert.InRange(ball.CachedTransform.LocalPosition.X, -0.5f, 0.6f);
    }

    public static TheoryData<int> BallLevels => new() { 1, 3, 5, 14, 23, 40 };

    [Theory]
    [MemberData(nameof(BallLevels))]
    public void ABallHitsWithinHalfTheWidthOfItsSpriteAsDrawn(int level)
    {
        using var sea = new SeaGame();
        var ball = sea.Fire(level, Cannon, new Vector3(0f, 9f, 0f));
        // The level is written with two digits in the sprite name, so level 5 reads Bullet_05.
        var sprite = Tidecrest.Tests.Art.RenderedArt.Get($"Bullet_{level:00}");
        // Pixels divided by pixels per unit give the width in sea units, and half of that is the
        // radius. The radius may fall 0.02 short of the art but go only 0.01 beyond it.
        float drawn = sprite.Width / sprite.PixelsPerUnit / 2f;
        Assert.InRange(ball.HitRadius, drawn - 0.02f, drawn + 0.01f);
        Assert.Equal(ball.HitRadius, ball.CachedTransform.GetComponent<Tidecrest.Framework.Physics.CircleCollider>()!.Radius);
    }

    /// <summary>
    /// Both balls fly the same line, so the level is the only difference between the cases. The 11
    /// units take 22 steps at half a unit, well inside the limit of 60 frames.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(40, true)]
    public void ABigBallOfAHighLevelHitsAFishThatASmallOnePassesBy(int level, bool hits)
    {
        using var sea = new SeaGame();
        // A small fish facing up; the balls fly up beside it, 0.45 from its middle.
        var fish = sea.Park<SmallFish>(DRFish.FishType.SmallFish, new Vector3(0.45f, 3f, 0f), entityType: Constant.EntityConst.SmallFish01);
        sea.Step();
        var ball = sea.Fire(level, new Vector3(0f, -2f, 0f), new Vector3(0f, 9f, 0f));
        Assert.True(sea.T.Game.StepUntil(() => !ball.IsShown, 60));
        Assert.Equal(hits, fish.DeadPlaying);
    }

    /// <summary>
    /// The line is 8.54 units long, which is 17.1 half units and so 18 steps. Each step shrinks to
    /// about 0.475, and the last one lands exactly on the target.
    /// </summary>
    [Fact]
    public void ABallWhoseLineStaysOnTheSeaLeavesAfterItsLastStep()
    {
        using var sea = new SeaGame();
        var ball = sea.Fire(1, Cannon, new Vector3(3f, 5f, 0f));
        Assert.Equal(18, ball.FlightSteps);
        int lastStep = 0, frames = 0;
        while (ball.IsShown && frames++ < 100)
        {
            lastStep = ball.FlightStep;
            sea.Step();
        }
        // It stood on its last step for one frame, then left.
        Assert.Equal(18, lastStep);
        Assert.Equal(new Vector3(3f, 5f, 0f), ball.CachedTransform.LocalPosition);
    }

    /// <summary>
    /// The roll is read from both ends. Up to and including 0.3 it is critical, 0.4 and 0.5 give
    /// neither, and 0.6 and 0.9 give the two bounces.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true, 0)]
    [InlineData(0.3f, true, 0)]
    [InlineData(0.4f, false, 0)]
    [InlineData(0.5f, false, 0)]
    [InlineData(0.6f, false, 2)]
    [InlineData(0.9f, false, 2)]
    public void OneRollDecidesCriticalOrBounceNeverBoth(float roll, bool critical, int bounces)
    {
        using var sea = new SeaGame();
        Tables(bounds: "2", critical: "0.3");
        // Queued before Fire, because the ball draws its roll while it is being fired.
        sea.Dice.EnqueueValue(roll);
        var ball = sea.Fire(1, Cannon, new Vector3(0f, 9f, 0f));
        Assert.Equal(critical, ball.IsCritical);
        Assert.Equal(bounces, ball.BoundsTimes);
    }

    [Fact]
    public void WithoutTheSkillsNoBallIsCriticalOrBounces()
    {
        using var sea = new SeaGame();
        Tables();
        // With the skills in the table, 0.01 would be critical and 0.99 would bounce, so the two
        // rolls cover both ends.
        sea.Dice.EnqueueValue(0.01f);
        var low = sea.Fire(1, Cannon, new Vector3(0f, 9f, 0f));
        sea.Dice.EnqueueValue(0.99f);
        var high = sea.Fire(1, Cannon, new Vector3(1f, 9f, 0f));
        Assert.False(low.IsCritical || high.IsCritical);
        Assert.Equal(0, low.BoundsTimes + high.BoundsTimes);
    }

    [Fact]
    public void ABouncingBallHitsAgainUntilItsBouncesAreSpent()
    {
        using var sea = new SeaGame();
        Tables(bounds: "2");
        // The health is far above what three hits take, so the fish survives and its loss counts
        // the hits.
        var fish = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(0f, 2f, 0f), blood: 100000);
        sea.Step();
        sea.Dice.EnqueueValue(0.9f);
        // Each bounce flies to a point of whole numbers: straight back through the fish, then away.
        sea.Dice.EnqueueInt(0, 8, 0, -8);
        var ball = sea.Fire(1, Cannon, new Vector3(0f, 9f, 0f));
        Assert.Equal(2, ball.BoundsTimes);
        Assert.True(sea.T.Game.StepUntil(() => !ball.IsShown, 120));
        Assert.Equal(2, ball.BoundsFlag);
        // The first hit and one more for each of the two bounces, at 1000 each.
        Assert.Equal(new BigInteger(100000 - 3 * 1000), fish.CurBlood);
    }

    /// <summary>
    /// The upgrade adds to 1 and the sum counts in whole tenths: 0.35 makes 1.35, cut to 1.3, so
    /// 1000 becomes 1300 and a critical hit of 2.5 makes it 3250.
    /// </summary>
    [Theory]
    [InlineData(0.1f, null, "2.5", 2500)]
    [InlineData(0.9f, null, "2.5", 1000)]
    [InlineData(0.9f, "0.35", "2.5", 1300)]
    // A critical hit is the plain hit, damage upgrade included, times the critical factor.
    [InlineData(0.1f, "0.35", "2.5", 3250)]
    [InlineData(0.1f, "2.3", "1.5", 4950)]
    // Factors a float holds a hair below what they say still cut to what they say.
    [InlineData(0.9f, "1.1", "2.5", 2100)]
    [InlineData(0.1f, null, "2.1", 2100)]
    [InlineData(0.1f, "1.1", "2.1", 4410)]
    public void DamageFollowsFirePowerCriticalFactorAndTheDamageUpgrade(float roll, string? hurt, string criticalFactor, long damage)
    {
        using var sea = new SeaGame();
        Tables(critical: "0.3", hurt: hurt, criticalFactor: criticalFactor);
        // The upgrade row made by Tables is for level 1, so the save has to stand at level 1 for
        // it to count.
        GameEntry.PersistentData.SetHurtLevel(hurt == null ? 0 : 1);
        sea.Dice.EnqueueValue(roll);
        var ball = sea.Fire(1, Cannon, new Vector3(0f, 9f, 0f));
        Assert.Equal(new BigInteger(damage), ball.GetDamage());
    }

    [Fact]
    public void TheCriticalDamageIsShownOnceAndANetOfTheSameHitGetsTheNormalDamage()
    {
        using var sea = new SeaGame();
        // Needed for its cannon table; the upgrade rows it makes are replaced by the next
        // statement.
        Tables(critical: "0.3");
        // Net chance level 1 of the real table opens at level 1-3; here every hit opens one (1.0 / 5 ≥ the roll).
        GameEntry.DataTable.CreateDataTable<DRUpgrade>(SeaGame.Table(
            SeaGame.Row(1001, 2, 10, 1, 101, 0, 10, "0.3"),
            SeaGame.Row(501, 2, 5, 1, 101, 0, 10, "1.0"),
            SeaGame.Row(601, 2, 6, 1, 101, 0, 10, "1.00")));
        // The fish is parked away from the ball's line at x 0, so the only hits are the direct
        // calls below.
        var fish = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(5f, 5f, 0f), blood: 100000);
        sea.Dice.EnqueueValue(0.1f);
        var ball = sea.Fire(1, Cannon, new Vector3(0f, 9f, 0f));
        sea.Dice.EnqueueValue(0.15f);
        fish.HitByCannonBall(ball);
        Assert.Equal(new BigInteger(100000 - 2500), fish.CurBlood);
        Assert.True(ball.IsNetShown());
        sea.Step(2);
        var net = Assert.Single(sea.Shown<FishNet>());
        Assert.Equal(new BigInteger(1000), net.GetDamage());
        // A ball that opened a net opens no second one.
        sea.Dice.EnqueueValue(0.15f);
        fish.HitByCannonBall(ball);
        sea.Step(2);
        // The first net is still shown four frames after its hit, so a single net here means the
        // second hit opened none.
        Assert.Single(sea.Shown<FishNet>());
    }
}
