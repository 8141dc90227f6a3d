/*
 * Checks how the sea picture changes when a passed level leads into a new chapter. Pass puts the
 * game on the preceding level, fires the LevelPass event and steps on while the change runs; the
 * test then reads the Background and the asset names of the shown Sea entities. The stages of the
 * test build on one another, since the last compares with the sea object caught at the start.
 */
using Tidecrest.Framework.Scene;

namespace Tidecrest.Tests.Playfield;

public class SeaChangeTests
{
    private static void Pass(SeaGame sea, int chapter, int level)
    {
        // The main screen passes the level before (chapter, level) and stores the new one.
        int target = chapter * 100 + level;
        // Ids are chapter * 100 + level, so 202 finds 201 as the highest id below it, which splits
        // again into 2 and 1. Asking the table lets a chapter's first level find the last one
        // listed before that chapter.
        int before = GameEntry.DataTable.GetDataTable<DRChapter>()!.Where(r => r.Id < target).Max(r => r.Id);
        GameEntry.PersistentData.SetCurrentLevel(before / 100, before % 100);
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        e.EventType = BgCommonEventType.LevelPass;
        e.ExtraData = BigInteger.Zero;
        GameEntry.Event.Fire(null, e);
        sea.Step(40);
    }

    private static string[] Seas(SeaGame sea) => sea.Shown<Sea>().Select(s => Path.GetFileNameWithoutExtension(s.Entity.EntityAssetName)).ToArray();

    [Fact]
    public void ANewChapterFadesTheOldSeaOutAndItsOwnInAndALaterChapterReusesTheFirstSeaWhole()
    {
        using var sea = new SeaGame();
        var first = sea.Background.CurSea!;
        Assert.True(first.SrList[0].Color.A < 1f);
        sea.Step(16);
        Assert.Equal(1f, first.SrList[0].Color.A);
        Assert.Same(sea.Background.CachedTransform.FindChild("Background"), first.CachedTransform.Parent);

        Pass(sea, 2, 1);
        Assert.Equal(2, sea.Background.MajLevel);
        Assert.Equal(201, sea.Background.CurLevel);
        Assert.Equal(GameEntry.DataTable.GetDataTable<DRChapter>()!.GetDataRow(201)!.SFGenDuration, sea.Background.SFGenDuration);
        Assert.Equal(new[] { "Background2" }, Seas(sea));

        // Within a chapter the sea stays.
        var second = sea.Background.CurSea!;
        Pass(sea, 2, 2);
        Assert.Same(second, sea.Background.CurSea);

        Pass(sea, 5, 1);
        Assert.Equal(new[] { "Background1" }, Seas(sea));
        var again = sea.Background.CurSea!;
        Assert.Same(first, again);
        // The light rays sway on their own; every other picture is back at its template alpha.
        Assert.All(again.SrList.Where(sr => !sr.Additive), sr => Assert.Equal(again.AlphaList[sr], sr.Color.A, 4));
        Assert.Equal(1f, again.SrList[0].Color.A);
    }
}
