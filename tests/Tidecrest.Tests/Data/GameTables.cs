/*
 * Finds the repository root above the test assembly and parses the committed table files below it
 * into typed rows that the tests share. The first use of Instance runs the private constructor,
 * which sets Root and then loads eleven tables through Load, ParseRows and RowReader. The lists
 * keep the rows in file order, and the lookups scan them by id or name. ParseRows asserts while it
 * loads, so one refused row fails whichever test reaches Instance first. Config and Terms are not
 * part of that load: they read their files anew on each call.
 */
using System.Xml.Linq;
using Tidecrest.Framework.Data;

namespace Tidecrest.Tests.Data;

/// <summary>The committed table files of the repository, parsed with the game's row classes.</summary>
public sealed class GameTables
{
    /// <summary>
    /// Lazy runs the factory once even when test classes run in parallel. It also keeps an
    /// exception the factory throws, so one unreadable table fails each later use of Instance with
    /// the same error.
    /// </summary>
    private static readonly Lazy<GameTables> s_Instance = new(() => new GameTables(RepoRoot()));

    public static GameTables Instance => s_Instance.Value;

    /// <summary>
    /// Name serves both as the file name for TablePath and, after the prefix "Tidecrest.DR", as the
    /// class name. The constructor does not walk this list, so a new table has to be added in both
    /// places.
    /// </summary>
    public static readonly (string Name, Type RowType)[] Kinds =
    [
        ("Entity", typeof(DREntity)), ("Music", typeof(DRMusic)), ("Scene", typeof(DRScene)), ("Sound", typeof(DRSound)),
        ("UIForm", typeof(DRUIForm)), ("Param", typeof(DRParam)), ("Cannon", typeof(DRCannon)), ("Upgrade", typeof(DRUpgrade)),
        ("Chapter", typeof(DRChapter)), ("Fish", typeof(DRFish)), ("Tips", typeof(DRTips)),
    ];

    public string Root { get; }
    public IReadOnlyList<DREntity> Entities { get; }
    public IReadOnlyList<DRMusic> Music { get; }
    public IReadOnlyList<DRScene> Scenes { get; }
    public IReadOnlyList<DRSound> Sounds { get; }
    public IReadOnlyList<DRUIForm> Forms { get; }
    public IReadOnlyList<DRParam> Params { get; }
    public IReadOnlyList<DRCannon> Cannons { get; }
    public IReadOnlyList<DRUpgrade> Upgrades { get; }
    public IReadOnlyList<DRChapter> Chapters { get; }
    public IReadOnlyList<DRFish> Fish { get; }
    public IReadOnlyList<DRTips> Tips { get; }

    private GameTables(string root)
    {
        // Root comes before the first Load, because ReadFile joins each path to it.
        Root = root;
        Entities = Load<DREntity>("Entity");
        Music = Load<DRMusic>("Music");
        Scenes = Load<DRScene>("Scene");
        Sounds = Load<DRSound>("Sound");
        Forms = Load<DRUIForm>("UIForm");
        Params = Load<DRParam>("Param");
        Cannons = Load<DRCannon>("Cannon");
        Upgrades = Load<DRUpgrade>("Upgrade");
        Chapters = Load<DRChapter>("Chapter");
        Fish = Load<DRFish>("Fish");
        Tips = Load<DRTips>("Tips");
    }

    /// <summary>The folder holding Tidecrest.sln, found upward from the test assembly.</summary>
    public static string RepoRoot()
    {
        // Starts in the build output folder and climbs one parent at a time; Parent is null above
        // the drive root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tidecrest.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("No folder above the test assembly holds Tidecrest.sln.");
    }

    public string ReadFile(string relativePath) => File.ReadAllText(Path.Combine(Root, relativePath));

    public static string TablePath(string name) => $"assets/Game/DataTables/{name}.txt";

    /// <summary>
    /// The cast cannot fail, since ParseRows creates each row from the same type T.
    /// </summary>
    public List<T> Load<T>(string name) where T : DataRowBase, new() =>
        ParseRows(typeof(T), name).Cast<T>().ToList();

    /// <summary>Every data row of the table, parsed by a fresh row object; a failure names the table and the row.</summary>
    public List<DataRowBase> ParseRows(Type rowType, string name)
    {
        var rows = new List<DataRowBase>();
        foreach (string text in RowReader.DataRows(ReadFile(TablePath(name))))
        {
            var row = (DataRowBase)Activator.CreateInstance(rowType)!;
            try
            {
                Assert.True(row.ParseDataRow(text, null), $"{name}: the row '{text}' was refused.");
            }
            catch (DataRowParseException e)
            {
                // Rethrown as the same exception type with the first one inside, so the column
                // message survives. A failed assertion is another type and passes through
                // uncaught.
                throw new DataRowParseException($"{name}: {e.Message} in row '{text}'", e);
            }
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// With two rows of the same name the first in file order wins; a missing row and a null value
    /// both throw.
    /// </summary>
    public string Param(string name) =>
        Params.FirstOrDefault(p => p.Name == name)?.Value ?? throw new KeyNotFoundException($"No parameter '{name}'.");

    /// <summary>
    /// Level ids are chapter × 100 + level, so 204 is the fourth level of chapter 2. Gives null
    /// when no row has the id.
    /// </summary>
    public DRChapter? Level(int id) => Chapters.FirstOrDefault(c => c.Id == id);

    /// <summary>The coins a new save starts with (the first number of "Defalut_Resource").</summary>
    public string StartCoins => Param("Defalut_Resource").Split(',')[0];

    public DRFish? FishRow(int id) => Fish.FirstOrDefault(f => f.Id == id);

    /// <summary>The configuration rows: key and value by column 1 and 2, "#" rows skipped.</summary>
    public Dictionary<string, string> Config()
    {
        var values = new Dictionary<string, string>();
        foreach (string text in RowReader.DataRows(ReadFile("assets/Game/Configs/DefaultConfig.txt")))
        {
            var row = new RowReader(text);
            // Add throws on a repeated key, so a duplicate setting fails instead of replacing the
            // earlier one.
            values.Add(row.ReadString(1, "Name"), row.ReadString(2, "Value"));
        }
        return values;
    }

    /// <summary>The table terms by language, then key.</summary>
    public Dictionary<string, Dictionary<string, string>> Terms()
    {
        var doc = XDocument.Parse(ReadFile("assets/Game/Localization/TableTerms.xml"));
        Assert.Equal("Dictionaries", doc.Root!.Name.LocalName);
        // ToDictionary throws on a repeated language and on a key repeated within one language.
        return doc.Root.Elements("Dictionary").ToDictionary(
            d => (string)d.Attribute("Language")!,
            d => d.Elements("String").ToDictionary(s => (string)s.Attribute("Key")!, s => (string)s.Attribute("Value")!));
    }
}
