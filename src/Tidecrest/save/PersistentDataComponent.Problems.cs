using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;

namespace Tidecrest;

// What happens when the save does not read back: keep a copy, tell the player (until they have been
// told), go on from defaults.
public sealed partial class PersistentDataComponent
{
    /// <summary>The notices about a damaged save not yet shown, kept in the save itself until they have been.</summary>
    public const string kRepairNotice = "RepairNotice";

    private readonly HashSet<string> m_ReportedKeys = new(StringComparer.Ordinal);
    private IReadOnlyList<(string Key, StoredKind Kind, string Value)>? m_BackupSnapshot;
    private bool m_BackedUp;
    private BackupKind m_BackupKind;

    // Where the copy of a damaged save went: a file beside it, the store's memory, or (a file that
    // could not be copied) rescue keys written in the save itself before a damaged value is removed.
    private enum BackupKind { None, File, Memory, RescueKeys }

    /// <summary>
    /// One notice about the save: the whole file was moved aside, or some values went back to their
    /// defaults. It is kept in the save (<see cref="kRepairNotice"/>) until the tip screen has shown it,
    /// so a game stopped before its main screen tells it at the next start.
    /// </summary>
    private sealed class Repair
    {
        public required string Id { get; init; }
        public bool WholeFile { get; init; }
        /// <summary>File name of the copy, or null when the copy is not a file.</summary>
        public string? Copy { get; set; }
        public List<string> Keys { get; } = new();
        public bool Shown { get; set; }
    }

    private readonly List<Repair> m_Repairs = new();
    private Repair? m_RepairOfThisRun;
    private int m_RepairCount;

    /// <summary>
    /// What the player is told about the save this run (null when all is well), one line per notice,
    /// in the current language. Each line goes to <see cref="Notices"/>, which shows it on the tip
    /// screen when the main screen is up.
    /// </summary>
    public string? StartupNotice => m_Repairs.Count == 0 ? null : string.Join("\n", m_Repairs.Select(Render));

    /// <summary>True once every line of <see cref="StartupNotice"/> has been handed to the tip screen.</summary>
    public bool StartupNoticeShown => m_Repairs.Count > 0 && m_Repairs.TrueForAll(r => r.Shown);

    /// <summary>Where the copy of the save was kept, when one was made (file stores only).</summary>
    public string? BackupPath { get; private set; }

    /// <summary>For a store without a file: the copy of every stored value made before anything was written over.</summary>
    public IReadOnlyList<(string Key, StoredKind Kind, string Value)>? BackupSnapshot => m_BackupSnapshot;

    /// <summary>The keys whose stored text did not read back, or was out of its range, this run.</summary>
    public IReadOnlyCollection<string> UnreadableKeys => m_ReportedKeys;

    /// <summary>
    /// Looks at every stored row once, before the game can write anything, so that a copy of the save
    /// is taken while it still holds what the player had: rows the store can not read at all, then every
    /// known key against its kind and range (<see cref="SaveKeys"/>).
    /// </summary>
    private void CheckStoredValues()
    {
        var bad = new List<(string Key, string Text, string Problem, bool Row)>();
        try
        {
            foreach (var row in m_Store.UnreadableRows()) bad.Add((row.Key, string.Empty, row.Problem, true));
            foreach (var key in m_Store.Keys())
            {
                if (SaveKeys.Find(key) is not { } entry || !m_Store.TryGet(key, out _, out var text)) continue;
                if (SaveKeys.Problem(entry, text, withTables: false) is { } problem) bad.Add((key, text, problem, false));
            }
        }
        catch (Exception ex)
        {
            Log.Error("The save could not be looked through: {0}", ex.Message);
            return;
        }
        foreach (var (key, text, problem, row) in bad) ReportDamaged(key, text, problem, row);
    }

    /// <summary>
    /// Once the tables are loaded: the values whose range is a table's (cannon and upgrade levels, the
    /// chapter and level) held against it. A value out of its table is a damaged value like any other.
    /// </summary>
    public void CheckAgainstTables()
    {
        var bad = new List<(string Key, string Text, string Problem)>();
        try
        {
            foreach (var key in m_Store.Keys())
            {
                if (SaveKeys.Find(key) is not { } entry || !SaveKeys.IsTableBound(entry) || !m_Store.TryGet(key, out _, out var text)) continue;
                if (SaveKeys.Problem(entry, text, withTables: true) is { } problem) bad.Add((key, text, problem));
            }
        }
        catch (Exception ex)
        {
            Log.Error("The save could not be looked through: {0}", ex.Message);
            return;
        }
        foreach (var (key, text, problem) in bad) ReportDamaged(key, text, problem, row: false);
        CheckLevelAgainstChapters();
    }

