using System.Buffers;
using System.Runtime.CompilerServices;

namespace Tidecrest.Desktop.Audio;

/// <summary>
/// The instruments. Each voice adds one note into <c>dst</c> starting at index 0 (slice the
/// buffer to place it), stops by itself at the end of <c>dst</c> or when it has died away, and
/// returns how many samples it wrote. Everything is rendered once at start-up, so the loops are
/// compiled fully optimised straight away rather than warming up.
/// </summary>
internal static class Voices
{
    private const int Sr = SoundSynth.SampleRate;
    private const double TwoPi = 2.0 * Math.PI;

    /// <summary>
    /// Adds amp·e^(−t/tau)·sin(2πft) with a short linear attack: one mode of a struck bar or bell.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Partial(Span<float> dst, double freq, double amp, double tau, double attack = 0.001)
    {
        if (freq >= Sr * 0.45 || amp == 0.0) return 0;
        var osc = new Resonator(freq, amp, Math.Exp(-1.0 / (tau * Sr)));
        // Seven time constants is −60 dB; the last quarter tapers to zero rather than stopping.
        int n = Math.Min(dst.Length, (int)(tau * Sr * 7.0));
        int na = Math.Min(n, Math.Max(1, (int)(attack * Sr)));
        int taper = n - n / 4;
        double taperStep = 1.0 / Math.Max(1, n - taper);
        int i = 0;
        for (; i < na; i++) dst[i] += (float)(osc.Next() * i / na);
        for (; i < taper; i++) dst[i] += (float)osc.Next();
        for (double g = 1.0; i < n; i++, g -= taperStep) dst[i] += (float)(osc.Next() * g);
        return n;
    }

    /// <summary>
    /// Marimba: warm fundamental, the bar's tuned fourth and tenth partials dying quickly, and a
    /// soft felt-mallet knock.
    /// </summary>
    public static int Marimba(Span<float> dst, double freq, double amp, Noise noise)
    {
        double tau = 0.32 * Math.Sqrt(440.0 / freq);
        int length = Partial(dst, freq, amp, tau, 0.0015);
        Partial(dst, freq * 3.99, amp * 0.20, tau * 0.16, 0.0015);
        Partial(dst, freq * 9.95, amp * 0.05, tau * 0.05, 0.0015);
        var knock = new Svf(Math.Min(freq * 3.0, 5000.0), 0.7);
        int n = Math.Min(dst.Length, Signal.Samples(0.008));
        for (int i = 0; i < n; i++)
        {
            double e = 1.0 - (double)i / n;
            dst[i] += (float)(knock.Low(noise.White()) * amp * 0.35 * e * e * Math.Min(1.0, i / 20.0));
        }
        return Math.Max(length, n);
    }

    /// <summary>Celesta: a clean struck tone with faint, quickly fading upper harmonics.</summary>
    public static int Celesta(Span<float> dst, double freq, double amp, double tau)
    {
        int length = Partial(dst, freq, amp, tau, 0.002);
        Partial(dst, freq * 2.0, amp * 0.18, tau * 0.35, 0.002);
        Partial(dst, freq * 3.0, amp * 0.10, tau * 0.15, 0.002);
        return length;
    }

    /// <summary>Bright metal "ting": free-bar partial ratios, the high ones gone almost at once.</summary>
    public static int Ting(Span<float> dst, double freq, double amp, double tau)
    {
        int length = Partial(dst, freq, amp, tau, 0.0006);
        Partial(dst, freq * 2.76, amp * 0.45, tau * 0.45, 0.0006);
        Partial(dst, freq * 5.40, amp * 0.22, tau * 0.22, 0.0006);
        Partial(dst, freq * 8.93, amp * 0.10, tau * 0.12, 0.0006);
        return length;
    }

    /// <summary>
    /// Two-operator FM bell. A ratio of 3.5 gives glassy, inharmonic bells; whole ratios give
    /// tuned celesta tones. The brightness (modulation index) dies faster than the tone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bell(Span<float> dst, double freq, double amp, double ratio, double index, double tau)
    {
        double wc = TwoPi * freq / Sr;
        var modulator = new Resonator(freq * ratio, 1.0);
        double decay = Math.Exp(-1.0 / (tau * Sr));
        double indexDecay = Math.Exp(-1.0 / (tau * 0.3 * Sr));
        int n = Math.Min(dst.Length, (int)(tau * Sr * 8.0));
        int na = Signal.Samples(0.0015);
        int taper = n - n / 4;
        double env = amp, idx = index;
        for (int i = 0; i < n; i++)
        {
            double g = i < na ? (double)i / na : i > taper ? (double)(n - i) / (n - taper) : 1.0;
            dst[i] += (float)(g * env * Math.Sin(wc * i + idx * modulator.Next()));
            env *= decay;
            idx *= indexDecay;
        }
        return n;
    }

