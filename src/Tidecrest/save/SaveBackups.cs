using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;

namespace Tidecrest;

/// <summary>A backup in the backups folder, as the list of backups shows it.</summary>
/// <param name="Name">Its file name.</param>
/// <param name="When">When it was taken.</param>
/// <param name="Summary">What it holds (level, coins, diamonds); null when it could not be read.</param>
/// <param name="Problem">Why it can not be restored (it failed its check or can not be read); null when it can.</param>
public sealed record BackupInfo(string Name, DateTime When, SaveSummary? Summary, string? Problem);

/// <summary>How writing one backup went.</summary>
/// <param name="Name">The backup's name (also when it was kept aside: the name it would have had).</param>
/// <param name="Written">The copy reached the disk (as a backup, or kept aside).</param>
/// <param name="Problem">What went wrong: the copy could not be written, or it failed its check.</param>
/// <param name="KeptAs">The name it was kept aside under, when it failed its check.</param>
public sealed record BackupOutcome(string? Name, bool Written, string? Problem, string? KeptAs)
{
    public bool Ok => Written && Problem == null;
}

/// <summary>
/// The backups of the save, in the folder "backups" beside it: a consistent copy at every start and
/// every <see cref="EverySeconds"/> of play (<see cref="BackupRotation"/> says which stay). A copy is
/// taken in memory through the save's own connection (the file is held by it alone), then written to
/// disk on a worker thread under a hidden name, read back and checked value by value as the save reads
/// itself (<see cref="SaveCheck"/>), and only then renamed to its backup name: a backup file is always
/// whole. Older backups are dropped only after a new one has passed; one that fails is kept aside
/// under a ".failed" name. A folder that can not be written is told once and the game plays on.
/// <para>
/// It also carries a request to load another save (a backup or an imported one): the game is then
/// started afresh on it (<see cref="TidecrestGame.Restart"/>), the save it replaces kept as a backup first.
/// </para>
/// </summary>
public sealed class SaveBackups
{
    public const string FolderName = "backups";
    /// <summary>Seconds of play between two backups.</summary>
    public const float EverySeconds = 30f * 60f;
    /// <summary>How long the game waits for a backup being written when it stops.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(10);

    private readonly SqliteKeyValueStore? m_Store;
    private readonly StatisticsComponent? m_Statistics;
    private readonly Func<DateTime> m_Now;
    private readonly object m_WorkLock = new();
    private Task m_Work = Task.CompletedTask;
    private readonly ConcurrentQueue<BackupOutcome> m_Outcomes = new();
    // What the worker knows of each file (by name); touched by the worker only.
    private readonly Dictionary<string, BackupInfo> m_Known = new(StringComparer.Ordinal);
    private IReadOnlyList<BackupInfo> m_Catalog = Array.Empty<BackupInfo>();
    private int m_CatalogVersion;
    private int m_InFlight;
    private float m_SinceBackup;
    private bool m_WriteProblemTold, m_CheckProblemTold;
    private bool m_Started;

    /// <param name="store">The save's store; backups are only taken of a save in a file.</param>
    /// <param name="folder">The backups folder; null: "backups" beside the save's file.</param>
    public SaveBackups(IKeyValueStore store, StatisticsComponent? statistics, Func<DateTime> now, string? folder = null)
    {
        m_Store = store as SqliteKeyValueStore;
        m_Statistics = statistics;
        m_Now = now;
        if (m_Store != null) Folder = folder ?? Path.Combine(Path.GetDirectoryName(m_Store.Path)!, FolderName);
    }

    /// <summary>Seconds of play between two backups (<see cref="EverySeconds"/> unless a soak asks for more).</summary>
    public float IntervalSeconds { get; init; } = EverySeconds;

    /// <summary>Where the backups are; null when the save is not in a file (nothing is backed up).</summary>
    public string? Folder { get; }

    public bool Enabled => Folder != null;

