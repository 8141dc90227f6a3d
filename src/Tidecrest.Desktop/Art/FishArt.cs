using SkiaSharp;

namespace Tidecrest.Desktop.Art;

/// <summary>
/// Fish facing right (+X), body and tail as separate sprites so the tail can sway. The body's
/// pivot is its centre and its "tail" anchor is the joint; the tail's pivot is that joint.
/// Draw the tail first, then the body over it. Boss versions are the same models drawn larger
/// in a darker palette, with scars, an angry brow and a crown or horns.
/// </summary>
internal static class FishArt
{
    private const float Scale = 2f;
    private const float BossScale = 1.25f;
    /// <summary>Nose-to-tail length of every boss, in design pixels.</summary>
    private const float BossLength = 400f;

    private static readonly FishModel[] Models =
    {
        new ClownFish(), new BlueTang(), new ButterflyFish(), new Puffer(),
        new Grouper(), new Swordfish(), new Manta(), new Octopus(),
        new LanternFishModel(), new LionFish(), new TurtleModel(), new SharkModel(),
    };

    public static IEnumerable<(string, Func<SpriteImage>)> Entries()
    {
        foreach (var m in Models)
        {
            var model = m;
            yield return (model.Name, () => Body(model, boss: false));
            yield return (model.Name + "_Tail", () => Tail(model, boss: false));
        }
        foreach (var m in Models)
        {
            var model = m;
            yield return ("Boss_" + model.Name, () => Body(model, boss: true));
            yield return ("Boss_" + model.Name + "_Tail", () => Tail(model, boss: true));
        }
    }

    private static float Zoom(FishModel m, bool boss) => boss ? BossLength / m.Length : 1f;

    private static SpriteImage Body(FishModel m, bool boss)
    {
        float k = Zoom(m, boss);
        var joint = m.Joint;
        var anchors = new Dictionary<string, (float X, float Y)>
        {
            ["tail"] = SpriteCanvas.Anchor(joint.X * k, joint.Y * k),
            ["eye"] = SpriteCanvas.Anchor(m.EyeAt.X * k, m.EyeAt.Y * k),
        };
        foreach (var (key, at) in m.ExtraAnchors) anchors[key] = SpriteCanvas.Anchor(at.X * k, at.Y * k);
        float reach = m.Reach * k;
        return SpriteCanvas.Trimmed((boss ? "Boss_" : "") + m.Name, reach, boss ? BossScale : Scale, c =>
        {
            c.Scale(k);
            var pen = new FishPen(c, boss, (boss ? 4.2f : 3f) / k);
            DrawBody(m, pen);
        }, anchors);
    }

    private static SpriteImage Tail(FishModel m, bool boss)
    {
        float k = Zoom(m, boss);
        float reach = m.Reach * k;
        return SpriteCanvas.Trimmed((boss ? "Boss_" : "") + m.Name + "_Tail", reach, boss ? BossScale : Scale, c =>
        {
            c.Scale(k);
            var pen = new FishPen(c, boss, (boss ? 4.2f : 3f) / k);
            m.Tail(pen);
        });
    }

    private static void DrawBody(FishModel m, FishPen pen)
    {
        var c = pen.C;
        m.BackFins(pen);
        using var body = m.BodyPath();
        var (light, dark) = m.BodyColors;
        Draw.Gradient(c, body, pen.T(light), pen.T(dark));
        Draw.Clipped(c, body, () =>
        {
            m.Markings(pen, body);
            Draw.InnerShade(c, body, Col.Dark(pen.T(dark), 0.35f), 0.32f);
            if (pen.Boss) m.Scars(pen, body);
        });
        Draw.RimShine(c, body, pen.O * 1.1f, pen.O * 1.5f, 0.35f);
        Draw.Outline(c, body, pen.Ink(dark), pen.O);
        m.Front(pen);
        m.Shine(pen, body);
        if (pen.Boss)
        {
            if (m.Horns) pen.Horns(m.CrownAt.X, m.CrownAt.Y, m.CrownSize, m.CrownTilt);
            else pen.Crown(m.CrownAt.X, m.CrownAt.Y, m.CrownSize, m.CrownTilt);
        }
    }
}

