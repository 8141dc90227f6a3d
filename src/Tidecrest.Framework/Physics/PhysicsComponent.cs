namespace Tidecrest.Framework.Physics;

/// <summary>2D colliders, overlap queries and trigger contacts, delivered after the entities' updates.</summary>
public sealed class PhysicsComponent
{
    /// <summary>Finds this frame's contacts and delivers enter, stay and exit.</summary>
    public void Update(float elapseSeconds) { }
}
