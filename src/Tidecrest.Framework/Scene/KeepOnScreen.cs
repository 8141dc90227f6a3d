using System.Numerics;

namespace Tidecrest.Framework.Scene;

/// <summary>
/// How wide a line of text is drawn, in design pixels at a glyph height. The host measures with the font
/// it draws with; without a host an estimate stands in (a Latin glyph a little over half as wide as it
/// is high, a Chinese one square).
/// </summary>
public static class TextMetrics
{
    /// <summary>The host's measure: (line, glyph height) → width; null uses <see cref="Estimate"/>.</summary>
    public static Func<string, float, float>? Measure { get; set; }

    public static float Width(string line, float fontSize) => Measure?.Invoke(line, fontSize) ?? Estimate(line, fontSize);

    public static float Estimate(string line, float fontSize)
    {
        float w = 0f;
        foreach (var c in line) w += c >= 0x2E80 ? 1f : c == ' ' ? 0.3f : 0.62f;
        return w * fontSize;
    }
}

/// <summary>
/// Keeps what is drawn under its node (texts and sprites) inside the picture: when a label would reach
/// past an edge, its node is moved in just far enough, with <see cref="Margin"/> to spare. A label wider
/// than the picture is centred on it. The draw list does this as it reaches the node, once the frame's
/// tweens and routines have sized and filled the label; labels far from every edge are not measured.
/// </summary>
public sealed class KeepOnScreen : Component
{
    /// <summary>Design pixels kept free between the label and the picture's edge.</summary>
    public float Margin { get; set; } = 14f;

    /// <summary>
    /// A part of the world the label must stay in as well (corners in world units, either order), moving
    /// with the camera as the world does; none keeps it inside the picture alone.
    /// </summary>
    public (Vector2 A, Vector2 B)? WorldArea { get; set; }

    /// <summary>Nearer an edge than this (design pixels), the label is measured.</summary>
    public const float NearEdge = 420f;

    /// <summary>Moves the node so its pictures lie inside the screen (each frame as it is drawn; also right after a label is placed).</summary>
    public void Clamp()
    {
        var node = Node;
        var framework = Framework;
        if (node == null || framework == null) return;
        var camera = framework.Camera;
        var at = camera.WorldToScreen(node.WorldPosition2);
        float left = 0f, top = 0f, right = camera.ScreenWidth, bottom = camera.ScreenHeight;
        if (WorldArea is { } area)
        {
            var a = camera.WorldToScreen(area.A);
            var b = camera.WorldToScreen(area.B);
            left = MathF.Max(left, MathF.Min(a.X, b.X));
            right = MathF.Min(right, MathF.Max(a.X, b.X));
            top = MathF.Max(top, MathF.Min(a.Y, b.Y));
            bottom = MathF.Min(bottom, MathF.Max(a.Y, b.Y));
        }
        if (at.X > left + NearEdge && at.X < right - NearEdge && at.Y > top + NearEdge && at.Y < bottom - NearEdge) return;
        if (!Bounds(node, camera, out var min, out var max)) return;
        float dx = Shift(min.X, max.X, left + Margin, right - Margin);
        float dy = Shift(min.Y, max.Y, top + Margin, bottom - Margin);
        if (dx == 0f && dy == 0f) return;
        // Screen pixels back to world units (+Y up in the world).
        float unitsPerPixel = 2f * camera.OrthographicSize / camera.ScreenHeight;
        node.Position += new Vector3(dx * unitsPerPixel, -dy * unitsPerPixel, 0f);
    }

    /// <summary>How far [lo, hi] must move to lie inside [from, to]; centred when it is wider.</summary>
    public static float Shift(float lo, float hi, float from, float to)
    {
        if (hi - lo > to - from) return (from + to) / 2f - (lo + hi) / 2f;
        if (lo < from) return from - lo;
        if (hi > to) return to - hi;
        return 0f;
    }

    /// <summary>The screen rectangle (design pixels, +Y down) of the texts and sprites drawn under the node.</summary>
    public static bool Bounds(Node root, CameraComponent camera, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        float pixelsPerUnit = camera.ScreenHeight / (2f * camera.OrthographicSize);
        bool any = false;
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            if (!text.Enabled || !text.HasPicture || text.Node is not { ActiveInHierarchy: true } n) continue;
            var scale = n.LossyScale;
            float size = text.FontSize * MathF.Abs(scale.Y) / 100f * pixelsPerUnit;
            float width = 0f;
            int lines = 0;
            foreach (var line in text.Value.Split('\n'))
            {
                width = MathF.Max(width, TextMetrics.Width(line, text.FontSize) * MathF.Abs(scale.X) / 100f * pixelsPerUnit);
                lines++;
            }
            float outline = text.OutlineWidth * MathF.Abs(scale.X) / 100f * pixelsPerUnit;
            var c = camera.WorldToScreen(n.WorldPosition2);
            float left = text.Alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => -width, _ => -width / 2f };
            Grow(ref min, ref max, new Vector2(c.X + left - outline, c.Y - size * 1.18f * lines / 2f - outline),
                new Vector2(c.X + left + width + outline, c.Y + size * 1.18f * lines / 2f + outline));
            any = true;
        }
        foreach (var sprite in root.GetComponentsInChildren<SpriteRenderer>())
        {
            if (!sprite.Enabled || !sprite.HasPicture || sprite.Size is not { } s || sprite.Node is not { ActiveInHierarchy: true } n) continue;
            var scale = n.LossyScale;
            var half = new Vector2(s.X * MathF.Abs(scale.X), s.Y * MathF.Abs(scale.Y)) * pixelsPerUnit / 2f;
            var c = camera.WorldToScreen(n.WorldPosition2);
            Grow(ref min, ref max, c - half, c + half);
            any = true;
        }
        return any;
    }

    private static void Grow(ref Vector2 min, ref Vector2 max, Vector2 a, Vector2 b)
    {
        min = Vector2.Min(min, a);
        max = Vector2.Max(max, b);
    }
}
