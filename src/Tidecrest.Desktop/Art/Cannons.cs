/*
 * Draws the cannon, the base plate and the cannonball of each level as vector art. Entries pairs
 * each sprite name with a delegate, and drawing starts when that delegate is called. Split turns
 * the level into a tier, a step from 1 to 5 and a material; the tier selects shapes and patterns,
 * while step thresholds switch details on cumulatively. The painters work from back to front
 * around the origin, with y growing downwards, so a barrel pointing up has negative y. The only
 * shared state is the fixed colour tables.
 */
using SkiaSharp;

namespace Tidecrest.Desktop.Art;

/// <summary>
/// Cannons seen from above (barrel pointing up, pivot at the turning axis), their round turret
/// plates and their cannonballs. Eight tiers of five levels: the tier sets the material and the
/// silhouette of housing and barrel; within a tier each level adds a detail in this order:
/// a barrel ring, a second barrel, fins, a gem with a glow.
/// </summary>
internal static class Cannons
{
    /// <summary>
    /// Eight tiers times five steps. Raising it needs a further Tier member and Materials row as
    /// well, since level 41 would index row 8 of an eight-row table.
    /// </summary>
    public const int Levels = 40;
    private const float Outline = 3f;
    private const float Scale = 2f;

    /// <summary>
    /// The order matters: Split casts a number to this enum and uses the same number as the index
    /// into Materials.
    /// </summary>
    private enum Tier { Bronze, Iron, Silver, Gold, Jade, Ruby, Sapphire, Obsidian }

    /// <summary>
    /// Light, Mid and Dark feed the shading gradients, Trim colours rings and fins, Gem the centre
    /// stone of the cannon, and Glow the halos and bullet trails.
    /// </summary>
    private sealed record Material(SKColor Light, SKColor Mid, SKColor Dark, SKColor Trim, SKColor Gem, SKColor Glow)
    {
        /// <summary>
        /// Derived from Mid, so outlines follow when a material's main colour is changed.
        /// </summary>
        public SKColor Ink => Col.Ink(Mid);
    }

    /// <summary>
    /// One row for each Tier, in enum order. Moving a row without moving its enum member gives a
    /// tier the wrong colours.
    /// </summary>
    private static readonly Material[] Materials =
    {
        new(Col.Hex(0xF7CF94), Col.Hex(0xCB8544), Col.Hex(0x7B4419), Col.Hex(0xF3C64E), Col.Hex(0xFFA21F), Col.Hex(0xFFB347)),
        new(Col.Hex(0xC8D0D8), Col.Hex(0x7E8893), Col.Hex(0x3D444D), Col.Hex(0xD08A45), Col.Hex(0x27C9B5), Col.Hex(0x9FD8FF)),
        new(Col.Hex(0xFFFFFF), Col.Hex(0xC6D1DD), Col.Hex(0x77859A), Col.Hex(0xF4C63A), Col.Hex(0x4CC3FF), Col.Hex(0xE4F3FF)),
        new(Col.Hex(0xFFF3A6), Col.Hex(0xF2BE2C), Col.Hex(0xA2650D), Col.Hex(0xE0364C), Col.Hex(0xFF3355), Col.Hex(0xFFE066)),
        new(Col.Hex(0xB4F5CA), Col.Hex(0x39B677), Col.Hex(0x17633F), Col.Hex(0xF2C94C), Col.Hex(0xFFD84A), Col.Hex(0x7CFFB2)),
        new(Col.Hex(0xFFA3AF), Col.Hex(0xD7304A), Col.Hex(0x73102A), Col.Hex(0xF6CB52), Col.Hex(0xC8F7FF), Col.Hex(0xFF6680)),
        new(Col.Hex(0xA6CBFF), Col.Hex(0x2F6BE0), Col.Hex(0x152C78), Col.Hex(0xE6EEF8), Col.Hex(0x9BF4FF), Col.Hex(0x66A8FF)),
        new(Col.Hex(0x77698E), Col.Hex(0x2D2640), Col.Hex(0x0E0A17), Col.Hex(0xB98CFF), Col.Hex(0xFF4FD8), Col.Hex(0xC77DFF)),
    };

    /// <summary>
    /// The last colour repeats the first so that the sweep gradient in RainbowRim closes without a
    /// seam. DrawBullet therefore takes its index modulo 7 to stay on the distinct colours.
    /// </summary>
    private static readonly SKColor[] Rainbow =
    {
        Col.Hex(0xFF4D4D), Col.Hex(0xFFB03B), Col.Hex(0xFFF05A), Col.Hex(0x5CF07A),
        Col.Hex(0x4DC9FF), Col.Hex(0x7A6BFF), Col.Hex(0xE45CFF), Col.Hex(0xFF4D4D),
    };

