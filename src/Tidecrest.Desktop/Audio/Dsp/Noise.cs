namespace Tidecrest.Desktop.Audio;

/// <summary>
/// Small xorshift generator. Every clip seeds its own, so a render repeats bit for bit and two
/// clips rendered on different threads never share state.
/// </summary>
internal sealed class Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>White noise sample in [-1, 1).</summary>
    public float White() => Unit() * 2f - 1f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Unit();
}
