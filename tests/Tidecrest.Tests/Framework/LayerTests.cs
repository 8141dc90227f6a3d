/*
 * Checks two separate name tables: physics layers, which pair a numbered slot with a name, and
 * sorting layers, which are an ordered list. A fresh engine starts with "Default" in both, and
 * GameLayers.Register fills in the game's names. The remaining tests build LayerNames and
 * SortingLayers directly, without an engine, to pin down which names are refused and what a lookup
 * yields for an unknown one.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Physics;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Tests.Framework;

/// <summary>The engine's layers carry the names its game gives them at start-up, and none of its own but "Default".</summary>
public class LayerTests
{
    [Fact]
    public void AnEngineKnowsOnlyTheDefaultLayersUntilItsGameNamesTheOthers()
    {
        var engine = new Engine(new EngineOptions());
        Assert.Equal(new[] { "Default" }, engine.Physics.Layers.Names.Where(n => n != null));
        Assert.Equal(new[] { "Default" }, engine.SortingLayers.All);

        var c = engine.Graph.Root.CreateChild("fish").AddComponent<CircleCollider>();
        // Setting a name not yet registered does not throw: the collider stays on layer 0. The
        // same assignment takes effect once the names are registered, so registration has to come
        // first.
        c.LayerName = "Fish";
        Assert.Equal((0, "Default"), (c.Layer, c.LayerName));

        GameLayers.Register(engine);
        c.LayerName = "Fish";
        Assert.Equal((GameLayers.Fish, "Fish"), (c.Layer, c.LayerName));
        Assert.Equal(GameLayers.Sorting, engine.SortingLayers.All);
        Assert.Same(engine.SortingLayers, engine.Pictures.Layers);
    }

    [Theory]
    [InlineData(-1, "Fish")]
    [InlineData(32, "Fish")]
    [InlineData(2, "Default")]
    [InlineData(2, "")]
    public void ANameThatCanNotBeGivenIsRefused(int layer, string name)
    {
        var names = new LayerNames(PhysicsLayers.Count, (0, "Default"));
        Assert.ThrowsAny<ArgumentException>(() => names.Name(layer, name));
        // The refused call must leave slot 2 unnamed, so NameOf still answers with the numbered
        // fallback.
        Assert.Equal("Layer 2", names.NameOf(2));
    }

    [Fact]
    public void ANameMasksItsLayerAndAnUnknownOneIsAnError()
    {
        var names = new LayerNames(PhysicsLayers.Count, (0, "Default"), (3, "Net"), (5, "UI"));
        // Bits 3 and 5 give 8 + 32 = 40.
        Assert.Equal((1 << 3) | (1 << 5), names.Mask("Net", "UI"));
        Assert.Equal(-1, names.IndexOf("Fish"));
        Assert.Throws<ArgumentException>(() => names.Mask("Net", "Fish"));
    }

    [Theory]
    [InlineData(new[] { "Back", "Default", "Front" }, "Front", 2)]
    [InlineData(new[] { "Back", "Default", "Front" }, "Nowhere", 1)]
    [InlineData(new[] { "Back", "Default", "Front" }, null, 1)]
    [InlineData(new[] { "Back", "Front" }, "Back", 1)]
    [InlineData(new[] { "Back", "Front" }, "Nowhere", 0)]
    public void APictureOnALayerNotListedIsDrawnOnTheDefaultOne(string[] order, string? layer, int index) =>
        Assert.Equal(index, new SortingLayers(order).IndexOf(layer));

    [Fact]
    public void ASortingLayerListedTwiceIsRefused() =>
        Assert.Throws<ArgumentException>(() => new SortingLayers("Back", "Fish", "Back"));
}
