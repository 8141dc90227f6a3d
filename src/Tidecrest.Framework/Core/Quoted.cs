using System.Globalization;
using System.Text;

namespace Tidecrest.Framework;

/// <summary>
/// Text that comes from outside the program (a file, a stored value, a command line) as it may be put
/// into a log line or a message: in single quotes, at most a short prefix of it, with every character
/// that could break the line or the terminal written as an escape, and, when it was cut, its length.
/// A stored value of twenty megabytes then makes a log line of a few dozen characters.
/// </summary>
public static class Quoted
{
    /// <summary>How many characters of outside text a message shows at most.</summary>
    public const int DefaultMax = 40;

    /// <summary>"'abc'", "'a\nb'", or "'abcdef…' (20,971,520 characters)"; "nothing" for null.</summary>
    public static string Text(string? text, int max = DefaultMax) => Text(text, max, null, "characters");

    /// <summary>
    /// The start of a text of which only <paramref name="text"/> was read: cut as <see cref="Text(string?, int)"/>,
    /// and when it is only part of the whole, the whole's <paramref name="wholeLength"/> in <paramref name="unit"/>.
    /// </summary>
    public static string Text(string? text, int max, long? wholeLength, string unit)
    {
        if (text == null) return "nothing";
        if (max < 1) max = 1;
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        sb.Append('\'');
        int shown = 0;
        int i = 0;
        for (; i < text.Length && shown < max; i++, shown++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            AppendSafe(sb, c);
        }
        long whole = wholeLength ?? text.Length;
        if (i < text.Length || whole > text.Length)
        {
            sb.Append("…' (");
            sb.Append(whole.ToString("N0", CultureInfo.InvariantCulture));
            sb.Append(' ').Append(unit).Append(')');
        }
        else
        {
            sb.Append('\'');
        }
        return sb.ToString();
    }

    private static void AppendSafe(StringBuilder sb, char c)
    {
        switch (c)
        {
            case '\n': sb.Append("\\n"); return;
            case '\r': sb.Append("\\r"); return;
            case '\t': sb.Append("\\t"); return;
            case '\\': sb.Append("\\\\"); return;
            case '\'': sb.Append("\\'"); return;
        }
        // Control characters, lone surrogates and the marks that turn the direction of the text around.
        if (char.IsControl(c) || char.IsSurrogate(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\uFEFF')
        {
            sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            return;
        }
        sb.Append(c);
    }
}
