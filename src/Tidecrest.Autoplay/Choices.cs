namespace Tidecrest.Autoplay;

/// <summary>
/// How the bot decides on the deck, as plain functions of what it sees: merge the lowest pair, keep the
/// best cannons on the fire slots, buy while there is room and money, and sell what can never merge again.
/// </summary>
public static class Choices
{
    /// <summary>
    /// The lowest level with two cannons below the top level is merged. The cannon that stays is one on
    /// a fire slot when there is one (the merged cannon keeps shooting), else the one in the lowest slot;
    /// the one dragged onto it comes from a cannon slot when it can.
    /// </summary>
    public static DeckMove? PickMerge(DeckModel deck)
    {
        // The lowest level held twice below the top; then, in the order fire slots first and each kind
        // by index, its first cannon stays and the first other one (a cannon slot's when it can) moves.
        int lowest = int.MaxValue;
        foreach (var (_, level) in deck.Occupied())
            if (level < lowest && level < deck.TopLevel && deck.CountOf(level) >= 2) lowest = level;
        if (lowest == int.MaxValue) return null;
        SlotRef? target = null, fromCannon = null, fromFire = null;
        foreach (var (at, level) in deck.Occupied())
        {
            if (level != lowest) continue;
            if (target == null) target = at;
            else if (!at.Fire) { fromCannon ??= at; }
            else fromFire ??= at;
        }
        return new DeckMove(MoveKind.Merge, (fromCannon ?? fromFire)!.Value, target!.Value);
    }

    /// <summary>
    /// The best waiting cannon goes onto an empty open fire slot; when none is empty, it changes places
    /// with the weakest fire-slot cannon if it is stronger.
    /// </summary>
    public static DeckMove? PickFireMove(DeckModel deck)
    {
        int best = -1;
        for (int i = 0; i < deck.Cannons.Count; i++)
        {
            var s = deck.Cannons[i];
            if (s.Occupied && (best < 0 || s.Level > deck.Cannons[best].Level)) best = i;
        }
        if (best < 0) return null;
        for (int i = 0; i < deck.Fire.Count; i++)
            if (deck.Fire[i].Empty) return new DeckMove(MoveKind.Place, SlotRef.Cannon(best), SlotRef.FireSlot(i));
        int weakest = -1;
        for (int i = 0; i < deck.Fire.Count; i++)
        {
            var s = deck.Fire[i];
            if (s.Occupied && (weakest < 0 || s.Level < deck.Fire[weakest].Level)) weakest = i;
        }
        if (weakest >= 0 && deck.Cannons[best].Level > deck.Fire[weakest].Level)
            return new DeckMove(MoveKind.Swap, SlotRef.Cannon(best), SlotRef.FireSlot(weakest));
        return null;
    }

    /// <summary>The lowest open empty cannon slot, where a bought cannon lands; null when the deck is full.</summary>
    public static int? EmptyCannonSlot(DeckModel deck)
    {
        for (int i = 0; i < deck.Cannons.Count; i++) if (deck.Cannons[i].Empty) return i;
        return null;
    }

    /// <summary>Buy while a cannon slot is free and the coins cover the price.</summary>
    public static bool ShouldBuy(DeckModel deck) => deck.CanAffordBuy && EmptyCannonSlot(deck) != null;

    /// <summary>
    /// A waiting cannon below the buy level with no other of its level can never merge again: it is sold.
    /// When the deck is full and nothing can merge, the lowest waiting cannon is sold to make room.
    /// Fire-slot cannons are never sold (they still shoot).
    /// </summary>
    public static SlotRef? PickSale(DeckModel deck)
    {
        SlotRef? lowest = null;
        int lowestLevel = int.MaxValue;
        for (int i = 0; i < deck.Cannons.Count; i++)
        {
            var s = deck.Cannons[i];
            if (!s.Occupied) continue;
            if (s.Level < deck.BuyLevel && deck.CountOf(s.Level) == 1) return SlotRef.Cannon(i);
            if (s.Level < lowestLevel)
            {
                lowestLevel = s.Level;
                lowest = SlotRef.Cannon(i);
            }
        }
        bool stuck = EmptyCannonSlot(deck) == null && PickMerge(deck) == null && PickFireMove(deck) == null;
        return stuck && lowest != null && lowestLevel < deck.HighestLevel ? lowest : null;
    }
}
