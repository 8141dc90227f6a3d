/*
 * Measures the tween engine under a standing load of endless tweens spread over six kinds. Setup
 * builds that load, 60 plain nodes for short moves and 200 nodes with a named animation, then runs
 * the three benchmarks in turn as a warm-up. The benchmarks share one engine and call its tween
 * update directly, so no whole engine frame is timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest.Bench;

/// <summary>Stepping many live tweens one frame; the steady state must not allocate.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const float Frame = 1f / 30f;
    private Engine m_Engine = null!;
    private TweenComponent m_Tweens = null!;
    private Node[] m_Short = null!;
    private Node[] m_Animated = null!;
    private int m_Frame;

    /// <summary>
    /// The benchmark descriptions spell this number out, so they must change with it.
    /// </summary>
    [Params(2_000)]
    public int Count;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        m_Engine = new Engine(new EngineOptions());
        m_Tweens = m_Engine.Tweens;
        var root = m_Engine.Graph.Root.CreateChild("bench");
        var path = new[] { new Vector2(-3f, 0f), new Vector2(0f, 2f), new Vector2(3f, 0f), new Vector2(0f, -2f) };
        var curve = EaseCurve.FromPairs(0f, 0.5f, 0.5f, 1.05f, 0.75f, 1f, 1f, 1f);
        for (int i = 0; i < Count; i++)
        {
            var n = root.CreateChild("n" + i);
            n.AddComponent<SpriteRenderer>().Sprite = "Bubble";
            // Deals the kinds out in turn: with 2,000 nodes, cases 0 and 1 get 334 each and the
            // other four 333.
            var h = (i % 6) switch
            {
                0 => m_Tweens.Move(n, new Vector3(1f, 2f, 0f), 0.7f).SetEase(Ease.InOutQuad),
                1 => m_Tweens.Scale(n, 1.3f, 0.5f).SetEase(curve),
                2 => m_Tweens.Rotate(n, 180f, 0.9f).SetEase(Ease.OutElastic),
                3 => m_Tweens.Fade(n, 0f, 0.6f).SetEase(Ease.InOutSine),
                4 => m_Tweens.Colour(n, new Color(1f, 0.5f, 0.2f), 0.8f).SetEase(Ease.OutBack),
                _ => m_Tweens.Path(n, path, 1.3f, PathMode.Smooth).SetOrient(true, -90f),
            };
            // Endless loops keep the load constant; a tween that ended would make later iterations
            // cheaper.
            h.SetLoops(-1, LoopType.Yoyo).SetId("Loop");
        }
        m_Short = new Node[60];
        for (int i = 0; i < m_Short.Length; i++) m_Short[i] = root.CreateChild("s" + i);
        m_Animated = new Node[200];
        for (int i = 0; i < m_Animated.Length; i++)
        {
            var n = root.CreateChild("label" + i);
            n.CreateChild("Text").AddComponent<Text>().Value = "+1";
            var anim = n.AddComponent<TweenAnimator>();
            // The move names the child created above as its target, while the scale names none.
            anim.Add("Text_Show").Scale(to: 1f, from: 0.01f, duration: 0.2f, ease: Ease.OutBack)
                .Move(to: new Vector3(0f, 1f, 0f), duration: 0.5f, relative: true, target: "Text");
            m_Animated[i] = n;
        }
        // Warm the pool and the lists.
        for (int i = 0; i < 120; i++) { StepLiveTweens(); StartAndFinishShortTweens(); RestartNamedAnimations(); }
    }

    [Benchmark(Description = "step 2,000 live tweens one frame")]
    public int StepLiveTweens()
    {
        m_Tweens.Update(Frame, Frame);
        return m_Frame++;
    }

    [Benchmark(Description = "start 60 pooled short tweens and step one frame")]
    public int StartAndFinishShortTweens()
    {
        // Each move lasts two frames, so the single update below cannot bring it to its end.
        for (int i = 0; i < m_Short.Length; i++) m_Tweens.Move(m_Short[i], new Vector3(i, 0f, 0f), Frame * 2f);
        // This also advances the looping tweens, so their cost is part of the result.
        m_Tweens.Update(Frame, Frame);
        return m_Frame++;
    }

    [Benchmark(Description = "restart a named animation on 200 nodes and step one frame")]
    public int RestartNamedAnimations()
    {
        // The name must match the one given to the animator in Setup.
        for (int i = 0; i < m_Animated.Length; i++) m_Animated[i].RestartTween("Text_Show");
        m_Tweens.Update(Frame, Frame);
        return m_Frame++;
    }
}
