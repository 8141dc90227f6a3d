/*
 * Gives FishArt the shapes, colours and paint steps for the body sprite and the tail sprite of its
 * creatures, normal and boss. A body is painted in a fixed order: BackFins, the BodyPath fill,
 * Markings clipped to that path, the outline, Front, Shine, then the boss crown or horns. Parts
 * that stick out of the silhouette therefore belong in BackFins or Front. Tail paints a separate
 * sprite whose origin is Joint. FishPen's Fin, Body and Ink tone colours for the boss themselves,
 * so they take raw colours, while a colour given straight to Draw changes for the boss only
 * through p.T.
 */
using SkiaSharp;

namespace Tidecrest.Desktop.Art;

// The twelve fish of the sea, each in design pixels at its normal size.

/// <summary>SmallFish01: striped orange-and-white reef fish.</summary>
internal sealed class ClownFish : FishModel
{
    public override string Name => "SmallFish01";
    /// <summary>
    /// Sets the boss zoom, 400 / 88 or about 4.55, and through Reach the drawing radius, 88 * 0.72
    /// or about 63. It has to follow the drawing if the nose at x 34 or the tail tip near x -53
    /// moves.
    /// </summary>
    public override float Length => 88;
    /// <summary>
    /// Lies 6 units inside the body's rear edge at x -30. FanTail's default stub runs another 8
    /// units forward of it, to x -16 in body coordinates, so the tail keeps an overlap under the
    /// body while it sways.
    /// </summary>
    public override SKPoint Joint => P(-24, 0);
    public override SKPoint EyeAt => P(21, -4);
    public override (SKColor Light, SKColor Dark) BodyColors => (Col.Hex(0xFFA449), Col.Hex(0xE0540C));
    public override SKPoint CrownAt => P(17, -15);
    public override float CrownSize => 20;

    /// <summary>
    /// The first argument closes the curve and the rest are x, y pairs, running from the nose over
    /// the back to the tail and home along the belly. Markings are placed by hand against this
    /// extent, x -30 to 34 and y about -17 to 17, so reshaping the body means checking them too.
    /// </summary>
    public override SKPath BodyPath() => Shapes.Smooth(true, 34, 2, 28, -9, 14, -16.5f, -4, -17, -20, -11, -30, -4, -30, 4,
        -20, 11, -4, 17, 14, 16.5f, 28, 10);

    /// <summary>
    /// Draws an ordinary fin and then a dark border inside its rim. The orange pair is fixed here,
    /// so callers choose only the outline and the root from which the rays fan.
    /// </summary>
    private void EdgedFin(FishPen p, SKPath fin, SKPoint root)
    {
        p.Fin(fin, root, Col.Hex(0xFFA449), Col.Hex(0xE05A10), 4);
        // A stroke is centred on its path, so clipping it to the fin leaves just the inner half,
        // 0.8 of the outline width. The border thus never makes the fin larger.
        using var edge = Draw.Stroke(p.T(0x1E1424), p.O * 1.6f);
        Draw.Clipped(p.C, fin, () => p.C.DrawPath(fin, edge));
    }

    public override void BackFins(FishPen p)
    {
        using var front = Shapes.Smooth(true, 14, -12, 9, -22, 0, -24, -6, -14);
        EdgedFin(p, front, P(4, -12));
        using var back = Shapes.Smooth(true, -4, -14, -9, -25, -20, -22, -26, -8);
        EdgedFin(p, back, P(-14, -12));
        using var anal = Shapes.Smooth(true, 2, 14, -3, 24, -13, 23, -18, 11);
        EdgedFin(p, anal, P(-8, 12));
    }

    public override void Markings(FishPen p, SKPath body)
    {
        // Builds three white bands from centre, width and bulge. The term 1 - y * y / 484 is 1 at
        // y 0 and 0 at y ±22, since 22 * 22 = 484. For the first band the front edge goes from x
        // 18.75 at the ends to 22.25 in the middle; the negative bulge of the last band bows it
        // towards the tail.
        foreach (var (cx, w, bulge) in new[] { (15f, 7.5f, 3.5f), (-5f, 8.5f, 4.5f), (-23.5f, 5f, -1f) })
        {
            var pts = new List<SKPoint>();
            // The ends at y ±22 lie outside the body, which is about 17 tall each way, so the clip
            // set by DrawBody cuts the bands off at the silhouette and their rounded ends stay
            // hidden.
            foreach (float y in new[] { -22f, 0f, 22f }) pts.Add(P(cx - w / 2 + bulge * (1 - y * y / 484f), y));
            // Runs in the opposite y order to the loop before it, so that the six points go round
            // the band; the same order would make the outline cross itself.
            foreach (float y in new[] { 22f, 0f, -22f }) pts.Add(P(cx + w / 2 + bulge * (1 - y * y / 484f), y));
            using var band = Shapes.Smooth(pts);
            // The dark stroke goes down before the white fill, which then covers its inner half
            // and leaves a rim of 1.2 outline widths outside the band.
            using (var edge = Draw.Stroke(p.T(0x1E1424), p.O * 2.4f)) p.C.DrawPath(band, edge);
            Draw.Gradient(p.C, band, p.T(0xFFFFFF), p.T(0xDCE4EE));
        }
    }

    public override void Front(FishPen p)
    {
        using var fin = Shapes.Smooth(true, 9, 3, 3, 12, -6, 14, -4, 5);
        EdgedFin(p, fin, P(6, 4));
        p.Eye(EyeAt.X, EyeAt.Y, 5);
        using var mouth = Draw.Stroke(p.Ink(Col.Hex(0xE0540C)), p.O * 0.7f);
        p.C.DrawLine(33, 5, 28.5f, 6.5f, mouth);
    }

    public override void Tail(FishPen p)
    {
        using var tail = FanTail(30, 13, 5);
        p.Fin(tail, P(0, 0), Col.Hex(0xFFA449), Col.Hex(0xE05A10), 4);
        using var edge = Draw.Stroke(p.T(0x1E1424), p.O * 1.8f);
        Draw.Clipped(p.C, tail, () => p.C.DrawPath(tail, edge));
        // Fin has already outlined the tail, but the dark edge stroke just painted over the inner
        // half of that line, so it is drawn again on top.
        Draw.Outline(p.C, tail, p.Ink(Col.Hex(0xE0540C)), p.O * 0.85f);
    }
}

/// <summary>SmallFish02: blue tang with a yellow tail.</summary>
internal sealed class BlueTang : FishModel
{
    public override string Name => "SmallFish02";
    public override float Length => 90;
    public override SKPoint Joint => P(-24, 0);
    public override SKPoint EyeAt => P(19, -4);
    public override (SKColor Light, SKColor Dark) BodyColors => (Col.Hex(0x6CAEFF), Col.Hex(0x1D44B0));
    /// <summary>
    /// Base centre of the crown and also the pivot about which CrownTilt turns it, so changing the
    /// tilt does not move this point. It sits near the back line, which is at about y -20 here.
    /// </summary>
    public override SKPoint CrownAt => P(15, -18);
    public override float CrownSize => 20;

    public override SKPath BodyPath() => Shapes.Smooth(true, 32, 3, 27, -10, 13, -20, -6, -21, -20, -14, -29, -4, -29, 4,
        -20, 14, -6, 21, 13, 20, 27, 11);

    public override void BackFins(FishPen p)
    {
        using var dorsal = Shapes.Smooth(true, 20, -16, 8, -25, -10, -27, -24, -18, -28, -8, -8, -15);
        p.Fin(dorsal, P(-2, -14), Col.Hex(0x4D8CF5), Col.Hex(0x1A3590), 6);
        // One paint serves both the dorsal and the anal fin. As it is clipped to the fin each
        // time, half its width shows, 0.6 of the outline width.
        using var edge = Draw.Stroke(p.T(0x121233), p.O * 1.2f);
        Draw.Clipped(p.C, dorsal, () => p.C.DrawPath(dorsal, edge));
        using var anal = Shapes.Smooth(true, 12, 17, 0, 26, -14, 25, -26, 13, -6, 16);
        p.Fin(anal, P(-4, 14), Col.Hex(0x4D8CF5), Col.Hex(0x1A3590), 5);
        Draw.Clipped(p.C, anal, () => p.C.DrawPath(anal, edge));
    }

