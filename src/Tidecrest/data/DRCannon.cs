using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>A row of the cannon table: one cannon level (the id) with its power, pace, prices and sprites.</summary>
public sealed partial class DRCannon : DataRowBase
{
    private int m_Id;

    /// <summary>The cannon level.</summary>
    public override int Id => m_Id;

    /// <summary>Barrel sprite.</summary>
    public string Icon { get; private set; } = string.Empty;

    /// <summary>Base sprite.</summary>
    public string BaseIcon { get; private set; } = string.Empty;

    /// <summary>Damage of one cannonball.</summary>
    public BigInteger FirePower { get; private set; } = BigInteger.Zero;

    /// <summary>Coin factor a small fish takes over from the cannon that hit it last.</summary>
    public float IncomeFac { get; private set; }

    /// <summary>Cannonball speed.</summary>
    public float Speed { get; private set; }

    /// <summary>Seconds between two shots.</summary>
    public float FireDuration { get; private set; }

    /// <summary>Damage factor of a critical hit.</summary>
    public float Critical { get; private set; }

    /// <summary>Price in coins; also the base of the sale price.</summary>
    public BigInteger Cost { get; private set; } = BigInteger.Zero;

    /// <summary>Price in diamonds in the shop.</summary>
    public int DiamondCost { get; private set; }

    /// <summary>Cannonball sprite.</summary>
    public string BulletIcon { get; private set; } = string.Empty;

    /// <summary>Diamonds paid when this level is reached for the first time.</summary>
    public int DiamondReward { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        m_Id = row.ReadInt(1, nameof(Id));
        Icon = row.ReadString(2, nameof(Icon));
        BaseIcon = row.ReadString(3, nameof(BaseIcon));
        FirePower = row.ReadAmount(4, nameof(FirePower));
        IncomeFac = row.ReadFloat(5, nameof(IncomeFac));
        Speed = row.ReadFloat(6, nameof(Speed));
        FireDuration = row.ReadFloat(7, nameof(FireDuration));
        Critical = row.ReadFloat(8, nameof(Critical));
        Cost = row.ReadAmount(9, nameof(Cost));
        DiamondCost = row.ReadInt(10, nameof(DiamondCost));
        BulletIcon = row.ReadString(11, nameof(BulletIcon));
        DiamondReward = row.ReadInt(12, nameof(DiamondReward));
        return true;
    }
}
