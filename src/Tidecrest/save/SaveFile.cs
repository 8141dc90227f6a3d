using Microsoft.Data.Sqlite;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;

namespace Tidecrest;

/// <summary>
/// Opens the file of a store (the save, the settings). A file that is a database but whose value table
/// has another shape than the store's (other columns, no unique key) is treated like a file that is no
/// database at all: it is moved aside under a dated name and a fresh one is started. A table of the
/// right shape is kept whatever its rows hold: a row that can not be read is the reader's business
/// (the save reports it and puts that one value back to its default). A path that is a folder can not
/// be used at all.
/// </summary>
public static class SaveFile
{
    /// <summary>What was wrong with a save file that had to be moved aside, and where it is now.</summary>
    public sealed record MovedAside(string Problem, string BackupPath);

    /// <summary>The save path can not hold a save (it is a folder, or the file can not be opened or made).</summary>
    public sealed class UnusableException : IOException
    {
        public UnusableException(string message, Exception? inner = null) : base(message, inner) { }
    }

    /// <summary>Free pages the save keeps in its file, so that it can grow a little on a disk that is full.</summary>
    public const int SaveReservePages = 8;

    /// <summary>
    /// Opens (or makes) the store at <paramref name="path"/>. <paramref name="movedAside"/> is set when
    /// the old file had to be moved aside first; the store itself reports a file that is no database.
    /// <paramref name="what"/> names the file in messages ("save", "settings file").
    /// </summary>
    /// <exception cref="UnusableException">The path is a folder, or no store can be opened or made there.</exception>
    public static SqliteKeyValueStore Open(string path, Func<DateTime> now, out MovedAside? movedAside, string what = "save", int reservePages = SaveReservePages)
    {
        movedAside = null;
        var full = Path.GetFullPath(path);
        CheckPath(full, what);
        try
        {
            if (File.Exists(full) && ShapeProblem(full) is { } problem)
            {
                var backup = SqliteKeyValueStore.MoveAside(full, now());
                var text = $"The file '{full}' is a database of another shape ({problem}); it was kept as '{backup}' and a new one was started.";
                movedAside = new MovedAside(text, backup);
            }
            return new SqliteKeyValueStore(full, now, reservePages);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new UnusableException($"The {what} '{full}' can not be opened or made: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Fails when the path can hold no store, as far as can be told without opening a database: it is a
    /// folder, or a file there can not be read. (A file that can be read but not written still opens.)
    /// </summary>
    /// <exception cref="UnusableException">The path is a folder, or the file there can not be read.</exception>
    public static void CheckPath(string path, string what = "save")
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
            throw new UnusableException($"The {what} '{full}' is a folder, not a file.");
        if (!File.Exists(full)) return;
        try
        {
            using var _ = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UnusableException($"The {what} '{full}' can not be opened or made: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// What keeps a database file from being a store, or null when it is one (or holds no value table
    /// yet, or is no database at all, which the store itself handles).
    /// </summary>
    public static string? ShapeProblem(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        try
        {
            using var c = new SqliteConnection(cs);
            c.Open();
            using (var exists = c.CreateCommand())
            {
                exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'kv'";
                if (Convert.ToInt64(exists.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0) return null;
            }
            // The statements the store runs must compile against the table as it is.
            foreach (var sql in new[]
            {
                "INSERT INTO kv(key, kind, value) VALUES('', 0, '') ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                "SELECT kind, value FROM kv WHERE key = ''",
                "DELETE FROM kv WHERE key = ''",
            })
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = sql;
                try
                {
                    cmd.Prepare();
                }
                catch (SqliteException ex)
                {
                    return "its table 'kv' does not fit: " + ex.Message;
                }
            }
            return null;
        }
        catch (SqliteException ex)
        {
            // Not a database, or unreadable: the store moves such a file aside when it opens it.
            Log.Debug("The file '{0}' could not be looked at before opening: {1}", path, ex.Message);
            return null;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }
}
