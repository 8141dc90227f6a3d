using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tidecrest.Autoplay;
using Tidecrest.Framework;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Settings;

namespace Tidecrest.Bench;

/// <summary>
/// One simulated minute (1800 frames) of the game played by the bot headless, as the simulation runs
/// it (draw list on demand): a new player in chapter 1, and a full sea (level 3-1, every slot open and
/// full). The simulated minutes per real second are 1 / the mean in seconds.
/// </summary>
[MemoryDiagnoser]
public class AutoplayBench
{
    private TidecrestGame m_Game = null!;
    private Bot m_Bot = null!;
    private ManualClock m_Clock = null!;

    [Params(false, true)]
    public bool FullSea { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var save = new MemoryKeyValueStore();
        void Put(string key, int v) => save.Set(key, StoredKind.Int, v.ToString(CultureInfo.InvariantCulture));
        if (FullSea)
        {
            Put("Fish_CurrentLevel", 3);
            Put("SubLevel", 1);
            Put("CannonMaxLevel", 15);
            Put("DefaultCannonLevel", 15);
            save.Set("Fish_CoinCount", StoredKind.String, "50000000");
            foreach (int i in new[] { 0, 2, 4 }) Put("SceneCannonIsUnlock_" + i, 1);
            for (int i = 5; i < 12; i++) Put("SlotIsUnlock_" + i, 1);
            for (int i = 0; i < 5; i++) Put("SlotCannonLevel_" + i, 12 + i % 3);
            for (int i = 0; i < 12; i++) Put("CannonLevel_" + i, 10 + i % 4);
        }
        Log.ConsoleEnabled = false;
        m_Clock = new ManualClock(new DateTime(2027, 1, 1, 8, 0, 0));
        m_Game = new TidecrestGame(new TidecrestGameOptions
        {
            Framework = new EngineOptions { Clock = m_Clock, Random = new SeededRandom(1), Assets = new FileAssetSource(BenchAssets.Folder()) },
            SaveStore = save,
        });
        m_Game.Framework.PicturesOnDemand = true;
        m_Bot = new Bot(m_Game.Framework, m_Game.View);
        m_Game.Start();
        // Warm up: the main screen, the sea filling, the bot's first purchases.
        SimulatedMinute();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Game.Shutdown();

    [Benchmark(Description = "one simulated minute played by the bot")]
    public long SimulatedMinute()
    {
        var input = m_Game.Framework.Input;
        for (int i = 0; i < 1800; i++)
        {
            var p = m_Bot.NextPointer();
            input.SetPointer(p.Screen, p.Down);
            input.HoldOnly(p.Key);
            m_Game.Step(1f / 30f);
            m_Clock.AdvanceSeconds(1.0 / 30.0);
        }
        return m_Game.Framework.FrameCount;
    }
}
