/*
 * Sells one period of automatic merging, for diamonds at the price read on opening or for a
 * rewarded video. OnOpen resets the state of the last showing and wires the buttons. Both ways of
 * paying end in FireEvent, which raises the AutoCombineEvent that AutoMerge answers by saving the
 * start and running the period.
 */
using System.Globalization;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>The offer of a period of automatic merging, for diamonds or a video.</summary>
public sealed class AutoCombineForm : AnimateCloseFormBase, IAdSource
{
    public Text? DurationText { get; set; }
    public Text? DiamondText { get; set; }
    public Node? DiamondBlock { get; set; }
    public Button? DiamondButton { get; set; }
    public Button? AdButton { get; set; }
    public Button? CloseButton { get; set; }

    /// <summary>The length of one period under the offer: "(60s)".</summary>
    public const string DurationTerm = "AutoCombine_Duration";

    /// <summary>Diamonds for one period.</summary>
    public int Price { get; private set; }

    private readonly RewardedVideo m_Video = new();
    private bool m_Fired;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Fired = false;
        m_Video.Forget();
        int seconds = ParamHelper.GetInt("Auto_Combine_Duration", AutoMerge.DefaultAutoCd);
        DurationText?.SetTerm(DurationTerm, LocalizeTextExtensions.ParamInt, seconds.ToString(CultureInfo.InvariantCulture));
        Price = ParamHelper.GetInt("Auto_Combine_Diamond", 0);
        if (DiamondText != null) DiamondText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", Price);
        // Shown only while the balance is short; a balance equal to the price is enough to buy.
        DiamondBlock?.SetActive(GameEntry.PersistentData.GetDiamondCount() < Price);
        PopupButtons.Wire(CloseButton, AnimateClose);
        PopupButtons.Wire(DiamondButton, OnDiamondButton);
        PopupButtons.Wire(AdButton, OnAdButton);
        AnimateOpen();
    }

    private void OnDiamondButton()
    {
        // This has to be checked before paying: FireEvent ignores a second call, but by then the
        // diamonds would be gone.
        if (m_Fired || Closing) return;
        var save = GameEntry.PersistentData;
        // The balance is read again at the press, not taken from the opening: 50 diamonds at a
        // price of 20 leave 30.
        int diamonds = save.GetDiamondCount();
        if (diamonds < Price) return;
        save.SetDiamondCount(diamonds - Price);
        FireEvent();
    }

    private void OnAdButton()
    {
        if (m_Fired || Closing) return;
        m_Video.Show(this, AdType.AutoCombine);
    }

    public void AdEvent(bool played, AdType adType)
    {
        // A result that Take turns down, or one that comes when the form is not available, grants
        // nothing.
        if (!m_Video.Take(played, adType, AdType.AutoCombine) || !Available) return;
        FireEvent();
    }

    /// <summary>Starts the period on the main screen and closes; once per opening.</summary>
    public void FireEvent()
    {
        if (m_Fired) return;
        m_Fired = true;
        m_Video.Forget();
        GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.AutoCombineEvent);
        AnimateClose();
    }
}
