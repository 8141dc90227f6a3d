/*
 * Drives forms through the UI framework frame by frame and checks depth, fades, the notice that
 * closes itself, the sale pop-up and the resource bar. PlainForm is built in code and registered
 * under PlainAsset, so Game has to run before Open. Durations are frame counts at 30 frames a
 * second, and an assertion between two Step calls speaks of exactly that frame.
 */
using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;

namespace Tidecrest.Tests.Screens;

/// <summary>A plain screen for the depth and fade rules: authored at sorting order 5, a nested canvas 2 above it.</summary>
public sealed class PlainForm : UGuiForm
{
    /// <summary>
    /// Inner stays inactive, so the depth test also shows that a hidden canvas gets its order. That
    /// test computes with the orders 5 and 7 set here.
    /// </summary>
    public static Node Build()
    {
        var root = new Node("PlainForm");
        root.SetActive(false);
        UiKit.Canvas(root, 5);
        var inner = root.CreateChild("Inner");
        UiKit.Canvas(inner, 7);
        inner.SetActive(false);
        root.AddComponent<PlainForm>();
        return root;
    }
}

public class FormTests
{
    private const string PlainAsset = "Assets/Game/UI/UIForms/PlainForm.prefab";

    /// <summary>
    /// The serial tells apart openings of the same asset, of which a group can hold several. Two
    /// frames pass before the form is fetched; were it not there by then, the access would throw.
    /// </summary>
    private static PlainForm Open(DeckGame d, string group)
    {
        int serial = d.Framework.UI.OpenUIForm(PlainAsset, group, 50, false, null);
        d.Step(2);
        return (PlainForm)d.Framework.UI.GetUIForm(serial)!.Logic;
    }

    private static DeckGame Game()
    {
        var d = new DeckGame();
        d.Framework.Templates.Register(PlainAsset, PlainForm.Build);
        return d;
    }

    [Fact]
    public void AFormTakesTheDepthOfItsGroupAndPlaceAndNestedCanvasesKeepTheirOffset()
    {
        using var d = Game();
        Open(d, "Guide");
        Open(d, "Guide");
        var third = Open(d, "Guide");
        Assert.Equal(5, third.OriginalDepth);
        // The group gives 2 * 10000, the third place 3 * 100 and the authored order 5, so 20305;
        // the nested canvas lands at 20307.
        Assert.Equal(2 * 10000 + 3 * 100 + 5, third.Depth);
        var inner = third.CachedTransform.FindChild("Inner")!.GetComponent<Canvas>()!;
        Assert.Equal(third.Depth + 2, inner.SortingOrder);
    }

    [Fact]
    public void CloseIsAtOnceAndOnlyAFadedCloseTakesThreeTenthsOfASecond()
    {
        using var d = Game();
        var now = Open(d, "Popup");
        now.Close();
        Assert.False(now.Available);

        var faded = Open(d, "Popup");
        // Lets the fade of the opening end first, so that the alpha seen below comes from the
        // closing.
        d.Step(10);
        faded.Close(false);
        // Three tenths of a second are 9 frames: after 4 the form is partly faded and still there,
        // after 11 in all it is gone.
        d.Step(4);
        Assert.True(faded.Available);
        Assert.InRange(faded.CachedTransform.GetComponent<CanvasGroup>()!.Alpha, 0.1f, 0.9f);
        d.Step(7);
        Assert.False(faded.Available);
    }

