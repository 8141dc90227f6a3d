using Tidecrest.Autoplay;

namespace Tidecrest.Tests.Autoplay;

public class ChoicesTests
{
    // Decks: cannon slots | fire slots; a level, 0 empty, x locked.
    [Theory]
    [InlineData("1 1 0 0 0 | x 0 x 0 x", "Merge slot 1 -> slot 0")]
    [InlineData("3 2 0 2 3 | x 0 x 0 x", "Merge slot 3 -> slot 1")]
    // The cannon that stays is the one shooting, so the merged cannon keeps shooting.
    [InlineData("0 2 0 0 0 | x 2 x 0 x", "Merge slot 1 -> fire slot 1")]
    [InlineData("2 0 0 0 0 | x 3 x 2 x", "Merge slot 0 -> fire slot 3")]
    // Both on fire slots: the higher fire slot gives up its cannon.
    [InlineData("4 0 0 0 0 | x 3 x 3 x", "Merge fire slot 3 -> fire slot 1")]
    // Lowest pair first, whatever stands where.
    [InlineData("5 5 1 0 1 | x 7 x 7 x", "Merge slot 4 -> slot 2")]
    // Locked slots are not seen, however they are stored.
    [InlineData("2 0 0 0 0 x | x 1 x 0 x", null)]
    [InlineData("1 2 3 4 5 | x 6 x 7 x", null)]
    public void TheLowestPairIsMerged(string deck, string? expected)
    {
        var move = Choices.PickMerge(DeckModel.Parse(deck));
        Assert.Equal(expected, move?.ToString());
    }

    [Fact]
    public void TopLevelCannonsAreNotMerged()
    {
        Assert.Null(Choices.PickMerge(DeckModel.Parse("40 40 0 0 0 | x 0 x 0 x", topLevel: 40)));
        Assert.Equal("Merge slot 3 -> slot 2", Choices.PickMerge(DeckModel.Parse("40 40 39 39 0 | x 0 x 0 x", topLevel: 40))?.ToString());
    }

    [Theory]
    // An empty open fire slot takes the best waiting cannon.
    [InlineData("2 5 3 0 0 | x 0 x 0 x", "Place slot 1 -> fire slot 1")]
    [InlineData("2 5 3 0 0 | 0 4 x 0 x", "Place slot 1 -> fire slot 0")]
    // All fire slots busy: a stronger waiting cannon changes places with the weakest shooter.
    [InlineData("2 6 0 0 0 | x 5 x 3 x", "Swap slot 1 -> fire slot 3")]
    // Nothing stronger waits, nothing waits, or no fire slot is open.
    [InlineData("2 3 0 0 0 | x 5 x 4 x", null)]
    [InlineData("0 0 0 0 0 | x 0 x 0 x", null)]
    [InlineData("4 0 0 0 0 | x x x x x", null)]
    public void TheBestCannonsGoOnTheFireSlots(string deck, string? expected)
    {
        var move = Choices.PickFireMove(DeckModel.Parse(deck));
        Assert.Equal(expected, move?.ToString());
    }

    [Theory]
    [InlineData("1 1 0 0 0 | x 2 x 0 x", true, true)]
    [InlineData("1 1 0 0 0 | x 2 x 0 x", false, false)]
    // A full deck (its last slots locked) has no room for a bought cannon.
    [InlineData("1 2 3 4 5 x x | x 2 x 0 x", true, false)]
    public void ItBuysWhileThereIsRoomAndMoney(string deck, bool canAfford, bool buys)
    {
        Assert.Equal(buys, Choices.ShouldBuy(DeckModel.Parse(deck, canAffordBuy: canAfford)));
    }

    [Theory]
    // Below the buy level and alone: it can never merge again.
    [InlineData("1 4 4 0 0 | x 6 x 5 x", 2, "slot 0")]
    // Below the buy level but with a partner: it can still merge.
    [InlineData("1 1 0 0 0 | x 6 x 5 x", 2, null)]
    // A shooter below the buy level still shoots: it stays.
    [InlineData("0 4 0 0 0 | x 1 x 5 x", 2, null)]
    // Full, nothing to merge, nothing better to shoot: the lowest waiting cannon makes room.
    [InlineData("2 3 4 5 6 | x 8 x 7 x", 2, "slot 0")]
    [InlineData("2 3 4 5 0 | x 8 x 7 x", 2, null)]
    public void WhatCanNeverMergeIsSold(string deck, int buyLevel, string? expected)
    {
        Assert.Equal(expected, Choices.PickSale(DeckModel.Parse(deck, buyLevel))?.ToString());
    }

    [Fact]
    public void ADeckReadsBackAsItIsWritten()
    {
        const string text = "1 0 3 x | x 2 x 0 x";
        Assert.Equal(text, DeckModel.Parse(text).ToString());
        Assert.Throws<FormatException>(() => DeckModel.Parse("1 2 3"));
    }
}
