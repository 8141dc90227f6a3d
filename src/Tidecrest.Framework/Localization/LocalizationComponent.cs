using System.Globalization;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Localization;

public enum Language
{
    Unspecified = 0,
    English,
    ChineseSimplified,
    ChineseTraditional,
}

/// <summary>Turns dictionary text into raw strings of the current language.</summary>
public interface IDictionaryParser
{
    bool ParseData(LocalizationComponent localization, string dictionaryText, object? userData);
}

public sealed class DictionaryLoadedEvent : AssetLoadedEvent<DictionaryLoadedEvent> { }

public sealed class DictionaryLoadFailedEvent : AssetLoadFailedEvent<DictionaryLoadFailedEvent> { }

/// <summary>
/// The current language and its dictionary of raw strings, with "{0}"-style and "{Name}"-style
/// parameters filled in on lookup.
/// </summary>
public sealed class LocalizationComponent
{
    private readonly Dictionary<string, string> m_Strings = new(StringComparer.Ordinal);
    private readonly ResourceComponent m_Resource;
    private readonly EventComponent m_Event;
    private Language m_Language = Language.English;
    private readonly HashSet<string> m_MissingLogged = new(StringComparer.Ordinal);

    public LocalizationComponent(ResourceComponent resource, EventComponent events)
    {
        m_Resource = resource;
        m_Event = events;
    }

    public IDictionaryParser? Helper { get; set; }

    public Language Language
    {
        get => m_Language;
        set
        {
            if (value == Language.Unspecified) throw new ArgumentException("Language is invalid.", nameof(value));
            if (m_Language == value) return;
            m_Language = value;
            ReparseDictionaries();
            LanguageChanged?.Invoke(value);
        }
    }

    /// <summary>Called after the language changes, so bound texts can refresh.</summary>
    public event Action<Language>? LanguageChanged;

    public Language SystemLanguage => Language.English;

    /// <summary>Sets the language from its name ("English", "ChineseSimplified", …); throws for a name it does not know.</summary>
    public void SetLanguage(string name)
    {
        if (!Enum.TryParse<Language>(name, ignoreCase: false, out var lang) || lang == Language.Unspecified || !Enum.IsDefined(lang))
            throw new ArgumentException($"Language '{name}' is not supported.", nameof(name));
        Language = lang;
    }

    public int DictionaryCount => m_Strings.Count;

    public bool HasRawString(string key) => m_Strings.ContainsKey(key);
    public string? GetRawString(string key) => m_Strings.GetValueOrDefault(key);

    /// <summary>Adds a string; false for an empty key or one that is already there.</summary>
    public bool AddRawString(string? key, string? value)
    {
        if (string.IsNullOrEmpty(key) || value == null) return false;
        return m_Strings.TryAdd(key, value);
    }

    public bool RemoveRawString(string key) => m_Strings.Remove(key);
    public void RemoveAllRawStrings()
    {
        m_Strings.Clear();
        m_Parsed.Clear();
    }

    /// <summary>The translated text; a key without a translation shows as "&lt;NoKey&gt;key".</summary>
    public string GetString(string key)
    {
        return m_Strings.TryGetValue(key, out var v) ? v : "<NoKey>" + key;
    }

    public string GetString(string key, params object?[] args)
    {
        var raw = GetString(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, raw, args);
        }
        catch (FormatException)
        {
            return raw;
        }
    }

    /// <summary>The translated text with named parameters ("{Int}") replaced.</summary>
    public string GetString(string key, IReadOnlyDictionary<string, string> parameters)
    {
        var raw = GetString(key);
        foreach (var (name, value) in parameters) raw = raw.Replace("{" + name + "}", value, StringComparison.Ordinal);
        return raw;
    }

    /// <summary>
    /// The translation of a bound term with its named parameters filled in ("{Int}" or "{[Int]}"). A term
    /// the dictionary lacks shows its own name, so a text is never empty; it is logged once.
    /// </summary>
    public string Translate(string term, IReadOnlyList<KeyValuePair<string, string>>? parameters = null)
    {
        if (!m_Strings.TryGetValue(term, out var raw))
        {
            if (m_MissingLogged.Add(term)) Log.Warning("The dictionary has no text for '{0}'.", term);
            raw = term;
        }
        if (parameters == null) return raw;
        for (int i = 0; i < parameters.Count; i++)
        {
            var (name, value) = parameters[i];
            raw = raw.Replace("{[" + name + "]}", value, StringComparison.Ordinal).Replace("{" + name + "}", value, StringComparison.Ordinal);
        }
        return raw;
    }

    /// <summary>Shows the current language's translation on a text bound to a term; unbound texts keep their value.</summary>
    public void Localize(Text text)
    {
        if (string.IsNullOrEmpty(text.Term)) return;
        text.Value = Translate(text.Term, text.TermParameters);
    }

    /// <summary>Re-translates every bound text under the node, shown or not.</summary>
    public void LocalizeTree(Node root)
    {
        foreach (var t in root.GetComponentsInChildren<Text>()) Localize(t);
    }

    public bool ParseData(string text, object? userData = null)
    {
        if (Helper == null) throw new InvalidOperationException("You must set localization helper first.");
        m_Parsed.Add((text, userData));
        return Helper.ParseData(this, text, userData);
    }

    // Every dictionary read so far, so a new language can be read from the same texts.
    private readonly List<(string Text, object? UserData)> m_Parsed = new();

    /// <summary>Reads the dictionaries again for the current language; strings added by hand are dropped.</summary>
    private void ReparseDictionaries()
    {
        if (Helper == null || m_Parsed.Count == 0) return;
        m_Strings.Clear();
        m_MissingLogged.Clear();
        foreach (var (text, userData) in m_Parsed) Helper.ParseData(this, text, userData);
    }

    public void ReadData(string dictionaryAssetName, int priority, object? userData)
    {
        m_Resource.LoadAsset(dictionaryAssetName, new AssetLoadCallbacks(
            (name, asset, duration, ud) =>
            {
                if (!ParseData((string)asset, ud))
                {
                    Fail(name, "Dictionary text could not be parsed.", ud);
                    return;
                }
                DictionaryLoadedEvent.Fire(m_Event, this, name, duration, ud);
            },
            (name, status, message, ud) => Fail(name, $"{status}: {message}", ud)),
            userData, priority, AssetKind.Text);
    }

    private void Fail(string name, string message, object? userData) => DictionaryLoadFailedEvent.Fire(m_Event, this, name, message, userData);
}
