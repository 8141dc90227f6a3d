using Tidecrest.Framework;

namespace Tidecrest;

/// <summary>
/// Things the player should know that do not stop the game (a build file or dictionary that could
/// not be read, a damaged save, progress that could not be written). They wait until the main screen
/// is up and are then shown together on the tip screen, each text once a run.
/// </summary>
public static class Notices
{
    static Notices() => RunState.Register(typeof(Notices), ResetForNewRun);

    private static readonly List<string> s_Pending = new();
    private static readonly List<string> s_Shown = new();
    private static bool s_MainScreenUp;
    private static bool s_WaitLogged;

    /// <summary>Texts waiting to be shown.</summary>
    public static IReadOnlyList<string> Pending => s_Pending;

    /// <summary>Texts handed to the tip screen this run.</summary>
    public static IReadOnlyList<string> Shown => s_Shown;

    public static bool IsShown(string text) => s_Shown.Contains(text);

    /// <summary>Queues a text (once a run); shown at once when the main screen is already up.</summary>
    public static void Post(string text)
    {
        if (string.IsNullOrEmpty(text) || s_Pending.Contains(text) || s_Shown.Contains(text)) return;
        s_Pending.Add(text);
        if (s_MainScreenUp) Flush();
    }

    /// <summary>The main screen has opened: what waits is shown now.</summary>
    public static void MainScreenUp()
    {
        s_MainScreenUp = true;
        Flush();
    }

    private static void Flush()
    {
        if (s_Pending.Count == 0) return;
        var text = string.Join("\n", s_Pending);
        if (!TipScreenAvailable())
        {
            if (!s_WaitLogged) Log.Info("A notice waits for the tip screen: {0}", text);
            s_WaitLogged = true;
            return;
        }
        try
        {
            if (UIExtension.OpenUIForm(UIFormId.TipMessageForm, text) == null) return;
        }
        catch (Exception ex)
        {
            Log.Warning("A notice could not be shown: {0}", ex.Message);
            return;
        }
        s_Shown.AddRange(s_Pending);
        s_Pending.Clear();
    }

    private static bool TipScreenAvailable()
    {
        var row = GameEntry.DataTable?.GetDataTable<DRUIForm>()?.GetDataRow((int)UIFormId.TipMessageForm);
        return row != null && GameEntry.Framework.Templates.Has(AssetUtility.GetUIFormAsset(row.AssetName));
    }

    public static void ResetForNewRun()
    {
        s_Pending.Clear();
        s_Shown.Clear();
        s_MainScreenUp = false;
        s_WaitLogged = false;
    }
}
