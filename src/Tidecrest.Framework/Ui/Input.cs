using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Ui;

/// <summary>What a pointer handler is told. Positions are on the screen canvases unless named otherwise.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer on the screen canvases (canvas units: 100 design pixels, centre origin, +Y up).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>The pointer in screen (design) pixels, top-left origin.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>The pointer in the world (the sea), through the camera at rest.</summary>
    public Vector2 WorldPosition { get; internal set; }
    /// <summary>Where the press began, on the screen canvases.</summary>
    public Vector2 PressPosition { get; internal set; }
    public Vector2 PressScreenPosition { get; internal set; }
    /// <summary>Movement since the last frame, on the screen canvases.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Wheel notches this frame (positive: away from the player, which scrolls content down).</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The node that took the press (the nearest with pointer handlers).</summary>
    public Node? PointerPress { get; internal set; }
    /// <summary>The node being dragged (the nearest with drag handlers).</summary>
    public Node? PointerDrag { get; internal set; }
    /// <summary>The picture under the pointer when the event happened (at a drop: under the dragged widget).</summary>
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
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// The primary touch and the keyboard. The host feeds the pointer once a frame in screen (design) pixels;
/// here, and only here, it is turned into canvas and world points (<see cref="CameraComponent"/>), and
/// run against the pictures drawn last frame (<see cref="Raycaster"/>): pointer events go to the
/// top-most picture's handlers; touches that hit no picture go to the world listeners (the sea). While
/// a drag runs, the dragged widget and its children are left out of the drop's hit-test, so a drop
/// lands on what lies under it. The host also reports which keys are held (<see cref="SetKey"/>); the
/// game reads them here, and presses a control from a key through the same hit-test a tap takes
/// (<see cref="PressFromKey"/>, <see cref="ReleaseFromKey"/>).
/// </summary>
public sealed class InputComponent
{
    /// <summary>How far (design pixels) a press must travel before it becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private readonly CameraComponent m_Camera;
    private readonly PointerEventData m_Data = new();
    private RenderList? m_Pictures;
    private bool m_WasDown;
    private Vector2 m_LastCanvas;
    private Node? m_PressHit;
    private bool m_PressInteractable;

    private Vector2 m_PendingScreen;
    private bool m_PendingDown;
    private float m_PendingWheel;

    private long m_Updates;
    private long m_OverUiUpdate = -1;
    private bool m_OverUi;

    private readonly bool[] m_PendingKeys = new bool[KeyNames.Count];
    private readonly bool[] m_Keys = new bool[KeyNames.Count];
    private readonly bool[] m_KeysBefore = new bool[KeyNames.Count];
    private bool m_AnyKeyChange;
    private bool m_AnyKeyHeld;
    private readonly PointerEventData m_KeyData = new();

    public InputComponent() : this(new CameraComponent()) { }

    public InputComponent(CameraComponent camera)
    {
        m_Camera = camera ?? throw new ArgumentNullException(nameof(camera));
    }

    public CameraComponent Camera => m_Camera;

    /// <summary>The pointer in screen (design) pixels.</summary>
    public Vector2 ScreenPosition { get; private set; }
    /// <summary>The pointer on the screen canvases.</summary>
    public Vector2 CanvasPosition { get; private set; }
    /// <summary>The pointer in the world, through the camera at rest (a shake does not move it).</summary>
    public Vector2 WorldPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    /// <summary>True while the current press started on no UI picture.</summary>
    public bool PressOnWorld { get; private set; }
    /// <summary>True while a drag runs.</summary>
    public bool Dragging => m_Data.Dragging;
    /// <summary>The widget being dragged, if any.</summary>
    public Node? DraggedNode => m_Data.PointerDrag;

    /// <summary>Asked before the pictures are hit-tested, so a list left unbuilt is built first (the engine's <see cref="Engine.PicturesOnDemand"/>).</summary>
    public Action? PicturesNeeded { get; set; }

    /// <summary>True when the next update will hit-test: the pointer is or was pressed, or the wheel turned.</summary>
    public bool NeedsPictures => m_PendingDown || m_WasDown || m_PendingWheel != 0f;

    /// <summary>World presses (no UI under the pointer), with the world position.</summary>
    public event Action<Vector2>? WorldPointerDown;
    public event Action<Vector2>? WorldPointerHeld;
    public event Action<Vector2>? WorldPointerUp;

