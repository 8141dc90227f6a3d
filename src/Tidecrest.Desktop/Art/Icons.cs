/*
 * Draws the user-interface glyphs as vector art with SkiaSharp and offers them as named sprite
 * factories. Entries walks the table All and yields a name and a delegate for each row. Running
 * that delegate makes SpriteCanvas.Trimmed call WithShadow, which runs the row's drawing method
 * inside one shadowed layer. The drawing methods place shapes around (0, 0) with y pointing down,
 * and later shapes cover earlier ones, so the order of calls is the stacking order. Helpers that
 * return an SKPath hand it to the caller to dispose, and helpers that move the canvas restore it
 * before returning. The shared fields are only read after start-up.
 */
using SkiaSharp;

namespace Tidecrest.Desktop.Art;

/// <summary>
/// User-interface icons, about 1.1 world units square, pivot at the centre. Each is a bold glyph
/// with a dark outline, a vertical gradient, a rim light and a soft drop shadow, so it reads on
/// any button colour. Icons never rely on colour alone: each has its own silhouette.
/// </summary>
internal static class Icons
{
    /// <summary>
    /// Goes to SpriteCanvas.Trimmed and also multiplies the shadow in WithShadow. At 2 the shadow's
    /// offset is 8 and its blur 4.4, so changing this value changes both uses together.
    /// </summary>
    private const float Scale = 2f;
    /// <summary>
    /// Used for the ring and pupil in Eye. The outline that Part draws comes from Col.Ink instead,
    /// which derives a colour from the part's own dark shade.
    /// </summary>
    private static readonly SKColor Ink = Col.Hex(0x1E1432);

    /// <summary>
    /// Row order is the order in which Entries yields. A method that takes only the canvas is
    /// listed directly, while one that needs more arguments is wrapped in a lambda. Building the
    /// table draws nothing, because each row holds just a delegate. "Icon_Hand" is also compared by
    /// text in Entries, so a rename must be made in both places or the hand loses its anchor.
    /// </summary>
    private static readonly (string Name, Action<SKCanvas> Draw)[] All =
    {
        ("Icon_Coin", c => Effects.Coin(c, 42)),
        ("Icon_Diamond", c => Effects.Gem(c, 92, sparkle: true, 0, 2)),
        ("Icon_Settings", Settings),
        ("Icon_Upgrade", Upgrade),
        ("Icon_Shop", Shop),
        ("Icon_ElecNet", ElecNet),
        ("Icon_Laser", Laser),
        ("Icon_Poison", Poison),
        ("Icon_DoubleEarning", DoubleEarning),
        ("Icon_MoreFish", MoreFish),
        ("Icon_DoubleBullet", DoubleBullet),
        ("Icon_DiamondBonus", DiamondBonus),
        ("Icon_AutoMerge", AutoMerge),
        ("Icon_Sell", c => Tag(c, 0, 0, 1f, -30)),
        ("Icon_Lock", c => Padlock(c, 0, 0, 1f)),
        ("Icon_Close", Close),
        ("Icon_Boss", Boss),
        ("Icon_Ad", Ad),
        ("Icon_Hand", Hand),
        ("Icon_Music", Music),
        ("Icon_Sound", Sound),
        ("Icon_Vibrate", Vibrate),
        ("Icon_Language", Globe),
        ("Icon_Numbers", Numbers),
        ("Icon_Stats", Stats),
        ("Icon_Saves", Saves),
        ("Icon_Keys", Keys),
        ("Icon_Check", Check),
        ("Icon_Star", StarIcon),
        ("Icon_NetProbability", NetProbability),
        ("Icon_NetRange", NetRange),
        ("Icon_LowerCost", LowerCost),
        ("Icon_HigherPrice", HigherPrice),
        ("Icon_FireVelocity", FireVelocity),
        ("Icon_CriticalProbability", Critical),
        ("Icon_Bounds", Bounds),
        ("Icon_Hurt", Hurt),
        ("Icon_SFEarning", c => FishEarning(c, FishShape.Round, 1)),
        ("Icon_MFEarning", c => FishEarning(c, FishShape.Long, 2)),
        ("Icon_BFEarning", c => FishEarning(c, FishShape.Shark, 3)),
    };

    /// <summary>The hand's fingertip, for the tutorial to point with.</summary>
    private static readonly SKPoint HandTip = new(-2, -56);

    /// <summary>
    /// An iterator, so the loop advances only as the caller enumerates, and each icon is drawn only
    /// when its returned delegate is called. Calling a delegate twice draws the icon twice, as
    /// nothing is cached here.
    /// </summary>
    public static IEnumerable<(string, Func<SpriteImage>)> Entries()
    {
        foreach (var (name, draw) in All)
        {
            // The delegate below runs after the loop may have moved on, so it captures locals that
            // belong to this pass alone.
            var n = name;
            var d = draw;
            // The hand alone gets a "tip" anchor; the other icons pass null. The anchor uses both
            // coordinates of HandTip, while Hand takes only Y from it. X is -2 because the finger
            // spans x -14 to 10, so moving the finger sideways means changing X by hand.
            var anchors = n == "Icon_Hand"
                ? new Dictionary<string, (float X, float Y)> { ["tip"] = SpriteCanvas.Anchor(HandTip.X, HandTip.Y) }
                : null;
            yield return (n, () => SpriteCanvas.Trimmed(n, 90, Scale, c => WithShadow(c, d), anchors));
        }
    }

    /// <summary>Draws the icon into a layer that casts one soft shadow for the whole glyph.</summary>
    private static void WithShadow(SKCanvas c, Action<SKCanvas> draw)
    {
        // The filter acts on the finished layer when it is restored. Overlapping parts therefore
        // cast a single shadow as one silhouette, where a shadow for each part would darken the
        // parts beneath it.
        using var layer = new SKPaint
        {
            ImageFilter = SKImageFilter.CreateDropShadow(0, 4 * Scale, 2.2f * Scale, 2.2f * Scale, Col.A(Col.InkBase, 0.45f)),
        };
        // The bounds reach 84 at the bottom but 80 elsewhere, which leaves room for a shadow that
        // falls downwards. Artwork that goes well past 80 units risks being cut off.
        c.SaveLayer(new SKRect(-80, -80, 80, 84), layer);
        // The drawing method must leave Save and Restore calls balanced. An extra Save would make
        // the Restore below close the wrong level and leave the shadow layer open.
        draw(c);
        c.Restore();
    }

    /// <summary>One part of a glyph: gradient, rim light, outline.</summary>
    private static void Part(SKCanvas c, SKPath p, SKColor light, SKColor dark, float outline = 4f, bool rim = true)
    {
        // The fill goes first, then the rim light, and the outline last so that it covers the
        // edges of both. The path is only read here and stays with the caller to dispose.
        Draw.Gradient(c, p, light, dark);
        if (rim) Draw.RimShine(c, p, 3, 4, 0.4f);
        Draw.Outline(c, p, Col.Ink(dark), outline);
    }

