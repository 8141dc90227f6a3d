namespace Tidecrest.Desktop.Audio;

/// <summary>
/// Two-pole state-variable filter (trapezoidal form): stays stable while its cutoff is swept,
/// which the whooshes and brass rely on. Band output is scaled to unity gain at the centre.
/// </summary>
internal struct Svf
{
    private double _ic1, _ic2, _a1, _a2, _a3, _k;

    public Svf(double cutoff, double q)
    {
        _ic1 = _ic2 = 0.0;
        _a1 = _a2 = _a3 = _k = 0.0;
        Tune(cutoff, q);
    }

    public void Tune(double cutoff, double q)
    {
        cutoff = Math.Clamp(cutoff, 10.0, SoundSynth.SampleRate * 0.45);
        double g = Math.Tan(Math.PI * cutoff / SoundSynth.SampleRate);
        _k = 1.0 / q;
        _a1 = 1.0 / (1.0 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public double Low(double x)
    {
        Tick(x, out double low, out _);
        return low;
    }

    public double Band(double x)
    {
        Tick(x, out _, out double band);
        return band * _k;
    }

    public double High(double x)
    {
        Tick(x, out double low, out double band);
        return x - _k * band - low;
    }

    private void Tick(double v0, out double low, out double band)
    {
        double v3 = v0 - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2.0 * v1 - _ic1;
        _ic2 = 2.0 * v2 - _ic2;
        low = v2;
        band = v1;
    }
}

/// <summary>Gentle 6 dB/octave filter for damping feedback loops and taming noise.</summary>
internal struct OnePole
{
    private double _y;
    private readonly double _a;

    public OnePole(double cutoff)
    {
        _y = 0.0;
        _a = 1.0 - Math.Exp(-2.0 * Math.PI * cutoff / SoundSynth.SampleRate);
    }

    public double Low(double x) => _y += _a * (x - _y);

    public double High(double x) => x - Low(x);
}
