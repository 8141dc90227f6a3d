using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Settings;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Save;

/// <summary>What the game asked of the host, call by call.</summary>
public sealed class RecordingHost : IHostPlatform
{
    public List<(string Method, string?[] Args)> Calls { get; } = new();

    public void Call(string method, params string?[] args) => Calls.Add((method, args.ToArray()));

    public IEnumerable<(string Method, string?[] Args)> Named(string method) => Calls.Where(c => c.Method == method);

    /// <summary>The analytics events sent, as (name, parameters JSON).</summary>
    public List<(string? Name, string? Json)> Events => Named("SendCustomEvent").Select(c => (c.Args[0], c.Args[1])).ToList();
}

/// <summary>
/// A game built but not started: the registry is filled, tables are made from text by each test, the
/// clock and dice are fixed and the host is a recorder.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public static readonly DateTime Start = new(2026, 6, 1, 10, 0, 0);

    public GameHarness(IKeyValueStore? save = null, IRandomSource? random = null, bool withHost = true, IAssetSource? assets = null)
    {
        Logs = new LogCapture();
        Clock = new ManualClock(Start);
        Save = save ?? new MemoryKeyValueStore();
        Host = withHost ? new RecordingHost() : null;
        Game = new TidecrestGame(new TidecrestGameOptions
        {
            Framework = new EngineOptions { Clock = Clock, Random = random ?? new ScriptedRandom(), Assets = assets ?? new MemoryAssetSource() },
            SaveStore = Save,
            HostPlatform = Host,
        });
    }

    public LogCapture Logs { get; }
    public ManualClock Clock { get; }
    public IKeyValueStore Save { get; }
    public RecordingHost? Host { get; }
    public TidecrestGame Game { get; }
    public Engine Framework => Game.Framework;
    public PersistentDataComponent Data => GameEntry.PersistentData;

    /// <summary>One table row: column 0 empty, then the given columns.</summary>
    public static string Row(params object[] columns) =>
        "\t" + string.Join("\t", columns.Select(c => Convert.ToString(c, System.Globalization.CultureInfo.InvariantCulture)));

    public static string Table(params string[] rows) => "#\tcomment row\n" + string.Join("\n", rows);

    public void Params(params (string Name, string Value)[] values) =>
        GameEntry.DataTable.CreateDataTable<DRParam>(Table(values.Select((v, i) => Row(i + 1, v.Name, v.Value)).ToArray()));

    /// <summary>Chapter rows with the columns that matter here; the rest take plain values.</summary>
    public void Chapters(params (int Id, string OfflineReward, string SFish, string SFishFac, string MFish, string MFishFac, int BFish)[] rows) =>
        GameEntry.DataTable.CreateDataTable<DRChapter>(Table(rows.Select(r =>
            Row(r.Id, "Boss", 100, r.OfflineReward, 500, 1, 10, 1, r.SFish, r.MFish, r.BFish, r.SFishFac, r.MFishFac, 1.5, 8.0)).ToArray()));

    public void Fish(params int[] ids) =>
        GameEntry.DataTable.CreateDataTable<DRFish>(Table(ids.Select(id => Row(id, 2, 1, "1", 10, 0, 0, "Die", 5)).ToArray()));

    /// <summary>The form table with the tip and offline screens.</summary>
    public void Forms() =>
        GameEntry.DataTable.CreateDataTable<DRUIForm>(Table(
            Row(3, "short notice", "TipMessageForm", "Tip", "true", "false"),
            Row(4, "offline reward", "OfflineEarning", "Popup", "false", "false")));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Game.Step(1f / 30f);
    }

    /// <summary>Collects copies of the events of one kind as they are delivered.</summary>
    public List<T> Listen<T>(int eventId, Func<T, T> copy) where T : GameEvent
    {
        var list = new List<T>();
        GameEntry.Event.Subscribe(eventId, (_, e) => list.Add(copy((T)e)));
        return list;
    }

    public void Dispose()
    {
        Game.Shutdown();
        Logs.Dispose();
    }
}

/// <summary>A form that remembers what it was opened with.</summary>
public sealed class RecordingForm : Tidecrest.Framework.Ui.UIFormLogic
{
    // One list per thread: the tests that read it run in parallel, each stepping its own game on its own thread.
    [ThreadStatic] private static List<object?>? t_Opened;

    /// <summary>What the forms of this thread's games were opened with, in order.</summary>
    public static List<object?> Opened => t_Opened ??= new();

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Opened.Add(userData);
    }
}

/// <summary>Dice whose integer draws are scripted and whose asked ranges are remembered.</summary>
public sealed class RecordingDice : IRandomSource
{
    private readonly Queue<int> m_Ints = new();
    public List<(int Min, int Max)> Ranges { get; } = new();
    public RecordingDice(params int[] ints) { foreach (var i in ints) m_Ints.Enqueue(i); }
    public float Value => 0f;
    public int Range(int minInclusive, int maxExclusive)
    {
        Ranges.Add((minInclusive, maxExclusive));
        return m_Ints.Dequeue();
    }
    public float Range(float minInclusive, float maxInclusive) => minInclusive;
}
