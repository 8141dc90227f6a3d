using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Keyboard;

/// <summary>
/// The committed keyboard replay, played headless as the desktop host plays it, on the save the README
/// lists: no pointer line in it, and level 1-1 is passed with its reward taken.
/// </summary>
public class KeyboardReplayTests
{
    public static string Script => Path.Combine(RepoPaths.Root, "tests", "replays", "keyboard-level.txt");

    private static string? Stored(MemoryKeyValueStore s, string key) => s.TryGet(key, out _, out var v) ? v : null;

    [Fact]
    public void TheKeyboardReplayPassesLevelOneWithTheKeysAlone()
    {
        var script = PointerScript.Parse(File.ReadAllText(Script), Script);
        Assert.Empty(script.Steps);
        var store = ReadmeSaves.For("keyboard-level.txt");
        Assert.Equal("1", Stored(store, PersistentDataComponent.kSubLevel));

        var seen = new HashSet<string>();
        bool capsShown = false;
        using (var t = new TestGame(save: store, random: new SeededRandom(1), tutorial: true))
        {
            var player = new PointerScriptPlayer(script);
            t.Game.Start();
            while (t.Framework.FrameCount < 3100)
            {
                player.Feed(t.Framework.Input, t.Framework.FrameCount + 1);
                t.Step();
                t.Clock.AdvanceSeconds(1.0 / 30.0);
                foreach (var f in BackKey.FormsFromTop(GameEntry.UI)) seen.Add(f.GetType().Name);
                capsShown |= KeyboardControls.Of(t.Framework)!.CapsShown;
            }
            Assert.True(player.Finished);
            Assert.DoesNotContain(t.Logs.Lines, l => l.Level >= LogLevel.Error);
        }

        Assert.Equal("2", Stored(store, PersistentDataComponent.kSubLevel));
        Assert.Superset(new HashSet<string> { nameof(KeyHelpForm), nameof(SettingForm), nameof(ChapterPassForm), nameof(NewChapterForm) }, seen);
        Assert.True(capsShown);
        // Three cannons bought (the first cannon slots), the level's reward collected on top of what was left.
        Assert.Equal(new[] { "1", "1", "1" }, Enumerable.Range(0, 3).Select(i => Stored(store, "CannonLevel_" + i)));
        Assert.True(new BigInteger(Stored(store, PersistentDataComponent.kCoinCount)!) > new BigInteger(1000));
    }
}
