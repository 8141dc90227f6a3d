using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The boss screen. Opened with the boss level's row it announces the fight (the boss's picture and
/// its time limit) and, as it closes, has the sea bring the boss (<see cref="BgCommonEventType.BossChallengeStart"/>).
/// Opened without a row it says the boss got away and when it can be fought again; as it closes the
/// main screen starts that cool-down (<see cref="GameFormEvent.GameFormEventType.BossFormFailed"/>).
/// It closes by itself a moment after it has come in ("Frame_Close" follows "Frame_In"); a tap ends the wait.
/// </summary>
public sealed class BossForm : BaseDialogForm
{
    public const string FrameIn = "Frame_In";
    public const string FrameClose = "Frame_Close";
    public const string TitleShow = "Title_Show";
    public const string TitleFailShow = "TitleFail_Show";

    public Node? StartPanel { get; set; }
    public Node? FailedPanel { get; set; }
    public Image? BossImage { get; set; }
    public Text? HintText { get; set; }
    public Text? CDText { get; set; }
    public Button? SkipButton { get; set; }
    public DRChapter? Chapter { get; private set; }
    /// <summary>The screen's event has been fired (once per opening).</summary>
    public bool Done { get; private set; }

    private Action? m_OnFrameClosed;
    private bool m_In;

    protected override bool FadeIn() => false;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_OnFrameClosed = OnFrameClosed;
    }

    private TweenAnimation? Own(string id) => CachedTransform.GetComponent<TweenAnimator>()?.Get(id);

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Done = false;
        m_In = false;
        Chapter = userData as DRChapter;
        StartPanel?.SetActive(Chapter != null);
        FailedPanel?.SetActive(Chapter == null);
        Action shown;
        if (Chapter != null)
        {
            var image = BossImage;
            if (image != null)
            {
                GameEntry.Resource.LoadAsset(AssetUtility.GetFishTextureAssets(Chapter.Icon), new AssetLoadCallbacks(
                    (name, asset, duration, ud) => { if (asset is SpriteAsset sprite) image.Sprite = sprite.Name; },
                    (name, status, message, ud) => Log.Warning("The boss picture '{0}' could not be loaded: {1}", name, message)),
                    null, Constant.AssetPriority.UIFormAsset, AssetKind.Sprite);
            }
            float limit = BossChallenge.TimeLimit(Chapter) ?? 0f;
            HintText?.SetParameterValue(LocalizeTextExtensions.ParamInt, ((int)MathF.Ceiling(limit)).ToString(CultureInfo.InvariantCulture));
            shown = () =>
            {
                SoundExtension.PlaySound(Constant.Sound.BossIn);
                StartPanel?.RestartTween(TitleShow);
            };
        }
        else
        {
            CDText?.SetParameterValueInt(ParamHelper.GetInt("Boss_ChallengeCD"));
            shown = () =>
            {
                SoundExtension.PlaySound(Constant.Sound.BossFailed);
                FailedPanel?.RestartTween(TitleFailShow);
            };
        }
        var close = Own(FrameClose);
        if (close != null) close.Completed = m_OnFrameClosed;
        if (SkipButton != null)
        {
            SkipButton.RemoveAllListeners();
            SkipButton.AddListener(OnSkip);
        }
        SoundExtension.PlaySound(Constant.Sound.FormOpen);
        var frameIn = Own(FrameIn);
        if (frameIn == null)
        {
            shown();
            OnFrameClosed();
            return;
        }
        frameIn.Restart(() =>
        {
            m_In = true;
            shown();
            // Without its closing animation the screen would stay: it closes now.
            if (close == null) OnFrameClosed();
        });
    }

    /// <summary>A tap once the screen is in: the wait is cut short.</summary>
    private void OnSkip()
    {
        if (!m_In || Done) return;
        var close = Own(FrameClose);
        if (close != null && close.IsActive) close.Complete();
    }

    private void OnFrameClosed()
    {
        if (Done || !Available) return;
        FireEvent();
        SoundExtension.PlaySound(Constant.Sound.FormClose);
        Close();
    }

    private void FireEvent()
    {
        Done = true;
        if (Chapter != null)
        {
            var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
            e.EventType = BgCommonEventType.BossChallengeStart;
            e.ExtraData = Chapter;
            GameEntry.Event.Fire(this, e);
        }
        else
        {
            GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.BossFormFailed);
        }
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // Closed from outside before its end: the fight or the cool-down still follows.
        if (!Done && !isShutdown) FireEvent();
        base.OnClose(isShutdown, userData);
        CachedTransform.RewindAllTweens();
    }
}
