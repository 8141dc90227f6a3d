/*
 * Tests what RenderList.Build collects from a scene graph and in which order, along with the
 * nine-slice cutter. Each draw-list test makes a small graph, calls Build and reads Items; a later
 * change to a component shows only after another Build. Items are ordered by sorting layer first
 * and by order within the layer, whatever the kind of component, and components with nothing to
 * show are left out. The nine-slice test needs no graph and checks the cut rectangles directly.
 */
using System.Numerics;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Framework;

public class RenderListTests
{
    /// <summary>A kind of picture the draw list has never heard of.</summary>
    private sealed class Ripple : Component, IDrawable
    {
        public bool HasPicture { get; set; } = true;
        public string SortingLayer { get; set; } = "Fish";
        public int SortingOrder { get; set; }
        public bool RaycastTarget => false;
    }

    /// <summary>
    /// Uses the name for both the node and its sprite, since a sprite must be set for the renderer
    /// to stand for a picture.
    /// </summary>
    private static SpriteRenderer Sprite(Node root, string name, string layer, int order)
    {
        var sr = root.CreateChild(name).AddComponent<SpriteRenderer>();
        sr.Sprite = name;
        sr.SortingLayer = layer;
        sr.SortingOrder = order;
        return sr;
    }

    [Fact]
    public void ANewDrawableKindIsOrderedAmongSpritesByLayerAndOrder()
    {
        var graph = new SceneGraph();
        var sea = Sprite(graph.Root, "Sea", "Background", 0);
        var front = Sprite(graph.Root, "Front", "Fish", 5);
        var back = Sprite(graph.Root, "Back", "Fish", -5);
        var ripple = graph.Root.CreateChild("ripple").AddComponent<Ripple>();
        var hidden = graph.Root.CreateChild("hidden").AddComponent<Ripple>();
        hidden.HasPicture = false;
        var list = new RenderList(new SortingLayers(GameLayers.Sorting.ToArray()));
        list.Build(graph);
        // The ripple keeps order 0, which puts it between -5 and 5 in the same layer. The hidden
        // one is missing because HasPicture is false.
        Assert.Equal(new Component[] { sea, back, ripple, front }, list.Items.Select(i => i.Source));
        // The layer outweighs the order: with order 0 the ripple now comes after the sprite with
        // order 5.
        ripple.SortingLayer = "Foreground";
        list.Build(graph);
        Assert.Equal(new Component[] { sea, back, front, ripple }, list.Items.Select(i => i.Source));
    }

    [Fact]
    public void AParticleSystemIsOneItemHoweverManyParticlesItHas()
    {
        var graph = new SceneGraph();
        var ps = graph.Root.CreateChild("coins").AddComponent<ParticleSystem>();
        var list = new RenderList();
        list.Build(graph);
        // With no particles emitted yet the system has no picture, so it adds no item.
        Assert.Empty(list.Items);
        ps.MaxParticles = 500;
        ps.Emit(500);
        list.Build(graph);
        Assert.Same(ps, Assert.Single(list.Items).Source);
    }

    [Fact]
    public void APressedButtonDipsItsPicturesWithoutTouchingTheNodesScale()
    {
        var graph = new SceneGraph();
        var node = graph.Root.CreateChild("buy", 2f, 1f);
        node.AddComponent<Canvas>();
        var image = node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        var label = node.CreateChild("label", 0.5f, 0f).AddComponent<Text>();
        label.Value = "Buy";
        button.OnPointerDown(new PointerEventData());
        // The dip is eased in over several updates; 30 frames, one second in all, let it settle at
        // 0.92.
        for (int i = 0; i < 30; i++) graph.Update(1f / 30f, 1f / 30f);
        Assert.Equal(0.92f, button.PressScale, 3);
        var list = new RenderList();
        list.Build(graph);
        var bg = list.Items.Single(i => i.Source == image).World;
        var text = list.Items.Single(i => i.Source == label).World;
        // The dip exists only in the World matrices of the items. The node's own scale stays 1, so
        // other code can set or animate it without clashing with the press.
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.Equal(0.92f, bg.M11, 3);
        Assert.Equal(new Vector2(2f, 1f), bg.Translation);
        // The child dips towards the button's centre.
        Assert.Equal(2f + 0.5f * 0.92f, text.Translation.X, 3);
        button.OnPointerUp(new PointerEventData());
        for (int i = 0; i < 30; i++) graph.Update(1f / 30f, 1f / 30f);
        // The comparison has no tolerance: the release must end at exactly 1, not just near it.
        Assert.Equal(1f, button.PressScale);
    }

    [Fact]
    public void ATransparentTextIsNotDrawnSoItsOutlineFadesWithIt()
    {
        var graph = new SceneGraph();
        var text = graph.Root.CreateChild("t").AddComponent<Text>();
        text.Value = "10";
        text.OutlineWidth = 3f;
        text.Color = Color.White.WithAlpha(0f);
        var list = new RenderList();
        list.Build(graph);
        // The outline is 3 wide, yet the text's zero alpha alone is enough to drop the whole item.
        Assert.Empty(list.Items);
    }

    [Theory]
    // sprite 30×30 with 10-pixel insets into a 100×60 box at 1 unit per sprite pixel
    [InlineData(100f, 60f, 1f, 10f, 80f, 40f)]
    // corners drawn at twice their size
    [InlineData(100f, 60f, 2f, 20f, 60f, 20f)]
    // a box narrower than two corners shrinks them together and has no middle column
    [InlineData(10f, 60f, 1f, 5f, 0f, 40f)]
    public void NineSliceKeepsTheCornersAndStretchesTheRest(float w, float h, float scale, float corner, float middleW, float middleH)
    {
        var src = new SliceRect[9];
        var dst = new SliceRect[9];
        // Cut fills both arrays piece by piece and returns how many it wrote, nine at most. At
        // scale 1 a 100 × 60 box leaves 100 - 20 = 80 by 60 - 20 = 40 for the middle; at scale 2
        // the corners take 20 each and leave 60 by 20.
        int n = NineSlice.Cut(30f, 30f, SpriteBorder.All(10f), w, h, scale, src, dst);
        // In the 10-wide box the two corners get 5 each and nothing is left between them, so two
        // columns of three rows make 6 pieces.
        Assert.Equal(middleW > 0f ? 9 : 6, n);
        Assert.Equal(new SliceRect(0f, 0f, 10f, 10f), src[0]);
        Assert.Equal(corner, dst[0].W, 4);
        // The last piece is the far corner. Its outer edges must meet the box's edges, or the
        // pieces would leave a gap or stick out.
        Assert.Equal(w, dst[n - 1].X + dst[n - 1].W, 4);
        Assert.Equal(h, dst[n - 1].Y + dst[n - 1].H, 4);
        if (middleW > 0f)
        {
            // Index 4 is the centre only when all nine pieces were written, hence the condition.
            Assert.Equal(new SliceRect(10f, 10f, 10f, 10f), src[4]);
            Assert.Equal(middleW, dst[4].W, 4);
            Assert.Equal(middleH, dst[4].H, 4);
        }
    }
}
