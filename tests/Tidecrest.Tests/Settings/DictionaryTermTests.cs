using System.Text.RegularExpressions;
using System.Xml.Linq;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Support;
using Tidecrest.Tests.Tools;

namespace Tidecrest.Tests.Settings;

/// <summary>
/// Every text the game binds to a term must read in each of its languages: a term missing from one
/// language shows its bare name to the players of that language.
/// </summary>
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

    /// <summary>
    /// What a Chinese player may read in Latin letters: the suffixes of compact amounts ("1.23k", "4.56aa"),
    /// the "x" of a factor ("x1.5") and the name of the English language in the language list.
    /// </summary>
    private static readonly Regex s_AllowedLatin = new(@"(?<=\d)(k|m|b|t|a[a-o])(?![a-z])|x(?=\d)|\bEnglish\b");

    /// <summary>Every text shown now on any open screen, with the screen it is on.</summary>
    private static IEnumerable<(string Where, string Text)> ShownTexts()
    {
        foreach (var form in GameEntry.UI.GetAllLoadedUIForms())
        {
            if (!form.Node.ActiveInHierarchy) continue;
            foreach (var text in form.Node.GetComponentsInChildren<Text>())
                if (text.Enabled && text.Node!.ActiveInHierarchy && text.HasPicture)
                    yield return ($"{form.Node.Name}/{text.Node.Name}", text.Value);
        }
    }

    public static TheoryData<string> ChineseLanguages => new() { "ChineseSimplified", "ChineseTraditional" };

    /// <summary>
    /// Texts put together in code (levels, units, durations) must come from the dictionary too: every screen
    /// is opened in each Chinese language, in states that show its code-made texts, and what it shows is read.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChineseLanguages))]
    public void TheScreensShowNoEnglishMadeInCodeToAChinesePlayer(string language)
    {
        using var t = new ToolDeck(5, 1, diamonds: 500, coins: 100_000, save: s =>
        {
            DeckGame.Put(s, PersistentDataComponent.kHurtLevel, 2);
            DeckGame.Put(s, PersistentDataComponent.kElectrifiedLevel, 2);
            DeckGame.Put(s, "CannonLevel_0", 4);
        });
        t.Framework.Localization.SetLanguage(language);
        t.Step(2);
        var shown = new List<(string Where, string Text)>();
        void Read() => shown.AddRange(ShownTexts());
        void Show(UIFormId id, object? data = null, Action<UGuiForm>? then = null)
        {
            var serial = UIExtension.OpenUIForm(id, data);
            Assert.NotNull(serial);
            t.Step(20);
            var form = UIExtension.GetUIForm(id) ?? throw new InvalidOperationException($"{id} did not open");
            Read();
            if (then != null)
            {
                then(form);
                Read();
            }
            form.Close();
            t.Step(3);
        }

        Read();
        Show(UIFormId.UpgradeForm, null, f =>
        {
            var upgrade = (UpgradeForm)f;
            upgrade.SwitchToggle(1);
            t.Step(2);
            Read();
            upgrade.SwitchToggle(2);
            t.Step(2);
        });
        Show(UIFormId.UpgradeConfirmForm, new UpgradeConfirmData { Category = DRUpgrade.UpCategory.NetRange, Level = 1, Title = "" });
        Show(UIFormId.AutoCombineForm);
        Show(UIFormId.ShopForm);
        Show(UIFormId.ReduceCDForm, new Pair<int, string>(1, "Icon_ElecNet"));
        Show(UIFormId.DoubleBullet);
        Show(UIFormId.DoubleEarningForm);
        Show(UIFormId.MoreFishForm);
        Show(UIFormId.DiamondExchange);
        Show(UIFormId.EarlyUnlockForm, new EarlyUnlockData { SlotIndex = 7, IsFireSlot = false });
        Show(UIFormId.CannonUnlockForm, 7);
        Show(UIFormId.OfflineEarning, new BigInteger(12345));
        Show(UIFormId.SettingForm);
        Show(UIFormId.TipMessageForm, new Pair<int, string>(7, "Tips_NewCannon"));

        // The code-made texts were on screen when they were read.
        Assert.Contains(shown, s => s.Where.EndsWith("/LevelText", StringComparison.Ordinal));
        Assert.Contains(shown, s => s.Where.EndsWith("/Text_Duration", StringComparison.Ordinal));
        Assert.Contains(shown, s => s.Where.EndsWith("/ValueLow2", StringComparison.Ordinal));
        var english = shown
            .Where(s => Regex.IsMatch(s_AllowedLatin.Replace(s.Text, ""), "[A-Za-z]"))
            .Select(s => $"{s.Where}: \"{s.Text}\"")
            .Distinct()
            .ToList();
        Assert.True(english.Count == 0, string.Join("\n", english));
    }
}
