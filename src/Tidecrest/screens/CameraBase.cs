using Tidecrest.Framework;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// The main camera's behaviour: keeps the design width on any window shape and shakes the world for
/// big moments (a released electric net or laser, a boss dying). Screens are never shaken.
/// </summary>
public sealed class CameraBase : Behaviour
{
    static CameraBase() => RunState.Register(typeof(CameraBase), () => s_Current = null);

    private static CameraBase? s_Current;

    /// <summary>The camera behaviour of the running game, once the camera exists.</summary>
    public static CameraBase? Current => s_Current;

    public bool ShakeFlag { get; private set; }

    /// <summary>Shakes the camera until <see cref="StopShake"/>.</summary>
    public void Shake() => ShakeFlag = true;

    public void StopShake()
    {
        ShakeFlag = false;
        if (Framework != null) Framework.Camera.ShakeOffset = default;
    }

    protected override void OnEnable() => s_Current = this;

    protected override void OnDisable()
    {
        if (s_Current == this) s_Current = null;
    }
}
