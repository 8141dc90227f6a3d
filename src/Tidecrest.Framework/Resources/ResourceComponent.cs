/*
 * Queues asset requests and finishes them through callbacks on a later Update. LoadAsset stamps
 * each request with the next frame number and a sequence number; Update counts the frame, runs the
 * init callbacks first, then moves due requests into a sorted batch and passes each to Complete.
 * Complete asks the source that fits the kind, guessing it from the extension for Auto, and calls
 * success or failure. A template arrives as a TemplateAsset, which builds its nodes only when
 * asked.
 */
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Resources;

public enum AssetLoadStatus { Success, NotExist, NotReady, DependencyError, TypeError, AssetError }

public delegate void AssetLoadedCallback(string assetName, object asset, float duration, object? userData);
public delegate void AssetLoadFailedCallback(string assetName, AssetLoadStatus status, string errorMessage, object? userData);

public sealed class AssetLoadCallbacks
{
    public AssetLoadCallbacks(AssetLoadedCallback success, AssetLoadFailedCallback? failure = null)
    {
        Success = success;
        Failure = failure;
    }
    public AssetLoadedCallback Success { get; }
    public AssetLoadFailedCallback? Failure { get; }
}

/// <summary>What kind of object an asset is loaded as.</summary>
public enum AssetKind { Auto, Text, Template, Sprite }

/// <summary>
/// Loads assets asynchronously: every request completes on a later frame, higher priorities first.
/// Text assets come from the asset source, templates from the template registry, sprites from the
/// sprite source.
/// </summary>
public sealed class ResourceComponent
{
    private sealed class Request
    {
        public required string AssetName;
        public AssetKind Kind;
        public int Priority;
        public required AssetLoadCallbacks Callbacks;
        public object? UserData;
        public int Sequence;
        public int ReadyFrame;
    }

    private readonly List<Request> m_Pending = new();
    private readonly List<Request> m_Ready = new();
    private readonly List<Action> m_InitCallbacks = new();
    private int m_Frame;
    private int m_Sequence;
    /// <summary>
    /// Frame on which the init callbacks are due; -1 means none are waiting.
    /// </summary>
    private int m_InitFrame = -1;

    public ResourceComponent(IAssetSource assets, TemplateRegistry templates, ISpriteSource sprites)
    {
        Assets = assets;
        Templates = templates;
        Sprites = sprites;
    }

    public IAssetSource Assets { get; }
    public TemplateRegistry Templates { get; }
    public ISpriteSource Sprites { get; }
    public bool ResourcesInitialized { get; private set; }
    public int LoadingCount => m_Pending.Count;

    /// <summary>Prepares the resource system; the callback runs on a later frame.</summary>
    public void InitResources(Action onComplete)
    {
        m_InitCallbacks.Add(onComplete);
        m_InitFrame = m_Frame + 1;
    }

