using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Settings;

public class BackKeyTests
{
    [Fact]
    public void EscFoldsTheOpenLanguageListFirstThenClosesThePopUpAsItsCloseButtonWould()
    {
        using var g = new SettingsGame();
        var form = g.Open();
        g.OpenList(form);

        Assert.True(BackKey.Press());
        Assert.False(form.ListShown);
        Assert.True(form.Available);

        Assert.True(BackKey.Press());
        Assert.True(form.Closing);
        g.D.Step(15);
        Assert.Null(g.Form);

        // Only the main screen is left: it has no close button, and the key changes nothing.
        Assert.False(BackKey.Press());
        Assert.True(g.D.Form.Available);
    }

    [Fact]
    public void TheKeyPassesANoticeAndAPopUpOnItsWayOutAndReachesTheOneBelow()
    {
        using var g = new SettingsGame();
        var settings = g.Open();
        // A second pop-up over the settings, and a notice over both.
        UIExtension.OpenUIForm(UIFormId.SaleConfirmForm, null);
        g.D.Step(15);
        var sale = (SaleConfirmForm)GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset("SaleConfirmForm"))!.Logic;
        UIExtension.OpenUIForm(UIFormId.TipMessageForm, "Tips_NoEmpty");
        g.D.Step(2);
        var order = BackKey.FormsFromTop(GameEntry.UI).Select(f => f.GetType().Name).ToList();
        Assert.Equal(new[] { nameof(TipMessageForm), nameof(SaleConfirmForm), nameof(SettingForm), nameof(GameForm) }, order);
        var sold = new List<bool>();
        GameEntry.Event.Subscribe(SaleEvent.EventId, (_, e) => sold.Add(((SaleEvent)e).Confirm));

        // The first press answers the sale as its close button does: keep the cannon.
        Assert.True(BackKey.Press());
        Assert.True(sale.Closing);
        Assert.True(settings.Available && !settings.Closing);
        // Pressed again before the sale has gone: the settings below close.
        Assert.True(BackKey.Press());
        Assert.True(settings.Closing);
        g.D.Step(15);
        Assert.Equal(new[] { false }, sold);
        Assert.Null(g.Form);
    }

    [Fact]
    public void AGreyedCloseButtonIsNotPressed()
    {
        using var g = new SettingsGame();
        var form = g.Open();
        form.CloseButton!.Interactable = false;
        Assert.False(BackKey.Press());
        Assert.False(form.Closing);
    }
}
