/*
 * Paints the playfield sprites and pairs each name with a function that renders it when called.
 * Coin, Gem, Crown, Net and Treasure are public, so other drawing code can paint them on its own
 * canvas, sized by a radius, width or scale argument. The private drawings use fixed numbers
 * chosen together with the sizes in Entries. Painting runs from back to front, so the order of
 * calls is the layering, and a method that moves, turns or scales the canvas restores it before
 * returning. Lightning is the one drawing that uses random numbers, with a fixed seed.
 */
using SkiaSharp;

namespace Tidecrest.Desktop.Art;

/// <summary>
/// Playfield pieces: nets, coins, gems, sparkles, the tool effects (lightning web, poison bubble,
/// laser segment), the aim marker, the treasure chest and the crown. The coin, gem, crown and net
/// drawings are shared with the icons.
/// </summary>
internal static class Effects
{
    private const float Scale = 2f;

    /// <summary>
    /// Holds the same fourteen names that Entries yields, so that a name can be tested without
    /// building any sprite. The two lists are kept in step by hand, and the ordinal comparer makes
    /// the lookup case-sensitive.
    /// </summary>
    public static readonly HashSet<string> Names = new(StringComparer.Ordinal)
    {
        "S_Net1", "S_Net2", "S_Net3", "Coin", "Diamond", "Star", "Spark", "Lightning", "PoisonBubble",
        "LaserBeam", "FireCross", "Treasure", "Crown", "Burst_Critical",
    };

    public static readonly SKColor Rope = Col.Hex(0xE2BC82), RopeDark = Col.Hex(0x8A6234);

    public static IEnumerable<(string, Func<SpriteImage>)> Entries()
    {
        for (int n = 1; n <= 3; n++)
        {
            // Each function runs after its pair is yielded and captures variables, not values.
            // Without this copy all three would share n and draw whatever level it had reached by
            // then.
            int level = n;
            yield return ($"S_Net{level}", () => SpriteCanvas.Trimmed($"S_Net{level}", 110, Scale, c => Net(c, level, 72)));
        }
        yield return ("Coin", () => SpriteCanvas.Trimmed("Coin", 30, Scale, c => Coin(c, 19)));
        yield return ("Diamond", () => SpriteCanvas.Trimmed("Diamond", 34, Scale, c => Gem(c, 40, sparkle: true)));
        yield return ("Star", () => SpriteCanvas.Trimmed("Star", 30, Scale, Sparkle));
        yield return ("Spark", () => SpriteCanvas.Trimmed("Spark", 18, Scale, Spark));
        yield return ("Lightning", () => SpriteCanvas.Trimmed("Lightning", 150, Scale, Lightning));
        yield return ("PoisonBubble", () => SpriteCanvas.Trimmed("PoisonBubble", 30, Scale, PoisonBubble));
        // The 72 by 128 size is twice the hw and hh used inside LaserBeam. Change them together,
        // or the beam no longer fills its segment.
        yield return ("LaserBeam", () => SpriteCanvas.Fixed("LaserBeam", 72, 128, 0.5f, 0.5f, Scale, LaserBeam));
        yield return ("FireCross", () => SpriteCanvas.Trimmed("FireCross", 60, Scale, FireCross));
        yield return ("Treasure", () => SpriteCanvas.Trimmed("Treasure", 110, Scale, c => Treasure(c, 1f)));
        yield return ("Crown", () => SpriteCanvas.Trimmed("Crown", 60, Scale, c => Crown(c, 0, 8, 76)));
        yield return ("Burst_Critical", () => SpriteCanvas.Trimmed("Burst_Critical", 82, Scale, CriticalBurst));
    }

    /// <summary>The frame of a critical hit's number: a yellow-to-orange starburst with a hot centre.</summary>
    private static void CriticalBurst(SKCanvas c)
    {
        var ink = Col.Hex(0x5A1E06);
        using var outer = Shapes.Star(0, 0, 12, 64, 44, 0, 3);
        Draw.Shadow(c, outer, 2, 5, 5, 0.35f);
        Draw.Body(c, outer, Col.Hex(0xFFE35A), Col.Hex(0xFF7A1A), ink, 3.5f, 0.25f);
        // Twelve points sit 30 degrees apart, so a turn of 15 puts the inner points over the outer
        // star's notches. They reach radius 46 against 44 for the notches, which lets the hot
        // centre touch the outline there.
        using var inner = Shapes.Star(0, 0, 12, 46, 34, 15, 2);
        using (var hot = Draw.Shader(Draw.Radial(new SKPoint(0, -4), 46,
                   new[] { Col.Hex(0xFFF7C8), Col.Hex(0xFFC93C), Col.A(Col.Hex(0xFF9A2A), 0.9f) })))
            c.DrawPath(inner, hot);
        Draw.Shine(c, new SKRect(-30, -40, 6, -28), 0.5f, -12);
    }

