using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The cannon shop: one row per cannon level on a recycling list. Levels well below the highest made
/// sell for coins, the next one for diamonds, the next for a video; the two just below the highest and
/// every level not made yet can not be bought.
/// </summary>
public sealed class ShopForm : ResourceBarBase
{
    public RecyclingList? CannonList { get; set; }
    public Button? CloseButton { get; set; }

    /// <summary>All cannon rows, in table order.</summary>
    public List<DRCannon> DRCannons { get; } = new();
    /// <summary>The highest level made, read when the shop opens.</summary>
    public int MaxLevel { get; private set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        GameEntry.Event.Subscribe(CannonDatasourceEvent.EventId, OnCannonDatasourceEvent);
        DRCannons.Clear();
        var table = GameEntry.DataTable.GetDataTable<DRCannon>();
        if (table != null) DRCannons.AddRange(table);
        else Log.Warning("The cannon shop has no cannon table to show.");
        MaxLevel = GameEntry.PersistentData.GetCannonMaxLevel();
        PopupButtons.Wire(CloseButton, Close);
        if (CannonList != null)
        {
            CannonList.SetCount(DRCannons.Count);
            // Open on the best cannon for coins, with the diamond and video rows just below it.
            int best = DRCannons.FindIndex(c => c.Id == HighestCoinLevel(MaxLevel, GameForm.TopCannonLevel()));
            CannonList.ScrollTo(Math.Max(0, best - 1));
        }
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (GameEntry.Event.Check(CannonDatasourceEvent.EventId, OnCannonDatasourceEvent))
            GameEntry.Event.Unsubscribe(CannonDatasourceEvent.EventId, OnCannonDatasourceEvent);
        base.OnClose(isShutdown, userData);
    }

    /// <summary>A row asks what to show: the cannon at its index.</summary>
    public void OnCannonDatasourceEvent(object? sender, GameEvent e)
    {
        var ne = (CannonDatasourceEvent)e;
        if (sender is not CannonListItem item) return;
        if (ne.Index < 0 || ne.Index >= DRCannons.Count)
        {
            Log.Warning("The cannon shop has no row {0} (it has {1}).", ne.Index, DRCannons.Count);
            return;
        }
        item.SetCannon(DRCannons[ne.Index], MaxLevel);
    }

    /// <summary>How a row of level <paramref name="id"/> is bought when the highest level made is <paramref name="maxLevel"/>.</summary>
    public static ShopWay WayToBuy(int id, int maxLevel)
    {
        if (id > maxLevel) return ShopWay.NotReached;
        if (id == 1 || id <= maxLevel - 4) return ShopWay.Coins;
        if (id == maxLevel - 3) return ShopWay.Diamonds;
        if (id == maxLevel - 2) return ShopWay.Video;
        return ShopWay.None;
    }

    /// <summary>The highest level the shop sells for coins with that highest level made.</summary>
    public static int HighestCoinLevel(int maxLevel, int top) => Math.Clamp(maxLevel - 4, 1, Math.Max(1, top));

    /// <summary>The deck of the open main screen, where bought cannons go; null (and a warning) while it is not open.</summary>
    public static CannonDeck? MainDeck()
    {
        var form = PopupButtons.MainScreen();
        if (form == null) Log.Warning("The main screen is not open: a cannon bought now has nowhere to go.");
        return form?.Deck;
    }

    /// <summary>The upgrade effect of a category at a level as a decimal fraction; 0 without a level or a readable row.</summary>
    public static decimal EffectOf(DRUpgrade.UpCategory category, int level)
    {
        if (level < 1) return 0m;
        var row = DRUpgrade.GetUpgradeRow(category, level);
        if (row == null) return 0m;
        if (decimal.TryParse(row.Effect, NumberStyles.Float, CultureInfo.InvariantCulture, out var e)) return e;
        Log.Warning("The upgrade '{0}' of level {1} has the effect '{2}', which is not a decimal.", category, level, row.Effect);
        return 0m;
    }
}

/// <summary>How a shop row can be bought.</summary>
public enum ShopWay
{
    /// <summary>Not made yet: a silhouette.</summary>
    NotReached,
    Coins,
    Diamonds,
    Video,
    /// <summary>Made, but too close to the highest level to be sold.</summary>
    None,
}

