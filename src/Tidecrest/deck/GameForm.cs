using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// The main screen: the resource bar over the cannon deck, the tools and offers, the level panel and the
/// automatic merge. It owns one part for each (<see cref="Board"/>, <see cref="ToolBar"/>,
/// <see cref="BoostBar"/>, <see cref="LevelPanel"/>, <see cref="AutoMerge"/>, and the tutorial's
/// <see cref="Guide"/> hooks); each part keeps its own controls and state, and this class only opens and
/// closes them in order, routes the pop-ups' events to them, and answers for them under the names the
/// rest of the game calls (the sea aims and fires the cannons, fires the laser, refreshes the level panel
/// and passes a level through it). Its members below forward to the part that does the work.
/// </summary>
public sealed partial class GameForm : ResourceBarBase
{
    public GameForm()
    {
        Guide = new GuideHooks(this);
        Board = new DeckBoard(this, Guide);
        AutoMerge = new AutoMerge(this, Board);
        ToolBar = new ToolBar(this, Board, Guide);
        BoostBar = new BoostBar(this);
        LevelPanel = new LevelPanel(this, Guide);
        // A passed level opens the slots and tools of the new level, and its prices count from now on.
        LevelPanel.Passed += next =>
        {
            Board.OpenSlotsReachedAt(next.Id);
            ToolBar.RefreshHiddenTools();
            Board.UpdateBuyButton();
            Board.UpdateSaleEffect();
        };
        Board.RouteEvents(m_Routes);
        AutoMerge.RouteEvents(m_Routes);
        ToolBar.RouteEvents(m_Routes);
        BoostBar.RouteEvents(m_Routes);
        LevelPanel.RouteEvents(m_Routes);
        m_Routes[GameFormEvent.GameFormEventType.CannonLevelup] = _ => { };
    }

    /// <summary>The cannon slots, the fire slots and the widgets on them, buying, dragging, merging and selling.</summary>
    public DeckBoard Board { get; }
    /// <summary>The tools down the right side.</summary>
    public ToolBar ToolBar { get; }
    /// <summary>The timed offers down the left side.</summary>
    public BoostBar BoostBar { get; }
    /// <summary>The level bar, the level and boss button, and the buttons to the other screens.</summary>
    public LevelPanel LevelPanel { get; }
    /// <summary>The bought periods of automatic merging.</summary>
    public AutoMerge AutoMerge { get; }
    /// <summary>What the tutorial is told as the screen is used.</summary>
    public GuideHooks Guide { get; }

    // Which part handles each of the pop-ups' events.
    private readonly Dictionary<GameFormEvent.GameFormEventType, Action<GameFormEvent>> m_Routes = new();

    // ---- opening and closing, in the order the parts depend on ----

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Board.Reset();
        ToolBar.Disarm();
        Guide.Reset();
        LevelPanel.Reset();
        Board.Subscribe();
        GameEntry.Event.Subscribe(GameFormEvent.EventId, OnFormEvent);
        Board.SubscribeAnnouncements();
        AutoMerge.Reset();
        Board.Open();
        var shown = GameEntry.Event.Acquire<GameFormShownEvent>();
        GameEntry.Event.Fire(this, shown);
        AutoMerge.ResumeAutoCompound();
        AutoMerge.WireButton();
        LevelPanel.WireButtons();
        LevelPanel.InitBossPanel();
        LevelPanel.InitLevelPanel();
        Board.InitFireSlot();
        Board.UpdateSaleEffect();
        LevelPanel.UpdateUpgradeTip();
        Guide.Start();
        Board.WireSaleTip();
        ToolBar.Open();
        BoostBar.Open();
        Board.AnnounceUntakenLevels();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Board.Close();
        StopAllRoutines();
        CachedTransform.RewindAllTweens();
        Board.Unsubscribe();
        if (GameEntry.Event.Check(GameFormEvent.EventId, OnFormEvent)) GameEntry.Event.Unsubscribe(GameFormEvent.EventId, OnFormEvent);
        Board.DestroyEffects();
        BoostBar.Close();
        base.OnClose(isShutdown, userData);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        ToolBar.UpdateToolLooks();
        ToolBar.UpdateTargetRing();
        Board.UpdateDragTargets();
        Board.UpdateTagTip();
        Guide.Update();
        LevelPanel.Update();
    }

    protected override void OnResourceChanged(object? sender, GameEvent e)
    {
        base.OnResourceChanged(sender, e);
        Board.UpdateBuyBlock();
        LevelPanel.UpdateUpgradeTip();
    }

    /// <summary>The pop-ups' events, each to the part it belongs to.</summary>
    private void OnFormEvent(object? sender, GameEvent e)
    {
        var ne = (GameFormEvent)e;
        if (m_Routes.TryGetValue(ne.EventType, out var handle)) handle(ne);
        else Log.Info("The main screen does not handle '{0}' yet.", ne.EventType);
    }

    /// <summary>Opens a screen; one that is not built yet is only logged.</summary>
    public static bool ScreenExists(UIFormId id) => PopupButtons.Exists(id);

    /// <summary>The coin counter, where flying coins land.</summary>
    public Node? GetCoinTextTransform() => CoinText?.Node;

    /// <summary>The diamond counter, where flying diamonds land.</summary>
    public Node? GetDiamondTextTransform() => DiamondText?.Node;

    /// <summary>What a drop on a lit target would do; <c>Picked</c> rings the slot of the cannon a click picked up.</summary>
    public enum DropKind { None, Merge, Move, Sell, Picked }
}

/// <summary>Which slot the early-unlock screen opened: a cannon slot or a fire slot, by index.</summary>
public sealed class EarlyUnlockData
{
    public int SlotIndex { get; set; }
    public bool IsFireSlot { get; set; }
}
