using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Tools;

/// <summary>
/// The committed tools replay, played headless as the desktop host plays it: upgrades bought through the
/// screens, the electric net armed and released, double earning through an advertisement; then the game
/// is started again later on the same save and finds the cool-down and the boost still counting.
/// </summary>
public class DemoReplayTests
{
    public static string Script => Path.Combine(RepoPaths.Root, "tests", "replays", "tools-demo.txt");

    /// <summary>
    /// The save the replay expects, as the README lists it: level 1-9, 5000 coins, 200 diamonds, two level-5
    /// cannons firing, two level-4 waiting, and the tutorial finished.
    /// </summary>
    internal static MemoryKeyValueStore Prepare() => ReadmeSaves.For("tools-demo.txt");

    private static void Play(MemoryKeyValueStore store, DateTime start, PointerScript? script, long frames, Action<TestGame, long>? each = null)
    {
        // Nothing is added to the save: the replay runs on what the README lists, as in the window.
        using var t = new TestGame(save: store, random: new SeededRandom(1), tutorial: true);
        t.Clock.Now = start;
        var player = script != null ? new PointerScriptPlayer(script) : null;
        t.Game.Start();
        while (t.Framework.FrameCount < frames)
        {
            player?.Feed(t.Framework.Input, t.Framework.FrameCount + 1);
            t.Step();
            t.Clock.AdvanceSeconds(1.0 / 30.0);
            each?.Invoke(t, t.Framework.FrameCount);
        }
    }

    private static string? Stored(MemoryKeyValueStore s, string key) => s.TryGet(key, out _, out var v) ? v : null;

    [Fact]
    public void TheToolsReplayBuysUpgradesReleasesTheNetRunsABoostAndARestartFindsThemCounting()
    {
        var store = Prepare();
        var script = PointerScript.Parse(File.ReadAllText(Script), Script);
        bool armed = false, netShown = false, confirmed = false;
        Play(store, TestGame.Start, script, 700, (t, frame) =>
        {
            if (frame == 200) confirmed = GameEntry.UI.GetAllLoadedUIForms().Any(f => f.Logic is UpgradeConfirmForm);
            if (frame == 340) armed = Global.ElecToolReady;
            if (frame == 370) netShown = GameEntry.Entity.GetAllLoadedEntities().Any(e => e.Logic is ShockNet);
            // The host's advertisement ends some seconds after it was asked for.
            if (frame == 550) Global.SDK.OnRewardVideoCompleted(string.Empty);
        });
        Assert.True(confirmed && armed && netShown);
        Assert.Equal("1", Stored(store, PersistentDataComponent.kHurtLevel));
        Assert.Equal("2", Stored(store, PersistentDataComponent.kNetProbabilityLevel));
        Assert.Equal("2", Stored(store, PersistentDataComponent.kElectrifiedLevel));
        Assert.Equal("170", Stored(store, PersistentDataComponent.kDiamondCount));
        var released = DateTime.ParseExact(Stored(store, PersistentDataComponent.kElecNetSetTime)!, PersistentDataComponent.kDateFormat, CultureInfo.InvariantCulture);
        var boosted = DateTime.ParseExact(Stored(store, PersistentDataComponent.kEarningSetTime)!, PersistentDataComponent.kDateFormat, CultureInfo.InvariantCulture);
        Assert.InRange((released - TestGame.Start).TotalSeconds, 11, 13);
        Assert.InRange((boosted - TestGame.Start).TotalSeconds, 17, 19);

        // Back a minute after the first start.
        float cooldown = -1f, boostLeft = -1f;
        int earning = 0;
        Play(store, TestGame.Start.AddSeconds(60), null, 30, (t, frame) =>
        {
            if (frame != 30) return;
            var form = ((ProcedureMain)t.Game.CurrentProcedure!).GameForm!;
            cooldown = form.ElecTool.Left;
            boostLeft = form.DoubleEarningOffer.Left;
            earning = Global.DoubleEarning;
        });
        double sinceRelease = (TestGame.Start.AddSeconds(61) - released).TotalSeconds;
        double sinceBoost = (TestGame.Start.AddSeconds(61) - boosted).TotalSeconds;
        Assert.InRange(cooldown, 112 - sinceRelease - 1.5, 112 - sinceRelease + 0.5);
        Assert.InRange(boostLeft, 300 - sinceBoost - 1.5, 300 - sinceBoost + 0.5);
        Assert.Equal(2, earning);
    }
}
