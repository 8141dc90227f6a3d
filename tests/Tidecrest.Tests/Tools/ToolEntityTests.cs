/*
 * Plays the net, the laser, the poison cloud and the splash in a running SeaGame and checks their
 * numbers and their effect on fish. The duration tests follow one path: set the upgrade level,
 * subscribe to the end events, show the tool, step until it hides, then compare the frame count
 * and the events received. The fish tests put a fish in reach and compare its flags, speed or
 * blood before and after a counted number of frames. Levels, tables and events go through the
 * global GameEntry, so a SeaGame has to exist before a test touches them. Durations are in seconds
 * and are turned into frames at 30 a second.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Tests.Playfield;

namespace Tidecrest.Tests.Tools;

/// <summary>The electric net, the laser and the poison cloud on the real sea: their duration and size from the upgrade rows, their end events, what they do to fish.</summary>
public class ToolEntityTests
{
    private static readonly Vector3 At = new(0f, 4f, 0f);

    /// <summary>
    /// One end event flattened for the checks. A ToolEvent fills Tool and Id and leaves LaserCannon
    /// null; a LaserEvent fills LaserCannon, with Tool null and Id 0. That difference is how the
    /// tests tell the two kinds apart in one list.
    /// </summary>
    private sealed record Ended(ToolEvent.ToolType? Tool, int Id, int? LaserCannon, long Frame);

    /// <summary>
    /// Call this before the tool is shown, so that its end can't be missed. The handlers copy the
    /// values and the frame number out of the event as it arrives, and the list keeps the order of
    /// arrival.
    /// </summary>
    private static List<Ended> WatchEnds(SeaGame sea)
    {
        var list = new List<Ended>();
        GameEntry.Event.Subscribe(ToolEvent.EventId, (_, e) =>
        {
            var te = (ToolEvent)e;
            list.Add(new Ended(te.EventType, te.ToolId, null, sea.Framework.FrameCount));
        });
        GameEntry.Event.Subscribe(LaserEvent.EventId, (_, e) => list.Add(new Ended(null, 0, ((LaserEvent)e).CannonId, sea.Framework.FrameCount)));
        return list;
    }

    /// <summary>
    /// The id is made first because the same number has to go into the entity data and into Show,
    /// which uses it to return the net. The cloud and beam helpers below work the same way.
    /// </summary>
    private static ShockNet ShowNet(SeaGame sea, Vector3 at)
    {
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        return sea.Show<ShockNet>(id, () => EntityExtension.ShowShockNet(GameEntry.Entity, new CommonEntityData(id, Constant.EntityConst.ShockNet) { Position = at }));
    }

    private static Radiation ShowCloud(SeaGame sea, Vector3 at)
    {
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        return sea.Show<Radiation>(id, () => EntityExtension.ShowRadiation(GameEntry.Entity, new CommonEntityData(id, Constant.EntityConst.Radiation) { Position = at }));
    }

    /// <summary>
    /// The cannon id only comes back in the LaserEvent, so a test that doesn't look at that event
    /// can leave the default.
    /// </summary>
    private static Laser ShowBeam(SeaGame sea, Vector3 from, Vector3 to, int cannon = 77)
    {
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        return sea.Show<Laser>(id, () => EntityExtension.ShowLaser(GameEntry.Entity,
            new LaserData(id, Constant.EntityConst.Laser) { Position = from, TargetPoint = to, CannonId = cannon }));
    }

    /// <summary>Frames stepped until the entity is no longer shown.</summary>
    private static int FramesUntilHidden(SeaGame sea, Entity e, int max = 400)
    {
        // An entity that never hides gives back max instead of hanging the run. The longest net
        // here lasts 7.5 s, or 225 frames, well under 400, so reaching the limit shows up as a
        // failed range check.
        int frames = 0;
        while (e.IsShown && frames < max)
        {
            sea.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(1, 3.0f, 1.0f)]
    [InlineData(2, 3.5f, 1.1f)]
    [InlineData(10, 7.5f, 1.9f)]
    public void TheElectricNetLastsAndGrowsAsItsLevelSays(int level, float duration, float size)
    {
        using var sea = new SeaGame();
        // The level is set before the net is shown because duration and size are read straight
        // after. The rows rise evenly: level 10 is 3.0 + 9 * 0.5 = 7.5 s and 1.0 + 9 * 0.1 = 1.9
        // in size.
        GameEntry.PersistentData.SetElectrifiedLevel(level);
        var ends = WatchEnds(sea);
        var net = ShowNet(sea, At);
        Assert.Equal(duration, net.Duration, 3);
        Assert.Equal(size, net.Size, 3);
        var sparks = net.CachedTransform.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal(new Vector2(size, size), sparks.ShapeScale);
        // The net needs some frames to grow to its full scale. These 12 are added back to the
        // count below, so the total still runs from the moment it was shown.
        sea.Step(12);
        Assert.Equal(size, net.CachedTransform.LocalScale.X, 2);
        // The end event names the net by the instance id of its transform, not by the serial id
        // used to show it. It is read here while the net is still up.
        int id = net.CachedTransform.InstanceId;
        int frames = 12 + FramesUntilHidden(sea, net);
        // For level 1 this is 3.0 * 30 = 90 frames, accepted from 89 to 92 to leave room for
        // rounding at the first and last frame.
        Assert.InRange(frames, duration * 30 - 1, duration * 30 + 2);
        // One more frame lets an end event that is delivered after the hide reach the list.
        sea.Step();
        var end = Assert.Single(ends);
        Assert.Equal(ToolEvent.ToolType.EleNetTool, end.Tool);
        Assert.Equal(id, end.Id);
    }

    [Theory]
    [InlineData(1, 2.0f, 1.0f)]
    [InlineData(2, 2.3f, 1.1f)]
    public void ALaserBeamExtendsForHalfASecondThenLastsItsDurationAndHandsItsCannonBack(int level, float duration, float width)
    {
        using var sea = new SeaGame();
        GameEntry.PersistentData.SetLaserLevel(level);
        var ends = WatchEnds(sea);
        // The offset from start to target is (-4, 4), which gives the 45 degrees checked below.
        var beam = ShowBeam(sea, new Vector3(0f, -3f, 0f), new Vector3(-4f, 1f, 0f), cannon: 42);
        Assert.Equal(duration, beam.Duration, 3);
        Assert.Equal(width, beam.Width, 3);
        // The target lies up and to the left: a turn of 45 degrees the positive way.
        Assert.Equal(45f, beam.CachedTransform.LocalRotation, 2);
        Assert.Equal(width, beam.CachedTransform.LocalScale.X, 3);
        Assert.True(beam.CachedTransform.LocalScale.Y < 5f);
        // Half a second is 15 frames, so after 16 the beam has its full length. Only the length
        // grows; the width is the same before and after.
        sea.Step(16);
        Assert.Equal(Laser.FullLength, beam.CachedTransform.LocalScale.Y, 2);
        Assert.Equal(width, beam.CachedTransform.LocalScale.X, 3);
        int id = beam.CachedTransform.InstanceId;
        int frames = 16 + FramesUntilHidden(sea, beam);
        // The half second of extending comes on top of the duration: level 1 gives (2.0 + 0.5) *
        // 30 = 75 frames, accepted from 74 to 78.
        Assert.InRange(frames, (duration + 0.5f) * 30 - 1, (duration + 0.5f) * 30 + 3);
        sea.Step();
        // A beam reports its end twice, first the LaserEvent with the cannon it came from, then
        // the ToolEvent with its own instance id. The order is part of the check.
        Assert.Equal(2, ends.Count);
        Assert.Equal(42, ends[0].LaserCannon);
        Assert.Equal(ToolEvent.ToolType.LaserTool, ends[1].Tool);
        Assert.Equal(id, ends[1].Id);
    }

    [Fact]
    public void TwoBeamsFromTwoCannonsEndSeparatelyEachWithItsOwnCannon()
    {
        using var sea = new SeaGame();
        var ends = WatchEnds(sea);
        var a = ShowBeam(sea, new Vector3(-2f, -3f, 0f), At, cannon: 1);
        // The ten frames between the beams put their ends on different frames, which the last
        // comparison of frame numbers needs.
        sea.Step(10);
        var b = ShowBeam(sea, new Vector3(2f, -3f, 0f), At, cannon: 2);
        FramesUntilHidden(sea, b);
        sea.Step();
        // The filter drops the ToolEvents, which carry no cannon, and leaves one LaserEvent for
        // each beam in the order they ended.
        Assert.Equal(new int?[] { 1, 2 }, ends.Where(e => e.LaserCannon != null).Select(e => e.LaserCannon));
        Assert.True(ends.First(e => e.LaserCannon == 2).Frame > ends.First(e => e.LaserCannon == 1).Frame);
        Assert.False(a.IsShown);
    }

    [Theory]
    [InlineData(1, 5.0f, 1.0f, 8)]
    [InlineData(3, 6.0f, 1.2f, 12)]
    public void ThePoisonCloudLastsGrowsAndBubblesAsItsLevelSays(int level, float duration, float size, int particles)
    {
        using var sea = new SeaGame();
        GameEntry.PersistentData.SetPolluteWeakLevel(level);
        var ends = WatchEnds(sea);
        var cloud = ShowCloud(sea, At);
        Assert.Equal(duration, cloud.duration, 3);
        var bubbles = cloud.CachedTransform.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal(particles, bubbles.MaxParticles);
        // The bubbles rise from an area of 2 by 1.5 times the size, so level 3 with size 1.2 gives
        // 2.4 by 1.8.
        Assert.Equal(2f * size, bubbles.ShapeScale.X, 3);
        Assert.Equal(1.5f * size, bubbles.ShapeScale.Y, 3);
        sea.Step(20);
        Assert.Equal(size, cloud.CachedTransform.LocalScale.X, 2);
        int id = cloud.CachedTransform.InstanceId;
        int frames = 20 + FramesUntilHidden(sea, cloud);
        Assert.InRange(frames, duration * 30 - 1, duration * 30 + 2);
        sea.Step();
        var end = Assert.Single(ends);
        Assert.Equal(ToolEvent.ToolType.WeakTool, end.Tool);
        Assert.Equal(id, end.Id);
    }

    [Fact]
    public void AFishThatSwimsIntoTheNetLateIsFreedWhenTheNetEnds()
    {
        using var sea = new SeaGame();
        var early = sea.Park<MidFish>(DRFish.FishType.MidFish, At, blood: 1000);
        var net = ShowNet(sea, At);
        sea.Step(2);
        Assert.True(early.ElecNetEffecting);
        // The late fish enters at about frame 47, so its own 3 s hold would run to about frame
        // 137. Only the end of the net can free it earlier.
        sea.Step(45);
        var late = sea.Park<MidFish>(DRFish.FishType.MidFish, At + new Vector3(0.3f, 0f, 0f), blood: 1000);
        sea.Step(2);
        Assert.True(late.ElecNetEffecting);
        FramesUntilHidden(sea, net);
        // Gives the end event time to reach the fish before the flags are read.
        sea.Step(2);
        // The late fish's own hold (3 s from its entry) had more than a second to go.
        Assert.False(late.ElecNetEffecting);
        Assert.False(early.ElecNetEffecting);
    }

    [Fact]
    public void TheLaserTakesItsPowerEveryFrameAFishIsInTheBeam()
    {
        using var sea = new SeaGame();
        // The first argument is the level and the second the fire slot: a level 5 cannon in slot 1
        // and a level 3 cannon in slot 3. That is why the table rows 5 and 3 are added up below.
        GameEntry.PersistentData.SetCannonLevelBySlotIndex(5, 1);
        GameEntry.PersistentData.SetCannonLevelBySlotIndex(3, 3);
        var cannons = GameEntry.DataTable.GetDataTable<DRCannon>()!;
        var power = cannons.GetDataRow(5)!.FirePower + cannons.GetDataRow(3)!.FirePower;
        var perFrame = Amounts.Scale(power, ParamHelper.GetFloat("Laser_Damage"), 1);
        // With zero damage a frame the equality at the end would hold without the laser doing
        // anything.
        Assert.True(perFrame > BigInteger.Zero);
        // The blood is large so that the fish outlives the 30 counted frames and its loss isn't
        // cut short.
        var fish = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(0f, 5f, 0f), blood: 100_000_000);
        ShowBeam(sea, new Vector3(0f, -3f, 0f), new Vector3(0f, 9f, 0f));
        // The beam takes time to reach the fish, so the count starts only once the fish is being
        // hurt.
        Assert.True(sea.T.Game.StepUntil(() => fish.InLaserHurting, 30));
        var before = fish.CurBlood;
        sea.Step(30);
        Assert.Equal(perFrame * new BigInteger(30), before - fish.CurBlood);
    }

    [Fact]
    public void ThePoisonWearsAFishDownEveryFrameAndLetsItGoAtFullSpeedWhenItEnds()
    {
        using var sea = new SeaGame();
        var row = SeaGame.FishRow(9100, Constant.EntityConst.MidFish01, DRFish.FishType.MidFish, "0.02,0.02", 1_000_000, 10);
        // Start and target are a thousandth apart, so the fish stays about where the cloud is for
        // the whole count.
        var fish = sea.Spawn<MidFish>(row, At, At + new Vector3(0.001f, 0f, 0f));
        // Taken before the cloud is shown, because the poison halves the speed and the last check
        // needs the full one.
        float speed = fish.speed;
        var cloud = ShowCloud(sea, At);
        Assert.True(sea.T.Game.StepUntil(() => fish.InWeakHurting, 10));
        Assert.Equal(speed * 0.5f, fish.speed, 4);
        // The loss is worked out from the full blood, not from what is left, so it is the same
        // each frame and 45 frames cost exactly 45 times as much.
        var perFrame = Amounts.Scale(fish.Blood, fish.WeakHurtFac, 3);
        Assert.True(perFrame > BigInteger.Zero);
        var before = fish.CurBlood;
        sea.Step(45);
        Assert.Equal(perFrame * new BigInteger(45), before - fish.CurBlood);
        FramesUntilHidden(sea, cloud);
        sea.Step(2);
        Assert.False(fish.InWeakHurting);
        Assert.Equal(speed, fish.speed, 4);
    }

    [Fact]
    public void AFishThatLeftTheCloudBeforeItEndedKeepsItsOwnSpeedWhenTheCloudEnds()
    {
        using var sea = new SeaGame();
        var row = SeaGame.FishRow(9101, Constant.EntityConst.MidFish01, DRFish.FishType.MidFish, "0.2,0.2", 100000, 5);
        var fish = sea.Spawn<MidFish>(row, new Vector3(-7f, 3f, 1f), new Vector3(7f, 3f, 1f));
        var cloud = SeaGame.Tool<Radiation>();
        // Contact is reported by hand, twice, to show that the slowdown doesn't add up: 0.2
        // becomes 0.1 and stays there instead of falling to 0.05.
        fish.OnHitted(cloud);
        fish.OnHitted(cloud);
        Assert.Equal(0.1f, fish.speed, 5);
        fish.OnHittedEnd(cloud);
        Assert.Equal(0.2f, fish.speed, 5);
        // Raises the cloud's end event by hand for a fish that has already left. Undoing the
        // halving a second time would bring the speed to 0.4.
        var e = GameEntry.Event.Acquire<ToolEvent>();
        e.EventType = ToolEvent.ToolType.WeakTool;
        e.ToolId = cloud.CachedTransform.InstanceId;
        GameEntry.Event.Fire(null, e);
        sea.Step(2);
        Assert.Equal(0.2f, fish.speed, 5);
    }

    [Fact]
    public void TheSplashGrowsFadesAndLeavesByItself()
    {
        using var sea = new SeaGame();
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        var drop = sea.Show<WaterDrop>(id, () => EntityExtension.ShowWaterDrop(GameEntry.Entity, new CommonEntityData(id, 21) { Position = At }));
        Assert.True(drop.IsShown);
        // The splash gets no order to leave, so hiding after 15 to 22 frames, far below the limit
        // of 400, shows that it went by itself.
        Assert.InRange(FramesUntilHidden(sea, drop), 15, 22);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(1f, 1f, -45f)]
    [InlineData(0f, -1f, 180f)]
    public void TheBeamTurnsFromStraightUpPositiveToTheLeft(float dx, float dy, float degrees)
    {
        // Straight down may come out as 180 or -180, which is the same heading, so the sign is
        // dropped for that case alone.
        Assert.Equal(degrees, MathF.Abs(degrees) == 180f ? MathF.Abs(Laser.HeadingDegrees(Vector2.Zero, new Vector2(dx, dy))) : Laser.HeadingDegrees(Vector2.Zero, new Vector2(dx, dy)), 3);
    }
}
