using CsCheck;
using SBig = System.Numerics.BigInteger;

namespace Tidecrest.Tests.Numbers;

public class CustomStringTests
{
    private static readonly string[] Suffixes =
        ["k", "m", "b", "t", "aa", "ab", "ac", "ad", "ae", "af", "ag", "ah", "ai", "aj", "ak", "al", "am", "an", "ao"];

    [Theory]
    [InlineData("0", "0")]
    [InlineData("7", "7")]
    [InlineData("999", "999")]
    [InlineData("-99", "-99")]
    [InlineData("1000", "1.00k")]
    [InlineData("1234", "1.23k")]
    [InlineData("1235", "1.24k")]
    [InlineData("1005", "1.01k")] // 1.005f is 1.00499999..., but its 7 digits are 1.005000
    [InlineData("999999", "1000.00k")] // cut first, rounded after: never counted up into "m"
    [InlineData("1000000", "1.00m")]
    [InlineData("1234567", "1.23m")]
    [InlineData("999999999", "1000.00m")]
    [InlineData("1000000000000000", "1.00aa")]
    [InlineData("999999999999999", "1000.00t")]
    [InlineData("-1234", "-1.23k")] // five characters with the sign
    [InlineData("-123", "-0.12k")]
    [InlineData("-100", "-0.10k")]
    [InlineData("-125", "-0.13k")] // a true half goes away from zero
    [InlineData("-99999", "-100.00k")]
    [InlineData("-999999", "-1.00m")]
    [InlineData("-1000000", "-1.00m")]
    public void ShowsCompactAmounts(string value, string expected)
    {
        Assert.Equal(expected, new BigInteger(value).CustomString());
    }

    [Theory]
    [InlineData("1234", 58, "1.23ao")]
    [InlineData("1234567", 61, "1234.57ao")]
    [InlineData("999999999", 63, "1000000.00ao")] // 999999999 is 10^9 as a float
    [InlineData("123456250", 63, "123456.30ao")] // the float is exactly 123456.25: halves go away from zero
    [InlineData("-12345678", 63, "-12345.68ao")]
    [InlineData("123456", 57, "123.46an")]
    public void LongValuesShareTheLastSuffix(string lead, int length, string expected)
    {
        Assert.Equal(expected, new BigInteger(lead.PadRight(length, '7')).CustomString());
    }

    public static TheoryData<int> TextLengths => [.. Enumerable.Range(1, 63)];

    [Theory]
    [MemberData(nameof(TextLengths))]
    public void EveryLengthGetsItsSuffix(int n)
    {
        // 10^(n-1): its kept part is 1 followed by zeros.
        string text = "1" + new string('0', n - 1);
        string expected = n <= 3 ? text : Reference(text);
        Assert.Equal(expected, new BigInteger(text).CustomString());
        int group = Math.Min((n - 1) / 3, 19);
        if (n > 3)
        {
            Assert.EndsWith(Suffixes[group - 1], expected);
        }
    }

    [Theory]
    [InlineData("1", '0', 64, "1.00e63")]
    [InlineData("-1", '0', 64, "-1.00e62")]
    [InlineData("1234", '9', 67, "1.23e66")]
    [InlineData("-9999", '9', 70, "-9.99e68")]
    [InlineData("1", '0', 6166, "1.00e6165")]
    public void FromSixtyFourCharactersOnTheValueIsShownInShortScientificForm(string lead, char fill, int chars, string expected)
    {
        // Digits beyond the first three are cut, so the display never counts up into the next power.
        string text = lead + new string(fill, chars - lead.Length);
        Assert.Equal(expected, new BigInteger(text).CustomString());
    }

    [Fact]
    public void TheLargestValueABigIntegerHoldsIsShown()
    {
        var power = BigInteger.Power(new BigInteger(65536), 1279);
        var largest = power * new BigInteger(65535) + (power - BigInteger.One);
        Assert.Equal(6166, largest.Length());
        Assert.Matches(@"^\d\.\d\de6165$", largest.CustomString());
        Assert.Matches(@"^-\d\.\d\de6165$", (-largest).CustomString());
    }

    [Fact]
    public void NegativeTextOfSixtyThreeCharactersIsShown()
    {
        Assert.Equal("-12345.67ao", new BigInteger("-1234567" + new string('0', 55)).CustomString());
    }

    [Fact]
    public void MatchesExactRationalReference()
    {
        // Values of every length up to 63 characters, both signs.
        Gen<string> texts = Gen.Select(Gen.Int[1, 63], Gen.Bool, Gen.Long[0, long.MaxValue], (length, negative, seed) =>
        {
            var random = new Random((int)(seed ^ (seed >> 32)));
            int digits = Math.Max(length - (negative ? 1 : 0), 1);
            var chars = new char[digits];
            chars[0] = (char)('1' + random.Next(9));
            for (int i = 1; i < digits; i++)
            {
                // Mostly 9s, 0s and 5s, to land on rounding edges.
                int pick = random.Next(5);
                chars[i] = pick switch { 0 => '9', 1 => '0', 2 => '5', _ => (char)('0' + random.Next(10)) };
            }

            return (negative ? "-" : string.Empty) + new string(chars);
        });

        texts.Sample(text =>
        {
            string expected = text.Length <= 3 ? text : Reference(text);
            Assert.Equal(expected, new BigInteger(text).CustomString());
        }, iter: 5000);
    }

    /// <summary>
    /// The display worked out with exact fractions: the kept characters as an int, over 1000 in
    /// single precision, that float's exact value rounded to 7 significant digits, then to two decimals,
    /// halves away from zero both times.
    /// </summary>
    private static string Reference(string text)
    {
        int n = text.Length;
        int group = Math.Min((n - 1) / 3, 19);
        int kept = int.Parse(text[..(n - (3 * (group - 1)))], System.Globalization.CultureInfo.InvariantCulture);
        float value = (float)kept / 1000f;

        // A float at or above 2^-4 is a whole multiple of 2^-27.
        double magnitude = Math.Abs((double)value);
        var numerator = new SBig(magnitude * (1L << 27));
        SBig denominator = SBig.One << 27;

        int shift = 0; // 10^6 <= magnitude * 10^shift < 10^7
        while (numerator * SBig.Pow(10, Math.Max(shift, 0)) < SBig.Pow(10, 6) * denominator * SBig.Pow(10, Math.Max(-shift, 0)))
        {
            shift++;
        }

        while (numerator * SBig.Pow(10, Math.Max(shift, 0)) >= SBig.Pow(10, 7) * denominator * SBig.Pow(10, Math.Max(-shift, 0)))
        {
            shift--;
        }

        SBig sevenDigits = RoundHalfAway(
            numerator * SBig.Pow(10, Math.Max(shift, 0)),
            denominator * SBig.Pow(10, Math.Max(-shift, 0)));
        SBig hundredths = RoundHalfAway(
            sevenDigits * 100 * SBig.Pow(10, Math.Max(-shift, 0)),
            SBig.Pow(10, Math.Max(shift, 0)));

        string sign = value < 0 ? "-" : string.Empty;
        return $"{sign}{hundredths / 100}.{(int)(hundredths % 100):D2}{Suffixes[group - 1]}";
    }

    private static SBig RoundHalfAway(SBig numerator, SBig denominator) => ((2 * numerator) + denominator) / (2 * denominator);
}
