/*
 * Pins down how one line of tab-separated text becomes a typed row object and how malformed text
 * is refused. The cases are literal rows, independent of the committed tables. Parse expects a row
 * to be accepted and returns the filled object; Refuse expects a DataRowParseException and returns
 * it so the test can check its message. Columns count from 0 and column 0 is a free note the
 * parser ignores, which is why the literals begin with a tab and the id sits in column 1.
 * Splitting a whole file into rows is covered separately through RowReader.DataRows.
 */
using System.Globalization;
using Tidecrest.Framework.Data;

namespace Tidecrest.Tests.Data;

public class RowParsingTests
{
    /// <summary>
    /// Works on a new object for each call, so a test starts from default field values unless it
    /// parses again into the returned row.
    /// </summary>
    private static T Parse<T>(string row) where T : DataRowBase, new()
    {
        var r = new T();
        Assert.True(r.ParseDataRow(row, null));
        return r;
    }

    /// <summary>
    /// Takes the type as a value because attribute data cannot supply a type argument.
    /// Assert.Throws wants exactly DataRowParseException; a derived type would fail the test.
    /// </summary>
    private static DataRowParseException Refuse(Type rowType, string row)
    {
        var r = (DataRowBase)Activator.CreateInstance(rowType)!;
        return Assert.Throws<DataRowParseException>(() => r.ParseDataRow(row, null));
    }

    /// <summary>
    /// A line ends at \r\n, \n or a lone \r, so "\tC\r\tD" gives two rows and "\r\r\n\n" only adds
    /// empty lines, which are dropped. A comment needs "#" as its very first character: with a
    /// blank before it the line is data. The leading tab must survive, or each column would shift
    /// by one.
    /// </summary>
    [Theory]
    [InlineData("#\t1\tBackground\n\t2\tSmallFish01\n", new[] { "\t2\tSmallFish01" })]
    [InlineData("\tA\r\n#\tB\n\n\tC\r\tD", new[] { "\tA", "\tC", "\tD" })]
    [InlineData("\tA\r\r\n\n\tB\r\n", new[] { "\tA", "\tB" })]
    [InlineData("# only comments\r\n#\t1\tNet", new string[0])]
    [InlineData(" #\tnot a comment", new[] { " #\tnot a comment" })]
    public void DataRowsSkipCommentsAndEmptyRowsUnderEveryLineEnding(string text, string[] expected)
    {
        Assert.Equal(expected, RowReader.DataRows(text).ToArray());
    }

    /// <summary>
    /// Repeated quotes at the ends all go, so ""Net"" gives Net, while the quote inside Sea"Turtle
    /// stays. Blanks around Net belong to the value, and columns beyond the last one the row class
    /// reads are ignored.
    /// </summary>
    [Theory]
    [InlineData("\t\"7\"\t\"Net\"", 7, "Net")]
    [InlineData("\"note\"\t7\t\"\"Net\"\"", 7, "Net")]
    [InlineData("\t7\tSea\"Turtle", 7, "Sea\"Turtle")]
    [InlineData("\t7\t Net ", 7, " Net ")]
    [InlineData("any note\t7\tNet\textra", 7, "Net")]
    public void QuotesAreTrimmedAtBothEndsButBlanksAndColumnZeroAreLeftAlone(string row, int id, string asset)
    {
        var e = Parse<DREntity>(row);
        Assert.Equal(id, e.Id);
        Assert.Equal(asset, e.AssetName);
    }

