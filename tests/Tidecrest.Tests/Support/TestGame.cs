using Tidecrest.Framework;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Settings;

namespace Tidecrest.Tests.Support;

/// <summary>Where the repository's files are, found from the test binaries upwards.</summary>
public static class RepoPaths
{
    public static string Root { get; } = Find();
    public static string Assets => Path.Combine(Root, "assets");

    private static string Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tidecrest.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Tidecrest.sln not found above the test folder.");
    }
}

/// <summary>The repository's assets, with some files replaced or removed for one test.</summary>
public sealed class OverlayAssetSource : IAssetSource
{
    private readonly FileAssetSource m_Files = new(RepoPaths.Assets);
    public Dictionary<string, string?> Overrides { get; } = new(StringComparer.Ordinal);

    public bool TryReadText(string assetName, out string text, out string error)
    {
        if (Overrides.TryGetValue(assetName, out var o))
        {
            if (o == null)
            {
                text = string.Empty;
                error = $"Asset '{assetName}' is not found.";
                return false;
            }
            text = o;
            error = string.Empty;
            return true;
        }
        return m_Files.TryReadText(assetName, out text, out error);
    }

    public string Read(string assetName) => m_Files.TryReadText(assetName, out var t, out var e) ? t : throw new FileNotFoundException(e);
}

/// <summary>Collects what the log says during a test.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly object m_Lock = new();
    private readonly List<(LogLevel Level, string Message)> m_Lines = new();

    public LogCapture()
    {
        Log.ConsoleEnabled = false;
        Log.AddListener(OnLog);
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (m_Lock) m_Lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (m_Lock) return m_Lines.ToList(); }
    }

    public bool Has(LogLevel level, string message) => Lines.Any(l => l.Level == level && l.Message == message);
    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveListener(OnLog);
}

/// <summary>
/// A whole game on the repository's data, with a fixed clock and dice, stepped by hand. Unless
/// <c>tutorial</c> is set, a save that has no tutorial progress starts with the tutorial passed, so its
/// mask and hands stay out of tests of other things.
/// </summary>
public sealed class TestGame : IDisposable
{
    public static readonly DateTime Start = new(2026, 6, 1, 10, 0, 0);

    public TestGame(OverlayAssetSource? assets = null, IKeyValueStore? settings = null, IKeyValueStore? save = null, IRandomSource? random = null,
        bool tutorial = false)
    {
        Assets = assets ?? new OverlayAssetSource();
        Settings = settings ?? new MemoryKeyValueStore();
        Save = save ?? new MemoryKeyValueStore();
        if (!tutorial && !Save.TryGet(PersistentDataComponent.kSeqGuideNumber, out _, out _))
            Save.Set(PersistentDataComponent.kSeqGuideNumber, StoredKind.Int, "9");
        Clock = new ManualClock(Start);
        Logs = new LogCapture();
        Game = new TidecrestGame(new TidecrestGameOptions
        {
            Framework = new EngineOptions
            {
                Clock = Clock,
                Random = random ?? new SeededRandom(7),
                Assets = Assets,
                SettingsStore = Settings,
            },
            SaveStore = Save,
        });
    }

    public OverlayAssetSource Assets { get; }
    public IKeyValueStore Settings { get; }
    public IKeyValueStore Save { get; }
    public ManualClock Clock { get; }
    public LogCapture Logs { get; }
    public TidecrestGame Game { get; }
    public Engine Framework => Game.Framework;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Game.Step(1f / 30f);
    }

    /// <summary>Starts the game and steps until the main screen is up and the sea is shown.</summary>
    public bool RunToMain(int maxFrames = 300)
    {
        Game.Start();
        return Game.StepUntil(() => Game.CurrentProcedure is ProcedureMain pm && pm.GameForm != null, maxFrames);
    }

    public void Dispose()
    {
        Game.Shutdown();
        Logs.Dispose();
    }
}
