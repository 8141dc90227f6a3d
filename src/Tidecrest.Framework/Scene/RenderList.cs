using System.Numerics;

namespace Tidecrest.Framework.Scene;

/// <summary>One thing to draw this frame, in back-to-front order.</summary>
public struct DrawItem
{
    public Component Source;
    public Node Node;
    public Matrix3x2 World;
    public float Alpha;
    /// <summary>True when the item sits on a screen-space canvas (not moved by camera shake).</summary>
    public bool ScreenSpace;
    /// <summary>True when the item can be hit by the pointer.</summary>
    public bool Raycastable;
    internal long SortKey;
    internal int Sequence;
}

/// <summary>
/// Walks the scene tree and orders what is visible: world sprites by sorting layer and order, then
/// screen canvases by sorting order, each canvas in tree order. Drawing engines only execute the list.
/// </summary>
public sealed class RenderList
{
    private readonly List<DrawItem> m_Items = new();
    private int m_Sequence;

    public IReadOnlyList<DrawItem> Items => m_Items;

    public void Build(SceneGraph graph)
    {
        m_Items.Clear();
        m_Sequence = 0;
        Walk(graph.Root, 1f, true, null);
        m_Items.Sort(static (a, b) =>
        {
            int c = a.SortKey.CompareTo(b.SortKey);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });
    }

    private void Walk(Node node, float alpha, bool raycast, Canvas? canvas)
    {
        if (!node.ActiveInHierarchy) return;
        var group = node.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha *= group.Alpha;
            raycast &= group.Interactable && group.BlocksRaycasts;
        }
        var ownCanvas = node.GetComponent<Canvas>();
        if (ownCanvas != null && ownCanvas.Enabled && (canvas == null || ownCanvas.OverrideSorting)) canvas = ownCanvas;
        if (alpha <= 0.001f) return;

        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case SpriteRenderer sr when sr.Sprite != null && sr.Color.A > 0f:
                    Add(c, node, alpha, canvas, sr.SortingLayer, sr.SortingOrder, false);
                    break;
                case Image img when img.Color.A > 0f || img.OutlineWidth > 0f:
                    Add(c, node, alpha, canvas, img.SortingLayer, img.SortingOrder, raycast && img.RaycastTarget);
                    break;
                case Text t when t.Value.Length > 0:
                    Add(c, node, alpha, canvas, t.SortingLayer, t.SortingOrder, false);
                    break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], alpha, raycast, canvas);
    }

    private void Add(Component c, Node node, float alpha, Canvas? canvas, string layer, int order, bool raycast)
    {
        long key;
        bool screen = canvas != null && canvas.RenderMode == CanvasRenderMode.ScreenSpace;
        if (screen)
        {
            // Screen canvases after every world layer.
            key = (1L << 48) + (((long)canvas!.SortingOrder + (1L << 24)) << 8);
        }
        else if (canvas != null)
        {
            key = ((long)SortingLayers.IndexOf(canvas.SortingLayer) << 32) + ((long)canvas.SortingOrder + int.MaxValue / 2);
        }
        else
        {
            key = ((long)SortingLayers.IndexOf(layer) << 32) + ((long)order + int.MaxValue / 2);
        }
        m_Items.Add(new DrawItem
        {
            Source = c,
            Node = node,
            World = node.WorldMatrix,
            Alpha = alpha,
            ScreenSpace = screen,
            Raycastable = raycast,
            SortKey = key,
            Sequence = m_Sequence++,
        });
    }
}