    /// <summary>
    /// Positive degrees turn clockwise on screen, since y points down. Close turns the same bar
    /// twice, so the source path has to survive the call unchanged.
    /// </summary>
    private static SKPath Rotated(SKPath p, float degrees, float cx = 0, float cy = 0) =>
        Shapes.Transformed(p, SKMatrix.CreateRotationDegrees(degrees, cx, cy));

    /// <summary>A round badge with a stroke-font symbol, for "+", "%" and "x2".</summary>
    private static void Badge(SKCanvas c, float x, float y, float r, SKColor col, string text)
    {
        // The disc is drawn before the label so that the text lies on top, and its outline is
        // thinner than Part's default of 4 to suit the small size.
        using var disc = Shapes.Circle(x, y, r);
        Part(c, disc, Col.Light(col, 0.3f), Col.Dark(col, 0.2f), 3.4f);
        // "%" has more detail than the other labels, so it is drawn slightly larger and with a
        // smaller final factor. With r = 20 it is sized 20 * 1.05 = 21, while "+" with r = 17 gets
        // 17 * 0.95 = 16.15.
        bool fine = text == "%";
        StrokeFont.Label(c, text, x, y, r * (fine ? 1.05f : 0.95f), SKColors.White, Col.Hex(0xE6ECF5), Col.Ink(col), fine ? 0.17f : 0.3f);
    }

    /// <summary>
    /// The six points span 48 * s across and 96 * s down around (cx, cy). ElecNet passes s = 0.82,
    /// giving about 39 by 79 units before the corners are rounded. The caller disposes the path.
    /// </summary>
    private static SKPath Bolt(float cx, float cy, float s) =>
        Shapes.RoundedPolygon(Shapes.Points(cx + 8 * s, cy - 48 * s, cx - 24 * s, cy + 6 * s, cx - 3 * s, cy + 6 * s,
            cx - 12 * s, cy + 48 * s, cx + 24 * s, cy - 10 * s, cx + 3 * s, cy - 10 * s), 2.5f * s);

    /// <summary>
    /// Builds an upright arrow 92 * s tall centred on (x, y), then turns it about that same point,
    /// so the position holds for any angle. LowerCost passes 180 to point it down, with s = 0.44
    /// for a height of about 40. The path is turned rather than the canvas, so the gradient is
    /// applied to the arrow in its final pose.
    /// </summary>
    private static void ArrowUp(SKCanvas c, float x, float y, float s, float degrees, SKColor col)
    {
        using var arrow = Shapes.ArrowUp(x, y - 46 * s, y + 46 * s, 34 * s, 86 * s, 44 * s, 6 * s);
        using var turned = Rotated(arrow, degrees, x, y);
        Part(c, turned, Col.Light(col, 0.35f), Col.Dark(col, 0.25f), 4f);
    }

    // ------------------------------------------------------------------ general icons

    private static void Settings(SKCanvas c)
    {
        using var gear = Shapes.Gear(0, 0, 9, 48, 37, 13);
        Part(c, gear, Col.Hex(0xD6E2EE), Col.Hex(0x5E7088));
        using var face = Shapes.Circle(0, 0, 24);
        // Even-odd filling turns the inner circle into a hole. Under the winding rule, two circles
        // drawn in the same direction would fill solid.
        face.FillType = SKPathFillType.EvenOdd;
        face.AddCircle(0, 0, 13);
        // The shades run from dark to light, the reverse of the gear behind, so the ring looks
        // pressed in instead of raised.
        Draw.Gradient(c, face, Col.Hex(0x8FA2BA), Col.Hex(0xC8D6E6));
        Draw.Outline(c, face, Col.Hex(0x27344A), 3);
    }

    private static void Upgrade(SKCanvas c)
    {
        ArrowUp(c, 0, 2, 1f, 0, Col.Hex(0x5AD65A));
        // Two translucent white bars on the lower part of the arrow let its green gradient show
        // through.
        using var stripe = Draw.Fill(Col.A(SKColors.White, 0.35f));
        c.DrawRoundRect(new SKRect(-8, 4, 8, 12), 3, 3, stripe);
        c.DrawRoundRect(new SKRect(-8, 20, 8, 28), 3, 3, stripe);
    }

    private static void Shop(SKCanvas c)
    {
        // The handle is drawn before the bag because its ends stop at y -10, below the bag's top
        // edge at -18, and the bag has to hide them. The control points at -54 lift the curve only
        // to about y -43.
        using var handle = new SKPath();
        handle.MoveTo(-20, -10);
        handle.CubicTo(-20, -54, 20, -54, 20, -10);
        Draw.CasedLine(c, handle, Col.Hex(0xB0642A), Col.Hex(0x3A1A0A), 7, 2.5f);
        using var bag = Shapes.RoundedPolygon(Shapes.Points(-38, -18, 38, -18, 46, 46, -46, 46), 9);
        Part(c, bag, Col.Hex(0xFFC25A), Col.Hex(0xE06A1A));
        // The flap is one unit wider than the bag's top on each side and is drawn later, so it
        // covers the bag's upper outline.
        using var flap = Shapes.RoundRect(-39, -18, 39, -6, 5);
        Draw.Gradient(c, flap, Col.Hex(0xFFE08A), Col.Hex(0xF0A040));
        Draw.Outline(c, flap, Col.Ink(Col.Hex(0xE06A1A)), 3);
        Effects.Coin(c, 15, 0, 20);
    }

    private static void ElecNet(SKCanvas c)
    {
        Effects.Net(c, 1, 42, Col.Hex(0x8FD0FF));
        using var bolt = Bolt(4, 0, 0.82f);
        // The halo has to come before the bolt, or its glow would wash over the bolt's fill and
        // outline.
        Draw.Halo(c, bolt, Col.A(Col.Hex(0xFFF27A), 0.8f), 5);
        Part(c, bolt, Col.Hex(0xFFF6A0), Col.Hex(0xF2B01E), 3.6f);
    }

    private static void Laser(SKCanvas c)
    {
        // The beam runs down to y 18, while the emitter's domed top is at y 12 in the middle. The
        // emitter is drawn later and hides the beam's lower end.
        using var beam = Shapes.RoundRect(-11, -50, 11, 18, 11);
        Draw.Halo(c, beam, Col.A(Col.Hex(0xFF4FB0), 0.9f), 7);
        // The five colours mirror each other around white, so the beam looks brightest along its
        // centre line.
        using (var paint = Draw.Shader(Draw.Horizontal(-11, 11,
                   new[] { Col.Hex(0xFF4FB0), Col.Hex(0xFFC4E6), SKColors.White, Col.Hex(0xFFC4E6), Col.Hex(0xFF4FB0) })))
            c.DrawPath(beam, paint);
        Draw.Outline(c, beam, Col.Hex(0x7A0E4A), 3);
        using var burst = Shapes.Sparkle(0, -44, 22, 0.2f);
        Draw.Solid(c, burst, SKColors.White);
        using var emitter = new SKPath();
        emitter.MoveTo(-34, 46);
        emitter.LineTo(-34, 30);
        // Both control points are at y 6, but a cubic reaches only three quarters of the way to
        // them: 30 - 0.75 * 24 = 12 at the top of the dome.
        emitter.CubicTo(-34, 6, 34, 6, 34, 30);
        emitter.LineTo(34, 46);
        emitter.Close();
        Part(c, emitter, Col.Hex(0xC8D4E4), Col.Hex(0x586A84));
        using var lens = Shapes.Oval(0, 20, 13, 6);
        Part(c, lens, Col.Hex(0xFFB0DA), Col.Hex(0xE0308A), 2.6f, rim: false);
    }

