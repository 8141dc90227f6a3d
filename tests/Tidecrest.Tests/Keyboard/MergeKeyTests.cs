/*
 * Plays the M key on a deck set up through the save and reads the result back from the save and
 * from the cannons in the slots. Deck turns a text such as "2,2,0,0,0,0" into that save; one test
 * checks which pairs merge, the other sends M while a pop-up, the tutorial or a drag is in the
 * way.
 */
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;

namespace Tidecrest.Tests.Keyboard;

/// <summary>M merges every pair of the cannon slots once, and only where a tap on the deck would reach it.</summary>
public class MergeKeyTests
{
    private static Action<MemoryKeyValueStore> Deck(string levels, bool tutorial = false) => s =>
    {
        var l = levels.Split(',').Select(int.Parse).ToArray();
        // The position in the text is the slot index; a 0 writes no entry for its slot.
        for (int i = 0; i < l.Length; i++) if (l[i] > 0) DeckGame.Put(s, "CannonLevel_" + i, l[i]);
        if (tutorial) DeckGame.Put(s, PersistentDataComponent.kSeqGuideNumber, 0);
    };

    /// <summary>
    /// In the first case the 1s of slots 0 and 1 leave a 2 in slot 0, and the 2s of slots 3 and 4
    /// leave a 3 in slot 3. That new 3 stays apart from the 3 in slot 5.
    /// </summary>
    [Theory]
    [InlineData("1,1,1,2,2,3", "2,0,1,3,0,3", false)]
    [InlineData("2,2,2,2,0,0", "3,0,3,0,0,0", false)]
    [InlineData("5,4,5,0,0,0", "6,4,0,0,0,0", false)]
    [InlineData("1,2,3,0,0,0", "1,2,3,0,0,0", true)]
    public void EachPairMergesOnceAndTheCannonsItMakesWaitForTheNextPress(string before, string after, bool nothingToMerge)
    {
        using var g = new KeyGame(Deck(before));
        g.D.QuietSea();
        var notices = g.D.WatchNotices();
        g.Press(Key.M);
        g.D.Settle(40);
        Assert.Equal(after, string.Join(",", g.D.CannonLevels().Take(6)));
        for (int i = 0; i < 6; i++) Assert.Equal(g.D.Save.GetCannonLevelByIndex(i), g.D.CannonIn(i)?.Level ?? 0);
        Assert.Equal(nothingToMerge, notices.Contains(AutoMerge.NothingToMergeTerm));
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("tutorial")]
    [InlineData("dragging")]
    public void MDoesNothingWhereATapOnTheDeckWouldNotReachIt(string over)
    {
        using var g = new KeyGame(Deck("2,2,0,0,0,0", tutorial: over == "tutorial"));
        g.D.Step(30);
        if (over == "settings")
        {
            g.Press(Key.O);
            g.Settle();
        }
        if (over == "dragging")
        {
            g.D.Drag(g.D.ScreenOf(g.D.CannonIn(0)!.CannonEntity!), g.D.ScreenOf(g.D.CannonSlot(4)), drop: false);
            g.Press(Key.M);
            // The cannon is let go over the slot it came from, so the drop merges nothing itself
            // and a 3 could come only from M.
            g.Framework.Input.SetPointer(g.D.ScreenOf(g.D.CannonIn(0)!.Transform.Parent!), false);
        }
        else
        {
            g.Press(Key.M);
        }
        g.D.Settle(40);
        Assert.Equal(2, g.D.Save.GetCannonLevelByIndex(1));
        Assert.DoesNotContain(3, g.D.CannonLevels());
    }
}
