/*
 * Drives a CannonDeck over an in-memory save, with no screen or running game around it. Make
 * writes a short text such as "c0=3 f1=2" into the key-value store and builds the deck on it,
 * Parse turns a slot's name into a Slot, and Show writes the deck back in the same notation, so a
 * case can be read as a deck before and a deck after. Merges take two steps, BeginMerge and then
 * EndMerge or CancelMerge, and some tests act on the deck between the two.
 */
using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Slot = Tidecrest.CannonDeck.Slot;

namespace Tidecrest.Tests.Deck;

/// <summary>The deck's operations on their own: what each one checks, and what it leaves behind.</summary>
public class CannonDeckTests
{
    /// <summary>
    /// Serves both as the highest level and as the limit of the table check in Make, so two cannons
    /// of level 40 cannot merge and a stored 99 names no cannon.
    /// </summary>
    private const int Top = 40;

    /// <summary>
    /// A deck of 12 cannon slots (0–4 open, 5 open by unlock, 6–11 locked) and 5 fire slots (1 and 3 open),
    /// filled from "c0=3 f1=2 …"; cannons of level 99 have no row in the cannon table.
    /// </summary>
    private static (CannonDeck Deck, PersistentDataComponent Save) Make(string cannons)
    {
        var store = new MemoryKeyValueStore();
        store.Set("SlotIsUnlock_5", StoredKind.Int, "1");
        // With 5 as the highest level made so far, a merge into level 3 is not new and a merge
        // into level 6 is.
        store.Set("CannonMaxLevel", StoredKind.Int, "5");
        foreach (var part in cannons.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "f1=2" gives fire slot 1 and the text "2"; the level stays text because the store
            // takes its values that way. The two kinds of slot have separate key prefixes, so c1
            // and f1 do not collide.
            var (at, level) = (Parse(part.Split('=')[0]), part.Split('=')[1]);
            store.Set((at.IsFire ? "SlotCannonLevel_" : "CannonLevel_") + at.Index, StoredKind.Int, level);
        }
        var save = new PersistentDataComponent(store, new ManualClock(new DateTime(2026, 6, 1)));
        return (new CannonDeck(save, 12, 5, () => Top, level => level <= Top), save);
    }

    /// <summary>
    /// Only a leading 'f' makes a fire slot; any other letter gives a cannon slot. The index is not
    /// checked, which lets "c12" name a slot beyond the deck's last, 11.
    /// </summary>
    private static Slot Parse(string s) => new(int.Parse(s[1..], CultureInfo.InvariantCulture), s[0] == 'f');

    /// <summary>The deck written as "c0=3 f1=2 …", occupied slots only, cannon slots first.</summary>
    private static string Show(CannonDeck deck)
    {
        var parts = new List<string>();
        for (int i = 0; i < deck.CannonSlots; i++) if (deck.LevelAt(Slot.Cannon(i)) != 0) parts.Add($"c{i}={deck.LevelAt(Slot.Cannon(i))}");
        for (int i = 0; i < deck.FireSlots; i++) if (deck.LevelAt(Slot.FireSlot(i)) != 0) parts.Add($"f{i}={deck.LevelAt(Slot.FireSlot(i))}");
        return string.Join(' ', parts);
    }

