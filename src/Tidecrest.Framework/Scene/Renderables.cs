using System.Numerics;

namespace Tidecrest.Framework.Scene;

/// <summary>
/// The sorting layers of world drawing, back to front, as one engine's game lists them at start-up. A
/// picture on a layer not listed (or on none) is drawn on "Default".
/// </summary>
public sealed class SortingLayers
{
    public const string Default = "Default";

    private string[] m_Layers = { Default };
    private int m_Default;

    /// <summary>Only "Default".</summary>
    public SortingLayers() { }

    /// <summary>The given layers, back to front (see <see cref="Set"/>).</summary>
    public SortingLayers(params string[] backToFront) => Set(backToFront);

    public IReadOnlyList<string> All => m_Layers;

    /// <summary>The layers from back to front; "Default" is among them (it is put first when missing).</summary>
    public void Set(params string[] backToFront)
    {
        var layers = new List<string>();
        foreach (var name in backToFront)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            if (layers.Contains(name)) throw new ArgumentException($"The sorting layer '{name}' is listed twice.", nameof(backToFront));
            layers.Add(name);
        }
        if (!layers.Contains(Default)) layers.Insert(0, Default);
        m_Layers = layers.ToArray();
        m_Default = layers.IndexOf(Default);
    }

    public int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return m_Default;
        int i = Array.IndexOf(m_Layers, name);
        return i < 0 ? m_Default : i;
    }
}

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// A kind of picture the draw list orders: anything drawn in one piece at its node (a sprite, a panel, a
/// text, a whole particle system). The host draws each kind with the drawer registered for its type.
/// </summary>
public interface IDrawable
{
    /// <summary>There is something to draw this frame.</summary>
    bool HasPicture { get; }
    string SortingLayer { get; }
    int SortingOrder { get; }
    /// <summary>The picture can take the pointer (if its canvas groups let it).</summary>
    bool RaycastTarget { get; }
}

/// <summary>Draws a named sprite at its node, centred on the sprite's pivot.</summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    public bool HasPicture => Sprite != null && Color.A > 0f;
    bool IDrawable.RaycastTarget => false;
    public string? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Draw size in world units; null draws the sprite at its own size.</summary>
    public Vector2? Size { get; set; }
    /// <summary>Additive blending (glows, beams).</summary>
    public bool Additive { get; set; }
    /// <summary>0..1: the sprite drawn once more over itself, additively, by this much (a hit flash).</summary>
    public float Flash { get; set; }
}

/// <summary>A line of text; in world units, with its size in design pixels.</summary>
public sealed class Text : Component, IDrawable
{
    /// <summary>A text whose colour is transparent is not drawn, outline and shadow included (they fade with it).</summary>
    public bool HasPicture => Value.Length > 0 && Color.A > 0f;
    bool IDrawable.RaycastTarget => false;
    public string Value { get; set; } = string.Empty;
    /// <summary>Glyph height in design pixels.</summary>
    public float FontSize { get; set; } = 40f;
    public Color Color { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = new(0.1f, 0.12f, 0.2f, 1f);
    /// <summary>Outline thickness in design pixels; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>A drop shadow under the text (and its outline); clear for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>Shadow offset in design pixels, +Y up (so (3, -4) falls right and below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(3f, -4f);
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; } = true;
    public string SortingLayer { get; set; } = "Tip";
    public int SortingOrder { get; set; }
    /// <summary>The localization term bound to this text, if any.</summary>
    public string? Term { get; set; }
    /// <summary>Values of the named parameters of the term's translation ("Int" → "3"); none until one is set.</summary>
    public List<KeyValuePair<string, string>>? TermParameters { get; private set; }

    /// <summary>Sets a named parameter of the bound term's translation (the text is re-translated by the caller).</summary>
    public void SetTermParameter(string name, string value)
    {
        TermParameters ??= new List<KeyValuePair<string, string>>(2);
        for (int i = 0; i < TermParameters.Count; i++)
        {
            if (TermParameters[i].Key != name) continue;
            TermParameters[i] = new KeyValuePair<string, string>(name, value);
            return;
        }
        TermParameters.Add(new KeyValuePair<string, string>(name, value));
    }

