using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Ui;

/// <summary>A component of a list cell that is told which row the cell now shows.</summary>
public interface IRecyclingCell
{
    void OnRowShown(RecyclingList list, int index);
}

/// <summary>
/// A vertical list of many rows that keeps only the cells it shows: the rows inside the viewport (and
/// the one cut by its lower edge) have a cell each, taken back and filled again as the list scrolls.
/// </summary>
/// <remarks>
/// The list's node is the viewport, centred on the node, <see cref="ViewportSize"/> in local units;
/// row 0 sits at its top. Cells come from <see cref="CreateCell"/> and hang under the child "Content";
/// each time a cell shows a row, <see cref="FillCell"/> and every <see cref="IRecyclingCell"/> on the
/// cell are told the row's index. Drags (canvas units) scroll the rows and leave them gliding
/// (<see cref="DecelerationRate"/>); the wheel scrolls by <see cref="WheelStep"/>; the position is kept
/// between 0 and <see cref="MaxScroll"/>. A <see cref="ClipRect"/> on the node keeps the pointer (and the
/// drawing, where the renderer honours it) inside the viewport. Drags start on the pictures of the rows
/// (or a picture the game puts on the viewport).
/// </remarks>
public sealed class RecyclingList : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private readonly List<(int Index, Node Cell)> m_Active = new();
    private readonly Stack<Node> m_Free = new();
    private float[] m_Tops = { 0f };
    private Node? m_Content;
    private ClipRect? m_Clip;
    private Vector2 m_ViewportSize = new(4f, 6f);
    private float m_RowHeight = 1f;
    private float m_Spacing;
    private float m_PaddingTop;
    private float m_PaddingBottom;
    private int m_Count;
    private float m_Scroll;
    private float m_Velocity;
    private bool m_Dragging;
    private float m_DragStartScroll;
    private float m_LastFrameSeconds = 1f / 30f;
    private bool m_LayoutDirty = true;

    /// <summary>Makes a new, empty cell node (it is placed, shown and filled by the list).</summary>
    public Func<Node>? CreateCell { get; set; }
    /// <summary>Fills a cell with the row of the index.</summary>
    public Action<Node, int>? FillCell { get; set; }
    /// <summary>Height of each row; null uses <see cref="RowHeight"/> for all.</summary>
    public Func<int, float>? RowHeightOf { get; set; }

    public Vector2 ViewportSize
    {
        get => m_ViewportSize;
        set { m_ViewportSize = value; if (m_Clip != null) m_Clip.Size = value; Relayout(); }
    }

    public float RowHeight { get => m_RowHeight; set { m_RowHeight = value; Relayout(); } }
    public float Spacing { get => m_Spacing; set { m_Spacing = value; Relayout(); } }
    public float PaddingTop { get => m_PaddingTop; set { m_PaddingTop = value; Relayout(); } }
    public float PaddingBottom { get => m_PaddingBottom; set { m_PaddingBottom = value; Relayout(); } }

    /// <summary>Share of the glide speed still there after one second (0 stops at once).</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public bool Inertia { get; set; } = true;
    /// <summary>Local units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 1f;

    public int Count => m_Count;
    public Node Content => m_Content ?? throw new InvalidOperationException("The list is not on a node.");
    /// <summary>How far the rows are scrolled up, in local units: 0 shows the first row at the top.</summary>
    public float ScrollPosition { get => m_Scroll; set => SetScroll(value, stopGlide: true); }
    public float ContentHeight => m_Tops[m_Count] + m_PaddingBottom;
    public float MaxScroll => MathF.Max(0f, ContentHeight - m_ViewportSize.Y);
    /// <summary>Glide speed in local units per second (positive: rows moving up).</summary>
    public float Velocity => m_Velocity;
    public bool IsDragging => m_Dragging;
    /// <summary>Cells made so far (shown or waiting).</summary>
    public int CellCount => m_Active.Count + m_Free.Count;
    public int VisibleCellCount => m_Active.Count;

    /// <summary>Told when the scroll position changes.</summary>
    public event Action<float>? ScrollChanged;

    /// <summary>The cell showing the row, if the row is visible.</summary>
    public Node? GetCell(int index)
    {
        foreach (var (i, cell) in m_Active) if (i == index) return cell;
        return null;
    }

    /// <summary>The top of the row below the content's top, in local units.</summary>
    public float RowTop(int index) => m_Tops[Math.Clamp(index, 0, m_Count)];

    public float RowHeightAt(int index) => Height(index);

    protected override void Awake()
    {
        var node = Transform;
        m_Content = node.FindChild("Content") ?? node.CreateChild("Content");
        m_Clip = node.GetOrAddComponent<ClipRect>();
        m_Clip.Size = m_ViewportSize;
    }

    /// <summary>Sets how many rows there are; visible cells are filled again. The position is kept where it still fits.</summary>
    public void SetCount(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "A list has no fewer than 0 rows.");
        m_Count = count;
        RebuildTops();
        foreach (var (_, cell) in m_Active) Recycle(cell);
        m_Active.Clear();
        SetScroll(m_Scroll, stopGlide: false);
        Layout();
    }

    /// <summary>Fills every visible cell again (the rows' data changed).</summary>
    public void RefreshCells()
    {
        foreach (var (i, cell) in m_Active) Fill(cell, i);
    }

    /// <summary>Scrolls so the row's top meets the viewport's top (as far as the list can go).</summary>
    public void ScrollTo(int index)
    {
        if (m_Count == 0) return;
        index = Math.Clamp(index, 0, m_Count - 1);
        SetScroll(m_Tops[index] - m_PaddingTop, stopGlide: true);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        m_Dragging = true;
        m_Velocity = 0f;
        m_DragStartScroll = m_Scroll;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!m_Dragging) return;
        float scale = MathF.Abs(Transform.LossyScale.Y);
        if (scale < 1e-6f) return;
        // Follow the finger from where it pressed, so the travel before the drag began counts too.
        float before = m_Scroll;
        SetScroll(m_DragStartScroll + (e.Position.Y - e.PressPosition.Y) / scale, stopGlide: false);
        float speed = (m_Scroll - before) / MathF.Max(1e-4f, m_LastFrameSeconds);
        m_Velocity = m_Velocity * 0.4f + speed * 0.6f;
    }

    public void OnEndDrag(PointerEventData e)
    {
        m_Dragging = false;
        if (!Inertia) m_Velocity = 0f;
    }

    public void OnScroll(PointerEventData e)
    {
        m_Velocity = 0f;
        SetScroll(m_Scroll - e.ScrollDelta * WheelStep, stopGlide: true);
    }

    protected override void OnDisable()
    {
        m_Dragging = false;
        m_Velocity = 0f;
    }

    protected internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (realElapseSeconds > 0f) m_LastFrameSeconds = realElapseSeconds;
        if (!m_Dragging && m_Velocity != 0f && realElapseSeconds > 0f)
        {
            float before = m_Scroll;
            SetScroll(m_Scroll + m_Velocity * realElapseSeconds, stopGlide: false);
            if (m_Scroll == before && m_Velocity != 0f) m_Velocity = 0f; // met an end
            m_Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), realElapseSeconds);
            if (MathF.Abs(m_Velocity) < 0.01f) m_Velocity = 0f;
        }
        if (m_LayoutDirty) Layout();
    }

    private void Relayout()
    {
        RebuildTops();
        SetScroll(m_Scroll, stopGlide: false);
        m_LayoutDirty = true;
        if (Node != null) Layout();
    }

    private float Height(int index)
    {
        if (RowHeightOf == null) return m_RowHeight;
        float h;
        try
        {
            h = RowHeightOf(index);
        }
        catch (Exception ex)
        {
            Log.Error("Row height of '{0}' row {1} failed: {2}", Name, index, ex);
            h = m_RowHeight;
        }
        return float.IsFinite(h) && h > 0f ? h : m_RowHeight;
    }

    private void RebuildTops()
    {
        if (m_Tops.Length < m_Count + 1) m_Tops = new float[m_Count + 1];
        float y = m_PaddingTop;
        for (int i = 0; i < m_Count; i++)
        {
            m_Tops[i] = y;
            y += Height(i) + (i < m_Count - 1 ? m_Spacing : 0f);
        }
        m_Tops[m_Count] = y;
    }

    private void SetScroll(float value, bool stopGlide)
    {
        if (stopGlide) m_Velocity = 0f;
        float clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxScroll) : 0f;
        if (clamped == m_Scroll) return;
        m_Scroll = clamped;
        m_LayoutDirty = true;
        if (Node != null) Layout();
        var listeners = ScrollChanged;
        if (listeners == null) return;
        try { listeners(m_Scroll); }
        catch (Exception ex) { Log.Error("Scroll listener of '{0}' failed: {1}", Name, ex); }
    }

    /// <summary>Index of the last row whose top is at or above the offset (0 when none).</summary>
    private int RowAt(float offset)
    {
        int lo = 0, hi = m_Count - 1, found = 0;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (m_Tops[mid] <= offset) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    private void Layout()
    {
        m_LayoutDirty = false;
        if (m_Content == null) return;
        m_Content.LocalPosition = new Vector3(0f, m_Scroll, 0f);
        int first = 0, last = -1;
        if (m_Count > 0)
        {
            first = RowAt(m_Scroll);
            // A row that ends in the gap above the viewport is not shown.
            if (first < m_Count - 1 && m_Tops[first] + Height(first) <= m_Scroll) first++;
            last = RowAt(m_Scroll + m_ViewportSize.Y);
            if (last > first && m_Tops[last] >= m_Scroll + m_ViewportSize.Y) last--;
        }
        for (int k = m_Active.Count - 1; k >= 0; k--)
        {
            var (i, cell) = m_Active[k];
            if (i >= first && i <= last) continue;
            Recycle(cell);
            m_Active.RemoveAt(k);
        }
        for (int i = first; i <= last; i++)
        {
            if (GetCell(i) != null) continue;
            var cell = TakeCell();
            if (cell == null) return;
            float h = Height(i);
            cell.LocalPosition = new Vector3(0f, m_ViewportSize.Y / 2f - m_Tops[i] - h / 2f, 0f);
            cell.SetActive(true);
            m_Active.Add((i, cell));
            Fill(cell, i);
        }
    }

    private Node? TakeCell()
    {
        if (m_Free.Count > 0) return m_Free.Pop();
        if (CreateCell == null)
        {
            Log.Warning("Recycling list '{0}' has no cell maker.", Name);
            return null;
        }
        Node cell;
        try
        {
            cell = CreateCell();
        }
        catch (Exception ex)
        {
            Log.Error("Making a cell of '{0}' failed: {1}", Name, ex);
            return null;
        }
        cell.SetParent(m_Content);
        return cell;
    }

    private void Recycle(Node cell)
    {
        cell.SetActive(false);
        m_Free.Push(cell);
    }

    private void Fill(Node cell, int index)
    {
        try
        {
            FillCell?.Invoke(cell, index);
        }
        catch (Exception ex)
        {
            Log.Error("Filling row {0} of '{1}' failed: {2}", index, Name, ex);
        }
        var comps = cell.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IRecyclingCell c || !comps[i].Enabled) continue;
            try
            {
                c.OnRowShown(this, index);
            }
            catch (Exception ex)
            {
                Log.Error("Cell of row {0} of '{1}' failed: {2}", index, Name, ex);
            }
        }
    }
}