    /// <summary>
    /// Quotes are trimmed before the number is read, so "1 " in quotes is reported as '1 ' with its
    /// blank. The '0,7' case keeps the decimal separator a point whatever the machine's culture,
    /// and 'NaN' must be refused although the .NET float parser accepts it. The whole message is
    /// compared, so column number, property name and offending text are all part of the contract.
    /// </summary>
    [Theory]
    [InlineData(typeof(DREntity), "\t 1\tNet", "column 1 (Id): ' 1' is not a valid integer")]
    [InlineData(typeof(DREntity), "\t1 \tNet", "column 1 (Id): '1 ' is not a valid integer")]
    [InlineData(typeof(DRScene), "\t1\tMain scene\tMain\t\"1 \"", "column 4 (BackgroundMusicId): '1 ' is not a valid integer")]
    [InlineData(typeof(DRScene), "\t1\tMain scene\tMain\t1.0", "column 4 (BackgroundMusicId): '1.0' is not a valid integer")]
    [InlineData(typeof(DRSound), "\t5\tTap\tButtonTap\t50\tfalse\t 0.7\t0\t100", "column 6 (Volume): ' 0.7' is not a valid number")]
    [InlineData(typeof(DRSound), "\t5\tTap\tButtonTap\t50\tfalse\t0,7\t0\t100", "column 6 (Volume): '0,7' is not a valid number")]
    [InlineData(typeof(DRSound), "\t5\tTap\tButtonTap\t50\tfalse\tNaN\t0\t100", "column 6 (Volume): 'NaN' is not a valid number")]
    [InlineData(typeof(DRSound), "\t5\tTap\tButtonTap\t50\t true\t0.7\t0\t100", "column 5 (Loop): ' true' is not true or false")]
    [InlineData(typeof(DRCannon), "\t1\tC\tB\t 10\t1\t8\t1.2\t1.5\t100\t10\tBall\t2", "column 4 (FirePower): ' 10' is not a valid amount")]
    public void BlanksOrForeignNumberTextFailNamingTheColumn(Type rowType, string row, string message)
    {
        Assert.Equal(message, Refuse(rowType, row).Message);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("\"tRuE\"", true)]
    [InlineData("false", false)]
    [InlineData("FaLsE", false)]
    public void BooleansReadInAnyLetterCase(string text, bool expected)
    {
        // The same text fills columns 5 and 6, so both flags go through the rule in one parse.
        var form = Parse<DRUIForm>($"\t3\tnotice\tTipMessageForm\tTip\t{text}\t{text}");
        Assert.Equal(expected, form.AllowMultiInstance);
        Assert.Equal(expected, form.PauseCoveredUIForm);
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("1")]
    [InlineData("")]
    [InlineData("truee")]
    public void AnythingButTrueOrFalseIsRefusedAsABoolean(string text)
    {
        // Column 6 holds a valid false, so the failure can only come from column 5. Only the start
        // of the message is compared, which leaves its wording free.
        var e = Refuse(typeof(DRUIForm), $"\t3\tnotice\tTipMessageForm\tTip\t{text}\tfalse");
        Assert.StartsWith("column 5 (AllowMultiInstance): ", e.Message);
    }

    /// <summary>
    /// The empty text is a column that exists but holds nothing, so it is an invalid amount and not
    /// a missing column. "1e3" shows that exponent notation is refused even where it stands for a
    /// whole number.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("")]
    [InlineData("1e3")]
    [InlineData("12a")]
    public void AnAmountMustBeWholeDecimalDigits(string text)
    {
        var e = Refuse(typeof(DRCannon), $"\t1\tC\tB\t{text}\t1\t8\t1.2\t1.5\t100\t10\tBall\t2");
        Assert.Equal($"column 4 (FirePower): '{text}' is not a valid amount", e.Message);
    }

    [Fact]
    public void AnAmountRefusedByTheNumberTypeKeepsItsReason()
    {
        // The text '--5' gets as far as the number type, whose own exception must be kept as the
        // inner one while the outer message stays the same as for other bad amounts.
        var e = Refuse(typeof(DRCannon), "\t1\tC\tB\t--5\t1\t8\t1.2\t1.5\t100\t10\tBall\t2");
        Assert.Equal("column 4 (FirePower): '--5' is not a valid amount", e.Message);
        Assert.IsType<BigIntegerException>(e.InnerException);
    }

    [Fact]
    public void AmountsBeyondSixtyFourBitsParseExactly()
    {
        // The fire power has 30 digits, while a 64-bit integer ends at 19. Comparing the printed
        // digits would also expose a detour through a double, which holds only about 17
        // significant digits.
        var c = Parse<DRCannon>("\t40\tC\tB\t123456789012345678901234567890\t2.9\t11.9\t0.615\t2.67\t1\t127\tBall\t12");
        Assert.Equal("123456789012345678901234567890", c.FirePower.ToString());
    }

