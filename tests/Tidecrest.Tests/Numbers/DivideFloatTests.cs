/*
 * Checks the float quotient of two big integers, where the way it is worked out depends on their
 * digit counts. Texts below 291 digits are expected to give the double quotient cast to float,
 * while the longer cases use a few leading digits of each text. Equal values give 1, and a zero
 * fenmu under a larger value or a quotient beyond the float range gives float.MaxValue. The fixed
 * cases sit on both sides of the length limits, and a random test compares short values with
 * double division.
 */
using CsCheck;
using SBig = System.Numerics.BigInteger;

namespace Tidecrest.Tests.Numbers;

public class DivideFloatTests
{
    /// <summary>
    /// Equality is decided before the zero fenmu: 0 over 0 is 1, while 5 over 0 is float.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("0", "0", 1.0f)]
    [InlineData("3", "3", 1.0f)]
    [InlineData("5", "0", float.MaxValue)]
    [InlineData("1", "3", 1f / 3f)]
    [InlineData("1", "4", 0.25f)]
    [InlineData("0", "7", 0f)]
    [InlineData("10", "4", 2.5f)]
    [InlineData("-5", "-5", 1.0f)]
    public void DividesSmallValues(string value, string fenmu, float expected)
    {
        Assert.Equal(expected, new BigInteger(value).DivideFloat(new BigInteger(fenmu)));
    }

    [Fact]
    public void QuotientsBeyondFloatRangeAreCapped()
    {
        var huge = new BigInteger("1" + new string('0', 60));
        Assert.Equal(float.MaxValue, huge.DivideFloat(BigInteger.One));
        Assert.Equal(float.MaxValue, huge.DivideFloatOverOne(BigInteger.Zero));
    }

    /// <summary>
    /// The value gives up as many characters as the length difference plus three. For 310 over 300
    /// digits that is 13, so "1234567" is followed by six of the filling 9s.
    /// </summary>
    [Theory]
    [InlineData(300, 298, "12345", "122")] // over one: first 300 - 298 + 3 characters over the first 3
    [InlineData(310, 300, "1234567999999", "122")]
    [InlineData(291, 291, "123", "122")]
    public void LongValuesUseTheirLeadingDigitsOverOne(int length, int fenmuLength, string lead, string fenmuLead)
    {
        var value = new BigInteger(Digits(length, "1234567"));
        var fenmu = new BigInteger(Digits(fenmuLength, "1223"));
        Assert.Equal(float.Parse(lead) / float.Parse(fenmuLead), value.DivideFloat(fenmu));
    }

    [Fact]
    public void LongValueOverATinyFenmuIsCapped()
    {
        // The whole 400-digit text is the numerator, far beyond the float range.
        var value = new BigInteger(Digits(400, "1"));
        Assert.Equal(float.MaxValue, value.DivideFloat(7));
        Assert.Equal(float.MaxValue, value.DivideFloat(BigInteger.Zero));
    }

    /// <summary>
    /// With the longer fenmu the roles swap: the value keeps three characters and the fenmu keeps d
    /// + 3, so 298 over 300 digits compares 123 with 45678.
    /// </summary>
    [Theory]
    [InlineData(298, 300, "123", "45678")] // fenmu first d + 3 characters, d = 2
    [InlineData(286, 291, "123", "45678123")] // d = 5 is still computed
    [InlineData(300, 300, "123", "456")]
    public void LongValuesUseTheirLeadingDigitsUnderOne(int length, int fenmuLength, string lead, string fenmuLead)
    {
        string top = Digits(length, "1234567");
        string bottom = Digits(fenmuLength, "45678123");
        Assert.Equal(float.Parse(lead) / float.Parse(fenmuLead), new BigInteger(top).DivideFloat(new BigInteger(bottom)));
    }

    /// <summary>
    /// From d = 6 the result is exactly 0, although the true quotient of the first case is about
    /// 0.000005 and a float could hold it.
    /// </summary>
    [Theory]
    [InlineData(285, 291)] // d = 6
    [InlineData(1, 400)]
    public void FarSmallerThanALongFenmuIsZero(int length, int fenmuLength)
    {
        Assert.Equal(0f, new BigInteger(Digits(length, "9")).DivideFloat(new BigInteger(Digits(fenmuLength, "1"))));
    }

    [Fact]
    public void JustBelowTheLongRuleUsesDoubleDivision()
    {
        // 290 digits: the trailing digits count, unlike in the leading-digit rule.
        string top = Digits(290, "1239");
        // The leading-digit rule would take 290 - 288 + 3 = 5 characters here, 12399 over 456,
        // which is about 27.19 instead of 27.13. The last assertion proves that the two rules can
        // be told apart.
        string bottom = Digits(288, "4569");
        float expected = (float)(double.Parse(top) / double.Parse(bottom));
        Assert.Equal(expected, new BigInteger(top).DivideFloat(new BigInteger(bottom)));
        Assert.NotEqual(12399f / 456f, expected);
    }

    [Fact]
    public void MatchesDoubleDivisionOfTheTexts()
    {
        // At most 290 digits keeps both texts finite as doubles and out of the leading-digit rule.
        Gen<SBig> positive = NumberGen.Value.Select(SBig.Abs).Where(v => v.ToString().Length < 291);
        Gen.Select(positive, positive).Sample((x, y) =>
        {
            double q = double.Parse(x.ToString()) / double.Parse(y.ToString());
            float expected = x == y ? 1f : y.IsZero || q > float.MaxValue ? float.MaxValue : (float)q;
            Assert.Equal(expected, NumberGen.ToGame(x).DivideFloat(NumberGen.ToGame(y)));
        }, iter: 2000);
    }

    [Fact]
    public void WrongOrderIsAnError()
    {
        BigInteger small = 3;
        BigInteger large = 5;
        // Each one-sided method rejects operands in the wrong order: 5 over 3 is not below one,
        // and 3 over 5 is not above it.
        var under = Assert.Throws<BigIntegerException>(() => large.DivideFloatLessOne(small));
        Assert.Equal("fenmu should greater than current number.", under.Message);
        var over = Assert.Throws<BigIntegerException>(() => small.DivideFloatOverOne(large));
        Assert.Equal("fenmu must less than current number", over.Message);
    }

    /// <summary>A text of <paramref name="length"/> digits starting with <paramref name="lead"/>, then 9s.</summary>
    private static string Digits(int length, string lead) => (lead.Length >= length ? lead[..length] : lead).PadRight(length, '9');
}
