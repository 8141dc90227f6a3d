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

    [Theory]
    // Tidying sells the lowest lone waiting cannon two or more levels below the best, never a shooter.
    [InlineData("3 5 0 0 0 | x 6 x 0 x", "slot 0")]
    [InlineData("4 3 5 0 0 | x 6 x 0 x", "slot 1")]
    [InlineData("5 0 0 0 0 | x 6 x 0 x", null)]
    [InlineData("3 3 0 0 0 | x 6 x 0 x", null)]
    [InlineData("0 0 0 0 0 | x 2 x 6 x", null)]
    public void NowAndThenALoneLowCannonIsSoldToTidyTheDeck(string deck, string? tidied)
    {
        Assert.Null(Choices.PickSale(DeckModel.Parse(deck)));
        Assert.Equal(tidied, Choices.PickSale(DeckModel.Parse(deck), tidy: true)?.ToString());
    }

    [Theory]
    // held, price, the feature used before, spent
    [InlineData(20, 20, false, true)]
    [InlineData(19, 20, false, false)]
    [InlineData(60, 20, true, true)]
    [InlineData(59, 20, true, false)]
    [InlineData(50, 0, false, false)]
    public void DiamondsGoOnAFirstUseFreelyAndOtherwiseKeepTheReserve(int held, int price, bool usedBefore, bool spent)
    {
        Assert.Equal(spent, MoreChoices.SpendDiamonds(held, price, usedBefore));
    }

    [Fact]
    public void EveryFifthOfferFromTheSecondOnIsTakenByVideo()
    {
        var watched = Enumerable.Range(0, 12).Where(i => MoreChoices.WatchVideo(i)).ToArray();
        Assert.Equal(new[] { 1, 6, 11 }, watched);
        Assert.False(MoreChoices.WatchVideo(1, every: 0));
        Assert.False(MoreChoices.WatchVideo(-4));
        Assert.True(MoreChoices.WatchVideo(3, every: 1));
    }

    private static readonly UpgradeOffer Tool = new(2, 12, null, 30);
    private static readonly UpgradeOffer Base = new(0, 1, 100, null);
    private static readonly UpgradeOffer CheaperBase = new(0, 2, 80, null);
    private static readonly UpgradeOffer Skill = new(1, 7, 500, 20);

    [Theory]
    // coins, diamonds, diamond features used before, the pick: a tool for diamonds first, then the
    // cheapest level the coins cover, then a skill for diamonds.
    [InlineData(1000, 50, false, "tool")]
    [InlineData(1000, 10, false, "cheaper base")]
    [InlineData(90, 25, false, "cheaper base")]
    [InlineData(50, 25, false, "skill")]
    [InlineData(50, 25, true, null)]
    [InlineData(50, 5, false, null)]
    public void TheUpgradeIsAToolForDiamondsThenTheCheapestForCoinsThenASkillForDiamonds(long coins, int diamonds, bool usedBefore, string? expected)
    {
        var offers = new[] { Base, Skill, Tool, CheaperBase };
        var pick = MoreChoices.PickUpgrade(offers, coins, diamonds, _ => usedBefore);
        string? name = pick == null ? null : pick == Tool ? "tool" : pick == Base ? "base" : pick == CheaperBase ? "cheaper base" : "skill";
        Assert.Equal(expected, name);
    }

    [Fact]
    public void OfTwoUpgradesAtOnePriceTheScreensFirstIsTaken()
    {
        var twin = Base with { Category = 3 };
        Assert.Equal(Base, MoreChoices.PickUpgrade(new[] { Base, twin }, 1000, 0, _ => false));
    }

    [Theory]
    // radius, least shoal, the point picked (index into the fish), -1 none
    [InlineData(2f, 3, 1)]
    [InlineData(2f, 4, 1)]
    [InlineData(2f, 5, -1)]
    [InlineData(0.5f, 1, 0)]
    [InlineData(0.5f, 0, 0)]
    public void AToolGoesOnTheThickestShoal(float radius, int least, int picked)
    {
        var fish = new[] { new System.Numerics.Vector2(-1.5f, 0f), new(0f, 0f), new(1.5f, 0f), new(0f, 1f), new(9f, 9f) };
        var at = MoreChoices.PickShoal(fish, radius, least);
        Assert.Equal(picked < 0 ? null : fish[picked], at);
        Assert.Null(MoreChoices.PickShoal(Array.Empty<System.Numerics.Vector2>(), radius, least));
    }

    [Theory]
    // video offered, video wanted, diamonds held, diamond price, diamonds used before, coins cover
    [InlineData(true, true, 0, null, false, false, ShopPay.Video)]
    [InlineData(true, false, 50, 30, false, true, ShopPay.Diamonds)]
    [InlineData(false, true, 50, 30, true, true, ShopPay.Coins)]
    [InlineData(false, false, 50, null, false, true, ShopPay.Coins)]
    [InlineData(false, false, 50, 30, true, false, null)]
    public void TheShopsCannonIsPaidByVideoThenDiamondsThenCoins(bool videoOffered, bool watch, int diamonds, int? price, bool usedBefore, bool coinsCover, ShopPay? expected)
    {
        Assert.Equal(expected, MoreChoices.PickShopPay(videoOffered, watch, diamonds, price, usedBefore, coinsCover));
    }

    [Fact]
    public void ADeckReadsBackAsItIsWritten()
    {
        const string text = "1 0 3 x | x 2 x 0 x";
        Assert.Equal(text, DeckModel.Parse(text).ToString());
        Assert.Throws<FormatException>(() => DeckModel.Parse("1 2 3"));
    }
}