    /// <summary>A stored chapter and level that name no row of the chapter table go back to the first level.</summary>
    private void CheckLevelAgainstChapters()
    {
        var chapters = GameEntry.DataTable?.GetDataTable<DRChapter>();
        if (chapters == null || chapters.Count == 0) return;
        bool hasChapter = TryRead(kCurrentLevel, out _, out var chapterText);
        bool hasSub = TryRead(kSubLevel, out _, out var subText);
        if (!hasChapter && !hasSub) return;
        int chapter = hasChapter && TryParseInt(chapterText, out int c) ? c : 1;
        int sub = hasSub && TryParseInt(subText, out int l) ? l : 1;
        if (SaveKeys.IsKnownLevel(chapter, sub, chapters.HasDataRow)) return;
        string text = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", chapter, sub);
        if (hasChapter) ReportDamaged(kCurrentLevel, text, "no row of the chapter table is that level", row: false);
        if (hasSub) ReportDamaged(kSubLevel, text, "no row of the chapter table is that level", row: false);
    }

    /// <summary>A stored value that does not parse as its key's kind, found when it is read.</summary>
    private void ReportUnreadable(string key, string text) => ReportDamaged(key, text, "it could not be read", row: false);

    /// <summary>
    /// A damaged value or row: copy the save first (once a run), log it, keep a notice naming the value
    /// for the player (in the save too, until shown), then put the value back to its default.
    /// </summary>
    private void ReportDamaged(string key, string text, string problem, bool row)
    {
        if (!m_ReportedKeys.Add(key)) return;
        string where = BackUpSave();
        if (row)
            Log.Warning("The saved row '{0}' can not be read ({1}); its value starts from its default. The save was kept as {2}.", Quoted.Text(key), problem, where);
        else
            Log.Warning("The saved value of '{0}' ({1}) is damaged: {2}; it starts from its default. The save was kept as {3}.", key, Quoted.Text(text), problem, where);

        if (m_RepairOfThisRun == null || m_RepairOfThisRun.Shown)
        {
            m_RepairOfThisRun = new Repair { Id = NextRepairId(), Copy = BackupPath != null ? Path.GetFileName(BackupPath) : null };
            AddRepair(m_RepairOfThisRun);
        }
        m_RepairOfThisRun.Keys.Add(key);
        KeepRepairs();
        PutBack(key, row);
    }

    /// <summary>The whole file was moved aside before it was opened: the notice of a fresh start.</summary>
    private void ReportMovedAside(string problem, string? backupPath)
    {
        Log.Warning(problem);
        AddRepair(new Repair { Id = NextRepairId(), WholeFile = true, Copy = backupPath != null ? Path.GetFileName(backupPath) : null });
        KeepRepairs();
    }

    private string NextRepairId() => "save-repair-" + (++m_RepairCount).ToString(CultureInfo.InvariantCulture);

    private void AddRepair(Repair repair)
    {
        m_Repairs.Add(repair);
        Notices.Post(repair.Id, () => Render(repair), () =>
        {
            repair.Shown = true;
            KeepRepairs();
        });
    }

    /// <summary>What the player reads about one repair, in the current language.</summary>
    private static string Render(Repair repair)
    {
        string copy = repair.Copy ?? string.Empty;
        if (repair.WholeFile)
            return Notices.Say("Notice_SaveMovedAside", "Your save could not be read. A copy was kept beside it as '{File}' and the game starts afresh.", ("File", copy));
        var names = new List<string>();
        foreach (var key in repair.Keys.OrderBy(SaveKeys.Order))
        {
            string name = SaveKeys.Find(key) is { } entry
                ? Notices.Say(entry.Term, entry.Fallback)
                : Notices.Say("Save_Value_Other", "the value {Key}", ("Key", Quoted.Text(key)));
            if (!names.Contains(name)) names.Add(name);
        }
        string list = string.Join(Notices.Say("Notice_ListSeparator", ", "), names);
        string text = Notices.Say("Notice_SaveRepaired", "These parts of your save could not be read and start afresh: {Values}.", ("Values", list));
        if (repair.Copy != null)
            text += Notices.Say("Notice_SaveCopyKept", " A copy of the save was kept as '{File}'.", ("File", copy));
        return text;
    }

    /// <summary>The notices not yet shown, written into the save (or taken out of it when there are none).</summary>
    private void KeepRepairs()
    {
        var sb = new StringBuilder();
        foreach (var r in m_Repairs)
        {
            if (r.Shown) continue;
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(r.WholeFile ? 'F' : 'V').Append('\t').Append(r.Copy ?? string.Empty);
            foreach (var k in r.Keys) sb.Append('\t').Append(k);
        }
        if (sb.Length == 0)
        {
            if (GetStringValue(kRepairNotice) != null) Remove(kRepairNotice);
        }
        else if (GetStringValue(kRepairNotice) != sb.ToString())
        {
            SetStringValue(kRepairNotice, sb.ToString());
        }
    }

