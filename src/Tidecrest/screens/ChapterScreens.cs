using System.Collections;
using System.Globalization;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The level-passed screen in its plain form: the level just finished and its coin reward, taken with
/// one button. (The advertisement for four times the reward and the counting up come with the chapter
/// screens.)
/// </summary>
public sealed class ChapterPassForm : AnimateCloseFormBase
{
    public Text? TitleText { get; set; }
    public Text? RewardText { get; set; }
    public Button? NormalButton { get; set; }
    public DRChapter? Chapter { get; private set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Chapter = userData as DRChapter;
        if (TitleText != null && Chapter != null)
            TitleText.Value = string.Format(CultureInfo.InvariantCulture, "Level {0}-{1} cleared!", Chapter.Id / 100, Chapter.Id % 100);
        if (RewardText != null) RewardText.Value = string.Format("{0}", (Chapter?.Reward ?? BigInteger.Zero).CustomString());
        if (NormalButton != null)
        {
            NormalButton.RemoveAllListeners();
            NormalButton.AddListener(OnNormalButton);
        }
        AnimateOpen();
    }

    private void OnNormalButton()
    {
        if (Closing) return;
        SoundExtension.PlaySound(Constant.Sound.ButtonTap);
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        e.EventType = BgCommonEventType.LevelPassing;
        e.ExtraData = Chapter?.Reward ?? BigInteger.Zero;
        GameEntry.Event.Fire(this, e);
        AnimateClose();
    }

    public static Node BuildTemplate()
    {
        var root = UiKit.Popup("LevelPassForm", 800, 640, "Level clear", out var frame, out var close);
        close.Transform.SetActive(false);
        var title = UiKit.Label(frame, "Text_Level", 0, 150, "Level cleared!", 50, UiKit.Palette.Ink);
        UiKit.Picture(frame, "Image_Star", 0, 40, "Icon_Star", 130, 130);
        UiKit.Picture(frame, "Image_Coin", -90, -80, "Icon_Coin", 86, 86);
        var reward = UiKit.Label(frame, "Text_Reward", -36, -80, "0", 60, UiKit.Palette.Gold, TextAlignment.Left, 5f, UiKit.Palette.Ink);
        var collect = UiKit.ActionButton(frame, "Button_Normal", 0, -220, 360, 116, "Collect", UiKit.Palette.Green, UiKit.Palette.GreenDark, "Icon_Coin");
        var form = root.AddComponent<ChapterPassForm>();
        form.TitleText = title;
        form.RewardText = reward;
        form.NormalButton = collect;
        return root;
    }
}

/// <summary>
/// The next level's banner in its plain form: it announces the level, then hands the reward on when it
/// closes (after a moment, or at a tap). (Newly available skills and tools come with the chapter screens.)
/// </summary>
public sealed class NewChapterForm : UGuiForm
{
    public const float ShowSeconds = 1.6f;

    public Text? LevelName { get; set; }
    public Button? TapButton { get; set; }
    public BigInteger Reward { get; private set; } = BigInteger.Zero;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Reward = BigInteger.Zero;
        if (userData is Pair<int, BigInteger> data)
        {
            Reward = data.Second;
            if (LevelName != null) LevelName.Value = string.Format(CultureInfo.InvariantCulture, "Level {0}-{1}", data.First / 100, data.First % 100);
        }
        SoundExtension.PlaySound(Constant.Sound.NewChapter);
        CachedTransform.RestartTween("Banner_In");
        if (TapButton != null)
        {
            TapButton.RemoveAllListeners();
            TapButton.AddListener(() => Close(false));
        }
        StartRoutine(Stay());
    }

    private IEnumerator Stay()
    {
        yield return new WaitForSeconds(FadeTime + ShowSeconds);
        Close(false);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        CachedTransform.RewindAllTweens();
        if (isShutdown) return;
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        e.EventType = BgCommonEventType.LevelPass;
        e.ExtraData = Reward;
        GameEntry.Event.Fire(this, e);
    }

    public static Node BuildTemplate()
    {
        var root = new Node("NewChapterForm");
        root.SetActive(false);
        UiKit.Canvas(root);
        root.AddComponent<CanvasGroup>();
        var veil = UiKit.Panel(root, "BG", 0, 0, 1080, 1920, new Color(0f, 0.02f, 0.06f, 0.35f), null, 0f);
        var tap = veil.Transform.AddComponent<Button>();
        var banner = UiKit.Panel(root, "Image_Banner", 0, 300, 900, 220, UiKit.Palette.Sea, UiKit.Palette.DeepSea, 60f, Color.White, 6f, 12f);
        banner.RaycastTarget = false;
        UiKit.Label(banner.Transform, "Text_Next", 0, 50, "Next level", 40, Color.White.WithAlpha(0.9f));
        var name = UiKit.Label(banner.Transform, "Text_LevelName", 0, -30, "Level 1-2", 80, UiKit.Palette.Gold, outline: 6f, outlineColor: UiKit.Palette.Ink);
        root.AddComponent<TweenAnimator>().Add("Banner_In").Scale(1f, 0.4f, from: 0.6f, target: "Image_Banner", ease: Ease.OutBack);
        var form = root.AddComponent<NewChapterForm>();
        form.LevelName = name;
        form.TapButton = tap;
        return root;
    }
}
