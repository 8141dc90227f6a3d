/*
 * Exercises the node tree and what is built on it: lookup and placement, the enabling and updating
 * of behaviours, drawing order, raycasts and button clicks. Each test builds its own small tree.
 * The update tests record which behaviours ran in a frame and in what order, then change the tree
 * and compare the next frame. The drawing and pointer tests build a RenderList from a graph and
 * pass it to the raycaster or the input component.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Framework;

public class SceneTreeTests
{
    /// <summary>
    /// A path starts at the children of the node that is searched, and a bare name is not looked
    /// for deeper down: Image_Fill exists three levels below, yet gives null from the root.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Image_SliderBG/Image_Fill", "Image_Fill")]
    [InlineData("Canvas", "Canvas")]
    [InlineData("Canvas/Missing", null)]
    [InlineData("Image_Fill", null)]
    public void ChildrenAreFoundByNameOrPath(string path, string? found)
    {
        var root = new Node("Fish");
        root.CreateChild("Canvas").CreateChild("Image_SliderBG").CreateChild("Image_Fill");
        Assert.Equal(found, root.Find(path)?.Name);
    }

    [Fact]
    public void WorldPlacementComposesParentScaleRotationAndPosition()
    {
        var parent = new Node("p") { LocalPosition = new Vector3(2, 0, 0), LocalRotation = 90f, LocalScale = new Vector3(2, 2, 1) };
        var child = parent.CreateChild("c", 1f, 0f);
        // The child's (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2) and moved by
        // the parent's (2, 0), which gives (2, 2). Any other order of the three gives another
        // point.
        var p = child.WorldPosition2;
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        // Position is set in world space, so the child lands on the origin although its parent
        // stands at (2, 0); the matching local position is (0, 1). The rotation still comes from
        // the parent.
        child.Position = new Vector3(0, 0, 0);
        Assert.Equal(0f, child.WorldPosition2.Length(), 4);
        Assert.Equal(90f, child.Rotation, 3);
    }

    private sealed class Counter : Behaviour
    {
        public int Enables, Disabled, Updates;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disabled++;
        protected override void Update(float e, float r) => Updates++;
    }

    [Fact]
    public void ComponentsAreEnabledWithTheirBranchAndUpdatedOnlyWhileActive()
    {
        var graph = new SceneGraph();
        var branch = graph.Root.CreateChild("branch");
        // The behaviour sits one level below the node that is switched, so its calls show that the
        // state of an ancestor reaches it.
        var counter = branch.CreateChild("leaf").AddComponent<Counter>();
        graph.Update(0.1f, 0.1f);
        branch.SetActive(false);
        graph.Update(0.1f, 0.1f);
        branch.SetActive(true);
        graph.Update(0.1f, 0.1f);
        // Two enables, one for the start and one for the return of the branch, one disable between
        // them, and two updates out of three frames because the middle one ran while the branch
        // was hidden.
        Assert.Equal((2, 1, 2), (counter.Enables, counter.Disabled, counter.Updates));
    }

    private sealed class Order : Behaviour
    {
        /// <summary>
        /// Null until the test assigns it, which happens after AddComponent has returned; an update
        /// before that logs nothing.
        /// </summary>
        public List<string>? Log;
        protected override void Update(float e, float r) => Log?.Add(Name);
    }

    [Fact]
    public void TheUpdateListFollowsEveryChangeOfTheTreeBetweenFrames()
    {
        // The graph keeps its list of behaviours between frames; each change below must show in the next one.
        var graph = new SceneGraph();
        var log = new List<string>();
        Order Add(Node parent, string name) { var b = parent.CreateChild(name).AddComponent<Order>(); b.Log = log; return b; }
        // The log is cleared first, so the text holds the names of this one frame, in the order of
        // their updates.
        string Frame() { log.Clear(); graph.Update(0.1f, 0.1f); return string.Join(" ", log); }
        var a = Add(graph.Root, "a");
        var b = Add(graph.Root, "b");
        Assert.Equal("a b", Frame());
        Assert.Equal("a b", Frame());
        var c = Add(b.Transform, "c");
        Assert.Equal("a b c", Frame());
        // Updates run depth first, a node before its children and siblings in their order, so
        // moving b to the front takes c along.
        b.Transform.SetAsFirstSibling();
        Assert.Equal("b c a", Frame());
        c.Enabled = false;
        Assert.Equal("b a", Frame());
        c.Enabled = true;
        b.Transform.SetActive(false);
        Assert.Equal("a", Frame());
        b.Transform.SetActive(true);
        // c now follows a, its new parent, while b keeps the first place it was given above.
        c.Transform.SetParent(a.Transform);
        Assert.Equal("b a c", Frame());
        // Removing the component leaves the node in place, so its child c is still updated.
        a.Transform.RemoveComponent(a);
        Assert.Equal("b c", Frame());
        c.Transform.Destroy();
        Assert.Equal("b", Frame());
        // A second behaviour on the same node gets its own update, and both log the node's name.
        b.Transform.AddComponent(new Order { Log = log });
        Assert.Equal("b b", Frame());
    }

    [Theory]
    // Branches keep their own lists; a change made where no frame looks (under a hidden node, in a
    // detached branch) must still reach the next frame once the branch is back.
    [InlineData("added under a hidden branch", "x y s")]
    [InlineData("hidden deep under a hidden branch", "s")]
    [InlineData("disabled under a hidden branch", "s")]
    [InlineData("added in a detached branch", "s x y")]
    [InlineData("reordered in a detached branch", "s y x")]
    public void AChangeWhereNoFrameLookedShowsOnceTheBranchIsBack(string change, string expected)
    {
        var graph = new SceneGraph();
        var log = new List<string>();
        Order Add(Node parent, string name) { var b = parent.CreateChild(name).AddComponent<Order>(); b.Log = log; return b; }
        string Frame() { log.Clear(); graph.Update(0.1f, 0.1f); return string.Join(" ", log); }
        var p = graph.Root.CreateChild("p");
        var q = p.CreateChild("q");
        var x = Add(q, "x");
        Add(graph.Root, "s");
        // This frame makes the graph build its lists while p is still present; the changes below
        // then have to outdate them.
        Assert.Equal("x s", Frame());
        bool detach = change.Contains("detached", StringComparison.Ordinal);
        if (detach) p.SetParent(null); else p.SetActive(false);
        // A frame without the branch runs before the change, so the change is made to a branch
        // that the latest frame did not visit.
        Assert.Equal("s", Frame());
        switch (change)
        {
            case "added under a hidden branch": Add(q, "y"); break;
            case "hidden deep under a hidden branch": x.Transform.SetActive(false); break;
            case "disabled under a hidden branch": x.Enabled = false; break;
            case "added in a detached branch": Add(q, "y"); break;
            case "reordered in a detached branch": Add(q, "y").Transform.SetAsFirstSibling(); break;
        }
        Assert.Equal("s", Frame());
        // Showing p again keeps its place before s, while setting the parent puts it last among
        // the root's children. That is why the expected text starts with x in one case and with s
        // in the other.
        if (detach) p.SetParent(graph.Root); else p.SetActive(true);
        Assert.Equal(expected, Frame());
    }

    /// <summary>
    /// Gives the name of the node hit at the origin, or null if nothing there takes the pointer.
    /// </summary>
    private static string? TopHit(RenderList list) =>
        Raycaster.Raycast(list, Vector2.Zero, Vector2.Zero, null, out var hit) ? hit.Node.Name : null;

    [Fact]
    public void ScreenCanvasesDrawOverTheWorldInSortingOrderAndTakeThePointer()
    {
        var graph = new SceneGraph();
        var sea = graph.Root.CreateChild("sea").AddComponent<SpriteRenderer>();
        sea.Sprite = "Sea1";
        sea.SortingLayer = "Background";
        var high = graph.Root.CreateChild("high");
        high.AddComponent<Canvas>().SortingOrder = 200;
        var top = high.CreateChild("top").AddComponent<Image>();
        var low = graph.Root.CreateChild("low");
        low.AddComponent<Canvas>().SortingOrder = 100;
        var below = low.CreateChild("below").AddComponent<Image>();
        var fish = graph.Root.CreateChild("fish").AddComponent<SpriteRenderer>();
        fish.Sprite = "SmallFish01";
        fish.SortingLayer = "Fish";

        var list = new RenderList(new SortingLayers(GameLayers.Sorting.ToArray()));
        list.Build(graph);
        // The items run from back to front. The nodes are created in another order on purpose:
        // high comes before low but has the larger sorting order, and fish is created last yet is
        // drawn under both canvases.
        Assert.Equal(new Component[] { sea, fish, below, top }, list.Items.Select(i => i.Source));
        Assert.Equal("top", TopHit(list));
        // The group makes the raycast pass through the top image, so the pointer reaches the image
        // of the lower canvas.
        top.Transform.GetOrAddComponent<CanvasGroup>().BlocksRaycasts = false;
        list.Build(graph);
        Assert.Equal("below", TopHit(list));
    }

    [Fact]
    public void AButtonClicksOnReleaseOverItselfOnly()
    {
        var graph = new SceneGraph();
        var node = graph.Root.CreateChild("button");
        node.AddComponent<Canvas>();
        node.AddComponent<Image>().Size = new Vector2(1f, 1f);
        var button = node.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        var pictures = new RenderList();
        pictures.Build(graph);
        var input = new InputComponent();
        var world = new List<Vector2>();
        input.WorldPointerDown += world.Add;

        // Positions are given in canvas units and converted to screen pixels, which SetPointer
        // takes. Each call is one input frame.
        void Frame(Vector2 at, bool down) { input.SetPointer(input.Camera.CanvasToScreen(at), down); input.Update(pictures); }
        // The first pair presses and releases over the button and is the one click. The next three
        // frames press it, drag to (3, 3) and release there, which clicks nothing. The last pair
        // presses beside the button at (4, 4), the one press that reaches the world; the others
        // were taken by the button.
        Frame(Vector2.Zero, true);
        Frame(Vector2.Zero, false);
        Frame(Vector2.Zero, true);
        Frame(new Vector2(3f, 3f), true);
        Frame(new Vector2(3f, 3f), false);
        Frame(new Vector2(4f, 4f), true);
        Frame(new Vector2(4f, 4f), false);
        Assert.Equal(1, clicks);
        var press = Assert.Single(world);
        // The point went from canvas to screen and back, so a small rounding error is allowed.
        Assert.True(Vector2.Distance(new Vector2(4f, 4f), press) < 1e-4f, $"world press at {press}");
    }
}
