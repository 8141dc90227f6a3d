/*
 * Paints the slot wells, the fire pad and the title logo, and pairs each sprite name with a
 * function that renders it when called. Entries draws nothing itself: each function it yields
 * hands a drawing method to SpriteCanvas, which calls it with a canvas. The drawing methods use
 * units centred on the origin with y pointing down, and paint from back to front, so the order of
 * calls is the layering. Both cannon slots come from one method, and Logo lays down Wave before
 * the letters that stand on it.
 */
using SkiaSharp;

namespace Tidecrest.Desktop.Art;

/// <summary>The deck pieces: cannon slot wells, the round fire-slot pads, the locked slot and the title wordmark.</summary>
internal static class Deck
{
    private const float Scale = 2f;
    private static readonly SKColor Navy = Col.Hex(0x14224A);

    /// <summary>
    /// Each name is written twice, as the key of the pair and as the name passed to SpriteCanvas,
    /// so a rename has to touch both.
    /// </summary>
    public static IEnumerable<(string, Func<SpriteImage>)> Entries()
    {
        yield return ("Slot_Cannon", () => SpriteCanvas.Trimmed("Slot_Cannon", 130, Scale, c => CannonSlot(c, locked: false)));
        yield return ("Slot_Fire", () => SpriteCanvas.Trimmed("Slot_Fire", 130, Scale, FireSlot));
        yield return ("Slot_Locked", () => SpriteCanvas.Trimmed("Slot_Locked", 130, Scale, c => CannonSlot(c, locked: true)));
        yield return ("Logo", () => SpriteCanvas.Trimmed("Logo", new SKRect(-480, -200, 480, 180), Scale, Logo));
    }

    /// <summary>A rounded square well: a bevelled rim round a sunken floor.</summary>
    private static void CannonSlot(SKCanvas c, bool locked)
    {
        // The two variants share one geometry. The flag swaps these four colours, dims the centre
        // ring, and adds the hatch and padlock.
        SKColor rimTop = locked ? Col.Hex(0xA8B0BC) : Col.Hex(0x8CD2F2);
        SKColor rimBottom = locked ? Col.Hex(0x56606E) : Col.Hex(0x2C6AA8);
        SKColor wellTop = locked ? Col.Hex(0x2E343E) : Col.Hex(0x0F2A52);
        SKColor wellBottom = locked ? Col.Hex(0x4A525E) : Col.Hex(0x1F4C80);
        using var rim = Shapes.RoundRect(-94, -94, 94, 94, 30);
        Draw.Shadow(c, rim, 0, 6, 5, 0.4f);
        Draw.Gradient(c, rim, rimTop, rimBottom);
        Draw.RimShine(c, rim, 3, 4, 0.5f);
        Draw.Outline(c, rim, Navy, 4);
        using var well = Shapes.RoundRect(-78, -78, 78, 78, 21);
        Draw.Gradient(c, well, wellTop, wellBottom);
        Draw.Clipped(c, well, () =>
        {
            // Inner shadow along the top edge; reflected light along the bottom.
            using var shade = Draw.Stroke(Col.A(Col.Hex(0x050A18), 0.55f), 14);
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            // After the shift the stroked square runs from -79 to 79 vertically and -82 to 82
            // across, straddling the well's edge at 78. With a 14 wide stroke, 6 units fall inside
            // at top and bottom and 3 at the sides before the blur. The restore keeps the shift
            // away from the ring and hatch.
            c.Save();
            c.Translate(0, 5);
            using var top = Shapes.RoundRect(-82, -84, 82, 74, 24);
            c.DrawPath(top, shade);
            c.Restore();
            using var marker = Draw.Stroke(Col.A(SKColors.White, locked ? 0.06f : 0.1f), 5);
            c.DrawCircle(0, 4, 50, marker);
            if (locked)
            {
                using var hatch = Draw.Stroke(Col.A(SKColors.Black, 0.18f), 9);
                for (float x = -180; x < 180; x += 28) c.DrawLine(x, 90, x + 180, -90, hatch);
            }
        });
        using var lip = Draw.Stroke(Col.A(SKColors.White, 0.35f), 2.5f);
        // Drawn before the well's outline, which covers 76.5 to 79.5 and leaves only the upper
        // sliver of this lip clear.
        c.DrawLine(-56, 77, 56, 77, lip);
        Draw.Outline(c, well, Col.A(Navy, 0.9f), 3);
        if (locked) Icons.Padlock(c, 0, -4, 0.95f);
    }

