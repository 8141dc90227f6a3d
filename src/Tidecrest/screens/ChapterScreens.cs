using System.Collections;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The level-passed screen: the level just finished and its coin reward, counted up. The player takes
/// the reward, or watches a rewarded video for four times as much. Either way the reward is handed to
/// the sea exactly once (<see cref="BgCommonEventType.LevelPassing"/>), which opens the next level's
/// screen; the coins are paid when that one closes.
/// </summary>
public sealed class ChapterPassForm : AnimateCloseFormBase, IAdSource
{
    public const string RewardInAnim = "Reward_In";
    public const string RewardDoneAnim = "Reward_Done", GlowFlareAnim = "Glow_Flare";
    public const int AdFactor = 4;
    /// <summary>How long the reward takes to count up from 0 to the sum (eased: fast, then settling).</summary>
    public const float CountSeconds = 0.8f;

    public Text? LevelText { get; set; }
    public Text? RewardText { get; set; }
    /// <summary>The glow and the burst of stars behind the reward, flaring when the count is done.</summary>
    public Node? RewardGlow { get; set; }
    public ParticleSystem? RewardBurst { get; set; }
    public Button? NormalButton { get; set; }
    public Button? AdButton { get; set; }
    public DRChapter? Chapter { get; private set; }
    /// <summary>The reward has been handed on (by either button).</summary>
    public bool Paid { get; private set; }

    private Routine? m_RewardCor;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        AnimateOpen();
        Paid = false;
        m_RewardCor = null;
        Chapter = userData as DRChapter;
        if (Chapter == null) Log.Warning("The level-passed screen opened without its level; it pays nothing.");
        int id = Chapter?.Id ?? 0;
        if (LevelText != null)
        {
            LevelText.SetParameterValue("Int1", id / 100);
            LevelText.SetParameterValue("Int2", id % 100);
        }
        if (RewardText != null)
        {
            // From the first frame the sum reads 0 (never the last level's sum, never blank); it counts up once.
            RewardText.Value = ZeroText;
            var reward = Chapter?.Reward ?? BigInteger.Zero;
            if (!RewardText.Transform.PlayTween(RewardInAnim, () => StartCount(reward))) StartCount(reward);
        }
        PopupButtons.Wire(NormalButton, OnNormalButton);
        PopupButtons.Wire(AdButton, OnAdButton);
        SoundExtension.PlaySound(Constant.Sound.PassGame);
    }

    private void OnNormalButton() => Pay(1);

    private void OnAdButton()
    {
        if (Paid || Closing) return;
        Global.SDK.ShowRewardVideo(this, AdType.LevelPass);
    }

    /// <summary>The video's answer: only a video of this screen's placement that played to the end pays.</summary>
    public void AdEvent(bool played, AdType adType)
    {
        if (adType != AdType.LevelPass || !played) return;
        Pay(AdFactor);
    }

    private void Pay(int factor)
    {
        if (Paid || Closing || !Available) return;
        Paid = true;
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        e.EventType = BgCommonEventType.LevelPassing;
        e.ExtraData = (Chapter?.Reward ?? BigInteger.Zero) * new BigInteger(factor);
        GameEntry.Event.Fire(this, e);
        AnimateClose();
    }

    private static string ZeroText => BigInteger.Zero.CustomString();

    /// <summary>The count starts once per opening, however the pop-in reports its end.</summary>
    private void StartCount(BigInteger reward)
    {
        if (m_RewardCor != null || !Available) return;
        m_RewardCor = StartRoutine(SetRewardCo(reward));
    }

    /// <summary>
    /// The reward climbs from 0 to the sum over <see cref="CountSeconds"/>, quickly at first and settling
    /// at the end, never going back; when it reads the whole sum the stars burst and the glow flares.
    /// </summary>
    public IEnumerator SetRewardCo(BigInteger coin)
    {
        SoundExtension.PlaySound(Constant.Sound.TaskCoin);
        float elapsed = 0f;
        var thousand = new BigInteger(1000);
        while (elapsed < CountSeconds)
        {
            elapsed += GameEntry.Framework.DeltaTime;
            float k = Math.Clamp(elapsed / CountSeconds, 0f, 1f);
            float eased = 1f - (1f - k) * (1f - k) * (1f - k);
            AmountText.Show(RewardText, coin * new BigInteger((int)(1000f * eased)) / thousand);
            yield return WaitForEndOfFrame.Instance;
        }
        if (RewardText != null)
        {
            AmountText.Show(RewardText, coin);
            RewardText.Transform.RestartTween(RewardDoneAnim);
        }
        RewardGlow?.RestartTween(GlowFlareAnim);
        RewardBurst?.Play();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        StopAllRoutines();
        m_RewardCor = null;
        // A pooled screen opens again reading nothing of this time.
        if (RewardText != null) RewardText.Value = ZeroText;
        RewardBurst?.Clear();
        base.OnClose(isShutdown, userData);
    }
}

