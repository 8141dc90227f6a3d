using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>
/// A row of the upgrade table: one level of one upgradable property, with the level id it opens at,
/// its prices and its effect value (whose form depends on the category).
/// </summary>
public sealed partial class DRUpgrade : DataRowBase
{
    public enum SectionType
    {
        BaseSection = 1,
        SkillSection = 2,
        ToolsSection = 3,
    }

    public enum UpCategory
    {
        Hurt = 1,
        SmallFishEarning = 2,
        MidFishEarning = 3,
        BossFishEarning = 4,
        NetProbability = 5,
        NetRange = 6,
        LowerCost = 7,
        HigherPrice = 8,
        FireVelocity = 9,
        CriticalProbability = 10,
        Bounds = 11,
        Electrified = 12,
        Laser = 13,
        PolluteWeak = 14,
    }

    private int m_Id;

    public override int Id => m_Id;

    public SectionType Section { get; private set; }

    public UpCategory Category { get; private set; }

    /// <summary>The level this row describes (1, 2, …).</summary>
    public int Level { get; private set; }

    /// <summary>The level id (chapter × 100 + level) from which this level can be had.</summary>
    public int UnlockChapter { get; private set; }

    /// <summary>Price in diamonds of reaching this level.</summary>
    public int DiamondCost { get; private set; }

    /// <summary>Price in coins of reaching this level.</summary>
    public BigInteger Cost { get; private set; } = BigInteger.Zero;

    /// <summary>
    /// The effect value: a decimal for base and skill categories, a whole count for <see cref="UpCategory.Bounds"/>,
    /// and "duration,size;cool-down" for the tools.
    /// </summary>
    public string Effect { get; private set; } = string.Empty;

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        m_Id = row.ReadInt(1, nameof(Id));
        Section = row.ReadEnum<SectionType>(2, nameof(Section));
        Category = row.ReadEnum<UpCategory>(3, nameof(Category));
        Level = row.ReadInt(4, nameof(Level));
        UnlockChapter = row.ReadInt(5, nameof(UnlockChapter));
        DiamondCost = row.ReadInt(6, nameof(DiamondCost));
        Cost = row.ReadAmount(7, nameof(Cost));
        Effect = row.ReadString(8, nameof(Effect));
        return true;
    }
}
