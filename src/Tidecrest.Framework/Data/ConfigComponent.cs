/*
 * Keeps named string values parsed from tab-separated text and converts them to numbers or
 * booleans at each read. ReadData requests a text asset; when it lands, the callback passes it to
 * ParseData, and the outcome goes out through the event component as a loaded or a failed event.
 * Parsed texts and AddConfig fill the same case-sensitive dictionary, so a name must be removed
 * before a text can define it again.
 */
using System.Globalization;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Resources;

namespace Tidecrest.Framework.Data;

public sealed class ConfigLoadedEvent : AssetLoadedEvent<ConfigLoadedEvent> { }

public sealed class ConfigLoadFailedEvent : AssetLoadFailedEvent<ConfigLoadFailedEvent> { }

/// <summary>
/// The configuration store: named values read from a text asset. The text has "#" comment rows and
/// tab-separated rows whose column 1 is the name and column 2 the value (column 0 is a note).
/// </summary>
public sealed class ConfigComponent
{
    private readonly Dictionary<string, string> m_Values = new(StringComparer.Ordinal);
    private readonly ResourceComponent m_Resource;
    private readonly EventComponent m_Event;

    public ConfigComponent(ResourceComponent resource, EventComponent events)
    {
        m_Resource = resource;
        m_Event = events;
    }

    public int Count => m_Values.Count;

    public void ReadData(string configAssetName, int priority, object? userData)
    {
        m_Resource.LoadAsset(configAssetName, new AssetLoadCallbacks(
            (name, asset, duration, ud) =>
            {
                string? error = ParseData((string)asset);
                // A text that loads but does not parse raises the same failure event as a load
                // that fails, with the caller's user data passed along.
                if (error != null)
                {
                    Fail(name, error, ud);
                    return;
                }
                ConfigLoadedEvent.Fire(m_Event, this, name, duration, ud);
            },
            (name, status, message, ud) => Fail(name, $"{status}: {message}", ud)),
            userData, priority, AssetKind.Text);
    }

    private void Fail(string name, string message, object? userData) => ConfigLoadFailedEvent.Fire(m_Event, this, name, message, userData);

    /// <summary>Adds the values of a config text; returns an error message, or null when it parsed.</summary>
    public string? ParseData(string text)
    {
        var parsed = new List<(string, string)>();
        // "\r\n" comes first so that it counts as one break, and empty lines are kept, so i + 1 is
        // the line's number in the text.
        var lines = text.Split(new[] { "\r\n", "\r", "\n" }, StringSplitOptions.None);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || line[0] == '#') continue;
            var cols = line.Split('\t');
            // "note\tSpeed\t5" gives Speed = 5; an empty value is accepted, and columns past 2 are
            // ignored.
            if (cols.Length < 3 || cols[1].Trim('"').Length == 0)
                return $"line {i + 1}: a config row needs a name in column 1 and a value in column 2.";
            var name = cols[1].Trim('"');
            if (parsed.Exists(p => p.Item1 == name) || m_Values.ContainsKey(name))
                return $"line {i + 1}: config '{name}' is already defined.";
            parsed.Add((name, cols[2].Trim('"')));
        }
        foreach (var (k, v) in parsed) m_Values[k] = v;
        return null;
    }

    public bool HasConfig(string name) => m_Values.ContainsKey(name);
    /// <summary>
    /// An existing name keeps its value and gives false.
    /// </summary>
    public bool AddConfig(string name, string value) => m_Values.TryAdd(name, value);
    public bool RemoveConfig(string name) => m_Values.Remove(name);
    public void RemoveAllConfigs() => m_Values.Clear();

    public string? GetString(string name) => m_Values.GetValueOrDefault(name);
    public string GetString(string name, string defaultValue) => m_Values.GetValueOrDefault(name) ?? defaultValue;

    /// <summary>The integer value; throws when the name is missing or not an integer.</summary>
    public int GetInt(string name)
    {
        if (!m_Values.TryGetValue(name, out var v)) throw new KeyNotFoundException($"Config '{name}' is not exist.");
        return int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// "12" gives 12; a missing name, "1.5" or the overflowing "3000000000" gives the default.
    /// </summary>
    public int GetInt(string name, int defaultValue) =>
        m_Values.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;

    public float GetFloat(string name, float defaultValue = 0f) =>
        m_Values.TryGetValue(name, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : defaultValue;

    /// <summary>
    /// "True" and "false" parse in any letter case; "1" does not and gives the default.
    /// </summary>
    public bool GetBool(string name, bool defaultValue = false) =>
        m_Values.TryGetValue(name, out var v) && bool.TryParse(v, out bool b) ? b : defaultValue;
}
