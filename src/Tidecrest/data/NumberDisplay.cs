using System.Globalization;
using System.Text;
using Tidecrest.Framework;
using Tidecrest.Framework.Localization;

namespace Tidecrest;

/// <summary>How big amounts read on screen.</summary>
public enum NumberNotation
{
    /// <summary>The game's letter suffixes: 1.23k, 4.56m, 7.89aa.</summary>
    Compact = 0,
    /// <summary>Three digits and the power of ten: 1.23e15.</summary>
    Scientific = 1,
    /// <summary>Three digits and a power of ten that is a multiple of three: 123e12.</summary>
    Engineering = 2,
}

/// <summary>
/// Where every amount on screen becomes text: in the notation the player chose in the settings, kept
/// under "Setting.Notation". The whole value, with its digits grouped as the language groups them,
/// is what the hover tip of an amount shows.
/// </summary>
public static class NumberDisplay
{
    /// <summary>The notations in the order the settings switch goes through them.</summary>
    public static readonly IReadOnlyList<NumberNotation> All = new[] { NumberNotation.Compact, NumberNotation.Scientific, NumberNotation.Engineering };

    /// <summary>The amount the settings switch shows as its example, in each notation (123.45m, 1.23e8, 123e6).</summary>
    public static readonly BigInteger Example = new(123456789);

    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): the notation chosen.</summary>
    internal sealed class RunFields
    {
        public NumberNotation Notation = NumberNotation.Compact;
    }

    /// <summary>The notation every amount is shown in now.</summary>
    public static NumberNotation Notation
    {
        get => GameContext.Current.Numbers.Notation;
        set => GameContext.Current.Numbers.Notation = value;
    }

    /// <summary>An amount as the screen shows it.</summary>
    public static string Format(BigInteger? value) => (value ?? BigInteger.Zero).ToDisplayString(Notation);

    /// <summary>An amount as the screen shows it, less the zero decimals ("10.00k" reads "10k", "1.20e4" reads "1.2e4").</summary>
    public static string FormatRound(BigInteger? value) => FormatRound(value, Notation);

    public static string FormatRound(BigInteger? value, NumberNotation notation)
    {
        string text = (value ?? BigInteger.Zero).ToDisplayString(notation);
        int point = text.IndexOf('.');
        if (point < 0) return text;
        int end = point + 1;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        int keep = end;
        while (keep > point + 1 && text[keep - 1] == '0') keep--;
        if (keep == point + 1) keep = point;
        return text[..keep] + text[end..];
    }

    /// <summary>The notation after <paramref name="notation"/> on the settings switch (the last goes back to the first).</summary>
    public static NumberNotation Next(NumberNotation notation)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i] == notation) return All[(i + 1) % All.Count];
        return All[0];
    }

    /// <summary>
    /// The notation of the next start, from its stored name: nothing stored is the compact one; a name
    /// that is none of the three is the compact one too, with a warning.
    /// </summary>
    public static NumberNotation FromStored(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return NumberNotation.Compact;
        foreach (var n in All)
            if (n.ToString() == stored) return n;
        Log.Warning("The stored number notation '{0}' is not one the game knows ({1}); amounts show in the compact notation.",
            stored, string.Join(", ", All));
        return NumberNotation.Compact;
    }

    /// <summary>The culture whose digit grouping a language uses.</summary>
    public static CultureInfo CultureOf(Language language) => language switch
    {
        Language.ChineseSimplified => CultureInfo.GetCultureInfo("zh-CN"),
        Language.ChineseTraditional => CultureInfo.GetCultureInfo("zh-TW"),
        _ => CultureInfo.GetCultureInfo("en-US"),
    };

    /// <summary>The whole value, its digits grouped as the language does ("1,234,567" in English).</summary>
    public static string Exact(BigInteger? value, Language language) => Grouped((value ?? BigInteger.Zero).ToString(), CultureOf(language).NumberFormat);

    /// <summary>
    /// Decimal text with group separators put in from the right, by the culture's group sizes (the last
    /// size repeats; a size of 0 ends the grouping). A leading minus stays in front.
    /// </summary>
    public static string Grouped(string digits, NumberFormatInfo format)
    {
        int start = digits.StartsWith('-') ? 1 : 0;
        int length = digits.Length - start;
        var sizes = format.NumberGroupSizes;
        // Where each group starts, counted from the right.
        var cuts = new List<int>();
        int at = 0;
        for (int i = 0; ; i++)
        {
            int size = sizes.Length == 0 ? 0 : sizes[Math.Min(i, sizes.Length - 1)];
            if (size <= 0) break;
            at += size;
            if (at >= length) break;
            cuts.Add(at);
        }
        if (cuts.Count == 0) return digits;
        var s = new StringBuilder(digits.Length + cuts.Count * format.NumberGroupSeparator.Length);
        s.Append(digits, 0, start);
        int next = cuts.Count - 1;
        for (int i = 0; i < length; i++)
        {
            if (next >= 0 && length - i == cuts[next])
            {
                s.Append(format.NumberGroupSeparator);
                next--;
            }
            s.Append(digits[start + i]);
        }
        return s.ToString();
    }
}
