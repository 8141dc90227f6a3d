using System.Runtime;
using System.Runtime.InteropServices;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// The start draws every sprite on many threads, and what those drawings freed stays with the process
/// (the managed heap's large arrays, and the C allocator's per-thread pools) though nothing uses it.
/// Once the start is over it is handed back, so the resident size is what the game holds.
/// </summary>
internal static class NativeMemory
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    private const int ArenaMax = -8;

    /// <summary>
    /// Few C allocator pools for the drawing threads: each thread's own pool keeps what it freed, and
    /// a dozen of them hold far more than the drawings need. Call before the workers start.
    /// </summary>
    public static void FewPools()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(ArenaMax, 2);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Hands back what the C allocator holds free (textures let go, panels painted and dropped).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    public static void ReturnStartMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        SkiaSharp.SKGraphics.PurgeAllCaches();
        Trim();
    }
}
