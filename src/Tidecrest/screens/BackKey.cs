using Tidecrest.Framework;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The back key (Esc on the desktop): it goes to the top form on the screen that takes it, and that
/// form decides what it means; a pop-up presses its own close button.
/// </summary>
public static class BackKey
{
    /// <summary>The open forms from the top of the screen down: higher groups first, and in a group the last opened first.</summary>
    public static IEnumerable<UGuiForm> FormsFromTop(UIComponent ui)
    {
        foreach (var group in ui.GetAllUIGroups().OrderByDescending(g => g.Depth))
            foreach (var form in group.GetAllUIForms())
                if (form.Logic is UGuiForm logic) yield return logic;
    }

    /// <summary>Hands the key to the top form that takes it; true when that form did something with it.</summary>
    public static bool Press() => Press(GameEntry.UI);

    public static bool Press(UIComponent? ui)
    {
        if (ui == null) return false;
        foreach (var form in FormsFromTop(ui))
        {
            if (!form.TakesBackKey) continue;
            try
            {
                return form.OnBackKey();
            }
            catch (Exception ex)
            {
                Log.Error("The back key on '{0}' failed: {1}", form.Name, ex);
                return false;
            }
        }
        return false;
    }
}