    private static void Poison(SKCanvas c)
    {
        // The round bulb and the neck are joined into one path so that the clip, the glass fill
        // and the outline all follow a single shape with no seam.
        using var flask = Shapes.Union(Shapes.Circle(0, 16, 34), Shapes.RoundRect(-12, -40, 12, 0, 4));
        using (var glass = Draw.Fill(Col.A(Col.Hex(0xD8F4FF), 0.55f))) c.DrawPath(flask, glass);
        // The liquid is drawn larger than the bulb, to x ±40 and down to y 60, and the clip trims
        // it to the flask. That way its sides need not follow the glass curve.
        Draw.Clipped(c, flask, () =>
        {
            using var liquid = new SKPath();
            liquid.MoveTo(-40, 4);
            // Traces the wavy surface in 11 points, with y staying between 1 and 7. Steps of 8 are
            // exact in float, so the loop does reach x = 40 and joins the right-hand side cleanly.
            for (float x = -40; x <= 40; x += 8) liquid.LineTo(x, 4 + MathF.Sin(x / 6f) * 3);
            liquid.LineTo(40, 60);
            liquid.LineTo(-40, 60);
            liquid.Close();
            Draw.Gradient(c, liquid, Col.Hex(0xA8FF6A), Col.Hex(0x2E9A1A));
            using var bubble = Draw.Fill(Col.A(Col.Hex(0xF0FFD8), 0.8f));
            c.DrawCircle(-12, 26, 5, bubble);
            c.DrawCircle(10, 34, 3.5f, bubble);
            c.DrawCircle(6, 16, 2.5f, bubble);
        });
        // Outlined after the liquid, which would otherwise paint over the inner half of the line.
        Draw.Outline(c, flask, Col.Hex(0x1C3A2A), 4);
        Draw.Shine(c, new SKRect(-26, -4, -14, 22), 0.6f, 20);
        // The cork spans y -50 to -36 and so overlaps the neck's top at -40, hiding the outline
        // across the opening.
        using var cork = Shapes.RoundRect(-14, -50, 14, -36, 4);
        Part(c, cork, Col.Hex(0xD89A5A), Col.Hex(0x8A5224), 3.4f, rim: false);
        using var rising = Draw.Fill(Col.A(Col.Hex(0x8AF060), 0.9f));
        using var ring = Draw.Stroke(Col.Hex(0x1C4A10), 2.2f);
        foreach (var (x, y, r) in new[] { (22f, -40f, 6f), (32f, -52f, 4f) })
        {
            c.DrawCircle(x, y, r, rising);
            c.DrawCircle(x, y, r, ring);
        }
    }

    private static void DoubleEarning(SKCanvas c)
    {
        // The second coin overlaps the first, and the badge goes on last so that its text stays
        // clear of both.
        Effects.Coin(c, 30, -14, -12);
        Effects.Coin(c, 30, 10, 4);
        Badge(c, 28, 30, 19, Col.Hex(0xFF5A5A), "x2");
    }

    /// <summary>
    /// Round and Long have their own cases in FishGlyph, and Shark is drawn by the default branch.
    /// A new member would therefore appear as a shark until it gets a case.
    /// </summary>
    internal enum FishShape { Round, Long, Shark }

    /// <summary>A simple fish glyph facing right: round reef fish, long forked-tail fish or shark.</summary>
    internal static void FishGlyph(SKCanvas c, FishShape shape, float x, float y, float s)
    {
        // The move comes before the scale, so x and y are in the caller's units and only the fish
        // is resized by s. Each case ends with break rather than return, so that the Restore after
        // the switch is reached.
        c.Save();
        c.Translate(x, y);
        c.Scale(s);
        switch (shape)
        {
            case FishShape.Round:
            {
                // The tail starts at x -18, inside the body, and is drawn first so that the body
                // hides the join.
                using var tail = Shapes.Smooth(true, -18, 0, -38, -20, -34, 0, -38, 20);
                Part(c, tail, Col.Hex(0xFFB45A), Col.Hex(0xE0601A), 3.6f, rim: false);
                using var body = Shapes.Oval(4, 0, 32, 26);
                Part(c, body, Col.Hex(0xFFB45A), Col.Hex(0xE0601A), 4);
                Draw.Clipped(c, body, () =>
                {
                    using var band = Draw.Fill(Col.Hex(0xFFFFFF));
                    using var edge = Draw.Stroke(Col.Hex(0x2A1420), 3);
                    // The stripes span x 9 to 19 and -13 to -3. They reach y ±30 while the body
                    // ends at ±26, so the clip removes their rounded ends and they follow the
                    // belly and back.
                    foreach (float bx in new[] { 14f, -8f })
                    {
                        c.DrawRoundRect(new SKRect(bx - 5, -30, bx + 5, 30), 5, 5, band);
                        c.DrawRoundRect(new SKRect(bx - 5, -30, bx + 5, 30), 5, 5, edge);
                    }
                });
                // A second outline is needed because the stripes were painted over the inner half
                // of the one from Part. The other two shapes repeat their outlines after the belly
                // for the same reason.
                Draw.Outline(c, body, Col.Hex(0x5A2410), 4);
                Eye(c, 22, -6, 6);
                break;
            }
            case FishShape.Long:
            {
                using var tail = Shapes.RoundedPolygon(Shapes.Points(-30, 0, -50, -24, -42, 0, -50, 24), 3);
                Part(c, tail, Col.Hex(0x7AB8FF), Col.Hex(0x2A5AC0), 3.6f, rim: false);
                using var body = Shapes.Smooth(true, 44, 2, 30, -14, 0, -20, -26, -12, -36, 0, -26, 12, 0, 18, 30, 14);
                Part(c, body, Col.Hex(0x8CC4FF), Col.Hex(0x2A5AC0), 4);
                Draw.Clipped(c, body, () =>
                {
                    using var belly = Draw.Fill(Col.A(Col.Hex(0xF2F6FF), 0.9f));
                    // The oval hangs below the body, and the clip leaves only its upper curve as
                    // the edge of the pale belly.
                    c.DrawOval(new SKRect(-30, 4, 44, 26), belly);
                });
                Draw.Outline(c, body, Col.Hex(0x162C66), 4);
                // This fin is drawn after the body, so its base shows on the back. The shark's fin
                // is drawn before the body, which hides its base.
                using var fin = Shapes.Polygon(2, -18, -10, -34, -14, -16);
                Part(c, fin, Col.Hex(0x7AB8FF), Col.Hex(0x2A5AC0), 3.2f, rim: false);
                Eye(c, 28, -3, 5);
                break;
            }
            default:
            {
                // The upper lobe reaches y -30 and the lower one only 18. This uneven tail helps
                // tell the shark from the long fish, whose fork is even at ±24.
                using var tail = Shapes.RoundedPolygon(Shapes.Points(-30, 0, -52, -30, -44, 0, -48, 18), 3);
                Part(c, tail, Col.Hex(0xB4C2D4), Col.Hex(0x5A6A82), 3.6f, rim: false);
                using var fin = Shapes.Smooth(true, 10, -14, 0, -40, -14, -14);
                Part(c, fin, Col.Hex(0xB4C2D4), Col.Hex(0x5A6A82), 3.6f, rim: false);
                using var body = Shapes.Smooth(true, 50, 4, 34, -12, 0, -18, -28, -10, -36, 0, -28, 8, 0, 16, 34, 14);
                Part(c, body, Col.Hex(0xC2CFDE), Col.Hex(0x5A6A82), 4);
                Draw.Clipped(c, body, () =>
                {
                    using var belly = Draw.Fill(Col.Hex(0xF6F8FB));
                    c.DrawOval(new SKRect(-30, 5, 52, 26), belly);
                });
                Draw.Outline(c, body, Col.Hex(0x232E40), 4);
                using var gill = Draw.Stroke(Col.Hex(0x3A4658), 2);
                c.DrawLine(18, -6, 16, 6, gill);
                c.DrawLine(12, -6, 10, 6, gill);
                Eye(c, 34, -4, 4);
                break;
            }
        }
        c.Restore();
    }