    public static IEnumerable<(string, Func<SpriteImage>)> Entries()
    {
        for (int level = 1; level <= Levels; level++)
        {
            // The delegate needs its own copy. A for loop has one variable for all its rounds, so
            // a delegate called after the loop would see 41 and Split would run past the end of
            // Materials.
            int l = level;
            yield return ($"Cannon_{l:00}", () => CannonSprite(l));
        }
        for (int level = 1; level <= Levels; level++)
        {
            int l = level;
            yield return ($"CannonBase_{l:00}", () => BaseSprite(l));
        }
        for (int level = 1; level <= Levels; level++)
        {
            int l = level;
            yield return ($"Bullet_{l:00}", () => BulletSprite(l));
        }
    }

    /// <summary>
    /// Valid for levels 1 to 40. Level 5 gives tier 0 (Bronze), step 5; level 6 gives tier 1
    /// (Iron), step 1; level 13 gives 12 / 5 = 2 (Silver) and 12 % 5 + 1 = 3.
    /// </summary>
    private static (Tier Tier, int Step, Material Mat) Split(int level)
    {
        int tier = (level - 1) / 5;
        return ((Tier)tier, (level - 1) % 5 + 1, Materials[tier]);
    }

    // ------------------------------------------------------------------ cannon

    private static SpriteImage CannonSprite(int level)
    {
        var (tier, step, m) = Split(level);
        float length = BarrelLength(tier);
        // The anchor uses the tier's full barrel length, so it stays put through the five steps of
        // a tier.
        var anchors = new Dictionary<string, (float X, float Y)> { ["muzzle"] = SpriteCanvas.Anchor(0, -length) };
        // The drawing area is lopsided because the barrel points up: 170 units above the pivot,
        // 110 on the other sides. Check longer barrels or wider glows against it.
        return SpriteCanvas.Trimmed($"Cannon_{level:00}", new SKRect(-110, -170, 110, 110), Scale,
            c => DrawCannon(c, tier, step, m), anchors);
    }

    /// <summary>
    /// Measured from the pivot to the muzzle, in drawing units. The muzzle anchor and the drawing
    /// both read it here, which keeps them together. The default arm serves Obsidian.
    /// </summary>
    private static float BarrelLength(Tier t) => t switch
    {
        Tier.Bronze => 90, Tier.Iron => 88, Tier.Silver => 100, Tier.Gold => 94,
        Tier.Jade => 96, Tier.Ruby => 96, Tier.Sapphire => 100, _ => 104,
    };

    private static void DrawCannon(SKCanvas c, Tier tier, int step, Material m)
    {
        // The thresholds add up: step 4 has ring, twin barrels and fins, and step 5 has those and
        // the gem.
        bool ring = step >= 2, twin = step >= 3, fins = step >= 4, gem = step >= 5;
        float length = BarrelLength(tier);
        using var housing = Housing(tier);
        // Twin barrels are slimmer, and their offset is taken from the slimmed width so that they
        // stay apart. For Bronze, 36 * 0.74 = 26.64 puts the centres about 34.1 apart, while the
        // roots are about 29.8 wide.
        float barrelWidth = BarrelWidth(tier) * (twin ? 0.74f : 1f);
        float[] offsets = twin ? new[] { -barrelWidth * 0.64f, barrelWidth * 0.64f } : new[] { 0f };

        // Glow and shadow first, under everything.
        if (gem)
        {
            Draw.Glow(c, 0, -length * 0.35f, 95, m.Glow, 0.55f);
            Draw.Glow(c, 0, -length - 4, 34, m.Glow, 0.9f);
        }
        Draw.Shadow(c, housing, 4, 6, 5, 0.32f);

        // Fins come before barrels and housing, which then overlap their inner ends.
        if (fins) DrawFins(c, tier, m);

        foreach (float x in offsets)
            DrawBarrel(c, tier, m, x, length - (twin ? 4 : 0), barrelWidth, ring);

        // Housing over the barrel roots.
        var hb = housing.Bounds;
        // The gradient's centre is shifted up and to the left of the housing's middle, so the
        // light seems to fall from that side. Caps, rivets and gems are lit from the same side.
        using (var paint = Draw.Shader(Draw.Radial(new SKPoint(hb.MidX - hb.Width * 0.18f, hb.MidY - hb.Height * 0.25f),
                   hb.Width * 0.75f, new[] { m.Light, m.Mid, m.Dark }, new[] { 0f, 0.45f, 1f })))
            c.DrawPath(housing, paint);
        HousingDetail(c, tier, m, housing);
        // Must come before the outline, so that the ink line is laid over the edge of the rainbow
        // band.
        if (tier == Tier.Obsidian) RainbowRim(c, housing, 3.2f);
        Draw.RimShine(c, housing, 3.5f, 4.5f, 0.55f);
        Draw.Outline(c, housing, m.Ink, Outline);
        Draw.Shine(c, new SKRect(hb.Left + hb.Width * 0.2f, hb.Top + hb.Height * 0.2f,
            hb.Left + hb.Width * 0.36f, hb.Top + hb.Height * 0.3f), 0.7f, -35);

        // The gem takes the place of the cap, so DrawCap is called for steps 1 to 4.
        if (gem) DrawGem(c, 0, 4, 12, m.Gem);
        else DrawCap(c, m, step);
    }

