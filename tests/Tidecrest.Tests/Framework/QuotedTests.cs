/*
 * Checks how Quoted.Text turns outside text into a short, single-line quote: line breaks, control
 * and direction-changing characters, quotes and backslashes come out escaped, and text over 40
 * characters is cut and followed by its full length.
 */
using Tidecrest.Framework;

namespace Tidecrest.Tests.Framework;

public class QuotedTests
{
    [Theory]
    [InlineData("abc", "'abc'")]
    [InlineData("", "''")]
    [InlineData(null, "nothing")]
    [InlineData("0123456789012345678901234567890123456789", "'0123456789012345678901234567890123456789'")]
    [InlineData("01234567890123456789012345678901234567890", "'0123456789012345678901234567890123456789…' (41 characters)")]
    [InlineData("a\nb\r\tc", "'a\\nb\\r\\tc'")]
    [InlineData("it's \\ here", "'it\\'s \\\\ here'")]
    [InlineData("\u001b[2Jgone\u0000", "'\\u001b[2Jgone\\u0000'")]
    [InlineData("abc\u202Efed", "'abc\\u202efed'")]
    [InlineData("金币🐟", "'金币🐟'")]
    public void OutsideTextIsQuotedShortAndSafe(string? text, string quoted) => Assert.Equal(quoted, Quoted.Text(text));

    [Fact]
    public void ACutNeverSplitsACharacterAndATwentyMegabyteTextMakesAShortLine()
    {
        // 39 letters, then a fish that takes two UTF-16 units, then more.
        var text = new string('a', 39) + "🐟" + new string('b', 20 * 1024 * 1024);
        // The fish takes units 40 and 41, so a cut after exactly 40 would halve it; the quote
        // keeps 41 units instead. The length counts UTF-16 units: 39 + 2 + 20 × 1,048,576 =
        // 20,971,561.
        var quoted = Quoted.Text(text);
        Assert.Equal("'" + new string('a', 39) + "🐟…' (20,971,561 characters)", quoted);
    }
}
