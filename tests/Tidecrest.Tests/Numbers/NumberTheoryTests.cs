/*
 * Checks powers, integer roots, common divisors and modular arithmetic of the game's BigInteger
 * against System.Numerics or against the defining equation of the result. Random values come from
 * NumberGen, which converts between the two types through bytes and sign, so decimal parsing and
 * printing play no part in the comparison. A fixed case covers a modulus near the size limit, and
 * a table pairs each misuse with the exact message it must raise.
 */
using CsCheck;
using SBig = System.Numerics.BigInteger;

namespace Tidecrest.Tests.Numbers;

/// <summary>Power, roots, Gcd and modular helpers (kept for completeness, not used by the game).</summary>
public class NumberTheoryTests
{
    private static readonly Gen<SBig> NonNegative = NumberGen.Value.Select(SBig.Abs);

    /// <summary>
    /// The base is signed, so odd and even exponents check the sign as well. Limits of 200 bits and
    /// exponent 60 keep results within 12000 bits, below the size limit. Zero to the power zero is
    /// defined as one.
    /// </summary>
    [Fact]
    public void PowerMatchesSystemBigInteger()
    {
        Gen.Select(NumberGen.Value.Where(v => v.GetBitLength() <= 200), Gen.Int[0, 60]).Sample((x, e) =>
        {
            Assert.Equal(SBig.Pow(x, e), NumberGen.ToSystem(BigInteger.Power(NumberGen.ToGame(x), e)));
        }, iter: 500);
        Assert.Equal(BigInteger.One, BigInteger.Power(BigInteger.Zero, 0));
    }

    [Fact]
    public void IntegerSqrtIsTheFloorOfTheRoot()
    {
        // Perfect squares and the numbers just below them are where a floor is easily off by one:
        // 25 must give 5, but 24 must give 4.
        Gen<SBig> values = Gen.Frequency(
            (3, NonNegative),
            (1, NonNegative.Select(v => v * v)),
            (1, NonNegative.Where(v => !v.IsZero).Select(v => (v * v) - 1)));
        values.Sample(n =>
        {
            SBig r = NumberGen.ToSystem(BigInteger.IntegerSqrt(NumberGen.ToGame(n)));
            // These two bounds hold for exactly one non-negative integer, so no second root
            // algorithm is needed as a reference.
            Assert.True(r * r <= n && (r + 1) * (r + 1) > n, $"sqrt({n}) gave {r}");
        }, iter: 1000);
    }

    [Fact]
    public void GcdAndBezoutCoefficients()
    {
        // The factor k may be zero, which turns both inputs into zero and expects a divisor of
        // zero.
        Gen.Select(NonNegative, NonNegative, NonNegative).Sample((x, y, k) =>
        {
            // A shared factor makes non-trivial divisors common.
            x *= k;
            y *= k;
            BigInteger a = NumberGen.ToGame(x);
            BigInteger b = NumberGen.ToGame(y);
            SBig expected = SBig.GreatestCommonDivisor(x, y);

            Assert.Equal(expected, NumberGen.ToSystem(BigInteger.Gcd(a, b)));
            BigInteger g = BigInteger.ExtendedEuclidGcd(a, b, out BigInteger u, out BigInteger v);
            Assert.Equal(expected, NumberGen.ToSystem(g));
            // Bezout coefficients are not unique, so the test checks the equation they must
            // satisfy rather than particular values.
            Assert.Equal(g, (a * u) + (b * v));
        }, iter: 1000);
    }

    [Fact]
    public void ModularInverseUndoesMultiplication()
    {
        Gen.Select(NumberGen.NonZero, NonNegative.Where(n => n >= 2)).Sample((x, n) =>
        {
            // An inverse exists only when x and n share no factor; other random pairs are skipped
            // here, and the misuse table covers their error.
            if (SBig.GreatestCommonDivisor(x, n) != 1)
            {
                return;
            }

            SBig inverse = NumberGen.ToSystem(BigInteger.ModularInverse(NumberGen.ToGame(x), NumberGen.ToGame(n)));
            Assert.InRange(inverse, SBig.Zero, n - 1);
            // Remainder takes the sign of the dividend, so n is added before reducing again. For x
            // = -3 and n = 7 the inverse is 2: the product -6 becomes 1.
            Assert.Equal(SBig.One, SBig.Remainder(SBig.Remainder(x * inverse, n) + n, n));
        }, iter: 1000);
    }

