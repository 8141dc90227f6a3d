/*
 * Keeps the cannons of the waiting slots and the fire slots in step with their stored levels while
 * they are bought, dragged, merged and sold. SetupBatteries builds the waiting cannons from the
 * save; after that the buy button, drag events and sale events change them. A waiting cannon is
 * recorded in Batteries under its slot number, a cannon in a fire slot by its CannonSlot, and both
 * have a level in PersistentData, so a move has to update record and save together. Levels reached
 * for the first time pass through NoteNewLevel into UnlockLevelList and are announced one after
 * another, OnAnnouncementClosed starting the next.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

// The cannon deck: slots, buying, dragging, merging, selling and the announcements of new levels.
public sealed partial class GameForm
{
    // ---- layout (set by the template) ----
    public Node[] SlotList { get; set; } = Array.Empty<Node>();
    /// <summary>
    /// Code that has a fire slot number goes through FireSlot, which compares SlotIndex; the
    /// position in this array need not equal that number.
    /// </summary>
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
    public Button? AutoMergeButton { get; set; }
    /// <summary>Makes a cannon widget for a cannon slot.</summary>
    public Func<Node> WidgetTemplate { get; set; } = CannonUIItemTemplate.Build;

    // ---- state ----
    public Dictionary<int, Node> Batteries { get; } = new();
    /// <summary>
    /// Price after the lower-cost discount, worked out by UpdateBuyButton and zero until that has
    /// run. OnBuyButton charges exactly this value, so refresh it whenever the default cannon level
    /// or the discount changes.
    /// </summary>
    public BigInteger CannonCost { get; private set; } = BigInteger.Zero;
    /// <summary>
    /// Presses of the buy button during the BuyCannon guide step; the second one passes the step.
    /// </summary>
    public int buyCnt;
    /// <summary>
    /// Queue of levels waiting for their announcement. The first entry is the one being announced
    /// and stays here until its close is handled, so a non-empty list means an announcement is
    /// under way.
    /// </summary>
    public List<int> UnlockLevelList { get; } = new();
    public Node? PSparkling { get; private set; }
    /// <summary>An automatic merge is animating.</summary>
    public bool InCompound { get; set; }

    // The notice that stands in for the new-level screen until that screen exists.
    private (int Serial, int Level)? m_AnnounceSerial;

    // ---- building the deck ----

    /// <summary>The lowest open cannon slot with no cannon stored, or -1.</summary>
    public int EmptySlotIndex()
    {
        // The save decides, not Batteries: a slot counts as free once its stored level is 0. Code
        // that fills or empties a slot must therefore store the level as well, or the next
        // purchase picks the wrong place.
        var save = GameEntry.PersistentData;
        for (int i = 0; i < SlotList.Length; i++)
            if (save.SlotIsUnlock(i) && save.GetCannonLevelByIndex(i) == 0) return i;
        return -1;
    }

    /// <summary>
    /// Expects an empty deck: widgets already standing in the slots are neither destroyed nor
    /// looked for, and their Batteries entries would simply be overwritten. Levels read from the
    /// save are not announced here.
    /// </summary>
    public void SetupBatteries()
    {
        var save = GameEntry.PersistentData;
        for (int i = 0; i < SlotList.Length; i++)
        {
            var slot = SlotList[i];
            if (i >= PersistentDataComponent.AlwaysOpenCannonSlots)
            {
                var add = slot.FindChild("Button_add");
                if (save.SlotIsUnlock(i)) add?.SetActive(false);
                else
                {
                    add?.SetActive(true);
                    // A for loop has one variable for all its rounds, so the handler needs this
                    // copy; capturing i itself would make every add button ask for slot
                    // SlotList.Length.
                    int index = i;
                    var button = add?.GetComponentInChildren<Button>();
                    if (button != null) PopupButtons.Wire(button, () => OpenScreen(UIFormId.EarlyUnlockForm, new EarlyUnlockData { SlotIndex = index, IsFireSlot = false }));
                }
            }
            int level = save.GetCannonLevelByIndex(i);
            if (level == 0) continue;
            // A negative level is no cannon either; left stored it would make a slot that never fills.
            if (level < 0 || !HasCannonRow(level))
            {
                Log.Warning("Cannon slot {0} holds a cannon of level {1}, which the cannon table does not have; the slot is emptied.", i, level);
                save.SetCannonLevelByIndex(0, i);
                continue;
            }
            var widget = MakeWidget(slot);
            Batteries[i] = widget.Transform;
            widget.SetLevel(level);
        }
    }

    /// <summary>
    /// The widget comes back placed and active but without a level, so the caller must still call
    /// SetLevel and enter it in Batteries. It is placed without gliding because it has no earlier
    /// position to come from.
    /// </summary>
    private CannonUIItem MakeWidget(Node slot)
    {
        var node = WidgetTemplate();
        var item = node.GetComponent<CannonUIItem>() ?? throw new InvalidOperationException("The cannon widget template has no cannon.");
        node.SetParent(slot);
        item.PlaceIn(slot, OffsetNotFire, glide: false);
        node.SetActive(true);
        item.DragCanvas = CachedTransform;
        return item;
    }

    /// <summary>Fire slots 0, 2 and 4 open or offer their early unlock; 1 and 3 are always open.</summary>
    private void InitFireSlot()
    {
        var save = GameEntry.PersistentData;
        foreach (var slot in FireSlotList)
        {
            // Declared inside the loop, so the handler wired below captures the number of its own
            // slot.
            int i = slot.SlotIndex;
            if (i == 1 || i == 3) continue;
            if (save.FireCannonIsUnlock(i))
            {
                slot.UnlockSlot();
                continue;
            }
            var button = slot.UnlockButton?.GetComponentInChildren<Button>();
            if (button != null) PopupButtons.Wire(button, () => OpenScreen(UIFormId.EarlyUnlockForm, new EarlyUnlockData { SlotIndex = i, IsFireSlot = true }));
        }
    }

    /// <summary>
    /// Changes both what is shown and what is stored. UpdateDragTargets asks the save about waiting
    /// slots but the CannonSlot itself about fire slots, so leaving out either half would give a
    /// slot that looks open and refuses cannons, or the reverse. A waiting slot number outside
    /// SlotList changes nothing.
    /// </summary>
    private void UnlockSlot(EarlyUnlockData unlock)
    {
        if (unlock.IsFireSlot)
        {
            var slot = FireSlot(unlock.SlotIndex);
            slot?.UnlockSlot();
            GameEntry.PersistentData.SetFireCannonUnlock(unlock.SlotIndex);
        }
        else if (unlock.SlotIndex >= 0 && unlock.SlotIndex < SlotList.Length)
        {
            SlotList[unlock.SlotIndex].FindChild("Button_add")?.SetActive(false);
            GameEntry.PersistentData.SetSlotUnlock(unlock.SlotIndex);
        }
    }

    /// <summary>
    /// Finds a fire slot by its SlotIndex; null when no slot has that number.
    /// </summary>
    private CannonSlot? FireSlot(int index)
    {
        foreach (var s in FireSlotList) if (s.SlotIndex == index) return s;
        return null;
    }

    // ---- buying ----

    private void OnBuyButton()
    {
        var guide = GuideHelper.Instance;
        if (guide.GetCurrentStep() == GuideStep.BuyCannon)
        {
            buyCnt++;
            if (buyCnt == 2) guide.PassGuide(GuideStep.BuyCannon);
        }
        // Room is checked before money, so a player with a full deck gets the tip even when the
        // coins would not be enough.
        int index = EmptySlotIndex();
        if (index == -1)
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
        // Having exactly the price is enough: 100 coins at a price of 100 buys the cannon and
        // leaves 0. With fewer the press ends here without a message.
        if (coins < CannonCost) return;
        // Paying before placing is possible because EmptySlotIndex gave a number inside SlotList,
        // so the range check in AddBatteryAtSlot cannot turn the paid cannon away.
        save.SetCoinCount(coins - CannonCost);
        int level = save.GetDefaultCannonLevel();
        AddBatteryAtSlot(index, level);
        // SendEvent is given just the event type, so level and source have to be filled in on
        // CannonBuy beforehand.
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
            // Without a table row the earlier price, picture and discount badge all stay as they
            // are.
            Log.Warning("Can not find the cannon of level {0} for the buy button.", level);
            return;
        }
        if (CannonImage != null) { CannonImage.Sprite = row.Icon; CannonImage.Color = Color.White; }
        if (CannonBaseImage != null) { CannonBaseImage.Sprite = row.BaseIcon; CannonBaseImage.Color = Color.White; }
        // Starts again from the table price on each call; discounting the previous CannonCost
        // would add up the discount with every refresh.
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
                // The price works in whole percents, any fraction being cut off. With an effect of
                // 0.15, p is 15 and a cost of 1000 becomes 1000 - 15000 / 100 = 850. The division
                // also rounds down, so a cost of 99 loses 1485 / 100 = 14 and becomes 85.
                int p = (int)decimal.Truncate(e * 100m);
                CannonCost -= CannonCost * (BigInteger)(long)p / (BigInteger)100L;
            }
            else
            {
                // An effect that cannot be read gives no discount: CannonCost keeps the full table
                // price set above.
                Log.Warning("The lower-cost upgrade of level {0} has no readable effect.", d);
                LowerCostEffect?.SetActive(false);
            }
        }
        AmountText.Show(CostText, CannonCost);
    }

    /// <summary>A new cannon of the level in the cannon slot; a level above every one made so far is announced.</summary>
    public void AddBatteryAtSlot(int index, int level)
    {
        // Checked before anything else, so a refused cannon neither raises the highest level made
        // nor replaces another cannon.
        if (index < 0 || index >= SlotList.Length)
        {
            Log.Warning("There is no cannon slot {0} to put a cannon of level {1} in.", index, level);
            return;
        }
        NoteNewLevel(level);
        if (Batteries.TryGetValue(index, out var old))
        {
            // A slot holds one cannon: what stood there is replaced.
            old.Destroy();
            Batteries.Remove(index);
        }
        var widget = MakeWidget(SlotList[index]);
        widget.PlayNewAnimation();
        Batteries[index] = widget.Transform;
        // The merge step of the tutorial counts as done as soon as a level 2 cannon is put in a
        // waiting slot, whether it was merged, bought or brought back from a fire slot.
        if (level == 2 && !GuideHelper.Instance.HasPassGuide(GuideStep.CannonCompound)) GuideHelper.Instance.PassGuide(GuideStep.CannonCompound);
        widget.SetLevel(level);
        GameEntry.PersistentData.SetCannonLevelByIndex(level, index);
    }

    /// <summary>A level above the highest made is stored and queued for its announcement.</summary>
    private void NoteNewLevel(int level)
    {
        var save = GameEntry.PersistentData;
        if (save.GetCannonMaxLevel() >= level) return;
        // Stored before the announcement, so making the same level again returns above and is not
        // queued twice.
        save.SetCannonMaxLevel(level);
        // Level 1 still raises the stored maximum, but it is where cannons start and gets no
        // announcement.
        if (level <= 1) return;
        UnlockLevelList.Add(level);
        // A count of 1 means nothing else was being announced. If level 6 is made while 5 is still
        // on show, the list is 5, 6 and level 6 waits for OnAnnouncementClosed.
        if (UnlockLevelList.Count == 1) Announce(level);
    }

    /// <summary>
    /// The announcement of a new level. The new-level screen comes with the shop; until then a notice
    /// stands in for it, doing what the screen does: it stores the level as announced and reports its close.
    /// </summary>
    private void Announce(int level)
    {
        if (ScreenExists(UIFormId.CannonUnlockForm))
        {
            // The new-level screen plays its own fanfare.
            UIExtension.OpenUIForm(UIFormId.CannonUnlockForm, level);
            return;
        }
        SoundExtension.PlaySound(Constant.Sound.CannonUnlcok);
        // The stored level is only ever raised here; announcing a level at or below it leaves it
        // alone.
        if (GameEntry.PersistentData.GetUnlockedCannonLevel() < level) GameEntry.PersistentData.SetDefaultCannonLevel(level);
        var serial = UIExtension.OpenUIForm(UIFormId.TipMessageForm, new Pair<int, string>(level, "Tips_NewCannon"));
        if (serial != null) m_AnnounceSerial = (serial.Value, level);
        else
        {
            // No notice opened, so none will close. The close is reported at once, since otherwise
            // this level would stay at the head of UnlockLevelList and hold back all those behind
            // it.
            GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.CannonUnlockFormClosed, level);
        }
    }

    /// <summary>At open: every level made but not yet announced (its reward never paid) is announced, oldest first.</summary>
    private void AnnounceUntakenLevels()
    {
        var save = GameEntry.PersistentData;
        // Taken before the loop adds anything. If an announcement is already running, the levels
        // found here just join the queue behind it.
        bool idle = UnlockLevelList.Count == 0;
        int top = Math.Min(save.GetCannonMaxLevel(), TopCannonLevel());
        // With 3 announced and 6 the highest made, levels 4, 5 and 6 are queued and 4 is shown
        // first. The start is never below 2 because level 1 is not announced, and the end is
        // capped so that a stored maximum beyond the cannon table queues no missing level.
        for (int level = Math.Max(2, save.GetAnnouncedCannonLevel() + 1); level <= top; level++)
            if (!UnlockLevelList.Contains(level)) UnlockLevelList.Add(level);
        if (idle && UnlockLevelList.Count > 0) Announce(UnlockLevelList[0]);
    }

    /// <summary>
    /// The price is refreshed before BuyBlock is set, because the block compares coins with
    /// CannonCost. The closed level leaves the list first, so the entry then at its head is the
    /// next to announce; a level that is not in the list removes nothing.
    /// </summary>
    private void OnAnnouncementClosed(int level)
    {
        UnlockLevelList.Remove(level);
        UpdateBuyButton();
        BuyBlock?.SetActive(CannonCost > GameEntry.PersistentData.GetCoinCount());
        if (UnlockLevelList.Count > 0) Announce(UnlockLevelList[0]);
    }

    // ---- dragging ----

    private (int Index, bool Fire) Locate(Node? slot)
    {
        // Turns a slot node into the pair the move methods use. Index is the array position for a
        // waiting slot and the SlotIndex for a fire slot; -1 stands for no node or an unknown one,
        // and the drag cases that need a slot give up on it.
        if (slot == null) return (-1, false);
        for (int i = 0; i < SlotList.Length; i++) if (SlotList[i] == slot) return (i, false);
        foreach (var s in FireSlotList) if (s.Node == slot) return (s.SlotIndex, true);
        return (-1, false);
    }

    /// <summary>
    /// The sender is the dragged cannon. Picking up and an invalid drop are settled in the first
    /// switch, as they change no record; the second switch needs a cannon that still has its node.
    /// </summary>
    private void OnDragEvent(object? sender, GameEvent e)
    {
        var ne = (DragEvent)e;
        var widget = sender as CannonUIItem;
        switch (ne.EventType)
        {
            case DragEventType.DragStart:
                // A cannon taken from a fire slot holds its fire while it is in the hand. A
                // waiting slot has no CannonSlot, so for it nothing happens here.
                ne.SrcSlot?.GetComponent<CannonSlot>()?.Cannon?.StopAutoFire();
                return;
            case DragEventType.Invalide:
                // Undoes the stop made at DragStart, but just for a cannon that came from a fire
                // slot; a waiting one must not start shooting.
                if (widget != null && ne.SrcSlot?.GetComponent<CannonSlot>() != null) widget.AutoFire();
                return;
        }
        if (widget == null || widget.Node == null) return;
        // Read now because a move from a fire slot to a waiting slot removes this widget before
        // its level is used for the new one.
        int level = widget.Level;
        var src = Locate(ne.SrcSlot);
        var tgt = Locate(ne.TargetSlot);
        switch (ne.EventType)
        {
            case DragEventType.Switch:
            {
                if (src.Index < 0 || tgt.Index < 0) return;
                var other = CannonUIItem.FirstCannon(ne.SrcSlot!)?.GetComponent<CannonUIItem>();
                if (other != null) Place(other, src);
                // Both slots end up filled, so the two Place calls overwrite each other's old
                // record and stored level, and no emptying step is needed.
                Place(widget, tgt);
                break;
            }
            case DragEventType.Simple:
                if (src.Index < 0 || tgt.Index < 0) return;
                // The old slot is cleared before the new one is filled. From waiting slot 2 to 5,
                // entry 2 leaves Batteries and its stored level becomes 0, then Place writes both
                // for 5. Only a move from a fire slot to a waiting slot gives up the widget, as
                // AddBatteryAtSlot builds a new one there.
                EmptySource(src, destroy: src.Fire && !tgt.Fire, widget);
                if (tgt.Fire)
                {
                    if (!src.Fire && GuideHelper.Instance.GetCurrentStep() == GuideStep.PutCannon) GuideHelper.Instance.PassGuide(GuideStep.PutCannon);
                    FireSlot(tgt.Index)?.PlaySetupAnimation();
                    Place(widget, tgt);
                }
                else if (src.Fire)
                {
                    AddBatteryAtSlot(tgt.Index, level);
                }
                else
                {
                    Place(widget, tgt);
                }
                break;
            case DragEventType.Compound:
                if (src.Index < 0 || tgt.Index < 0) return;
                // Runs over several frames. The slots are passed as numbers and the level as a
                // value, so the routine does not depend on the drag event afterwards.
                StartRoutine(DragCompoundCo(src.Fire, src.Index, tgt.Fire, tgt.Index, level, widget.Node));
                break;
            case DragEventType.Sale:
                // When the confirm screen opens, the cannon stays recorded in its slot and
                // OnSaleEvent finishes the matter. If the screen does not exist or does not open,
                // no answer would come, so the cannon goes back at once.
                if (!ScreenExists(UIFormId.SaleConfirmForm) || UIExtension.OpenUIForm(UIFormId.SaleConfirmForm, new Pair<Node, Node>(ne.SrcSlot!, widget.Node)) == null)
                    PutBack(ne.SrcSlot, widget.Node);
                break;
        }
    }

    /// <summary>The source slot of a move lets go of the dragged cannon; its stored level becomes 0.</summary>
    private void EmptySource((int Index, bool Fire) src, bool destroy, CannonUIItem widget)
    {
        var save = GameEntry.PersistentData;
        if (src.Fire)
        {
            var slot = FireSlot(src.Index);
            if (slot != null)
            {
                // The slot is touched only while it still holds this very cannon. Without destroy
                // it merely forgets the widget, which lives on in its new slot.
                if (destroy && slot.Cannon == widget) slot.RemoveCannon();
                else if (slot.Cannon == widget) slot.SetCannonObject(null);
            }
            save.SetCannonLevelBySlotIndex(0, src.Index);
        }
        else
        {
            if (Batteries.TryGetValue(src.Index, out var n) && n == widget.Node) Batteries.Remove(src.Index);
            save.SetCannonLevelByIndex(0, src.Index);
        }
    }

    /// <summary>Place in a cannon slot (waiting) or a fire slot (firing), with the stored level following.</summary>
    private void Place(CannonUIItem widget, (int Index, bool Fire) at)
    {
        // Does not clear the slot the cannon came from; the caller does that first with
        // EmptySource or, in a swap, by placing the other cannon there.
        var save = GameEntry.PersistentData;
        if (at.Fire)
        {
            var slot = FireSlot(at.Index);
            if (slot == null) return;
            widget.PlaceIn(slot.Transform, OffsetInFire);
            slot.SetCannonObject(widget.Node);
            widget.AutoFire();
            save.SetCannonLevelBySlotIndex(widget.Level, at.Index);
        }
        else
        {
            Batteries[at.Index] = widget.Transform;
            widget.PlaceIn(SlotList[at.Index], OffsetNotFire);
            widget.StopAutoFire();
            save.SetCannonLevelByIndex(widget.Level, at.Index);
        }
    }

    /// <summary>
    /// Merges the dragged cannon go1 into the one in the target slot, which ends up with a cannon
    /// of level + 1. Records and save change only after the animation, so until then both cannons
    /// are still stored.
    /// </summary>
    private IEnumerator DragCompoundCo(bool srcInFire, int srcIndex, bool targetInFire, int targetIndex, int level, Node go1)
    {
        var go2 = targetInFire ? FireSlot(targetIndex)?.GetCannonObject() : Batteries.GetValueOrDefault(targetIndex);
        var item1 = go1.GetComponent<CannonUIItem>();
        var item2 = go2?.GetComponent<CannonUIItem>();
        if (go2 == null || item1 == null || item2 == null)
        {
            Log.Warning("A merge found no cannon in its target slot; the dragged cannon goes back.");
            PutBack(srcInFire ? FireSlot(srcIndex)?.Node : SlotList[srcIndex], go1);
            yield break;
        }
        // Set before the first wait: UpdateDragTargets and KindOfDrop pass over flagged cannons,
        // so neither of the two is lit for another merge while this one is animating.
        item1.SetCompundFlag();
        item2.SetCompundFlag();
        item1.StopAutoFire();
        item2.StopAutoFire();
        // A tween still running on the dragged cannon would go on moving it after its position is
        // set to that of its partner.
        GameEntry.Framework.Tweens.KillTarget(go1);
        go1.Position = go2.Position;
        go1.RestartTween("Left_Move");
        go2.RestartTween("Right_Move");
        float t = 0f;
        // Lasts until the summed frame times reach a quarter of a second, so it ends on a whole
        // frame: with frames of 0.1 s it waits three times.
        while (t < 0.25f)
        {
            t += GameEntry.Framework.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        // The place of the sparkle is read while go2 still exists; below it is destroyed or
        // removed with its slot.
        var entity = go2.FindDeep(CannonUIItem.TouchName) ?? go2;
        ShowCompoundSpaklingEffect(new Vector3(entity.WorldPosition2, 0f));

        var save = GameEntry.PersistentData;
        if (srcInFire)
        {
            var slot = FireSlot(srcIndex);
            // The slot removes its own cannon so that it does not keep a destroyed one; if it no
            // longer holds item1, the node is destroyed directly.
            if (slot != null && slot.Cannon == item1) slot.RemoveCannon();
            else go1.Destroy();
            save.SetCannonLevelBySlotIndex(0, srcIndex);
        }
        else
        {
            go1.Destroy();
            if (Batteries.TryGetValue(srcIndex, out var n) && n == go1) Batteries.Remove(srcIndex);
            save.SetCannonLevelByIndex(0, srcIndex);
        }

        int next = level + 1;
        GameEntry.Statistics.CannonMerged();
        if (targetInFire)
        {
            var slot = FireSlot(targetIndex);
            slot?.RemoveCannon();
            // AddBatteryAtSlot, which notes new levels for waiting slots, is not used for a fire
            // slot, so it is done here. AddCannon is passed no level, which is why the new one is
            // stored before it is called.
            NoteNewLevel(next);
            save.SetCannonLevelBySlotIndex(next, targetIndex);
            slot?.AddCannon();
            slot?.Cannon?.PlayNewAnimation();
            slot?.Cannon?.PlayMergeWin();
        }
        else
        {
            // The old cannon and its entry go first, then AddBatteryAtSlot builds the merged one,
            // notes a new level and stores it. The widget is fetched from Batteries again because
            // go2 is gone.
            go2.Destroy();
            Batteries.Remove(targetIndex);
            save.SetCannonLevelByIndex(next, targetIndex);
            AddBatteryAtSlot(targetIndex, next);
            Batteries.GetValueOrDefault(targetIndex)?.GetComponent<CannonUIItem>()?.PlayMergeWin();
        }
    }

    /// <summary>The sparkle of a merge, 30 pixels above the point.</summary>
    public void ShowCompoundSpaklingEffect(Vector3 pos)
    {
        // Made at the first merge and reused from then on. If it cannot be made, the merge simply
        // has no sparkle and the next one tries again.
        if (PSparkling == null)
        {
            PSparkling = GameEntry.Framework.Templates.Instantiate(AssetUtility.GetEffectAssets("P_Sparkling"));
            if (PSparkling == null) return;
            PSparkling.SetParent(CachedTransform);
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
        int found = -1;
        // The cannon is looked up by its node, first among the waiting slots and then in the fire
        // slots, since the event does not say which kind of slot it stands in.
        foreach (var kv in Batteries) if (kv.Value == cannon) { found = kv.Key; break; }
        if (found >= 0)
        {
            save.SetCannonLevelByIndex(0, found);
            Batteries.Remove(found);
            cannon.Destroy();
        }
        else
        {
            CannonSlot? holder = null;
            foreach (var s in FireSlotList) if (s.GetCannonObject() == cannon) holder = s;
            if (holder != null)
            {
                save.SetCannonLevelBySlotIndex(0, holder.SlotIndex);
                holder.RemoveCannon();
            }
            else
            {
                Log.Warning("The sold cannon stands in no slot; nothing is paid.");
                return;
            }
        }
        // Reached only after the cannon was found and taken out of its slot, so a cannon that
        // stands nowhere earns nothing.
        save.SetCoinCount(save.GetCoinCount() + ne.Price);
    }

    /// <summary>A cannon goes back to the slot it came from (a cancelled sale, a merge with nothing to merge with).</summary>
    private void PutBack(Node? slot, Node cannon)
    {
        // Writes neither Batteries nor the save: in the cases that lead here the source slot was
        // never emptied, so its record and stored level still fit.
        var item = cannon.GetComponent<CannonUIItem>();
        if (item == null || slot == null) return;
        var fire = slot.GetComponent<CannonSlot>();
        if (fire != null && fire.GetCannonObject() == cannon)
        {
            // Firing was stopped when the drag began, so it has to be started again here.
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
        SaleTipPanel?.SetActive(true);
        SaleTipPanel?.RestartTween("Text_In");
    }

    /// <summary>The sale bonus badge of the higher-price upgrade.</summary>
    public void UpdateSaleEffect()
    {
        // Sets just the badge; the price of a sale comes with the SaleEvent. An effect of 0.18
        // shows as +18%, one of 0.125 as +12.5%, and with no upgrade or an unreadable effect the
        // badge is hidden.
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

    private void OnAutoMergeButton()
    {
        // One automatic merge at a time: the press is ignored while InCompound is set.
        if (InCompound) return;
        if (ScreenExists(UIFormId.AutoCombineForm)) UIExtension.OpenUIForm(UIFormId.AutoCombineForm);
        else UIExtension.OpenUIForm(UIFormId.TipMessageForm, "Tips_AutoMergeSoon");
    }

    // ---- where a dragged cannon may go ----

    /// <summary>What a drop on a lit target would do.</summary>
    public enum DropKind { None, Merge, Move, Sell }

    private static readonly Color s_MergeLight = Color.Hex("#FFD23C"), s_MoveLight = Color.Hex("#B8F4FF"), s_SellLight = Color.Hex("#FFA54A");
    /// <summary>
    /// The cannon the present lights belong to, or null when nothing is lit; comparing with it lets
    /// UpdateDragTargets stop early while the drag goes on.
    /// </summary>
    private CannonUIItem? m_LitFor;
    private readonly Dictionary<Node, DropKind> m_Lit = new();

    /// <summary>The targets lit for the cannon being dragged now, with what a drop there would do.</summary>
    public IReadOnlyDictionary<Node, DropKind> LitTargets => m_Lit;

    /// <summary>
    /// While a cannon is dragged, the places it can go light up: a cannon of its level it would merge with
    /// (gold), an open empty slot it would move to (pale blue), and the sale control (orange).
    /// </summary>
    private void UpdateDragTargets()
    {
        var dragged = GameEntry.Framework.Input.DraggedNode?.GetComponent<CannonUIItem>();
        // A cannon that was let go or has begun to merge counts as none, which puts the lights
        // out.
        if (dragged != null && (!dragged.IsDragging || dragged.CompoundFlag)) dragged = null;
        if (dragged == m_LitFor) return;
        // Must come before the Clear, because m_Lit is the only record of which marks are showing.
        foreach (var node in m_Lit.Keys) node.FindChild(GameFormTemplate.DragTargetName)?.SetActive(false);
        m_Lit.Clear();
        m_LitFor = dragged;
        if (dragged == null) return;

        var save = GameEntry.PersistentData;
        int top = TopCannonLevel();
        for (int i = 0; i < SlotList.Length; i++)
        {
            var slot = SlotList[i];
            // The slot the cannon came from is no target, and neither is a locked one.
            if (slot == dragged.nowParent || !save.SlotIsUnlock(i)) continue;
            var other = CannonUIItem.FirstCannon(slot)?.GetComponent<CannonUIItem>();
            Light(slot, KindOfDrop(dragged, other, top));
        }
        foreach (var fire in FireSlotList)
        {
            if (fire.Node == dragged.nowParent || !fire.IsUnlocked) continue;
            Light(fire.Node!, KindOfDrop(dragged, fire.Cannon, top));
        }
        if (SaleButton != null) Light(SaleButton.Transform, DropKind.Sell);
    }

    /// <summary>A drop of the dragged cannon on a slot holding <paramref name="other"/> (or nothing): merge, move, or nothing to light.</summary>
    private static DropKind KindOfDrop(CannonUIItem dragged, CannonUIItem? other, int top)
    {
        // An empty slot takes a cannon of any level. With a top level of 30, 4 on 4 is a merge, 30
        // on 30 is not, and 4 on 5 gives None: OnDragEvent can swap such a pair, but a swap is not
        // lit.
        if (other == null) return DropKind.Move;
        if (other != dragged && !other.CompoundFlag && other.Level == dragged.Level && dragged.Level < top) return DropKind.Merge;
        return DropKind.None;
    }

    private void Light(Node target, DropKind kind)
    {
        if (kind == DropKind.None) return;
        var mark = target.FindChild(GameFormTemplate.DragTargetName);
        // A target without a mark is left out of m_Lit too, so LitTargets lists nothing that is
        // not shown.
        if (mark == null) return;
        var tint = kind switch { DropKind.Merge => s_MergeLight, DropKind.Sell => s_SellLight, _ => s_MoveLight };
        if (mark.GetComponent<Image>() is { } img)
        {
            img.OutlineColor = tint;
            // A free slot is tinted more faintly than a merge or the sale control, so that many
            // open slots do not drown out the few merges.
            img.Color = tint.WithAlpha(kind == DropKind.Move ? 0.16f : 0.3f);
        }
        mark.SetActive(true);
        m_Lit[target] = kind;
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
    private void UpdateTagTip()
    {
        if (TagTip == null) return;
        var at = GameEntry.Framework.Input.CanvasPosition;
        Node? over = null;
        if (!GuideMaskForm.PopupOverMainScreen())
            foreach (var tag in new[] { LowerCostEffect, SaleEffect })
                if (tag != null && tag.ActiveInHierarchy && GuideRect.Of(tag) is { } r && r.Contains(at)) over = tag;
        // Text and place are set once, when the pointer comes onto a tag; otherwise the Tip_In
        // tween would restart with every call.
        if (over == m_TagTipFor) return;
        m_TagTipFor = over;
        if (over == null)
        {
            TagTip.SetActive(false);
            return;
        }
        var text = TagTip.GetComponentInChildren<Text>();
        // The sign belongs to the badge and is dropped for the sentence: "-18%" is passed on as
        // "18%".
        var value = (over == LowerCostEffect ? LowerCostText : SaleEffectText)?.Value.TrimStart('-', '+') ?? string.Empty;
        text?.SetTerm(over == LowerCostEffect ? LowerCostTipTerm : HigherPriceTipTerm, GameUnits.ParamValue, value);
        // Above the tag, kept on the screen.
        float half = (TagTip.GetComponent<Image>()?.Size.X ?? 4.7f) / 2f;
        // Farthest the middle of the bubble may be from the centre of the screen with 12 pixels
        // left at the side. It must not be negative, as Math.Clamp throws when its lower bound is
        // above its upper one, so the bubble has to be narrower than the screen less both margins.
        float edge = UiKit.Px(GuideTemplates.ScreenWidth / 2f - 12f) - half;
        var p = over.WorldPosition2;
        TagTip.Position = new Vector3(Math.Clamp(p.X, -edge, edge), p.Y + UiKit.Px(88f), 0f);
        TagTip.SetAsLastSibling();
        TagTip.SetActive(true);
        TagTip.RestartTween("Tip_In");
    }

    // ---- for the tutorial ----

    public Node? GetBuyButton() => BuyButton?.Node;
    /// <summary>
    /// A GuideCompoundObject that has been set comes first; otherwise the second waiting slot is
    /// used, or null with fewer than two slots.
    /// </summary>
    public Node? GetCompoundGuideObject() => GuideCompoundObject ?? (SlotList.Length > 1 ? SlotList[1] : null);
    /// <summary>
    /// The fallback here is the second entry of the array, whatever its SlotIndex.
    /// </summary>
    public Node? GetPutFireGuideObject() => GuidePutFireObject ?? (FireSlotList.Length > 1 ? FireSlotList[1].Node : null);
    /// <summary>
    /// Looks at waiting slot 0 alone; a cannon in a fire slot is not in Batteries.
    /// </summary>
    public bool CannonInFirstSlot() => Batteries.ContainsKey(0);
}
