using Tidecrest.Framework;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// A pop-up that opens and closes with animations: "BG_In" when it opens (the dark veil fades in, the
/// frame scales in from 0.8 with an overshoot), "Frame_Out" then "BG_Out" when it closes; the form
/// closes itself when "BG_Out" has ended. Every animation is rewound when it closes.
/// </summary>
public abstract class AnimateCloseFormBase : UGuiForm
{
    private bool m_Closing;

    /// <summary>True between <see cref="AnimateClose"/> and the end of the close.</summary>
    public bool Closing => m_Closing;

    /// <summary>A pop-up on its way out lets the back key reach the one below.</summary>
    public override bool TakesBackKey => base.TakesBackKey && !m_Closing;

    /// <summary>Neither scaling in nor on its way out.</summary>
    public override bool Settled => base.Settled && !m_Closing && !(CachedTransform.GetComponent<TweenAnimator>()?.Get("BG_In")?.IsActive ?? false);

    protected override void OnOpen(object? userData)
    {
        m_Closing = false;
        base.OnOpen(userData);
    }

    /// <summary>Plays the opening animation; called by every derived form from its open.</summary>
    public void AnimateOpen()
    {
        SoundExtension.PlaySound(Constant.Sound.FormOpen);
        CachedTransform.RestartTween("BG_In");
    }

    /// <summary>Plays the closing animation; the form closes when it ends. A second call while closing does nothing.</summary>
    public virtual void AnimateClose()
    {
        if (!BeginClosing()) return;
        SoundExtension.PlaySound(Constant.Sound.FormClose);
        var frameOut = CachedTransform.FindTween("Frame_Out");
        var bgOut = CachedTransform.GetComponent<TweenAnimator>()?.Get("BG_Out");
        if (frameOut == null || bgOut == null)
        {
            // Without its animations the pop-up still closes.
            Log.Warning("Pop-up '{0}' has no 'Frame_Out' or 'BG_Out' animation; it closes at once.", CachedTransform.Name);
            Close();
            return;
        }
        bgOut.Completed = OnBackgroundOut;
        frameOut.Play();
    }

    /// <summary>Marks the form as closing; false when it already was (a second close path does nothing).</summary>
    protected bool BeginClosing()
    {
        if (m_Closing) return false;
        m_Closing = true;
        return true;
    }

    private void OnBackgroundOut()
    {
        if (m_Closing && Available) Close();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        m_Closing = false;
        CachedTransform.RewindAllTweens();
    }
}
