using Vector2 = System.Numerics.Vector2;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Deck;

/// <summary>
/// Click to merge: a click picks a cannon up, a click on another slot sends it there exactly as a drop
/// there would, and a second click on the same cannon puts it down.
/// </summary>
public class ClickMergeTests
{
    /// <summary>Cannon slots 0–2 hold 3, 3, 4; fire slot 3 holds a 3; cannon slot 5 is locked.</summary>
    private static void Deck(MemoryKeyValueStore s)
    {
        DeckGame.Put(s, "CannonLevel_0", 3);
        DeckGame.Put(s, "CannonLevel_1", 3);
        DeckGame.Put(s, "CannonLevel_2", 4);
        DeckGame.Put(s, "SlotCannonLevel_3", 3);
    }

    private static Node Target(DeckGame d, string where) => where[0] switch
    {
        'c' => d.CannonSlot(int.Parse(where[1..])),
        _ => d.FireSlot(int.Parse(where[1..])).Node!,
    };

    /// <summary>Where the cannon would be picked up: the cannon's picture in a cannon slot or on a fire slot.</summary>
    private static Node Source(DeckGame d, string where) =>
        where[0] == 'c' ? d.CannonIn(int.Parse(where[1..]))!.CannonEntity! : d.FireSlot(int.Parse(where[1..])).Cannon!.CannonEntity!;

    /// <summary>The first six cannon slots, the fire slots and the coins, as the save has them.</summary>
    private static string Outcome(DeckGame d) =>
        string.Join(",", d.CannonLevels().Take(6)) + " | " + string.Join(",", d.FireLevels()) + " | " + d.Save.GetCoinCount();

    [Theory]
    [InlineData("c0", "c1", "0,4,4,0,0,0 | 0,0,0,3,0", "merge with a cannon of its level")]
    [InlineData("c0", "c2", "4,3,3,0,0,0 | 0,0,0,3,0", "swap with a cannon of another level")]
    [InlineData("c0", "c4", "0,3,4,0,3,0 | 0,0,0,3,0", "move to an empty slot")]
    [InlineData("c0", "f3", "0,3,4,0,0,0 | 0,0,0,4,0", "merge onto a fire slot")]
    [InlineData("c2", "f1", "3,3,0,0,0,0 | 0,4,0,3,0", "move onto an empty fire slot")]
    [InlineData("f3", "c1", "3,4,4,0,0,0 | 0,0,0,0,0", "merge off a fire slot")]
    [InlineData("c0", "c5", "3,3,4,0,0,0 | 0,0,0,3,0", "refused by a locked slot")]
    public void ASecondClickSendsThePickedCannonWhereADropWouldAndDoesWhatTheDropDoes(string from, string to, string deck, string what)
    {
        string Play(bool byClick)
        {
            using var d = new DeckGame(Deck);
            d.QuietSea();
            if (byClick)
            {
                d.Tap(Source(d, from));
                Assert.NotNull(d.Form.Board.Selected);
                d.Tap(Target(d, to));
                Assert.Null(d.Form.Board.Selected);
            }
            else
            {
                d.Drag(d.ScreenOf(Source(d, from)), d.ScreenOf(Target(d, to)));
            }
            d.Settle(30);
            // Every widget stands where the save says, and none is left lifted.
            for (int i = 0; i < d.Form.SlotList.Length; i++)
                Assert.Equal(d.Save.GetCannonLevelByIndex(i), d.CannonIn(i)?.Level ?? 0);
            Assert.Empty(d.Form.LitTargets);
            return Outcome(d);
        }
        string clicked = Play(byClick: true), dropped = Play(byClick: false);
        Assert.Equal(dropped, clicked);
        Assert.True(clicked.StartsWith(deck + " |", StringComparison.Ordinal), $"{what}: {clicked}");
    }

    [Fact]
    public void APickedCannonStandsLiftedWithItsSlotRingedAndItsTargetsLitUntilASecondClickPutsItDown()
    {
        using var d = new DeckGame(Deck);
        d.QuietSea();
        var cannon = d.CannonIn(0)!;
        d.Tap(cannon.CannonEntity!);
        d.Step(6);
        Assert.Same(cannon, d.Form.Board.Selected);
        Assert.True(cannon.Transform.FindChild("Pop")!.LocalScale.X > 1.05f);
        Assert.Equal(GameForm.DropKind.Picked, d.Form.LitTargets[d.CannonSlot(0)]);
        Assert.Equal(GameForm.DropKind.Merge, d.Form.LitTargets[d.CannonSlot(1)]);
        Assert.Equal(GameForm.DropKind.Move, d.Form.LitTargets[d.CannonSlot(3)]);
        Assert.True(d.CannonSlot(0).FindChild(GameFormTemplate.DragTargetName)!.ActiveSelf);

        // A cannon bought meanwhile takes a lit slot: the light there goes out.
        d.Save.SetCoinCount(new BigInteger(1000000));
        d.Tap(d.Form.BuyButton!.Transform);
        Assert.NotNull(d.CannonIn(3));
        Assert.False(d.Form.LitTargets.ContainsKey(d.CannonSlot(3)));

        d.Tap(cannon.CannonEntity!);
        d.Step(6);
        Assert.Null(d.Form.Board.Selected);
        Assert.Empty(d.Form.LitTargets);
        Assert.False(d.CannonSlot(0).FindChild(GameFormTemplate.DragTargetName)!.ActiveSelf);
        Assert.Equal(1f, cannon.Transform.FindChild("Pop")!.LocalScale.X, 2);
        Assert.Equal(3, d.Save.GetCannonLevelByIndex(0));
    }

    [Theory]
    [InlineData("sea tap")]
    [InlineData("drag")]
    [InlineData("pop-up")]
    [InlineData("sold")]
    public void APickIsPutDownWhenSomethingElseTakesOver(string what)
    {
        using var d = new DeckGame(Deck);
        d.QuietSea();
        d.Tap(d.CannonIn(0)!.CannonEntity!);
        Assert.NotNull(d.Form.Board.Selected);
        switch (what)
        {
            case "sea tap":
                d.Tap(d.Framework.Camera.CanvasToScreen(new Vector2(0f, 300f)));
                break;
            case "drag":
                d.Drag(d.ScreenOf(d.CannonIn(2)!.CannonEntity!), d.ScreenOf(d.CannonSlot(4)));
                Assert.Equal(4, d.Save.GetCannonLevelByIndex(4));
                break;
            case "pop-up":
                d.Tap(d.Form.ShopButton!.Transform);
                break;
            case "sold":
                d.Tap(d.Form.SaleButton!.Transform);
                d.Step(20);
                Assert.NotNull(UIExtension.GetUIForm(UIFormId.SaleConfirmForm));
                break;
        }
        d.Step(3);
        Assert.Null(d.Form.Board.Selected);
        Assert.DoesNotContain(GameForm.DropKind.Picked, d.Form.LitTargets.Values);
        // The cannon picked at first stays where it was, unless the sale screen holds it.
        if (what != "sold") Assert.Equal(3, d.Save.GetCannonLevelByIndex(0));
    }
}
