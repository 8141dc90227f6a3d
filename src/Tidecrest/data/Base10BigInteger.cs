/*
 * Holds a signed decimal number as nine-digit chunks, and supplies the static routines that turn
 * binary 32-bit words into chunks and chunks into text. Values enter from a long or a BigInteger,
 * whose words are divided repeatedly by 10^9. Sums, differences and products are computed on raw
 * chunk arrays, then pass through FromChunks, which trims them, enforces the digit limit and
 * settles the sign. Equality, comparison, hashing and digit counting rely on one canonical form:
 * no leading zero chunks, and zero as an empty, non-negative array. Chunk arrays are never written
 * after construction, so instances may share them.
 */
using System.Runtime.InteropServices;

namespace Tidecrest;

/// <summary>
/// Decimal companion of <see cref="BigInteger"/>: a signed integer of at most <see cref="MaxSize"/>
/// decimal digits, used to turn amounts into decimal text and to count their digits.
/// </summary>
/// <remarks>
/// The digits are grouped nine at a time into base-10^9 chunks (least significant first), which
/// lets the conversion from <see cref="BigInteger"/> work a chunk at a time instead of a digit at a time.
/// </remarks>
public sealed class Base10BigInteger : IComparable<Base10BigInteger>, IEquatable<Base10BigInteger>
{
    /// <summary>Base of one digit.</summary>
    public const long NumberBase = 10;

    /// <summary>Largest number of decimal digits.</summary>
    public const int MaxSize = 6400;

    internal const string OverflowMessage = "The value exceeds the maximum size of a Base10BigInteger.";

    /// <summary>
    /// 10^9 is the largest power of ten that fits a uint. Sums of two chunks still fit a uint, and
    /// a chunk product plus two more chunks fits a ulong.
    /// </summary>
    private const uint ChunkBase = 1_000_000_000;
    private const int ChunkDigits = 9;

    private static readonly uint[] NoChunks = [];

    /// <summary>
    /// The index is the exponent. The table stops at 10^19 because 10^20 does not fit a ulong.
    /// </summary>
    private static readonly ulong[] PowersOf10 =
    [
        1UL, 10UL, 100UL, 1_000UL, 10_000UL, 100_000UL, 1_000_000UL, 10_000_000UL, 100_000_000UL,
        1_000_000_000UL, 10_000_000_000UL, 100_000_000_000UL, 1_000_000_000_000UL,
        10_000_000_000_000UL, 100_000_000_000_000UL, 1_000_000_000_000_000UL,
        10_000_000_000_000_000UL, 100_000_000_000_000_000UL, 1_000_000_000_000_000_000UL,
        10_000_000_000_000_000_000UL,
    ];

    /// <summary>
    /// The two digits of v (0 to 99) start at index 2 * v: 42 is read from positions 84 and 85.
    /// Fetching pairs halves the number of divisions while formatting.
    /// </summary>
    private const string DigitPairs =
        "00010203040506070809101112131415161718192021222324252627282930313233343536373839" +
        "40414243444546474849505152535455565758596061626364656667686970717273747576777879" +
        "8081828384858687888990919293949596979899";

    // Base-10^9 chunks, least significant first, no leading zero chunks; zero is empty.
    private readonly uint[] _chunks;
    /// <summary>
    /// False for zero, so that equality and comparison never meet a negative zero.
    /// </summary>
    private readonly bool _negative;

    /// <summary>Creates zero.</summary>
    public Base10BigInteger()
    {
        _chunks = NoChunks;
    }

    public Base10BigInteger(long n)
    {
        if (n == 0)
        {
            _chunks = NoChunks;
            return;
        }

        _negative = n < 0;
        // For long.MinValue the unchecked negation wraps back to the same bits, and the cast reads
        // them as 2^63, the correct magnitude.
        ulong magnitude = _negative ? unchecked((ulong)-n) : (ulong)n;
        // A long's magnitude has at most 19 digits, hence at most three chunks.
        var chunks = new List<uint>(3);
        while (magnitude != 0)
        {
            chunks.Add((uint)(magnitude % ChunkBase));
            magnitude /= ChunkBase;
        }

        _chunks = [.. chunks];
    }

    /// <summary>Copies <paramref name="n"/>.</summary>
    public Base10BigInteger(Base10BigInteger n)
    {
        ArgumentNullException.ThrowIfNull(n);
        _chunks = n._chunks;
        _negative = n._negative;
    }

