using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// What the tutorial mask draws: everything dark except a rectangle, with a bright rim round it. The
/// rectangle is the vector "_Origin": its centre x and y and its width and height, in design pixels on
/// the screen canvas. The dark is four bands round the rectangle, each a clipped copy of one
/// screen-sized panel, so moving the hole costs no new pictures.
/// </summary>
public sealed class GuideMaskMaterial : Component
{
    public const string OriginName = "_Origin";
    /// <summary>Bands in the order they are laid: above, below, left and right of the hole.</summary>
    public static readonly string[] BandNames = { "Clip_Top", "Clip_Bottom", "Clip_Left", "Clip_Right" };
    public const string RimName = "Image_Rim";
    /// <summary>How far the dark reaches past the design screen on every side (design pixels).</summary>
    public const float Reach = 20f;

    private readonly Dictionary<string, Vector4> m_Vectors = new(StringComparer.Ordinal);

    /// <summary>True while the mask has a hole (an "_Origin" with a width and a height).</summary>
    public bool HasHole
    {
        get
        {
            var o = GetVector(OriginName);
            return o.Z > 0f && o.W > 0f;
        }
    }

    public Vector4 GetVector(string name) => m_Vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value)
    {
        m_Vectors[name] = value;
        if (name == OriginName) Apply();
    }

    /// <summary>No hole: the whole screen is dark.</summary>
    public void ClearHole() => SetVector(OriginName, Vector4.Zero);

    /// <summary>Lays the dark bands and the rim out round the hole.</summary>
    public void Apply()
    {
        var node = Node;
        if (node == null) return;
        float halfW = GuideTemplates.ScreenWidth / 2f + Reach, halfH = GuideTemplates.ScreenHeight / 2f + Reach;
        var o = GetVector(OriginName);
        bool hole = o.Z > 0f && o.W > 0f;
        float left = hole ? Math.Clamp(o.X - o.Z / 2f, -halfW, halfW) : -halfW;
        float right = hole ? Math.Clamp(o.X + o.Z / 2f, -halfW, halfW) : -halfW;
        float bottom = hole ? Math.Clamp(o.Y - o.W / 2f, -halfH, halfH) : -halfH;
        float top = hole ? Math.Clamp(o.Y + o.W / 2f, -halfH, halfH) : -halfH;
        // Above and below span the whole width; left and right fill the height of the hole between them.
        Band(node, 0, -halfW, halfW, top, halfH);
        Band(node, 1, -halfW, halfW, -halfH, bottom);
        Band(node, 2, -halfW, left, bottom, top);
        Band(node, 3, right, halfW, bottom, top);

        var rim = node.FindChild(RimName);
        if (rim == null) return;
        rim.SetActive(hole);
        if (!hole) return;
        rim.LocalPosition = new Vector3(UiKit.Px(o.X), UiKit.Px(o.Y), 0f);
        var img = rim.GetComponent<Image>();
        if (img != null)
        {
            float pad = GuideTemplates.RimPad;
            img.Size = new Vector2(UiKit.Px(o.Z + 2f * pad), UiKit.Px(o.W + 2f * pad));
            img.CornerRadius = UiKit.Px(Math.Min(GuideTemplates.RimRadius, Math.Min(o.Z, o.W) / 2f + pad));
        }
    }

    private static void Band(Node root, int index, float x0, float x1, float y0, float y1)
    {
        var band = root.FindChild(BandNames[index]);
        var clip = band?.GetComponent<ClipRect>();
        if (band == null || clip == null) return;
        float w = Math.Max(0f, x1 - x0), h = Math.Max(0f, y1 - y0);
        band.SetActive(w > 0f && h > 0f);
        // The clip sits on the band's node; the dark panel below it stays centred on the screen.
        band.LocalPosition = Vector3.Zero;
        clip.Offset = new Vector2(UiKit.Px((x0 + x1) / 2f), UiKit.Px((y0 + y1) / 2f));
        clip.Size = new Vector2(UiKit.Px(w), UiKit.Px(h));
    }
}
