using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Resources;

/// <summary>Where text assets come from (files on disk for the game, a dictionary for tests).</summary>
public interface IAssetSource
{
    /// <summary>Reads a text asset such as "Assets/Game/DataTables/Cannon.txt".</summary>
    bool TryReadText(string assetName, out string text, out string error);
}

/// <summary>
/// Text assets from a folder: "Assets/Game/X" is the file "&lt;root&gt;/Game/X". Names that would leave
/// the folder are refused.
/// </summary>
public sealed class FileAssetSource : IAssetSource
{
    private readonly string m_Root;

    public FileAssetSource(string rootDirectory)
    {
        m_Root = Path.GetFullPath(rootDirectory);
    }

    public string Root => m_Root;

    public string? ResolvePath(string assetName)
    {
        const string prefix = "Assets/";
        if (!assetName.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var relative = assetName.Substring(prefix.Length);
        var full = Path.GetFullPath(Path.Combine(m_Root, relative));
        if (!full.StartsWith(m_Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return full;
    }

    public bool TryReadText(string assetName, out string text, out string error)
    {
        text = string.Empty;
        var path = ResolvePath(assetName);
        if (path == null)
        {
            error = $"Asset name '{assetName}' is invalid.";
            return false;
        }
        try
        {
            text = File.ReadAllText(path);
            error = string.Empty;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"Can not read '{path}': {ex.Message}";
            return false;
        }
    }
}

/// <summary>Text assets held in memory, for tests.</summary>
public sealed class MemoryAssetSource : IAssetSource
{
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    public bool TryReadText(string assetName, out string text, out string error)
    {
        if (Texts.TryGetValue(assetName, out var t))
        {
            text = t;
            error = string.Empty;
            return true;
        }
        text = string.Empty;
        error = $"Asset '{assetName}' is not found.";
        return false;
    }
}

/// <summary>Answers whether a sprite (picture) asset exists; pictures are drawn by the host.</summary>
public interface ISpriteSource
{
    bool HasSprite(string spriteName);

    /// <summary>How much of the start's pictures the host has ready, 0 to 1; the splash waits for 1.</summary>
    float LoadProgress => 1f;
}

/// <summary>Every sprite exists (headless runs draw nothing).</summary>
public sealed class AnySpriteSource : ISpriteSource
{
    public bool HasSprite(string spriteName) => true;
}

/// <summary>A loaded picture: the sprite name the drawing host knows it by.</summary>
public sealed record SpriteAsset(string Name);

/// <summary>
/// Object templates (entities, forms, scenes, effects) are code that builds a node tree. Each is
/// registered under its asset name.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<Node>> m_Builders = new(StringComparer.Ordinal);

    public void Register(string assetName, Func<Node> builder) => m_Builders[assetName] = builder;
    public bool Has(string assetName) => m_Builders.ContainsKey(assetName);
    public bool Unregister(string assetName) => m_Builders.Remove(assetName);
    public IEnumerable<string> Names => m_Builders.Keys;

    public Node? Instantiate(string assetName) => m_Builders.TryGetValue(assetName, out var b) ? b() : null;
}
