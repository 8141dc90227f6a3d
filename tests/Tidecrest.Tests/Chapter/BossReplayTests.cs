/*
 * Runs a recorded pointer script through a full TestGame, which must lose to the boss of level
 * 1-10, wait out the cool-down, win and arrive in chapter two. Each pass of the loop feeds input,
 * steps the game, advances the clock and samples the state at fixed frames, while two event
 * subscriptions collect the order of results and screens in seen. Save, seed and script belong
 * together: changing one can shift what happens at a sampled frame.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Chapter;

public class BossReplayTests
{
    public static string Script => Path.Combine(RepoPaths.Root, "tests", "replays", "boss-fight.txt");

    private static DRChapter Level110 => Tidecrest.Tests.Data.GameTables.Instance.Chapters.First(c => c.Id == 110);
    private static DRFish Boss1022 => Tidecrest.Tests.Data.GameTables.Instance.Fish.First(f => f.Id == 1022);

    /// <summary>The save the boss replay starts from, as the README lists it for a save.db of the window.</summary>
    public static MemoryKeyValueStore BossSave() => ReadmeSaves.For("boss-fight.txt");

    [Fact]
    public void TheBossReplayLosesOnceWinsAfterTheCooldownAndOpensChapterTwo()
    {
        var script = PointerScript.Parse(File.ReadAllText(Script), Script);
        var store = BossSave();
        using var t = new TestGame(save: store, random: new SeededRandom(1), tutorial: true);
        var player = new PointerScriptPlayer(script);
        var seen = new List<string>();
        t.Framework.Event.Subscribe(GameFormEvent.EventId, (_, e) =>
        {
            var type = ((GameFormEvent)e).EventType;
            if (type is GameFormEvent.GameFormEventType.BossGone or GameFormEvent.GameFormEventType.BossKilled or GameFormEvent.GameFormEventType.BossFormFailed)
                seen.Add(type.ToString());
        });
        t.Framework.Event.Subscribe(FormOpenedEvent.EventId, (_, e) =>
        {
            var name = Path.GetFileNameWithoutExtension(((FormOpenedEvent)e).UIForm?.UIFormAssetName ?? "");
            if (name is "BossForm" or "LevelPassForm" or "NewChapterForm") seen.Add(name);
        });
        bool escapedWithHealth = false, cooled = false, merged = false, killedInTime = false;
        t.Game.Start();
        while (t.Framework.FrameCount < 9150)
        {
            // Input is given under the number of the frame that Step is about to run, hence the +
            // 1.
            player.Feed(t.Framework.Input, t.Framework.FrameCount + 1);
            t.Step();
            // The boss cool-down runs on this clock, so it has to move with the frames; 9150 of
            // them make 305 s.
            t.Clock.AdvanceSeconds(1.0 / 30.0);
            var boss = StateDump.Background()?.CurrentBoss();
            long f = t.Framework.FrameCount;
            if (f == 1900) escapedWithHealth = boss != null && boss.CurBlood > BigInteger.Zero && boss.SecondsLeft < 5f;
            if (f == 4000) cooled = ((ProcedureMain)t.Game.CurrentProcedure!).GameForm!.BossCDBlock!.ActiveSelf;
            if (f == 2400) merged = GameEntry.PersistentData.GetCannonLevelBySlotIndex(0) == 8;
            // Written again on each frame that has a killed boss, so the last such frame decides.
            if (boss != null && boss.Killed) killedInTime = boss.SecondsLeft > 5f;
        }
        Assert.True(escapedWithHealth, "two level-6 cannons do not beat the boss in time");
        Assert.True(merged, "the merged level 8 stands on fire slot 0");
        Assert.True(cooled, "the boss button cools down after the escape");
        Assert.True(killedInTime, "with the level 8 the boss falls in time");
        // The first BossForm is the announcement, the second the escape notice and the third the
        // announcement after the cool-down.
        Assert.Equal(new[] { "BossForm", "BossGone", "BossForm", "BossFormFailed", "BossForm", "BossKilled", "LevelPassForm", "NewChapterForm" }, seen);
        Assert.Equal(201, GameEntry.PersistentData.GetCurrentLevelId());
        Assert.Equal("Background2", Path.GetFileNameWithoutExtension(StateDump.Background()!.CurSea!.Entity.EntityAssetName));
        // The boss's diamonds; its coins and the level's reward on top of what was earned.
        Assert.Equal(Boss1022.ExtraCount, GameEntry.PersistentData.GetDiamondCount() - 20);
        Assert.True(GameEntry.PersistentData.GetCoinCount() >= new BigInteger(5607) + Boss1022.Score + Level110.Reward);
    }
}
