using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The level panel of the main screen: the fill bar of the level's score, the level-up and boss button,
/// passing a level, the boss cool-down after a lost fight, a boss kill's win, the red dot of the upgrade
/// button and the screen buttons beside it.
/// </summary>
public sealed class LevelPanel
{
    private readonly GameForm m_Form;
    private readonly GuideHooks m_Guide;

    public LevelPanel(GameForm form, GuideHooks guide)
    {
        m_Form = form;
        m_Guide = guide;
    }

    /// <summary>The screen opens: nothing is glowing or fighting.</summary>
    public void Reset()
    {
        bossAnimPlayed = false;
        LevelupPlaying = false;
        BossFighting = false;
    }

    /// <summary>The upgrade, shop and settings buttons open their screens.</summary>
    public void WireButtons()
    {
        PopupButtons.Wire(UpgradeButton, () => PopupButtons.Open(UIFormId.UpgradeForm));
        PopupButtons.Wire(ShopButton, () => PopupButtons.Open(UIFormId.ShopForm));
        PopupButtons.Wire(SettingButton, () => PopupButtons.Open(UIFormId.SettingForm));
    }

    public void RouteEvents(IDictionary<GameFormEvent.GameFormEventType, Action<GameFormEvent>> routes)
    {
        routes[GameFormEvent.GameFormEventType.BossGone] = _ =>
        {
            StopBossSparkling();
            PopupButtons.Open(UIFormId.BossForm);
        };
        routes[GameFormEvent.GameFormEventType.BossKilled] = _ =>
        {
            StopBossSparkling();
            BossFighting = false;
            if (Chapter?.NextChapter() != null) PopupButtons.Open(UIFormId.LevelPassForm, Chapter);
        };
        routes[GameFormEvent.GameFormEventType.BossFormFailed] = _ =>
        {
            GameEntry.PersistentData.SetChapterFailedTime();
            StartBossCooldown(BossCooldownSeconds(), 0f);
        };
        routes[GameFormEvent.GameFormEventType.GotCoin] = _ =>
        {
            foreach (var part in CoinPulse) part.RestartTween(CoinPulseAnim);
            if (CoinPulse.Length == 0) GetCoinAnim?.RestartTween(CoinPulseAnim);
        };
    }

    /// <summary>Each frame: the boss's face stays on its cooling button, in grey.</summary>
    public void Update()
    {
        if (BossIcon != null) BossIcon.Greyed = BossCDBlock?.ActiveSelf ?? false;
    }

    // ---- layout (set by the template) ----
    public Image? LevelSlider { get; set; }
    public Text? LevelProgressText { get; set; }
    public Button? LevelupButton { get; set; }
    public Node? ImageLevel { get; set; }
    public Node? BossPanel { get; set; }
    public Node? TextBoss { get; set; }
    /// <summary>The FIGHT badge's entrance.</summary>
    public const string BadgeInAnim = "Badge_In";
    public Node? ImageShinning { get; set; }
    public Node? BossIndicator { get; set; }
    public Image? BossIcon { get; set; }
    /// <summary>The "BOSS" caption of the level button; hidden while the cool-down's time stands there.</summary>
    public Node? BossCaption { get; set; }
    public Node? BossCDBlock { get; set; }
    public Text? BossCDText { get; set; }
    public Node? BossSparkling { get; set; }
    public Node? UpgradeTip { get; set; }
    public Node? GetCoinAnim { get; set; }
    /// <summary>Everything that pulses when coins land on the counter: the coin, its glow, the amount.</summary>
    public Node[] CoinPulse { get; set; } = Array.Empty<Node>();
    public const string CoinPulseAnim = "Get_Coin";

    // ---- a boss kill's win ----
    public Node? WinFlash { get; set; }
    public Node? BossBanner { get; set; }
    public const string BossDefeatedTerm = "Boss_Defeated";
    public const string BannerInAnim = "Banner_In", BannerOutAnim = "Banner_Out";
    /// <summary>How long the banner holds before it fades; the boss's reward shows once it has come in.</summary>
    public const float BannerHoldSeconds = 0.9f;

