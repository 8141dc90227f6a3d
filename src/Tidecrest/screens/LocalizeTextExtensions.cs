using System.Globalization;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// Binds texts to dictionary terms and fills the named parameters of their translations. A bound text
/// follows the language: it is translated again whenever the language changes.
/// </summary>
public static class LocalizeTextExtensions
{
    public const string ParamInt = "Int";
    public const string ParamString = "String";

    /// <summary>Binds the text to the term and shows its translation.</summary>
    public static void SetTerm(this Text text, string term)
    {
        text.Term = term;
        text.ClearTermParameters();
        GameEntry.Localization.Localize(text);
    }

    /// <summary>Sets a named parameter ("{Int}" in the translation) and shows the text again.</summary>
    public static void SetParameterValue(this Text text, string parameter, string value)
    {
        text.SetTermParameter(parameter, value);
        GameEntry.Localization.Localize(text);
    }

    public static void SetParameterValue(this Text text, string parameter, int value) =>
        text.SetParameterValue(parameter, value.ToString(CultureInfo.InvariantCulture));

    public static void SetParameterValueInt(this Text text, int value) => text.SetParameterValue(ParamInt, value);

    /// <summary>Binds the text to a term with one named parameter, and shows it.</summary>
    public static void SetTerm(this Text text, string term, string parameter, string value)
    {
        text.Term = term;
        text.ClearTermParameters();
        text.SetParameterValue(parameter, value);
    }

    /// <summary>A level as every badge shows it ("Lv.3", "3级"), bound so it follows the language.</summary>
    public static void SetLevel(this Text text, int level) => text.SetTerm(GameUnits.LevelTerm, ParamInt, level.ToString(CultureInfo.InvariantCulture));
}

/// <summary>
/// The units and short labels that numbers are shown with, from the dictionary of the language in use:
/// levels, seconds and factors. Nothing a player reads is put together from English pieces in code.
/// </summary>
public static class GameUnits
{
    public const string LevelTerm = "Unit_Level";
    public const string SecondsTerm = "Unit_Seconds";
    public const string TimesTerm = "Unit_Times";
    public const string ParamValue = "Value";

    /// <summary>Seconds with one decimal: "3.0s", "3.0秒".</summary>
    public static string Seconds(float seconds) => Fill(SecondsTerm, seconds.ToString("F1", CultureInfo.InvariantCulture));

    /// <summary>A factor: "x1.5".</summary>
    public static string Times(string factor) => Fill(TimesTerm, factor);

    /// <summary>A level: "Lv.3", "3级".</summary>
    public static string Level(int level) => GameEntry.Localization.Translate(LevelTerm,
        new[] { new KeyValuePair<string, string>(LocalizeTextExtensions.ParamInt, level.ToString(CultureInfo.InvariantCulture)) });

    private static string Fill(string term, string value) =>
        GameEntry.Localization.Translate(term, new[] { new KeyValuePair<string, string>(ParamValue, value) });
}
