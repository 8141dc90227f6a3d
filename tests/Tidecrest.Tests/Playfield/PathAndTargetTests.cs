/*
 * Checks the ways fish take across the sea and the choice of cannon targets, both measured against
 * the OpenWater rectangle. The route tests run a game to its main screen and then draw paths from
 * PathHelper with a seeded or scripted random source; scripted dice are queued after RunToMain, or
 * the start-up could use them up. The target tests park motionless fish in a SeaGame, step it, and
 * then ask the Background for a target. Smaller checks cover the treasure's drift, the curve
 * points, the serial ids and the net picture.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Playfield;

public class PathAndTargetTests
{
    /// <summary>
    /// Tells which side of the frame a point lies on: 0 bottom, 1 right, 2 top, 3 left. The
    /// comparisons are exact, so path ends must carry the OpenWater value unrounded, and a point
    /// slightly off throws. The bottom is tested first, so a lower corner counts as bottom.
    /// </summary>
    private static int SideOf(Vector3 p) =>
        p.Y == OpenWater.BelowY ? 0 : p.X == OpenWater.SideX ? 1 : p.Y == OpenWater.AboveY ? 2 : p.X == -OpenWater.SideX ? 3
            : throw new Xunit.Sdk.XunitException($"{p} is not on the frame");

    [Fact]
    public void SingleFishComeInOutOfSightNeverFromTheBottomLeaveByAnotherSideAndMostlyCrossOpenWater()
    {
        using var t = new TestGame(random: new SeededRandom(11));
        Assert.True(t.RunToMain());
        var starts = new HashSet<int>();
        int mostlyOpen = 0;
        float shares = 0f;
        const int draws = 2000;
        for (int i = 0; i < draws; i++)
        {
            var path = PathHelper.GetStartAndEndPoint(false);
            int from = SideOf(path.First), to = SideOf(path.Second);
            Assert.NotEqual(0, from);
            Assert.NotEqual(from, to);
            Assert.Equal(1f, path.First.Z);
            starts.Add(from);
            float share = OpenWater.ShareOf(path.First, path.Second);
            shares += share;
            if (share >= PathHelper.OpenShare) mostlyOpen++;
        }
        Assert.Equal(new[] { 1, 2, 3 }, starts.Order());
        // In integers 2000 * 97 / 100 is 1940, so up to 60 ways may fall short of OpenShare; the
        // next check holds the average of them all to that share.
        Assert.True(mostlyOpen >= draws * 97 / 100, $"{mostlyOpen} of {draws} ways cross open water for most of their length");
        Assert.True(shares / draws >= PathHelper.OpenShare, $"on average {shares / draws:P0} of a way is in open water");
        // Out of sight: beside the visible sea, above it, or behind the deck.
        Assert.True(OpenWater.SideX > ResolutionAdapter.DesignCameraWidth / 2f && OpenWater.AboveY > ResolutionAdapter.DesignOrthoGraphicSize);
        Assert.True(OpenWater.BelowY < UiKit.Px(GameFormTemplate.DeckY + GameFormTemplate.DeckHeight / 2f));
    }

    [Fact]
    public void AnEndOnTheStartsOwnSideIsDrawnAgain()
    {
        // Start on half side 3 (right, upper); 3, then 2 (the other half of the right side), then 6.
        var dice = new ScriptedRandom { Fallback = 0.25f };
        using var t = new TestGame(random: dice);
        Assert.True(t.RunToMain());
        // After 3 for the start, the end draws 3 and 2 are refused because both lie on the right
        // side, and 6 on the left is taken. The place along a half side is not queued, so it comes
        // from the 0.25 fallback: a quarter of the way from a0.Y to a1.Y.
        dice.EnqueueInt(3, 3, 2, 6);
        var path = PathHelper.GetStartAndEndPoint(false);
        var (a0, a1) = PathHelper.PointsArray[3];
        var (b0, b1) = PathHelper.PointsArray[6];
        Assert.Equal(new Vector3(OpenWater.SideX, a0.Y + (a1.Y - a0.Y) * 0.25f, 1f), path.First);
        Assert.Equal(new Vector3(-OpenWater.SideX, b0.Y + (b1.Y - b0.Y) * 0.25f, 1f), path.Second);
    }

    [Fact]
    public void AWayMostlyUnderTheControlsIsDrawnAgain()
    {
        // First right (upper) to top (right): under the tool buttons and the bars; then right to left.
        var dice = new ScriptedRandom { Fallback = 0.5f };
        using var t = new TestGame(random: dice);
        Assert.True(t.RunToMain());
        // Two ways are queued: 3 to 4, whose share of open water is too small, and 3 to 6, which
        // passes. An end on the left shows that the first way was thrown out, since 4 lies on the
        // top.
        dice.EnqueueInt(3, 4, 3, 6);
        var path = PathHelper.GetStartAndEndPoint(false);
        Assert.Equal(-OpenWater.SideX, path.Second.X);
        Assert.True(OpenWater.ShareOf(path.First, path.Second) >= PathHelper.OpenShare);
    }

    /// <summary>
    /// One condition is enough: past either side of the design width, above the design height, or
    /// below the deck's upper edge. The comparisons are strict, so a point exactly on a border
    /// counts as visible.
    /// </summary>
    private static bool OutOfSight(Vector3 p) =>
        MathF.Abs(p.X) > ResolutionAdapter.DesignCameraWidth / 2f || p.Y > ResolutionAdapter.DesignOrthoGraphicSize
        || p.Y < UiKit.Px(GameFormTemplate.DeckY + GameFormTemplate.DeckHeight / 2f);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachGroupLaneComesInOutOfSightAndCrossesOpenWaterForMostOfItsWay(int lane)
    {
        var start = GameBackground.FishGroupStartPoints[lane];
        var end = GameBackground.FishGroupEndPoints[lane];
        Assert.True(OutOfSight(start) && OutOfSight(end), $"lane {lane} runs from {start} to {end}");
        Assert.True(OpenWater.ShareOf(start, end) >= PathHelper.OpenShare, $"lane {lane}: {OpenWater.ShareOf(start, end):P0} in open water");
    }

    /// <summary>
    /// A share is the length inside the rectangle over the whole length. In the second row the way
    /// sticks out 2 at both ends, so Width of Width + 4 is inside; the fourth stays left of the
    /// rectangle and gives 0; the last ends at twice Right, so half is inside. The first has no
    /// length, where a plain division would be 0 / 0, and must give 1 for a point inside.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Ways => new()
    {
        // from, to, the share of the straight way in open water
        { 0f, 0f, 1f, 1f, 1f },
        { OpenWater.Left - 2f, 2f, OpenWater.Right + 2f, 2f, OpenWater.Width / (OpenWater.Width + 4f) },
        { 0f, OpenWater.Top + 3f, 0f, OpenWater.Bottom - 3f, OpenWater.Height / (OpenWater.Height + 6f) },
        { OpenWater.Left - 2f, OpenWater.Top + 1f, OpenWater.Left - 1f, OpenWater.Bottom - 1f, 0f },
        { 0f, 2f, OpenWater.Right + (OpenWater.Right - 0f), 2f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void TheShareOfAWayInOpenWaterIsTheStretchInsideTheRectangle(float x0, float y0, float x1, float y1, float share) =>
        Assert.Equal(share, OpenWater.ShareOf(new Vector3(x0, y0, 0f), new Vector3(x1, y1, 0f)), 4);

    [Fact]
    public void OpenWaterCountsTheLiveFishInsideItAndLeavesTheDyingAndTheBossOut()
    {
        using var sea = new SeaGame();
        // Five fish are parked and two count: this one and the next. The third takes 100 damage
        // against its 100 blood, and the last two stand 0.5 beyond the right and top edges.
        var inside = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(0f, 3f, 0f), blood: 100);
        sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(1f, 1f, 0f), blood: 100);
        var dying = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(-1f, 5f, 0f), blood: 100);
        // Under the tool buttons and under the level bar: not open water.
        sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(OpenWater.Right + 0.5f, 4f, 0f), blood: 100);
        sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(0f, OpenWater.Top + 0.5f, 0f), blood: 100);
        sea.Step();
        dying.GotDamage(new BigInteger(100), false);
        Assert.Equal(2, OpenWater.CountFish(sea.Background.FishList));
        Assert.True(OpenWater.Contains(inside.CachedTransform.Position));
    }

    [Fact]
    public void WhileTheSeaHoldsItsCapNoSingleFishComesIn()
    {
        using var sea = new SeaGame(a => Tidecrest.Tests.Deck.DeckGame.Param(a, "Fish_MaxAlive", "3"));
        Assert.Equal(3, sea.Background.FishCap);
        var parked = Enumerable.Range(0, 3).Select(i => sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(i - 1f, 3f, 0f), blood: 100)).ToList();
        // SeaGame starts with the spawners stopped, so the small-fish spawner must be let go
        // again; otherwise an unchanged count of 3 after 150 frames would say nothing about the
        // cap.
        sea.Background.PauseSmallFishGen = false;
        sea.Step(150);
        Assert.True(sea.Background.SeaFull);
        Assert.Equal(3, sea.Background.FishList.Count);
        // One leaves: the spawners go on (both may come in the same frame; a pooled object may come back as a new fish).
        var ids = parked.Select(f => f.Id).ToHashSet();
        GameEntry.Entity.HideEntity(parked[0].Id);
        // Newcomers are told by ids taken before the hide, since comparing the objects would miss
        // a reused one.
        Assert.True(sea.T.Game.StepUntil(() => sea.Background.FishList.Count >= 3 && sea.Background.FishList.Any(f => !ids.Contains(f.Id)), 60));
        Assert.InRange(sea.Background.FishList.Count, 3, 4);
    }

    [Fact]
    public void TheTreasureChestDriftsAcrossOpenWaterWhollyInsideItAndFadesAwayAtTheEnd()
    {
        using var sea = new SeaGame();
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        var treasure = sea.Show<Treasure>(id, () => EntityExtension.ShowTreasure(GameEntry.Entity, new CommonEntityData(id, Constant.EntityConst.Treasure)));
        var chest = treasure.CachedTransform.Find("Chest")!;
        var picture = treasure.ChestButton!.Node!.GetComponent<Image>()!;
        float minX = float.MaxValue, maxX = float.MinValue, lastAlpha = 1f;
        int frames = 0;
        // Position and alpha are read before the step, because the step that ends the path also
        // hides the chest; lastAlpha therefore holds the value of the last frame in which it was
        // shown.
        while (treasure.IsShown)
        {
            var p = chest.Position;
            float half = RewardTemplates.ChestHalfSize * MathF.Abs(chest.LossyScale.X);
            Assert.True(p.X - half >= OpenWater.Left && p.X + half <= OpenWater.Right && p.Y - half >= OpenWater.Bottom && p.Y + half <= OpenWater.Top,
                $"frame {frames}: the chest at {p} (half size {half:F2}) reaches out of open water");
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            lastAlpha = picture.Color.A;
            sea.Step();
            // The limit, at 30 frames a second with one second to spare, turns a chest that never
            // leaves into a failure instead of an endless loop.
            Assert.True(++frames <= (RewardTemplates.TreasureSeconds + 1f) * 30, "the chest is still on the sea after its path");
        }
        // It crossed open water from edge to edge and was nearly gone when it went.
        Assert.True(minX < OpenWater.Left + 1f && maxX > OpenWater.Right - 1f, $"the chest drifted from {minX:F2} to {maxX:F2}");
        Assert.True(lastAlpha < 0.15f, $"the chest went at alpha {lastAlpha:F2}");
    }

    [Fact]
    public void TheCurveListHasTheAskedPointsAndEndsOnTheEnd()
    {
        // The first of the ten points is at t = 0.1 and not at the start, and the last is exactly
        // the end. A count of 0 gives an empty list, while a negative count throws.
        var list = BezierUtils.GetBeizerList(new Vector3(10f, 0f, 0f), new Vector3(2f, 10f, 0f), new Vector3(-9f, 0f, 0f), 10);
        Assert.Equal(10, list.Length);
        Assert.Equal(new Vector3(-9f, 0f, 0f), list[^1]);
        Assert.Equal(BezierUtils.CalculateCubicBezierPoint(0.1f, new Vector3(10f, 0f, 0f), new Vector3(2f, 10f, 0f), new Vector3(-9f, 0f, 0f)), list[0]);
        Assert.Empty(BezierUtils.GetBeizerList(Vector3.Zero, Vector3.One, Vector3.UnitX, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => BezierUtils.GetBeizerList(Vector3.Zero, Vector3.One, Vector3.UnitX, -1));
    }

    /// <summary>
    /// The edges belong to the area: a fish exactly on one is a target, and a fish 0.01 beyond it
    /// is not.
    /// </summary>
    public static TheoryData<float, float, bool> AreaEdges => new()
    {
        { OpenWater.Right, 3f, true },
        { OpenWater.Right + 0.01f, 3f, false },
        { OpenWater.Left, 3f, true },
        { OpenWater.Left - 0.01f, 3f, false },
        { 0f, OpenWater.Top, true },
        { 0f, OpenWater.Top + 0.01f, false },
        { 0f, OpenWater.Bottom, true },
        { 0f, OpenWater.Bottom - 0.01f, false },
    };

    /// <summary>Cannons shoot only in open water, so no kill happens under a control.</summary>
    [Theory]
    [MemberData(nameof(AreaEdges))]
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
        var far = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(0f, 6.5f, 0f), blood: 100);
        sea.Step();
        // Seen from (0, -3), first and twin are both about 4.47 away and far is 9.5, so the tie
        // goes to the fish parked earlier. Damage equal to its blood then takes first out and
        // leaves twin; from (0, 7) far is 0.5 away against about 6.32 for twin.
        Assert.Equal(first, sea.Background.QueueTargetFish(from));

        first.GotDamage(new BigInteger(100), false);
        Assert.True(first.DontFire());
        Assert.Equal(twin, sea.Background.QueueTargetFish(from));
        Assert.Equal(far, sea.Background.QueueTargetFish(new Vector3(0f, 7f, 0f)));
    }

    [Fact]
    public void AHiddenFishIsNoTargetBeforeTheSeaHearsOfIt()
    {
        using var sea = new SeaGame();
        var from = new Vector3(0f, -3f, 0f);
        var gone = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(0f, 1f, 0f), blood: 100);
        var other = sea.Park<MidFish>(DRFish.FishType.MidFish, new Vector3(0f, 6f, 0f), blood: 100);
        sea.Step();
        // FishList drops a hidden fish at the next step and not at once. In between, the nearer
        // fish, 4 away against 9, is still listed, so QueueTargetFish has to look at more than
        // membership in the list.
        GameEntry.Entity.HideEntity(gone.Id);
        Assert.Contains(gone, sea.Background.FishList);
        Assert.Equal(other, sea.Background.QueueTargetFish(from));
        sea.Step();
        Assert.DoesNotContain(gone, sea.Background.FishList);
    }

    [Fact]
    public void SerialIdsRunDownFromMinusOneForTheWholeRun()
    {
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
        // The name arrives through the callback, which may run in a later frame, hence the two
        // steps before the check. In the rows, levels 0 and 2 give the first picture, 3 and 4 the
        // second, 5 and 9 the third.
        AssetLoadHelper.SharedInstance().LoadNet(s => got = s);
        sea.Step(2);
        Assert.Equal(sprite, got);
        // The second request of the key is answered from the cache at once.
        string? again = null;
        AssetLoadHelper.SharedInstance().LoadNet(s => again = s);
        Assert.Equal(sprite, again);
    }
}
