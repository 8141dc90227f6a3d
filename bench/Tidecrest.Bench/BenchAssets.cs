namespace Tidecrest.Bench;

/// <summary>Finds the game's assets folder from wherever BenchmarkDotNet runs the benchmark.</summary>
internal static class BenchAssets
{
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
