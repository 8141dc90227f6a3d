/*
 * Pins the game's BigInteger to fixed cases with known answers: parsing, division, digit counts,
 * zero, equality, culture and the size limit. BigIntegerTests works on values of ordinary size and
 * takes the decimal text as its main evidence. BigIntegerLimitTests builds the largest magnitude
 * once, as a reference value and as a game value, and checks on both sides of it that results
 * which fit are exact and results one step beyond throw.
 */
using SBig = System.Numerics.BigInteger;

namespace Tidecrest.Tests.Numbers;

public class BigIntegerTests
{
    /// <summary>
    /// Blank text and a lone minus read as zero, and parsing stops counting at the first point:
    /// "5.x" gives 5 and "1.2.3" gives 1. The fraction is cut off, not rounded, so "-12.99" gives
    /// -12.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("", "0")]
    [InlineData("   ", "0")]
    [InlineData("-", "0")]
    [InlineData("-0", "0")]
    [InlineData("007", "7")]
    [InlineData("  42 ", "42")]
    [InlineData("\t42\n", "42")]
    [InlineData("12.99", "12")]
    [InlineData("-12.99", "-12")]
    [InlineData("1.2.3", "1")]
    [InlineData("5.", "5")]
    [InlineData("5.x", "5")]
    [InlineData("-.5", "0")]
    [InlineData("-9223372036854775809", "-9223372036854775809")]
    [InlineData("123456789012345678901234567890", "123456789012345678901234567890")]
    [InlineData("4294967296", "4294967296")]
    [InlineData("1000000000", "1000000000")]
    public void ParsesDecimalText(string text, string expected)
    {
        Assert.Equal(expected, new BigInteger(text).ToString());
    }

    /// <summary>
    /// Before the point only the digits 0 to 9 are accepted, after at most one minus that touches
    /// them. Spaces are allowed around the number but not inside it, and ".5" is refused although
    /// "-.5" parses as zero.
    /// </summary>
    [Theory]
    [InlineData("+5")]
    [InlineData("1e5")]
    [InlineData("1 000")]
    [InlineData(".5")]
    [InlineData("5-")]
    [InlineData("--5")]
    [InlineData("- 5")]
    [InlineData("0x1F")]
    [InlineData("١٢")] // digits of another script
    [InlineData("12,5")]
    public void RejectsInvalidText(string text)
    {
        var error = Assert.Throws<BigIntegerException>(() => new BigInteger(text));
        Assert.Equal("Invalid numeric string.", error.Message);
    }

    /// <summary>
    /// The remainder takes the sign of the dividend, so that quotient * b + remainder gives a
    /// again: for -7 and 2 that is -3 * 2 - 1 = -7.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 3, 1)]
    [InlineData(-7, 2, -3, -1)]
    [InlineData(7, -2, -3, 1)]
    [InlineData(-7, -2, 3, -1)]
    [InlineData(2, 7, 0, 2)]
    [InlineData(-2, 7, 0, -2)]
    [InlineData(0, 7, 0, 0)]
    [InlineData(7, 7, 1, 0)]
    [InlineData(-7, 7, -1, 0)]
    public void DivisionTruncatesTowardZero(long a, long b, long quotient, long remainder)
    {
        Assert.Equal(new BigInteger(quotient), new BigInteger(a) / b);
        Assert.Equal(new BigInteger(remainder), new BigInteger(a) % b);
        Assert.Equal(new BigInteger(quotient), BigInteger.Division(a, b));
        Assert.Equal(new BigInteger(remainder), BigInteger.Modulo(a, b));
    }

    /// <summary>
    /// The divisor is 2^64, which takes five base-65536 digits. The dividends are -2^65, 2^65 - 1
    /// and 2^64 - 1; the last has only four digits, so the quotient is 0.
    /// </summary>
    [Theory]
    [InlineData("-36893488147419103232", "18446744073709551616", "-2")] // equal-length words, negative quotient
    [InlineData("36893488147419103231", "18446744073709551616", "1")]
    [InlineData("18446744073709551615", "18446744073709551616", "0")]
    public void DivisionByLongDivisors(string a, string b, string expected)
    {
        Assert.Equal(expected, (new BigInteger(a) / new BigInteger(b)).ToString());
    }

    [Theory]
    [InlineData("5")]
    [InlineData("0")]
    [InlineData("-123456789012345678901234567890")]
    public void DivisionOrModuloByZeroThrows(string dividend)
    {
        var a = new BigInteger(dividend);
        // The second operation divides by a parsed "-0", which must count as zero too. A zero
        // dividend gets no exception: 0 / 0 throws as well.
        foreach (Func<BigInteger> operation in new Func<BigInteger>[] { () => a / BigInteger.Zero, () => a % new BigInteger("-0") })
        {
            var error = Assert.Throws<BigIntegerException>(operation);
            Assert.Equal("Cannot divide by zero.", error.Message);
            Assert.IsType<DivideByZeroException>(error.InnerException);
        }
    }

