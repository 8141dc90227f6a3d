using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Sound;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Chapter;

/// <summary>
/// The whole game on a prepared save, up to its main screen, with what it played and which pop-ups it
/// opened written down. Nothing stands on the fire slots unless the save puts it there, so nothing
/// shoots unless a test says so.
/// </summary>
public sealed class ChapterGame : IDisposable
{
    public ChapterGame(Action<MemoryKeyValueStore>? save = null, Action<OverlayAssetSource>? assets = null, DateTime? start = null, MemoryKeyValueStore? store = null)
    {
        D = store == null ? new DeckGame(save, assets, start) : new DeckGame(s => Copy(store, s), assets, start);
        Framework.Event.Subscribe(SoundStartedEvent.EventId, (_, e) => Sounds.Add(Path.GetFileNameWithoutExtension(((SoundStartedEvent)e).SoundAssetName)));
        Framework.Event.Subscribe(FormOpenedEvent.EventId, (_, e) =>
        {
            var o = (FormOpenedEvent)e;
            if (o.UIForm != null) Opened.Add(Path.GetFileNameWithoutExtension(o.UIForm.UIFormAssetName));
            if (o.UIForm?.Logic is TipMessageForm) Notices.Add(o.UserData);
        });
        Framework.Event.Subscribe(GameFormEvent.EventId, (_, e) => FormEvents.Add(((GameFormEvent)e).EventType));
    }

    private static void Copy(MemoryKeyValueStore from, MemoryKeyValueStore to)
    {
        foreach (var k in from.Keys())
            if (from.TryGet(k, out var kind, out var v)) to.Set(k, kind, v);
    }

    public DeckGame D { get; }
    public TestGame T => D.T;
    public Engine Framework => D.Framework;
    public GameForm Form => D.Form;
    public PersistentDataComponent Save => D.Save;
    public MemoryKeyValueStore Store => D.Store;
    public GameBackground Background => StateDump.Background()!;
    public List<string> Sounds { get; } = new();
    public List<string> Opened { get; } = new();
    public List<object?> Notices { get; } = new();
    public List<GameFormEvent.GameFormEventType> FormEvents { get; } = new();

    public static void AtLevel(MemoryKeyValueStore s, int levelId, string? score = null)
    {
        DeckGame.Put(s, "Fish_CurrentLevel", levelId / 100);
        DeckGame.Put(s, "SubLevel", levelId % 100);
        if (score != null) DeckGame.Put(s, "QK_TotalScore", score);
    }

    public void Step(int frames = 1) => D.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => T.Game.StepUntil(condition, maxFrames);

    public T? FormOf<T>(UIFormId id) where T : UGuiForm => UIExtension.GetUIForm(id) as T;

    public bool IsOpen(UIFormId id) => UIExtension.HasUIForm(id);

    /// <summary>The host says the video played to the end.</summary>
    public void VideoWatched() => Framework.HostMessages.Post("SDKManager", "OnRewardVideoCompleted", string.Empty);

    /// <summary>The host says the video was skipped or failed.</summary>
    public void VideoFailed() => Framework.HostMessages.Post("SDKManager", "OnVideoFailed", string.Empty);

    /// <summary>Presses the level button (the boss button on a boss level) as the player would.</summary>
    public void PressLevelButton() => D.Tap(Form.LevelupButton!.Transform);

    /// <summary>Presses the boss button and waits until the announcement has gone and the boss swims.</summary>
    public BossFish StartBoss()
    {
        PressLevelButton();
        Assert.True(IsOpen(UIFormId.BossForm), "the boss screen did not open");
        Assert.True(StepUntil(() => Background.CurrentBoss() != null, 200), "the boss did not come");
        return Background.CurrentBoss()!;
    }

    /// <summary>Takes the new level's card if it shows one, then waits for the screen to close.</summary>
    public void FinishNewLevel()
    {
        Assert.True(StepUntil(() => IsOpen(UIFormId.NewChapterForm), 60), "the new-level screen did not open");
        var form = FormOf<NewChapterForm>(UIFormId.NewChapterForm)!;
        if (form.DRTip != null)
        {
            Assert.True(StepUntil(() => form.PanelTip!.ActiveInHierarchy, 60));
            Step(12);
            D.Tap(form.CloseButton!.Transform);
        }
        Assert.True(StepUntil(() => !IsOpen(UIFormId.NewChapterForm), 300), "the new-level screen did not close");
        Step(2);
    }

    public int Warnings(string fragment) => T.Logs.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(fragment, StringComparison.Ordinal));

    public static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => D.Dispose();
}
