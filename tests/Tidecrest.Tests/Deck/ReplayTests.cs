/*
 * Tests of pointer replays on two levels. Play runs a parsed script through the game headless,
 * frame by frame, against an in-memory store and a seeded random source, lets callbacks assert on
 * the game at chosen frames, and returns what the store holds at the end. The first test plays the
 * committed script twice through it and compares the two saves. The second stays at the command
 * line: HostArgs.Parse has to read the replay file while parsing, so a bad script surfaces as an
 * ArgumentException before a game exists.
 */
using Tidecrest.Desktop.Host;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Deck;

public class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random part of the name
    /// keeps cases that run side by side out of each other's files.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "tidecrest-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(m_Folder);

    public void Dispose()
    {
        // A folder that can not be deleted because of an IOException is left behind, so cleaning
        // up does not turn a passed test into a failed one.
        try { Directory.Delete(m_Folder, true); } catch (IOException) { }
    }

    public static string FirstLevel => Path.Combine(RepoPaths.Root, "tests", "replays", "first-level.txt");

    /// <summary>
    /// Plays a script headless as the desktop host does (the pointer of frame F is set before F is stepped,
    /// and the replay's clock advances a frame's worth each step) and returns the save; <paramref name="at"/>
    /// is called after the given frames.
    /// </summary>
    public static Dictionary<string, string> Play(PointerScript script, int seed, int extraFrames, params (long Frame, Action<TestGame> Check)[] at)
    {
        var store = new MemoryKeyValueStore();
        using var t = new TestGame(save: store, random: new SeededRandom(seed), tutorial: true);
        var player = new PointerScriptPlayer(script);
        t.Game.Start();
        // The extra frames let the game go on after the script's last line, so that the effects of
        // the last input reach the save.
        long last = script.LastFrame + extraFrames;
        while (t.Framework.FrameCount < last)
        {
            // FrameCount still names the frame already done, so the frame about to run is one
            // higher. With the count at 4, the script's lines for frame 5 are put into the input,
            // and Step then plays them.
            player.Feed(t.Framework.Input, t.Framework.FrameCount + 1);
            t.Step();
            // The replay's own time, as the desktop host keeps it.
            t.Clock.AdvanceSeconds(1.0 / 30.0);
            // Checks run after the step and the clock's advance, and match on the exact frame
            // number. A check for a frame beyond the last one is silently not called, so a caller
            // that depends on it has to prove that it ran.
            foreach (var (frame, check) in at)
                if (t.Framework.FrameCount == frame) check(t);
        }
        return store.Keys().ToDictionary(k => k, k => store.TryGet(k, out _, out var v) ? v : "");
    }

    /// <summary>
    /// The cast and the null-forgiving marks make this throw, and so fail the test, when the game
    /// is not in its main procedure with its form open.
    /// </summary>
    private static GameForm FormOf(TestGame t) => ((ProcedureMain)t.Game.CurrentProcedure!).GameForm!;

    [Fact]
    public void TheCommittedReplayPlaysANewPlayerThroughTheFirstLevelAndTheSameSeedGivesTheSameSave()
    {
        var script = PointerScript.Parse(File.ReadAllText(FirstLevel), FirstLevel);
        // Starts at a value no count of kills can have. The assertion after the run then fails if
        // the check at frame 1800 was not reached, which would otherwise pass unnoticed.
        int killsAtFirstCheck = -1;
        var first = Play(script, seed: 1, extraFrames: 150,
            (50L, t => Assert.Equal(new[] { 1, 1, 0 }, Enumerable.Range(0, 3).Select(i => GameEntry.PersistentData.GetCannonLevelByIndex(i)))),
            (100L, t =>
            {
                // The two merged into one level 2 in slot 1.
                Assert.Equal(new[] { 0, 2 }, Enumerable.Range(0, 2).Select(i => GameEntry.PersistentData.GetCannonLevelByIndex(i)));
                Assert.Equal(2, GameEntry.PersistentData.GetCannonMaxLevel());
            }),
            (130L, t =>
            {
                // Between frames 100 and 130 the merged cannon has left index 1 of the first list,
                // which now reads 0, and sits in firing slot 1 with its level 2 kept.
                Assert.Equal(2, GameEntry.PersistentData.GetCannonLevelBySlotIndex(1));
                Assert.Equal(0, GameEntry.PersistentData.GetCannonLevelByIndex(1));
                Assert.True(FormOf(t).FireSlotList[1].Cannon!.FireFlag);
            }),
            (1800L, t =>
            {
                // It has been shooting: fish died and paid.
                killsAtFirstCheck = SeaStats.Kills;
                Assert.True(SeaStats.Kills > 0);
                Assert.True(GameEntry.PersistentData.GetScore() > BigInteger.Zero);
                // The first level is still being played at frame 1800, so the change of level
                // asserted on the save below has to happen in the frames after it.
                Assert.Equal(101, GameEntry.PersistentData.GetCurrentLevelId());
            }));
        Assert.True(killsAtFirstCheck > 0);
        // Level 1-1 is passed: the next level, a fresh score, the reward paid.
        Assert.Equal("1", first["Fish_CurrentLevel"]);
        Assert.Equal("2", first["SubLevel"]);
        // The store holds these amounts as text, so they are parsed before comparing: as text,
        // "1000" would sort before "385".
        Assert.True(new BigInteger(first["QK_TotalScore"]) < new BigInteger("385"));
        Assert.True(new BigInteger(first["Fish_CoinCount"]) >= new BigInteger("211"));

        // The same seed and script without the checks. Assert.Equal compares the dictionaries by
        // their keys and values, so a single differing or missing entry fails it.
        var second = Play(script, seed: 1, extraFrames: 150);
        Assert.Equal(first, second);
    }

    [Fact]
    public void TheHostReadsAReplayWhenItReadsItsCommandLineAndNamesTheBadLine()
    {
        var good = Path.Combine(m_Folder, "good.txt");
        File.WriteAllText(good, "# two taps and a key\n5 down 10 20\n6 up 10 20\n7 key B down\n8 key B up\n");
        var args = HostArgs.Parse(new[] { "--replay", good, "--record", Path.Combine(m_Folder, "out.txt") });
        // Pointer lines and key lines are kept in separate lists, two of each here, and the line
        // that starts with # counts in neither.
        Assert.Equal(2, args.ReplayScript!.Steps.Count);
        Assert.Equal(2, args.ReplayScript.Keys.Count);
        Assert.EndsWith("out.txt", args.Record);

        var bad = Path.Combine(m_Folder, "bad.txt");
        File.WriteAllText(bad, "5 down 10 20\n6 lift 10 20\n");
        var ex = Assert.Throws<ArgumentException>(() => HostArgs.Parse(new[] { "--replay", bad }));
        // The message gives file, line and column, both counted from 1: "lift" stands on the
        // second line and begins at its third character, after "6 ".
        Assert.Contains("bad.txt:2:3: 'lift' is not down, move or up", ex.Message);

        // Assert.Throws accepts the exact type and no derived one, so a missing file must be
        // reported as an ArgumentException and not as the file error beneath it.
        ex = Assert.Throws<ArgumentException>(() => HostArgs.Parse(new[] { "--replay", Path.Combine(m_Folder, "none.txt") }));
        Assert.Contains("can not be read", ex.Message);
        Assert.Throws<ArgumentException>(() => HostArgs.Parse(new[] { "--record" }));
    }
}
