using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// What the tutorial mask draws: everything dark except its holes, each with a bright rim round it. A
/// hole is a vector: its centre x and y and its width and height, in design pixels on the screen canvas.
/// "_Origin" is the first hole; "_Origin2" a second one, for a step whose two ends lie apart (a cannon
/// slot and the fire slot it goes to), so nothing between them is lit. The dark is laid as bands round
/// the holes, each a clipped copy of one screen-sized panel, so moving a hole costs no new pictures.
/// </summary>
public sealed class GuideMaskMaterial : Component
{
    public const string OriginName = "_Origin";
    public const string SecondOriginName = "_Origin2";
    /// <summary>The holes the mask can have, in order.</summary>
    public static readonly string[] HoleNames = { OriginName, SecondOriginName };
    /// <summary>The bands the template lays; more are added when the holes need them.</summary>
    public static readonly string[] BandNames = { "Clip_Top", "Clip_Bottom", "Clip_Left", "Clip_Right" };
    public const string RimName = "Image_Rim";
    public const string SecondRimName = "Image_Rim2";
    /// <summary>How far the dark reaches past the design screen on every side (design pixels).</summary>
    public const float Reach = 20f;

    private readonly Dictionary<string, Vector4> m_Vectors = new(StringComparer.Ordinal);
    private readonly List<Node> m_Bands = new();

    /// <summary>True while the mask has a hole (an "_Origin" with a width and a height).</summary>
    public bool HasHole => IsHole(GetVector(OriginName));

    private static bool IsHole(Vector4 o) => o.Z > 0f && o.W > 0f;

