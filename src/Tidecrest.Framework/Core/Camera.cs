using System.Numerics;

namespace Tidecrest.Framework;

/// <summary>
/// The main camera: orthographic, centred at <see cref="Position"/>, showing <see cref="OrthographicSize"/>
/// world units above and below the centre. The host reports the screen size (in design pixels).
/// </summary>
/// <remarks>
/// Three spaces meet here. Screen: design pixels, (0, 0) at the top left, +Y down — what the host feeds.
/// Canvas: the space of screen canvases, 100 design pixels to a unit, (0, 0) at the screen centre, +Y up;
/// it never moves. World: the sea, seen through the camera. <see cref="ShakeOffset"/> moves only the
/// drawing of the world: the meaning of a touch follows <see cref="Position"/> alone.
/// </remarks>
public sealed class CameraComponent
{
    /// <summary>Design pixels per canvas unit.</summary>
    public const float CanvasPixelsPerUnit = 100f;

    public float OrthographicSize { get; set; } = 9.6f;
    public Vector3 Position { get; set; } = Vector3.Zero;
    /// <summary>Where a shake has pushed the world's drawing; added to <see cref="Position"/> only when world items are drawn.</summary>
    public Vector2 ShakeOffset { get; set; }
    public float ScreenWidth { get; set; } = 1080f;
    public float ScreenHeight { get; set; } = 1920f;
    public string DeviceModel { get; set; } = "Desktop";
    public int QualityLevel { get; set; } = 5;
    public int VSyncCount { get; set; }

    public float Aspect => ScreenHeight <= 0f ? 0.5625f : ScreenWidth / ScreenHeight;
    public float VisibleWidth => 2f * OrthographicSize * Aspect;

    /// <summary>The world point under a screen point (the shake left out).</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float unitsPerPixel = 2f * OrthographicSize / ScreenHeight;
        return new Vector2(
            Position.X + (screen.X - ScreenWidth / 2f) * unitsPerPixel,
            Position.Y - (screen.Y - ScreenHeight / 2f) * unitsPerPixel);
    }

    /// <summary>The screen point of a world point (the shake left out).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        float pixelsPerUnit = ScreenHeight / (2f * OrthographicSize);
        return new Vector2(
            (world.X - Position.X) * pixelsPerUnit + ScreenWidth / 2f,
            ScreenHeight / 2f - (world.Y - Position.Y) * pixelsPerUnit);
    }

    /// <summary>The point of the screen canvases under a screen point.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new((screen.X - ScreenWidth / 2f) / CanvasPixelsPerUnit, (ScreenHeight / 2f - screen.Y) / CanvasPixelsPerUnit);

    /// <summary>The screen point of a point on the screen canvases.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(canvas.X * CanvasPixelsPerUnit + ScreenWidth / 2f, ScreenHeight / 2f - canvas.Y * CanvasPixelsPerUnit);

    /// <summary>The world point shown where a canvas point is drawn (world and canvas agree while the camera rests at the design size).</summary>
    public Vector2 CanvasToWorld(Vector2 canvas) => ScreenToWorld(CanvasToScreen(canvas));

    public Vector2 WorldToCanvas(Vector2 world) => ScreenToCanvas(WorldToScreen(world));
}
