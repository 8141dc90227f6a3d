using Tidecrest.Framework;
using Tidecrest.Framework.Entities;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>Base of every playfield entity: takes its record on show and places itself.</summary>
public abstract class Entity : EntityLogic
{
    protected EntityData? m_EntityData;

    /// <summary>The named animations of the entity's object; none when it has none.</summary>
    public TweenAnimator? CachedAnimation { get; private set; }

    public int Id => base.Entity.Id;

    /// <summary>True while this logic's entity is shown by the entity manager.</summary>
    public bool IsShown => Available && GameEntry.Entity.GetEntity(Id)?.Logic == this;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CachedAnimation = CachedTransform.GetComponent<TweenAnimator>();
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
        CachedTransform.Name = "[Entity " + Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
        if (!m_EntityData.UseNativePosition) CachedTransform.LocalPosition = m_EntityData.Position;
        if (!m_EntityData.UseNativeRotation) CachedTransform.LocalRotation = m_EntityData.Rotation;
        if (!m_EntityData.UseNativeScale) CachedTransform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>Hides this entity by its serial id if it is still shown.</summary>
    protected void HideSelf()
    {
        if (IsShown) GameEntry.Entity.HideEntity(Id);
    }
}