/// <summary>
/// One row of the cannon shop: the cannon (or its silhouette), its damage and income against the top
/// level with and without the upgrades, and the way to buy it.
/// </summary>
public sealed class CannonListItem : Behaviour, IRecyclingCell, IAdSource
{
    public static readonly Color DisableColor = Color.Hex("#b0a696");
    public static readonly Color DamageCurColor = Color.Hex("#D45252");
    public static readonly Color DamageAddColor = Color.Hex("#AE3838");
    public static readonly Color IncomeCurColor = Color.Hex("#FF9833");
    public static readonly Color IncomeAddColor = Color.Hex("#D47C25");
    /// <summary>The tint of a silhouette.</summary>
    public static readonly Color SilhouetteColor = new(0.07f, 0.09f, 0.17f, 0.9f);

    public Button? AdButton { get; set; }
    public Button? CoinButton { get; set; }
    public Button? DiamondButton { get; set; }
    public Text? CoinText { get; set; }
    public Text? DiamondText { get; set; }
    public Node? CoinBlock { get; set; }
    public Node? DiamondBlock { get; set; }
    public Node? DiamondLock { get; set; }
    /// <summary>The discount label; its parent is the badge.</summary>
    public Text? TextEffect { get; set; }
    public SpriteRenderer? CannonImage { get; set; }
    public Image? CannonBaseImage { get; set; }
    public SpriteRenderer? CannonMaskImage { get; set; }
    public Image? CannonBaseMaskImage { get; set; }
    public Node? ImageLock { get; set; }
    public Text? LevelText { get; set; }
    /// <summary>"Level {Int} cannon".</summary>
    public Text? NameText { get; set; }
    public Text? NeedLevelText { get; set; }
    public Node? LevelLock { get; set; }
    public Image? CurDamageSlider { get; set; }
    public Image? AddDamageSlider { get; set; }
    public Image? CurIncomeSlider { get; set; }
    public Image? AddIncomeSlider { get; set; }
    public Node? ImageLight { get; set; }
    public TweenAnimation? LightAnim { get; private set; }

    public DRCannon? DRCannon { get; private set; }
    /// <summary>The cannon slot chosen at the last buy press.</summary>
    public int SlotIndex { get; private set; } = -1;
    /// <summary>The lower-cost discount as a fraction; 0 without one.</summary>
    public decimal LowerFac { get; private set; }

    private readonly RewardedVideo m_Video = new();
    private bool m_Wired;

    /// <summary>The row wakes (its controls are set by then): the buttons are wired and the discount read.</summary>
    private void Wake()
    {
        if (m_Wired) return;
        m_Wired = true;
        LightAnim = ImageLight?.FindTween("Light_Move");
        PopupButtons.Wire(CoinButton, () => Buy(ShopWay.Coins));
        PopupButtons.Wire(DiamondButton, () => Buy(ShopWay.Diamonds));
        PopupButtons.Wire(AdButton, () => Buy(ShopWay.Video));
        ReadLowerFac();
    }

    protected override void OnEnable()
    {
        Wake();
        if (!GameEntry.Event.Check(ResourceChangedEvent.EventId, OnResourceChanged))
            GameEntry.Event.Subscribe(ResourceChangedEvent.EventId, OnResourceChanged);
    }

    protected override void OnDisable()
    {
        if (GameEntry.Event.Check(ResourceChangedEvent.EventId, OnResourceChanged))
            GameEntry.Event.Unsubscribe(ResourceChangedEvent.EventId, OnResourceChanged);
        m_Video.Forget();
        Node?.RewindAllTweens();
    }

    /// <summary>The list shows this cell for row <paramref name="index"/>.</summary>
    public void OnRowShown(RecyclingList list, int index) => ScrollCellIndex(index);

    /// <summary>Asks the shop for the cannon of row <paramref name="idx"/>.</summary>
    public void ScrollCellIndex(int idx)
    {
        var e = GameEntry.Event.Acquire<CannonDatasourceEvent>();
        e.Index = idx;
        GameEntry.Event.Fire(this, e);
    }

    /// <summary>
    /// The discount of the lower-cost upgrade in force. Read again at every fill, so a discount bought
    /// since the row was made shows (and is charged) at once.
    /// </summary>
    private void ReadLowerFac()
    {
        int d = DRUpgrade.GetLowerCostLevel(out _);
        LowerFac = d > 0 ? ShopForm.EffectOf(DRUpgrade.UpCategory.LowerCost, d) : 0m;
    }

