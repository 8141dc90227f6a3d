/*
 * Runs the main screen's timed offers from the tap on a button, through the pop-up and its
 * advertisement, to the end of the boost. ToolDeck supplies a saved game and a recording host, and
 * VideoEnds plays the host's answer to the request. Seconds steps frames at 30 a second and leaves
 * the wall clock still, so the boosts here run out on frames alone.
 */
using Tidecrest.Tests.Deck;

namespace Tidecrest.Tests.Tools;

/// <summary>The timed offers: each pop-up grants its boost for a watched video only, and the boost runs its length.</summary>
public class OfferTests
{
    /// <summary>
    /// Each row holds the button's node name, the name EffectOn switches on, and the boost's length
    /// in seconds.
    /// </summary>
    public static TheoryData<string, string, int> Boosts => new()
    {
        { "FireDurationButton", "DoubleBullet", 120 },
        { "DoubleEarningButton", "DoubleEarning", 300 },
        { "MoreFishButton", "MoreFish", 180 },
    };

    /// <summary>
    /// MoreFish is the fallback arm, so a misspelt boost name would silently be read as that flag.
    /// </summary>
    private static bool EffectOn(string boost) => boost switch
    {
        "DoubleBullet" => Global.ShortFireDuration,
        "DoubleEarning" => Global.DoubleEarning == 2,
        _ => Global.MoreFish,
    };

    [Theory]
    [MemberData(nameof(Boosts))]
    public void ABoostRunsItsLengthAfterItsVideoThenGoesIdle(string button, string boost, int length)
    {
        using var t = new ToolDeck();
        var offer = t.Form.Offers.Single(o => o.Button!.Transform.Name == button);
        Assert.False(EffectOn(boost));
        t.Tap(offer.Button!.Transform);
        t.Step(12);
        var form = t.Open<BoostOfferForm>()!;
        Assert.Equal(Global.FormatSeconds(length), form.DurationText!.Value);
        t.Tap(form.AdButton!);
        var asked = Assert.Single(t.Host.Named("ShowRewardVideo"));
        // Asking for the video grants nothing yet; only the host's answer below may switch the
        // effect on.
        Assert.False(EffectOn(boost));
        t.VideoEnds(played: true);
        Assert.Null(t.Open<BoostOfferForm>());
        Assert.True(EffectOn(boost));
        Assert.False(offer.Button!.Interactable);
        Assert.Equal(ToolDeck.At(t.Clock.Now), t.Store.TryGet(offer.StartKey, out _, out var v) ? v : null);
        // VideoEnds passes 15 frames, half a second, so even the 120-second boost is still about
        // 0.996 full.
        Assert.InRange(offer.Slider!.FillAmount, 0.9f, 1f);
        Assert.Matches(@"^\d+:\d\d$", offer.Text!.Value);
        // The extra half second steps past the end: for 120 seconds that is 3615 frames, where
        // 3600 make the length.
        t.Seconds(length + 0.5f);
        Assert.False(EffectOn(boost));
        Assert.True(offer.Button.Interactable);
        Assert.Equal(string.Empty, offer.Text.Value);
    }

    [Fact]
    public void AVideoThatDidNotPlayOrWasAnotherOffersGrantsNothing()
    {
        using var t = new ToolDeck();
        t.Tap(t.Form.MoreFishButton);
        t.Step(12);
        var form = t.Open<MoreFishForm>()!;
        t.Tap(form.AdButton!);
        t.VideoEnds(played: false);
        Assert.NotNull(t.Open<MoreFishForm>());
        // A completed video, but reported for another offer: the type must match as well as the
        // success flag.
        form.AdEvent(true, AdType.DoubleEarning);
        t.Step(15);
        Assert.NotNull(t.Open<MoreFishForm>());
        Assert.False(Global.MoreFish);
    }

    [Fact]
    public void TheDiamondBonusPaysItsDiamondsAndHidesItsButtonForItsCooldown()
    {
        using var t = new ToolDeck(diamonds: 4);
        var events = t.WatchFormEvents();
        t.Tap(t.Form.DiamondBonusButton);
        t.Step(12);
        var form = t.Open<DiamondExchangeForm>()!;
        Assert.Equal("+10", form.DiamondText!.Value);
        t.Tap(form.AdButton!);
        t.VideoEnds(played: true);
        // The 4 diamonds of the save plus the 10 on offer.
        Assert.Equal(14, t.Save.GetDiamondCount());
        Assert.Contains(GameFormEvent.GameFormEventType.DiamondBonus, events);
        Assert.False(t.Form.DiamondBonusButton!.Transform.ActiveSelf);
        Assert.Single(t.Shown<DeadDiamondTip>());
        Assert.NotNull(t.Form.DiamondExchange);
        t.Seconds(600.5f);
        Assert.True(t.Form.DiamondBonusButton.Transform.ActiveSelf);
    }

    [Fact]
    public void ADoubleBulletStartedThisSecondRunsFromTheStart()
    {
        // The stored start equals the clock's present time, so no time has elapsed and the boost
        // must count as running.
        using var t = new ToolDeck(save: s => DeckGame.Put(s, PersistentDataComponent.kDoubleBulletSetTime, ToolDeck.At(Support.TestGame.Start)));
        Assert.True(Global.ShortFireDuration);
        Assert.True(t.Form.FireDuration.Running);
    }
}
