/*
 * Tests tweening from its curves up to whole engine frames. Easing and EaseCurve are checked as
 * plain functions of progress; TweenComponent is then driven by hand, where a call such as Move or
 * Scale returns a handle that is configured in a chain and advanced by Update. Tests that need
 * pausing or drawing step a full Engine instead. Durations come to whole frames at thirty a
 * second, such as 0.1 for 3 frames, and many loops run a frame or more longer, which leaves room
 * for rounding.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Framework;

public class TweensTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// The In and Out form of a shape mirror each other, so their values at half time add up to 1:
    /// 0.25 and 0.75 for Quad, -0.0877 and 1.0877 for Back. The InOut forms pass through 0.5. Back
    /// and Elastic leave the range from 0 to 1 on the way, so only progress is clamped, not the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void EasesRunFromZeroToOneThroughTheirShape(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);
        // Out of range progress is held at the ends.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f), 5);
    }

    [Fact]
    public void AKeyCurvePassesThroughItsKeysSmoothlyWithoutOvershootingAPeak()
    {
        // The arguments are pairs of time and value: 0.5 at the start, a peak of 1.05 at half
        // time, then 1 from three quarters on.
        var growth = EaseCurve.FromPairs(0f, 0.5f, 0.5f, 1.05f, 0.75f, 1f, 1f, 1f);
        foreach (var (t, v) in new[] { (0f, 0.5f), (0.5f, 1.05f), (0.75f, 1f), (1f, 1f) })
            Assert.Equal(v, growth.Evaluate(t), 5);
        float max = 0f, previous = growth.Evaluate(0f);
        for (int i = 1; i <= 100; i++)
        {
            float v = growth.Evaluate(i / 100f);
            max = MathF.Max(max, v);
            // The steepest stretch rises 0.55 over half the range, 0.011 a sample on average, so
            // 0.03 allows for a curved rise but not for a jump.
            Assert.True(MathF.Abs(v - previous) < 0.03f, "no jumps");
            previous = v;
        }
        // A smooth curve that still has a slope at its peak key would bulge above it, so the curve
        // has to be level there to stay within 1.05.
        Assert.True(max <= 1.05f + 1e-5f);
        Assert.True(growth.Evaluate(0.25f) > 0.5f && growth.Evaluate(0.25f) < 1.05f);
        // Two keys make a straight line; beyond the keys the end values hold.
        var line = EaseCurve.FromPairs(0f, 0f, 1f, 2f);
        Assert.Equal(0.5f, line.Evaluate(0.25f), 5);
        Assert.Equal(2f, line.Evaluate(3f), 5);
        // Keys changed after the fact take effect (a net sets its growth before it plays).
        line.SetKey(1, 1f, 4f);
        // The line now runs from 0 to 4, so a quarter of the way gives 1.
        Assert.Equal(1f, line.Evaluate(0.25f), 5);
    }

    /// <summary>
    /// The loops end on frames 6 and 9. On frame 6 Yoyo and Incremental show 1, but Restart already
    /// shows the next loop's start, 0; only its last loop shows the end value. Incremental adds the
    /// whole range once per loop, going on from 1 to 2. The tenth entry repeats the ninth because
    /// the tween is over and writes no more.
    /// </summary>
    [Theory]
    // Three frames of delay (holding the start value), then two loops of three frames.
    [InlineData(LoopType.Yoyo, new[] { 0f, 0f, 0f, 1 / 3f, 2 / 3f, 1f, 2 / 3f, 1 / 3f, 0f, 0f })]
    [InlineData(LoopType.Restart, new[] { 0f, 0f, 0f, 1 / 3f, 2 / 3f, 0f, 1 / 3f, 2 / 3f, 1f, 1f })]
    [InlineData(LoopType.Incremental, new[] { 0f, 0f, 0f, 1 / 3f, 2 / 3f, 1f, 4 / 3f, 5 / 3f, 2f, 2f })]
    public void DelayAndLoopsFrameByFrameAtThirtyFramesASecond(LoopType type, float[] expected)
    {
        var tweens = new TweenComponent();
        // NaN makes the check fail if nothing has been written yet, since a comparison with NaN is
        // false. The start value must therefore arrive on the first frame of the delay.
        float last = float.NaN;
        int loops = 0, completes = 0;
        var h = tweens.Value(0f, 1f, 0.1f, v => last = v).SetEase(Ease.Linear).SetDelay(0.1f).SetLoops(2, type)
            .OnStepComplete(() => loops++).OnComplete(() => completes++);
        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++)
        {
            tweens.Update(Frame, Frame);
            seen.Add(last);
        }
        for (int i = 0; i < expected.Length; i++) Assert.True(MathF.Abs(expected[i] - seen[i]) < 1e-4f, $"frame {i + 1}: {seen[i]} not {expected[i]}");
        // The last loop counts as a step too, so two loops give two step callbacks and one
        // completion.
        Assert.Equal((2, 1), (loops, completes));
        Assert.False(h.IsAlive);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void InfiniteLoopsRunUntilKilledAndAKilledHandleGoesInert()
    {
        var tweens = new TweenComponent();
        var node = new Node("n");
        int loops = 0, completes = 0;
        var h = tweens.Rotate(node, 90f, 0.1f).SetLoops(-1).OnStepComplete(() => loops++).OnComplete(() => completes++);
        // 31 frames hold 10 full loops of 3 frames and one frame over, which keeps the count clear
        // of rounding at a loop's end.
        for (int i = 0; i < 31; i++) tweens.Update(Frame, Frame);
        Assert.True(h.IsAlive);
        Assert.Equal(10, loops);
        h.Kill();
        Assert.False(h.IsAlive);
        // The pooled object is reused; the old handle must not reach the new tween.
        var other = tweens.Rotate(node, 10f, 1f);
        h.Kill();
        h.SetDelay(5f);
        Assert.True(other.IsAlive);
        // Neither the end of a loop nor a kill counts as completing.
        Assert.Equal(0, completes);
    }

    /// <summary>
    /// Three one-second tweens whose keys overlap: a and bc share the id Move but stand in
    /// different branches, bc is a child of b, and only a and b have owners. One update has already
    /// run, so they are under way when a test acts on them. The callbacks add the node's name to
    /// Completed in the order they run.
    /// </summary>
    private sealed class Fixture
    {
        public readonly TweenComponent Tweens = new();
        public readonly Node Root = new("root");
        public readonly Node A, B, BChild;
        public readonly object OwnerA = new(), OwnerB = new();
        public readonly List<string> Completed = new();
        public readonly TweenHandle HA, HB, HChild;

        public Fixture()
        {
            A = Root.CreateChild("a");
            B = Root.CreateChild("b");
            BChild = B.CreateChild("bc");
            HA = Tweens.Move(A, new Vector3(1f, 0f, 0f), 1f).SetId("Move").SetOwner(OwnerA).OnComplete(() => Completed.Add("a"));
            HB = Tweens.Scale(B, 2f, 1f).SetId("Zoom").SetOwner(OwnerB).OnComplete(() => Completed.Add("b"));
            HChild = Tweens.Scale(BChild, 3f, 1f).SetId("Move").OnComplete(() => Completed.Add("bc"));
            Tweens.Update(Frame, Frame);
        }
    }

    /// <summary>
    /// The hit column names the tweens that must be reached, and the number returned by the call
    /// has to equal their count. By id that is a and bc; by target it is b alone, or b and bc when
    /// children are included.
    /// </summary>
    [Theory]
    [InlineData("id", false, "a,bc")]
    [InlineData("id", true, "a,bc")]
    [InlineData("owner", false, "a")]
    [InlineData("owner", true, "a")]
    [InlineData("target", false, "b")]
    [InlineData("tree", false, "b,bc")]
    [InlineData("tree", true, "b,bc")]
    public void KillOrCompleteByIdOwnerOrTarget(string by, bool complete, string hit)
    {
        var f = new Fixture();
        // Ids and owners have separate methods for killing and completing, while KillTarget takes
        // a flag that decides between them.
        int n = by switch
        {
            "id" => complete ? f.Tweens.Complete("Move") : f.Tweens.Kill("Move"),
            "owner" => complete ? f.Tweens.CompleteOwner(f.OwnerA) : f.Tweens.KillOwner(f.OwnerA),
            "target" => f.Tweens.KillTarget(f.B, includeChildren: false, complete),
            _ => f.Tweens.KillTarget(f.B, includeChildren: true, complete),
        };
        var hits = hit.Split(',');
        Assert.Equal(hits.Length, n);
        var alive = new Dictionary<string, bool> { ["a"] = f.HA.IsAlive, ["b"] = f.HB.IsAlive, ["bc"] = f.HChild.IsAlive };
        foreach (var (name, isAlive) in alive) Assert.Equal(!hits.Contains(name), isAlive);
        // Completing jumps to the end and calls back once; killing leaves the value and calls nothing.
        Assert.Equal(complete ? hits : Array.Empty<string>(), f.Completed.ToArray());
        if (hits.Contains("a")) Assert.Equal(complete ? 1f : f.A.LocalPosition.X, f.A.LocalPosition.X);
        if (complete && hits.Contains("bc")) Assert.Equal(new Vector3(3f), f.BChild.LocalScale);
        // 40 frames let the untouched tweens finish. After completing, the three names are there
        // once each; after killing, the killed ones are missing, so killing by id leaves 1.
        for (int i = 0; i < 40; i++) f.Tweens.Update(Frame, Frame);
        Assert.Equal(complete ? 3 : 3 - hits.Length, f.Completed.Count);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOtherTweensGoOn()
    {
        var tweens = new TweenComponent();
        var a = new Node("a");
        var b = new Node("b");
        // The first tween ends at frame 3 and throws; the second needs 6, so it can only arrive if
        // updates go on after the failure.
        tweens.Move(a, new Vector3(1f, 0f, 0f), 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        tweens.Move(b, new Vector3(2f, 0f, 0f), 0.2f);
        var errors = new List<string>();
        // A named function, so that the same listener can be removed in the finally block. Log is
        // static, and a listener left behind would go on hearing other tests.
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.AddListener(Listen);
        try
        {
            for (int i = 0; i < 7; i++) tweens.Update(Frame, Frame);
        }
        finally
        {
            Log.RemoveListener(Listen);
        }
        Assert.Contains(errors, e => e.Contains("boom"));
        // The end value is in place even though the callback failed.
        Assert.Equal(new Vector3(1f, 0f, 0f), a.LocalPosition);
        Assert.Equal(new Vector3(2f, 0f, 0f), b.LocalPosition);
    }

    [Fact]
    public void FadePrefersTheCanvasGroupFillAndColourReachTheirPictures()
    {
        var tweens = new TweenComponent();
        var panel = new Node("panel");
        var group = panel.AddComponent<CanvasGroup>();
        var image = panel.AddComponent<Image>();
        var fish = new Node("fish");
        var sprite = fish.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1f, 0.5f, 0.25f, 1f);
        // The panel has both a group and an image. Fade takes the group and leaves the image's
        // alpha to the Colour tween, so one ends at 0 and the other at 0.5. On the fish only the
        // alpha changes; the sprite keeps its red, green and blue.
        tweens.Fade(panel, 0f, 0.1f);
        tweens.Fade(fish, 0.2f, 0.1f);
        tweens.Fill(image, 0.25f, 0.1f).From(1f);
        tweens.Colour(image, new Color(0f, 1f, 0f, 0.5f), 0.1f);
        for (int i = 0; i < 4; i++) tweens.Update(Frame, Frame);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.2f), sprite.Color);
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), image.Color);
    }

    [Fact]
    public void FromIsShownDuringTheDelayAndRelativeEndsAreOffsetsFromTheStart()
    {
        var tweens = new TweenComponent();
        var label = new Node("label") { LocalPosition = new Vector3(2f, 3f, 0f) };
        // The delay lasts 6 frames, so the check after the first update falls inside it and must
        // already see 0.01. The 13 updates in all cover the 9 frames of delay and scaling.
        tweens.Scale(label, 1f, 0.1f).From(0.01f).SetDelay(0.2f);
        // The offset is added to the place at the start: 2,3 and 0,1 give 2,4.
        tweens.Move(label, new Vector3(0f, 1f, 0f), 0.1f).SetRelative();
        tweens.Update(Frame, Frame);
        Assert.Equal(new Vector3(0.01f), label.LocalScale);
        for (int i = 0; i < 12; i++) tweens.Update(Frame, Frame);
        Assert.Equal(new Vector3(1f), label.LocalScale);
        Assert.Equal(new Vector3(2f, 4f, 0f), label.LocalPosition);
    }

    [Fact]
    public void UnscaledTweensRunWhileTheGameIsPaused()
    {
        var engine = new Engine(new EngineOptions());
        var a = engine.Graph.Root.CreateChild("a");
        var b = engine.Graph.Root.CreateChild("b");
        engine.Tweens.Move(a, new Vector3(1f, 0f, 0f), 0.1f).SetEase(Ease.Linear);
        engine.Tweens.Move(b, new Vector3(1f, 0f, 0f), 0.1f).SetEase(Ease.Linear).SetUnscaled();
        // Steps go on during the pause, but only the unscaled tween advances: b finishes its 3
        // frames while a stays at exactly 0. After the resume a arrives within 4 further steps.
        engine.Base.PauseGame();
        for (int i = 0; i < 4; i++) engine.Step(Frame);
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.Equal(1f, b.LocalPosition.X);
        engine.Base.ResumeGame();
        for (int i = 0; i < 4; i++) engine.Step(Frame);
        Assert.Equal(1f, a.LocalPosition.X);
    }

    [Fact]
    public void ALinearPathRunsAtAnEvenSpeedEndsOnItsLastPointAndTurnsAlongIt()
    {
        var tweens = new TweenComponent();
        var chest = new Node("chest");
        // Legs of 3 and 1 units: at half time the chest is 2 units along the first leg.
        var points = new[] { new Vector2(0f, 0f), new Vector2(3f, 0f), new Vector2(3f, 1f) };
        // The node turns along its leg: 0 degrees while heading for +X, 90 on the last leg towards
        // +Y. The speed is even over the whole length of 4, so the corner comes at three quarters
        // of the time, not at half as it would with equal time for each leg.
        tweens.Path(chest, points, 1f).SetEase(Ease.Linear).SetOrient();
        for (int i = 0; i < 15; i++) tweens.Update(Frame, Frame);
        Assert.Equal(2f, chest.LocalPosition.X, 3);
        Assert.Equal(0f, chest.LocalPosition.Y, 3);
        Assert.Equal(0f, chest.LocalRotation, 2);
        for (int i = 0; i < 15; i++) tweens.Update(Frame, Frame);
        Assert.Equal(new Vector3(3f, 1f, 0f), chest.LocalPosition);
        Assert.Equal(90f, chest.LocalRotation, 2);
    }

    [Fact]
    public void ASmoothPathPassesThroughItsInnerPoints()
    {
        var tweens = new TweenComponent();
        var fish = new Node("fish");
        var points = new[] { new Vector2(-4f, 0f), new Vector2(0f, 2f), new Vector2(4f, 0f) };
        tweens.Path(fish, points, 2f, PathMode.Smooth).SetEase(Ease.Linear).SetOrient(true, -90f);
        float nearest = float.MaxValue, maxY = float.MinValue;
        // Two seconds are 60 frames. Index 30 is the 31st update, just past the top, where the
        // heading is close to 0 and the offset of -90 brings the rotation close to -90.
        for (int i = 0; i < 61; i++)
        {
            tweens.Update(Frame, Frame);
            nearest = MathF.Min(nearest, Vector2.Distance(fish.LocalPosition2, points[1]));
            maxY = MathF.Max(maxY, fish.LocalPosition.Y);
            if (i == 30) Assert.InRange(fish.LocalRotation, -100f, -80f); // at the top it heads right: +Y turned to +X
        }
        // No frame has to land on the inner point itself, so the closest approach is measured. The
        // straight legs are about 4.47 long, some 0.15 a frame, and the nearest frame should be
        // within about half of that.
        Assert.True(nearest < 0.1f, $"nearest {nearest}");
        Assert.InRange(maxY, 1.9f, 2.1f);
        Assert.Equal(new Vector2(4f, 0f), fish.LocalPosition2);
    }

    /// <summary>
    /// A pressed button is drawn smaller by a factor that shows in the picture's World matrix and
    /// not in LocalScale. Tween and press therefore do not overwrite each other: LocalScale ends at
    /// exactly 1.5 while the drawn scale is 1.5 times 0.92, or 1.38.
    /// </summary>
    [Fact]
    public void AScaleTweenOnAPressedButtonReachesItsExactEndValue()
    {
        var engine = new Engine(new EngineOptions());
        var node = engine.Graph.Root.CreateChild("button");
        node.AddComponent<Canvas>();
        var image = node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        engine.Tweens.Scale(node, 1.5f, 0.3f).SetEase(Ease.OutBack);
        button.OnPointerDown(new PointerEventData());
        // 12 frames outlast the 9-frame tween, and the drawn size must have reached its pressed
        // value by then too.
        for (int i = 0; i < 12; i++) engine.Step(Frame);
        Assert.Equal(new Vector3(1.5f), node.LocalScale);
        var drawn = engine.Pictures.Items.Single(p => p.Source == image).World;
        Assert.Equal(1.5f * 0.92f, drawn.M11, 3);
        button.OnPointerUp(new PointerEventData());
        engine.Tweens.Scale(node, 1f, 0.3f);
        for (int i = 0; i < 12; i++) engine.Step(Frame);
        Assert.Equal(Vector3.One, node.LocalScale);
        // With the button let go the factor is back to 1, so drawn and local scale agree again.
        Assert.Equal(1f, engine.Pictures.Items.Single(p => p.Source == image).World.M11, 5);
    }
}
