/*
 * Paints underwater scenes in code with SkiaSharp and hands them out as named sprites, either as
 * deferred factories or drawn straight into memory the caller supplies. Both routes look the scene
 * up in one name table and move the origin from the sprite's centre to its top-left corner before
 * the scene runs. A scene then layers shared pieces from back to front, so call order decides what
 * hides what. Shapes vary through local generators with fixed seeds, so the order of random draws
 * is part of the picture: adding, removing or swapping one changes everything drawn after it from
 * that generator. No state is kept between drawings.
 */
using SkiaSharp;

namespace Tidecrest.Desktop.Art;

/// <summary>
/// Full-screen sea backdrops (1080 × 1920 design, pivot at the centre), the near-kelp parallax
/// overlay and the small drifting pieces: bubbles, glow motes and a light ray.
/// Backdrops keep the middle calm and low in contrast so fish read clearly on top.
/// </summary>
internal static class Seas
{
    /// <summary>
    /// Scenes mix positions relative to these (H - 330) with plain numbers (a coral at y 1110), so
    /// changing the size moves some pieces and leaves others where they were.
    /// </summary>
    public const int W = 1080, H = 1920;

    /// <summary>The full-screen backdrops: large, and only one of them is shown at a time.</summary>
    public static readonly IReadOnlyList<string> Backdrops = new[] { "Sea1", "Sea2", "Sea3", "Sea3_KelpNear", "Sea4" };

    /// <summary>
    /// The keys must cover every name in Backdrops, because Entries indexes this table directly and
    /// a missing key would throw when that factory runs. A key found here alone could be drawn by
    /// BackdropInto but would not be listed by Entries. Lookup is case-sensitive.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, Action<SKCanvas>> BackdropDrawings = new Dictionary<string, Action<SKCanvas>>(StringComparer.Ordinal)
    {
        ["Sea1"] = Lagoon,
        ["Sea2"] = Reef,
        ["Sea3"] = KelpForest,
        ["Sea3_KelpNear"] = KelpNear,
        ["Sea4"] = Abyss,
    };

    public static IEnumerable<(string, Func<SpriteImage>)> Entries()
    {
        // Nothing is drawn while enumerating. The table lookup and the drawing both sit inside the
        // lambda, so the cost is paid when a caller invokes the factory, and paid again on each
        // further call.
        foreach (var name in Backdrops)
            yield return (name, () => SpriteCanvas.Fixed(name, W, H, 0.5f, 0.5f, 1f, InScreenSpace(BackdropDrawings[name])));
        // The small pieces bypass InScreenSpace: they pick their own size and pivot and draw
        // around the pivot as origin. The names here are repeated inside the methods that build
        // them, so rename both together.
        yield return ("Sea4_Glow", GlowMote);
        yield return ("Bubble", Bubble);
        yield return ("LightRay", LightRay);
    }

    /// <summary>
    /// Draws the named backdrop with its pixels read into the caller's memory (see
    /// <see cref="SpriteCanvas.PixelRoom"/>), or returns null for a name that is not a backdrop.
    /// </summary>
    public static SpriteImage? BackdropInto(string name, SpriteCanvas.PixelRoom room) =>
        BackdropDrawings.TryGetValue(name, out var draw) ? SpriteCanvas.Fixed(name, W, H, 0.5f, 0.5f, 1f, InScreenSpace(draw), room) : null;

    /// <summary>Backdrops are drawn in screen space: (0,0) top-left, (1080,1920) bottom-right.</summary>
    private static Action<SKCanvas> InScreenSpace(Action<SKCanvas> draw) => c =>
    {
        // With the pivot at 0.5, 0.5 the origin starts at the centre, so a shift of (-540, -960)
        // puts (0,0) in the top-left corner and (540, 960) on the pivot. It must come before the
        // drawing, and it is not undone here.
        c.Translate(-W / 2f, -H / 2f);
        draw(c);
    };

    // ------------------------------------------------------------------ shared pieces

    private static void Water(SKCanvas c, SKColor[] colors, float[] stops)
    {
        // Each colour belongs to the stop with the same index, so the two arrays need equal
        // lengths. The fill covers the full canvas, which is why scenes call this before anything
        // else.
        using var paint = Draw.Shader(Draw.Vertical(0, H, colors, stops));
        c.DrawRect(0, 0, W, H, paint);
    }

    /// <summary>
    /// Soft beams fanning down from a point high above the water. All beams share that apex, so
    /// they are angular stripes of one sweep gradient, faded with depth: a single pass, no blur.
    /// </summary>
    private static void Rays(SKCanvas c, int seed, int count, SKColor col, float alpha, float reach = 0.85f)
    {
        var rng = new Random(seed);
        // The apex sits at about (454, -900), well above the canvas, so the beams have already
        // spread when they enter it. Angles run clockwise from the right because y grows
        // downwards: 90 is straight down, and the 60 to 120 range fans 30 degrees to either side.
        var apex = new SKPoint(W * 0.42f, -900);
        const float from = 60f, to = 120f;
        // The list opens and closes with a transparent colour. Clamp stretches those end colours
        // over the angles outside the range, so nothing shows there.
        var colors = new List<SKColor> { Col.A(col, 0) };
        var stops = new List<float> { 0f };
        float bottom = H * reach;
        // Only the wedges are filled; the gradient is zero between them anyway.
        using var wedges = new SKPath();
        for (int i = 0; i < count; i++)
        {
            // Each beam gets an equal slot, then a random place, width and strength within it.
            // With 6 beams a slot is 10 degrees, the centre falls 3 to 7 degrees into it and the
            // half-width is 2.2 to 3.8 degrees.
            float slot = (to - from) / count;
            float centre = from + slot * (i + 0.3f + 0.4f * (float)rng.NextDouble());
            float half = slot * (0.22f + 0.16f * (float)rng.NextDouble());
            float a = alpha * (0.6f + 0.4f * (float)rng.NextDouble());
            // Four stops shape one beam: clear at both edges and at full strength across the
            // middle 40 percent of its width. Stops are fractions of the angle range, so 75
            // degrees becomes (75 - 60) / 60 = 0.25.
            foreach (var (angle, value) in new[] { (centre - half, 0f), (centre - half * 0.4f, a), (centre + half * 0.4f, a), (centre + half, 0f) })
            {
                colors.Add(Col.A(col, value));
                stops.Add((angle - from) / (to - from));
            }
            // The wedge's far side must lie beyond the canvas. The farthest corner, (1080, 1920),
            // is about 2890 from the apex, so 4000 leaves room even though the straight far side
            // cuts a little inside that radius.
            wedges.AddPoly(new[] { apex, Along(apex, centre - half, 4000), Along(apex, centre + half, 4000) });
        }
        colors.Add(Col.A(col, 0));
        stops.Add(1f);
        using var sweep = SKShader.CreateSweepGradient(apex, colors.ToArray(), stops.ToArray(), SKShaderTileMode.Clamp, from, to);
        using var fade = Draw.Vertical(0, bottom, new[] { SKColors.White, Col.A(SKColors.White, 0.5f), Col.A(SKColors.White, 0) },
            new[] { 0f, 0.45f, 1f });
        // DstIn keeps the first shader's colour and multiplies it by the second one's alpha. The
        // argument order matters: swapped, the beams would come out white instead of in the
        // requested colour.
        using var paint = Draw.Shader(SKShader.CreateCompose(sweep, fade, SKBlendMode.DstIn));
        c.Save();
        // The wedges run on past the depth where the fade reaches zero, so the clip spares that
        // area. Save and Restore keep the clip from affecting later pieces.
        c.ClipRect(new SKRect(0, 0, W, bottom));
        c.DrawPath(wedges, paint);
        c.Restore();
    }

