using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// A new cannon level was reached: two cannons of the level before make the new one, and its diamond
/// reward is taken plainly or doubled after a video. Opening stores the level as unlocked (so the buy
/// button follows it); the level counts as announced once its reward is paid, so a screen left unpaid
/// (the game quit over it) comes back at the next start. Closing tells the main screen, which announces
/// the next new level if there is one.
/// </summary>
public sealed class CannonUnlockForm : RewardPopupBase
{
    public SpriteRenderer? CannonImage { get; set; }
    public Image? CannonBaseImage { get; set; }
    public SpriteRenderer? LImage { get; set; }
    public Image? LBaseImage { get; set; }
    public SpriteRenderer? RImage { get; set; }
    public Image? RBaseImage { get; set; }
    public Text? LevelText { get; set; }
    public Text? DiamondText { get; set; }
    public Button? NormalButton { get; set; }
    public Button? AdButton { get; set; }

    public int Level { get; private set; }
    public DRCannon? DRCannon { get; private set; }

    /// <summary>A finished video doubles the diamonds.</summary>
    public const int AdFactor = 2;

    protected override AdType VideoType => AdType.NewCannonReward;
    protected override int VideoFactor => AdFactor;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Level = userData is int level ? level : 0;
        var save = GameEntry.PersistentData;
        if (Level > 0 && save.GetUnlockedCannonLevel() < Level) save.SetDefaultCannonLevel(Level);
        var table = GameEntry.DataTable.GetDataTable<DRCannon>();
        DRCannon = table?.GetDataRow(Level);
        if (DRCannon == null) Log.Warning("The new cannon level {0} has no row in the cannon table; it pays nothing.", Level);

        var previous = table?.GetDataRow(Level - 1) ?? DRCannon;
        SetPicture(CannonImage, CannonBaseImage, DRCannon);
        SetPicture(LImage, LBaseImage, previous);
        SetPicture(RImage, RBaseImage, previous);
        LevelText?.SetParameterValueInt(Level);
        if (DiamondText != null) DiamondText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", DRCannon?.DiamondReward ?? 0);
        SoundExtension.PlaySound(Constant.Sound.CannonUnlcok);
        WireChoice(NormalButton, AdButton);
        AnimateOpen();
    }

    private static void SetPicture(SpriteRenderer? cannon, Image? plate, DRCannon? row)
    {
        // Transparent until the picture is known.
        if (cannon != null)
        {
            cannon.Color = Color.White.WithAlpha(0f);
            if (row != null) { cannon.Sprite = row.Icon; cannon.Size = null; cannon.Color = Color.White; }
        }
        if (plate != null)
        {
            plate.Color = Color.White.WithAlpha(0f);
            if (row != null) { plate.Sprite = row.BaseIcon; plate.Color = Color.White; }
        }
    }

    protected override void Grant(int factor)
    {
        int reward = (DRCannon?.DiamondReward ?? 0) * factor;
        var save = GameEntry.PersistentData;
        if (reward > 0)
        {
            save.SetDiamondCount(save.GetDiamondCount() + reward);
            SoundExtension.PlaySound(Constant.Sound.GotDiamond);
        }
        if (Level > 0) save.SetAnnouncedCannonLevel(Level);
    }

    /// <summary>The frame leaves ("Frame_Out"); the screen closes when its own "Frame_Close" has ended.</summary>
    public override void AnimateClose()
    {
        if (!BeginClosing()) return;
        SoundExtension.PlaySound(Constant.Sound.FormClose);
        var frameClose = CachedTransform.GetComponent<TweenAnimator>()?.Get("Frame_Close");
        if (frameClose == null || !CachedTransform.RestartTween("Frame_Out"))
        {
            Log.Warning("Pop-up '{0}' has no 'Frame_Out' or 'Frame_Close' animation; it closes at once.", CachedTransform.Name);
            Close();
            return;
        }
        frameClose.Completed = () =>
        {
            if (Closing && Available) Close();
        };
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (isShutdown) return;
        GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.CannonUnlockFormClosed, Level);
    }
}