/// <summary>What every fish drawing gets: the canvas, whether it is the boss version, the outline width in model units.</summary>
internal sealed class FishPen(SKCanvas canvas, bool boss, float outline)
{
    public SKCanvas C { get; } = canvas;
    public bool Boss { get; } = boss;
    public float O { get; } = outline;

    /// <summary>The colour as this version wears it: darker and more menacing for bosses.</summary>
    public SKColor T(SKColor c) => Boss ? Col.Menace(c) : c;

    public SKColor T(uint hex) => T(Col.Hex(hex));

    public SKColor Ink(SKColor c) => Col.Ink(T(c));

    public void Body(SKPath p, SKColor light, SKColor dark, float belly = 0.3f) =>
        Draw.Body(C, p, T(light), T(dark), Ink(dark), O, belly);

    /// <summary>A fin: gradient, rays fanning from <paramref name="root"/>, outline.</summary>
    public void Fin(SKPath p, SKPoint root, SKColor light, SKColor dark, int rays = 5, float rayAlpha = 0.45f)
    {
        Draw.Gradient(C, p, T(light), T(dark));
        if (rays > 0)
        {
            using var measure = new SKPathMeasure(p);
            float len = measure.Length;
            using var ray = Draw.Stroke(Col.A(Col.Dark(T(dark), 0.3f), rayAlpha), O * 0.45f);
            Draw.Clipped(C, p, () =>
            {
                // Aim rays at evenly spaced points of the outline that face away from the root.
                int drawn = 0;
                for (int i = 0; i < rays * 4 && drawn < rays * 2; i++)
                {
                    measure.GetPosition(len * (i + 0.5f) / (rays * 4), out var pt);
                    float d = SKPoint.Distance(pt, root);
                    if (d < p.Bounds.Width * 0.25f && d < p.Bounds.Height * 0.25f) continue;
                    if (i % 2 == 1) continue;
                    C.DrawLine(root, Shapes.Lerp(root, pt, 0.92f), ray);
                    drawn++;
                }
            });
        }
        Draw.Outline(C, p, Ink(dark), O * 0.85f);
    }

    /// <summary>Eye looking forward; bosses get a glowing iris and an angry brow.</summary>
    public void Eye(float x, float y, float r)
    {
        using var ball = Shapes.Circle(x, y, r);
        using (var paint = Draw.Shader(Draw.Radial(new SKPoint(x - r * 0.2f, y - r * 0.3f), r * 1.2f,
                   new[] { SKColors.White, Col.Hex(0xDCE6F0) })))
            C.DrawPath(ball, paint);
        Draw.Outline(C, ball, Col.InkBase, O * 0.75f);
        if (Boss)
        {
            using var iris = Draw.Shader(Draw.Radial(new SKPoint(x + r * 0.2f, y), r * 0.62f,
                new[] { Col.Hex(0xFFE066), Col.Hex(0xFF5A1F), Col.Hex(0x8A0F0F) }));
            C.DrawCircle(x + r * 0.18f, y + r * 0.05f, r * 0.62f, iris);
            using var slit = Draw.Fill(Col.InkBase);
            C.DrawOval(new SKRect(x + r * 0.05f, y - r * 0.42f, x + r * 0.31f, y + r * 0.52f), slit);
        }
        else
        {
            using var pupil = Draw.Fill(Col.InkBase);
            C.DrawCircle(x + r * 0.2f, y + r * 0.05f, r * 0.56f, pupil);
        }
        Draw.Glint(C, x + r * 0.02f, y - r * 0.26f, r * 0.24f);
        Draw.Glint(C, x + r * 0.42f, y + r * 0.3f, r * 0.1f, 0.7f);
        if (Boss)
        {
            using var brow = Draw.Stroke(Col.InkBase, r * 0.42f);
            C.DrawLine(x - r * 1.05f, y - r * 1.35f, x + r * 0.95f, y - r * 0.62f, brow);
        }
    }

