/*
 * Loads scene templates by asset name, hangs their instances under the world root and reports the
 * outcome through events. A name moves from the loading set to the loaded map when its asset
 * arrives and is instantiated, or just leaves the set on failure. LoadScene returns nothing, so
 * callers learn the result from the loaded or failed event, which carries their user data back.
 * Names are compared ordinally, so case matters, and unloading needs the same name that was
 * loaded.
 */
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.SceneLoading;

public sealed class SceneLoadedEvent : AssetLoadedEvent<SceneLoadedEvent> { }

public sealed class SceneLoadFailedEvent : AssetLoadFailedEvent<SceneLoadFailedEvent> { }

public sealed class SceneLoadProgressEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<SceneLoadProgressEvent>.Value;
    public override int Id => EventId;
    public string AssetName { get; set; } = string.Empty;
    public float Progress { get; set; }
    public object? UserData { get; set; }
    public override void Clear() { AssetName = string.Empty; UserData = null; }
}

public sealed class SceneDependencyLoadedEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<SceneDependencyLoadedEvent>.Value;
    public override int Id => EventId;
    public string AssetName { get; set; } = string.Empty;
    public string DependencyAssetName { get; set; } = string.Empty;
    public int LoadedCount { get; set; }
    public int TotalCount { get; set; }
    public object? UserData { get; set; }
    public override void Clear() { AssetName = DependencyAssetName = string.Empty; UserData = null; }
}

/// <summary>
/// Loads scenes (object templates whose root hangs under the world) asynchronously and unloads them.
/// </summary>
public sealed class SceneComponent
{
    private readonly Dictionary<string, Node> m_Loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Loading = new(StringComparer.Ordinal);
    private readonly ResourceComponent m_Resource;
    private readonly EventComponent m_Event;
    private readonly SceneGraph m_Graph;

    public SceneComponent(ResourceComponent resource, EventComponent events, SceneGraph graph)
    {
        m_Resource = resource;
        m_Event = events;
        m_Graph = graph;
    }

    public string[] GetLoadedSceneAssetNames() => m_Loaded.Keys.ToArray();
    public bool SceneIsLoaded(string assetName) => m_Loaded.ContainsKey(assetName);
    public bool SceneIsLoading(string assetName) => m_Loading.Contains(assetName);
    public Node? GetSceneRoot(string assetName) => m_Loaded.GetValueOrDefault(assetName);

    public void LoadScene(string sceneAssetName, int priority, object? userData)
    {
        // Add both tests and marks: it returns false when the name is already loading. A refused
        // request changes neither collection, so the load under way keeps its mark.
        if (m_Loaded.ContainsKey(sceneAssetName) || !m_Loading.Add(sceneAssetName))
        {
            FireFailure(sceneAssetName, $"Scene asset '{sceneAssetName}' is being loaded or is loaded already.", userData);
            return;
        }
        m_Resource.LoadAsset(sceneAssetName, new AssetLoadCallbacks(
            (name, asset, duration, ud) =>
            {
                // Unmarked before instantiation, so a template that fails there can be requested
                // again.
                m_Loading.Remove(name);
                Node root;
                try
                {
                    // The cast sits inside the try as well, so an asset of another type ends in a
                    // failure event, not an exception in the loader's callback.
                    root = ((TemplateAsset)asset).Instantiate();
                }
                catch (Exception ex)
                {
                    FireFailure(name, ex.Message, ud);
                    return;
                }
                // The node gets the bare file name, "Dir/Main.x" giving "Main", so paths from the
                // world root start with "Main"; the map keeps the full asset name.
                root.Name = Path.GetFileNameWithoutExtension(name);
                root.SetParent(m_Graph.Root);
                // Recorded before the events fire, so their handlers already find the scene
                // loaded.
                m_Loaded[name] = root;
                var u = m_Event.Acquire<SceneLoadProgressEvent>();
                u.AssetName = name;
                u.Progress = 1f;
                u.UserData = ud;
                m_Event.Fire(this, u);
                SceneLoadedEvent.Fire(m_Event, this, name, duration, ud);
            },
            (name, status, message, ud) =>
            {
                m_Loading.Remove(name);
                FireFailure(name, $"{status}: {message}", ud);
            }),
            userData, priority, AssetKind.Template);
    }

    public void UnloadScene(string sceneAssetName)
    {
        // A name that is not loaded, or still loading, is ignored; a load under way goes on.
        if (m_Loaded.Remove(sceneAssetName, out var root)) root.Destroy();
    }

    private void FireFailure(string name, string message, object? userData) => SceneLoadFailedEvent.Fire(m_Event, this, name, message, userData);
}
