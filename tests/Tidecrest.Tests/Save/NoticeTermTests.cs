using System.Text.RegularExpressions;
using System.Xml.Linq;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Save;

/// <summary>
/// What the game tells about its save, its log and its settings is written in each of its languages:
/// every value the save can name, and every notice the code writes through <see cref="Notices.Say"/>.
/// </summary>
public class NoticeTermTests
{
    private static readonly string[] s_Languages = GameLanguages.All.Select(l => l.Language.ToString()).ToArray();

    private static Dictionary<string, HashSet<string>> KeysByLanguage()
    {
        var byLanguage = s_Languages.ToDictionary(l => l, _ => new HashSet<string>(StringComparer.Ordinal));
        foreach (var path in Directory.EnumerateFiles(Path.Combine(RepoPaths.Assets, "Game", "Localization"), "*.xml", SearchOption.AllDirectories))
            foreach (var d in XDocument.Load(path).Root!.Elements("Dictionary"))
                if (byLanguage.TryGetValue((string)d.Attribute("Language")!, out var keys))
                    foreach (var s in d.Elements("String")) keys.Add((string)s.Attribute("Key")!);
        return byLanguage;
    }

    private static IEnumerable<string> SaidInCode()
    {
        var said = new Regex(@"Notices\.Say\(\s*""([^""]+)""");
        // The reasons an import is refused for are terms too.
        var refused = new Regex(@"""(Import_[A-Za-z]+)""");
        foreach (var path in Directory.EnumerateFiles(Path.Combine(RepoPaths.Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            if (path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(path);
            foreach (Match m in said.Matches(text)) yield return m.Groups[1].Value;
            foreach (Match m in refused.Matches(text)) yield return m.Groups[1].Value;
        }
    }

    [Fact]
    public void EveryValueTheSaveNamesAndEveryNoticeHasATextInEachLanguage()
    {
        var said = SaidInCode().ToList();
        Assert.Contains("Notice_SaveRepaired", said);
        Assert.Contains("Import_NotASave", said);
        var terms = said.Concat(SaveKeys.All.Select(k => k.Term)).Distinct().ToList();
        var missing = new List<string>();
        foreach (var (language, keys) in KeysByLanguage())
            missing.AddRange(terms.Where(t => !keys.Contains(t)).Select(t => $"{language}: {t}"));
        Assert.Empty(missing);
    }
}