    /// <summary>
    /// Brass: two slightly detuned saws through a low-pass that opens on the attack, as a horn's
    /// tone brightens when it speaks. <paramref name="glideTo"/> bends the pitch over the note.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Brass(Span<float> dst, double freq, double gate, double amp, double brightness,
        Noise noise, double vibrato = 0.0, double glideTo = 0.0)
    {
        var env = new Adsr(0.035, 0.25, 0.78, 0.14);
        int n = Math.Min(dst.Length, Signal.Samples(env.Length(gate)));
        double p1 = noise.Unit(), p2 = noise.Unit();
        var filter = new Svf(freq * 2.0, 0.9);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr;
            double f = glideTo > 0.0 ? freq * Math.Pow(glideTo / freq, Math.Min(1.0, t / gate)) : freq;
            if (vibrato > 0.0) f *= 1.0 + vibrato * Math.Sin(TwoPi * 5.2 * t) * Math.Min(1.0, t / 0.35);
            double level = env.Level(t, gate);
            if ((i & 15) == 0)
            {
                double open = Math.Min(1.0, t / 0.05) * (0.55 + 0.45 * Math.Exp(-t / 0.18));
                filter.Tune(f * (1.0 + brightness * open * level), 0.9);
            }
            double d1 = f * 1.003 / Sr, d2 = f * 0.997 / Sr;
            double raw = Wave.Saw(p1, d1) + Wave.Saw(p2, d2);
            p1 = Wave.Advance(p1, d1);
            p2 = Wave.Advance(p2, d2);
            dst[i] += (float)(filter.Low(raw) * 0.5 * amp * level);
        }
        return n;
    }

    /// <summary>
    /// Plucked string (Karplus-Strong): a burst of soft noise circulating in a tuned delay whose
    /// two-tap average darkens it each lap. <paramref name="sustain"/> is the loop gain.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pluck(Span<float> dst, double freq, double amp, double sustain, double brightness, Noise noise)
    {
        const int Mask = 2047;
        Span<float> line = stackalloc float[Mask + 1];
        double period = Sr / freq - 0.5; // the two-tap average adds half a sample of delay
        int burst = (int)Math.Ceiling(period);
        Span<float> excite = stackalloc float[burst];
        var soft = new OnePole(brightness);
        double mean = 0.0;
        for (int i = 0; i < burst; i++) { excite[i] = (float)soft.Low(noise.White()); mean += excite[i]; }
        mean /= burst;
        int n = dst.Length;
        int fadeStart = n - Signal.Samples(0.01);
        for (int i = 0; i < n; i++)
        {
            double y = i < burst ? excite[i] - mean : 0.0;
            double rp = i - period;
            if (rp >= 1.0)
            {
                int k = (int)rp;
                double fr = rp - k;
                double a = line[k & Mask] + (line[(k + 1) & Mask] - line[k & Mask]) * fr;
                double b = line[(k - 1) & Mask] + (line[k & Mask] - line[(k - 1) & Mask]) * fr;
                y += sustain * 0.5 * (a + b);
            }
            line[i & Mask] = (float)y;
            double g = i > fadeStart ? (double)(n - i) / (n - fadeStart) : 1.0;
            dst[i] += (float)(y * amp * g);
        }
        return n;
    }

    /// <summary>
    /// Soft pad chord rendered as a stereo pair: each note is a saw detuned down on the left and
    /// up on the right, over a shared triangle, all through a slowly opening low-pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int PadChord(Span<float> left, Span<float> right, ReadOnlySpan<int> notes, double gate,
        double amp, double cutoff, Noise noise)
    {
        var env = new Adsr(0.5, 1.4, 0.8, 1.1);
        int n = Math.Min(left.Length, Signal.Samples(env.Length(gate)));
        float[] rawL = ArrayPool<float>.Shared.Rent(n), rawR = ArrayPool<float>.Shared.Rent(n);
        var l = rawL.AsSpan(0, n);
        var r = rawR.AsSpan(0, n);
        l.Clear();
        r.Clear();
        // One note at a time over the whole chord keeps each oscillator's state in registers.
        foreach (int note in notes)
        {
            double f = Pitch.Hz(note);
            double dL = f * 0.9962 / Sr, dR = f * 1.0038 / Sr, dT = f / Sr;
            double pL = noise.Unit(), pR = noise.Unit(), pT = noise.Unit();
            for (int i = 0; i < n; i++)
            {
                double tri = 0.7 * Wave.Triangle(pT);
                l[i] += (float)(Wave.Saw(pL, dL) + tri);
                r[i] += (float)(Wave.Saw(pR, dR) + tri);
                pL = Wave.Advance(pL, dL);
                pR = Wave.Advance(pR, dR);
                pT = Wave.Advance(pT, dT);
            }
        }
        var fl = new Svf(cutoff, 0.6);
        var fr = new Svf(cutoff, 0.6);
        double level = 0.0, gain = amp / notes.Length;
        for (int i = 0; i < n; i++)
        {
            if ((i & 31) == 0)
            {
                double t = (double)i / Sr;
                level = env.Level(t, gate) * gain;
                double swell = cutoff * (0.8 + 0.4 * Math.Min(1.0, t / Math.Max(gate, 0.1)));
                fl.Tune(swell, 0.6);
                fr.Tune(swell * 1.05, 0.6);
            }
            left[i] += (float)(fl.Low(l[i]) * level);
            right[i] += (float)(fr.Low(r[i]) * level);
        }
        ArrayPool<float>.Shared.Return(rawL);
        ArrayPool<float>.Shared.Return(rawR);
        return n;
    }

    /// <summary>Round bass: sine with a touch of second harmonic and a plucked envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bass(Span<float> dst, double freq, double gate, double amp)
    {
        var env = new Adsr(0.012, 0.5, 0.55, 0.18);
        int n = Math.Min(dst.Length, Signal.Samples(env.Length(gate)));
        var fundamental = new Resonator(freq, 1.0);
        var second = new Resonator(freq * 2.0, 0.22);
        var third = new Resonator(freq * 3.0, 0.06);
        double level = 0.0;
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0) level = env.Level((double)i / Sr, gate) * amp;
            dst[i] += (float)((fundamental.Next() + second.Next() + third.Next()) * level);
        }
        return n;
    }

    /// <summary>Brushed shaker tick: high band of noise, quick attack, quicker decay.</summary>
    public static int Shaker(Span<float> dst, double amp, Noise noise)
    {
        int n = Math.Min(dst.Length, Signal.Samples(0.11));
        var hp = new Svf(7000.0, 0.8);
        var lp = new OnePole(12000.0);
        int na = Signal.Samples(0.006);
        double decay = Math.Exp(-1.0 / (0.022 * Sr)), env = amp;
        for (int i = 0; i < n; i++)
        {
            double g = i < na ? amp * i / na : (env *= decay);
            dst[i] += (float)(lp.Low(hp.High(noise.White())) * g);
        }
        return n;
    }

    /// <summary>Filtered noise whose band sweeps from one frequency to another (exponentially).</summary>
    public static void NoiseSweep(Span<float> dst, double fromHz, double toHz, double q, double amp,
        Func<double, double> envelope, Noise noise)
    {
        var bp = new Svf(fromHz, q);
        int n = dst.Length;
        for (int i = 0; i < n; i++)
        {
            double x = (double)i / n;
            if ((i & 15) == 0) bp.Tune(fromHz * Math.Pow(toHz / fromHz, x), q);
            dst[i] += (float)(bp.Band(noise.White()) * amp * envelope(x));
        }
    }

    /// <summary>Sine that glides exponentially from one pitch to another over <paramref name="glide"/> seconds.</summary>
    public static void SineDrop(Span<float> dst, double fromHz, double toHz, double glide, double amp, double tau)
    {
        double phase = 0.0, env = amp, decay = Math.Exp(-1.0 / (tau * Sr));
        int na = Signal.Samples(0.002);
        for (int i = 0; i < dst.Length; i++)
        {
            double t = (double)i / Sr;
            double f = fromHz * Math.Pow(toHz / fromHz, Math.Min(1.0, t / glide));
            double g = i < na ? (double)i / na : 1.0;
            dst[i] += (float)(Math.Sin(TwoPi * phase) * env * g);
            phase = Wave.Advance(phase, f / Sr);
            env *= decay;
        }
    }
}
