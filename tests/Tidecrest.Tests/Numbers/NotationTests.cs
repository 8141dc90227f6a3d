/*
 * Checks how amounts are turned into text: scientific and engineering powers of ten, whole values
 * with group separators, and short labels for round numbers. Fixed cases pin the limits, and a
 * random test compares both power forms with the digits of the source text for up to 3000 digits.
 * The remaining tests cover how the chosen notation is read from its stored name and how a switch
 * cycles through the choices.
 */
using System.Globalization;
using CsCheck;
using Tidecrest.Framework.Localization;
using SBig = System.Numerics.BigInteger;

namespace Tidecrest.Tests.Numbers;

/// <summary>The scientific and engineering displays of amounts, and the grouped whole value of the hover tip.</summary>
public class NotationTests
{
    /// <summary>
    /// Magnitudes below 1000 stay plain. Above that three digits are kept, and the engineering
    /// power is a multiple of three, so 12345 reads 1.23e4 or 12.3e3.
    /// </summary>
    [Theory]
    [InlineData("0", "0", "0")]
    [InlineData("999", "999", "999")]
    [InlineData("-42", "-42", "-42")]
    [InlineData("1000", "1.00e3", "1.00e3")]
    [InlineData("1234", "1.23e3", "1.23e3")]
    [InlineData("12345", "1.23e4", "12.3e3")]
    [InlineData("123456", "1.23e5", "123e3")]
    [InlineData("999999", "9.99e5", "999e3")] // cut, never counted up into the next power
    [InlineData("1000000", "1.00e6", "1.00e6")]
    [InlineData("123456789", "1.23e8", "123e6")]
    [InlineData("1234000000000000", "1.23e15", "1.23e15")]
    [InlineData("123400000000000", "1.23e14", "123e12")]
    [InlineData("-123456", "-1.23e5", "-123e3")]
    public void ShowsAmountsWithAPowerOfTen(string value, string scientific, string engineering)
    {
        var v = new BigInteger(value);
        Assert.Equal(scientific, v.ToDisplayString(NumberNotation.Scientific));
        Assert.Equal(engineering, v.ToDisplayString(NumberNotation.Engineering));
        Assert.Equal(v.CustomString(), v.ToDisplayString(NumberNotation.Compact));
    }

    [Fact]
    public void ThePowerAndDigitsMatchTheValueForAnySize()
    {
        Gen.Int[4, 3000].Select(Gen.Int[1, 9], Gen.Int[0, int.MaxValue]).Sample((digits, lead, rest) =>
        {
            // Builds exactly the wanted number of digits: the lead digit is never 0, ten random
            // digits follow, and 7s fill up longer texts. Short texts cut the random part, so 4
            // digits use only its first three.
            var text = lead.ToString(CultureInfo.InvariantCulture) + rest.ToString("D10", CultureInfo.InvariantCulture).PadRight(digits - 1, '7')[..(digits - 1)];
            var v = new BigInteger(text);
            string sci = v.ToDisplayString(NumberNotation.Scientific), eng = v.ToDisplayString(NumberNotation.Engineering);
            Assert.Equal($"{text[0]}.{text[1]}{text[2]}e{digits - 1}", sci);
            // Integer division rounds the exponent down to a multiple of three: 5 digits give 4 /
            // 3 * 3 = 3.
            int power = (digits - 1) / 3 * 3;
            Assert.EndsWith("e" + power.ToString(CultureInfo.InvariantCulture), eng);
            // The digits shown are the leading ones, cut: the value never reads larger than it is.
            var shown = SBig.Parse(eng[..eng.IndexOf('e')].Replace(".", ""), CultureInfo.InvariantCulture);
            // Counts the digits between the point and the "e" to scale the shown number back.
            // "12.3e3" has one, so 123 * 10^(3 - 1) = 12300, which must not exceed a value such as
            // 12345.
            int decimals = eng.IndexOf('.') < 0 ? 0 : eng.IndexOf('e') - eng.IndexOf('.') - 1;
            Assert.True(shown * SBig.Pow(10, power - decimals) <= SBig.Parse(text, CultureInfo.InvariantCulture));
        }, iter: 500);
    }