    public Vector4 GetVector(string name) => m_Vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value)
    {
        m_Vectors[name] = value;
        if (Array.IndexOf(HoleNames, name) >= 0) Apply();
    }

    /// <summary>No hole: the whole screen is dark.</summary>
    public void ClearHole()
    {
        m_Vectors[SecondOriginName] = Vector4.Zero;
        SetVector(OriginName, Vector4.Zero);
    }

    /// <summary>The holes there are now, clamped to the dark's reach.</summary>
    public List<(float Left, float Bottom, float Right, float Top)> Holes()
    {
        float halfW = GuideTemplates.ScreenWidth / 2f + Reach, halfH = GuideTemplates.ScreenHeight / 2f + Reach;
        var holes = new List<(float, float, float, float)>(HoleNames.Length);
        foreach (var name in HoleNames)
        {
            var o = GetVector(name);
            if (!IsHole(o)) continue;
            holes.Add((Math.Clamp(o.X - o.Z / 2f, -halfW, halfW), Math.Clamp(o.Y - o.W / 2f, -halfH, halfH),
                Math.Clamp(o.X + o.Z / 2f, -halfW, halfW), Math.Clamp(o.Y + o.W / 2f, -halfH, halfH)));
        }
        return holes;
    }

    /// <summary>
    /// The dark as rectangles (left, bottom, right, top) that together cover the screen less the holes:
    /// the screen is cut at every edge of a hole into rows, and each row's dark cells side by side make one band.
    /// </summary>
    public static List<(float Left, float Bottom, float Right, float Top)> DarkBands(IReadOnlyList<(float Left, float Bottom, float Right, float Top)> holes)
    {
        float halfW = GuideTemplates.ScreenWidth / 2f + Reach, halfH = GuideTemplates.ScreenHeight / 2f + Reach;
        var xs = new SortedSet<float> { -halfW, halfW };
        var ys = new SortedSet<float> { -halfH, halfH };
        foreach (var h in holes)
        {
            xs.Add(h.Left); xs.Add(h.Right);
            ys.Add(h.Bottom); ys.Add(h.Top);
        }
        var xa = xs.ToArray();
        var ya = ys.ToArray();
        var bands = new List<(float, float, float, float)>();
        for (int r = 0; r + 1 < ya.Length; r++)
        {
            float y0 = ya[r], y1 = ya[r + 1], cy = (y0 + y1) / 2f;
            float? start = null;
            for (int c = 0; c + 1 < xa.Length; c++)
            {
                float cx = (xa[c] + xa[c + 1]) / 2f;
                bool lit = false;
                foreach (var h in holes) if (cx > h.Left && cx < h.Right && cy > h.Bottom && cy < h.Top) { lit = true; break; }
                if (!lit) start ??= xa[c];
                else if (start != null)
                {
                    bands.Add((start.Value, y0, xa[c], y1));
                    start = null;
                }
            }
            if (start != null) bands.Add((start.Value, y0, xa[^1], y1));
        }
        return bands;
    }

    /// <summary>Lays the dark bands and the rims out round the holes.</summary>
    public void Apply()
    {
        var node = Node;
        if (node == null) return;
        var holes = Holes();
        var bands = DarkBands(holes);
        for (int i = 0; i < Math.Max(bands.Count, BandCount(node)); i++)
        {
            var band = BandNode(node, i);
            if (band == null) continue;
            if (i < bands.Count) Band(band, bands[i].Left, bands[i].Right, bands[i].Bottom, bands[i].Top);
            else band.SetActive(false);
        }

        var names = new[] { RimName, SecondRimName };
        for (int i = 0; i < names.Length; i++)
        {
            var rim = node.FindChild(names[i]);
            if (rim == null) continue;
            var o = i < HoleNames.Length ? GetVector(HoleNames[i]) : Vector4.Zero;
            bool hole = IsHole(o);
            rim.SetActive(hole);
            if (!hole) continue;
            rim.LocalPosition = new Vector3(UiKit.Px(o.X), UiKit.Px(o.Y), 0f);
            var img = rim.GetComponent<Image>();
            if (img != null)
            {
                float pad = GuideTemplates.RimPad;
                img.Size = new Vector2(UiKit.Px(o.Z + 2f * pad), UiKit.Px(o.W + 2f * pad));
                img.CornerRadius = UiKit.Px(Math.Min(GuideTemplates.RimRadius, Math.Min(o.Z, o.W) / 2f + pad));
            }
        }
    }

    private int BandCount(Node root)
    {
        if (m_Bands.Count == 0)
            foreach (var name in BandNames)
                if (root.FindChild(name) is { } b) m_Bands.Add(b);
        return m_Bands.Count;
    }

    /// <summary>The band at the index; past the template's four, a copy of the first is added.</summary>
    private Node? BandNode(Node root, int index)
    {
        BandCount(root);
        if (index < m_Bands.Count) return m_Bands[index];
        if (m_Bands.Count == 0) return null;
        var first = m_Bands[0];
        var copy = root.CreateChild("Clip_Band" + index);
        // Among the bands, under the rims.
        copy.SetSiblingIndex(m_Bands[^1].SiblingIndex + 1);
        copy.AddComponent<ClipRect>();
        foreach (var img in first.GetComponentsInChildren<Image>())
        {
            var dark = copy.CreateChild(img.Node!.Name).AddComponent<Image>();
            dark.Size = img.Size;
            dark.Color = img.Color;
            dark.CornerRadius = img.CornerRadius;
            dark.RaycastTarget = false;
        }
        m_Bands.Add(copy);
        return copy;
    }

    private static void Band(Node band, float x0, float x1, float y0, float y1)
    {
        var clip = band.GetComponent<ClipRect>();
        if (clip == null) return;
        float w = Math.Max(0f, x1 - x0), h = Math.Max(0f, y1 - y0);
        band.SetActive(w > 0f && h > 0f);
        // The clip sits on the band's node; the dark panel below it stays centred on the screen.
        band.LocalPosition = Vector3.Zero;
        clip.Offset = new Vector2(UiKit.Px((x0 + x1) / 2f), UiKit.Px((y0 + y1) / 2f));
        clip.Size = new Vector2(UiKit.Px(w), UiKit.Px(h));
    }
}
