/*
 * Checks how texts bound to a dictionary term are translated and retranslated. Setup builds an
 * engine, loads the two-language dictionary, binds one Text to a term with one parameter and
 * localizes it once. The tests then change the engine's language or localize again and read
 * Text.Value. A text without a term has to come through a language change untouched.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Scene;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Framework;

public class LocalizationTests
{
    private const string Dictionary = """
        <Dictionaries>
          <Dictionary Language="English">
            <String Key="Tips_CannonBuy" Value="Level {Int} cannon bought!" />
            <String Key="Chapter_Title" Value="Chapter {[Chap]}" />
          </Dictionary>
          <Dictionary Language="ChineseSimplified">
            <String Key="Tips_CannonBuy" Value="购买了 {Int} 级大炮！" />
            <String Key="Chapter_Title" Value="第{[Chap]}章" />
          </Dictionary>
        </Dictionaries>
        """;

    private static (Engine Engine, Text Text) Setup(string term, string parameter, string value, bool shown)
    {
        var engine = new Engine(new EngineOptions());
        // The helper is set before ParseData, which is handed XML here.
        engine.Localization.Helper = new XmlLocalizationHelper();
        Assert.True(engine.Localization.ParseData(Dictionary));
        var node = engine.Graph.Root.CreateChild("Form").CreateChild("Label");
        // With shown false the parent form is inactive, so the label is inactive in the hierarchy
        // as well; a language change still has to reach it.
        node.Parent!.SetActive(shown);
        var text = node.AddComponent<Text>();
        text.Term = term;
        text.SetTermParameter(parameter, value);
        engine.Localization.Localize(text);
        return (engine, text);
    }

    [Theory]
    [InlineData("Tips_CannonBuy", "Int", "7", true, "Level 7 cannon bought!", "购买了 7 级大炮！")]
    [InlineData("Chapter_Title", "Chap", "3", true, "Chapter 3", "第3章")]
    [InlineData("Chapter_Title", "Chap", "3", false, "Chapter 3", "第3章")]
    public void ALanguageChangeRetranslatesBoundTextsAndKeepsTheirParameters(string term, string parameter, string value, bool shown, string english, string chinese)
    {
        var (engine, text) = Setup(term, parameter, value, shown);
        Assert.Equal(english, text.Value);

        // Assigning the language is enough to retranslate: no Localize call follows, and the
        // parameter given in Setup must be filled into the new sentence, so "7" turns up in both
        // languages.
        engine.Localization.Language = Language.ChineseSimplified;
        Assert.Equal(chinese, text.Value);

        engine.Localization.Language = Language.English;
        Assert.Equal(english, text.Value);
    }

    [Fact]
    public void ATermTheDictionaryLacksShowsItsNameAndIsLoggedOnce()
    {
        // The capture has to exist before Setup, because Setup already localizes the missing term
        // once. The second Localize below must add no further warning.
        using var log = new LogCapture();
        var (engine, text) = Setup("Shop_Title", "Int", "1", true);
        engine.Localization.Localize(text);
        Assert.Equal("Shop_Title", text.Value);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Shop_Title'", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnboundTextKeepsWhatItShows()
    {
        var (engine, _) = Setup("Tips_CannonBuy", "Int", "1", true);
        var plain = engine.Graph.Root.CreateChild("Plain").AddComponent<Text>();
        plain.Value = "1.23k";
        engine.Localization.Language = Language.ChineseSimplified;
        Assert.Equal("1.23k", plain.Value);
    }
}
