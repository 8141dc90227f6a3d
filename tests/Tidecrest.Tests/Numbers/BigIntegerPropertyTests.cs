/*
 * Runs the game's BigInteger and Base10BigInteger beside System.Numerics.BigInteger, which serves
 * as the reference. Each test draws random reference values, converts them with NumberGen.ToGame,
 * applies the same operation on both sides and compares the results, either converted back with
 * ToSystem or as decimal text. The unqualified name BigInteger is the game's type here; the
 * reference goes by the alias SBig.
 */
using CsCheck;
using SBig = System.Numerics.BigInteger;

namespace Tidecrest.Tests.Numbers;

/// <summary>Every operation against System.Numerics.BigInteger on random values of up to a few thousand bits.</summary>
public class BigIntegerPropertyTests
{
    private const long Iterations = 3000;

    [Fact]
    public void ArithmeticMatchesSystemBigInteger()
    {
        Gen.Select(NumberGen.Value, NumberGen.Value).Sample((x, y) =>
        {
            BigInteger a = NumberGen.ToGame(x);
            BigInteger b = NumberGen.ToGame(y);

            Assert.Equal(x + y, NumberGen.ToSystem(a + b));
            Assert.Equal(x - y, NumberGen.ToSystem(a - b));
            Assert.Equal(x * y, NumberGen.ToSystem(a * b));
            Assert.Equal(-x, NumberGen.ToSystem(-a));
            Assert.Equal(SBig.Abs(x), NumberGen.ToSystem(BigInteger.Abs(a)));
            // The prefix operators assign to a: it holds x + 1 after this line and x again after
            // the next, so the check on the operands further down depends on both running.
            Assert.Equal(x + 1, NumberGen.ToSystem(++a));
            Assert.Equal(x, NumberGen.ToSystem(--a));

            // Operands are left as they were.
            Assert.Equal(x, NumberGen.ToSystem(a));
            Assert.Equal(y, NumberGen.ToSystem(b));
        }, iter: Iterations);
    }

    [Fact]
    public void DivisionAndModuloTruncateLikeSystemBigInteger()
    {
        // Divisors of one word take a separate path, so they are drawn often.
        Gen<SBig> divisor = Gen.Frequency(
            (3, NumberGen.NonZero),
            (1, Gen.Long.Where(v => v != 0).Select(v => new SBig(v))),
            (1, Gen.UInt[1, uint.MaxValue].Select(v => new SBig(v))));

        // A zero divisor would make SBig.Divide throw before the game's result is compared, hence
        // the filter on the long values and the lower bound of 1 on the uint values.
        Gen.Select(NumberGen.Value, divisor).Sample((x, y) =>
        {
            BigInteger a = NumberGen.ToGame(x);
            BigInteger b = NumberGen.ToGame(y);
            Assert.Equal(SBig.Divide(x, y), NumberGen.ToSystem(a / b));
            Assert.Equal(SBig.Remainder(x, y), NumberGen.ToSystem(a % b));

            // Exact multiples must divide back exactly.
            BigInteger product = a * b;
            // The product is a multiple of b by construction, so the quotient must be a itself and
            // the remainder zero, whatever the signs. This needs no reference value.
            Assert.Equal(a, product / b);
            Assert.Equal(BigInteger.Zero, product % b);
        }, iter: Iterations);
    }

    [Fact]
    public void ComparisonsMatchSystemBigInteger()
    {
        // Near-equal pairs reach the word-by-word comparison.
        Gen<(SBig, SBig)> pairs = Gen.Frequency(
            (2, Gen.Select(NumberGen.Value, NumberGen.Value)),
            (1, Gen.Select(NumberGen.Value, Gen.Int[-2, 2]).Select((v, d) => (v, v + d))),
            (1, NumberGen.Value.Select(v => (v, v))));

        pairs.Sample((x, y) =>
        {
            BigInteger a = NumberGen.ToGame(x);
            BigInteger b = NumberGen.ToGame(y);
            // The reference result is used as it comes and must be -1, 0 or 1, while the game's
            // CompareTo goes through Math.Sign, so that only its sign counts.
            int expected = x.CompareTo(y);

            Assert.Equal(expected, Math.Sign(a.CompareTo(b)));
            Assert.Equal(expected, Math.Sign(a.CompareTo((object)b)));
            Assert.Equal(expected < 0, a < b);
            Assert.Equal(expected > 0, a > b);
            Assert.Equal(expected <= 0, a <= b);
            Assert.Equal(expected >= 0, a >= b);
            Assert.Equal(expected == 0, a == b);
            Assert.Equal(expected != 0, a != b);
            Assert.Equal(expected == 0, a.Equals(b));
            Assert.Equal(expected > 0, BigInteger.Greater(a, b));
            Assert.Equal(expected >= 0, BigInteger.GreaterOrEqual(a, b));
            Assert.Equal(expected < 0, BigInteger.Smaller(a, b));
            Assert.Equal(expected <= 0, BigInteger.SmallerOrEqual(a, b));
            if (expected == 0)
            {
                // Equal values are converted separately, so a hash that depended on anything but
                // the value, such as spare storage, would show up here.
                Assert.Equal(a.GetHashCode(), b.GetHashCode());
            }
        }, iter: Iterations);
    }

