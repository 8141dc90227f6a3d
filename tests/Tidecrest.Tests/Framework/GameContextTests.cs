/*
 * Checks that the state of a run belongs to its game and not to the process, so that games can
 * follow each other, take turns on one thread or run on several threads. Snapshot turns the
 * current context into text by reflection, and Dirty changes state through the static classes the
 * game uses. Those classes act on the game that is current on the thread, so the order in which
 * games are made and stepped matters. The last test searches both assemblies for static fields
 * that could hold run state and are not listed in s_Allowed.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Framework;

public class GameContextTests
{
    /// <summary>Every piece of run state the current game keeps (the fields of each of its context's pieces), read as text.</summary>
    private static string Snapshot()
    {
        var lines = new List<string>();
        var context = GameContext.Current;
        // A piece takes part in the comparison only if the class of its field is named RunFields,
        // so new pieces must keep to that name. Sorting by name gives two snapshots the same line
        // order.
        foreach (var piece in typeof(GameContext).GetFields(BindingFlags.Instance | BindingFlags.NonPublic).Where(f => f.FieldType.Name == "RunFields").OrderBy(f => f.Name))
        {
            var state = piece.GetValue(context);
            // A piece that has not been created yet adds no lines, so its creation alone already
            // changes the text.
            if (state == null) continue;
            foreach (var f in piece.FieldType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).OrderBy(f => f.Name))
                lines.Add($"{piece.Name}.{f.Name} = {Describe(f.GetValue(state))}");
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// The order of the arms matters: strings and dictionaries are also IEnumerable and must be
    /// caught before that arm, or a string would be listed character by character. A value that no
    /// arm matches is shown by its type name only.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        Node n => "node " + n.Name,
        string s => '"' + s + '"',
        IDictionary d => "{" + string.Join(", ", d.Keys.Cast<object>().Select(k => $"{Describe(k)}: {Describe(d[k])}")) + "}",
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Describe)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        ParamHelper p => $"helper {p.DDTotal} {p.DDWeights.Length}",
        _ => value.GetType().Name,
    };

    /// <summary>The first run leaves every piece of its state dirty.</summary>
    private static void Dirty(TestGame game)
    {
        // These assignments go to the current game, so the game passed in must be the current one
        // when this is called.
        Global.TotalPreloadCount = 11;
        Global.PreloadCount = 7;
        Global.OfflineFormShown = Global.ShortFireDuration = Global.MoreFish = Global.GameStartEventSent = true;
        Global.ElecToolReady = Global.LaserToolReady = Global.WeakToolReady = true;
        Global.DoubleEarning = 2;
        Global.IntAdShowTime = TestGame.Start;
        Global.SFEarningFac = Global.MFEarningFac = Global.BFEarningFac = 3.5f;
        Global.SFScaleLow = Global.SFScaleHigh = 0.7f;
        Global.RewardCDTimes = 4;
        Global.LevelPrevScore[101] = 500;
        Global.RestartGame();
        ParamHelper.Instance.DDTotal = 99;
        SplashView.ReportProblem("The sea is dry.");
        ResolutionAdapter.Init(new CameraComponent { ScreenWidth = 720f, ScreenHeight = 1600f, OrthographicSize = 12f });
        for (int i = 0; i < 5; i++) EntityExtension.GenerateSerialId(game.Framework.Entity);
        SoundExtension.PlayMusic(1);
        OrvoSDKManager.Host = new Save.RecordingHost();
        NumberDisplay.Notation = NumberNotation.Scientific;
        SeaStats.Kills = 12;
        Notices.Post("A notice of the first run.");
    }

    [Fact]
    public void ASecondGameInTheSameProcessStartsLikeTheFirstHoweverTheFirstRunEnded()
    {
        string fresh, firstAtMain;
        Engine firstEngine;
        using (var first = new TestGame())
        {
            // Taken after construction and before the first step. The second game must give this
            // same text at the same moment, and the text of firstAtMain once it has reached the
            // main procedure.
            fresh = Snapshot();
            Assert.True(first.RunToMain());
            firstAtMain = Snapshot();
            firstEngine = first.Framework;
            Dirty(first);
            // Proves that Dirty changed something a snapshot can see; without that the comparisons
            // further down would say nothing.
            Assert.NotEqual(firstAtMain, Snapshot());
        }

        using var second = new TestGame();
        Assert.Equal(fresh, Snapshot());
        Assert.NotSame(firstEngine.References, second.Framework.References);
        // A reference pool shared between the games could still hold events that the first one
        // released.
        Assert.Equal(0, second.Framework.References.FreeCount<ProgressUpdateEvent>());

        Assert.True(second.RunToMain());
        Assert.Equal(firstAtMain, Snapshot());
        Assert.Same(second.Framework.Graph, Global.SDKManager.Graph);
    }

    [Fact]
    public void TwoGamesMadeOnOneThreadEachWorkInTheirOwnStateWhenTheyStep()
    {
        using var first = new TestGame();
        Assert.True(first.RunToMain());
        using var second = new TestGame();
        Assert.True(second.RunToMain());
        // The game made last is the current one, so this dirties the second and must leave the
        // first alone.
        Dirty(second);
        Assert.Same(second.Framework, GameEntry.Framework);

        // The first steps: it is the current game again, as it left its state.
        first.Step();
        Assert.Same(first.Framework, GameEntry.Framework);
        Assert.Same(first.Save, GameEntry.PersistentData.Store);
        // Dirty wrote scientific notation and 12 kills into the second game. None of it may show
        // while the first is current, and it must be back once the second steps.
        Assert.Equal((false, NumberNotation.Compact, 0), (Global.MoreFish, NumberDisplay.Notation, SeaStats.Kills));

        second.Step();
        Assert.Same(second.Save, GameEntry.PersistentData.Store);
        Assert.Equal((true, NumberNotation.Scientific, 12), (Global.MoreFish, NumberDisplay.Notation, SeaStats.Kills));
    }

    [Fact]
    public void GamesOnSeveralThreadsAtOnceKeepTheirOwnStateAndTheirOwnLog()
    {
        const int games = 4;
        // Holds every thread until all four games have been constructed, so that they exist side
        // by side before any of them runs.
        var start = new Barrier(games);
        var results = new (bool Main, bool OwnSave, int Kills, bool Heard, bool HeardOthers)[games];
        var threads = Enumerable.Range(0, games).Select(i => new Thread(() =>
        {
            using var game = new TestGame();
            start.SignalAndWait();
            bool main = game.RunToMain();
            // Each thread writes its own number and reads it back after 30 steps, so a counter
            // shared between threads could come back with another game's number.
            SeaStats.Kills = i;
            Log.Warning("game {0} is here", i);
            game.Step(30);
            // Each thread writes only its own slot, and the slots are read after every Join, so no
            // lock is needed.
            results[i] = (main, ReferenceEquals(game.Save, GameEntry.PersistentData.Store), SeaStats.Kills,
                game.Logs.Contains($"game {i} is here"), Enumerable.Range(0, games).Any(j => j != i && game.Logs.Contains($"game {j} is here")));
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.All(results.Select((r, i) => (r, i)), x => Assert.Equal((true, true, x.i, true, false), x.r));
    }

    /// <summary>Static fields the game and its engine may keep, and why they hold no run's state.</summary>
    private static readonly Dictionary<string, string> s_Allowed = new()
    {
        ["GameContext.t_Current"] = "which game is current on a thread",
        ["Log.t_Sink"] = "the log of a thread, where the process gives each thread its own",
        ["Log.<SinkPerThread>k__BackingField"] = "how the process logs, set once by the host",
        ["Log.<ConsoleLevel>k__BackingField"] = "how the process logs, set by the host",
        ["Log.<ConsoleEnabled>k__BackingField"] = "how the process logs, set by the host",
        ["EventIds.s_Last"] = "ids of event classes, the same for every game of the process",
        ["Node.s_NextInstanceId"] = "a counter that never repeats in the process",
        ["TextMetrics.<Measure>k__BackingField"] = "the window's text measure, set once by the desktop host",
    };

    /// <summary>
    /// Tells whether a readonly field still leads to something that can be filled. The check for
    /// ICollection&lt;&gt; is needed for types such as HashSet&lt;T&gt;, which implement the
    /// generic interface but not the plain one. Arrays, frozen and immutable collections are not
    /// counted.
    /// </summary>
    private static bool IsMutableCollection(Type t) =>
        !t.IsArray && !t.Namespace!.StartsWith("System.Collections.Frozen", StringComparison.Ordinal)
        && !t.Namespace.StartsWith("System.Collections.Immutable", StringComparison.Ordinal)
        && (typeof(ICollection).IsAssignableFrom(t) || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));

    [Fact]
    public void NoClassOfTheGameOrItsEngineKeepsRunStateOutsideTheGamesContext()
    {
        var found = new List<string>();
        foreach (var type in typeof(TidecrestGame).Assembly.GetTypes().Concat(typeof(Engine).Assembly.GetTypes()))
        {
            // Leaves out types such as the holders of cached lambdas, whose static fields can be
            // set. The backing field of an auto-property belongs to the class that declares the
            // property and is still checked, hence such entries in s_Allowed.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants can not change. An allowed field is matched by short type name and
                // field name, so renaming either one needs the same change in s_Allowed.
                if (f.IsLiteral || s_Allowed.ContainsKey($"{type.Name}.{f.Name}")) continue;
                // A field that can be set again, or a collection that can be filled: state of a run kept for the process.
                if (!f.IsInitOnly || IsMutableCollection(f.FieldType)) found.Add($"{type.FullName}.{f.Name} ({f.FieldType.Name})");
            }
        }
        Assert.True(found.Count == 0, "Static state outside the game's context: " + string.Join("; ", found));
    }
}
