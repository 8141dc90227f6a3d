/*
 * Keeps the settings as text in a dictionary filled from the store by the constructor, so the
 * getters never touch the store. The typed setters go through Put, which updates that dictionary
 * and marks the name dirty, while removals are noted in a second set. Save replays both sets
 * against the store, deletions first, and empties each one after its step succeeds. A name is
 * never in both sets at once, and a dirty name always has a value.
 */
using System.Globalization;

namespace Tidecrest.Framework.Settings;

/// <summary>
/// The user settings (language, quality, sound). Values are kept in memory and written to the store
/// when <see cref="Save"/> is asked; they are read back at the next start.
/// </summary>
public sealed class SettingComponent
{
    private readonly IKeyValueStore m_Store;
    private readonly Dictionary<string, (StoredKind Kind, string Value)> m_Values = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Removed = new(StringComparer.Ordinal);

    public SettingComponent(IKeyValueStore store)
    {
        m_Store = store;
        foreach (var key in store.Keys())
            if (store.TryGet(key, out var kind, out var value)) m_Values[key] = (kind, value);
    }

    public int Count => m_Values.Count;
    public int SaveCount { get; private set; }

    public bool HasSetting(string name) => m_Values.ContainsKey(name);

    public void RemoveSetting(string name)
    {
        if (m_Values.Remove(name))
        {
            m_Dirty.Remove(name);
            // A value that was never saved is noted too, so Save may ask the store to delete a key
            // it does not hold.
            m_Removed.Add(name);
        }
    }

    public void RemoveAllSettings()
    {
        foreach (var k in m_Values.Keys) m_Removed.Add(k);
        m_Values.Clear();
        m_Dirty.Clear();
    }

    /// <summary>Writes every changed setting to the store now.</summary>
    public bool Save()
    {
        try
        {
            // If a deletion throws, m_Removed is still whole and the next Save goes through it
            // again.
            foreach (var k in m_Removed) m_Store.Delete(k);
            m_Removed.Clear();
            // If this throws, the names stay dirty and SaveCount does not move, so a later Save
            // writes them again.
            m_Store.SetMany(m_Dirty.Select(k => (k, m_Values[k].Kind, m_Values[k].Value)).ToList());
            m_Dirty.Clear();
            SaveCount++;
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("Save settings failure: {0}", ex.Message);
            return false;
        }
    }

    private void Put(string name, StoredKind kind, string value)
    {
        m_Values[name] = (kind, value);
        // Without this, setting a name again after removing it would make Save delete the stored
        // key first.
        m_Removed.Remove(name);
        m_Dirty.Add(name);
    }

    /// <summary>
    /// The stored kind is ignored and the text parsed: "2" gives true, while "true" or "1.5" is no
    /// integer and gives the default.
    /// </summary>
    public bool GetBool(string name, bool defaultValue = false) =>
        m_Values.TryGetValue(name, out var v) && int.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i != 0 : defaultValue;
    public void SetBool(string name, bool value) => Put(name, StoredKind.Int, value ? "1" : "0");

    public int GetInt(string name, int defaultValue = 0) =>
        m_Values.TryGetValue(name, out var v) && int.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;
    public void SetInt(string name, int value) => Put(name, StoredKind.Int, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string name, float defaultValue = 0f) =>
        m_Values.TryGetValue(name, out var v) && float.TryParse(v.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : defaultValue;
    /// <summary>
    /// "R" text parses back to the same float, and the invariant culture keeps the decimal point
    /// the same on every machine.
    /// </summary>
    public void SetFloat(string name, float value) => Put(name, StoredKind.Float, value.ToString("R", CultureInfo.InvariantCulture));

    public string? GetString(string name) => m_Values.TryGetValue(name, out var v) ? v.Value : null;
    public string GetString(string name, string defaultValue) => m_Values.TryGetValue(name, out var v) ? v.Value : defaultValue;
    public void SetString(string name, string value) => Put(name, StoredKind.String, value);
}
