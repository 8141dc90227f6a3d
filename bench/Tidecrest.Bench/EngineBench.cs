/*
 * Measures two per-frame paths of the framework without starting the game: delivering pooled
 * events and stepping live routines. In the event benchmarks Fire hands over an acquired event and
 * the component's Update brings it to both handlers, which change one shared sum. The routine
 * benchmark starts endless routines once, so each measured frame meets the same number of them.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Routines;

namespace Tidecrest.Bench;

public sealed class BenchPing : GameEvent
{
    public static readonly int EventId = EventIdOf<BenchPing>.Value;
    public override int Id => EventId;
    public int Value { get; set; }
    /// <summary>
    /// Value keeps its old number here; both benchmarks set it after Acquire and before Fire, so a
    /// reused event carries the new one.
    /// </summary>
    public override void Clear() { }
}

/// <summary>Firing and delivering pooled events; steady state must not allocate.</summary>
[MemoryDiagnoser]
public class EventPoolBench
{
    private EventComponent m_Pool = null!;
    /// <summary>
    /// Returned by the benchmarks to make delivery observable: one event of value 3 changes it by 3
    /// - 1 = 2.
    /// </summary>
    private int m_Sum;

    [GlobalSetup]
    public void Setup()
    {
        m_Pool = new EventComponent();
        m_Pool.Subscribe(BenchPing.EventId, OnPing);
        m_Pool.Subscribe(BenchPing.EventId, OnPingToo);
        // Warm the pool and the queues.
        for (int i = 0; i < 64; i++) FireAndDeliver();
    }

    private void OnPing(object? sender, GameEvent e) => m_Sum += ((BenchPing)e).Value;
    private void OnPingToo(object? sender, GameEvent e) => m_Sum -= 1;

    [Benchmark(Description = "fire + deliver one pooled event (2 listeners)")]
    public int FireAndDeliver()
    {
        var e = m_Pool.Acquire<BenchPing>();
        e.Value = 3;
        m_Pool.Fire(this, e);
        m_Pool.Update();
        return m_Sum;
    }

    /// <summary>
    /// OperationsPerInvoke makes the figures per event, so it must equal the loop count.
    /// </summary>
    [Benchmark(Description = "fire 100 events, deliver in one update", OperationsPerInvoke = 100)]
    public int FireHundredDeliverOnce()
    {
        for (int i = 0; i < 100; i++)
        {
            var e = m_Pool.Acquire<BenchPing>();
            e.Value = i;
            m_Pool.Fire(this, e);
        }
        m_Pool.Update();
        return m_Sum;
    }
}

/// <summary>Stepping many live routines for one frame.</summary>
[MemoryDiagnoser]
public class RoutineBench
{
    private RoutineRunner m_Runner = null!;

    [Params(10_000)]
    public int Count;

    /// <summary>
    /// Never ends, so the live count holds; yielding null or the one shared wait allocates nothing
    /// per step.
    /// </summary>
    private static IEnumerator Forever(WaitForSeconds wait, int mode)
    {
        while (true)
        {
            if (mode == 0) yield return null;
            else yield return wait;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Runner = new RoutineRunner();
        var wait = new WaitForSeconds(0.5f);
        for (int i = 0; i < Count; i++) m_Runner.Start(Forever(wait, i % 2));
        m_Runner.Update(1f / 30f, 1f / 30f);
    }

    [Benchmark(Description = "step 10,000 live routines one frame")]
    public int StepOneFrame()
    {
        m_Runner.Update(1f / 30f, 1f / 30f);
        m_Runner.EndOfFrame();
        return m_Runner.Count;
    }
}
