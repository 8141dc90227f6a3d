using System.Collections;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// Base of every screen: its own canvas and canvas group, a fade-in on open, an immediate or faded
/// close, and the sorting depth that follows its place among the open forms.
/// </summary>
public abstract class UGuiForm : UIFormLogic
{
    public const int DepthFactor = 100;
    public const float FadeTime = 0.3f;

    protected Canvas m_CachedCanvas = null!;
    protected CanvasGroup m_CanvasGroup = null!;
    public int OriginalDepth { get; private set; }

    public int Depth => m_CachedCanvas.SortingOrder;

    /// <summary>Closes the form at once.</summary>
    public void Close() => Close(true);

    public void Close(bool ignoreFade)
    {
        StopAllRoutines();
        if (ignoreFade) GameEntry.UI.CloseUIForm(UIForm);
        else StartRoutine(CloseCo(FadeTime));
    }

    protected virtual bool FadeIn() => true;

    /// <summary>The name of the button the back key presses.</summary>
    public const string CloseButtonName = "Button_Close";

    /// <summary>False while the back key should pass this form by (a notice, a pop-up already closing).</summary>
    public virtual bool TakesBackKey => Available;

    /// <summary>Open, shown and done fading in: what the keyboard waits for before it moves its ring over the form.</summary>
    public virtual bool Settled => Available && Visible && m_CanvasGroup.Alpha >= 0.999f;

    /// <summary>
    /// The back key (Esc on the desktop) reached this form, the top one that takes it. A form with a
    /// close button presses it, so the key does exactly what the button does; a form without one keeps
    /// the key and does nothing. True when the key did something.
    /// </summary>
    public virtual bool OnBackKey()
    {
        foreach (var button in CachedTransform.GetComponentsInChildren<Button>(includeInactive: false))
        {
            if (button.Name != CloseButtonName || !button.IsActiveAndEnabled || !button.Interactable) continue;
            button.Click();
            return true;
        }
        return false;
    }

    /// <summary>Re-applies the current language to every bound text of the form.</summary>
    public void LocalizeAllTexts()
    {
        GameEntry.Localization.LocalizeTree(CachedTransform);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_CachedCanvas = CachedTransform.GetOrAddComponent<Canvas>();
        m_CachedCanvas.OverrideSorting = true;
        OriginalDepth = m_CachedCanvas.SortingOrder;
        m_CanvasGroup = CachedTransform.GetOrAddComponent<CanvasGroup>();
        LocalizeAllTexts();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (FadeIn())
        {
            m_CanvasGroup.Alpha = 0f;
            StopAllRoutines();
            StartRoutine(UIExtension.FadeToAlpha(m_CanvasGroup, 1f, FadeTime));
        }
    }

    /// <summary>A form that pauses the forms below it hides them; they show again when it goes.</summary>
    protected override void OnPause()
    {
        base.OnPause();
        Visible = false;
    }

    protected override void OnResume()
    {
        base.OnResume();
        Visible = true;
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        int oldDepth = Depth;
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        int deltaDepth = UGuiGroupHelper.DepthFactor * uiGroupDepth + DepthFactor * depthInUIGroup - oldDepth + OriginalDepth;
        foreach (var canvas in CachedTransform.GetComponentsInChildren<Canvas>(includeInactive: true))
            canvas.SortingOrder += deltaDepth;
    }

    private IEnumerator CloseCo(float duration)
    {
        yield return UIExtension.FadeToAlpha(m_CanvasGroup, 0f, duration);
        GameEntry.UI.CloseUIForm(UIForm);
    }
}
