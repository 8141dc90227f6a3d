namespace Tidecrest.Desktop.Audio;

/// <summary>
/// "Sea Theme", the main loop: C major, 90 bpm, sixteen bars in AABA form (about 43 s).
///   A  (bars 1–4)   marimba tune over pads and a sustained bass, sparse, like a calm morning.
///   A' (bars 5–8)   the tune answers itself and cadences home; plucked arpeggios and a shaker join.
///   B  (bars 9–12)  the bridge climbs higher over IV–iii–ii–V7, pads open up.
///   A" (bars 13–16) the tune returns, doubled by a soft celesta, and turns back to the top.
/// Rendered once as stereo at start-up; the end is written to flow into the beginning.
/// </summary>
internal static class SeaTheme
{
    public const int Bpm = 90;
    public const int Bars = 16;
    private const int Sr = SoundSynth.SampleRate;
    private const int EighthsPerBar = 8;
    private const int EighthSamples = Sr * 60 / Bpm / 2; // 14 700: the grid falls on whole samples
    public const int Frames = Bars * EighthsPerBar * EighthSamples;

    private enum Section { A, AAnswer, Bridge, Return }

    // One chord per bar, or two split at the half bar.
    private static readonly string[] Harmony =
    [
        "C", "Am", "F", "G",
        "C", "Am", "Dm G", "C",
        "F", "Em", "Dm", "G7",
        "C", "Am", "F G", "C G",
    ];

    // Note:length in eighths, "r" for a rest. Each bar fills exactly eight eighths.
    private static readonly string[] Tune =
    [
        "G4:1 C5:1 E5:2 D5:1 C5:1 D5:2", "E5:3 C5:1 A4:4", "A4:1 C5:1 F5:2 E5:1 D5:1 C5:2", "D5:3 B4:1 G4:4",
        "G4:1 C5:1 E5:2 D5:1 C5:1 D5:2", "E5:3 G5:1 A5:4", "F5:2 E5:1 D5:1 B4:2 D5:2", "C5:4 r:2 A5:1 G5:1",
        "F5:3 A5:1 C6:4", "B5:3 A5:1 G5:2 E5:2", "F5:3 E5:1 D5:2 A5:2", "G5:3 F5:1 E5:2 D5:2",
        "G4:1 C5:1 E5:2 D5:1 C5:1 D5:2", "E5:2 A5:2 G5:1 E5:1 C5:2", "A4:1 C5:1 F5:2 D5:2 B4:1 D5:1", "C5:4 r:2 D5:1 B4:1",
    ];

    // Bass root (octave 2) and the pad voicing, kept close together so chords move smoothly.
    private static readonly Dictionary<string, (int Root, int[] Pad)> Chords = new(StringComparer.Ordinal)
    {
        ["C"] = (36, [55, 60, 64]),
        ["Dm"] = (38, [57, 62, 65]),
        ["Em"] = (40, [55, 59, 64]),
        ["F"] = (41, [57, 60, 65]),
        ["G"] = (43, [55, 59, 62]),
        ["G7"] = (43, [55, 59, 62, 65]),
        ["Am"] = (45, [57, 60, 64]),
    };

    // Rolling figure over the chord tones (index 3 is the lowest tone an octave up).
    private static readonly int[] ArpeggioFigure = [0, 1, 2, 3, 1, 2, 3, 2];

    private readonly record struct ChordSpan(int Bar, int FirstEighth, int Eighths, string Name)
    {
        public int Start => (Bar * EighthsPerBar + FirstEighth) * EighthSamples;
        public double Seconds => (double)Eighths * EighthSamples / Sr;
    }

    public static float[] Render()
    {
        var bus = new LoopBus(Frames);
        var noise = new Noise(0x5EA7u);
        var left = new float[Signal.Samples(4.0)];
        var right = new float[left.Length];

        PlayTune(bus, left, noise);
        PlayPads(bus, left, right, noise);
        PlayBass(bus, left);
        PlayArpeggio(bus, left, noise);
        PlayShaker(bus, left, noise);

        return bus.Mixdown(echoSeconds: 1.5 * EighthSamples / Sr, echoFeedback: 0.35f, reverbWet: 0.4f,
            peak: Signal.MinusSixDb);
    }

    /// <summary>Puts a rendered note on the bus and zeroes its scratch space for the next one.</summary>
    private static void Emit(LoopBus bus, Span<float> note, int start, double pan, float send, float echo)
    {
        bus.Place(note, start, pan, send, echo);
        note.Clear();
    }

    private static Section SectionOf(int bar) => (Section)(bar / 4);

    // The whole band breathes with the form: quiet opening, building through the answer to the
    // bridge, settling on the return and easing off in the last bar to hand back to the top.
    private static double Dynamics(int bar) => SectionOf(bar) switch
    {
        Section.A => 0.80,
        Section.AAnswer => 0.90,
        Section.Bridge => 1.0,
        _ => bar == Bars - 1 ? 0.84 : 0.92,
    };

