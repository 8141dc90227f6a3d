using System.Numerics;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Save;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Shop;

/// <summary>
/// The main screen on a prepared save, with a recording host, and the pop-ups of the shop and the
/// rewards driven through the pointer; videos are answered as the host would answer them.
/// </summary>
public sealed class ShopGame : IDisposable
{
    public ShopGame(Action<MemoryKeyValueStore>? save = null, Action<OverlayAssetSource>? assets = null, MemoryKeyValueStore? from = null)
    {
        D = new DeckGame(s =>
        {
            if (from != null) Copy(from, s);
            save?.Invoke(s);
        }, assets);
        Host = new RecordingHost();
        OrvoSDKManager.Host = Host;
        Notices = D.WatchNotices();
    }

    public DeckGame D { get; }
    public RecordingHost Host { get; }
    /// <summary>User data of every notice opened since the game started.</summary>
    public List<object?> Notices { get; }
    public GameForm Form => D.Form;
    public PersistentDataComponent Save => D.Save;
    public MemoryKeyValueStore Store => D.Store;

    public static void Copy(MemoryKeyValueStore from, MemoryKeyValueStore to)
    {
        foreach (var key in from.Keys())
            if (from.TryGet(key, out var kind, out var value)) to.Set(key, kind, value);
    }

    public void Step(int frames = 1) => D.Step(frames);
    public void Tap(Node node) => D.Tap(node);
    public void Tap(Button? button) => D.Tap(button!.Transform);

    public T? Open<T>(UIFormId id) where T : UGuiForm => UIExtension.GetUIForm(id) as T;

    /// <summary>Opens a screen and lets it scale in.</summary>
    public T Show<T>(UIFormId id, object? userData = null) where T : UGuiForm
    {
        Assert.NotNull(UIExtension.OpenUIForm(id, userData));
        Step(14);
        return Assert.IsType<T>(UIExtension.GetUIForm(id));
    }

    /// <summary>The host says the video was watched to the end (or was not).</summary>
    public void AnswerVideo(bool played = true)
    {
        D.Framework.HostMessages.Post("SDKManager", played ? "OnRewardVideoCompleted" : "OnVideoFailed", string.Empty);
        Step(2);
    }

    public int VideosAsked => Host.Named("ShowRewardVideo").Count();

    /// <summary>Lets a closing pop-up finish.</summary>
    public void Settle(int frames = 20) => Step(frames);

    public ShopForm OpenShop()
    {
        Tap(Form.ShopButton);
        Step(12);
        return Assert.IsType<ShopForm>(UIExtension.GetUIForm(UIFormId.ShopForm));
    }

    /// <summary>The shop row of a cannon level, scrolled into view and filled.</summary>
    public CannonListItem Row(ShopForm shop, int level)
    {
        int index = shop.DRCannons.FindIndex(c => c.Id == level);
        shop.CannonList!.ScrollTo(index);
        Step(2);
        var cell = shop.CannonList.GetCell(index);
        Assert.NotNull(cell);
        var row = cell!.GetComponent<CannonListItem>()!;
        Assert.Equal(level, row.DRCannon!.Id);
        return row;
    }

    public static bool Shown(Node? node) => node != null && node.ActiveInHierarchy;
    public static bool Shown(Component? c) => c != null && c.Node != null && c.Node.ActiveInHierarchy;

    public void Dispose() => D.Dispose();
}