    /// <summary>A stitched scar: a pale line with crossing stitches.</summary>
    public void Scar(float x0, float y0, float x1, float y1)
    {
        var scar = Col.Hex(0xF2C2C8);
        using var under = Draw.Stroke(Col.A(Col.Hex(0x3A0A18), 0.55f), O * 1.5f);
        C.DrawLine(x0, y0, x1, y1, under);
        using var line = Draw.Stroke(scar, O * 0.8f);
        C.DrawLine(x0, y0, x1, y1, line);
        float dx = x1 - x0, dy = y1 - y0, len = MathF.Sqrt(dx * dx + dy * dy);
        float nx = -dy / len, ny = dx / len, s = Math.Max(len * 0.12f, O * 1.2f);
        using var stitch = Draw.Stroke(scar, O * 0.55f);
        for (int i = 1; i <= 3; i++)
        {
            float t = i / 4f, cx = x0 + dx * t, cy = y0 + dy * t;
            C.DrawLine(cx - nx * s, cy - ny * s, cx + nx * s, cy + ny * s, stitch);
        }
    }

    /// <summary>A small gold crown sitting on the head, base centre at (x, y).</summary>
    public void Crown(float x, float y, float width, float tilt)
    {
        C.Save();
        C.RotateDegrees(tilt, x, y);
        float w = width, h = width * 0.72f;
        using var crown = Shapes.RoundedPolygon(Shapes.Points(
            x - w / 2, y, x - w / 2 - w * 0.06f, y - h, x - w * 0.24f, y - h * 0.45f, x, y - h * 1.12f,
            x + w * 0.24f, y - h * 0.45f, x + w / 2 + w * 0.06f, y - h, x + w / 2, y), w * 0.05f);
        Draw.Shadow(C, crown, O * 0.6f, O * 0.9f, O * 0.8f, 0.35f);
        using (var paint = Draw.Shader(Draw.Vertical(y - h, y, Col.Hex(0xFFF2A0), Col.Hex(0xF6C22C), Col.Hex(0xB0700E))))
            C.DrawPath(crown, paint);
        using (var band = Draw.Fill(Col.A(Col.Hex(0xA8650C), 0.55f)))
            C.DrawRect(x - w / 2, y - h * 0.28f, w, h * 0.12f, band);
        Draw.Outline(C, crown, Col.Hex(0x5A300A), O * 0.8f);
        using var gemR = Draw.Fill(Col.Hex(0xE8243C));
        using var gemB = Draw.Fill(Col.Hex(0x2FA8FF));
        C.DrawCircle(x, y - h * 0.16f, w * 0.09f, gemR);
        C.DrawCircle(x - w * 0.3f, y - h * 0.14f, w * 0.06f, gemB);
        C.DrawCircle(x + w * 0.3f, y - h * 0.14f, w * 0.06f, gemB);
        using var ball = Draw.Fill(Col.Hex(0xFFF6C0));
        foreach (var (bx, by) in new[] { (x - w / 2 - w * 0.06f, y - h), (x, y - h * 1.12f), (x + w / 2 + w * 0.06f, y - h) })
        {
            C.DrawCircle(bx, by, w * 0.07f, ball);
            using var ink = Draw.Stroke(Col.Hex(0x5A300A), O * 0.5f);
            C.DrawCircle(bx, by, w * 0.07f, ink);
        }
        Draw.Shine(C, new SKRect(x - w * 0.4f, y - h * 0.8f, x - w * 0.25f, y - h * 0.4f), 0.8f);
        C.Restore();
    }

    /// <summary>A pair of curved horns rising from the head, base centre at (x, y).</summary>
    public void Horns(float x, float y, float size, float tilt)
    {
        C.Save();
        C.RotateDegrees(tilt, x, y);
        foreach (var (dx, shade) in new[] { (size * 0.42f, 0.25f), (-size * 0.12f, 0f) })
        {
            float bx = x + dx, w = size * 0.42f;
            using var horn = new SKPath();
            horn.MoveTo(bx - w / 2, y + size * 0.08f);
            horn.CubicTo(bx - w * 0.6f, y - size * 0.5f, bx - size * 0.1f, y - size * 0.9f, bx - size * 0.55f, y - size * 1.05f);
            horn.CubicTo(bx + size * 0.05f, y - size * 0.85f, bx + w * 0.7f, y - size * 0.45f, bx + w / 2, y + size * 0.08f);
            horn.Close();
            var ivory = Col.Dark(Col.Hex(0xF6E8C8), shade);
            var root = Col.Dark(Col.Hex(0xA0865E), shade);
            using (var paint = Draw.Shader(Draw.Vertical(y - size, y, ivory, root))) C.DrawPath(horn, paint);
            using var ridge = Draw.Stroke(Col.A(Col.Hex(0x6A5234), 0.55f), O * 0.5f);
            Draw.Clipped(C, horn, () =>
            {
                for (int i = 1; i <= 3; i++)
                {
                    float yy = y - size * 0.22f * i;
                    C.DrawLine(bx - size, yy + size * 0.08f, bx + size, yy - size * 0.04f, ridge);
                }
            });
            Draw.Outline(C, horn, Col.Hex(0x3A2814), O * 0.8f);
        }
        C.Restore();
    }
}

