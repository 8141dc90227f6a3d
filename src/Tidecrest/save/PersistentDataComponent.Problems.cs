using System.Globalization;
using Microsoft.Data.Sqlite;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;

namespace Tidecrest;

// What happens when the save does not read back: keep a copy, tell the player once, go on from defaults.
public sealed partial class PersistentDataComponent
{
    private readonly HashSet<string> m_ReportedKeys = new(StringComparer.Ordinal);
    private readonly List<string> m_Notices = new();
    private IReadOnlyList<(string Key, StoredKind Kind, string Value)>? m_BackupSnapshot;
    private bool m_BackedUp;
    private BackupKind m_BackupKind;

    // Where the copy of a damaged save went: a file beside it, the store's memory, or (a file that
    // could not be copied) rescue keys written in the save itself before a damaged value is removed.
    private enum BackupKind { None, File, Memory, RescueKeys }

    /// <summary>
    /// What the player is told about the save this run (null when all is well), one line per problem.
    /// Each line goes to <see cref="Notices"/>, which shows it once on the tip screen when the main
    /// screen is up.
    /// </summary>
    public string? StartupNotice => m_Notices.Count == 0 ? null : string.Join("\n", m_Notices);

    /// <summary>True once every line of <see cref="StartupNotice"/> has been handed to the tip screen.</summary>
    public bool StartupNoticeShown => m_Notices.Count > 0 && m_Notices.TrueForAll(Notices.IsShown);

    /// <summary>Where the copy of the save was kept, when one was made (file stores only).</summary>
    public string? BackupPath { get; private set; }

    /// <summary>For a store without a file: the copy of every stored value made before anything was written over.</summary>
    public IReadOnlyList<(string Key, StoredKind Kind, string Value)>? BackupSnapshot => m_BackupSnapshot;

    /// <summary>The keys whose stored text did not read back this run.</summary>
    public IReadOnlyCollection<string> UnreadableKeys => m_ReportedKeys;

    /// <summary>Save keys that hold amounts (decimal text).</summary>
    public static bool IsAmountKey(string key) => key == kCoinCount || key == kTotalScore;

    /// <summary>Save keys that hold points in time.</summary>
    public static bool IsDateKey(string key) =>
        key is kDiamondBonusTime or kDoubleBulletSetTime or kEarningSetTime or kElecNetSetTime or kLaserSetTime
            or kWeakSetTime or kMoreFishSetTime or kAutoComTime
        || key.StartsWith(kChapterFailedTimePrefix, StringComparison.Ordinal);

    /// <summary>Whether a stored value reads back as the type its key is read with.</summary>
    public static bool IsReadable(string key, StoredKind kind, string text)
    {
        if (StatisticsComponent.StoredKeys.ContainsKey(key)) return StatisticsComponent.IsReadable(key, text);
        if (IsAmountKey(key)) return TryParseAmount(text, out _);
        if (IsDateKey(key)) return TryParseDate(text, out _);
        return kind switch
        {
            StoredKind.Int => TryParseInt(text, out _),
            StoredKind.Float => TryParseFloat(text, out _),
            _ => true,
        };
    }

    /// <summary>
    /// Whether a readable stored value lies in the range the game can hold: no negative coins or
    /// diamonds (a diamond count below zero means "none stored", so it is never written).
    /// </summary>
    public static bool IsInRange(string key, string text)
    {
        if (StatisticsComponent.StoredKeys.ContainsKey(key)) return StatisticsComponent.IsInRange(key, text);
        switch (key)
        {
            case kCoinCount:
                return !TryParseAmount(text, out var coins) || coins >= BigInteger.Zero;
            case kDiamondCount:
                return !TryParseInt(text, out int diamonds) || diamonds >= 0;
            default:
                return true;
        }
    }