    // ------------------------------------------------------------------ nets

    /// <summary>A rope net: spokes and rings like a web; higher levels add spokes, rings, a doubled rim and floats.</summary>
    public static void Net(SKCanvas c, int level, float r, SKColor? tint = null)
    {
        // The outline colour is derived from the rope colour, so a tint recolours the whole web
        // and its rings. The floats keep their own red and white.
        var rope = tint ?? Rope;
        var ink = Col.Ink(rope);
        // Level 1 gives 6 spokes and 2 rings, level 2 gives 8 and 3, level 3 gives 12 and 4. Any
        // other level falls into the 12 spoke case, and above 3 it gains rings but loses the halo
        // and thicker strands, which test for exactly 3.
        int spokes = level switch { 1 => 6, 2 => 8, _ => 12 };
        int rings = level + 1;
        using var disc = Shapes.Circle(0, 0, r);
        using (var fill = Draw.Shader(Draw.Radial(new SKPoint(0, 0), r,
                   new[] { Col.A(Col.Light(rope, 0.6f), 0.05f), Col.A(Col.Light(rope, 0.5f), 0.22f) })))
            c.DrawPath(disc, fill);
        if (level == 3) Draw.Halo(c, disc, Col.A(Col.Hex(0xFFE27A), 0.5f), 6, 8);

        using var web = new SKPath();
        // Half the angle between two spokes: 30 degrees at level 1, 15 at level 3.
        float rot = 180f / spokes;
        var spokeEnds = Shapes.Ring(0, 0, spokes, r, rot);
        foreach (var e in spokeEnds) { web.MoveTo(0, 0); web.LineTo(e); }
        // Stops short of the last ring because the rim is drawn by RopeRing. At level 2 with r =
        // 72 the strands sit at radius 24 and 48.
        for (int i = 1; i < rings; i++)
        {
            float rr = r * i / rings;
            // Slightly sagging strands between spokes.
            var pts = Shapes.Ring(0, 0, spokes, rr, rot);
            web.MoveTo(pts[0]);
            for (int k = 1; k <= spokes; k++)
            {
                var a = pts[k - 1];
                // The modulo joins the last strand back to the first spoke.
                var b = pts[k % spokes];
                // The control point is pulled 8% towards the centre. A quadratic curve goes half
                // way to its control point, so the strand itself sags by about 4%.
                var mid = Shapes.Lerp(Shapes.Mid(a, b), new SKPoint(0, 0), 0.08f);
                web.QuadTo(mid, b);
            }
        }
        float w = level == 3 ? 3.4f : 3f;
        // Spokes and strands share one path so that all the dark casing lies beneath all the rope.
        // Cased one at a time, later lines would cut dark edges across earlier ones.
        Draw.CasedLine(c, web, rope, ink, w, 1.3f);
        // Knots where strands cross.
        using var knot = Draw.Fill(Col.Light(rope, 0.2f));
        using var knotInk = Draw.Stroke(ink, 1.2f);
        for (int i = 1; i < rings; i++)
            foreach (var p in Shapes.Ring(0, 0, spokes, r * i / rings, rot))
            {
                c.DrawCircle(p, w * 0.85f, knot);
                c.DrawCircle(p, w * 0.85f, knotInk);
            }

        // The rope widths, the 9 unit inset and the float size below are fixed and do not shrink
        // with r, so a small net gets a proportionally heavier rim. The second rim needs r above
        // 9.
        RopeRing(c, r, rope, ink, 7.5f);
        if (level >= 2) RopeRing(c, r * 0.32f, rope, ink, 4.5f);
        if (level >= 3)
        {
            RopeRing(c, r - 9, rope, ink, 4f);
            // Six floats fall every 60 degrees while the twelve spokes start at 15, so each float
            // sits midway between two spoke ends. They come last to cover both rims.
            foreach (var p in Shapes.Ring(0, 0, 6, r, 0)) Float(c, p.X, p.Y, 7.5f);
        }
    }

