/*
 * Checks that ManualClock moves by the seconds it is given: 12:00:00 plus 90 is 12:01:30.
 */
namespace Tidecrest.Tests;

public class ClockTests
{
    [Fact]
    public void ManualClockAdvancesOnlyWhenTold()
    {
        var clock = new Tidecrest.Framework.ManualClock(new DateTime(2026, 1, 1, 12, 0, 0));
        clock.AdvanceSeconds(90);
        Assert.Equal(new DateTime(2026, 1, 1, 12, 1, 30), clock.Now);
    }
}