    /// <summary>The backups, newest first, as last read (on the worker); <see cref="CatalogVersion"/> changes with it.</summary>
    public IReadOnlyList<BackupInfo> Catalog => Volatile.Read(ref m_Catalog);
    public int CatalogVersion => Volatile.Read(ref m_CatalogVersion);

    /// <summary>Backups taken this run (written and checked), and the last outcome, for the tests and the state dump.</summary>
    public int Taken { get; private set; }
    public BackupOutcome? LastOutcome { get; private set; }

    /// <summary>The save to load in place of this one, once the player has confirmed it; the game restarts on it.</summary>
    public SaveOffer? PendingLoad { get; private set; }

    /// <summary>Said at the next start: how the load of another save went.</summary>
    public string? LoadReport { get; set; }

    // ---- the game's side (its thread) ----------------------------------------------------------------

    /// <summary>The main screen runs: what an earlier run left half written goes, and the start's backup is taken.</summary>
    public void OnMainStarted()
    {
        if (!Enabled || m_Started) return;
        m_Started = true;
        var check = SaveCheck.FromTables();
        Enqueue(() =>
        {
            RemovePartials();
            RefreshCatalog(check);
        });
        TakeBackup();
    }

    /// <summary>A frame of play (game seconds): a backup every <see cref="IntervalSeconds"/>; finished backups are told.</summary>
    public void Tick(float seconds)
    {
        Drain();
        if (!Enabled || !m_Started || !(seconds > 0f)) return;
        m_SinceBackup += seconds;
        // One backup at a time: the next waits until the one being written is done.
        if (m_SinceBackup < IntervalSeconds || Volatile.Read(ref m_InFlight) > 0) return;
        m_SinceBackup = 0f;
        TakeBackup();
    }

    /// <summary>
    /// Takes a backup now: the copy in memory here, the writing and checking on the worker. False when
    /// no copy could be taken (told like a folder that can not be written).
    /// </summary>
    public bool TakeBackup()
    {
        if (!Enabled) return false;
        if (!TryCopy(out var copy, out var check, out var when)) return false;
        Interlocked.Increment(ref m_InFlight);
        Enqueue(() =>
        {
            try
            {
                m_Outcomes.Enqueue(Write(copy!, check!, when));
            }
            finally
            {
                Interlocked.Decrement(ref m_InFlight);
            }
        });
        return true;
    }

    /// <summary>Takes a backup now and waits for it (before the save is replaced): how it went.</summary>
    public BackupOutcome BackUpNow()
    {
        if (!Enabled) return new BackupOutcome(null, false, "the save is not kept in a file", null);
        if (!TryCopy(out var copy, out var check, out var when))
            return new BackupOutcome(null, false, LastOutcome?.Problem ?? "the save could not be copied", null);
        BackupOutcome? outcome = null;
        Enqueue(() => outcome = Write(copy!, check!, when));
        WaitIdle(Timeout.InfiniteTimeSpan);
        Drain();
        outcome ??= new BackupOutcome(null, false, LastOutcome?.Problem ?? "the copy could not be written", null);
        Report(outcome);
        return outcome;
    }

    private bool TryCopy(out SqliteConnection? copy, out SaveCheck? check, out DateTime when)
    {
        when = m_Now();
        check = null;
        copy = null;
        try
        {
            // The totals counted since the last minute go in too.
            m_Statistics?.Write();
            check = SaveCheck.FromTables();
            copy = m_Store!.CopyToMemory();
            return true;
        }
        catch (Exception ex)
        {
            Report(new BackupOutcome(null, false, "the save could not be copied: " + ex.Message, null));
            return false;
        }
    }

