using System.Text.RegularExpressions;
using System.Xml.Linq;
using Tidecrest.Framework.Scene;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Settings;

/// <summary>
/// Every text the game binds to a term must read in each of its languages: a term missing from one
/// language shows its bare name to the players of that language.
/// </summary>
[Collection("Game")]
public class DictionaryTermTests
{
    private static readonly string[] s_Languages = GameLanguages.All.Select(l => l.Language.ToString()).ToArray();

    private static string LocalizationDir => Path.Combine(RepoPaths.Assets, "Game", "Localization");
    private static string SourceDir => Path.Combine(RepoPaths.Root, "src", "Tidecrest");

    /// <summary>Every dictionary file: language → its keys (in file order, duplicates kept).</summary>
    private static Dictionary<string, Dictionary<string, List<string>>> Dictionaries()
    {
        var files = new Dictionary<string, Dictionary<string, List<string>>>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(LocalizationDir, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var doc = XDocument.Load(path);
            var byLanguage = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            foreach (var d in doc.Root!.Elements("Dictionary"))
            {
                var keys = byLanguage.TryGetValue((string)d.Attribute("Language")!, out var k) ? k : byLanguage[(string)d.Attribute("Language")!] = new List<string>();
                keys.AddRange(d.Elements("String").Select(s => (string)s.Attribute("Key")!));
            }
            files[Path.GetRelativePath(RepoPaths.Assets, path)] = byLanguage;
        }
        return files;
    }

    /// <summary>
    /// The terms the code binds by name: calls of SetTerm and BindTerm, terms given to texts and notices,
    /// and constants named …Term. Terms built into templates (UiKit.Term) are read from the templates themselves.
    /// </summary>
    private static readonly Regex[] s_TermInCode =
    {
        new(@"\.SetTerm\(\s*""([^""]+)""\s*\)"),
        new(@"\bSetTerm\(\s*[\w.!?]+\s*,\s*""([^""]+)""\s*\)"),
        new(@"\.BindTerm\(\s*""[^""]*""\s*,\s*""([^""]+)""\s*\)"),
        new(@"\.Term\s*=\s*""([^""]+)"""),
        new(@"OpenUIForm\(\s*UIFormId\.TipMessageForm\s*,\s*""([^""]+)"""),
        new(@"new Pair<int,\s*string>\([^,()]+,\s*""([^""]+)""\s*\)"),
        new(@"const string \w*Term\s*=\s*""([^""]+)"""),
    };

    private static IEnumerable<(string Term, string Where)> TermsInCode()
    {
        foreach (var path in Directory.EnumerateFiles(SourceDir, "*.cs", SearchOption.AllDirectories))
        {
            if (path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(path);
            var file = Path.GetRelativePath(RepoPaths.Root, path);
            foreach (var regex in s_TermInCode)
                foreach (Match m in regex.Matches(text))
                    yield return (m.Groups[1].Value, $"{file}:{text.AsSpan(0, m.Index).Count('\n') + 1}");
        }
    }

    /// <summary>The terms of every text in every object template the game registers, as built.</summary>
    private static IEnumerable<(string Term, string Where)> TermsInTemplates(TestGame t)
    {
        var templates = t.Framework.Templates;
        foreach (var name in templates.Names.ToList())
        {
            var node = templates.Instantiate(name)!;
            foreach (var text in node.GetComponentsInChildren<Text>())
                if (!string.IsNullOrEmpty(text.Term)) yield return (text.Term, $"{name} ({text.Name})");
            node.Destroy();
        }
    }

    [Fact]
    public void EveryTermTheGameUsesIsInTheDictionariesOfAllThreeLanguages()
    {
        using var t = new TestGame();
        var known = s_Languages.ToDictionary(l => l, _ => new HashSet<string>(StringComparer.Ordinal));
        foreach (var file in Dictionaries().Values)
            foreach (var (language, keys) in file)
                if (known.TryGetValue(language, out var set)) set.UnionWith(keys);

        var used = TermsInCode().Concat(TermsInTemplates(t))
            // The language list binds each language's own name.
            .Concat(GameLanguages.All.Select(l => (Term: l.Name, Where: "GameLanguages")))
            .ToList();
        Assert.True(used.Count > 30, "the scan found the game's terms");

        var missing = used
            .SelectMany(u => s_Languages.Where(l => !known[l].Contains(u.Term)).Select(l => $"'{u.Term}' ({u.Where}) has no {l} text"))
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void EachDictionaryFileHasTheSameKeysInEveryLanguageAndNoKeyIsGivenTwice()
    {
        var problems = new List<string>();
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (file, byLanguage) in Dictionaries())
        {
            var english = byLanguage.GetValueOrDefault(s_Languages[0]) ?? new List<string>();
            foreach (var language in s_Languages)
            {
                if (!byLanguage.TryGetValue(language, out var keys))
                {
                    problems.Add($"{file}: no {language} dictionary");
                    continue;
                }
                foreach (var k in english.Except(keys)) problems.Add($"{file}: '{k}' has no {language} text");
                foreach (var k in keys.Except(english)) problems.Add($"{file}: '{k}' is in {language} only, not in English");
                // A key given twice stops the reading of the rest of its file.
                foreach (var k in keys.GroupBy(k => k).Where(g => g.Count() > 1)) problems.Add($"{file}: '{k.Key}' is given twice in {language}");
            }
            foreach (var k in english.Distinct())
            {
                if (owner.TryGetValue(k, out var other)) problems.Add($"'{k}' is in both {other} and {file}");
                else owner[k] = file;
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryDictionaryIsReadWholeInEveryLanguage()
    {
        using var t = new TestGame();
        t.Game.Start();
        t.Step(2);
        foreach (var language in GameLanguages.All)
        {
            t.Framework.Localization.Language = language.Language;
            Assert.False(t.Logs.Contains("Can not add raw string"), $"a dictionary stopped half way in {language.Name}");
            Assert.False(t.Logs.Contains("Can not parse dictionary"), $"a dictionary could not be read in {language.Name}");
            Assert.Equal(language.Name == "English" ? "BUY" : language.Name == "ChineseSimplified" ? "购买" : "購買", t.Framework.Localization.Translate("Main_Buy"));
        }
    }
}
