namespace Tidecrest.Desktop.Audio;

/// <summary>
/// The game's one-shot effects, mono. Each recipe builds its raw sound; <see cref="Finish"/> then
/// fades both ends (no clicks) and sets the peak to −3 dBFS so they all sit at one loudness.
/// </summary>
internal static class SoundEffects
{
    private static readonly Dictionary<string, Func<float[]>> Recipes = new(StringComparer.Ordinal)
    {
        ["GotDiamond"] = GotDiamond,
        ["GotCoin"] = GotCoin,
        ["MFDead"] = MidFishDead,
        ["BFDead"] = BossFishDead,
        ["ButtonTap"] = ButtonTap,
        ["FormOpen"] = FormOpen,
        ["FormClose"] = FormClose,
        ["CannonUnlock"] = CannonUnlock,
        ["Upgrade"] = Upgrade,
        ["NewSkillTool"] = NewSkillTool,
        ["NewChapter"] = NewChapter,
        ["TaskCoin"] = TaskCoin,
        ["BossIn"] = BossIn,
        ["BossFailed"] = BossFailed,
        ["PassGame"] = PassGame,
    };

    public static IEnumerable<string> Names => Recipes.Keys;

    public static float[]? Render(string name) =>
        Recipes.TryGetValue(name, out var recipe) ? Finish(recipe()) : null;

    private static float[] Finish(float[] raw)
    {
        // Very short sounds (the click) get proportionally shorter fades so they keep their snap.
        double seconds = (double)raw.Length / SoundSynth.SampleRate;
        Signal.RemoveDc(raw);
        Signal.FadeEdges(raw, Math.Min(0.002, seconds * 0.02), Math.Min(0.015, seconds * 0.15));
        Signal.NormalizePeak(raw, Signal.MinusThreeDb);
        return raw;
    }

    private static float[] Buffer(double seconds) => new float[Signal.Samples(seconds)];

    private static Span<float> At(float[] buf, double seconds) => buf.AsSpan(Math.Min(buf.Length, Signal.Samples(seconds)));

    // Glassy chime: three inharmonic FM bells stacked up a fifth and an octave, in a small room.
    private static float[] GotDiamond()
    {
        var b = Buffer(1.1);
        double[] notes = [Pitch.Hz("E6"), Pitch.Hz("B6"), Pitch.Hz("E7")];
        for (int k = 0; k < notes.Length; k++)
        {
            var s = At(b, 0.065 * k);
            Voices.Bell(s, notes[k], 0.5 - 0.1 * k, 3.5, 1.8, 0.30);
            Voices.Partial(s, notes[k] * 2.0, 0.10, 0.12);
        }
        Signal.AddRoom(b, 0.35f, 0.55, 0.35, 0.5);
        return b;
    }

    // Bright ting: the classic two-step coin, a short B then a ringing E.
    private static float[] GotCoin()
    {
        var b = Buffer(0.45);
        Voices.Ting(b.AsSpan(0, Signal.Samples(0.07)), Pitch.Hz("B5"), 0.6, 0.05);
        Voices.Ting(At(b, 0.065), Pitch.Hz("E6"), 0.8, 0.09);
        return b;
    }

