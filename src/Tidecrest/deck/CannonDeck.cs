using Tidecrest.Framework;

namespace Tidecrest;

/// <summary>
/// What stands on the cannon deck: the level in each cannon slot and fire slot (0 empty), which slots are
/// open, and the highest level made. It is the only writer of those values in the save, which keeps them
/// (every change is written through at once, and the deck is rebuilt from them when the main screen opens).
/// Buying, moving, swapping, merging and selling are its operations: each one is checked against what
/// stands where and applied whole at once, or refused with nothing changed. The cannon widgets of the main
/// screen show what it holds; they do not keep levels of their own.
/// </summary>
public sealed class CannonDeck
{
    /// <summary>A slot of the deck: a cannon slot or a fire slot, by index.</summary>
    public readonly record struct Slot(int Index, bool IsFire)
    {
        public static Slot Cannon(int index) => new(index, false);
        public static Slot FireSlot(int index) => new(index, true);
        public override string ToString() => (IsFire ? "fire slot " : "cannon slot ") + Index;
    }

    /// <summary>A merge that was made: where the new cannon stands, its level, and whether no cannon of that level had been made before.</summary>
    public readonly record struct Merged(Slot At, int Level, bool NewLevel);

    /// <summary>
    /// Two cannons of one level on their way to becoming one: while the merge plays, both still count as
    /// standing in their slots (nothing bought lands there), but a slot the player sees empty (its cannon
    /// slid away) takes a cannon dropped on it, and the merge then leaves that one alone.
    /// </summary>
    public sealed class Lift
    {
        internal Lift(Slot a, Slot b, int level)
        {
            A = a;
            B = b;
            Level = level;
        }

        public Slot A { get; }
        public Slot B { get; }
        public int Level { get; }
        internal bool HoldsA = true, HoldsB = true, Done;
    }

    public const int DefaultFireSlots = 5;

    private int m_TopLevel;

    /// <summary>The largest id of the game's cannon table: no cannon is made above it (no limit while no table is loaded).</summary>
    public static int TableTopLevel()
    {
        var table = GameEntry.DataTable?.GetDataTable<DRCannon>();
        if (table == null) return int.MaxValue;
        int max = 0;
        foreach (var row in table) if (row.Id > max) max = row.Id;
        return max;
    }

    /// <summary>The top level of the cannon table, read once (and again after <see cref="ForgetTopLevel"/>).</summary>
    public int TopLevel()
    {
        if (m_TopLevel > 0) return m_TopLevel;
        int top = m_TopLevelOf();
        if (top != int.MaxValue) m_TopLevel = top;
        return top;
    }

    /// <summary>The top level is read from the table again at its next use (the main screen opens).</summary>
    public void ForgetTopLevel() => m_TopLevel = 0;

    /// <summary>The cannon table has a row of this level.</summary>
    public static bool IsCannonLevel(int level) => GameEntry.DataTable.GetDataTable<DRCannon>()?.HasDataRow(level) ?? false;

    private readonly PersistentDataComponent m_Save;
    private readonly List<Lift> m_Lifts = new();

    private readonly Func<int> m_TopLevelOf;
    private readonly Func<int, bool> m_IsCannon;

    /// <param name="save">Where the deck is kept.</param>
    /// <param name="cannonSlots">How many cannon slots the main screen lays out.</param>
    /// <param name="fireSlots">How many fire slots it lays out.</param>
    /// <param name="topLevel">The top level of the cannon table (nothing merges above it); the table's when not given.</param>
    /// <param name="isCannon">Whether a level has a row in the cannon table; the table's answer when not given.</param>
    public CannonDeck(PersistentDataComponent save, int cannonSlots, int fireSlots = DefaultFireSlots, Func<int>? topLevel = null, Func<int, bool>? isCannon = null)
    {
        m_Save = save;
        CannonSlots = Math.Max(0, cannonSlots);
        FireSlots = Math.Max(0, fireSlots);
        m_TopLevelOf = topLevel ?? TableTopLevel;
        m_IsCannon = isCannon ?? IsCannonLevel;
    }

