using Tidecrest.Framework;
using Tidecrest.Framework.Entities;

namespace Tidecrest;

/// <summary>Base of every playfield entity: takes its record on show and places itself.</summary>
public abstract class Entity : EntityLogic
{
    protected EntityData? m_EntityData;

    public int Id => base.Entity.Id;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        m_EntityData = userData as EntityData;
        if (m_EntityData == null)
        {
            Log.Error("Entity data is invalid.");
            return;
        }
        CachedTransform.Name = $"[Entity {Id}]";
        if (!m_EntityData.UseNativePosition) CachedTransform.LocalPosition = m_EntityData.Position;
        if (!m_EntityData.UseNativeRotation) CachedTransform.LocalRotation = m_EntityData.Rotation;
        if (!m_EntityData.UseNativeScale) CachedTransform.LocalScale = System.Numerics.Vector3.One;
    }
}
