using System.Globalization;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Save;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Tools;

/// <summary>
/// The main screen on a save of a player who has reached a level (1-9 unless told), with coins,
/// diamonds and a cannon on fire slots 1 and 3; the host records what the game asks of it.
/// </summary>
public sealed class ToolDeck : IDisposable
{
    public const string Date = PersistentDataComponent.kDateFormat;

    public ToolDeck(int chapter = 1, int level = 9, int diamonds = 100, long coins = 1000, Action<MemoryKeyValueStore>? save = null,
        Action<OverlayAssetSource>? assets = null, DateTime? start = null, MemoryKeyValueStore? store = null)
    {
        D = new DeckGame(s =>
        {
            if (store != null) foreach (var (k, kind, v) in Copy(store)) s.Set(k, kind, v);
            else
            {
                DeckGame.Put(s, PersistentDataComponent.kCurrentLevel, chapter);
                DeckGame.Put(s, PersistentDataComponent.kSubLevel, level);
                DeckGame.Put(s, PersistentDataComponent.kDiamondCount, diamonds);
                DeckGame.Put(s, PersistentDataComponent.kCoinCount, coins.ToString(CultureInfo.InvariantCulture));
                DeckGame.Put(s, "SlotCannonLevel_1", 3);
                DeckGame.Put(s, "SlotCannonLevel_3", 3);
            }
            save?.Invoke(s);
        }, assets, start);
        Host = new RecordingHost();
        OrvoSDKManager.Host = Host;
    }

    private static IEnumerable<(string, StoredKind, string)> Copy(MemoryKeyValueStore from)
    {
        foreach (var key in from.Keys())
            if (from.TryGet(key, out var kind, out var value)) yield return (key, kind, value);
    }

    public DeckGame D { get; }
    public RecordingHost Host { get; }
    public GameForm Form => D.Form;
    public PersistentDataComponent Save => D.Save;
    public MemoryKeyValueStore Store => D.Store;
    public ManualClock Clock => D.T.Clock;
    public Engine Framework => D.Framework;

    public static string At(DateTime t) => t.ToString(Date, CultureInfo.InvariantCulture);

    public void Step(int frames = 1) => D.Step(frames);
    public void Seconds(float s) => D.Step((int)MathF.Round(s * 30f));

    /// <summary>Advances the wall clock with the frames, as a running game does.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 30f);
        for (int i = 0; i < frames; i++)
        {
            Clock.Now = Clock.Now.AddSeconds(1.0 / 30.0);
            D.Step();
        }
    }

    public void Tap(Node node) => D.Tap(node);
    public void Tap(Button? button) => D.Tap(button!.Transform);

    /// <summary>Presses and lets go on the sea at a world point.</summary>
    public void TapSea(Vector2 world)
    {
        var screen = Framework.Camera.WorldToScreen(world);
        Framework.Input.SetPointer(screen, true);
        Step();
        Framework.Input.SetPointer(screen, false);
        Step(2);
    }

    public TForm? Open<TForm>() where TForm : UGuiForm =>
        GameEntry.UI.GetAllLoadedUIForms().Select(f => f.Logic).OfType<TForm>().FirstOrDefault();

    public IEnumerable<T> Shown<T>() where T : Entity =>
        GameEntry.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<T>();

    /// <summary>The game-form events fired from now on.</summary>
    public List<GameFormEvent.GameFormEventType> WatchFormEvents()
    {
        var list = new List<GameFormEvent.GameFormEventType>();
        Framework.Event.Subscribe(GameFormEvent.EventId, (_, e) => list.Add(((GameFormEvent)e).EventType));
        return list;
    }

    /// <summary>The host says the video played to the end (or not), and the answer's frames pass.</summary>
    public void VideoEnds(bool played)
    {
        if (played) Global.SDK.OnRewardVideoCompleted(string.Empty);
        else Global.SDK.OnVideoFailed(string.Empty);
        Step(15);
    }

    public void Dispose() => D.Dispose();
}