    public override void Markings(FishPen p, SKPath body)
    {
        // Later shapes cover earlier ones here: the dark patch first, then the blue oval that
        // leaves it as a ring, then the yellow wedge.
        using var palette = Shapes.Smooth(true, 24, -7, 12, -13, -6, -13, -21, -8, -31, -3, -24, 6, -14, 4, -4, 6, 6, 6, 14, 1);
        Draw.Solid(p.C, palette, p.T(0x141433));
        using var inner = Shapes.Oval(-11, -4, 8, 3.4f);
        Draw.Solid(p.C, inner, p.T(0x3F7FF0));
        // Carries the yellow of the tail onto the body. The wedge points forwards from x -17 and
        // its base at x -33 lies behind the body's rear edge at x -29, so the clip ends it flush
        // with the silhouette.
        using var spot = Shapes.Polygon(-17, -1, -33, -9, -33, 9);
        Draw.Solid(p.C, spot, p.T(0xFFD23A));
    }

    public override void Front(FishPen p)
    {
        using var fin = Shapes.Smooth(true, 9, 4, 2, 13, -7, 14, -4, 5);
        p.Fin(fin, P(6, 5), Col.Hex(0xFFE66A), Col.Hex(0xF0A010), 4);
        p.Eye(EyeAt.X, EyeAt.Y, 5.2f);
        using var mouth = Draw.Stroke(p.Ink(Col.Hex(0x1D44B0)), p.O * 0.7f);
        p.C.DrawLine(31, 6, 27, 7, mouth);
    }

    public override void Tail(FishPen p)
    {
        // The notch of 0.55 puts the bottom of the fork at -28 * (1 - 0.55 * 0.75), about x -16.5,
        // against lobe tips at x -28.
        using var tail = ForkTail(28, 16, 5, 0.55f);
        p.Fin(tail, P(0, 0), Col.Hex(0xFFE45A), Col.Hex(0xF2A400), 5);
    }
}

/// <summary>SmallFish03: yellow butterflyfish with a black eye band.</summary>
internal sealed class ButterflyFish : FishModel
{
    public override string Name => "SmallFish03";
    public override float Length => 86;
    public override SKPoint Joint => P(-22, 0);
    public override SKPoint EyeAt => P(21, -5);
    public override (SKColor Light, SKColor Dark) BodyColors => (Col.Hex(0xFFF27E), Col.Hex(0xF2A612));
    public override SKPoint CrownAt => P(20, -19);
    public override float CrownSize => 19;
    /// <summary>
    /// Positive angles turn clockwise on screen, so the crown leans forwards over the sloping
    /// forehead, where the inherited -8 would lean it back.
    /// </summary>
    public override float CrownTilt => 10;

    public override SKPath BodyPath() => Shapes.Smooth(true, 37, 2, 31, -3, 22, -14, 8, -23, -8, -24, -22, -16, -28, -4,
        -28, 6, -20, 17, -6, 23, 10, 21, 24, 12, 32, 5);

    public override void BackFins(FishPen p)
    {
        using var dorsal = Shapes.Smooth(true, 14, -20, 3, -29, -13, -31, -27, -24, -33, -11, -24, -13, -8, -20);
        p.Fin(dorsal, P(-6, -18), Col.Hex(0xFFE54E), Col.Hex(0xE79A10), 7);
        using var anal = Shapes.Smooth(true, 10, 20, -2, 29, -18, 27, -29, 14, -12, 20);
        p.Fin(anal, P(-6, 18), Col.Hex(0xFFE54E), Col.Hex(0xE79A10), 6);
    }

    public override void Markings(FishPen p, SKPath body)
    {
        using var stripe = Draw.Stroke(Col.A(p.T(0xD98A0E), 0.35f), p.O * 0.7f);
        // Nine parallel slanted lines, 8 units apart, each moving 26 units forwards as it climbs
        // 60. They run from y 30 to y -30, past the body at both ends, and depend on the body clip
        // to trim them.
        for (int i = -5; i <= 3; i++) p.C.DrawLine(i * 8 - 14, 30, i * 8 + 12, -30, stripe);
        // Painted after the slanted lines so that it hides them. It spans about x 17 to 26 around
        // EyeAt, and Front draws the eye on top later, so the band and EyeAt have to move
        // together.
        using var band = Shapes.Smooth(true, 18, -27, 24.5f, -27, 26, -5, 24.5f, 16, 18.5f, 18, 17, -5);
        Draw.Solid(p.C, band, p.T(0x1E1A2C));
        using var spot = Shapes.Circle(-18, -10, 4.2f);
        Draw.Solid(p.C, spot, p.T(0x1E1A2C));
        using var ring = Draw.Stroke(p.T(0xFFFFFF), p.O * 0.6f);
        p.C.DrawCircle(-18, -10, 5.6f, ring);
    }

    public override void Front(FishPen p)
    {
        using var fin = Shapes.Smooth(true, 9, 4, 3, 12, -5, 13, -3, 5);
        p.Fin(fin, P(6, 5), Col.Hex(0xFFF7B0), Col.Hex(0xF0B830), 3);
        p.Eye(EyeAt.X, EyeAt.Y, 4.6f);
        using var mouth = Draw.Stroke(p.Ink(Col.Hex(0xF2A612)), p.O * 0.7f);
        p.C.DrawLine(37, 2, 34, 3.5f, mouth);
    }

    public override void Tail(FishPen p)
    {
        using var tail = FanTail(22, 14, 6);
        p.Fin(tail, P(0, 0), Col.Hex(0xFFE54E), Col.Hex(0xE79A10), 5);
        using var band = Draw.Stroke(p.T(0x1E1A2C), p.O * 1.1f);
        // A vertical line taller than the fan; the clip shortens it to the width the tail has at x
        // -5.
        Draw.Clipped(p.C, tail, () => p.C.DrawLine(-5, -16, -5, 16, band));
        using var clear = Draw.Stroke(Col.A(p.T(0xFFFFFF), 0.55f), p.O * 1.4f);
        Draw.Clipped(p.C, tail, () => p.C.DrawPath(tail, clear));
        // Restores the part of the outline that the pale inner border has just covered.
        Draw.Outline(p.C, tail, p.Ink(Col.Hex(0xE79A10)), p.O * 0.85f);
    }
}

/// <summary>SmallFish04: round green puffer.</summary>
internal sealed class Puffer : FishModel
{
    public override string Name => "SmallFish04";
    public override float Length => 88;
    public override SKPoint Joint => P(-28, 0);
    public override SKPoint EyeAt => P(17, -9);
    public override (SKColor Light, SKColor Dark) BodyColors => (Col.Hex(0xB4F07E), Col.Hex(0x3F9A2E));
    public override SKPoint CrownAt => P(6, -31);
    public override float CrownSize => 22;
    public override bool Horns => true;

    public override SKPath BodyPath() => Shapes.Smooth(true, 36, 2, 31, -16, 14, -30, -8, -31, -27, -19, -34, 0, -27, 19,
        -8, 31, 14, 30, 31, 17);

