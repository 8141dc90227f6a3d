using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Physics;

/// <summary>
/// 2D colliders of one engine's scene: overlap queries, and trigger contacts delivered in the physics
/// step after the entities' updates.
/// </summary>
/// <remarks>
/// Each step: rigid bodies move; the colliders' world shapes are taken and put in a uniform grid of
/// <see cref="CellSize"/> cells; pairs of touching colliders (at least one a trigger, on layers that
/// meet, not on the same node) are found; then exits, enters and stays are delivered, in that order,
/// each sorted by the pair's registration ids, once per pair per frame, to the
/// <see cref="ITriggerHandler"/> components on both nodes. A collider that leaves (disabled, hidden,
/// pooled, destroyed) ends its contacts at once: the partner still present is told its exit in the next
/// delivery, the leaver is told nothing and comes back, if it does, with no contacts.
/// Queries see the colliders as they stood at the first query after the last step or after a
/// collider joined or left (<see cref="SyncTransforms"/> refreshes them by hand). Results are sorted by
/// registration id. Steady state allocates nothing. The grid is built once a frame, in the step; a
/// query's refresh takes every shape again but moves in the grid only the colliders that changed cells
/// (and adds those that joined), leaving the old entries behind as dead until the next build.
/// </remarks>
public sealed class PhysicsComponent
{
    private sealed class Contact
    {
        public Collider A = null!;
        public Collider B = null!;
        public int IdA;
        public int IdB;
        // Whether each side was told the enter: only a side that heard the enter hears the exit.
        public bool ToldA;
        public bool ToldB;
        public bool Ended;
    }

    private struct PendingExit
    {
        public Collider Receiver;
        public int ReceiverId;
        public Collider Other;
    }

    private const int MaxCellsPerCollider = 256;

    private readonly SceneGraph m_Graph;
    private readonly List<Collider> m_Colliders = new();
    private readonly List<RigidBody> m_Bodies = new();
    private readonly uint[] m_Matrix = new uint[PhysicsLayers.Count];

    /// <summary>What the layers are called: layer 0 "Default"; the game names the others at start-up.</summary>
    public LayerNames Layers { get; } = new(PhysicsLayers.Count, (PhysicsLayers.Default, "Default"));
    private int m_NextId;

    // Broad phase: a hash grid rebuilt from scratch when stale.
    private int[] m_Heads = new int[256];
    private struct Entry
    {
        public int X;
        public int Y;
        public int Collider;
        public int Next;
        /// <summary>The collider's placement this entry belongs to; older ones are dead.</summary>
        public int Gen;
    }

    /// <summary>Where a collider of the grid stands in it: its cells (or large), its id when put in, its placement.</summary>
    private struct Slot
    {
        public int Id;
        public int Gen;
        public bool Placed;
        public bool Large;
        public int X0, Y0, X1, Y1;
    }

    /// <summary>What the pair search reads of a collider, side by side in memory.</summary>
    private struct Box
    {
        public Vector2 Min;
        public Vector2 Max;
        public Vector2 Center;
        public float Radius;
        public bool Circle;
        public uint LayerBit;
        public uint Meets;
        public bool Trigger;
        public bool Large;
        public Node? Node;
    }

    private Entry[] m_Entries = new Entry[512];
    // The grid's colliders by slot: those of the last build in registration order, then those that
    // joined since. Entries and the large list point at slots.
    private readonly List<Collider> m_Built = new();
    private Slot[] m_Slots = new Slot[64];
    private bool m_EverBuilt;
    private int m_EntriesAtBuild;
    private Box[] m_Boxes = new Box[64];
    private int m_EntryCount;
    private readonly List<int> m_Large = new();
    private int[] m_Stamp = new int[64];
    private int m_StampValue;
    private bool m_GridFresh;
    private float m_CellSize = 1f;

