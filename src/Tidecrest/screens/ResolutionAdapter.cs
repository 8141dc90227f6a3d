using Tidecrest.Framework;

namespace Tidecrest;

/// <summary>The design's camera size and what the launch measured of the real screen.</summary>
public static class ResolutionAdapter
{
    public const float DesignOrthoGraphicSize = 9.6f;
    public const float DesignCameraWidth = 10.8f;

    public static float OrthoGraphicSize { get; private set; } = DesignOrthoGraphicSize;
    public static float CameraWidth { get; private set; } = DesignCameraWidth;
    public static float HorizontalScale { get; private set; } = 1f;
    public static float VerticalScale { get; private set; } = 1f;

    static ResolutionAdapter() => RunState.Register(typeof(ResolutionAdapter), ResetForNewRun);

    /// <summary>Back to the design values, as before the launch measures the screen.</summary>
    public static void ResetForNewRun()
    {
        OrthoGraphicSize = DesignOrthoGraphicSize;
        CameraWidth = DesignCameraWidth;
        HorizontalScale = VerticalScale = 1f;
    }

    public static void Init() => Init(GameEntry.Framework?.Camera);

    public static void Init(CameraComponent? camera)
    {
        ResetForNewRun();
        if (camera == null)
        {
            Log.Debug("Camera is null, will use default size");
            return;
        }
        OrthoGraphicSize = camera.OrthographicSize;
        CameraWidth = camera.ScreenWidth / camera.ScreenHeight * 2f * OrthoGraphicSize;
        if (CameraWidth > DesignCameraWidth) return;
        HorizontalScale = CameraWidth / DesignCameraWidth;
        VerticalScale = HorizontalScale;
    }

    public static float GetMinGameSceneWidth() => Math.Min(CameraWidth, DesignCameraWidth);
}