    /// <summary>
    /// Width of a single barrel before the twin factor. DrawBarrel widens it by 12% for the root
    /// and narrows it for the tip.
    /// </summary>
    private static float BarrelWidth(Tier t) => t switch
    {
        Tier.Bronze => 36, Tier.Iron => 40, Tier.Silver => 31, Tier.Gold => 40,
        Tier.Jade => 35, Tier.Ruby => 37, Tier.Sapphire => 34, _ => 36,
    };

    /// <summary>
    /// Returns a new path which the caller must dispose, as DrawCannon does. Its bounds also place
    /// the housing's gradient and shine, so a changed silhouette moves those too.
    /// </summary>
    private static SKPath Housing(Tier t) => t switch
    {
        Tier.Bronze => Shapes.Union(Shapes.Circle(0, 0, 35), Shapes.Circle(0, 37, 10)),
        Tier.Iron => Shapes.RoundedPolygon(Shapes.Ring(0, 2, 8, 39, 22.5f), 5),
        Tier.Silver => Shapes.RoundRect(-33, -31, 33, 35, 15),
        Tier.Gold => Scallop(0, 2, 8, 33, 8.5f),
        Tier.Jade => Shapes.RoundedPolygon(Shapes.Ring(0, 2, 6, 40, 0), 7),
        Tier.Ruby => Shapes.RoundedPolygon(Shapes.Points(0, -40, 40, 2, 0, 44, -40, 2), 7),
        Tier.Sapphire => Shapes.RoundedPolygon(Shapes.Points(-40, -24, 40, -24, 30, 18, 0, 42, -30, 18), 8),
        _ => Shapes.Star(0, 2, 8, 46, 31, 22.5f, 3),
    };

    /// <summary>
    /// Merges the lobes into the disc so that fill, shadow and outline see one shape without inner
    /// edges. Lobe centres sit on the disc's edge, so the Gold housing reaches 33 + 8.5 = 41.5 from
    /// its centre.
    /// </summary>
    private static SKPath Scallop(float cx, float cy, int lobes, float r, float lobe)
    {
        var p = Shapes.Circle(cx, cy, r);
        foreach (var pt in Shapes.Ring(cx, cy, lobes, r, 0)) p = Shapes.Union(p, Shapes.Circle(pt.X, pt.Y, lobe));
        return p;
    }

    private static void HousingDetail(SKCanvas c, Tier t, Material m, SKPath housing)
    {
        using var engrave = Draw.Stroke(Col.A(m.Dark, 0.55f), 2f);
        using var light = Draw.Stroke(Col.A(m.Light, 0.6f), 1.4f);
        switch (t)
        {
            case Tier.Bronze:
                c.DrawCircle(0, 0, 25, engrave);
                break;
            case Tier.Iron:
                // The housing's eight corners are turned by 22.5 degrees, half of the 45 between
                // them, and these rivets are not, so each sits at the middle of a flat side.
                foreach (var p in Shapes.Ring(0, 2, 8, 31, 0)) Rivet(c, p.X, p.Y, 3.2f, m);
                break;
            case Tier.Silver:
                c.DrawCircle(0, 2, 24, engrave);
                c.DrawCircle(0, 2, 26, light);
                break;
            case Tier.Gold:
                // Same centre, count, radius and angle as the lobes in Scallop, which puts one
                // rivet in the middle of each lobe. Change them together.
                foreach (var p in Shapes.Ring(0, 2, 8, 33, 0)) Rivet(c, p.X, p.Y, 3f, m);
                c.DrawCircle(0, 2, 22, engrave);
                break;
            case Tier.Jade:
                using (var hex = Shapes.RoundedPolygon(Shapes.Ring(0, 2, 6, 27, 0), 4)) c.DrawPath(hex, engrave);
                break;
            case Tier.Ruby:
                // The facets have sharp corners while the housing's are rounded, so without the
                // clip their tips would stick out past the outline.
                Draw.Clipped(c, housing, () =>
                {
                    using var facet = Draw.Fill(Col.A(m.Light, 0.28f));
                    using var f1 = Shapes.Polygon(0, -40, 0, 2, -40, 2);
                    c.DrawPath(f1, facet);
                    using var shade = Draw.Fill(Col.A(m.Dark, 0.3f));
                    using var f2 = Shapes.Polygon(0, 2, 40, 2, 0, 44);
                    c.DrawPath(f2, shade);
                });
                break;
            case Tier.Sapphire:
                using (var chevron = Shapes.Smooth(false, -24, -8, 0, 16, 24, -8)) c.DrawPath(chevron, light);
                using (var chevron2 = Shapes.Smooth(false, -18, 4, 0, 24, 18, 4)) c.DrawPath(chevron2, engrave);
                break;
            case Tier.Obsidian:
                foreach (var p in Shapes.Ring(0, 2, 8, 23, 0)) Rivet(c, p.X, p.Y, 2.6f, m);
                break;
        }
    }

    private static void Rivet(SKCanvas c, float x, float y, float r, Material m)
    {
        // The highlight is moved by 0.35 of the radius, and the gradient runs to 1.3 radii so that
        // it still covers the far edge.
        using var fill = Draw.Shader(Draw.Radial(new SKPoint(x - r * 0.35f, y - r * 0.35f), r * 1.3f,
            new[] { m.Light, m.Mid, m.Dark }));
        c.DrawCircle(x, y, r, fill);
        using var ink = Draw.Stroke(Col.A(m.Ink, 0.8f), 1.1f);
        c.DrawCircle(x, y, r, ink);
    }