    [Fact]
    public void ModularExponentiationMatchesSystemBigInteger()
    {
        Gen<SBig> exponent = NonNegative.Where(v => v.GetBitLength() <= 256);
        Gen.Select(NumberGen.Value, exponent, NonNegative.Where(n => n >= 2)).Sample((x, e, m) =>
        {
            SBig expected = SBig.ModPow(x, e, m);
            // ModPow can return a negative remainder for a negative base, while the game's result
            // lies from 0 to m - 1. For (-2)^3 modulo 5 it returns -3, which is moved up to 2.
            if (expected < 0)
            {
                expected += m;
            }

            Assert.Equal(expected, NumberGen.ToSystem(BigInteger.ModularExponentiation(NumberGen.ToGame(x), NumberGen.ToGame(e), NumberGen.ToGame(m))));
        }, iter: 300);
    }

    [Fact]
    public void ModularExponentiationWithAModulusNearTheSizeLimit()
    {
        // Squares of residues of a 19000-bit modulus are beyond the size limit themselves.
        SBig m = SBig.Pow(3, 11987);
        // A base just below the modulus is almost as long as the modulus itself, so its square
        // needs about 38000 bits.
        SBig x = m - 12345;
        SBig e = 65537;
        Assert.Equal(SBig.ModPow(x, e, m), NumberGen.ToSystem(BigInteger.ModularExponentiation(NumberGen.ToGame(x), NumberGen.ToGame(e), NumberGen.ToGame(m))));
    }

    /// <summary>
    /// Each call is wrapped in a delegate so that it throws inside the test and not while the table
    /// is built. The modular inverse of 14 modulo 7 expects the coprime message, not the one for 0,
    /// although 14 reduces to 0.
    /// </summary>
    public static TheoryData<Func<object>, string> Misuse => new()
    {
        { () => BigInteger.Power(2, -1), "Cannot raise an BigInteger to a negative power." },
        { () => BigInteger.IntegerSqrt(-1), "Cannot compute the integer square root of a negative number." },
        { () => BigInteger.Gcd(-4, 6), "Cannot compute the Gcd of negative BigIntegers." },
        { () => BigInteger.Gcd(4, -6), "Cannot compute the Gcd of negative BigIntegers." },
        { () => BigInteger.ExtendedEuclidGcd(-4, 6, out _, out _), "Cannot compute the Gcd of negative BigIntegers." },
        { () => BigInteger.ModularInverse(0, 7), "Cannot obtain the modular inverse of 0." },
        { () => BigInteger.ModularInverse(6, 9), "Cannot obtain the modular inverse of a number that is not coprime with the modulus." },
        { () => BigInteger.ModularInverse(14, 7), "Cannot obtain the modular inverse of a number that is not coprime with the modulus." },
        { () => BigInteger.ModularInverse(3, 1), "Cannot perform a modulo operation against a BigInteger less than 2." },
        { () => BigInteger.ModularExponentiation(3, 5, 1), "Cannot perform a modulo operation against a BigInteger less than 2." },
        { () => BigInteger.ModularExponentiation(3, 5, -7), "Cannot perform a modulo operation against a BigInteger less than 2." },
        { () => BigInteger.ModularExponentiation(3, -5, 7), "Cannot raise a BigInteger to a negative power." },
        { () => BigInteger.Deserialize([2, 1, 0]), "The data does not hold a serialized BigInteger." },
        { () => BigInteger.Deserialize([]), "The data does not hold a serialized BigInteger." },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void MisuseGivesItsMessage(Func<object> operation, string message)
    {
        // Assert.Throws accepts this exact exception type only, so a general arithmetic or
        // argument error would fail the test.
        var error = Assert.Throws<BigIntegerException>(operation);
        Assert.Equal(message, error.Message);
    }
}
