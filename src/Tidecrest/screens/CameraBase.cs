using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// The main camera's behaviour: keeps the design width on any window shape and shakes the world for
/// big moments (a released electric net or laser, a boss dying). Screens are never shaken.
/// </summary>
/// <remarks>
/// The fit: a screen narrower than 9:16 would cut the sides of the sea, so the camera shows more
/// height instead (its orthographic size grows by design aspect / screen aspect); a wider screen keeps
/// the authored size. On the desktop the window letterboxes the design, so the camera sees the design
/// shape itself. The shake moves only the drawing of the world, by a new random offset of at most a
/// tenth of a unit each frame; when it stops, the world goes back to its place.
/// </remarks>
public sealed class CameraBase : Behaviour
{
    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): its camera behaviour.</summary>
    internal sealed class RunFields
    {
        public CameraBase? Current;
    }

    /// <summary>The camera behaviour of the running game, once the camera exists.</summary>
    public static CameraBase? Current => GameContext.Current.Cameras.Current;

    /// <summary>How far one frame of shaking may push the world, in world units.</summary>
    public const float ShakeRadius = 0.1f;

    public float standard_width = 1080f;
    public float standard_height = 1920f;
    /// <summary>The screen size in pixels, read when the camera starts.</summary>
    public float device_width;
    public float device_height;
    /// <summary>The shake offset applied now (zero at rest).</summary>
    public Vector3 deltaPos;

    private bool m_Started;

    /// <summary>The orthographic size the scenes are laid out for; the fit scales from it.</summary>
    public float AuthoredOrthographicSize { get; set; } = ResolutionAdapter.DesignOrthoGraphicSize;

    public bool ShakeFlag { get; private set; }

    /// <summary>Shakes the camera until <see cref="StopShake"/>.</summary>
    public void Shake() => ShakeFlag = true;

    /// <summary>Stops shaking; the world goes back to its place.</summary>
    public void StopShake()
    {
        ShakeFlag = false;
        RemoveOffset();
    }

    /// <summary>Reads the screen size and fits the camera's orthographic size to it.</summary>
    public void SetCameraSize()
    {
        var camera = Framework?.Camera;
        if (camera == null) return;
        device_width = camera.ScreenWidth;
        device_height = camera.ScreenHeight;
        camera.OrthographicSize = FitOrthographicSize(AuthoredOrthographicSize, device_width, device_height, standard_width, standard_height);
    }

    /// <summary>
    /// The orthographic size that keeps the design width on a screen of the given size: the authored size
    /// times design aspect / screen aspect on a screen narrower than the design, the authored size otherwise.
    /// </summary>
    public static float FitOrthographicSize(float authored, float deviceWidth, float deviceHeight, float standardWidth = 1080f, float standardHeight = 1920f)
    {
        if (deviceWidth <= 0f || deviceHeight <= 0f || standardWidth <= 0f || standardHeight <= 0f) return authored;
        float a = deviceWidth / deviceHeight;
        float b = standardWidth / standardHeight;
        return a < b ? authored * b / a : authored;
    }

    protected override void OnEnable()
    {
        GameContext.Current.Cameras.Current = this;
        StartCamera();
    }

    /// <summary>The fit, once, as soon as the camera is in the running scene (its first enable or its first frame).</summary>
    private void StartCamera()
    {
        if (m_Started || Framework == null) return;
        m_Started = true;
        SetCameraSize();
    }

    protected override void OnDisable()
    {
        // A camera that goes leaves the world where it belongs.
        RemoveOffset();
        if (GameContext.Current.Cameras.Current == this) GameContext.Current.Cameras.Current = null;
    }

    protected override void Update(float elapseSeconds, float realElapseSeconds)
    {
        StartCamera();
        var framework = Framework;
        // A paused game holds the world still.
        if (!ShakeFlag || framework == null || elapseSeconds <= 0f) return;
        var camera = framework.Camera;
        camera.ShakeOffset -= new Vector2(deltaPos.X, deltaPos.Y);
        deltaPos = InsideUnitSphere(framework.Random) * ShakeRadius;
        camera.ShakeOffset += new Vector2(deltaPos.X, deltaPos.Y);
    }

    private void RemoveOffset()
    {
        var camera = Framework?.Camera;
        if (camera != null) camera.ShakeOffset -= new Vector2(deltaPos.X, deltaPos.Y);
        deltaPos = Vector3.Zero;
    }

    /// <summary>A point drawn evenly inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere(IRandomSource random)
    {
        for (int i = 0; i < 32; i++)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
        return Vector3.Zero;
    }
}
