using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>What the upgrade screen hands the confirmation: the skill, its icon and title, and its stored level.</summary>
public sealed class UpgradeConfirmData
{
    public string? ImageSprite { get; set; }
    public DRUpgrade.UpCategory Category { get; set; }
    public string Title { get; set; } = string.Empty;
    /// <summary>The stored level; raised by one with each purchase made in the pop-up.</summary>
    public int Level { get; set; }
}

/// <summary>
/// Buys the next level of one skill for coins or for diamonds: shows the current and next level with
/// their effect, or the top level alone. Several levels may be bought in a row; each purchase is one
/// <see cref="UpgradeEvent"/>, and the upgrade screen stores the level.
/// </summary>
public sealed class UpgradeConfirmForm : AnimateCloseFormBase
{
    public Text? TitleText { get; set; }
    public Text? DescText { get; set; }
    public Image? SkillImage { get; set; }
    public Node? CurLevelPanel { get; set; }
    public Text? CurLevelText { get; set; }
    public Text? NextLevelText { get; set; }
    public Text? CurValueText { get; set; }
    public Text? NextValueText { get; set; }
    public Button? CoinButton { get; set; }
    public Text? CoinText { get; set; }
    public Node? CoinBlock { get; set; }
    public Button? DiamondButton { get; set; }
    public Text? DiamondText { get; set; }
    public Node? DiamondBlock { get; set; }
    /// <summary>Shown instead of the buy buttons while the next level opens at a later level.</summary>
    public Node? LockPanel { get; set; }
    public Text? LockText { get; set; }
    public Node? MaxPanel { get; set; }
    public Text? MaxLevelText { get; set; }
    public Text? MaxValueText { get; set; }
    public Node? ImageBG { get; set; }
    public Button? CloseButton { get; set; }

    public UpgradeConfirmData Data { get; private set; } = new();

    /// <summary>A skill effect as the pop-up shows it: "+5%", "-3%" or "x1.2" (the factor's sign from the dictionary) by category.</summary>
    public static string EffectText(DRUpgrade.UpCategory category, DRUpgrade? row)
    {
        if (row == null) return "-";
        if (!float.TryParse(row.Effect, NumberStyles.Float, CultureInfo.InvariantCulture, out float e)) e = 0f;
        return category switch
        {
            DRUpgrade.UpCategory.NetProbability or DRUpgrade.UpCategory.HigherPrice or DRUpgrade.UpCategory.CriticalProbability =>
                string.Format(CultureInfo.InvariantCulture, "{0}{1}%", "+", (e * 100f).ToString("G7", CultureInfo.InvariantCulture)),
            DRUpgrade.UpCategory.LowerCost =>
                string.Format(CultureInfo.InvariantCulture, "{0}{1}%", "-", (e * 100f).ToString("G7", CultureInfo.InvariantCulture)),
            _ => GameUnits.Times(e.ToString("G7", CultureInfo.InvariantCulture)),
        };
    }

    private DRUpgrade? Row(int level) => DRUpgrade.GetUpgradeRow(Data.Category, DRUpgrade.SectionType.SkillSection, level);

