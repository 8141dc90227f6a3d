using System.Collections;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework;

/// <summary>
/// What entity logic and form logic share: availability, visibility, and routines that stop when the
/// owner is hidden or closed.
/// </summary>
public abstract class ManagedLogic : Component
{
    public Node CachedTransform => Transform;
    public bool Available { get; protected set; }
    public bool Visible
    {
        get => Available && Transform.ActiveSelf;
        set { if (Available) Transform.SetActive(value); }
    }

    protected abstract Engine Engine { get; }

    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(routine, this);
    public void StopRoutine(Routine? routine) => Engine.Routines.Stop(routine);
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Put away by its manager (hidden or closed): its routines and tweens end and its node is hidden.</summary>
    internal void PutAway()
    {
        Engine.Routines.StopAll(this);
        Engine.Tweens.KillOwnedBy(this, Transform);
        Transform.SetActive(false);
    }
}