    /// <summary>A boss fell: the screen flashes and the "Boss defeated!" banner drops in over the sea, then fades.</summary>
    public void CelebrateBossKill()
    {
        if (WinFlash != null)
        {
            WinFlash.SetAsLastSibling();
            WinFlash.SetActive(true);
            WinFlash.RestartTween("Flash", () => WinFlash.SetActive(false));
        }
        if (BossBanner != null)
        {
            BossBanner.SetAsLastSibling();
            BossBanner.SetActive(true);
            var banner = BossBanner;
            var fade = banner.FindTween(BannerOutAnim);
            if (fade != null) fade.Completed = () => banner.SetActive(false);
            banner.RestartTween(BannerInAnim);
        }
    }
    public Button? UpgradeButton { get; set; }
    public Button? ShopButton { get; set; }
    public Button? SettingButton { get; set; }

    /// <summary>Told when a level is passed, with the new level's row, before the panel's glow is let go.</summary>
    public event Action<DRChapter>? Passed;

    // ---- state ----
    public DRChapter? Chapter { get; private set; }
    private Routine? LevelSliderCor;
    private Routine? m_BossCDCor;
    public bool bossAnimPlayed;
    public bool BossFighting;
    public bool LevelupPlaying;

    private static bool IsBoss(DRChapter? c) => c != null && c.Type == DRChapter.LevelType.Boss;

    private static float BossCooldownSeconds() => ParamHelper.GetInt("Boss_ChallengeCD") * 60f;

    public void InitBossPanel()
    {
        var save = GameEntry.PersistentData;
        float d = BossCooldownSeconds();
        double e = save.SecondsSince(save.GetChapterFailedTime());
        if (e > d)
        {
            BossCDBlock?.SetActive(false);
            BossCaption?.SetActive(true);
            if (BossCDText != null) BossCDText.Value = string.Empty;
        }
        else
        {
            StartBossCooldown(d, (float)e);
        }
    }

    public void InitLevelPanel()
    {
        TextBoss?.SetActive(false);
        Chapter = CurrentChapterRow();
        BossIndicator?.SetActive(IsBoss(Chapter));
        m_Form.UpdateLevelText(Chapter);
        PopupButtons.Wire(LevelupButton, OnLevelupButton);
        if (LevelSlider != null) LevelSlider.FillAmount = 0f;
        UpdateLevelPanel();
        UpdateBossIcon();
    }

    private static DRChapter? CurrentChapterRow()
    {
        int id = GameEntry.PersistentData.GetCurrentLevelId();
        var row = GameEntry.DataTable.GetDataTable<DRChapter>()?.GetDataRow(id);
        if (row == null) Log.Warning("Can not find the level {0} in the chapter table.", id);
        return row;
    }

    /// <summary>Refreshes the level bar from the stored level score.</summary>
    public void UpdateLevelPanel()
    {
        if (Chapter == null) return;
        var s = GameEntry.PersistentData.GetScore();
        var target = Chapter.Target;
        AmountText.Show(LevelProgressText, "{0}/{1}", s > target ? target : s, target);
        if (s >= target)
        {
            if (LevelSliderCor != null) m_Form.StopRoutine(LevelSliderCor);
            LevelSliderCor = null;
            if (LevelSlider != null) LevelSlider.FillAmount = 1f;
            m_Guide.LevelTargetReached(IsBoss(Chapter));
            if (LevelupButton != null) LevelupButton.Interactable = true;
            PlayLevelupAnim();
        }
        else
        {
            if (LevelupButton != null) LevelupButton.Interactable = false;
            if (LevelSliderCor != null) m_Form.StopRoutine(LevelSliderCor);
            float value = target.IsZero ? 1f : Math.Clamp(s.DivideFloat(target), 0f, 1f);
            LevelSliderCor = m_Form.StartRoutine(SetLevelSliderCo(0.4f, value));
        }
    }

    private IEnumerator SetLevelSliderCo(float duration, float value)
    {
        if (LevelSlider == null) yield break;
        float from = LevelSlider.FillAmount;
        float t = 0f;
        while (t < duration)
        {
            t += GameEntry.Framework.DeltaTime;
            LevelSlider.FillAmount = from + (value - from) * Math.Min(1f, t / duration);
            yield return WaitForEndOfFrame.Instance;
        }
        LevelSlider.FillAmount = value;
    }