    /// <summary>The notices an earlier run kept because it stopped before showing them.</summary>
    private void TakeKeptRepairs()
    {
        var kept = GetStringValue(kRepairNotice);
        if (string.IsNullOrEmpty(kept)) return;
        foreach (var line in kept.Split('\n'))
        {
            var parts = line.Split('\t');
            if (parts.Length < 2 || parts[0] is not ("F" or "V")) continue;
            var repair = new Repair { Id = NextRepairId(), WholeFile = parts[0] == "F", Copy = parts[1].Length > 0 ? parts[1] : null };
            repair.Keys.AddRange(parts.Skip(2).Where(k => k.Length > 0));
            if (!repair.WholeFile && repair.Keys.Count == 0) continue;
            AddRepair(repair);
        }
    }

    /// <summary>
    /// Puts a damaged value back to its default, once the copy of the save holds it: the key is removed,
    /// and a key that is not stored reads as its default, so the next launch finds nothing to report.
    /// Without a copy the damaged text stays where it is.
    /// </summary>
    private void PutBack(string key, bool row)
    {
        ForgetCached(key);
        if (m_BackupKind == BackupKind.RescueKeys && !row)
        {
            try
            {
                if (m_Store.TryGet(key, out _, out var damaged)) m_Store.Set(RescueKeyPrefix + key, StoredKind.String, damaged);
            }
            catch (Exception ex)
            {
                Log.Warning("The damaged value of '{0}' is left in the save: it could not be kept under '{1}': {2}", key, RescueKeyPrefix + key, ex.Message);
                return;
            }
        }
        else if (m_BackupKind == BackupKind.None || (m_BackupKind == BackupKind.RescueKeys && row))
        {
            Log.Warning("The damaged value of '{0}' is left in the save: no copy of the save could be kept.", Quoted.Text(key));
            return;
        }
        m_Unsaved.Remove(key);
        try
        {
            if (row) m_Store.DeleteUnreadableRow(key);
            else m_Store.Delete(key);
        }
        catch (Exception ex)
        {
            Log.Error("The damaged value of '{0}' could not be put back to its default: {1}", Quoted.Text(key), ex.Message);
        }
    }

    /// <summary>
    /// Copies the whole save aside under a dated name, once a run and before anything is written over
    /// an unreadable value. Returns a plain description of where the copy is.
    /// </summary>
    private string BackUpSave()
    {
        if (m_BackedUp) return Describe();
        m_BackedUp = true;
        if (m_Store is SqliteKeyValueStore sqlite)
        {
            var copy = CopyDatabase(sqlite, Now);
            if (copy != null)
            {
                BackupPath = copy;
                m_BackupKind = BackupKind.File;
                return Describe();
            }
        }
        // No file, or the file could not be copied: keep every stored value in memory; in a file
        // store each damaged value is also written under its own rescue key before it is removed.
        m_BackupSnapshot = Snapshot();
        m_BackupKind = m_Store is SqliteKeyValueStore ? BackupKind.RescueKeys : BackupKind.Memory;
        return Describe();
    }

    private string Describe() =>
        BackupPath != null ? "'" + Path.GetFileName(BackupPath) + "'" : "a copy in memory";

    private List<(string, StoredKind, string)> Snapshot()
    {
        var list = new List<(string, StoredKind, string)>();
        try
        {
            foreach (var key in m_Store.Keys())
                if (m_Store.TryGet(key, out var kind, out var text)) list.Add((key, kind, text));
        }
        catch (Exception ex)
        {
            Log.Error("The save could not be copied into memory: {0}", ex.Message);
        }
        return list;
    }

    /// <summary>Prefix of the keys under which unreadable values are kept when no file copy could be made.</summary>
    public const string RescueKeyPrefix = "Unreadable.";

    /// <summary>
    /// A consistent copy of the save's database (through SQLite's own backup, so what is still in the
    /// write-ahead log is included) beside it, named like a damaged file moved aside.
    /// </summary>
    internal static string? CopyDatabase(SqliteKeyValueStore store, DateTime now)
    {
        string target = DatedBackupPath(store.Path, now);
        try
        {
            store.BackupTo(target);
            return target;
        }
        catch (Exception ex)
        {
            Log.Error("The save '{0}' could not be copied to '{1}': {2}", store.Path, target, ex.Message);
            try
            {
                SqliteConnection.ClearAllPools();
                if (File.Exists(target)) File.Delete(target);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return null;
        }
    }

    /// <summary>"save.db.broken-20260601-100000", with "-1", "-2", … when that name is taken.</summary>
    public static string DatedBackupPath(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string backup = path + ".broken-" + stamp;
        int n = 1;
        while (File.Exists(backup)) backup = path + ".broken-" + stamp + "-" + n++;
        return backup;
    }

    /// <summary>Called when the main screen is up: what waits for the player is shown (see <see cref="Notices"/>).</summary>
    public void ShowStartupNotice() => Notices.MainScreenUp();
}
