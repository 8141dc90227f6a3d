using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The main screen: the resource bar, the cannon deck, the fire slots and the level panel. The sea calls
/// it to aim and fire the cannons, fire the laser, refresh the level panel and pass a level.
/// </summary>
public sealed partial class GameForm : ResourceBarBase
{
    /// <summary>Where a cannon rests in a cannon slot, from the slot's centre (less this offset).</summary>
    public static Vector3 OffsetNotFire { get; private set; } = new(0f, UiKit.Px(6f), 0f);
    /// <summary>Where a cannon rests on a fire slot, from the slot's centre (less this offset).</summary>
    public static Vector3 OffsetInFire { get; } = new(0f, UiKit.Px(5f), 0f);

    private static int s_TopLevel;

    static GameForm() => RunState.Register(typeof(GameForm), ResetForNewRun);

    internal static void ResetForNewRun()
    {
        s_TopLevel = 0;
        OffsetNotFire = new Vector3(0f, UiKit.Px(6f), 0f);
    }

    /// <summary>Every fire-slot cannon aims at the point (sea coordinates) held by the player.</summary>
    public void ManualFire(Vector3 target)
    {
        foreach (var slot in FireSlotList) slot.Cannon?.ManualFire(target);
    }

    /// <summary>The fire-slot cannons go back to picking their own targets.</summary>
    public void ResetManulFire()
    {
        foreach (var slot in FireSlotList)
            if (slot.Cannon != null) slot.Cannon.ManualTargetPos = Vector3.Zero;
    }

    /// <summary>Every fire-slot cannon fires a laser at the point; any other cannon still charging lets its charge go.</summary>
    public void LaserFire(Vector3 target)
    {
        foreach (var slot in FireSlotList) slot.Cannon?.LaserFire(target);
        foreach (var cannon in AllCannons())
            if (cannon.LaserFiring && !IsOnFireSlot(cannon)) cannon.DropCharge();
    }

    /// <summary>Every cannon widget of the screen: in the slots, lifted by the pointer or caught in a merge.</summary>
    public List<CannonUIItem> AllCannons() => CachedTransform.GetComponentsInChildren<CannonUIItem>();

    private bool IsOnFireSlot(CannonUIItem cannon)
    {
        foreach (var slot in FireSlotList) if (slot.Cannon == cannon) return true;
        return false;
    }

    /// <summary>The coin counter, where flying coins land.</summary>
    public Node? GetCoinTextTransform() => CoinText?.Node;

    /// <summary>The largest id of the cannon table: no cannon is made above it.</summary>
    public static int TopCannonLevel()
    {
        if (s_TopLevel > 0) return s_TopLevel;
        var table = GameEntry.DataTable?.GetDataTable<DRCannon>();
        if (table == null) return int.MaxValue;
        int max = 0;
        foreach (var row in table) if (row.Id > max) max = row.Id;
        s_TopLevel = max;
        return max;
    }

    public static bool HasCannonRow(int level) => GameEntry.DataTable.GetDataTable<DRCannon>()?.HasDataRow(level) ?? false;

