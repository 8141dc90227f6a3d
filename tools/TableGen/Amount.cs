using System.Globalization;
using System.Numerics;

namespace Tidecrest.TableGen;

/// <summary>
/// Coin amounts of the tables. The economy model works in doubles; every amount that goes into a
/// table is a whole number rounded to three significant digits, computed with big integers so
/// that the late chapters (far beyond 2^53) stay exact.
/// </summary>
internal static class Amount
{
    public const int Digits = 3;

    /// <summary>The value rounded to <see cref="Digits"/> significant digits (halves away from zero); at least 1.</summary>
    public static BigInteger Round(double value)
    {
        if (double.IsNaN(value) || double.IsInfinity(value) || value < 0)
            throw new ArgumentOutOfRangeException(nameof(value), value, "An amount must be a finite, non-negative number.");
        if (value < 1) return BigInteger.One;
        int exponent = (int)Math.Floor(Math.Log10(value)) - Digits + 1;
        if (exponent <= 0) return new BigInteger(Math.Round(value, MidpointRounding.AwayFromZero));
        double mantissa = Math.Round(value / Math.Pow(10, exponent), MidpointRounding.AwayFromZero);
        return new BigInteger(mantissa) * BigInteger.Pow(10, exponent);
    }

    /// <summary>
    /// <paramref name="value"/> when it is above <paramref name="previous"/>; otherwise the next
    /// three-digit amount above <paramref name="previous"/>, so that a column grows strictly.
    /// </summary>
    public static BigInteger Above(BigInteger value, BigInteger previous)
    {
        if (value > previous) return value;
        int digits = previous.IsZero ? 1 : previous.ToString(CultureInfo.InvariantCulture).Length;
        BigInteger step = digits <= Digits ? BigInteger.One : BigInteger.Pow(10, digits - Digits);
        return (previous / step + 1) * step;
    }

    public static double ToDouble(BigInteger value) => (double)value;

    public static string Text(BigInteger value) => value.ToString(CultureInfo.InvariantCulture);
}
