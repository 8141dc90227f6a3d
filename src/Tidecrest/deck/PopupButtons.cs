using Tidecrest.Framework;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>The press of a screen button: the tap sound, then the action. Old listeners are dropped first.</summary>
public static class PopupButtons
{
    public static void Wire(Button? button, Action action)
    {
        if (button == null) return;
        button.RemoveAllListeners();
        button.AddListener(() =>
        {
            SoundExtension.PlaySound(Constant.Sound.ButtonTap);
            action();
        });
    }

    /// <summary>Opens a screen; one that is not built yet is only logged.</summary>
    public static void Open(UIFormId id, object? userData = null)
    {
        if (!Exists(id))
        {
            Log.Info("The screen '{0}' is not part of the game yet.", id);
            return;
        }
        UIExtension.OpenUIForm(id, userData);
    }

    /// <summary>True when the form table has the screen and its template is registered.</summary>
    public static bool Exists(UIFormId id)
    {
        var row = GameEntry.DataTable.GetDataTable<DRUIForm>()?.GetDataRow((int)id);
        return row != null && GameEntry.Framework.Templates.Has(AssetUtility.GetUIFormAsset(row.AssetName));
    }

    /// <summary>A short notice with a dictionary term.</summary>
    public static void Tip(string term) => UIExtension.OpenUIForm(UIFormId.TipMessageForm, term);

    /// <summary>The main screen, when it is open.</summary>
    public static GameForm? MainScreen() => UIExtension.GetUIForm(UIFormId.GameForm) as GameForm;
}

/// <summary>
/// The rewarded video one screen asked for while it is open. Only an answer to a video this screen asked
/// for, of its own placement, counts, and each asked video pays at most once: a late answer after the
/// screen took its plain reward or closed, or a second answer, is ignored.
/// </summary>
public sealed class RewardedVideo
{
    private bool m_Waiting;

    /// <summary>A video was asked for and has not answered yet.</summary>
    public bool Waiting => m_Waiting;

    /// <summary>Forgets any video asked for earlier (the screen opens anew, or has paid another way).</summary>
    public void Forget() => m_Waiting = false;

    public void Show(IAdSource source, AdType type)
    {
        m_Waiting = true;
        Global.SDK.ShowRewardVideo(source, type);
    }

    /// <summary>True when the answer is a finished video of <paramref name="mine"/> that this screen is waiting for.</summary>
    public bool Take(bool played, AdType adType, AdType mine)
    {
        if (adType != mine || !m_Waiting) return false;
        m_Waiting = false;
        return played;
    }
}