/// <summary>One fish design in design pixels at its normal size, facing right, origin at the body centre.</summary>
internal abstract class FishModel
{
    public abstract string Name { get; }
    /// <summary>Nose to tail tip, in design pixels.</summary>
    public abstract float Length { get; }
    /// <summary>Where the tail attaches, in body coordinates.</summary>
    public abstract SKPoint Joint { get; }
    public abstract SKPoint EyeAt { get; }
    public abstract (SKColor Light, SKColor Dark) BodyColors { get; }
    /// <summary>Base centre of the boss crown or horns, their size and tilt.</summary>
    public abstract SKPoint CrownAt { get; }
    public virtual float CrownSize => Length * 0.2f;
    public virtual float CrownTilt => -8f;
    public virtual bool Horns => false;
    /// <summary>Further named points in body coordinates, such as a glowing lure.</summary>
    public virtual IEnumerable<(string Name, SKPoint At)> ExtraAnchors => Array.Empty<(string, SKPoint)>();
    /// <summary>How far from the body centre any part of the drawing may reach.</summary>
    public virtual float Reach => Length * 0.72f;

    public abstract SKPath BodyPath();
    public virtual void BackFins(FishPen p) { }
    public virtual void Markings(FishPen p, SKPath body) { }
    public abstract void Front(FishPen p);
    public abstract void Tail(FishPen p);

    public virtual void Shine(FishPen p, SKPath body)
    {
        var b = body.Bounds;
        Draw.Shine(p.C, new SKRect(b.Left + b.Width * 0.42f, b.Top + b.Height * 0.12f,
            b.Left + b.Width * 0.68f, b.Top + b.Height * 0.26f), 0.8f, -6);
    }

    /// <summary>Two stitched scars across the body of the boss version.</summary>
    public virtual void Scars(FishPen p, SKPath body)
    {
        var b = body.Bounds;
        p.Scar(b.Left + b.Width * 0.36f, b.Top + b.Height * 0.28f, b.Left + b.Width * 0.5f, b.Top + b.Height * 0.66f);
        p.Scar(b.Left + b.Width * 0.2f, b.Top + b.Height * 0.5f, b.Left + b.Width * 0.3f, b.Top + b.Height * 0.72f);
    }

    // Shared tail outlines, joint at the origin, pointing left. The root reaches right of the
    // joint so that a swaying tail never shows a gap under the body.

    /// <summary>A rounded fan.</summary>
    protected static SKPath FanTail(float len, float spread, float root, float stub = 8f) =>
        Shapes.Smooth(true, stub, -root, -len * 0.5f, -spread * 0.72f, -len * 0.97f, -spread, -len * 0.9f, 0,
            -len * 0.97f, spread, -len * 0.5f, spread * 0.72f, stub, root);

    /// <summary>A forked tail with two lobes; <paramref name="notch"/> 0..1 is how deep the fork cuts.</summary>
    protected static SKPath ForkTail(float len, float spread, float root, float notch, float stub = 8f, float upper = 1f)
    {
        var p = new SKPath();
        p.MoveTo(stub, -root);
        p.CubicTo(-len * 0.25f, -root, -len * 0.65f, -spread * 0.55f * upper, -len, -spread * upper);
        p.QuadTo(-len * (0.85f - notch * 0.1f), -spread * 0.25f, -len * (1f - notch * 0.75f), 0);
        p.QuadTo(-len * (0.85f - notch * 0.1f), spread * 0.25f, -len, spread);
        p.CubicTo(-len * 0.65f, spread * 0.55f, -len * 0.25f, root, stub, root);
        p.Close();
        return p;
    }

    protected static SKPoint P(float x, float y) => new(x, y);
}