    /// <summary>The decimal form of <paramref name="n"/>.</summary>
    public Base10BigInteger(BigInteger n)
    {
        ArgumentNullException.ThrowIfNull(n);
        ReadOnlySpan<uint> limbs = n.Limbs;
        if (limbs.IsEmpty)
        {
            _chunks = NoChunks;
            return;
        }

        // The capacity counts 29 bits per chunk, slightly less than a chunk really holds, so it
        // never falls short. It may be too large, so the array is cut to the count returned. No
        // digit check is needed: the largest BigInteger has 6166 digits, below MaxSize.
        uint[] chunks = new uint[ChunkCapacity(limbs.Length)];
        int count = ToChunks(limbs, chunks);
        _chunks = chunks.AsSpan(0, count).ToArray();
        _negative = n.Sign == Sign.Negative;
    }

    /// <summary>
    /// Keeps the array without copying or trimming it, so callers must pass one without leading
    /// zero chunks that nobody will write to again. The sign is dropped for an empty array, which
    /// lets unary minus negate zero.
    /// </summary>
    private Base10BigInteger(uint[] chunks, bool negative)
    {
        _chunks = chunks;
        _negative = negative && chunks.Length != 0;
    }

    public Sign Sign => _negative ? Sign.Negative : Sign.Positive;

    /// <summary>Number of decimal digits in use (1 for zero).</summary>
    public int Size => _chunks.Length == 0 ? 1 : DigitCount(_chunks);

    public static implicit operator Base10BigInteger(long n) => new(n);

    public static Base10BigInteger operator +(Base10BigInteger a, Base10BigInteger b)
    {
        return a._negative == b._negative
            ? FromChunks(AddMagnitudes(a._chunks, b._chunks), a._negative)
            : SumOfOpposites(a._chunks, a._negative, b._chunks);
    }

    public static Base10BigInteger operator -(Base10BigInteger a, Base10BigInteger b)
    {
        // a - b is a + (-b), so differing signs add the magnitudes: 5 - (-3) gives 8. Equal signs
        // leave a difference of magnitudes.
        return a._negative != b._negative
            ? FromChunks(AddMagnitudes(a._chunks, b._chunks), a._negative)
            : SumOfOpposites(a._chunks, a._negative, b._chunks);
    }

    public static Base10BigInteger operator -(Base10BigInteger a) => new(a._chunks, !a._negative);

    public static Base10BigInteger operator *(Base10BigInteger a, Base10BigInteger b)
    {
        uint[] x = a._chunks;
        uint[] y = b._chunks;
        if (x.Length == 0 || y.Length == 0)
        {
            return new Base10BigInteger();
        }

        // Each operand has more than 9 * (length - 1) digits, so the product has at least
        // 9 * (n + m - 2) + 1 of them.
        if ((ChunkDigits * (x.Length + y.Length - 2)) + 1 > MaxSize)
        {
            throw new BigIntegerException(OverflowMessage);
        }

        uint[] product = new uint[x.Length + y.Length];
        for (int i = 0; i < x.Length; i++)
        {
            ulong xi = x[i];
            ulong carry = 0;
            for (int j = 0; j < y.Length; j++)
            {
                // At most (10^9 - 1)^2 + 2 * (10^9 - 1) = 10^18 - 1, so t fits a ulong and the
                // carry stays below 10^9.
                ulong t = (xi * y[j]) + product[i + j] + carry;
                carry = t / ChunkBase;
                product[i + j] = (uint)(t - (carry * ChunkBase));
            }

            // Assigned, not added: no earlier row has reached this position.
            product[i + y.Length] = (uint)carry;
        }

        return FromChunks(product, a._negative != b._negative);
    }

    public static bool operator ==(Base10BigInteger? a, Base10BigInteger? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        return a is not null && a.Equals(b);
    }

    public static bool operator !=(Base10BigInteger? a, Base10BigInteger? b) => !(a == b);

    public static bool operator <(Base10BigInteger a, Base10BigInteger b) => Compare(a, b) < 0;

    public static bool operator >(Base10BigInteger a, Base10BigInteger b) => Compare(a, b) > 0;

    public static bool operator <=(Base10BigInteger a, Base10BigInteger b) => Compare(a, b) <= 0;

    public static bool operator >=(Base10BigInteger a, Base10BigInteger b) => Compare(a, b) >= 0;

    public int CompareTo(Base10BigInteger? other) => other is null ? 1 : Compare(this, other);

    public bool Equals(Base10BigInteger? other)
    {
        // Comparing chunk by chunk is enough because each value has just one representation.
        return other is not null
            && _negative == other._negative
            && _chunks.AsSpan().SequenceEqual(other._chunks);
    }

    public override bool Equals(object? obj) => obj is Base10BigInteger other && Equals(other);

