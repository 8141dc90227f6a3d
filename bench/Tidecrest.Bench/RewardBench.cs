using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Bench;

/// <summary>
/// The reward feedback at its busiest, in the real game: the boss swimming its path with its bar and
/// clock, 20 bursts of 12 coins flying to the coin counter (each thrown again as soon as it has
/// landed) and 40 damage labels rising (started over before they would leave), over a quiet sea.
/// One frame of the engine, logic and draw list.
/// </summary>
[MemoryDiagnoser]
public class RewardBench
{
    private TidecrestGame m_Game = null!;
    private readonly List<ParMove> m_Bursts = new();
    private readonly List<TipLabel> m_Labels = new();
    private Node m_Counter = null!;
    private long m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Game = BenchAssets.QuietSea(out var bg);
        m_Counter = bg.GetGameForm()!.GetCoinTextTransform()!;

        var boss = GameEntry.DataTable.GetDataTable<DRFish>()!.GetDataRow(1022)!;
        EntityExtension.ShowFish(GameEntry.Entity, new FishData(EntityExtension.GenerateSerialId(GameEntry.Entity), boss.EntityId, boss));

        for (int i = 0; i < 20; i++)
        {
            var node = RewardTemplates.FlyingBurst("Bench_Coins" + i, "Coin", 12, 0.36f, 40 + i);
            node.Position = new Vector3(-4.5f + (i % 10), 1f + i / 10 * 2f, 0f);
            bg.CachedTransform.AddChild(node);
            var mover = node.GetComponent<ParMove>()!;
            mover.Play(m_Counter);
            m_Bursts.Add(mover);
        }
        for (int i = 0; i < 40; i++)
        {
            var data = new BloodReduceTipData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.BloodReduceTip)
            {
                Position = new Vector3(-4f + (i % 8), 2f + i / 8, 0f),
                Blood = i % 3 == 0 ? BigInteger.Zero : new BigInteger(120 + i),
                Critical = i % 3 == 0 ? new BigInteger(2400 + i) : BigInteger.Zero,
            };
            EntityExtension.ShowBloodReduceTip(GameEntry.Entity, data);
        }
        m_Game.Step(1f / 30f);
        m_Game.Step(1f / 30f);
        foreach (var e in GameEntry.Entity.GetAllLoadedEntities())
            if (e.Logic is TipLabel l) m_Labels.Add(l);
        if (m_Labels.Count != 40 || StateDump.Background()!.CurrentBoss() == null)
            throw new InvalidOperationException($"{m_Labels.Count} labels, boss {(StateDump.Background()!.CurrentBoss() == null ? "missing" : "swimming")}.");
        // Warm up: the buffers, pools and lists reach their working sizes.
        for (int i = 0; i < 600; i++) Frame();
    }

    private void Keep()
    {
        m_Frame++;
        foreach (var b in m_Bursts)
            if (!b.Flying) b.Play(m_Counter);
        if (m_Frame % 15 == 0)
            foreach (var l in m_Labels) l.Replay();
        // The boss swims its path again before it would leave.
        var boss = StateDump.Background()!.CurrentBoss();
        if (boss != null && boss.SecondsLeft < 2f) boss.SwimAgain();
    }

    [Benchmark(Description = "reward frame: boss on its path, 20 coin flights, 40 damage labels")]
    public long Frame()
    {
        Keep();
        m_Game.Step(1f / 30f);
        return m_Frame;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Game.Shutdown();
}
