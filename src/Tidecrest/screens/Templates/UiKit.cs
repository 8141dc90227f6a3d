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
        public static readonly Color RedDark = Color.Hex("#B8262A");
        /// <summary>The highlighted "watch a video" action of every pop-up.</summary>
        public static readonly Color Orange = Color.Hex("#FFB14A");
        public static readonly Color OrangeDark = Color.Hex("#E0762A");
        /// <summary>Actions paid with diamonds.</summary>
        public static readonly Color Blue = Color.Hex("#4FC3F7");
        public static readonly Color BlueDark = Color.Hex("#1E88C8");
        public static readonly Color Grey = Color.Hex("#9AA3AD");
        public static readonly Color GreyDark = Color.Hex("#68727E");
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
        TextAlignment align = TextAlignment.Center, float outline = 0f, Color? outlineColor = null)
    {
        var t = Label(parent, name, x, y, term, size, color, align, outline, outlineColor);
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
        var dot = Panel(parent, "Image_RedDot", x, y, size, size, Palette.Red, Palette.RedDark, size / 2f, Color.White, 3f);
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
    /// The one behaviour of its kind over every screen: found under the graph's root when it is there,
    /// else put there on a canvas of its own and built once.
    /// </summary>
    public static T Overlay<T>(Node root, string name, int sortingOrder, Action<T>? build = null) where T : Behaviour, new()
    {
        var existing = root.FindChild(name)?.GetComponent<T>();
        if (existing != null) return existing;
        var node = root.CreateChild(name);
        Canvas(node, sortingOrder);
        var overlay = node.AddComponent<T>();
        build?.Invoke(overlay);
        return overlay;
    }

    /// <summary>The root of a screen's template: inactive until the form opens, with its canvas and the canvas group its fades drive.</summary>
    public static Node FormRoot(string name)
    {
        var root = new Node(name);
        root.SetActive(false);
        Canvas(root);
        root.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>The veil behind a pop-up ("BG"): it darkens the whole screen and takes every touch that misses the pop-up.</summary>
    public static Image Veil(Node root)
    {
        var veil = Panel(root, "BG", 0, 0, 1080, 1920, new Color(0f, 0.02f, 0.06f, 0.5f), null, 0f);
        veil.RaycastTarget = true;
        return veil;
    }

    /// <summary>
    /// A pop-up: a veil darkening what lies behind it to half (it also takes every touch there) and a
    /// rounded frame with a title ribbon (its text bound to <paramref name="titleTerm"/>, when one is
    /// given) and a close button at its top right. Its root animator has
    /// "BG_In" (the veil fades in, the frame scales in from 0.8 with an overshoot), "Frame_Out" (the frame
    /// shrinks and fades) and "BG_Out" (the veil fades), chained after "Frame_Out".
    /// </summary>
    public static Node Popup(string name, float w, float h, string titleTerm, out Node frame, out Button close)
    {
        var root = FormRoot(name);
        Veil(root);
        frame = Node(root, "Frame", 0, 60);
        frame.AddComponent<CanvasGroup>();
        Panel(frame, "Image_Panel", 0, 0, w, h, Palette.PanelTop, Palette.PanelBottom, 48f, Palette.PanelOutline, 5f, 14f);
        var ribbon = Panel(frame, "Image_Title", 0, h / 2f - 10f, Math.Min(w - 80f, 620f), 100, Palette.Sea, Palette.DeepSea, 30f, Palette.Ink, 4f, 6f);
        ribbon.RaycastTarget = false;
        var title = Label(ribbon.Transform, "Text_Title", 0, 0, titleTerm, 48, Color.White, outline: 4f);
        if (titleTerm.Length > 0) title.Term = titleTerm;
        title.FitWidth = ribbon.Size.X * PixelsPerUnit - 60f;
        close = CloseButton(frame, "Button_Close", w / 2f - 30f, h / 2f - 20f, 90f);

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

    /// <summary>
    /// The resource bar across the top of a full screen: coins, diamonds and the level, for the form to
    /// keep current. Nearly opaque, so fish swimming under it do not show through. Returns the coin icon
    /// (the main screen bumps it when coins arrive).
    /// </summary>
    public static Node ResourceBar(Node root, ResourceBarBase form)
    {
        var top = Panel(root, "Panel_Top", 0, 900, 1040, 110, Color.Hex("#12406A").WithAlpha(0.96f), Color.Hex("#0A2A45").WithAlpha(0.96f), 55f,
            Color.White.WithAlpha(0.18f), 3f, 6f);
        top.RaycastTarget = false;
        var coin = Picture(top.Transform, "Image_Coin", -440, 0, "Icon_Coin", 80, 80);
        form.CoinText = Label(top.Transform, "Text_Coin", -380, 0, "0", 46, Color.White, TextAlignment.Left, 4f);
        form.CoinText.FitWidth = 340f;
        Picture(top.Transform, "Image_Diamond", 40, 0, "Icon_Diamond", 80, 80);
        form.DiamondText = Label(top.Transform, "Text_Diamond", 100, 0, "0", 46, Color.White, TextAlignment.Left, 4f);
        form.DiamondText.FitWidth = 240f;
        form.LevelText = Label(top.Transform, "Text_Level", 420, 0, "1-1", 46, Palette.Gold, outline: 4f);
        form.LevelText.FitWidth = 150f;
        return coin.Transform;
    }

    /// <summary>
    /// A full screen over the main one: its form, a backdrop of deep water across the whole screen (it
    /// takes every touch, so nothing under it is reached), the resource bar, and the title ribbon with
    /// the close button, which is returned.
    /// </summary>
    public static Button FullScreen<T>(string name, string backdrop, Color top, Color bottom, float titleY, float titleWidth,
        string icon, float iconW, float iconH, string titleTerm, string closeName, float closeX, out Node root, out T form)
        where T : ResourceBarBase, new()
    {
        root = FormRoot(name);
        form = root.AddComponent<T>();
        Panel(root, backdrop, 0, 0, 1080, 1920, top, bottom, 0f).RaycastTarget = true;
        ResourceBar(root, form);
        return ScreenTitle(root, titleY, titleWidth, icon, iconW, iconH, titleTerm, closeName, closeX);
    }

    /// <summary>
    /// A scrolling list of rows made by <paramref name="row"/> (localized as they are made), w × h design
    /// pixels at (x, y), with a clear picture over its viewport so a drag that starts between two rows
    /// scrolls too; the wheel moves it a row at a time.
    /// </summary>
    public static RecyclingList ScrollingList(Node parent, string name, float x, float y, float w, float h, float rowHeight, float spacing,
        float paddingTop, float paddingBottom, Func<Node> row)
    {
        var node = Node(parent, name, x, y);
        var pane = node.AddComponent<Image>();
        pane.Size = new Vector2(Px(w), Px(h));
        pane.Color = Color.White.WithAlpha(0.001f);
        var list = node.AddComponent<RecyclingList>();
        list.ViewportSize = new Vector2(Px(w), Px(h));
        list.RowHeight = Px(rowHeight);
        list.Spacing = Px(spacing);
        list.PaddingTop = Px(paddingTop);
        list.PaddingBottom = Px(paddingBottom);
        list.WheelStep = Px(rowHeight + spacing);
        list.CreateCell = () =>
        {
            var cell = row();
            GameEntry.Localization.LocalizeTree(cell);
            return cell;
        };
        return list;
    }

    /// <summary>The round red close button of pop-ups and full screens.</summary>
    public static Button CloseButton(Node parent, string name, float x, float y, float size)
    {
        var close = Button(parent, name, x, y, size, size, Palette.Red, Palette.RedDark, size / 2f);
        Picture(close.Transform, "Image_Close", 0, 0, "Icon_Close", size * 0.6f, size * 0.6f);
        return close;
    }

    /// <summary>
    /// The title of a full screen: a ribbon with an icon and the title term, and the close button to its
    /// right.
    /// </summary>
    public static Button ScreenTitle(Node root, float y, float width, string icon, float iconW, float iconH, string titleTerm,
        string closeName, float closeX)
    {
        var ribbon = Panel(root, "Image_Title", 0, y, width, 104, Palette.Sea, Palette.DeepSea, 34f, Palette.Ink, 4f, 6f);
        ribbon.RaycastTarget = false;
        Picture(ribbon.Transform, "Image_Icon", -width / 2f + 80f, 0, icon, iconW, iconH);
        Term(ribbon.Transform, "Text_Title", 30, 0, titleTerm, 50, Color.White, outline: 5f).FitWidth = width - 200f;
        return CloseButton(root, closeName, closeX, y, 96f);
    }

    /// <summary>A pop-up's plain action ("collect", "got it"): green, with an icon when one is given.</summary>
    public static Button PlainAction(Node parent, string name, float x, float y, float w, float h, string term, string? icon = null) =>
        ActionButton(parent, name, x, y, w, h, term, Palette.Green, Palette.GreenDark, icon);

    /// <summary>A pop-up's highlighted "watch a video" action: orange, with the video icon.</summary>
    public static Button WatchAction(Node parent, string name, float x, float y, float w, float h, string term) =>
        ActionButton(parent, name, x, y, w, h, term, Palette.Orange, Palette.OrangeDark, "Icon_Ad");

    /// <summary>A button with an icon and a price (or count) text beside it; the text is returned.</summary>
    public static Button PriceButton(Node parent, string name, float x, float y, float w, float h, string icon, Color top, Color bottom, out Text price)
    {
        var b = Button(parent, name, x, y, w, h, top, bottom, h / 2f);
        Picture(b.Transform, "Image_Icon", -w / 2f + h * 0.5f, 0, icon, h * 0.62f, h * 0.62f);
        // Big amounts shrink to stay on the button.
        float left = -w / 2f + h * 0.9f;
        price = Label(b.Transform, "Text_Price", left, 0, "0", Math.Min(46f, h * 0.4f), Color.White, TextAlignment.Left, 4f);
        price.FitWidth = w / 2f - h * 0.2f - left;
        return b;
    }

    /// <summary>A wide action button with its caption bound to <paramref name="term"/> (and an icon left of it).</summary>
    public static Button ActionButton(Node parent, string name, float x, float y, float w, float h, string term, Color top, Color bottom, string? icon = null)
    {
        var b = Button(parent, name, x, y, w, h, top, bottom, h / 2f);
        // The caption is centred in the room right of the icon and shrinks to stay inside it.
        float left = -w / 2f + h * 0.3f, right = w / 2f - h * 0.3f;
        if (icon != null)
        {
            Picture(b.Transform, "Image_Icon", -w / 2f + h * 0.62f, 0, icon, h * 0.72f, h * 0.72f);
            left = -w / 2f + h * 1.02f;
        }
        var caption = Term(b.Transform, "Text_Label", (left + right) / 2f, 0, term, Math.Min(46f, h * 0.42f), Color.White, outline: 4f);
        caption.FitWidth = right - left;
        return b;
    }
}
