using Tidecrest.Framework;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// The splash screen's message line. When start-up cannot go on, it says why in plain words instead of
/// leaving the player in front of a bar that never fills.
/// </summary>
public sealed class SplashView : Component
{
    private static readonly List<string> s_Problems = new();
    private static SplashView? s_Current;

    static SplashView() => RunState.Register(typeof(SplashView), ResetForNewRun);

    public Text? Message { get; set; }
    public Node? ProblemPanel { get; set; }

    public static IReadOnlyList<string> Problems => s_Problems;

    public static void ReportProblem(string problem)
    {
        if (s_Problems.Contains(problem)) return;
        s_Problems.Add(problem);
        s_Current?.Refresh();
    }

    /// <summary>No problems, and no view of an earlier run to tell about them.</summary>
    public static void ResetForNewRun()
    {
        s_Problems.Clear();
        s_Current = null;
    }

    protected override void OnEnable()
    {
        s_Current = this;
        // The dictionary is read before the splash appears; its texts take the current language.
        var localization = GameEntry.Localization;
        if (localization != null)
        {
            foreach (var t in Transform.GetComponentsInChildren<Text>())
                if (!string.IsNullOrEmpty(t.Term) && localization.HasRawString(t.Term)) t.Value = localization.GetString(t.Term);
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (s_Current == this) s_Current = null;
    }

    private void Refresh()
    {
        if (s_Problems.Count == 0)
        {
            ProblemPanel?.SetActive(false);
            return;
        }
        ProblemPanel?.SetActive(true);
        if (Message != null)
            Message.Value = "Tidecrest can not start:\n" + string.Join("\n", s_Problems.Take(4)) + (s_Problems.Count > 4 ? $"\n(and {s_Problems.Count - 4} more, see the log)" : "");
    }
}