    public void PlayLevelupAnim()
    {
        if (!(BossCDBlock?.ActiveSelf ?? false) && IsBoss(Chapter) && !bossAnimPlayed)
        {
            TextBoss?.SetActive(true);
            TextBoss?.RestartTween(BadgeInAnim);
            BossPanel?.RestartTween("Boss_Rotate");
            bossAnimPlayed = true;
            ChangeShinningColor((TextBoss?.GetComponent<Image>()?.Color ?? Color.White).WithAlpha(1f));
            ImageShinning?.SetActive(true);
            ImageShinning?.RestartTween("Shine");
        }
        if (!IsBoss(Chapter) && !LevelupPlaying)
        {
            bossAnimPlayed = false;
            ImageLevel?.SetActive(true);
            ImageLevel?.RestartTween("Edge_LVup");
            LevelupPlaying = true;
            ChangeShinningColor((ImageLevel?.GetComponent<Image>()?.Color ?? Color.White).WithAlpha(1f));
            ImageShinning?.SetActive(true);
            ImageShinning?.RestartTween("Shine");
        }
    }

    public void ChangeShinningColor(Color color)
    {
        if (ImageShinning == null) return;
        foreach (var img in ImageShinning.GetComponentsInChildren<Image>()) img.Color = color.WithAlpha(img.Color.A > 0f ? img.Color.A : color.A);
        foreach (var ps in ImageShinning.GetComponentsInChildren<ParticleSystem>()) ps.StartColor = color;
    }

    public void UpdateBossIcon()
    {
        if (BossIcon == null || Chapter == null) return;
        BossIcon.Sprite = Chapter.Icon;
        BossIcon.Color = Color.White;
    }

    private void OnLevelupButton()
    {
        ImageShinning?.SetActive(false);
        if (IsBoss(Chapter))
        {
            m_Guide.LevelButtonPressed(boss: true);
            if (BossFighting) return;
            if (!CanChallengeBoss()) return;
            BossPanel?.PauseTween("Boss_Rotate");
            TextBoss?.SetActive(false);
            PopupButtons.Open(UIFormId.BossForm, Chapter);
            BossFighting = true;
            PlayBossSparkling();
            return;
        }
        BossFighting = false;
        m_Guide.LevelButtonPressed(boss: false);
        ImageLevel?.PauseTween("Edge_LVup");
        ImageLevel?.SetActive(false);
        if (Chapter?.NextChapter() != null) PopupButtons.Open(UIFormId.LevelPassForm, Chapter);
    }

    /// <summary>The level-passed screen reported a pass; pays the reward and moves to the next level.</summary>
    public void LevelPass(BigInteger reward)
    {
        var save = GameEntry.PersistentData;
        save.SetCoinCount(save.GetCoinCount() + reward);
        // The level being passed is the stored one (the save is the truth the panel was built from).
        var previous = CurrentChapterRow() ?? Chapter;
        var next = previous?.NextChapter();
        if (next == null)
        {
            Log.Warning("Level {0} has no level after it; nothing is passed.", previous?.Id ?? 0);
            return;
        }
        Chapter = next;
        BossIndicator?.SetActive(IsBoss(next));
        if (previous == null || previous.Icon != next.Icon) UpdateBossIcon();
        save.SetScore(BigInteger.Zero);
        save.SetCurrentLevel(next.Id / 100, next.Id % 100);
        var sdk = Global.SDK;
        sdk.ChapterUnlock.TC_Chap = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", next.Id / 100, next.Id % 100);
        sdk.SendEvent(SDKStatisticsEventType.ChapterUnlock);
        m_Form.UpdateLevelText(next);
        UpdateLevelPanel();

        // The slots and tools that open at the new level, and the prices that change with it.
        Passed?.Invoke(next);
        LevelupPlaying = false;
        if (next.Id == 202) PopupButtons.Open(UIFormId.RatingForm);
    }

    private void StartBossCooldown(float duration, float passed)
    {
        if (m_BossCDCor != null) m_Form.StopRoutine(m_BossCDCor);
        m_BossCDCor = m_Form.StartRoutine(BossCDCo(duration, passed));
    }

    public IEnumerator BossCDCo(float duration, float passed)
    {
        BossFighting = true;
        float t = passed;
        BossCDBlock?.SetActive(true);
        BossCaption?.SetActive(false);
        while (t < duration)
        {
            t += GameEntry.Framework.DeltaTime;
            if (BossCDText != null) BossCDText.Value = Global.Countdown(duration - t);
            yield return WaitForEndOfFrame.Instance;
        }
        BossCDBlock?.SetActive(false);
        BossCaption?.SetActive(true);
        if (BossCDText != null) BossCDText.Value = string.Empty;
        BossFighting = false;
        bossAnimPlayed = false;
        m_BossCDCor = null;
        if (Chapter != null && GameEntry.PersistentData.GetScore() >= Chapter.Target) PlayLevelupAnim();
    }

