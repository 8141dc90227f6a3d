/*
 * Tests named animations held by a TweenAnimator on a node and driven through node calls such as
 * PlayTween, RewindTween and CompleteTween. An animation is a set of steps that start together,
 * each with its own duration, delay and target, and its callback runs when the last of them is
 * over. Time moves only when the engine is stepped, so the tests count in frames of a thirtieth of
 * a second. Most build the same damage label through Label and advance it with Run; the last
 * checks how tweens end along with entities and forms.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Entities;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Framework;

public class TweensSequenceTests
{
    private const float Frame = 1f / 30f;

    /// <summary>A damage label: pops in, drifts up its text, then fades the text out.</summary>
    private static (Engine engine, Node label, Node text) Label()
    {
        var engine = new Engine(new EngineOptions());
        var label = engine.Graph.Root.CreateChild("Label", 1f, 2f);
        var text = label.CreateChild("Text");
        text.AddComponent<Text>().Value = "+10";
        var anim = label.AddComponent<TweenAnimator>();
        // The scale takes 6 frames and the move 9, so the animation lasts 9. The move is relative:
        // it ends one unit above wherever the text stands at the start.
        anim.Add("Text_Show")
            .Scale(to: 1f, from: 0.01f, duration: 0.2f, ease: Ease.OutBack)
            .Move(to: new Vector3(0f, 1f, 0f), duration: 0.3f, relative: true, target: "Text", ease: Ease.Linear);
        // Waits 15 frames, then fades for 6, so it is over after 21.
        anim.Add("Text_Fade").Fade(to: 0f, duration: 0.2f, delay: 0.5f, target: "Text");
        return (engine, label, text);
    }

    private static void Run(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Step(Frame);
    }

    [Fact]
    public void PlayRunsEveryStepAndCallsBackOnceWhenTheLastEnds()
    {
        var (engine, label, text) = Label();
        int done = 0;
        Assert.True(label.PlayTween("Text_Show", () => done++));
        Run(engine, 1);
        Assert.True(label.IsTweenPlaying("Text_Show"));
        // Seven frames in all: the scale has ended but the move has not, so the callback must
        // still be waiting.
        Run(engine, 6);
        Assert.Equal(new Vector3(1f), label.LocalScale);
        Assert.Equal(0, done);
        Run(engine, 2);
        Assert.Equal(new Vector3(0f, 1f, 0f), text.LocalPosition);
        Assert.Equal(1, done);
        Assert.False(label.IsTweenPlaying("Text_Show"));
        // Ten idle frames show that the callback is not raised again.
        Run(engine, 10);
        Assert.Equal(1, done);
    }

    [Fact]
    public void RestartAndRewindGoBackToTheStartValues()
    {
        var (engine, label, text) = Label();
        label.PlayTween("Text_Show");
        label.PlayTween("Text_Fade");
        Run(engine, 25);
        Assert.Equal(0f, text.GetComponent<Text>()!.Color.A);

        // Rewinding undoes finished animations too, at once and without a step. The scale goes
        // back to its from value of 0.01, the move and the fade to the values they began with.
        label.RewindAllTweens();
        Assert.Equal(new Vector3(0.01f), label.LocalScale);
        Assert.Equal(Vector3.Zero, text.LocalPosition);
        Assert.Equal(1f, text.GetComponent<Text>()!.Color.A);

        // Restarting mid-way does not stack the relative move.
        label.PlayTween("Text_Show");
        Run(engine, 5);
        int done = 0;
        // After 5 of 9 frames the text is at about 0.56. Restart first puts it back to zero; a
        // relative move begun from where it stood would end near 1.56 instead of 1.
        label.RestartTween("Text_Show", () => done++);
        Assert.Equal(Vector3.Zero, text.LocalPosition);
        Run(engine, 12);
        Assert.Equal(new Vector3(0f, 1f, 0f), text.LocalPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void APooledLabelPlacedAnewAfterARewindStartsFromItsNewPlace()
    {
        var (engine, label, text) = Label();
        label.PlayTween("Text_Show");
        Run(engine, 12);
        // The rewind returns the text to its old start, but the next play takes its start afresh
        // from the node. It therefore ends at 5,1 and a later rewind goes to 5,0, not to the
        // origin.
        label.RewindTween("Text_Show");
        text.LocalPosition = new Vector3(5f, 0f, 0f);
        label.PlayTween("Text_Show");
        Run(engine, 12);
        Assert.Equal(new Vector3(5f, 1f, 0f), text.LocalPosition);
        label.RewindTween("Text_Show");
        Assert.Equal(new Vector3(5f, 0f, 0f), text.LocalPosition);
    }

    [Fact]
    public void PauseHoldsPlayResumesAndCompleteJumpsToTheEnd()
    {
        var (engine, label, text) = Label();
        int done = 0;
        label.PlayTween("Text_Show", () => done++);
        Run(engine, 3);
        // Three frames in, the text is a third of the way up. A paused animation keeps that value
        // and does not count as playing.
        label.PauseTween("Text_Show");
        var held = text.LocalPosition;
        Run(engine, 10);
        Assert.Equal(held, text.LocalPosition);
        Assert.False(label.IsTweenPlaying("Text_Show"));
        // Playing a paused animation goes on from where it was held, and the callback given to the
        // first play is still the one counted below.
        label.PlayTween("Text_Show");
        Run(engine, 1);
        Assert.True(text.LocalPosition.Y > held.Y);
        // Completing writes the end values and raises the callback within the call, with no
        // further step.
        label.CompleteTween("Text_Show");
        Assert.Equal(new Vector3(0f, 1f, 0f), text.LocalPosition);
        Assert.Equal(new Vector3(1f), label.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void NextChainsAnimationsAndAnUnknownIdIsReported()
    {
        var (engine, label, _) = Label();
        var anim = label.GetComponent<TweenAnimator>()!;
        anim.Get("Text_Show")!.Next = "Text_Fade";
        int started = 0;
        anim.Get("Text_Fade")!.Started = () => started++;
        label.PlayTween("Text_Show");
        // Text_Show ends at frame 9 and Text_Fade follows by frame 11. Started has run by then
        // although the fade's delay of 15 frames is not over, so it marks the start of the
        // animation and not of the visible change.
        Run(engine, 11);
        Assert.Equal(1, started);
        Assert.True(label.IsTweenPlaying("Text_Fade"));
        // An unknown id gives false rather than an exception.
        Assert.False(label.PlayTween("No_Such"));
    }

    [Fact]
    public void ACurveChangedBeforePlayShapesTheStep()
    {
        var engine = new Engine(new EngineOptions());
        var net = engine.Graph.Root.CreateChild("Net");
        var curve = EaseCurve.FromPairs(0f, 0f, 1f, 1f);
        net.AddComponent<TweenAnimator>().Add("WaterDrop_Scale").Scale(to: 1f, from: 0f, duration: 0.5f).WithCurve(curve);
        float x = 2f;
        var keys = net.FindTween("WaterDrop_Scale")!.Steps[0].Curve!;
        // The step's own curve is edited in place before the play. As the step goes from 0 to 1,
        // the curve's value is the scale itself: it starts at 1, peaks at 2.1 halfway and settles
        // at 2.
        keys.ClearKeys();
        keys.AddKey(0f, 0.5f * x);
        keys.AddKey(0.5f, 1.05f * x);
        keys.AddKey(0.75f, x);
        keys.AddKey(1f, x);
        net.PlayTween("WaterDrop_Scale");
        float max = 0f;
        // The tween lasts 15 frames and its peak falls between frames 7 and 8, so the highest
        // sample is compared to two decimals only.
        for (int i = 0; i < 16; i++)
        {
            engine.Step(Frame);
            max = MathF.Max(max, net.LocalScale.X);
        }
        Assert.Equal(2.1f, max, 2);
        Assert.Equal(x, net.LocalScale.X, 5);
    }

    private sealed class Fish : EntityLogic
    {
        protected override void OnShow(object? userData)
        {
            base.OnShow(userData);
            // Started by code rather than by the animator, and lasting 30 frames, so it is still
            // running when the entity is hidden.
            Engine.Tweens.Move(Transform, new Vector3(0f, 5f, 0f), 1f).SetOwner(this);
        }
    }

    private sealed class Popup : UIFormLogic
    {
    }

    [Fact]
    public void HidingAnEntityOrClosingAFormEndsItsTweensWithoutCallbacksAndAShowAgainStartsClean()
    {
        var engine = new Engine(new EngineOptions());
        engine.Templates.Register("Assets/Game/Entities/Fish.tpl", () =>
        {
            var n = new Node("Fish");
            n.CreateChild("Sprite");
            n.AddComponent<TweenAnimator>().Add("Fish_Die").Rotate(to: 90f, duration: 1f, target: "Sprite");
            return n;
        });
        engine.Templates.Register("Assets/Game/UI/UIForms/Popup.tpl", () =>
        {
            var n = new Node("Popup");
            n.AddComponent<Popup>();
            n.AddComponent<CanvasGroup>();
            return n;
        });
        engine.Entity.AddEntityGroup("Fish");
        engine.UI.AddUIGroup("Popup", 0);
        engine.Entity.ShowEntity(1, typeof(Fish), "Assets/Game/Entities/Fish.tpl", "Fish", 0, null);
        int formId = engine.UI.OpenUIForm("Assets/Game/UI/UIForms/Popup.tpl", "Popup", 0, false, null);
        Run(engine, 3);
        var fish = engine.Entity.GetEntity(1)!;
        var form = engine.UI.GetUIForm(formId)!;
        int died = 0, faded = 0;
        fish.Node.PlayTween("Fish_Die", () => died++);
        engine.Tweens.Fade(form.Node, 0f, 1f).OnComplete(() => faded++);
        Run(engine, 3);
        // Three tweens are known here: the fish's own Move, the Fish_Die step and the form's fade.
        Assert.True(engine.Tweens.Count >= 3);

        engine.Entity.HideEntity(1);
        engine.UI.CloseUIForm(formId);
        // Checked before any step, so hiding and closing must end the tweens within the call. The
        // 40 frames that follow outlast these one-second tweens, and a leftover callback would
        // have run by then.
        Assert.Equal(0, engine.Tweens.Count);
        Run(engine, 40);
        Assert.Equal((0, 0), (died, faded));
        Assert.False(fish.Node.IsTweenPlaying("Fish_Die"));

        // The pooled fish is shown again: its animation plays afresh and only the new callback runs.
        fish.Node.RewindAllTweens();
        engine.Entity.ShowEntity(2, typeof(Fish), "Assets/Game/Entities/Fish.tpl", "Fish", 0, null);
        Assert.Same(fish.Node, engine.Entity.GetEntity(2)!.Node);
        // Adding 10 tells the callbacks apart: 10 means that only the new one ran, while 11 would
        // mean that the old one ran as well.
        fish.Node.PlayTween("Fish_Die", () => died += 10);
        Run(engine, 31);
        Assert.Equal(10, died);
        Assert.Equal(90f, fish.Node.Find("Sprite")!.LocalRotation, 4);
    }
}