    public override int GetHashCode()
    {
        // HashCode is seeded per process, so the result must not be stored or compared across
        // runs.
        var hash = new HashCode();
        hash.Add(_negative);
        hash.AddBytes(MemoryMarshal.AsBytes(_chunks.AsSpan()));
        return hash.ToHashCode();
    }

    public override string ToString() => _chunks.Length == 0 ? "0" : FormatChunks(_chunks, _negative);

    // ---------------------------------------------------------------- helpers shared with BigInteger

    /// <summary>10^<paramref name="exponent"/> for 0 &lt;= exponent &lt;= 19.</summary>
    internal static ulong Pow10(int exponent) => PowersOf10[exponent];

    /// <summary>Number of decimal digits of <paramref name="value"/> (1 for zero).</summary>
    internal static int DigitCount(ulong value)
    {
        // The length test in the loop stops 20-digit values from reading past the table. 1000
        // passes 10, 100 and 1000, giving 4.
        int digits = 1;
        while (digits < PowersOf10.Length && value >= PowersOf10[digits])
        {
            digits++;
        }

        return digits;
    }

    /// <summary>Decimal digits of a non-zero chunk sequence without leading zero chunks.</summary>
    internal static int DigitCount(ReadOnlySpan<uint> chunks)
    {
        // Only the top chunk can have fewer than nine digits: chunks [5, 12] stand for
        // 12000000005, so 9 + 2 = 11.
        return (ChunkDigits * (chunks.Length - 1)) + DigitCount(chunks[^1]);
    }

    /// <summary>Enough base-10^9 chunks for a magnitude of <paramref name="limbCount"/> 32-bit words.</summary>
    internal static int ChunkCapacity(int limbCount) => (limbCount * 32 / 29) + 1;

    /// <summary>
    /// Converts a non-zero magnitude of 32-bit words into base-10^9 chunks by repeated division
    /// by 10^9; returns the number of chunks written (no leading zero chunk).
    /// </summary>
    internal static int ToChunks(ReadOnlySpan<uint> limbs, Span<uint> chunks)
    {
        int length = limbs.Length;
        Span<uint> work = length <= 256 ? stackalloc uint[length] : new uint[length];
        // The division overwrites its input, so it runs on a copy and leaves the immutable
        // BigInteger's words alone.
        limbs.CopyTo(work);
        int count = 0;
        while (length > 1)
        {
            ulong remainder = 0;
            for (int i = length - 1; i >= 0; i--)
            {
                // The remainder is below 10^9, so each quotient fits 32 bits. For words [0, 1],
                // which is 2^32, the pass leaves quotient 4 and remainder 294967296, giving chunks
                // [294967296, 4].
                ulong current = (remainder << 32) | work[i];
                ulong q = current / ChunkBase;
                remainder = current - (q * ChunkBase);
                work[i] = (uint)q;
            }

            chunks[count++] = (uint)remainder;
            // Dividing by 10^9, which is less than 2^32, can clear at most one top word per pass.
            if (work[length - 1] == 0)
            {
                length--;
            }
        }

        uint last = work[0];
        // The last word can reach 4294967295, so it may yield two chunks.
        while (last != 0)
        {
            chunks[count++] = last % ChunkBase;
            last /= ChunkBase;
        }

        return count;
    }

    /// <summary>Decimal text of a non-zero chunk sequence without leading zero chunks.</summary>
    internal static string FormatChunks(ReadOnlySpan<uint> chunks, bool negative)
    {
        int digits = DigitCount(chunks);
        int length = digits + (negative ? 1 : 0);
        Span<char> text = length <= 512 ? stackalloc char[length] : new char[length];
        int pos = length;
        // Text is filled from the right. Lower chunks keep their zero padding; the top chunk is
        // written without it.
        for (int i = 0; i < chunks.Length - 1; i++)
        {
            pos -= ChunkDigits;
            WriteNineDigits(text.Slice(pos, ChunkDigits), chunks[i]);
        }

        uint top = chunks[^1];
        while (top >= 100)
        {
            uint q = top / 100;
            int pair = (int)(top - (q * 100)) * 2;
            text[--pos] = DigitPairs[pair + 1];
            text[--pos] = DigitPairs[pair];
            top = q;
        }

        if (top >= 10)
        {
            text[--pos] = DigitPairs[((int)top * 2) + 1];
            text[--pos] = DigitPairs[(int)top * 2];
        }
        else
        {
            text[--pos] = (char)('0' + top);
        }

        if (negative)
        {
            text[--pos] = '-';
        }

        return new string(text);
    }

