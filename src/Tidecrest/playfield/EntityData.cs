using System.Numerics;

namespace Tidecrest;

/// <summary>What a spawner hands to a shown entity: its serial id, type and placement.</summary>
public class EntityData
{
    public EntityData(int entityId, int typeId)
    {
        m_Id = entityId;
        m_TypeId = typeId;
    }

    protected int m_Id;
    protected int m_TypeId;

    public int Id => m_Id;
    public int TypeId => m_TypeId;
    public Vector3 Position { get; set; } = Vector3.Zero;
    /// <summary>Degrees about the screen normal.</summary>
    public float Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public bool UseNativePosition { get; set; }
    public bool UseNativeRotation { get; set; }
    public bool UseNativeScale { get; set; }
}

public sealed class GameBackgroundData : EntityData
{
    public GameBackgroundData(int entityId, int typeId) : base(entityId, typeId) { }
}

public sealed class CommonEntityData : EntityData
{
    public CommonEntityData(int entityId, int typeId) : base(entityId, typeId) { }
    public object? CommonData { get; set; }
}

/// <summary>Defined for the fire slots' cannons; nothing creates it.</summary>
public sealed class BatteryData : EntityData
{
    public BatteryData(int entityId, int typeId) : base(entityId, typeId) { }
}

/// <summary>A fish: its row and the two points of its path (start, end).</summary>
public sealed class FishData : EntityData
{
    public FishData(int entityId, int typeId, DRFish drFish) : base(entityId, typeId) { DRFish = drFish; }
    public DRFish DRFish { get; set; }
    public Pair<Vector3, Vector3> TwoPoint { get; set; } = new(Vector3.Zero, Vector3.Zero);
}

/// <summary>A cannonball: the cannon's level and its line (start, aim point).</summary>
public sealed class CannonBallData : EntityData
{
    public CannonBallData(int entityId, int typeId) : base(entityId, typeId) { }
    public Pair<Vector3, Vector3> Path { get; set; } = new(Vector3.Zero, Vector3.Zero);
    public int Level { get; set; }
}

/// <summary>A net opened by a hit: the damage it deals and the cannon's level.</summary>
public sealed class FishNetData : EntityData
{
    public FishNetData(int entityId, int typeId) : base(entityId, typeId) { }
    public BigInteger Damage { get; set; } = BigInteger.Zero;
    public int Level { get; set; }
}

/// <summary>A laser beam from one fire-slot cannon to the tapped point.</summary>
public sealed class LaserData : EntityData
{
    public LaserData(int entityId, int typeId) : base(entityId, typeId) { }
    public Vector3 TargetPoint { get; set; }
    /// <summary>The instance id of the firing cannon widget.</summary>
    public int CannonId { get; set; }
}

/// <summary>A coin label of a dying fish or an ended combo.</summary>
public sealed class DeadTipData : EntityData
{
    public DeadTipData(int entityId, int typeId) : base(entityId, typeId) { }
    public BigInteger Price { get; set; } = BigInteger.Zero;
}

/// <summary>The combo label of group-fish kills.</summary>
public sealed class GroupComboData : EntityData
{
    public GroupComboData(int entityId, int typeId) : base(entityId, typeId) { }
    public BigInteger PricePerFish { get; set; } = BigInteger.Zero;
}

/// <summary>A damage label: the damage shown and the critical part.</summary>
public sealed class BloodReduceTipData : EntityData
{
    public BloodReduceTipData(int entityId, int typeId) : base(entityId, typeId) { }
    public BigInteger Blood { get; set; } = BigInteger.Zero;
    public BigInteger Critical { get; set; } = BigInteger.Zero;
}
