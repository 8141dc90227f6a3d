/*
 * Builds vector outlines from plain coordinates, with Y growing downward. Point makers such as
 * Ring and StarPoints return bare arrays, which the path makers join with straight edges, rounded
 * corners or a spline; gears, arrows and rounded stars all pass through RoundedPolygon. No state
 * is kept between calls. A returned SKPath is a new object, even from the helpers that combine or
 * transform paths, so the caller owns and disposes it while the input paths stay unchanged.
 */
using SkiaSharp;

namespace Tidecrest.Desktop.Art;

/// <summary>Path builders shared by the families.</summary>
internal static class Shapes
{
    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RoundRect(float l, float t, float r, float b, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRoundRect(new SKRect(l, t, r, b), radius));
        return p;
    }

    /// <summary>A smooth curve through the points (Catmull-Rom as cubic Béziers).</summary>
    public static SKPath Smooth(IReadOnlyList<SKPoint> pts, bool closed = true, float tension = 1f)
    {
        var p = new SKPath();
        int n = pts.Count;
        // One point makes no segment, so the caller gets an empty path instead of an exception.
        if (n < 2) return p;
        p.MoveTo(pts[0]);
        // A closed curve needs one extra segment, from the last point back to the first.
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            // Neighbours wrap round on a closed curve; n is added first because % keeps the sign
            // of -1. On an open curve they clamp, so an end point stands in for its own missing
            // neighbour.
            SKPoint p0 = pts[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            SKPoint p1 = pts[i];
            SKPoint p2 = pts[(i + 1) % n];
            SKPoint p3 = pts[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            // Control points sit a sixth of the neighbour-to-neighbour distance from the curve
            // point: with p0.X = 0, p1.X = 6, p2.X = 12 and tension 1, c1.X is 6 + 12 / 6 = 8.
            // Tension 0 puts them on the points, giving straight sides.
            float k = tension / 6f;
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) * k, p1.Y + (p2.Y - p0.Y) * k);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) * k, p2.Y - (p3.Y - p1.Y) * k);
            p.CubicTo(c1, c2, p2);
        }
        if (closed) p.Close();
        return p;
    }

    public static SKPath Smooth(bool closed, params float[] xy) => Smooth(Points(xy), closed);

    /// <summary>
    /// Reads x, y pairs. Integer division drops an unpaired last value, so five floats give two
    /// points.
    /// </summary>
    public static SKPoint[] Points(params float[] xy)
    {
        var pts = new SKPoint[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(xy[2 * i], xy[2 * i + 1]);
        return pts;
    }

    public static SKPath Polygon(params float[] xy)
    {
        var p = new SKPath();
        p.AddPoly(Points(xy), true);
        return p;
    }

    /// <summary>A polygon whose corners are rounded with the given radius.</summary>
    public static SKPath RoundedPolygon(IReadOnlyList<SKPoint> pts, float radius)
    {
        var p = new SKPath();
        int n = pts.Count;
        // Starting halfway along the closing edge lets the first corner be rounded like the
        // others. An empty list throws here, on index -1.
        var start = Mid(pts[n - 1], pts[0]);
        p.MoveTo(start);
        for (int i = 0; i < n; i++)
            p.ArcTo(pts[i], Mid(pts[i], pts[(i + 1) % n]), radius);
        p.Close();
        return p;
    }

    /// <summary>Regular polygon points, first vertex at <paramref name="degrees"/> (0 = up).</summary>
    public static SKPoint[] Ring(float cx, float cy, int n, float r, float degrees = 0f)
    {
        var pts = new SKPoint[n];
        for (int i = 0; i < n; i++)
        {
            // Sine for X and minus cosine for Y put 0 degrees at the top and turn clockwise: n =
            // 4, r = 10 round the origin gives (0,-10), (10,0), (0,10), (-10,0).
            float a = (degrees + 360f * i / n) * MathF.PI / 180f;
            pts[i] = new SKPoint(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        return pts;
    }

    /// <summary>Star with alternating outer and inner points, first point straight up at 0 degrees.</summary>
    public static SKPoint[] StarPoints(float cx, float cy, int points, float outer, float inner, float degrees = 0f)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Twice as many vertices halve the step: five points give ten vertices 36 degrees
            // apart, even indexes on the outer radius and odd ones on the inner.
            float a = (degrees + 180f * i / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        return pts;
    }

    public static SKPath Star(float cx, float cy, int points, float outer, float inner, float degrees = 0f, float round = 0f)
    {
        var pts = StarPoints(cx, cy, points, outer, inner, degrees);
        if (round > 0) return RoundedPolygon(pts, round);
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    /// <summary>A four-point sparkle with concave sides.</summary>
    public static SKPath Sparkle(float cx, float cy, float r, float waist = 0.22f)
    {
        var p = new SKPath();
        // The control points lie on the diagonals, w from the centre on both axes. With r = 100
        // and waist 0.22 a side passes through (36,-36), inside the straight chord's (50,-50); a
        // waist of 0.5 would make the sides straight.
        float w = r * waist;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + w, cy - w, cx + r, cy);
        p.QuadTo(cx + w, cy + w, cx, cy + r);
        p.QuadTo(cx - w, cy + w, cx - r, cy);
        p.QuadTo(cx - w, cy - w, cx, cy - r);
        p.Close();
        return p;
    }

    /// <summary>A toothed gear with a centre hole.</summary>
    public static SKPath Gear(float cx, float cy, int teeth, float outer, float inner, float hole)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i < teeth; i++)
        {
            float a0 = 2 * MathF.PI * i / teeth;
            float step = 2 * MathF.PI / teeth;
            // Fractions of one tooth's step: foot, two tip corners, foot, then a gap of 0.30
            // before the next tooth. With 10 teeth the step is 36 degrees, so the tip spans 6.48
            // to 18.72 degrees.
            foreach (var (f, r) in new[] { (0.0f, inner), (0.18f, outer), (0.52f, outer), (0.70f, inner) })
            {
                float a = a0 + step * f;
                pts.Add(new SKPoint(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a)));
            }
        }
        var p = RoundedPolygon(pts, outer * 0.06f);
        if (hole > 0)
        {
            // Even-odd filling leaves the circle empty whichever way the two contours wind.
            p.FillType = SKPathFillType.EvenOdd;
            p.AddCircle(cx, cy, hole);
        }
        return p;
    }

    /// <summary>Upward arrow: shaft width and head width in design px.</summary>
    public static SKPath ArrowUp(float cx, float top, float bottom, float shaft, float head, float headLength, float round = 3f)
    {
        float hs = shaft / 2, hh = head / 2;
        // Seven corners, clockwise from the tip: right side of the head, down the shaft, across
        // the bottom and back up the left.
        var pts = Points(cx, top, cx + hh, top + headLength, cx + hs, top + headLength, cx + hs, bottom,
            cx - hs, bottom, cx - hs, top + headLength, cx - hh, top + headLength);
        return RoundedPolygon(pts, round);
    }

    public static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);

    /// <summary>
    /// t is not clamped, so values outside 0 to 1 extrapolate past a or b.
    /// </summary>
    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public static SKPath Transformed(SKPath p, SKMatrix m)
    {
        // SKPath.Transform works in place, so a copy is moved and the caller's path is left alone.
        var q = new SKPath(p);
        q.Transform(m);
        return q;
    }

    /// <summary>
    /// When Op yields null the result falls back to a copy of a, so callers get a non-null path
    /// they can dispose separately from a. The two methods below do the same.
    /// </summary>
    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? new SKPath(a);

    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath(a);

    /// <summary>A leaf or blade from <paramref name="a"/> to <paramref name="b"/>, widest near the middle; <paramref name="bend"/> curves it sideways.</summary>
    public static SKPath Leaf(SKPoint a, SKPoint b, float width, float bend = 0f)
    {
        var d = new SKPoint(b.X - a.X, b.Y - a.Y);
        // The floor avoids dividing by zero when a and b coincide; the normal is then (0,0).
        float len = MathF.Max(0.001f, MathF.Sqrt(d.X * d.X + d.Y * d.Y));
        var n = new SKPoint(-d.Y / len, d.X / len);
        // along is a fraction of the length from a to b, while side is an absolute distance along
        // the normal.
        SKPoint At(float along, float side) => new(a.X + d.X * along + n.X * side, a.Y + d.Y * along + n.Y * side);
        var p = new SKPath();
        p.MoveTo(a);
        // Control points pull the edge only part of the way: at its midpoint it lies 0.375 * (0.62
        // + 0.48) = 0.4125 of width from the axis, so width 40 gives a blade about 33 across. Bend
        // has the same sign on both edges, shifting the middle by 0.75 * bend while the tips stay
        // put.
        p.CubicTo(At(0.3f, width * 0.62f + bend), At(0.75f, width * 0.48f + bend), b);
        p.CubicTo(At(0.75f, -width * 0.48f + bend), At(0.3f, -width * 0.62f + bend), a);
        p.Close();
        return p;
    }
}
