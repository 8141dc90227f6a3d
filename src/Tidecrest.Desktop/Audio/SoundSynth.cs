namespace Tidecrest.Desktop.Audio;

/// <summary>
/// Every sound in the game is made here from oscillators, noise and filters; nothing is loaded
/// from disk. The host renders each clip once at start-up (the music is the slow one and is
/// safe to render on a background thread) and hands the samples to the audio device.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    private const string MusicName = "SeaTheme";

    /// <summary>Every clip name: the effects first, then the music.</summary>
    public static IReadOnlyList<string> AllNames { get; } = [.. SoundEffects.Names, MusicName];

    /// <summary>
    /// Renders a clip by its asset name (case-sensitive). Returns null for unknown names. The
    /// result is the same on every call and is freshly allocated, so the caller may keep or
    /// change it. Thread-safe.
    /// </summary>
    public static PcmClip? Render(string name)
    {
        if (name == MusicName)
            return new PcmClip(name, SampleRate, 2, SeaTheme.Render(), Loopable: true);
        float[]? effect = SoundEffects.Render(name);
        return effect is null ? null : new PcmClip(name, SampleRate, 1, effect, Loopable: false);
    }

    /// <summary>A complete 16-bit PCM WAV file image of the clip.</summary>
    public static byte[] ToWav16(PcmClip clip) => WavFile.Encode16(clip);
}
