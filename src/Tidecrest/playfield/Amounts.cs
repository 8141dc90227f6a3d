using System.Globalization;

namespace Tidecrest;

/// <summary>How the sea applies float factors to amounts, and reads the numbers of upgrade effects.</summary>
public static class Amounts
{
    private static readonly BigInteger[] s_Powers = { BigInteger.One, new(10), new(100), new(1000) };

    /// <summary>
    /// amount × trunc(factor × 10^digits) / 10^digits, with the division last (digits 1, 2 or 3): the
    /// factor is cut toward zero to tenths, hundredths or thousandths first.
    /// </summary>
    public static BigInteger Scale(BigInteger amount, float factor, int digits) =>
        amount * new BigInteger(Cut(factor, digits)) / s_Powers[digits];

    /// <summary>trunc(factor × 10^digits), as the float multiply gives it.</summary>
    public static long Cut(float factor, int digits) => (long)(float)(factor * (digits switch { 1 => 10f, 2 => 100f, _ => 1000f }));

    public static BigInteger PowerOfTen(int digits) => s_Powers[digits];

    /// <summary>The whole effect text as a float; 0 (and a warning) when it is not a number.</summary>
    public static float EffectFloat(DRUpgrade? row)
    {
        if (row == null) return 0f;
        if (float.TryParse(row.Effect, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return f;
        Tidecrest.Framework.Log.Warning("The upgrade '{0}' has the effect '{1}', which is not a number.", row.Id, row.Effect);
        return 0f;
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
