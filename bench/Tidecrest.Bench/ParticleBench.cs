/*
 * Measures particle simulation and draw list building on two separate scenes. The first setup runs
 * ten emitting systems in an engine until births balance deaths, and each measured call then
 * advances them by one frame. The second fills a bare scene graph that is not stepped, so each
 * build meets the same content. Both setups repeat the measured work beforehand, which keeps
 * first-time growth of buffers out of the results.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest.Bench;

/// <summary>Simulating 5,000 live particles one frame; the steady state must not allocate.</summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private const float Frame = 1f / 30f;
    private Engine m_Engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        m_Engine = new Engine(new EngineOptions { Random = new SeededRandom(3) });
        // The numbers are pairs of life fraction and value: size grows from 0.2 to 1 at 30% of
        // life and shrinks to 0.5, while alpha holds 1 until 70% and then fades to 0.
        var size = EaseCurve.FromPairs(0f, 0.2f, 0.3f, 1f, 1f, 0.5f);
        var alpha = EaseCurve.FromPairs(0f, 1f, 0.7f, 1f, 1f, 0f);
        // Ten systems of about 520: each emits 500 a second that live a second or a little more.
        for (int i = 0; i < 10; i++)
        {
            var ps = m_Engine.Graph.Root.CreateChild("fx" + i, i - 5f, 0f).AddComponent<ParticleSystem>();
            // Rate times the longest life is 500 * 1.1 = 550, so this cap does not hold back
            // emission.
            ps.MaxParticles = 600;
            ps.Rate = 500f;
            ps.Lifetime = new MinMax(1f, 1.1f);
            ps.Speed = new MinMax(0.5f, 3f);
            ps.Spread = 360f;
            ps.Shape = EmitterShape.Circle;
            ps.Gravity = new Vector2(0f, -2f);
            ps.Drag = 0.2f;
            ps.AngularVelocity = new MinMax(-90f, 90f);
            ps.SizeOverLife = size;
            ps.AlphaOverLife = alpha;
            // Five systems simulate in world space and five in local space, so both cases share
            // the measurement.
            ps.SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
            ps.Play();
        }
        // Sixty frames are two seconds, longer than the longest life of 1.1 seconds, so the
        // population has levelled off.
        for (int i = 0; i < 60; i++) StepParticles();
        // Stops the run instead of reporting a time for a lighter load than the benchmark's name
        // promises.
        if (m_Engine.Particles.ParticleCount < 5_000) throw new InvalidOperationException($"only {m_Engine.Particles.ParticleCount} particles");
    }

    [Benchmark(Description = "step 5,000 live particles one frame (10 systems)")]
    public int StepParticles()
    {
        m_Engine.Particles.Update(Frame, Frame);
        return m_Engine.Particles.ParticleCount;
    }
}

/// <summary>Building the frame's draw list of a busy scene: sprites, panels, texts, particle systems.</summary>
[MemoryDiagnoser]
public class DrawListBench
{
    private SceneGraph m_Graph = null!;
    private RenderList m_List = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        m_Graph = new SceneGraph();
        var sea = m_Graph.Root.CreateChild("Sea");
        string[] layers = { "Background", "Fish", "Battery", "Effect" };
        for (int i = 0; i < 1_500; i++)
        {
            var n = sea.CreateChild("fish" + i, i % 10 - 5f, i % 19 - 9f);
            var sr = n.AddComponent<SpriteRenderer>();
            sr.Sprite = "SmallFish01";
            // Neighbouring nodes get different layers, and 4 layers with 7 orders give 28
            // combinations, so graph order is not draw order.
            sr.SortingLayer = layers[i % layers.Length];
            sr.SortingOrder = i % 7;
        }
        for (int i = 0; i < 20; i++)
        {
            var ps = sea.CreateChild("fx" + i).AddComponent<ParticleSystem>();
            ps.MaxParticles = 100;
            ps.Emit(100);
        }
        var form = m_Graph.Root.CreateChild("Form");
        form.AddComponent<Canvas>().SortingOrder = 100;
        for (int i = 0; i < 300; i++)
        {
            var row = form.CreateChild("row" + i, 0f, i * 0.1f);
            row.AddComponent<Image>().Size = new Vector2(4f, 1f);
            row.AddComponent<Tidecrest.Framework.Ui.Button>();
            var t = row.CreateChild("label").AddComponent<Text>();
            t.Value = "Cannon " + i;
            t.OutlineWidth = 3f;
        }
        m_List = new RenderList();
        for (int i = 0; i < 20; i++) m_List.Build(m_Graph);
    }

    /// <summary>
    /// The count is 1,500 sprites, 20 particle systems and 300 rows with an image and a label each:
    /// 1,500 + 20 + 600 = 2,120.
    /// </summary>
    [Benchmark(Description = "build the draw list of 2,120 items")]
    public int Build()
    {
        m_List.Build(m_Graph);
        return m_List.Items.Count;
    }
}
