using Tidecrest.Framework;

namespace Tidecrest;

/// <summary>
/// Things the player should know that do not stop the game (a build file or dictionary that could
/// not be read, a damaged save, progress that could not be written, a log that could not be written).
/// They wait until the main screen is up and are then shown together on the tip screen, each once a run.
/// A notice may be given as a text, or as a way to write it: it is then written in the language of the
/// moment it is shown, and whoever posted it hears when it has been.
/// </summary>
public static class Notices
{
    static Notices() => RunState.Register(typeof(Notices), ResetForNewRun);

    private sealed record Entry(string Id, Func<string> Render, Action? OnShown);

    private static readonly List<Entry> s_Pending = new();
    private static readonly List<string> s_Shown = new();
    private static bool s_MainScreenUp;
    private static bool s_WaitLogged;
    private static bool s_LogProblemTold;
    // The tip screen showing notices now: the next ones wait until it has gone, rather than over it.
    private static int? s_OpenTip;

    /// <summary>Ids of the notices waiting to be shown (the text itself for a plain text).</summary>
    public static IReadOnlyList<string> Pending => s_Pending.Select(e => e.Id).ToList();

    /// <summary>Ids of the notices handed to the tip screen this run.</summary>
    public static IReadOnlyList<string> Shown => s_Shown;

    public static bool IsShown(string id) => s_Shown.Contains(id);

    /// <summary>Queues a text (once a run); shown at once when the main screen is already up.</summary>
    public static void Post(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        Post(text, () => text);
    }

    /// <summary>
    /// Queues a notice written by <paramref name="render"/> when it is shown (once a run for its
    /// <paramref name="id"/>); <paramref name="onShown"/> is called once the tip screen has it.
    /// </summary>
    public static void Post(string id, Func<string> render, Action? onShown = null)
    {
        if (s_Shown.Contains(id) || s_Pending.Exists(e => e.Id == id)) return;
        s_Pending.Add(new Entry(id, render, onShown));
        if (s_MainScreenUp) Flush();
    }

    /// <summary>The main screen has opened: what waits is shown now.</summary>
    public static void MainScreenUp()
    {
        s_MainScreenUp = true;
        Flush();
    }

    /// <summary>
    /// Once a frame: problems noticed away from the game's own code (the log file) become notices, and
    /// notices that waited for the tip screen before them to go are shown.
    /// </summary>
    public static void Update()
    {
        if (s_MainScreenUp && s_Pending.Count > 0 && s_OpenTip != null) Flush();
        if (!s_LogProblemTold && Log.FileProblem is { } problem)
        {
            s_LogProblemTold = true;
            Post("log-file", () => Say("Notice_LogDropped", "The log file could not be written ({Reason}); its lines are lost until it can be written again.",
                ("Reason", Reason(problem))));
        }
    }

    private static void Flush()
    {
        if (s_Pending.Count == 0 || TipStillShowing()) return;
        if (!TipScreenAvailable())
        {
            if (!s_WaitLogged) Log.Info("A notice waits for the tip screen: {0}", Quoted.Text(Render(s_Pending), 200));
            s_WaitLogged = true;
            return;
        }
        var shown = s_Pending.ToList();
        try
        {
            s_OpenTip = UIExtension.OpenUIForm(UIFormId.TipMessageForm, Render(shown));
            if (s_OpenTip == null) return;
        }
        catch (Exception ex)
        {
            Log.Warning("A notice could not be shown: {0}", ex.Message);
            return;
        }
        s_Pending.RemoveAll(shown.Contains);
        foreach (var e in shown)
        {
            s_Shown.Add(e.Id);
            try
            {
                e.OnShown?.Invoke();
            }
            catch (Exception ex)
            {
                Log.Warning("A shown notice could not be put away: {0}", ex.Message);
            }
        }
    }

    private static bool TipStillShowing()
    {
        if (s_OpenTip is not int serial) return false;
        var ui = GameEntry.UI;
        if (ui != null && (ui.HasUIForm(serial) || ui.IsLoadingUIForm(serial))) return true;
        s_OpenTip = null;
        return false;
    }

    private static string Render(List<Entry> entries) => string.Join("\n", entries.Select(e => e.Render()));

    private static bool TipScreenAvailable()
    {
        var row = GameEntry.DataTable?.GetDataTable<DRUIForm>()?.GetDataRow((int)UIFormId.TipMessageForm);
        return row != null && GameEntry.Framework.Templates.Has(AssetUtility.GetUIFormAsset(row.AssetName));
    }

    /// <summary>
    /// The dictionary's text for <paramref name="term"/> in the current language (the English
    /// <paramref name="fallback"/> when the dictionary has none), with each "{Name}" filled in.
    /// </summary>
    public static string Say(string term, string fallback, params (string Name, string Value)[] values)
    {
        var localization = GameEntry.Localization;
        string text = localization != null && localization.GetRawString(term) is { } raw ? raw : fallback;
        foreach (var (name, value) in values) text = text.Replace("{" + name + "}", value, StringComparison.Ordinal);
        return text;
    }

    /// <summary>An error message as it reads inside a sentence's brackets: without its closing full stop.</summary>
    public static string Reason(string? message) => string.IsNullOrWhiteSpace(message) ? "unknown" : message.Trim().TrimEnd('.');

    public static void ResetForNewRun()
    {
        s_Pending.Clear();
        s_Shown.Clear();
        s_MainScreenUp = false;
        s_WaitLogged = false;
        s_LogProblemTold = false;
        s_OpenTip = null;
    }
}
