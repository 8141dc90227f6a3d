using System.Globalization;
using System.Runtime.InteropServices;

namespace Tidecrest;

/// <summary>Sign of a <see cref="BigInteger"/> or <see cref="Base10BigInteger"/>. Zero is always positive.</summary>
public enum Sign
{
    Positive = 0,
    Negative = 1,
}

/// <summary>
/// Signed arbitrary-precision integer for coins, costs, fish health, damage, rewards and the score.
/// Immutable: every operation returns a result and leaves its operands as they were.
/// </summary>
/// <remarks>
/// The model is a magnitude of at most <see cref="MaxSize"/> digits in base <see cref="NumberBase"/>
/// (so the largest magnitude is 65536^1280 - 1) plus a sign. Internally two base-65536 digits are
/// packed into one 32-bit word and the word array is sized to the value, so a 60-digit amount
/// holds seven words, not 1280 digits.
/// </remarks>
public sealed class BigInteger : IComparable, IComparable<BigInteger>, IEquatable<BigInteger>
{
    /// <summary>Base of one digit of the model.</summary>
    public const long NumberBase = 65536;

    /// <summary>Largest number of base-65536 digits a magnitude may have.</summary>
    public const int MaxSize = 1280;

    /// <summary>Bits per base-65536 digit.</summary>
    public const int RatioToBinaryDigits = 16;

    /// <summary>Largest number of 32-bit words a magnitude may have (same limit as <see cref="MaxSize"/> digits).</summary>
    internal const int MaxLimbs = MaxSize * RatioToBinaryDigits / 32;

    internal const string OverflowMessage = "The value exceeds the maximum size of a BigInteger.";
    internal const string InvalidStringMessage = "Invalid numeric string.";
    internal const string DivideByZeroMessage = "Cannot divide by zero.";

    // The largest magnitude has 6166 decimal digits; longer texts cannot fit whatever their digits.
    private const int MaxDecimalDigits = 6166;

    private static readonly uint[] NoLimbs = [];
    private static readonly BigInteger[] SmallValues = CreateSmallValues();

    public static readonly BigInteger Zero = SmallValues[0];
    public static readonly BigInteger One = SmallValues[1];
    public static readonly BigInteger Two = SmallValues[2];
    public static readonly BigInteger Ten = SmallValues[10];

    private static readonly string[] Suffixes =
    [
        "k", "m", "b", "t",
        "aa", "ab", "ac", "ad", "ae", "af", "ag", "ah", "ai", "aj", "ak", "al", "am", "an", "ao",
    ];

    // Magnitude, least significant word first, no leading zero words; zero is the empty array.
    private readonly uint[] _limbs;
    private readonly bool _negative;

    /// <summary>Creates zero.</summary>
    public BigInteger()
    {
        _limbs = NoLimbs;
    }

    public BigInteger(long n)
    {
        if (n == 0)
        {
            _limbs = NoLimbs;
            return;
        }

        _negative = n < 0;
        ulong magnitude = _negative ? unchecked((ulong)-n) : (ulong)n;
        _limbs = magnitude > uint.MaxValue ? [(uint)magnitude, (uint)(magnitude >> 32)] : [(uint)magnitude];
    }

    /// <summary>Copies <paramref name="n"/>.</summary>
    public BigInteger(BigInteger n)
    {
        ArgumentNullException.ThrowIfNull(n);
        _limbs = n._limbs; // never mutated, so sharing is a copy
        _negative = n._negative;
    }

    /// <summary>
    /// Parses decimal text: blanks at both ends are ignored, a fraction after "." is dropped
    /// (never rounded), a "-" may come first only. Anything else throws "Invalid numeric string.".
    /// The empty text is zero.
    /// </summary>
    public BigInteger(string numberString)
    {
        ArgumentNullException.ThrowIfNull(numberString);
        _limbs = ParseMagnitude(numberString, out _negative);
    }

    /// <summary>
    /// Builds a non-negative value from its magnitude bytes, least significant byte first.
    /// </summary>
    public BigInteger(byte[] byteArray)
    {
        ArgumentNullException.ThrowIfNull(byteArray);
        _limbs = LimbsFromBytes(byteArray);
    }

    private BigInteger(uint[] limbs, bool negative)
    {
        _limbs = limbs;
        _negative = negative && limbs.Length != 0;
    }

    /// <summary>Sign of the value; zero is <see cref="Tidecrest.Sign.Positive"/>.</summary>
    public Sign Sign => _negative ? Sign.Negative : Sign.Positive;

    /// <summary>Number of base-65536 digits in use (1 for zero).</summary>
    public int Size
    {
        get
        {
            int n = _limbs.Length;
            if (n == 0)
            {
                return 1;
            }

            return (2 * n) - (_limbs[n - 1] > 0xFFFF ? 0 : 1);
        }
    }

    internal bool IsZero => _limbs.Length == 0;

    internal ReadOnlySpan<uint> Limbs => _limbs;

    public static implicit operator BigInteger(long n)
    {
        return (ulong)n < (ulong)SmallValues.Length ? SmallValues[n] : new BigInteger(n);
    }

