using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tidecrest.Autoplay;
using Tidecrest.Desktop;
using Tidecrest.Desktop.Platform;
using Tidecrest.Framework;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Settings;

namespace Tidecrest.Simulate;

/// <summary>What one simulation is played with.</summary>
public sealed class SimulationOptions
{
    public required string DataDirectory { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>The simulated clock at the start; null: when the folder's game last ran, or <see cref="SimulateArgs.DefaultStart"/>.</summary>
    public DateTime? Start { get; init; }
    public float AdSeconds { get; init; } = SimulateArgs.DefaultAdSeconds;
    public required string AssetsDirectory { get; init; }
    /// <summary>Build the draw list every frame, as a window does (slower; the game plays the same either way).</summary>
    public bool DrawListEveryFrame { get; init; }
    /// <summary>Time each engine step, the bot and the platform (a little slower; the game plays the same).</summary>
    public bool Profile { get; init; }
    /// <summary>
    /// How often, in real time, the files a resumed run starts from (the time of leaving and the play
    /// record) are written; also at the end and on a clean stop. A killed run loses at most this much.
    /// </summary>
    public TimeSpan ResumeFilePeriod { get; init; } = HeadlessRun.DefaultResumeFilePeriod;
    /// <summary>The real clock, in seconds, that <see cref="ResumeFilePeriod"/> is counted on; a stopwatch when not given.</summary>
    public Func<double>? RealSeconds { get; init; }
    /// <summary>Ends the run early, as its end would (files written, report made): Ctrl+C or a polite kill.</summary>
    public CancellationToken Stop { get; init; }
    /// <summary>Seconds of play between two backups of the save.</summary>
    public float BackupEverySeconds { get; init; } = SaveBackups.EverySeconds;
}

/// <summary>How a run went.</summary>
public sealed class RunResult
{
    public long Frames { get; set; }
    public double RealSeconds { get; set; }
    public DateTime Start { get; set; }
    public DateTime End { get; set; }
    /// <summary>The folder held a save when the run began.</summary>
    public bool Resumed { get; set; }
    /// <summary>Seconds of time away paid at the start (0 when none).</summary>
    public int SecondsAway { get; set; }
    public bool MainScreenReached { get; set; }
    /// <summary>The highest cannon level made, and the top level of the cannon table, at the end.</summary>
    public int HighestCannon { get; set; }
    public int TopCannon { get; set; }
    public int PeakEntities { get; set; }
    public long MemoryStart { get; set; }
    public long MemoryEnd { get; set; }
    public int WarningCount { get; set; }
    public int ErrorCount { get; set; }
    public List<string> FirstWarnings { get; } = new();
    public List<string> FirstErrors { get; } = new();
    public PlayRecord Record { get; set; } = new();
    /// <summary>Real seconds of this run at which each level was reached (levels reached in this run).</summary>
    public Dictionary<int, double> RealSecondsAtLevel { get; } = new();
    /// <summary>Seconds of play (over every run) when this run began.</summary>
    public double PlaySecondsAtStart { get; set; }
    /// <summary>The save's history of coins and level over play time at the end of the run (every run on the folder).</summary>
    public PlayHistory History { get; set; } = new();
    /// <summary>The ids of the level table, in order (a level's place in play is its index + 1).</summary>
    public List<int> LevelIds { get; } = new();
    /// <summary>Real seconds spent in each part of a frame, when profiled.</summary>
    public SortedDictionary<string, double>? Profile { get; set; }
    /// <summary>Every <see cref="HeadlessRun.SampleEveryFrames"/> frames: the minute of the run, live entities and managed memory after a collection.</summary>
    public List<(double Minute, int Entities, long Memory)> Samples { get; } = new();
}

/// <summary>The data folder can not be used (exit code 3).</summary>
public sealed class DataFolderUnusableException : IOException
{
    public DataFolderUnusableException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The whole game without a window: the same engine, game code, tables and save on SQLite as the
/// desktop, and the desktop's platform layer without drawing, played by the bot through the pointer.
/// Time is simulated: the clock moves 1/30 s a frame, advertisements last their seconds of it.
/// </summary>
public static class HeadlessRun
{
    public const float FrameSeconds = 1f / 30f;
    public const int KeptLines = 5;
    /// <summary>Real time between two writes of the resume files: a few seconds, however fast the run goes.</summary>
    public static readonly TimeSpan DefaultResumeFilePeriod = TimeSpan.FromSeconds(5);
    /// <summary>How often (in frames) live entities and managed memory are sampled for the report.</summary>
    public const int SampleEveryFrames = 30 * 60 * 30;

