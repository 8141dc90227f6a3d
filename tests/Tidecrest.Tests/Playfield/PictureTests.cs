/*
 * Checks two drawing rules without starting the whole game: the hit flash, as a tween stepped by a
 * bare Engine, and the order in which RenderList sorts sprites by their sorting layer.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest.Tests.Playfield;

public class PictureTests
{
    [Fact]
    public void AHitFlashFadesOutAndIsPutBackByARewind()
    {
        var engine = new Engine(new EngineOptions());
        var fish = engine.Graph.Root.CreateChild("Fish");
        var body = fish.CreateChild("Body").AddComponent<SpriteRenderer>();
        body.Sprite = "MidFish01";
        fish.AddComponent<TweenAnimator>().Add("Fish_BloodReduce").Flash(0f, 0.3f, from: 0.8f, target: "Body", ease: Ease.Linear);

        fish.RestartTween("Fish_BloodReduce");
        engine.Step(1f / 30f);
        Assert.InRange(body.Flash, 0.6f, 0.8f);
        // The flash runs from 0.8 to 0 in 0.3 seconds: one step leaves about 0.71, and eleven
        // steps make about 0.37 seconds, past its end.
        for (int i = 0; i < 10; i++) engine.Step(1f / 30f);
        Assert.Equal(0f, body.Flash);
        body.Flash = 0.3f;
        fish.RewindTween("Fish_BloodReduce");
        Assert.Equal(0.8f, body.Flash);
    }

    [Fact]
    public void ADyingMidFishIsDrawnOverTheFishAndUnderTheBalls()
    {
        var root = new Node("Sea");
        SpriteRenderer Add(string name, string layer)
        {
            var sr = root.CreateChild(name).AddComponent<SpriteRenderer>();
            sr.Sprite = name;
            sr.SortingLayer = layer;
            return sr;
        }
        // The sprites are added in the reverse of the expected order, so the layers and not the
        // tree must decide.
        Add("Ball", "Battery");
        Add("Dying", "Operation");
        Add("Fish", "Fish");
        Add("Sea", "Background");
        var list = new RenderList(new SortingLayers(GameLayers.Sorting.ToArray()));
        list.Build(root);
        Assert.Equal(new[] { "Sea", "Fish", "Dying", "Ball" }, list.Items.Select(i => i.Node.Name));
    }
}