    private static void FireSlot(SKCanvas c)
    {
        var ink = Col.Hex(0x2A1408);
        using var ring = Shapes.Circle(0, 0, 94);
        Draw.Shadow(c, ring, 0, 6, 5, 0.4f);
        Draw.Gradient(c, ring, Col.Hex(0xFFE08A), Col.Hex(0xC0701E));
        Draw.RimShine(c, ring, 3, 4, 0.55f);
        Draw.Outline(c, ring, ink, 4);
        // The bolts span radius 82 to 90, which fits between the pad's outline and the ring's. The
        // offset is half of their 45 degree spacing, which keeps them off the axes used by the aim
        // ticks.
        foreach (var p in Shapes.Ring(0, 0, 8, 86, 22.5f))
        {
            using var bolt = Shapes.Circle(p.X, p.Y, 4);
            Draw.Body(c, bolt, Col.Hex(0xFFF4C8), Col.Hex(0xB0661A), ink, 1.4f, 0);
        }
        using var pad = Shapes.Circle(0, 0, 76);
        using (var paint = Draw.Shader(Draw.Radial(new SKPoint(0, -6), 80,
                   new[] { Col.Hex(0x2C5A8A), Col.Hex(0x18365E), Col.Hex(0x0C1C38) }, new[] { 0f, 0.7f, 1f })))
            c.DrawPath(pad, paint);
        Draw.Clipped(c, pad, () =>
        {
            using var shade = Draw.Stroke(Col.A(Col.Hex(0x050A18), 0.55f), 14);
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            // With its centre 6 units up, the band starts 67 below the pad's centre but 79 above
            // it, past the pad's edge at 76. The shade therefore gathers along the lower edge and
            // only its blur reaches in at the top.
            c.DrawCircle(0, -6, 80, shade);
            using var warm = Draw.Stroke(Col.A(Col.Hex(0xFF8A3A), 0.45f), 6);
            warm.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawCircle(0, 0, 72, warm);
        });
        Draw.Outline(c, pad, ink, 3);
        // Aim marks: an engraved ring and four orange ticks.
        using var engrave = Draw.Stroke(Col.A(Col.Hex(0x8FC8FF), 0.28f), 3);
        c.DrawCircle(0, 0, 48, engrave);
        c.DrawCircle(0, 0, 26, engrave);
        using var tick = Draw.Stroke(Col.Hex(0xFF9A3A), 6);
        // The ink line is 4 units wider than the tick, so drawing it first leaves a 2 unit dark
        // border, round caps included.
        using var tickInk = Draw.Stroke(Col.Hex(0x2A1408), 10);
        foreach (var (dx, dy) in new[] { (0, -1), (1, 0), (0, 1), (-1, 0) })
        {
            c.DrawLine(dx * 56, dy * 56, dx * 68, dy * 68, tickInk);
            c.DrawLine(dx * 56, dy * 56, dx * 68, dy * 68, tick);
        }
    }

    // ------------------------------------------------------------------ logo

