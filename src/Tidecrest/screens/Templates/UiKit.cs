using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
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

    /// <summary>A small round red dot: the attention mark of a button.</summary>
    public static Node RedDot(Node parent, float x, float y, float size = 34f)
    {
        var dot = Panel(parent, "Image_RedDot", x, y, size, size, Palette.Red, Color.Hex("#B8262A"), size / 2f, Color.White, 3f);
        dot.RaycastTarget = false;
        return dot.Transform;
    }

    /// <summary>A dark veil over a button, shown while it can not be used.</summary>
    public static Node Cover(Node parent, float w, float h, float radius = 40f, string name = "Image_Cover")
    {
        var cover = Panel(parent, name, 0, 0, w, h, new Color(0.05f, 0.08f, 0.16f, 0.45f), null, radius);
        cover.RaycastTarget = false;
        return cover.Transform;
    }

    /// <summary>
    /// A pop-up: a veil darkening what lies behind it to half (it also takes every touch there) and a
    /// rounded frame with a title ribbon and a close button at its top right. Its root animator has
    /// "BG_In" (the veil fades in, the frame scales in from 0.8 with an overshoot), "Frame_Out" (the frame
    /// shrinks and fades) and "BG_Out" (the veil fades), chained after "Frame_Out".
    /// </summary>
    public static Node Popup(string name, float w, float h, string title, out Node frame, out Button close)
    {
        var root = new Node(name);
        root.SetActive(false);
        Canvas(root);
        root.AddComponent<CanvasGroup>();
        var veil = Panel(root, "BG", 0, 0, 1080, 1920, new Color(0f, 0.02f, 0.06f, 0.5f), null, 0f);
        veil.RaycastTarget = true;
        frame = Node(root, "Frame", 0, 60);
        frame.AddComponent<CanvasGroup>();
        Panel(frame, "Image_Panel", 0, 0, w, h, Palette.PanelTop, Palette.PanelBottom, 48f, Palette.PanelOutline, 5f, 14f);
        var ribbon = Panel(frame, "Image_Title", 0, h / 2f - 10f, Math.Min(w - 80f, 620f), 100, Palette.Sea, Palette.DeepSea, 30f, Palette.Ink, 4f, 6f);
        ribbon.RaycastTarget = false;
        Label(ribbon.Transform, "Text_Title", 0, 0, title, 48, Color.White, outline: 4f);
        close = Button(frame, "Button_Close", w / 2f - 30f, h / 2f - 20f, 90, 90, Palette.Red, Color.Hex("#B8262A"), 45f);
        Picture(close.Transform, "Image_Close", 0, 0, "Icon_Close", 54, 54);

        var anim = root.AddComponent<TweenAnimator>();
        anim.Add("BG_In")
            .Fade(0.5f, 0.22f, from: 0f, target: "BG")
            .Fade(1f, 0.16f, from: 0f, target: "Frame")
            .Scale(1f, 0.34f, from: 0.8f, target: "Frame", ease: Ease.OutBack);
        var frameOut = anim.Add("Frame_Out")
            .Scale(0.85f, 0.16f, target: "Frame", ease: Ease.InQuad)
            .Fade(0f, 0.16f, target: "Frame", ease: Ease.InQuad);
        frameOut.Next = "BG_Out";
        anim.Add("BG_Out").Fade(0f, 0.14f, target: "BG", ease: Ease.InQuad);
        return root;
    }

    /// <summary>A wide action button with a label (and an icon left of it).</summary>
    public static Button ActionButton(Node parent, string name, float x, float y, float w, float h, string label, Color top, Color bottom, string? icon = null)
    {
        var b = Button(parent, name, x, y, w, h, top, bottom, h / 2f);
        float textX = 0f;
        if (icon != null)
        {
            Picture(b.Transform, "Image_Icon", -w / 2f + h * 0.62f, 0, icon, h * 0.72f, h * 0.72f);
            textX = h * 0.3f;
        }
        Label(b.Transform, "Text_Label", textX, 0, label, Math.Min(46f, h * 0.42f), Color.White, outline: 4f);
        return b;
    }
}
