using System.Numerics;
using Raylib_cs;
using Tidecrest.Framework.Scene;
using RColor = Raylib_cs.Color;

namespace Tidecrest.Desktop.Host;

/// <summary>What one <see cref="DrawCommand"/> fills.</summary>
public enum DrawKind : byte
{
    /// <summary>A texture's <see cref="DrawCommand.Source"/> rectangle into <see cref="DrawCommand.Dest"/>, turned about its origin.</summary>
    Texture,
    /// <summary>One line of text at <see cref="DrawCommand.Dest"/>'s corner, turned about its origin.</summary>
    Text,
    /// <summary>A rectangle about the centre <see cref="DrawCommand.Dest"/> gives, its colour going from top to bottom.</summary>
    Quad,
    /// <summary>A filled sector of a circle: centre and radius in <see cref="DrawCommand.Dest"/>, angles in <see cref="DrawCommand.Source"/>.</summary>
    Sector,
    /// <summary>A filled circle: centre and radius in <see cref="DrawCommand.Dest"/>.</summary>
    Circle,
    /// <summary>A picture a registered drawer paints itself when the frame is painted; never the same as last frame's.</summary>
    Custom,
}

/// <summary>
/// One thing to fill, in design pixels, as the scene renderer decided it: kept, rather than drawn at
/// once, so that a frame can be compared with the one before and parts of it painted from a cache.
/// </summary>
public struct DrawCommand : IEquatable<DrawCommand>
{
    public DrawKind Kind;
    /// <summary>Added onto what lies below instead of covering it.</summary>
    public bool Additive;
    public bool Clipped;
    /// <summary>The scissor, in design pixels, when <see cref="Clipped"/>.</summary>
    public Rectangle Clip;
    public Texture2D Texture;
    public Rectangle Source;
    public Rectangle Dest;
    public Vector2 Origin;
    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation;
    public RColor Tint;
    /// <summary>A quad's bottom colour.</summary>
    public RColor Tint2;
    public string? Text;
    /// <summary>0 the Latin font, 1 the CJK one.</summary>
    public byte Font;
    public float Size;
    public float Spacing;
    /// <summary>A text line's measured width (for its bounds).</summary>
    public float Width;
    /// <summary>A custom command's place in the list's deferred drawers.</summary>
    public int Custom;

    public bool Equals(DrawCommand o) =>
        Kind == o.Kind && Kind != DrawKind.Custom && Additive == o.Additive && Clipped == o.Clipped && (!Clipped || Same(Clip, o.Clip))
        && Texture.Id == o.Texture.Id && Same(Source, o.Source) && Same(Dest, o.Dest) && Origin == o.Origin && Rotation == o.Rotation
        && Same(Tint, o.Tint) && Same(Tint2, o.Tint2) && string.Equals(Text, o.Text, StringComparison.Ordinal) && Font == o.Font
        && Size == o.Size && Spacing == o.Spacing;

