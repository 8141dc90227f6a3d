namespace Tidecrest.Desktop.Art;

/// <summary>
/// One drawn sprite. <see cref="Rgba"/> holds straight (non-premultiplied) RGBA8 pixels,
/// row-major, top row first. The pivot is a fraction of width/height with (0,0) at the
/// top-left; anchors are named points in world units relative to the pivot, +Y up.
/// </summary>
public sealed record SpriteImage(string Name, int Width, int Height, byte[] Rgba,
    float PivotX, float PivotY,
    float PixelsPerUnit,
    IReadOnlyDictionary<string, (float X, float Y)> Anchors);
