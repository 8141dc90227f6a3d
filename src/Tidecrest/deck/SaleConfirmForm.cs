/*
 * Shows the sale price of a cannon and reports the player's choice as a SaleEvent; removing the
 * cannon and paying the coins are left to whoever handles that event. OnOpen takes the slot and
 * cannon from its user data, works out the price and wires the buttons to Answer. Answer and
 * OnClose share m_Answered, so one opening fires at most one event. The static template builds the
 * node tree and gives the form its controls, which must be set before OnOpen wires them.
 */
using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>Asks whether to sell the cannon dropped on the sale control, and for how much.</summary>
public sealed class SaleConfirmForm : AnimateCloseFormBase
{
    public Text? CoinText { get; set; }
    public Button? ConfirmButton { get; set; }
    public Button? CancelButton { get; set; }
    public Button? CloseButton { get; set; }
    /// <summary>
    /// Computed once in OnOpen and sent unchanged by Answer, so the amount paid is the amount that
    /// was shown.
    /// </summary>
    public BigInteger Price { get; private set; } = BigInteger.Zero;

    private Node? m_Slot;
    private Node? m_Cannon;
    private bool m_Answered;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // A flag left true from an earlier opening would make Answer return at once and OnClose
        // skip its event.
        m_Answered = false;
        var pair = userData as Pair<Node, Node>;
        m_Slot = pair?.First;
        m_Cannon = pair?.Second;
        // Missing user data or a node without a CannonUIItem gives level 0; a level with no table
        // row is priced at zero.
        int level = m_Cannon?.GetComponent<CannonUIItem>()?.Level ?? 0;
        Price = SalePrice(level);
        AmountText.Show(CoinText, Price);
        PopupButtons.Wire(ConfirmButton, () => Answer(true));
        PopupButtons.Wire(CancelButton, () => Answer(false));
        PopupButtons.Wire(CloseButton, () => Answer(false));
        AnimateOpen();
    }

    /// <summary>What a cannon of the level sells for: its table cost times the sale ratio (raised by the higher-price upgrade).</summary>
    public static BigInteger SalePrice(int level)
    {
        var row = GameEntry.DataTable.GetDataTable<DRCannon>()?.GetDataRow(level);
        if (row == null) return BigInteger.Zero;
        // Decimal fractions, so 0.3 × 1000 is exactly 300.
        if (!decimal.TryParse(ParamHelper.GetValue("Sale_Cannon_Ratio"), NumberStyles.Float, CultureInfo.InvariantCulture, out decimal r))
        {
            Log.Warning("The parameter '{0}' is not a decimal fraction; cannons sell for nothing.", "Sale_Cannon_Ratio");
            r = 0m;
        }
        int h = DRUpgrade.GetHigherPriceLevel(out _);
        if (h > 0)
        {
            var up = DRUpgrade.GetUpgradeRow(DRUpgrade.UpCategory.HigherPrice, h);
            // The upgrade scales the ratio instead of adding to it: 0.3 with an effect of 0.25
            // becomes 0.375, not 0.55. An unreadable effect leaves the ratio as it was.
            if (up != null && decimal.TryParse(up.Effect, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal e)) r += r * e;
        }
        // Cut down to a whole percent so the rest is integer arithmetic on a cost of any size:
        // 0.375 becomes 37, and a cost of 1000 sells for 370. The final division also drops its
        // remainder.
        long percent = (long)decimal.Truncate(r * 100m);
        return (BigInteger)percent * row.Cost / (BigInteger)100L;
    }

    private void Answer(bool confirm)
    {
        if (m_Answered) return;
        // Set before the event and the close, so a second press does nothing and OnClose does not
        // report a refusal after a sale.
        m_Answered = true;
        var e = GameEntry.Event.Acquire<SaleEvent>();
        e.Confirm = confirm;
        e.AttachedObject = m_Slot;
        e.CannonObject = m_Cannon;
        e.Price = confirm ? Price : BigInteger.Zero;
        GameEntry.Event.Fire(this, e);
        if (confirm)
        {
            var sdk = Global.SDK;
            sdk.SaleCannon.TC_Chap = GameEntry.PersistentData.GetCurrentLevelString();
            sdk.SendEvent(SDKStatisticsEventType.SaleCannon);
        }
        AnimateClose();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // Closed without an answer (the game shuts the screen): the cannon is not lost.
        if (!m_Answered && !isShutdown && m_Cannon != null)
        {
            m_Answered = true;
            var e = GameEntry.Event.Acquire<SaleEvent>();
            e.Confirm = false;
            e.AttachedObject = m_Slot;
            e.CannonObject = m_Cannon;
            e.Price = BigInteger.Zero;
            GameEntry.Event.Fire(this, e);
        }
        base.OnClose(isShutdown, userData);
    }
}

public static class SaleConfirmTemplate
{
    public static Node Build()
    {
        var root = UiKit.Popup("SaleConfirmForm", 760, 560, "Sale_Title", out var frame, out var close);
        UiKit.Term(frame, "Text_Ask", 0, 90, "Sale_Ask", 40, UiKit.Palette.Ink);
        UiKit.Picture(frame, "Image_Coin", -70, 0, "Icon_Coin", 84, 84);
        var coin = UiKit.Label(frame, "Text_Coin", -16, 0, "0", 56, UiKit.Palette.Gold, TextAlignment.Left, 5f, UiKit.Palette.Ink);
        var cancel = UiKit.ActionButton(frame, "Button_Cancel", -170, -170, 280, 110, "Sale_Keep", UiKit.Palette.Grey, UiKit.Palette.GreyDark);
        var confirm = UiKit.PlainAction(frame, "Button_Confirm", 170, -170, 280, 110, "Sale_Sell", "Icon_Coin");
        // The "0" in the coin label is only a placeholder until OnOpen writes the price.
        var form = root.AddComponent<SaleConfirmForm>();
        form.CoinText = coin;
        form.ConfirmButton = confirm;
        form.CancelButton = cancel;
        form.CloseButton = close;
        return root;
    }
}
