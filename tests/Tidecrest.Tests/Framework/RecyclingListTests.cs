/*
 * Tests a scrolling list that has cells only for the rows its viewport meets and hands the same
 * cells to new rows as it moves. The Shop fixture joins a scene graph, camera, input and draw
 * list; its tests either set the scroll position directly or send pointer and wheel input through
 * Shop.Frame, then read the position, the shown rows and the log. Input works on the draw list
 * built last, so a direct scroll needs a rebuild before the pointer is used. The final test uses a
 * bare list with no Shop, to watch cells being told their rows.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Framework;

public class RecyclingListTests
{
    private const float Frame = 1f / 30f;

    /// <summary>A shop-like list on a screen canvas: a 6-unit viewport at (0, 1); each cell a picture and a buy button.</summary>
    private sealed class Shop
    {
        public readonly SceneGraph Graph = new();
        public readonly RenderList Pictures = new();
        public readonly CameraComponent Camera = new();
        public readonly InputComponent Input;
        public readonly RecyclingList List;
        public readonly List<string> Log = new();
        public int Made;

        /// <summary>
        /// CreateCell and FillCell are set before SetCount, because SetCount already makes and
        /// fills the first cells. The closing Build gives the first Frame call pictures to hit.
        /// </summary>
        public Shop(int count = 40, float rowHeight = 1f, float spacing = 0f, Func<int, float>? heights = null)
        {
            Input = new InputComponent(Camera);
            var canvas = Graph.Root.CreateChild("Canvas");
            canvas.AddComponent<Canvas>();
            var node = canvas.CreateChild("List", 0f, 1f);
            List = node.AddComponent<RecyclingList>();
            List.ViewportSize = new Vector2(4f, 6f);
            List.RowHeight = rowHeight;
            List.Spacing = spacing;
            List.RowHeightOf = heights;
            List.CreateCell = () =>
            {
                Made++;
                var cell = new Node("Cell");
                cell.AddComponent<Image>().Size = new Vector2(4f, rowHeight * 0.9f);
                var buy = cell.CreateChild("Button_Buy", 1.5f, 0f);
                buy.AddComponent<Image>().Size = new Vector2(0.8f, 0.5f);
                // The tag is read when the button is tapped, not when the cell is made, so a
                // reused cell logs the row it holds now.
                buy.AddComponent<Button>().AddListener(() => Log.Add("buy " + cell.Tag));
                return cell;
            };
            List.FillCell = (cell, index) => { cell.Tag = index; Log.Add("fill " + index); };
            List.SetCount(count);
            Pictures.Build(Graph);
        }

        public int[] Shown => Enumerable.Range(0, List.Count).Where(i => List.GetCell(i) != null).ToArray();

        /// <summary>
        /// Plays one frame. Input is tested against the pictures of the frame before, then the
        /// graph moves, then the pictures are rebuilt for the next call. A null point sends no new
        /// pointer state, which lets a glide run on by itself.
        /// </summary>
        public void Frame(Vector2? canvasPoint, bool down, float wheel = 0f)
        {
            if (canvasPoint.HasValue) Input.SetPointer(Camera.CanvasToScreen(canvasPoint.Value), down);
            if (wheel != 0f) Input.AddWheel(wheel);
            Input.Update(Pictures);
            Graph.Update(RecyclingListTests.Frame, RecyclingListTests.Frame);
            Pictures.Build(Graph);
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.7f, 0.25f)]
    [InlineData(2.5f, 0.1f)]
    public void OnlyTheRowsInTheViewportHaveCellsAndTheCellsAreReused(float rowHeight, float spacing)
    {
        var shop = new Shop(40, rowHeight, spacing);
        var list = shop.List;
        float pitch = rowHeight + spacing;
        // A viewport can cut a row at both ends, hence the one extra. With a pitch of 0.95, 6 /
        // 0.95 is 6.3, rounded up to 7, so at most 8 rows are in view.
        int most = (int)MathF.Ceiling(6f / pitch) + 1;
        // Off the rows' edges by a little, so rounding cannot decide a row.
        for (int k = 0; k * 0.05f <= list.MaxScroll + 1f; k++)
        {
            // The loop runs up to 1 unit past MaxScroll, so the last steps ask for too much. The
            // position is read back below because the list clamps it.
            list.ScrollPosition = k == 0 ? 0f : k * 0.05f + 0.013f;
            float scroll = list.ScrollPosition;
            var expected = Enumerable.Range(0, 40)
                .Where(i => i * pitch + rowHeight > scroll && i * pitch < scroll + 6f)
                .ToArray();
            Assert.Equal(expected, shop.Shown);
            foreach (int i in expected)
            {
                // The row's centre, seen from the viewport's centre.
                var cell = list.GetCell(i)!;
                Assert.Equal(i, cell.Tag);
                float y = cell.Position.Y - list.Transform.Position.Y;
                // Y grows upward and the viewport reaches 3 units above its centre. Row 0 of
                // height 1 at scroll 0 therefore has its centre at 3 - 0 - 0.5 = 2.5.
                Assert.Equal(3f - (i * pitch - scroll) - rowHeight / 2f, y, 3);
            }
        }
        Assert.True(list.CellCount <= most, $"{list.CellCount} cells for at most {most} rows in view");
        // Equal counts mean that no cell was made and then dropped during the whole scroll.
        Assert.Equal(list.CellCount, shop.Made);
        // Spacing lies only between rows, so the last one's is taken off: 40 × 0.95 - 0.25 - 6 =
        // 31.75.
        Assert.Equal(40 * pitch - spacing - 6f, list.MaxScroll, 3);
    }

    [Fact]
    public void RowsOfTheirOwnHeightsScrollToAnIndexAndTheEndIsClamped()
    {
        var shop = new Shop(20, heights: i => i % 2 == 0 ? 1f : 2f);
        var list = shop.List;
        // Rows 0..9 take 5 × 3 units; all twenty take 30.
        Assert.Equal(15f, list.RowTop(10));
        Assert.Equal(30f - 6f, list.MaxScroll);
        list.ScrollTo(10);
        Assert.Equal(15f, list.ScrollPosition);
        // The viewport covers 15 to 21. Row 13 ends at 21 and row 14 starts there, so a row that
        // only touches the edge gets no cell.
        Assert.Equal(new[] { 10, 11, 12, 13 }, shop.Shown);
        // Row 19 starts at 28, but the last full view starts at 24, so the position stops there.
        list.ScrollTo(19);
        Assert.Equal(24f, list.ScrollPosition);
        list.ScrollTo(-3);
        Assert.Equal(0f, list.ScrollPosition);

        // Fewer rows: the position comes back within the list and the cells show the new rows.
        list.SetCount(3);
        // Three rows take 1 + 2 + 1 = 4 units, less than the viewport's 6, so 0 is the only
        // position allowed and all three are shown.
        Assert.Equal(0f, list.ScrollPosition);
        Assert.Equal(new[] { 0, 1, 2 }, shop.Shown);
        list.SetCount(0);
        Assert.Empty(shop.Shown);
        list.ScrollTo(5);
        Assert.Equal(0f, list.ScrollPosition);
    }

    [Fact]
    public void ADragScrollsTheRowsLeavesThemGlidingAndNeverPastTheEnds()
    {
        var shop = new Shop();
        var list = shop.List;
        // Press on row 2's picture (not its button) and pull up 3 units over three frames.
        shop.Frame(new Vector2(-1f, 1.5f), true);
        // The pointer ends at y = 4.5, above the viewport's top edge at 4, and the drag still
        // counts there: 3 units of pull give 3 units of scroll.
        for (int f = 1; f <= 3; f++) shop.Frame(new Vector2(-1f, 1.5f + f), true);
        Assert.True(list.IsDragging);
        Assert.Equal(3f, list.ScrollPosition, 3);
        shop.Frame(new Vector2(-1f, 4.5f), false);
        float released = list.ScrollPosition;
        // The finger lifts where it last was, so the speed must come from the earlier frames of
        // the drag.
        Assert.True(list.Velocity > 0f);
        var positions = new List<float>();
        for (int f = 0; f < 150; f++)
        {
            shop.Frame(null, false);
            positions.Add(list.ScrollPosition);
        }
        Assert.True(positions[0] > released, "the rows glide on after the finger lifts");
        Assert.True(positions.Zip(positions.Skip(1)).All(p => p.Second >= p.First), "the glide never turns back");
        Assert.Equal(0f, list.Velocity);
        Assert.DoesNotContain(shop.Log, l => l.StartsWith("buy", StringComparison.Ordinal));

        // A hard fling toward the top stops at the first row.
        float y = list.GetCell(shop.Shown[2])!.Position.Y;
        shop.Frame(new Vector2(-1f, y), true);
        // Pulling down lowers the scroll position, here by up to 12 units before the release.
        for (int f = 1; f <= 4; f++) shop.Frame(new Vector2(-1f, y - 3f * f), true);
        shop.Frame(new Vector2(-1f, y - 12f), false);
        for (int f = 0; f < 60; f++) shop.Frame(null, false);
        Assert.Equal(0f, list.ScrollPosition);
        Assert.Equal(0f, list.Velocity);
    }

    [Fact]
    public void ATapOnARowsButtonBuysThatRowAndTheWheelScrolls()
    {
        var shop = new Shop();
        var list = shop.List;
        list.ScrollTo(7);
        // ScrollTo moved the cells outside Frame. Without this rebuild the press would be tested
        // against the pictures from before the scroll.
        shop.Pictures.Build(shop.Graph);
        // Row 7 is now the top row: its centre is 0.5 below the viewport's top (y = 4).
        shop.Frame(new Vector2(1.5f, 3.5f), true);
        shop.Frame(new Vector2(1.5f, 3.5f), false);
        Assert.Equal("buy 7", shop.Log.Last());

        // A negative wheel value moves down the list, one unit per step here: 7 + 2 = 9, then 9 -
        // 3 = 6.
        shop.Frame(new Vector2(0f, 1.5f), false, wheel: -2f);
        Assert.Equal(9f, list.ScrollPosition, 3);
        shop.Frame(new Vector2(0f, 1.5f), false, wheel: 3f);
        Assert.Equal(6f, list.ScrollPosition, 3);
        // The wheel over nothing of the list does nothing.
        shop.Frame(new Vector2(0f, 8f), false, wheel: 3f);
        Assert.Equal(6f, list.ScrollPosition, 3);
    }

    [Fact]
    public void ThePartOfARowOutsideTheViewportIsNotHit()
    {
        var shop = new Shop();
        var list = shop.List;
        // Row 6 now spans y = -1.5 to -2.5 and its button y = -1.75 to -2.25. Both test points lie
        // on the button, but only -1.8 is above the viewport's bottom edge.
        list.ScrollPosition = 0.5f;
        shop.Frame(null, false);
        // Row 6 hangs 0.5 below the viewport's bottom edge (y = -2); its button reaches below it.
        Assert.NotNull(list.GetCell(6));
        Assert.True(shop.Input.Raycast(shop.Camera.CanvasToScreen(new Vector2(1.5f, -1.8f)), out var inside));
        Assert.Equal("Button_Buy", inside.Node.Name);
        Assert.False(shop.Input.Raycast(shop.Camera.CanvasToScreen(new Vector2(1.5f, -2.2f)), out _));
        var clip = ClipRect.Find(list.GetCell(6)!)!;
        // The last two numbers are width and height: 4 × 6 units at 100 pixels a unit.
        Assert.Equal((340f, 560f, 400f, 600f), clip.ScreenBounds(shop.Camera, screenSpace: true));
    }

    private sealed class RowLabel : Component, IRecyclingCell
    {
        public readonly List<int> Rows = new();
        public void OnRowShown(RecyclingList list, int index)
        {
            // Throwing before the Add keeps row 3 out of Rows, so the lists hold only rows that
            // were shown without an error.
            if (index == 3) throw new InvalidOperationException("row 3 is broken");
            Rows.Add(index);
        }
    }

    [Fact]
    public void CellsAreToldTheirRowAndAFailingCellDoesNotStopTheOthers()
    {
        using var logs = new Support.LogCapture();
        var graph = new SceneGraph();
        var list = graph.Root.CreateChild("List").AddComponent<RecyclingList>();
        var labels = new List<RowLabel>();
        list.ViewportSize = new Vector2(2f, 4f);
        list.CreateCell = () => { var n = new Node("Cell"); labels.Add(n.AddComponent<RowLabel>()); return n; };
        list.SetCount(10);
        // The row height is left at its default; these numbers need it to be 1, so that rows 0 to
        // 3 fill the 4-unit viewport. Rows are sorted because the order of filling is not under
        // test.
        Assert.Equal(new[] { 0, 1, 2 }, labels.SelectMany(l => l.Rows).OrderBy(i => i));
        Assert.True(logs.Contains("row 3 is broken"));
        list.ScrollPosition = 6f;
        // Four rows are in view and still only four cells exist, so the cell that failed on row 3
        // was reused and told a new row too.
        Assert.Equal(4, labels.Count);
        Assert.Equal(new[] { 0, 1, 2, 6, 7, 8, 9 }, labels.SelectMany(l => l.Rows).OrderBy(i => i));
    }
}
