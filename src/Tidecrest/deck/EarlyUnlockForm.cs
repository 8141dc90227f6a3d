using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// Opens a locked cannon slot or fire slot before its level: for diamonds, or after a number of videos
/// (each one watched is counted in the save, so the count survives closing the screen and the game).
/// </summary>
public sealed class EarlyUnlockForm : AnimateCloseFormBase, IAdSource
{
    public Button? AdButton { get; set; }
    public Button? DiamondButton { get; set; }
    public Button? CloseButton { get; set; }
    public Text? AdText { get; set; }
    public Text? DiamondText { get; set; }
    public Text? LevelText { get; set; }
    public Text? TitleText { get; set; }
    public Node? DiamondBlock { get; set; }
    public Node? ImageBase { get; set; }
    public Node? ImageFrame { get; set; }

    public EarlyUnlockData? Data { get; private set; }
    /// <summary>Videos that open the slot.</summary>
    public int AdNeed { get; private set; }
    /// <summary>Diamonds that open the slot.</summary>
    public int DiamondPrice { get; private set; }

    private readonly RewardedVideo m_Video = new();
    private bool m_Done;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Done = false;
        m_Video.Forget();
        Data = userData as EarlyUnlockData;
        AdNeed = 0;
        DiamondPrice = 0;
        int chapter = 0, sub = 0;
        if (Data == null)
        {
            Log.Warning("The early unlock opened without a slot; it offers nothing.");
        }
        else
        {
            bool fire = Data.IsFireSlot;
            ImageBase?.SetActive(fire);
            ImageFrame?.SetActive(!fire);
            TitleText?.SetTerm(fire ? "More_Base" : "More_Slot");
            int k = EntryOf(Data);
            string kind = fire ? "Fire_Slot" : "Cannon_Slot";
            SlotParams.TryLevel("Unlock_" + kind, k, out chapter, out sub);
            AdNeed = SlotParams.Count("ADUnlock_" + kind, k);
            DiamondPrice = SlotParams.Count("DiamondUnlock_" + kind, k);
        }
        ShowAdCount(StoredAdCount());
        if (LevelText != null)
        {
            LevelText.SetParameterValue("Int1", chapter);
            LevelText.SetParameterValue("Int2", sub);
        }
        if (DiamondText != null) DiamondText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", DiamondPrice);
        DiamondBlock?.SetActive(GameEntry.PersistentData.GetDiamondCount() < DiamondPrice);
        // A list entry the parameters lack offers nothing that way.
        AdButton?.Transform.SetActive(AdNeed > 0);
        DiamondButton?.Transform.SetActive(DiamondPrice > 0);
        PopupButtons.Wire(CloseButton, AnimateClose);
        PopupButtons.Wire(DiamondButton, OnDiamondButton);
        PopupButtons.Wire(AdButton, OnAdButton);
        AnimateOpen();
    }

    /// <summary>The position of the slot in its parameter lists: cannon slot i is entry i − 5; fire slots 0, 2, 4 are entries 0, 1, 2.</summary>
    public static int EntryOf(EarlyUnlockData data) =>
        data.IsFireSlot ? data.SlotIndex switch { 0 => 0, 2 => 1, _ => 2 } : data.SlotIndex - PersistentDataComponent.AlwaysOpenCannonSlots;

    private int StoredAdCount()
    {
        if (Data == null) return 0;
        var save = GameEntry.PersistentData;
        return Data.IsFireSlot ? save.GetFireSlotAdTimes(Data.SlotIndex) : save.GetSlotAdTimes(Data.SlotIndex);
    }

    private void ShowAdCount(int count)
    {
        if (AdText != null) AdText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, AdNeed);
    }

    /// <summary>The slot is open already (a level pass opened it meanwhile): nothing is spent and the player is told.</summary>
    private bool AlreadyOpen()
    {
        if (Data == null) return true;
        var save = GameEntry.PersistentData;
        bool open = Data.IsFireSlot ? save.FireCannonIsUnlock(Data.SlotIndex) : save.SlotIsUnlock(Data.SlotIndex);
        if (!open) return false;
        PopupButtons.Tip("Tips_SlotOpen");
        m_Done = true;
        AnimateClose();
        return true;
    }

    private void OnDiamondButton()
    {
        if (m_Done || Closing || AlreadyOpen()) return;
        var save = GameEntry.PersistentData;
        int diamonds = save.GetDiamondCount();
        if (diamonds < DiamondPrice)
        {
            PopupButtons.Tip("Tips_NotEnoughDiamonds");
            return;
        }
        save.SetDiamondCount(diamonds - DiamondPrice);
        Unlock();
    }

    private void OnAdButton()
    {
        if (m_Done || Closing || AlreadyOpen()) return;
        m_Video.Show(this, AdType.UnlockSlot);
    }

    public void AdEvent(bool played, AdType adType)
    {
        if (!m_Video.Take(played, adType, AdType.UnlockSlot) || m_Done || !Available || Data == null) return;
        if (AlreadyOpen()) return;
        var save = GameEntry.PersistentData;
        int count = StoredAdCount() + 1;
        if (Data.IsFireSlot) save.SetFireSlotAdTimes(Data.SlotIndex, count);
        else save.SetSlotAdTimes(Data.SlotIndex, count);
        if (count >= AdNeed) Unlock();
        else ShowAdCount(count);
    }

    private void Unlock()
    {
        m_Done = true;
        var data = Data!;
        GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.SlotUnlocked, data);
        AnimateClose();
        var sdk = Global.SDK;
        string chap = GameEntry.PersistentData.GetCurrentLevelString();
        if (data.IsFireSlot)
        {
            sdk.BatteryUnlock.TC_Id = data.SlotIndex;
            sdk.BatteryUnlock.TC_Chap = chap;
            sdk.SendEvent(SDKStatisticsEventType.BatteryUnlock);
        }
        else
        {
            sdk.SlotUnlock.TC_Id = data.SlotIndex;
            sdk.SlotUnlock.TC_Chap = chap;
            sdk.SendEvent(SDKStatisticsEventType.SlotUnlock);
        }
    }
}

/// <summary>Reads the slot-unlock parameters: lists of levels ("chapter,level;…") and of counts ("2,3,4").</summary>
public static class SlotParams
{
    /// <summary>Entry <paramref name="k"/> of a count list; 0 (and a warning) when it is missing or unreadable.</summary>
    public static int Count(string parameter, int k)
    {
        var value = ParamHelper.GetValue(parameter);
        var entries = value?.Split(',') ?? Array.Empty<string>();
        if (k >= 0 && k < entries.Length
            && int.TryParse(entries[k].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0)
            return n;
        Log.Warning("The parameter '{0}' has no usable entry {1} (value '{2}').", parameter, k + 1, value ?? "missing");
        return 0;
    }

    /// <summary>Entry <paramref name="k"/> of a level list as (chapter, level); false (and a warning) when it is missing or unreadable.</summary>
    public static bool TryLevel(string parameter, int k, out int chapter, out int sub)
    {
        chapter = sub = 0;
        var value = ParamHelper.GetValue(parameter);
        var entries = value?.Split(';') ?? Array.Empty<string>();
        if (k >= 0 && k < entries.Length)
        {
            var parts = entries[k].Split(',');
            if (parts.Length == 2
                && int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out chapter)
                && int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out sub))
                return true;
        }
        chapter = sub = 0;
        Log.Warning("The parameter '{0}' has no usable entry {1} (value '{2}').", parameter, k + 1, value ?? "missing");
        return false;
    }
}