    // ---- opening and closing ----

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        s_TopLevel = 0;
        OffsetNotFire = new Vector3(0f, UiKit.Px(6f) * GameEntry.Camera.ScreenHeight / 1920f, 0f);
        Global.ElecToolReady = false;
        Global.LaserToolReady = false;
        Global.WeakToolReady = false;
        buyCnt = 0;
        bossAnimPlayed = false;
        LevelupPlaying = false;
        BossFighting = false;
        GameEntry.Event.Subscribe(DragEvent.EventId, OnDragEvent);
        GameEntry.Event.Subscribe(SaleEvent.EventId, OnSaleEvent);
        GameEntry.Event.Subscribe(GameFormEvent.EventId, OnFormEvent);
        GameEntry.Event.Subscribe(FormClosedEvent.EventId, OnAnyFormClosed);
        InCompound = false;
        Batteries.Clear();
        UnlockLevelList.Clear();
        m_AnnounceSerial = null;
        SetupBatteries();
        PopupButtons.Wire(BuyButton, OnBuyButton);
        UpdateBuyButton();
        // The cover tells at once whether the coins are enough (not only after the next change of coins).
        BuyBlock?.SetActive(CannonCost > GameEntry.PersistentData.GetCoinCount());
        var shown = GameEntry.Event.Acquire<GameFormShownEvent>();
        GameEntry.Event.Fire(this, shown);
        ResumeAutoCompound();
        PopupButtons.Wire(AutoMergeButton, OnAutoMergeButton);
        PopupButtons.Wire(UpgradeButton, () => OpenScreen(UIFormId.UpgradeForm));
        InitBossPanel();
        InitLevelPanel();
        InitFireSlot();
        PopupButtons.Wire(ShopButton, () => OpenScreen(UIFormId.ShopForm));
        PopupButtons.Wire(SettingButton, () => OpenScreen(UIFormId.SettingForm));
        UpdateSaleEffect();
        UpdateUpgradeTip();
        GuideHelper.Instance.Start(this);
        PopupButtons.Wire(SaleButton, OnSaleTipButton);
        OpenTools();
        AnnounceUntakenLevels();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        foreach (var w in Batteries.Values) w.Destroy();
        Batteries.Clear();
        // A cannon lifted by the pointer or caught in a merge hangs on the screen itself: it goes too
        // (the save still has it where it came from).
        foreach (var child in CachedTransform.Children.ToArray())
            if (child.GetComponent<CannonUIItem>() != null) child.Destroy();
        StopAllRoutines();
        CachedTransform.RewindAllTweens();
        if (GameEntry.Event.Check(DragEvent.EventId, OnDragEvent)) GameEntry.Event.Unsubscribe(DragEvent.EventId, OnDragEvent);
        if (GameEntry.Event.Check(SaleEvent.EventId, OnSaleEvent)) GameEntry.Event.Unsubscribe(SaleEvent.EventId, OnSaleEvent);
        if (GameEntry.Event.Check(GameFormEvent.EventId, OnFormEvent)) GameEntry.Event.Unsubscribe(GameFormEvent.EventId, OnFormEvent);
        if (GameEntry.Event.Check(FormClosedEvent.EventId, OnAnyFormClosed)) GameEntry.Event.Unsubscribe(FormClosedEvent.EventId, OnAnyFormClosed);
        PSparkling?.Destroy();
        PSparkling = null;
        CloseTools();
        base.OnClose(isShutdown, userData);
    }

    /// <summary>Every press of a deck button: the tap sound, then the action. Old listeners go first.</summary>
    /// <summary>Opens a screen; one that is not built yet is only logged.</summary>
    private static void OpenScreen(UIFormId id, object? userData = null)
    {
        if (!ScreenExists(id))
        {
            Log.Info("The screen '{0}' is not part of the game yet.", id);
            return;
        }
        UIExtension.OpenUIForm(id, userData);
    }

    /// <summary>True when the form table has the screen and its template is registered.</summary>
    public static bool ScreenExists(UIFormId id)
    {
        var row = GameEntry.DataTable.GetDataTable<DRUIForm>()?.GetDataRow((int)id);
        return row != null && GameEntry.Framework.Templates.Has(AssetUtility.GetUIFormAsset(row.AssetName));
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        UpdateToolLooks();
        UpdateTargetRing();
        UpdateDragTargets();
        UpdateTagTip();
        GuideHelper.Instance.UpdateHands();
        // The boss's face stays on its cooling button, in grey.
        if (BossIcon != null) BossIcon.Greyed = BossCDBlock?.ActiveSelf ?? false;
    }

    protected override void OnResourceChanged(object? sender, GameEvent e)
    {
        base.OnResourceChanged(sender, e);
        BuyBlock?.SetActive(CannonCost > GameEntry.PersistentData.GetCoinCount());
        UpdateUpgradeTip();
    }

    private void OnAnyFormClosed(object? sender, GameEvent e)
    {
        var ne = (FormClosedEvent)e;
        if (m_AnnounceSerial == null || ne.SerialId != m_AnnounceSerial.Value.Serial) return;
        int level = m_AnnounceSerial.Value.Level;
        m_AnnounceSerial = null;
        // The notice has no reward to pay: seen, it is taken.
        GameEntry.PersistentData.SetAnnouncedCannonLevel(level);
        GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.CannonUnlockFormClosed, level);
    }

    // ---- the dispatch of the pop-ups' events ----

    private void OnFormEvent(object? sender, GameEvent e)
    {
        var ne = (GameFormEvent)e;
        switch (ne.EventType)
        {
            case GameFormEvent.GameFormEventType.SlotUnlocked:
                if (ne.ExtraData is EarlyUnlockData unlock) UnlockSlot(unlock);
                break;
            case GameFormEvent.GameFormEventType.CannonBought:
                if (ne.ExtraData is Pair<int, int> bought) AddBatteryAtSlot(bought.First, bought.Second);
                break;
            case GameFormEvent.GameFormEventType.CannonUnlockFormClosed:
                if (ne.ExtraData is int level) OnAnnouncementClosed(level);
                break;
            case GameFormEvent.GameFormEventType.CannonLowerCost:
                UpdateBuyButton();
                break;
            case GameFormEvent.GameFormEventType.HigherSalePrice:
                UpdateSaleEffect();
                break;
            case GameFormEvent.GameFormEventType.BossGone:
                StopBossSparkling();
                OpenScreen(UIFormId.BossForm);
                break;
            case GameFormEvent.GameFormEventType.BossKilled:
                StopBossSparkling();
                BossFighting = false;
                if (Chapter?.NextChapter() != null) OpenScreen(UIFormId.LevelPassForm, Chapter);
                break;
            case GameFormEvent.GameFormEventType.BossFormFailed:
                GameEntry.PersistentData.SetChapterFailedTime();
                StartBossCooldown(BossCooldownSeconds(), 0f);
                break;
            case GameFormEvent.GameFormEventType.GotCoin:
                foreach (var part in CoinPulse) part.RestartTween(CoinPulseAnim);
                if (CoinPulse.Length == 0) GetCoinAnim?.RestartTween(CoinPulseAnim);
                break;
            case GameFormEvent.GameFormEventType.LaserReleased:
                // The beams are out: the cannons drop their charging glow, and the laser cools down.
                foreach (var cannon in AllCannons()) cannon.StopReadyEffect();
                OnToolFormEvent(ne);
                break;
            // Tools, their cool-downs and upgrades, and the timed offers.
            case GameFormEvent.GameFormEventType.ReduceCD:
            case GameFormEvent.GameFormEventType.ElecReleased:
            case GameFormEvent.GameFormEventType.WeakReleased:
            case GameFormEvent.GameFormEventType.EleNetLevelup:
            case GameFormEvent.GameFormEventType.LaserLevelup:
            case GameFormEvent.GameFormEventType.WeakLevelup:
            case GameFormEvent.GameFormEventType.DoubleBullet:
            case GameFormEvent.GameFormEventType.DoubleEarning:
            case GameFormEvent.GameFormEventType.MoreFish:
            case GameFormEvent.GameFormEventType.DiamondBonus:
                OnToolFormEvent(ne);
                break;
            case GameFormEvent.GameFormEventType.CannonLevelup:
                break;
            // Automatic merging (the shop's offer screen starts a period).
            case GameFormEvent.GameFormEventType.AutoCombineEvent:
                OnAutoCombineEvent();
                break;
            default:
                // Automatic merging comes with its own screen.
                Log.Info("The main screen does not handle '{0}' yet.", ne.EventType);
                break;
        }
    }
}

/// <summary>Which slot the early-unlock screen opened: a cannon slot or a fire slot, by index.</summary>
public sealed class EarlyUnlockData
{
    public int SlotIndex { get; set; }
    public bool IsFireSlot { get; set; }
}