    /// <summary>
    /// Looks at every stored value once, before the game can write anything, so that a copy of the save
    /// is taken while it still holds what the player had.
    /// </summary>
    private void CheckStoredValues()
    {
        List<(string Key, string Text, bool Readable)>? bad = null;
        try
        {
            foreach (var key in m_Store.Keys())
            {
                if (!m_Store.TryGet(key, out var kind, out var text)) continue;
                if (!IsReadable(key, kind, text)) (bad ??= new()).Add((key, text, false));
                else if (!IsInRange(key, text)) (bad ??= new()).Add((key, text, true));
            }
        }
        catch (Exception ex)
        {
            Log.Error("The save could not be looked through: {0}", ex.Message);
            return;
        }
        if (bad == null) return;
        foreach (var (key, text, readable) in bad)
        {
            if (readable) ReportOutOfRange(key, text);
            else ReportUnreadable(key, text);
        }
    }

    /// <summary>
    /// Once the tables are loaded: a stored chapter and level that name no row of the chapter table
    /// are damaged values like any other (copied aside, put back to the first level, told).
    /// </summary>
    public void CheckLevelAgainstTables()
    {
        var chapters = GameEntry.DataTable?.GetDataTable<DRChapter>();
        if (chapters == null || chapters.Count == 0) return;
        bool hasChapter = TryRead(kCurrentLevel, out _, out var chapterText);
        bool hasSub = TryRead(kSubLevel, out _, out var subText);
        if (!hasChapter && !hasSub) return;
        int chapter = hasChapter && TryParseInt(chapterText, out int c) ? c : 1;
        int sub = hasSub && TryParseInt(subText, out int l) ? l : 1;
        if (chapter >= 1 && sub >= 1 && sub < 100 && chapter <= int.MaxValue / 100 - 1 && chapters.HasDataRow(chapter * 100 + sub)) return;
        string text = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", chapter, sub);
        if (hasChapter) ReportOutOfRange(kCurrentLevel, text);
        if (hasSub) ReportOutOfRange(kSubLevel, text);
    }

    /// <summary>A stored value that does not parse: copy the save first (once a run), log and tell the player, then put the default back.</summary>
    private void ReportUnreadable(string key, string text)
    {
        if (!m_ReportedKeys.Add(key)) return;
        string where = BackUpSave();
        ReportProblem(
            string.Format(CultureInfo.InvariantCulture, "The saved value of '{0}' ('{1}') could not be read; it starts from its default. The save was kept as {2}.", key, text, where),
            "Part of your save could not be read and starts afresh. A copy of the save was kept as " + where + ".");
        Repair(key);
    }

    /// <summary>A stored value the game can not hold (negative coins, a level without a row): handled as a damaged value.</summary>
    private void ReportOutOfRange(string key, string text)
    {
        if (!m_ReportedKeys.Add(key)) return;
        string where = BackUpSave();
        ReportProblem(
            string.Format(CultureInfo.InvariantCulture, "The saved value of '{0}' ('{1}') is out of range; it starts from its default. The save was kept as {2}.", key, text, where),
            "Part of your save was out of range and starts afresh. A copy of the save was kept as " + where + ".");
        Repair(key);
    }

    /// <summary>
    /// Puts a damaged value back to its default, once the copy of the save holds it: the key is removed,
    /// and a key that is not stored reads as its default, so the next launch finds nothing to report.
    /// Without a copy the damaged text stays where it is.
    /// </summary>
    private void Repair(string key)
    {
        ForgetCached(key);
        if (m_BackupKind == BackupKind.RescueKeys)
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
        else if (m_BackupKind == BackupKind.None)
        {
            Log.Warning("The damaged value of '{0}' is left in the save: no copy of the save could be kept.", key);
            return;
        }
        m_Unsaved.Remove(key);
        try
        {
            m_Store.Delete(key);
        }
        catch (Exception ex)
        {
            Log.Error("The damaged value of '{0}' could not be put back to its default: {1}", key, ex.Message);
        }
    }

    private void ReportProblem(string logMessage, string notice)
    {
        Log.Warning(logMessage);
        if (!m_Notices.Contains(notice)) m_Notices.Add(notice);
        Notices.Post(notice);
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
            store.Flush();
            using var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store.Path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            using var destination = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
            source.Open();
            destination.Open();
            source.BackupDatabase(destination);
            return target;
        }
        catch (Exception ex)
        {
            Log.Error("The save '{0}' could not be copied to '{1}': {2}", store.Path, target, ex.Message);
            try
            {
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
