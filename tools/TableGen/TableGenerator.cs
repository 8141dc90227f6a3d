namespace Tidecrest.TableGen;

/// <summary>
/// Designs the game's content and renders every file it owns. The output depends on nothing but
/// this program, so running it twice gives the same bytes.
/// </summary>
public static class TableGenerator
{
    public const string BalanceDocument = "docs/balance.md";

    /// <summary>The tables in preload order, by name.</summary>
    public static readonly string[] TableNames =
        ["Entity", "Music", "Scene", "Sound", "UIForm", "Param", "Cannon", "Upgrade", "Chapter", "Fish", "Tips"];

    /// <summary>
    /// Every generated file by its path relative to the repository root ("/" separated). The balance
    /// document is the given text with its figures block replaced.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Generate(string balanceDocument)
    {
        Design.CheckNoCoinPump();
        var content = new ContentBuilder();
        content.Build();
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            [Table("Entity")] = Tables.Entity(),
            [Table("Music")] = Tables.Music(),
            [Table("Scene")] = Tables.Scene(),
            [Table("Sound")] = Tables.Sound(),
            [Table("UIForm")] = Tables.UIForm(),
            [Table("Param")] = Tables.Param(),
            [Table("Cannon")] = Tables.Cannon(content.Cannons),
            [Table("Upgrade")] = Tables.Upgrade(content.Upgrades),
            [Table("Chapter")] = Tables.Chapter(content.Book),
            [Table("Fish")] = Tables.Fish(content.Book),
            [Table("Tips")] = Tables.Tips(),
            ["assets/Game/Configs/DefaultConfig.txt"] = Tables.DefaultConfig(),
            ["assets/Game/Localization/TableTerms.xml"] = Terms.Dictionary(),
            [BalanceDocument] = Report.Splice(balanceDocument, Report.Figures(content)),
        };
        return files;
    }

    public static string Table(string name) => $"assets/Game/DataTables/{name}.txt";

    /// <summary>Writes every generated file under <paramref name="repoRoot"/>.</summary>
    public static void Write(string repoRoot)
    {
        string docPath = Path.Combine(repoRoot, BalanceDocument);
        var files = Generate(File.ReadAllText(docPath));
        foreach (var (relative, text) in files)
        {
            string path = Path.Combine(repoRoot, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text, new System.Text.UTF8Encoding(false));
        }
    }
}
