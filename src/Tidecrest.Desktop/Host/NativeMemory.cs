using System.Runtime;
using System.Runtime.InteropServices;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// The start draws every sprite on several threads, and what those drawings freed stays with the process
/// (the managed heap's large arrays, and the C allocator's pools) though nothing uses it; so does what
/// textures let go and panels painted leave behind. It is handed back, so the resident size is what the
/// game holds.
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
    public static void FewPools() => OnGlibc(() => MallOpt(ArenaMax, 2));

    /// <summary>Hands back what the C allocator holds free.</summary>
    public static void Trim() => OnGlibc(() => MallocTrim(0));

    /// <summary>The start is over: its garbage collected and compacted, caches emptied, free memory handed back.</summary>
    public static void ReturnStartMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        SkiaSharp.SKGraphics.PurgeAllCaches();
        Trim();
    }

    private static void OnGlibc(Func<int> call)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            call();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: nothing to hand back this way.
        }
    }
}
