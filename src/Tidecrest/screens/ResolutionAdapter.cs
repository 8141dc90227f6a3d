/*
 * Measures how wide the camera's view is and derives a scale that shrinks content on views
 * narrower than the design. Init resets the values to the design, then overwrites them from the
 * camera; the properties read and write the current game context's fields, so a reader before Init
 * gets design values.
 */
using Tidecrest.Framework;

namespace Tidecrest;

/// <summary>The design's camera size and what the launch measured of the real screen.</summary>
public static class ResolutionAdapter
{
    public const float DesignOrthoGraphicSize = 9.6f;
    public const float DesignCameraWidth = 10.8f;

    /// <summary>What one run measured (one per game, in its <see cref="GameContext"/>).</summary>
    internal sealed class RunFields
    {
        public float OrthoGraphicSize = DesignOrthoGraphicSize;
        public float CameraWidth = DesignCameraWidth;
        public float HorizontalScale = 1f;
        public float VerticalScale = 1f;
    }

    private static RunFields F => GameContext.Current.Resolution;

    public static float OrthoGraphicSize { get => F.OrthoGraphicSize; private set => F.OrthoGraphicSize = value; }
    public static float CameraWidth { get => F.CameraWidth; private set => F.CameraWidth = value; }
    public static float HorizontalScale { get => F.HorizontalScale; private set => F.HorizontalScale = value; }
    public static float VerticalScale { get => F.VerticalScale; private set => F.VerticalScale = value; }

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
        // Resetting first means the early returns below leave design values and scales of 1, not
        // those of an earlier call.
        ResetForNewRun();
        if (camera == null)
        {
            Log.Debug("Camera is null, will use default size");
            return;
        }
        OrthoGraphicSize = camera.OrthographicSize;
        // Orthographic size is half the view's height, so doubling it and multiplying by the
        // aspect ratio gives the width.
        CameraWidth = camera.ScreenWidth / camera.ScreenHeight * 2f * OrthoGraphicSize;
        if (CameraWidth > DesignCameraWidth) return;
        // Reached only at or below the design width: a camera width of 8.64 gives 8.64 / 10.8 =
        // 0.8 on both axes.
        HorizontalScale = CameraWidth / DesignCameraWidth;
        VerticalScale = HorizontalScale;
    }

    public static float GetMinGameSceneWidth() => Math.Min(CameraWidth, DesignCameraWidth);
}