    /// <summary>
    /// The refused moves cover an occupied target, an empty source, a locked slot of either kind
    /// (c6, f0), the slot itself and an index past the end. A merge empties the first slot and
    /// raises the second by one: 3 and 3 in c0 and f3 leave f3=4.
    /// </summary>
    [Theory]
    // the deck, the operation, whether it is made, the deck after it
    [InlineData("c0=3 c1=3", "move c0 c2", true, "c1=3 c2=3")]
    [InlineData("c0=3 c1=3", "move c0 f3", true, "c1=3 f3=3")]
    [InlineData("f1=3", "move f1 c5", true, "c5=3")]
    [InlineData("c0=3 c1=4", "move c0 c1", false, "c0=3 c1=4")]
    [InlineData("c0=3", "move c2 c3", false, "c0=3")]
    [InlineData("c0=3", "move c0 c6", false, "c0=3")]
    [InlineData("c0=3", "move c0 f0", false, "c0=3")]
    [InlineData("c0=3", "move c0 c0", false, "c0=3")]
    [InlineData("c0=3", "move c0 c12", false, "c0=3")]
    [InlineData("c0=3 f1=7", "swap c0 f1", true, "c0=7 f1=3")]
    [InlineData("c0=3 c1=7", "swap c0 c1", true, "c0=7 c1=3")]
    [InlineData("c0=3", "swap c0 c1", false, "c0=3")]
    [InlineData("c0=3 c1=3", "merge c0 c1", true, "c1=4")]
    [InlineData("c0=3 f3=3", "merge c0 f3", true, "f3=4")]
    [InlineData("c0=3 c1=4", "merge c0 c1", false, "c0=3 c1=4")]
    [InlineData("c0=40 c1=40", "merge c0 c1", false, "c0=40 c1=40")]
    [InlineData("c0=3", "merge c0 c1", false, "c0=3")]
    [InlineData("c0=3 c2=6", "sell c2", true, "c0=3")]
    [InlineData("c0=3", "sell c2", false, "c0=3")]
    public void EachOperationIsMadeWholeOrNotAtAll(string before, string operation, bool made, string after)
    {
        var (deck, _) = Make(before);
        var words = operation.Split(' ');
        var a = Parse(words[1]);
        // The third word is read inside the arms, since "sell c2" has only two. A refused
        // BeginMerge returns null and ends the merge arm there, so EndMerge runs only with a lift.
        bool result = words[0] switch
        {
            "move" => deck.Move(a, Parse(words[2])),
            "swap" => deck.Swap(a, Parse(words[2])),
            "merge" => deck.BeginMerge(a, Parse(words[2])) is { } lift && deck.EndMerge(lift, Parse(words[2])) != null,
            "sell" => deck.Sell(a),
            _ => throw new ArgumentException(operation),
        };
        Assert.Equal(made, result);
        Assert.Equal(after, Show(deck));
    }

    /// <summary>
    /// Asking for -1 states no preference. An occupied slot (3 in the fourth row) or a locked one
    /// (6) falls back to the first free slot, 1. Once c0 to c5 are full the answer is -1, although
    /// fire slots 1 and 3 are open and empty: purchases go to cannon slots only.
    /// </summary>
    [Theory]
    // the deck, the slot asked for, where the cannon goes (-1: nowhere)
    [InlineData("", -1, 0)]
    [InlineData("c0=1 c1=1", -1, 2)]
    [InlineData("c0=1", 3, 3)]
    [InlineData("c0=1 c3=2", 3, 1)]
    [InlineData("c0=1", 6, 1)]
    [InlineData("c0=1 c1=1 c2=1 c3=1 c4=1", -1, 5)]
    [InlineData("c0=1 c1=1 c2=1 c3=1 c4=1 c5=1", -1, -1)]
    public void ABoughtCannonTakesTheSlotAskedForWhileItIsFreeElseTheFirstFreeOne(string before, int asked, int lands)
    {
        var (deck, _) = Make(before);
        Assert.Equal(lands, deck.Buy(2, asked));
        if (lands >= 0) Assert.Equal(2, deck.LevelAt(Slot.Cannon(lands)));
        // Taken at once: the next purchase goes elsewhere.
        if (lands >= 0) Assert.NotEqual(lands, deck.Buy(2, lands));
    }

    [Fact]
    public void AMergeUnderWayKeepsItsSlotsFromPurchasesButASlotItLeftTakesADroppedCannon()
    {
        var (deck, _) = Make("c0=2 c1=2 c3=5");
        var lift = deck.BeginMerge(Slot.Cannon(1), Slot.Cannon(0))!;
        // Both slots belong to the lift until it ends, so a second merge on them and a sale are
        // refused, and the purchase skips 0 and 1 and lands in 2.
        Assert.Null(deck.BeginMerge(Slot.Cannon(0), Slot.Cannon(1)));
        Assert.False(deck.Sell(Slot.Cannon(1)));
        Assert.Equal(2, deck.Buy(1));

        // The level 5 is dropped where the sliding cannon was; the merge lands in the other slot.
        Assert.True(deck.Move(Slot.Cannon(3), Slot.Cannon(1)));
        // The slots after the lift are tried in order. Slot 0 is still free, so the level 3 lands
        // there and the level 5 dropped in slot 1 is left alone.
        var made = deck.EndMerge(lift, Slot.Cannon(0), Slot.Cannon(1));
        Assert.Equal(new CannonDeck.Merged(Slot.Cannon(0), 3, NewLevel: false), made);
        Assert.Equal("c0=3 c1=5 c2=1", Show(deck));
    }

