using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The cannon deck of the main screen: the cannon slots and fire slots with their widgets, buying at the
/// buy button, dragging, merging by drag and selling, the announcements of new levels, and the fan-out of
/// the player's aim and of the laser to the fire-slot cannons. What stands where is the
/// <see cref="CannonDeck"/>'s; the board asks it, and its widgets show the answer.
/// </summary>
public sealed class DeckBoard
{
    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): the rest offset measured at the last open.</summary>
    internal sealed class RunFields
    {
        public Vector3 OffsetNotFire = new(0f, UiKit.Px(6f), 0f);
    }

    /// <summary>Where a cannon rests in a cannon slot, from the slot's centre (less this offset).</summary>
    public static Vector3 OffsetNotFire
    {
        get => GameContext.Current.Board.OffsetNotFire;
        private set => GameContext.Current.Board.OffsetNotFire = value;
    }
    /// <summary>Where a cannon rests on a fire slot, from the slot's centre (less this offset).</summary>
    public static Vector3 OffsetInFire { get; } = new(0f, UiKit.Px(5f), 0f);

    private readonly GameForm m_Form;
    private readonly GuideHooks m_Guide;

    public DeckBoard(GameForm form, GuideHooks guide)
    {
        m_Form = form;
        m_Guide = guide;
    }

    // ---- layout (set by the template) ----
    public Node[] SlotList { get; set; } = Array.Empty<Node>();
    public CannonSlot[] FireSlotList { get; set; } = Array.Empty<CannonSlot>();
    public Button? BuyButton { get; set; }
    public Text? CostText { get; set; }
    public Node? BuyBlock { get; set; }
    public SpriteRenderer? CannonImage { get; set; }
    public Image? CannonBaseImage { get; set; }
    public Node? LowerCostEffect { get; set; }
    public Text? LowerCostText { get; set; }
    public Button? SaleButton { get; set; }
    public Node? SaleTipPanel { get; set; }
    public Node? SaleEffect { get; set; }
    public Text? SaleEffectText { get; set; }
    /// <summary>Makes a cannon widget for a cannon slot.</summary>
    public Func<Node> WidgetTemplate { get; set; } = CannonUIItemTemplate.Build;

    // ---- state ----
    /// <summary>What stands in each slot; the widgets show it.</summary>
    public static CannonDeck Deck => GameEntry.Deck;
    /// <summary>The cannon widget standing for each occupied cannon slot (fire slots hold their own).</summary>
    public Dictionary<int, Node> Batteries { get; } = new();
    public BigInteger CannonCost { get; private set; } = BigInteger.Zero;
    public List<int> UnlockLevelList { get; } = new();
    public Node? PSparkling { get; private set; }

    // The notice that stands in for the new-level screen until that screen exists.
    private (int Serial, int Level)? m_AnnounceSerial;

    // ---- opening and closing ----

    /// <summary>The screen opens: the rest offset follows the screen's height, and the top level is read again.</summary>
    public void Reset()
    {
        Deck.ForgetTopLevel();
        OffsetNotFire = new Vector3(0f, UiKit.Px(6f) * GameEntry.Camera.ScreenHeight / 1920f, 0f);
    }

    public void Subscribe()
    {
        GameEntry.Event.Subscribe(DragEvent.EventId, OnDragEvent);
        GameEntry.Event.Subscribe(SaleEvent.EventId, OnSaleEvent);
    }

    public void SubscribeAnnouncements() => GameEntry.Event.Subscribe(FormClosedEvent.EventId, OnAnyFormClosed);

    public void Unsubscribe()
    {
        var events = GameEntry.Event;
        if (events.Check(DragEvent.EventId, OnDragEvent)) events.Unsubscribe(DragEvent.EventId, OnDragEvent);
        if (events.Check(SaleEvent.EventId, OnSaleEvent)) events.Unsubscribe(SaleEvent.EventId, OnSaleEvent);
        if (events.Check(FormClosedEvent.EventId, OnAnyFormClosed)) events.Unsubscribe(FormClosedEvent.EventId, OnAnyFormClosed);
    }

    /// <summary>The deck is built from what the save holds, and the buy button is set up.</summary>
    public void Open()
    {
        Batteries.Clear();
        UnlockLevelList.Clear();
        m_AnnounceSerial = null;
        SetupBatteries();
        Deselect();
        foreach (var slot in SlotList) DeckSlotClick.Attach(slot);
        foreach (var fire in FireSlotList) if (fire.Node != null) DeckSlotClick.Attach(fire.Node);
        PopupButtons.Wire(BuyButton, OnBuyButton);
        UpdateBuyButton();
        // The cover tells at once whether the coins are enough (not only after the next change of coins).
        UpdateBuyBlock();
    }

    public void WireSaleTip() => PopupButtons.Wire(SaleButton, OnSaleTipButton);

    /// <summary>The screen closes: every widget goes (the save still has each cannon where it stands).</summary>
    public void Close()
    {
        Deselect();
        // A merge cut short by the close does not happen: both cannons are still in the save.
        Deck.CancelMerges();
        foreach (var w in Batteries.Values) w.Destroy();
        Batteries.Clear();
        // A cannon lifted by the pointer or caught in a merge hangs on the screen itself: it goes too.
        foreach (var child in m_Form.CachedTransform.Children.ToArray())
            if (child.GetComponent<CannonUIItem>() != null) child.Destroy();
    }

    public void DestroyEffects()
    {
        PSparkling?.Destroy();
        PSparkling = null;
    }

    /// <summary>The buy button's cover shows exactly while the coins are short of its price.</summary>
    public void UpdateBuyBlock() => BuyBlock?.SetActive(CannonCost > GameEntry.PersistentData.GetCoinCount());

    /// <summary>The deck's share of the pop-ups' events.</summary>
    public void RouteEvents(IDictionary<GameFormEvent.GameFormEventType, Action<GameFormEvent>> routes)
    {
        routes[GameFormEvent.GameFormEventType.SlotUnlocked] = e => { if (e.ExtraData is EarlyUnlockData unlock) UnlockSlot(unlock); };
        routes[GameFormEvent.GameFormEventType.CannonBought] = e => { if (e.ExtraData is Pair<int, int> bought) AddBatteryAtSlot(bought.First, bought.Second); };
        routes[GameFormEvent.GameFormEventType.CannonUnlockFormClosed] = e => { if (e.ExtraData is int level) OnAnnouncementClosed(level); };
        routes[GameFormEvent.GameFormEventType.CannonLowerCost] = _ => UpdateBuyButton();
        routes[GameFormEvent.GameFormEventType.HigherSalePrice] = _ => UpdateSaleEffect();
    }

    private void OnAnyFormClosed(object? sender, GameEvent e)
    {
        var ne = (FormClosedEvent)e;
        if (m_AnnounceSerial == null || ne.SerialId != m_AnnounceSerial.Value.Serial) return;
        int level = m_AnnounceSerial.Value.Level;
        m_AnnounceSerial = null;
        // The notice has no reward to pay: seen, it is taken.
        GameEntry.PersistentData.SetAnnouncedCannonLevel(level);
        GameFormEvent.Fire(m_Form, GameFormEvent.GameFormEventType.CannonUnlockFormClosed, level);
    }

    // ---- firing ----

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

    /// <summary>The laser is armed: every fire-slot cannon's barrel turns back to straight up.</summary>
    public void ResetBarrels()
    {
        foreach (var slot in FireSlotList) slot.Cannon?.ResetAngle();
    }

    /// <summary>The beams are out: every cannon drops its charging glow.</summary>
    public void StopLaserCharges()
    {
        foreach (var cannon in AllCannons()) cannon.StopReadyEffect();
    }

    /// <summary>How many cannon slots have a widget standing for them.</summary>
    public int CannonSlotsHeld => Batteries.Count;

    /// <summary>The cannons resting in their cannon slots (not lifted by the pointer), by slot.</summary>
    public IEnumerable<(int Slot, CannonUIItem Cannon)> RestingCannons()
    {
        foreach (var index in Batteries.Keys.OrderBy(k => k))
        {
            var node = Batteries[index];
            var item = node.GetComponent<CannonUIItem>();
            if (item != null && node.Parent == SlotList[index]) yield return (index, item);
        }
    }

    /// <summary>The cannon slot the widget stands for; -1 for none.</summary>
    public int CannonSlotOf(Node widget)
    {
        foreach (var kv in Batteries)
            if (kv.Value == widget) return kv.Key;
        return -1;
    }

    /// <summary>A merged cannon's widget no longer stands for its slot, unless another has taken the slot since.</summary>
    public void LetGoOfMerged(int slot, Node widget)
    {
        if (Batteries.TryGetValue(slot, out var held) && held == widget) Batteries.Remove(slot);
    }

    /// <summary>A cannon stands on a fire slot.</summary>
    public bool AnyFiringCannon => FireSlotList.Any(s => s.Cannon != null);

    /// <summary>Every cannon widget of the screen: in the slots, lifted by the pointer or caught in a merge.</summary>
    public List<CannonUIItem> AllCannons() => m_Form.CachedTransform.GetComponentsInChildren<CannonUIItem>();

    private bool IsOnFireSlot(CannonUIItem cannon)
    {
        foreach (var slot in FireSlotList) if (slot.Cannon == cannon) return true;
        return false;
    }

    /// <summary>After a level pass: the cannon slots and fire slots whose unlock entry the level reaches open.</summary>
    public void OpenSlotsReachedAt(int levelId)
    {
        foreach (int slot in ReachedEntries("Unlock_Cannon_Slot", levelId))
        {
            int index = slot + PersistentDataComponent.AlwaysOpenCannonSlots;
            if (!Deck.Unlock(CannonDeck.Slot.Cannon(index))) continue;
            SlotList[index].FindChild("Button_add")?.SetActive(false);
        }
        int[] fireSlots = { 0, 2, 4 };
        foreach (int entry in ReachedEntries("Unlock_Fire_Slot", levelId))
        {
            if (entry >= fireSlots.Length) break;
            int index = fireSlots[entry];
            if (!Deck.Unlock(CannonDeck.Slot.FireSlot(index))) continue;
            FireSlot(index)?.UnlockSlot();
        }
    }

    /// <summary>
    /// The entries of an unlock parameter ("chapter,level;chapter,level;…") reached at the level id, by
    /// position. An entry that does not read is reported and skipped.
    /// </summary>
    public static IEnumerable<int> ReachedEntries(string parameter, int levelId)
    {
        var value = ParamHelper.GetValue(parameter);
        if (string.IsNullOrWhiteSpace(value)) yield break;
        var entries = value.Split(';');
        for (int i = 0; i < entries.Length; i++)
        {
            var parts = entries[i].Split(',');
            if (parts.Length != 2
                || !int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int chapter)
                || !int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int sub))
            {
                Log.Warning("Parameter '{0}' entry {1} '{2}' is not 'chapter,level'; it is skipped.", parameter, i + 1, entries[i]);
                continue;
            }
            if (chapter * 100 + sub <= levelId) yield return i;
        }
    }

    // ---- building the deck ----

    /// <summary>The lowest open cannon slot with no cannon stored, or -1.</summary>
    public int EmptySlotIndex() => Deck.FirstFreeCannonSlot();

    public void SetupBatteries()
    {
        var deck = Deck;
        for (int i = 0; i < SlotList.Length; i++)
        {
            var slot = SlotList[i];
            if (i >= PersistentDataComponent.AlwaysOpenCannonSlots)
            {
                var add = slot.FindChild("Button_add");
                if (deck.IsOpen(CannonDeck.Slot.Cannon(i))) add?.SetActive(false);
                else
                {
                    add?.SetActive(true);
                    int index = i;
                    var button = add?.GetComponentInChildren<Button>();
                    if (button != null) PopupButtons.Wire(button, () => PopupButtons.Open(UIFormId.EarlyUnlockForm, new EarlyUnlockData { SlotIndex = index, IsFireSlot = false }));
                }
            }
            int level = deck.CheckedLevelAt(CannonDeck.Slot.Cannon(i));
            if (level == 0) continue;
            var widget = MakeWidget(slot);
            Batteries[i] = widget.Transform;
            widget.SetLevel(level);
        }
    }

    private CannonUIItem MakeWidget(Node slot)
    {
        var node = WidgetTemplate();
        var item = node.GetComponent<CannonUIItem>() ?? throw new InvalidOperationException("The cannon widget template has no cannon.");
        node.SetParent(slot);
        item.PlaceIn(slot, OffsetNotFire, glide: false);
        node.SetActive(true);
        item.DragCanvas = m_Form.CachedTransform;
        return item;
    }

    /// <summary>Fire slots 0, 2 and 4 open or offer their early unlock; 1 and 3 are always open.</summary>
    public void InitFireSlot()
    {
        foreach (var slot in FireSlotList)
        {
            int i = slot.SlotIndex;
            if (i == 1 || i == 3) continue;
            if (Deck.IsOpen(CannonDeck.Slot.FireSlot(i)))
            {
                slot.UnlockSlot();
                continue;
            }
            var button = slot.UnlockButton?.GetComponentInChildren<Button>();
            if (button != null) PopupButtons.Wire(button, () => PopupButtons.Open(UIFormId.EarlyUnlockForm, new EarlyUnlockData { SlotIndex = i, IsFireSlot = true }));
        }
    }

    private void UnlockSlot(EarlyUnlockData unlock)
    {
        if (unlock.IsFireSlot)
        {
            var slot = FireSlot(unlock.SlotIndex);
            slot?.UnlockSlot();
            Deck.Unlock(CannonDeck.Slot.FireSlot(unlock.SlotIndex));
        }
        else if (unlock.SlotIndex >= 0 && unlock.SlotIndex < SlotList.Length)
        {
            SlotList[unlock.SlotIndex].FindChild("Button_add")?.SetActive(false);
            Deck.Unlock(CannonDeck.Slot.Cannon(unlock.SlotIndex));
        }
    }

    private CannonSlot? FireSlot(int index)
    {
        foreach (var s in FireSlotList) if (s.SlotIndex == index) return s;
        return null;
    }

    // ---- buying ----

    private void OnBuyButton()
    {
        m_Guide.BuyPressed();
        if (EmptySlotIndex() == -1)
        {
            UIExtension.OpenUIForm(UIFormId.TipMessageForm, "Tips_NoEmpty");
            // The first two times, the sale control also shows how to make room.
            var save0 = GameEntry.PersistentData;
            int shown = save0.GetSaleTipTimes();
            if (shown < 2)
            {
                save0.SetSaleTipTimes(shown + 1);
                OnSaleTipButton();
            }
            return;
        }
        var save = GameEntry.PersistentData;
        var coins = save.GetCoinCount();
        if (coins < CannonCost) return;
        int level = save.GetDefaultCannonLevel();
        int index = Deck.Buy(level);
        if (index < 0) return;
        save.SetCoinCount(coins - CannonCost);
        AddBatteryAtSlot(index, level);
        var sdk = Global.SDK;
        sdk.CannonBuy.TC_Lv = level;
        sdk.CannonBuy.TC_Source = "coin1";
        sdk.SendEvent(SDKStatisticsEventType.CannonBuy);
    }

    /// <summary>The price and picture of the cannon the buy button sells.</summary>
    public void UpdateBuyButton()
    {
        int level = GameEntry.PersistentData.GetDefaultCannonLevel();
        var row = GameEntry.DataTable.GetDataTable<DRCannon>()?.GetDataRow(level);
        if (row == null)
        {
            Log.Warning("Can not find the cannon of level {0} for the buy button.", level);
            return;
        }
        if (CannonImage != null) { CannonImage.Sprite = row.Icon; CannonImage.Color = Color.White; }
        if (CannonBaseImage != null) { CannonBaseImage.Sprite = row.BaseIcon; CannonBaseImage.Color = Color.White; }
        CannonCost = row.Cost;
        int d = DRUpgrade.GetLowerCostLevel(out _);
        if (d <= 0)
        {
            LowerCostEffect?.SetActive(false);
        }
        else
        {
            var up = DRUpgrade.GetUpgradeRow(DRUpgrade.UpCategory.LowerCost, d);
            // Read as a decimal fraction, so 0.15 is exactly 15 %.
            if (up != null && decimal.TryParse(up.Effect, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal e))
            {
                LowerCostEffect?.SetActive(true);
                if (LowerCostText != null) LowerCostText.Value = string.Format(CultureInfo.InvariantCulture, "-{0:0.##}%", e * 100m);
                int p = (int)decimal.Truncate(e * 100m);
                CannonCost -= CannonCost * (BigInteger)(long)p / (BigInteger)100L;
            }
            else
            {
                Log.Warning("The lower-cost upgrade of level {0} has no readable effect.", d);
                LowerCostEffect?.SetActive(false);
            }
        }
        AmountText.Show(CostText, CannonCost);
    }

    /// <summary>A new cannon of the level in the cannon slot; a level above every one made so far is announced.</summary>
    public void AddBatteryAtSlot(int index, int level)
    {
        if (index < 0 || index >= SlotList.Length)
        {
            Log.Warning("There is no cannon slot {0} to put a cannon of level {1} in.", index, level);
            return;
        }
        if (Deck.Put(CannonDeck.Slot.Cannon(index), level)) QueueAnnouncement(level);
        if (Batteries.TryGetValue(index, out var old))
        {
            // A slot holds one cannon: what stood there is replaced.
            old.Destroy();
            Batteries.Remove(index);
        }
        var widget = MakeWidget(SlotList[index]);
        widget.PlayNewAnimation();
        Batteries[index] = widget.Transform;
        m_Guide.CannonMade(level);
        widget.SetLevel(level);
    }

    /// <summary>A level made for the first time (above level 1) waits for its announcement, oldest first.</summary>
    public void QueueAnnouncement(int level)
    {
        if (level <= 1) return;
        UnlockLevelList.Add(level);
        if (UnlockLevelList.Count == 1) Announce(level);
    }

    /// <summary>
    /// The announcement of a new level. The new-level screen comes with the shop; until then a notice
    /// stands in for it, doing what the screen does: it stores the level as announced and reports its close.
    /// </summary>
    private void Announce(int level)
    {
        if (PopupButtons.Exists(UIFormId.CannonUnlockForm))
        {
            // The new-level screen plays its own fanfare.
            UIExtension.OpenUIForm(UIFormId.CannonUnlockForm, level);
            return;
        }
        SoundExtension.PlaySound(Constant.Sound.CannonUnlcok);
        if (GameEntry.PersistentData.GetUnlockedCannonLevel() < level) GameEntry.PersistentData.SetDefaultCannonLevel(level);
        var serial = UIExtension.OpenUIForm(UIFormId.TipMessageForm, new Pair<int, string>(level, "Tips_NewCannon"));
        if (serial != null) m_AnnounceSerial = (serial.Value, level);
        else
        {
            GameFormEvent.Fire(m_Form, GameFormEvent.GameFormEventType.CannonUnlockFormClosed, level);
        }
    }

    /// <summary>At open: every level made but not yet announced (its reward never paid) is announced, oldest first.</summary>
    public void AnnounceUntakenLevels()
    {
        var save = GameEntry.PersistentData;
        bool idle = UnlockLevelList.Count == 0;
        int top = Math.Min(save.GetCannonMaxLevel(), Deck.TopLevel());
        for (int level = Math.Max(2, save.GetAnnouncedCannonLevel() + 1); level <= top; level++)
            if (!UnlockLevelList.Contains(level)) UnlockLevelList.Add(level);
        if (idle && UnlockLevelList.Count > 0) Announce(UnlockLevelList[0]);
    }

    private void OnAnnouncementClosed(int level)
    {
        UnlockLevelList.Remove(level);
        UpdateBuyButton();
        UpdateBuyBlock();
        if (UnlockLevelList.Count > 0) Announce(UnlockLevelList[0]);
    }

    // ---- dragging ----

    /// <summary>Which slot of the deck a slot object is; null for any other object.</summary>
    private CannonDeck.Slot? Locate(Node? slot)
    {
        if (slot == null) return null;
        for (int i = 0; i < SlotList.Length; i++) if (SlotList[i] == slot) return CannonDeck.Slot.Cannon(i);
        foreach (var s in FireSlotList) if (s.Node == slot) return CannonDeck.Slot.FireSlot(s.SlotIndex);
        return null;
    }

    /// <summary>
    /// A drop the widget reported: the deck is asked to move, swap or merge, and the widgets then stand
    /// where it says. A drop the deck refuses sends the cannon back.
    /// </summary>
    private void OnDragEvent(object? sender, GameEvent e)
    {
        var ne = (DragEvent)e;
        var widget = sender as CannonUIItem;
        switch (ne.EventType)
        {
            case DragEventType.DragStart:
                ne.SrcSlot?.GetComponent<CannonSlot>()?.Cannon?.StopAutoFire();
                return;
            case DragEventType.Invalide:
                if (widget != null && ne.SrcSlot?.GetComponent<CannonSlot>() != null) widget.AutoFire();
                return;
        }
        if (widget == null || widget.Node == null) return;
        int level = widget.Level;
        var src = Locate(ne.SrcSlot);
        var tgt = Locate(ne.TargetSlot);
        switch (ne.EventType)
        {
            case DragEventType.Switch:
            {
                var other = ne.TargetSlot != null ? CannonUIItem.FirstCannon(ne.TargetSlot)?.GetComponent<CannonUIItem>() : null;
                if (src is not { } from || tgt is not { } to || other == null || other == widget || !Deck.Swap(from, to))
                {
                    Refuse(ne, widget);
                    return;
                }
                Show(other, from);
                Show(widget, to);
                break;
            }
            case DragEventType.Simple:
            {
                if (src is not { } from || tgt is not { } to || !Deck.Move(from, to))
                {
                    Refuse(ne, widget);
                    return;
                }
                LetGo(from, widget, destroy: from.IsFire && !to.IsFire);
                if (to.IsFire)
                {
                    if (!from.IsFire) m_Guide.PutOnFireSlot();
                    FireSlot(to.Index)?.PlaySetupAnimation();
                    Show(widget, to);
                }
                else if (from.IsFire)
                {
                    AddBatteryAtSlot(to.Index, level);
                }
                else
                {
                    Show(widget, to);
                }
                break;
            }
            case DragEventType.Compound:
                if (src is not { } mergeFrom || tgt is not { } mergeInto)
                {
                    Refuse(ne, widget);
                    return;
                }
                m_Form.StartRoutine(DragCompoundCo(mergeFrom.IsFire, mergeFrom.Index, mergeInto.IsFire, mergeInto.Index, level, widget.Node));
                break;
            case DragEventType.Sale:
                if (!PopupButtons.Exists(UIFormId.SaleConfirmForm) || UIExtension.OpenUIForm(UIFormId.SaleConfirmForm, new Pair<Node, Node>(ne.SrcSlot!, widget.Node)) == null)
                    PutBack(ne.SrcSlot, widget.Node);
                break;
        }
    }

    /// <summary>The deck refused the drop: the cannon goes back where it came from.</summary>
    private void Refuse(DragEvent ne, CannonUIItem widget)
    {
        Log.Warning("The deck refused a {0} from '{1}' to '{2}'; the cannon goes back.", ne.EventType, ne.SrcSlot?.Name, ne.TargetSlot?.Name);
        PutBack(ne.SrcSlot, widget.Node!);
    }

    /// <summary>The source slot of a move lets go of the dragged cannon (the deck has emptied it already).</summary>
    private void LetGo(CannonDeck.Slot from, CannonUIItem widget, bool destroy)
    {
        if (from.IsFire)
        {
            var slot = FireSlot(from.Index);
            if (slot == null || slot.Cannon != widget) return;
            if (destroy) slot.RemoveCannon();
            else slot.SetCannonObject(null);
        }
        else if (Batteries.TryGetValue(from.Index, out var n) && n == widget.Node)
        {
            Batteries.Remove(from.Index);
        }
    }

    /// <summary>The widget stands in the slot: waiting in a cannon slot, firing on a fire slot.</summary>
    private void Show(CannonUIItem widget, CannonDeck.Slot at)
    {
        if (at.IsFire)
        {
            var slot = FireSlot(at.Index);
            if (slot == null) return;
            widget.PlaceIn(slot.Transform, OffsetInFire);
            slot.SetCannonObject(widget.Node);
            widget.AutoFire();
        }
        else
        {
            Batteries[at.Index] = widget.Transform;
            widget.PlaceIn(SlotList[at.Index], OffsetNotFire);
            widget.StopAutoFire();
        }
    }

    private IEnumerator DragCompoundCo(bool srcInFire, int srcIndex, bool targetInFire, int targetIndex, int level, Node go1)
    {
        var from = new CannonDeck.Slot(srcIndex, srcInFire);
        var into = new CannonDeck.Slot(targetIndex, targetInFire);
        var go2 = targetInFire ? FireSlot(targetIndex)?.GetCannonObject() : Batteries.GetValueOrDefault(targetIndex);
        var item1 = go1.GetComponent<CannonUIItem>();
        var item2 = go2?.GetComponent<CannonUIItem>();
        var lift = go2 == null || item1 == null || item2 == null || Deck.LevelAt(from) != level ? null : Deck.BeginMerge(from, into);
        if (go2 == null || item1 == null || item2 == null || lift == null)
        {
            Log.Warning("A merge found no cannon of level {0} in its target slot; the dragged cannon goes back.", level);
            PutBack(srcInFire ? FireSlot(srcIndex)?.Node : SlotList[srcIndex], go1);
            yield break;
        }
        item1.SetCompundFlag();
        item2.SetCompundFlag();
        item1.StopAutoFire();
        item2.StopAutoFire();
        GameEntry.Framework.Tweens.KillTarget(go1);
        go1.Position = go2.Position;
        go1.RestartTween("Left_Move");
        go2.RestartTween("Right_Move");
        float t = 0f;
        while (t < 0.25f)
        {
            t += GameEntry.Framework.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        var entity = go2.FindDeep(CannonUIItem.TouchName) ?? go2;
        ShowCompoundSpaklingEffect(new Vector3(entity.WorldPosition2, 0f));

        var merged = Deck.EndMerge(lift, into);
        // A cannon dropped meanwhile on the slot the dragged one left stays there.
        if (srcInFire)
        {
            var slot = FireSlot(srcIndex);
            if (slot != null && slot.Cannon == item1) slot.RemoveCannon();
            else go1.Destroy();
        }
        else
        {
            go1.Destroy();
            if (Batteries.TryGetValue(srcIndex, out var n) && n == go1) Batteries.Remove(srcIndex);
        }
        if (targetInFire) FireSlot(targetIndex)?.RemoveCannon();
        else
        {
            go2.Destroy();
            Batteries.Remove(targetIndex);
        }
        GameEntry.Statistics.CannonMerged();
        if (merged is { } made) ShowMerged(made);
    }

    /// <summary>The cannon a merge made appears where the deck put it, with the merge's flash; a new level is announced.</summary>
    public void ShowMerged(CannonDeck.Merged made)
    {
        if (made.NewLevel) QueueAnnouncement(made.Level);
        if (made.At.IsFire)
        {
            var slot = FireSlot(made.At.Index);
            slot?.AddCannon();
            slot?.Cannon?.PlayNewAnimation();
            slot?.Cannon?.PlayMergeWin();
        }
        else
        {
            AddBatteryAtSlot(made.At.Index, made.Level);
            Batteries.GetValueOrDefault(made.At.Index)?.GetComponent<CannonUIItem>()?.PlayMergeWin();
        }
    }

    /// <summary>The sparkle of a merge, 30 pixels above the point.</summary>
    public void ShowCompoundSpaklingEffect(Vector3 pos)
    {
        if (PSparkling == null)
        {
            PSparkling = GameEntry.Framework.Templates.Instantiate(AssetUtility.GetEffectAssets("P_Sparkling"));
            if (PSparkling == null) return;
            PSparkling.SetParent(m_Form.CachedTransform);
        }
        PSparkling.SetAsLastSibling();
        PSparkling.Position = new Vector3(pos.X, pos.Y + UiKit.Px(30f), pos.Z);
        PSparkling.GetComponentInChildren<ParticleSystem>()?.Play();
    }

    // ---- selling ----

    private void OnSaleEvent(object? sender, GameEvent e)
    {
        var ne = (SaleEvent)e;
        var cannon = ne.CannonObject;
        if (cannon == null) return;
        var save = GameEntry.PersistentData;
        if (!ne.Confirm)
        {
            PutBack(ne.AttachedObject, cannon);
            return;
        }
        CannonDeck.Slot? sold = null;
        foreach (var kv in Batteries) if (kv.Value == cannon) { sold = CannonDeck.Slot.Cannon(kv.Key); break; }
        CannonSlot? holder = null;
        if (sold == null)
            foreach (var s in FireSlotList) if (s.GetCannonObject() == cannon) { holder = s; sold = CannonDeck.Slot.FireSlot(s.SlotIndex); }
        if (sold is not { } at)
        {
            Log.Warning("The sold cannon stands in no slot; nothing is paid.");
            return;
        }
        bool paid = Deck.Sell(at);
        if (holder != null) holder.RemoveCannon();
        else
        {
            Batteries.Remove(at.Index);
            cannon.Destroy();
        }
        if (!paid)
        {
            Log.Warning("The sold cannon's {0} held no cannon; nothing is paid.", at);
            return;
        }
        save.SetCoinCount(save.GetCoinCount() + ne.Price);
    }

    /// <summary>A cannon goes back to the slot it came from (a cancelled sale, a merge with nothing to merge with).</summary>
    private void PutBack(Node? slot, Node cannon)
    {
        var item = cannon.GetComponent<CannonUIItem>();
        if (item == null || slot == null) return;
        var fire = slot.GetComponent<CannonSlot>();
        if (fire != null && fire.GetCannonObject() == cannon)
        {
            item.PlaceIn(slot, OffsetInFire);
            item.AutoFire();
        }
        else
        {
            item.PlaceIn(slot, OffsetNotFire);
        }
    }

    private void OnSaleTipButton()
    {
        // With a cannon picked up by a click, the sale control takes it, as a drop there would.
        if (m_Selected is { } picked && SaleButton != null)
        {
            Deselect();
            picked.SendTo(SaleButton.Transform);
            return;
        }
        SaleTipPanel?.SetActive(true);
        SaleTipPanel?.RestartTween("Text_In");
    }

    /// <summary>The sale bonus badge of the higher-price upgrade.</summary>
    public void UpdateSaleEffect()
    {
        int h = DRUpgrade.GetHigherPriceLevel(out _);
        if (h <= 0)
        {
            SaleEffect?.SetActive(false);
            return;
        }
        var up = DRUpgrade.GetUpgradeRow(DRUpgrade.UpCategory.HigherPrice, h);
        if (up == null || !decimal.TryParse(up.Effect, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal e))
        {
            SaleEffect?.SetActive(false);
            return;
        }
        SaleEffect?.SetActive(true);
        if (SaleEffectText != null) SaleEffectText.Value = string.Format(CultureInfo.InvariantCulture, "+{0:0.##}%", e * 100m);
    }

    // ---- click to merge ----

    private CannonUIItem? m_Selected;

    /// <summary>The cannon picked up by a click, waiting for a click on where it goes; null when none.</summary>
    public CannonUIItem? Selected => m_Selected;

    /// <summary>
    /// A click on a cannon of the deck. With none picked up, it is picked up: it stands lifted, its slot
    /// rings, and where it may go lights as for a drag. A click on the picked one puts it down; a click on
    /// another cannon sends the picked one there as a drop would (a merge with one of its level, a swap
    /// with any other).
    /// </summary>
    public void ClickCannon(CannonUIItem item)
    {
        if (item.Node?.Parent is not { } home || Locate(home) == null) return;
        if (m_Selected == null)
        {
            if (!item.CanBeLifted || GameEntry.Framework.Input.Dragging) return;
            m_Selected = item;
            item.ShowPicked(true);
            return;
        }
        var picked = m_Selected;
        Deselect();
        if (picked != item) picked.SendTo(item.CannonEntity ?? item.Transform);
    }

    /// <summary>A click on a slot itself (an empty one, or beside the cannon in it): the picked cannon goes there as a drop would.</summary>
    public void ClickSlot(Node slot)
    {
        if (m_Selected == null || Locate(slot) == null) return;
        var occupant = CannonUIItem.FirstCannon(slot)?.GetComponent<CannonUIItem>();
        if (occupant != null)
        {
            ClickCannon(occupant);
            return;
        }
        var picked = m_Selected;
        Deselect();
        picked.SendTo(slot);
    }

    /// <summary>The picked cannon, if any, is put down where it stands.</summary>
    public void Deselect()
    {
        var picked = m_Selected;
        m_Selected = null;
        if (picked?.Node?.Parent != null) picked.ShowPicked(false);
    }

    /// <summary>
    /// A pick lasts while the cannon still rests where it was picked up and nothing else took over: a drag,
    /// a tap on the sea, a pop-up over the screen, a merge or a sale that took the cannon put it down.
    /// </summary>
    private void KeepPick()
    {
        var picked = m_Selected;
        if (picked == null) return;
        var input = GameEntry.Framework.Input;
        bool gone = picked.Node?.Parent is not { } home || Locate(home) == null || !picked.CanBeLifted;
        if (gone || input.Dragging || (input.PointerPressedThisFrame && input.PressOnWorld) || GuideMaskForm.PopupOverMainScreen())
            Deselect();
    }

    // ---- where a dragged cannon may go ----

    private static readonly Color s_MergeLight = Color.Hex("#FFD23C"), s_MoveLight = Color.Hex("#B8F4FF"), s_SellLight = Color.Hex("#FFA54A"),
        s_PickedLight = Color.Hex("#FFFFFF");
    private readonly Dictionary<Node, GameForm.DropKind> m_Lit = new();
    private readonly Dictionary<Node, GameForm.DropKind> m_Wanted = new();

    /// <summary>The targets lit for the cannon being dragged or picked up now, with what a drop there would do.</summary>
    public IReadOnlyDictionary<Node, GameForm.DropKind> LitTargets => m_Lit;

    /// <summary>
    /// While a cannon is dragged, or picked up by a click, the places it can go light up: a cannon of its
    /// level it would merge with (gold), an open empty slot it would move to (pale blue), and the sale
    /// control (orange); a picked cannon's own slot rings white. The lights follow the deck while it changes.
    /// </summary>
    public void UpdateDragTargets()
    {
        KeepPick();
        var dragged = GameEntry.Framework.Input.DraggedNode?.GetComponent<CannonUIItem>();
        if (dragged != null && (!dragged.IsDragging || dragged.CompoundFlag)) dragged = null;
        var moving = dragged ?? m_Selected;
        if (moving == null && m_Lit.Count == 0) return;

        m_Wanted.Clear();
        if (moving != null)
        {
            var home = dragged != null ? dragged.nowParent : moving.Node?.Parent;
            int top = Deck.TopLevel();
            for (int i = 0; i < SlotList.Length; i++)
            {
                var slot = SlotList[i];
                if (slot == home || !Deck.IsOpen(CannonDeck.Slot.Cannon(i))) continue;
                var other = CannonUIItem.FirstCannon(slot)?.GetComponent<CannonUIItem>();
                Want(slot, KindOfDrop(moving, other, top));
            }
            foreach (var fire in FireSlotList)
            {
                if (fire.Node == null || fire.Node == home || !fire.IsUnlocked) continue;
                Want(fire.Node, KindOfDrop(moving, fire.Cannon, top));
            }
            if (SaleButton != null) Want(SaleButton.Transform, GameForm.DropKind.Sell);
            if (dragged == null && home != null) Want(home, GameForm.DropKind.Picked);
        }
        foreach (var (node, kind) in m_Lit)
            if (!m_Wanted.TryGetValue(node, out var now) || now != kind)
                node.FindChild(GameFormTemplate.DragTargetName)?.SetActive(false);
        foreach (var (node, kind) in m_Wanted)
            if (!m_Lit.TryGetValue(node, out var was) || was != kind)
                Light(node, kind);
        m_Lit.Clear();
        foreach (var (node, kind) in m_Wanted) m_Lit[node] = kind;
    }

    private void Want(Node target, GameForm.DropKind kind)
    {
        if (kind != GameForm.DropKind.None && target.FindChild(GameFormTemplate.DragTargetName) != null) m_Wanted[target] = kind;
    }

    /// <summary>A drop of the dragged cannon on a slot holding <paramref name="other"/> (or nothing): merge, move, or nothing to light.</summary>
    private static GameForm.DropKind KindOfDrop(CannonUIItem dragged, CannonUIItem? other, int top)
    {
        if (other == null) return GameForm.DropKind.Move;
        if (other != dragged && !other.CompoundFlag && other.Level == dragged.Level && dragged.Level < top) return GameForm.DropKind.Merge;
        return GameForm.DropKind.None;
    }

    private static void Light(Node target, GameForm.DropKind kind)
    {
        var mark = target.FindChild(GameFormTemplate.DragTargetName);
        if (mark == null) return;
        var tint = kind switch
        {
            GameForm.DropKind.Merge => s_MergeLight,
            GameForm.DropKind.Sell => s_SellLight,
            GameForm.DropKind.Picked => s_PickedLight,
            _ => s_MoveLight,
        };
        if (mark.GetComponent<Image>() is { } img)
        {
            img.OutlineColor = tint;
            img.Color = tint.WithAlpha(kind == GameForm.DropKind.Move ? 0.16f : 0.3f);
        }
        mark.SetActive(true);
    }

    // ---- what the price tags mean ----

    /// <summary>The bubble over a price tag the pointer rests on (set by the template).</summary>
    public Node? TagTip { get; set; }
    public const string LowerCostTipTerm = "Tag_LowerCost";
    public const string HigherPriceTipTerm = "Tag_HigherPrice";
    private Node? m_TagTipFor;

    /// <summary>
    /// The buy button's "-18%" and the sale control's "+18%" say what they are: while the pointer rests on
    /// one (no pop-up over the screen), a bubble above it explains it in words.
    /// </summary>
    public void UpdateTagTip()
    {
        if (TagTip == null) return;
        var at = GameEntry.Framework.Input.CanvasPosition;
        // The cheap test first: only a pointer on a tag asks whether a pop-up lies over the screen.
        Node? over = Under(SaleEffect, at) ?? Under(LowerCostEffect, at);
        if (over != null && GuideMaskForm.PopupOverMainScreen()) over = null;
        if (over == m_TagTipFor) return;
        m_TagTipFor = over;
        if (over == null)
        {
            TagTip.SetActive(false);
            return;
        }
        var text = TagTip.GetComponentInChildren<Text>();
        var value = (over == LowerCostEffect ? LowerCostText : SaleEffectText)?.Value.TrimStart('-', '+') ?? string.Empty;
        text?.SetTerm(over == LowerCostEffect ? LowerCostTipTerm : HigherPriceTipTerm, GameUnits.ParamValue, value);
        // Above the tag, kept on the screen.
        float half = (TagTip.GetComponent<Image>()?.Size.X ?? 4.7f) / 2f;
        float edge = UiKit.Px(GuideTemplates.ScreenWidth / 2f - 12f) - half;
        var p = over.WorldPosition2;
        TagTip.Position = new Vector3(Math.Clamp(p.X, -edge, edge), p.Y + UiKit.Px(88f), 0f);
        TagTip.SetAsLastSibling();
        TagTip.SetActive(true);
        TagTip.RestartTween("Tip_In");
    }

    private static Node? Under(Node? tag, Vector2 at) =>
        tag != null && tag.ActiveInHierarchy && GuideRect.Of(tag) is { } r && r.Contains(at) ? tag : null;

    // ---- for the tutorial ----

    public Node? GetBuyButton() => BuyButton?.Node;
    public bool CannonInFirstSlot() => Batteries.ContainsKey(0);
    public Node? CannonSlotNode(int index) => index >= 0 && index < SlotList.Length ? SlotList[index] : null;
    public Node? FireSlotNode(int index) => index >= 0 && index < FireSlotList.Length ? FireSlotList[index].Node : null;
}