    /// <summary>When the folder's game last ran, or null when it never did.</summary>
    public static DateTime? LastRan(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, ExitTimeFile.FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path).Trim();
            return DateTime.TryParseExact(text, PersistentDataComponent.kDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Plays <paramref name="frames"/> frames. With <paramref name="cut"/> the run ends as a killed
    /// process would: no goodbye to the platform, no last word in the play record.
    /// </summary>
    public static RunResult Run(SimulationOptions options, long frames, bool cut = false)
    {
        var dir = options.DataDirectory;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnusableException($"Can not use the data folder '{dir}': {ex.Message}", ex);
        }
        using var folderLock = DataFolderLock.TryAcquire(dir, out bool inUse, out string? lockError)
            ?? throw new DataFolderUnusableException(inUse
                ? $"Another game or simulation runs with the data folder '{dir}'."
                : $"Can not use the data folder '{dir}': {lockError}");

        var result = new RunResult();
        var savePath = Path.Combine(dir, "save.db");
        result.Resumed = File.Exists(savePath);
        var start = options.Start ?? LastRan(dir) ?? SimulateArgs.DefaultStart;
        result.Start = start;
        var clock = new ManualClock(start);

        bool consoleWas = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                result.WarningCount++;
                if (result.FirstWarnings.Count < KeptLines) result.FirstWarnings.Add(FirstLine(message));
            }
            else if (level >= LogLevel.Error)
            {
                result.ErrorCount++;
                if (result.FirstErrors.Count < KeptLines) result.FirstErrors.Add(FirstLine(message));
            }
        }
        try
        {
            Log.OpenFile(Path.Combine(dir, "tidecrest.log"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnusableException($"Can not write the log in '{dir}': {ex.Message}", ex);
        }
        Log.AddListener(OnLog);
        SqliteKeyValueStore? settings = null, save = null;
        TidecrestGame? game = null;
        try
        {
            Log.Info("Simulation starting: seed {0}, clock at {1}, {2} frames, data '{3}'.", options.Seed,
                start.ToString(PersistentDataComponent.kDateFormat, CultureInfo.InvariantCulture), frames, dir);
            settings = OpenStore(Path.Combine(dir, "settings.db"));
            if (settings.RecoveredProblem != null) Log.Warning(settings.RecoveredProblem);
            SaveFile.MovedAside? movedAside;
            try
            {
                save = SaveFile.Open(savePath, () => clock.Now, out movedAside);
            }
            catch (SaveFile.UnusableException ex)
            {
                throw new DataFolderUnusableException(ex.Message, ex);
            }

            var record = PlayRecord.Load(dir, out var recordProblem);
            if (recordProblem != null) Log.Warning(recordProblem);
            record.Runs++;
            result.Record = record;
            result.PlaySecondsAtStart = record.PlaySeconds;

            long frame = 0;
            var platformHolder = new TidecrestGame?[1];
            var platform = new DesktopPlatform((method, arg) => platformHolder[0]?.Framework.HostMessages.Post(DesktopPlatform.Receiver, method, arg),
                () => clock.Now, dir, options.AdSeconds, () => frame / 30.0)
            {
                // Written here on a real-time period instead of every 30 simulated seconds.
                RefreshExitTime = false,
            };
            result.SecondsAway = platform.StartSecondsAway ?? 0;
            game = new TidecrestGame(new TidecrestGameOptions
            {
                Framework = new EngineOptions
                {
                    Clock = clock,
                    Random = new SeededRandom(options.Seed),
                    Assets = new FileAssetSource(options.AssetsDirectory),
                    SettingsStore = settings,
                    DataDirectory = dir,
                },
                SaveStore = save,
                SaveMovedAside = movedAside,
                BackupEverySeconds = options.BackupEverySeconds,
                HostPlatform = new SeaPacing.PurchaseWatch(platform, record),
            });
            platformHolder[0] = game;
            var engine = game.Framework;
            // Nothing is drawn: the draw list is built only when the pointer needs it.
            engine.PicturesOnDemand = !options.DrawListEveryFrame;

            var bot = new Bot(engine, game.View, record) { Blocked = () => platform.Ad.Showing };

            game.Start();
            var watch = Stopwatch.StartNew();
            var profile = options.Profile ? new long[Enum.GetValues<EngineStep>().Length + 2] : null;
            long mark = 0;
            int current = -1;
            const int botSlot = 0, platformSlot = 1;
            void Lap(int slot)
            {
                long now = Stopwatch.GetTimestamp();
                if (current >= 0) profile![current] += now - mark;
                mark = now;
                current = slot;
            }
            if (profile != null) engine.StepStarting = step => Lap(2 + (int)step);
            var away = new Vector2(-1e6f, -1e6f);
            bool wasDown = false;
            int levelsSeen = record.Levels.Count;
            var realWatch = Stopwatch.StartNew();
            var realSeconds = options.RealSeconds ?? (() => realWatch.Elapsed.TotalSeconds);
            double period = options.ResumeFilePeriod.TotalSeconds, lastWrite = realSeconds();
            while (frame < frames && !options.Stop.IsCancellationRequested)
            {
                if (profile != null) Lap(platformSlot);
                platform.Update(FrameSeconds, focused: true, minimised: false);
                if (profile != null) Lap(botSlot);
                var p = bot.NextPointer();
                if (platform.FeedMouse(p.Screen, p.Down && !wasDown, p.Down))
                {
                    engine.Input.SetPointer(p.Screen, p.Down);
                    engine.Input.HoldOnly(p.Key);
                }
                else
                {
                    engine.Input.SetPointer(away, false);
                    engine.Input.ReleaseAllKeys();
                }
                wasDown = p.Down;
                game.Step(FrameSeconds);
                // The backups' worker finishes within the frame it was given work in: what it writes is
                // there for the next frame however busy the machine is, so a seed plays one game.
                game.Backups.WaitIdle(SaveBackups.StopWait);
                frame++;
                clock.Now = start + TimeSpan.FromTicks(frame * TimeSpan.TicksPerSecond / 30);
                if (game.RestartRequested)
                {
                    // The bot loaded another save: the game starts again on it, as in the window.
                    game = game.Restart();
                    platformHolder[0] = game;
                    engine = game.Framework;
                    engine.PicturesOnDemand = !options.DrawListEveryFrame;
                    if (profile != null) engine.StepStarting = step => Lap(2 + (int)step);
                    bot = new Bot(engine, game.View, record) { Blocked = () => platform.Ad.Showing };
                    wasDown = false;
                }

                if (!result.MainScreenReached && game.CurrentProcedure is ProcedureMain { GameForm: not null })
                {
                    result.MainScreenReached = true;
                    platform.OnGameReady();
                    result.MemoryStart = GC.GetTotalMemory(forceFullCollection: true);
                }
                if (result.MainScreenReached && frame % SeaPacing.SampleEveryFrames == 0) SeaPacing.Sample(record);
                int entities = engine.Entity.EntityCount;
                if (entities > result.PeakEntities) result.PeakEntities = entities;
                if (record.Levels.Count != levelsSeen)
                {
                    levelsSeen = record.Levels.Count;
                    result.RealSecondsAtLevel[record.Levels[^1].Level] = watch.Elapsed.TotalSeconds;
                }
                double now = realSeconds();
                if (now - lastWrite >= period)
                {
                    lastWrite = now;
                    if (profile != null) Lap(platformSlot);
                    platform.ExitTime?.Write(clock.Now);
                    SaveRecord(record, dir);
                }
                if (frame % SampleEveryFrames == 0)
                    result.Samples.Add((frame / 1800.0, entities, GC.GetTotalMemory(forceFullCollection: true)));
            }
            if (profile != null)
            {
                Lap(-1);
                result.Profile = new SortedDictionary<string, double>(StringComparer.Ordinal);
                result.Profile["bot"] = profile[botSlot] / (double)Stopwatch.Frequency;
                result.Profile["platform and record"] = profile[platformSlot] / (double)Stopwatch.Frequency;
                foreach (var step in Enum.GetValues<EngineStep>())
                    result.Profile["engine: " + step] = profile[2 + (int)step] / (double)Stopwatch.Frequency;
            }
            watch.Stop();
            result.Frames = frame;
            result.RealSeconds = watch.Elapsed.TotalSeconds;
            result.End = clock.Now;
            result.MemoryEnd = GC.GetTotalMemory(forceFullCollection: true);
            result.HighestCannon = GameEntry.PersistentData.GetCannonMaxLevel();
            result.TopCannon = GameForm.TopCannonLevel();
            PlayHistory.TryParse(GameEntry.Statistics.History.ToText(), out var history);
            result.History = history;
            foreach (var row in GameEntry.DataTable.GetDataTable<DRChapter>() ?? Enumerable.Empty<DRChapter>()) result.LevelIds.Add(row.Id);
            result.LevelIds.Sort();
            if (!cut)
            {
                platform.OnExit();
                SaveRecord(record, dir);
                Log.Info("Simulation done: {0} frames in {1:F1} s.", frame, result.RealSeconds);
            }
            return result;
        }
        finally
        {
            Log.RemoveListener(OnLog);
            if (game != null)
            {
                try
                {
                    game.Shutdown();
                }
                catch (Exception ex)
                {
                    Log.Error("The game did not shut down cleanly: {0}", ex.Message);
                }
            }
            save?.Dispose();
            settings?.Dispose();
            Log.CloseFile();
            Log.ConsoleEnabled = consoleWas;
        }
    }

    private static void SaveRecord(PlayRecord record, string dir)
    {
        try
        {
            record.Save(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The play record could not be written to '{0}': {1}", dir, ex.Message);
        }
    }

    private static SqliteKeyValueStore OpenStore(string path)
    {
        if (Directory.Exists(path)) throw new DataFolderUnusableException($"The settings file '{path}' is a folder, not a file.");
        try
        {
            return new SqliteKeyValueStore(path);
        }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnusableException($"The settings file '{path}' can not be opened or made: {ex.Message}", ex);
        }
    }

    private static string FirstLine(string message)
    {
        int nl = message.IndexOf('\n');
        var line = nl >= 0 ? message[..nl].TrimEnd('\r') : message;
        return line.Length > 240 ? line[..240] + "…" : line;
    }
}
