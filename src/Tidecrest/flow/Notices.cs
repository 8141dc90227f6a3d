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
    internal sealed record Entry(string Id, Func<string> Render, Action? OnShown);

    /// <summary>The notices of one run (one per game, in its <see cref="GameContext"/>).</summary>
    internal sealed class RunFields
    {
        public readonly List<Entry> Pending = new();
        public readonly List<string> Shown = new();
        public bool MainScreenUp;
        public bool WaitLogged;
        public bool LogProblemTold;
        // The tip screen showing notices now: the next ones wait until it has gone, rather than over it.
        public int? OpenTip;
    }

    private static RunFields F => GameContext.Current.Notices;

    /// <summary>Ids of the notices waiting to be shown (the text itself for a plain text).</summary>
    public static IReadOnlyList<string> Pending => F.Pending.Select(e => e.Id).ToList();

    /// <summary>Ids of the notices handed to the tip screen this run.</summary>
    public static IReadOnlyList<string> Shown => F.Shown;

    public static bool IsShown(string id) => F.Shown.Contains(id);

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
        if (F.Shown.Contains(id) || F.Pending.Exists(e => e.Id == id)) return;
        F.Pending.Add(new Entry(id, render, onShown));
        if (F.MainScreenUp) Flush();
    }

    /// <summary>The main screen has opened: what waits is shown now.</summary>
    public static void MainScreenUp()
    {
        F.MainScreenUp = true;
        Flush();
    }

    /// <summary>
    /// Once a frame: problems noticed away from the game's own code (the log file) become notices, and
    /// notices that waited for the tip screen before them to go are shown.
    /// </summary>
    public static void Update()
    {
        if (F.MainScreenUp && F.Pending.Count > 0 && F.OpenTip != null) Flush();
        if (!F.LogProblemTold && Log.FileProblem is { } problem)
        {
            F.LogProblemTold = true;
            Post("log-file", () => Say("Notice_LogDropped", "The log file could not be written ({Reason}); its lines are lost until it can be written again.",
                ("Reason", Reason(problem))));
        }
    }

    private static void Flush()
    {
        if (F.Pending.Count == 0 || TipStillShowing()) return;
        if (!TipScreenAvailable())
        {
            if (!F.WaitLogged) Log.Info("A notice waits for the tip screen: {0}", Quoted.Text(Render(F.Pending), 200));
            F.WaitLogged = true;
            return;
        }
        var shown = F.Pending.ToList();
        try
        {
            F.OpenTip = UIExtension.OpenUIForm(UIFormId.TipMessageForm, Render(shown));
            if (F.OpenTip == null) return;
        }
        catch (Exception ex)
        {
            Log.Warning("A notice could not be shown: {0}", ex.Message);
            return;
        }
        F.Pending.RemoveAll(shown.Contains);
        foreach (var e in shown)
        {
            F.Shown.Add(e.Id);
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
        if (F.OpenTip is not int serial) return false;
        var ui = GameEntry.UI;
        if (ui != null && (ui.HasUIForm(serial) || ui.IsLoadingUIForm(serial))) return true;
        F.OpenTip = null;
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
}