    public override void BackFins(FishPen p)
    {
        // Little spines all round the balloon.
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.PI * 2 * i / 16 + 0.2f;
            float cx = 1 + MathF.Cos(a) * 31, cy = MathF.Sin(a) * 29;
            // Leaves the mouth free. With the 0.2 radian offset this drops i = 0, whose base is
            // near (31.4, 5.8), and i = 15, near (31.4, -5.6); the neighbours at i = 1 and i = 14
            // have cx below 27 and are drawn.
            if (cx > 28 && MathF.Abs(cy) < 12) continue;
            float tx = 1 + MathF.Cos(a) * 39, ty = MathF.Sin(a) * 37;
            // Half of the base, 3.2 units along the direction of travel round the circle, so a
            // spine is 6.4 units wide where it meets the body. Using the radial direction here
            // would flatten the triangle to a sliver.
            float nx = -MathF.Sin(a) * 3.2f, ny = MathF.Cos(a) * 3.2f;
            using var spine = Shapes.Polygon(cx + nx, cy + ny, tx, ty, cx - nx, cy - ny);
            Draw.Solid(p.C, spine, p.T(0xE8F2B8));
            Draw.Outline(p.C, spine, p.Ink(Col.Hex(0x3F9A2E)), p.O * 0.7f);
        }
        using var dorsal = Shapes.Smooth(true, -10, -27, -16, -38, -26, -36, -24, -24);
        p.Fin(dorsal, P(-16, -26), Col.Hex(0x9BE06A), Col.Hex(0x3F9A2E), 3);
    }

    public override void Markings(FishPen p, SKPath body)
    {
        // Covers y 7 to 37 while the body ends at y 31; the clip gives the pale belly its lower
        // edge.
        using var belly = Shapes.Oval(2, 22, 34, 15);
        Draw.Gradient(p.C, belly, p.T(0xFBFBE0), p.T(0xE2E2A8));
        using var spot = Draw.Fill(Col.A(p.T(0x2F7A22), 0.75f));
        foreach (var (x, y, r) in new[] { (-14f, -18f, 3.2f), (-2f, -23f, 2.6f), (4f, -12f, 2.2f), (-20f, -4f, 2.8f),
                     (-10f, -8f, 2.2f), (-24f, -14f, 2f), (8f, -25f, 1.8f), (-4f, 2f, 2f) })
            p.C.DrawCircle(x, y, r, spot);
    }

    public override void Front(FishPen p)
    {
        using var fin = Shapes.Smooth(true, 4, 3, -3, 11, -11, 10, -7, 2);
        p.Fin(fin, P(2, 4), Col.Hex(0xC8F596), Col.Hex(0x5BB040), 3);
        p.Eye(EyeAt.X, EyeAt.Y, 7.5f);
        // The lips reach x 37.6, past the body's front edge at x 36, so they are drawn in Front,
        // where no clip applies and the body outline is already down. The dark hole has to come
        // last or the lips would cover it.
        using var lips = Shapes.Oval(34, 6, 3.6f, 3.2f);
        Draw.Solid(p.C, lips, p.T(0xF48A8A));
        Draw.Outline(p.C, lips, p.Ink(Col.Hex(0xC0504A)), p.O * 0.6f);
        using var hole = Draw.Fill(p.T(0x5A1A2A));
        p.C.DrawCircle(34.6f, 6, 1.4f, hole);
    }

    public override void Tail(FishPen p)
    {
        using var tail = FanTail(19, 12, 5);
        p.Fin(tail, P(0, 0), Col.Hex(0x9BE06A), Col.Hex(0x3F9A2E), 4);
    }
}

/// <summary>MidFish01: heavy grouper.</summary>
internal sealed class Grouper : FishModel
{
    public override string Name => "MidFish01";
    public override float Length => 200;
    public override SKPoint Joint => P(-64, 0);
    public override SKPoint EyeAt => P(52, -14);
    public override (SKColor Light, SKColor Dark) BodyColors => (Col.Hex(0xD4A46C), Col.Hex(0x6E4626));
    public override SKPoint CrownAt => P(40, -39);
    public override float CrownSize => 40;
    public override bool Horns => true;

    public override SKPath BodyPath() => Shapes.Smooth(true, 84, 3, 76, -14, 56, -33, 24, -43, -12, -41, -44, -30, -66, -14,
        -72, 0, -66, 12, -44, 26, -10, 38, 28, 42, 60, 35, 82, 20, 90, 11);

    public override void BackFins(FishPen p)
    {
        // The outline runs from front to back: a start point, six peaks each followed by a valley,
        // the soft rear lobe, then the base. For i = 0 the peak is (34, -57) and the valley (30,
        // -47); for i = 5 they are (-11, -55) and (-15, -47). The i % 2 term sets alternate peaks
        // 2 units lower.
        var pts = new List<SKPoint> { P(44, -34) };
        for (int i = 0; i < 6; i++)
        {
            float x = 36 - i * 9;
            pts.Add(P(x - 2, -57 + (i % 2) * 2));
            pts.Add(P(x - 6, -47));
        }
        pts.Add(P(-28, -58)); pts.Add(P(-44, -54)); pts.Add(P(-56, -26)); pts.Add(P(-10, -38));
        // The corner radius has to stay small, because peaks and valleys are only 4 to 5 units
        // apart in x and a large one would smooth the spiky edge away.
        using var dorsal = Shapes.RoundedPolygon(pts, 2.2f);
        p.Fin(dorsal, P(0, -34), Col.Hex(0xC07A4A), Col.Hex(0x6A3A20), 8);
        using var anal = Shapes.Smooth(true, -18, 34, -28, 54, -48, 50, -58, 22);
        p.Fin(anal, P(-30, 30), Col.Hex(0xC07A4A), Col.Hex(0x6A3A20), 5);
        using var pelvic = Shapes.Smooth(true, 32, 38, 24, 58, 10, 56, 12, 38);
        p.Fin(pelvic, P(20, 38), Col.Hex(0xC07A4A), Col.Hex(0x6A3A20), 4);
    }

    public override void Markings(FishPen p, SKPath body)
    {
        // Fades from clear at y 10 to 75 percent at y 44. The rectangle is wider and lower than
        // the body, so this works only inside the clip that surrounds Markings.
        using var belly = Draw.Shader(Draw.Vertical(10, 44, Col.A(p.T(0xF2DAB0), 0), Col.A(p.T(0xF2DAB0), 0.75f)));
        p.C.DrawRect(-80, 10, 180, 40, belly);
        // The fixed seed gives the same pattern on each drawing, so the normal and the boss sprite
        // match. Blotches and spots share this generator: the blotches take one number each and
        // the spots three, so adding a blotch or another draw shifts every spot that follows.
        var rng = new Random(11);
        using var blotch = Draw.Fill(Col.A(p.T(0x4A2C16), 0.35f));
        for (int i = 0; i < 5; i++)
        {
            float x = 40 - i * 24;
            // Next leaves out its upper bound, so the vertical jitter is -4 to 4 and the five
            // blotches centre on y -18 to -10, at x 40, 16, -8, -32 and -56.
            using var b = Shapes.Oval(x, -14 + rng.Next(-4, 5), 9, 18);
            p.C.DrawPath(b, blotch);
        }
        using var spot = Draw.Fill(Col.A(p.T(0xFBE8C4), 0.8f));
        // Radii run from 1.6 to just under 3.4. Positions come from a box, not from the body
        // shape, so spots near its corners can be cut or lost at the silhouette.
        for (int i = 0; i < 38; i++)
            p.C.DrawCircle(rng.Next(-64, 78), rng.Next(-38, 30), 1.6f + (float)rng.NextDouble() * 1.8f, spot);
        using var gill = Draw.Stroke(Col.A(p.Ink(Col.Hex(0x6E4626)), 0.6f), p.O * 0.8f);
        using var arc = Shapes.Smooth(false, 30, -34, 36, -4, 32, 30);
        p.C.DrawPath(arc, gill);
    }

    public override void Front(FishPen p)
    {
        using var fin = Shapes.Smooth(true, 18, 0, 10, 24, -12, 30, -20, 16, -8, 2);
        p.Fin(fin, P(12, 4), Col.Hex(0xD88C58), Col.Hex(0x7A4224), 6);
        p.Eye(EyeAt.X, EyeAt.Y, 8.5f);
        using var mouth = Draw.Stroke(p.Ink(Col.Hex(0x6E4626)), p.O * 1.1f);
        using var line = Shapes.Smooth(false, 88, 8, 76, 12, 62, 11);
        p.C.DrawPath(line, mouth);
        using var lip = Draw.Stroke(Col.A(p.T(0xF6D6A8), 0.7f), p.O * 0.8f);
        using var lipLine = Shapes.Smooth(false, 86, 13, 76, 16, 66, 15);
        p.C.DrawPath(lipLine, lip);
    }

