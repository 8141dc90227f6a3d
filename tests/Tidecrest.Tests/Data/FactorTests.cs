using System.Globalization;
using Category = Tidecrest.DRUpgrade.UpCategory;

namespace Tidecrest.Tests.Data;

/// <summary>
/// The game cuts factors to tenths, hundredths or thousandths before it multiplies amounts. Every such
/// factor in the tables is written plainly, with no digit the cut would drop, and the game's cut gives
/// exactly what is written, even where it holds the factor in a float that sits a hair below it
/// (2.1 is 2.0999999 in a float, 0.29 is 0.28999…).
/// </summary>
public class FactorTests
{
    private static readonly GameTables T = GameTables.Instance;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>(where, text, added value, scale): the game computes trunc((value + added) × scale).</summary>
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
                case Category.LowerCost or Category.HigherPrice:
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
    public void TruncatedFactorsAreWrittenPlainlyAndCutAsWritten(string where, string text, string added, int scale)
    {
        decimal exact = (decimal.Parse(text, Inv) + decimal.Parse(added, Inv)) * scale;
        Assert.True(exact == decimal.Truncate(exact), $"{where}: '{text}' holds digits the cut to 1/{scale} drops");
        int digits = (int)Math.Round(Math.Log10(scale));
        // The game's way with a float: the text read as a float, the addition done in floats.
        float held = float.Parse(text, Inv) + float.Parse(added, Inv);
        Assert.True(Amounts.Cut(held, digits) == (long)exact, $"{where}: '{text}' cuts to {Amounts.Cut(held, digits)}, not {exact}");
    }
}
