namespace Tidecrest.Desktop.Audio;

/// <summary>
/// Attack / decay / sustain / release. Attack is linear, decay falls exponentially towards the
/// sustain level (Decay is its time constant), release glides to exactly zero so notes never end
/// on a step.
/// </summary>
internal readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Envelope level at <paramref name="t"/> seconds for a note held <paramref name="gate"/> seconds.</summary>
    public double Level(double t, double gate)
    {
        if (t <= 0.0) return 0.0;
        if (t < gate) return Held(t);
        double x = (t - gate) / Release;
        if (x >= 1.0) return 0.0;
        return Held(gate) * Math.Exp(-3.0 * x) * (1.0 - x);
    }

    public double Length(double gate) => gate + Release;

    private double Held(double t)
    {
        if (t < Attack) return t / Attack;
        return Sustain + (1.0 - Sustain) * Math.Exp(-(t - Attack) / Decay);
    }
}