    /// <summary>
    /// Takes degrees measured clockwise from the right. The corals and plants below use radians
    /// measured from straight up instead, so angles cannot be passed between the two.
    /// </summary>
    private static SKPoint Along(SKPoint from, float degrees, float distance) =>
        new(from.X + MathF.Cos(degrees * MathF.PI / 180f) * distance, from.Y + MathF.Sin(degrees * MathF.PI / 180f) * distance);

    /// <summary>The wobbling light net near the surface.</summary>
    private static void Caustics(SKCanvas c, int seed, float depth, float alpha)
    {
        var rng = new Random(seed);
        // The stroke itself fades with depth, so no extra layer is needed.
        using var line = Draw.Stroke(SKColors.White, 3f);
        line.Shader = Draw.Vertical(0, depth, new[] { Col.A(SKColors.White, alpha), Col.A(SKColors.White, alpha), Col.A(SKColors.White, 0) },
            new[] { 0f, 0.1f, 1f });
        // Pass 0 draws lines running across and pass 1 lines running down; together they form the
        // net. The 16 lines are spaced at a fourteenth of the span and start at -30, so they go
        // past both sides: at depth 640 they lie 45.7 apart, from -30 to about 656.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < 16; i++)
            {
                using var path = new SKPath();
                float phase = (float)rng.NextDouble() * 6.28f, amp = 14 + (float)rng.NextDouble() * 16;
                float wave = 90 + (float)rng.NextDouble() * 60;
                // Running 40 units past either end keeps the line ends and their wobble out of
                // view. The start value doubles as the test for the first point, so -40 must
                // change in both places.
                for (float t = -40; t <= (pass == 0 ? W : depth) + 40; t += 18)
                {
                    float across = i * (pass == 0 ? depth / 14f : W / 14f) - 30;
                    // A second, faster sine at 30 percent strength breaks the regular rhythm. The
                    // two together move a line by at most 1.3 times amp, or 39 units at the
                    // largest amp of 30.
                    float wob = MathF.Sin(t / wave + phase) * amp + MathF.Sin(t / (wave * 0.37f) + phase * 2) * amp * 0.3f;
                    var pt = pass == 0 ? new SKPoint(t, across + wob) : new SKPoint(across + wob, t);
                    if (t == -40) path.MoveTo(pt); else path.LineTo(pt);
                }
                c.DrawPath(path, line);
            }
        }
    }

    /// <summary>Faint floating motes.</summary>
    private static void Motes(SKCanvas c, int seed, int count, SKColor col, float alpha, float top = 0, float bottom = H)
    {
        var rng = new Random(seed);
        using var paint = Draw.Fill(col);
        for (int i = 0; i < count; i++)
        {
            // Every mote takes four random numbers in a fixed order: x, y, strength, radius.
            // Strength is 30 to 100 percent of alpha and the radius 1.2 to 3.4. Motes may land
            // anywhere down to the bottom by default, so scenes draw them before the floor that
            // should cover them.
            float x = (float)rng.NextDouble() * W, y = top + (float)rng.NextDouble() * (bottom - top);
            paint.Color = Col.A(col, alpha * (0.3f + 0.7f * (float)rng.NextDouble()));
            c.DrawCircle(x, y, 1.2f + (float)rng.NextDouble() * 2.2f, paint);
        }
    }

    /// <summary>Darkens the edges. Only the frame outside the untouched inner ellipse is painted.</summary>
    private static void Vignette(SKCanvas c, SKColor col, float alpha)
    {
        // The gradient starts to darken at 0.55 of r, and the hole cut from the frame uses the
        // same 0.55, so change both together or a hard ring appears. Here r is 1440 and the hole's
        // radius 792. Full alpha lies beyond the canvas: the bottom corners, about 1238 from the
        // centre, get some 69 percent of it, so 0.35 shows as about 0.24.
        var centre = new SKPoint(W / 2f, H * 0.42f);
        float r = H * 0.75f;
        using var paint = Draw.Shader(SKShader.CreateRadialGradient(centre, r,
            new[] { Col.A(col, 0), Col.A(col, 0), Col.A(col, alpha) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp));
        // Even-odd filling turns the circle into a hole in the rectangle. Where the circle sticks
        // out past the sides it would be filled, but that part is off the canvas and the gradient
        // is clear there.
        using var frame = new SKPath { FillType = SKPathFillType.EvenOdd };
        frame.AddRect(new SKRect(0, 0, W, H));
        frame.AddCircle(centre.X, centre.Y, r * 0.55f);
        c.DrawPath(frame, paint);
    }

    /// <summary>A sandy floor with a wavy top edge and ripples.</summary>
    private static void Sand(SKCanvas c, int seed, float top, SKColor light, SKColor dark, SKColor water)
    {
        var rng = new Random(seed);
        // The outline starts and ends 20 units below the canvas, so its base stays out of view.
        // The two sines lift or lower the crest by at most 28, which is why the gradient begins at
        // top - 30.
        var pts = new List<SKPoint> { new(-20, H + 20) };
        for (float x = -20; x <= W + 20; x += 90)
            pts.Add(new SKPoint(x, top + MathF.Sin(x / 170f + 1.3f) * 22 + MathF.Sin(x / 61f) * 6));
        pts.Add(new SKPoint(W + 20, H + 20));
        using var dune = Shapes.Smooth(pts);
        using (var paint = Draw.Shader(Draw.Vertical(top - 30, H, light, dark))) c.DrawPath(dune, paint);
        Draw.Clipped(c, dune, () =>
        {
            using var lit = Draw.Stroke(Col.A(Col.Light(light, 0.5f), 0.55f), 4f);
            using var shade = Draw.Stroke(Col.A(Col.Dark(dark, 0.2f), 0.4f), 3f);
            // The gap widens with depth to suggest perspective: about 31 units after the first
            // ripple, and 48 once y is 300 below top. The clip to the dune trims ripples that
            // wander over its edge.
            for (float y = top + 24; y < H + 20; y += 30 + (y - top) * 0.06f)
            {
                using var ripple = new SKPath();
                float phase = (float)rng.NextDouble() * 6;
                for (float x = -20; x <= W + 20; x += 16)
                {
                    float yy = y + MathF.Sin(x / 48f + phase) * 6 + MathF.Sin(x / 150f + phase) * 8;
                    if (x == -20) ripple.MoveTo(x, yy); else ripple.LineTo(x, yy);
                }
                c.DrawPath(ripple, shade);
                // The same path is drawn a second time 4 units higher, giving each dark furrow a
                // lit crest. Restoring inside the loop keeps the shift from adding up ripple by
                // ripple.
                c.Save();
                c.Translate(0, -4);
                c.DrawPath(ripple, lit);
                c.Restore();
            }
            // Haze: the far sand melts into the water colour.
            using var haze = Draw.Shader(Draw.Vertical(top - 30, top + 160, Col.A(water, 0.55f), Col.A(water, 0)));
            c.DrawRect(0, top - 40, W, 220, haze);
        });
    }

    private static void Pebbles(SKCanvas c, int seed, float top, SKColor col, int count)
    {
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Keeps stones from 60 below top down to 20 above the bottom edge; with top at 1590
            // that is 1650 to 1900. The range needs top to be less than H - 80.
            float x = (float)rng.NextDouble() * W, y = top + 60 + (float)rng.NextDouble() * (H - top - 80);
            float r = 5 + (float)rng.NextDouble() * 9;
            using var stone = Shapes.Oval(x, y, r * 1.4f, r);
            Draw.Shadow(c, stone, 2, 4, 3, 0.2f);
            Draw.Gradient(c, stone, Col.Light(col, 0.3f), Col.Dark(col, 0.2f));
            Draw.Outline(c, stone, Col.A(Col.Ink(col), 0.45f), 2);
        }
    }

    private static void Starfish(SKCanvas c, float x, float y, float r, float degrees, SKColor col)
    {
        // The star and the ring of dots below receive the same centre, count and degrees, so the
        // dots turn with the arms. Change them together.
        using var star = Shapes.Star(x, y, 5, r, r * 0.45f, degrees, r * 0.16f);
        Draw.Shadow(c, star, 3, 5, 4, 0.25f);
        Draw.Body(c, star, Col.Light(col, 0.25f), Col.Dark(col, 0.15f), Col.A(Col.Ink(col), 0.7f), 2.5f, 0.2f);
        using var dot = Draw.Fill(Col.A(Col.Light(col, 0.6f), 0.8f));
        foreach (var p in Shapes.Ring(x, y, 5, r * 0.5f, degrees)) c.DrawCircle(p.X, p.Y, r * 0.07f, dot);
        c.DrawCircle(x, y, r * 0.09f, dot);
    }

    private static void Shell(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var shell = new SKPath();
        shell.MoveTo(x, y + r * 0.5f);
        // The two curves mirror each other about x, running from the hinge at y + 0.5r up to the
        // crown at y - r and back.
        shell.CubicTo(x - r * 1.4f, y + r * 0.2f, x - r * 1.1f, y - r * 1.1f, x, y - r);
        shell.CubicTo(x + r * 1.1f, y - r * 1.1f, x + r * 1.4f, y + r * 0.2f, x, y + r * 0.5f);
        shell.Close();
        Draw.Shadow(c, shell, 2, 4, 3, 0.22f);
        Draw.Body(c, shell, Col.Light(col, 0.35f), col, Col.A(Col.Ink(col), 0.6f), 2.2f, 0.15f);
        using var rib = Draw.Stroke(Col.A(Col.Dark(col, 0.3f), 0.5f), 1.5f);
        // Five ribs fan out from the hinge. The outer ones end lower to follow the rounded
        // outline: the middle rib stops at y - 0.8r, the outermost at y - 0.5r and 0.84r to the
        // side.
        for (int i = -2; i <= 2; i++) c.DrawLine(x, y + r * 0.45f, x + i * r * 0.42f, y - r * 0.8f + MathF.Abs(i) * r * 0.15f, rib);
    }

    /// <summary>A sway of seaweed blades from the floor.</summary>
    private static void Weed(SKCanvas c, float x, float y, float height, int blades, SKColor col, float alpha, int seed)
    {
        var rng = new Random(seed);
        for (int i = 0; i < blades; i++)
        {
            float bx = x + (i - blades / 2f) * 9, h = height * (0.6f + 0.4f * (float)rng.NextDouble());
            float bend = ((float)rng.NextDouble() - 0.5f) * 60;
            // The blade leans one way at 40 percent of its height, the other way at 75 percent,
            // and finishes at the full bend, which makes an S. A bend of 30 gives offsets of 9, -6
            // and 30.
            using var blade = Draw.Taper(Shapes.Points(bx, y, bx + bend * 0.3f, y - h * 0.4f, bx - bend * 0.2f, y - h * 0.75f, bx + bend, y - h), 12, 3, 24);
            var fill = Col.A(Col.Mix(col, Col.Light(col, 0.3f), (float)rng.NextDouble()), alpha);
            Draw.Gradient(c, blade, Col.Light(fill, 0.2f), Col.Dark(fill, 0.25f));
            Draw.Outline(c, blade, Col.A(Col.Ink(col), alpha * 0.7f), 2.4f);
        }
    }

    // ------------------------------------------------------------------ Sea1: sunny lagoon

    private static void Lagoon(SKCanvas c)
    {
        Water(c, new[] { Col.Hex(0x7AF0E4), Col.Hex(0x2FCCD2), Col.Hex(0x139EB2), Col.Hex(0x0B7488), Col.Hex(0x0A5E72) },
            new[] { 0f, 0.22f, 0.5f, 0.78f, 1f });
        Caustics(c, 11, 640, 0.12f);
        Rays(c, 3, 7, Col.Hex(0xFFFFF0), 0.26f);
        Motes(c, 5, 90, SKColors.White, 0.25f);
        // Shared by the sand and the pebbles so that the stones stay on the floor. The light and
        // motes above are painted first, so the sand covers whatever reaches below its edge, while
        // weeds rooted under the bottom edge hide their bases.
        float sandTop = H - 330;
        Sand(c, 7, sandTop, Col.Hex(0xF6E2A8), Col.Hex(0xC99E62), Col.Hex(0x1B93A8));
        Weed(c, 90, H + 10, 260, 5, Col.Hex(0x3FAE6A), 0.95f, 1);
        Weed(c, 1000, H + 10, 300, 6, Col.Hex(0x2F9E66), 0.95f, 2);
        Weed(c, 640, H + 20, 150, 3, Col.Hex(0x56BE74), 0.9f, 3);
        Pebbles(c, 9, sandTop, Col.Hex(0xB8A07A), 14);
        Starfish(c, 250, H - 120, 34, 12, Col.Hex(0xFF8A5A));
        Starfish(c, 800, H - 200, 22, -20, Col.Hex(0xFFB347));
        Shell(c, 460, H - 90, 22, Col.Hex(0xFFC4C8));
        Shell(c, 920, H - 70, 16, Col.Hex(0xFFE0B0));
        Vignette(c, Col.Hex(0x06404E), 0.35f);
    }

    // ------------------------------------------------------------------ Sea2: coral reef

    private static void Reef(SKCanvas c)
    {
        Water(c, new[] { Col.Hex(0x5ADCCC), Col.Hex(0x22B4B4), Col.Hex(0x118A9A), Col.Hex(0x0A6276) },
            new[] { 0f, 0.3f, 0.65f, 1f });
        Caustics(c, 21, 520, 0.07f);
        Rays(c, 23, 6, Col.Hex(0xFFFFF0), 0.14f);
        Motes(c, 25, 70, SKColors.White, 0.22f);

        // Far reef walls, hazy blue, climbing both sides.
        var far = Col.Hex(0x2A8E9E);
        ReefWall(c, left: true, far, 0.75f, 640, 27);
        ReefWall(c, left: false, far, 0.75f, 700, 28);
        var farCoral = new[] { Col.Hex(0x5FB2C0), Col.Hex(0x6FA8C8), Col.Hex(0x58A6B4) };
        var rng = new Random(29);
        // One generator supplies both the colour and each coral's own seed, in that order, so
        // reordering this list reshuffles both. The third number scales the size, and x stays
        // within 150 of either side to leave the middle open.
        foreach (var (x, y, s) in new[] { (60f, 820f, 0.8f), (150f, 1060f, 0.9f), (40f, 1320f, 1f), (1010f, 900f, 0.85f), (940f, 1180f, 0.9f), (1040f, 1420f, 1f) })
            BranchCoral(c, x, y, 120 * s, farCoral[rng.Next(3)], 0.7f, rng.Next());

        float sandTop = H - 280;
        Sand(c, 31, sandTop, Col.Hex(0xF0D8A4), Col.Hex(0xB88E5E), Col.Hex(0x168C9E));

        // Near corals: bright pink and orange, hugging the sides.
        ReefWall(c, left: true, Col.Hex(0x1E6E7E), 1f, 980, 33);
        // The near walls come after the sand and stand in front of it, while the far walls were
        // painted earlier and sink behind it.
        ReefWall(c, left: false, Col.Hex(0x1E6E7E), 1f, 1040, 34);
        BranchCoral(c, 70, 1110, 170, Col.Hex(0xFF7FAE), 1f, 1);
        FanCoral(c, 190, 1330, 170, Col.Hex(0xFF9A4A), 2);
        BrainCoral(c, 90, 1500, 90, Col.Hex(0xF9B24E));
        TubeSponge(c, 250, 1640, 80, Col.Hex(0xC27AE8));
        BranchCoral(c, 1010, 1160, 180, Col.Hex(0xFF9A4A), 1f, 4);
        FanCoral(c, 880, 1420, 190, Col.Hex(0xFF6FA0), 5);
        BrainCoral(c, 1000, 1560, 100, Col.Hex(0xFF8AA8));
        Anemone(c, 760, 1720, 70, Col.Hex(0xFFB0D8), 6);
        Anemone(c, 380, 1780, 56, Col.Hex(0xFFD37A), 7);
        BranchCoral(c, 40, 760, 120, Col.Hex(0xFF9FC2), 1f, 8);
        BranchCoral(c, 1050, 820, 120, Col.Hex(0xFFB070), 1f, 9);
        FanCoral(c, 1060, 1010, 130, Col.Hex(0xE07CFF), 11);
        BranchCoral(c, 860, 1290, 130, Col.Hex(0xFFCF5A), 1f, 12);
        TubeSponge(c, 980, 1750, 90, Col.Hex(0xFF8A5A));
        BranchCoral(c, 150, 1790, 150, Col.Hex(0xFF6F9E), 1f, 13);
        Pebbles(c, 35, sandTop, Col.Hex(0xA89070), 8);
        Vignette(c, Col.Hex(0x053A48), 0.35f);
    }

    private static void ReefWall(SKCanvas c, bool left, SKColor col, float alpha, float top, int seed)
    {
        var rng = new Random(seed);
        var pts = new List<SKPoint>();
        // The outer side runs 30 units beyond the canvas, so the outline along it is not seen.
        float edge = left ? -30 : W + 30;
        pts.Add(new SKPoint(edge, H + 30));
        pts.Add(new SKPoint(edge, top));
        int steps = 9;
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            float y = top + (H - top) * t;
            // The wall widens towards the floor: it reaches 60 to 130 units in at the top and 230
            // to 300 at the bottom, with the random part making it craggy. The right wall uses the
            // same numbers mirrored through W - reach.
            float reach = 60 + t * 170 + (float)rng.NextDouble() * 70;
            pts.Add(new SKPoint(left ? reach : W - reach, y));
        }
        pts.Add(new SKPoint(left ? 420 : W - 420, H + 30));
        using var wall = Shapes.Smooth(pts);
        using (var paint = Draw.Shader(Draw.Vertical(top, H, Col.A(Col.Light(col, 0.12f), alpha), Col.A(Col.Dark(col, 0.3f), alpha))))
            c.DrawPath(wall, paint);
        Draw.Outline(c, wall, Col.A(Col.Dark(col, 0.45f), alpha * 0.7f), 3);
        // Pits are scattered over a 260-wide strip although the wall is narrower near its top; the
        // clip discards those that miss. They use the generator that shaped the edge, so they must
        // follow it.
        Draw.Clipped(c, wall, () =>
        {
            using var pit = Draw.Fill(Col.A(Col.Dark(col, 0.3f), alpha * 0.5f));
            for (int i = 0; i < 26; i++)
            {
                float y = top + (float)rng.NextDouble() * (H - top);
                float x = left ? (float)rng.NextDouble() * 260 : W - (float)rng.NextDouble() * 260;
                c.DrawOval(new SKRect(x - 9, y - 6, x + 9, y + 6), pit);
            }
        });
    }

    /// <summary>Branching coral: round-capped limbs forking upwards, outlined as one shape.</summary>
    private static void BranchCoral(SKCanvas c, float x, float y, float size, SKColor col, float alpha, int seed)
    {
        var limbs = new List<(SKPoint A, SKPoint B, float W)>();
        var rng = new Random(seed);
        // Records limbs without drawing them, a parent before its children. Angles are radians
        // from straight up, positive to the right. Depth 3 gives 1 + 2 + 4 + 8 = 15 limbs, each
        // child 70 to 85 percent as long as its parent and 75 percent as wide.
        void Grow(SKPoint at, float angle, float len, float width, int depth)
        {
            var end = new SKPoint(at.X + MathF.Sin(angle) * len, at.Y - MathF.Cos(angle) * len);
            limbs.Add((at, end, width));
            if (depth == 0) return;
            float spread = 0.35f + (float)rng.NextDouble() * 0.25f;
            Grow(end, angle - spread, len * (0.7f + (float)rng.NextDouble() * 0.15f), width * 0.75f, depth - 1);
            Grow(end, angle + spread, len * (0.7f + (float)rng.NextDouble() * 0.15f), width * 0.75f, depth - 1);
        }
        // Leans the trunk towards the middle of the screen, whichever side it stands on.
        float lean = x < W / 2f ? 0.25f : -0.25f;
        Grow(new SKPoint(x, y), lean, size * 0.42f, size * 0.16f, 3);
        var ink = Col.A(Col.Ink(col), alpha);
        // All ink strokes are laid before any fill. Filling limb by limb would leave ink lines
        // across the joints. The extra 6 units of width show as a 3-unit rim on each side.
        foreach (var (a, b, w) in limbs)
        {
            using var p = Draw.Stroke(ink, w + 6);
            c.DrawLine(a, b, p);
        }
        var bounds = new SKRect(x - size, y - size * 1.2f, x + size, y);
        using var fill = Draw.Stroke(SKColors.White, 1);
        // One gradient spans the whole coral, so limbs are shaded by their height on it rather
        // than each from end to end.
        fill.Shader = Draw.Vertical(bounds.Top, bounds.Bottom, Col.A(Col.Light(col, 0.3f), alpha), Col.A(Col.Dark(col, 0.2f), alpha));
        foreach (var (a, b, w) in limbs)
        {
            fill.StrokeWidth = w;
            c.DrawLine(a, b, fill);
        }
        using var tip = Draw.Fill(Col.A(Col.Light(col, 0.55f), alpha));
        foreach (var (a, b, w) in limbs.Skip(limbs.Count / 2)) c.DrawCircle(b.X - w * 0.12f, b.Y - w * 0.12f, w * 0.22f, tip);
    }

    /// <summary>A sea fan: a lacy fan of thin branches over a translucent web.</summary>
    private static void FanCoral(SKCanvas c, float x, float y, float size, SKColor col, int seed)
    {
        var rng = new Random(seed);
        float lean = x < W / 2f ? 0.3f : -0.3f;
        var rim = new List<SKPoint> { new(x, y) };
        for (int i = 0; i <= 8; i++)
        {
            // Nine rim points sweep 0.95 radians to either side of the lean, joined to the base
            // point. The first and last are pulled in to 70 percent so the fan's shoulders round
            // off.
            float a = lean - 0.95f + 1.9f * i / 8;
            float r = size * (0.78f + 0.1f * MathF.Sin(i * 1.7f)) * (i == 0 || i == 8 ? 0.7f : 1f);
            rim.Add(new SKPoint(x + MathF.Sin(a) * r, y - MathF.Cos(a) * r));
        }
        using var web = Shapes.Smooth(rim);
        using (var paint = Draw.Shader(Draw.Vertical(y - size, y, Col.A(Col.Light(col, 0.35f), 0.8f), Col.A(col, 0.8f)))) c.DrawPath(web, paint);
        Draw.Clipped(c, web, () =>
        {
            using var mesh = Draw.Stroke(Col.A(Col.Light(col, 0.4f), 0.35f), 1.5f);
            // Concentric upper half circles from 0.25 to 0.97 of the size form the web's mesh; the
            // clip trims them to the fan.
            for (float r = size * 0.25f; r < size; r += size * 0.12f)
                c.DrawArc(new SKRect(x - r, y - r, x + r, y + r), 180, 180, false, mesh);
        });
        Draw.Outline(c, web, Col.A(Col.Ink(col), 0.6f), 2.4f);
        var ink = Col.Ink(col);
        // The widths given here are placeholders for the loops below, which set one for each
        // segment.
        using var under = Draw.Stroke(ink, 7);
        using var over = Draw.Stroke(Col.Light(col, 0.15f), 3.5f);
        var segments = new List<(SKPoint, SKPoint, float)>();
        // Stores the remaining depth with each segment as a measure of thickness. The trunk, at
        // depth 4, gets 10.4 of ink under 6.3 of colour, and a tip, at depth 0, gets 4 under 1.5.
        // As with the branching coral, all ink goes down before any colour.
        void Grow(SKPoint at, float angle, float len, int depth)
        {
            var end = new SKPoint(at.X + MathF.Sin(angle) * len, at.Y - MathF.Cos(angle) * len);
            segments.Add((at, end, depth));
            if (depth == 0) return;
            Grow(end, angle - 0.32f - (float)rng.NextDouble() * 0.12f, len * 0.78f, depth - 1);
            Grow(end, angle + 0.32f + (float)rng.NextDouble() * 0.12f, len * 0.78f, depth - 1);
        }
        Grow(new SKPoint(x, y), lean, size * 0.3f, 4);
        foreach (var (a, b, d) in segments) { under.StrokeWidth = 4 + d * 1.6f; c.DrawLine(a, b, under); }
        foreach (var (a, b, d) in segments) { over.StrokeWidth = 1.5f + d * 1.2f; c.DrawLine(a, b, over); }
    }

    private static void BrainCoral(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var dome = Shapes.Smooth(true, x - r, y, x - r * 0.8f, y - r * 0.6f, x, y - r * 0.85f, x + r * 0.8f, y - r * 0.6f, x + r, y, x, y + r * 0.15f);
        Draw.Shadow(c, dome, 4, 8, 6, 0.3f);
        Draw.Gradient(c, dome, Col.Light(col, 0.3f), Col.Dark(col, 0.2f));
        Draw.Clipped(c, dome, () =>
        {
            using var groove = Draw.Stroke(Col.A(Col.Dark(col, 0.35f), 0.7f), 3);
            for (int i = 0; i < 6; i++)
            {
                using var path = new SKPath();
                // Six grooves run from y - 0.75r to y + 0.05r. Each row shifts its wave by 1.3
                // radians so the wiggles do not line up, and the dome's outline comes afterwards
                // to cover their cut ends.
                float yy = y - r * 0.75f + i * r * 0.16f;
                for (float xx = x - r; xx <= x + r; xx += 6)
                {
                    float wob = MathF.Sin(xx / 7f + i * 1.3f) * 4;
                    if (xx == x - r) path.MoveTo(xx, yy + wob); else path.LineTo(xx, yy + wob);
                }
                c.DrawPath(path, groove);
            }
        });
        Draw.Outline(c, dome, Col.Ink(col), 3);
        Draw.Shine(c, new SKRect(x - r * 0.5f, y - r * 0.72f, x - r * 0.1f, y - r * 0.55f), 0.6f, -15);
    }

    private static void TubeSponge(SKCanvas c, float x, float y, float h, SKColor col)
    {
        // Each entry is a sideways offset, a share of the height and a width. The tallest tube is
        // last so that it stands in front of the two beside it.
        foreach (var (dx, hh, w) in new[] { (-26f, 0.8f, 26f), (22f, 0.65f, 24f), (0f, 1f, 30f) })
        {
            float top = y - h * hh;
            using var tube = Shapes.RoundRect(x + dx - w / 2, top, x + dx + w / 2, y, w * 0.4f);
            Draw.Body(c, tube, Col.Light(col, 0.3f), Col.Dark(col, 0.2f), Col.Ink(col), 3, 0.2f);
            using var hole = Shapes.Oval(x + dx, top + 7, w * 0.32f, 4.5f);
            Draw.Solid(c, hole, Col.Dark(col, 0.6f));
        }
    }

    private static void Anemone(SKCanvas c, float x, float y, float r, SKColor col, int seed)
    {
        var rng = new Random(seed);
        for (int i = 0; i < 11; i++)
        {
            float a = -1.2f + 2.4f * i / 10;
            float len = r * (0.8f + 0.3f * (float)rng.NextDouble());
            var tip = new SKPoint(x + MathF.Sin(a) * len, y - MathF.Cos(a) * len);
            // The middle point is pushed 8 units right for all tentacles, so the tuft curves as if
            // in one current instead of spreading in straight spokes.
            var mid = new SKPoint(x + MathF.Sin(a) * len * 0.5f + 8, y - MathF.Cos(a) * len * 0.55f);
            using var tentacle = Draw.Taper(new[] { new SKPoint(x + MathF.Sin(a) * 8, y), mid, tip }, 12, 5, 16);
            Draw.Body(c, tentacle, Col.Light(col, 0.35f), col, Col.Ink(col), 2.4f, 0);
            using var dot = Draw.Fill(Col.Light(col, 0.7f));
            c.DrawCircle(tip, 3f, dot);
        }
        // Painted last to cover the place where the tentacles meet.
        using var foot = Shapes.Oval(x, y + 6, r * 0.45f, r * 0.2f);
        Draw.Body(c, foot, Col.Dark(col, 0.1f), Col.Dark(col, 0.4f), Col.Ink(col), 2.4f, 0);
    }

    // ------------------------------------------------------------------ Sea3: kelp forest

    private static readonly SKColor KelpGreen = Col.Hex(0x6FA83A);

    private static void KelpForest(SKCanvas c)
    {
        Water(c, new[] { Col.Hex(0x6FD6B4), Col.Hex(0x2FA898), Col.Hex(0x17787A), Col.Hex(0x0C4A56) },
            new[] { 0f, 0.3f, 0.65f, 1f });
        Rays(c, 41, 6, Col.Hex(0xF4FFE0), 0.17f, 0.95f);
        // Two depths of far kelp: the farthest palest and thinnest.
        var rng = new Random(43);
        // Nine strands 122 apart, each nudged by -30 to 29 since the upper bound is exclusive. The
        // arguments draw from the generator in the order nudge, height, seed. The nearer row that
        // follows is shorter, thicker and outlined.
        for (int i = 0; i < 9; i++)
            Kelp(c, 60 + i * 122 + rng.Next(-30, 30), H + 20, H * (0.8f + 0.2f * (float)rng.NextDouble()), 14,
                Col.Hex(0x52A88E), 0.45f, rng.Next(), outline: false);
        for (int i = 0; i < 7; i++)
            Kelp(c, 20 + i * 170 + rng.Next(-40, 40), H + 20, H * (0.6f + 0.3f * (float)rng.NextDouble()), 20,
                Col.Hex(0x4E9A5E), 0.7f, rng.Next(), outline: true);
        Motes(c, 45, 80, Col.Hex(0xE6FFE0), 0.22f);
        // Rocky floor.
        using var rocks = Shapes.Smooth(true, -20, H + 20, -20, H - 150, 160, H - 190, 330, H - 130, 540, H - 170, 760, H - 120,
            940, H - 200, 1100, H - 160, 1100, H + 20);
        // The rocks follow both rows of kelp, whose roots lie below the canvas, so the strands
        // seem to rise from behind them.
        Draw.Gradient(c, rocks, Col.Hex(0x2E5A50), Col.Hex(0x14302E));
        Draw.Outline(c, rocks, Col.Hex(0x0E2624), 3);
        Weed(c, 300, H + 10, 180, 4, Col.Hex(0x5FA040), 0.9f, 47);
        Weed(c, 820, H + 10, 160, 4, Col.Hex(0x6AAE48), 0.9f, 48);
        Vignette(c, Col.Hex(0x06302E), 0.35f);
    }

    /// <summary>One kelp strand: a wavy stipe with blades and floats.</summary>
    private static void Kelp(SKCanvas c, float x, float bottom, float height, float width, SKColor col, float alpha, int seed, bool outline)
    {
        var rng = new Random(seed);
        var pts = new List<SKPoint>();
        float phase = (float)rng.NextDouble() * 6.28f, amp = 18 + (float)rng.NextDouble() * 22;
        for (int i = 0; i <= 8; i++)
        {
            // Multiplying the sway by t pins the root at x and lets the tip move the most, up to
            // amp, which is 18 to 40. Points run from the root upwards, so distances along the
            // path below count from the root.
            float t = i / 8f;
            pts.Add(new SKPoint(x + MathF.Sin(t * 4.2f + phase) * amp * t, bottom - height * t));
        }
        var fill = Col.A(col, alpha);
        var ink = Col.A(Col.Ink(col), alpha * 0.8f);
        using var line = Shapes.Smooth(pts, closed: false);
        using var measure = new SKPathMeasure(line);
        // Blades along the stipe, alternating sides.
        float side = rng.Next(2) == 0 ? 1 : -1;
        // Blades start 60 along from the root and stop 30 short of the tip. The gap grows with the
        // strand: 36 to 64 units at width 14, 109 to 193 at width 42.
        for (float d = 60; d < measure.Length - 30; d += width * 2.6f + (float)rng.NextDouble() * width * 2f)
        {
            measure.GetPositionAndTangent(d, out var at, out var tan);
            side = -side;
            float len = width * (3.4f + (float)rng.NextDouble() * 2.2f);
            float lift = 0.75f + (float)rng.NextDouble() * 0.5f;
            // Turns the tangent by a right angle, with side choosing left or right. For a stipe
            // going straight up, (0, -1), side 1 gives (1, 0), to the right. The tip then adds
            // 0.55 of this to 0.75 to 1.25 of the tangent, so blades point outwards and up.
            var n = new SKPoint(-tan.Y * side, tan.X * side);
            var tip = new SKPoint(at.X + (n.X * 0.55f + tan.X * lift) * len, at.Y + (n.Y * 0.55f + tan.Y * lift) * len);
            using var blade = Shapes.Leaf(at, tip, width * (0.85f + (float)rng.NextDouble() * 0.4f), side * width * 0.25f);
            // The extra 1 keeps the gradient from having no height when the tip and the joint are
            // level.
            using var paint = Draw.Shader(Draw.Vertical(MathF.Min(tip.Y, at.Y), MathF.Max(tip.Y, at.Y) + 1,
                Col.Light(fill, 0.22f), Col.Dark(fill, 0.12f)));
            c.DrawPath(blade, paint);
            // No random numbers are drawn in this branch, so switching the outline on or off
            // leaves the strand's shape unchanged.
            if (outline)
            {
                using var rib = Draw.Stroke(Col.A(Col.Dark(fill, 0.3f), alpha * 0.5f), 1.6f);
                c.DrawLine(at, Shapes.Lerp(at, tip, 0.8f), rib);
                Draw.Outline(c, blade, ink, 2.2f);
                using var bulb = Shapes.Circle(at.X, at.Y, width * 0.3f);
                Draw.Gradient(c, bulb, Col.Light(fill, 0.35f), fill);
                Draw.Outline(c, bulb, ink, 1.8f);
            }
        }
        // Drawn after the blades so that it covers their joints.
        using var stipe = Draw.Taper(pts, width * 0.55f, width * 0.3f, 40);
        Draw.Gradient(c, stipe, Col.Light(fill, 0.1f), Col.Dark(fill, 0.2f));
        if (outline) Draw.Outline(c, stipe, ink, 2.2f);
    }

    /// <summary>Near kelp for parallax: bold strands near both edges, transparent elsewhere, wrapping left to right.</summary>
    private static void KelpNear(SKCanvas c)
    {
        var rng = new Random(51);
        var strands = new (float X, float Height)[]
        {
            (20, H * 0.96f), (150, H * 0.62f), (930, H * 0.48f), (1040, H * 0.86f), (470, H * 0.16f), (640, H * 0.22f),
        };
        foreach (var (x, h) in strands)
        {
            // Drawn once per strand, outside the shift loop, so that its copies are identical.
            // With a new seed for each copy, the left and right edges would no longer meet when
            // tiled.
            int seed = rng.Next();
            // Strands near an edge are drawn again one screen over so the overlay tiles sideways.
            foreach (float shift in new[] { -W, 0f, W })
            {
                // Skips copies rooted more than 200 units outside the canvas. A strand at 20
                // shifted right lands on 1100 and stays; one at 470 lands on 1550 and is dropped.
                // The unshifted strand is exempt from the test.
                if (shift != 0 && MathF.Abs(x + shift - W / 2f) > W / 2f + 200) continue;
                Kelp(c, x + shift, H + 30, h, 42, KelpGreen, 1f, seed, outline: true);
            }
        }
    }

    // ------------------------------------------------------------------ Sea4: abyss

    private static void Abyss(SKCanvas c)
    {
        Water(c, new[] { Col.Hex(0x1A3D78), Col.Hex(0x0F2452), Col.Hex(0x081431), Col.Hex(0x03060F) },
            new[] { 0f, 0.3f, 0.65f, 1f });
        // The light is centred 200 above the canvas with a radius of 900, so it dies out at y 700.
        // Null stops spread the colours evenly.
        using (var gleam = Draw.Shader(SKShader.CreateRadialGradient(new SKPoint(W * 0.5f, -200), 900,
                   new[] { Col.A(Col.Hex(0x5A8AD8), 0.35f), Col.A(Col.Hex(0x5A8AD8), 0) }, null, SKShaderTileMode.Clamp)))
            c.DrawRect(0, 0, W, H, gleam);
        Rays(c, 61, 4, Col.Hex(0x9CC8FF), 0.06f, 0.6f);
        Motes(c, 63, 70, Col.Hex(0x9FE8FF), 0.35f);
        // Drifting glow motes baked in faintly; the game adds live ones on top.
        var rng = new Random(65);
        for (int i = 0; i < 26; i++)
        {
            float x = (float)rng.NextDouble() * W, y = (float)rng.NextDouble() * H * 0.9f;
            // Every third mote takes the first colour, 9 of the 26. They reach down to 90 percent
            // of the height, and the rocks painted next hide those that fall behind them.
            var col = i % 3 == 0 ? Col.Hex(0xFF7AE0) : Col.Hex(0x6AF6FF);
            Draw.Glow(c, x, y, 10 + (float)rng.NextDouble() * 10, col, 0.25f);
        }
        // Rocks along the floor and up the sides.
        using var rocks = Shapes.Smooth(true, -30, H + 30, -30, 980, 70, 1120, 110, 1380, 60, 1560, 240, 1700, 420, 1660, 600, 1720,
            800, 1640, 980, 1560, 1010, 1300, 960, 1100, 1110, 1000, 1110, H + 30);
        Draw.Gradient(c, rocks, Col.Hex(0x101C36), Col.Hex(0x04070F));
        Draw.Outline(c, rocks, Col.A(Col.Hex(0x2A4A80), 0.6f), 3);
        // Faint glowing plants.
        GlowPlant(c, 90, 1480, 220, Col.Hex(0x5AF0FF), 1);
        GlowPlant(c, 300, 1690, 160, Col.Hex(0xC77DFF), 2);
        GlowPlant(c, 700, 1700, 190, Col.Hex(0x6AFFB0), 3);
        GlowPlant(c, 990, 1520, 240, Col.Hex(0xFF7AE0), 4);
        GlowPlant(c, 60, 1110, 130, Col.Hex(0x6AFFB0), 5);
        GlowPlant(c, 1010, 1130, 150, Col.Hex(0x5AF0FF), 6);
        Vignette(c, Col.Hex(0x000000), 0.5f);
    }

    /// <summary>A tuft of thin stalks, each ending in a soft glowing bulb.</summary>
    private static void GlowPlant(SKCanvas c, float x, float y, float h, SKColor col, int seed)
    {
        var rng = new Random(seed);
        // Gives 5 to 7 stalks, so the division by n - 1 below never meets zero.
        int n = 5 + rng.Next(3);
        for (int i = 0; i < n; i++)
        {
            // Spreads the stalks evenly from -0.7 to 0.7 radians off vertical, then shifts each by
            // up to 0.1 so the tuft is not regular.
            float a = -0.7f + 1.4f * i / (n - 1) + ((float)rng.NextDouble() - 0.5f) * 0.2f;
            float len = h * (0.55f + 0.45f * (float)rng.NextDouble());
            var tip = new SKPoint(x + MathF.Sin(a) * len, y - MathF.Cos(a) * len);
            var mid = new SKPoint(x + MathF.Sin(a) * len * 0.45f + 14 * MathF.Sin(i), y - MathF.Cos(a) * len * 0.5f);
            using var stalk = Draw.Taper(new[] { new SKPoint(x, y), mid, tip }, 7, 2.5f, 20);
            Draw.Solid(c, stalk, Col.A(Col.Dark(col, 0.6f), 0.75f));
            using var rim = Draw.Stroke(Col.A(col, 0.35f), 1.5f);
            c.DrawPath(stalk, rim);
            // The glow covers the stalk's end, and the bulb goes on top so that its bright centre
            // stays crisp.
            Draw.Glow(c, tip.X, tip.Y, 26, col, 0.45f);
            using var bulb = Draw.Fill(Col.A(Col.Light(col, 0.6f), 0.9f));
            c.DrawCircle(tip, 4.5f, bulb);
        }
    }

    // ------------------------------------------------------------------ small pieces

    private static SpriteImage GlowMote() => SpriteCanvas.Fixed("Sea4_Glow", 32, 32, 0.5f, 0.5f, 2f, c =>
    {
        // The origin is the middle of a 32 by 32 sprite, so there are 16 units to each edge and a
        // glow of 14 fades out before it is cut.
        Draw.Glow(c, 0, 0, 14, Col.Hex(0x7AF6FF), 0.9f);
        using var core = Draw.Shader(Draw.Radial(new SKPoint(0, 0), 4, new[] { SKColors.White, Col.A(Col.Hex(0xC8FBFF), 0) }));
        c.DrawCircle(0, 0, 4, core);
    });

    /// <summary>
    /// The gradient is nearly clear in the middle and strongest at the rim, so the water shows
    /// through. The arc from 200 to 260 degrees lies at the upper left, because angles run
    /// clockwise from the right, and the glint sits opposite at the lower right.
    /// </summary>
    private static SpriteImage Bubble() => SpriteCanvas.Trimmed("Bubble", 24, 2f, c =>
    {
        const float r = 15;
        using var body = Draw.Shader(Draw.Radial(new SKPoint(0, 0), r,
            new[] { Col.A(Col.Hex(0xCFFFFF), 0.05f), Col.A(Col.Hex(0xCFFFFF), 0.18f), Col.A(Col.Hex(0xE8FFFF), 0.55f) },
            new[] { 0f, 0.7f, 1f }));
        c.DrawCircle(0, 0, r, body);
        using var rim = Draw.Stroke(Col.A(SKColors.White, 0.75f), 1.6f);
        c.DrawCircle(0, 0, r, rim);
        using var arc = Draw.Stroke(Col.A(SKColors.White, 0.9f), 2.6f);
        c.DrawArc(new SKRect(-r * 0.68f, -r * 0.68f, r * 0.68f, r * 0.68f), 200, 60, false, arc);
        Draw.Glint(c, r * 0.42f, r * 0.42f, 1.6f, 0.6f);
    });

    private static SpriteImage LightRay() => SpriteCanvas.Fixed("LightRay", 260, 1400, 0.5f, 0f, 0.5f, c =>
    {
        // Drawn with the pivot at the top centre: the ray hangs from where it enters the water.
        using var layer = new SKPaint();
        // The separate layer confines the DstIn pass at the end to the ray. Without it, that pass
        // would also fade whatever the canvas already held. Restore merges the finished ray.
        c.SaveLayer(layer);
        using var ray = Shapes.Polygon(-40, -10, 40, -10, 100, 1400, -100, 1400);
        using var paint = Draw.Fill(Col.A(Col.Hex(0xFFFFF2), 0.55f));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14);
        c.DrawPath(ray, paint);
        using var core = Shapes.Polygon(-14, -10, 14, -10, 36, 1400, -36, 1400);
        using var corePaint = Draw.Fill(Col.A(SKColors.White, 0.35f));
        corePaint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
        c.DrawPath(core, corePaint);
        // The ray grows out of nothing at its top as it fades away at its foot: no edge anywhere.
        using var fade = Draw.Shader(Draw.Vertical(0, 1400, new[] { Col.A(SKColors.White, 0), SKColors.White, Col.A(SKColors.White, 0.6f), Col.A(SKColors.White, 0) },
            new[] { 0f, 0.16f, 0.45f, 1f }));
        // Keeps what the layer holds, multiplied by this gradient's alpha; its white is not seen.
        // The ray reaches full strength at y 224, falls to 60 percent at 630 and is gone at 1400.
        // The rectangle must span the whole sprite, since anything outside it would stay unfaded.
        fade.BlendMode = SKBlendMode.DstIn;
        c.DrawRect(-130, 0, 260, 1400, fade);
        c.Restore();
    });
}
