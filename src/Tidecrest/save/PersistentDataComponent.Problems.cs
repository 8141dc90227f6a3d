using System.Globalization;
using Microsoft.Data.Sqlite;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;

namespace Tidecrest;

// What happens when the save does not read back: keep a copy, tell the player once, go on from defaults.
public sealed partial class PersistentDataComponent
{
    private readonly HashSet<string> m_ReportedKeys = new(StringComparer.Ordinal);
    private IReadOnlyList<(string Key, StoredKind Kind, string Value)>? m_BackupSnapshot;
    private bool m_BackedUp;
    private bool m_NoticeShown;
    private bool m_NoticeWaitLogged;
    private bool m_MainScreenUp;

    /// <summary>
    /// What the player should be told about the save at start (null when all is well). It is shown once
    /// on the tip screen when the main screen is up; until then, and when that screen is not available,
    /// it waits here for the game to show.
    /// </summary>
    public string? StartupNotice { get; private set; }

    /// <summary>True once <see cref="StartupNotice"/> has been handed to the tip screen.</summary>
    public bool StartupNoticeShown => m_NoticeShown;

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
    /// Looks at every stored value once, before the game can write anything, so that a copy of the save
    /// is taken while it still holds what the player had.
    /// </summary>
    private void CheckStoredValues()
    {
        List<(string Key, string Text)>? bad = null;
        try
        {
            foreach (var key in m_Store.Keys())
            {
                if (!m_Store.TryGet(key, out var kind, out var text)) continue;
                if (!IsReadable(key, kind, text)) (bad ??= new()).Add((key, text));
            }
        }
        catch (Exception ex)
        {
            Log.Error("The save could not be looked through: {0}", ex.Message);
            return;
        }
        if (bad == null) return;
        foreach (var (key, text) in bad) ReportUnreadable(key, text);
    }

    /// <summary>A stored value that does not parse: copy the save first (once a run), then log and tell the player.</summary>
    private void ReportUnreadable(string key, string text)
    {
        if (!m_ReportedKeys.Add(key)) return;
        string where = BackUpSave();
        ReportProblem(
            string.Format(CultureInfo.InvariantCulture, "The saved value of '{0}' ('{1}') could not be read; it starts from its default. The save was kept as {2}.", key, text, where),
            "Part of your save could not be read and starts afresh. A copy of the save was kept as " + where + ".");
    }

    private void ReportProblem(string logMessage, string notice)
    {
        Log.Warning(logMessage);
        if (StartupNotice == null || m_NoticeShown) StartupNotice = notice;
        else if (!StartupNotice.Contains(notice, StringComparison.Ordinal)) StartupNotice += "\n" + notice;
        if (m_NoticeShown) m_NoticeShown = false;
        if (m_MainScreenUp) ShowStartupNotice();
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
                return Describe();
            }
        }
        // No file, or the file could not be copied: keep every stored value in memory, and write the
        // unreadable ones under their own rescue keys before the game can write over them.
        m_BackupSnapshot = Snapshot();
        if (m_Store is SqliteKeyValueStore) KeepRescueCopies(m_BackupSnapshot);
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

    private void KeepRescueCopies(IReadOnlyList<(string Key, StoredKind Kind, string Value)> snapshot)
    {
        foreach (var (key, kind, text) in snapshot)
        {
            if (key.StartsWith(RescueKeyPrefix, StringComparison.Ordinal) || IsReadable(key, kind, text)) continue;
            StoreWrite(RescueKeyPrefix + key, StoredKind.String, text);
        }
    }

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

    /// <summary>
    /// Called when the main screen is up: shows the pending notice once on the tip screen, or leaves it in
    /// <see cref="StartupNotice"/> (and says so in the log) when that screen is not available.
    /// </summary>
    public void ShowStartupNotice()
    {
        m_MainScreenUp = true;
        if (StartupNotice == null || m_NoticeShown) return;
        if (!TipScreenAvailable())
        {
            if (!m_NoticeWaitLogged) Log.Info("The notice about the save waits for the tip screen: {0}", StartupNotice);
            m_NoticeWaitLogged = true;
            return;
        }
        try
        {
            if (UIExtension.OpenUIForm(UIFormId.TipMessageForm, StartupNotice) != null) m_NoticeShown = true;
        }
        catch (Exception ex)
        {
            Log.Warning("The notice about the save could not be shown: {0}", ex.Message);
        }
    }

    private static bool TipScreenAvailable()
    {
        var row = GameEntry.DataTable?.GetDataTable<DRUIForm>()?.GetDataRow((int)UIFormId.TipMessageForm);
        return row != null && GameEntry.Framework.Templates.Has(AssetUtility.GetUIFormAsset(row.AssetName));
    }
}