    /// <summary>
    /// The first absent column is the one named: the cannon row stops after column 4, so column 5
    /// is reported and not a later one. An empty row still has its column 0, so the first thing
    /// missing is the id in column 1. The chapter row lacks only its last column, which shows that
    /// the last column is not optional.
    /// </summary>
    [Theory]
    [InlineData(typeof(DRCannon), "\t1\tC\tB\t10", "column 5 (IncomeFac) is missing")]
    [InlineData(typeof(DREntity), "\t1", "column 2 (AssetName) is missing")]
    [InlineData(typeof(DREntity), "", "column 1 (Id) is missing")]
    [InlineData(typeof(DRChapter), "\t101\tBoss_Turtle\t1\t1\t1\t1\t1\t1\t1001\t1011\t1022\t1.00\t1.00\t1.5", "column 15 (MFGenDuration) is missing")]
    public void AMissingColumnIsNamed(Type rowType, string row, string message)
    {
        Assert.Equal(message, Refuse(rowType, row).Message);
    }

    /// <summary>
    /// A number must belong to a member of the enumeration, since a plain cast in C# would accept
    /// any integer. A range check would not do for ExtraIncomeType: 2 is refused here, while the
    /// Fish row below uses 4 for Diamond. Member names are refused too, so 'MidFish' fails although
    /// the type has that member.
    /// </summary>
    [Theory]
    [InlineData(typeof(DRFish), "\t1\t2\t5\t0.04,0.05\t0\t0\t0\tFish_Die\t3", "column 3 (Type): '5' is not a valid FishType")]
    [InlineData(typeof(DRFish), "\t1\t2\t1\t0.04,0.05\t0\t2\t0\tFish_Die\t3", "column 6 (ExtraType): '2' is not a valid ExtraIncomeType")]
    [InlineData(typeof(DRFish), "\t1\t2\tMidFish\t0.04,0.05\t0\t0\t0\tFish_Die\t3", "column 3 (Type): 'MidFish' is not a valid FishType")]
    [InlineData(typeof(DRUpgrade), "\t1\t4\t1\t1\t101\t0\t10\t0.10", "column 2 (Section): '4' is not a valid SectionType")]
    [InlineData(typeof(DRUpgrade), "\t1\t1\t15\t1\t101\t0\t10\t0.10", "column 3 (Category): '15' is not a valid UpCategory")]
    [InlineData(typeof(DRChapter), "\t101\tI\t1\t1\t1\t0\t1\t1\t1\t1\t1\t1\t1\t1\t1", "column 6 (Type): '0' is not a valid LevelType")]
    public void AnEnumerationTakesOnlyItsOwnNumbers(Type rowType, string row, string message)
    {
        Assert.Equal(message, Refuse(rowType, row).Message);
    }