/// <summary>
/// The next level's screen. A board slides in with the new level; when a skill or tool becomes
/// available at that level its card follows, and when the player takes it, the card shrinks and flies
/// to the button where it is used or upgraded. Closing the screen hands the reward to the game, which
/// pays it and moves to the new level (<see cref="BgCommonEventType.LevelPass"/>).
/// </summary>
public sealed class NewChapterForm : UGuiForm
{
    public const string FrameIn = "Frame_In";
    public const string FrameClose = "Frame_Close";
    public const string BoardIn = "Board_InR";
    public const string BoardClosed = "Board_Closed";
    public const string ShrinkSkill = "Shrink_Skill";
    public const string Shrink = "Shrink";
    public const float FlySeconds = 1f;

    public Node? PanelBoard { get; set; }
    public Node? PanelTip { get; set; }
    public Text? LevelText { get; set; }
    public Text? TitleText { get; set; }
    public Text? DescText { get; set; }
    public Image? ItemIcon { get; set; }
    public Button? CloseButton { get; set; }
    public Node? SkillBoard { get; set; }

    public Vector3 orgPos;
    public bool IsSkill { get; private set; }
    public DRTips? DRTip { get; private set; }
    public BigInteger Reward { get; private set; } = BigInteger.Zero;
    /// <summary>The new level's id.</summary>
    public int Level { get; private set; }
    /// <summary>The card has been taken (it is flying).</summary>
    public bool CardTaken { get; private set; }

