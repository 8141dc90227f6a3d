using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>
/// A row of the chapter table: one level (id = chapter × 100 + level) with its fish, spawn pace,
/// target and rewards.
/// </summary>
public sealed partial class DRChapter : DataRowBase
{
    public enum LevelType
    {
        Common = 1,
        Boss = 2,
    }

    private int m_Id;

    /// <summary>The level id, chapter × 100 + level.</summary>
    public override int Id => m_Id;

    /// <summary>Texture name of the level's boss picture.</summary>
    public string Icon { get; private set; } = string.Empty;

    /// <summary>Coins paid when the level is passed.</summary>
    public BigInteger Reward { get; private set; } = BigInteger.Zero;

    /// <summary>Coins earned over one full offline window at this level.</summary>
    public BigInteger OfflineReward { get; private set; } = BigInteger.Zero;

    /// <summary>Coins to earn within the level to pass it.</summary>
    public BigInteger Target { get; private set; } = BigInteger.Zero;

    public LevelType Type { get; private set; }

    /// <summary>Coins of the treasure reward.</summary>
    public BigInteger BonusCoin { get; private set; } = BigInteger.Zero;

    /// <summary>Diamonds of the treasure reward.</summary>
    public int BonusDiamond { get; private set; }

    /// <summary>Small fish ids, comma-separated.</summary>
    public string SFish { get; private set; } = string.Empty;

    /// <summary>Mid fish ids, comma-separated.</summary>
    public string MFish { get; private set; } = string.Empty;

    /// <summary>The boss fish id.</summary>
    public int BFish { get; private set; }

    /// <summary>Probabilities of the <see cref="SFish"/> entries, comma-separated, same order.</summary>
    public string SFishFac { get; private set; } = string.Empty;

    /// <summary>Probabilities of the <see cref="MFish"/> entries, comma-separated, same order.</summary>
    public string MFishFac { get; private set; } = string.Empty;

    /// <summary>Seconds between small-fish spawns.</summary>
    public float SFGenDuration { get; private set; }

    /// <summary>Seconds between mid-fish spawns.</summary>
    public float MFGenDuration { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        m_Id = row.ReadInt(1, nameof(Id));
        Icon = row.ReadString(2, nameof(Icon));
        Reward = row.ReadAmount(3, nameof(Reward));
        OfflineReward = row.ReadAmount(4, nameof(OfflineReward));
        Target = row.ReadAmount(5, nameof(Target));
        Type = row.ReadEnum<LevelType>(6, nameof(Type));
        BonusCoin = row.ReadAmount(7, nameof(BonusCoin));
        BonusDiamond = row.ReadInt(8, nameof(BonusDiamond));
        SFish = row.ReadString(9, nameof(SFish));
        MFish = row.ReadString(10, nameof(MFish));
        BFish = row.ReadInt(11, nameof(BFish));
        SFishFac = row.ReadString(12, nameof(SFishFac));
        MFishFac = row.ReadString(13, nameof(MFishFac));
        SFGenDuration = row.ReadFloat(14, nameof(SFGenDuration));
        MFGenDuration = row.ReadFloat(15, nameof(MFGenDuration));
        return true;
    }
}
