using System.Numerics;

namespace Tidecrest.Framework.Scene;

/// <summary>
/// A line through points (a chart's curve), drawn at its node: a round-jointed stroke with an optional
/// outline under it, and optionally the area between the line and a base line filled with a vertical
/// gradient. Points are in the node's local units; widths in design pixels.
/// </summary>
public sealed class Polyline : Component, IDrawable
{
    private readonly List<Vector2> m_Points = new();

    public bool HasPicture => m_Points.Count >= 2 && (Color.A > 0f || FillTop.A > 0f || FillBottom.A > 0f);
    bool IDrawable.RaycastTarget => false;

    /// <summary>The points, in order; the line runs from the first to the last.</summary>
    public IReadOnlyList<Vector2> Points => m_Points;

    public Color Color { get; set; } = Color.White;
    /// <summary>Stroke width in design pixels.</summary>
    public float Width { get; set; } = 6f;
    /// <summary>A darker stroke this many design pixels wider on each side, drawn first; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0.1f, 0.12f, 0.2f, 1f);
    /// <summary>The fill under the line where the line is highest (clear: no fill); the colour goes by height, so the fill is one even vertical gradient.</summary>
    public Color FillTop { get; set; } = Color.Clear;
    /// <summary>The fill under the line at the base line.</summary>
    public Color FillBottom { get; set; } = Color.Clear;

    /// <summary>The fill's colour at a local height: <see cref="FillBottom"/> at the base line, <see cref="FillTop"/> at the line's farthest point from it.</summary>
    public Color FillAt(float y)
    {
        float far = 0f;
        for (int i = 0; i < m_Points.Count; i++) far = MathF.Max(far, MathF.Abs(m_Points[i].Y - BaseY));
        return FillAt(y, far);
    }

    /// <summary>As <see cref="FillAt(float)"/>, with the line's farthest distance from the base line already known.</summary>
    public Color FillAt(float y, float farthest)
    {
        float t = farthest > 0f ? Math.Clamp(MathF.Abs(y - BaseY) / farthest, 0f, 1f) : 1f;
        return Color.Lerp(FillBottom, FillTop, t);
    }
    /// <summary>The local Y the fill reaches down (or up) to.</summary>
    public float BaseY { get; set; }
    /// <summary>Each point also gets a round dot of this diameter (design pixels); 0 for none.</summary>
    public float DotSize { get; set; }

    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }

    public bool Filled => FillTop.A > 0f || FillBottom.A > 0f;

    public void SetPoints(IEnumerable<Vector2> points)
    {
        m_Points.Clear();
        m_Points.AddRange(points);
    }

    public void Clear() => m_Points.Clear();

    public void Add(Vector2 point) => m_Points.Add(point);
}
