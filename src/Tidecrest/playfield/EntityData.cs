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
