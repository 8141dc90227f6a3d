using System.Runtime.CompilerServices;

namespace Tidecrest.Desktop.Audio;

/// <summary>
/// Mixing desk for a looping track. Everything placed on it wraps around the loop point: a note
/// still ringing at the end carries on at the start, and the echo and reverb are run as if the
/// loop had already been playing, so the last frame flows into the first without a seam.
/// </summary>
internal sealed class LoopBus
{
    private const int Sr = SoundSynth.SampleRate;

    // Long enough for the echo and the reverb to have died far below hearing.
    private const double WarmUpSeconds = 8.0;

    private readonly int _frames;
    private readonly float[] _mix;  // dry stereo, interleaved
    private readonly float[] _send; // into the reverb
    private readonly float[] _echo; // into the echo

    public LoopBus(int frames)
    {
        _frames = frames;
        _mix = new float[frames * 2];
        _send = new float[frames];
        _echo = new float[frames];
    }

    public int Frames => _frames;

    /// <summary>Places a mono note at <paramref name="start"/> with constant-power pan (−1 left … 1 right).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Place(ReadOnlySpan<float> note, int start, double pan, float send, float echo)
    {
        double angle = (Math.Clamp(pan, -1.0, 1.0) + 1.0) * Math.PI / 4.0;
        float gl = (float)Math.Cos(angle), gr = (float)Math.Sin(angle);
        int pos = Wrap(start);
        while (!note.IsEmpty)
        {
            // Up to the loop point, then carry on from the start.
            int run = Math.Min(note.Length, _frames - pos);
            var part = note[..run];
            var mix = _mix.AsSpan(2 * pos, 2 * run);
            for (int i = 0; i < part.Length; i++)
            {
                mix[2 * i] += part[i] * gl;
                mix[2 * i + 1] += part[i] * gr;
            }
            if (send != 0f) Signal.AddScaled(_send.AsSpan(pos, run), part, send);
            if (echo != 0f) Signal.AddScaled(_echo.AsSpan(pos, run), part, echo);
            note = note[run..];
            pos = 0;
        }
    }

    /// <summary>Places a stereo pair of equal length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Place(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int start, float send)
    {
        int pos = Wrap(start);
        for (int i = 0; i < left.Length; i++)
        {
            _mix[2 * pos] += left[i];
            _mix[2 * pos + 1] += right[i];
            _send[pos] += 0.5f * (left[i] + right[i]) * send;
            if (++pos == _frames) pos = 0;
        }
    }

    /// <summary>
    /// Runs the echo and the reverb around the loop and returns the interleaved stereo mix with
    /// its peak set to <paramref name="peak"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Mixdown(double echoSeconds, float echoFeedback, float reverbWet, float peak)
    {
        int warm = Math.Min(_frames, Signal.Samples(WarmUpSeconds));

        // Echoes lean right and also go to the reverb.
        var echo = new FeedbackDelay(Signal.Samples(echoSeconds), echoFeedback, 3200.0);
        for (int i = _frames - warm; i < _frames; i++) echo.Process(_echo[i]);
        var echoed = new float[_frames];
        for (int i = 0; i < _frames; i++) echoed[i] = echo.Process(_echo[i]);
        for (int i = 0; i < _frames; i++)
        {
            float e = echoed[i];
            _mix[2 * i] += 0.35f * e;
            _mix[2 * i + 1] += 0.8f * e;
            _send[i] += 0.5f * e;
        }

        // The echo buffer is free again: reuse it for the reverb's output.
        var wet = echoed;
        ReadOnlySpan<float> tail = _send.AsSpan(_frames - warm);
        for (int side = 0; side < 2; side++)
        {
            var room = new Reverb(0.72, 0.45, right: side == 1);
            room.Process(tail, wet);
            room.Process(_send, wet);
            for (int i = 0; i < _frames; i++) _mix[2 * i + side] += reverbWet * wet[i];
        }

        Signal.NormalizePeak(_mix, peak);
        return _mix;
    }

    private int Wrap(int start) => ((start % _frames) + _frames) % _frames;
}