    /// <summary>The host reports the pointer once a frame: where it is in design pixels and whether it is down.</summary>
    public void SetPointer(Vector2 screenPosition, bool down)
    {
        m_PendingScreen = screenPosition;
        m_PendingDown = down;
    }

    /// <summary>The host reports wheel movement (notches) since the last frame.</summary>
    public void AddWheel(float notches) => m_PendingWheel += notches;

    /// <summary>The host reports whether a key is held; it stays so until reported otherwise.</summary>
    public void SetKey(Key key, bool down)
    {
        if (key == Key.None || (int)key >= KeyNames.Count) return;
        m_PendingKeys[(int)key] = down;
    }

    /// <summary>Only this key is held (none for <see cref="Key.None"/>): what a feeder that holds one key at a time reports.</summary>
    public void HoldOnly(Key key)
    {
        Array.Clear(m_PendingKeys);
        SetKey(key, true);
    }

    /// <summary>Every key is let go (the host's window lost the keyboard, or something outside the game holds the screen).</summary>
    public void ReleaseAllKeys() => Array.Clear(m_PendingKeys);

    /// <summary>True while the key is held in this frame.</summary>
    public bool IsKeyDown(Key key) => key != Key.None && (int)key < KeyNames.Count && m_Keys[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool KeyPressed(Key key) => IsKeyDown(key) && !m_KeysBefore[(int)key];

    /// <summary>True in the frame the key came up.</summary>
    public bool KeyReleased(Key key) => key != Key.None && (int)key < KeyNames.Count && !m_Keys[(int)key] && m_KeysBefore[(int)key];

    /// <summary>True when some key went down or came up in this frame.</summary>
    public bool AnyKeyChanged => m_AnyKeyChange;

    /// <summary>True while any key is held.</summary>
    public bool AnyKeyHeld => m_AnyKeyHeld;

    /// <summary>
    /// A key presses a control as a tap at the control's centre would: the pictures drawn last frame are
    /// hit-tested there, and only when the control itself would take that press (nothing over it: no
    /// pop-up, no mask, no canvas group that holds the pointer) does it get its pointer-down. Returns the
    /// control that took the press, or null when a tap there would not reach it.
    /// </summary>
    public Node? PressFromKey(Node? control)
    {
        if (!TakesTapAtCentre(control)) return null;
        Send<IPointerDownHandler>(control!, m_KeyData, static (h, e) => h.OnPointerDown(e));
        return control;
    }

    /// <summary>
    /// The key that pressed the control comes up: the control gets its pointer-up, and its click when a
    /// tap there would still reach it (what covered it meanwhile keeps the click, as it keeps a tap's).
    /// True when it was clicked.
    /// </summary>
    public bool ReleaseFromKey(Node? control, bool click = true)
    {
        if (control == null) return false;
        Send<IPointerUpHandler>(control, m_KeyData, static (h, e) => h.OnPointerUp(e));
        if (!click || !TakesTapAtCentre(control)) return false;
        Send<IPointerClickHandler>(control, m_KeyData, static (h, e) => h.OnPointerClick(e));
        return true;
    }

    /// <summary>True when a tap at the centre of the control would press it (and it responds).</summary>
    public bool TakesTapAtCentre(Node? control)
    {
        if (control == null || !control.ActiveInHierarchy) return false;
        PicturesNeeded?.Invoke();
        if (m_Pictures == null) return false;
        var canvas = control.WorldPosition2;
        var screen = m_Camera.CanvasToScreen(canvas);
        if (!Raycaster.Raycast(m_Pictures, canvas, m_Camera.ScreenToWorld(screen), null, out var hit) || !hit.Interactable) return false;
        var taker = FindHandlerNode<IPointerDownHandler, IPointerClickHandler, IPointerUpHandler, IBeginDragHandler>(hit.Node);
        if (taker != control) return false;
        m_KeyData.Position = canvas;
        m_KeyData.ScreenPosition = screen;
        m_KeyData.WorldPosition = m_Camera.ScreenToWorld(screen);
        m_KeyData.PressPosition = canvas;
        m_KeyData.PressScreenPosition = screen;
        m_KeyData.Delta = Vector2.Zero;
        m_KeyData.PointerPress = control;
        m_KeyData.PointerEnter = hit.Node;
        return true;
    }
    private readonly System.Text.StringBuilder m_PendingText = new();
    private int m_PendingErase;

    /// <summary>The host reports text typed (or pasted) since the last frame.</summary>
    public void AddText(string text)
    {
        if (m_PendingText.Length < MaxTextPerFrame) m_PendingText.Append(text.AsSpan(0, Math.Min(text.Length, MaxTextPerFrame - m_PendingText.Length)));
    }

    /// <summary>The host reports a press of the key that erases the character before the caret.</summary>
    public void AddErase() => m_PendingErase++;

    /// <summary>The most text taken in one frame (a paste of more is cut).</summary>
    public const int MaxTextPerFrame = 1 << 20;

    /// <summary>Text typed in this frame, for the text field that has the keyboard (empty when none was).</summary>
    public string TypedText { get; private set; } = string.Empty;
    /// <summary>Presses of the erase key in this frame.</summary>
    public int Erased { get; private set; }

    /// <summary>True when the pointer is over a UI picture (of the last drawn frame).</summary>
    public bool IsPointerOverUI()
    {
        if (m_Pictures == null) return false;
        if (m_OverUiUpdate != m_Updates)
        {
            PicturesNeeded?.Invoke();
            m_OverUiUpdate = m_Updates;
            m_OverUi = Raycaster.Raycast(m_Pictures, CanvasPosition, WorldPosition, null, out _);
        }
        return m_OverUi;
    }

    /// <summary>The top-most picture under a screen point of the last drawn frame.</summary>
    public bool Raycast(Vector2 screenPosition, out PointerHit hit, Node? ignore = null)
    {
        PicturesNeeded?.Invoke();
        if (m_Pictures == null)
        {
            hit = default;
            return false;
        }
        return Raycaster.Raycast(m_Pictures, m_Camera.ScreenToCanvas(screenPosition), m_Camera.ScreenToWorld(screenPosition), ignore, out hit);
    }

    /// <summary>Runs the pointer against the pictures drawn last frame.</summary>
    public void Update(RenderList pictures)
    {
        m_Pictures = pictures;
        m_Updates++;
        ScreenPosition = m_PendingScreen;
        CanvasPosition = m_Camera.ScreenToCanvas(ScreenPosition);
        WorldPosition = m_Camera.ScreenToWorld(ScreenPosition);
        PointerHeld = m_PendingDown;
        PointerPressedThisFrame = m_PendingDown && !m_WasDown;
        PointerReleasedThisFrame = !m_PendingDown && m_WasDown;
        float wheel = m_PendingWheel;
        m_PendingWheel = 0f;
        UpdateKeys();
        TypedText = m_PendingText.Length == 0 ? string.Empty : m_PendingText.ToString();
        m_PendingText.Clear();
        Erased = m_PendingErase;
        m_PendingErase = 0;

        m_Data.Position = CanvasPosition;
        m_Data.ScreenPosition = ScreenPosition;
        m_Data.WorldPosition = WorldPosition;
        m_Data.Delta = CanvasPosition - m_LastCanvas;
        m_Data.ScrollDelta = 0f;
        m_LastCanvas = CanvasPosition;

        if (PointerPressedThisFrame) Press(pictures);
        else if (PointerHeld && m_WasDown) Hold();
        if (PointerReleasedThisFrame) Release(pictures);
        if (wheel != 0f) Scroll(pictures, wheel);
        m_WasDown = m_PendingDown;
    }

    private void UpdateKeys()
    {
        m_AnyKeyChange = false;
        m_AnyKeyHeld = false;
        for (int i = 1; i < KeyNames.Count; i++)
        {
            m_KeysBefore[i] = m_Keys[i];
            m_Keys[i] = m_PendingKeys[i];
            if (m_Keys[i] != m_KeysBefore[i]) m_AnyKeyChange = true;
            if (m_Keys[i]) m_AnyKeyHeld = true;
        }
    }

    private void Press(RenderList pictures)
    {
        bool any = Raycaster.Raycast(pictures, CanvasPosition, WorldPosition, null, out var hit);
        m_Data.PressPosition = CanvasPosition;
        m_Data.PressScreenPosition = ScreenPosition;
        m_Data.Dragging = false;
        m_Data.PointerDrag = null;
        m_Data.PointerEnter = any ? hit.Node : null;
        m_PressHit = any ? hit.Node : null;
        m_PressInteractable = any && hit.Interactable;
        PressOnWorld = !any;
        if (!any)
        {
            m_Data.PointerPress = null;
            Invoke(WorldPointerDown, WorldPosition, "down");
            return;
        }
        // A picture that takes the pointer without responding swallows the press.
        m_Data.PointerPress = m_PressInteractable
            ? FindHandlerNode<IPointerDownHandler, IPointerClickHandler, IPointerUpHandler, IBeginDragHandler>(hit.Node)
            : null;
        if (m_Data.PointerPress != null) Send<IPointerDownHandler>(m_Data.PointerPress, static (h, e) => h.OnPointerDown(e));
    }

    private void Hold()
    {
        if (PressOnWorld)
        {
            Invoke(WorldPointerHeld, WorldPosition, "held");
            return;
        }
        if (!m_PressInteractable || m_PressHit == null) return;
        if (!m_Data.Dragging && Vector2.Distance(ScreenPosition, m_Data.PressScreenPosition) > DragThreshold)
        {
            var dragNode = FindHandlerNode<IBeginDragHandler, IDragHandler, IEndDragHandler, IEndDragHandler>(m_PressHit);
            if (dragNode != null)
            {
                m_Data.Dragging = true;
                m_Data.PointerDrag = dragNode;
                Send<IBeginDragHandler>(dragNode, static (h, e) => h.OnBeginDrag(e));
            }
        }
        if (m_Data.Dragging && m_Data.PointerDrag != null) Send<IDragHandler>(m_Data.PointerDrag, static (h, e) => h.OnDrag(e));
    }

    private void Release(RenderList pictures)
    {
        if (PressOnWorld)
        {
            Invoke(WorldPointerUp, WorldPosition, "up");
        }
        else if (m_Data.PointerPress != null || m_Data.Dragging)
        {
            var drag = m_Data.Dragging ? m_Data.PointerDrag : null;
            bool any = Raycaster.Raycast(pictures, CanvasPosition, WorldPosition, drag, out var under);
            m_Data.PointerEnter = any ? under.Node : null;
            var press = m_Data.PointerPress;
            if (press != null) Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            if (drag != null)
            {
                if (any && under.Interactable)
                {
                    var dropNode = FindHandlerNode<IDropHandler>(under.Node);
                    if (dropNode != null) Send<IDropHandler>(dropNode, static (h, e) => h.OnDrop(e));
                }
                Send<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
            }
            else if (press != null && any && Raycaster.IsSelfOrDescendant(under.Node, press))
            {
                Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
            }
        }
        m_Data.PointerPress = null;
        m_Data.PointerDrag = null;
        m_Data.Dragging = false;
        m_PressHit = null;
        m_PressInteractable = false;
        PressOnWorld = false;
    }

    private void Scroll(RenderList pictures, float wheel)
    {
        if (!Raycaster.Raycast(pictures, CanvasPosition, WorldPosition, null, out var hit) || !hit.Interactable) return;
        var node = FindHandlerNode<IScrollHandler>(hit.Node);
        if (node == null) return;
        m_Data.ScrollDelta = wheel;
        m_Data.PointerEnter = hit.Node;
        Send<IScrollHandler>(node, static (h, e) => h.OnScroll(e));
        m_Data.ScrollDelta = 0f;
    }

    private static void Invoke(Action<Vector2>? listeners, Vector2 at, string what)
    {
        if (listeners == null) return;
        try
        {
            listeners(at);
        }
        catch (Exception ex)
        {
            Log.Error("World pointer {0} listener failed: {1}", what, ex);
        }
    }

    private static Node? FindHandlerNode<T>(Node start) => FindHandlerNode<T, T, T, T>(start);

    /// <summary>The node itself or its nearest ancestor with an enabled handler of one of the kinds.</summary>
    private static Node? FindHandlerNode<T1, T2, T3, T4>(Node start)
    {
        for (var n = start; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Enabled && (c is T1 || c is T2 || c is T3 || c is T4)) return n;
            }
        }
        return null;
    }

    /// <summary>Calls every enabled handler of the kind on the node; a failing one is logged and the others still run.</summary>
    private void Send<T>(Node node, Action<T, PointerEventData> call) where T : class => Send(node, m_Data, call);

    private static void Send<T>(Node node, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var comps = node.Components;
        int count = comps.Count;
        if (count == 0) return;
        // Handlers may add or remove components; the ones present now are called.
        Component[] snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++) snapshot[i] = comps[i];
            for (int i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (!c.Enabled || c.Node != node || c is not T handler) continue;
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    Log.Error("Pointer handler '{0}' on '{1}' failed: {2}", c.GetType().Name, node.Name, ex);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
    }
}