    /// <summary>The coin price: the table cost less the discount, its percentage rounded half to even.</summary>
    public BigInteger GetRealCost()
    {
        if (DRCannon == null) return BigInteger.Zero;
        if (LowerFac <= 0.01m) return DRCannon.Cost;
        long p = (long)decimal.Round((1m - LowerFac) * 100m, MidpointRounding.ToEven);
        return DRCannon.Cost * (BigInteger)p / (BigInteger)100L;
    }

    /// <summary>The discount as the badge shows it ("-12" for 0.125: halves round to even).</summary>
    public static long BadgePercent(decimal lowerFac) => (long)decimal.Round(lowerFac * 100m, MidpointRounding.ToEven);

    public void SetCannon(DRCannon cannon, int maxLevel)
    {
        Wake();
        // A cell shown again for another row forgets a video asked for on the row it showed before.
        if (DRCannon != null && DRCannon.Id != cannon.Id) m_Video.Forget();
        DRCannon = cannon;
        ReadLowerFac();
        int id = cannon.Id;
        int top = GameForm.TopCannonLevel();

        TextEffect?.Transform.Parent?.SetActive(false);
        AdButton?.Transform.SetActive(false);
        CoinButton?.Transform.SetActive(false);
        DiamondButton?.Transform.SetActive(false);
        DiamondLock?.SetActive(true);
        if (LevelText != null) LevelText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", id);
        NameText?.SetParameterValueInt(id);

        var way = ShopForm.WayToBuy(id, maxLevel);
        if (way == ShopWay.NotReached)
        {
            ImageLock?.SetActive(true);
            ShowPictures(cannon, silhouette: true);
            Bars(1f, 1f, 1f, 1f, DisableColor, DisableColor, DisableColor, DisableColor);
        }
        else
        {
            ImageLock?.SetActive(false);
            ShowPictures(cannon, silhouette: false);
            switch (way)
            {
                case ShopWay.Coins:
                    DiamondLock?.SetActive(false);
                    CoinButton?.Transform.SetActive(true);
                    UpdateBlock(1);
                    if (LowerFac > 0.01m)
                    {
                        TextEffect?.Transform.Parent?.SetActive(true);
                        if (TextEffect != null) TextEffect.Value = string.Format(CultureInfo.InvariantCulture, "-{0}%", BadgePercent(LowerFac));
                        AmountText.Show(CoinText, GetRealCost());
                    }
                    else
                    {
                        AmountText.Show(CoinText, cannon.Cost);
                    }
                    break;
                case ShopWay.Diamonds:
                    DiamondLock?.SetActive(false);
                    DiamondButton?.Transform.SetActive(true);
                    if (DiamondText != null) DiamondText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", cannon.DiamondCost);
                    UpdateBlock(2);
                    break;
                case ShopWay.Video:
                    DiamondLock?.SetActive(false);
                    AdButton?.Transform.SetActive(true);
                    break;
            }
            var save = GameEntry.PersistentData;
            float hurt = (float)ShopForm.EffectOf(DRUpgrade.UpCategory.Hurt, save.GetHurtLevel());
            float income = (float)ShopForm.EffectOf(DRUpgrade.UpCategory.SmallFishEarning, save.GetSFEarningLevel());
            float now = id / (Math.Max(1, top) * 1.5f);
            Bars(now, (1f + hurt) * now, now, (1f + income) * now, DamageCurColor, DamageAddColor, IncomeCurColor, IncomeAddColor);
        }

        if (id > top - 2)
        {
            NeedLevelText?.Transform.SetActive(false);
            LevelLock?.SetActive(true);
        }
        else
        {
            if (NeedLevelText != null)
            {
                NeedLevelText.Transform.SetActive(true);
                NeedLevelText.Enabled = true;
                NeedLevelText.SetParameterValueInt(id + 2);
            }
            LevelLock?.SetActive(false);
        }
    }

    private void ShowPictures(DRCannon cannon, bool silhouette)
    {
        if (CannonImage != null)
        {
            CannonImage.Sprite = cannon.Icon;
            CannonImage.Color = Color.White;
            CannonImage.Transform.SetActive(!silhouette);
        }
        if (CannonBaseImage != null)
        {
            CannonBaseImage.Sprite = cannon.BaseIcon;
            CannonBaseImage.Color = Color.White;
            CannonBaseImage.Transform.SetActive(!silhouette);
        }
        if (CannonMaskImage != null)
        {
            CannonMaskImage.Sprite = cannon.Icon;
            CannonMaskImage.Color = SilhouetteColor;
            CannonMaskImage.Transform.SetActive(silhouette);
        }
        if (CannonBaseMaskImage != null)
        {
            CannonBaseMaskImage.Sprite = cannon.BaseIcon;
            CannonBaseMaskImage.Color = SilhouetteColor;
            CannonBaseMaskImage.Transform.SetActive(silhouette);
        }
    }

