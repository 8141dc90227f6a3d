using System.Numerics;

namespace Tidecrest.Framework.Scene;

/// <summary>The sorting layers of world drawing, back to front.</summary>
public static class SortingLayers
{
    private static readonly List<string> s_Layers = new() { "Background", "Default", "Fish", "Battery", "Effect", "Tip", "Foreground" };

    public static IReadOnlyList<string> All => s_Layers;

    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 1;
        int i = s_Layers.IndexOf(name);
        return i < 0 ? 1 : i;
    }
}

public enum TextAlignment { Left, Center, Right }

/// <summary>Draws a named sprite at its node, centred on the sprite's pivot.</summary>
public sealed class SpriteRenderer : Component
{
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
}

/// <summary>A line of text; in world units, with its size in design pixels.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = string.Empty;
    /// <summary>Glyph height in design pixels.</summary>
    public float FontSize { get; set; } = 40f;
    public Color Color { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = new(0.1f, 0.12f, 0.2f, 1f);
    /// <summary>Outline thickness in design pixels; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; } = true;
    public string SortingLayer { get; set; } = "Tip";
    public int SortingOrder { get; set; }
    /// <summary>The localization term bound to this text, if any.</summary>
    public string? Term { get; set; }
    /// <summary>Wrap lines wider than this many design pixels; 0 keeps one line.</summary>
    public float MaxWidth { get; set; }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A UI picture: a sprite or, without one, a rounded rectangle of its colour, optionally filled partially.
/// </summary>
public sealed class Image : Component
{
    public string? Sprite { get; set; }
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