    [Fact]
    public void SharedValuesAndConstants()
    {
        Assert.Equal("0", BigInteger.Zero.ToString());
        Assert.Equal("1", BigInteger.One.ToString());
        Assert.Equal("2", BigInteger.Two.ToString());
        Assert.Equal("10", BigInteger.Ten.ToString());
        Assert.Equal(BigInteger.Zero, new BigInteger());
        Assert.Equal(65536, BigInteger.NumberBase);
        // 1280 digits of 16 bits make 20480 bits. The largest such value has 6166 decimal digits,
        // which fits in the 6400 that Base10BigInteger allows.
        Assert.Equal(1280, BigInteger.MaxSize);
        Assert.Equal(16, BigInteger.RatioToBinaryDigits);
        Assert.Equal(10, Base10BigInteger.NumberBase);
        Assert.Equal(6400, Base10BigInteger.MaxSize);
    }

    /// <summary>
    /// Each step up lies at a power of 65536: 65535 is the last value of one digit, and 2^48 =
    /// 65536^3 is the first of four. The sign takes no digit, and zero counts as one.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("65535", 1)]
    [InlineData("65536", 2)]
    [InlineData("4294967295", 2)]
    [InlineData("4294967296", 3)]
    [InlineData("-281474976710656", 4)]
    public void SizeCountsBase65536Digits(string text, int size)
    {
        Assert.Equal(size, new BigInteger(text).Size);
    }

    [Theory]
    [InlineData("0", 1)]
    [InlineData("9", 1)]
    [InlineData("-10", 2)]
    [InlineData("999999999", 9)]
    [InlineData("1000000000", 10)]
    [InlineData("-18446744073709551616", 20)]
    public void LengthCountsDecimalDigitsOfTheMagnitude(string text, int length)
    {
        Assert.Equal(length, new BigInteger(text).Length());
    }

    [Fact]
    public void ZeroIsNeverNegative()
    {
        // Each entry reaches zero by another route: parsing, negation, a sum, a product, a
        // quotient cut to zero (-3 / 7) and an exact remainder (-14 % 7). A minus sign left behind
        // by one of them would break equality or the hash.
        BigInteger[] zeros = [new BigInteger("-0"), -BigInteger.Zero, new BigInteger(-5) + 5, new BigInteger(-3) * 0, new BigInteger(-3) / 7, new BigInteger(-14) % 7];
        foreach (BigInteger zero in zeros)
        {
            Assert.Equal(Sign.Positive, zero.Sign);
            Assert.Equal("0", zero.ToString());
            Assert.Equal(BigInteger.Zero, zero);
            Assert.Equal(BigInteger.Zero.GetHashCode(), zero.GetHashCode());
        }
    }

    [Fact]
    public void EqualityWithNullAndOtherTypes()
    {
        BigInteger five = 5;
        BigInteger? none = null;
        Assert.False(five == none);
        Assert.True(five != none);
        Assert.True(none == null);
        Assert.False(five.Equals(null));
        // A boxed long is not equal even when the number is the same; the implicit conversion from
        // long plays no part once the value is an object.
        Assert.False(five.Equals((object)5L));
        Assert.Equal(1, five.CompareTo(null));
        var error = Assert.Throws<BigIntegerException>(() => five.CompareTo((object)"5"));
        Assert.Equal("obj is not a BigInteger.", error.Message);
    }

    [Fact]
    public void CopyAndOppositeDoNotAlterTheSource()
    {
        var source = new BigInteger("-123456789012345678901234567890");
        var copy = new BigInteger(source);
        BigInteger opposite = BigInteger.Opposite(copy);
        BigInteger abs = BigInteger.Abs(source);

        // This runs after Opposite and Abs, so a sign flipped in place, or in storage shared
        // between copy and source, would show here or in the last check.
        Assert.Equal(source, copy);
        Assert.Equal("123456789012345678901234567890", opposite.ToString());
        Assert.Equal(opposite, abs);
        Assert.Equal("-123456789012345678901234567890", source.ToString());
    }

    [Fact]
    public void NamedFormsMatchOperators()
    {
        BigInteger a = new("98765432109876543210");
        BigInteger b = new("-1234567890123");
        Assert.Equal(a + b, BigInteger.Addition(a, b));
        Assert.Equal(a - b, BigInteger.Subtraction(a, b));
        Assert.Equal(a * b, BigInteger.Multiplication(a, b));
    }

    [Fact]
    public void TextIsIndependentOfTheCurrentCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so formatting by the current culture would give
            // "-1,23m" below.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("-1234567", new BigInteger("-1234567").ToString());
            Assert.Equal("-1.23m", new BigInteger("-1234567").CustomString());
            Assert.Equal("1234.57ao", new BigInteger("1234567" + new string('0', 54)).CustomString());
            Assert.Equal(0.5f, new BigInteger(1).DivideFloat(2));
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests on this thread do not run
            // under the German culture.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}

/// <summary>The size limit: 65536^1280 - 1 is the largest magnitude, anything beyond is an orderly error.</summary>
public class BigIntegerLimitTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay above Max,
    /// which is parsed from its text. 2^20480 equals 65536^1280.
    /// </summary>
    private static readonly SBig MaxMagnitude = SBig.Pow(2, 20480) - 1;
    private static readonly BigInteger Max = new(MaxMagnitude.ToString());