    public void ClearTermParameters() => TermParameters?.Clear();
    /// <summary>Wrap lines wider than this many design pixels; 0 keeps one line.</summary>
    public float MaxWidth { get; set; }
    /// <summary>
    /// Shrink the glyphs so that no line is wider than this many design pixels (a caption or an amount
    /// that must stay on its button in every language); 0 keeps the font size.
    /// </summary>
    public float FitWidth { get; set; }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A UI picture: a sprite or, without one, a rounded rectangle of its colour, optionally filled partially.
/// </summary>
public sealed class Image : Component, IDrawable
{
    public bool HasPicture => Color.A > 0f || OutlineWidth > 0f;
    public string? Sprite { get; set; }
    /// <summary>
    /// Nine-slice insets of the sprite in its own pixels: the corners keep their size, the edges stretch
    /// one way and the middle both ways, so a panel sprite fits any <see cref="Size"/>. None draws the sprite whole.
    /// </summary>
    public SpriteBorder Border { get; set; }
    /// <summary>Size of the corners: world units per sprite pixel; 0 uses the sprite's own pixels per unit.</summary>
    public float BorderUnitsPerPixel { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Vertical gradient: when set, the colour at the bottom edge (the top uses <see cref="Color"/>).</summary>
    public Color? BottomColor { get; set; }
    public Vector2 Size { get; set; } = new(1f, 1f);
    /// <summary>Corner radius in world units (rounded rectangles only).</summary>
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = Color.Clear;
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>0..1 of the picture shown when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount { get; set; } = 1f;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Draws greyed, for disabled buttons.</summary>
    public bool Greyed { get; set; }
    /// <summary>Keeps the sprite's aspect inside <see cref="Size"/>.</summary>
    public bool PreserveAspect { get; set; } = true;
    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }

    public bool Contains(Node node, Vector2 worldPoint)
    {
        var local = node.InverseTransformPoint(worldPoint);
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }
}

/// <summary>Insets of a nine-slice sprite, in sprite pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public static SpriteBorder All(float inset) => new(inset, inset, inset, inset);
    public bool IsEmpty => Left <= 0f && Top <= 0f && Right <= 0f && Bottom <= 0f;
}

/// <summary>A rectangle with its origin at the top left and Y down (texture and screen pixels).</summary>
public readonly record struct SliceRect(float X, float Y, float W, float H);

/// <summary>Cuts a nine-slice picture into the pieces to draw.</summary>
public static class NineSlice
{
    /// <summary>
    /// Fills up to nine source rectangles (in the sprite) and destination rectangles (relative to the top
    /// left of a <paramref name="width"/> × <paramref name="height"/> box) and returns how many there are.
    /// <paramref name="cornerScale"/> is destination units per sprite pixel for the corners; when the box is
    /// too small for two corners they shrink together. Empty pieces are left out.
    /// </summary>
    public static int Cut(float spriteWidth, float spriteHeight, SpriteBorder border, float width, float height, float cornerScale,
        Span<SliceRect> source, Span<SliceRect> dest)
    {
        float l = Math.Clamp(border.Left, 0f, spriteWidth), r = Math.Clamp(border.Right, 0f, spriteWidth - l);
        float t = Math.Clamp(border.Top, 0f, spriteHeight), b = Math.Clamp(border.Bottom, 0f, spriteHeight - t);
        float dl = l * cornerScale, dr = r * cornerScale, dt = t * cornerScale, db = b * cornerScale;
        if (dl + dr > width && dl + dr > 0f) { float k = width / (dl + dr); dl *= k; dr *= k; }
        if (dt + db > height && dt + db > 0f) { float k = height / (dt + db); dt *= k; db *= k; }

        Span<float> sx = stackalloc float[] { 0f, l, spriteWidth - r, spriteWidth };
        Span<float> sy = stackalloc float[] { 0f, t, spriteHeight - b, spriteHeight };
        Span<float> dx = stackalloc float[] { 0f, dl, width - dr, width };
        Span<float> dy = stackalloc float[] { 0f, dt, height - db, height };
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (sw <= 0f || sh <= 0f || w <= 0f || h <= 0f) continue;
                source[n] = new SliceRect(sx[col], sy[row], sw, sh);
                dest[n] = new SliceRect(dx[col], dy[row], w, h);
                n++;
            }
        }
        return n;
    }
}

public enum CanvasRenderMode { ScreenSpace, WorldSpace }

/// <summary>
/// Groups UI drawing. Screen-space canvases draw over the world in order of <see cref="SortingOrder"/>;
/// world-space canvases draw among the sprites on their sorting layer.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;
    public int SortingOrder { get; set; }
    public bool OverrideSorting { get; set; } = true;
    public string SortingLayer { get; set; } = "Tip";
}

/// <summary>Alpha and input switches for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