    [Theory]
    [InlineData("0", "0")]
    [InlineData("999", "999")]
    [InlineData("1000", "1,000")]
    [InlineData("1234567", "1,234,567")]
    [InlineData("-1234567", "-1,234,567")]
    [InlineData("123456789012345678901234567890", "123,456,789,012,345,678,901,234,567,890")]
    public void TheWholeValueIsGroupedInThreesInEveryLanguage(string value, string expected)
    {
        foreach (var language in new[] { Language.English, Language.ChineseSimplified, Language.ChineseTraditional })
            Assert.Equal(expected, NumberDisplay.Exact(new BigInteger(value), language));
    }

    /// <summary>
    /// Sizes are used from the right and the last one repeats. With 3 then 2, 1234567 splits into
    /// 567, 34 and 12; an empty size list leaves the digits ungrouped.
    /// </summary>
    [Theory]
    [InlineData("1234567", new[] { 3, 2 }, ".", "12.34.567")] // the first group of three, then twos
    [InlineData("1234567", new[] { 4 }, " ", "123 4567")]
    [InlineData("1234567", new[] { 3, 0 }, ",", "1234,567")] // a size of 0 ends the grouping
    [InlineData("1234567", new int[0], ",", "1234567")]
    public void GroupingFollowsTheCulturesGroupSizes(string digits, int[] sizes, string separator, string expected)
    {
        var format = new NumberFormatInfo { NumberGroupSizes = sizes, NumberGroupSeparator = separator };
        Assert.Equal(expected, NumberDisplay.Grouped(digits, format));
    }

    /// <summary>
    /// Only zeros at the end of the decimals go, along with a point left bare: 1.20k becomes 1.2k,
    /// but 100 has no decimals and keeps its zeros.
    /// </summary>
    [Theory]
    [InlineData(NumberNotation.Compact, "10000", "10k")]
    [InlineData(NumberNotation.Compact, "1200", "1.2k")]
    [InlineData(NumberNotation.Compact, "100", "100")]
    [InlineData(NumberNotation.Scientific, "10000", "1e4")]
    [InlineData(NumberNotation.Engineering, "10000", "10e3")]
    [InlineData(NumberNotation.Engineering, "12000", "12e3")]
    public void RoundLabelsDropTheirZeroDecimals(NumberNotation notation, string value, string expected)
    {
        Assert.Equal(expected, NumberDisplay.FormatRound(new BigInteger(value), notation));
    }

    /// <summary>
    /// Matching is by exact, case-sensitive name. A number such as "2" is refused too, and null or
    /// empty text falls back without an error.
    /// </summary>
    [Theory]
    [InlineData(null, NumberNotation.Compact)]
    [InlineData("", NumberNotation.Compact)]
    [InlineData("Scientific", NumberNotation.Scientific)]
    [InlineData("Engineering", NumberNotation.Engineering)]
    [InlineData("scientific", NumberNotation.Compact)] // names are stored as written
    [InlineData("2", NumberNotation.Compact)]
    public void TheStoredNotationReadsBackOrFallsBackToCompact(string? stored, NumberNotation expected)
    {
        Assert.Equal(expected, NumberDisplay.FromStored(stored));
    }

    [Fact]
    public void TheSwitchGoesThroughEveryNotationAndBack()
    {
        var seen = new List<NumberNotation>();
        var n = NumberNotation.Compact;
        // The assignment inside Add feeds each result into the next call, so three steps must
        // visit three notations and end on the first.
        for (int i = 0; i < 3; i++) seen.Add(n = NumberDisplay.Next(n));
        Assert.Equal(new[] { NumberNotation.Scientific, NumberNotation.Engineering, NumberNotation.Compact }, seen);
    }
}
