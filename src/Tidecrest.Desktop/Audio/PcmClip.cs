namespace Tidecrest.Desktop.Audio;

/// <summary>
/// A rendered sound: interleaved float samples in -1..1. Loopable clips are written so that the
/// last frame flows straight into the first.
/// </summary>
public sealed record PcmClip(string Name, int SampleRate, int Channels, float[] Samples, bool Loopable)
{
    public int FrameCount => Samples.Length / Channels;

    public double DurationSeconds => (double)FrameCount / SampleRate;
}
