using System.Numerics;
using Raylib_cs;
using Tidecrest.Framework.Scene;
using RColor = Raylib_cs.Color;
using SColor = Tidecrest.Framework.Scene.Color;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// Draws <see cref="Polyline"/> pictures: the gradient fill under the line first, then the outline
/// stroke, then the line, each segment with round joints, so a chart's curve reads as the game's other
/// outlined shapes do.
/// </summary>
public static class PolylineDrawer
{
    [ThreadStatic] private static Vector2[]? s_Screen;
    [ThreadStatic] private static Vector2[]? s_Base;

    public static void Draw(Polyline line, in DrawItem item, in DrawContext context)
    {
        var points = line.Points;
        int n = points.Count;
        if (n < 2) return;
        if (s_Screen == null || s_Screen.Length < n)
        {
            s_Screen = new Vector2[Math.Max(n, 64)];
            s_Base = new Vector2[Math.Max(n, 64)];
        }
        var screen = s_Screen;
        var baseLine = s_Base!;
        for (int i = 0; i < n; i++)
        {
            screen[i] = context.ToScreen(Vector2.Transform(points[i], item.World));
            baseLine[i] = context.ToScreen(Vector2.Transform(new Vector2(points[i].X, line.BaseY), item.World));
        }
        float scale = MathF.Sqrt(MathF.Abs(item.World.M11 * item.World.M22 - item.World.M12 * item.World.M21));
        float px = scale * context.PixelsPerUnit / 100f;

        if (line.Filled)
        {
            // The colour goes by height only: one even gradient over every triangle.
            var bottom = Tint(line.FillBottom, item.Alpha);
            float far = 0f;
            for (int i = 0; i < n; i++) far = MathF.Max(far, MathF.Abs(points[i].Y - line.BaseY));
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = 0; i + 1 < n; i++)
            {
                var a = Tint(line.FillAt(points[i].Y, far), item.Alpha);
                var b = Tint(line.FillAt(points[i + 1].Y, far), item.Alpha);
                Triangle(screen[i], a, baseLine[i], bottom, screen[i + 1], b);
                Triangle(screen[i + 1], b, baseLine[i], bottom, baseLine[i + 1], bottom);
            }
            Rlgl.End();
        }
        if (line.OutlineWidth > 0f && line.OutlineColor.A > 0f)
            Stroke(screen, n, (line.Width + 2f * line.OutlineWidth) * px, Tint(line.OutlineColor, item.Alpha), line.DotSize > 0f ? (line.DotSize + 2f * line.OutlineWidth) * px : 0f);
        if (line.Color.A > 0f)
            Stroke(screen, n, line.Width * px, Tint(line.Color, item.Alpha), line.DotSize * px);
    }

    private static void Stroke(Vector2[] screen, int n, float width, RColor color, float dot)
    {
        if (width < 0.5f) return;
        for (int i = 0; i + 1 < n; i++) Raylib.DrawLineEx(screen[i], screen[i + 1], width, color);
        // Round joints and ends.
        for (int i = 0; i < n; i++) Raylib.DrawCircleV(screen[i], MathF.Max(width, dot) / 2f, color);
    }

    /// <summary>One triangle with a colour per corner, turned so the screen sees it counter-clockwise (the other way round is culled).</summary>
    private static void Triangle(Vector2 a, RColor ca, Vector2 b, RColor cb, Vector2 c, RColor cc)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, cb, c, cc) = (c, cc, b, cb);
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
    }

    private static void Vertex(Vector2 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static RColor Tint(SColor c, float alpha) =>
        new((byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f), (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)Math.Clamp(c.A * alpha * 255f, 0f, 255f));
}
