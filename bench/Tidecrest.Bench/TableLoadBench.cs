/*
 * Measures loading the game's data tables in two ways, so that the cost of file reading can be
 * told from the cost of parsing. Setup finds the repository, reads each text into memory and
 * creates one engine; both benchmarks then create tables on that engine, one from fresh file reads
 * and the other from the stored texts.
 */
using BenchmarkDotNet.Attributes;
using Tidecrest.Framework;

namespace Tidecrest.Bench;

/// <summary>Reading and parsing the eleven data tables of the preload from the repository's files.</summary>
[MemoryDiagnoser]
public class TableLoadBench
{
    /// <summary>
    /// Each name is both the file name without its extension and the table name; m_Texts keeps this
    /// order, so one index serves both arrays.
    /// </summary>
    private static readonly (string Name, Type RowType)[] Tables =
    {
        ("Entity", typeof(DREntity)), ("Music", typeof(DRMusic)), ("Scene", typeof(DRScene)), ("Sound", typeof(DRSound)),
        ("UIForm", typeof(DRUIForm)), ("Param", typeof(DRParam)), ("Cannon", typeof(DRCannon)), ("Upgrade", typeof(DRUpgrade)),
        ("Chapter", typeof(DRChapter)), ("Fish", typeof(DRFish)), ("Tips", typeof(DRTips)),
    };

    private string m_Folder = null!;
    private string[] m_Texts = null!;
    private Engine m_Framework = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Climbs from the build output folder until a parent holds the solution file; dir becomes
        // null once the drive's root has been passed.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tidecrest.sln"))) dir = dir.Parent;
        if (dir == null) throw new DirectoryNotFoundException("Tidecrest.sln not found above the benchmark.");
        m_Folder = Path.Combine(dir.FullName, "assets", "Game", "DataTables");
        m_Texts = Tables.Select(t => File.ReadAllText(Path.Combine(m_Folder, t.Name + ".txt"))).ToArray();
        m_Framework = new Engine(new EngineOptions());
    }

    [Benchmark(Description = "read + parse the eleven tables")]
    public int ReadAndParseAll()
    {
        int rows = 0;
        for (int i = 0; i < Tables.Length; i++)
        {
            var text = File.ReadAllText(Path.Combine(m_Folder, Tables[i].Name + ".txt"));
            rows += m_Framework.DataTable.CreateDataTable(Tables[i].RowType, string.Empty, Tables[i].Name, text).Count;
        }
        return rows;
    }

    [Benchmark(Description = "parse the eleven tables (texts in memory)")]
    public int ParseAll()
    {
        int rows = 0;
        for (int i = 0; i < Tables.Length; i++)
            rows += m_Framework.DataTable.CreateDataTable(Tables[i].RowType, string.Empty, Tables[i].Name, m_Texts[i]).Count;
        return rows;
    }
}
