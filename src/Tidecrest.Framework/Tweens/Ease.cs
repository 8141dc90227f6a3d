namespace Tidecrest.Framework.Tweens;

/// <summary>How a tween's progress maps onto its value: the usual shapes, or a curve of keys.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InSine, OutSine, InOutSine,
    /// <summary>The tween's <see cref="EaseCurve"/>.</summary>
    Custom,
}

/// <summary>The ease shapes: each maps 0 to 0 and 1 to 1; back and elastic overshoot in between.</summary>
public static class Easing
{
    private const float C1 = 1.70158f;
    private const float C2 = C1 * 1.525f;
    private const float C3 = C1 + 1f;
    private const float C4 = 2f * MathF.PI / 3f;
    private const float C5 = 2f * MathF.PI / 4.5f;

    /// <summary>The eased value at progress <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t, EaseCurve? curve = null)
    {
        if (t <= 0f) t = 0f;
        else if (t >= 1f) t = 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InBack: return C3 * t * t * t - C1 * t * t;
            case Ease.OutBack: return 1f + C3 * Cube(t - 1f) + C1 * Sq(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * ((C2 + 1f) * 2f * t - C2) / 2f
                    : (Sq(2f * t - 2f) * ((C2 + 1f) * (t * 2f - 2f) + C2) + 2f) / 2f;
            case Ease.InElastic:
                if (t == 0f || t == 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * C4);
            case Ease.OutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * C4) + 1f;
            case Ease.InOutElastic:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * C5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * C5) / 2f + 1f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.Custom: return curve?.Evaluate(t) ?? t;
            default: return t;
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
}

/// <summary>One key of an <see cref="EaseCurve"/>.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// A curve through keys (time, value), smooth between them: each inner key's slope follows its
/// neighbours, and a key that is a peak or a dip is flat so the curve never overshoots it. The keys may
/// be changed at any time (a net's growth sets them before it plays); evaluating allocates nothing.
/// </summary>
public sealed class EaseCurve
{
    private readonly List<CurveKey> m_Keys = new();
    private float[] m_Slopes = Array.Empty<float>();
    private bool m_Dirty = true;

    public EaseCurve() { }

    public EaseCurve(params CurveKey[] keys)
    {
        foreach (var k in keys) m_Keys.Add(k);
        Sort();
    }

    /// <summary>Keys from pairs: time, value, time, value, …</summary>
    public static EaseCurve FromPairs(params float[] timeValuePairs)
    {
        if (timeValuePairs.Length % 2 != 0) throw new ArgumentException("A curve needs time and value pairs.", nameof(timeValuePairs));
        var c = new EaseCurve();
        for (int i = 0; i < timeValuePairs.Length; i += 2) c.m_Keys.Add(new CurveKey(timeValuePairs[i], timeValuePairs[i + 1]));
        c.Sort();
        return c;
    }

    public int KeyCount => m_Keys.Count;
    public CurveKey this[int index] => m_Keys[index];

    public void AddKey(float time, float value)
    {
        m_Keys.Add(new CurveKey(time, value));
        Sort();
    }

    /// <summary>Replaces the key at the index (keys stay ordered by time).</summary>
    public void SetKey(int index, float time, float value)
    {
        m_Keys[index] = new CurveKey(time, value);
        Sort();
    }

    public void ClearKeys()
    {
        m_Keys.Clear();
        m_Dirty = true;
    }

    private void Sort()
    {
        // Insertion sort keeps equal times in the order given and allocates nothing.
        for (int i = 1; i < m_Keys.Count; i++)
        {
            var k = m_Keys[i];
            int j = i - 1;
            while (j >= 0 && m_Keys[j].Time > k.Time)
            {
                m_Keys[j + 1] = m_Keys[j];
                j--;
            }
            m_Keys[j + 1] = k;
        }
        m_Dirty = true;
    }

    private void ComputeSlopes()
    {
        int n = m_Keys.Count;
        if (m_Slopes.Length < n) m_Slopes = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (n < 2) { m_Slopes[i] = 0f; continue; }
            if (i == 0) { m_Slopes[i] = SegmentSlope(0); continue; }
            if (i == n - 1) { m_Slopes[i] = SegmentSlope(n - 2); continue; }
            float before = m_Keys[i].Value - m_Keys[i - 1].Value;
            float after = m_Keys[i + 1].Value - m_Keys[i].Value;
            if (before * after <= 0f) { m_Slopes[i] = 0f; continue; }
            float span = m_Keys[i + 1].Time - m_Keys[i - 1].Time;
            m_Slopes[i] = span > 0f ? (m_Keys[i + 1].Value - m_Keys[i - 1].Value) / span : 0f;
        }
        m_Dirty = false;
    }

    private float SegmentSlope(int i)
    {
        float dt = m_Keys[i + 1].Time - m_Keys[i].Time;
        return dt > 0f ? (m_Keys[i + 1].Value - m_Keys[i].Value) / dt : 0f;
    }

    /// <summary>The curve's value at the time; before the first key or after the last it holds that key's value.</summary>
    public float Evaluate(float time)
    {
        int n = m_Keys.Count;
        if (n == 0) return time;
        if (n == 1 || time <= m_Keys[0].Time) return m_Keys[0].Value;
        if (time >= m_Keys[n - 1].Time) return m_Keys[n - 1].Value;
        if (m_Dirty) ComputeSlopes();
        int seg = 0;
        while (seg < n - 2 && time > m_Keys[seg + 1].Time) seg++;
        var a = m_Keys[seg];
        var b = m_Keys[seg + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float u = (time - a.Time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * m_Slopes[seg] + h01 * b.Value + h11 * dt * m_Slopes[seg + 1];
    }
}