    public void PlayBossSparkling()
    {
        BossSparkling?.SetActive(true);
        BossSparkling?.RestartTween("Boss_Sparkling");
    }

    public void StopBossSparkling()
    {
        BossSparkling?.PauseTween("Boss_Sparkling");
        BossSparkling?.SetActive(false);
    }

    // ---- the red dot of the upgrade button ----

    public void UpdateUpgradeTip()
    {
        var save = GameEntry.PersistentData;
        var coins = save.GetCoinCount();
        int diamonds = save.GetDiamondCount();
        bool tip = BaseTip(coins) || SkillTip(coins, diamonds) || ToolTip(diamonds);
        UpgradeTip?.SetActive(tip);
        if (UpgradeButton != null) UpgradeButton.Attention = tip;
    }

    private static readonly DRUpgrade.UpCategory[] s_BaseCategories =
    {
        DRUpgrade.UpCategory.Hurt, DRUpgrade.UpCategory.SmallFishEarning, DRUpgrade.UpCategory.MidFishEarning, DRUpgrade.UpCategory.BossFishEarning,
    };

    private static readonly DRUpgrade.UpCategory[] s_SkillCategories =
    {
        DRUpgrade.UpCategory.NetProbability, DRUpgrade.UpCategory.LowerCost, DRUpgrade.UpCategory.NetRange, DRUpgrade.UpCategory.HigherPrice,
        DRUpgrade.UpCategory.CriticalProbability, DRUpgrade.UpCategory.FireVelocity, DRUpgrade.UpCategory.Bounds,
    };

    private static readonly DRUpgrade.UpCategory[] s_ToolCategories =
    {
        DRUpgrade.UpCategory.Electrified, DRUpgrade.UpCategory.Laser, DRUpgrade.UpCategory.PolluteWeak,
    };

    public static bool BaseTip(BigInteger coins)
    {
        var save = GameEntry.PersistentData;
        int levelId = save.GetCurrentLevelId();
        foreach (var c in s_BaseCategories)
        {
            int level = save.GetUpgradeLevel(c);
            if (level >= DRUpgrade.GetMaxLevel(c)) continue;
            var next = DRUpgrade.GetNextLevelRow(c, level);
            if (next != null && levelId >= next.UnlockChapter && next.Cost <= coins) return true;
        }
        return false;
    }

    public static bool SkillTip(BigInteger coins, int diamonds)
    {
        int levelId = GameEntry.PersistentData.GetCurrentLevelId();
        foreach (var c in s_SkillCategories)
        {
            int level = DRUpgrade.GetEffectiveLevel(c, out _);
            if (level <= 0 || level >= DRUpgrade.GetMaxLevel(c)) continue;
            var next = DRUpgrade.GetNextLevelRow(c, level);
            if (next != null && levelId >= next.UnlockChapter && (coins >= next.Cost || diamonds >= next.DiamondCost)) return true;
        }
        return false;
    }

    public static bool ToolTip(int diamonds)
    {
        var save = GameEntry.PersistentData;
        int levelId = save.GetCurrentLevelId();
        foreach (var c in s_ToolCategories)
        {
            int level = save.GetUpgradeLevel(c);
            if (level >= DRUpgrade.GetMaxLevel(c)) continue;
            var next = DRUpgrade.GetNextLevelRow(c, level);
            if (next != null && levelId >= next.UnlockChapter && diamonds >= next.DiamondCost) return true;
        }
        return false;
    }

    /// <summary>Where the upgrade button is (screen-canvas units): a newly available skill's card flies there.</summary>
    public Vector3 GetUpgradeButtonPosition() => UpgradeButton?.Node?.Position ?? Vector3.Zero;

    /// <summary>
    /// True when the boss of the current level can be fought; otherwise the player is told so (the
    /// table problem is in the log, naming the row) and the level panel stays as it was.
    /// </summary>
    public bool CanChallengeBoss()
    {
        if (BossChallenge.Check(Chapter) != null) return true;
        PopupButtons.Open(UIFormId.TipMessageForm, BossChallenge.RefusedTerm);
        // The press took the shine away; the boss is still shown as ready.
        if (bossAnimPlayed) ImageShinning?.SetActive(true);
        return false;
    }

    /// <summary>A fight that was called off before its boss appeared: the level panel is ready again.</summary>
    public void BossRefused()
    {
        StopBossSparkling();
        BossFighting = false;
        bossAnimPlayed = false;
        if (Chapter != null && GameEntry.PersistentData.GetScore() >= Chapter.Target) PlayLevelupAnim();
    }
}
