using System.Numerics;

namespace Tidecrest.Desktop.Platform;

/// <summary>Where the parts of the advertisement overlay sit, in design pixels (1080 × 1920, y down).</summary>
public static class AdOverlayLayout
{
    /// <summary>The dictionary terms of the overlay's title, caption and skip button.</summary>
    public const string TitleTerm = "Ad_Title", CaptionTerm = "Ad_Caption", SkipTerm = "Ad_Skip";

    public static readonly (float X, float Y, float W, float H) Panel = (110f, 520f, 860f, 880f);
    public static readonly Vector2 RingCentre = new(540f, 935f);
    public const float RingOuter = 175f;
    public const float RingInner = 148f;
    public static readonly (float X, float Y, float W, float H) Bar = (200f, 1170f, 680f, 16f);
    public static readonly (float X, float Y, float W, float H) SkipButton = (360f, 1240f, 360f, 110f);

    /// <summary>Whether a point (design pixels) is on the skip button.</summary>
    public static bool HitsSkip(Vector2 design) =>
        design.X >= SkipButton.X && design.X <= SkipButton.X + SkipButton.W
        && design.Y >= SkipButton.Y && design.Y <= SkipButton.Y + SkipButton.H;
}