    private Action? m_OnFrameClosed;
    private Vector3 m_OrgLocal;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_OnFrameClosed = OnFrameClosed;
    }

    private TweenAnimation? Own(Node? node, string id) => node?.GetComponent<TweenAnimator>()?.Get(id);

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Reward = BigInteger.Zero;
        Level = 0;
        CardTaken = false;
        if (userData is Pair<int, BigInteger> data)
        {
            Level = data.First;
            Reward = data.Second ?? BigInteger.Zero;
        }
        else
        {
            Log.Warning("The new-level screen opened without its level and reward.");
        }
        if (SkillBoard != null)
        {
            orgPos = SkillBoard.Position;
            m_OrgLocal = SkillBoard.LocalPosition;
        }

        DRTip = GameEntry.DataTable.GetDataTable<DRTips>()?.GetDataRow(r => r.UnlockChapter == Level);
        if (LevelText != null)
        {
            LevelText.SetParameterValue("Int1", Level / 100);
            LevelText.SetParameterValue("Int2", Level % 100);
        }

        var frameIn = Own(CachedTransform, FrameIn);
        var frameClose = Own(CachedTransform, FrameClose);
        if (frameClose != null) frameClose.Completed = m_OnFrameClosed;
        var boardIn = Own(PanelBoard, BoardIn);
        PanelTip?.SetActive(false);

        if (DRTip == null)
        {
            SoundExtension.PlaySound(Constant.Sound.NewChapter);
            PlayOrNow(boardIn, () => PlayOrNow(Own(PanelBoard, BoardClosed), PlayFrameClose));
        }
        else
        {
            var tip = DRTip;
            if (ItemIcon != null)
            {
                var icon = ItemIcon;
                GameEntry.Resource.LoadAsset(AssetUtility.GetUITextureAssets(tip.Icon), new AssetLoadCallbacks(
                    (name, asset, duration, ud) => { if (asset is SpriteAsset sprite) icon.Sprite = sprite.Name; },
                    (name, status, message, ud) => Log.Warning("The icon '{0}' of tip {1} could not be loaded: {2}", tip.Icon, tip.Id, message)),
                    null, Constant.AssetPriority.UIFormAsset, AssetKind.Sprite);
            }
            DescText?.SetTerm(tip.Desc);
            IsSkill = tip.Id <= 11;
            TitleText?.SetTerm(IsSkill ? "New_Skill" : "New_Item");
            PlayOrNow(boardIn, () =>
            {
                if (!Available) return;
                PanelTip?.SetActive(true);
                Own(PanelTip, FrameIn)?.Restart();
                SoundExtension.PlaySound(Constant.Sound.NewSkillTool);
            });
        }

        SoundExtension.PlaySound(Constant.Sound.FormOpen);
        frameIn?.Restart();

        if (CloseButton != null)
        {
            CloseButton.RemoveAllListeners();
            CloseButton.AddListener(OnCloseButton);
        }
    }

    private static void PlayOrNow(TweenAnimation? animation, Action then)
    {
        if (animation == null) then();
        else animation.Restart(then);
    }

    private void OnCloseButton()
    {
        SoundExtension.PlaySound(Constant.Sound.ButtonTap);
        if (CardTaken || DRTip == null) return;
        CardTaken = true;
        var shrink = Own(SkillBoard, IsSkill ? ShrinkSkill : Shrink);
        StartRoutine(IsSkill ? FlyUpgradeButtonCo(FlySeconds) : FlySkillButtonCo(FlySeconds));
        PlayOrNow(shrink, PlayFrameClose);
    }

    private void PlayFrameClose()
    {
        if (!Available) return;
        var close = Own(CachedTransform, FrameClose);
        if (close == null) OnFrameClosed();
        else close.Play();
    }

    private void OnFrameClosed()
    {
        if (!Available) return;
        SoundExtension.PlaySound(Constant.Sound.FormClose);
        Close();
    }

    private static GameForm? MainForm() => UIExtension.GetUIForm(UIFormId.GameForm) as GameForm;

    /// <summary>A skill's card flies to the upgrade button.</summary>
    public IEnumerator FlyUpgradeButtonCo(float duration) => FlyCo(MainForm()?.GetUpgradeButtonPosition(), duration);

    /// <summary>A tool's card flies to that tool's button.</summary>
    public IEnumerator FlySkillButtonCo(float duration) => FlyCo(MainForm()?.ToolButtonTarget(DRTip?.Id ?? 0), duration);

    private IEnumerator FlyCo(Vector3? target, float duration)
    {
        if (SkillBoard == null || target == null) yield break;
        var origin = SkillBoard.Position;
        var to = target.Value;
        float t = 0f;
        while (t < duration)
        {
            t += GameEntry.Framework.DeltaTime;
            SkillBoard.Position = Vector3.Lerp(origin, new Vector3(to.X, to.Y, origin.Z), Math.Min(t / duration, 1f));
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>Fires the level pass with the reward the screen carries.</summary>
    public void FireEvent()
    {
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        e.EventType = BgCommonEventType.LevelPass;
        e.ExtraData = Reward;
        GameEntry.Event.Fire(this, e);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (!isShutdown) FireEvent();
        CachedTransform.RewindAllTweens();
        // Back where it was at open (in its parent's frame, so no rounding creeps in across openings).
        if (SkillBoard != null) SkillBoard.LocalPosition = m_OrgLocal;
        StopAllRoutines();
    }
}
