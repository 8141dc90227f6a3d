using System.Globalization;

namespace Tidecrest.Autoplay;

/// <summary>A place on the deck: one of the cannon slots (waiting, merging) or one of the fire slots (shooting).</summary>
public readonly record struct SlotRef(bool Fire, int Index)
{
    public static SlotRef Cannon(int index) => new(false, index);
    public static SlotRef FireSlot(int index) => new(true, index);
    public override string ToString() => Fire ? "fire slot " + Index.ToString(CultureInfo.InvariantCulture) : "slot " + Index.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What a slot shows: the level of its cannon (0 when empty) and whether it is open.</summary>
public readonly record struct DeckSlot(int Level, bool Open)
{
    public bool Empty => Open && Level == 0;
    public bool Occupied => Open && Level > 0;
}

/// <summary>
/// The deck as the player sees it: the cannon slots, the fire slots, the level the buy button sells,
/// whether the coins cover its price, and the top level of the cannon table. The bot's choices are
/// plain functions of it (<see cref="Choices"/>).
/// </summary>
public sealed class DeckModel
{
    public DeckModel(IReadOnlyList<DeckSlot> cannons, IReadOnlyList<DeckSlot> fire, int buyLevel = 1, bool canAffordBuy = true, int topLevel = int.MaxValue)
    {
        Cannons = cannons;
        Fire = fire;
        BuyLevel = Math.Max(1, buyLevel);
        CanAffordBuy = canAffordBuy;
        TopLevel = topLevel;
    }

    public IReadOnlyList<DeckSlot> Cannons { get; }
    public IReadOnlyList<DeckSlot> Fire { get; }
    public int BuyLevel { get; }
    public bool CanAffordBuy { get; }
    public int TopLevel { get; }

    public DeckSlot this[SlotRef at] => at.Fire ? Fire[at.Index] : Cannons[at.Index];

    /// <summary>Every open slot holding a cannon: fire slots first, then cannon slots, each by index.</summary>
    public IEnumerable<(SlotRef At, int Level)> Occupied()
    {
        for (int i = 0; i < Fire.Count; i++) if (Fire[i].Occupied) yield return (SlotRef.FireSlot(i), Fire[i].Level);
        for (int i = 0; i < Cannons.Count; i++) if (Cannons[i].Occupied) yield return (SlotRef.Cannon(i), Cannons[i].Level);
    }

    public int CountOf(int level)
    {
        int n = 0;
        for (int i = 0; i < Fire.Count; i++) if (Fire[i].Occupied && Fire[i].Level == level) n++;
        for (int i = 0; i < Cannons.Count; i++) if (Cannons[i].Occupied && Cannons[i].Level == level) n++;
        return n;
    }

    public int HighestLevel
    {
        get
        {
            int max = 0;
            for (int i = 0; i < Fire.Count; i++) if (Fire[i].Occupied) max = Math.Max(max, Fire[i].Level);
            for (int i = 0; i < Cannons.Count; i++) if (Cannons[i].Occupied) max = Math.Max(max, Cannons[i].Level);
            return max;
        }
    }

    /// <summary>
    /// A deck written as text, for tests and logs: the cannon slots, a bar, the fire slots; each slot a
    /// level, 0 for empty or x for locked. "1 1 0 0 0 x | x 2 x 0 x".
    /// </summary>
    public static DeckModel Parse(string text, int buyLevel = 1, bool canAffordBuy = true, int topLevel = int.MaxValue)
    {
        var halves = text.Split('|');
        if (halves.Length != 2) throw new FormatException($"A deck is 'cannon slots | fire slots', not '{text}'.");
        return new DeckModel(Slots(halves[0]), Slots(halves[1]), buyLevel, canAffordBuy, topLevel);

        static List<DeckSlot> Slots(string part) => part.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s == "x" ? new DeckSlot(0, false) : new DeckSlot(int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture), true))
            .ToList();
    }

    public override string ToString()
    {
        static string Of(IEnumerable<DeckSlot> slots) => string.Join(' ', slots.Select(s => s.Open ? s.Level.ToString(CultureInfo.InvariantCulture) : "x"));
        return Of(Cannons) + " | " + Of(Fire);
    }
}

/// <summary>What to do with two slots: merge their cannons, put a cannon on an empty slot, or swap two cannons.</summary>
public enum MoveKind { Merge, Place, Swap }

/// <summary>A drag from one slot to another and what it is meant to do there.</summary>
public readonly record struct DeckMove(MoveKind Kind, SlotRef From, SlotRef To)
{
    public override string ToString() => $"{Kind} {From} -> {To}";
}
