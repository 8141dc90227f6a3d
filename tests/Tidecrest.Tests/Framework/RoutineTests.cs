/*
 * Tests a runner that steps iterator methods frame by frame. Start runs a routine at once up to
 * its first yield, Update takes game time and real time and resumes the routines whose wait is
 * over, and EndOfFrame resumes those waiting for it. Most tests let routines write to a shared log
 * and compare it as a whole, so both the steps and their order are checked.
 */
using System.Collections;
using Tidecrest.Framework.Routines;

namespace Tidecrest.Tests.Framework;

public class RoutineTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Logs before each wait and once more after the last, so a run of n steps needs n resumes to
    /// reach its "-end" entry.
    /// </summary>
    private static IEnumerator Record(List<string> log, string name, object? wait, int steps = 2)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"{name}{i}");
            yield return wait;
        }
        log.Add($"{name}-end");
    }

    [Fact]
    public void ARoutineRunsToItsFirstYieldAtOnceThenOnceAFrame()
    {
        var runner = new RoutineRunner();
        var log = new List<string>();
        runner.Start(Record(log, "a", null));
        Assert.Equal(new[] { "a0" }, log);
        runner.Update(Frame, Frame);
        Assert.Equal(new[] { "a0", "a1" }, log);
        runner.Update(Frame, Frame);
        Assert.Equal(new[] { "a0", "a1", "a-end" }, log);
        Assert.Equal(0, runner.Count);
    }

    [Theory]
    [InlineData(1.0f, 29, false)]
    [InlineData(1.0f, 31, true)]
    [InlineData(0.1f, 4, true)]
    public void WaitForSecondsCountsGameTime(float seconds, int frames, bool resumed)
    {
        var runner = new RoutineRunner();
        bool done = false;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            done = true;
        }
        runner.Start(Body());
        for (int i = 0; i < frames; i++) runner.Update(Frame, Frame);
        Assert.Equal(resumed, done);
    }

    [Fact]
    public void PausedGameTimeHoldsGameWaitsButNotRealTimeWaits()
    {
        var runner = new RoutineRunner();
        var log = new List<string>();
        IEnumerator Game() { yield return new WaitForSeconds(0.1f); log.Add("game"); }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.1f); log.Add("real"); }
        runner.Start(Game());
        runner.Start(Real());
        // The first argument is game time and stands still, as in a pause; the second adds up to
        // 10 / 30 = 0.33 seconds of real time, past the 0.1 awaited.
        for (int i = 0; i < 10; i++) runner.Update(0f, Frame);
        Assert.Equal(new[] { "real" }, log);
    }

    [Fact]
    public void EndOfFrameWaitsResumeOnlyAtTheEndOfTheFrame()
    {
        var runner = new RoutineRunner();
        var log = new List<string>();
        runner.Start(Record(log, "e", WaitForEndOfFrame.Instance, 1));
        runner.Update(Frame, Frame);
        Assert.Equal(new[] { "e0" }, log);
        runner.EndOfFrame();
        Assert.Equal(new[] { "e0", "e-end" }, log);
    }

    [Fact]
    public void NestedRoutinesAndWaitingOnAnotherRoutineRunInOrder()
    {
        var runner = new RoutineRunner();
        var log = new List<string>();
        var inner = runner.Start(Record(log, "i", null, 2));
        IEnumerator Outer()
        {
            // Yielding the handle of a running routine waits for it without starting it again, so
            // "i0" appears once. Yielding a bare iterator, as below, runs it as a nested step of
            // this routine.
            yield return inner;
            log.Add("after-inner");
            yield return Record(log, "n", null, 1);
            log.Add("outer-end");
        }
        runner.Start(Outer());
        // The inner routine alone needs two updates to end; six leave room for the nested one and
        // the end of the outer.
        for (int i = 0; i < 6; i++) runner.Update(Frame, Frame);
        Assert.Equal(new[] { "i0", "i1", "i-end", "after-inner", "n0", "n-end", "outer-end" }, log);
    }

    [Fact]
    public void StoppingByHandleOrOwnerEndsOnlyThoseRoutines()
    {
        var runner = new RoutineRunner();
        var log = new List<string>();
        var ownerA = new object();
        var ownerB = new object();
        var single = runner.Start(Record(log, "s", null, 5));
        runner.Start(Record(log, "a", null, 5), ownerA);
        runner.Start(Record(log, "b", null, 5), ownerB);
        runner.Stop(single);
        runner.StopAll(ownerA);
        runner.Update(Frame, Frame);
        Assert.True(single.IsDone);
        // All three logged their first entry inside Start, before the stops. After those only the
        // routine of ownerB goes on, to "b1".
        Assert.Equal(new[] { "s0", "a0", "b0", "b1" }, log);
    }

    [Fact]
    public void ARoutineThatStopsItselfEndsQuietly()
    {
        var runner = new RoutineRunner();
        var owner = new object();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("start");
            yield return null;
            // The runner is stepping this very routine when it is told to stop it. The step still
            // runs to its end, so "after stop" is logged, and the routine is then removed without
            // an error.
            runner.StopAll(owner);
            log.Add("after stop");
        }
        var r = runner.Start(Body(), owner);
        runner.Update(Frame, Frame);
        // A second update shows that the stopped routine is not stepped again.
        runner.Update(Frame, Frame);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "start", "after stop" }, log);
        Assert.Equal(0, runner.Count);
    }
}
