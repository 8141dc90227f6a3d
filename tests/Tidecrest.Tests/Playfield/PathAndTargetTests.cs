using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Playfield;

[Collection("Game")]
public class PathAndTargetTests
{
    private static int SideOf(Vector3 p) =>
        p.Y == -4f ? 0 : p.X == 7f ? 1 : p.Y == 12f ? 2 : p.X == -7f ? 3 : throw new Xunit.Sdk.XunitException($"{p} is not on the frame");

    [Fact]
    public void SingleFishNeverStartOnTheBottomNorLeaveByTheSideTheyCameIn()
    {
        using var t = new TestGame(random: new SeededRandom(11));
        Assert.True(t.RunToMain());
        var starts = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            var path = PathHelper.GetStartAndEndPoint(false);
            int from = SideOf(path.First), to = SideOf(path.Second);
            Assert.NotEqual(0, from);
            Assert.NotEqual(from, to);
            Assert.Equal(1f, path.First.Z);
            starts.Add(from);
        }
        Assert.Equal(new[] { 1, 2, 3 }, starts.Order());
    }

    [Fact]
    public void AnEndOnTheStartsOwnSideIsDrawnAgain()
    {
        // Start on half side 3 (right, upper); 3, then 2 (the other half of the right side), then 6.
        var dice = new ScriptedRandom { Fallback = 0.25f };
        using var t = new TestGame(random: dice);
        Assert.True(t.RunToMain());
        dice.EnqueueInt(3, 3, 2, 6);
        var path = PathHelper.GetStartAndEndPoint(false);
        Assert.Equal(new Vector3(7f, 6f, 1f), path.First);
        Assert.Equal(new Vector3(-7f, 10f, 1f), path.Second);
    }

    [Fact]
    public void TheCurveListHasTheAskedPointsAndEndsOnTheEnd()
    {
        var list = BezierUtils.GetBeizerList(new Vector3(10f, 0f, 0f), new Vector3(2f, 10f, 0f), new Vector3(-9f, 0f, 0f), 10);
        Assert.Equal(10, list.Length);
        Assert.Equal(new Vector3(-9f, 0f, 0f), list[^1]);
        Assert.Equal(BezierUtils.CalculateCubicBezierPoint(0.1f, new Vector3(10f, 0f, 0f), new Vector3(2f, 10f, 0f), new Vector3(-9f, 0f, 0f)), list[0]);
        Assert.Empty(BezierUtils.GetBeizerList(Vector3.Zero, Vector3.One, Vector3.UnitX, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => BezierUtils.GetBeizerList(Vector3.Zero, Vector3.One, Vector3.UnitX, -1));
    }

    [Theory]
    [InlineData(5.5f, 3f, true)]
    [InlineData(5.51f, 3f, false)]
    [InlineData(-5.5f, 3f, true)]
    [InlineData(-5.51f, 3f, false)]
    [InlineData(0f, 9.5f, true)]
    [InlineData(0f, 9.51f, false)]
    [InlineData(0f, -2f, true)]
    [InlineData(0f, -2.01f, false)]
    public void OnlyFishInsideTheShootingAreaAreTargets(float x, float y, bool target)
    {
        using var sea = new SeaGame();
        var fish = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(x, y, 0f), blood: 100);
        sea.Step();
        Assert.Equal(target ? fish : null, sea.Background.QueueTargetFish(new Vector3(0f, -3f, 0f)));
    }

    [Fact]
    public void TheNearestFishIsTheTargetTiesKeepTheFirstAndDyingFishAreSkipped()
    {
        using var sea = new SeaGame();
        var from = new Vector3(0f, -3f, 0f);
        var first = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(-2f, 1f, 0f), blood: 100);
        var twin = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(2f, 1f, 0f), blood: 100);
        var far = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(0f, 8f, 0f), blood: 100);
        sea.Step();
        Assert.Equal(first, sea.Background.QueueTargetFish(from));

        first.GotDamage(new BigInteger(100), false);
        Assert.True(first.DontFire());
        Assert.Equal(twin, sea.Background.QueueTargetFish(from));
        Assert.Equal(far, sea.Background.QueueTargetFish(new Vector3(0f, 9f, 0f)));
    }

    [Fact]
    public void AHiddenFishIsNoTargetBeforeTheSeaHearsOfIt()
    {
        using var sea = new SeaGame();
        var from = new Vector3(0f, -3f, 0f);
        var gone = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(0f, 1f, 0f), blood: 100);
        var other = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(0f, 6f, 0f), blood: 100);
        sea.Step();
        GameEntry.Entity.HideEntity(gone.Id);
        Assert.Contains(gone, sea.Background.FishList);
        Assert.Equal(other, sea.Background.QueueTargetFish(from));
        sea.Step();
        Assert.DoesNotContain(gone, sea.Background.FishList);
    }

    [Fact]
    public void SerialIdsRunDownFromMinusOneForTheWholeRun()
    {
        RunState.ResetAll();
        using var h = new Save.GameHarness();
        var ids = Enumerable.Range(0, 3).Select(_ => EntityExtension.GenerateSerialId(h.Framework.Entity)).ToArray();
        Assert.Equal(new[] { -1, -2, -3 }, ids);
    }

    [Theory]
    [InlineData(0, "S_Net1")]
    [InlineData(2, "S_Net1")]
    [InlineData(3, "S_Net2")]
    [InlineData(4, "S_Net2")]
    [InlineData(5, "S_Net3")]
    [InlineData(9, "S_Net3")]
    public void TheNetPictureFollowsTheNetRangeLevel(int level, string sprite)
    {
        using var sea = new SeaGame();
        GameEntry.PersistentData.SetNetRangeLevel(level);
        string? got = null;
        AssetLoadHelper.SharedInstance().LoadNet(s => got = s);
        sea.Step(2);
        Assert.Equal(sprite, got);
        // The second request of the key is answered from the cache at once.
        string? again = null;
        AssetLoadHelper.SharedInstance().LoadNet(s => again = s);
        Assert.Equal(sprite, again);
    }
}