    public void LoadAsset(string assetName, AssetLoadCallbacks callbacks, object? userData = null, int priority = 0, AssetKind kind = AssetKind.Auto)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        ArgumentNullException.ThrowIfNull(callbacks);
        // With m_Frame at 5 the request is ready at 6, so it never completes inside this call, nor
        // in the Update pass that is running when a callback asks for more.
        m_Pending.Add(new Request
        {
            AssetName = assetName,
            Kind = kind,
            Priority = priority,
            Callbacks = callbacks,
            UserData = userData,
            Sequence = m_Sequence++,
            ReadyFrame = m_Frame + 1,
        });
    }

    /// <summary>Reads a text asset at once (for the host's own start-up files).</summary>
    public bool TryLoadTextNow(string assetName, out string text, out string error) => Assets.TryReadText(assetName, out text, out error);

    public void Update()
    {
        m_Frame++;
        if (m_InitFrame >= 0 && m_Frame >= m_InitFrame)
        {
            // Reset before the callbacks run, and the list is copied and emptied, so a callback
            // that calls InitResources again schedules the next frame without disturbing this
            // loop.
            m_InitFrame = -1;
            ResourcesInitialized = true;
            var callbacks = m_InitCallbacks.ToArray();
            m_InitCallbacks.Clear();
            foreach (var c in callbacks) c();
        }
        if (m_Pending.Count == 0) return;

        m_Ready.Clear();
        // Walks backwards so RemoveAt does not shift entries still to be visited; the sort below
        // puts the reversed order right.
        for (int i = m_Pending.Count - 1; i >= 0; i--)
        {
            if (m_Pending[i].ReadyFrame <= m_Frame)
            {
                m_Ready.Add(m_Pending[i]);
                m_Pending.RemoveAt(i);
            }
        }
        // List.Sort is not stable, so the sequence number settles equal priorities in request
        // order. Priority 10 with sequence 3 runs before priority 0 with sequence 1, which runs
        // before priority 0 with sequence 2.
        m_Ready.Sort(static (a, b) => a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.Sequence.CompareTo(b.Sequence));
        foreach (var r in m_Ready) Complete(r);
        m_Ready.Clear();
    }

    private void Complete(Request r)
    {
        var kind = r.Kind == AssetKind.Auto ? Guess(r.AssetName) : r.Kind;
        object? asset = null;
        string error = string.Empty;
        var status = AssetLoadStatus.Success;
        switch (kind)
        {
            case AssetKind.Text:
                // An empty text is still a non-null asset, so it ends in the success callback.
                if (Assets.TryReadText(r.AssetName, out var text, out error)) asset = text;
                else status = AssetLoadStatus.NotExist;
                break;
            case AssetKind.Template:
                if (Templates.Has(r.AssetName)) asset = new TemplateAsset(r.AssetName, Templates);
                else { status = AssetLoadStatus.NotExist; error = $"Template '{r.AssetName}' is not registered."; }
                break;
            case AssetKind.Sprite:
                // Folder and extension are dropped, so "Assets/UI/Coin.png" asks for "Coin", and
                // equal file names in different folders mean the same sprite.
                var spriteName = Path.GetFileNameWithoutExtension(r.AssetName);
                if (Sprites.HasSprite(spriteName)) asset = new SpriteAsset(spriteName);
                else { status = AssetLoadStatus.NotExist; error = $"Sprite '{spriteName}' is not drawn by this host."; }
                break;
        }
        // A callback that throws is logged here, so the rest of the batch still completes.
        try
        {
            if (asset != null) r.Callbacks.Success(r.AssetName, asset, 0f, r.UserData);
            else r.Callbacks.Failure?.Invoke(r.AssetName, status, error, r.UserData);
        }
        catch (Exception ex)
        {
            Log.Error("Load asset '{0}' callback failed: {1}", r.AssetName, ex);
        }
    }

    private static AssetKind Guess(string assetName)
    {
        // Lower-cased, so ".PNG" counts as a sprite too; a name with no extension or an unlisted
        // one is read as text.
        var ext = Path.GetExtension(assetName).ToLowerInvariant();
        return ext switch
        {
            ".png" => AssetKind.Sprite,
            ".tpl" or ".scene" or ".anim" => AssetKind.Template,
            _ => AssetKind.Text,
        };
    }
}

/// <summary>A loaded object template: instantiate it as many times as needed.</summary>
public sealed class TemplateAsset
{
    private readonly TemplateRegistry m_Registry;

    public TemplateAsset(string assetName, TemplateRegistry registry)
    {
        AssetName = assetName;
        m_Registry = registry;
    }

    public string AssetName { get; }
    /// <summary>
    /// Looked up by name on each call, so a template registered again under the same name gives the
    /// new tree, and one unregistered since loading throws.
    /// </summary>
    public Node Instantiate() => m_Registry.Instantiate(AssetName) ?? throw new InvalidOperationException($"Template '{AssetName}' is gone.");
}
