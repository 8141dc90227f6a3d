using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// One row of the upgrade screen, recycled by its section's list: icon (with its lock), title, level,
/// one or two effect lines (current value, arrow, next value), the buy button with its price, the cover
/// over it, the unlock panel with the requirement, the max mark, the light that sweeps a purchase and
/// the attention marker.
/// </summary>
public sealed class UpgradeRow : Component
{
    public Image? Icon { get; set; }
    public Node? IconBlock { get; set; }
    public Text? TitleText { get; set; }
    /// <summary>What the upgrade does, on the rows tall enough for it.</summary>
    public Text? DescText { get; set; }
    public Text? LevelText { get; set; }
    public Text? Caption1 { get; set; }
    public Text? ValueLow1 { get; set; }
    public Node? Arrow1 { get; set; }
    public Text? ValueHigh1 { get; set; }
    public Text? LockText1 { get; set; }
    public Text? Caption2 { get; set; }
    public Text? ValueLow2 { get; set; }
    public Node? Arrow2 { get; set; }
    public Text? ValueHigh2 { get; set; }
    public Text? LockText2 { get; set; }
    public Button? BuyButton { get; set; }
    public Image? PriceIcon { get; set; }
    public Text? CostText { get; set; }
    public Node? Block { get; set; }
    public Node? UnlockPanel { get; set; }
    public Text? ReqText { get; set; }
    public Node? Max { get; set; }
    public Node? Light { get; set; }
    public Node? Tip { get; set; }

    /// <summary>The category this cell shows now (cells are reused for other rows as the list scrolls).</summary>
    public DRUpgrade.UpCategory Category { get; set; }
}