    // Contacts.
    private List<Contact> m_Contacts = new();
    private List<Contact> m_NextContacts = new();
    private readonly List<long> m_Found = new();
    private readonly List<Contact> m_Enters = new();
    private readonly List<Contact> m_Stays = new();
    private readonly List<Contact> m_Exits = new();
    private readonly List<Contact> m_Retired = new();
    private readonly List<PendingExit> m_PendingExits = new();
    private readonly List<PendingExit> m_Delivering = new();
    private readonly Stack<Contact> m_ContactPool = new();
    private int[] m_QueryScratch = new int[64];
    private readonly Collider[] m_One = new Collider[1];

    public PhysicsComponent(SceneGraph graph)
    {
        m_Graph = graph ?? throw new ArgumentNullException(nameof(graph));
        for (int i = 0; i < m_Matrix.Length; i++) m_Matrix[i] = uint.MaxValue;
    }

    /// <summary>Side of a grid cell in world units: about the size of a typical collider.</summary>
    public float CellSize
    {
        get => m_CellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be a positive number.");
            m_CellSize = value;
            m_GridFresh = false;
            // Cells of another size: the next refresh builds the grid anew.
            m_EverBuilt = false;
        }
    }

    public int ColliderCount => m_Colliders.Count;
    public int BodyCount => m_Bodies.Count;
    /// <summary>How many pairs touch after the last step.</summary>
    public int ContactCount => m_Contacts.Count;

    // ---- layers ----

    /// <summary>Whether colliders on the two layers have contacts (both ways). All layers meet at first.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            m_Matrix[layerA] |= 1u << layerB;
            m_Matrix[layerB] |= 1u << layerA;
        }
        else
        {
            m_Matrix[layerA] &= ~(1u << layerB);
            m_Matrix[layerB] &= ~(1u << layerA);
        }
    }

    public void SetLayerCollision(string layerA, string layerB, bool collide) =>
        SetLayerCollision(LayerIndex(layerA), LayerIndex(layerB), collide);

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (m_Matrix[layerA] & (1u << layerB)) != 0;
    }

    private int LayerIndex(string name)
    {
        int i = Layers.IndexOf(name);
        if (i < 0) throw new ArgumentException($"There is no collision layer '{name}'.", nameof(name));
        return i;
    }

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer >= PhysicsLayers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A collision layer is 0 … 31.");
    }

    // ---- membership ----

    internal void Register(Collider c)
    {
        if (c.m_Physics != null || !Belongs(c)) return;
        c.m_Physics = this;
        c.Id = ++m_NextId;
        c.m_Index = m_Colliders.Count;
        m_Colliders.Add(c);
        m_GridFresh = false;
        if (m_EverBuilt) AddSlot(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.m_Physics != this) return;
        int index = c.m_Index;
        m_Colliders.RemoveAt(index);
        for (int i = index; i < m_Colliders.Count; i++) m_Colliders[i].m_Index = i;
        c.m_Physics = null;
        c.m_Index = -1;
        m_GridFresh = false;
        // Its contacts end now; whoever heard the enter hears the exit.
        int from = m_PendingExits.Count;
        for (int i = 0; i < m_Contacts.Count; i++)
        {
            var k = m_Contacts[i];
            if (k.A != c && k.B != c) continue;
            k.Ended = true;
            m_Retired.Add(k);
            if (k.A == c && k.ToldB) m_PendingExits.Add(new PendingExit { Receiver = k.B, ReceiverId = k.IdB, Other = c });
            else if (k.B == c && k.ToldA) m_PendingExits.Add(new PendingExit { Receiver = k.A, ReceiverId = k.IdA, Other = c });
            k.ToldA = k.ToldB = false;
        }
        m_Contacts.RemoveAll(static k => k.Ended);
        c.Id = 0;
        // Keep the exits in a stable order: by the receiver's id.
        SortPending(from);
    }

    internal void Register(RigidBody b)
    {
        if (b.m_Physics != null) return;
        var node = b.Node;
        if (node == null || !b.IsActiveAndEnabled || node.Graph != m_Graph) return;
        b.m_Physics = this;
        m_Bodies.Add(b);
    }

    internal void Unregister(RigidBody b)
    {
        if (b.m_Physics != this) return;
        m_Bodies.Remove(b);
        b.m_Physics = null;
    }

    private bool Belongs(Collider c) => c.Node != null && c.IsActiveAndEnabled && c.Node.Graph == m_Graph;

    // ---- the step ----

    /// <summary>Moves the bodies, finds this frame's contacts and delivers exit, enter and stay.</summary>
    public void Update(float elapseSeconds)
    {
        // Colliders taken out of the scene without being deactivated leave here.
        for (int i = m_Colliders.Count - 1; i >= 0; i--)
        {
            if (i >= m_Colliders.Count) continue;
            var c = m_Colliders[i];
            if (!Belongs(c)) Unregister(c);
        }
        for (int i = m_Bodies.Count - 1; i >= 0; i--)
        {
            var b = m_Bodies[i];
            var node = b.Node;
            if (node == null || !b.IsActiveAndEnabled || node.Graph != m_Graph) Unregister(b);
        }

        if (elapseSeconds > 0f)
        {
            for (int i = 0; i < m_Bodies.Count; i++)
            {
                var b = m_Bodies[i];
                try
                {
                    b.Advance(elapseSeconds);
                }
                catch (Exception ex)
                {
                    Log.Error("Moving '{0}' failed: {1}", b.Name, ex);
                }
            }
        }

        Rebuild();
        FindPairs();
        Diff();

        DeliverPendingExits();
        for (int i = 0; i < m_Exits.Count; i++)
        {
            var k = m_Exits[i];
            if (k.ToldA && Alive(k.A, k.IdA)) Tell(k.A, k.B, TriggerCall.Exit);
            if (k.ToldB && Alive(k.B, k.IdB)) Tell(k.B, k.A, TriggerCall.Exit);
            k.ToldA = k.ToldB = false;
        }
        for (int i = 0; i < m_Enters.Count; i++)
        {
            var k = m_Enters[i];
            if (k.Ended) continue;
            if (Alive(k.A, k.IdA) && Alive(k.B, k.IdB)) { k.ToldA = true; Tell(k.A, k.B, TriggerCall.Enter); }
            if (!k.Ended && Alive(k.B, k.IdB) && Alive(k.A, k.IdA)) { k.ToldB = true; Tell(k.B, k.A, TriggerCall.Enter); }
        }
        for (int i = 0; i < m_Stays.Count; i++)
        {
            var k = m_Stays[i];
            if (k.Ended) continue;
            if (Alive(k.A, k.IdA) && Alive(k.B, k.IdB)) Tell(k.A, k.B, TriggerCall.Stay);
            if (!k.Ended && Alive(k.B, k.IdB) && Alive(k.A, k.IdA)) Tell(k.B, k.A, TriggerCall.Stay);
        }
        // Leavers during the delivery: their partners hear the exit in this same step.
        DeliverPendingExits();

        m_Enters.Clear();
        m_Stays.Clear();
        m_Exits.Clear();
        for (int i = 0; i < m_Retired.Count; i++) Recycle(m_Retired[i]);
        m_Retired.Clear();
        // Handlers and later steps move things: the next query looks again.
        m_GridFresh = false;
    }

    private static bool Alive(Collider c, int id) => c.m_Physics != null && c.Id == id;

    private void DeliverPendingExits()
    {
        int guard = 0;
        while (m_PendingExits.Count > 0 && guard++ < 64)
        {
            m_Delivering.Clear();
            m_Delivering.AddRange(m_PendingExits);
            m_PendingExits.Clear();
            for (int i = 0; i < m_Delivering.Count; i++)
            {
                var p = m_Delivering[i];
                if (Alive(p.Receiver, p.ReceiverId)) Tell(p.Receiver, p.Other, TriggerCall.Exit);
            }
        }
        m_Delivering.Clear();
    }

    private void SortPending(int from)
    {
        // Insertion sort: a leaver has few contacts.
        for (int i = from + 1; i < m_PendingExits.Count; i++)
        {
            var x = m_PendingExits[i];
            int j = i - 1;
            while (j >= from && m_PendingExits[j].ReceiverId > x.ReceiverId)
            {
                m_PendingExits[j + 1] = m_PendingExits[j];
                j--;
            }
            m_PendingExits[j + 1] = x;
        }
    }

    private enum TriggerCall { Enter, Stay, Exit }

    private static void Tell(Collider receiver, Collider other, TriggerCall call)
    {
        var node = receiver.Node;
        if (node == null || !node.ActiveInHierarchy) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.Enabled || comp is not ITriggerHandler h) continue;
            try
            {
                switch (call)
                {
                    case TriggerCall.Enter: h.OnTriggerEnter(other); break;
                    case TriggerCall.Stay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error("Trigger {0} of '{1}' on '{2}' failed: {3}", call, comp.GetType().Name, node.Name, ex);
            }
            // A handler may have removed components; stay within the list.
            if (comp.Node != node) i--;
        }
    }

    // ---- broad phase ----

    /// <summary>Takes every collider's shape as it is now, for the queries that follow.</summary>
    public void SyncTransforms() => Refresh();

    private void EnsureFresh()
    {
        if (!m_GridFresh) Refresh();
    }

    private void AddSlot(Collider c)
    {
        int i = m_Built.Count;
        m_Built.Add(c);
        if (m_Slots.Length <= i) Array.Resize(ref m_Slots, Math.Max(i + 1, m_Slots.Length * 2));
        if (m_Stamp.Length <= i) Array.Resize(ref m_Stamp, Math.Max(i + 1, m_Stamp.Length * 2));
        m_Slots[i] = new Slot { Id = c.Id };
    }

    private bool Current(int slot) => m_Built[slot] is var c && c.m_Physics == this && c.Id == m_Slots[slot].Id;

    /// <summary>
    /// Takes every shape as it is now, as a build would, but moves in the grid only the colliders whose
    /// cells changed. A grid grown too far from its build is built again.
    /// </summary>
    private void Refresh()
    {
        if (!m_EverBuilt || m_Heads.Length < m_Built.Count * 4 || m_EntryCount > 2 * m_EntriesAtBuild + 1024)
        {
            Rebuild();
            return;
        }
        float inv = 1f / m_CellSize;
        for (int i = 0; i < m_Built.Count; i++)
        {
            ref var slot = ref m_Slots[i];
            if (!Current(i)) continue;
            var c = m_Built[i];
            c.ComputeWorldShape();
            bool large = !Cells(c.m_Min, c.m_Max, inv, out int x0, out int y0, out int x1, out int y1)
                || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider;
            if (slot.Placed && large == slot.Large && (large || (x0 == slot.X0 && y0 == slot.Y0 && x1 == slot.X1 && y1 == slot.Y1))) continue;
            Place(i, large, x0, y0, x1, y1);
        }
        m_GridFresh = true;
    }

    private void Place(int i, bool large, int x0, int y0, int x1, int y1)
    {
        ref var slot = ref m_Slots[i];
        slot.Gen++;
        slot.Placed = true;
        slot.Large = large;
        slot.X0 = x0; slot.Y0 = y0; slot.X1 = x1; slot.Y1 = y1;
        if (large)
        {
            m_Large.Add(i);
            return;
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                AddEntry(x, y, i, slot.Gen);
    }

    private void Rebuild()
    {
        int n = m_Colliders.Count;
        m_EntryCount = 0;
        m_Large.Clear();
        m_Built.Clear();
        m_Built.AddRange(m_Colliders);
        m_EverBuilt = true;
        if (m_Slots.Length < n) m_Slots = new Slot[Math.Max(n, m_Slots.Length * 2)];
        if (m_Stamp.Length < n) m_Stamp = new int[Math.Max(n, m_Stamp.Length * 2)];
        if (m_Boxes.Length < n) m_Boxes = new Box[Math.Max(n, m_Boxes.Length * 2)];
        // Roughly four cells per collider keeps the chains short.
        int wanted = 256;
        while (wanted < n * 8) wanted <<= 1;
        if (m_Heads.Length < wanted) m_Heads = new int[wanted];
        Array.Fill(m_Heads, -1);
        float inv = 1f / m_CellSize;
        for (int i = 0; i < n; i++)
        {
            var c = m_Colliders[i];
            c.ComputeWorldShape();
            ref var box = ref m_Boxes[i];
            box.Min = c.m_Min;
            box.Max = c.m_Max;
            box.Center = c.m_Center;
            box.Radius = c.m_Radius;
            box.Circle = c.m_Kind == ShapeKind.Circle;
            box.LayerBit = 1u << c.Layer;
            box.Meets = m_Matrix[c.Layer];
            box.Trigger = c.IsTrigger;
            box.Node = c.Node;
            box.Large = false;
            bool large = !Cells(c.m_Min, c.m_Max, inv, out int x0, out int y0, out int x1, out int y1)
                || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider;
            m_Slots[i] = new Slot { Id = c.Id, Gen = 0, Placed = true, Large = large, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
            if (large)
            {
                m_Large.Add(i);
                box.Large = true;
                continue;
            }
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    AddEntry(x, y, i, 0);
        }
        m_EntriesAtBuild = m_EntryCount;
        m_GridFresh = true;
    }

    private static bool Cells(Vector2 min, Vector2 max, float inv, out int x0, out int y0, out int x1, out int y1)
    {
        float fx0 = MathF.Floor(min.X * inv), fy0 = MathF.Floor(min.Y * inv);
        float fx1 = MathF.Floor(max.X * inv), fy1 = MathF.Floor(max.Y * inv);
        const float limit = 1 << 28;
        if (!(fx0 > -limit && fy0 > -limit && fx1 < limit && fy1 < limit))
        {
            x0 = y0 = x1 = y1 = 0;
            return false;
        }
        x0 = (int)fx0; y0 = (int)fy0; x1 = (int)fx1; y1 = (int)fy1;
        return true;
    }

    private int Bucket(int x, int y) => (int)(((uint)x * 73856093u ^ (uint)y * 19349663u) & (uint)(m_Heads.Length - 1));

    private void AddEntry(int x, int y, int collider, int gen)
    {
        if (m_EntryCount == m_Entries.Length) Array.Resize(ref m_Entries, m_Entries.Length * 2);
        int e = m_EntryCount++;
        int b = Bucket(x, y);
        m_Entries[e] = new Entry { X = x, Y = y, Collider = collider, Next = m_Heads[b], Gen = gen };
        m_Heads[b] = e;
    }

    private int NextStamp()
    {
        if (m_StampValue == int.MaxValue)
        {
            Array.Clear(m_Stamp);
            m_StampValue = 0;
        }
        return ++m_StampValue;
    }

    /// <summary>
    /// Whether the pair (trigger <paramref name="it"/>, other <paramref name="ib"/>) is new to this search
    /// and touches. A pair of two triggers is taken from the one found first in registration order.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool Candidate(int it, int ib)
    {
        ref var t = ref m_Boxes[it];
        ref var b = ref m_Boxes[ib];
        if (b.Trigger && ib < it) return false;
        if ((t.Meets & b.LayerBit) == 0 || t.Node == b.Node) return false;
        if (t.Min.X > b.Max.X || b.Min.X > t.Max.X || t.Min.Y > b.Max.Y || b.Min.Y > t.Max.Y) return false;
        if (t.Circle && b.Circle) return ShapeOverlaps.CircleCircle(t.Center, t.Radius, b.Center, b.Radius);
        return ShapeOverlaps.Overlap(m_Colliders[it], m_Colliders[ib]);
    }

    private void AddPair(int it, int ib)
    {
        long pair = it < ib ? ((long)it << 32) | (uint)ib : ((long)ib << 32) | (uint)it;
        m_Found.Add(pair);
    }

    /// <summary>Every touching pair with a trigger in it, as (lower index, higher index), sorted.</summary>
    private void FindPairs()
    {
        m_Found.Clear();
        int n = m_Colliders.Count;
        float inv = 1f / m_CellSize;
        var entries = m_Entries;
        for (int it = 0; it < n; it++)
        {
            ref var t = ref m_Boxes[it];
            if (!t.Trigger) continue;
            int stamp = NextStamp();
            m_Stamp[it] = stamp;
            if (t.Large)
            {
                for (int ib = 0; ib < n; ib++)
                    if (ib != it && Candidate(it, ib)) AddPair(it, ib);
                continue;
            }
            Cells(t.Min, t.Max, inv, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    for (int e = m_Heads[Bucket(x, y)]; e >= 0; e = entries[e].Next)
                    {
                        ref var entry = ref entries[e];
                        int ib = entry.Collider;
                        if (entry.X != x || entry.Y != y || m_Stamp[ib] == stamp) continue;
                        m_Stamp[ib] = stamp;
                        if (Candidate(it, ib)) AddPair(it, ib);
                    }
                }
            }
            for (int k = 0; k < m_Large.Count; k++)
            {
                int ib = m_Large[k];
                if (ib != it && Candidate(it, ib)) AddPair(it, ib);
            }
        }
        m_Found.Sort();
    }

    /// <summary>Sorts this step's pairs against the last step's: ended, new and lasting.</summary>
    private void Diff()
    {
        m_NextContacts.Clear();
        int p = 0;
        int f = 0;
        var prev = m_Contacts;
        while (p < prev.Count || f < m_Found.Count)
        {
            Collider? fa = null, fb = null;
            int fidA = 0, fidB = 0;
            if (f < m_Found.Count)
            {
                long pair = m_Found[f];
                fa = m_Colliders[(int)(pair >> 32)];
                fb = m_Colliders[(int)(pair & 0xFFFFFFFF)];
                fidA = fa.Id;
                fidB = fb.Id;
            }
            int cmp;
            if (p >= prev.Count) cmp = 1;
            else if (fa == null) cmp = -1;
            else
            {
                var k = prev[p];
                cmp = k.IdA != fidA ? k.IdA.CompareTo(fidA) : k.IdB.CompareTo(fidB);
            }
            if (cmp < 0)
            {
                var k = prev[p++];
                k.Ended = true;
                m_Exits.Add(k);
                m_Retired.Add(k);
            }
            else if (cmp == 0)
            {
                var k = prev[p++];
                f++;
                m_NextContacts.Add(k);
                m_Stays.Add(k);
            }
            else
            {
                f++;
                var k = m_ContactPool.Count > 0 ? m_ContactPool.Pop() : new Contact();
                k.A = fa!;
                k.B = fb!;
                k.IdA = fidA;
                k.IdB = fidB;
                k.ToldA = k.ToldB = false;
                k.Ended = false;
                m_NextContacts.Add(k);
                m_Enters.Add(k);
            }
        }
        (m_Contacts, m_NextContacts) = (m_NextContacts, m_Contacts);
        m_NextContacts.Clear();
    }

    private void Recycle(Contact k)
    {
        k.A = null!;
        k.B = null!;
        m_ContactPool.Push(k);
    }

    // ---- queries ----

    /// <summary>Colliders on the point; fills <paramref name="results"/> in registration order and returns how many.</summary>
    public int OverlapPoint(Vector2 point, Span<Collider> results, int layerMask = PhysicsLayers.All, bool includeTriggers = true) =>
        Query(QueryShape.Point, point, 0f, default, default, default, results, layerMask, includeTriggers);

    /// <summary>Colliders touching the circle; fills <paramref name="results"/> in registration order and returns how many.</summary>
    public int OverlapCircle(Vector2 center, float radius, Span<Collider> results, int layerMask = PhysicsLayers.All, bool includeTriggers = true) =>
        Query(QueryShape.Circle, center, MathF.Max(0f, radius), default, default, default, results, layerMask, includeTriggers);

    /// <summary>Colliders touching the box (size in world units, turned by <paramref name="angleDegrees"/>).</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, Span<Collider> results, int layerMask = PhysicsLayers.All, bool includeTriggers = true)
    {
        float a = angleDegrees * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var ay = new Vector2(-ax.Y, ax.X);
        var half = new Vector2(MathF.Abs(size.X) / 2f, MathF.Abs(size.Y) / 2f);
        return Query(QueryShape.Box, center, 0f, ax, ay, half, results, layerMask, includeTriggers);
    }

    /// <summary>The first collider (in registration order) touching the circle, or none.</summary>
    public Collider? OverlapCircleFirst(Vector2 center, float radius, int layerMask = PhysicsLayers.All, bool includeTriggers = true)
    {
        if (OverlapCircle(center, radius, m_One, layerMask, includeTriggers) == 0) return null;
        var first = m_One[0];
        m_One[0] = null!;
        return first;
    }

    private enum QueryShape { Point, Circle, Box }

    private int Query(QueryShape shape, Vector2 center, float radius, Vector2 ax, Vector2 ay, Vector2 half, Span<Collider> results, int layerMask, bool includeTriggers)
    {
        if (results.Length == 0) return 0;
        EnsureFresh();
        Vector2 min, max;
        switch (shape)
        {
            case QueryShape.Point: min = max = center; break;
            case QueryShape.Circle: min = center - new Vector2(radius); max = center + new Vector2(radius); break;
            default:
                var ex = new Vector2(MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y, MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y);
                min = center - ex;
                max = center + ex;
                break;
        }
        int found = 0;
        int stamp = NextStamp();
        if (Cells(min, max, 1f / m_CellSize, out int x0, out int y0, out int x1, out int y1)
            && (long)(x1 - x0 + 1) * (y1 - y0 + 1) <= 4L * m_Colliders.Count + 16)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    for (int e = m_Heads[Bucket(x, y)]; e >= 0; e = m_Entries[e].Next)
                    {
                        ref var entry = ref m_Entries[e];
                        int i = entry.Collider;
                        if (entry.X != x || entry.Y != y || entry.Gen != m_Slots[i].Gen || m_Stamp[i] == stamp) continue;
                        m_Stamp[i] = stamp;
                        if (Current(i) && Hits(m_Built[i], shape, center, radius, ax, ay, half, min, max, layerMask, includeTriggers)) AddFound(ref found, i);
                    }
                }
            }
            for (int k = 0; k < m_Large.Count; k++)
            {
                int i = m_Large[k];
                if (!m_Slots[i].Large || m_Stamp[i] == stamp) continue;
                m_Stamp[i] = stamp;
                if (Current(i) && Hits(m_Built[i], shape, center, radius, ax, ay, half, min, max, layerMask, includeTriggers)) AddFound(ref found, i);
            }
        }
        else
        {
            // A query wider than the grid is worth walking: test everyone.
            for (int i = 0; i < m_Built.Count; i++)
                if (Current(i) && Hits(m_Built[i], shape, center, radius, ax, ay, half, min, max, layerMask, includeTriggers)) AddFound(ref found, i);
        }
        // Slots are in registration order: the build's colliders, then those that joined since.
        Array.Sort(m_QueryScratch, 0, found);
        int count = Math.Min(found, results.Length);
        for (int k = 0; k < count; k++) results[k] = m_Built[m_QueryScratch[k]];
        return count;
    }

    private void AddFound(ref int found, int index)
    {
        if (found == m_QueryScratch.Length) Array.Resize(ref m_QueryScratch, m_QueryScratch.Length * 2);
        m_QueryScratch[found++] = index;
    }

    private static bool Hits(Collider c, QueryShape shape, Vector2 center, float radius, Vector2 ax, Vector2 ay, Vector2 half,
        Vector2 min, Vector2 max, int layerMask, bool includeTriggers)
    {
        if ((layerMask & (1 << c.Layer)) == 0) return false;
        if (c.IsTrigger && !includeTriggers) return false;
        if (c.m_Min.X > max.X || c.m_Max.X < min.X || c.m_Min.Y > max.Y || c.m_Max.Y < min.Y) return false;
        return shape switch
        {
            QueryShape.Point => ShapeOverlaps.ContainsPoint(c, center),
            QueryShape.Circle => ShapeOverlaps.OverlapCircle(c, center, radius),
            _ => ShapeOverlaps.OverlapBox(c, center, ax, ay, half),
        };
    }
}
