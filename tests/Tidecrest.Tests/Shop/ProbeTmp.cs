/*
 * Opens the shop with highest level 10 and records what it finds as lines of text: the list's
 * scroll state, what a pointer at (540, 1500) hits, where cell 6 lies, how many card pictures are
 * drawn, and the scroll after an upward drag. It compares nothing with expected values; the result
 * is the text written at the end, to be read by hand.
 */
using System.Numerics;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Support;
namespace Tidecrest.Tests.Shop;
[Collection("Game")]
public class ProbeTmp
{
    [Fact]
    public void Probe()
    {
        using var d = new DeckGame(s => { DeckGame.Put(s, "CannonMaxLevel", 10); });
        d.Tap(d.Form.ShopButton!.Transform);
        d.Step(20);
        var shop = (ShopForm)UIExtension.GetUIForm(UIFormId.ShopForm)!;
        var list = shop.CannonList!;
        var lines = new List<string> { $"scroll {list.ScrollPosition} max {list.MaxScroll} count {list.Count} cells {list.VisibleCellCount}" };
        d.Framework.Input.Raycast(new Vector2(540, 1500), out var hit);
        lines.Add("hit " + hit.Node.Name + " parent " + hit.Node.Parent?.Name);
        var cell = list.GetCell(6)!;
        lines.Add("cell6 world " + cell.WorldPosition2 + " active " + cell.ActiveInHierarchy + " card " + cell.FindChild("Image_Card")!.WorldPosition2);
        lines.Add("screen of cell " + d.ScreenOf(cell));
        var items = d.Framework.Pictures.Items;
        int n = 0; foreach (var it in items) if (it.Node.Name == "Image_Card") n++;
        lines.Add("cards drawn " + n + " of " + items.Count);
        d.Drag(new Vector2(540, 1500), new Vector2(540, 800), 8);
        lines.Add($"scroll {list.ScrollPosition} dragging {list.IsDragging}");
        // Replaces the text of an earlier run. The folder must exist already, since WriteAllLines
        // creates only the file.
        File.WriteAllLines("/tmp/shop/probe.txt", lines);
    }
}
