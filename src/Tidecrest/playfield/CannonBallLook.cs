namespace Tidecrest;

/// <summary>
/// How big each level's cannonball is drawn: its head, and what reaches out beside it (a glow, a ring,
/// sparkles). The drawing of the balls follows these numbers, and a ball hits what lies within half
/// its drawn width, so a big ball of a high level hits like it looks. Design pixels, 100 to a unit.
/// </summary>
public static class CannonBallLook
{
    public const int LevelsPerTier = 5;

    /// <summary>The material tier (0 bronze … 7 obsidian) and the step inside it (1 … 5) of a level.</summary>
    public static (int Tier, int Step) Split(int level)
    {
        int l = Math.Max(1, level);
        return ((l - 1) / LevelsPerTier, (l - 1) % LevelsPerTier + 1);
    }

    /// <summary>The radius of the ball's head.</summary>
    public static float HeadRadius(int level)
    {
        var (tier, step) = Split(level);
        return 9f + tier * 0.45f + step * 0.55f;
    }

    /// <summary>The radius of the glow round the head: wide at the last step of a tier.</summary>
    public static float GlowRadius(int level) => HeadRadius(level) * (Split(level).Step >= 5 ? 2.6f : 1.7f);

    /// <summary>Where the two sparkles beside the head (from the third step of a tier) sit, and their size.</summary>
    public static float SparkleOffset(int level) => HeadRadius(level) * 1.5f;
    public static float SparkleSize(int level) => HeadRadius(level) * 0.55f;

    /// <summary>Half the ball's drawn width: the farthest any part of it reaches to the side.</summary>
    public static float HalfWidthPixels(int level)
    {
        float reach = GlowRadius(level);
        if (Split(level).Step >= 3) reach = MathF.Max(reach, SparkleOffset(level) + SparkleSize(level));
        return reach;
    }

    /// <summary>The radius within which a ball of the level hits, in world units: half its drawn width.</summary>
    public static float HitRadius(int level) => UiKit.Px(HalfWidthPixels(level));
}
