/*
 * Measures and reshapes buffers of float samples, mostly in place, and keeps no state between
 * calls. Durations in seconds become sample counts through Samples, and NormalizePeak takes its
 * gain from Peak. AddRoom and AddEcho build a new effect on each call, and whatever would ring
 * past the end of the buffer is dropped, so leave room for the tail.
 */
using System.Numerics;

namespace Tidecrest.Desktop.Audio;

/// <summary>Buffer chores: time to samples, fades, levels.</summary>
internal static class Signal
{
    public const float MinusThreeDb = 0.70794576f;
    public const float MinusSixDb = 0.50118723f;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SoundSynth.SampleRate);

    /// <summary>Raised-cosine fades; the very first and last samples become exactly zero.</summary>
    public static void FadeEdges(Span<float> buf, double fadeInSeconds, double fadeOutSeconds)
    {
        // At least one sample is faded even for a zero duration, which is what forces the edge to
        // zero. An empty buffer gives a count of 0 and skips the loop.
        int nIn = Math.Min(buf.Length, Math.Max(1, Samples(fadeInSeconds)));
        for (int i = 0; i < nIn; i++)
            buf[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / nIn));
        // Where a short buffer makes the fades overlap, both gains multiply.
        int nOut = Math.Min(buf.Length, Math.Max(1, Samples(fadeOutSeconds)));
        for (int i = 0; i < nOut; i++)
            buf[buf.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / nOut));
    }

    public static float Peak(ReadOnlySpan<float> buf)
    {
        float peak = 0f;
        foreach (float s in buf) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> buf)
    {
        double sum = 0.0;
        foreach (float s in buf) sum += (double)s * s;
        return buf.Length == 0 ? 0.0 : Math.Sqrt(sum / buf.Length);
    }

    public static void NormalizePeak(Span<float> buf, float target)
    {
        // Silence has no usable gain, so it returns unchanged. Otherwise the gain can raise or
        // lower: peak 0.25 with target 0.5 doubles every sample.
        float peak = Peak(buf);
        if (peak <= 0f) return;
        float g = target / peak;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>dst += src · gain, several samples at a time.</summary>
    public static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            // Stops while a full vector still fits; the scalar loop finishes. With 8 lanes, 19
            // samples take two vectors and then three single steps. dst must be at least as long
            // as src.
            for (; i <= src.Length - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(dst[i..]) + new Vector<float>(src[i..]) * g).CopyTo(dst[i..]);
        }
        for (; i < src.Length; i++) dst[i] += src[i] * gain;
    }

    public static void RemoveDc(Span<float> buf)
    {
        double mean = 0.0;
        foreach (float s in buf) mean += s;
        mean /= Math.Max(1, buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] -= (float)mean;
    }

    /// <summary>Warm saturation for booms and horns; unity slope near zero.</summary>
    public static void Saturate(Span<float> buf, float drive)
    {
        // Scales so that an input of ±1 stays at ±1. Quieter samples are lifted, by about 2.07
        // near zero when drive is 2. Drive must not be zero.
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm;
    }

    public static void Reverse(Span<float> buf) => buf.Reverse();

    /// <summary>Mixes a mono signal with a small room of its own, in place.</summary>
    public static void AddRoom(Span<float> buf, float wet, double size, double damping, double scale = 0.6)
    {
        // Needs its own buffer because Reverb.Process clears the output before reading the input.
        var wetSignal = new float[buf.Length];
        new Reverb(size, damping, right: false, scale).Process(buf, wetSignal);
        for (int i = 0; i < buf.Length; i++) buf[i] += wet * wetSignal[i];
    }

    public static void AddEcho(Span<float> buf, double delaySeconds, float feedback, float wet, double tone = 5000)
    {
        var echo = new FeedbackDelay(Samples(delaySeconds), feedback, tone);
        for (int i = 0; i < buf.Length; i++) buf[i] += wet * echo.Process(buf[i]);
    }
}
