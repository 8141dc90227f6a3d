/*
 * Compares two routes to the same facts: what the bot's readers take from the scene, and what the
 * game's view or forms hold. Each test sets up a small game, acts through pointer input where
 * needed, and steps frames before looking again, because a reading depends on movement and timers
 * having settled. The deck is compared as text, the tools by their states, and the offers by the
 * button objects themselves.
 */
using System.Numerics;
using Tidecrest.Autoplay;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Tools;

namespace Tidecrest.Tests.Autoplay;

/// <summary>What the bot sees of the main screen (its widgets by their names, their texts) agrees with what the game holds.</summary>
public class BotSightTests
{
    /// <summary>
    /// Writes the game's own slot levels in the text form the reader's deck prints, a negative
    /// level becoming x for a locked slot, so both sides compare as strings.
    /// </summary>
    private static string Stored(DeckLevels deck)
    {
        static string Of(IEnumerable<int> slots) => string.Join(' ', slots.Select(l => l < 0 ? "x" : l.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return Of(deck.CannonSlots) + " | " + Of(deck.FireSlots);
    }

    [Fact]
    public void TheDeckIsReadFromItsWidgetsOnceNothingOnItMoves()
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "CannonLevel_0", 3);
            DeckGame.Put(s, "CannonLevel_1", 2);
            DeckGame.Put(s, "SlotCannonLevel_1", 4);
        });
        var view = d.T.Game.View;
        var reader = new SceneReader(d.Framework);
        Assert.False(view.DeckMoving);
        // Levels 3 and 2 stand in cannon slots 0 and 1 and level 4 on fire slot 1. The literal
        // pins the layout; the next check ties it to the game's state.
        Assert.Equal("3 2 0 0 0 x x x x x x x | x 4 x 0 x", reader.ReadDeck(view)?.ToString());
        Assert.Equal(Stored(view.Deck), reader.ReadDeck(view)!.ToString());

        // Lifted: the cannon hangs on the screen, and the deck is not read while it does.
        var to = d.ScreenOf(d.CannonSlot(3));
        d.Drag(d.ScreenOf(d.CannonSlot(0)), to, drop: false);
        Assert.True(view.DeckMoving);
        Assert.Null(reader.ReadDeck(view));

        // Let go over an empty slot: it glides there, then rests.
        d.Framework.Input.SetPointer(to, false);
        // Two steps catch the cannon still gliding; the fifteen after them let it come to rest.
        d.Step(2);
        Assert.True(view.DeckMoving);
        d.Step(15);
        Assert.False(view.DeckMoving);
        Assert.Equal("0 2 0 3 0 x x x x x x x | x 4 x 0 x", reader.ReadDeck(view)?.ToString());
        Assert.Equal(Stored(view.Deck), reader.ReadDeck(view)!.ToString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EachToolIsReadFromItsButtonAndTheView(int index)
    {
        using var t = new ToolDeck(3, 5);
        var bot = new Bot(t.Framework, t.D.T.Game.View);
        var tool = ToolControls.All[index];
        var state = t.Form.Tools[index];
        Assert.Same(state.Button?.Node, tool.ButtonNode(bot));
        Assert.True(tool.Shown(bot) && tool.Ready(bot) && !tool.Armed(bot));

        // The first tap only arms the tool; the tap on the sea uses it and starts the cooldown.
        t.Tap(state.Button);
        Assert.True(tool.Armed(bot));
        Assert.Equal(new[] { tool.Name }, t.D.T.Game.View.ArmedTools);

        t.TapSea(new Vector2(0f, 4f));
        t.Step(10);
        Assert.False(tool.Armed(bot));
        Assert.True(tool.Cooling(bot));
        Assert.False(tool.Ready(bot));
        // The seconds left are compared as whole numbers, the cast dropping the fraction: 7.9
        // counts as 7.
        Assert.Equal((int)state.Left, tool.SecondsLeft(bot));
    }

    [Fact]
    public void TheOfferButtonsAreFoundByTheirNames()
    {
        using var t = new ToolDeck();
        var reader = new SceneReader(t.Framework);
        var found = OfferSkill.Buttons.Select(name => reader.Main(name)?.GetComponent<Button>());
        // Compared in order, so the bot's list of names must follow the order of the form's
        // offers.
        Assert.Equal(t.Form.Offers.Select(o => o.Button), found);
    }
}
