/*
 * Measures the clips SoundSynth generates, covering format, length, loudness, edges and
 * repetition, and checks the WAV bytes ToWav16 makes from a clip. Most tests fetch clips through
 * Clip, which renders each name once and shares the result, so they must not alter its Samples.
 * Levels are in decibels relative to an amplitude of 1, computed by Db from a peak or from Rms.
 * The repeatability test renders again on purpose and compares with the shared clip.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;
using Tidecrest.Desktop.Audio;

namespace Tidecrest.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// The one clip held to different rules: stereo, loopable, longer and quieter than the effects.
    /// </summary>
    private const string Music = "SeaTheme";

    // The asset names the sound and music tables refer to.
    private static readonly string[] Effects =
    [
        "GotDiamond", "GotCoin", "MFDead", "BFDead", "ButtonTap", "FormOpen", "FormClose", "CannonUnlock",
        "Upgrade", "NewSkillTool", "NewChapter", "TaskCoin", "BossIn", "BossFailed", "PassGame",
    ];

    public static TheoryData<string> AllClips => new([.. Effects, Music]);

    // One render per clip for the whole class: the music takes a noticeable fraction of a second.
    private static readonly ConcurrentDictionary<string, PcmClip> Rendered = new();

    private static PcmClip Clip(string name) =>
        Rendered.GetOrAdd(name, n => SoundSynth.Render(n) ?? throw new InvalidOperationException($"{n} did not render"));

    /// <summary>
    /// An amplitude of 1 gives 0 dB and 0.5 gives about -6. Silence gives negative infinity, which
    /// fails the peak range check.
    /// </summary>
    private static double Db(double amplitude) => 20.0 * Math.Log10(amplitude);

    /// <summary>
    /// Squares are summed as doubles to keep precision over long clips. Interleaved channels are
    /// averaged together.
    /// </summary>
    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    [Fact]
    public void AllNamesListsEveryEffectAndTheMusicExactlyOnce()
    {
        Assert.Equal(Effects.Append(Music).Order(StringComparer.Ordinal), SoundSynth.AllNames.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void ClipHasTheFormatLengthAndLevelTheHostExpects(string name)
    {
        var clip = Clip(name);
        bool music = name == Music;

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(music ? 2 : 1, clip.Channels);
        Assert.Equal(music, clip.Loopable);
        // Samples are interleaved, so a remainder would mean an incomplete last frame.
        Assert.Equal(0, clip.Samples.Length % clip.Channels);

        // Dividing by the channel count first turns samples into frames: 88200 stereo samples at
        // 44100 Hz last one second.
        double seconds = (double)clip.Samples.Length / clip.Channels / clip.SampleRate;
        if (music) Assert.InRange(seconds, 30.0, 120.0);
        else Assert.InRange(seconds, 0.05, 1.5);

        // NaN needs the IsFinite check because comparing it with 1 is false. FindIndex returns -1
        // when every sample is good, and the message below guards against that index because it is
        // built even when the assertion passes.
        int bad = Array.FindIndex(clip.Samples, s => !float.IsFinite(s) || Math.Abs(s) > 1f);
        Assert.True(bad < 0, $"sample {bad} is {(bad < 0 ? 0 : clip.Samples[bad])}");

        // Effects at −3 dBFS, the music under them at −6 dBFS.
        double peak = Db(clip.Samples.Max(MathF.Abs));
        double target = music ? -6.0 : -3.0;
        // For effects the window of -3.5 to -2.5 dB means a peak amplitude of roughly 0.67 to
        // 0.75.
        Assert.InRange(peak, target - 0.5, target + 0.5);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void ClipDoesNotClickAtItsEdges(string name)
    {
        var clip = Clip(name);
        float[] s = clip.Samples;
        if (!clip.Loopable)
        {
            Assert.InRange(s[0], -1e-3f, 1e-3f);
            Assert.InRange(s[^1], -1e-3f, 1e-3f);
            return;
        }

        // Played on repeat, the first frame follows the last: it must carry on the way the
        // waveform was heading, not jump to somewhere else.
        int ch = clip.Channels;
        for (int c = 0; c < ch; c++)
        {
            // Counts back from the end per channel. In stereo, channel 0 reads s[^2] for the last
            // frame and s[^4] for the one before.
            float last = s[^(ch - c)], beforeLast = s[^(2 * ch - c)], first = s[c];
            Assert.InRange(Math.Abs(first - last), 0f, 0.03f);
            // Extends the line through the last two frames. If they are 0.09 and 0.10, the
            // predicted next value is 0.11 and the first frame must lie within 0.01 of it.
            Assert.InRange(Math.Abs(first - (2f * last - beforeLast)), 0f, 0.01f);
        }
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public async Task RenderingIsRepeatableEvenOnSeveralThreadsAtOnce(string name)
    {
        // Running two renders together can expose mutable state shared between calls, which one
        // render after another might not.
        var renders = await Task.WhenAll(Task.Run(() => SoundSynth.Render(name)), Task.Run(() => SoundSynth.Render(name)));
        foreach (var again in renders)
        {
            Assert.NotNull(again);
            Assert.True(Clip(name).Samples.AsSpan().SequenceEqual(again.Samples), $"{name} rendered differently");
            // Each call must return its own array, so that a caller changing its samples cannot
            // affect another's.
            Assert.NotSame(Clip(name).Samples, again.Samples);
        }
    }

    /// <summary>
    /// Lookup is case-sensitive and does not trim, as the last two cases show.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("NoSuchSound")]
    [InlineData("gotcoin")]
    [InlineData("SeaTheme ")]
    public void UnknownNamesRenderNothing(string name) => Assert.Null(SoundSynth.Render(name));

    [Fact]
    public void MusicSitsWellBelowTheEffects()
    {
        double music = Db(Rms(Clip(Music).Samples));
        double[] effects = Effects.Select(e => Db(Rms(Clip(e).Samples))).ToArray();
        Assert.True(music < effects.Min(), $"music RMS {music:F1} dBFS, quietest effect {effects.Min():F1} dBFS");
        // This averages decibel values, not amplitudes, and asks for a 4 dB gap on top of being
        // below the quietest effect.
        Assert.True(music < effects.Average() - 4.0, $"music RMS {music:F1} dBFS, effects average {effects.Average():F1} dBFS");
    }

    [Fact]
    public void MusicIsNotAShortPhraseRepeated()
    {
        // Fold to mono and compare the loop with itself shifted by a quarter and by a half: a
        // tune that merely repeated a shorter section would line up with itself.
        var clip = Clip(Music);
        int frames = clip.FrameCount;
        var mono = new float[frames];
        // The fixed step of 2 relies on the music being stereo. Halving the sum keeps mono within
        // the range of the inputs.
        for (int i = 0; i < frames; i++) mono[i] = 0.5f * (clip.Samples[2 * i] + clip.Samples[2 * i + 1]);
        double level = Rms(mono);
        foreach (int shift in new[] { frames / 4, frames / 2 })
        {
            double diff = Math.Sqrt(Enumerable.Range(0, frames).Average(i =>
            {
                // The modulo wraps past the end, treating the clip as the circle it forms when
                // looped.
                double d = mono[i] - mono[(i + shift) % frames];
                return d * d;
            }));
            // An exact repeat would give a difference of 0, while unrelated signals of equal level
            // give about 1.4 times the level.
            Assert.True(diff > 0.5 * level, $"shifted by {shift} frames the loop differs by only {diff / level:P0}");
        }
    }

    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 44100)]
    [InlineData(2, 22050)]
    public void WavImageHasACorrectHeaderAndClampedSamples(int channels, int sampleRate)
    {
        // Eight values divide evenly into mono or stereo frames, and 1.7 and -3 lie outside the
        // valid range to exercise clamping.
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f, 0.25f];
        var clip = new PcmClip("Test", sampleRate, channels, samples, Loopable: false);
        byte[] wav = SoundSynth.ToWav16(clip);

        string Tag(int at) => Encoding.ASCII.GetString(wav, at, 4);
        int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at));
        short I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at));

        // A 44-byte header plus two bytes per sample gives 60 bytes here. The RIFF size field
        // excludes its first 8 bytes, so it must read 52.
        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal("RIFF", Tag(0));
        Assert.Equal(wav.Length - 8, I32(4));
        Assert.Equal("WAVE", Tag(8));
        Assert.Equal("fmt ", Tag(12));
        Assert.Equal(16, I32(16));
        Assert.Equal(1, I16(20));                          // integer PCM
        Assert.Equal(channels, I16(22));
        Assert.Equal(sampleRate, I32(24));
        Assert.Equal(sampleRate * channels * 2, I32(28));  // bytes per second
        Assert.Equal(channels * 2, I16(32));               // bytes per frame
        Assert.Equal(16, I16(34));
        Assert.Equal("data", Tag(36));
        Assert.Equal(samples.Length * 2, I32(40));

        // These values match scaling by 32767 and rounding: 0.5 gives 16383.5, stored as 16384.
        // Clamping is symmetric, so -3 becomes -32767 and not -32768.
        short[] expected = [0, 16384, -16384, 32767, -32767, 32767, -32767, 8192];
        Assert.Equal(expected, Enumerable.Range(0, samples.Length).Select(i => I16(44 + 2 * i)));
    }
}
