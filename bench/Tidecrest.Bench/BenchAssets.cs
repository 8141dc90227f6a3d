using Tidecrest.Framework;
using Tidecrest.Framework.Resources;

namespace Tidecrest.Bench;

/// <summary>What the game benchmarks share: the assets folder, and a game started to a quiet sea.</summary>
internal static class BenchAssets
{
    /// <summary>
    /// The real game on seed 5 with the sea of 1-1 up and no fish on it: the spawners of single fish
    /// and groups are stopped, so a benchmark brings only the fish it measures.
    /// </summary>
    public static TidecrestGame QuietSea(out GameBackground bg)
    {
        Log.ConsoleEnabled = false;
        var game = new TidecrestGame(new TidecrestGameOptions
        {
            Framework = new EngineOptions { Clock = new ManualClock(new DateTime(2026, 6, 1, 10, 0, 0)), Random = new SeededRandom(5), Assets = new FileAssetSource(Folder()) },
        });
        game.Start();
        if (!game.StepUntil(() => StateDump.Background() is { CurSea: not null }, 600)) throw new InvalidOperationException("The sea did not come up.");
        bg = StateDump.Background()!;
        bg.PauseSmallFishGen = true;
        GameEntry.Routines.Stop(bg.GroupCor);
        foreach (var e in GameEntry.Entity.GetAllLoadedEntities())
            if (e.Logic is Fish) GameEntry.Entity.HideEntity(e.Id);
        return game;
    }

    public static string Folder()
    {
        foreach (var from in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var dir = new DirectoryInfo(from);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tidecrest.sln"))) dir = dir.Parent;
            if (dir != null) return Path.Combine(dir.FullName, "assets");
        }
        throw new DirectoryNotFoundException("Tidecrest.sln was not found above the benchmark.");
    }
}