    /// <summary>
    /// Each entry gives a row type, a row, a property and that property's value as invariant text.
    /// Enumerations appear by member name and booleans as "True", because that is how
    /// Convert.ToString prints them. Neighbouring columns carry different numbers where a swap
    /// could go unseen, such as 11, 12 and 13 in the chapter row. Text columns keep their exact
    /// spelling, so "0.50" does not become 0.5.
    /// </summary>
    public static TheoryData<Type, string, string, string> Columns() => new()
    {
        { typeof(DRMusic), "\t1\tnote\tSeaTheme", "AssetName", "SeaTheme" },
        { typeof(DRScene), "\t2\tnote\tMenu\t3", "AssetName", "Menu" },
        { typeof(DRScene), "\t2\tnote\tMenu\t3", "BackgroundMusicId", "3" },
        { typeof(DRSound), "\t9\tnote\tNewSkillTool\t80\tTRUE\t0.25\t0.5\t75", "AssetName", "NewSkillTool" },
        { typeof(DRSound), "\t9\tnote\tNewSkillTool\t80\tTRUE\t0.25\t0.5\t75", "Priority", "80" },
        { typeof(DRSound), "\t9\tnote\tNewSkillTool\t80\tTRUE\t0.25\t0.5\t75", "Loop", "True" },
        { typeof(DRSound), "\t9\tnote\tNewSkillTool\t80\tTRUE\t0.25\t0.5\t75", "Volume", "0.25" },
        { typeof(DRSound), "\t9\tnote\tNewSkillTool\t80\tTRUE\t0.25\t0.5\t75", "SpatialBlend", "0.5" },
        { typeof(DRSound), "\t9\tnote\tNewSkillTool\t80\tTRUE\t0.25\t0.5\t75", "MaxDistance", "75" },
        { typeof(DRUIForm), "\t18\tnote\tGuideMaskForm\tGuide\tfalse\ttrue", "AssetName", "GuideMaskForm" },
        { typeof(DRUIForm), "\t18\tnote\tGuideMaskForm\tGuide\tfalse\ttrue", "UIGroupName", "Guide" },
        { typeof(DRParam), "\t4\tCombo\t0.50", "Name", "Combo" },
        { typeof(DRParam), "\t4\tCombo\t0.50", "Value", "0.50" },
        { typeof(DRCannon), Cannon, "Icon", "Cannon_07" },
        { typeof(DRCannon), Cannon, "BaseIcon", "CannonBase_07" },
        { typeof(DRCannon), Cannon, "FirePower", "290" },
        { typeof(DRCannon), Cannon, "IncomeFac", "1.3" },
        { typeof(DRCannon), Cannon, "Speed", "8.6" },
        { typeof(DRCannon), Cannon, "FireDuration", "1.11" },
        { typeof(DRCannon), Cannon, "Critical", "1.68" },
        { typeof(DRCannon), Cannon, "Cost", "7440" },
        { typeof(DRCannon), Cannon, "DiamondCost", "28" },
        { typeof(DRCannon), Cannon, "BulletIcon", "Bullet_07" },
        { typeof(DRCannon), Cannon, "DiamondReward", "3" },
        { typeof(DRFish), Fish, "EntityId", "19" },
        { typeof(DRFish), Fish, "Type", "BossFish" },
        { typeof(DRFish), Fish, "Speed", "0.020,0.030" },
        { typeof(DRFish), Fish, "Blood", "69900" },
        { typeof(DRFish), Fish, "ExtraType", "Diamond" },
        { typeof(DRFish), Fish, "ExtraCount", "7" },
        { typeof(DRFish), Fish, "DieAnimator", "Boss_Die" },
        { typeof(DRFish), Fish, "Score", "9820" },
        { typeof(DRTips), Tip, "UnlockChapter", "204" },
        { typeof(DRTips), Tip, "Icon", "Icon_Laser" },
        { typeof(DRTips), Tip, "Desc", "Tips_Desc_Laser" },
        { typeof(DRTips), Tip, "DetailDesc", "Tips_Detail_Laser" },
        { typeof(DREarning), "\t1\t2\t300\t20\tIcon_Double", "Multiple", "2" },
        { typeof(DREarning), "\t1\t2\t300\t20\tIcon_Double", "Time", "300" },
        { typeof(DREarning), "\t1\t2\t300\t20\tIcon_Double", "DiamondCost", "20" },
        { typeof(DREarning), "\t1\t2\t300\t20\tIcon_Double", "Icon", "Icon_Double" },
        { typeof(DRIAP), "\t1\tcoins_small\t0.99", "ProductId", "coins_small" },
        { typeof(DRIAP), "\t1\tcoins_small\t0.99", "Price", "0.99" },
        { typeof(DRUpgrade), Upgrade, "Section", "ToolsSection" },
        { typeof(DRUpgrade), Upgrade, "Category", "Laser" },
        { typeof(DRUpgrade), Upgrade, "Level", "3" },
        { typeof(DRUpgrade), Upgrade, "UnlockChapter", "212" },
        { typeof(DRUpgrade), Upgrade, "DiamondCost", "40" },
        { typeof(DRUpgrade), Upgrade, "Cost", "5" },
        { typeof(DRUpgrade), Upgrade, "Effect", "2.60,1.20;130" },
        { typeof(DRChapter), Chapter, "Icon", "Boss_Shark" },
        { typeof(DRChapter), Chapter, "Reward", "11" },
        { typeof(DRChapter), Chapter, "OfflineReward", "12" },
        { typeof(DRChapter), Chapter, "Target", "13" },
        { typeof(DRChapter), Chapter, "Type", "Boss" },
        { typeof(DRChapter), Chapter, "BonusCoin", "14" },
        { typeof(DRChapter), Chapter, "BonusDiamond", "15" },
        { typeof(DRChapter), Chapter, "SFish", "4001,4002" },
        { typeof(DRChapter), Chapter, "MFish", "4011" },
        { typeof(DRChapter), Chapter, "BFish", "4022" },
        { typeof(DRChapter), Chapter, "SFishFac", "0.70,0.30" },
        { typeof(DRChapter), Chapter, "MFishFac", "1.00" },
        { typeof(DRChapter), Chapter, "SFGenDuration", "1.25" },
        { typeof(DRChapter), Chapter, "MFGenDuration", "6.5" },
    };

