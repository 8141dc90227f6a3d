using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Ui;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Node? PointerPress { get; internal set; }
    public Node? PointerDrag { get; internal set; }
    /// <summary>The node under the pointer when the event happened (for drops).</summary>
    public Node? PointerEnter { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler { void OnDrop(PointerEventData e); }

/// <summary>
/// The primary touch, fed by the host in world units, turned into UI pointer events on the top-most
/// picture under it. Touches that hit no picture are offered to the world listeners (the sea).
/// </summary>
public sealed class InputComponent
{
    private readonly PointerEventData m_Data = new();
    private bool m_WasDown;
    private Vector2 m_LastPosition;

    public const float DragThreshold = 0.12f;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    /// <summary>True while the current press started on no UI picture.</summary>
    public bool PressOnWorld { get; private set; }

    /// <summary>World presses (no UI under the pointer): position.</summary>
    public event Action<Vector2>? WorldPointerDown;
    public event Action<Vector2>? WorldPointerHeld;
    public event Action<Vector2>? WorldPointerUp;

    private Vector2 m_PendingPosition;
    private bool m_PendingDown;

    /// <summary>The host reports the pointer state once a frame.</summary>
    public void SetPointer(Vector2 worldPosition, bool down)
    {
        m_PendingPosition = worldPosition;
        m_PendingDown = down;
    }

    /// <summary>Runs the pointer against the drawn picture of the last frame.</summary>
    public void Update(RenderList pictures)
    {
        PointerPosition = m_PendingPosition;
        PointerHeld = m_PendingDown;
        PointerPressedThisFrame = m_PendingDown && !m_WasDown;
        PointerReleasedThisFrame = !m_PendingDown && m_WasDown;
        m_Data.Delta = PointerPosition - m_LastPosition;
        m_Data.Position = PointerPosition;
        m_LastPosition = PointerPosition;

        if (PointerPressedThisFrame)
        {
            var hit = pictures.Raycast(PointerPosition);
            m_Data.PressPosition = PointerPosition;
            m_Data.Dragging = false;
            m_Data.PointerDrag = null;
            m_Data.PointerEnter = hit;
            m_Data.PointerPress = hit == null ? null : FindHandlerNode<IPointerDownHandler, IPointerClickHandler, IBeginDragHandler>(hit);
            PressOnWorld = hit == null;
            if (hit == null)
            {
                WorldPointerDown?.Invoke(PointerPosition);
            }
            else if (m_Data.PointerPress != null)
            {
                foreach (var h in Handlers<IPointerDownHandler>(m_Data.PointerPress)) h.OnPointerDown(m_Data);
            }
        }
        else if (PointerHeld && m_WasDown)
        {
            if (PressOnWorld)
            {
                WorldPointerHeld?.Invoke(PointerPosition);
            }
            else if (m_Data.PointerPress != null)
            {
                if (!m_Data.Dragging && Vector2.Distance(PointerPosition, m_Data.PressPosition) > DragThreshold)
                {
                    var dragNode = FindHandlerNode<IBeginDragHandler, IDragHandler, IEndDragHandler>(m_Data.PointerPress);
                    if (dragNode != null)
                    {
                        m_Data.Dragging = true;
                        m_Data.PointerDrag = dragNode;
                        foreach (var h in Handlers<IBeginDragHandler>(dragNode)) h.OnBeginDrag(m_Data);
                    }
                }
                if (m_Data.Dragging && m_Data.PointerDrag != null)
                    foreach (var h in Handlers<IDragHandler>(m_Data.PointerDrag)) h.OnDrag(m_Data);
            }
        }

        if (PointerReleasedThisFrame)
        {
            if (PressOnWorld)
            {
                WorldPointerUp?.Invoke(PointerPosition);
            }
            else if (m_Data.PointerPress != null)
            {
                var under = pictures.Raycast(PointerPosition);
                m_Data.PointerEnter = under;
                var press = m_Data.PointerPress;
                foreach (var h in Handlers<IPointerUpHandler>(press)) h.OnPointerUp(m_Data);
                if (m_Data.Dragging && m_Data.PointerDrag != null)
                {
                    if (under != null)
                    {
                        var dropNode = FindHandlerNode<IDropHandler, IDropHandler, IDropHandler>(under);
                        if (dropNode != null) foreach (var h in Handlers<IDropHandler>(dropNode)) h.OnDrop(m_Data);
                    }
                    foreach (var h in Handlers<IEndDragHandler>(m_Data.PointerDrag)) h.OnEndDrag(m_Data);
                }
                else if (under != null && IsSelfOrDescendant(under, press))
                {
                    foreach (var h in Handlers<IPointerClickHandler>(press)) h.OnPointerClick(m_Data);
                }
            }
            m_Data.PointerPress = null;
            m_Data.PointerDrag = null;
            m_Data.Dragging = false;
            PressOnWorld = false;
        }
        m_WasDown = m_PendingDown;
    }

    private static bool IsSelfOrDescendant(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    private static Node? FindHandlerNode<T1, T2, T3>(Node start)
    {
        for (var n = start; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c.Enabled && (c is T1 || c is T2 || c is T3)) return n;
        return null;
    }

    private static IEnumerable<T> Handlers<T>(Node node) where T : class
    {
        foreach (var c in node.Components.ToArray())
            if (c.Enabled && c is T t) yield return t;
    }
}
