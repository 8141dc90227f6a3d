using System.Text;

namespace Tidecrest.Framework.Scene;

/// <summary>
/// Breaks a text into lines no wider than a width, for any of the game's languages. Latin text breaks
/// at spaces; Chinese text between any two characters. Closing punctuation (，。！？、；：」』）》 and
/// their ASCII forms) stays with the character before it and opening punctuation (「『（《 and their
/// ASCII forms) with the one after it, so no line starts with a "！" or ends with a "（". The lines of a
/// paragraph are then evened out: the narrowest width that still gives as many lines is used, so the
/// last line is never a lone short word that the line before could have given company.
/// </summary>
public static class LineBreaker
{
    private const string Closing = "，。！？、；：」』）》〉】〕”’…%,.!?;:)]}";
    private const string Opening = "「『（《〈【〔“‘([{";

    public static bool IsClosing(char c) => Closing.IndexOf(c) >= 0;
    public static bool IsOpening(char c) => Opening.IndexOf(c) >= 0;

    /// <summary>A character set as a unit of its own: Chinese, Japanese and full-width forms.</summary>
    public static bool IsCjk(char c) => c >= 0x2E80;

    /// <summary>
    /// The text with line breaks ('\n') added where its lines would be wider than <paramref name="width"/>
    /// (as <paramref name="measure"/> measures a line). Breaks already in the text are kept; trailing
    /// spaces at a break are dropped. A unit wider than the width gets a line of its own.
    /// </summary>
    public static string Wrap(string text, float width, Func<string, float> measure)
    {
        if (string.IsNullOrEmpty(text) || width <= 0f) return text;
        var sb = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) sb.Append('\n');
            var units = Units(paragraphs[p]);
            var lines = Balanced(units, width, measure);
            for (int i = 0; i < lines.Count; i++)
            {
                if (i > 0) sb.Append('\n');
                sb.Append(lines[i]);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The pieces a line may not be broken inside, each with the spaces that follow it: a word, or one
    /// Chinese character, with closing punctuation joined to the piece before and opening punctuation to
    /// the piece after.
    /// </summary>
    public static List<string> Units(string paragraph)
    {
        var raw = new List<string>();
        int i = 0;
        while (i < paragraph.Length)
        {
            int j = i;
            if (paragraph[j] == ' ')
            {
                // Leading spaces stay with the first piece.
                while (j < paragraph.Length && paragraph[j] == ' ') j++;
            }
            if (j < paragraph.Length && IsCjk(paragraph[j])) j++;
            else while (j < paragraph.Length && paragraph[j] != ' ' && !IsCjk(paragraph[j])) j++;
            while (j < paragraph.Length && paragraph[j] == ' ') j++;
            raw.Add(paragraph.Substring(i, j - i));
            i = j;
        }

        var units = new List<string>(raw.Count);
        bool glueNext = false;
        foreach (var piece in raw)
        {
            var body = piece.TrimEnd(' ');
            bool closes = body.Length > 0 && IsClosing(body[0]);
            if (units.Count > 0 && (glueNext || closes)) units[^1] += piece;
            else units.Add(piece);
            var last = units[^1].TrimEnd(' ');
            glueNext = last.Length > 0 && IsOpening(last[^1]);
        }
        return units;
    }

    /// <summary>Fills lines greedily: each line takes units while it still fits.</summary>
    private static List<string> Greedy(List<string> units, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var unit in units)
        {
            if (line.Length > 0 && measure((line + unit).TrimEnd(' ')) > width)
            {
                lines.Add(line.ToString().TrimEnd(' '));
                line.Clear();
            }
            line.Append(unit);
        }
        lines.Add(line.ToString().TrimEnd(' '));
        return lines;
    }

    private static List<string> Balanced(List<string> units, float width, Func<string, float> measure)
    {
        var lines = Greedy(units, width, measure);
        if (lines.Count < 2) return lines;
        // The narrowest width that keeps the count: no unit can be narrower than its own line.
        float lo = 0f;
        foreach (var u in units) lo = MathF.Max(lo, measure(u.TrimEnd(' ')));
        if (lo >= width) return lines;
        float hi = width;
        for (int k = 0; k < 16 && hi - lo > 0.5f; k++)
        {
            float mid = (lo + hi) / 2f;
            if (Greedy(units, mid, measure).Count <= lines.Count) hi = mid;
            else lo = mid;
        }
        return Greedy(units, hi, measure);
    }
}
