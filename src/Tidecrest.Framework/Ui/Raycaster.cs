using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Ui;

/// <summary>
/// Lets a widget answer "not me" for a point that falls on one of its pictures (or its children's):
/// the pointer then looks through to what lies below. The tutorial mask lets touches through its hole
/// this way; a dragged cannon lets the drop see the slot under it.
/// </summary>
public interface IHitTestFilter
{
    /// <summary>
    /// True when the point hits. <paramref name="point"/> is in the space the picture is drawn in: canvas
    /// units for pictures on screen canvases, world units otherwise (the same space as node positions).
    /// </summary>
    bool IsRaycastLocationValid(Vector2 point);
}

/// <summary>A drawn component with its own hit shape (pictures other than <see cref="Image"/>).</summary>
public interface IHitShape
{
    /// <summary>False keeps the component out of hit-testing altogether.</summary>
    bool RaycastTarget { get; }

    /// <summary>True when the point, in the node's own (local) space, lies on the shape.</summary>
    bool HitTestLocal(Vector2 localPoint);
}

/// <summary>What the pointer found.</summary>
public readonly struct PointerHit
{
    public PointerHit(Node node, Component source, bool screenSpace, bool interactable)
    {
        Node = node;
        Source = source;
        ScreenSpace = screenSpace;
        Interactable = interactable;
    }

    /// <summary>The node of the picture that was hit.</summary>
    public Node Node { get; }
    /// <summary>The picture component (an <see cref="Image"/> or an <see cref="IHitShape"/>).</summary>
    public Component Source { get; }
    public bool ScreenSpace { get; }
    /// <summary>False when a canvas group above says the picture takes the pointer but does not respond.</summary>
    public bool Interactable { get; }
}

/// <summary>
/// Hit-testing of what was drawn: the top-most picture under a point, pictures on screen canvases
/// tested at the canvas point and world pictures at the world point. A picture is a target when it says
/// so (<see cref="Image.RaycastTarget"/>, <see cref="IHitShape.RaycastTarget"/>), no canvas group above
/// it lets the pointer pass (<see cref="CanvasGroup.BlocksRaycasts"/> false), every
/// <see cref="IHitTestFilter"/> on it and above it accepts the point, and the point lies inside every
/// <see cref="ClipRect"/> above it. A canvas group that is not interactable still takes the pointer,
/// but the hit is reported as not interactable.
/// </summary>
public static class Raycaster
{
    /// <summary>
    /// The top-most target under the point, leaving out <paramref name="ignore"/> and everything below it
    /// (the widget being dragged). False when the pointer is over no picture.
    /// </summary>
    public static bool Raycast(RenderList pictures, Vector2 canvasPoint, Vector2 worldPoint, Node? ignore, out PointerHit hit)
    {
        var items = pictures.Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var point = item.ScreenSpace ? canvasPoint : worldPoint;
            if (!ShapeContains(item, point)) continue;
            var node = item.Node;
            if (ignore != null && IsSelfOrDescendant(node, ignore)) continue;
            if (!AncestorsAccept(node, point, out bool interactable)) continue;
            hit = new PointerHit(node, item.Source, item.ScreenSpace, interactable);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>Every target under the point, top-most first; returns how many were written.</summary>
    public static int RaycastAll(RenderList pictures, Vector2 canvasPoint, Vector2 worldPoint, Span<PointerHit> hits)
    {
        int count = 0;
        var items = pictures.Items;
        for (int i = items.Count - 1; i >= 0 && count < hits.Length; i--)
        {
            var item = items[i];
            var point = item.ScreenSpace ? canvasPoint : worldPoint;
            if (!ShapeContains(item, point)) continue;
            if (!AncestorsAccept(item.Node, point, out bool interactable)) continue;
            hits[count++] = new PointerHit(item.Node, item.Source, item.ScreenSpace, interactable);
        }
        return count;
    }

    public static bool IsSelfOrDescendant(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    private static bool ShapeContains(in DrawItem item, Vector2 point)
    {
        switch (item.Source)
        {
            case Image img:
                if (!img.RaycastTarget) return false;
                if (!ToLocal(item.World, point, out var local)) return false;
                return MathF.Abs(local.X) <= img.Size.X / 2f && MathF.Abs(local.Y) <= img.Size.Y / 2f;
            case IHitShape shape:
                if (!shape.RaycastTarget) return false;
                return ToLocal(item.World, point, out var l) && shape.HitTestLocal(l);
            default:
                return false;
        }
    }

    private static bool ToLocal(Matrix3x2 world, Vector2 point, out Vector2 local)
    {
        if (!Matrix3x2.Invert(world, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(point, inv);
        return true;
    }

    private static bool AncestorsAccept(Node node, Vector2 point, out bool interactable)
    {
        interactable = true;
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Enabled) continue;
                switch (c)
                {
                    case CanvasGroup group:
                        if (!group.BlocksRaycasts) return false;
                        if (!group.Interactable) interactable = false;
                        break;
                    case ClipRect clip:
                        if (!clip.Contains(point)) return false;
                        break;
                    case IHitTestFilter filter:
                        bool valid;
                        try
                        {
                            valid = filter.IsRaycastLocationValid(point);
                        }
                        catch (Exception ex)
                        {
                            Log.Error("Hit-test filter '{0}' on '{1}' failed: {2}", c.GetType().Name, n.Name, ex);
                            valid = true;
                        }
                        if (!valid) return false;
                        break;
                }
            }
        }
        return true;
    }
}

/// <summary>
/// A rectangle that clips its subtree: pictures below it are hit (and, where the renderer honours it,
/// drawn) only inside it. <see cref="Size"/> is in the node's local units, centred on the node
/// (with <see cref="Offset"/>), like an <see cref="Image"/>'s.
/// </summary>
public sealed class ClipRect : Component
{
    public Vector2 Size { get; set; } = new(1f, 1f);
    public Vector2 Offset { get; set; }

    /// <summary>True when the point (in the node's drawing space) lies inside the rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        var node = Node;
        if (node == null) return true;
        if (!Matrix3x2.Invert(node.WorldMatrix, out var inv)) return false;
        var local = Vector2.Transform(point, inv) - Offset;
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }

    /// <summary>The four corners in drawing space (canvas or world units), counter-clockwise from the bottom left.</summary>
    public void GetCorners(Span<Vector2> corners)
    {
        var m = Node?.WorldMatrix ?? Matrix3x2.Identity;
        var h = Size / 2f;
        corners[0] = Vector2.Transform(Offset + new Vector2(-h.X, -h.Y), m);
        corners[1] = Vector2.Transform(Offset + new Vector2(h.X, -h.Y), m);
        corners[2] = Vector2.Transform(Offset + new Vector2(h.X, h.Y), m);
        corners[3] = Vector2.Transform(Offset + new Vector2(-h.X, h.Y), m);
    }

    /// <summary>The nearest enabled clip on the node or above it, or none.</summary>
    public static ClipRect? Find(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ClipRect clip && clip.Enabled) return clip;
        }
        return null;
    }

    /// <summary>
    /// The axis-aligned rectangle, in screen (design) pixels, that a picture drawn under this clip may
    /// cover: what a renderer passes to its scissor. World pictures are shifted by the camera's shake as
    /// their drawing is.
    /// </summary>
    public (float X, float Y, float Width, float Height) ScreenBounds(CameraComponent camera, bool screenSpace)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = screenSpace ? camera.CanvasToScreen(c[i]) : camera.WorldToScreen(c[i] - camera.ShakeOffset);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return (x0, y0, x1 - x0, y1 - y0);
    }
}
