using Tidecrest.Autoplay;
using Tidecrest.Tests.Tools;

namespace Tidecrest.Tests.Autoplay;

/// <summary>The bot decides on diamonds by the price a screen shows on its price button; a screen built anew must still show it there.</summary>
public class PriceReadingTests
{
    [Fact]
    public void TheCooldownScreensDiamondPriceIsReadFromItsButton()
    {
        using var t = new ToolDeck(2, 5, diamonds: 15);
        t.Tap(t.Form.LaserToolButton);
        t.TapSea(new System.Numerics.Vector2(0f, 4f));
        t.Step(5);
        t.Tap(t.Form.LaserToolButton);
        t.Step(12);
        var reduce = t.Open<ReduceCDForm>()!;
        Assert.Equal(reduce.Diamonds, SceneReader.PriceOn(reduce.Node!.FindDeep("DiamondButton")));
    }

    [Fact]
    public void TheSkillConfirmationsPricesAreReadFromItsButtons()
    {
        // At 2-3 the bargain's level 2 is for sale.
        using var t = new ToolDeck(2, 3, coins: 1000, diamonds: 100);
        t.Tap(t.Form.UpgradeButton);
        t.Step(12);
        var form = t.Open<UpgradeForm>()!;
        t.Tap(form.SkillToggle!.Transform);
        t.Step(2);
        t.Tap(form.RowOf(DRUpgrade.UpCategory.LowerCost)!.BuyButton!);
        t.Step(12);
        var confirm = t.Open<UpgradeConfirmForm>()!;
        var root = confirm.Node!;
        Assert.Equal(20, SceneReader.PriceOn(root.FindDeep("DiamondButton")));
        var second = DRUpgrade.GetUpgradeRow(DRUpgrade.UpCategory.LowerCost, 2)!;
        Assert.Equal(int.Parse(second.Cost.ToString(), System.Globalization.CultureInfo.InvariantCulture), SceneReader.PriceOn(root.FindDeep("CoinButton")));
        Assert.Null(SceneReader.PriceOn(null));
    }
}
