using CsCheck;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Tests.Framework;

/// <summary>
/// Line breaking with a font of fixed widths: a Latin character is one unit wide, a Chinese character
/// (and a full-width mark) two.
/// </summary>
public class LineBreakerTests
{
    private static float Measure(string line) => line.Sum(c => LineBreaker.IsCjk(c) ? 2f : 1f);

    private static string[] Lines(string text, float width) => LineBreaker.Wrap(text, width, Measure).Split('\n');

    [Theory]
    // The tool step's bubble: the "！" stays with the character before it instead of starting a line alone.
    [InlineData("现在点击海面，撒出电网！", 22f, new[] { "现在点击海面，", "撒出电网！" })]
    [InlineData("現在點擊海面，撒出電網！", 22f, new[] { "現在點擊海面，", "撒出電網！" })]
    // A comma never starts a line; an opening bracket never ends one.
    [InlineData("点击海面，瞄准开炮", 8f, new[] { "点击海", "面，瞄", "准开炮" })]
    [InlineData("合成大炮（自动）", 10f, new[] { "合成大炮", "（自动）" })]
    [InlineData("每条鱼「双倍」", 8f, new[] { "每条鱼", "「双倍」" })]
    // ASCII forms too.
    [InlineData("buy the level (Lv.12) now", 14f, new[] { "buy the level", "(Lv.12) now" })]
    [InlineData("cost -18 % and +18 % more", 12f, new[] { "cost -18 %", "and +18 %", "more" })]
    public void PunctuationStaysWithItsNeighbour(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Theory]
    // Greedy filling would leave "while." alone on the second line.
    [InlineData("Every fish you catch pays double for a while.", 42f, new[] { "Every fish you catch", "pays double for a while." })]
    [InlineData("Touch the sea to aim your cannons!", 30f, new[] { "Touch the sea to", "aim your cannons!" })]
    [InlineData("Now tap the sea to cast the net!", 26f, new[] { "Now tap the sea", "to cast the net!" })]
    [InlineData("点击海面，瞄准开炮！", 16f, new[] { "点击海面，", "瞄准开炮！" })]
    public void TheLinesOfAParagraphAreEvenedOut(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Theory]
    [InlineData("short", 20f, "short")]
    [InlineData("", 20f, "")]
    [InlineData("two lines\nkept apart", 40f, "two lines\nkept apart")]
    // A word wider than the line gets a line of its own.
    [InlineData("an extraordinarily long word", 8f, "an\nextraordinarily\nlong\nword")]
    public void BreaksInTheTextStayAndOverlongWordsStandAlone(string text, float width, string expected)
    {
        Assert.Equal(expected, LineBreaker.Wrap(text, width, Measure));
    }

    /// <summary>Words and Chinese characters with punctuation between them, as the dictionaries have them.</summary>
    private static readonly Gen<string> s_Text =
        Gen.OneOf(
                Gen.String[Gen.Char['a', 'z'], 1, 9],
                Gen.Char["的鱼炮海面点击合成钻石"].Select(c => c.ToString()),
                Gen.Char["，。！？、；：」』）》,.!?;:)"].Select(c => c.ToString()),
                Gen.Char["「『（《("].Select(c => c.ToString()),
                Gen.Const(" "))
            .Array[1, 40]
            .Select(parts => string.Concat(parts).Trim())
            .Where(s => s.Length > 0);

    [Fact]
    public void NoLineStartsWithClosingOrEndsWithOpeningPunctuationAndNothingIsLost()
    {
        Gen.Select(s_Text, Gen.Int[4, 30]).Sample((text, width) =>
        {
            var lines = Lines(text, width);
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i];
                if (i > 0 && line.Length > 0)
                    Assert.False(LineBreaker.IsClosing(line[0]), $"'{line}' starts with closing punctuation in {string.Join(" | ", lines)}");
                if (i < lines.Length - 1 && line.Length > 0)
                    Assert.False(LineBreaker.IsOpening(line[^1]), $"'{line}' ends with opening punctuation in {string.Join(" | ", lines)}");
                // Only a piece that can not be broken may be wider than the line.
                if (Measure(line) > width) Assert.Single(LineBreaker.Units(line));
            }
            Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        }, iter: 2000);
    }
}
