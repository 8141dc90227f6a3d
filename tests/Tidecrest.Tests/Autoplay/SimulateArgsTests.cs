/*
 * Checks that the simulator refuses a start time and length whose end a DateTime can not hold,
 * both in the parser and through the exit code of Main.
 */
using Tidecrest.Simulate;

namespace Tidecrest.Tests.Autoplay;

public class SimulateArgsTests
{
    /// <summary>
    /// From 23:55 on the last day, 4 minutes end at 23:59 but 10 pass midnight; 10080 minutes are 7
    /// days, so December 25 ends exactly one tick too late.
    /// </summary>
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