    public override bool Equals(object? obj) => obj is DrawCommand o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(Kind, Texture.Id, Dest.X, Dest.Y, Tint.A, Text);

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>
    /// What the command can touch, in design pixels (left, top, right, bottom), the scissor applied.
    /// Generous for text, whose glyphs may reach past the line's box.
    /// </summary>
    public readonly (float Left, float Top, float Right, float Bottom) Bounds()
    {
        float l, t, r, b;
        switch (Kind)
        {
            case DrawKind.Texture:
                (l, t, r, b) = Turned(Dest.X, Dest.Y, -Origin.X, -Origin.Y, Dest.Width, Dest.Height, Rotation);
                break;
            case DrawKind.Text:
            {
                float pad = Size * 0.5f + 2f;
                (l, t, r, b) = Turned(Dest.X, Dest.Y, -Origin.X - pad, -Origin.Y - pad, Width + 2f * pad, Size + 2f * pad, Rotation);
                break;
            }
            case DrawKind.Quad:
                (l, t, r, b) = Turned(Dest.X, Dest.Y, -Dest.Width / 2f, -Dest.Height / 2f, Dest.Width, Dest.Height, Rotation);
                break;
            case DrawKind.Sector:
            case DrawKind.Circle:
                (l, t, r, b) = (Dest.X - Dest.Width, Dest.Y - Dest.Width, Dest.X + Dest.Width, Dest.Y + Dest.Width);
                break;
            default:
                (l, t, r, b) = (float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
                break;
        }
        if (Clipped)
        {
            l = MathF.Max(l, Clip.X);
            t = MathF.Max(t, Clip.Y);
            r = MathF.Min(r, Clip.X + Clip.Width);
            b = MathF.Min(b, Clip.Y + Clip.Height);
        }
        return (l, t, r, b);
    }

    /// <summary>The box of a rectangle at (x, y) + (ox, oy) of size w × h, turned by degrees about (x, y).</summary>
    private static (float, float, float, float) Turned(float x, float y, float ox, float oy, float w, float h, float degrees)
    {
        if (degrees == 0f) return (x + ox, y + oy, x + ox + w, y + oy + h);
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        float l = float.PositiveInfinity, t = float.PositiveInfinity, r = float.NegativeInfinity, b = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            float px = ox + ((i & 1) != 0 ? w : 0f), py = oy + ((i & 2) != 0 ? h : 0f);
            float sx = x + px * c - py * s, sy = y + px * s + py * c;
            l = MathF.Min(l, sx); r = MathF.Max(r, sx);
            t = MathF.Min(t, sy); b = MathF.Max(b, sy);
        }
        return (l, t, r, b);
    }
}

/// <summary>The commands of one picture of the frame, and the node that groups it with its neighbours.</summary>
public readonly record struct DrawSpan(Component Source, Node Group, int Start, int Count);

/// <summary>
/// The frame's drawing as data: every command in order, and which picture each run of them came from.
/// Filled by <see cref="SceneRenderer"/>, painted by <see cref="FramePainter"/>.
/// </summary>
public sealed class DrawList
{
    /// <summary>A registered drawer's picture, painted when the frame is.</summary>
    public delegate void Deferred();

    private DrawCommand[] m_Commands = new DrawCommand[1024];
    private readonly List<DrawSpan> m_Spans = new();
    private readonly List<Deferred> m_Deferred = new();
    private int m_Count;
    private int m_SpanStart;
    private Component? m_SpanSource;
    private Node? m_SpanGroup;

    public int Count => m_Count;
    public ReadOnlySpan<DrawCommand> Commands => m_Commands.AsSpan(0, m_Count);
    public IReadOnlyList<DrawSpan> Spans => m_Spans;
    public ref readonly DrawCommand this[int i] => ref m_Commands[i];

    public void Clear()
    {
        m_Count = 0;
        m_Spans.Clear();
        m_Deferred.Clear();
        m_SpanSource = null;
        m_SpanGroup = null;
    }

    /// <summary>The commands added from now on are the picture's.</summary>
    public void BeginPicture(Component source, Node group)
    {
        EndPicture();
        m_SpanSource = source;
        m_SpanGroup = group;
        m_SpanStart = m_Count;
    }

    public void EndPicture()
    {
        if (m_SpanSource != null && m_SpanGroup != null && m_Count > m_SpanStart)
            m_Spans.Add(new DrawSpan(m_SpanSource, m_SpanGroup, m_SpanStart, m_Count - m_SpanStart));
        m_SpanSource = null;
        m_SpanGroup = null;
    }

    public void Add(in DrawCommand command)
    {
        if (m_Count == m_Commands.Length) Array.Resize(ref m_Commands, m_Commands.Length * 2);
        m_Commands[m_Count++] = command;
    }

    /// <summary>A picture that paints itself: it runs when the frame is painted, in its place.</summary>
    public void AddDeferred(Deferred draw, bool additive, bool clipped, Rectangle clip)
    {
        m_Deferred.Add(draw);
        Add(new DrawCommand { Kind = DrawKind.Custom, Additive = additive, Clipped = clipped, Clip = clip, Custom = m_Deferred.Count - 1 });
    }

    public Deferred DeferredAt(int index) => m_Deferred[index];
}