    [Fact]
    public void DecimalTextRoundTripsAndMatchesSystemBigInteger()
    {
        NumberGen.Value.Sample(x =>
        {
            BigInteger a = NumberGen.ToGame(x);
            string text = x.ToString();

            Assert.Equal(text, a.ToString());
            Assert.Equal(a, new BigInteger(text));
            // Length leaves out the minus sign, so it is measured against the text of the absolute
            // value: -10 has length 2.
            Assert.Equal(SBig.Abs(x).ToString().Length, a.Length());
            Assert.Equal(text, new Base10BigInteger(a).ToString());
        }, iter: Iterations);
    }

    [Fact]
    public void ToStringAgreesWithDecimalSumOfDigitWeights()
    {
        // The plain definition: sum of digit * 65536^i, worked out in Base10BigInteger.
        NumberGen.Value.Sample(x =>
        {
            BigInteger a = NumberGen.ToGame(x);
            byte[] bytes = a.ToByteArray();
            Base10BigInteger sum = 0;
            Base10BigInteger weight = 1;
            // The bytes come in pairs, low byte first and lowest digit first. For 65537 they are
            // 1, 0, 1, 0, which gives 1 * 1 + 1 * 65536. The read at i + 1 relies on an even
            // length, which holds because each base-65536 digit takes two bytes.
            for (int i = 0; i < bytes.Length; i += 2)
            {
                sum += weight * (bytes[i] | (bytes[i + 1] << 8));
                weight *= 65536;
            }

            // ToByteArray carries only the magnitude, so the sign has to be put back before the
            // texts are compared.
            if (a.Sign == Sign.Negative)
            {
                sum = -sum;
            }

            Assert.Equal(a.ToString(), sum.ToString());
            Assert.Equal(a.Length(), sum.Size);
        }, iter: 300);
    }

    [Fact]
    public void Base10ArithmeticMatchesSystemBigInteger()
    {
        Gen.Select(NumberGen.Value, NumberGen.Value).Sample((x, y) =>
        {
            var a = new Base10BigInteger(NumberGen.ToGame(x));
            var b = new Base10BigInteger(NumberGen.ToGame(y));

            Assert.Equal((x + y).ToString(), (a + b).ToString());
            Assert.Equal((x - y).ToString(), (a - b).ToString());
            Assert.Equal((x * y).ToString(), (a * b).ToString());
            // Size counts digits in the type's own base, so for Base10BigInteger it is the number
            // of decimal digits, without the sign.
            Assert.Equal(SBig.Abs(x).ToString().Length, a.Size);
            Assert.Equal(x.CompareTo(y), Math.Sign(a.CompareTo(b)));
            Assert.Equal(x < y, a < b);
            Assert.Equal(x >= y, a >= b);
            Assert.Equal(x == y, a == b);
        }, iter: 1000);
    }

    [Fact]
    public void LongConversionMatchesSystemBigInteger()
    {
        Gen.Long.Sample(n =>
        {
            // The implicit conversion and the constructor are separate ways in and are checked
            // apart. The range includes long.MinValue, whose magnitude does not fit in a long.
            BigInteger implicitValue = n;
            Assert.Equal(new SBig(n), NumberGen.ToSystem(implicitValue));
            Assert.Equal(new SBig(n), NumberGen.ToSystem(new BigInteger(n)));
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), new Base10BigInteger(n).ToString());
        });
    }

    [Fact]
    public void BytesAndSerializedFormRoundTrip()
    {
        NumberGen.Value.Sample(x =>
        {
            BigInteger a = NumberGen.ToGame(x);
            Assert.Equal(a, BigInteger.Deserialize(a.Serialize()));
            // The sign is lost in the byte array, so the round trip gives the absolute value;
            // Serialize, checked just above, keeps it.
            Assert.Equal(BigInteger.Abs(a), new BigInteger(a.ToByteArray()));
            Assert.Equal(a.Size * 2, a.ToByteArray().Length);
        }, iter: Iterations);
    }
}