    private void Bars(float curDamage, float addDamage, float curIncome, float addIncome, Color cd, Color ad, Color ci, Color ai)
    {
        static void Set(Image? bar, float fill, Color colour)
        {
            if (bar == null) return;
            bar.FillAmount = Math.Clamp(float.IsFinite(fill) ? fill : 0f, 0f, 1f);
            bar.Color = colour;
            bar.BottomColor = null;
        }
        Set(CurDamageSlider, curDamage, cd);
        Set(AddDamageSlider, addDamage, ad);
        Set(CurIncomeSlider, curIncome, ci);
        Set(AddIncomeSlider, addIncome, ai);
    }

    /// <summary>Covers the coin (1) or diamond (2) price while the player can not pay it.</summary>
    public void UpdateBlock(int flag)
    {
        if (DRCannon == null) return;
        var save = GameEntry.PersistentData;
        if (flag == 2 && DiamondButton != null && DiamondButton.Transform.ActiveSelf)
            DiamondBlock?.SetActive(save.GetDiamondCount() < DRCannon.DiamondCost);
        else if (flag == 1 && CoinButton != null && CoinButton.Transform.ActiveSelf)
            CoinBlock?.SetActive(save.GetCoinCount() < GetRealCost());
    }

    public void OnResourceChanged(object? sender, GameEvent e)
    {
        var ne = (ResourceChangedEvent)e;
        bool adHidden = AdButton == null || !AdButton.Transform.ActiveSelf;
        bool lockHidden = DiamondLock == null || !DiamondLock.ActiveSelf;
        if (adHidden && lockHidden) UpdateBlock(ne.ResFlag);
    }

    private void Buy(ShopWay way)
    {
        if (DRCannon == null) return;
        var deck = ShopForm.MainDeck();
        SlotIndex = deck?.FirstFreeCannonSlot() ?? -1;
        if (SlotIndex == -1)
        {
            PopupButtons.Tip("Tips_NoEmpty");
            return;
        }
        var save = GameEntry.PersistentData;
        switch (way)
        {
            case ShopWay.Coins:
            {
                var price = GetRealCost();
                var coins = save.GetCoinCount();
                if (coins < price || !Take(deck!)) return;
                save.SetCoinCount(coins - price);
                Bought("coin2");
                break;
            }
            case ShopWay.Diamonds:
            {
                int diamonds = save.GetDiamondCount();
                if (diamonds < DRCannon.DiamondCost || !Take(deck!)) return;
                save.SetDiamondCount(diamonds - DRCannon.DiamondCost);
                Bought("diamond");
                break;
            }
            case ShopWay.Video:
                m_Video.Show(this, AdType.ShopCannon);
                break;
        }
    }

    /// <summary>The cannon takes its slot on the deck at once (the slot chosen at the press when it is still free); false when none is free.</summary>
    private bool Take(CannonDeck deck)
    {
        SlotIndex = deck.Buy(DRCannon!.Id, SlotIndex);
        return SlotIndex >= 0;
    }

    public void AdEvent(bool played, AdType adType)
    {
        if (!m_Video.Take(played, adType, AdType.ShopCannon) || DRCannon == null) return;
        // The slot chosen at the press may have been filled while the video played: the first free one then.
        var deck = ShopForm.MainDeck();
        if (deck == null || !Take(deck))
        {
            SlotIndex = -1;
            PopupButtons.Tip("Tips_NoEmpty");
            return;
        }
        Bought("AD");
    }

    private void Bought(string source)
    {
        int id = DRCannon!.Id;
        GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.CannonBought, new Pair<int, int>(SlotIndex, id));
        UIExtension.OpenUIForm(UIFormId.TipMessageForm, new Pair<int, string>(id, "Tips_CannonBuy"));
        if (LightAnim != null) LightAnim.Restart();
        else ImageLight?.RestartTween("Light_Move");
        var sdk = Global.SDK;
        sdk.CannonBuy.TC_Lv = id;
        sdk.CannonBuy.TC_Source = source;
        sdk.SendEvent(SDKStatisticsEventType.CannonBuy);
    }
}
