using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// The part of the sea that no control of the main screen covers: below the level bar, between the
/// column of boost buttons on the left and the column of tool buttons on the right, and above the row
/// of fire slots. Taken from the main screen's layout (world units, with the camera at rest), so the
/// rectangle follows the controls if they move. Fish paths, the boss and its bar keep to it, and the
/// simulation counts the fish in it.
/// </summary>
public static class OpenWater
{
    /// <summary>Half the width a side button reaches, its rim or glow included.</summary>
    private const float ColumnReach = ToolsTemplate.ButtonSize / 2f + 11f;

    public static readonly float Left = UiKit.Px(ToolsTemplate.OfferX + ColumnReach);
    public static readonly float Right = UiKit.Px(ToolsTemplate.ToolX - ColumnReach);
    public static readonly float Top = UiKit.Px(GameFormTemplate.LevelBarLowestEdge);
    public static readonly float Bottom = UiKit.Px(GameFormTemplate.FireSlotY + GameFormTemplate.FireSlotSize / 2f);

    /// <summary>
    /// Where single fish and groups come in and go out, each just out of sight: beside the visible sea,
    /// above it, and behind the deck panel below it.
    /// </summary>
    public static readonly float SideX = ResolutionAdapter.DesignCameraWidth / 2f + 0.8f;
    public static readonly float AboveY = ResolutionAdapter.DesignOrthoGraphicSize + 0.7f;
    public static readonly float BelowY = UiKit.Px(GameFormTemplate.DeckY + GameFormTemplate.DeckHeight / 2f) - 0.5f;

    /// <summary>Fish may come in or go out at the sides at these heights: within open water's band, less a fish's half height.</summary>
    public static float SideLow => Bottom + 0.4f;
    public static float SideHigh => Top - 0.4f;

    public static float Width => Right - Left;
    public static float Height => Top - Bottom;
    public static Vector2 Centre => new((Left + Right) / 2f, (Bottom + Top) / 2f);

    /// <summary>
    /// A label of the sea (a kill's coins, a hit, a combo, a boss's reward) stays inside open water as it
    /// pops and rises, so it never slips under the top bar or a column of buttons.
    /// </summary>
    public static KeepOnScreen KeepLabelIn(Node label)
    {
        var keep = label.AddComponent<KeepOnScreen>();
        keep.WorldArea = (new Vector2(Left, Bottom), new Vector2(Right, Top));
        return keep;
    }

    /// <summary>Whether the point lies in open water (edges included).</summary>
    public static bool Contains(Vector3 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;

    /// <summary>The share of the straight way from <paramref name="a"/> to <paramref name="b"/> that lies in open water.</summary>
    public static float ShareOf(Vector3 a, Vector3 b)
    {
        // The line clipped against the rectangle (Liang and Barsky): what is left of t in 0..1.
        float t0 = 0f, t1 = 1f;
        float dx = b.X - a.X, dy = b.Y - a.Y;
        if (!Clip(-dx, a.X - Left, ref t0, ref t1) || !Clip(dx, Right - a.X, ref t0, ref t1)
            || !Clip(-dy, a.Y - Bottom, ref t0, ref t1) || !Clip(dy, Top - a.Y, ref t0, ref t1))
            return 0f;
        return t1 - t0;
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f) return q >= 0f;
        float r = q / p;
        if (p < 0f)
        {
            if (r > t1) return false;
            if (r > t0) t0 = r;
        }
        else
        {
            if (r < t0) return false;
            if (r < t1) t1 = r;
        }
        return true;
    }

    /// <summary>The live fish (not dying, the boss left out) that are in open water now.</summary>
    public static int CountFish(IReadOnlyList<Fish> fish)
    {
        int n = 0;
        for (int i = 0; i < fish.Count; i++)
        {
            var f = fish[i];
            if (f.DontFire() || f is BossFish) continue;
            if (Contains(f.CachedTransform.Position)) n++;
        }
        return n;
    }
}
