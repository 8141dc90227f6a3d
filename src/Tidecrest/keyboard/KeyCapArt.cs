using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// A key cap as the game draws it: a small cream key with an ink rim and a darker lower edge, the key's
/// name on it (or an arrow for the arrow keys). The help card lists the keys with it, and the main screen's
/// buttons wear one while Alt or Ctrl is held.
/// </summary>
public static class KeyCapArt
{
    public const string Up = "↑", Down = "↓", Left = "←", Right = "→";
    public const string ShowAnim = "Cap_In", HideAnim = "Cap_Out";

    private static readonly Color Face = Color.Hex("#FFFDF6"), FaceBottom = Color.Hex("#E9DFCC");
    private static readonly Color Edge = Color.Hex("#B9A98C");

    /// <summary>How wide a cap of this height is for the label.</summary>
    public static float Width(string label, float height) =>
        IsArrow(label) ? height : MathF.Max(height, label.Length * height * 0.36f + height * 0.5f);

    public static bool IsArrow(string label) => label is Up or Down or Left or Right;

    /// <summary>A cap centred at (x, y) of the parent, in design pixels; it takes no touches.</summary>
    public static Node Build(Node parent, string name, float x, float y, string label, float height = 56f)
    {
        float w = Width(label, height);
        var cap = UiKit.Node(parent, name, x, y);
        // The key's side, seen under its face.
        var side = UiKit.Panel(cap, "Image_Side", 0, -height * 0.08f, w, height, Edge, null, height * 0.24f, UiKit.Palette.Ink, 3f);
        side.RaycastTarget = false;
        var face = UiKit.Panel(cap, "Image_Face", 0, height * 0.04f, w - 6f, height - 10f, Face, FaceBottom, height * 0.2f);
        face.RaycastTarget = false;
        if (IsArrow(label)) Arrow(face.Transform, label, height);
        else
        {
            var text = UiKit.Label(face.Transform, "Text_Key", 0, 0, label, height * 0.5f, UiKit.Palette.Ink);
            text.FitWidth = w - 14f;
        }
        return cap;
    }

    /// <summary>A cap that shows and hides with a small bounce: hidden until <see cref="ShowAnim"/> plays.</summary>
    public static Node BuildAnimated(Node parent, string name, float x, float y, string label, float height = 56f)
    {
        var cap = Build(parent, name, x, y, label, height);
        cap.AddComponent<CanvasGroup>().Alpha = 0f;
        var anim = cap.AddComponent<TweenAnimator>();
        anim.Add(ShowAnim)
            .Fade(1f, 0.12f, from: 0f)
            .Scale(1f, 0.22f, from: 0.5f, ease: Ease.OutBack);
        anim.Add(HideAnim)
            .Fade(0f, 0.12f, ease: Ease.InQuad)
            .Scale(0.7f, 0.12f, ease: Ease.InQuad);
        cap.SetActive(false);
        return cap;
    }

    /// <summary>An arrow drawn from rounded bars: a shaft and a chevron head, turned to point its way.</summary>
    private static void Arrow(Node face, string label, float height)
    {
        var arrow = UiKit.Node(face, "Image_Arrow");
        float s = height / 56f;
        var shaft = UiKit.Panel(arrow, "Bar_Shaft", 0, -4f * s, 6f * s, 24f * s, UiKit.Palette.Ink, null, 3f * s);
        shaft.RaycastTarget = false;
        var left = UiKit.Panel(arrow, "Bar_Left", -5f * s, 4f * s, 6f * s, 17f * s, UiKit.Palette.Ink, null, 3f * s);
        left.Transform.LocalRotation = -40f;
        left.RaycastTarget = false;
        var right = UiKit.Panel(arrow, "Bar_Right", 5f * s, 4f * s, 6f * s, 17f * s, UiKit.Palette.Ink, null, 3f * s);
        right.Transform.LocalRotation = 40f;
        right.RaycastTarget = false;
        arrow.LocalRotation = label switch { Down => 180f, Left => 90f, Right => -90f, _ => 0f };
    }
}