    [Fact]
    public void OpeningAgainWhileTheFadeRunsStartsItFromNothing()
    {
        using var d = Game();
        var form = Open(d, "Popup");
        var group = form.CachedTransform.GetComponent<CanvasGroup>()!;
        d.Step(3);
        Assert.True(group.Alpha > 0f);
        form.Close();
        // The same instance comes back with no frame in between and a half-run fade behind it; an
        // alpha under 0.2 one frame later shows that nothing of that fade was kept.
        int serial = d.Framework.UI.OpenUIForm(PlainAsset, "Popup", 50, false, null);
        d.Step(1);
        Assert.Same(form, d.Framework.UI.GetUIForm(serial)!.Logic);
        Assert.True(group.Alpha < 0.2f);
        d.Step(12);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// Covers the kinds of user data: a text key, a level paired with a key, and a number shown as
    /// a gain. The last row expects the text of the earlier notice to stay.
    /// </summary>
    public static TheoryData<object?, string, bool> NoticeCases => new()
    {
        // what the notice is opened with, the text it shows, whether the diamond shows
        { "Tips_NoEmpty", "No free cannon slot. Merge or sell a cannon first.", false },
        { new Pair<int, string>(7, "Tips_CannonBuy"), "Level 7 cannon bought!", false },
        { 15, "+15", true },
        { "", "before", false },
    };

    [Theory]
    [MemberData(nameof(NoticeCases))]
    public void ANoticeShowsItsTextPopsInAndClosesByItself(object? userData, string text, bool diamond)
    {
        using var d = Game();
        // The notice is pooled: a second one finds the text the first left.
        UIExtension.OpenUIForm(UIFormId.TipMessageForm, "before");
        d.Step(2);
        Assert.Equal("before", ((TipMessageForm)UIExtension.GetUIForm(UIFormId.TipMessageForm)!).TextTip!.Value);
        Assert.True(d.T.Game.StepUntil(() => !UIExtension.HasUIForm(UIFormId.TipMessageForm), 400));

        UIExtension.OpenUIForm(UIFormId.TipMessageForm, userData);
        d.Step(2);
        var tip = (TipMessageForm)UIExtension.GetUIForm(UIFormId.TipMessageForm)!;
        string shown = diamond ? tip.TextResource!.Value : tip.TextTip!.Value;
        Assert.Equal(text, shown);
        Assert.Equal(diamond, tip.ImgDiamond!.Transform.ActiveSelf);
        Assert.True(tip.CachedTransform.IsTweenPlaying("Tips_In"));
        var frame = tip.CachedTransform.FindChild("Frame")!;
        Assert.True(frame.LocalScale.X < 1f);

        d.Step(12);
        Assert.Equal(Vector3.One, frame.LocalScale);
        // Counting starts 14 frames after the opening, with the pop-in over. From there the notice
        // has to stay at least HoldSeconds, and 0.6 seconds, or 18 frames, are left for it to go.
        long start = d.Framework.FrameCount;
        Assert.True(d.T.Game.StepUntil(() => !tip.Available, 400));
        float seconds = (d.Framework.FrameCount - start) / 30f;
        Assert.InRange(seconds, tip.HoldSeconds, tip.HoldSeconds + 0.6f);
    }

    [Fact]
    public void APopupDarkensWhatLiesBehindTakesThePointerThereAndClosesAfterItsAnimation()
    {
        using var d = new DeckGame(s => DeckGame.Put(s, "CannonLevel_0", 2));
        var pair = new Pair<Node, Node>(d.CannonSlot(0), d.Form.Batteries[0]);
        UIExtension.OpenUIForm(UIFormId.SaleConfirmForm, pair);
        d.Step(2);
        var popup = (SaleConfirmForm)UIExtension.GetUIForm(UIFormId.SaleConfirmForm)!;
        var frame = popup.CachedTransform.FindChild("Frame")!;
        Assert.InRange(frame.LocalScale.X, 0.8f, 1.2f);
        d.Step(15);
        Assert.Equal(1f, frame.LocalScale.X, 3);
        var veil = popup.CachedTransform.FindChild("BG")!.GetComponent<Image>()!;
        Assert.Equal(0.5f, veil.Color.A, 3);

        // The deck lies under the veil: a press on the buy button lands on the pop-up.
        Assert.True(d.Framework.Input.Raycast(d.ScreenOf(d.Form.BuyButton!.Transform), out var hit));
        Assert.Equal("BG", hit.Node.Name);
        var coins = d.Save.GetCoinCount();
        d.Tap(d.Form.BuyButton.Transform);
        // Slot 1 is still empty and the coins are unchanged, so the tap on the veil bought
        // nothing.
        Assert.Equal(0, d.Save.GetCannonLevelByIndex(1));
        Assert.Equal(coins, d.Save.GetCoinCount());

        d.Tap(popup.CloseButton!.Transform);
        // Closing is set at once, while the form stays available until its animation has run,
        // which 15 frames cover.
        Assert.True(popup.Closing);
        Assert.True(popup.Available);
        d.Step(15);
        Assert.False(popup.Available);
        // Nothing sold: the cannon is back in its slot.
        Assert.Equal(2, d.Save.GetCannonLevelByIndex(0));
        Assert.Same(d.CannonSlot(0), d.Form.Batteries[0].Parent);
        Assert.True(d.Framework.Input.Raycast(d.ScreenOf(d.Form.BuyButton.Transform), out hit));
        Assert.True(Raycaster.IsSelfOrDescendant(hit.Node, d.Form.BuyButton.Transform));
    }

    [Fact]
    public void TheResourceBarFollowsCoinsAndDiamondsOnlyAndReadsTheLevelFromItsRow()
    {
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, "Fish_CurrentLevel", 10);
            DeckGame.Put(s, "SubLevel", 1);
        });
        var f = d.Form;
        Assert.Equal("10-1", f.LevelText!.Value);
        // Marker texts the game would not write itself: a label that is refreshed loses its
        // marker. An event with flag 3 must leave both, and setting the diamonds must replace y
        // alone.
        f.CoinText!.Value = "x";
        f.DiamondText!.Value = "y";
        var e = GameEntry.Event.Acquire<ResourceChangedEvent>();
        e.ResFlag = 3;
        GameEntry.Event.Fire(null, e);
        d.Step(2);
        Assert.Equal("x", f.CoinText.Value);
        Assert.Equal("y", f.DiamondText.Value);
        d.Save.SetDiamondCount(42);
        d.Step(2);
        Assert.Equal("42", f.DiamondText.Value);
        Assert.Equal("x", f.CoinText.Value);
    }
}
