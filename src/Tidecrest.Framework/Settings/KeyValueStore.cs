using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tidecrest.Framework.Settings;

/// <summary>The type a stored value was written with.</summary>
public enum StoredKind { Int, Float, String }

/// <summary>Persistent typed key/value storage.</summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);
    bool TryGet(string key, out StoredKind kind, out string value);
    void Set(string key, StoredKind kind, string value);
    void SetMany(IEnumerable<(string Key, StoredKind Kind, string Value)> values);
    void Delete(string key);
    void DeleteAll();
    IReadOnlyList<string> Keys();
    /// <summary>Makes sure everything written so far is on disk.</summary>
    void Flush();

    /// <summary>
    /// Rows that can not be read as a text key with a known kind and a text: how the key reads (quoted
    /// when it is no text) and what is wrong. They are left out of <see cref="Keys"/> and read as absent.
    /// </summary>
    IReadOnlyList<UnreadableRow> UnreadableRows() => Array.Empty<UnreadableRow>();

    /// <summary>Deletes the unreadable row listed under <paramref name="key"/> (as <see cref="UnreadableRows"/> gave it).</summary>
    void DeleteUnreadableRow(string key) { }

    /// <summary>Every readable row, by key.</summary>
    IReadOnlyList<(string Key, StoredKind Kind, string Value)> ReadAll()
    {
        var rows = new List<(string, StoredKind, string)>();
        foreach (var key in Keys())
            if (TryGet(key, out var kind, out var value)) rows.Add((key, kind, value));
        return rows;
    }

    /// <summary>Puts <paramref name="values"/> in place of everything the store holds (at once, where the store can).</summary>
    void ReplaceAll(IEnumerable<(string Key, StoredKind Kind, string Value)> values)
    {
        var list = values.ToList();
        DeleteAll();
        SetMany(list);
    }
}

/// <summary>A stored row that is not a text key with a known kind and a text.</summary>
public readonly record struct UnreadableRow(string Key, string Problem);

