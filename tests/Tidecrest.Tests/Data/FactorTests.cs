using System.Globalization;
using Category = Tidecrest.DRUpgrade.UpCategory;

namespace Tidecrest.Tests.Data;

/// <summary>
/// The game cuts float factors to tenths, hundredths or thousandths before it multiplies amounts.
/// Every such factor in the tables must come out of that cut as written, whether the reader works
/// in float or in double; a value like 0.29 that floats hold as 0.28999… would lose a percent.
/// </summary>
public class FactorTests
{
    private static readonly GameTables T = GameTables.Instance;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>(where, base text, added value, scale): the game computes trunc((value + added) × scale).</summary>
    public static TheoryData<string, string, string, int> Factors()
    {
        var data = new TheoryData<string, string, string, int>();
        foreach (var c in T.Cannons)
        {
            data.Add($"cannon {c.Id} income factor", Text(c.IncomeFac), "0", 10);
            data.Add($"cannon {c.Id} critical factor", Text(c.Critical), "0", 100);
        }
        foreach (var u in T.Upgrades)
        {
            switch (u.Category)
            {
                case Category.Hurt or Category.SmallFishEarning:
                    data.Add($"{u.Category} {u.Level}", u.Effect, "1", 10);
                    break;
                case Category.MidFishEarning or Category.BossFishEarning:
                    data.Add($"{u.Category} {u.Level}", u.Effect, "1", 100);
                    break;
                case Category.LowerCost:
                    data.Add($"{u.Category} {u.Level}", u.Effect, "0", 100);
                    break;
            }
        }
        data.Add("Combo", T.Param("Combo"), "0", 100);
        data.Add("Laser_Damage", T.Param("Laser_Damage"), "0", 10);
        data.Add("Weaken_ReduceRatio", T.Param("Weaken_ReduceRatio"), "0", 1000);
        data.Add("Sale_Cannon_Ratio", T.Param("Sale_Cannon_Ratio"), "0", 100);
        return data;
    }

    private static string Text(float value) => value.ToString(Inv);

    [Theory]
    [MemberData(nameof(Factors))]
    public void TruncatedFactorsReadAsWritten(string where, string text, string added, int scale)
    {
        int expected = (int)decimal.Truncate((decimal.Parse(text, Inv) + decimal.Parse(added, Inv)) * scale);
        float f = float.Parse(text, Inv) + float.Parse(added, Inv);
        double d = double.Parse(text, Inv) + double.Parse(added, Inv);
        Assert.True((int)(float)(f * scale) == expected, $"{where}: '{text}' cuts to {(int)(float)(f * scale)} in float, not {expected}");
        Assert.True((int)(d * scale) == expected, $"{where}: '{text}' cuts to {(int)(d * scale)} in double, not {expected}");
    }

    public static TheoryData<string> SaleBonuses() =>
        new(T.Upgrades.Where(u => u.Category == Category.HigherPrice).Select(u => u.Effect));

    [Theory]
    [MemberData(nameof(SaleBonuses))]
    public void SalePricesWithTheSaleBonusCutAsWritten(string bonus)
    {
        // sale factor r + r × e, cut to hundredths
        string ratio = T.Param("Sale_Cannon_Ratio");
        decimal rm = decimal.Parse(ratio, Inv), em = decimal.Parse(bonus, Inv);
        int expected = (int)decimal.Truncate((rm + rm * em) * 100);
        float r = float.Parse(ratio, Inv), e = float.Parse(bonus, Inv);
        double rd = double.Parse(ratio, Inv), ed = double.Parse(bonus, Inv);
        Assert.Equal(expected, (int)(float)((float)(r + r * e) * 100));
        Assert.Equal(expected, (int)((rd + rd * ed) * 100));
    }
}