    [Fact]
    public void AMergeWhoseSlotsWereBothTakenLandsInTheFirstFreeSlotAndACancelledOneLeavesBothCannons()
    {
        var (deck, _) = Make("c0=2 c1=2 c3=5 c4=6");
        var lift = deck.BeginMerge(Slot.Cannon(1), Slot.Cannon(0))!;
        deck.Move(Slot.Cannon(3), Slot.Cannon(1));
        deck.Move(Slot.Cannon(4), Slot.Cannon(0));
        // Slots 1 and 0 now hold the 5 and the 6, so neither preferred slot is free and the merged
        // cannon falls to slot 2, the lowest empty one.
        Assert.Equal(Slot.Cannon(2), deck.EndMerge(lift, Slot.Cannon(0), Slot.Cannon(1))!.Value.At);
        Assert.Equal("c0=6 c1=5 c2=3", Show(deck));

        var (other, _) = Make("c0=2 c1=2");
        var gone = other.BeginMerge(Slot.Cannon(0), Slot.Cannon(1))!;
        other.CancelMerge(gone);
        // A cancelled lift is spent: ending it afterwards makes nothing, and both level 2 cannons
        // stay in their slots.
        Assert.Null(other.EndMerge(gone, Slot.Cannon(1)));
        Assert.Equal("c0=2 c1=2", Show(other));
        Assert.False(other.Move(Slot.Cannon(2), Slot.Cannon(0)));
    }

    [Fact]
    public void AMergeAboveTheHighestLevelMadeIsNewOnceAndRaisesIt()
    {
        // The stored maximum is 5. The first merge makes a 6, reports it as new and raises the
        // maximum, so the second 6 no longer exceeds it. The two merges must run in this order for
        // (true, false).
        var (deck, save) = Make("c0=5 c1=5 c2=5 c3=5");
        var first = deck.EndMerge(deck.BeginMerge(Slot.Cannon(0), Slot.Cannon(1))!, Slot.Cannon(1));
        var second = deck.EndMerge(deck.BeginMerge(Slot.Cannon(2), Slot.Cannon(3))!, Slot.Cannon(3));
        Assert.Equal((true, false), (first!.Value.NewLevel, second!.Value.NewLevel));
        Assert.Equal(6, save.GetCannonMaxLevel());
    }

    [Theory]
    [InlineData("c6", true)]
    [InlineData("f0", true)]
    [InlineData("c5", false)]
    [InlineData("c2", false)]
    [InlineData("f3", false)]
    [InlineData("c12", false)]
    public void AnUnlockOpensALockedSlotForGood(string slot, bool opens)
    {
        var (deck, save) = Make("");
        var at = Parse(slot);
        Assert.Equal(opens, deck.Unlock(at));
        // Holds whether the unlock was made or refused: c5, c2 and f3 were open already, while c12
        // does not exist and so must not count as open.
        Assert.Equal(deck.Exists(at), deck.IsOpen(at));
        if (opens) Assert.True(at.IsFire ? save.FireCannonIsUnlock(at.Index) : save.SlotIsUnlock(at.Index));
    }

    [Fact]
    public void AStoredLevelThatNamesNoCannonIsEmptiedWhenTheDeckIsBuilt()
    {
        const int bad = 99;
        var (deck, save) = Make($"c4={bad} f1={bad}");
        // The capture starts after Make has built the deck, so the warning expected below has to
        // come from the CheckedLevelAt calls, which also write the 0 into the save.
        using var logs = new Support.LogCapture();
        Assert.Equal(0, deck.CheckedLevelAt(Slot.Cannon(4)));
        Assert.Equal(0, deck.CheckedLevelAt(Slot.FireSlot(1)));
        Assert.Equal((0, 0), (save.GetCannonLevelByIndex(4), save.GetCannonLevelBySlotIndex(1)));
        Assert.True(logs.Contains($"Cannon slot 4 holds a cannon of level {bad}"));
        // The emptied slot counts as free at once, so a purchase that asks for it gets it.
        Assert.Equal(4, deck.Buy(1, 4));
    }
}
