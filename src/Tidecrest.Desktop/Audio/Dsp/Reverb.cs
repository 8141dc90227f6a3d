using System.Runtime.CompilerServices;

namespace Tidecrest.Desktop.Audio;

/// <summary>
/// Compact room: four damped feedback combs in parallel into two allpass diffusers. A left and a
/// right instance with slightly different lengths make a wide stereo tail from a mono send.
/// Works on whole blocks, one filter at a time, which keeps each inner loop tight; state carries
/// over between calls.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] LeftCombs = [1201, 1327, 1451, 1559];
    private static readonly int[] RightCombs = [1229, 1361, 1481, 1597];
    private static readonly int[] LeftAllpasses = [563, 347];
    private static readonly int[] RightAllpasses = [577, 359];

    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly float[] _combStore;
    private readonly float[][] _allpasses;
    private readonly int[] _allpassPos;
    private readonly float _feedback;
    private readonly float _damp;

    /// <param name="size">0..1: longer tail as it grows.</param>
    /// <param name="damping">0..1: darker tail as it grows.</param>
    /// <param name="right">Use the right-hand set of lengths.</param>
    /// <param name="scale">Shrinks every length (small spaces for short effects).</param>
    public Reverb(double size, double damping, bool right = false, double scale = 1.0)
    {
        int[] combs = right ? RightCombs : LeftCombs;
        int[] allpasses = right ? RightAllpasses : LeftAllpasses;
        _combs = combs.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        _allpasses = allpasses.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        _combPos = new int[_combs.Length];
        _combStore = new float[_combs.Length];
        _allpassPos = new int[_allpasses.Length];
        _feedback = (float)(0.70 + 0.28 * size);
        _damp = (float)damping;
    }

    /// <summary>Writes the wet signal for <paramref name="input"/> into <paramref name="wet"/> (same length).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> input, Span<float> wet)
    {
        wet = wet[..input.Length];
        wet.Clear();
        float feedback = _feedback, damp = _damp, keep = 1f - _damp;
        for (int c = 0; c < _combs.Length; c++)
        {
            float[] line = _combs[c];
            int p = _combPos[c];
            float store = _combStore[c];
            for (int i = 0; i < input.Length; i++)
            {
                float y = line[p];
                store = y * keep + store * damp;
                line[p] = input[i] * 0.25f + store * feedback;
                if (++p == line.Length) p = 0;
                wet[i] += y;
            }
            _combPos[c] = p;
            _combStore[c] = store;
        }
        for (int a = 0; a < _allpasses.Length; a++)
        {
            float[] line = _allpasses[a];
            int p = _allpassPos[a];
            for (int i = 0; i < wet.Length; i++)
            {
                float x = wet[i];
                float buffered = line[p];
                line[p] = x + buffered * 0.5f;
                if (++p == line.Length) p = 0;
                wet[i] = buffered - x;
            }
            _allpassPos[a] = p;
        }
    }
}