    public override void Tail(FishPen p)
    {
        // The last argument lengthens the stub to 12 units, so the fan starts at x -52 in body
        // coordinates, well under a body that ends at x -72.
        using var tail = FanTail(54, 38, 14, 12);
        p.Fin(tail, P(0, 0), Col.Hex(0xC8946A), Col.Hex(0x6A4226), 8);
        var rng = new Random(5);
        using var spot = Draw.Fill(Col.A(p.T(0xFBE8C4), 0.7f));
        Draw.Clipped(p.C, tail, () =>
        {
            // Next yields 8 to 51 and the minus sign turns that into x positions behind the joint.
            // The clip drops spots outside the fan, which is narrower near its root, so fewer than
            // twelve may show whole.
            for (int i = 0; i < 12; i++) p.C.DrawCircle(-rng.Next(8, 52), rng.Next(-32, 32), 1.8f, spot);
        });
    }
}

/// <summary>MidFish02: swordfish with a long bill.</summary>
internal sealed class Swordfish : FishModel
{
    public override string Name => "MidFish02";
    /// <summary>
    /// Counts the bill, whose tip is at x 104. The boss zoom is thus 400 / 208, about 1.92, and the
    /// body alone, 110 units from x -58 to 52, comes out near 212 pixels long.
    /// </summary>
    public override float Length => 208;
    public override SKPoint Joint => P(-52, 0);
    public override SKPoint EyeAt => P(34, -5);
    public override (SKColor Light, SKColor Dark) BodyColors => (Col.Hex(0x5E86D0), Col.Hex(0x2A3F7E));
    public override SKPoint CrownAt => P(36, -15);
    public override float CrownSize => 34;
    public override float CrownTilt => 12;
    public override bool Horns => true;

    public override SKPath BodyPath() => Shapes.Smooth(true, 52, -1, 38, -14, 12, -22, -20, -19, -44, -10, -58, -3, -58, 3,
        -44, 9, -20, 17, 12, 21, 38, 14, 52, 4);

    public override void BackFins(FishPen p)
    {
        // The bill starts at x 40, inside the body, and tapers from 10 units wide to 1.6. It has
        // to be painted here: the body then hides the blunt end, and Markings would clip off all
        // that lies beyond the nose.
        using var bill = Draw.Taper(Shapes.Points(40, -3, 70, -3.5f, 104, -4.5f), 10, 1.6f);
        Draw.Gradient(p.C, bill, p.T(0xC8D4E4), p.T(0x6E7E98));
        Draw.Outline(p.C, bill, p.Ink(Col.Hex(0x6E7E98)), p.O * 0.8f);
        using var dorsal = new SKPath();
        dorsal.MoveTo(24, -19);
        dorsal.CubicTo(20, -38, 14, -54, 4, -62);
        dorsal.CubicTo(2, -46, -4, -30, -14, -19);
        dorsal.Close();
        p.Fin(dorsal, P(6, -20), Col.Hex(0x4A64B0), Col.Hex(0x1E2C66), 5);
        using var small = Shapes.Polygon(-40, -10, -46, -19, -50, -7);
        // With 0 rays Fin skips the ray step, the one place it reads the root, so the root point
        // has no effect on this fin and the ones like it.
        p.Fin(small, P(-44, -8), Col.Hex(0x4A64B0), Col.Hex(0x1E2C66), 0);
        using var anal = Shapes.Polygon(-34, 12, -44, 22, -48, 8);
        p.Fin(anal, P(-40, 10), Col.Hex(0x4A64B0), Col.Hex(0x1E2C66), 0);
    }

    public override void Markings(FishPen p, SKPath body)
    {
        // Only the upper edge, between y 1 and y 6, shows as the line between blue and white. The
        // other corners lie outside the body and are clipped.
        using var belly = Shapes.Smooth(true, 60, 2, 30, 4, 0, 6, -30, 4, -62, 1, -62, 30, 60, 30);
        Draw.Gradient(p.C, belly, p.T(0xF0F4FA), p.T(0xB4C2D6));
        using var bar = Draw.Stroke(Col.A(p.T(0x9FC0F0), 0.35f), p.O * 1.6f);
        for (int i = 0; i < 6; i++) p.C.DrawLine(20 - i * 12, -20, 16 - i * 12, 2, bar);
    }

    public override void Front(FishPen p)
    {
        using var fin = new SKPath();
        fin.MoveTo(22, 10);
        fin.CubicTo(12, 22, 0, 32, -16, 40);
        fin.CubicTo(-6, 28, 2, 18, 8, 11);
        fin.Close();
        p.Fin(fin, P(16, 10), Col.Hex(0x5A78C4), Col.Hex(0x22306E), 4);
        p.Eye(EyeAt.X, EyeAt.Y, 6f);
        using var mouth = Draw.Stroke(p.Ink(Col.Hex(0x2A3F7E)), p.O * 0.8f);
        p.C.DrawLine(48, 4, 40, 6, mouth);
    }

    /// <summary>
    /// Fixed coordinates in place of the share of the body bounds that the base class uses, so the
    /// highlight does not follow a change to BodyPath. Shine runs after the clip has ended, which
    /// means the rectangle itself has to lie on the body.
    /// </summary>
    public override void Shine(FishPen p, SKPath body) =>
        Draw.Shine(p.C, new SKRect(0, -17, 30, -11), 0.75f, 4);

    public override void Tail(FishPen p)
    {
        // A notch of 0.92 cuts almost to the root: the fork bottoms out at -48 * (1 - 0.69), about
        // x -15, leaving two thin blades with tips at y ±46.
        using var tail = ForkTail(48, 46, 5, 0.92f);
        p.Fin(tail, P(0, 0), Col.Hex(0x4A64B0), Col.Hex(0x1E2C66), 5);
    }
}

/// <summary>MidFish03: manta ray seen from above; the tail is its whip.</summary>
internal sealed class Manta : FishModel
{
    public override string Name => "MidFish03";
    /// <summary>
    /// The wings span 196 units, more than this length. As the zoom comes from Length alone, 400 /
    /// 176, the boss is about 445 pixels from wing tip to wing tip.
    /// </summary>
    public override float Length => 176;
    public override SKPoint Joint => P(-40, 0);
    /// <summary>
    /// Supplies the "eye" anchor for the upper eye only. Front places both eyes with its own
    /// numbers, 42 and ±19, so the two need changing together.
    /// </summary>
    public override SKPoint EyeAt => P(42, -19);
    public override (SKColor Light, SKColor Dark) BodyColors => (Col.Hex(0x5F7FB8), Col.Hex(0x223259));
    public override SKPoint CrownAt => P(18, -4);
    public override float CrownSize => 30;
    public override float CrownTilt => 0;

    public override SKPath BodyPath()
    {
        // The lower half repeats the upper one with y negated and the curve points in reverse
        // order. An edit to one wing needs the mirrored edit in the other to keep the outline
        // symmetric. The caller owns the returned path and disposes it.
        var p = new SKPath();
        p.MoveTo(52, -14);
        p.CubicTo(30, -38, 8, -78, -20, -98);
        p.CubicTo(-24, -70, -40, -40, -46, -10);
        p.QuadTo(-48, 0, -46, 10);
        p.CubicTo(-40, 40, -24, 70, -20, 98);
        p.CubicTo(8, 78, 30, 38, 52, 14);
        p.QuadTo(56, 0, 52, -14);
        p.Close();
        return p;
    }