    public int CannonSlots { get; }
    public int FireSlots { get; }

    /// <summary>The highest level made so far (1 before any).</summary>
    public int MaxLevel => m_Save.GetCannonMaxLevel();

    public bool Exists(Slot at) => at.Index >= 0 && at.Index < (at.IsFire ? FireSlots : CannonSlots);

    /// <summary>Cannon slots 0 to 4 and fire slots 1 and 3 are open from the start; the others once unlocked.</summary>
    public bool IsOpen(Slot at) => Exists(at) && (at.IsFire ? m_Save.FireCannonIsUnlock(at.Index) : m_Save.SlotIsUnlock(at.Index));

    /// <summary>The level of the cannon in the slot; 0 when it holds none (or is no slot of the deck).</summary>
    public int LevelAt(Slot at)
    {
        if (!Exists(at)) return 0;
        return at.IsFire ? m_Save.GetCannonLevelBySlotIndex(at.Index) : m_Save.GetCannonLevelByIndex(at.Index);
    }

    /// <summary>An open slot with no cannon in it.</summary>
    public bool IsFree(Slot at) => IsOpen(at) && LevelAt(at) == 0;


    /// <summary>The lowest open cannon slot with no cannon, or -1.</summary>
    public int FirstFreeCannonSlot()
    {
        for (int i = 0; i < CannonSlots; i++)
            if (IsFree(Slot.Cannon(i))) return i;
        return -1;
    }

    /// <summary>
    /// The level in the slot as the main screen builds it: a stored level that names no cannon (below zero,
    /// or beyond the cannon table) is no cannon either; it is reported and the slot is emptied, so it fills again.
    /// </summary>
    public int CheckedLevelAt(Slot at)
    {
        int level = LevelAt(at);
        if (level == 0) return 0;
        if (level > 0 && m_IsCannon(level)) return level;
        Log.Warning("{0} holds a cannon of level {1}, which the cannon table does not have; the slot is emptied.",
            at.IsFire ? "Fire slot " + at.Index : "Cannon slot " + at.Index, level);
        Write(at, 0);
        return 0;
    }

    // ---- operations ----

    /// <summary>
    /// A bought cannon of the level goes into <paramref name="preferred"/> when that cannon slot is free,
    /// else into the first free cannon slot. The slot it took, or -1 when none is free (nothing changes).
    /// </summary>
    public int Buy(int level, int preferred = -1)
    {
        if (level <= 0) return -1;
        int index = preferred >= 0 && IsFree(Slot.Cannon(preferred)) ? preferred : FirstFreeCannonSlot();
        if (index < 0) return -1;
        Write(Slot.Cannon(index), level);
        return index;
    }

    /// <summary>
    /// A new cannon of the level in the slot, replacing what stood there (a purchase that was placed, the
    /// result of a merge). True when the level is above every one made so far; it is then the highest.
    /// </summary>
    public bool Put(Slot at, int level)
    {
        if (!Exists(at) || level <= 0) return false;
        bool isNew = Reach(level);
        Write(at, level);
        return isNew;
    }

    /// <summary>A level made: above the highest so far, it becomes the highest. True when it was new.</summary>
    public bool Reach(int level)
    {
        if (m_Save.GetCannonMaxLevel() >= level) return false;
        m_Save.SetCannonMaxLevel(level);
        return true;
    }

    /// <summary>
    /// The cannon of <paramref name="from"/> moves into the open slot <paramref name="to"/>, which holds none
    /// (or whose cannon is away in a merge).
    /// </summary>
    public bool Move(Slot from, Slot to)
    {
        int level = LevelAt(from);
        if (level <= 0 || from == to || IsLifted(from) || !IsOpen(to)) return false;
        if (LevelAt(to) != 0 && !TakeLifted(to)) return false;
        Write(from, 0);
        Write(to, level);
        return true;
    }

