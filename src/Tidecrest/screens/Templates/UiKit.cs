using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// Small builders for screen templates. Positions and sizes are in design pixels (1080 × 1920, +Y up,
/// relative to the parent's centre); nodes store world units (100 pixels to a unit).
/// </summary>
public static class UiKit
{
    public const float PixelsPerUnit = 100f;

    public static class Palette
    {
        public static readonly Color Ink = Color.Hex("#1B2440");
        public static readonly Color PanelTop = Color.Hex("#FFF6E6");
        public static readonly Color PanelBottom = Color.Hex("#F3DFC1");
        public static readonly Color PanelOutline = Color.Hex("#6B4A2B");
        public static readonly Color Gold = Color.Hex("#FFC93C");
        public static readonly Color GoldDark = Color.Hex("#E08E0B");
        public static readonly Color Sea = Color.Hex("#1FA2C9");
        public static readonly Color DeepSea = Color.Hex("#0B4F78");
        public static readonly Color Green = Color.Hex("#4CD07D");
        public static readonly Color GreenDark = Color.Hex("#1E9A52");
        public static readonly Color Red = Color.Hex("#F0524A");
        public static readonly Color White = Color.White;
        public static readonly Color Shadow = new(0f, 0f, 0.1f, 0.35f);
    }

    public static float Px(float px) => px / PixelsPerUnit;

    public static Node Node(Node parent, string name, float x = 0f, float y = 0f)
    {
        var n = parent.CreateChild(name);
        n.LocalPosition = new Vector3(Px(x), Px(y), 0f);
        return n;
    }

    /// <summary>A rounded panel with a top-to-bottom gradient, an outline and a soft shadow.</summary>
    public static Image Panel(Node parent, string name, float x, float y, float w, float h, Color top, Color? bottom = null,
        float radius = 36f, Color? outline = null, float outlineWidth = 0f, float shadow = 0f)
    {
        var n = Node(parent, name, x, y);
        var img = n.AddComponent<Image>();
        img.Size = new Vector2(Px(w), Px(h));
        img.Color = top;
        img.BottomColor = bottom;
        img.CornerRadius = Px(radius);
        if (outline.HasValue)
        {
            img.OutlineColor = outline.Value;
            img.OutlineWidth = Px(outlineWidth);
        }
        if (shadow > 0f)
        {
            img.ShadowOffset = new Vector2(0f, -Px(shadow));
            img.ShadowColor = Palette.Shadow;
        }
        return img;
    }

    /// <summary>A picture from the sprite library, fitted into w × h.</summary>
    public static Image Picture(Node parent, string name, float x, float y, string sprite, float w, float h)
    {
        var n = Node(parent, name, x, y);
        var img = n.AddComponent<Image>();
        img.Sprite = sprite;
        img.Size = new Vector2(Px(w), Px(h));
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(Node parent, string name, float x, float y, string text, float size, Color color,
        TextAlignment align = TextAlignment.Center, float outline = 0f, Color? outlineColor = null)
    {
        var n = Node(parent, name, x, y);
        var t = n.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.OutlineWidth = outline;
        if (outlineColor.HasValue) t.OutlineColor = outlineColor.Value;
        return t;
    }

    /// <summary>A text bound to a localization term; the form fills it in when it localizes.</summary>
    public static Text Term(Node parent, string name, float x, float y, string term, float size, Color color,
        TextAlignment align = TextAlignment.Center, float outline = 0f)
    {
        var t = Label(parent, name, x, y, term, size, color, align, outline);
        t.Term = term;
        return t;
    }

    public static Button Button(Node parent, string name, float x, float y, float w, float h, Color top, Color bottom, float radius = 40f)
    {
        var img = Panel(parent, name, x, y, w, h, top, bottom, radius, Palette.Ink.WithAlpha(0.85f), 5f, 8f);
        return img.Transform.AddComponent<Button>();
    }

    public static Canvas Canvas(Node node, int sortingOrder = 0)
    {
        var c = node.GetOrAddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }
}
