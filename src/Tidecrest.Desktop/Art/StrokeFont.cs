/*
 * Lays out short labels from a built-in table of glyph strokes and turns them into paths.
 * CentreLines scales the strokes and moves a pen along the text, Outline thickens the result, and
 * Label measures the text, centres it and paints it. Measure repeats the pen arithmetic of
 * CentreLines without building a path, so spacing must change in both or labels drift off centre.
 * The glyph table is static and only read after it is built.
 */
using SkiaSharp;

namespace Tidecrest.Desktop.Art;

/// <summary>
/// A tiny rounded font drawn as thick round-capped strokes, so lettering never depends on the
/// fonts installed. Glyph centre lines live in a box one unit tall (0 = cap line, 1 = baseline).
/// Only the characters the art needs are defined.
/// </summary>
internal static class StrokeFont
{
    /// <summary>
    /// Width spans the centre lines only, in units of cap height; the stroke weight is added during
    /// layout, which is why 'I' can have width 0. Smooth picks a spline through the points instead
    /// of straight lines.
    /// </summary>
    private sealed record Glyph(float Width, (bool Smooth, SKPoint[] Points)[] Strokes);

    private static SKPoint[] L(params float[] xy) => Shapes.Points(xy);

    /// <summary>
    /// Samples n + 1 points, both ends included. As Y points down, -90 is the top, 0 the right and
    /// 90 the bottom; a falling range such as -50 to -310 runs the other way, over the top and
    /// round the left, as in 'C'.
    /// </summary>
    private static SKPoint[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int n = 14)
    {
        var pts = new SKPoint[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180f;
            pts[i] = new SKPoint(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return pts;
    }

    /// <summary>
    /// Runs the parts together as one stroke, so a part should begin where the previous one ends.
    /// </summary>
    private static SKPoint[] Join(params SKPoint[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// Lookup is case-sensitive: 'X' and 'x' are separate glyphs, the small one starting at 0.36
    /// below the cap line.
    /// </summary>
    private static readonly Dictionary<char, Glyph> Glyphs = new()
    {
        ['T'] = new(0.78f, new[] { (false, L(0, 0, 0.78f, 0)), (false, L(0.39f, 0, 0.39f, 1)) }),
        ['I'] = new(0f, new[] { (false, L(0, 0, 0, 1)) }),
        ['D'] = new(0.78f, new[] { (false, Join(L(0, 0.5f, 0, 0, 0.28f, 0), Arc(0.28f, 0.5f, 0.5f, 0.5f, -90, 90), L(0, 1, 0, 0.5f))) }),
        ['E'] = new(0.62f, new[] { (false, L(0.62f, 0, 0, 0, 0, 1, 0.62f, 1)), (false, L(0, 0.5f, 0.5f, 0.5f)) }),
        ['C'] = new(0.8f, new[] { (false, Arc(0.47f, 0.5f, 0.47f, 0.5f, -50, -310, 20)) }),
        ['R'] = new(0.72f, new[] { (false, Join(L(0, 1, 0, 0, 0.36f, 0), Arc(0.36f, 0.27f, 0.3f, 0.27f, -90, 90), L(0, 0.54f))),
                                 (false, L(0.3f, 0.54f, 0.72f, 1)) }),
        ['S'] = new(0.7f, new[] { (true, L(0.68f, 0.12f, 0.42f, 0, 0.08f, 0.1f, 0.06f, 0.32f, 0.36f, 0.48f, 0.64f, 0.62f, 0.68f, 0.86f, 0.4f, 1, 0.02f, 0.9f)) }),
        ['X'] = new(0.72f, new[] { (false, L(0, 0, 0.72f, 1)), (false, L(0.72f, 0, 0, 1)) }),
        ['x'] = new(0.56f, new[] { (false, L(0, 0.36f, 0.56f, 1)), (false, L(0.56f, 0.36f, 0, 1)) }),
        ['2'] = new(0.68f, new[] { (true, L(0.04f, 0.22f, 0.34f, 0, 0.64f, 0.14f, 0.6f, 0.42f, 0.3f, 0.72f, 0, 1)), (false, L(0, 1, 0.68f, 1)) }),
        ['%'] = new(0.9f, new[] { (false, Arc(0.17f, 0.2f, 0.17f, 0.2f, 0, 360, 16)), (false, L(0.8f, 0, 0.1f, 1)),
                                 (false, Arc(0.73f, 0.8f, 0.17f, 0.2f, 0, 360, 16)) }),
        ['+'] = new(0.7f, new[] { (false, L(0, 0.5f, 0.7f, 0.5f)), (false, L(0.35f, 0.15f, 0.35f, 0.85f)) }),
    };

    /// <summary>Centre lines of <paramref name="text"/> at cap height <paramref name="size"/>, top-left at (x, y).</summary>
    public static SKPath CentreLines(string text, float x, float y, float size, float weight, float tracking = 0.14f)
    {
        var path = new SKPath();
        // Half a stroke of inset puts the left edge of the thickened first letter, not its centre
        // line, at x. There is no such inset for y, so strokes reach weight / 2 above and below
        // the box.
        float pen = x + weight / 2;
        foreach (char ch in text)
        {
            if (ch == ' ') { pen += size * 0.4f; continue; }
            // A character without a glyph is left out and takes no space; Measure skips it too.
            if (!Glyphs.TryGetValue(ch, out var g)) continue;
            foreach (var (smooth, pts) in g.Strokes)
            {
                var placed = pts.Select(p => new SKPoint(pen + p.X * size, y + p.Y * size)).ToArray();
                if (smooth)
                {
                    using var s = Shapes.Smooth(placed, closed: false);
                    path.AddPath(s);
                }
                else
                {
                    // A new contour per stroke keeps the pen from drawing a line between separate
                    // strokes.
                    path.MoveTo(placed[0]);
                    for (int i = 1; i < placed.Length; i++) path.LineTo(placed[i]);
                }
            }
            // At size 100, weight 30 and default tracking, 'T' advances 78 + 30 + 14 = 122.
            pen += g.Width * size + weight + size * tracking;
        }
        return path;
    }

    /// <summary>Width of the text's outline, in the same units as <paramref name="size"/>.</summary>
    public static float Measure(string text, float size, float weight, float tracking = 0.14f)
    {
        float w = 0;
        foreach (char ch in text)
        {
            if (ch == ' ') { w += size * 0.4f; continue; }
            if (Glyphs.TryGetValue(ch, out var g)) w += g.Width * size + weight + size * tracking;
        }
        // Removes the tracking after the last letter: "TI" at size 100 and weight 30 gives 122 +
        // 44 - 14 = 152. The floor at zero covers text that added no width.
        return Math.Max(0, w - size * tracking);
    }

    /// <summary>The filled outline of the text, ready for gradient, outline and shine.</summary>
    public static SKPath Outline(string text, float x, float y, float size, float weight, float tracking = 0.14f)
    {
        using var lines = CentreLines(text, x, y, size, weight, tracking);
        return Draw.Thicken(lines, weight);
    }

    /// <summary>Bold cartoon lettering centred on (cx, cy): dark casing, vertical gradient, a shine.</summary>
    public static void Label(SKCanvas c, string text, float cx, float cy, float size, SKColor top, SKColor bottom, SKColor ink,
        float boldness = 0.3f)
    {
        float weight = size * boldness;
        // Measure and Outline both use the default tracking here; passing it to just one would
        // spoil the centring.
        float w = Measure(text, size, weight);
        using var glyphs = Outline(text, cx - w / 2, cy - size / 2, size, weight);
        // The casing goes down first so the gradient covers the part of it that falls inside the
        // letters.
        using (var casing = Draw.Stroke(ink, size * 0.2f)) c.DrawPath(glyphs, casing);
        Draw.Gradient(c, glyphs, top, bottom);
    }
}