    // Soft thud: a sine body falling in pitch under a puff of dark noise.
    private static float[] MidFishDead()
    {
        var b = Buffer(0.35);
        var noise = new Noise(0x3D3A1u);
        Voices.SineDrop(b, 150.0, 55.0, 0.14, 0.9, 0.075);
        var lp = new Svf(420.0, 0.7);
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / SoundSynth.SampleRate;
            b[i] += (float)(lp.Low(noise.White()) * 0.8 * Math.Exp(-t / 0.035));
        }
        return b;
    }

    // Deep boom: a long sub drop, a rumble that darkens as it fades, a little crack on top.
    private static float[] BossFishDead()
    {
        var b = Buffer(1.4);
        var noise = new Noise(0xB00Du);
        Voices.SineDrop(b, 95.0, 30.0, 0.45, 1.0, 0.32);
        var rumble = new Svf(300.0, 0.8);
        var crack = new Svf(1400.0, 0.9);
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / SoundSynth.SampleRate;
            if ((i & 15) == 0) rumble.Tune(80.0 + 260.0 * Math.Exp(-t / 0.25), 0.8);
            double w = noise.White();
            b[i] += (float)(rumble.Low(w) * 1.3 * Math.Exp(-t / 0.38) * Math.Min(1.0, t / 0.004));
            b[i] += (float)(crack.Band(w) * 0.45 * Math.Exp(-t / 0.018));
        }
        Signal.Saturate(b, 1.6f);
        return b;
    }

    // Click: a tiny tuned blip, a hint of body and a tick of air.
    private static float[] ButtonTap()
    {
        var b = Buffer(0.06);
        var noise = new Noise(0x7A9u);
        Voices.Partial(b, 1750.0, 0.7, 0.007, 0.0003);
        Voices.Partial(b, 420.0, 0.35, 0.012, 0.0005);
        var hp = new Svf(3500.0, 0.7);
        for (int i = 0; i < b.Length; i++)
            b[i] += (float)(hp.High(noise.White()) * 0.5 * Math.Exp(-i / (0.0025 * SoundSynth.SampleRate)));
        return b;
    }

    // Whoosh: air rising through a sweeping band, swelling then trailing off.
    private static float[] FormOpen() => Whoosh(0x0BE4u);

    // The opening whoosh played backwards: the air gathers and is sucked shut.
    private static float[] FormClose()
    {
        var b = Whoosh(0xC105Eu);
        Signal.Reverse(b);
        return b;
    }

    private static float[] Whoosh(uint seed)
    {
        var b = Buffer(0.34);
        var noise = new Noise(seed);
        static double Swell(double x) => x < 0.55 ? Math.Sin(Math.PI * 0.5 * x / 0.55) : Math.Pow(1.0 - (x - 0.55) / 0.45, 2.0);
        Voices.NoiseSweep(b, 350.0, 3800.0, 1.4, 1.0, Swell, noise);
        Voices.NoiseSweep(b, 700.0, 7000.0, 2.5, 0.35, Swell, noise);
        return b;
    }

    // Rising arpeggio: C major climbing into the next octave, soft square plucks with an echo.
    private static float[] CannonUnlock()
    {
        var b = Buffer(0.9);
        string[] notes = ["C5", "E5", "G5", "C6", "E6"];
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            SoftSquare(At(b, 0.075 * k), Pitch.Hz(notes[k]), last ? 0.28 : 0.09, 0.5);
            Voices.Ting(At(b, 0.075 * k), Pitch.Hz(notes[k]) * 2.0, 0.08, last ? 0.15 : 0.05);
        }
        Signal.AddEcho(b, 0.11, 0.3f, 0.3f, 4000.0);
        return b;
    }

    private static void SoftSquare(Span<float> dst, double freq, double tau, double amp)
    {
        double phase = 0.0, dt = freq / SoundSynth.SampleRate;
        double decay = Math.Exp(-1.0 / (tau * SoundSynth.SampleRate)), env = amp;
        var lp = new Svf(freq * 4.0, 0.7);
        int n = Math.Min(dst.Length, (int)(tau * SoundSynth.SampleRate * 8.0));
        int na = Signal.Samples(0.003);
        for (int i = 0; i < n; i++)
        {
            double g = i < na ? (double)i / na : 1.0;
            dst[i] += (float)(lp.Low(0.6 * Wave.Square(phase, dt) + 0.4 * Wave.Triangle(phase)) * env * g);
            phase = Wave.Advance(phase, dt);
            env *= decay;
        }
    }

    // Power-up: a saw that climbs and brightens, landing on a shining major chord.
    private static float[] Upgrade()
    {
        var b = Buffer(1.0);
        var noise = new Noise(0x0F6u);
        Voices.Brass(b, Pitch.Hz("G4"), 0.32, 0.5, 6.0, noise, vibrato: 0.006, glideTo: Pitch.Hz("G5"));
        string[] chord = ["C6", "E6", "G6", "C7"];
        for (int k = 0; k < chord.Length; k++)
            Voices.Bell(At(b, 0.30 + 0.025 * k), Pitch.Hz(chord[k]), 0.22, 2.0, 1.2, 0.22);
        Signal.AddRoom(b, 0.25f, 0.5, 0.4, 0.5);
        return b;
    }

    // Sparkly reveal: a swell of soft chord with glittering bells scattered up the scale.
    private static float[] NewSkillTool()
    {
        var b = Buffer(1.4);
        var noise = new Noise(0x5C111u);
        var right = new float[b.Length];
        Voices.PadChord(b, right, [Pitch.Midi("C5"), Pitch.Midi("E5"), Pitch.Midi("G5"), Pitch.Midi("B5")],
            0.45, 0.45, 2600.0, noise);
        for (int i = 0; i < b.Length; i++) b[i] = 0.5f * (b[i] + right[i]);
        int[] scale = [0, 2, 4, 7, 9];
        for (int k = 0; k < 14; k++)
        {
            double t = 0.05 + 0.055 * k + noise.Range(-0.015f, 0.015f);
            int step = k / 2 + (int)(noise.Unit() * 3);
            int midi = Pitch.Midi("C6") + 12 * (step / 5) + scale[step % 5];
            Voices.Bell(At(b, t), Pitch.Hz(Math.Min(midi, 108)), noise.Range(0.08f, 0.16f), 3.5, 1.3, 0.12);
        }
        Signal.AddRoom(b, 0.35f, 0.6, 0.3, 0.6);
        return b;
    }

    // Short bright flourish: a quick run up the major pentatonic, then a struck chord.
    private static float[] NewChapter()
    {
        var b = Buffer(1.25);
        var noise = new Noise(0xC4A9u);
        string[] run = ["C5", "D5", "E5", "G5", "A5"];
        for (int k = 0; k < run.Length; k++)
            Voices.Marimba(At(b, 0.05 * k), Pitch.Hz(run[k]), 0.35, noise);
        string[] chord = ["C5", "G5", "C6", "E6"];
        foreach (string note in chord)
        {
            Voices.Marimba(At(b, 0.26), Pitch.Hz(note), 0.3, noise);
            Voices.Bell(At(b, 0.26), Pitch.Hz(note) * 2.0, 0.09, 2.0, 1.0, 0.35);
        }
        Signal.AddRoom(b, 0.3f, 0.55, 0.35, 0.6);
        return b;
    }

    // Coin cascade: a shower of tings, quick at first and thinning out, drifting down in pitch.
    private static float[] TaskCoin()
    {
        var b = Buffer(1.3);
        var noise = new Noise(0x7A5Cu);
        string[] pool = ["E6", "G6", "B6", "D7", "E7", "G7"];
        double t = 0.0;
        for (int k = 0; k < 13; k++)
        {
            int top = pool.Length - 1 - k / 4;
            string note = pool[Math.Clamp(top - (int)(noise.Unit() * 3), 0, pool.Length - 1)];
            Voices.Ting(At(b, t), Pitch.Hz(note), noise.Range(0.35f, 0.5f) * (1.0 - 0.035 * k), 0.07);
            t += 0.04 + 0.006 * k + noise.Range(0f, 0.015f);
        }
        return b;
    }

    // Low horn: a hollow fifth on brass with a sub underneath, swelling in slowly.
    private static float[] BossIn()
    {
        var b = Buffer(1.45);
        var noise = new Noise(0xB055u);
        Voices.Brass(b, Pitch.Hz("A2"), 1.05, 0.8, 4.0, noise, vibrato: 0.004);
        Voices.Brass(b, Pitch.Hz("E3"), 1.05, 0.5, 3.0, noise, vibrato: 0.004);
        var sub = new Adsr(0.2, 1.0, 0.8, 0.3);
        var osc = new Resonator(Pitch.Hz("A1"), 0.35);
        for (int i = 0; i < b.Length; i++) b[i] += (float)(osc.Next() * sub.Level((double)i / SoundSynth.SampleRate, 1.05));
        // A slow swell rather than the brass's quick speech.
        int swell = Signal.Samples(0.18);
        for (int i = 0; i < swell; i++) b[i] *= (float)i / swell;
        Signal.Saturate(b, 1.3f);
        Signal.AddRoom(b, 0.2f, 0.6, 0.5, 0.7);
        return b;
    }

    // Falling tone: a wobbling glide down two octaves as the boss slips away.
    private static float[] BossFailed()
    {
        var b = Buffer(1.1);
        var noise = new Noise(0xFA11u);
        Voices.Brass(b, 520.0, 0.85, 0.6, 2.5, noise, vibrato: 0.025, glideTo: 130.0);
        return b;
    }

    // Fanfare: three quick pick-up notes, then a held major chord with a bell on top.
    private static float[] PassGame()
    {
        var b = Buffer(1.48);
        var noise = new Noise(0xFA4Fu);
        string[][] pickups = [["G4", "E4"], ["G4", "E4"], ["G4", "E4"]];
        for (int k = 0; k < pickups.Length; k++)
            foreach (string note in pickups[k])
                Voices.Brass(At(b, 0.13 * k), Pitch.Hz(note), 0.07, 0.45, 5.0, noise);
        foreach (string note in new[] { "C5", "G4", "E4", "C4" })
            Voices.Brass(At(b, 0.40), Pitch.Hz(note), 0.72, 0.45, 5.0, noise, vibrato: 0.004);
        Voices.Bell(At(b, 0.40), Pitch.Hz("C7"), 0.12, 2.0, 1.5, 0.3);
        Voices.Bell(At(b, 0.43), Pitch.Hz("G6"), 0.10, 2.0, 1.5, 0.3);
        Signal.AddRoom(b, 0.25f, 0.6, 0.4, 0.7);
        return b;
    }
}
