using SkiaSharp;

namespace Tidecrest.Desktop.Art;

/// <summary>
/// The house style in small pieces: gradient bodies with a dark outline, one soft white
/// highlight, drop shadows and glows. Every family builds on these.
/// </summary>
internal static class Draw
{
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Shader(SKShader shader) => new() { IsAntialias = true, Shader = shader, Style = SKPaintStyle.Fill };

    public static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp);

    public static SKShader Vertical(float top, float bottom, SKColor[] colors, float[] stops) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, stops, SKShaderTileMode.Clamp);

    public static SKShader Horizontal(float left, float right, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateLinearGradient(new SKPoint(left, 0), new SKPoint(right, 0), colors, stops, SKShaderTileMode.Clamp);

    public static SKShader Radial(SKPoint c, float r, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateRadialGradient(c, Math.Max(0.01f, r), colors, stops, SKShaderTileMode.Clamp);

    /// <summary>Fills <paramref name="p"/> with a top-to-bottom gradient over its own bounds.</summary>
    public static void Gradient(SKCanvas c, SKPath p, SKColor top, SKColor bottom)
    {
        var b = p.Bounds;
        using var paint = Shader(Vertical(b.Top, b.Bottom, top, bottom));
        c.DrawPath(p, paint);
    }

    public static void Solid(SKCanvas c, SKPath p, SKColor col)
    {
        using var paint = Fill(col);
        c.DrawPath(p, paint);
    }

    public static void Outline(SKCanvas c, SKPath p, SKColor ink, float width)
    {
        using var paint = Stroke(ink, width);
        c.DrawPath(p, paint);
    }

    /// <summary>
    /// The standard cartoon body: light-to-dark vertical gradient, a soft darker belly inside the
    /// shape, then the outline on top.
    /// </summary>
    public static void Body(SKCanvas c, SKPath p, SKColor light, SKColor dark, SKColor ink, float outline, float belly = 0.35f)
    {
        Gradient(c, p, light, dark);
        if (belly > 0) InnerShade(c, p, Col.Dark(dark, 0.25f), belly);
        Outline(c, p, ink, outline);
    }

    /// <summary>A soft darker band hugging the bottom edge inside the shape, for volume.</summary>
    public static void InnerShade(SKCanvas c, SKPath p, SKColor shade, float strength)
    {
        var b = p.Bounds;
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using var paint = Shader(Vertical(b.Top + b.Height * 0.55f, b.Bottom,
            new[] { Col.A(shade, 0), Col.A(shade, strength) }, new[] { 0f, 1f }));
        c.DrawRect(b, paint);
        c.Restore();
    }

    /// <summary>Runs <paramref name="inside"/> clipped to <paramref name="clip"/>.</summary>
    public static void Clipped(SKCanvas c, SKPath clip, Action inside)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        inside();
        c.Restore();
    }

    /// <summary>The one white highlight: a soft-edged oval, optionally tilted.</summary>
    public static void Shine(SKCanvas c, SKRect oval, float alpha = 0.85f, float degrees = 0f)
    {
        using var paint = Fill(Col.A(SKColors.White, alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.4f, oval.Height * 0.08f));
        c.Save();
        c.RotateDegrees(degrees, oval.MidX, oval.MidY);
        c.DrawOval(oval, paint);
        c.Restore();
    }

    /// <summary>A small extra glint dot beside the main highlight.</summary>
    public static void Glint(SKCanvas c, float x, float y, float r, float alpha = 0.9f)
    {
        using var paint = Fill(Col.A(SKColors.White, alpha));
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>A soft drop shadow of the shape, offset down-right.</summary>
    public static void Shadow(SKCanvas c, SKPath p, float dx, float dy, float blur, float alpha = 0.35f)
    {
        using var paint = Fill(Col.A(Col.InkBase, alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(p, paint);
        c.Restore();
    }

    /// <summary>A radial glow fading to nothing.</summary>
    public static void Glow(SKCanvas c, float x, float y, float r, SKColor col, float alpha = 1f)
    {
        using var paint = Shader(Radial(new SKPoint(x, y), r,
            new[] { Col.A(col, alpha), Col.A(col, alpha * 0.45f), Col.A(col, 0) }, new[] { 0f, 0.35f, 1f }));
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>A blurred copy of a path in one colour: halos around shapes.</summary>
    public static void Halo(SKCanvas c, SKPath p, SKColor col, float blur, float strokeWidth = 0f)
    {
        using var paint = strokeWidth > 0 ? Stroke(col, strokeWidth) : Fill(col);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawPath(p, paint);
    }

    /// <summary>The outline of a stroked centre line as a fillable path.</summary>
    public static SKPath Thicken(SKPath centre, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = Stroke(SKColors.Black, width);
        paint.StrokeCap = cap;
        var result = new SKPath();
        paint.GetFillPath(centre, result);
        // Union with itself to remove the overlapping contours a stroker leaves behind.
        return result.Simplify() ?? result;
    }

    /// <summary>Stroked line with a darker casing underneath: ropes, whiskers, arms.</summary>
    public static void CasedLine(SKCanvas c, SKPath line, SKColor col, SKColor ink, float width, float casing)
    {
        using (var under = Stroke(ink, width + casing * 2)) c.DrawPath(line, under);
        using var over = Stroke(col, width);
        c.DrawPath(line, over);
    }

    /// <summary>
    /// A crescent of light along the upper-left edge inside the shape: the shape minus a copy of
    /// itself shifted down-right. Reads as a rim highlight on any silhouette.
    /// </summary>
    public static void RimShine(SKCanvas c, SKPath p, float dx, float dy, float alpha = 0.55f)
    {
        using var shifted = new SKPath(p);
        shifted.Offset(dx, dy);
        using var crescent = p.Op(shifted, SKPathOp.Difference);
        if (crescent is null) return;
        using var paint = Fill(Col.A(SKColors.White, alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.5f, MathF.Sqrt(dx * dx + dy * dy) * 0.25f));
        Clipped(c, p, () => c.DrawPath(crescent, paint));
    }

    /// <summary>
    /// A tapering ribbon along a smooth centre line: from <paramref name="startWidth"/> to
    /// <paramref name="endWidth"/>, round at the end. Arms, kelp, whips, bills.
    /// </summary>
    public static SKPath Taper(IReadOnlyList<SKPoint> centre, float startWidth, float endWidth, int samples = 48)
    {
        using var line = Shapes.Smooth(centre, closed: false);
        using var measure = new SKPathMeasure(line);
        float length = measure.Length;
        var left = new List<SKPoint>(samples + 1);
        var right = new List<SKPoint>(samples + 1);
        SKPoint lastPos = default, lastTan = new(1, 0);
        for (int i = 0; i <= samples; i++)
        {
            float t = (float)i / samples;
            measure.GetPositionAndTangent(length * t, out var pos, out var tan);
            float w = (startWidth + (endWidth - startWidth) * t) / 2;
            var n = new SKPoint(-tan.Y, tan.X);
            left.Add(new SKPoint(pos.X + n.X * w, pos.Y + n.Y * w));
            right.Add(new SKPoint(pos.X - n.X * w, pos.Y - n.Y * w));
            lastPos = pos; lastTan = tan;
        }
        var p = new SKPath();
        p.MoveTo(left[0]);
        for (int i = 1; i < left.Count; i++) p.LineTo(left[i]);
        // Round tip.
        float r = Math.Max(0.3f, endWidth / 2);
        var tip = new SKPoint(lastPos.X + lastTan.X * r, lastPos.Y + lastTan.Y * r);
        p.QuadTo(new SKPoint(tip.X + (left[^1].X - lastPos.X), tip.Y + (left[^1].Y - lastPos.Y)), tip);
        p.QuadTo(new SKPoint(tip.X + (right[^1].X - lastPos.X), tip.Y + (right[^1].Y - lastPos.Y)), right[^1]);
        for (int i = right.Count - 2; i >= 0; i--) p.LineTo(right[i]);
        p.Close();
        return p;
    }
}
