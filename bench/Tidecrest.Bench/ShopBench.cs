using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tidecrest.Framework;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Settings;

namespace Tidecrest.Bench;

/// <summary>
/// The cannon shop open over the main screen, its 40 rows scrolling up and down all the time, so rows
/// leave the view and cells are filled again with other cannons every few frames: one whole game frame.
/// </summary>
[MemoryDiagnoser]
public class ShopBench
{
    private TidecrestGame m_Game = null!;
    private ShopForm m_Shop = null!;
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        var save = new MemoryKeyValueStore();
        save.Set("CannonMaxLevel", StoredKind.Int, "20");
        save.Set("Fish_CoinCount", StoredKind.String, "1000000");
        save.Set("Fish_DiamondCount", StoredKind.Int, 500.ToString(CultureInfo.InvariantCulture));
        Log.ConsoleEnabled = false;
        m_Game = new TidecrestGame(new TidecrestGameOptions
        {
            Framework = new EngineOptions { Clock = new ManualClock(new DateTime(2026, 6, 1, 10, 0, 0)), Random = new SeededRandom(5), Assets = new FileAssetSource(BenchAssets.Folder()) },
            SaveStore = save,
        });
        m_Game.Start();
        if (!m_Game.StepUntil(() => m_Game.CurrentProcedure is ProcedureMain pm && pm.GameForm != null, 600))
            throw new InvalidOperationException("The main screen did not open.");
        UIExtension.OpenUIForm(UIFormId.ShopForm);
        if (!m_Game.StepUntil(() => UIExtension.GetUIForm(UIFormId.ShopForm) is ShopForm s && s.Available, 60))
            throw new InvalidOperationException("The shop did not open.");
        m_Shop = (ShopForm)UIExtension.GetUIForm(UIFormId.ShopForm)!;
        for (int i = 0; i < 600; i++) Frame();
    }

    [Benchmark(Description = "shop frame: 40 rows scrolling, cells refilled")]
    public int Frame()
    {
        var list = m_Shop.CannonList!;
        // Up and down over the whole list in 8 s.
        float phase = (m_Frame++ % 240) / 240f;
        list.ScrollPosition = list.MaxScroll * (phase < 0.5f ? phase * 2f : 2f - phase * 2f);
        m_Game.Step(1f / 30f);
        return m_Game.Framework.Pictures.Items.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Game.Shutdown();
}
