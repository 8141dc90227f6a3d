using Tidecrest.Framework;
using Tidecrest.Framework.Resources;

namespace Tidecrest;

/// <summary>
/// Loads the sprites of cannons, cannonballs and nets and the effect templates, each once per key; the
/// caches live for the whole run. Results come through the callback: at once from the cache, else when
/// the resource manager has loaded the asset. A load that fails never calls back.
/// </summary>
public sealed class AssetLoadHelper
{
    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): its helper and so its caches.</summary>
    internal sealed class RunFields
    {
        public AssetLoadHelper? Instance;
    }

    /// <summary>The helper of the current game, made on first use.</summary>
    public static AssetLoadHelper SharedInstance()
    {
        var f = GameContext.Current.Assets;
        return f.Instance ??= new AssetLoadHelper();
    }

    public Dictionary<int, string> CachedCannonBalls { get; } = new();
    public Dictionary<int, string> CachedCannons { get; } = new();
    public Dictionary<int, string> CachedCannonBases { get; } = new();
    public Dictionary<string, TemplateAsset> CachedEffects { get; } = new(StringComparer.Ordinal);
    public Dictionary<int, string> CachedNets { get; } = new();

    private sealed class Request<TKey, TValue> where TKey : notnull
    {
        public required Dictionary<TKey, TValue> Cache;
        public required TKey Key;
        public required Action<TValue> Callback;
    }

    /// <summary>The cannonball sprite of a cannon level.</summary>
    public void LoadCannonBall(int level, Action<string> callback)
    {
        var row = CannonRow(level);
        if (row == null) return;
        LoadSprite(CachedCannonBalls, level, AssetUtility.GetCannonBallTextureAssets(row.BulletIcon), callback);
    }

    /// <summary>The barrel sprite of a cannon level.</summary>
    public void LoadCannon(int level, Action<string> callback)
    {
        var row = CannonRow(level);
        if (row == null) return;
        LoadSprite(CachedCannons, level, AssetUtility.GetUITextureAssets(row.Icon), callback);
    }

    /// <summary>The base sprite of a cannon level.</summary>
    public void LoadCannonBase(int level, Action<string> callback)
    {
        var row = CannonRow(level);
        if (row == null) return;
        LoadSprite(CachedCannonBases, level, AssetUtility.GetUITextureAssets(row.BaseIcon), callback);
    }

    /// <summary>An effect template by name.</summary>
    public void LoadEffect(string name, Action<TemplateAsset> callback)
    {
        if (CachedEffects.TryGetValue(name, out var cached))
        {
            callback(cached);
            return;
        }
        var request = new Request<string, TemplateAsset> { Cache = CachedEffects, Key = name, Callback = callback };
        GameEntry.Resource.LoadAsset(AssetUtility.GetEffectAssets(name), new AssetLoadCallbacks(OnEffectLoaded, OnFailed), request,
            Constant.AssetPriority.CommonAsset, AssetKind.Template);
    }

    /// <summary>The net picture of the player's net-range level: below 3 "S_Net1", 3 or 4 "S_Net2", above 4 "S_Net3".</summary>
    public void LoadNet(Action<string> callback)
    {
        int key = NetKey(GameEntry.PersistentData.GetNetRangeLevel());
        LoadSprite(CachedNets, key, AssetUtility.GetSceneTextureAssets(NetSprite(key)), callback);
    }

    public static int NetKey(int netRangeLevel) => netRangeLevel < 3 ? 1 : netRangeLevel <= 4 ? 2 : 3;

    public static string NetSprite(int key) => key switch { 2 => "S_Net2", 3 => "S_Net3", _ => "S_Net1" };

    private static DRCannon? CannonRow(int level)
    {
        var row = GameEntry.DataTable.GetDataTable<DRCannon>()?.GetDataRow(level);
        if (row == null) Log.Warning("Can not find the cannon of level '{0}'.", level);
        return row;
    }

    private static void LoadSprite(Dictionary<int, string> cache, int key, string assetName, Action<string> callback)
    {
        if (cache.TryGetValue(key, out var sprite))
        {
            callback(sprite);
            return;
        }
        var request = new Request<int, string> { Cache = cache, Key = key, Callback = callback };
        GameEntry.Resource.LoadAsset(assetName, new AssetLoadCallbacks(OnSpriteLoaded, OnFailed), request,
            Constant.AssetPriority.CommonAsset, AssetKind.Sprite);
    }

    private static void OnSpriteLoaded(string assetName, object asset, float duration, object? userData)
    {
        var r = (Request<int, string>)userData!;
        if (asset is not SpriteAsset sprite) return;
        // The later of two loads for one key wins.
        r.Cache[r.Key] = sprite.Name;
        r.Callback(sprite.Name);
    }

    private static void OnEffectLoaded(string assetName, object asset, float duration, object? userData)
    {
        var r = (Request<string, TemplateAsset>)userData!;
        if (asset is not TemplateAsset template) return;
        r.Cache[r.Key] = template;
        r.Callback(template);
    }

    private static void OnFailed(string assetName, AssetLoadStatus status, string errorMessage, object? userData) =>
        Log.Warning("Can not load '{0}': {1}", assetName, errorMessage);
}
