using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidecrest.Framework;
using Tidecrest.Framework.Resources;

namespace Tidecrest.Bench;

/// <summary>
/// A full sea in the real game: 150 fish swimming (120 small, 30 mid with health bars), 300 cannonballs
/// in flight with their hit test each frame, 10 nets growing and 50 labels rising, over the chapter-one
/// sea with its bubbles. The balls fly below the fish, so the frame stays alike (no kills, no spawns):
/// balls near the end of their line fly a new one, nets and labels start over before they would leave.
/// One frame of the engine (logic and draw list), and the draw-list build alone.
/// </summary>
[MemoryDiagnoser]
public class SeaBench
{
    private TidecrestGame m_Game = null!;
    private readonly List<CannonBall> m_Balls = new();
    private readonly List<FishNet> m_Nets = new();
    private readonly List<TipLabel> m_Labels = new();
    private readonly List<(DirectFish Fish, Vector3 Start, Vector3 End)> m_Fish = new();
    private readonly List<int> m_LabelAge = new();
    private long m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Game = BenchAssets.QuietSea(out var bg);
        Step(2);

        var rng = new Random(3);
        var small = new DRFish();
        small.ParseDataRow("\t9001\t2\t1\t0.0005,0.0008\t0\t0\t0\tFish_Die\t5", null);
        var mid = new DRFish();
        mid.ParseDataRow("\t9002\t6\t2\t0.0004,0.0006\t1000000\t0\t0\tFish_Die\t50", null);
        var entity = GameEntry.Entity;
        for (int i = 0; i < 150; i++)
        {
            var row = i < 120 ? small : mid;
            float y = 3f + (float)rng.NextDouble() * 6f;
            bool right = (i & 1) == 0;
            var start = new Vector3(right ? -5.4f : 5.4f, y, 1f);
            var end = new Vector3(right ? 5.4f : -5.4f, y + (float)rng.NextDouble() - 0.5f, 1f);
            var data = new FishData(EntityExtension.GenerateSerialId(entity), row.EntityId, row) { TwoPoint = new Pair<Vector3, Vector3>(start, end) };
            EntityExtension.ShowFish(entity, data);
        }
        for (int i = 0; i < 300; i++)
        {
            var data = new CannonBallData(EntityExtension.GenerateSerialId(entity), Constant.EntityConst.CannonBall)
            {
                Path = Line(rng.Next(600)),
                Level = 1 + rng.Next(20),
            };
            EntityExtension.ShowCannonBall(entity, data);
        }
        for (int i = 0; i < 10; i++)
        {
            var data = new FishNetData(EntityExtension.GenerateSerialId(entity), Constant.EntityConst.Net) { Position = new Vector3(-4.5f + i, -6f, 0f), Damage = BigInteger.One };
            EntityExtension.ShowFishNet(entity, data);
        }
        for (int i = 0; i < 50; i++)
        {
            var data = new DeadTipData(EntityExtension.GenerateSerialId(entity), Constant.EntityConst.DeadTip) { Position = new Vector3(-5f + (i % 10), -7f + i / 10, 0f), Price = new BigInteger(120 + i) };
            EntityExtension.ShowDeadTip(entity, data);
        }
        Step(3);
        foreach (var e in entity.GetAllLoadedEntities())
        {
            switch (e.Logic)
            {
                case DirectFish f: m_Fish.Add((f, f.CachedTransform.LocalPosition, f.EndPos)); break;
                case CannonBall b: m_Balls.Add(b); break;
                case FishNet n: m_Nets.Add(n); break;
                case TipLabel l: m_Labels.Add(l); m_LabelAge.Add(0); break;
            }
        }
        if (m_Fish.Count != 150 || m_Balls.Count != 300 || m_Nets.Count != 10 || m_Labels.Count != 50)
            throw new InvalidOperationException($"The sea holds {m_Fish.Count} fish, {m_Balls.Count} balls, {m_Nets.Count} nets, {m_Labels.Count} labels.");
        // Warm up: lists, pools and the grid reach their working sizes.
        for (int i = 0; i < 3000; i++) Frame();
    }

    /// <summary>A line across the lower sea, below the fish.</summary>
    private static (Vector3 First, Vector3 Second) BallLine(int k)
    {
        float y = -9f + (k % 110) / 10f;
        bool right = (k & 1) == 0;
        return (new Vector3(right ? -9.5f : 9.5f, y, 0f), new Vector3(right ? 9.5f : -9.5f, y, 0f));
    }

    private static Pair<Vector3, Vector3> Line(int k)
    {
        var (from, to) = BallLine(k);
        return new Pair<Vector3, Vector3>(from, to);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) m_Game.Step(1f / 30f);
    }

    private void Keep()
    {
        m_Frame++;
        for (int i = 0; i < m_Balls.Count; i++)
        {
            var b = m_Balls[i];
            if (b.FlightStep >= b.FlightSteps - 1)
            {
                var line = BallLine((int)(m_Frame + i) % 600);
                b.FlyAgain(line.First, line.Second);
            }
        }
        for (int i = 0; i < m_Nets.Count; i++)
            if (m_Nets[i].time > 0.7f) m_Nets[i].Replay();
        for (int i = 0; i < m_Labels.Count; i++)
        {
            if (++m_LabelAge[i] < 24) continue;
            m_LabelAge[i] = 0;
            m_Labels[i].Replay();
        }
        if (m_Frame % 5000 == 0)
            foreach (var (fish, start, end) in m_Fish) fish.SetStartPoint(start, end);
    }

    [Benchmark(Description = "sea frame: logic + draw list (150 fish, 300 balls, 10 nets, 50 labels)")]
    public long Frame()
    {
        Keep();
        m_Game.Step(1f / 30f);
        return m_Frame;
    }

    [Benchmark(Description = "draw list build of the same sea")]
    public int DrawList()
    {
        m_Game.Framework.Pictures.Build(m_Game.Framework.Graph);
        return m_Game.Framework.Pictures.Items.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Game.Shutdown();
}