    private static void Eye(SKCanvas c, float x, float y, float r)
    {
        using var white = Draw.Fill(SKColors.White);
        c.DrawCircle(x, y, r, white);
        using var ring = Draw.Stroke(Ink, 2);
        c.DrawCircle(x, y, r, ring);
        using var pupil = Draw.Fill(Ink);
        // The pupil is shifted to the right, the way the fish faces, and its far edge stays at
        // 0.2r + 0.55r = 0.75r. For the shark's r = 4 that is 3, exactly the inner edge of the
        // 2-unit ring.
        c.DrawCircle(x + r * 0.2f, y, r * 0.55f, pupil);
        Draw.Glint(c, x, y - r * 0.3f, r * 0.25f);
    }

    private static void MoreFish(SKCanvas c)
    {
        // The upper fish is smaller and drawn first, so it appears to swim behind the larger one.
        FishGlyph(c, FishShape.Round, -12, -10, 0.75f);
        FishGlyph(c, FishShape.Round, 6, 18, 0.85f);
        Badge(c, 30, -28, 17, Col.Hex(0x4CC94C), "+");
    }

    private static void Ball(SKCanvas c, float x, float y, float r, SKColor col, bool trailing = true)
    {
        // The trail is drawn first so that the ball covers its flat upper edge. FireVelocity turns
        // it off because its own streaks run sideways, while this trail hangs straight down.
        if (trailing) BallTrail(c, x, y, r, col);
        using var ball = Shapes.Circle(x, y, r);
        // The highlight's centre is moved up and to the left to suggest light from that side. For
        // r = 18 the shift is 5.4 left and 6.3 up.
        using (var paint = Draw.Shader(Draw.Radial(new SKPoint(x - r * 0.3f, y - r * 0.35f), r * 1.3f,
                   new[] { SKColors.White, Col.Light(col, 0.3f), Col.Dark(col, 0.3f) }, new[] { 0f, 0.35f, 1f })))
            c.DrawPath(ball, paint);
        Draw.Outline(c, ball, Col.Ink(col), 3.6f);
        Draw.Shine(c, new SKRect(x - r * 0.6f, y - r * 0.72f, x - r * 0.05f, y - r * 0.32f), 0.85f, -30);
    }

    private static void BallTrail(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var trail = new SKPath();
        // The trail is 1.6r wide at the ball's centre and narrows to a point 3r below it. For r =
        // 18 at y -14, the tip is at y 40. Both curves share a control point on the axis, which
        // makes the tip a thin spike.
        trail.MoveTo(x - r * 0.8f, y);
        trail.QuadTo(x, y + r * 2.4f, x, y + r * 3f);
        trail.QuadTo(x, y + r * 2.4f, x + r * 0.8f, y);
        trail.Close();
        // Alpha falls to 0 exactly at the tip, so the trail fades out instead of ending in a hard
        // point.
        using (var paint = Draw.Shader(Draw.Vertical(y, y + r * 3, Col.A(Col.Light(col, 0.4f), 0.95f), Col.A(col, 0))))
            c.DrawPath(trail, paint);
    }

    private static void DoubleBullet(SKCanvas c)
    {
        Ball(c, -20, -14, 18, Col.Hex(0xFF9A3A));
        Ball(c, 20, -14, 18, Col.Hex(0xFF9A3A));
    }

    private static void DiamondBonus(SKCanvas c)
    {
        Effects.Gem(c, 76, sparkle: false, -6, 6);
        Badge(c, 30, -28, 17, Col.Hex(0x4CC94C), "+");
    }

    /// <summary>A thick arc with an arrowhead at its end.</summary>
    private static SKPath ArcArrow(float r, float fromDeg, float sweep, float width)
    {
        // The angles are in degrees from the positive x axis, clockwise on screen for a positive
        // sweep. The butt cap ends the band flat exactly where the head's base lies.
        using var line = new SKPath();
        line.AddArc(new SKRect(-r, -r, r, r), fromDeg, sweep);
        var body = Draw.Thicken(line, width, SKStrokeCap.Butt);
        // For r = 38, fromDeg = 200 and sweep = 120 the arc ends at 320°, which puts the centre of
        // the head's base at about (29.1, -24.4).
        float end = (fromDeg + sweep) * MathF.PI / 180f;
        var tip = new SKPoint(MathF.Cos(end) * r, MathF.Sin(end) * r);
        // The tangent at the end of the arc, flipped for a negative sweep so that the head points
        // along the direction of travel. A sweep of 0 gives a zero vector and a head with no
        // length.
        var dir = new SKPoint(-MathF.Sin(end) * MathF.Sign(sweep), MathF.Cos(end) * MathF.Sign(sweep));
        var n = new SKPoint(MathF.Cos(end), MathF.Sin(end));
        // The head is 2.3 times as wide as the band. For width 13 it extends 16.9 forward and
        // 14.95 to each side.
        float hl = width * 1.3f, hw = width * 1.15f;
        using var head = Shapes.Polygon(tip.X + n.X * hw, tip.Y + n.Y * hw, tip.X + dir.X * hl, tip.Y + dir.Y * hl,
            tip.X - n.X * hw, tip.Y - n.Y * hw);
        // Joining the band and head lets Part outline them as one arrow. The caller owns the
        // result.
        var result = Shapes.Union(body, head);
        body.Dispose();
        return result;
    }

