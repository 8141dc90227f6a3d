/*
 * Builds one pair of decimal operands per digit count and runs each operation on both big-integer
 * types, so the two results in a category compare like with like. Setup parses the same strings
 * into both types before measuring starts, and the benchmark methods assign none of those fields,
 * so one invocation does not change the operands of the next. Each benchmark returns its result,
 * which keeps the work from being optimized away.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using SBig = System.Numerics.BigInteger;

namespace Tidecrest.Bench;

/// <summary>
/// Game amounts (20 to 70 decimal digits) through Tidecrest.BigInteger, side by side with
/// System.Numerics.BigInteger as the baseline of each category.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class BigIntegerBench
{
    /// <summary>
    /// _b is three digits shorter than _a, so _a - _b stays positive, _a &gt;= _b is true and _a /
    /// _b has a quotient of three or four digits.
    /// </summary>
    private BigInteger _a = BigInteger.Zero;
    private BigInteger _b = BigInteger.Zero;
    private BigInteger _factor = BigInteger.Zero;
    private SBig _sa;
    private SBig _sb;
    private SBig _sFactor;
    private string _text = string.Empty;

    // The compact display stops at 63 characters, so the longest amount shown has 63 digits.
    private BigInteger _shown = BigInteger.Zero;
    private SBig _sShown;

    [Params(20, 45, 70)]
    public int Digits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The seed depends only on Digits, so repeated runs measure the same numbers.
        var random = new Random(20260101 + Digits);
        _text = RandomDigits(random, Digits);
        // RandomDigits needs at least one digit, hence the lower bound; sizes 20, 45 and 70 give
        // 17, 42 and 67.
        string other = RandomDigits(random, Math.Max(Digits - 3, 1));
        _a = new BigInteger(_text);
        _b = new BigInteger(other);
        _sa = SBig.Parse(_text);
        _sb = SBig.Parse(other);
        // Only size 70 is cut, to its first 63 digits; 20 and 45 go through whole.
        string shown = _text[..Math.Min(Digits, 63)];
        _shown = new BigInteger(shown);
        _sShown = SBig.Parse(shown);
        _factor = new BigInteger(7919);
        _sFactor = new SBig(7919);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("ToString")]
    public string ToStringSystem() => _sa.ToString();

    [Benchmark, BenchmarkCategory("ToString")]
    public string ToStringTidecrest() => _a.ToString();

    /// <summary>
    /// System.Numerics has no counterpart to CustomString, so the baseline is the plain full text
    /// of the same number.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("CustomString")]
    public string CustomStringSystemToString() => _sShown.ToString();

    [Benchmark, BenchmarkCategory("CustomString")]
    public string CustomStringTidecrest() => _shown.CustomString();

    /// <summary>
    /// Abs drops a minus sign, so the text length counts digits only.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Length")]
    public int LengthSystem() => SBig.Abs(_sa).ToString().Length;

    [Benchmark, BenchmarkCategory("Length")]
    public int LengthTidecrest() => _a.Length();

    [Benchmark(Baseline = true), BenchmarkCategory("Parse")]
    public SBig ParseSystem() => SBig.Parse(_text);

    [Benchmark, BenchmarkCategory("Parse")]
    public BigInteger ParseTidecrest() => new(_text);

    [Benchmark(Baseline = true), BenchmarkCategory("Add")]
    public SBig AddSystem() => _sa + _sb;

    [Benchmark, BenchmarkCategory("Add")]
    public BigInteger AddTidecrest() => _a + _b;

    [Benchmark(Baseline = true), BenchmarkCategory("Subtract")]
    public SBig SubtractSystem() => _sa - _sb;

    [Benchmark, BenchmarkCategory("Subtract")]
    public BigInteger SubtractTidecrest() => _a - _b;

    [Benchmark(Baseline = true), BenchmarkCategory("MultiplySmall")]
    public SBig MultiplySmallSystem() => _sa * _sFactor;

    [Benchmark, BenchmarkCategory("MultiplySmall")]
    public BigInteger MultiplySmallTidecrest() => _a * _factor;

    [Benchmark(Baseline = true), BenchmarkCategory("DivideSmall")]
    public SBig DivideSmallSystem() => _sa / _sFactor;

    [Benchmark, BenchmarkCategory("DivideSmall")]
    public BigInteger DivideSmallTidecrest() => _a / _factor;

    [Benchmark(Baseline = true), BenchmarkCategory("Multiply")]
    public SBig MultiplySystem() => _sa * _sb;

    [Benchmark, BenchmarkCategory("Multiply")]
    public BigInteger MultiplyTidecrest() => _a * _b;

    [Benchmark(Baseline = true), BenchmarkCategory("Divide")]
    public SBig DivideSystem() => _sa / _sb;

    [Benchmark, BenchmarkCategory("Divide")]
    public BigInteger DivideTidecrest() => _a / _b;

    [Benchmark(Baseline = true), BenchmarkCategory("Compare")]
    public bool CompareSystem() => _sa >= _sb;

    [Benchmark, BenchmarkCategory("Compare")]
    public bool CompareTidecrest() => _a >= _b;

    private static string RandomDigits(Random random, int count)
    {
        var digits = new char[count];
        // Next(9) yields 0 to 8, so the first digit is 1 to 9: without a leading zero the number
        // really has count digits.
        digits[0] = (char)('1' + random.Next(9));
        for (int i = 1; i < count; i++)
        {
            digits[i] = (char)('0' + random.Next(10));
        }

        return new string(digits);
    }
}
