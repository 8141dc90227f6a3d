using System.Globalization;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Resources;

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
    public void RemoveAllRawStrings() => m_Strings.Clear();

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

    public bool ParseData(string text, object? userData = null)
    {
        if (Helper == null) throw new InvalidOperationException("You must set localization helper first.");
        return Helper.ParseData(this, text, userData);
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
