using Tidecrest.Desktop.Host;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Deck;

[Collection("Game")]
public class ReplayTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "tidecrest-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(m_Folder);

    public void Dispose()
    {
        try { Directory.Delete(m_Folder, true); } catch (IOException) { }
    }

    public static string FirstLevel => Path.Combine(RepoPaths.Root, "tests", "replays", "first-level.txt");

    /// <summary>Plays a script headless, as the desktop host does (the pointer of frame F is set before F is stepped), and returns the save.</summary>
    public static (Dictionary<string, string> Save, TestGame Game) Play(PointerScript script, int seed, int extraFrames = 30)
    {
        var store = new MemoryKeyValueStore();
        var t = new TestGame(save: store, random: new SeededRandom(seed));
        var player = new PointerScriptPlayer(script);
        t.Game.Start();
        long last = script.LastFrame + extraFrames;
        while (t.Framework.FrameCount < last)
        {
            player.Feed(t.Framework.Input, t.Framework.FrameCount + 1);
            t.Step();
        }
        var save = store.Keys().ToDictionary(k => k, k => store.TryGet(k, out _, out var v) ? v : "");
        return (save, t);
    }

    [Fact]
    public void TheCommittedReplayPlaysANewPlayersFirstCannonsAndTheSameSeedGivesTheSameSave()
    {
        var script = PointerScript.Parse(File.ReadAllText(FirstLevel), FirstLevel);
        var (first, game) = Play(script, seed: 1);
        using (game)
        {
            // Two cannons bought, merged into a level 2, which stands on fire slot 1.
            Assert.Equal("0", first["CannonLevel_0"]);
            Assert.Equal("0", first["CannonLevel_1"]);
            Assert.Equal("2", first["SlotCannonLevel_1"]);
            Assert.Equal("2", first["CannonMaxLevel"]);
        }
        var (second, again) = Play(script, seed: 1);
        using (again) Assert.Equal(first, second);
    }

    [Fact]
    public void TheHostReadsAReplayWhenItReadsItsCommandLineAndNamesTheBadLine()
    {
        var good = Path.Combine(m_Folder, "good.txt");
        File.WriteAllText(good, "# two taps\n5 down 10 20\n6 up 10 20\n");
        var args = HostArgs.Parse(new[] { "--replay", good, "--record", Path.Combine(m_Folder, "out.txt") });
        Assert.Equal(2, args.ReplayScript!.Steps.Count);
        Assert.EndsWith("out.txt", args.Record);

        var bad = Path.Combine(m_Folder, "bad.txt");
        File.WriteAllText(bad, "5 down 10 20\n6 lift 10 20\n");
        var ex = Assert.Throws<ArgumentException>(() => HostArgs.Parse(new[] { "--replay", bad }));
        Assert.Contains("bad.txt:2:3: 'lift' is not down, move or up", ex.Message);

        ex = Assert.Throws<ArgumentException>(() => HostArgs.Parse(new[] { "--replay", Path.Combine(m_Folder, "none.txt") }));
        Assert.Contains("can not be read", ex.Message);
        Assert.Throws<ArgumentException>(() => HostArgs.Parse(new[] { "--record" }));
    }
}