    // ---------------------------------------------------------------- arithmetic operators

    public static BigInteger operator +(BigInteger a, BigInteger b)
    {
        if (b._limbs.Length == 0)
        {
            return a;
        }

        if (a._limbs.Length == 0)
        {
            return b;
        }

        return a._negative == b._negative
            ? AddMagnitudes(a._limbs, b._limbs, a._negative)
            : SubtractSigned(a._limbs, a._negative, b._limbs);
    }

    public static BigInteger operator -(BigInteger a, BigInteger b)
    {
        if (b._limbs.Length == 0)
        {
            return a;
        }

        if (a._limbs.Length == 0)
        {
            return -b;
        }

        return a._negative != b._negative
            ? AddMagnitudes(a._limbs, b._limbs, a._negative)
            : SubtractSigned(a._limbs, a._negative, b._limbs);
    }

    public static BigInteger operator -(BigInteger a)
    {
        return a._limbs.Length == 0 ? a : new BigInteger(a._limbs, !a._negative);
    }

    public static BigInteger operator ++(BigInteger a) => a + One;

    public static BigInteger operator --(BigInteger a) => a - One;

    public static BigInteger operator *(BigInteger a, BigInteger b)
    {
        uint[] x = a._limbs;
        uint[] y = b._limbs;
        if (x.Length == 0 || y.Length == 0)
        {
            return Zero;
        }

        bool negative = a._negative != b._negative;
        if (x.Length < y.Length)
        {
            (x, y) = (y, x);
        }

        if (y.Length == 1)
        {
            return MultiplySmall(x, y[0], negative);
        }

        // x >= 2^(32(n-1)) and y >= 2^(32(m-1)), so the product needs at least n+m-1 words.
        if (x.Length + y.Length - 1 > MaxLimbs)
        {
            throw Overflow();
        }

        Span<uint> product = stackalloc uint[x.Length + y.Length];
        MultiplyCore(x, y, product);
        return FromMagnitude(product, negative);
    }

    /// <summary>Division truncated toward zero.</summary>
    public static BigInteger operator /(BigInteger a, BigInteger b)
    {
        uint[] y = b._limbs;
        if (y.Length == 0)
        {
            throw DivideByZero();
        }

        uint[] x = a._limbs;
        if (x.Length < y.Length)
        {
            return Zero;
        }

        bool negative = a._negative != b._negative;
        if (y.Length == 1)
        {
            return DivideSmall(x, y[0], negative);
        }

        int cmp = CompareMagnitudes(x, y);
        if (cmp < 0)
        {
            return Zero;
        }

        if (cmp == 0)
        {
            return negative ? new BigInteger(One._limbs, true) : One;
        }

        Span<uint> quotient = stackalloc uint[x.Length - y.Length + 1];
        DivRemCore(x, y, quotient, default);
        return FromMagnitude(quotient, negative);
    }

    /// <summary>Remainder of the truncated division; it takes the sign of the dividend.</summary>
    public static BigInteger operator %(BigInteger a, BigInteger b)
    {
        uint[] y = b._limbs;
        if (y.Length == 0)
        {
            throw DivideByZero();
        }

        uint[] x = a._limbs;
        if (x.Length < y.Length)
        {
            return a;
        }

        if (y.Length == 1)
        {
            return FromUInt32(RemainderSmall(x, y[0]), a._negative);
        }

        int cmp = CompareMagnitudes(x, y);
        if (cmp < 0)
        {
            return a;
        }

        if (cmp == 0)
        {
            return Zero;
        }

        Span<uint> quotient = stackalloc uint[x.Length - y.Length + 1];
        Span<uint> remainder = stackalloc uint[y.Length];
        DivRemCore(x, y, quotient, remainder);
        return FromMagnitude(remainder, a._negative);
    }

    // ---------------------------------------------------------------- comparison operators

    public static bool operator ==(BigInteger? a, BigInteger? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        return a is not null && a.Equals(b);
    }

    public static bool operator !=(BigInteger? a, BigInteger? b) => !(a == b);

    public static bool operator <(BigInteger a, BigInteger b) => Compare(a, b) < 0;

    public static bool operator >(BigInteger a, BigInteger b) => Compare(a, b) > 0;

    public static bool operator <=(BigInteger a, BigInteger b) => Compare(a, b) <= 0;

    public static bool operator >=(BigInteger a, BigInteger b) => Compare(a, b) >= 0;

    // ---------------------------------------------------------------- named forms

    public static BigInteger Addition(BigInteger a, BigInteger b) => a + b;

    public static BigInteger Subtraction(BigInteger a, BigInteger b) => a - b;

    public static BigInteger Multiplication(BigInteger a, BigInteger b) => a * b;

    public static BigInteger Division(BigInteger a, BigInteger b) => a / b;

    public static BigInteger Modulo(BigInteger a, BigInteger b) => a % b;

    public static bool Greater(BigInteger a, BigInteger b) => Compare(a, b) > 0;

    public static bool GreaterOrEqual(BigInteger a, BigInteger b) => Compare(a, b) >= 0;

