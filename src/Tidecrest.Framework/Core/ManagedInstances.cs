using System.Diagnostics.CodeAnalysis;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework;

/// <summary>
/// The templates a manager of shown instances (entities, forms) is loading, by id, until each one lands,
/// fails or is cancelled: a load that was cancelled, or that landed already, reaches neither callback.
/// </summary>
internal sealed class TemplateLoads<TInfo> where TInfo : class
{
    private sealed class Request
    {
        public int Id;
        public required TInfo Info;
        public bool Cancelled;
    }

    private readonly Dictionary<int, Request> m_Loading = new();
    private readonly ResourceComponent m_Resource;
    private readonly AssetLoadCallbacks m_Callbacks;

    /// <param name="loaded">The template of a request came: the request's info, the asset, the seconds it took.</param>
    /// <param name="failed">The template of a request could not be had: the request's info and why.</param>
    public TemplateLoads(ResourceComponent resource, Action<TInfo, object, float> loaded, Action<TInfo, string> failed)
    {
        m_Resource = resource;
        m_Callbacks = new AssetLoadCallbacks(
            (_, asset, duration, ud) => { if (Settle(ud)) loaded(((Request)ud!).Info, asset, duration); },
            (_, status, message, ud) => { if (Settle(ud)) failed(((Request)ud!).Info, $"{status}: {message}"); });
    }

    public int Count => m_Loading.Count;
    public bool Contains(int id) => m_Loading.ContainsKey(id);
    public IEnumerable<TInfo> Infos => m_Loading.Values.Select(r => r.Info);
    public int[] Ids => m_Loading.Keys.ToArray();

    /// <summary>Starts loading the template of the request <paramref name="id"/> (which must not be loading already).</summary>
    public void Load(int id, string assetName, TInfo info, int priority)
    {
        var request = new Request { Id = id, Info = info };
        m_Loading.Add(id, request);
        m_Resource.LoadAsset(assetName, m_Callbacks, request, priority, AssetKind.Template);
    }

    /// <summary>Cancels the request; false when it is not loading.</summary>
    public bool Cancel(int id)
    {
        if (!m_Loading.Remove(id, out var request)) return false;
        request.Cancelled = true;
        return true;
    }

    public void CancelAll()
    {
        foreach (var r in m_Loading.Values) r.Cancelled = true;
        m_Loading.Clear();
    }

    private bool Settle(object? userData) => userData is Request { Cancelled: false } r && m_Loading.Remove(r.Id);

    /// <summary>A new node from a loaded template; null, with the reason, when it can not be made.</summary>
    public static Node? Instantiate(object asset, out string error)
    {
        try
        {
            error = string.Empty;
            return ((TemplateAsset)asset).Instantiate();
        }
        catch (Exception ex)
        {
            error = ex.Message;
            return null;
        }
    }
}

/// <summary>Hidden instances kept for reuse, by asset name, newest first.</summary>
internal sealed class InstancePool<T> where T : class
{
    private readonly Dictionary<string, Stack<T>> m_Stacks = new(StringComparer.Ordinal);

    /// <summary>The instances kept, of every asset.</summary>
    public int Count { get; private set; }

    public bool TryTake(string assetName, [NotNullWhen(true)] out T? item)
    {
        item = null;
        if (!m_Stacks.TryGetValue(assetName, out var stack) || !stack.TryPop(out item)) return false;
        Count--;
        return true;
    }

    /// <summary>Keeps the instance; false (nothing kept) when the asset has <paramref name="capacity"/> kept already.</summary>
    public bool Put(string assetName, T item, int capacity = int.MaxValue)
    {
        if (!m_Stacks.TryGetValue(assetName, out var stack))
        {
            stack = new Stack<T>();
            m_Stacks.Add(assetName, stack);
        }
        if (stack.Count >= capacity) return false;
        stack.Push(item);
        Count++;
        return true;
    }
}
