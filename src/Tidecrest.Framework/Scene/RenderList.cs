using System.Runtime.InteropServices;
using System.Numerics;
using Tidecrest.Framework.Ui;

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
    /// <summary>The nearest clip rectangle above the item (none: drawn whole); a renderer scissors to it.</summary>
    public ClipRect? Clip;
    internal long SortKey;
    internal int Sequence;
}

/// <summary>
/// Walks the scene tree and orders what is visible: world sprites by sorting layer and order, then
/// screen canvases by sorting order, each canvas in tree order. Every component that is an
/// <see cref="IDrawable"/> is one item, whatever its kind; drawing engines only execute the list.
/// </summary>
public sealed class RenderList
{
    private readonly List<DrawItem> m_Items = new();
    private int m_Sequence;

    /// <summary>Orders world pictures by the given layers (only "Default" when none are given).</summary>
    public RenderList(SortingLayers? layers = null) => Layers = layers ?? new SortingLayers();

    /// <summary>The sorting layers world pictures are ordered by.</summary>
    public SortingLayers Layers { get; }

    public IReadOnlyList<DrawItem> Items => m_Items;

    public void Build(SceneGraph graph) => Build(graph.Root);

    /// <summary>Orders what is visible under the node (the whole world when given the root).</summary>
    public void Build(Node root)
    {
        m_Items.Clear();
        m_Sequence = 0;
        Walk(root, 1f, true, null, null, false, Matrix3x2.Identity);
        SortItems();
    }

    /// <summary>
    /// Orders the items by key, then by when they were added. Key and sequence together are unique, so
    /// this is the one order any sort gives; the small keys are sorted and the items moved once, which
    /// is much cheaper than swapping whole items through a comparison delegate.
    /// </summary>
    private void SortItems()
    {
        var items = CollectionsMarshal.AsSpan(m_Items);
        int n = items.Length;
        if (m_Keys.Length < n) m_Keys = new DrawKey[Math.Max(n, m_Keys.Length * 2)];
        var keys = m_Keys.AsSpan(0, n);
        bool sorted = true;
        for (int i = 0; i < n; i++)
        {
            keys[i] = new DrawKey(items[i].SortKey, items[i].Sequence, i);
            if (i > 0 && sorted && DrawKey.Compare(keys[i - 1], keys[i]) > 0) sorted = false;
        }
        if (sorted) return;
        keys.Sort(default(DrawKeyOrder));
        if (m_Scratch.Length < n) m_Scratch = new DrawItem[Math.Max(n, m_Scratch.Length * 2)];
        var scratch = m_Scratch.AsSpan(0, n);
        items.CopyTo(scratch);
        for (int i = 0; i < n; i++) items[i] = scratch[keys[i].Index];
        // The scratch copy holds no references past the sort.
        scratch.Clear();
    }

    private DrawKey[] m_Keys = Array.Empty<DrawKey>();
    private DrawItem[] m_Scratch = Array.Empty<DrawItem>();

    private readonly record struct DrawKey(long SortKey, int Sequence, int Index)
    {
        public static int Compare(in DrawKey a, in DrawKey b)
        {
            int c = a.SortKey.CompareTo(b.SortKey);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    private readonly struct DrawKeyOrder : IComparer<DrawKey>
    {
        public int Compare(DrawKey a, DrawKey b) => DrawKey.Compare(a, b);
    }

    /// <param name="pressed">A pressed button above: <paramref name="press"/> holds its dip, applied after each world matrix.</param>
    private void Walk(Node node, float alpha, bool raycast, Canvas? canvas, ClipRect? clip, bool pressed, Matrix3x2 press)
    {
        if (!node.ActiveInHierarchy) return;
        CanvasGroup? group = null;
        Canvas? ownCanvas = null;
        Button? button = null;
        KeepOnScreen? keep = null;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when group == null: group = g; break;
                case Canvas c when ownCanvas == null: ownCanvas = c; break;
                case Button b when button == null: button = b; break;
                case ClipRect r when r.Enabled: clip = r; break;
                case KeepOnScreen k when k.Enabled: keep = k; break;
            }
        }
        // Placed before anything under it is added, so its pictures are drawn where they are kept.
        keep?.Clamp();
        if (group != null && group.Enabled)
        {
            alpha *= group.Alpha;
            raycast &= group.Interactable && group.BlocksRaycasts;
        }
        if (ownCanvas != null && ownCanvas.Enabled && (canvas == null || ownCanvas.OverrideSorting)) canvas = ownCanvas;
        if (alpha <= 0.001f) return;

        if (button != null && button.Enabled && button.PressScale != 1f)
        {
            // The dip scales the button and all it holds about the button's own origin; the node's scale
            // (which tweens may drive) is left alone.
            var world = node.WorldMatrix;
            Matrix3x2.Invert(world, out var inverse);
            press = inverse * Matrix3x2.CreateScale(button.PressScale) * world * press;
            pressed = true;
        }

        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c is not IDrawable d || !d.HasPicture) continue;
            Add(c, node, alpha, canvas, clip, d.SortingLayer, d.SortingOrder, raycast && d.RaycastTarget, pressed, press);
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], alpha, raycast, canvas, clip, pressed, press);
    }

    private void Add(Component c, Node node, float alpha, Canvas? canvas, ClipRect? clip, string layer, int order, bool raycast, bool pressed, in Matrix3x2 press)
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
            key = ((long)Layers.IndexOf(canvas.SortingLayer) << 32) + ((long)canvas.SortingOrder + int.MaxValue / 2);
        }
        else
        {
            key = ((long)Layers.IndexOf(layer) << 32) + ((long)order + int.MaxValue / 2);
        }
        m_Items.Add(new DrawItem
        {
            Source = c,
            Node = node,
            World = pressed ? node.WorldMatrix * press : node.WorldMatrix,
            Alpha = alpha,
            ScreenSpace = screen,
            Raycastable = raycast,
            Clip = clip,
            SortKey = key,
            Sequence = m_Sequence++,
        });
    }
}