    /// <summary>
    /// Each operation is wrapped in a lambda so that it overflows inside the test and not while the
    /// table is being built. Several cases miss the limit by just one, such as 2^10240 * 2^10240 =
    /// 2^20480.
    /// </summary>
    public static TheoryData<string, Func<BigInteger>> Overflows => new()
    {
        { "max + 1", () => Max + 1 },
        { "-max - 1", () => -Max - 1 },
        { "max - (-1)", () => Max - (-1) },
        { "max * 2 (one-word factor)", () => Max * 2 },
        { "2^20479 * 2", () => BigInteger.Power(2, 20479) * 2 },
        { "2^10240 * 2^10240", () => BigInteger.Power(2, 10240) * BigInteger.Power(2, 10240) },
        { "max * max", () => Max * Max },
        { "2^20480", () => BigInteger.Power(2, 20480) },
        { "max++", () => { BigInteger m = Max; m++; return m; } },
        { "parse max + 1", () => new BigInteger((MaxMagnitude + 1).ToString()) },
        { "parse 7000 digits", () => new BigInteger(new string('9', 7000)) },
        { "parse -(max + 1)", () => new BigInteger((-(MaxMagnitude + 1)).ToString()) },
    };

    [Theory]
    [MemberData(nameof(Overflows))]
    public void BeyondTheMaximumSizeThrows(string name, Func<BigInteger> operation)
    {
        var error = Assert.Throws<BigIntegerException>(operation);
        // The name only labels the failing case; the message may be any text that is not empty.
        Assert.False(string.IsNullOrEmpty(error.Message), name);
    }

    [Fact]
    public void ValuesUpToTheMaximumWork()
    {
        Assert.Equal(MaxMagnitude.ToString(), Max.ToString());
        Assert.Equal(6166, Max.Length());
        Assert.Equal(1280, Max.Size);
        Assert.Equal((-MaxMagnitude).ToString(), (-Max).ToString());
        // (2^20479 - 1) * 2 + 1 is 2^20480 - 1, and with P = 2^10240 the next line is P * (P - 1)
        // + (P - 1) = P^2 - 1, the same value. The steps in between must fit too.
        Assert.Equal(Max, (BigInteger.Power(2, 20479) - 1) * 2 + 1);
        Assert.Equal(Max, BigInteger.Power(2, 10240) * (BigInteger.Power(2, 10240) - 1) + (BigInteger.Power(2, 10240) - 1));
        Assert.Equal(Max, (Max - 1) + 1);
        // Leading zeros do not count towards the limit.
        Assert.Equal(Max, new BigInteger("0000" + MaxMagnitude.ToString()));
        Assert.Equal((MaxMagnitude / 3).ToString(), (Max / 3).ToString());
        Assert.Equal(BigInteger.One, Max / Max);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(20, 3)]
    [InlineData(60, 7)]
    [InlineData(6165, 640)]
    public void StorageIsSizedToTheValue(int digits, int words)
    {
        var value = new BigInteger(new string('9', digits));
        // Limbs hold 32 bits each, unlike the 16-bit digits that Size counts: twenty nines exceed
        // 2^64 and so need three. The digit counts are chosen so that subtracting 1 or dividing by
        // 3 still needs as many limbs.
        Assert.Equal(words, value.Limbs.Length);
        Assert.Equal(words, (value - 1).Limbs.Length);
        Assert.Equal(words, (value / 3).Limbs.Length);
    }

    [Fact]
    public void ByteArrayBeyondTheMaximumSizeThrows()
    {
        // 2560 bytes are 1280 digits of two bytes, so all bits set gives Max.
        var full = new byte[2560];
        Array.Fill(full, (byte)0xFF);
        Assert.Equal(Max, new BigInteger(full));
        Assert.Equal(Max, new BigInteger([.. full, 0, 0, 0])); // trailing zero bytes are not content

        // The extra byte is the highest one, so a 1 there adds 2^20480 and passes the limit, where
        // zeros added nothing.
        var error = Assert.Throws<BigIntegerException>(() => new BigInteger([.. full, 1]));
        Assert.Equal("The byte array's content exceeds the maximum size of a BigInteger.", error.Message);
    }

    [Fact]
    public void Base10BeyondItsMaximumSizeThrows()
    {
        Base10BigInteger value = 1;
        for (int i = 0; i < 711; i++)
        {
            value *= 1_000_000_000; // 10^6399 at the end: 6400 digits
        }

        Assert.Equal(6400, value.Size);
        Assert.Throws<BigIntegerException>(() => value * 10);
        // value * 9 still has 6400 digits, so it is the addition that overflows, at 10^6400. The
        // next line does the same on the negative side.
        Assert.Throws<BigIntegerException>(() => value * 9 + value);
        Assert.Throws<BigIntegerException>(() => -value * 9 - value);
        // One less than that sum is 10^6400 - 1, 6400 nines, the largest value that fits.
        Assert.Equal(6400, (value * 9 + (value - 1)).Size);
    }
}
