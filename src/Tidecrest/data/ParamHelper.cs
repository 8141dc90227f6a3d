using System.Globalization;
using Tidecrest.Framework;

namespace Tidecrest;

/// <summary>
/// The named parameters: lookups by name in the parameter table, and the weighted diamond payout of
/// poisoned fish ("Poison_Gold"), read once and kept.
/// </summary>
public sealed class ParamHelper
{
    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): its helper.</summary>
    internal sealed class RunFields
    {
        public ParamHelper? Instance;
    }

    /// <summary>The helper of the current game, made on first use (a new game reads the parameters afresh).</summary>
    public static ParamHelper Instance
    {
        get
        {
            var f = GameContext.Current.Params;
            return f.Instance ??= new ParamHelper();
        }
    }

    /// <summary>Weights of the diamond amounts, in the order of the parameter.</summary>
    public int[] DDWeights = Array.Empty<int>();
    /// <summary>Diamond amounts, in the order of the parameter.</summary>
    public int[] DDiamonds = Array.Empty<int>();
    /// <summary>Sum of <see cref="DDWeights"/>.</summary>
    public int DDTotal;

    private bool m_Filled;

    /// <summary>The first parameter row with this name; null (and a warning) when the table or row is missing.</summary>
    public static DRParam? GetParam(string name)
    {
        var table = GameEntry.DataTable?.GetDataTable<DRParam>();
        if (table == null)
        {
            Log.Warning("Can not get the parameter '{0}': the parameter table is not loaded.", name);
            return null;
        }
        var row = table.GetDataRow(r => r.Name == name);
        if (row == null) Log.Warning("Can not find the parameter '{0}'.", name);
        return row;
    }

    /// <summary>The value text of a parameter, or null when it is missing.</summary>
    public static string? GetValue(string name) => GetParam(name)?.Value;

    /// <summary>An int parameter; <paramref name="defaultValue"/> (and a warning) when missing or not an int.</summary>
    public static int GetInt(string name, int defaultValue = 0)
    {
        var v = GetValue(name);
        if (v == null) return defaultValue;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        Log.Warning("The parameter '{0}' has the value {1}, which is not a whole number.", name, Quoted.Text(v));
        return defaultValue;
    }

    /// <summary>A float parameter; <paramref name="defaultValue"/> (and a warning) when missing or not a number.</summary>
    public static float GetFloat(string name, float defaultValue = 0f)
    {
        var v = GetValue(name);
        if (v == null) return defaultValue;
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return f;
        Log.Warning("The parameter '{0}' has the value {1}, which is not a number.", name, Quoted.Text(v));
        return defaultValue;
    }

    /// <summary>Splits "a,b" into two floats (as "SmallFish_Scale" is written); false when it is not two numbers.</summary>
    public static bool TryParseFloatPair(string? value, out float first, out float second)
    {
        first = second = 0f;
        if (value == null) return false;
        var parts = value.Split(',');
        return parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out first)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out second);
    }

    /// <summary>
    /// Diamonds paid by a fish that dies poisoned: a draw from 0 to the sum of the weights (both ends),
    /// and the first entry whose running sum of weights is above the draw; a draw equal to the sum
    /// falls to the first entry.
    /// </summary>
    public int GetDeadDiamondCount()
    {
        if (!m_Filled && !Fill()) return 0;
        if (DDiamonds.Length == 0) return 0;

        int r = GameEntry.Random.Range(0, DDTotal + 1);
        int sum = 0;
        for (int i = 0; i < DDWeights.Length; i++)
        {
            sum += DDWeights[i];
            if (r < sum) return DDiamonds[i];
        }
        return DDiamonds[0];
    }

    private bool Fill()
    {
        if (GameEntry.DataTable?.GetDataTable<DRParam>() == null)
        {
            Log.Warning("Can not read the parameter '{0}': the parameter table is not loaded.", "Poison_Gold");
            return false;
        }
        m_Filled = true;
        var value = GetValue("Poison_Gold");
        if (value == null) return false;

        var diamonds = new List<int>();
        var weights = new List<int>();
        long total = 0;
        foreach (var entry in value.Split(';'))
        {
            var pair = entry.Split(',');
            if (pair.Length != 2
                || !int.TryParse(pair[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int d)
                || !int.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
                || w < 0)
            {
                Log.Warning("The parameter '{0}' has the entry {1}, which is not 'diamonds,weight'; poisoned fish pay no diamonds.", "Poison_Gold", Quoted.Text(entry));
                return false;
            }
            total += w;
            if (total >= int.MaxValue)
            {
                Log.Warning("The weights of the parameter '{0}' add up to more than a whole number holds; poisoned fish pay no diamonds.", "Poison_Gold");
                return false;
            }
            diamonds.Add(d);
            weights.Add(w);
        }
        DDiamonds = diamonds.ToArray();
        DDWeights = weights.ToArray();
        DDTotal = (int)total;
        return true;
    }
}
