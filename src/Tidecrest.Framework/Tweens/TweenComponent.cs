namespace Tidecrest.Framework.Tweens;

/// <summary>Tweens addressed by owner and id, advanced once a frame after the behaviours.</summary>
public sealed class TweenComponent
{
    /// <summary>Advances every live tween by the frame's game time (or real time, for unscaled tweens).</summary>
    public void Update(float elapseSeconds, float realElapseSeconds) { }
}
