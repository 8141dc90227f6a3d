using System.Globalization;

namespace Tidecrest;

/// <summary>How the sea applies float factors to amounts, and reads the numbers of upgrade effects.</summary>
public static class Amounts
{
    private static readonly BigInteger[] s_Powers = { BigInteger.One, new(10), new(100), new(1000) };
    private static readonly decimal[] s_DecimalPowers = { 1m, 10m, 100m, 1000m };

    /// <summary>No factor of the game comes near this; a larger one (bad data) is held here rather than overflow.</summary>
    public const decimal LargestFactor = 1_000_000_000_000m;

    /// <summary>
    /// amount × trunc(factor × 10^digits) / 10^digits, with the division last (digits 1, 2 or 3): the
    /// factor is cut toward zero to tenths, hundredths or thousandths first.
    /// </summary>
    public static BigInteger Scale(BigInteger amount, float factor, int digits) =>
        amount * new BigInteger(Cut(factor, digits)) / s_Powers[digits];

    public static BigInteger Scale(BigInteger amount, decimal factor, int digits) =>
        amount * new BigInteger(Cut(factor, digits)) / s_Powers[digits];

    /// <summary>
    /// trunc(factor × 10^digits), cut exactly in decimal arithmetic. A float factor is first taken as the
    /// decimal it stands for (its seven significant digits), so 2.1 read from a table cuts to 2.1 and not
    /// to the 2.0999999 a float holds; a factor that is no number counts as 0.
    /// </summary>
    public static long Cut(float factor, int digits)
    {
        if (!float.IsFinite(factor)) return 0;
        if (Math.Abs(factor) >= (float)LargestFactor) return Cut(factor > 0 ? LargestFactor : -LargestFactor, digits);
        return Cut((decimal)factor, digits);
    }

    public static long Cut(decimal factor, int digits)
    {
        factor = Math.Clamp(factor, -LargestFactor, LargestFactor);
        return (long)decimal.Truncate(factor * s_DecimalPowers[digits]);
    }

    public static BigInteger PowerOfTen(int digits) => s_Powers[digits];

    /// <summary>The whole effect text as a float; 0 (and a warning) when it is not a number.</summary>
    public static float EffectFloat(DRUpgrade? row)
    {
        if (row == null) return 0f;
        if (float.TryParse(row.Effect, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return f;
        Tidecrest.Framework.Log.Warning("The upgrade '{0}' has the effect '{1}', which is not a number.", row.Id, row.Effect);
        return 0f;
    }

    /// <summary>The whole effect text as a decimal, exactly as written; 0 (and a warning) when it is not a number.</summary>
    public static decimal EffectDecimal(DRUpgrade? row)
    {
        if (row == null) return 0m;
        if (decimal.TryParse(row.Effect, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal d)) return d;
        Tidecrest.Framework.Log.Warning("The upgrade '{0}' has the effect '{1}', which is not a number.", row.Id, row.Effect);
        return 0m;
    }

    /// <summary>The whole effect text as a whole number; 0 (and a warning) when it is not one.</summary>
    public static int EffectInt(DRUpgrade? row)
    {
        if (row == null) return 0;
        if (int.TryParse(row.Effect, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        Tidecrest.Framework.Log.Warning("The upgrade '{0}' has the effect '{1}', which is not a whole number.", row.Id, row.Effect);
        return 0;
    }

    /// <summary>
    /// The two numbers of a tool effect, "duration,size;cool-down": the part before the first ";" split at
    /// ",". False (and a warning) when they are not there.
    /// </summary>
    public static bool TryToolEffect(DRUpgrade? row, out float duration, out float size)
    {
        duration = size = 0f;
        if (row == null) return false;
        var head = row.Effect.Split(';')[0].Split(',');
        if (head.Length >= 1 && float.TryParse(head[0], NumberStyles.Float, CultureInfo.InvariantCulture, out duration))
        {
            if (head.Length >= 2) float.TryParse(head[1], NumberStyles.Float, CultureInfo.InvariantCulture, out size);
            return true;
        }
        Tidecrest.Framework.Log.Warning("The upgrade '{0}' has the effect '{1}', which does not start with a duration.", row.Id, row.Effect);
        return false;
    }
}
