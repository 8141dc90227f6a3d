/*
 * Plays each instrument into a one-second buffer, estimates the fundamental by autocorrelation,
 * and fails if it lies 5 cents or more from the frequency asked for. The search stays near the
 * expected pitch, so it judges fine tuning and does not identify an unknown note. A separate
 * theory pins note names to MIDI numbers.
 */
using Tidecrest.Desktop.Audio;

namespace Tidecrest.Tests.Audio;

public class VoiceTuningTests
{
    private const int Sr = SoundSynth.SampleRate;

    // Notes across each instrument's range in the music and the effects.
    [Theory]
    [InlineData("Pluck", "G3")]
    [InlineData("Pluck", "F5")]
    [InlineData("Marimba", "G4")]
    [InlineData("Marimba", "C6")]
    [InlineData("Celesta", "C6")]
    [InlineData("Bass", "C2")]
    [InlineData("Bass", "A2")]
    [InlineData("Brass", "A2")]
    [InlineData("Brass", "C5")]
    public void InstrumentsPlayInTune(string voice, string note)
    {
        double hz = Pitch.Hz(note);
        var buf = new float[Sr];
        var noise = new Noise(7);
        switch (voice)
        {
            case "Pluck": Voices.Pluck(buf, hz, 0.5, 0.995, 2800.0, noise); break;
            case "Marimba": Voices.Marimba(buf, hz, 0.5, noise); break;
            case "Celesta": Voices.Celesta(buf, hz, 0.5, 0.45); break;
            case "Bass": Voices.Bass(buf, hz, 0.8, 0.5); break;
            case "Brass": Voices.Brass(buf, hz, 0.8, 0.5, 4.0, noise); break;
        }

        // Leaves out the first twentieth of a second, so the onset weighs less, and measures the
        // quarter second after it.
        double measured = FundamentalHz(buf.AsSpan(Sr / 20, Sr / 4), hz);
        double cents = 1200.0 * Math.Log2(measured / hz);
        Assert.True(Math.Abs(cents) < 5.0, $"{voice} {note}: {measured:F2} Hz against {hz:F2} Hz ({cents:+0.0;-0.0} cents)");
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("C-1", 0)]
    public void NoteNamesMapToMidiNumbers(string note, int midi) => Assert.Equal(midi, Pitch.Midi(note));

    // Autocorrelation peak near the expected period, refined between samples by a parabola.
    private static double FundamentalHz(ReadOnlySpan<float> x, double expectedHz)
    {
        // Lags from period / 1.3 to period * 1.3 exclude half and double the period, where an
        // octave error would sit.
        int minLag = (int)(Sr / (expectedHz * 1.3)), maxLag = (int)(Sr / (expectedHz / 1.3)) + 1;
        // The same number of products for every lag keeps the sums comparable; the extra 1 leaves
        // room to read maxLag + 1 when refining.
        int n = x.Length - maxLag - 1;
        double Corr(ReadOnlySpan<float> s, int lag)
        {
            double sum = 0.0;
            for (int i = 0; i < n; i++) sum += s[i] * s[i + lag];
            return sum;
        }
        int best = minLag;
        double bestValue = double.MinValue;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double c = Corr(x, lag);
            if (c > bestValue) { bestValue = c; best = lag; }
        }
        double a = Corr(x, best - 1), b = bestValue, c2 = Corr(x, best + 1);
        // Vertex of the parabola through three points: 8, 10, 9 gives 0.5 * -1 / -3, about 0.17 of
        // a sample towards the larger neighbour.
        double offset = 0.5 * (a - c2) / (a - 2.0 * b + c2);
        return Sr / (best + offset);
    }
}