    private static void RopeRing(SKCanvas c, float r, SKColor rope, SKColor ink, float width)
    {
        using var ring = Shapes.Circle(0, 0, r);
        Draw.CasedLine(c, ring, rope, ink, width, 1.5f);
        // Twist marks along the rope.
        using var twist = Draw.Stroke(Col.A(Col.Dark(rope, 0.35f), 0.75f), 1.4f);
        // Fits as many marks as the circumference holds at 1.1 widths each: r = 72 and width 7.5
        // give 54. The angles then divide the full circle by that whole number, so no odd gap is
        // left at the seam. A tiny ring gives 0 and skips the loop.
        int n = (int)(2 * MathF.PI * r / (width * 1.1f));
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 2 * i / n;
            float ca = MathF.Cos(a), sa = MathF.Sin(a);
            float h = width * 0.42f;
            // Each mark runs from the inner side of the rope to the outer, shifted along the ring
            // one way at the start and the other way at the end, which slants it like a twisted
            // strand. It spans 0.84 of the width and so stays inside the casing.
            c.DrawLine(ca * (r - h) - sa * h * 0.6f, sa * (r - h) + ca * h * 0.6f,
                ca * (r + h) + sa * h * 0.6f, sa * (r + h) - ca * h * 0.6f, twist);
        }
        using var lit = Draw.Stroke(Col.A(SKColors.White, 0.35f), width * 0.22f);
        // Skia measures angles clockwise from the right, so 200 to 270 degrees lights the upper
        // left.
        c.DrawArc(new SKRect(-r, -r, r, r), 200, 70, false, lit);
    }

    private static void Float(SKCanvas c, float x, float y, float r)
    {
        // The white band is a plain rectangle as wide as the ball, and the clip rounds its ends.
        // The outline follows the clip so that the band cannot cover it.
        using var ball = Shapes.Circle(x, y, r);
        Draw.Gradient(c, ball, Col.Hex(0xFF6A5A), Col.Hex(0xC0202A));
        Draw.Clipped(c, ball, () =>
        {
            using var band = Draw.Fill(Col.Hex(0xFFF6EE));
            c.DrawRect(x - r, y - r * 0.28f, r * 2, r * 0.56f, band);
        });
        Draw.Outline(c, ball, Col.Hex(0x4A0E14), 1.8f);
        Draw.Glint(c, x - r * 0.35f, y - r * 0.45f, r * 0.22f);
    }

    // ------------------------------------------------------------------ coins and gems

    public static void Coin(SKCanvas c, float r, float x = 0, float y = 0)
    {
        using var disc = Shapes.Circle(x, y, r);
        Draw.Shadow(c, disc, r * 0.06f, r * 0.14f, r * 0.1f, 0.35f);
        using (var paint = Draw.Shader(Draw.Vertical(y - r, y + r, Col.Hex(0xFFF1A0), Col.Hex(0xF7C531), Col.Hex(0xC47F0E))))
            c.DrawPath(disc, paint);
        using var face = Shapes.Circle(x, y, r * 0.74f);
        // Dark above light, the reverse of the disc, which makes the face look pressed in. The
        // gradient spans the whole coin, so the face at 0.74 of the radius shows only its middle
        // part, from 13% to 87%.
        using (var paint = Draw.Shader(Draw.Vertical(y - r, y + r, Col.Hex(0xE9A41C), Col.Hex(0xFFD54A))))
            c.DrawPath(face, paint);
        using (var edge = Draw.Stroke(Col.A(Col.Hex(0x9A5A08), 0.7f), r * 0.07f)) c.DrawPath(face, edge);
        using var star = Shapes.Star(x, y + r * 0.02f, 5, r * 0.46f, r * 0.2f, 0, r * 0.04f);
        using (var paint = Draw.Shader(Draw.Vertical(y - r * 0.5f, y + r * 0.5f, Col.Hex(0xFFF6C4), Col.Hex(0xF5B82A))))
            c.DrawPath(star, paint);
        using (var edge = Draw.Stroke(Col.A(Col.Hex(0x9A5A08), 0.8f), r * 0.06f)) c.DrawPath(star, edge);
        // The floor of 1.6 takes over below a radius of 16, so that small coins keep a visible
        // edge.
        Draw.Outline(c, disc, Col.Hex(0x6A3A06), Math.Max(1.6f, r * 0.1f));
        // Painted after the outline, so the streak also lightens the inner half of the edge. The
        // clip cuts the corners that stick out of the disc.
        Draw.Clipped(c, disc, () =>
        {
            using var streak = Draw.Fill(Col.A(SKColors.White, 0.55f));
            using var band = Shapes.Polygon(x - r * 0.9f, y - r * 0.1f, x - r * 0.2f, y - r * 0.95f, x + r * 0.05f, y - r * 0.8f, x - r * 0.75f, y + r * 0.12f);
            c.DrawPath(band, streak);
        });
        Draw.Glint(c, x - r * 0.45f, y - r * 0.5f, r * 0.12f);
    }

    /// <summary>A cyan brilliant seen from the side, <paramref name="w"/> wide, centred.</summary>
    public static void Gem(SKCanvas c, float w, bool sparkle, float x = 0, float y = 0, SKColor? colour = null)
    {
        var col = colour ?? Col.Hex(0x3FE3F6);
        // With w = 40 the height is 34.4, the flat top lies at -15.8, the widest line at -4.1 and
        // the point at 18.6. The gem therefore hangs slightly below its given centre.
        float h = w * 0.86f, top = y - h * 0.46f, girdle = y - h * 0.12f, bottom = y + h * 0.54f;
        float hw = w / 2, tw = w * 0.3f;
        using var gem = Shapes.RoundedPolygon(Shapes.Points(x - tw, top, x + tw, top, x + hw, girdle, x, bottom, x - hw, girdle), w * 0.04f);
        Draw.Shadow(c, gem, w * 0.03f, w * 0.08f, w * 0.06f, 0.35f);
        Draw.Gradient(c, gem, Col.Light(col, 0.35f), Col.Dark(col, 0.25f));
        // The facets are sharp polygons while the silhouette has rounded corners, so the clip
        // keeps them inside. The right part of the crown and the middle of the lower half get no
        // facet and show the base gradient.
        Draw.Clipped(c, gem, () =>
        {
            using var light = Draw.Fill(Col.A(Col.Light(col, 0.75f), 0.9f));
            using var mid = Draw.Fill(Col.A(Col.Light(col, 0.3f), 0.8f));
            using var dark = Draw.Fill(Col.A(Col.Dark(col, 0.35f), 0.7f));
            using var crownL = Shapes.Polygon(x - tw, top, x - tw * 0.2f, top, x - hw * 0.45f, girdle, x - hw, girdle);
            c.DrawPath(crownL, light);
            using var table = Shapes.Polygon(x - tw * 0.2f, top, x + tw * 0.45f, top, x + hw * 0.2f, girdle, x - hw * 0.45f, girdle);
            c.DrawPath(table, mid);
            using var pavL = Shapes.Polygon(x - hw, girdle, x - hw * 0.45f, girdle, x, bottom);
            c.DrawPath(pavL, mid);
            using var pavR = Shapes.Polygon(x + hw * 0.2f, girdle, x + hw, girdle, x, bottom);
            c.DrawPath(pavR, dark);
            using var line = Draw.Stroke(Col.A(Col.Light(col, 0.8f), 0.7f), w * 0.025f);
            c.DrawLine(x - hw, girdle, x + hw, girdle, line);
        });
        Draw.Outline(c, gem, Col.Ink(col), Math.Max(1.6f, w * 0.06f));
        Draw.Glint(c, x - tw * 0.6f, top + h * 0.12f, w * 0.05f);
        if (sparkle)
        {
            // Drawn outside the clip because it overhangs: at w = 40 it is centred at 14 with a
            // radius of 8.8, past the gem's side at 20.
            using var spark = Shapes.Sparkle(x + hw * 0.7f, top + h * 0.02f, w * 0.22f);
            Draw.Halo(c, spark, Col.A(SKColors.White, 0.8f), w * 0.04f);
            Draw.Solid(c, spark, SKColors.White);
        }
    }

    /// <summary>A five-point gold crown with gems, base centre at (x, y).</summary>
    public static void Crown(SKCanvas c, float x, float y, float w)
    {
        float h = w * 0.66f;
        // The order of this list matters. Index 0 is the left base corner, then tips and valleys
        // alternate, which puts the five tips at the odd indices 1 to 9. The balls further down
        // are placed by that parity, so an extra point before a tip would move them to the
        // valleys.
        var pts = new List<SKPoint> { new(x - w * 0.44f, y) };
        for (int i = 0; i < 5; i++)
        {
            float px = x - w / 2 + w * i / 4f;
            // The outer and middle tips stand at full height and the two between them at 0.86 of
            // it.
            pts.Add(new SKPoint(px, y - h * (i % 2 == 0 ? 1f : 0.86f)));
            if (i < 4) pts.Add(new SKPoint(px + w / 8f, y - h * 0.45f));
        }
        pts.Add(new SKPoint(x + w * 0.44f, y));
        using var crown = Shapes.RoundedPolygon(pts, w * 0.03f);
        Draw.Shadow(c, crown, w * 0.03f, w * 0.07f, w * 0.05f, 0.35f);
        Draw.Gradient(c, crown, Col.Hex(0xFFF3A4), Col.Hex(0xD8930E));
        using var band = Shapes.RoundRect(x - w * 0.48f, y - h * 0.28f, x + w * 0.48f, y + h * 0.04f, w * 0.05f);
        Draw.Body(c, band, Col.Hex(0xFFD84A), Col.Hex(0xB8700C), Col.Hex(0x6A3A06), w * 0.035f, 0);
        // Stroked after the band, so the crown's outline runs across it; the gems then cover that
        // line where they meet it.
        Draw.Outline(c, crown, Col.Hex(0x6A3A06), Math.Max(1.8f, w * 0.045f));
        foreach (var (gx, col, r) in new[] { (x, Col.Hex(0xE8243C), 0.075f), (x - w * 0.3f, Col.Hex(0x2FA8FF), 0.055f), (x + w * 0.3f, Col.Hex(0x3FD873), 0.055f) })
        {
            // The band spans 0.28 h above the base to 0.04 h below it, which makes 0.12 h above
            // the base its middle line.
            using var gem = Shapes.Circle(gx, y - h * 0.12f, w * r);
            Draw.Body(c, gem, Col.Light(col, 0.4f), col, Col.Ink(col), w * 0.025f, 0);
            Draw.Glint(c, gx - w * r * 0.35f, y - h * 0.12f - w * r * 0.35f, w * r * 0.3f);
        }
        foreach (var p in pts.Where((_, i) => i % 2 == 1))
        {
            using var ball = Shapes.Circle(p.X, p.Y, w * 0.055f);
            Draw.Body(c, ball, Col.Hex(0xFFF8D0), Col.Hex(0xF0B830), Col.Hex(0x6A3A06), w * 0.025f, 0);
        }
        Draw.Shine(c, new SKRect(x - w * 0.38f, y - h * 0.72f, x - w * 0.26f, y - h * 0.38f), 0.75f, 10);
    }

    // ------------------------------------------------------------------ sparkles

    private static void Sparkle(SKCanvas c)
    {
        Draw.Glow(c, 0, 0, 22, Col.Hex(0xFFF3A0), 0.7f);
        using var big = Shapes.Sparkle(0, 0, 20, 0.2f);
        using (var paint = Draw.Shader(Draw.Radial(new SKPoint(0, 0), 20, new[] { SKColors.White, Col.Hex(0xFFF6B8), Col.Hex(0xFFD23A) })))
            c.DrawPath(big, paint);
        Draw.Outline(c, big, Col.A(Col.Hex(0xC88A10), 0.8f), 1.4f);
        c.Save();
        // Turns the small sparkle so that its points do not lie along those of the big one.
        c.RotateDegrees(45);
        using var small = Shapes.Sparkle(0, 0, 10, 0.25f);
        Draw.Solid(c, small, Col.A(SKColors.White, 0.85f));
        c.Restore();
    }

    private static void Spark(SKCanvas c)
    {
        Draw.Glow(c, 0, 0, 13, Col.Hex(0xFFE27A), 0.9f);
        using var ray = Draw.Stroke(Col.A(SKColors.White, 0.95f), 1.6f);
        c.DrawLine(-11, 0, 11, 0, ray);
        c.DrawLine(0, -11, 0, 11, ray);
        // The same paint is reused with a thinner stroke, so the upright cross must be drawn
        // before this. The diagonals reach about 8.5 units from the centre against 11 for the
        // cross.
        ray.StrokeWidth = 1f;
        c.DrawLine(-6, -6, 6, 6, ray);
        c.DrawLine(-6, 6, 6, -6, ray);
        using var core = Draw.Fill(SKColors.White);
        c.DrawCircle(0, 0, 3, core);
    }

    // ------------------------------------------------------------------ tool effects

    /// <summary>A crackling web: jagged bolts from the centre out, with forks and cross-links, glowing blue-white.</summary>
    private static void Lightning(SKCanvas c)
    {
        // The fixed seed draws the same web on each render. The numbers are consumed in sequence,
        // so adding, removing or reordering a draw changes everything after it.
        var rng = new Random(77);
        using var bolts = new SKPath();
        var rimPoints = new List<SKPoint>();
        // Appends one jagged bolt to the shared path. Arms are started with forks = 1 and their
        // branches run with 0, which ends the recursion after one level.
        void Bolt(SKPoint from, float angle, float length, int forks)
        {
            var at = from;
            bolts.MoveTo(at);
            // Steps are about 12 units long, with at least 3 per bolt. An arm of 92 gets 7 steps
            // of 13.1, and a branch of 32.2 gets 3 of 10.7.
            int steps = Math.Max(3, (int)(length / 12));
            for (int i = 1; i <= steps; i++)
            {
                // Jitter of up to 0.45 radians either way is added to the original angle, not to
                // the previous step's, so a bolt zigzags but holds its course.
                float a = angle + ((float)rng.NextDouble() - 0.5f) * 0.9f;
                float step = length / steps;
                at = new SKPoint(at.X + MathF.Cos(a) * step, at.Y + MathF.Sin(a) * step);
                bolts.LineTo(at);
                if (forks > 0 && rng.Next(4) == 0)
                {
                    var save = at;
                    Bolt(at, angle + (rng.Next(2) == 0 ? -0.7f : 0.7f), length * 0.35f, forks - 1);
                    // The branch left the path's pen at its own tip. Moving back makes the arm
                    // continue from the fork.
                    bolts.MoveTo(save);
                }
            }
            // Only whole arms pass this test. Their tips are stored in angular order, which the
            // cross-links rely on to join neighbours.
            if (forks == 1) rimPoints.Add(at);
        }
        for (int i = 0; i < 7; i++) Bolt(new SKPoint(0, 0), MathF.PI * 2 * i / 7 + 0.2f, 92, 1);
        // Two rings of jagged cross-links between neighbouring arms make it a web.
        foreach (float f in new[] { 0.42f, 0.78f })
            for (int i = 0; i < rimPoints.Count; i++)
            {
                var a = Shapes.Lerp(new SKPoint(0, 0), rimPoints[i], f);
                var b = Shapes.Lerp(new SKPoint(0, 0), rimPoints[(i + 1) % rimPoints.Count], f);
                bolts.MoveTo(a);
                for (int k = 1; k < 4; k++)
                {
                    var p = Shapes.Lerp(a, b, k / 4f);
                    // The negative fraction pushes the point about 6% away from the centre, as
                    // long as Lerp extrapolates, so links bow outwards. The offsets that follow
                    // are whole numbers from -5 to 5.
                    p = Shapes.Lerp(p, new SKPoint(0, 0), -0.06f);
                    bolts.LineTo(p.X + rng.Next(-5, 6), p.Y + rng.Next(-5, 6));
                }
                bolts.LineTo(b);
            }
        // One path is stroked three times, from wide and blurred to thin and white, so each pass
        // leaves the edge of the last one visible.
        using var glow = Draw.Stroke(Col.A(Col.Hex(0x4AA8FF), 0.7f), 9);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        glow.StrokeJoin = SKStrokeJoin.Miter;
        c.DrawPath(bolts, glow);
        using var mid2 = Draw.Stroke(Col.Hex(0x8FD4FF), 4);
        c.DrawPath(bolts, mid2);
        using var core = Draw.Stroke(SKColors.White, 1.6f);
        c.DrawPath(bolts, core);
        Draw.Glow(c, 0, 0, 26, Col.Hex(0xBFE6FF), 0.9f);
    }

    private static void PoisonBubble(SKCanvas c)
    {
        const float r = 18;
        using var ball = Shapes.Circle(0, 0, r);
        Draw.Halo(c, ball, Col.A(Col.Hex(0x7CFF5A), 0.45f), 4);
        // The stops are translucent, so what lies behind the bubble shows through. The centre is
        // moved to the upper left, on the same side as the white arc.
        using (var paint = Draw.Shader(Draw.Radial(new SKPoint(-4, -5), r * 1.3f,
                   new[] { Col.A(Col.Hex(0xD8FF9A), 0.85f), Col.A(Col.Hex(0x6FE03A), 0.8f), Col.A(Col.Hex(0x2E8A1A), 0.9f) },
                   new[] { 0f, 0.5f, 1f })))
            c.DrawPath(ball, paint);
        using var inner = Draw.Fill(Col.A(Col.Hex(0xE8FFC0), 0.6f));
        c.DrawCircle(5, 6, 3.2f, inner);
        c.DrawCircle(-6, 7, 2f, inner);
        c.DrawCircle(8, -2, 1.6f, inner);
        Draw.Outline(c, ball, Col.Hex(0x1C4A10), 2.4f);
        using var arc = Draw.Stroke(Col.A(SKColors.White, 0.85f), 2.6f);
        c.DrawArc(new SKRect(-r * 0.7f, -r * 0.7f, r * 0.7f, r * 0.7f), 195, 65, false, arc);
        Draw.Glint(c, -r * 0.1f, -r * 0.62f, 1.4f);
    }

    /// <summary>One vertical segment of the beam; rows repeat exactly so segments tile.</summary>
    private static void LaserBeam(SKCanvas c)
    {
        const float hw = 36, hh = 64;
        // Colours and stops pair up by index and mirror around 0.5. The gradient varies only
        // across the beam, which keeps the rows alike, and the outer colour fades to zero alpha at
        // both sides.
        using var outer = Draw.Shader(Draw.Horizontal(-hw, hw,
            new[] { Col.A(Col.Hex(0xFF3FA0), 0), Col.A(Col.Hex(0xFF3FA0), 0.35f), Col.A(Col.Hex(0xFF6FC0), 0.9f),
                    Col.A(Col.Hex(0xFFB8E2), 1f), SKColors.White, Col.A(Col.Hex(0xFFB8E2), 1f), Col.A(Col.Hex(0xFF6FC0), 0.9f),
                    Col.A(Col.Hex(0xFF3FA0), 0.35f), Col.A(Col.Hex(0xFF3FA0), 0) },
            new[] { 0f, 0.18f, 0.32f, 0.42f, 0.5f, 0.58f, 0.68f, 0.82f, 1f }));
        c.DrawRect(-hw, -hh, hw * 2, hh * 2, outer);
        // Shimmer bands with a period that divides the segment height.
        using var band = Draw.Fill(Col.A(SKColors.White, 0.22f));
        // Four periods of 32 fill the height of 128 exactly. The ovals are centred at -48, -16, 16
        // and 48, so the 16 units left at each end add up to a full period where two segments
        // meet.
        for (int i = 0; i < 4; i++)
        {
            float y = -hh + i * 32;
            using var path = Shapes.Oval(0, y + 16, 11, 7);
            c.DrawPath(path, band);
        }
    }

    private static void FireCross(SKCanvas c)
    {
        var red = Col.Hex(0xFF4A3A);
        using var ring = new SKPath();
        for (int i = 0; i < 4; i++)
            ring.AddArc(new SKRect(-40, -40, 40, 40), -90 + 18 + i * 90, 54);
        Draw.CasedLine(c, ring, red, Col.Hex(0x4A0A0A), 6, 2);
        using var ticks = new SKPath();
        // The ticks run along the axes through the ring's gaps. Each arc covers 54 of its 90
        // degrees, starting 18 past an axis, which leaves a 36 degree gap centred on it.
        foreach (var (dx, dy) in new[] { (0, -1), (1, 0), (0, 1), (-1, 0) })
        {
            ticks.MoveTo(dx * 52, dy * 52);
            ticks.LineTo(dx * 22, dy * 22);
        }
        Draw.CasedLine(c, ticks, SKColors.White, Col.Hex(0x4A0A0A), 5, 2);
        using var dot = Shapes.Circle(0, 0, 6);
        Draw.Body(c, dot, Col.Hex(0xFF8A6A), red, Col.Hex(0x4A0A0A), 2.2f, 0);
        using var inner = Draw.Stroke(Col.A(SKColors.White, 0.6f), 1.5f);
        c.DrawCircle(0, 0, 30, inner);
    }

    // ------------------------------------------------------------------ treasure

    public static void Treasure(SKCanvas c, float s)
    {
        // All numbers below are for s = 1, and the scale also applies to stroke widths. The
        // restore at the end undoes it for the caller.
        c.Save();
        c.Scale(s);
        var wood = Col.Hex(0xB8682E);
        var gold = Col.Hex(0xF6C232);
        var ink = Col.Hex(0x3A1C0A);
        Draw.Glow(c, 0, -10, 78, Col.Hex(0xFFE27A), 0.5f);
        using var box = Shapes.RoundRect(-56, -6, 56, 48, 8);
        Draw.Shadow(c, box, 3, 8, 6, 0.4f);
        Draw.Body(c, box, Col.Light(wood, 0.15f), Col.Dark(wood, 0.25f), ink, 3, 0.2f);
        using var plank = Draw.Stroke(Col.A(Col.Dark(wood, 0.4f), 0.6f), 2);
        c.DrawLine(-52, 20, 52, 20, plank);
        // Lid: a barrel-vaulted top.
        using var lid = new SKPath();
        lid.MoveTo(-58, -4);
        lid.LineTo(-58, -26);
        lid.CubicTo(-58, -52, 58, -52, 58, -26);
        lid.LineTo(58, -4);
        lid.Close();
        Draw.Body(c, lid, Col.Light(wood, 0.3f), Col.Dark(wood, 0.1f), ink, 3, 0.15f);
        using (var slat = Draw.Stroke(Col.A(Col.Dark(wood, 0.4f), 0.55f), 2))
        {
            using var arc = new SKPath();
            arc.MoveTo(-56, -24); arc.CubicTo(-56, -42, 56, -42, 56, -24);
            c.DrawPath(arc, slat);
        }
        // Gold bands and corners.
        foreach (float x in new[] { -38f, 38f })
        {
            using var strap = new SKPath();
            strap.AddRect(new SKRect(x - 6, -40, x + 6, 48));
            // The strap starts as a plain rectangle and is cut to the chest's silhouette. At x =
            // 44 the lid has curved down to about -39, so the outer top corner at -40 is trimmed
            // to follow it.
            using var clipped = Shapes.Intersect(strap, Shapes.Union(box, lid));
            Draw.Body(c, clipped, Col.Light(gold, 0.3f), Col.Dark(gold, 0.3f), ink, 2.4f, 0);
            using var rivet = Draw.Fill(Col.Hex(0xFFF3B0));
            c.DrawCircle(x, 6, 2, rivet);
            c.DrawCircle(x, 36, 2, rivet);
            c.DrawCircle(x, -20, 2, rivet);
        }
        // Covers the seam where the box, starting at -6, meets the lid, ending at -4. It crosses
        // the straps and is itself overlapped by the lock plate.
        using var rim = Shapes.RoundRect(-60, -9, 60, 0, 3);
        Draw.Body(c, rim, Col.Light(gold, 0.3f), Col.Dark(gold, 0.3f), ink, 2.4f, 0);
        // Lock plate.
        using var plate = Shapes.RoundRect(-12, -16, 12, 14, 5);
        Draw.Body(c, plate, Col.Light(gold, 0.45f), Col.Dark(gold, 0.25f), ink, 2.6f, 0);
        using var hole = new SKPath();
        hole.AddCircle(0, -4, 3.6f);
        hole.AddRect(new SKRect(-1.6f, -4, 1.6f, 6));
        Draw.Solid(c, hole, ink);
        Draw.Shine(c, new SKRect(-44, -38, -14, -30), 0.6f, -6);
        using var sparkle = Shapes.Sparkle(44, -44, 10);
        Draw.Solid(c, sparkle, SKColors.White);
        c.Restore();
    }
}
