using System.Numerics;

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

    public static float Width => Right - Left;
    public static float Height => Top - Bottom;
    public static Vector2 Centre => new((Left + Right) / 2f, (Bottom + Top) / 2f);

    /// <summary>Whether the point lies in open water (edges included).</summary>
    public static bool Contains(Vector3 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;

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
