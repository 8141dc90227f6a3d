using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// A pop-up that hands over one reward: plainly, or multiplied after a rewarded video of its own
/// placement. Whichever comes first pays, once per opening; a press while the pop-up closes, a late
/// or foreign video answer, or a second answer pays nothing.
/// </summary>
public abstract class RewardPopupBase : AnimateCloseFormBase, IAdSource
{
    private readonly RewardedVideo m_Video = new();
    private bool m_Paid;

    /// <summary>The placement of this pop-up's video.</summary>
    protected abstract AdType VideoType { get; }

    /// <summary>How many times the reward a finished video pays.</summary>
    protected abstract int VideoFactor { get; }

    /// <summary>Adds the reward times <paramref name="factor"/>; the pop-up closes afterwards.</summary>
    protected abstract void Grant(int factor);

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Paid = false;
        m_Video.Forget();
    }

    /// <summary>The plain button pays once; the video button asks for the video.</summary>
    protected void WireChoice(Button? plain, Button? video)
    {
        PopupButtons.Wire(plain, () => Pay(1));
        PopupButtons.Wire(video, OnVideoButton);
    }

    private void OnVideoButton()
    {
        if (m_Paid || Closing) return;
        m_Video.Show(this, VideoType);
    }

    public void AdEvent(bool played, AdType adType)
    {
        // A failed, skipped or foreign answer leaves the pop-up open for the plain reward.
        if (!m_Video.Take(played, adType, VideoType) || !Available) return;
        Pay(VideoFactor);
    }

    private void Pay(int factor)
    {
        if (m_Paid || Closing) return;
        m_Paid = true;
        m_Video.Forget();
        Grant(factor);
        AnimateClose();
    }
}
