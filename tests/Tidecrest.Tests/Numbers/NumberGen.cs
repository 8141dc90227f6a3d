using CsCheck;
using SBig = System.Numerics.BigInteger;

namespace Tidecrest.Tests.Numbers;

/// <summary>Random amounts for the property tests, with conversions that do not go through decimal text.</summary>
internal static class NumberGen
{
    // Words that stress carries, borrows and trial quotients, mixed with uniform ones.
    private static readonly Gen<uint> Word = Gen.Frequency(
        (6, Gen.UInt),
        (1, Gen.Const(0u)),
        (1, Gen.Const(uint.MaxValue)),
        (1, Gen.UInt[0x7FFF_FFFF, 0x8000_0001]),
        (1, Gen.UInt[0, 0xFFFF]));

    /// <summary>Magnitude words, least significant first, from zero to about 3000 bits.</summary>
    private static readonly Gen<uint[]> Words = Gen.Frequency(
        (3, Word.Array[0, 3]),
        (3, Word.Array[0, 12]),
        (1, Word.Array[0, 95]));

    /// <summary>Signed values from zero to a few thousand bits.</summary>
    public static readonly Gen<SBig> Value = Gen.Select(Words, Gen.Bool, (words, negative) =>
    {
        var bytes = new byte[(words.Length * 4) + 1];
        Buffer.BlockCopy(words, 0, bytes, 0, words.Length * 4);
        var magnitude = new SBig(bytes); // trailing zero byte keeps it non-negative
        return negative ? -magnitude : magnitude;
    });

    public static readonly Gen<SBig> NonZero = Value.Where(v => !v.IsZero);

    /// <summary>Same value as a Tidecrest.BigInteger, built from magnitude bytes.</summary>
    public static BigInteger ToGame(SBig value)
    {
        byte[] bytes = SBig.Abs(value).ToByteArray(isUnsigned: true, isBigEndian: false);
        var magnitude = new BigInteger(bytes);
        return value.Sign < 0 ? -magnitude : magnitude;
    }

    /// <summary>Same value as a System.Numerics.BigInteger, read from magnitude bytes and sign.</summary>
    public static SBig ToSystem(BigInteger value)
    {
        var magnitude = new SBig(value.ToByteArray(), isUnsigned: true, isBigEndian: false);
        return value.Sign == Sign.Negative ? -magnitude : magnitude;
    }
}
