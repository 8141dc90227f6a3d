/*
 * Tests a fish from the hit to the payout: damage, health bar, labels, coins and score, nets,
 * poison and the reuse of a pooled fish. Park or Spawn puts the fish into a SeaGame, and the test
 * then hurts it with a ball, a net or a direct call. A death runs in stages: the fish is marked as
 * dying, its label appears within two frames, the fish is hidden, and the kill is paid after that.
 * The tests step frames between these stages, so a check made too early would still see the old
 * coins.
 */
using System.Numerics;
using Tidecrest.Framework.Tweens;

namespace Tidecrest.Tests.Playfield;

public class HitAndDeathTests
{
    /// <summary>
    /// The start of the shot; a fish parked at x 0 lies on the line from here to (0, 9).
    /// </summary>
    private static readonly Vector3 Cannon = new(0f, -3f, 0f);

    [Fact]
    public void AFishHitByACannonballDiesAndPaysCoinsAndLevelScoreIntoTheSave()
    {
        using var sea = new SeaGame();
        var save = GameEntry.PersistentData;
        // Coins are compared with the amount held before the kill, because the save may start with
        // some. The score is checked as a plain 7 and so has to start at zero.
        var coins = save.GetCoinCount();
        var fish = sea.Park<SmallFish>(DRFish.FishType.SmallFish, new Vector3(0f, 2f, 0f), score: 7, entityType: Constant.EntityConst.SmallFish01);
        sea.Step();
        var ball = sea.Fire(1, Cannon, new Vector3(0f, 9f, 0f));
        // The fish is 5 units up, about 10 steps of half a unit, so 30 frames leave plenty of
        // room.
        Assert.True(sea.T.Game.StepUntil(() => fish.DeadPlaying, 30));
        Assert.False(ball.IsShown);
        sea.Step(2);
        Assert.Contains(sea.Shown<DeadTip>(), t => t.Label!.Value == "+7");
        // The dying fish stays shown until its death has played out, and the kill is paid only
        // once it is hidden, hence the two further frames.
        Assert.True(sea.T.Game.StepUntil(() => !fish.IsShown, 60));
        sea.Step(2);
        Assert.Equal(coins + new BigInteger(7), save.GetCoinCount());
        Assert.Equal(new BigInteger(7), save.GetScore());
        Assert.Equal(1, SeaStats.Kills);
        Assert.DoesNotContain(fish, sea.Background.FishList);
    }

    [Fact]
    public void AKillIsPaidAsTheFishWasEvenWhenItsObjectIsShownAgainBeforeTheReport()
    {
        using var sea = new SeaGame();
        var save = GameEntry.PersistentData;
        var coins = save.GetCoinCount();
        var fish = sea.Park<SmallFish>(DRFish.FishType.SmallFish, new Vector3(0f, 2f, 0f), score: 7, entityType: Constant.EntityConst.SmallFish01);
        fish.PlayDeadAnim();
        // Stops on the very frame the fish is hidden, while its kill is still waiting to be
        // delivered.
        Assert.True(sea.T.Game.StepUntil(() => !fish.IsShown, 60));
        // The pooled object comes straight back as a richer fish before the kill is delivered.
        var again = sea.Spawn<SmallFish>(SeaGame.FishRow(9100, Constant.EntityConst.SmallFish01, DRFish.FishType.SmallFish, "0,0", 0, 5000),
            new Vector3(3f, 3f, 0f), new Vector3(3f, 4f, 0f));
        // The test depends on this: only when the pool hands back the same object could the late
        // report read the new score of 5000 in place of 7.
        Assert.Same(fish, again);
        sea.Step(2);
        Assert.Equal(coins + new BigInteger(7), save.GetCoinCount());
        // The late report must not take the fish that now uses the object off the list.
        Assert.Contains(again, sea.Background.FishList);
    }

    [Fact]
    public void AMidFishShowsEachHitItsBarFallsAndTheLastHitStartsItsDeath()
    {
        using var sea = new SeaGame();
        var fish = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(1f, 3f, 0f), blood: 100, score: 16);
        Assert.True(fish.CachedTransform.Find("Canvas")!.ActiveSelf);
        Assert.Equal(1f, fish.BloodSlider!.FillAmount);

        fish.GotDamage(new BigInteger(30), false);
        sea.Step(2);
        Assert.Equal(new BigInteger(70), fish.CurBlood);
        Assert.Equal(0.7f, fish.BloodSlider.FillAmount, 4);
        Assert.Contains(sea.Shown<BloodReduceTip>(), t => t.Label!.Value == "-30");

