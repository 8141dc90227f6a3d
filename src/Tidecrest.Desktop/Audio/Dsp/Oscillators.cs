namespace Tidecrest.Desktop.Audio;

/// <summary>
/// Phase-driven waveforms (phase in [0, 1)). Saw and square are band-limited with a polynomial
/// step correction so high notes do not alias into hiss.
/// </summary>
internal static class Wave
{
    public static double Advance(double phase, double increment)
    {
        phase += increment;
        return phase >= 1.0 ? phase - 1.0 : phase;
    }

    public static double Saw(double phase, double increment) => 2.0 * phase - 1.0 - StepCorrection(phase, increment);

    public static double Square(double phase, double increment)
    {
        double v = phase < 0.5 ? 1.0 : -1.0;
        v += StepCorrection(phase, increment);
        double half = phase + 0.5;
        if (half >= 1.0) half -= 1.0;
        return v - StepCorrection(half, increment);
    }

    /// <summary>Triangle aligned with a sine: 0 at phase 0, peak at a quarter.</summary>
    public static double Triangle(double phase) =>
        phase < 0.25 ? 4.0 * phase : phase < 0.75 ? 2.0 - 4.0 * phase : 4.0 * phase - 4.0;

    // Smooths the jump of a naive saw over the one or two samples around it.
    private static double StepCorrection(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }
}

/// <summary>
/// Sine by rotating a phasor: two multiplies a sample instead of a call to Math.Sin. With a
/// decay below 1 it is a damped resonator, which is what a struck bar or bell partial is.
/// </summary>
internal struct Resonator
{
    private double _re, _im;
    private readonly double _c, _s;

    public Resonator(double freq, double amplitude, double decayPerSample = 1.0)
    {
        double w = 2.0 * Math.PI * freq / SoundSynth.SampleRate;
        _c = decayPerSample * Math.Cos(w);
        _s = decayPerSample * Math.Sin(w);
        _re = amplitude;
        _im = 0.0;
    }

    public double Next()
    {
        double out_ = _im;
        double re = _re * _c - _im * _s;
        _im = _re * _s + _im * _c;
        _re = re;
        return out_;
    }
}