    public override void Markings(FishPen p, SKPath body)
    {
        using var ridge = Shapes.Oval(4, 0, 44, 15);
        using (var paint = Draw.Shader(Draw.Vertical(-15, 15, Col.A(p.T(0x8FB0E6), 0.55f), Col.A(p.T(0x3A5290), 0.2f))))
            p.C.DrawPath(ridge, paint);
        // The factor s mirrors the patch across the body axis, -1 for the upper wing and 1 for the
        // lower, so both come from one set of numbers.
        foreach (float s in new[] { -1f, 1f })
        {
            using var patch = Shapes.Smooth(true, 24, s * 22, 8, s * 40, -8, s * 52, -4, s * 36, 8, s * 24);
            using var paint = Draw.Fill(Col.A(p.T(0xE8F0FF), 0.55f));
            // The blur softens the patch beyond its outline; the body clip still stops it at the
            // wing edge.
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            p.C.DrawPath(patch, paint);
        }
        using var spot = Draw.Fill(Col.A(p.T(0x1A2546), 0.45f));
        var rng = new Random(3);
        for (int i = 0; i < 14; i++)
        {
            float y = rng.Next(-70, 70), x = rng.Next(-30, 20);
            // Drops spots that would miss the swept-back wing. The limit for |y| is 50 - x: at x
            // 10 it is 40, so a spot at y 45 is skipped, while at x -30 it is 80 and none are. A
            // skipped spot does not draw its radius number, so a new limit also rearranges the
            // spots after it.
            if (MathF.Abs(y) > 30 + (20 - x)) continue;
            p.C.DrawCircle(x, y, 2 + (float)rng.NextDouble() * 1.5f, spot);
        }
    }

    public override void Front(FishPen p)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            // The horns start at x 42 inside the body and end at x 72 beyond it, so they need the
            // unclipped Front step. The eye is drawn after the horn on its side and stays whole
            // where they touch.
            using var horn = Draw.Taper(Shapes.Points(42, s * 11, 60, s * 15, 72, s * 9), 11, 6);
            p.Body(horn, Col.Hex(0x5F7FB8), Col.Hex(0x2A3C6A), 0);
            p.Eye(42, s * 19, 4.2f);
        }
    }

    public override void Shine(FishPen p, SKPath body) =>
        Draw.Shine(p.C, new SKRect(4, -62, 18, -40), 0.6f, 40);

    public override void Tail(FishPen p)
    {
        // Runs from 8 units under the body to 106 behind the joint. Reach is measured from the
        // joint for this sprite as well, and 176 * 0.72, about 127, has to stay above that 106.
        using var whip = Draw.Taper(Shapes.Points(8, 0, -20, 0, -52, 4, -82, -2, -106, 1), 9, 1.6f);
        p.Body(whip, Col.Hex(0x4A66A0), Col.Hex(0x223259), 0);
        foreach (float s in new[] { -1f, 1f })
        {
            using var fin = Shapes.Smooth(true, 4, s * 4, -6, s * 12, -14, s * 10, -10, s * 3);
            p.Body(fin, Col.Hex(0x4A66A0), Col.Hex(0x223259), 0);
        }
    }
}

/// <summary>MidFish04: purple octopus; the tail is the bundle of trailing arms.</summary>
internal sealed class Octopus : FishModel
{
    public override string Name => "MidFish04";
    public override float Length => 190;
    /// <summary>
    /// The only joint here that is off the centre line. The arms below use coordinates relative to
    /// it, so y 0 in the tail sprite is y 10 on the body.
    /// </summary>
    public override SKPoint Joint => P(-26, 10);
    public override SKPoint EyeAt => P(30, 2);
    public override (SKColor Light, SKColor Dark) BodyColors => (Col.Hex(0xDBA2F6), Col.Hex(0x7A34B0));
    public override SKPoint CrownAt => P(14, -44);
    public override float CrownSize => 36;

    public override SKPath BodyPath() => Shapes.Smooth(true, 62, 6, 56, -22, 34, -42, 2, -47, -28, -38, -44, -16, -42, 8,
        -26, 24, 6, 28, 40, 24);

    public override void Markings(FishPen p, SKPath body)
    {
        using var spot = Draw.Fill(Col.A(p.T(0xF6DAFF), 0.6f));
        using var dark = Draw.Fill(Col.A(p.T(0x5A1E8A), 0.35f));
        foreach (var (x, y, r) in new[] { (-8f, -30f, 5f), (-24f, -18f, 4f), (8f, -36f, 3.4f), (-30f, -2f, 3f), (-12f, -12f, 3f) })
            p.C.DrawCircle(x, y, r, spot);
        foreach (var (x, y, r) in new[] { (-2f, -20f, 3f), (-18f, -30f, 2.6f), (20f, -30f, 2.4f) })
            p.C.DrawCircle(x, y, r, dark);
    }

    public override void Front(FishPen p)
    {
        // EyeAt does not place these eyes; it feeds the "eye" anchor, so moving the face means
        // updating both.
        p.Eye(28, 2, 9f);
        p.Eye(48, 5, 7.2f);
        using var smile = Draw.Stroke(p.Ink(Col.Hex(0x7A34B0)), p.O * 0.9f);
        using var arc = Shapes.Smooth(false, 34, 17, 42, 20, 50, 17);
        p.C.DrawPath(arc, smile);
        using var blush = Draw.Fill(Col.A(p.T(0xFF8AC8), 0.45f));
        p.C.DrawOval(new SKRect(14, 12, 24, 17), blush);
    }

    public override void Shine(FishPen p, SKPath body) =>
        Draw.Shine(p.C, new SKRect(0, -42, 30, -30), 0.8f, -8);

    public override void Tail(FishPen p)
    {
        // Back arms first and darker, front arms on top with suckers.
        var arms = new (float Y0, float Wave, float Len, float Phase, bool Front)[]
        {
            (-12, 9, 112, 0.0f, false), (-4, 11, 124, 1.6f, false), (6, 10, 118, 3.1f, false),
            (-8, 12, 128, 0.8f, true), (2, 10, 120, 2.4f, true), (12, 9, 104, 4.0f, true),
        };
        foreach (var arm in arms)
        {
            var pts = new List<SKPoint>();
            for (int i = 0; i <= 6; i++)
            {
                float t = i / 6f;
                float x = 14 - arm.Len * t;
                // The first term spreads the arms, from Y0 at the root to 2.6 times Y0 at the tip.
                // The sine is scaled by t, so the root stays still and the wave grows outwards.
                // The last arm ends at x 14 - 104 = -90 and y 31.2 + sin(9.2) * 9, about 33.2.
                float y = arm.Y0 * (1 + t * 1.6f) + MathF.Sin(t * 5.2f + arm.Phase) * arm.Wave * t;
                pts.Add(P(x, y));
            }
            using var path = Draw.Taper(pts, 17, 3);
            var light = arm.Front ? Col.Hex(0xC884EC) : Col.Hex(0xA060CC);
            var dark = arm.Front ? Col.Hex(0x7A34B0) : Col.Hex(0x5A2288);
            p.Body(path, light, dark, 0.2f);
            if (!arm.Front) continue;
            using var sucker = Draw.Fill(p.T(0xF6D4FF));
            using var ring = Draw.Stroke(Col.A(p.Ink(Col.Hex(0x7A34B0)), 0.6f), p.O * 0.35f);
            // An open curve through the points that also shape the arm, used only to measure
            // distance and direction along its middle.
            using var line = Shapes.Smooth(pts, closed: false);
            using var measure = new SKPathMeasure(line);
            // Starts 26 units in, past the part that lies under the body, and stops at 82 percent,
            // before the arm gets too thin for a sucker.
            for (float d = 26; d < measure.Length * 0.82f; d += 13)
            {
                measure.GetPositionAndTangent(d, out var at, out var tan);
                // Repeats the taper from 17 to 3 passed to Draw.Taper, so halfway along w is 10.
                // If those widths change, these have to change with them or the suckers drift off
                // the arm.
                float w = 17 + (3 - 17) * d / measure.Length;
                // The floor of 1.1 takes over once w falls below about 6.5, so the suckers near
                // the tip stay visible.
                float r = Math.Max(1.1f, w * 0.17f);
                // Moves the sucker sideways along the curve's normal by 0.28 of the width. With a
                // radius of 0.17 that comes to 0.45, just inside the half width of 0.5.
                var c = P(at.X - tan.Y * w * 0.28f, at.Y + tan.X * w * 0.28f);
                p.C.DrawCircle(c, r, sucker);
                p.C.DrawCircle(c, r, ring);
            }
        }
    }
}