    private static void Logo(SKCanvas c)
    {
        const string word = "TIDECREST";
        const float size = 76, weight = size * 0.32f, tracking = 0.1f;
        // Letters are placed one by one from -total / 2, so the word stays centred only while this
        // measure equals the letter widths plus a gap of size * tracking, 7.6 units, between
        // neighbours.
        float total = StrokeFont.Measure(word, size, weight, tracking);
        Wave(c, total);

        // Letters sit on a gentle arch, each turned to follow it.
        var letters = new List<(SKPath Path, bool Tide)>();
        float x = -total / 2;
        for (int i = 0; i < word.Length; i++)
        {
            string ch = word[i].ToString();
            float w = StrokeFont.Measure(ch, size, weight, tracking);
            float mid = x + w / 2;
            // Runs from about -1 at the left end to 1 at the right. At 0 a letter rises the full
            // 22 units and stays upright; at 0.5 it rises 16.5 and turns 3.5 degrees clockwise.
            // The turn is applied before the lift, so its pivot is the unlifted baseline point
            // (mid, 0).
            float t = mid / (total / 2);
            float lift = -(1 - t * t) * 22;
            float turn = t * 7f;
            using var glyph = StrokeFont.Outline(ch, x, -size / 2, size, weight, tracking);
            var m = SKMatrix.CreateRotationDegrees(turn, mid, 0).PostConcat(SKMatrix.CreateTranslation(0, lift));
            letters.Add((Shapes.Transformed(glyph, m), i < 4));
            x += w + size * tracking;
        }
        // One joined path lets the shadow, white rim and navy casing go under the whole word;
        // drawn per letter, each rim would cover its left neighbour. The strokes reach 17 and 10
        // units outwards, leaving 7 of white showing.
        using var all = new SKPath();
        foreach (var (p, _) in letters) all.AddPath(p);

        Draw.Shadow(c, all, 4, 12, 8, 0.45f);
        using (var rim = Draw.Stroke(SKColors.White, 34)) c.DrawPath(all, rim);
        using (var casing = Draw.Stroke(Navy, 20)) c.DrawPath(all, casing);
        foreach (var (p, tide) in letters)
        {
            var b = p.Bounds;
            var (top, bottom) = tide ? (Col.Hex(0xFFF6A8), Col.Hex(0xFFA21E)) : (Col.Hex(0xA8F6FF), Col.Hex(0x2A8EE8));
            using (var paint = Draw.Shader(Draw.Vertical(b.Top, b.Bottom, top, bottom))) c.DrawPath(p, paint);
            // Gloss on the upper half of each letter.
            Draw.Clipped(c, p, () =>
            {
                using var gloss = Draw.Fill(Col.A(SKColors.White, 0.38f));
                c.DrawOval(new SKRect(b.Left - 10, b.Top - b.Height * 0.6f, b.Right + 10, b.MidY - 4), gloss);
            });
        }
        // The list owns these paths, and the fills and gloss above are their last use.
        foreach (var (p, _) in letters) p.Dispose();

        // A small fish leaping over the end of the word, with droplets.
        c.Save();
        c.Translate(total / 2 - 6, -104);
        c.RotateDegrees(-24);
        Icons.FishGlyph(c, Icons.FishShape.Round, 0, 0, 0.9f);
        c.Restore();
        using var drop = Draw.Fill(Col.Hex(0xBFF4FF));
        using var dropInk = Draw.Stroke(Navy, 3);
        foreach (var (dx, dy, r) in new[] { (total / 2 - 70, -80f, 7f), (total / 2 - 92, -58f, 5f), (total / 2 + 40, -70f, 6f) })
        {
            c.DrawCircle(dx, dy, r, drop);
            c.DrawCircle(dx, dy, r, dropInk);
        }
        using var spark = Shapes.Sparkle(-total / 2 + 30, -78, 18);
        Draw.Solid(c, spark, SKColors.White);
    }

    /// <summary>A rolling wave band under the letters with foam on its crests.</summary>
    private static void Wave(SKCanvas c, float width)
    {
        float left = -width / 2 - 30, right = width / 2 + 30;
        using var wave = new SKPath();
        wave.MoveTo(left, 110);
        wave.LineTo(left, 60);
        int crests = 5;
        float step = (right - left) / crests;
        for (int i = 0; i < crests; i++)
        {
            // Each crest starts on the 60 line, peaks near y = 24, dips through 40 and returns to
            // 60, where the next one begins.
            float x0 = left + i * step;
            wave.CubicTo(x0 + step * 0.3f, 16, x0 + step * 0.7f, 16, x0 + step * 0.86f, 40);
            wave.QuadTo(x0 + step * 0.92f, 60, x0 + step, 60);
        }
        wave.LineTo(right, 110);
        wave.QuadTo(0, 136, left, 110);
        wave.Close();
        Draw.Shadow(c, wave, 3, 8, 6, 0.35f);
        using (var rim = Draw.Stroke(SKColors.White, 26)) c.DrawPath(wave, rim);
        Draw.Gradient(c, wave, Col.Hex(0x6AE6FF), Col.Hex(0x1A62C8));
        Draw.Clipped(c, wave, () =>
        {
            using var foam = Draw.Stroke(Col.A(SKColors.White, 0.9f), 7);
            for (int i = 0; i < crests; i++)
            {
                float x0 = left + i * step;
                using var curl = new SKPath();
                curl.MoveTo(x0 + step * 0.16f, 36);
                // The curl peaks at 23.25, slightly above the crest itself, so the clip trims its
                // upper part and the foam follows the wave's edge.
                curl.CubicTo(x0 + step * 0.34f, 19, x0 + step * 0.64f, 19, x0 + step * 0.8f, 36);
                c.DrawPath(curl, foam);
            }
            using var line = Draw.Stroke(Col.A(SKColors.White, 0.3f), 4);
            c.DrawLine(left, 86, right, 86, line);
        });
        Draw.Outline(c, wave, Navy, 8);
    }
}