    /// <summary>The first <paramref name="count"/> (1 to 9) decimal digits of a chunk sequence of <paramref name="digits"/> digits.</summary>
    internal static uint LeadingDigits(ReadOnlySpan<uint> chunks, int digits, int count)
    {
        int top = chunks.Length - 1;
        ulong value = chunks[top];
        int have = DigitCount(value);
        if (have < count && top > 0)
        {
            // The top chunk has at most eight digits here, so the joined value has at most 17. For
            // chunks [987654321, 12] and count 3, 12987654321 / 10^8 gives 129.
            value = (value * ChunkBase) + chunks[top - 1];
            have += ChunkDigits;
        }

        have = Math.Min(have, digits);
        return (uint)(value / PowersOf10[have - count]);
    }

    private static void WriteNineDigits(Span<char> dest, uint value)
    {
        for (int i = 8; i > 0; i -= 2)
        {
            uint q = value / 100;
            int pair = (int)(value - (q * 100)) * 2;
            dest[i] = DigitPairs[pair + 1];
            dest[i - 1] = DigitPairs[pair];
            value = q;
        }

        // Four pairs are gone, so one digit is left, provided the value is below 10^9.
        dest[0] = (char)('0' + value);
    }

    private static int Compare(Base10BigInteger a, Base10BigInteger b)
    {
        if (a._negative != b._negative)
        {
            return a._negative ? -1 : 1;
        }

        int cmp = CompareMagnitudes(a._chunks, b._chunks);
        // Between negatives the larger magnitude is the smaller value: -5 sorts before -3.
        return a._negative ? -cmp : cmp;
    }

    private static int CompareMagnitudes(ReadOnlySpan<uint> x, ReadOnlySpan<uint> y)
    {
        // Valid only without leading zero chunks; otherwise a longer array need not be larger.
        if (x.Length != y.Length)
        {
            return x.Length < y.Length ? -1 : 1;
        }

        for (int i = x.Length - 1; i >= 0; i--)
        {
            if (x[i] != y[i])
            {
                return x[i] < y[i] ? -1 : 1;
            }
        }

        return 0;
    }

    private static uint[] AddMagnitudes(uint[] x, uint[] y)
    {
        if (x.Length < y.Length)
        {
            (x, y) = (y, x);
        }

        uint[] sum = new uint[x.Length + 1];
        uint carry = 0;
        for (int i = 0; i < x.Length; i++)
        {
            uint t = x[i] + (i < y.Length ? y[i] : 0) + carry;
            carry = t >= ChunkBase ? 1u : 0u;
            sum[i] = t - (carry * ChunkBase);
        }

        // May be a leading zero, which FromChunks trims.
        sum[x.Length] = carry;
        return sum;
    }

    /// <summary>
    /// Here y counts with the sign opposite to x, and the larger magnitude decides the result's
    /// sign: 3 - 5 subtracts 3 from 5 and flips to -2.
    /// </summary>
    private static Base10BigInteger SumOfOpposites(uint[] x, bool xNegative, uint[] y)
    {
        int cmp = CompareMagnitudes(x, y);
        if (cmp == 0)
        {
            return new Base10BigInteger();
        }

        return cmp > 0
            ? FromChunks(SubtractMagnitudes(x, y), xNegative)
            : FromChunks(SubtractMagnitudes(y, x), !xNegative);
    }

    /// <summary>|x| - |y| for |x| &gt; |y|.</summary>
    private static uint[] SubtractMagnitudes(uint[] x, uint[] y)
    {
        uint[] diff = new uint[x.Length];
        uint borrow = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // Signed arithmetic exposes the borrow: [0, 1] - [1] gives -1, stored as 999999999,
            // and the next chunk becomes 0. With |x| > |y| no borrow remains at the end.
            long t = (long)x[i] - (i < y.Length ? y[i] : 0) - borrow;
            borrow = t < 0 ? 1u : 0u;
            diff[i] = (uint)(t + (borrow * ChunkBase));
        }

        return diff;
    }

    /// <summary>
    /// Brings a raw result to canonical form. An array that needs no trimming is kept as it is, so
    /// callers must pass a freshly allocated one.
    /// </summary>
    private static Base10BigInteger FromChunks(uint[] chunks, bool negative)
    {
        int length = chunks.Length;
        while (length > 0 && chunks[length - 1] == 0)
        {
            length--;
        }

        if (length == 0)
        {
            return new Base10BigInteger();
        }

        if (DigitCount(chunks.AsSpan(0, length)) > MaxSize)
        {
            throw new BigIntegerException(OverflowMessage);
        }

        return new Base10BigInteger(length == chunks.Length ? chunks : chunks[..length], negative);
    }
}