/// <summary>LanternFish: deep-sea angler with a glowing lure.</summary>
internal sealed class LanternFishModel : FishModel
{
    public override string Name => "LanternFish";
    public override float Length => 200;
    public override SKPoint Joint => P(-52, 0);
    public override SKPoint EyeAt => P(38, -20);
    public override (SKColor Light, SKColor Dark) BodyColors => (Col.Hex(0x5C9CC6), Col.Hex(0x1A3658));
    public override SKPoint CrownAt => P(12, -44);
    public override float CrownSize => 40;
    public override bool Horns => true;
    /// <summary>
    /// One point drives both the bulb in Front and the "lure" anchor, so a glow attached to the
    /// anchor lands on the drawn lure. The boss zoom of 400 / 200 = 2 scales both, to (172, -148).
    /// </summary>
    public static readonly SKPoint Lure = new(86, -74);
    public override IEnumerable<(string Name, SKPoint At)> ExtraAnchors => new[] { ("lure", Lure) };

    public override SKPath BodyPath() => Shapes.Smooth(true, 64, -4, 52, -30, 22, -46, -14, -44, -42, -30, -58, -10, -58, 10,
        -42, 28, -10, 42, 26, 45, 56, 32, 72, 14, 66, 6);

    public override void BackFins(FishPen p)
    {
        using var dorsal = Shapes.Smooth(true, -18, -40, -28, -58, -44, -54, -48, -28);
        p.Fin(dorsal, P(-30, -36), Col.Hex(0x4A86B0), Col.Hex(0x16304E), 5);
        using var anal = Shapes.Smooth(true, -20, 36, -30, 54, -46, 48, -50, 24);
        p.Fin(anal, P(-32, 32), Col.Hex(0x4A86B0), Col.Hex(0x16304E), 4);
    }

    public override void Markings(FishPen p, SKPath body)
    {
        using var belly = Draw.Shader(Draw.Vertical(8, 46, Col.A(p.T(0x9ED2EA), 0), Col.A(p.T(0x9ED2EA), 0.55f)));
        p.C.DrawRect(-70, 8, 150, 40, belly);
        // The mouth: a dark gape with teeth.
        using var gape = Shapes.Smooth(true, 70, -2, 50, 4, 34, 10, 52, 18, 74, 14);
        // The gape, the teeth and the light spots take their colours without p.T, so they look the
        // same on the boss while the skin around them darkens.
        Draw.Solid(p.C, gape, Col.Hex(0x12061A));
        using var tooth = Draw.Fill(Col.Hex(0xFFFBEA));
        for (int i = 0; i < 5; i++)
        {
            float x = 68 - i * 7;
            // The upper teeth step back 7 units at a time from x 68 and move down with i; the
            // lower ones move up and sit 3.2 units further back. The rows thus interlock and close
            // in as the gape narrows: at i = 4 the bases are at y 5.6 and 12.8.
            using var up = Shapes.Polygon(x - 2.4f, 0 + i * 1.4f, x + 2.4f, 0 + i * 1.4f, x, 7 + i * 1.2f);
            p.C.DrawPath(up, tooth);
            using var down = Shapes.Polygon(x - 5.4f, 16 - i * 0.8f, x - 1, 16 - i * 0.8f, x - 3.2f, 9.5f - i * 0.4f);
            p.C.DrawPath(down, tooth);
        }
        foreach (var (x, y) in new[] { (-30f, 14f), (-14f, 20f), (2f, 24f), (18f, 26f), (-40f, 6f) })
        {
            Draw.Glow(p.C, x, y, 6, Col.Hex(0x8FFFF0), 0.8f);
            using var dot = Draw.Fill(Col.Hex(0xE0FFFA));
            p.C.DrawCircle(x, y, 1.6f, dot);
        }
    }

    public override void Front(FishPen p)
    {
        using var fin = Shapes.Smooth(true, 8, 4, 0, 22, -16, 26, -18, 12, -8, 2);
        p.Fin(fin, P(4, 6), Col.Hex(0x6AA6CE), Col.Hex(0x1E406A), 5);
        p.Eye(EyeAt.X, EyeAt.Y, 7f);
        // The end of the stalk is tied to Lure but its other three points are fixed, so moving
        // Lure far bends the stalk. Stalk, glow and bulb go in that order so that the bulb covers
        // the stalk's tip.
        using var stalk = Draw.Taper(Shapes.Points(26, -42, 38, -70, 62, -90, Lure.X - 3, Lure.Y - 5), 5, 2.4f);
        p.Body(stalk, Col.Hex(0x6AA6CE), Col.Hex(0x1E406A), 0);
        Draw.Glow(p.C, Lure.X, Lure.Y, 34, Col.Hex(0xFFF07A), 0.85f);
        using var bulb = Shapes.Circle(Lure.X, Lure.Y, 8.5f);
        using (var paint = Draw.Shader(Draw.Radial(new SKPoint(Lure.X - 2, Lure.Y - 2), 10,
                   new[] { SKColors.White, Col.Hex(0xFFF6A0), Col.Hex(0xFFC83A) })))
            p.C.DrawPath(bulb, paint);
        Draw.Outline(p.C, bulb, Col.Hex(0x7A4A0A), p.O * 0.7f);
    }

    public override void Tail(FishPen p)
    {
        using var tail = FanTail(46, 32, 12, 10);
        p.Fin(tail, P(0, 0), Col.Hex(0x4A86B0), Col.Hex(0x16304E), 7);
    }
}

/// <summary>DevilFish: spiky lionfish with striped fans.</summary>
internal sealed class LionFish : FishModel
{
    public override string Name => "DevilFish";
    public override float Length => 196;
    public override SKPoint Joint => P(-50, 0);
    public override SKPoint EyeAt => P(38, -9);
    public override (SKColor Light, SKColor Dark) BodyColors => (Col.Hex(0xF2784E), Col.Hex(0xA0231E));
    public override SKPoint CrownAt => P(40, -22);
    public override float CrownSize => 34;
    public override float CrownTilt => 14;
    public override bool Horns => true;

    public override SKPath BodyPath() => Shapes.Smooth(true, 60, 3, 52, -13, 32, -25, 0, -29, -30, -23, -50, -11, -58, -2,
        -56, 6, -46, 16, -20, 26, 10, 28, 40, 22, 56, 12);

    /// <summary>
    /// Paints a pale tapered spine and lays red bands across it, with the spine as the clip. Root
    /// and tip come from the caller, as does the width at the root; the tip width is fixed at 1.2.
    /// </summary>
    private static void StripedSpine(FishPen p, SKPoint root, SKPoint tip, float width)
    {
        using var spine = Draw.Taper(new[] { root, Shapes.Lerp(root, tip, 0.5f), tip }, width, 1.2f, 16);
        Draw.Solid(p.C, spine, p.T(0xFFF0E0));
        using var band = Draw.Fill(p.T(0xC8321E));
        Draw.Clipped(p.C, spine, () =>
        {
            for (int i = 0; i < 4; i++)
            {
                // Bands centre on 12, 36, 60 and 84 percent of the length and are 2.2 widths long.
                // Pale gaps show only where 0.24 of the length exceeds that: a spine 51 long and
                // 4.4 wide has bands of 9.7 at steps of 12.2.
                var a = Shapes.Lerp(root, tip, 0.12f + i * 0.24f);
                p.C.DrawCircle(a, width * 1.1f, band);
            }
        });
        Draw.Outline(p.C, spine, p.Ink(Col.Hex(0xA0231E)), p.O * 0.55f);
    }

