/*
 * Checks the feedback for kills and treasures: labels with amounts, bursts of coins and diamonds
 * that fly to their counters, and the chest that can be tapped. Apart from the arithmetic check of
 * KeepOnScreen.Shift, each test builds its own SeaGame, puts something on the sea, steps frames
 * and reads the state back. Entities are shown under a freshly generated serial id that their data
 * object carries too. Time is counted in frames, thirty to the second, so the frame numbers in the
 * assertions are durations. Event handlers are subscribed before the action they count, or an
 * early event would be missed.
 */
using System.Numerics;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Tests.Playfield;

namespace Tidecrest.Tests.Chapter;

public class RewardFeedbackTests
{
    /// <summary>
    /// Generates the id first because two places need the same one: the data object built by the
    /// caller's factory, and sea.Show, which returns the label shown under it. The data is built
    /// only when sea.Show runs the callback.
    /// </summary>
    private static TLabel Show<TLabel>(SeaGame sea, int type, Func<int, EntityData> data, Action<EntityData> show) where TLabel : Entity
    {
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        return sea.Show<TLabel>(id, () => show(data(id)));
    }

    /// <summary>
    /// The rows pin both formats: 1234 coins shorten to 1.23k with two decimals, while 12345
    /// diamonds, well past that size, stay written out. Damage carries a minus sign, rewards a
    /// plus.
    /// </summary>
    public static TheoryData<string, long, string> Amounts => new()
    {
        // label, amount, text
        { "coins", 7, "+7" },
        { "coins", 1234, "+1.23k" },
        { "combo", 15000, "+15.00k" },
        { "damage", 30, "-30" },
        { "critical", 2500, "-2.50k" },
        { "diamonds", 3, "+3" },
        { "diamonds", 12345, "+12345" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void LabelsShowAmountsCompactAndDiamondCountsAsPlainIntegers(string kind, long amount, string text)
    {
        using var sea = new SeaGame();
        var at = new Vector3(1f, 2f, 0f);
        var n = new BigInteger(amount);
        // Each kind needs its own label type, data class and show call, and the amount travels in
        // a different property: Price, Blood, Critical or CommonData. Diamonds take the last arm
        // and carry a plain int, where the others carry a BigInteger. For a hit, the amount that
        // does not apply is set to zero, and that decides which panel shows.
        TipLabel label = kind switch
        {
            "coins" => Show<DeadTip>(sea, 0, id => new DeadTipData(id, Constant.EntityConst.DeadTip) { Price = n, Position = at },
                d => EntityExtension.ShowDeadTip(GameEntry.Entity, (DeadTipData)d)),
            "combo" => Show<DeadTipCombo>(sea, 0, id => new DeadTipData(id, Constant.EntityConst.DeadTipCombo) { Price = n, Position = at },
                d => EntityExtension.ShowDeadTipCombo(GameEntry.Entity, (DeadTipData)d)),
            "damage" or "critical" => Show<BloodReduceTip>(sea, 0, id => new BloodReduceTipData(id, Constant.EntityConst.BloodReduceTip)
                {
                    Position = at,
                    Blood = kind == "damage" ? n : BigInteger.Zero,
                    Critical = kind == "critical" ? n : BigInteger.Zero,
                }, d => EntityExtension.ShowBloodReduceTip(GameEntry.Entity, (BloodReduceTipData)d)),
            _ => Show<DeadDiamondTip>(sea, 0, id => new CommonEntityData(id, Constant.EntityConst.DeadDiamondTip) { CommonData = (int)amount, Position = at },
                d => EntityExtension.ShowDeadDiamondTip(GameEntry.Entity, (CommonEntityData)d)),
        };
        Assert.Equal(text, label.Label!.Value);
        Assert.Equal(at, label.CachedTransform.Position);
        if (label is BloodReduceTip hit)
        {
            // Only the panel of the hit's kind shows.
            Assert.Equal(kind == "critical", hit.CriticalFrame!.ActiveSelf);
            Assert.Equal(kind == "damage", hit.DamageText!.Node!.ActiveSelf);
        }
        // Eight frames are about a quarter of a second; a label still small by then fails here.
        sea.Step(8);
        Assert.True(label.CachedTransform.LocalScale.X > 0.9f);
        // Every label leaves by itself (the combo one after its coins have flown).
        Assert.True(sea.T.Game.StepUntil(() => !label.IsShown, 200));
    }

    /// <summary>
    /// The rows push against the left and the right side; only the boss row also lies far up, at y
    /// 9.2. That kind has no arm of its own in the switch below and falls to the last one.
    /// </summary>
    public static TheoryData<string, float, float> EdgeCases => new()
    {
        // label, world x, world y: where a kill at the picture's edge would put it
        { "combo", 5.3f, 2f },
        { "combo", -5.3f, -1f },
        { "coins", 5.35f, 0f },
        { "critical", -5.35f, 3f },
        { "boss", 4.6f, 9.2f },
    };

    /// <summary>
    /// Shows the label near the edge and checks its drawn bounds after every step, up to forty
    /// frames, because a label that fits at first can still leave the picture as it moves or grows.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void ALabelAtThePicturesEdgeIsMovedInsideIt(string kind, float x, float y)
    {
        using var sea = new SeaGame();
        var at = new Vector3(x, y, 0f);
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        Entity label = kind switch
        {
            "combo" => sea.Show<GroupCombo>(id, () => EntityExtension.ShowGroupCombo(GameEntry.Entity,
                new GroupComboData(id, Constant.EntityConst.GroupCombo) { PricePerFish = new BigInteger(1000), Position = at })),
            "coins" => sea.Show<DeadTip>(id, () => EntityExtension.ShowDeadTip(GameEntry.Entity,
                new DeadTipData(id, Constant.EntityConst.DeadTip) { Price = new BigInteger(123456), Position = at })),
            "critical" => sea.Show<BloodReduceTip>(id, () => EntityExtension.ShowBloodReduceTip(GameEntry.Entity,
                new BloodReduceTipData(id, Constant.EntityConst.BloodReduceTip) { Position = at, Blood = BigInteger.Zero, Critical = new BigInteger(2500000) })),
            _ => sea.Show<DeadTipBoss>(id, () => EntityExtension.ShowDeadTipBoss(GameEntry.Entity,
                new CommonEntityData(id, Constant.EntityConst.DeadTipBoss) { CommonData = new BigInteger(1490000), Position = at })),
        };
        if (label is GroupCombo combo)
        {
            // The sea starts the streak where the label was shown; the streak goes on to ten.
            sea.Step();
            // Ten makes the text one digit longer than a single-digit streak, so the bounds below
            // are measured on the wider label.
            combo.UpdateTip(at, 10);
            Assert.Equal("Combo x10", combo.TipText!.Value);
        }
        var camera = sea.Framework.Camera;
        for (int f = 0; f < 40; f++)
        {
            sea.Step();
            if (!label.IsShown) break;
            // Nothing drawn yet (a label fading in) has nothing to keep inside.
            if (!KeepOnScreen.Bounds(label.CachedTransform, camera, out var min, out var max)) continue;
            // Bounds are in screen pixels and have no tolerance: one pixel over any of the four
            // sides fails, and the message names the frame and the span.
            Assert.True(min.X >= 0f && max.X <= camera.ScreenWidth && min.Y >= 0f && max.Y <= camera.ScreenHeight,
                $"frame {f}: {kind} spans x {min.X:F0}..{max.X:F0}, y {min.Y:F0}..{max.Y:F0}");
        }
    }

    /// <summary>
    /// Shift returns how far to move the span lo..hi so that it fits from..to. A span of -30..100
    /// hangs out by 30 on the left and moves +30; 1000..1130 passes 1080 by 50 and moves -50;
    /// 200..400 already fits. The span -100..1200 is 1300 wide and cannot fit, so its centre, 550,
    /// is brought to 540, a shift of -10.
    /// </summary>
    [Theory]
    [InlineData(-30f, 100f, 0f, 1080f, 30f)]
    [InlineData(1000f, 1130f, 0f, 1080f, -50f)]
    [InlineData(200f, 400f, 0f, 1080f, 0f)]
    [InlineData(-100f, 1200f, 0f, 1080f, -10f)]
    public void AnOverhangIsTakenBackAndAnOverwideLabelIsCentred(float lo, float hi, float from, float to, float shift)
    {
        Assert.Equal(shift, KeepOnScreen.Shift(lo, hi, from, to));
    }

    [Fact]
    public void TheBossRewardCountsUpLinearlyOverTwoAndAHalfSecondsThenLeavesAndTellsTheBoss()
    {
        using var sea = new SeaGame();
        int told = 0;
        sea.Framework.Event.Subscribe(BossTipEvent.EventId, (_, _) => told++);
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        var label = sea.Show<DeadTipBoss>(id, () => EntityExtension.ShowDeadTipBoss(GameEntry.Entity,
            new CommonEntityData(id, Constant.EntityConst.DeadTipBoss) { CommonData = new BigInteger(10000), Position = new Vector3(0f, 3f, 0f) }));
        // One reading per frame: index 0 follows the first step, index 29 is one second in and
        // index 74 is the end of the 2.5 seconds. At 10000 over 75 frames the first step adds
        // about 133.
        var read = new List<int>();
        for (int f = 0; f < 75; f++)
        {
            sea.Step();
            var v = label.RewardText!.Value.TrimStart('+');
            // Turns the label's text back into a number: "+4.00k" becomes 4000, and a text without
            // k is read as it stands. The k form has two decimals, so readings above a thousand
            // are only good to about ten coins, and equal neighbours are allowed by the ordering
            // check.
            read.Add(v.EndsWith('k') ? (int)(float.Parse(v[..^1], System.Globalization.CultureInfo.InvariantCulture) * 1000) : int.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(read.OrderBy(x => x), read);
        // It starts from nothing (the label is shown reading "+0").
        Assert.InRange(read[0], 0, 200);
        // Linear: 40 % of the reward after one second.
        Assert.InRange(read[29], 3800, 4200);
        // The full sum is reached on frame 75 while the label is still shown and the boss has not
        // been told; the event may only come with the label's leaving.
        Assert.Equal(10000, read[^1]);
        Assert.True(label.IsShown);
        Assert.Equal(0, told);
        Assert.True(sea.T.Game.StepUntil(() => !label.IsShown, 40));
        sea.Step(2);
        Assert.Equal(1, told);
    }

    /// <summary>A burst of ten particles that live long, on the sea, with its flight.</summary>
    private static ParMove Burst(SeaGame sea, Vector2 at)
    {
        var node = RewardTemplates.FlyingBurst("Test_Burst", "Coin", 10, 0.3f, 5);
        node.Position = new Vector3(at, 0f);
        sea.Background.CachedTransform.AddChild(node);
        return node.GetComponent<ParMove>()!;
    }

    [Fact]
    public void FlyingCoinsSpreadForThirtyFramesThenHomeOneByOneAndReportOnceWhenTheLastHasArrived()
    {
        using var sea = new SeaGame();
        int got = 0;
        sea.Framework.Event.Subscribe(GameFormEvent.EventId, (_, e) => { if (((GameFormEvent)e).EventType == GameFormEvent.GameFormEventType.GotCoin) got++; });
        var coins = Burst(sea, new Vector2(0f, 0f));
        var form = sea.Background.GetGameForm()!;
        coins.Play(form.GetCoinTextTransform()!);
        // The counter sits on the canvas but the coins fly in the world, so the target must be the
        // counter's position converted by the camera. World simulation space keeps the particles
        // in the same coordinates as that target.
        Assert.Equal(sea.Framework.Camera.CanvasToWorld(form.GetCoinTextTransform()!.WorldPosition2), coins.Target);
        Assert.Equal(SimulationSpace.World, coins.System!.SimulationSpace);
        // Entry i holds the count after frame i + 1. The first coin homes on frame 31, index 30;
        // the tenth on 31 + 9 * 2 = 49, index 48.
        var homing = new List<int>();
        int arrivedAt = -1;
        coins.Arrived = _ => arrivedAt = coins.FrameCount;
        for (int f = 1; f <= 150 && arrivedAt < 0; f++)
        {
            sea.Step();
            homing.Add(coins.MovingCount);
        }
        // The first homes on frame 31, one more every other frame, the tenth 18 frames after the first.
        Assert.Equal(0, homing[29]);
        Assert.Equal(1, homing[30]);
        Assert.Equal(10, homing[48]);
        Assert.Equal(9, homing[47]);
        // The last coin only starts homing on frame 49, so no arrival can be reported earlier.
        Assert.InRange(arrivedAt, 49, 120);
        sea.Step(3);
        Assert.Equal(1, got);
        Assert.Equal(0, coins.System.ParticleCount);
        Assert.False(coins.Flying);
        Assert.Contains(sea.Framework.Sound.PlayingSounds, s => s.AssetName.EndsWith("GotCoin.mp3", StringComparison.Ordinal));
    }

    [Fact]
    public void FlyingDiamondsChimeAndReportNoCoinsAndABurstWithoutATargetOnlySpreads()
    {
        using var sea = new SeaGame();
        int got = 0;
        sea.Framework.Event.Subscribe(GameFormEvent.EventId, (_, e) => { if (((GameFormEvent)e).EventType == GameFormEvent.GameFormEventType.GotCoin) got++; });
        var gems = Burst(sea, new Vector2(2f, 1f));
        // Set before Play; the coin test leaves the type as Burst made it and gets the GotCoin
        // event, which must not come here.
        gems.FlyType = ParMove.MoveType.FishDiamond;
        gems.Play(sea.Background.GetGameForm()!.GetDiamondTextTransform()!);
        bool arrived = false;
        gems.Arrived = _ => arrived = true;
        Assert.True(sea.T.Game.StepUntil(() => arrived, 150));
        sea.Step(2);
        Assert.Equal(0, got);
        Assert.Contains(sea.Framework.Sound.PlayingSounds, s => s.AssetName.EndsWith("GotDiamond.mp3", StringComparison.Ordinal));

        var loose = Burst(sea, new Vector2(-2f, 1f));
        loose.Play();
        Assert.False(loose.Flying);
        // Sixty frames are twice the spreading time, so a burst that homed without a target would
        // show moving particles by now.
        sea.Step(60);
        Assert.Equal(0, loose.MovingCount);
        // A burst without a particle system does nothing at all.
        var bare = new Node("Bare").AddComponent<ParMove>();
        bare.Play();
        Assert.False(bare.Flying);
    }

    [Fact]
    public void AKilledFishsCoinsFlyToTheCoinCounterAndTheMainScreenPlaysItsCoinAnimation()
    {
        using var sea = new SeaGame();
        // The kill takes its coins from the sea's own bursts, so wait until one can be picked.
        Assert.True(sea.T.Game.StepUntil(() => sea.Background.PickSFParticle() != null, 10));
        var fish = sea.Park<SmallFish>(DRFish.FishType.SmallFish, new Vector3(0f, 2f, 0f), score: 5, entityType: Constant.EntityConst.SmallFish01);
        fish.PlayDeadAnim();
        sea.Step(2);
        // Single also proves that one kill sets exactly one burst flying.
        var burst = sea.Background.SFParticles.Select(n => n!.GetComponent<ParMove>()!).Single(m => m.Flying);
        Assert.Equal(ParMove.MoveType.FishCoin, burst.FlyType);
        Assert.True(sea.T.Game.StepUntil(() => !burst.Flying, 150));
        sea.Step(2);
        var form = sea.Background.GetGameForm()!;
        Assert.True(form.GetCoinAnim!.IsTweenPlaying(LevelPanel.CoinPulseAnim));
        // The whole counter pulses: the coin, the glow behind it and the amount itself.
        Assert.Contains(form.CoinText!.Transform, form.CoinPulse);
        Assert.All(form.CoinPulse, part => Assert.True(part.IsTweenPlaying(LevelPanel.CoinPulseAnim), part.Name));
    }

    /// <summary>
    /// Counts how often the treasure screen opens. The counter is static because the framework
    /// creates the form from the template and the test holds no instance; it therefore outlives a
    /// test and must be zeroed before use.
    /// </summary>
    private sealed class CountingForm : UGuiForm
    {
        public static int Opened;
        protected override void OnOpen(object? userData)
        {
            base.OnOpen(userData);
            Opened++;
        }
    }

    private static Treasure ShowTreasure(SeaGame sea)
    {
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        return sea.Show<Treasure>(id, () => EntityExtension.ShowTreasure(GameEntry.Entity, new CommonEntityData(id, Constant.EntityConst.Treasure)));
    }

    [Fact]
    public void ATappedTreasureOpensTheTreasureScreenOnceAndGoes()
    {
        using var sea = new SeaGame();
        CountingForm.Opened = 0;
        // Registered under the asset name of the treasure screen, so opening that screen builds
        // this root with the counting form on it.
        sea.Framework.Templates.Register(AssetUtility.GetUIFormAsset("TreasureForm"), () =>
        {
            var root = new Node("TreasureForm");
            root.SetActive(false);
            root.AddComponent<CountingForm>();
            return root;
        });
        var chest = ShowTreasure(sea);
        sea.Step(30);
        Assert.True(chest.Path!.IsPlaying);
        // The chest is moving along its path, so the button's screen position is read right before
        // the press. Pointer down and up on successive frames make the tap.
        var where = sea.Framework.Camera.WorldToScreen(chest.ChestButton!.Transform.WorldPosition2);
        sea.Framework.Input.SetPointer(where, true);
        sea.Step();
        sea.Framework.Input.SetPointer(where, false);
        sea.Step();
        // A second tap in the same moment changes nothing.
        chest.OnTap();
        sea.Step(3);
        Assert.True(chest.Tapped);
        Assert.False(chest.IsShown);
        Assert.Equal(1, CountingForm.Opened);
        // The tap was the chest's: the sea saw no press.
        Assert.False(sea.Background.FireCrossShown);
    }

    [Fact]
    public void AnUntappedTreasureLeavesAtTheEndOfItsPathAndWithoutATreasureScreenATapIsTold()
    {
        using var sea = new SeaGame();
        var chest = ShowTreasure(sea);
        float seconds = BossChallenge.DurationOf(chest.Path!);
        long start = sea.Framework.FrameCount;
        // Allows the path's length plus one second, so a chest that never leaves fails instead of
        // looping on; the next check then holds the real time to within 0.2 seconds, or six
        // frames.
        Assert.True(sea.T.Game.StepUntil(() => !chest.IsShown, (int)(seconds * 30f) + 30));
        Assert.InRange((sea.Framework.FrameCount - start) / 30f, seconds - 0.2f, seconds + 0.2f);
        Assert.False(chest.Tapped);

        // A build without the treasure screen.
        Assert.True(sea.Framework.Templates.Unregister(AssetUtility.GetUIFormAsset("TreasureForm")));
        var notices = new List<object?>();
        sea.Framework.Event.Subscribe(Tidecrest.Framework.Ui.FormOpenedEvent.EventId, (_, e) =>
        {
            var o = (Tidecrest.Framework.Ui.FormOpenedEvent)e;
            if (o.UIForm?.Logic is TipMessageForm) notices.Add(o.UserData);
        });
        var next = ShowTreasure(sea);
        sea.Step(5);
        next.OnTap();
        sea.Step(3);
        Assert.False(next.IsShown);
        // The chest still goes when its screen cannot open, and the player gets exactly one
        // notice, carrying ClosedTerm.
        Assert.Equal(new object?[] { Treasure.ClosedTerm }, notices);
    }
}