    /// <summary>Waits until every backup asked for has been written (or <paramref name="timeout"/> has passed); true when none is left.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        Task work;
        lock (m_WorkLock) work = m_Work;
        try
        {
            return work.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    /// <summary>The game stops: a backup being written is finished first.</summary>
    public void Stop()
    {
        if (!WaitIdle(StopWait)) Log.Warning("A backup of the save was still being written when the game stopped; it is left under its hidden name and removed at the next start.");
        Drain();
    }

    /// <summary>Reads the backups folder again (on the worker); <see cref="Catalog"/> follows.</summary>
    public void Refresh()
    {
        if (!Enabled) return;
        var check = SaveCheck.FromTables();
        Enqueue(() => RefreshCatalog(check));
    }

    private void Drain()
    {
        while (m_Outcomes.TryDequeue(out var outcome)) Report(outcome);
    }

    /// <summary>What the player and the log are told of one backup.</summary>
    private void Report(BackupOutcome outcome)
    {
        LastOutcome = outcome;
        if (outcome.Ok)
        {
            Taken++;
            Log.Info("The save was backed up as '{0}'.", outcome.Name);
            return;
        }
        if (!outcome.Written)
        {
            string problem = outcome.Problem ?? "unknown";
            if (m_WriteProblemTold)
            {
                Log.Info("The save could not be backed up again: {0}", problem);
                return;
            }
            m_WriteProblemTold = true;
            Log.Warning("The save could not be backed up in '{0}': {1}. The game goes on without new backups.", Folder, problem);
            Notices.Post("backup-write", () => Notices.Say("Notice_BackupFailed",
                "Backups of your save can not be written ({Reason}). The game goes on; your save itself is not touched.", ("Reason", Notices.Reason(problem))));
            return;
        }
        Log.Warning("The backup '{0}' failed its check ({1}); it is kept aside as '{2}' and no older backup was dropped.", outcome.Name, outcome.Problem, outcome.KeptAs);
        if (m_CheckProblemTold) return;
        m_CheckProblemTold = true;
        string kept = outcome.KeptAs ?? string.Empty;
        Notices.Post("backup-check", () => Notices.Say("Notice_BackupCheckFailed",
            "A backup of your save did not read back as it should and was kept aside as '{File}'. Your older backups are all kept.", ("File", kept)));
    }

    private void Enqueue(Action job)
    {
        lock (m_WorkLock)
        {
            m_Work = m_Work.ContinueWith(_ =>
            {
                try
                {
                    job();
                }
                catch (Exception ex)
                {
                    // Nothing the worker does may end the game; what it could not do is said.
                    m_Outcomes.Enqueue(new BackupOutcome(null, false, ex.Message, null));
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    // ---- the worker's side ---------------------------------------------------------------------------

    /// <summary>Writes the copy under a hidden name, checks it, then gives it its name and lets the old ones go.</summary>
    private BackupOutcome Write(SqliteConnection copy, SaveCheck check, DateTime when)
    {
        string folder = Folder!;
        string? name = null, partial = null;
        try
        {
            using (copy)
            {
                Directory.CreateDirectory(folder);
                name = BackupFiles.NewName(folder, when);
                partial = Path.Combine(folder, BackupFiles.PartialName(name));
                SqliteKeyValueStore.WriteDatabaseFile(copy, partial);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException or NotSupportedException)
        {
            DeleteQuietly(partial);
            return new BackupOutcome(name, false, ex.Message, null);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }

        var problem = CheckFile(partial!, check, out var summary);
        try
        {
            if (problem != null)
            {
                string failed = BackupFiles.FailedName(name!);
                File.Move(partial!, Path.Combine(folder, failed));
                m_Known[failed] = new BackupInfo(failed, when, summary, problem);
                RefreshCatalog(check);
                return new BackupOutcome(name, true, problem, failed);
            }
            File.Move(partial!, Path.Combine(folder, name!));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(partial);
            return new BackupOutcome(name, false, ex.Message, null);
        }
        m_Known[name!] = new BackupInfo(name!, when, summary, null);
        Rotate(when);
        RefreshCatalog(check);
        return new BackupOutcome(name, true, null, null);
    }

    /// <summary>
    /// What keeps a backup file from being restored (it is no store, or a value fails the save's check),
    /// or null when it would load as it stands; <paramref name="summary"/> tells what it holds.
    /// </summary>
    public static string? CheckFile(string path, SaveCheck check, out SaveSummary? summary) =>
        CheckFile(path, check, out summary, out _);

    /// <summary>The same, with the rows read when they are whole.</summary>
    public static string? CheckFile(string path, SaveCheck check, out SaveSummary? summary, out IReadOnlyList<(string Key, StoredKind Kind, string Value)>? rows)
    {
        summary = null;
        rows = null;
        IReadOnlyList<(string Key, StoredKind Kind, string Value)> read;
        IReadOnlyList<UnreadableRow> unreadable;
        try
        {
            read = SqliteKeyValueStore.ReadFile(path, out unreadable);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return "it can not be read (" + Notices.Reason(ex.Message) + ")";
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
        summary = check.Summarize(read);
        if (unreadable.Count > 0) return $"its row {Quoted.Text(unreadable[0].Key)} can not be read";
        var problems = check.Problems(read);
        if (problems.Count > 0) return problems[0].ToString() + (problems.Count > 1 ? $" (and {problems.Count - 1} more)" : string.Empty);
        rows = read;
        return null;
    }

    /// <summary>Drops the backups the rotation no longer keeps (never one kept aside).</summary>
    private void Rotate(DateTime now)
    {
        string folder = Folder!;
        var backups = new List<(string Name, DateTime When)>();
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            string file = Path.GetFileName(path);
            if (BackupFiles.TryParse(file, out var when, out bool failed) && !failed) backups.Add((file, when));
        }
        var keep = BackupRotation.Keep(backups, now);
        foreach (var (file, _) in backups)
        {
            if (keep.Contains(file)) continue;
            try
            {
                File.Delete(Path.Combine(folder, file));
                // A backup opened by another program may have left its journal files beside it.
                foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                    if (File.Exists(Path.Combine(folder, file + suffix))) File.Delete(Path.Combine(folder, file + suffix));
                m_Known.Remove(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                m_Outcomes.Enqueue(new BackupOutcome(file, false, "an old backup could not be removed: " + ex.Message, null));
            }
        }
    }

    /// <summary>Backups a killed run left half written: they never had their name, and go.</summary>
    private void RemovePartials()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (var path in Directory.EnumerateFiles(Folder!))
        {
            var file = Path.GetFileName(path);
            if (!BackupFiles.IsPartial(file) && !file.EndsWith(BackupFiles.PartialSuffix + "-journal", StringComparison.Ordinal)) continue;
            DeleteQuietly(path);
        }
    }

    /// <summary>
    /// The catalog read again from the folder. A backup of an earlier run is read once (what it holds,
    /// and whether its rows read); whether it loads is checked in full when it is chosen.
    /// </summary>
    private void RefreshCatalog(SaveCheck check)
    {
        var list = new List<BackupInfo>();
        if (Directory.Exists(Folder))
        {
            foreach (var path in Directory.EnumerateFiles(Folder!))
            {
                string file = Path.GetFileName(path);
                if (!BackupFiles.TryParse(file, out var when, out bool failed)) continue;
                if (!m_Known.TryGetValue(file, out var info))
                {
                    var problem = CheckFile(path, check, out var summary);
                    info = new BackupInfo(file, when, summary, failed ? problem ?? "it failed its check when it was taken" : problem);
                    m_Known[file] = info;
                }
                list.Add(info);
            }
        }
        list.Sort((a, b) => b.When != a.When ? b.When.CompareTo(a.When) : string.CompareOrdinal(b.Name, a.Name));
        Volatile.Write(ref m_Catalog, list);
        Interlocked.Increment(ref m_CatalogVersion);
    }

    private static void DeleteQuietly(string? path)
    {
        if (path == null) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
            if (File.Exists(path + "-journal")) File.Delete(path + "-journal");
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // ---- loading another save ------------------------------------------------------------------------

    /// <summary>
    /// The backup <paramref name="name"/> as a save to load, after the full check (the tables loaded
    /// now); null with the reason when it can not be.
    /// </summary>
    public SaveOffer? OfferBackup(string name, out string? problem)
    {
        problem = null;
        if (!Enabled)
        {
            problem = "the save is not kept in a file, so it has no backups";
            return null;
        }
        string file = Path.GetFileName(name);
        if (!BackupFiles.TryParse(file, out var when, out bool failed) || file != name)
        {
            problem = $"{Quoted.Text(name)} is not the name of a backup (they are named like 'save-20260601-100000.db')";
            return null;
        }
        string path = Path.Combine(Folder!, file);
        if (!File.Exists(path))
        {
            problem = $"there is no backup {Quoted.Text(name)} in '{Folder}'";
            return null;
        }
        problem = CheckFile(path, SaveCheck.FromTables(), out var summary, out var rows);
        if (problem != null) return null;
        if (failed) Log.Info("The backup '{0}' was kept aside when it was taken, and now passes its check.", file);
        return new SaveOffer(SaveSource.Backup, file, when, summary!, rows!, null);
    }

    /// <summary>The player confirmed: the game restarts on <paramref name="offer"/> as soon as the host can.</summary>
    public void RequestLoad(SaveOffer offer)
    {
        PendingLoad = offer;
        Log.Info("Loading the save '{0}' ({1}, level {2}) was asked; the game starts again on it.", offer.Name, offer.Source, offer.Summary.LevelText);
    }

    /// <summary>
    /// Puts <paramref name="offer"/> in place of the save in <paramref name="store"/> (and its settings in
    /// <paramref name="settings"/>), after the save it replaces has been written as a backup. Nothing is
    /// replaced when that backup could not be written. Returns what the player is told.
    /// </summary>
    public static LoadResult Replace(SaveBackups backups, IKeyValueStore store, IKeyValueStore? settings, SaveOffer offer)
    {
        var kept = backups.BackUpNow();
        if (!kept.Written)
            return new LoadResult(false, null, "the save in use could not be kept as a backup first (" + Notices.Reason(kept.Problem) + ")");
        try
        {
            store.ReplaceAll(offer.Save);
            if (settings != null && offer.Settings is { Count: > 0 } values) settings.SetMany(values);
        }
        catch (Exception ex)
        {
            Log.Error("The save '{0}' could not be put in place: {1}", offer.Name, ex.Message);
            return new LoadResult(false, kept.KeptAs ?? kept.Name, "it could not be written (" + Notices.Reason(ex.Message) + ")");
        }
        backups.Refresh();
        Log.Info("The save '{0}' ({1}) is in place; the one it replaced is kept as the backup '{2}'.", offer.Name, offer.Summary.LevelText, kept.KeptAs ?? kept.Name);
        return new LoadResult(true, kept.KeptAs ?? kept.Name, null);
    }
}

/// <summary>Where a save offered for loading comes from.</summary>
public enum SaveSource { Backup, Import }

/// <summary>A whole save that could be loaded in place of the one in use, already checked.</summary>
/// <param name="Name">The backup's name, or where the import came from ("the pasted code", a file).</param>
/// <param name="When">When it was backed up or exported.</param>
/// <param name="Settings">The settings that come with it (an import); null keeps the settings as they are.</param>
public sealed record SaveOffer(SaveSource Source, string Name, DateTime When, SaveSummary Summary,
    IReadOnlyList<(string Key, StoredKind Kind, string Value)> Save, IReadOnlyList<(string Key, StoredKind Kind, string Value)>? Settings);

/// <summary>How loading another save went: whether it is in place, the backup that keeps the one it replaced, and why it failed.</summary>
public sealed record LoadResult(bool Loaded, string? KeptAs, string? Problem);