    private static IEnumerable<ChordSpan> ChordSpans()
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            string[] names = Harmony[bar].Split(' ');
            int each = EighthsPerBar / names.Length;
            for (int k = 0; k < names.Length; k++)
                yield return new ChordSpan(bar, k * each, each, names[k]);
        }
    }

    private static void PlayTune(LoopBus bus, float[] scratch, Noise noise)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int eighth = 0;
            foreach (string token in Tune[bar].Split(' '))
            {
                int colon = token.IndexOf(':');
                int length = int.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
                string note = token[..colon];
                if (note != "r")
                {
                    int start = (bar * EighthsPerBar + eighth) * EighthSamples;
                    double accent = eighth == 0 ? 1.0 : eighth == 4 ? 0.92 : 0.82;
                    double velocity = accent * Dynamics(bar) * (1.0 + 0.05 * noise.White()) * (length >= 3 ? 1.05 : 1.0);
                    double hz = Pitch.Hz(note);

                    int n = Voices.Marimba(scratch, hz, 0.55 * velocity, noise);
                    Emit(bus, scratch.AsSpan(0, n), start, pan: 0.15, send: 0.28f, echo: 0.22f);

                    if (SectionOf(bar) == Section.Return)
                    {
                        n = Voices.Celesta(scratch, hz * 2.0, 0.10 * velocity, 0.45);
                        Emit(bus, scratch.AsSpan(0, n), start, pan: -0.3, send: 0.5f, echo: 0.15f);
                    }
                }
                eighth += length;
            }
            if (eighth != EighthsPerBar) throw new InvalidOperationException($"Bar {bar + 1} of the tune has {eighth} eighths.");
        }
    }

    private static void PlayPads(LoopBus bus, float[] left, float[] right, Noise noise)
    {
        foreach (var span in ChordSpans())
        {
            double cutoff = SectionOf(span.Bar) switch
            {
                Section.A => 850.0,
                Section.AAnswer => 950.0,
                Section.Bridge => 1500.0,
                _ => 1100.0,
            };
            // Held a touch past the change so neighbouring chords cross-fade.
            int n = Voices.PadChord(left, right, Chords[span.Name].Pad, span.Seconds + 0.08, 0.14 * Dynamics(span.Bar), cutoff, noise);
            bus.Place(left.AsSpan(0, n), right.AsSpan(0, n), span.Start, send: 0.6f);
            left.AsSpan(0, n).Clear();
            right.AsSpan(0, n).Clear();
        }
    }

    private static void PlayBass(LoopBus bus, float[] scratch)
    {
        foreach (var span in ChordSpans())
        {
            int root = Chords[span.Name].Root;
            // (offset in eighths, length in eighths, semitones above the root)
            (int At, int Len, int Step)[] pattern = SectionOf(span.Bar) == Section.A
                ? [(0, span.Eighths, 0)]
                : span.Eighths == EighthsPerBar
                    ? [(0, 4, 0), (4, 2, 7), (6, 2, 12)]
                    : span.FirstEighth == 0 ? [(0, 4, 0)] : [(0, 2, 0), (2, 2, 7)];
            foreach (var (at, len, step) in pattern)
            {
                int n = Voices.Bass(scratch, Pitch.Hz(root + step), len * EighthSamples * 0.85 / Sr, (step == 0 ? 0.19 : 0.15) * Dynamics(span.Bar));
                Emit(bus, scratch.AsSpan(0, n), span.Start + at * EighthSamples, pan: 0.0, send: 0.04f, echo: 0f);
            }
        }
    }

    private static void PlayArpeggio(LoopBus bus, float[] scratch, Noise noise)
    {
        var ring = scratch.AsSpan(0, Signal.Samples(1.0)).ToArray();
        foreach (var span in ChordSpans())
        {
            if (SectionOf(span.Bar) == Section.A) continue;
            int[] pad = Chords[span.Name].Pad;
            int[] tones = [pad[0], pad[1], pad[2], pad[0] + 12];
            int lift = SectionOf(span.Bar) == Section.Bridge ? 12 : 0;
            for (int e = 0; e < span.Eighths; e++)
            {
                int midi = tones[ArpeggioFigure[(span.FirstEighth + e) % ArpeggioFigure.Length]] + lift;
                double velocity = (e % 2 == 0 ? 1.0 : 0.8) * (1.0 + 0.08 * noise.White()) * (lift > 0 ? 0.8 : 1.0) * Dynamics(span.Bar);
                int n = Voices.Pluck(ring, Pitch.Hz(midi), 0.42 * velocity, 0.995, 2800.0, noise);
                Emit(bus, ring.AsSpan(0, n), span.Start + e * EighthSamples, pan: -0.45, send: 0.35f, echo: 0f);
            }
        }
    }

    private static void PlayShaker(LoopBus bus, float[] scratch, Noise noise)
    {
        var tick = new float[Signal.Samples(0.12)];
        for (int bar = 0; bar < Bars; bar++)
        {
            if (SectionOf(bar) == Section.A) continue;
            for (int e = 0; e < EighthsPerBar; e++)
            {
                // Off-beats carry it; on-beats only breathe.
                double amp = (e % 2 == 1 ? 0.4 : 0.14) * Dynamics(bar) * (1.0 + 0.15 * noise.White());
                int n = Voices.Shaker(tick, amp, noise);
                Emit(bus, tick.AsSpan(0, n), (bar * EighthsPerBar + e) * EighthSamples, pan: 0.35, send: 0.12f, echo: 0f);
            }
        }
    }
}
