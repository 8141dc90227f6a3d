/*
 * Plays the tutorial from a fresh save and checks that its eight steps pass in order and end with
 * the first boss at 1-10. Play owns the loop: it builds the game, calls the pointer once per pass
 * and collects the results in a Run, which AssertWholeTutorial then judges. One test feeds the
 * pointer from the committed replay, the other from TutorialBot, which can also rewrite that
 * replay.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Save;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Tutorial;

public class TutorialReplayTests
{
    public static string ReplayFile => Path.Combine(RepoPaths.Root, "tests", "replays", "tutorial.txt");

    /// <summary>Set to rewrite the committed replay from the bot's play.</summary>
    public const string WriteVariable = "TIDECREST_WRITE_TUTORIAL_REPLAY";

    private const string Header =
        "# A new player on seed 1 from a fresh save, led by the tutorial: buys two cannons (step 1), merges them\n" +
        "# (2), puts the level 2 on fire slot 1 (3), touches the sea (4), takes the first level-up (5), arms the\n" +
        "# electric net and releases it on the sea at 1-5 (6), opens its cool-down (7), and presses the boss\n" +
        "# button at 1-10 (8), and the boss comes in. Written by the tests' TutorialBot; FRAME down|move|up X Y\n" +
        "# in design pixels.\n";

    private sealed class Run
    {
        public readonly List<(long Frame, int Step)> Passes = new();
        public readonly RecordingHost Host = new();
        public bool MaskUpAtFirst;
        public bool BossOnSea;
        public string Level = string.Empty;
    }

    /// <summary>Plays the game from a fresh save with the pointer given by <paramref name="pointer"/>, noting each step passed.</summary>
    private static Run Play(Action<TestGame, long> pointer, Func<TestGame, bool> done, long maxFrames)
    {
        // The pointer must step the game itself: the loop only watches FrameCount, so a pointer
        // that doesn't step would spin here forever.
        var run = new Run();
        using var t = new TestGame(save: new MemoryKeyValueStore(), random: new SeededRandom(1), tutorial: true);
        OrvoSDKManager.Host = run.Host;
        t.Game.Start();
        int last = 0;
        while (t.Framework.FrameCount < maxFrames && !done(t))
        {
            // The pointer gets the number of the frame it is about to run, one above the count so
            // far.
            pointer(t, t.Framework.FrameCount + 1);
            int n = GameEntry.PersistentData.GetIntValue(GuideHelper.SeqGuideKey, 0);
            // One entry is noted per change of the stored step, so a jump from 2 to 4 would leave
            // out 3 and fail the comparison with 1 to 8.
            if (n != last) run.Passes.Add((t.Framework.FrameCount, n));
            last = n;
            if (t.Framework.FrameCount == 40) run.MaskUpAtFirst = (UIExtension.GetUIForm(UIFormId.GuideMaskForm) as GuideMaskForm)?.Darkening ?? false;
        }
        // These are read before the game is disposed on return.
        run.Level = GameEntry.PersistentData.GetCurrentLevelString();
        run.BossOnSea = BossOnSea();
        return run;
    }

    private static bool BossOnSea() => StateDump.Background()?.CurrentBoss() != null;

    private static List<int> GuideEvents(RecordingHost host) => host.Events.Where(e => e.Name == "TC_Guide")
        .Select(e => System.Text.Json.JsonDocument.Parse(e.Json!).RootElement.GetProperty("TC_Step").GetInt32()).ToList();

    private static void AssertWholeTutorial(Run run)
    {
        Assert.True(run.MaskUpAtFirst, "the mask was not over the buy button at the start");
        Assert.Equal(Enumerable.Range(1, 8), run.Passes.Select(p => p.Step));
        Assert.Equal(Enumerable.Range(1, 8), GuideEvents(run.Host));
        Assert.Equal("1-10", run.Level);
        Assert.True(run.BossOnSea, "the first boss did not come");
    }

    [Fact]
    public void TheCommittedReplayLeadsANewPlayerThroughAllEightStepsToTheFirstBoss()
    {
        var script = PointerScript.Parse(File.ReadAllText(ReplayFile), ReplayFile);
        var player = new PointerScriptPlayer(script);
        var run = Play((t, frame) =>
        {
            player.Feed(t.Framework.Input, frame);
            t.Step();
            // The clock moves a fixed thirtieth of a second per frame, so 900 frames make 30
            // seconds.
            t.Clock.AdvanceSeconds(1.0 / 30.0);
        }, _ => false, script.LastFrame + 30);
        AssertWholeTutorial(run);
        // The first five steps come in the first half minute, the tool at level 1-5.
        Assert.True(run.Passes[3].Frame < 900, $"step 4 passed at frame {run.Passes[3].Frame}");
    }

    [Fact]
    public void APlayerWhoOnlyFollowsTheScreenIsNeverHeldUpAndGetsToTheBoss()
    {
        TutorialBot? bot = null;
        var run = Play((t, _) =>
        {
            // The bot needs the game that Play creates, so it is made on the first call.
            bot ??= new TutorialBot(t);
            bot.Step();
        }, _ => BossOnSea(), 150_000);
        AssertWholeTutorial(run);
        // Reached only after the run has passed its checks, so a failed run can't overwrite the
        // replay.
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1") File.WriteAllText(ReplayFile, Header + bot!.Script);
    }
}
