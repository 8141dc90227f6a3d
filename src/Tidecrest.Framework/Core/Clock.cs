namespace Tidecrest.Framework;

/// <summary>Wall-clock time, injected so tests can fast-forward it.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) { Now = start; }
    public DateTime Now { get; set; }
    public void Advance(TimeSpan span) => Now += span;
    public void AdvanceSeconds(double seconds) => Now += TimeSpan.FromSeconds(seconds);
}

/// <summary>Uniform random numbers, injected so tests can fix the dice.</summary>
public interface IRandomSource
{
    /// <summary>A float in [0, 1], both ends included.</summary>
    float Value { get; }
    /// <summary>An int in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    float Range(float minInclusive, float maxInclusive);
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random m_Random;
    public SeededRandom(int seed) { m_Random = new Random(seed); }
    public SeededRandom() { m_Random = new Random(); }
    public float Value => (float)(m_Random.Next(0, (1 << 24) + 1) / (double)(1 << 24));
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : m_Random.Next(minInclusive, maxExclusive);
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;
}

/// <summary>Dice that answer from a script, for tests; falls back to a fixed value when the script runs out.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> m_Values = new();
    private readonly Queue<int> m_Ints = new();
    public float Fallback { get; set; }
    public ScriptedRandom(params float[] values) { foreach (var v in values) m_Values.Enqueue(v); }
    public void EnqueueValue(params float[] values) { foreach (var v in values) m_Values.Enqueue(v); }
    public void EnqueueInt(params int[] values) { foreach (var v in values) m_Ints.Enqueue(v); }
    public float Value => m_Values.Count > 0 ? m_Values.Dequeue() : Fallback;
    public int Range(int minInclusive, int maxExclusive) => m_Ints.Count > 0 ? m_Ints.Dequeue() : minInclusive;
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;
}
