using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidecrest.Framework;
using Tidecrest.Framework.Physics;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Bench;

/// <summary>
/// A busy sea: 300 cannonballs (circles with rigid bodies) flying through 150 fish (trigger circles),
/// balls meeting fish only. One physics step per frame: bodies move, contacts are found and delivered;
/// and the hit test of every ball (one circle query each). Steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private sealed class Hits : Component, ITriggerHandler
    {
        public int Count;
        public void OnTriggerEnter(Collider other) => Count++;
        public void OnTriggerExit(Collider other) => Count--;
    }

    private Engine m_Engine = null!;
    private PhysicsComponent m_Physics = null!;
    private readonly List<Node> m_Balls = new();
    private readonly List<Node> m_Fish = new();
    private readonly Collider[] m_Found = new Collider[16];
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Engine = new Engine(new EngineOptions());
        m_Physics = m_Engine.Physics;
        m_Physics.SetLayerCollision("Bullet", "Bullet", false);
        m_Physics.SetLayerCollision("Fish", "Fish", false);
        var rng = new Random(3);
        var sea = m_Engine.Graph.Root.CreateChild("Sea");
        for (int i = 0; i < 150; i++)
        {
            var fish = sea.CreateChild("Fish" + i, (float)(rng.NextDouble() * 10 - 5), (float)(rng.NextDouble() * 16 - 8));
            var c = fish.AddComponent<CircleCollider>();
            c.Radius = 0.3f + (float)rng.NextDouble() * 0.5f;
            c.IsTrigger = true;
            c.Layer = GameLayers.Fish;
            fish.AddComponent<Hits>();
            m_Fish.Add(fish);
        }
        for (int i = 0; i < 300; i++)
        {
            var ball = sea.CreateChild("Ball" + i, (float)(rng.NextDouble() * 10 - 5), (float)(rng.NextDouble() * 16 - 8));
            var c = ball.AddComponent<CircleCollider>();
            c.Radius = 0.15f;
            c.Layer = GameLayers.Bullet;
            var body = ball.AddComponent<RigidBody>();
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            body.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 6f;
            m_Balls.Add(ball);
        }
        // Warm up: lists, pools and the grid reach their working sizes.
        for (int i = 0; i < 300; i++) Frame();
    }

    private void Wrap()
    {
        // Balls that leave the sea come back on the other side, so the frame stays alike forever.
        foreach (var ball in m_Balls)
        {
            var p = ball.LocalPosition;
            if (p.X < -5.4f) p.X += 10.8f; else if (p.X > 5.4f) p.X -= 10.8f;
            if (p.Y < -9.6f) p.Y += 19.2f; else if (p.Y > 9.6f) p.Y -= 19.2f;
            ball.LocalPosition = p;
        }
        // The fish swim a little too.
        float dx = MathF.Sin(m_Frame++ * 0.05f) * 0.02f;
        foreach (var fish in m_Fish)
        {
            var p = fish.LocalPosition;
            fish.LocalPosition = new Vector3(p.X + dx, p.Y, p.Z);
        }
    }

    [Benchmark(Description = "physics step: 300 moving balls against 150 fish")]
    public int Frame()
    {
        Wrap();
        m_Physics.Update(1f / 30f);
        return m_Physics.ContactCount;
    }

    [Benchmark(Description = "physics step + one circle query per ball")]
    public int FrameWithQueries()
    {
        Wrap();
        m_Physics.Update(1f / 30f);
        int hits = 0;
        for (int i = 0; i < m_Balls.Count; i++)
            hits += m_Physics.OverlapCircle(m_Balls[i].WorldPosition2, 0.15f, m_Found, PhysicsLayers.MaskOf(GameLayers.Fish));
        return hits;
    }
}