    /// <summary>The cannons of two open slots change places.</summary>
    public bool Swap(Slot a, Slot b)
    {
        int la = LevelAt(a), lb = LevelAt(b);
        if (la <= 0 || lb <= 0 || a == b || !IsOpen(a) || !IsOpen(b) || IsLifted(a) || IsLifted(b)) return false;
        Write(a, lb);
        Write(b, la);
        return true;
    }

    /// <summary>
    /// A merge of the cannons of two slots begins: they must hold one level below the top, and neither may
    /// be in another merge. Null when they can not merge (nothing changes).
    /// </summary>
    public Lift? BeginMerge(Slot a, Slot b)
    {
        int level = LevelAt(a);
        if (level <= 0 || a == b || LevelAt(b) != level || level >= TopLevel() || IsLifted(a) || IsLifted(b)) return null;
        var lift = new Lift(a, b, level);
        m_Lifts.Add(lift);
        return lift;
    }

    /// <summary>
    /// The merge lands: the two slots its cannons still hold are emptied, and one cannon of the next level
    /// stands in the first of <paramref name="landing"/> that is free then, else in the first free cannon
    /// slot. Null when no slot is free (the two cannons are gone all the same).
    /// </summary>
    public Merged? EndMerge(Lift lift, params Slot[] landing)
    {
        if (lift.Done) return null;
        lift.Done = true;
        m_Lifts.Remove(lift);
        if (lift.HoldsA) Write(lift.A, 0);
        if (lift.HoldsB) Write(lift.B, 0);
        Slot? at = null;
        foreach (var s in landing)
            if (IsFree(s)) { at = s; break; }
        if (at == null && FirstFreeCannonSlot() is int free and >= 0) at = Slot.Cannon(free);
        if (at is not { } into) return null;
        int next = lift.Level + 1;
        bool isNew = Reach(next);
        Write(into, next);
        return new Merged(into, next, isNew);
    }

    /// <summary>The merge does not happen: both cannons stay where the deck holds them.</summary>
    public void CancelMerge(Lift lift)
    {
        lift.Done = true;
        m_Lifts.Remove(lift);
    }

    /// <summary>Every merge under way is called off (the main screen closed while it played).</summary>
    public void CancelMerges()
    {
        foreach (var lift in m_Lifts) lift.Done = true;
        m_Lifts.Clear();
    }

    /// <summary>The slot's cannon is away in a merge.</summary>
    public bool IsLifted(Slot at)
    {
        foreach (var lift in m_Lifts)
            if ((lift.HoldsA && lift.A == at) || (lift.HoldsB && lift.B == at)) return true;
        return false;
    }

    private bool TakeLifted(Slot at)
    {
        foreach (var lift in m_Lifts)
        {
            if (lift.HoldsA && lift.A == at) { lift.HoldsA = false; return true; }
            if (lift.HoldsB && lift.B == at) { lift.HoldsB = false; return true; }
        }
        return false;
    }

    /// <summary>The cannon of the slot is sold: the slot is emptied. False when it held none.</summary>
    public bool Sell(Slot at)
    {
        if (LevelAt(at) <= 0 || IsLifted(at)) return false;
        Write(at, 0);
        return true;
    }

    /// <summary>The slot holds nothing any more.</summary>
    public void Clear(Slot at)
    {
        if (Exists(at)) Write(at, 0);
    }

    /// <summary>The slot opens (for good). False when it was open already.</summary>
    public bool Unlock(Slot at)
    {
        if (!Exists(at) || IsOpen(at)) return false;
        if (at.IsFire) m_Save.SetFireCannonUnlock(at.Index);
        else m_Save.SetSlotUnlock(at.Index);
        return true;
    }

    private void Write(Slot at, int level)
    {
        if (at.IsFire) m_Save.SetCannonLevelBySlotIndex(level, at.Index);
        else m_Save.SetCannonLevelByIndex(level, at.Index);
    }
}