    private static void AutoMerge(SKCanvas c)
    {
        // The two starts are half a turn apart. Each arc sweeps 120°, so 60° is left free after
        // each one, and the arrowheads sit in those gaps.
        foreach (float start in new[] { 200f, 20f })
        {
            using var arrow = ArcArrow(38, start, 120, 13);
            Part(c, arrow, Col.Hex(0xC49AFF), Col.Hex(0x6A3AC8), 3.6f);
        }
        using var star = Shapes.Star(0, 0, 4, 20, 8, 45, 2);
        Part(c, star, Col.Hex(0xFFF6A0), Col.Hex(0xF2B01E), 3, rim: false);
    }

    private static void Tag(SKCanvas c, float x, float y, float s, float degrees)
    {
        // Move, turn and scale apply around the tag's own origin, so callers can place it without
        // allowing for its angle. The coin and the string turn with it.
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(degrees);
        c.Scale(s);
        using var tag = Shapes.RoundedPolygon(Shapes.Points(0, -52, 28, -28, 28, 44, -28, 44, -28, -28), 9);
        // Even-odd filling makes the circle a punched hole, through which whatever lies behind the
        // tag shows.
        tag.FillType = SKPathFillType.EvenOdd;
        tag.AddCircle(0, -26, 7);
        Part(c, tag, Col.Hex(0xFFD36A), Col.Hex(0xF08A2A));
        using var loop = new SKPath();
        // The string starts at the centre of the hole and is drawn after the tag, so it seems to
        // come out of it.
        loop.MoveTo(0, -26);
        loop.CubicTo(-10, -50, -34, -50, -30, -64);
        Draw.CasedLine(c, loop, Col.Hex(0xF6F0E0), Col.Hex(0x3A2A1A), 3.5f, 1.6f);
        Effects.Coin(c, 15, 0, 12);
        c.Restore();
    }