    public override void BackFins(FishPen p)
    {
        // Dorsal spines over a torn membrane.
        var roots = new List<SKPoint>();
        var tips = new List<SKPoint>();
        for (int i = 0; i < 9; i++)
        {
            float x = 34 - i * 9;
            roots.Add(P(x, -24 + MathF.Abs(i - 3) * 0.4f));
            // Tips lean further back with i, by 14 to 23.6 units, and are highest for i = 2 and 3,
            // at y -71.9. From there the height falls by 4.2 per spine on either side.
            tips.Add(P(x - 14 - i * 1.2f, -74 + MathF.Abs(i - 2.5f) * 4.2f));
        }
        using var membrane = new SKPath();
        membrane.MoveTo(roots[0]);
        for (int i = 0; i < tips.Count; i++)
        {
            // The upper edge goes from 78 percent up one spine to 45 percent up the next, then up
            // to 78 percent on that same spine, which gives the ragged edge. The check on i + 1
            // keeps the last step from reading past the lists.
            membrane.LineTo(Shapes.Lerp(roots[i], tips[i], 0.78f));
            if (i + 1 < tips.Count) membrane.LineTo(Shapes.Lerp(roots[i + 1], tips[i + 1], 0.45f));
        }
        membrane.LineTo(roots[^1]);
        membrane.Close();
        Draw.Solid(p.C, membrane, Col.A(p.T(0xF7A090), 0.75f));
        Draw.Outline(p.C, membrane, Col.A(p.Ink(Col.Hex(0xA0231E)), 0.7f), p.O * 0.5f);
        // Spines come after the membrane so that they cover its edge where the two meet. The two
        // lists pair up by index.
        for (int i = 0; i < roots.Count; i++) StripedSpine(p, roots[i], tips[i], 4.4f);
        for (int i = 0; i < 3; i++) StripedSpine(p, P(-28 - i * 8, 22), P(-40 - i * 10, 44 - i * 2), 3.8f);
    }

    public override void Markings(FishPen p, SKPath body)
    {
        for (int i = 0; i < 9; i++)
        {
            float x = 48 - i * 12.5f;
            // Four points of a slight zigzag from y -32 to 32, past the body above and below, so
            // the clip forms the ends of the stripe.
            var pts = Shapes.Points(x + 2, -32, x - 2, -12, x + 2, 8, x - 1, 32);
            using var stripe = Draw.Taper(pts, 5.2f, 4f, 20);
            Draw.Solid(p.C, stripe, Col.A(p.T(0xFFEEDD), 0.95f));
        }
    }

    public override void Front(FishPen p)
    {
        // Pectoral fan of striped rays with a pale web.
        var root = P(18, 8);
        using var web = new SKPath();
        web.MoveTo(root);
        var tips = new List<SKPoint>();
        for (int i = 0; i < 7; i++)
        {
            // Angles run from 100 to 178 degrees in steps of 13. As y grows downwards, 100 points
            // almost straight down and 178 straight back.
            float a = (100 + i * 13) * MathF.PI / 180f;
            // Gives 49, 58, 55, 64, 55, 58, 49: longest in the middle, with the odd rays 6 longer.
            // The first tip is therefore near (9.5, 56.3).
            float len = 58 + (i % 2) * 6 - MathF.Abs(i - 3) * 3;
            tips.Add(P(root.X + MathF.Cos(a) * len, root.Y + MathF.Sin(a) * len));
        }
        for (int i = 0; i < tips.Count; i++)
        {
            web.LineTo(Shapes.Lerp(root, tips[i], 0.86f));
            // Dips to 60 percent of the way to the midpoint between two tips, so the web sags
            // between the rays it joins at 86 percent.
            if (i + 1 < tips.Count) web.LineTo(Shapes.Lerp(root, Shapes.Mid(tips[i], tips[i + 1]), 0.6f));
        }
        web.Close();
        Draw.Solid(p.C, web, Col.A(p.T(0xFFD2C4), 0.7f));
        Draw.Outline(p.C, web, Col.A(p.Ink(Col.Hex(0xA0231E)), 0.7f), p.O * 0.5f);
        foreach (var tip in tips) StripedSpine(p, root, tip, 3.8f);
        // Drawn after the fan so that no ray crosses the eye; the feelers then go over the eye's
        // upper side.
        p.Eye(EyeAt.X, EyeAt.Y, 6.2f);
        // Little feelers over the eye.
        using var feeler = Draw.Stroke(p.T(0xFFF0E0), p.O * 0.9f);
        p.C.DrawLine(36, -15, 32, -26, feeler);
        p.C.DrawLine(42, -14, 44, -24, feeler);
        using var mouth = Draw.Stroke(p.Ink(Col.Hex(0xA0231E)), p.O * 0.8f);
        p.C.DrawLine(59, 6, 51, 8, mouth);
    }

    public override void Tail(FishPen p)
    {
        using var tail = FanTail(40, 26, 10);
        p.Fin(tail, P(0, 0), Col.Hex(0xFFC8B4), Col.Hex(0xE0706A), 7);
        using var spot = Draw.Fill(Col.A(p.T(0xB02A20), 0.75f));
        Draw.Clipped(p.C, tail, () =>
        {
            for (int row = 0; row < 3; row++)
                for (int i = -3; i <= 3; i++)
                    p.C.DrawCircle(-10 - row * 10, i * 6 + row * 2, 1.6f, spot);
        });
    }
}

/// <summary>Turtle seen from above with a patterned shell; the tail sprite carries the rear flippers.</summary>
internal sealed class TurtleModel : FishModel
{
    public override string Name => "Turtle";
    public override float Length => 196;
    public override SKPoint Joint => P(-54, 0);
    public override SKPoint EyeAt => P(88, -10);
    public override (SKColor Light, SKColor Dark) BodyColors => (Col.Hex(0xD9A85E), Col.Hex(0x7A4A20));
    public override SKPoint CrownAt => P(82, -16);
    public override float CrownSize => 30;
    public override float CrownTilt => 0;

    /// <summary>
    /// Kept as raw colours because Fin and Body tone them; passing them through p.T first would
    /// darken the boss's skin twice.
    /// </summary>
    private static readonly SKColor Skin = Col.Hex(0x9ED68C), SkinDark = Col.Hex(0x3F8050);

    public override SKPath BodyPath() => Shapes.Smooth(true, 64, 0, 54, -33, 22, -50, -20, -48, -52, -32, -68, 0, -52, 32,
        -20, 48, 22, 50, 54, 33);

    public override void BackFins(FishPen p)
    {
        // Mirrors the front flippers with s. Their inner ends start under the shell, which is
        // painted next and hides the joins.
        foreach (float s in new[] { -1f, 1f })
        {
            using var flipper = Shapes.Smooth(true, 44, s * 26, 36, s * 66, 12, s * 96, -10, s * 104, -2, s * 80, 14, s * 44);
            p.Fin(flipper, P(36, s * 34), Skin, SkinDark, 0);
            using var scale = Draw.Fill(Col.A(p.T(0xE6F6C8), 0.6f));
            Draw.Clipped(p.C, flipper, () =>
            {
                foreach (var (x, y) in new[] { (30f, 52f), (20f, 66f), (8f, 80f), (26f, 40f), (12f, 58f) })
                    p.C.DrawCircle(x, s * y, 3f, scale);
            });
        }
        // Head and eyes belong to this step, not to Front, because the shell has to cover the
        // neck: the head begins at x 58 and the shell reaches x 64.
        using var head = Shapes.Smooth(true, 104, 0, 96, -15, 76, -17, 58, -10, 58, 10, 76, 17, 96, 15);
        p.Body(head, Skin, SkinDark, 0.2f);
        using var cap = Shapes.Smooth(true, 98, 0, 90, -8, 78, -8, 76, 0, 78, 8, 90, 8);
        Draw.Solid(p.C, cap, Col.A(p.T(0xD8F2B4), 0.7f));
        p.Eye(88, -11, 4.4f);
        p.Eye(88, 11, 4.4f);
    }