/// <summary>
/// A key/value store in one SQLite file (write-ahead log). Every write is its own committed transaction,
/// so what was written survives a killed process. A file that is not a readable database is moved aside
/// as a dated backup and a fresh one is started; <see cref="RecoveredProblem"/> then says what happened.
/// <para>
/// The file is held by this one connection (exclusive locking), so the write-ahead log's index lives in
/// memory and nothing of the store is mapped from disk: a disk that fills up or a file that turns
/// read-only makes a write fail with an error, never the process. The log is checkpointed every few
/// pages and then written from its start again, and the file keeps a few free pages in reserve, so a
/// store whose files have grown to their working size goes on taking writes on a disk that is full.
/// </para>
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    private readonly SqliteConnection m_Connection;
    private readonly SqliteCommand m_Upsert;
    private readonly SqliteParameter m_UpKey, m_UpKind, m_UpValue;
    private readonly SqliteCommand m_Select;
    private readonly SqliteParameter m_SelKey;
    private readonly SqliteCommand m_Delete;
    private readonly SqliteParameter m_DelKey;

    /// <summary>Pages written to the write-ahead log before it is checkpointed and started over.</summary>
    public const int CheckpointPages = 16;

    /// <param name="path">The file.</param>
    /// <param name="now">The clock that dates a damaged file moved aside.</param>
    /// <param name="reservePages">Free pages the file keeps for rows still to come, taken again at each opening.</param>
    public SqliteKeyValueStore(string path, Func<DateTime>? now = null, int reservePages = 0)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        try
        {
            m_Connection = OpenChecked(Path);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            BackupPath = MoveAside(Path, (now ?? (() => DateTime.Now))());
            RecoveredProblem = $"The file '{Path}' could not be read ({ex.Message}); it was kept as '{BackupPath}' and a new one was started.";
            m_Connection = OpenChecked(Path);
        }
        if (reservePages > 0) KeepFreePages(reservePages);
        // Whatever the log holds goes into the file now, while there is room: the file then has its
        // pages (the reserve among them) and the log starts over.
        TryCheckpoint();

        m_Upsert = m_Connection.CreateCommand();
        m_Upsert.CommandText = "INSERT INTO kv(key, kind, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        m_UpKey = m_Upsert.Parameters.Add("$k", SqliteType.Text);
        m_UpKind = m_Upsert.Parameters.Add("$t", SqliteType.Integer);
        m_UpValue = m_Upsert.Parameters.Add("$v", SqliteType.Text);
        m_Upsert.Prepare();

        m_Select = m_Connection.CreateCommand();
        m_Select.CommandText = "SELECT kind, value FROM kv WHERE key = $k AND " + ReadableRow;
        m_SelKey = m_Select.Parameters.Add("$k", SqliteType.Text);
        m_Select.Prepare();

        m_Delete = m_Connection.CreateCommand();
        m_Delete.CommandText = "DELETE FROM kv WHERE key = $k";
        m_DelKey = m_Delete.Parameters.Add("$k", SqliteType.Text);
        m_Delete.Prepare();
    }

    public string Path { get; }
    /// <summary>Set when the file had to be replaced at opening.</summary>
    public string? RecoveredProblem { get; }
    public string? BackupPath { get; }

    private static SqliteConnection OpenChecked(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            // Before the first access: the log's index then lives in this process's memory.
            Exec(c, "PRAGMA locking_mode=EXCLUSIVE;");
            Exec(c, "PRAGMA journal_mode=WAL;");
            Exec(c, "PRAGMA synchronous=NORMAL;");
            Exec(c, $"PRAGMA wal_autocheckpoint={CheckpointPages};");
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var r = check.ExecuteScalar() as string;
                if (!string.Equals(r, "ok", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException($"integrity check said '{r}'");
            }
            Exec(c, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL);");
            return c;
        }
        catch
        {
            c.Dispose();
            SqliteConnection.ClearAllPools();
            throw;
        }
    }

    /// <summary>A row the store can read: a text key, a known kind and a value that reads as text.</summary>
    private const string ReadableRow = "typeof(key) = 'text' AND kind IN (0, 1, 2) AND typeof(value) IN ('text', 'integer', 'real')";

    /// <summary>
    /// Makes sure the file holds at least <paramref name="pages"/> free pages: a row as large is written
    /// and taken out again in one transaction, which leaves its pages in the file, free for later rows.
    /// </summary>
    private void KeepFreePages(int pages)
    {
        try
        {
            long free = Convert.ToInt64(Scalar("PRAGMA freelist_count;"), CultureInfo.InvariantCulture);
            if (free >= pages) return;
            long pageSize = Convert.ToInt64(Scalar("PRAGMA page_size;"), CultureInfo.InvariantCulture);
            using var tx = m_Connection.BeginTransaction();
            using (var cmd = m_Connection.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = "INSERT INTO kv(key, kind, value) VALUES($k, 2, zeroblob($n)); DELETE FROM kv WHERE key = $k;";
                cmd.Parameters.AddWithValue("$k", "\u0001reserve");
                cmd.Parameters.AddWithValue("$n", (pages - free) * pageSize);
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException)
        {
            // No room for the reserve now (a full disk): the store works without it.
        }
    }

    private object? Scalar(string sql)
    {
        using var cmd = m_Connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Moves a damaged file (and its journal files) aside under a dated name.</summary>
    public static string MoveAside(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string backup = path + ".broken-" + stamp;
        int n = 1;
        while (File.Exists(backup)) backup = path + ".broken-" + stamp + "-" + n++;
        if (File.Exists(path)) File.Move(path, backup);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, backup + suffix);
        }
        return backup;
    }

    public bool HasKey(string key) => TryGet(key, out _, out _);

    public bool TryGet(string key, out StoredKind kind, out string value)
    {
        m_SelKey.Value = key;
        using var r = m_Select.ExecuteReader();
        if (r.Read())
        {
            kind = (StoredKind)r.GetInt32(0);
            value = r.GetString(1);
            return true;
        }
        kind = default;
        value = string.Empty;
        return false;
    }

    /// <summary>
    /// Writes one value. Like every write of the store, one the disk refuses for want of room is tried
    /// once more after the log has been checkpointed: the write then starts the log over at its
    /// beginning and needs no new room.
    /// </summary>
    public void Set(string key, StoredKind kind, string value)
    {
        m_UpKey.Value = key;
        m_UpKind.Value = (int)kind;
        m_UpValue.Value = value;
        try
        {
            m_Upsert.ExecuteNonQuery();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteFull)
        {
            if (!TryCheckpoint()) throw;
            m_Upsert.ExecuteNonQuery();
        }
    }

    private const int SqliteFull = 13;

    private bool TryCheckpoint()
    {
        try
        {
            Flush();
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    public void SetMany(IEnumerable<(string Key, StoredKind Kind, string Value)> values)
    {
        var list = values as IReadOnlyCollection<(string Key, StoredKind Kind, string Value)> ?? values.ToList();
        try
        {
            WriteBatch(list);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteFull)
        {
            // Here, not in the filter: the failed transaction has been rolled back by now.
            if (!TryCheckpoint()) throw;
            WriteBatch(list);
        }
    }

    private void WriteBatch(IEnumerable<(string Key, StoredKind Kind, string Value)> values, bool clearFirst = false)
    {
        using var tx = m_Connection.BeginTransaction();
        m_Upsert.Transaction = tx;
        try
        {
            if (clearFirst)
            {
                using var clear = m_Connection.CreateCommand();
                clear.Transaction = tx;
                clear.CommandText = "DELETE FROM kv;";
                clear.ExecuteNonQuery();
            }
            foreach (var (k, t, v) in values)
            {
                m_UpKey.Value = k;
                m_UpKind.Value = (int)t;
                m_UpValue.Value = v;
                m_Upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        finally
        {
            // A batch that failed half way must not leave its dead transaction on the shared command.
            m_Upsert.Transaction = null;
        }
    }

    public void Delete(string key)
    {
        m_DelKey.Value = key;
        m_Delete.ExecuteNonQuery();
    }

    public void DeleteAll() => Exec(m_Connection, "DELETE FROM kv;");

    public IReadOnlyList<string> Keys()
    {
        var list = new List<string>();
        using var cmd = m_Connection.CreateCommand();
        cmd.CommandText = "SELECT key FROM kv WHERE " + ReadableRow + " ORDER BY key";
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    public IReadOnlyList<UnreadableRow> UnreadableRows()
    {
        var list = new List<UnreadableRow>();
        using var cmd = m_Connection.CreateCommand();
        cmd.CommandText = "SELECT CASE WHEN typeof(key) = 'text' THEN key ELSE quote(key) END, typeof(key), typeof(kind), quote(kind), typeof(value) "
            + "FROM kv WHERE NOT (" + ReadableRow + ") ORDER BY 1";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.IsDBNull(0) ? "NULL" : r.GetString(0);
            string problem;
            if (r.GetString(1) != "text") problem = "its key is no text";
            else if (r.GetString(4) is "null" or "blob") problem = r.GetString(4) == "null" ? "it has no value" : "its value is no text";
            else problem = "its kind " + r.GetString(3) + " is none of the known kinds";
            list.Add(new UnreadableRow(key, problem));
        }
        return list;
    }

    public void DeleteUnreadableRow(string key)
    {
        using var cmd = m_Connection.CreateCommand();
        cmd.CommandText = "DELETE FROM kv WHERE NOT (" + ReadableRow + ") AND (CASE WHEN typeof(key) = 'text' THEN key ELSE quote(key) END) = $k";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.ExecuteNonQuery();
    }

    public void Flush() => Exec(m_Connection, "PRAGMA wal_checkpoint(PASSIVE);");

    /// <summary>
    /// A consistent copy of the whole file at <paramref name="target"/>, taken through this store's own
    /// connection (no other can open the file while the store holds it).
    /// </summary>
    public void BackupTo(string target)
    {
        using var destination = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        destination.Open();
        m_Connection.BackupDatabase(destination);
    }

    /// <summary>
    /// A consistent copy of the whole store in a database that lives in memory, taken through this
    /// store's own connection. It costs a copy of the file's pages in memory and no disk work, so the
    /// copy can be written to disk elsewhere (another thread) while the store goes on taking writes.
    /// The caller owns the returned connection.
    /// </summary>
    public SqliteConnection CopyToMemory()
    {
        var memory = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());
        try
        {
            memory.Open();
            m_Connection.BackupDatabase(memory);
            return memory;
        }
        catch
        {
            memory.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Writes a database (a copy made by <see cref="CopyToMemory"/>) to a new file at
    /// <paramref name="target"/> and makes sure it is on disk, in the plain journal mode, so the file
    /// stands alone (no log beside it).
    /// </summary>
    public static void WriteDatabaseFile(SqliteConnection source, string target)
    {
        using var destination = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        destination.Open();
        Exec(destination, "PRAGMA synchronous=FULL;");
        source.BackupDatabase(destination);
        Exec(destination, "PRAGMA journal_mode=DELETE;");
    }

    /// <summary>
    /// Every row of the store file at <paramref name="path"/>, read without changing it: the readable
    /// ones, and in <paramref name="unreadable"/> those that are not. A file that is no database, fails
    /// its integrity check or has no value table of the store's shape throws
    /// <see cref="InvalidDataException"/> with the reason.
    /// </summary>
    public static IReadOnlyList<(string Key, StoredKind Kind, string Value)> ReadFile(string path, out IReadOnlyList<UnreadableRow> unreadable)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"There is no file '{path}'.", path);
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        try
        {
            using var c = new SqliteConnection(cs);
            c.Open();
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var r = check.ExecuteScalar() as string;
                if (!string.Equals(r, "ok", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException($"its integrity check said '{r}'");
            }
            var rows = new List<(string, StoredKind, string)>();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT key, kind, value FROM kv WHERE " + ReadableRow + " ORDER BY key";
                using var r = cmd.ExecuteReader();
                while (r.Read()) rows.Add((r.GetString(0), (StoredKind)r.GetInt32(1), r.GetString(2)));
            }
            var bad = new List<UnreadableRow>();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT CASE WHEN typeof(key) = 'text' THEN key ELSE quote(key) END FROM kv WHERE NOT (" + ReadableRow + ") ORDER BY 1";
                using var r = cmd.ExecuteReader();
                while (r.Read()) bad.Add(new UnreadableRow(r.IsDBNull(0) ? "NULL" : r.GetString(0), "it is not a text key with a known kind and a text"));
            }
            unreadable = bad;
            return rows;
        }
        catch (SqliteException ex)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
    }

    /// <summary>
    /// Puts <paramref name="values"/> in place of everything the store holds, in one transaction: the
    /// store then holds exactly them, or (when the write fails) what it held before.
    /// </summary>
    public void ReplaceAll(IEnumerable<(string Key, StoredKind Kind, string Value)> values)
    {
        var list = values as IReadOnlyCollection<(string Key, StoredKind Kind, string Value)> ?? values.ToList();
        try
        {
            WriteBatch(list, clearFirst: true);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteFull)
        {
            if (!TryCheckpoint()) throw;
            WriteBatch(list, clearFirst: true);
        }
    }

    public void Dispose()
    {
        m_Upsert.Dispose();
        m_Select.Dispose();
        m_Delete.Dispose();
        m_Connection.Dispose();
    }
}

/// <summary>A store that lives only in memory, for tests.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, (StoredKind, string)> m_Values = new(StringComparer.Ordinal);
    public int WriteCount { get; private set; }
    public bool HasKey(string key) => m_Values.ContainsKey(key);
    public bool TryGet(string key, out StoredKind kind, out string value)
    {
        if (m_Values.TryGetValue(key, out var v)) { (kind, value) = v; return true; }
        kind = default; value = string.Empty; return false;
    }
    public void Set(string key, StoredKind kind, string value) { m_Values[key] = (kind, value); WriteCount++; }
    public void SetMany(IEnumerable<(string Key, StoredKind Kind, string Value)> values) { foreach (var (k, t, v) in values) Set(k, t, v); }
    public void Delete(string key) => m_Values.Remove(key);
    public void DeleteAll() => m_Values.Clear();
    public IReadOnlyList<string> Keys() => m_Values.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
    public void Flush() { }
    public void Dispose() { }
}
