using SkiaSharp;

namespace Tidecrest.Desktop.Art;

/// <summary>Colour arithmetic used by every family.</summary>
internal static class Col
{
    /// <summary>The deep ink all outlines lean towards.</summary>
    public static readonly SKColor InkBase = Hex(0x1C1230);

    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor Light(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor Dark(SKColor c, float t) => Mix(c, InkBase.WithAlpha(c.Alpha), t);

    /// <summary>The outline colour for a fill: the fill sunk most of the way into the ink.</summary>
    public static SKColor Ink(SKColor c) => Mix(c.WithAlpha(255), InkBase, 0.74f);

    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f));

    /// <summary>Darker, slightly desaturated and purpler: the boss version of a colour.</summary>
    public static SKColor Menace(SKColor c)
    {
        c.ToHsv(out float h, out float s, out float v);
        var shifted = SKColor.FromHsv(h, Math.Min(100f, s * 1.05f), v * 0.68f, c.Alpha);
        return Mix(shifted, Hex(0x3A1446, c.Alpha), 0.16f);
    }
}