    public override void Markings(FishPen p, SKPath body)
    {
        // Ink already applies the boss toning, so this colour needs no p.T.
        var seam = p.Ink(Col.Hex(0x7A4A20));
        using var seamPaint = Draw.Stroke(Col.A(seam, 0.85f), p.O * 0.75f);
        // Marginal ring.
        using var margin = Shapes.Smooth(true, 52, 0, 44, -26, 18, -39, -16, -38, -42, -25, -55, 0, -42, 25, -16, 38, 18, 39, 44, 26);
        using (var rim = Draw.Fill(Col.A(p.T(0x8A5A2A), 0.55f)))
        {
            // The body shape with the inner outline cut out, leaving just the border of the shell
            // to be tinted.
            using var ring = Shapes.Minus(body, margin);
            p.C.DrawPath(ring, rim);
        }
        p.C.DrawPath(margin, seamPaint);
        for (int i = 0; i < 22; i++)
        {
            float a = MathF.PI * 2 * i / 22;
            // Spokes run from an ellipse of 48 by 35, just inside the inner outline, to one of 70
            // by 54 outside the shell. The clip ends them at the rim, and the scutes painted later
            // cover some of their inner ends.
            p.C.DrawLine(MathF.Cos(a) * 48, MathF.Sin(a) * 35, MathF.Cos(a) * 70, MathF.Sin(a) * 54, seamPaint);
        }
        // Scutes: three down the spine, three each side, lighter in their middles.
        foreach (float x in new[] { 26f, -2f, -30f })
        {
            using var hex = Shapes.RoundedPolygon(Shapes.Ring(x, 0, 6, 15, 30), 3);
            using var fill = Draw.Shader(Draw.Radial(new SKPoint(x, -2), 16, new[] { p.T(0xF2CC84), p.T(0xB07A3A) }));
            p.C.DrawPath(hex, fill);
            p.C.DrawPath(hex, seamPaint);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            foreach (float x in new[] { 28f, 0f, -28f })
            {
                // The inner edge is at 12 and the outer point at 40 from the axis, on the side
                // chosen by s. Neighbours are 28 apart and at most 26 wide, so a gap of at least 2
                // units stays between them.
                using var scute = Shapes.RoundedPolygon(Shapes.Points(x + 12, s * 12, x - 12, s * 12, x - 13, s * 36, x, s * 40, x + 13, s * 36), 3);
                using var fill = Draw.Shader(Draw.Radial(new SKPoint(x, s * 25), 15, new[] { p.T(0xEAC07A), p.T(0xA06A30) }));
                p.C.DrawPath(scute, fill);
                p.C.DrawPath(scute, seamPaint);
            }
        }
    }

    /// <summary>
    /// Empty because the parts in front of the shell were already painted in BackFins; FishModel
    /// declares this method abstract, so it still has to exist.
    /// </summary>
    public override void Front(FishPen p) { }

    public override void Shine(FishPen p, SKPath body) =>
        Draw.Shine(p.C, new SKRect(-6, -40, 30, -30), 0.7f, 6);

    public override void Tail(FishPen p)
    {
        // Rear flippers first, then the stubby tail over their inner ends. Coordinates are
        // relative to the joint, so an x of 12 is -42 on the body, under the shell.
        foreach (float s in new[] { -1f, 1f })
        {
            using var flipper = Shapes.Smooth(true, 12, s * 18, 0, s * 40, -20, s * 48, -26, s * 38, -10, s * 20);
            p.Fin(flipper, P(4, s * 22), Skin, SkinDark, 0);
        }
        using var tail = Shapes.Smooth(true, 12, -7, -10, -4, -26, 0, -10, 4, 12, 7);
        p.Body(tail, Skin, SkinDark, 0);
    }
}

/// <summary>Shark: grey with a white belly.</summary>
internal sealed class SharkModel : FishModel
{
    public override string Name => "Shark";
    public override float Length => 226;
    public override SKPoint Joint => P(-76, 0);
    public override SKPoint EyeAt => P(64, -7);
    public override (SKColor Light, SKColor Dark) BodyColors => (Col.Hex(0xAEBDCF), Col.Hex(0x56667C));
    public override SKPoint CrownAt => P(54, -22);
    public override float CrownSize => 40;
    public override float CrownTilt => 8;
    public override bool Horns => true;

    public override SKPath BodyPath() => Shapes.Smooth(true, 98, 5, 88, -8, 60, -22, 20, -29, -20, -25, -56, -13, -80, -5,
        -84, 0, -80, 5, -56, 11, -20, 21, 20, 26, 60, 21, 86, 13);

    public override void BackFins(FishPen p)
    {
        using var dorsal = new SKPath();
        // The base points lie a little below the back line, about y -29, so the body painted
        // afterwards closes the seam.
        dorsal.MoveTo(26, -27);
        dorsal.CubicTo(18, -48, 10, -62, -4, -70);
        dorsal.CubicTo(-6, -52, -12, -36, -22, -24);
        dorsal.Close();
        p.Fin(dorsal, P(4, -26), Col.Hex(0x9AAABE), Col.Hex(0x4E5E74), 0);
        using var second = Shapes.Polygon(-54, -12, -60, -24, -66, -8);
        p.Fin(second, P(-60, -10), Col.Hex(0x9AAABE), Col.Hex(0x4E5E74), 0);
        using var anal = Shapes.Polygon(-50, 11, -60, 22, -64, 7);
        p.Fin(anal, P(-56, 10), Col.Hex(0x9AAABE), Col.Hex(0x4E5E74), 0);
    }

    public override void Markings(FishPen p, SKPath body)
    {
        // The upper edge, y 2 to 10, is the line between grey and white; the remaining points lie
        // outside the body and are clipped away.
        using var belly = Shapes.Smooth(true, 100, 8, 70, 8, 30, 9, -10, 10, -50, 6, -90, 2, -90, 40, 100, 40);
        Draw.Gradient(p.C, belly, p.T(0xFFFFFF), p.T(0xD6DEE8));
        using var gill = Draw.Stroke(Col.A(p.Ink(Col.Hex(0x56667C)), 0.6f), p.O * 0.7f);
        for (int i = 0; i < 4; i++)
        {
            float x = 46 - i * 5;
            using var slit = Shapes.Smooth(false, x + 2, -10, x - 1, -2, x + 1, 8);
            p.C.DrawPath(slit, gill);
        }
    }

    public override void Front(FishPen p)
    {
        using var fin = new SKPath();
        fin.MoveTo(40, 14);
        fin.CubicTo(30, 30, 18, 46, 2, 56);
        fin.CubicTo(8, 38, 12, 26, 18, 16);
        fin.Close();
        // The fin hangs down to y 56 while the belly ends near y 26, so it has to be painted here,
        // outside the body clip.
        p.Fin(fin, P(30, 16), Col.Hex(0x9AAABE), Col.Hex(0x4E5E74), 0);
        p.Eye(EyeAt.X, EyeAt.Y, 4.8f);
        using var mouth = Draw.Stroke(p.Ink(Col.Hex(0x56667C)), p.O * 0.9f);
        using var line = Shapes.Smooth(false, 88, 13, 78, 16, 64, 14);
        p.C.DrawPath(line, mouth);
        using var tooth = Draw.Fill(SKColors.White);
        // Four teeth at x 84, 79, 74 and 69, each 3.6 wide and 4 tall. They are painted after the
        // mouth line so that they cover it, and their white is not toned for the boss.
        for (int i = 0; i < 4; i++)
        {
            float x = 84 - i * 5;
            using var t = Shapes.Polygon(x - 1.8f, 14.6f, x + 1.8f, 14.6f, x, 18.6f);
            p.C.DrawPath(t, tooth);
        }
    }

    public override void Shine(FishPen p, SKPath body) =>
        Draw.Shine(p.C, new SKRect(20, -24, 60, -16), 0.7f, 6);

    public override void Tail(FishPen p)
    {
        // Drawn by hand because the lobes end at different distances, (-60, -60) above and (-50,
        // 32) below, whereas ForkTail puts both tips at the same x. The root runs 10 units forward
        // of the joint to stay under the body.
        using var tail = new SKPath();
        tail.MoveTo(10, -6);
        tail.CubicTo(-18, -10, -40, -32, -60, -60);
        tail.QuadTo(-46, -22, -38, -2);
        tail.QuadTo(-42, 14, -50, 32);
        tail.CubicTo(-30, 18, -12, 8, 10, 6);
        tail.Close();
        p.Fin(tail, P(0, 0), Col.Hex(0x9AAABE), Col.Hex(0x4E5E74), 0);
    }
}
