using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidecrest.Framework;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Settings;

namespace Tidecrest.Bench;

/// <summary>
/// The main screen in play: 12 cannon slots full, 5 fire-slot cannons shooting over a sea of 150 fish.
/// One frame of the game (input, forms, the cannons' aiming and firing, tweens, routines, the draw list
/// that the next frame's pointer hits), the sea included; and the deck's share alone with the sea's
/// timers stopped. With <see cref="Firing"/> off the cannons stand idle.
/// </summary>
[MemoryDiagnoser]
public class MainScreenBench
{
    private TidecrestGame m_Game = null!;
    private readonly List<Node> m_Fish = new();
    private int m_Frame;

    [Params(false, true)]
    public bool Firing { get; set; }

    [GlobalSetup(Target = nameof(Frame))]
    public void Setup()
    {
        var save = new MemoryKeyValueStore();
        void Put(string key, int v) => save.Set(key, StoredKind.Int, v.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < 12; i++)
        {
            Put("CannonLevel_" + i, 1 + i * 3);
            if (i >= 5) Put("SlotIsUnlock_" + i, 1);
        }
        for (int i = 0; i < 5; i++)
        {
            Put("SlotCannonLevel_" + i, 5 + i * 7);
            Put("SceneCannonIsUnlock_" + i, 1);
        }
        Log.ConsoleEnabled = false;
        m_Game = new TidecrestGame(new TidecrestGameOptions
        {
            Framework = new EngineOptions { Clock = new ManualClock(new DateTime(2026, 6, 1, 10, 0, 0)), Random = new SeededRandom(5), Assets = new FileAssetSource(BenchAssets.Folder()) },
            SaveStore = save,
        });
        m_Game.Start();
        if (!m_Game.StepUntil(() => m_Game.CurrentProcedure is ProcedureMain pm && pm.GameForm != null, 600))
            throw new InvalidOperationException("The main screen did not open.");

        // The fish of the sea, each a picture in the world.
        var rng = new Random(3);
        var sea = m_Game.Framework.Graph.Root.CreateChild("Fish");
        for (int i = 0; i < 150; i++)
        {
            var fish = sea.CreateChild("Fish" + i, (float)(rng.NextDouble() * 10 - 5), (float)(rng.NextDouble() * 11 - 2));
            var sr = fish.AddComponent<SpriteRenderer>();
            sr.Sprite = "SmallFish01";
            sr.SortingLayer = "Fish";
            m_Fish.Add(fish);
        }
        // Warm up: pools, lists and the draw list reach their working sizes; the cannons shoot the sea's fish.
        for (int i = 0; i < 600; i++) Frame();
        var form = ((ProcedureMain)m_Game.CurrentProcedure!).GameForm!;
        foreach (var slot in form.FireSlotList)
        {
            var cannon = slot.Cannon ?? throw new InvalidOperationException("A fire slot is empty.");
            if (cannon.Background == null) throw new InvalidOperationException("A cannon has no sea.");
            // Idle: the cannons stand still (no target is looked for, no shot leaves).
            if (!Firing) cannon.StopAutoFire();
        }
        for (int i = 0; i < 300; i++) Frame();
    }

    [Benchmark(Description = "main screen frame: 12 slots, 5 firing cannons, 150 fish")]
    public int Frame()
    {
        float dx = MathF.Sin(m_Frame++ * 0.05f) * 0.01f;
        for (int i = 0; i < m_Fish.Count; i++)
        {
            var f = m_Fish[i];
            var p = f.LocalPosition;
            f.LocalPosition = new Vector3(p.X + dx, p.Y, p.Z);
        }
        m_Game.Step(1f / 30f);
        return m_Game.Framework.Pictures.Items.Count;
    }

    /// <summary>The same screen with the sea's own timers (its spawners) stopped: only the deck runs.</summary>
    [GlobalSetup(Target = nameof(DeckOnly))]
    public void SetupDeckOnly()
    {
        Setup();
        // Without the entity step the sea's balls would never land: the deck's share is measured idle.
        var form = ((ProcedureMain)m_Game.CurrentProcedure!).GameForm!;
        foreach (var slot in form.FireSlotList) slot.Cannon!.StopAutoFire();
        foreach (var e in m_Game.Framework.Entity.GetAllLoadedEntities()) m_Game.Framework.Routines.StopAll(e.Logic);
        for (int i = 0; i < 300; i++) DeckOnly();
    }

    /// <summary>
    /// The deck's own share of a frame: the forms and behaviours (cannons, buttons), tweens, routines and
    /// the draw list, without the sea's entities, events and loads.
    /// </summary>
    [Benchmark(Description = "UI update + draw list only (cannons idle)")]
    public int DeckOnly()
    {
        var e = m_Game.Framework;
        const float dt = 1f / 30f;
        e.UI.Update(dt, dt);
        e.Graph.Update(dt, dt);
        e.Tweens.Update(dt, dt);
        e.Routines.Update(dt, dt);
        e.Routines.EndOfFrame();
        e.Pictures.Build(e.Graph);
        return e.Pictures.Items.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Game.Shutdown();
}
