/*
 * Times sound synthesis, with one benchmark rendering the effects one after another and the other
 * rendering the music theme alone.
 */
using BenchmarkDotNet.Attributes;
using Tidecrest.Desktop.Audio;

namespace Tidecrest.Bench;

[MemoryDiagnoser]
public class SoundSynthBenchmarks
{
    private static readonly string[] Effects = SoundSynth.AllNames.Where(n => n != "SeaTheme").ToArray();

    [Benchmark]
    public int AllEffects()
    {
        int total = 0;
        // Returning the summed sample count keeps the renders observable.
        foreach (string name in Effects) total += SoundSynth.Render(name)!.Samples.Length;
        return total;
    }

    [Benchmark]
    public int SeaTheme() => SoundSynth.Render("SeaTheme")!.Samples.Length;
}