    /// <summary>Whether a level may be bought at the current level (its row's level id is reached).</summary>
    private static bool Reached(DRUpgrade row) => GameEntry.PersistentData.GetCurrentLevelId() >= row.UnlockChapter;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        AnimateOpen();
        Data = userData as UpgradeConfirmData ?? new UpgradeConfirmData { Category = DRUpgrade.UpCategory.NetProbability, Level = 1 };
        if (SkillImage != null && !string.IsNullOrEmpty(Data.ImageSprite)) SkillImage.Sprite = Data.ImageSprite;
        Wire(CloseButton, () =>
        {
            SoundExtension.PlaySound(Constant.Sound.ButtonTap);
            AnimateClose();
        });
        UpdateCoinBlock();
        UpdateDiamondBlock();
        Wire(CoinButton, () => Buy(withDiamonds: false));
        Wire(DiamondButton, () => Buy(withDiamonds: true));
        UpdateTexts();
        GameEntry.Event.Subscribe(ResourceChangedEvent.EventId, OnResourceChanged);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        CachedTransform.RewindAllTweens();
        if (GameEntry.Event.Check(ResourceChangedEvent.EventId, OnResourceChanged))
            GameEntry.Event.Unsubscribe(ResourceChangedEvent.EventId, OnResourceChanged);
    }

    private static void Wire(Button? button, Action action)
    {
        if (button == null) return;
        button.RemoveAllListeners();
        button.AddListener(action);
    }

    public void UpdateTexts()
    {
        var tip = GameEntry.DataTable.GetDataTable<DRTips>()?.GetDataRow((int)Data.Category);
        if (DescText != null)
        {
            if (tip != null) DescText.SetTerm(tip.DetailDesc);
            else DescText.Value = string.Empty;
        }
        if (TitleText != null) TitleText.Value = Data.Title;
        var next = Data.Level < DRUpgrade.GetMaxLevel(Data.Category) ? Row(Data.Level + 1) : null;
        if (next != null)
        {
            CurLevelPanel?.SetActive(true);
            MaxPanel?.SetActive(false);
            // A level that opens later is shown with its lock instead of its prices.
            bool open = Reached(next);
            CoinButton?.Transform.SetActive(open);
            DiamondButton?.Transform.SetActive(open);
            LockPanel?.SetActive(!open);
            if (!open && LockText != null) UpgradeForm.ShowOpensAt(LockText, next);
            CurLevelText?.Transform.SetActive(true);
            CurLevelText?.SetLevel(Data.Level);
            NextLevelText?.SetLevel(next.Level);
            if (CurValueText != null) CurValueText.Value = EffectText(Data.Category, Row(Data.Level));
            if (NextValueText != null) NextValueText.Value = EffectText(Data.Category, next);
            AmountText.Show(CoinText, next.Cost);
            if (DiamondText != null) DiamondText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", next.DiamondCost);
        }
        else
        {
            // The top level (or a table that stops early): nothing more to buy.
            MaxPanel?.SetActive(true);
            CoinButton?.Transform.SetActive(false);
            DiamondButton?.Transform.SetActive(false);
            LockPanel?.SetActive(false);
            CurLevelPanel?.SetActive(false);
            if (MaxValueText != null) MaxValueText.Value = EffectText(Data.Category, Row(Data.Level));
            MaxLevelText?.SetLevel(Data.Level);
        }
    }

    private DRUpgrade? NextRow() => Data.Level < DRUpgrade.GetMaxLevel(Data.Category) ? Row(Data.Level + 1) : null;

    private void UpdateCoinBlock()
    {
        var next = NextRow();
        if (next != null) CoinBlock?.SetActive(next.Cost > GameEntry.PersistentData.GetCoinCount());
    }

    private void UpdateDiamondBlock()
    {
        var next = NextRow();
        if (next != null) DiamondBlock?.SetActive(GameEntry.PersistentData.GetDiamondCount() < next.DiamondCost);
    }

    /// <summary>Pays the next level in coins or diamonds, if there are enough; never below zero.</summary>
    public void Buy(bool withDiamonds)
    {
        SoundExtension.PlaySound(Constant.Sound.ButtonTap);
        var next = NextRow();
        if (next == null || Closing || !Reached(next)) return;
        var save = GameEntry.PersistentData;
        // Read again at the press: a second purchase in the same frame sees what the first left.
        if (withDiamonds)
        {
            if (save.GetDiamondCount() < next.DiamondCost) return;
        }
        else if (save.GetCoinCount() < next.Cost) return;
        SoundExtension.PlaySound(Constant.Sound.Upgrade);
        var sdk = Global.SDK;
        sdk.Upgrade.TC_Category = (int)Data.Category;
        sdk.Upgrade.TC_Level = Data.Level;
        sdk.SendEvent(SDKStatisticsEventType.Upgrade);
        Data.Level += 1;
        if (withDiamonds) save.SetDiamondCount(save.GetDiamondCount() - next.DiamondCost);
        else save.SetCoinCount(save.GetCoinCount() - next.Cost);
        var e = GameEntry.Event.Acquire<UpgradeEvent>();
        e.Category = Data.Category;
        e.Level = Data.Level;
        GameEntry.Event.Fire(this, e);
        ImageBG?.RestartTween("Panel_Scale");
        UpdateTexts();
        UpdateCoinBlock();
        UpdateDiamondBlock();
    }

    private void OnResourceChanged(object? sender, GameEvent e)
    {
        if (((ResourceChangedEvent)e).ResFlag == 1) UpdateCoinBlock();
        else UpdateDiamondBlock();
    }
}
