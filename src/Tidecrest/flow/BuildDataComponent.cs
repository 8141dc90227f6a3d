/*
 * Turns the build information and the dictionaries, handed over as raw text, into data the game
 * can use at start. The constructor only stores the texts. InitBuildInfo parses the JSON into
 * BuildInfo, and InitDefaultDictionary feeds the dictionary texts to the current game's
 * Localization, so GameContext.Start must have run on that context first. A missing or unreadable
 * text is logged and added to Problems instead of being thrown to the caller.
 */
using System.Text.Json;
using Tidecrest.Framework;
using System.Text.Json.Serialization;

namespace Tidecrest;

/// <summary>What the build says about itself.</summary>
public sealed class BuildInfo
{
    [JsonPropertyName("GameVersion")] public string? GameVersion { get; set; }
    /// <summary>
    /// A value left out of the JSON stays 0 here and null in the string properties, but a value of
    /// the wrong kind, such as "abc", raises a JsonException, and InitBuildInfo then drops the
    /// whole record.
    /// </summary>
    [JsonPropertyName("InternalVersion")] public int InternalVersion { get; set; }
    [JsonPropertyName("CheckVersionUrl")] public string? CheckVersionUrl { get; set; }
}

/// <summary>What a version check would answer (no check is made).</summary>
public sealed class VersionInfo
{
    [JsonPropertyName("ForceGameUpdate")] public bool ForceGameUpdate { get; set; }
    [JsonPropertyName("LatestGameVersion")] public string? LatestGameVersion { get; set; }
    [JsonPropertyName("GameUpdateUrl")] public string? GameUpdateUrl { get; set; }
}

/// <summary>Holds the build information and the default dictionary handed to the game at start.</summary>
public sealed class BuildDataComponent
{
    private readonly string? m_BuildInfoTextAsset;
    private readonly string? m_DefaultDictionaryTextAsset;
    private BuildInfo? m_BuildInfo;

    private readonly IReadOnlyList<(string Name, string? Text)> m_ExtraDictionaries;

    /// <param name="extraDictionaries">Further dictionaries read with the default one (the generated table terms).</param>
    public BuildDataComponent(string? buildInfoText, string? defaultDictionaryText, IReadOnlyList<(string Name, string? Text)>? extraDictionaries = null)
    {
        m_BuildInfoTextAsset = buildInfoText;
        m_DefaultDictionaryTextAsset = defaultDictionaryText;
        m_ExtraDictionaries = extraDictionaries ?? Array.Empty<(string, string?)>();
    }

    /// <summary>
    /// Null until InitBuildInfo has parsed the text, and still null if that failed, so readers must
    /// check.
    /// </summary>
    public BuildInfo? BuildInfo => m_BuildInfo;

    /// <summary>Plain-words problems met while reading the build files; none stops the start, the main screen shows them.</summary>
    public List<string> Problems { get; } = new();

    public void InitBuildInfo()
    {
        if (string.IsNullOrEmpty(m_BuildInfoTextAsset))
        {
            Log.Info("Build info can not be found or empty.");
            Problems.Add("Game/Configs/BuildInfo.json: the build information is missing or empty; the game goes on without it.");
            return;
        }
        try
        {
            m_BuildInfo = JsonSerializer.Deserialize<BuildInfo>(m_BuildInfoTextAsset);
            // The JSON text null deserializes to a null object without an error; throwing here
            // sends it down the same path as malformed JSON.
            if (m_BuildInfo == null) throw new JsonException("empty document");
        }
        catch (JsonException)
        {
            m_BuildInfo = null;
            Log.Warning("Parse build info failure.");
            Problems.Add("Game/Configs/BuildInfo.json: the build information is not valid JSON; the game goes on without it.");
        }
    }

    public void InitDefaultDictionary()
    {
        // Returning here leaves the extra dictionaries unread too, whereas a default dictionary
        // that fails to parse below still lets them be tried.
        if (string.IsNullOrEmpty(m_DefaultDictionaryTextAsset))
        {
            Log.Info("Default dictionary can not be found or empty.");
            Problems.Add("Game/Localization/Default.xml: the default dictionary is missing or empty; texts show their keys.");
            return;
        }
        if (!GameEntry.Localization.ParseData(m_DefaultDictionaryTextAsset))
        {
            Log.Warning("Parse default dictionary failure.");
            Problems.Add("Game/Localization/Default.xml: the default dictionary could not be read; some texts show their keys.");
        }
        foreach (var (name, text) in m_ExtraDictionaries)
        {
            // The empty check comes first, so ParseData is not called for a missing text; a
            // failure is reported by name and the loop goes on.
            if (string.IsNullOrEmpty(text) || !GameEntry.Localization.ParseData(text))
            {
                Log.Warning("Parse dictionary '{0}' failure.", name);
                Problems.Add($"The dictionary '{name}' is missing or could not be read; some texts show their keys.");
            }
        }
    }
}
