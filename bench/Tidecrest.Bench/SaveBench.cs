/*
 * Times the game's save component over a real SQLite file in a temporary folder of its own. Setup
 * opens the store, builds the game on it and only then takes the component from GameEntry. The
 * write benchmarks draw prepared amounts and end with an event update, so announcements are
 * delivered within the measured call instead of piling up.
 */
using BenchmarkDotNet.Attributes;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;

namespace Tidecrest.Bench;

/// <summary>
/// The save's hot path: every kill writes coins and score through to the SQLite file (WAL, synchronous
/// NORMAL, one prepared upsert per write) and announces the coins.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveBench
{
    private string m_Folder = null!;
    private SqliteKeyValueStore m_Store = null!;
    private TidecrestGame m_Game = null!;
    private PersistentDataComponent m_Save = null!;
    private BigInteger[] m_Amounts = null!;
    private int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        m_Folder = Path.Combine(Path.GetTempPath(), "tidecrest-savebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Folder);
        m_Store = new SqliteKeyValueStore(Path.Combine(m_Folder, "save.db"));
        m_Game = new TidecrestGame(new TidecrestGameOptions { Framework = new EngineOptions(), SaveStore = m_Store });
        m_Save = GameEntry.PersistentData;
        var rng = new Random(5);
        // Made in advance to keep this arithmetic out of the timings; products reach 28 digits,
        // beyond the range of long.
        m_Amounts = Enumerable.Range(0, 1024).Select(_ => new BigInteger(rng.NextInt64(1, long.MaxValue)) * new BigInteger(rng.NextInt64(1, 1_000_000_000))).ToArray();
        for (int i = 0; i < 200; i++) SetCoinCount();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Game.Shutdown();
        m_Store.Dispose();
        // Pooled connections can keep the file open after Dispose, which could block deleting the
        // folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_Folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The mask wraps the index to 0 to 1023, even once the counter overflows to negative; it
    /// relies on the array length being 1024.
    /// </summary>
    private BigInteger NextAmount() => m_Amounts[m_Next++ & 1023];

    [Benchmark(Description = "SetCoinCount: write-through to SQLite + ResourceChangedEvent delivered")]
    public void SetCoinCount()
    {
        m_Save.SetCoinCount(NextAmount());
        GameEntry.Event.Update();
    }

    [Benchmark(Description = "one kill: SetCoinCount + SetScore")]
    public void Kill()
    {
        m_Save.SetCoinCount(NextAmount());
        m_Save.SetScore(NextAmount());
        GameEntry.Event.Update();
    }

    [Benchmark(Description = "GetCoinCount (cached)")]
    public BigInteger GetCoinCount() => m_Save.GetCoinCount();
}