    private const string Cannon = "\t7\tCannon_07\tCannonBase_07\t290\t1.3\t8.6\t1.11\t1.68\t7440\t28\tBullet_07\t3";
    /// <summary>
    /// Type 3 reads as BossFish and extra type 4 as Diamond; the speed pair stays one text, since
    /// only tabs separate columns.
    /// </summary>
    private const string Fish = "\t2022\t19\t3\t0.020,0.030\t69900\t4\t7\tBoss_Die\t9820";
    private const string Tip = "\t13\t204\tIcon_Laser\tTips_Desc_Laser\tTips_Detail_Laser";
    /// <summary>
    /// Section 3 reads as ToolsSection and category 13 as Laser. The effect stays unsplit text at
    /// this stage.
    /// </summary>
    private const string Upgrade = "\t1303\t3\t13\t3\t212\t40\t5\t2.60,1.20;130";
    /// <summary>
    /// Id 410 is level 10 of chapter 4, and type 2 in column 6 reads as Boss.
    /// </summary>
    private const string Chapter = "\t410\tBoss_Shark\t11\t12\t13\t2\t14\t15\t4001,4002\t4011\t4022\t0.70,0.30\t1.00\t1.25\t6.5";

    [Theory]
    [MemberData(nameof(Columns))]
    public void EveryColumnLandsInItsOwnField(Type rowType, string row, string property, string expected)
    {
        var r = (DataRowBase)Activator.CreateInstance(rowType)!;
        Assert.True(r.ParseDataRow(row, null));
        // The expected id is taken from column 1 of the row itself, so the entries need not repeat
        // it.
        int id = int.Parse(row.Split('\t')[1], CultureInfo.InvariantCulture);
        Assert.Equal(id, r.Id);
        // The property is looked up by name, so renaming one in a row class means renaming it in
        // Columns; otherwise GetProperty gives null and the case fails.
        object? value = rowType.GetProperty(property)!.GetValue(r);
        Assert.Equal(expected, Convert.ToString(value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The scale is parsed only for the row named SmallFish_Scale. Fish_GroupGap has a value of the
    /// same shape, 0.6,1.2, yet leaves both factors at 0. The quotes around the first value must be
    /// gone before it is split at the comma.
    /// </summary>
    [Fact]
    public void TheSmallFishScaleRowCarriesItsTwoFactors()
    {
        var scale = Parse<DRParam>("\t3\tSmallFish_Scale\t\"0.8,1.1\"");
        Assert.Equal((0.8f, 1.1f), (scale.ScaleLow, scale.ScaleHigh));
        var other = Parse<DRParam>("\t4\tFish_GroupGap\t0.6,1.2");
        Assert.Equal((0f, 0f), (other.ScaleLow, other.ScaleHigh));
    }

    /// <summary>
    /// Exactly two numbers are needed, joined by a comma with no blank, so three numbers and "0.8,
    /// 1.1" both fail. The message quotes the whole value and not the half that was bad.
    /// </summary>
    [Theory]
    [InlineData("0.8")]
    [InlineData("0.8;1.1")]
    [InlineData("0.8,1.1,1.2")]
    [InlineData("a,b")]
    [InlineData("0.8, 1.1")]
    public void AMalformedSmallFishScaleFailsOnTheValueColumn(string value)
    {
        var e = Refuse(typeof(DRParam), $"\t3\tSmallFish_Scale\t{value}");
        Assert.Equal($"column 3 (Value): '{value}' is not two numbers joined by a comma", e.Message);
    }

    /// <summary>
    /// GetBlood takes a level id; the first level and the tenth of chapter 10 must both give the
    /// table's own figure.
    /// </summary>
    [Fact]
    public void FishBloodIsTheSameInEveryLevel()
    {
        var fish = Parse<DRFish>(Fish);
        Assert.Equal(fish.Blood, fish.GetBlood(101));
        Assert.Equal(fish.Blood, fish.GetBlood(1010));
    }

    [Fact]
    public void AReusedRowObjectForgetsTheScaleOfItsPreviousRow()
    {
        var row = Parse<DRParam>("\t3\tSmallFish_Scale\t0.8,1.1");
        // Parses a second row into the same object. If ParseDataRow set the factors only for the
        // scale row and did not clear them otherwise, Combo would still carry 0.8 and 1.1.
        Assert.True(row.ParseDataRow("\t4\tCombo\t0.5", null));
        Assert.Equal((0f, 0f), (row.ScaleLow, row.ScaleHigh));
    }
}
