using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;

namespace Tidecrest.Bench;

/// <summary>
/// A backup of a save of a long game (the keys of the game and a full play history, about 45 KB): the
/// part taken on the game's thread (the copy in memory through the save's own connection) against the
/// part left to the worker (the file written and made durable, read back and checked), and the whole
/// copy written straight to a file, as it would be without the worker.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BackupBench
{
    private string m_Folder = null!;
    private SqliteKeyValueStore m_Store = null!;
    private SaveCheck m_Check = null!;
    private int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        m_Folder = Path.Combine(Path.GetTempPath(), "tidecrest-backupbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Folder);
        m_Store = new SqliteKeyValueStore(Path.Combine(m_Folder, "save.db"));
        var history = new PlayHistory();
        for (int i = 0; i < 5000; i++) history.AddMinute(new BigInteger(1234567 + i), 100 + i % 10 + 1);
        var rows = new List<(string, StoredKind, string)>
        {
            (PersistentDataComponent.kCoinCount, StoredKind.String, "98765432109876543210"),
            (PersistentDataComponent.kCurrentLevel, StoredKind.Int, "1"),
            (StatisticsComponent.kHistory, StoredKind.String, history.ToText()),
        };
        for (int i = 0; i < 12; i++) rows.Add(($"CannonLevel_{i}", StoredKind.Int, "7"));
        foreach (var key in SaveKeys.All.Where(k => !k.Indexed && k.Kind == SavedKind.Time)) rows.Add((key.Name, StoredKind.String, "2026-06-01 10:00:00"));
        m_Store.SetMany(rows);
        m_Check = new SaveCheck(new Dictionary<SaveKey, int?>(), Enumerable.Range(101, 10));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Store.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_Folder, true); } catch (IOException) { }
    }

    private string Target() => Path.Combine(m_Folder, "b" + (m_Next++ % 8) + ".db");

    [Benchmark(Description = "on the game's thread: the copy in memory")]
    public void CopyInMemory()
    {
        using var copy = m_Store.CopyToMemory();
    }

    [Benchmark(Description = "on the worker: the file written, read back and checked")]
    public void WriteAndCheck()
    {
        using var copy = m_Store.CopyToMemory();
        var target = Target();
        File.Delete(target);
        SqliteKeyValueStore.WriteDatabaseFile(copy, target);
        SaveBackups.CheckFile(target, m_Check, out _);
    }

    [Benchmark(Description = "without the worker: the save backed up straight to a file")]
    public void StraightToFile()
    {
        var target = Target();
        File.Delete(target);
        m_Store.BackupTo(target);
    }
}