    /// <summary>The centre cap over the axle; its bolt pattern grows with the level so early levels differ inside too.</summary>
    private static void DrawCap(SKCanvas c, Material m, int step)
    {
        using var cap = Shapes.Circle(0, 2, 13);
        using (var paint = Draw.Shader(Draw.Radial(new SKPoint(-4, -3), 17, new[] { m.Light, m.Mid, m.Dark })))
            c.DrawPath(cap, paint);
        Draw.Outline(c, cap, m.Ink, 2.2f);
        using var dot = Draw.Fill(m.Ink);
        c.DrawCircle(0, 2, 3.5f, dot);
        // Puts one bolt per step on a circle of radius 8, starting at the top because of the
        // quarter turn taken off. Step 2 gives bolts at y -6 and 10. Step 1 leaves the loop before
        // drawing, so just the centre dot remains.
        for (int i = 0; i < step; i++)
        {
            float a = MathF.PI * 2 * i / Math.Max(1, step) - MathF.PI / 2;
            if (step == 1) break;
            c.DrawCircle(MathF.Cos(a) * 8, 2 + MathF.Sin(a) * 8, 1.7f, dot);
        }
    }

    /// <summary>
    /// Sizes are multiples of r, so the same code serves the cannon's stone of radius 12 and the
    /// base plate's small ones of 4.5.
    /// </summary>
    private static void DrawGem(SKCanvas c, float x, float y, float r, SKColor col)
    {
        var pts = Shapes.Ring(x, y, 8, r, 22.5f);
        using var gem = new SKPath();
        gem.AddPoly(pts, true);
        Draw.Glow(c, x, y, r * 2.3f, col, 0.7f);
        using (var paint = Draw.Shader(Draw.Radial(new SKPoint(x - r * 0.3f, y - r * 0.4f), r * 1.4f,
                   new[] { Col.Light(col, 0.75f), col, Col.Dark(col, 0.45f) })))
            c.DrawPath(gem, paint);
        using var table = new SKPath();
        table.AddPoly(Shapes.Ring(x, y, 8, r * 0.5f, 22.5f), true);
        using (var facet = Draw.Stroke(Col.A(Col.Light(col, 0.6f), 0.7f), 1.1f))
        {
            c.DrawPath(table, facet);
            // Halfway from the centre to a corner is exactly a corner of the inner octagon, which
            // has half the radius and the same angle, so these lines join the two outlines.
            for (int i = 0; i < 8; i++) c.DrawLine(pts[i], Shapes.Lerp(new SKPoint(x, y), pts[i], 0.5f), facet);
        }
        Draw.Outline(c, gem, Col.Ink(col), 2.2f);
        Draw.Shine(c, new SKRect(x - r * 0.6f, y - r * 0.7f, x - r * 0.05f, y - r * 0.3f), 0.9f, -30);
    }