    public static bool Smaller(BigInteger a, BigInteger b) => Compare(a, b) < 0;

    public static bool SmallerOrEqual(BigInteger a, BigInteger b) => Compare(a, b) <= 0;

    public static BigInteger Abs(BigInteger n) => n._negative ? new BigInteger(n._limbs, false) : n;

    public static BigInteger Opposite(BigInteger n) => -n;

    public int CompareTo(BigInteger? other) => other is null ? 1 : Compare(this, other);

    public int CompareTo(object? obj)
    {
        if (obj is null)
        {
            return 1;
        }

        if (obj is not BigInteger other)
        {
            throw new BigIntegerException("obj is not a BigInteger.");
        }

        return Compare(this, other);
    }

    public bool Equals(BigInteger? other)
    {
        return other is not null
            && _negative == other._negative
            && _limbs.AsSpan().SequenceEqual(other._limbs);
    }

    public override bool Equals(object? obj) => obj is BigInteger other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(_negative);
        hash.AddBytes(MemoryMarshal.AsBytes(_limbs.AsSpan()));
        return hash.ToHashCode();
    }

    // ---------------------------------------------------------------- decimal text

    /// <summary>Decimal text, "-" first for a negative value, no separators, "0" for zero.</summary>
    public override string ToString()
    {
        if (_limbs.Length == 0)
        {
            return "0";
        }

        int capacity = Base10BigInteger.ChunkCapacity(_limbs.Length);
        Span<uint> chunks = capacity <= 256 ? stackalloc uint[capacity] : new uint[capacity];
        int count = Base10BigInteger.ToChunks(_limbs, chunks);
        return Base10BigInteger.FormatChunks(chunks[..count], _negative);
    }

    /// <summary>Number of decimal digits of the magnitude (1 for zero).</summary>
    public int Length()
    {
        if (_limbs.Length == 0)
        {
            return 1;
        }

        int capacity = Base10BigInteger.ChunkCapacity(_limbs.Length);
        Span<uint> chunks = capacity <= 256 ? stackalloc uint[capacity] : new uint[capacity];
        int count = Base10BigInteger.ToChunks(_limbs, chunks);
        return Base10BigInteger.DigitCount(chunks[..count]);
    }

    /// <summary>
    /// Compact display for the screen: up to three characters as they are, then the leading
    /// characters over 1000 with two decimals and a suffix from "k" to "ao" (1234567 shows as 1.23m).
    /// The characters beyond the kept ones are dropped before rounding, so 999999 shows as 1000.00k.
    /// </summary>
    /// <remarks>
    /// From 64 characters on (where the kept part would no longer fit a 32-bit integer) the value is
    /// shown in a short scientific form instead: the first three digits, cut, and the power of ten,
    /// "1.23e66" (−1.23e66 for a negative value). No value a big integer can hold breaks the display.
    /// </remarks>
    public string CustomString() => ToDisplayString(NumberNotation.Compact);

    /// <summary>
    /// The amount in the chosen notation: the compact suffixes (<see cref="CustomString"/>), scientific
    /// ("1.23e15") or engineering ("123e12", the power a multiple of three). Below 1000 every notation
    /// shows the whole number.
    /// </summary>
    public string ToDisplayString(NumberNotation notation)
    {
        if (_limbs.Length == 0)
        {
            return "0";
        }

        int capacity = Base10BigInteger.ChunkCapacity(_limbs.Length);
        Span<uint> chunks = capacity <= 256 ? stackalloc uint[capacity] : new uint[capacity];
        int count = Base10BigInteger.ToChunks(_limbs, chunks);
        chunks = chunks[..count];
        int digits = Base10BigInteger.DigitCount(chunks);
        return notation switch
        {
            NumberNotation.Scientific => PowerOfTenString(chunks, digits, engineering: false),
            NumberNotation.Engineering => PowerOfTenString(chunks, digits, engineering: true),
            _ => CompactString(chunks, digits),
        };
    }

    private string CompactString(ReadOnlySpan<uint> chunks, int digits)
    {
        int signChars = _negative ? 1 : 0;
        int n = digits + signChars;
        if (n <= 3)
        {
            return Base10BigInteger.FormatChunks(chunks, _negative);
        }

        // From 64 characters on the kept part no longer fits a 32-bit integer: the scientific form.
        if (n >= 64)
        {
            return PowerOfTenString(chunks, digits, engineering: false);
        }

        int group = Math.Min((n - 1) / 3, Suffixes.Length);
        int keptChars = n - (3 * (group - 1));
        uint lead = Base10BigInteger.LeadingDigits(chunks, digits, keptChars - signChars);
        int kept = _negative ? -(int)lead : (int)lead;
        return FormatThousandths(kept, Suffixes[group - 1]);
    }

    /// <summary>
    /// Three significant digits and the power of ten. Like the compact form, the digits after the
    /// third are dropped, never rounded up, so 999999 reads 9.99e5 (and 999e3), not 1.00e6.
    /// </summary>
    private string PowerOfTenString(ReadOnlySpan<uint> chunks, int digits, bool engineering)
    {
        if (digits <= 3)
        {
            return Base10BigInteger.FormatChunks(chunks, _negative);
        }

        uint first = Base10BigInteger.LeadingDigits(chunks, digits, 3);
        int power = digits - 1;
        string sign = _negative ? "-" : string.Empty;
        int whole = engineering ? power % 3 : 0;
        power -= whole;
        return whole switch
        {
            0 => string.Create(CultureInfo.InvariantCulture, $"{sign}{first / 100}.{first % 100:D2}e{power}"),
            1 => string.Create(CultureInfo.InvariantCulture, $"{sign}{first / 10}.{first % 10}e{power}"),
            _ => string.Create(CultureInfo.InvariantCulture, $"{sign}{first}e{power}"),
        };
    }

    /// <summary>
    /// Shows <paramref name="kept"/> / 1000 (as a single-precision number) with two decimals
    /// and the suffix: the float is first taken to its 7 significant digits, then rounded to
    /// two decimals with halves away from zero. Always uses "." as the decimal point.
    /// </summary>
    internal static string FormatThousandths(int kept, string suffix)
    {
        float value = (float)kept / 1000f;
        bool negative = value < 0;
        double v = Math.Abs((double)value);

        // v * 10^7 is exact: a 24-bit float mantissa times 5^7 (17 bits) fits a double.
        double scaled = v * 1e7;
        double whole = Math.Floor(scaled);
        double fraction = scaled - whole;
        ulong integer = (ulong)whole;

        // Keep 7 significant digits of the exact float value, halves away from zero.
        int drop = Math.Max(Base10BigInteger.DigitCount(integer) - 7, 0);
        ulong sig;
        if (drop == 0)
        {
            sig = integer + (fraction >= 0.5 ? 1UL : 0UL);
        }
        else
        {
            ulong p = Base10BigInteger.Pow10(drop);
            sig = integer / p;
            ulong rest = integer - (sig * p);
            if (2 * rest >= p || (2 * rest + 1 == p && fraction >= 0.5))
            {
                sig++;
            }
        }

        // sig * 10^(drop - 7) is the 7-digit value; express it in hundredths, halves away from zero.
        ulong cents;
        if (drop >= 5)
        {
            cents = sig * Base10BigInteger.Pow10(drop - 5);
        }
        else
        {
            ulong d = Base10BigInteger.Pow10(5 - drop);
            cents = sig / d;
            if (2 * (sig - (cents * d)) >= d)
            {
                cents++;
            }
        }

        // At most "-1000000.00ao": sign, seven digits, point, two decimals and the suffix.
        Span<char> text = stackalloc char[16];
        int pos = text.Length;
        for (int i = suffix.Length - 1; i >= 0; i--)
        {
            text[--pos] = suffix[i];
        }

        for (int i = 0; i < 2; i++)
        {
            text[--pos] = (char)('0' + (int)(cents % 10));
            cents /= 10;
        }

        text[--pos] = '.';
        do
        {
            text[--pos] = (char)('0' + (int)(cents % 10));
            cents /= 10;
        }
        while (cents != 0);

        if (negative)
        {
            text[--pos] = '-';
        }

        return new string(text[pos..]);
    }

    // ---------------------------------------------------------------- ratios for bars

    /// <summary>
    /// This / <paramref name="fenmu"/> as a float, for progress bars and proportions.
    /// Equal values (zero over zero too) give 1; anything over zero gives <see cref="float.MaxValue"/>.
    /// </summary>
    public float DivideFloat(BigInteger fenmu)
    {
        ArgumentNullException.ThrowIfNull(fenmu);
        int cmp = Compare(fenmu, this);
        if (cmp > 0)
        {
            return DivideFloatLessOne(fenmu);
        }

        return cmp == 0 ? 1.0f : DivideFloatOverOne(fenmu);
    }

    /// <summary>Ratio for <paramref name="fenmu"/> &gt;= this.</summary>
    public float DivideFloatLessOne(BigInteger fenmu)
    {
        ArgumentNullException.ThrowIfNull(fenmu);
        if (Compare(fenmu, this) < 0)
        {
            throw new BigIntegerException("fenmu should greater than current number.");
        }

        string top = ToString();
        string bottom = fenmu.ToString();
        int bottomDigits = fenmu.Length();
        if (bottomDigits < 291)
        {
            return CappedQuotient(ParseDouble(top), ParseDouble(bottom));
        }

        int d = bottomDigits - Length();
        if (d > 5)
        {
            return 0f;
        }

        return CappedQuotient(ParseFloat(Prefix(top, 3)), ParseFloat(Prefix(bottom, d + 3)));
    }

    /// <summary>Ratio for <paramref name="fenmu"/> &lt;= this.</summary>
    public float DivideFloatOverOne(BigInteger fenmu)
    {
        ArgumentNullException.ThrowIfNull(fenmu);
        if (Compare(fenmu, this) > 0)
        {
            throw new BigIntegerException("fenmu must less than current number");
        }

        string top = ToString();
        string bottom = fenmu.ToString();
        int topDigits = Length();
        if (topDigits < 291)
        {
            return CappedQuotient(ParseDouble(top), ParseDouble(bottom));
        }

        int keep = topDigits - fenmu.Length() + 3;
        return CappedQuotient(ParseFloat(Prefix(top, keep)), ParseFloat(Prefix(bottom, 3)));
    }

    private static float CappedQuotient(double numerator, double denominator)
    {
        if (denominator == 0)
        {
            return float.MaxValue;
        }

        double q = numerator / denominator;
        return q > float.MaxValue ? float.MaxValue : (float)q;
    }

    private static string Prefix(string s, int count) => count >= s.Length ? s : s[..Math.Max(count, 0)];

    private static double ParseDouble(string s)
    {
        return s.Length == 0 || s == "-" ? 0 : double.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    private static float ParseFloat(string s)
    {
        return s.Length == 0 || s == "-" ? 0 : float.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- number theory

    /// <summary><paramref name="a"/> raised to <paramref name="exponent"/> (0^0 is 1).</summary>
    public static BigInteger Power(BigInteger a, int exponent)
    {
        if (exponent < 0)
        {
            throw new BigIntegerException("Cannot raise an BigInteger to a negative power.");
        }

        BigInteger result = One;
        BigInteger square = a;
        while (exponent != 0)
        {
            if ((exponent & 1) != 0)
            {
                result *= square;
            }

            exponent >>= 1;
            if (exponent != 0)
            {
                square *= square;
            }
        }

        return result;
    }

    /// <summary>Largest integer whose square does not exceed <paramref name="n"/>.</summary>
    public static BigInteger IntegerSqrt(BigInteger n)
    {
        if (n._negative)
        {
            throw new BigIntegerException("Cannot compute the integer square root of a negative number.");
        }

        if (n._limbs.Length == 0)
        {
            return Zero;
        }

        // Newton's iteration from a power of two at or above the root decreases to the root.
        BigInteger x = PowerOfTwo((n.BitLength() + 1) / 2);
        while (true)
        {
            BigInteger y = (x + (n / x)) / Two;
            if (y >= x)
            {
                return x;
            }

            x = y;
        }
    }

    /// <summary>Greatest common divisor of two non-negative values (Gcd(0, 0) is 0).</summary>
    public static BigInteger Gcd(BigInteger a, BigInteger b)
    {
        if (a._negative || b._negative)
        {
            throw new BigIntegerException("Cannot compute the Gcd of negative BigIntegers.");
        }

        while (!b.IsZero)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }

    /// <summary>
    /// Greatest common divisor g of two non-negative values with Bezout coefficients:
    /// a * u + b * v = g.
    /// </summary>
    public static BigInteger ExtendedEuclidGcd(BigInteger a, BigInteger b, out BigInteger u, out BigInteger v)
    {
        if (a._negative || b._negative)
        {
            throw new BigIntegerException("Cannot compute the Gcd of negative BigIntegers.");
        }

        BigInteger oldR = a, r = b;
        BigInteger oldS = One, s = Zero;
        BigInteger oldT = Zero, t = One;
        while (!r.IsZero)
        {
            BigInteger q = oldR / r;
            (oldR, r) = (r, oldR - (q * r));
            (oldS, s) = (s, oldS - (q * s));
            (oldT, t) = (t, oldT - (q * t));
        }

        u = oldS;
        v = oldT;
        return oldR;
    }

    /// <summary>The x in [0, n) with a * x = 1 (mod n).</summary>
    public static BigInteger ModularInverse(BigInteger a, BigInteger n)
    {
        if (n < Two)
        {
            throw new BigIntegerException("Cannot perform a modulo operation against a BigInteger less than 2.");
        }

        if (a.IsZero)
        {
            throw new BigIntegerException("Cannot obtain the modular inverse of 0.");
        }

        BigInteger reduced = a % n;
        if (reduced._negative)
        {
            reduced += n;
        }

        BigInteger g = ExtendedEuclidGcd(reduced, n, out BigInteger u, out _);
        if (g != One)
        {
            throw new BigIntegerException("Cannot obtain the modular inverse of a number that is not coprime with the modulus.");
        }

        u %= n;
        return u._negative ? u + n : u;
    }

    /// <summary>a^exponent mod modulus, in [0, modulus).</summary>
    public static BigInteger ModularExponentiation(BigInteger a, BigInteger exponent, BigInteger modulus)
    {
        if (exponent._negative)
        {
            throw new BigIntegerException("Cannot raise a BigInteger to a negative power.");
        }

        if (modulus < Two)
        {
            throw new BigIntegerException("Cannot perform a modulo operation against a BigInteger less than 2.");
        }

        BigInteger b = a % modulus;
        if (b._negative)
        {
            b += modulus;
        }

        // Products of two residues may exceed the size limit, so they are reduced as raw words.
        uint[] m = modulus._limbs;
        uint[] result = [1];
        uint[] square = b._limbs;
        int bits = exponent.BitLength();
        for (int i = 0; i < bits; i++)
        {
            if (exponent.TestBit(i))
            {
                result = MultiplyModulo(result, square, m);
            }

            if (i + 1 < bits)
            {
                square = MultiplyModulo(square, square, m);
            }
        }

        return FromMagnitude(result, false);
    }

    // ---------------------------------------------------------------- bytes

    /// <summary>Magnitude bytes, least significant first, two per base-65536 digit.</summary>
    public byte[] ToByteArray()
    {
        byte[] bytes = new byte[Size * 2];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)(_limbs.Length == 0 ? 0 : _limbs[i >> 2] >> (8 * (i & 3)));
        }

        return bytes;
    }

    /// <summary>Sign byte (0 positive, 1 negative) followed by <see cref="ToByteArray"/>.</summary>
    public byte[] Serialize()
    {
        byte[] magnitude = ToByteArray();
        byte[] data = new byte[magnitude.Length + 1];
        data[0] = (byte)Sign;
        magnitude.CopyTo(data, 1);
        return data;
    }

    /// <summary>Reads a value written by <see cref="Serialize"/>.</summary>
    public static BigInteger Deserialize(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0 || data[0] > 1)
        {
            throw new BigIntegerException("The data does not hold a serialized BigInteger.");
        }

        return new BigInteger(LimbsFromBytes(data.AsSpan(1)), data[0] == 1);
    }

    // ---------------------------------------------------------------- internals

    internal static int Compare(BigInteger a, BigInteger b)
    {
        if (a._negative != b._negative)
        {
            return a._negative ? -1 : 1;
        }

        int cmp = CompareMagnitudes(a._limbs, b._limbs);
        return a._negative ? -cmp : cmp;
    }

    internal int BitLength()
    {
        int n = _limbs.Length;
        return n == 0 ? 0 : (32 * n) - System.Numerics.BitOperations.LeadingZeroCount(_limbs[n - 1]);
    }

    internal bool TestBit(int bit)
    {
        int word = bit >> 5;
        return word < _limbs.Length && ((_limbs[word] >> (bit & 31)) & 1) != 0;
    }

    private static BigInteger PowerOfTwo(int exponent)
    {
        uint[] limbs = new uint[(exponent >> 5) + 1];
        limbs[^1] = 1u << (exponent & 31);
        return new BigInteger(limbs, false);
    }

    private static BigInteger[] CreateSmallValues()
    {
        var values = new BigInteger[17];
        values[0] = new BigInteger(NoLimbs, false);
        for (int i = 1; i < values.Length; i++)
        {
            values[i] = new BigInteger([(uint)i], false);
        }

        return values;
    }

    private static BigIntegerException Overflow() => new(OverflowMessage);

    private static BigIntegerException DivideByZero() => new(DivideByZeroMessage, new DivideByZeroException());

    private static uint[] ParseMagnitude(string text, out bool negative)
    {
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        int dot = s.IndexOf('.');
        if (dot > 0)
        {
            s = s[..dot];
        }

        negative = s.Length > 0 && s[0] == '-';
        ReadOnlySpan<char> digits = negative ? s[1..] : s;
        foreach (char c in digits)
        {
            if (c is < '0' or > '9')
            {
                throw new BigIntegerException(InvalidStringMessage);
            }
        }

        int first = digits.IndexOfAnyExcept('0');
        if (first < 0)
        {
            negative = false;
            return NoLimbs;
        }

        digits = digits[first..];
        if (digits.Length > MaxDecimalDigits)
        {
            throw Overflow();
        }

        // Nine digits at a time: value = value * 10^k + next k digits.
        Span<uint> work = stackalloc uint[MaxLimbs + 1];
        int length = 0;
        int head = digits.Length % 9;
        if (head == 0)
        {
            head = 9;
        }

        for (int pos = 0; pos < digits.Length;)
        {
            int take = pos == 0 ? head : 9;
            uint chunk = 0;
            for (int i = 0; i < take; i++)
            {
                chunk = (chunk * 10) + (uint)(digits[pos + i] - '0');
            }

            pos += take;
            ulong carry = chunk;
            uint factor = (uint)Base10BigInteger.Pow10(take);
            for (int i = 0; i < length; i++)
            {
                carry += (ulong)work[i] * factor;
                work[i] = (uint)carry;
                carry >>= 32;
            }

            if (carry != 0)
            {
                if (length == MaxLimbs)
                {
                    throw Overflow();
                }

                work[length++] = (uint)carry;
            }
        }

        return work[..length].ToArray();
    }

    private static uint[] LimbsFromBytes(ReadOnlySpan<byte> bytes)
    {
        int length = bytes.Length;
        while (length > 0 && bytes[length - 1] == 0)
        {
            length--;
        }

        if (length > MaxSize * 2)
        {
            throw new BigIntegerException("The byte array's content exceeds the maximum size of a BigInteger.");
        }

        if (length == 0)
        {
            return NoLimbs;
        }

        uint[] limbs = new uint[(length + 3) / 4];
        for (int i = 0; i < length; i++)
        {
            limbs[i >> 2] |= (uint)bytes[i] << (8 * (i & 3));
        }

        return limbs;
    }

    private static BigInteger FromUInt32(uint value, bool negative)
    {
        return value == 0 ? Zero : new BigInteger([value], negative);
    }

    /// <summary>Trims leading zero words, checks the size limit and copies into an exact array.</summary>
    private static BigInteger FromMagnitude(ReadOnlySpan<uint> magnitude, bool negative)
    {
        int length = magnitude.Length;
        while (length > 0 && magnitude[length - 1] == 0)
        {
            length--;
        }

        if (length == 0)
        {
            return Zero;
        }

        if (length > MaxLimbs)
        {
            throw Overflow();
        }

        return new BigInteger(magnitude[..length].ToArray(), negative);
    }

    private static int CompareMagnitudes(ReadOnlySpan<uint> x, ReadOnlySpan<uint> y)
    {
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

    private static BigInteger AddMagnitudes(uint[] x, uint[] y, bool negative)
    {
        if (x.Length < y.Length)
        {
            (x, y) = (y, x);
        }

        int n = x.Length;
        int m = y.Length;
        uint[] sum = new uint[n];
        ulong carry = 0;
        int i = 0;
        for (; i < m; i++)
        {
            carry += (ulong)x[i] + y[i];
            sum[i] = (uint)carry;
            carry >>= 32;
        }

        for (; carry != 0 && i < n; i++)
        {
            carry += x[i];
            sum[i] = (uint)carry;
            carry >>= 32;
        }

        if (i < n)
        {
            Array.Copy(x, i, sum, i, n - i);
        }

        if (carry != 0)
        {
            if (n == MaxLimbs)
            {
                throw Overflow();
            }

            uint[] longer = new uint[n + 1];
            sum.CopyTo(longer, 0);
            longer[n] = (uint)carry;
            sum = longer;
        }

        return new BigInteger(sum, negative);
    }

    /// <summary>Sum of a value with sign <paramref name="xNegative"/> and one with the opposite sign.</summary>
    private static BigInteger SubtractSigned(uint[] x, bool xNegative, uint[] y)
    {
        int cmp = CompareMagnitudes(x, y);
        if (cmp == 0)
        {
            return Zero;
        }

        return cmp > 0 ? SubtractMagnitudes(x, y, xNegative) : SubtractMagnitudes(y, x, !xNegative);
    }

    /// <summary>|x| - |y| for |x| &gt; |y|.</summary>
    private static BigInteger SubtractMagnitudes(uint[] x, uint[] y, bool negative)
    {
        int n = x.Length;
        int m = y.Length;
        uint[] diff = new uint[n];
        ulong borrow = 0;
        int i = 0;
        for (; i < m; i++)
        {
            ulong d = (ulong)x[i] - y[i] - borrow;
            diff[i] = (uint)d;
            borrow = d >> 63;
        }

        for (; borrow != 0 && i < n; i++)
        {
            ulong d = (ulong)x[i] - borrow;
            diff[i] = (uint)d;
            borrow = d >> 63;
        }

        if (i < n)
        {
            Array.Copy(x, i, diff, i, n - i);
        }

        int length = n;
        while (diff[length - 1] == 0)
        {
            length--;
        }

        if (length != n)
        {
            diff = diff.AsSpan(0, length).ToArray();
        }

        return new BigInteger(diff, negative);
    }

    private static BigInteger MultiplySmall(uint[] x, uint factor, bool negative)
    {
        int n = x.Length;
        ulong top = (ulong)x[n - 1] * factor;

        // The carry into the top word is below the factor, so the top product alone often
        // tells whether the result needs one more word.
        int length;
        if ((top >> 32) != 0)
        {
            length = n + 1;
        }
        else if (((top + factor - 1) >> 32) == 0)
        {
            length = n;
        }
        else
        {
            length = -1;
        }

        if (length > MaxLimbs)
        {
            throw Overflow();
        }

        uint[] product = new uint[length < 0 ? n + 1 : length];
        ulong carry = 0;
        for (int i = 0; i < n; i++)
        {
            carry += (ulong)x[i] * factor;
            product[i] = (uint)carry;
            carry >>= 32;
        }

        if (carry != 0)
        {
            if (n == MaxLimbs)
            {
                throw Overflow();
            }

            product[n] = (uint)carry;
        }
        else if (product.Length > n)
        {
            product = product.AsSpan(0, n).ToArray();
        }

        return new BigInteger(product, negative);
    }

    private static BigInteger DivideSmall(uint[] x, uint divisor, bool negative)
    {
        int n = x.Length;
        int length = x[n - 1] < divisor ? n - 1 : n;
        if (length == 0)
        {
            return Zero;
        }

        uint[] quotient = new uint[length];
        ulong remainder = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            ulong current = (remainder << 32) | x[i];
            ulong q = current / divisor;
            remainder = current - (q * divisor);
            if (i < length)
            {
                quotient[i] = (uint)q;
            }
        }

        return new BigInteger(quotient, negative);
    }

    private static uint RemainderSmall(ReadOnlySpan<uint> x, uint divisor)
    {
        ulong remainder = 0;
        for (int i = x.Length - 1; i >= 0; i--)
        {
            remainder = ((remainder << 32) | x[i]) % divisor;
        }

        return (uint)remainder;
    }

    /// <summary>Schoolbook product of x and y into <paramref name="product"/> (zeroed, x.Length + y.Length words).</summary>
    private static void MultiplyCore(ReadOnlySpan<uint> x, ReadOnlySpan<uint> y, Span<uint> product)
    {
        for (int i = 0; i < x.Length; i++)
        {
            ulong xi = x[i];
            ulong carry = 0;
            for (int j = 0; j < y.Length; j++)
            {
                carry += (xi * y[j]) + product[i + j];
                product[i + j] = (uint)carry;
                carry >>= 32;
            }

            product[i + y.Length] = (uint)carry;
        }
    }

    /// <summary>
    /// Long division of u by v (v has at least two words and no leading zero word, u.Length &gt;= v.Length):
    /// trial quotients from the two top words, corrected by the next word and by adding back.
    /// Writes u.Length - v.Length + 1 quotient words and, when <paramref name="remainder"/> is not
    /// empty, v.Length remainder words.
    /// </summary>
    private static void DivRemCore(ReadOnlySpan<uint> u, ReadOnlySpan<uint> v, Span<uint> quotient, Span<uint> remainder)
    {
        int n = u.Length;
        int m = v.Length;
        int shift = System.Numerics.BitOperations.LeadingZeroCount(v[m - 1]);

        Span<uint> vn = m <= 512 ? stackalloc uint[m] : new uint[m];
        Span<uint> un = n < 1024 ? stackalloc uint[n + 1] : new uint[n + 1];
        if (shift > 0)
        {
            for (int i = m - 1; i > 0; i--)
            {
                vn[i] = (v[i] << shift) | (v[i - 1] >> (32 - shift));
            }

            vn[0] = v[0] << shift;
            un[n] = u[n - 1] >> (32 - shift);
            for (int i = n - 1; i > 0; i--)
            {
                un[i] = (u[i] << shift) | (u[i - 1] >> (32 - shift));
            }

            un[0] = u[0] << shift;
        }
        else
        {
            v.CopyTo(vn);
            u.CopyTo(un);
            un[n] = 0;
        }

        const ulong Base = 1UL << 32;
        ulong vTop = vn[m - 1];
        ulong vNext = vn[m - 2];
        for (int j = n - m; j >= 0; j--)
        {
            ulong numerator = ((ulong)un[j + m] << 32) | un[j + m - 1];
            ulong qhat = numerator / vTop;
            ulong rhat = numerator - (qhat * vTop);
            while (qhat >= Base || qhat * vNext > ((rhat << 32) | un[j + m - 2]))
            {
                qhat--;
                rhat += vTop;
                if (rhat >= Base)
                {
                    break;
                }
            }

            // Multiply and subtract qhat * vn from un[j .. j + m].
            long borrow = 0;
            ulong carry = 0;
            for (int i = 0; i < m; i++)
            {
                ulong p = (qhat * vn[i]) + carry;
                carry = p >> 32;
                long t = (long)un[i + j] - (long)(uint)p + borrow;
                un[i + j] = (uint)t;
                borrow = t >> 32;
            }

            long top = (long)un[j + m] - (long)carry + borrow;
            un[j + m] = (uint)top;

            if (top < 0)
            {
                // qhat was one too large: add v back.
                qhat--;
                ulong c = 0;
                for (int i = 0; i < m; i++)
                {
                    c += (ulong)un[i + j] + vn[i];
                    un[i + j] = (uint)c;
                    c >>= 32;
                }

                un[j + m] = (uint)(un[j + m] + c);
            }

            quotient[j] = (uint)qhat;
        }

        if (remainder.IsEmpty)
        {
            return;
        }

        if (shift > 0)
        {
            for (int i = 0; i < m - 1; i++)
            {
                remainder[i] = (un[i] >> shift) | (un[i + 1] << (32 - shift));
            }

            remainder[m - 1] = un[m - 1] >> shift;
        }
        else
        {
            un[..m].CopyTo(remainder);
        }
    }

    /// <summary>(x * y) mod m on raw words, without the size limit (used by modular exponentiation).</summary>
    private static uint[] MultiplyModulo(uint[] x, uint[] y, uint[] m)
    {
        if (x.Length == 0 || y.Length == 0)
        {
            return NoLimbs;
        }

        uint[] product = new uint[x.Length + y.Length];
        MultiplyCore(x, y, product);
        int length = product.Length;
        while (length > 0 && product[length - 1] == 0)
        {
            length--;
        }

        ReadOnlySpan<uint> p = product.AsSpan(0, length);
        if (m.Length == 1)
        {
            uint r = RemainderSmall(p, m[0]);
            return r == 0 ? NoLimbs : [r];
        }

        if (CompareMagnitudes(p, m) < 0)
        {
            return p.ToArray();
        }

        uint[] quotient = new uint[length - m.Length + 1];
        uint[] remainder = new uint[m.Length];
        DivRemCore(p, m, quotient, remainder);
        int rl = remainder.Length;
        while (rl > 0 && remainder[rl - 1] == 0)
        {
            rl--;
        }

        return rl == remainder.Length ? remainder : remainder.AsSpan(0, rl).ToArray();
    }
}