    internal static void Padlock(SKCanvas c, float x, float y, float s)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(s);
        using var line = new SKPath();
        line.MoveTo(-21, 2);
        line.LineTo(-21, -16);
        // The oval's centre is (0, -16) with radius 21. The arc starts at (-21, -16), where the
        // left leg ends, and runs over the top to (21, -16), where the right leg begins. Moving
        // the legs means changing this rectangle too.
        line.ArcTo(new SKRect(-21, -37, 21, 5), 180, 180, false);
        line.LineTo(21, 2);
        using var shackle = Draw.Thicken(line, 12, SKStrokeCap.Butt);
        Part(c, shackle, Col.Hex(0xE6EEF6), Col.Hex(0x7A8AA0), 3.6f);
        // The body begins at y -4 and the shackle's legs end at y 2, so drawing the body second
        // hides their flat ends.
        using var body = Shapes.RoundRect(-36, -4, 36, 48, 11);
        Part(c, body, Col.Hex(0xFFE27A), Col.Hex(0xE09A1A));
        using var hole = new SKPath();
        hole.AddCircle(0, 16, 7);
        hole.AddPoly(Shapes.Points(-4.5f, 18, 4.5f, 18, 3, 34, -3, 34));
        // Simplify merges the overlapping circle and wedge into one outline. It can return null,
        // and then a copy of the raw path is used, so the two using declarations dispose separate
        // objects.
        using var keyhole = hole.Simplify() ?? new SKPath(hole);
        Draw.Solid(c, keyhole, Col.Hex(0x4A2A08));
        c.Restore();
    }

    private static void Close(SKCanvas c)
    {
        using var bar = Shapes.RoundRect(-13, -50, 13, 50, 13);
        using var a = Rotated(bar, 45);
        using var b = Rotated(bar, -45);
        // Joining the two turned bars before drawing keeps outlines from crossing in the middle of
        // the X.
        using var x = Shapes.Union(a, b);
        Part(c, x, Col.Hex(0xFF8A7A), Col.Hex(0xD0242A));
    }

    private static void Boss(SKCanvas c)
    {
        // The jaw overlaps the round head, and the union gives both one outline. The face is
        // painted on top, and the crown comes last to cover the top of the skull.
        using var skull = Shapes.Union(Shapes.Circle(0, 0, 36), Shapes.RoundRect(-21, 14, 21, 46, 9));
        Part(c, skull, Col.Hex(0xFFFFFF), Col.Hex(0xC6C0D6));
        using var socket = Draw.Fill(Col.Hex(0x2A1830));
        c.DrawOval(new SKRect(-25, -6, -5, 16), socket);
        c.DrawOval(new SKRect(5, -6, 25, 16), socket);
        using var glow = Draw.Fill(Col.Hex(0xFF4A4A));
        c.DrawCircle(-14, 6, 3.5f, glow);
        c.DrawCircle(14, 6, 3.5f, glow);
        using var nose = Shapes.Polygon(0, 16, -5, 26, 5, 26);
        Draw.Solid(c, nose, Col.Hex(0x2A1830));
        using var teeth = Draw.Stroke(Col.Hex(0x2A1830), 2.6f);
        foreach (float tx in new[] { -10f, 0f, 10f }) c.DrawLine(tx, 34, tx, 46, teeth);
        Effects.Crown(c, 0, -26, 56);
    }

    private static void Ad(SKCanvas c)
    {
        // The stand starts at y 30 and the frame, drawn later, reaches down to y 34, which hides
        // the join.
        using var stand = Shapes.RoundedPolygon(Shapes.Points(-12, 30, 12, 30, 22, 48, -22, 48), 4);
        Part(c, stand, Col.Hex(0x9A8AD8), Col.Hex(0x4A3A98), 3.6f, rim: false);
        using var frame = Shapes.RoundRect(-50, -38, 50, 34, 15);
        Part(c, frame, Col.Hex(0x9A7AF0), Col.Hex(0x4A2AA8));
        using var screen = Shapes.RoundRect(-40, -28, 40, 24, 9);
        Draw.Gradient(c, screen, Col.Hex(0x7AF0FF), Col.Hex(0x2A9AD8));
        Draw.Outline(c, screen, Col.Hex(0x1A2A5A), 3);
        // The triangle is centred on y -2, the middle of the screen's -28 to 24.
        using var play = Shapes.RoundedPolygon(Shapes.Points(-12, -19, 20, -2, -12, 15), 4);
        Part(c, play, Col.Hex(0xFFFFFF), Col.Hex(0xE2E8F2), 3.4f, rim: false);
    }

    private static void Hand(SKCanvas c)
    {
        var skin = Col.Hex(0xFFDDBC);
        var skinDark = Col.Hex(0xE8A272);
        // The top edge comes from HandTip.Y, so the drawn fingertip and the exported "tip" anchor
        // move together when that value changes. The nail below follows it as well.
        using var finger = Shapes.RoundRect(-14, HandTip.Y, 10, 8, 12);
        using var thumb = Rotated(Shapes.RoundRect(-48, -4, -16, 14, 9), -30, -22, 8);
        using var palm = Shapes.RoundRect(-28, -10, 32, 40, 16);
        // Finger, palm and thumb become one path, so the outline goes around the hand only. The
        // creases drawn afterwards mark the folded fingers inside it.
        using var hand = Shapes.Union(Shapes.Union(finger, palm), thumb);
        Part(c, hand, skin, skinDark);
        using var crease = Draw.Stroke(Col.A(Col.Ink(skinDark), 0.55f), 2.6f);
        foreach (float fy in new[] { 4f, 16f, 28f }) c.DrawLine(12, fy, 28, fy, crease);
        c.DrawLine(-8, -8, 6, -8, crease);
        using var nail = Shapes.RoundRect(-8, HandTip.Y + 5, 5, HandTip.Y + 17, 5);
        Draw.Solid(c, nail, Col.A(SKColors.White, 0.55f));
        // The cuff starts at y 38 and covers the lower edge of the palm, which ends at y 40.
        using var cuff = Shapes.RoundRect(-32, 38, 34, 56, 7);
        Part(c, cuff, Col.Hex(0x6AB8FF), Col.Hex(0x2A62C8), 4, rim: false);
    }

    private static void Music(SKCanvas c)
    {
        using var headA = Rotated(Shapes.Oval(-22, 32, 15, 11), -20, -22, 32);
        using var headB = Rotated(Shapes.Oval(24, 22, 15, 11), -20, 24, 22);
        using var stemA = Shapes.RoundRect(-11, -30, -3, 30, 3);
        using var stemB = Shapes.RoundRect(35, -40, 43, 20, 3);
        using var beam = Shapes.RoundedPolygon(Shapes.Points(-11, -30, 43, -48, 43, -30, -11, -12), 3);
        // All five pieces overlap a neighbour, with the stem tops inside the slanted beam and the
        // stem feet inside the heads. The union therefore has one continuous outline.
        using var note = Shapes.Union(Shapes.Union(Shapes.Union(headA, headB), Shapes.Union(stemA, stemB)), beam);
        Part(c, note, Col.Hex(0xB48CFF), Col.Hex(0x5A2AC0));
    }

    private static void Speaker(SKCanvas c)
    {
        using var speaker = Shapes.RoundedPolygon(Shapes.Points(-46, -16, -24, -16, 2, -38, 2, 38, -24, 16, -46, 16), 5);
        Part(c, speaker, Col.Hex(0xF2F6FC), Col.Hex(0xA6B4C8));
    }

    private static void Sound(SKCanvas c)
    {
        Speaker(c);
        foreach (float r in new[] { 20f, 36f })
        {
            using var line = new SKPath();
            // Each arc is centred on x = 4 and runs from -48° to +48°, so it opens towards the
            // speaker and bulges right. The two waves reach x 24 and 40 before thickening.
            line.AddArc(new SKRect(4 - r, -r, 4 + r, r), -48, 96);
            using var wave = Draw.Thicken(line, 9);
            Part(c, wave, Col.Hex(0x8AD8FF), Col.Hex(0x2A8AD8), 3.2f, rim: false);
        }
    }

    private static void Vibrate(SKCanvas c)
    {
        using var phone = Shapes.RoundRect(-22, -44, 22, 44, 10);
        Part(c, phone, Col.Hex(0x7A8AA8), Col.Hex(0x2E3A58));
        using var screen = Shapes.RoundRect(-15, -34, 15, 28, 4);
        Draw.Gradient(c, screen, Col.Hex(0x9AF0FF), Col.Hex(0x3AA8E0));
        using var button = Draw.Fill(Col.Hex(0xC8D4E8));
        c.DrawCircle(0, 36, 3.5f, button);
        // The factor mirrors the zigzag's x values, so the left and right marks stay symmetric
        // from a single set of points.
        foreach (float s in new[] { -1f, 1f })
        {
            using var zig = new SKPath();
            zig.MoveTo(s * 32, -26);
            zig.LineTo(s * 40, -14);
            zig.LineTo(s * 32, -2);
            zig.LineTo(s * 40, 10);
            zig.LineTo(s * 32, 22);
            using var thick = Draw.Thicken(zig, 6);
            Part(c, thick, Col.Hex(0xFFD36A), Col.Hex(0xF08A2A), 2.8f, rim: false);
        }
    }

    private static void Globe(SKCanvas c)
    {
        using var globe = Shapes.Circle(0, 0, 46);
        Draw.Gradient(c, globe, Col.Hex(0x7AD8FF), Col.Hex(0x2A6AD0));
        Draw.Clipped(c, globe, () =>
        {
            // The land shapes may run past the globe's edge, since the clip cuts them to its
            // circle. The grid is drawn after them so that it crosses land and sea alike.
            using var land = Shapes.Smooth(true, -40, -20, -20, -36, -2, -30, -8, -14, -24, -4, -20, 14, -34, 22, -46, 4);
            using var land2 = Shapes.Smooth(true, 8, -4, 30, -18, 44, -6, 40, 20, 22, 34, 12, 18);
            foreach (var l in new[] { land, land2 })
            {
                Draw.Gradient(c, l, Col.Hex(0x9AF07A), Col.Hex(0x3A9A3A));
                Draw.Outline(c, l, Col.Hex(0x1E5A2A), 2.4f);
            }
            using var grid = Draw.Stroke(Col.A(SKColors.White, 0.45f), 2);
            c.DrawOval(new SKRect(-20, -46, 20, 46), grid);
            c.DrawLine(0, -46, 0, 46, grid);
            c.DrawLine(-46, 0, 46, 0, grid);
            // Only the lower part of this oval is drawn, with its lowest point at y -14. The next
            // line draws the upper part of the opposite oval, peaking at y 14, so both parallels
            // bow towards the equator.
            c.DrawArc(new SKRect(-50, -70, 50, -14), 20, 140, false, grid);
            c.DrawArc(new SKRect(-50, 14, 50, 70), 200, 140, false, grid);
        });
        // The rim light and outline wait until the clip has ended, so that the land and grid do
        // not paint over them.
        Draw.RimShine(c, globe, 4, 5, 0.45f);
        Draw.Outline(c, globe, Col.Hex(0x15306A), 4);
    }

    /// <summary>A tag with "1e3" on it: how numbers read.</summary>
    private static void Numbers(SKCanvas c)
    {
        using var tag = Shapes.RoundRect(-46, -30, 46, 30, 14);
        Part(c, tag, Col.Hex(0xFFE9A8), Col.Hex(0xF0A830));
        using var ink = Draw.Stroke(Col.Hex(0x6B3A10), 6.5f);
        ink.StrokeCap = SKStrokeCap.Round;
        ink.StrokeJoin = SKStrokeJoin.Round;
        // "1", "e", "3" as strokes, so the icon needs no font.
        c.DrawLine(-30, -12, -24, -18, ink);
        c.DrawLine(-24, -18, -24, 18, ink);
        using var e = new SKPath();
        e.MoveTo(-10, 2);
        e.LineTo(10, 2);
        // The arc begins at (10, 2), where the crossbar ends, and goes 300° anticlockwise over the
        // top. It stops at about (5, 12.4), leaving the gap that makes this an "e".
        e.ArcTo(new SKRect(-10, -10, 10, 14), 0, -300, false);
        c.DrawPath(e, ink);
        using var three = new SKPath();
        three.MoveTo(20, -16);
        three.LineTo(34, -16);
        three.LineTo(26, -2);
        // With forceMoveTo false, the path draws a short line from (26, -2) to the arc's start at
        // (27, -4). The 200° clockwise sweep then forms the bowl and ends near (24, 17).
        three.ArcTo(new SKRect(18, -4, 36, 18), -90, 200, false);
        c.DrawPath(three, ink);
    }

    /// <summary>A small chart: three rising bars and a line over them.</summary>
    private static void Stats(SKCanvas c)
    {
        using var board = Shapes.RoundRect(-46, -42, 46, 42, 14);
        Part(c, board, Col.Hex(0xFFFFFF), Col.Hex(0xCFE4F2));
        // The bars stand on y 32, so these heights put their tops at y 10, -8 and -26. The loop
        // below runs exactly three times, so the array and its limit have to change together.
        float[] heights = { 22, 40, 58 };
        for (int i = 0; i < 3; i++)
        {
            float x = -30 + i * 24;
            using var bar = Shapes.RoundRect(x - 8, 32 - heights[i], x + 8, 32, 4);
            Part(c, bar, Col.Hex(0x7AD8FF), Col.Hex(0x1E78C8), 2.4f, rim: false);
        }
        using var line = new SKPath();
        line.MoveTo(-34, 0);
        line.LineTo(-8, -12);
        line.LineTo(10, -6);
        line.LineTo(34, -30);
        // Drawn after the bars so that the trend line passes in front of them.
        Draw.CasedLine(c, line, Col.Hex(0xFFC93C), Col.Hex(0x7A3A08), 6, 2.5f);
    }

    /// <summary>A save disk: its body, the metal shutter at the top and the white label, with a turning arrow on it.</summary>
    private static void Saves(SKCanvas c)
    {
        using var body = Shapes.RoundRect(-44, -44, 44, 44, 12);
        Part(c, body, Col.Hex(0x5FC8F0), Col.Hex(0x1E6FB0));
        using var shutter = Shapes.RoundRect(-24, -44, 24, -14, 5);
        Part(c, shutter, Col.Hex(0xE8EEF4), Col.Hex(0x98A8B8), 2.4f, rim: false);
        using var slot = Shapes.RoundRect(6, -38, 16, -20, 2);
        Part(c, slot, Col.Hex(0x4A5A6A), Col.Hex(0x2A3A4A), 1.5f, rim: false);
        using var label = Shapes.RoundRect(-32, 0, 32, 40, 6);
        Part(c, label, Col.Hex(0xFFFFFF), Col.Hex(0xE4EEF6), 2.4f, rim: false);
        using var arrow = new SKPath();
        // The arc starts at 200°, on the left at about (-13, 15), and runs clockwise for 260°.
        arrow.AddArc(new SKRect(-14, 6, 14, 34), 200, 260);
        Draw.CasedLine(c, arrow, Col.Hex(0xFFC93C), Col.Hex(0x7A3A08), 5, 2f);
        using var head = new SKPath();
        // The head sits on the arc's start and not its end, pointing down, so the arrow reads as
        // turning anticlockwise.
        head.MoveTo(-18, 10);
        head.LineTo(-6, 12);
        head.LineTo(-14, 22);
        head.Close();
        Part(c, head, Col.Hex(0xFFC93C), Col.Hex(0xE08E0B), 2f, rim: false);
    }

    /// <summary>A keyboard: a dark rounded body with two rows of light keys and a space bar.</summary>
    private static void Keys(SKCanvas c)
    {
        using var body = Shapes.RoundRect(-48, -32, 48, 32, 10);
        Part(c, body, Col.Hex(0x5A6B80), Col.Hex(0x2C394A));
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < 5; i++)
            {
                // Key centres fall at x -34, -17, 0, 17 and 34 in rows at y -18 and -2. Keys are
                // 12 wide, which leaves gaps of 5 for the outlines. The second row ends at y 4,
                // clear of the space bar at 15.
                float x = -34 + i * 17, y = -18 + row * 16;
                using var key = Shapes.RoundRect(x - 6, y - 5, x + 6, y + 6, 2.5f);
                Part(c, key, Col.Hex(0xFFFFFF), Col.Hex(0xC9D6E3), 1.6f, rim: false);
            }
        }
        using var space = Shapes.RoundRect(-24, 15, 24, 25, 3);
        Part(c, space, Col.Hex(0xFFE27A), Col.Hex(0xE0A21E), 1.6f, rim: false);
    }

    private static void Check(SKCanvas c)
    {
        using var line = new SKPath();
        line.MoveTo(-36, 2);
        line.LineTo(-10, 28);
        line.LineTo(38, -28);
        // Thickening the open line turns the tick into a closed area, so Part can fill it and
        // outline it as a whole.
        using var check = Draw.Thicken(line, 22);
        Part(c, check, Col.Hex(0x8CF07A), Col.Hex(0x2E9A3A));
    }

    private static void StarIcon(SKCanvas c)
    {
        using var star = Shapes.Star(0, 5, 5, 50, 23, 0, 6);
        Part(c, star, Col.Hex(0xFFF3A0), Col.Hex(0xF4A81E));
    }

    // ------------------------------------------------------------------ skill icons

    private static void NetProbability(SKCanvas c)
    {
        // This call to Effects.Net passes no position, so the canvas is shifted instead. Restoring
        // before the badge keeps the badge's coordinates measured from the icon's centre.
        c.Save();
        c.Translate(-6, -6);
        Effects.Net(c, 2, 40);
        c.Restore();
        Badge(c, 28, 28, 20, Col.Hex(0xF0A030), "%");
    }

    private static void NetRange(SKCanvas c)
    {
        Effects.Net(c, 1, 28);
        foreach (float a in new[] { 45f, 135f, 225f, 315f })
        {
            // The angle counts clockwise from straight up, as ArrowUp expects, while cosine and
            // sine count from the positive x axis, hence the 90 taken off. For 45° the arrow sits
            // at about (26.9, -26.9) and points to the upper right, away from the net.
            float rad = (a - 90) * MathF.PI / 180f;
            ArrowUp(c, MathF.Cos(rad) * 38, MathF.Sin(rad) * 38, 0.3f, a, Col.Hex(0x4CC94C));
        }
    }

    private static void LowerCost(SKCanvas c)
    {
        Tag(c, -10, -4, 0.82f, -24);
        // A turn of 180° about its own centre makes this the downward arrow.
        ArrowUp(c, 26, 22, 0.44f, 180, Col.Hex(0x3AC8E8));
    }

    private static void HigherPrice(SKCanvas c)
    {
        // Coins are stacked from the bottom up, so each one overlaps the coin below it.
        Effects.Coin(c, 24, -20, 22);
        Effects.Coin(c, 24, -6, 2);
        Effects.Coin(c, 24, -22, -18);
        ArrowUp(c, 26, 4, 0.5f, 0, Col.Hex(0x5AD65A));
    }

    private static void FireVelocity(SKCanvas c)
    {
        foreach (var (y, len) in new[] { (-16f, 44f), (0f, 58f), (16f, 40f) })
        {
            // Each streak starts at x 10, behind the ball that covers x -6 to 42, and runs left by
            // its length. The middle one ends at 10 - 58 = -48.
            using var streak = Draw.Taper(Shapes.Points(10, y, 10 - len * 0.5f, y, 10 - len, y), 11, 3, 12);
            Part(c, streak, Col.Hex(0xFFE27A), Col.Hex(0xFF6A2A), 3, rim: false);
        }
        Ball(c, 18, 0, 24, Col.Hex(0x5A6A88), trailing: false);
    }

    private static void Critical(SKCanvas c)
    {
        using var burst = Shapes.Star(0, 0, 10, 50, 32, 0, 2);
        Part(c, burst, Col.Hex(0xFFC04A), Col.Hex(0xF0402A));
        using var ring = Draw.Stroke(SKColors.White, 5);
        // The casing is 9 wide under a 5-wide white line, which leaves 2 units of dark edge on
        // each side. It is drawn first each time for that reason.
        using var casing = Draw.Stroke(Col.Hex(0x5A0A0A), 9);
        c.DrawCircle(0, 0, 18, casing);
        c.DrawCircle(0, 0, 18, ring);
        // The arms run from 10 to 28 units out and cross the circle at 18. They are drawn after
        // it, so their dark casings cut it into four arcs.
        foreach (var (dx, dy) in new[] { (0, -1), (1, 0), (0, 1), (-1, 0) })
        {
            c.DrawLine(dx * 10, dy * 10, dx * 28, dy * 28, casing);
            c.DrawLine(dx * 10, dy * 10, dx * 28, dy * 28, ring);
        }
        using var dot = Draw.Fill(Col.Hex(0xFF2A2A));
        c.DrawCircle(0, 0, 4, dot);
    }

    private static void Bounds(SKCanvas c)
    {
        using var wall = Shapes.RoundRect(30, -48, 46, 48, 4);
        Part(c, wall, Col.Hex(0xD8A070), Col.Hex(0x8A5230), 3.4f, rim: false);
        using var brick = Draw.Stroke(Col.Hex(0x5A3018), 2);
        // Stops short of y 48, the wall's bottom edge, so five mortar lines are drawn, at y -32 to
        // 32.
        for (float y = -32; y < 48; y += 16) c.DrawLine(31, y, 45, y, brick);
        using var line = new SKPath();
        // The path goes up to the wall, turns at (24, 0) and leaves to the upper left. The wall
        // begins at x 30, so the thickened corner meets it.
        line.MoveTo(-44, 38);
        line.LineTo(24, 0);
        line.LineTo(-30, -30);
        using var path = Draw.Thicken(line, 12, SKStrokeCap.Butt);
        // The direction of the last segment, (-30, -30) minus (24, 0), written out by hand. It
        // must be updated if either of those points moves, or the head will no longer line up with
        // the shaft.
        var dir = new SKPoint(-54, -30);
        float len = MathF.Sqrt(dir.X * dir.X + dir.Y * dir.Y);
        var d = new SKPoint(dir.X / len, dir.Y / len);
        var n = new SKPoint(-d.Y, d.X);
        // The segment is about 61.8 long, so its unit vector is roughly (-0.87, -0.49), and 18
        // units further on the tip lands near (-45.7, -38.7). The base is 16 to each side, against
        // 6 for the shaft.
        var tip = new SKPoint(-30 + d.X * 18, -30 + d.Y * 18);
        using var head = Shapes.Polygon(-30 + n.X * 16, -30 + n.Y * 16, tip.X, tip.Y, -30 - n.X * 16, -30 - n.Y * 16);
        using var arrow = Shapes.Union(path, head);
        Part(c, arrow, Col.Hex(0xFFE27A), Col.Hex(0xF08A2A), 3.6f);
        using var star = Shapes.Sparkle(26, 0, 12);
        Draw.Solid(c, star, SKColors.White);
    }

    private static void Hurt(SKCanvas c)
    {
        // The burst is drawn before the canvas turns, so its centre is in plain icon coordinates.
        // The blade then passes over that centre, since (26, -26) lies on the 45° line.
        using var burst = Shapes.Star(26, -26, 8, 20, 10, 0, 1);
        Part(c, burst, Col.Hex(0xFF8A6A), Col.Hex(0xE0302A), 3, rim: false);
        c.Save();
        // The sword is laid out upright and turned 45° clockwise as a whole, which takes the tip
        // from (0, -62) to about (43.8, -43.8). Each later piece overlaps the end of the one
        // before it and hides the join.
        c.RotateDegrees(45);
        using var blade = Shapes.RoundedPolygon(Shapes.Points(0, -62, 9, -50, 9, 14, -9, 14, -9, -50), 2);
        Part(c, blade, Col.Hex(0xFFFFFF), Col.Hex(0x98A8C0), 3.6f);
        using var edge = Draw.Stroke(Col.A(Col.Hex(0x7A8AA4), 0.6f), 2);
        c.DrawLine(0, -52, 0, 12, edge);
        using var guard = Shapes.RoundRect(-26, 12, 26, 22, 5);
        Part(c, guard, Col.Hex(0xFFE27A), Col.Hex(0xD08A1A), 3.4f, rim: false);
        using var grip = Shapes.RoundRect(-6, 22, 6, 44, 3);
        Part(c, grip, Col.Hex(0xB8743A), Col.Hex(0x6A3A18), 3.2f, rim: false);
        using var pommel = Shapes.Circle(0, 49, 7.5f);
        Part(c, pommel, Col.Hex(0xFFE27A), Col.Hex(0xD08A1A), 3.2f, rim: false);
        c.Restore();
    }

    private static void FishEarning(SKCanvas c, FishShape shape, int coins)
    {
        float scale = shape switch { FishShape.Round => 0.82f, FishShape.Long => 0.86f, _ => 0.86f };
        FishGlyph(c, shape, -4, -12, scale);
        // Coins are laid from right to left, with every second one raised by 4. Three coins go to
        // (32, 34), (12, 30) and (-8, 34), and a count of 0 draws none.
        for (int i = 0; i < coins; i++) Effects.Coin(c, 15, 32 - i * 20, 34 - (i % 2) * 4);
    }
}