    /// <summary>
    /// The length counts from the pivot, but the tube starts at y 6, below it, so that the housing
    /// drawn later hides the root.
    /// </summary>
    private static void DrawBarrel(SKCanvas c, Tier t, Material m, float x, float length, float width, bool ring)
    {
        float top = -length;
        // The taper gives each tier its profile. A single Gold barrel of width 40 runs from 44.8
        // at the root to 24.8 at the tip.
        float baseW = width * 1.12f, tipW = t switch
        {
            Tier.Gold => width * 0.62f,
            Tier.Bronze => width * 0.78f,
            Tier.Silver or Tier.Obsidian => width * 0.8f,
            _ => width * 0.9f,
        };
        float lipH = t is Tier.Iron ? 14 : 11;
        var shading = Draw.Horizontal(x - baseW / 2, x + baseW / 2,
            new[] { m.Dark, m.Mid, m.Light, m.Mid, m.Dark }, new[] { 0f, 0.2f, 0.4f, 0.68f, 1f });

        using var tube = new SKPath();
        tube.MoveTo(x - baseW / 2, 6);
        // The tube ends one unit inside the lip, so no gap shows where Muzzle joins it.
        tube.LineTo(x - tipW / 2, top + lipH - 1);
        tube.LineTo(x + tipW / 2, top + lipH - 1);
        tube.LineTo(x + baseW / 2, 6);
        tube.Close();

        if (t == Tier.Sapphire)
        {
            // Twin rails running past the muzzle, like a fork.
            foreach (float side in new[] { -1f, 1f })
            {
                // Each rail is 8 wide and centred 1 unit outside the tip's edge, so 3 units lie
                // beneath the tube, which is painted next.
                using var rail = Shapes.RoundRect(x + side * (tipW / 2 + 1) - 4, top - 12, x + side * (tipW / 2 + 1) + 4, top + 40, 4);
                Draw.Body(c, rail, m.Trim, Col.Dark(m.Trim, 0.35f), m.Ink, 2.4f, 0);
            }
        }

        using (var paint = Draw.Shader(shading)) c.DrawPath(tube, paint);
        if (t == Tier.Ruby) Facets(c, tube, x, baseW, m);
        if (t == Tier.Jade)
        {
            using var node = Draw.Stroke(Col.A(m.Dark, 0.7f), 2.2f);
            using var nodeLight = Draw.Stroke(Col.A(m.Light, 0.7f), 1.3f);
            // Steps towards the muzzle and stops 8 units short of the lip. A single barrel of
            // length 96 has its limit at -77 and gets lines at -14, -34, -54 and -74; a twin one
            // of length 92 stops at -73 and gets three.
            for (float y = -14; y > top + lipH + 8; y -= 20)
            {
                c.DrawLine(x - tipW / 2 + 1, y, x + tipW / 2 - 1, y, node);
                c.DrawLine(x - tipW / 2 + 2, y + 2.5f, x + tipW / 2 - 2, y + 2.5f, nodeLight);
            }
        }
        if (t == Tier.Obsidian) RainbowRim(c, tube, 2.6f);
        Draw.Outline(c, tube, m.Ink, Outline);
        // Long barrel glint on the lit side.
        using (var glint = Draw.Stroke(Col.A(SKColors.White, 0.55f), 2.6f))
            c.DrawLine(x - baseW * 0.1f, 0, x - tipW * 0.1f, top + lipH + 6, glint);

        // Positions are fractions of the length counted from the muzzle. On a Bronze barrel of 90
        // the bands lie at y -57.6 and -28.8. Without rings the array is empty and the loop does
        // nothing.
        foreach (float at in ring ? new[] { 0.36f, 0.68f } : Array.Empty<float>())
        {
            float ry = top + length * at;
            // Follows the taper at that point and adds 13, so a band stands out about 6.5 units on
            // each side however thick the barrel is there.
            float rw = Lerp(tipW, baseW, at) + 13;
            using var band = Shapes.RoundRect(x - rw / 2, ry - 6, x + rw / 2, ry + 6, 5);
            using (var paint = Draw.Shader(Draw.Horizontal(x - rw / 2, x + rw / 2,
                       new[] { Col.Dark(m.Trim, 0.4f), m.Trim, Col.Light(m.Trim, 0.55f), m.Trim, Col.Dark(m.Trim, 0.4f) },
                       new[] { 0f, 0.2f, 0.4f, 0.7f, 1f })))
                c.DrawPath(band, paint);
            if (t == Tier.Obsidian) RainbowRim(c, band, 2f);
            Draw.Outline(c, band, Col.Ink(m.Trim), 2.4f);
        }

        // Comes last so that the lip covers the open end of the tube.
        Muzzle(c, t, m, x, top, tipW, lipH);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static void Facets(SKCanvas c, SKPath tube, float x, float w, Material m)
    {
        // The stripes are plain rectangles while the tube narrows towards the tip, so the clip is
        // what keeps them inside its slanted sides.
        Draw.Clipped(c, tube, () =>
        {
            using var lit = Draw.Fill(Col.A(m.Light, 0.35f));
            using var dark = Draw.Fill(Col.A(m.Dark, 0.35f));
            var b = tube.Bounds;
            c.DrawRect(new SKRect(x - w * 0.18f, b.Top, x + w * 0.05f, b.Bottom), lit);
            c.DrawRect(new SKRect(x + w * 0.22f, b.Top, b.Right, b.Bottom), dark);
        });
    }

    private static void Muzzle(SKCanvas c, Tier t, Material m, float x, float top, float tipW, float lipH)
    {
        // Shapes start at or near top, and some rise above it: Ruby by 3, Obsidian by 4 and the
        // Gold crown by 6. The path belongs to this method, which disposes it at the end.
        SKPath lip = t switch
        {
            Tier.Bronze => Shapes.RoundedPolygon(Shapes.Points(x - tipW / 2 - 6, top, x + tipW / 2 + 6, top,
                x + tipW / 2 + 1, top + lipH, x - tipW / 2 - 1, top + lipH), 3),
            Tier.Iron => Shapes.RoundRect(x - tipW / 2 - 4, top, x + tipW / 2 + 4, top + lipH, 3),
            Tier.Silver => Shapes.Union(Shapes.RoundRect(x - tipW / 2 - 4, top, x + tipW / 2 + 4, top + 5, 2.5f),
                Shapes.RoundRect(x - tipW / 2 - 3, top + 7, x + tipW / 2 + 3, top + 12, 2.5f)),
            Tier.Gold => Crown(x, top, tipW + 10, lipH + 2),
            Tier.Jade => Shapes.RoundRect(x - tipW / 2 - 5, top, x + tipW / 2 + 5, top + lipH, 6),
            Tier.Ruby => Shapes.RoundedPolygon(Shapes.Points(x - tipW / 2 - 5, top + 3, x - tipW / 4, top - 3, x + tipW / 4, top - 3,
                x + tipW / 2 + 5, top + 3, x + tipW / 2 + 2, top + lipH, x - tipW / 2 - 2, top + lipH), 1.5f),
            Tier.Sapphire => Shapes.RoundRect(x - tipW / 2 - 2, top, x + tipW / 2 + 2, top + lipH, 4),
            _ => Shapes.RoundedPolygon(Shapes.Points(x - tipW / 2 - 11, top - 4, x - tipW / 2, top + 2, x + tipW / 2, top + 2,
                x + tipW / 2 + 11, top - 4, x + tipW / 2 + 3, top + lipH, x - tipW / 2 - 3, top + lipH), 1.5f),
        };
        var b = lip.Bounds;
        // The gradient spans the lip's own bounds, since lips are wider than the tube and differ
        // by tier. The highlight at 0.4 lines up with the one on the barrel.
        using (var paint = Draw.Shader(Draw.Horizontal(b.Left, b.Right,
                   new[] { m.Dark, m.Mid, m.Light, m.Mid, m.Dark }, new[] { 0f, 0.2f, 0.4f, 0.7f, 1f })))
            c.DrawPath(lip, paint);
        if (t == Tier.Iron)
        {
            foreach (float dx in new[] { -tipW / 2 + 1, tipW / 2 - 1 }) Rivet(c, x + dx, top + lipH / 2, 2.4f, m);
        }
        if (t == Tier.Obsidian) RainbowRim(c, lip, 2.2f);
        Draw.Outline(c, lip, m.Ink, 2.6f);
        // The bore, a dark slot on the muzzle face.
        using var bore = Draw.Fill(Col.A(Col.InkBase, 0.8f));
        c.DrawRoundRect(new SKRect(x - tipW * 0.28f, top + 2.2f, x + tipW * 0.28f, top + 5.2f), 1.5f, 1.5f, bore);
        lip.Dispose();
    }

    private static SKPath Crown(float x, float top, float w, float h)
    {
        // Three points rise above top, the middle one highest, with dips a quarter of the width in
        // from each side. The foot is 3 units narrower on each side than the points.
        float l = x - w / 2, r = x + w / 2;
        return Shapes.RoundedPolygon(Shapes.Points(l, top - 4, l + w * 0.25f, top + 3, x, top - 6, r - w * 0.25f, top + 3,
            r, top - 4, r - 3, top + h, l + 3, top + h), 1.6f);
    }

    private static void DrawFins(SKCanvas c, Tier t, Material m)
    {
        // Chooses between a straight-edged fin for the angular tiers and a curved one for the
        // rest.
        bool sharp = t is Tier.Ruby or Tier.Sapphire or Tier.Obsidian or Tier.Iron;
        foreach (float s in new[] { -1f, 1f })
        {
            // The factor s is -1 or 1 and mirrors the x values, so both fins come from one set of
            // numbers.
            using var fin = sharp
                ? Shapes.RoundedPolygon(Shapes.Points(s * 24, -14, s * 66, 22, s * 58, 34, s * 22, 22), 3)
                : Shapes.Smooth(true, s * 24, -16, s * 52, 2, s * 64, 30, s * 40, 30, s * 22, 20);
            var fb = fin.Bounds;
            using (var paint = Draw.Shader(Draw.Vertical(fb.Top, fb.Bottom, Col.Light(m.Trim, 0.35f), Col.Dark(m.Trim, 0.35f))))
                c.DrawPath(fin, paint);
            using (var rib = Draw.Stroke(Col.A(Col.Dark(m.Trim, 0.5f), 0.6f), 1.8f))
                c.DrawLine(s * 28, 0, s * 56, 26, rib);
            if (t == Tier.Obsidian) RainbowRim(c, fin, 2f);
            Draw.Outline(c, fin, Col.Ink(m.Trim), 2.6f);
        }
    }

    /// <summary>The obsidian tier's signature: a rainbow band just inside the outline.</summary>
    private static void RainbowRim(SKCanvas c, SKPath p, float width)
    {
        var b = p.Bounds;
        // The stroke is centred on the path and the clip removes its outer half, so doubling the
        // width leaves a band of the requested width inside the shape.
        using var paint = Draw.Stroke(SKColors.White, width * 2);
        paint.Shader = SKShader.CreateSweepGradient(new SKPoint(b.MidX, b.MidY), Rainbow, null);
        Draw.Clipped(c, p, () => c.DrawPath(p, paint));
    }

    // ------------------------------------------------------------------ base plate

    private static SpriteImage BaseSprite(int level)
    {
        var (tier, step, m) = Split(level);
        // The plate is round, so a single extent is passed here instead of the rectangle used for
        // the cannon, and no anchors are given.
        return SpriteCanvas.Trimmed($"CannonBase_{level:00}", 96, Scale, c => DrawBase(c, tier, step, m));
    }

    private static void DrawBase(SKCanvas c, Tier tier, int step, Material m)
    {
        // Most radii below derive from this one, but PlatePattern has fixed lengths that suit a
        // plate of radius 62 - 11 = 51. Changing R means adjusting those by hand.
        const float R = 62;
        using var rim = Shapes.Circle(0, 0, R);
        Draw.Shadow(c, rim, 3, 6, 5, 0.35f);
        using (var paint = Draw.Shader(Draw.Vertical(-R, R, m.Light, m.Mid, m.Dark))) c.DrawPath(rim, paint);
        if (tier == Tier.Gold)
        {
            using var notch = Draw.Fill(Col.A(m.Dark, 0.45f));
            foreach (var p in Shapes.Ring(0, 0, 16, R - 1, 11.25f)) c.DrawCircle(p.X, p.Y, 3.2f, notch);
        }
        if (tier == Tier.Obsidian) RainbowRim(c, rim, 4f);
        Draw.Outline(c, rim, m.Ink, Outline);

        // Recessed inner plate: dark at the top edge where the rim shades it.
        using var plate = Shapes.Circle(0, 0, R - 11);
        using (var paint = Draw.Shader(Draw.Vertical(-R + 11, R - 11, Col.Dark(m.Mid, 0.3f), m.Mid, Col.Light(m.Mid, 0.15f))))
            c.DrawPath(plate, paint);
        PlatePattern(c, tier, m, plate);
        using (var inner = Draw.Stroke(Col.A(m.Ink, 0.7f), 2f)) c.DrawPath(plate, inner);

        // Step 1 has 6 bolts and step 5 has 14, so the count alone tells the steps apart. They sit
        // at radius 56.5, midway between the plate's edge at 51 and the rim at 62, turned by half
        // their spacing.
        int bolts = 4 + step * 2;
        foreach (var p in Shapes.Ring(0, 0, bolts, R - 5.5f, 180f / bolts)) Rivet(c, p.X, p.Y, 2.8f, m);
        if (step >= 2)
        {
            using var ring = Draw.Stroke(Col.A(m.Trim, 0.9f), 2.6f);
            c.DrawCircle(0, 0, R - 20, ring);
        }
        if (step >= 3)
        {
            using var tick = Draw.Stroke(Col.A(m.Ink, 0.75f), 3f);
            // A ring of radius 1 yields plain directions, which are scaled to run from 36 to 48
            // and so cross the trim ring at 42.
            foreach (var p in Shapes.Ring(0, 0, 4, 1, 45))
                c.DrawLine(p.X * (R - 26), p.Y * (R - 26), p.X * (R - 14), p.Y * (R - 14), tick);
        }
        if (step >= 4)
        {
            // The stones sit on the trim ring at angle 0, between the ticks at 45 degrees, and
            // take the Trim colour to match the ring.
            foreach (var p in Shapes.Ring(0, 0, 4, R - 20, 0)) DrawGem(c, p.X, p.Y, 4.5f, m.Trim);
        }
        if (step >= 5)
        {
            using var glow = Draw.Stroke(Col.A(m.Glow, 0.85f), 4f);
            // The solid blur style keeps the line itself sharp and adds the soft halo around it.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 3f);
            c.DrawCircle(0, 0, R - 30, glow);
        }
        // Axle socket.
        using var socket = Shapes.Circle(0, 0, 17);
        using (var paint = Draw.Shader(Draw.Vertical(-17, 17, Col.Dark(m.Dark, 0.5f), m.Dark))) c.DrawPath(socket, paint);
        Draw.Outline(c, socket, m.Ink, 2f);
        Draw.Shine(c, new SKRect(-R * 0.62f, -R * 0.86f, -R * 0.05f, -R * 0.66f), 0.55f, -18);
    }

    private static void PlatePattern(SKCanvas c, Tier t, Material m, SKPath plate)
    {
        using var line = Draw.Stroke(Col.A(m.Dark, 0.45f), 2f);
        using var lit = Draw.Stroke(Col.A(m.Light, 0.45f), 1.4f);
        // The patterns need not end at the plate's edge: Gold spokes run to 52 and Jade cells well
        // beyond, and the clip cuts them off at 51.
        Draw.Clipped(c, plate, () =>
        {
            switch (t)
            {
                case Tier.Bronze:
                    c.DrawCircle(0, 0, 36, line);
                    break;
                case Tier.Iron:
                    c.DrawLine(-60, 0, 60, 0, line);
                    c.DrawLine(0, -60, 0, 60, line);
                    break;
                case Tier.Silver:
                    // Draws radii 24, 31, 38 and 45. The odd step of 7 flips between even and odd,
                    // which alternates the light and dark lines; an even step would give a single
                    // tone.
                    for (float r = 24; r < 52; r += 7) c.DrawCircle(0, 0, r, r % 2 == 0 ? lit : line);
                    break;
                case Tier.Gold:
                    foreach (var p in Shapes.Ring(0, 0, 12, 1, 0)) c.DrawLine(p.X * 20, p.Y * 20, p.X * 52, p.Y * 52, line);
                    break;
                case Tier.Jade:
                    for (int i = -3; i <= 3; i++)
                        for (int j = -3; j <= 3; j++)
                        {
                            // Odd rows are shifted by half a cell, 10.5 of 21, to make a
                            // honeycomb. The test against 0 also works for negative rows, where
                            // the remainder is -1.
                            float x = i * 21 + (j % 2 == 0 ? 0 : 10.5f), y = j * 18;
                            using var hex = new SKPath();
                            hex.AddPoly(Shapes.Ring(x, y, 6, 11, 0), true);
                            c.DrawPath(hex, line);
                        }
                    break;
                case Tier.Ruby:
                    foreach (var p in Shapes.Ring(0, 0, 8, 52, 0))
                    {
                        c.DrawLine(0, 0, p.X, p.Y, line);
                    }
                    break;
                case Tier.Sapphire:
                    using (var star = Shapes.Star(0, 0, 6, 48, 22, 0)) c.DrawPath(star, lit);
                    break;
                case Tier.Obsidian:
                    using (var star = Shapes.Star(0, 0, 8, 50, 26, 0))
                    {
                        using var glow = Draw.Stroke(Col.A(m.Glow, 0.5f), 1.6f);
                        c.DrawPath(star, glow);
                    }
                    break;
            }
        });
    }

    // ------------------------------------------------------------------ cannonball

    private static SpriteImage BulletSprite(int level)
    {
        var (tier, step, m) = Split(level);
        // The ball flies upwards, so the area reaches 100 units below the centre for the trail but
        // 56 on the other sides. A trail of 3.6 radii fits while the ball's radius is at most
        // about 27.
        return SpriteCanvas.Trimmed($"Bullet_{level:00}", new SKRect(-56, -56, 56, 100), Scale,
            c => DrawBullet(c, level, tier, step, m));
    }

    /// <summary>
    /// Takes the level as well as tier and step because CannonBallLook gives its sizes by level.
    /// </summary>
    private static void DrawBullet(SKCanvas c, int level, Tier tier, int step, Material m)
    {
        // The sizes are the game's own, which hits with half the ball's width.
        float r = CannonBallLook.HeadRadius(level);
        float trail = r * 3.6f;
        SKColor bright = tier == Tier.Obsidian ? Col.Hex(0xE9C8FF) : Col.Light(m.Glow, 0.3f);

        // Trail: one streak, or three for the two top levels of a tier.
        var streaks = step >= 4 ? new[] { -0.55f, 0f, 0.55f } : new[] { 0f };
        foreach (float s in streaks)
        {
            float len = s == 0 ? trail : trail * 0.7f;
            using var streak = new SKPath();
            // Each streak starts as wide as 1.7 radii across the ball and narrows to a point. Side
            // streaks lean outwards: the root is centred at 0.55 radii and the tip lies at 0.715.
            streak.MoveTo(-r * 0.85f + s * r, 0);
            streak.QuadTo(s * r * 1.1f, len * 0.6f, s * r * 1.3f, len);
            streak.QuadTo(s * r * 1.1f, len * 0.6f, r * 0.85f + s * r, 0);
            streak.Close();
            // Obsidian trails change hue with the step: step 1 takes rainbow entries 3, 5 and 6,
            // step 5 takes 0, 2 and 3. The last stop has zero alpha, so the trail fades out before
            // its tip.
            SKColor[] colors = tier == Tier.Obsidian
                ? new[] { Col.A(Rainbow[(step + 2) % 7], 0.85f), Col.A(Rainbow[(step + 4) % 7], 0.4f), Col.A(Rainbow[(step + 5) % 7], 0) }
                : new[] { Col.A(m.Glow, 0.85f), Col.A(m.Glow, 0.35f), Col.A(m.Glow, 0) };
            using var paint = Draw.Shader(Draw.Vertical(0, len, colors, new[] { 0f, 0.5f, 1f }));
            c.DrawPath(streak, paint);
        }
        // Painted after the streaks and before the ball, so the halo softens the trail's root but
        // leaves the ball crisp.
        Draw.Glow(c, 0, 0, CannonBallLook.GlowRadius(level), m.Glow, step >= 5 ? 0.75f : 0.45f);

        using var ball = Shapes.Circle(0, 0, r);
        using (var paint = Draw.Shader(Draw.Radial(new SKPoint(-r * 0.25f, -r * 0.3f), r * 1.25f,
                   new[] { SKColors.White, bright, m.Mid, m.Dark }, new[] { 0f, 0.3f, 0.7f, 1f })))
            c.DrawPath(ball, paint);
        if (tier == Tier.Obsidian) RainbowRim(c, ball, 2f);
        Draw.Outline(c, ball, m.Ink, 2.2f);
        if (step >= 2)
        {
            using var ring = Draw.Stroke(Col.A(m.Trim, 0.95f), 2f);
            // The oval is 1.45 radii to each side, so its ends show beyond the ball while its
            // middle crosses the face.
            c.DrawOval(new SKRect(-r * 1.45f, -r * 0.45f, r * 1.45f, r * 0.45f), ring);
        }
        if (step >= 3)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                using var spark = Shapes.Sparkle(s * CannonBallLook.SparkleOffset(level), -r * 0.9f, CannonBallLook.SparkleSize(level));
                Draw.Solid(c, spark, Col.Light(m.Glow, 0.6f));
            }
        }
        Draw.Shine(c, new SKRect(-r * 0.6f, -r * 0.72f, -r * 0.05f, -r * 0.3f), 0.9f, -30);
    }
}
