using System.Numerics;

namespace Tidecrest.Framework;

/// <summary>
/// The main camera: orthographic, centred at <see cref="Position"/>, showing <see cref="OrthographicSize"/>
/// world units above and below the centre. The host reports the screen size.
/// </summary>
public sealed class CameraComponent
{
    public float OrthographicSize { get; set; } = 9.6f;
    public Vector3 Position { get; set; } = Vector3.Zero;
    public float ScreenWidth { get; set; } = 1080f;
    public float ScreenHeight { get; set; } = 1920f;
    public string DeviceModel { get; set; } = "Desktop";
    public int QualityLevel { get; set; } = 5;
    public int VSyncCount { get; set; }

    public float Aspect => ScreenHeight <= 0f ? 0.5625f : ScreenWidth / ScreenHeight;
    public float VisibleWidth => 2f * OrthographicSize * Aspect;

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float unitsPerPixel = 2f * OrthographicSize / ScreenHeight;
        return new Vector2(
            Position.X + (screen.X - ScreenWidth / 2f) * unitsPerPixel,
            Position.Y - (screen.Y - ScreenHeight / 2f) * unitsPerPixel);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        float pixelsPerUnit = ScreenHeight / (2f * OrthographicSize);
        return new Vector2(
            (world.X - Position.X) * pixelsPerUnit + ScreenWidth / 2f,
            ScreenHeight / 2f - (world.Y - Position.Y) * pixelsPerUnit);
    }
}
