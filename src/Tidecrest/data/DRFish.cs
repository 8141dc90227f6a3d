using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>A row of the fish table: one kind of fish with its model, speed, health and pay.</summary>
public sealed partial class DRFish : DataRowBase
{
    public enum FishType
    {
        SmallFish = 1,
        MidFish = 2,
        BossFish = 3,
        ScarceFish = 4,
    }

    public enum ExtraIncomeType
    {
        None = 0,
        Other = 1,
        Diamond = 4,
    }

    private int m_Id;

    public override int Id => m_Id;

    /// <summary>The entity type that shows the fish (one of the fish models).</summary>
    public int EntityId { get; private set; }

    public FishType Type { get; private set; }

    /// <summary>Lowest and highest swim step, two numbers joined by a comma.</summary>
    public string Speed { get; private set; } = string.Empty;

    /// <summary>Health; small fish have none and die from any hit.</summary>
    public BigInteger Blood { get; private set; } = BigInteger.Zero;

    public ExtraIncomeType ExtraType { get; private set; }

    /// <summary>Diamonds a boss pays when it dies.</summary>
    public int ExtraCount { get; private set; }

    /// <summary>Name of the death animation.</summary>
    public string DieAnimator { get; private set; } = string.Empty;

    /// <summary>Coins paid when the fish dies.</summary>
    public BigInteger Score { get; private set; } = BigInteger.Zero;

    /// <summary>The fish's health in the given level; the level does not change it.</summary>
    public BigInteger GetBlood(int levelId) => Blood;

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        m_Id = row.ReadInt(1, nameof(Id));
        EntityId = row.ReadInt(2, nameof(EntityId));
        Type = row.ReadEnum<FishType>(3, nameof(Type));
        Speed = row.ReadString(4, nameof(Speed));
        Blood = row.ReadAmount(5, nameof(Blood));
        ExtraType = row.ReadEnum<ExtraIncomeType>(6, nameof(ExtraType));
        ExtraCount = row.ReadInt(7, nameof(ExtraCount));
        DieAnimator = row.ReadString(8, nameof(DieAnimator));
        Score = row.ReadAmount(9, nameof(Score));
        return true;
    }
}
