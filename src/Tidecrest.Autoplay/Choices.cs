using System.Numerics;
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
    /// Fire-slot cannons are never sold (they still shoot). Now and then (<paramref name="tidy"/>) the
    /// lowest waiting cannon without a partner is sold too, when it is two or more levels below the best.
    /// </summary>
    public static SlotRef? PickSale(DeckModel deck, bool tidy = false)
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
        if (stuck && lowest != null && lowestLevel < deck.HighestLevel) return lowest;
        if (!tidy) return null;
        SlotRef? single = null;
        int singleLevel = int.MaxValue;
        for (int i = 0; i < deck.Cannons.Count; i++)
        {
            var s = deck.Cannons[i];
            if (s.Occupied && s.Level < singleLevel && deck.CountOf(s.Level) == 1 && s.Level <= deck.HighestLevel - 2)
            {
                singleLevel = s.Level;
                single = SlotRef.Cannon(i);
            }
        }
        return single;
    }
}

/// <summary>An upgrade the upgrade screen offers now: its section (0 base, 1 skill, 2 tool), which upgrade it is (the bot's number for it), and what the next level costs.</summary>
public readonly record struct UpgradeOffer(int Section, int Category, BigInteger? Coins, int? Diamonds);

/// <summary>The rules of the bot's other choices: when to watch a video, what to upgrade, when to spend diamonds, where to release a tool.</summary>
public static class MoreChoices
{
    /// <summary>Diamonds kept back once a diamond feature has been used, so the next first use can still be paid.</summary>
    public const int DiamondReserve = 40;
    /// <summary>A reward that can be multiplied by a video is watched on every fifth offer, from the second on.</summary>
    public const int VideoEvery = 5;

    /// <summary>The first level on which the bot watches videos: a new player learns the game before any.</summary>
    public const int FirstVideoLevel = 103;

    /// <summary>Whether videos are watched at all on the level.</summary>
    public static bool VideosAllowed(int levelId) => levelId >= FirstVideoLevel;

    /// <summary>Whether the offer after <paramref name="offeredBefore"/> earlier ones of the same screen is taken by video.</summary>
    public static bool WatchVideo(int offeredBefore, int every = VideoEvery) =>
        every > 0 && offeredBefore >= 0 && offeredBefore % every == 1 % every;

    /// <summary>
    /// Diamonds are spent when they cover the price and, once the feature has been used, leave the
    /// reserve; a feature never used before may take them down to nothing.
    /// </summary>
    public static bool SpendDiamonds(int held, int price, bool usedBefore, int reserve = DiamondReserve) =>
        price > 0 && held >= price && (!usedBefore || held - price >= reserve);

    /// <summary>
    /// Diamonds and coins are separate purses: a level sold only for diamonds (a tool) comes first when
    /// <see cref="SpendDiamonds"/> allows it; then the cheapest level the coins cover (a base level, or a
    /// skill level whose confirmation then pays in coins); then a skill level the coins do not cover, for
    /// diamonds as the rule allows. The cheapest first in each; ties keep the screen's order.
    /// </summary>
    public static UpgradeOffer? PickUpgrade(IReadOnlyList<UpgradeOffer> offers, BigInteger coins, int diamonds, Func<UpgradeOffer, bool> diamondsUsedBefore)
    {
        UpgradeOffer? best = null;
        foreach (var o in offers)
            if (o.Coins == null && o.Diamonds is int d && SpendDiamonds(diamonds, d, diamondsUsedBefore(o)) && (best == null || d < best.Value.Diamonds!.Value)) best = o;
        if (best != null) return best;
        foreach (var o in offers)
            if (o.Coins is BigInteger c && c <= coins && (best == null || c < best.Value.Coins!)) best = o;
        if (best != null) return best;
        foreach (var o in offers)
            if (o.Coins != null && o.Diamonds is int d && SpendDiamonds(diamonds, d, diamondsUsedBefore(o)) && (best == null || d < best.Value.Diamonds!.Value)) best = o;
        return best;
    }

    /// <summary>
    /// Where a tool goes: onto the fish with the most others within <paramref name="radius"/> (itself
    /// counted), the first such fish on a tie; none when the best shoal is smaller than <paramref name="least"/>.
    /// </summary>
    public static Vector2? PickShoal(IReadOnlyList<Vector2> fish, float radius, int least)
    {
        int bestCount = 0;
        Vector2? best = null;
        float r2 = radius * radius;
        for (int i = 0; i < fish.Count; i++)
        {
            int n = 0;
            for (int j = 0; j < fish.Count; j++)
                if (Vector2.DistanceSquared(fish[i], fish[j]) <= r2) n++;
            if (n > bestCount)
            {
                bestCount = n;
                best = fish[i];
            }
        }
        return bestCount >= Math.Max(1, least) ? best : null;
    }

    /// <summary>How the shop's cannon is paid on a visit: a free video first, then diamonds as <see cref="SpendDiamonds"/> allows, then coins.</summary>
    public static ShopPay? PickShopPay(bool videoOffered, bool watchVideo, int diamonds, int? diamondPrice, bool diamondsUsedBefore, bool coinsCover)
    {
        if (videoOffered && watchVideo) return ShopPay.Video;
        if (diamondPrice is int p && SpendDiamonds(diamonds, p, diamondsUsedBefore)) return ShopPay.Diamonds;
        if (coinsCover) return ShopPay.Coins;
        return null;
    }
}

/// <summary>How a shop cannon is paid.</summary>
public enum ShopPay { Coins, Diamonds, Video }
