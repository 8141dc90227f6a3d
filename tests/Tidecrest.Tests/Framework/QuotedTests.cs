using Tidecrest.Framework;
using Tidecrest.Simulate;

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
        var quoted = Quoted.Text(text);
        Assert.Equal("'" + new string('a', 39) + "🐟…' (20,971,561 characters)", quoted);
    }

    [Theory]
    [InlineData("9999-12-31 23:55:00", "10", false)]
    [InlineData("9999-12-31 23:55:00", "4", true)]
    [InlineData("9999-12-25 00:00:00", "10080", false)]
    [InlineData("2027-01-01 08:00:00", "10080", true)]
    public void ASimulationStartWhoseRunWouldPassTheLastTimeThereIsIsABadFlag(string start, string minutes, bool accepted)
    {
        var args = new[] { "--start", start, "--minutes", minutes };
        if (accepted)
        {
            Assert.NotNull(SimulateArgs.Parse(args).Start);
            return;
        }
        var error = Assert.Throws<ArgumentException>(() => SimulateArgs.Parse(args));
        Assert.Contains("would run past the last time the clock can show", error.Message);
        Assert.Equal(Tidecrest.Simulate.Program.BadArguments, Tidecrest.Simulate.Program.Main(args));
    }
}
