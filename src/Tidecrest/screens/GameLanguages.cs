using Tidecrest.Framework;
using Tidecrest.Framework.Localization;

namespace Tidecrest;

/// <summary>
/// The languages the game speaks, in the order the settings list shows them: the name (stored under
/// "Setting.Language", and the term of the language's own label), the short code, and the dictionary
/// language.
/// </summary>
public static class GameLanguages
{
    public readonly record struct Entry(string Name, string Code, Language Language);

    public static readonly IReadOnlyList<Entry> All = new Entry[]
    {
        new("English", "en", Language.English),
        new("ChineseSimplified", "zh", Language.ChineseSimplified),
        new("ChineseTraditional", "zh-TW", Language.ChineseTraditional),
    };

    /// <summary>The code of the language the game speaks now ("en", "zh", "zh-TW").</summary>
    public static string CurrentCode => CodeOf(GameEntry.Localization.Language);

    public static string CodeOf(Language language)
    {
        foreach (var e in All) if (e.Language == language) return e.Code;
        return string.Empty;
    }

    /// <summary>The entry of a stored name; null for anything else (case and spaces count).</summary>
    public static Entry? FromName(string? name)
    {
        foreach (var e in All) if (e.Name == name) return e;
        return null;
    }

    public static Entry? FromCode(string? code)
    {
        foreach (var e in All) if (e.Code == code) return e;
        return null;
    }

    /// <summary>Switches the game to the language of the code; every bound text follows at once. False for an unknown code.</summary>
    public static bool SetCurrentCode(string code)
    {
        if (FromCode(code) is not { } entry) return false;
        GameEntry.Localization.Language = entry.Language;
        return true;
    }

    /// <summary>
    /// The language of the next start, from the stored name: nothing stored speaks English; a stored
    /// name that is not one of the three speaks English too, with a warning.
    /// </summary>
    public static Entry FromStored(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return All[0];
        if (FromName(stored) is { } entry) return entry;
        Log.Warning("The stored language {0} is not one the game speaks ({1}); the game speaks English.",
            Quoted.Text(stored), string.Join(", ", All.Select(e => e.Name)));
        return All[0];
    }
}
