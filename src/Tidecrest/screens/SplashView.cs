using System.Text;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// The splash screen's message panel. When start-up cannot go on, it says why in plain words instead
/// of leaving the player in front of a bar that never fills: each problem starts with its file as it
/// lies in the assets folder, the text is wrapped to the panel, and only the first few problems are
/// listed, the rest counted.
/// </summary>
public sealed class SplashView : Component
{
    public const string Heading = "Tidecrest can not start:";
    /// <summary>Problems listed by name; the rest are counted.</summary>
    public const int ShownProblems = 3;
    /// <summary>Characters in one line of the panel at its font size (a generous glyph width, so lines never overrun).</summary>
    public const int LineChars = 48;
    /// <summary>Lines the panel holds.</summary>
    public const int MaxLines = 12;

    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): the problems, and the view telling them.</summary>
    internal sealed class RunFields
    {
        public readonly List<string> Problems = new();
        public SplashView? Current;
    }

    private static RunFields F => GameContext.Current.Splash;

    public Text? Message { get; set; }
    public Node? ProblemPanel { get; set; }

    public static IReadOnlyList<string> Problems => F.Problems;

    /// <summary>A problem that stops the start; it stays on the splash.</summary>
    public static void ReportProblem(string problem)
    {
        if (F.Problems.Contains(problem)) return;
        F.Problems.Add(problem);
        F.Current?.Refresh();
    }

    protected override void OnEnable()
    {
        F.Current = this;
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
        if (F.Current == this) F.Current = null;
    }

    private void Refresh()
    {
        if (F.Problems.Count == 0)
        {
            ProblemPanel?.SetActive(false);
            return;
        }
        ProblemPanel?.SetActive(true);
        if (Message != null) Message.Value = Compose(F.Problems);
    }

    /// <summary>
    /// The panel's text: the heading, the first <see cref="ShownProblems"/> problems wrapped to
    /// <see cref="LineChars"/> characters, and "and N more" for the others, in at most
    /// <see cref="MaxLines"/> lines. A problem too long for the room left is cut with "…".
    /// </summary>
    public static string Compose(IReadOnlyList<string> problems)
    {
        var lines = new List<string> { Heading };
        int listed = 0;
        for (int i = 0; i < Math.Min(problems.Count, ShownProblems); i++)
        {
            // Keep a line for the count while problems remain after this one.
            int reserve = problems.Count - (i + 1) > 0 ? 1 : 0;
            int room = MaxLines - lines.Count - reserve;
            if (room <= 0) break;
            var wrapped = Wrap("• " + problems[i], LineChars);
            if (wrapped.Count > room)
            {
                wrapped = wrapped.Take(room).ToList();
                wrapped[^1] = Cut(wrapped[^1], LineChars - 1) + "…";
            }
            lines.AddRange(wrapped);
            listed++;
        }
        int more = problems.Count - listed;
        if (more > 0) lines.Add($"… and {more} more (see the log)");
        return string.Join("\n", lines);
    }

    private static string Cut(string line, int chars) => line.Length <= chars ? line : line.Substring(0, chars);

    /// <summary>
    /// Breaks text into lines of at most <paramref name="width"/> characters: at spaces where it can,
    /// after a "/" or "\" inside a long path, and anywhere inside a word longer than a line.
    /// </summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var rest = word;
                while (rest.Length > 0)
                {
                    int room = width - line.Length - (line.Length > 0 ? 1 : 0);
                    if (rest.Length <= room)
                    {
                        if (line.Length > 0) line.Append(' ');
                        line.Append(rest);
                        break;
                    }
                    if (rest.Length <= width && line.Length > 0)
                    {
                        // The word fits a line of its own.
                        lines.Add(line.ToString());
                        line.Clear();
                        continue;
                    }
                    // Longer than a line: break it after a path separator if one is near, else anywhere.
                    int take = room > 0 ? room : width;
                    if (room <= 0)
                    {
                        lines.Add(line.ToString());
                        line.Clear();
                    }
                    int cut = rest.LastIndexOfAny(new[] { '/', '\\' }, Math.Min(take, rest.Length) - 1);
                    int n = cut >= take / 2 ? cut + 1 : take;
                    if (line.Length > 0) line.Append(' ');
                    line.Append(rest, 0, n);
                    lines.Add(line.ToString());
                    line.Clear();
                    rest = rest.Substring(n);
                }
            }
            lines.Add(line.ToString());
        }
        return lines;
    }
}
