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
}
