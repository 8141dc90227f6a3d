/*
 * Checks that static state left by one game run does not reach the next run in the same process.
 * One test renders the static fields of the listed classes as text, dirties them, and expects a
 * second game to give the same text at the same two moments. Another walks the game assembly by
 * reflection and demands a registered reset for classes with assignable static fields. The last
 * drives RunState directly with two small private classes, one of which throws while resetting.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Framework;

/// <summary>
/// These tests read and write process-wide static fields. xUnit does not run the classes of one
/// collection in parallel, so other tests in this collection can not change the fields between two
/// snapshots.
/// </summary>
[Collection("Game")]
public class RunStateTests
{
    /// <summary>The classes whose static fields hold a run's state, read as text.</summary>
    private static readonly Type[] s_Pieces =
    {
        typeof(Global), typeof(ParamHelper), typeof(SplashView), typeof(ResolutionAdapter),
        typeof(EntityExtension), typeof(SoundExtension), typeof(OrvoSDKManager),
    };

    /// <summary>
    /// Gives one line per static field. Fields are sorted by name because reflection promises no
    /// order, and the snapshots are compared as whole strings.
    /// </summary>
    private static string Snapshot()
    {
        var lines = new List<string>();
        foreach (var type in s_Pieces)
        {
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic).OrderBy(f => f.Name))
            {
                if (f.IsLiteral || f.FieldType == typeof(System.Text.Json.JsonSerializerOptions)) continue;
                lines.Add($"{type.Name}.{f.Name} = {Describe(f.GetValue(null))}");
            }
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// The order of the arms matters: a string is also a sequence, and so is a dictionary, so both
    /// must be matched before IEnumerable. A dictionary holding 500 under 101 reads {101: 500}. An
    /// object that reaches the last arm shows its type name only, so a change inside it does not
    /// show in a snapshot.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        Node n => "node " + n.Name,
        string s => '"' + s + '"',
        IDictionary d => "{" + string.Join(", ", d.Keys.Cast<object>().Select(k => $"{k}: {d[k]}")) + "}",
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Describe)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        ParamHelper p => $"helper {p.DDTotal} {p.DDWeights.Length}",
        _ => value.GetType().Name,
    };

    [Fact]
    public void ASecondGameInTheSameProcessStartsLikeTheFirstHoweverTheFirstRunEnded()
    {
        string fresh, firstAtMain;
        Engine firstEngine;
        // The first game must be disposed before the second is made; the block's end does that,
        // while the two snapshots and the engine reference outlive it.
        using (var first = new TestGame())
        {
            fresh = Snapshot();
            Assert.True(first.RunToMain());
            firstAtMain = Snapshot();
            firstEngine = first.Framework;

            // The first run leaves every piece dirty.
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
            for (int i = 0; i < 5; i++) EntityExtension.GenerateSerialId(first.Framework.Entity);
            SoundExtension.PlayMusic(1);
            OrvoSDKManager.Host = new Save.RecordingHost();
            // Without a visible difference here, the equality checks on the second game would
            // prove nothing.
            Assert.NotEqual(firstAtMain, Snapshot());
        }

        using var second = new TestGame();
        // Compared before the second game runs, at the moment the first snapshot was taken.
        Assert.Equal(fresh, Snapshot());
        Assert.NotSame(firstEngine.References, second.Framework.References);
        Assert.Equal(0, second.Framework.References.FreeCount<ProgressUpdateEvent>());

        Assert.True(second.RunToMain());
        Assert.Equal(firstAtMain, Snapshot());
        // Compares identity, which snapshot text does not carry: the manager must point at the
        // second game's graph.
        Assert.Same(second.Framework.Graph, Global.SDKManager.Graph);
    }

    /// <summary>Classes that keep static fields without registering a reset, and why that is right.</summary>
    private static readonly Dictionary<Type, string> s_NotRunState = new()
    {
        [typeof(GameEntry)] = "filled afresh by GameEntry.Start at every start",
        [typeof(ParamHelper)] = "reset with Global",
        [typeof(AssetUtility)] = "CurrentLanguage is a hook that reads the running game's localization; nothing sets it",
    };

    [Fact]
    public void EveryGameClassWithStaticStateRegistersItsReset()
    {
        var missing = new List<string>();
        foreach (var type in typeof(TidecrestGame).Assembly.GetTypes())
        {
            // An open generic type has no static fields of its own to reset, and
            // compiler-generated classes hold cached delegates and the like.
            if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute), false) || s_NotRunState.ContainsKey(type)) continue;
            // Counts fields that can be assigned again, including the backing fields of static
            // auto-properties; constants and readonly fields are left out.
            var mutable = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly)
                .Select(f => f.Name)
                .ToList();
            if (mutable.Count == 0) continue;
            // A class registers the first time it is used.
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            if (!RunState.IsRegistered(type)) missing.Add($"{type.Name} ({string.Join(", ", mutable)})");
        }
        Assert.True(missing.Count == 0, "Static state with no reset: " + string.Join("; ", missing));
    }

    /// <summary>
    /// Its reset counts the call first and throws afterwards, so the count shows that it ran even
    /// though it failed.
    /// </summary>
    private static class FailingPiece
    {
        public static bool Fail = true;
        public static int Resets;
    }

    private static class LaterPiece
    {
        public static int Resets;
    }

    [Fact]
    public void AFailingResetIsLoggedAndTheOthersStillRun()
    {
        using var logs = new LogCapture();
        RunState.Register(typeof(FailingPiece), () =>
        {
            FailingPiece.Resets++;
            if (FailingPiece.Fail) throw new InvalidOperationException("stuck flag");
        });
        RunState.Register(typeof(LaterPiece), () => LaterPiece.Resets++);
        // A second registration of the same class changes nothing.
        RunState.Register(typeof(LaterPiece), () => LaterPiece.Resets += 100);
        try
        {
            RunState.ResetAll();
        }
        finally
        {
            // The registration outlives this test, so the flag is cleared even if ResetAll throws;
            // a later ResetAll then passes this class without an exception.
            FailingPiece.Fail = false;
        }
        // The second value is 1 only if the first registration of LaterPiece ran once and the
        // second was ignored; the ignored one would have added 100.
        Assert.Equal((1, 1), (FailingPiece.Resets, LaterPiece.Resets));
        Assert.True(logs.Contains("stuck flag"));
        // The failing class has to come earlier in the order, or the other reset would have run
        // before the failure and shown nothing.
        Assert.True(RunState.Owners.ToList().IndexOf(typeof(FailingPiece)) < RunState.Owners.ToList().IndexOf(typeof(LaterPiece)));
    }
}