        // 80 is more than the 70 left. The health stops at zero and does not go negative, and the
        // bar is empty.
        fish.GotDamage(new BigInteger(80), false);
        Assert.Equal(BigInteger.Zero, fish.CurBlood);
        Assert.Equal(0f, fish.BloodSlider.FillAmount);
        Assert.True(fish.DeadPlaying);
        Assert.False(fish.CachedTransform.Find("Canvas")!.ActiveSelf);
        Assert.Equal("Operation", fish.Look!.Body!.SortingLayer);

        // Damage that reaches a dying fish shows nothing more.
        fish.GotDamage(new BigInteger(5), false);
        sea.Step(2);
        Assert.DoesNotContain(sea.Shown<BloodReduceTip>(), t => t.Label!.Value == "-5");
        Assert.Equal(BigInteger.Zero, fish.CurBlood);
        Assert.True(sea.T.Game.StepUntil(() => !fish.IsShown, 90));
    }

    /// <summary>
    /// The damage passed in already includes the critical factor, so the label shows 45 as it
    /// stands. The flag only switches the label from its plain text to the critical frame.
    /// </summary>
    [Fact]
    public void ACriticalHitShowsItsCriticalDamage()
    {
        using var sea = new SeaGame();
        var fish = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(1f, 3f, 0f), blood: 1000);
        fish.GotDamage(new BigInteger(45), true);
        sea.Step(2);
        var tip = Assert.Single(sea.Shown<BloodReduceTip>());
        Assert.True(tip.IsCritical);
        Assert.Equal("-45", tip.Label!.Value);
        Assert.True(tip.CriticalFrame!.ActiveSelf);
        Assert.False(tip.DamageText!.Node!.ActiveSelf);
    }

    /// <summary>
    /// An income of 0 counts as 1. The factors are cut to tenths before the doubling: 1.25 × 1.5 =
    /// 1.875 counts as 1.8 and pays 180, and 1.25 counts as 1.2, which doubled pays 240 and not
    /// 250.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1.5f, 1, 180)]
    [InlineData(0f, 1f, 1, 100)]
    [InlineData(1.25f, 1f, 2, 240)]
    public void ASmallFishPaysItsScoreTimesTheLastCannonsIncomeAndTheEarningFactors(float income, float earning, int doubleEarning, long pays)
    {
        using var sea = new SeaGame();
        var fish = sea.Park<SmallFish>(DRFish.FishType.SmallFish, new Vector3(1f, 3f, 0f), score: 100, entityType: Constant.EntityConst.SmallFish01);
        fish.CannonIncome = income;
        Global.SFEarningFac = earning;
        Global.DoubleEarning = doubleEarning;
        Assert.Equal(new BigInteger(pays), fish.GetScore());
    }

    /// <summary>
    /// The factor is cut to hundredths, so 1.555 pays 1550 on a score of 1000.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 2, 2400)]
    [InlineData(1f, 1, 1000)]
    [InlineData(1.555f, 1, 1550)]
    // Factors a float holds a hair below what they say still cut to what they say.
    [InlineData(2.1f, 1, 2100)]
    [InlineData(4.7f, 1, 4700)]
    public void AMidFishPaysItsScoreTimesTheMidEarningFactorInHundredths(float earning, int doubleEarning, long pays)
    {
        using var sea = new SeaGame();
        var fish = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(1f, 3f, 0f), blood: 10, score: 1000);
        // An income of 3 that must not show in the pay: unlike a small fish, a mid fish leaves the
        // cannon's income out.
        fish.CannonIncome = 3f;
        Global.MFEarningFac = earning;
        Global.DoubleEarning = doubleEarning;
        Assert.Equal(new BigInteger(pays), fish.GetScore());
    }

    [Theory]
    // the earning boost at the death and once the death has begun: the kill pays what the label showed
    [InlineData(DRFish.FishType.SmallFish, 1, 2, "+100")]
    [InlineData(DRFish.FishType.SmallFish, 2, 1, "+200")]
    [InlineData(DRFish.FishType.MidFish, 1, 2, "+100")]
    [InlineData(DRFish.FishType.MidFish, 2, 1, "+200")]
    public void AFishPaysWhatItsLabelShowedWhenTheEarningBoostChangesWhileItDies(DRFish.FishType type, int atDeath, int after, string label)
    {
        using var sea = new SeaGame();
        var save = GameEntry.PersistentData;
        var coins = save.GetCoinCount();
        // Both kinds are held as Fish so that one test covers them. The mid fish also needs
        // health, while the small one is parked without any.
        Fish fish = type == DRFish.FishType.SmallFish
            ? sea.Park<SmallFish>(type, new Vector3(1f, 3f, 0f), score: 100, entityType: Constant.EntityConst.SmallFish01)
            : sea.Park<MidFish>(type, new Vector3(1f, 3f, 0f), blood: 10, score: 100);
        // Set before the death starts, since the amount is fixed at that moment.
        Global.DoubleEarning = atDeath;
        fish.PlayDeadAnim();
        sea.Step(2);
        Assert.Contains(sea.Shown<DeadTip>(), t => t.Label!.Value == label);
        // Changed between the label and the payout; a pay worked out only at delivery would pick
        // up this value.
        Global.DoubleEarning = after;
        Assert.True(sea.T.Game.StepUntil(() => !fish.IsShown, 90));
        sea.Step(2);
        // 100 × atDeath, the amount on the label, whatever the factor has become since.
        Assert.Equal(coins + new BigInteger(100 * atDeath), save.GetCoinCount());
        Assert.Equal(new BigInteger(100 * atDeath), save.GetScore());
    }

    [Fact]
    public void ANetDamagesOnlyTheFishInsideItBetweenPointThreeFiveAndPointFourSeconds()
    {
        using var sea = new SeaGame();
        var inside = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(0f, 3f, 0f), blood: 1000);
        // Starts 4 units from the middle of the net, out of its reach, and is moved in only after
        // the window has closed.
        var late = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(4f, 3f, 0f), blood: 1000);
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        var net = sea.Show<FishNet>(id, () => EntityExtension.ShowFishNet(GameEntry.Entity,
            new FishNetData(id, Constant.EntityConst.Net) { Position = new Vector3(0f, 3f, 0f), Damage = new BigInteger(100) }));
        var hitAt = new List<float>();
        for (int f = 0; f < 30; f++)
        {
            var before = inside.CurBlood;
            // The net is still there after 0.4 seconds, so this fish does touch it, and its
            // untouched health shows that a late contact does no damage.
            if (net.time > 0.4f && late.CachedTransform.LocalPosition.X > 0f) late.CachedTransform.LocalPosition = new Vector3(0.2f, 3f, 0f);
            sea.Step();
            // Notes the net's time for each frame in which health was lost. The fish stays inside
            // the net throughout, so a net that hurt on every frame of contact would give more
            // than one entry.
            if (inside.CurBlood < before) hitAt.Add(net.time);
        }
        var t = Assert.Single(hitAt);
        // The window is 0.05 seconds wide and a frame takes 1/30, about 0.033, so no frame step
        // can jump over it.
        Assert.InRange(t, FishNet.WindowOpen, FishNet.WindowClose);
        Assert.Equal(new BigInteger(900), inside.CurBlood);
        Assert.Equal(new BigInteger(1000), late.CurBlood);
        Assert.True(sea.T.Game.StepUntil(() => !net.IsShown, 60));
    }

    [Fact]
    public void ANetGrowsToTheNetRangeSizeWithASmallOvershoot()
    {
        using var sea = new SeaGame();
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        var net = sea.Show<FishNet>(id, () => EntityExtension.ShowFishNet(GameEntry.Entity, new FishNetData(id, Constant.EntityConst.Net) { Level = 0 }));
        var curve = net.CachedTransform.FindTween(FishNet.GrowAnim)!.Steps[0].Curve!;
        // Net range level 0 counts as 1, whose effect is 1.00.
        Assert.Equal(new[] { (0f, 0.5f), (0.5f, 1.05f), (0.75f, 1f), (1f, 1f) }, Enumerable.Range(0, 4).Select(i => (curve[i].Time, curve[i].Value)));
        // The largest size is kept over all frames because the overshoot is brief and the net then
        // settles back to 1.
        float largest = 0f;
        for (int f = 0; f < 20; f++)
        {
            sea.Step();
            largest = MathF.Max(largest, net.CachedTransform.LocalScale.X);
        }
        // The lower end proves that the net reaches full size. The upper end leaves 0.01 above the
        // peak of 1.05.
        Assert.InRange(largest, 1.0f, 1.06f);
    }

    [Fact]
    public void APooledFishShownAgainStartsClean()
    {
        using var sea = new SeaGame();
        var at = new Vector3(0f, 3f, 0f);
        var fish = sea.Park<MidFish>(DRFish.FishType.MidFish, at, blood: 1000);
        // Held from before the fish is hidden, so the checks at the end look at the same model the
        // effects worked on.
        var model = fish.Look!.Model!;
        NetAt(sea, at, 100);
        // Checked before the poison below, which would take health as well and blur the net's 100.
        Assert.Equal(new BigInteger(900), fish.CurBlood);
        fish.OnHitted(SeaGame.Tool<ShockNet>());
        fish.OnHitted(SeaGame.Tool<Radiation>());
        fish.PlayReduceAnim();
        sea.Step(3);
        Assert.True(fish.ElecNetEffecting);
        // The fish is hidden in the middle of its effects, without their ending calls, so showing
        // it again has to clear them.
        GameEntry.Entity.HideEntity(fish.Id);
        sea.Step();

        var again = sea.Park<MidFish>(DRFish.FishType.MidFish, at, blood: 1000);
        // Without the same object from the pool, the checks that follow would pass on any new
        // fish.
        Assert.Same(fish, again);
        Assert.Equal(new BigInteger(1000), again.CurBlood);
        Assert.Equal(1f, again.BloodSlider!.FillAmount);
        Assert.False(again.ElecNetEffecting || again.InWeakHurting || again.DeadPlaying || again.DontFire());
        Assert.Equal(Tidecrest.Framework.Scene.Color.White, again.Look!.Color);
        Assert.Equal(0f, again.Look.Body!.Flash);
        Assert.False(again.CachedTransform.IsTweenPlaying(Fish.ParalysisAnim));
        Assert.Equal(90f, model.LocalRotation, 3);
        Assert.Equal(1f, model.LocalScale.X);
        Assert.Equal(0f, again.speed);
        // Its collider comes back without the old contact: a new net hits it again.
        NetAt(sea, at, 100);
        Assert.Equal(new BigInteger(900), again.CurBlood);
    }

    /// <summary>
    /// Shows a net at the given place and returns once its damage window is over. It does not wait
    /// for the net to leave the sea.
    /// </summary>
    private static void NetAt(SeaGame sea, Vector3 at, long damage)
    {
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        var net = sea.Show<FishNet>(id, () => EntityExtension.ShowFishNet(GameEntry.Entity,
            new FishNetData(id, Constant.EntityConst.Net) { Position = at, Damage = new BigInteger(damage) }));
        // Waiting for WindowClose and one more frame makes sure the damage has been dealt before
        // the caller reads the health.
        Assert.True(sea.T.Game.StepUntil(() => net.time > FishNet.WindowClose, 30));
        sea.Step();
    }

    [Fact]
    public void APoisonedFishIsSlowedTintedAndLosesAShareOfItsHealthEachFrame()
    {
        using var sea = new SeaGame();
        // A parked fish has speed 0, so halving it would show nothing; this one swims. Both ends
        // of its speed range are 0.2, which fixes the speed.
        var row = SeaGame.FishRow(9200, Constant.EntityConst.MidFish01, DRFish.FishType.MidFish, "0.2,0.2", 100000, 5);
        var fish = sea.Spawn<MidFish>(row, new Vector3(-7f, 3f, 1f), new Vector3(7f, 3f, 1f));
        fish.OnHitted(SeaGame.Tool<Radiation>());
        Assert.Equal(0.1f, fish.speed, 5);
        Assert.True(fish.InWeakHurting);
        Assert.Equal(new Tidecrest.Framework.Scene.Color(0.23529412f, 1f, 0f, 1f), fish.Look!.Color);
        var before = fish.CurBlood;
        // The loss is a share of the full health: ten frames take exactly 3000. A share of what is
        // left would shrink each frame and take about 2960.
        sea.Step(10);
        // "Weaken_ReduceRatio" 0.003: 300 of 100000 a frame.
        Assert.Equal(before - new BigInteger(3000), fish.CurBlood);
        // The end of the contact must undo the slowing and the tint, but the health already lost
        // stays lost.
        fish.OnHittedEnd(SeaGame.Tool<Radiation>());
        Assert.Equal(0.2f, fish.speed, 5);
        Assert.False(fish.InWeakHurting);
        Assert.Equal(Tidecrest.Framework.Scene.Color.White, fish.Look.Color);
    }
}
