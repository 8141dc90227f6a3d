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

    private const int ArenaMax = -8, MmapThreshold = -3;

    /// <summary>Blocks at least this large get pages of their own, given back the moment they are freed.</summary>
    public const int OwnPagesBytes = 128 << 10;

    /// <summary>
    /// Few C allocator pools for the drawing threads: each thread's own pool keeps what it freed, and
    /// a dozen of them hold far more than the drawings need. Large blocks (pixels, textures, render
    /// targets) always get pages of their own: left to itself the allocator raises that bar to the
    /// largest block freed so far, and from then on the textures and panels painted and let go during
    /// play are carved out of its pools and stay resident until the next hand-back. Call before the
    /// workers start.
    /// </summary>
    public static void FewPools()
    {
        OnGlibc(() => MallOpt(ArenaMax, 2));
        OnGlibc(() => MallOpt(MmapThreshold, OwnPagesBytes));
    }

    /// <summary>Hands back what the C allocator holds free.</summary>
    public static void Trim() => OnGlibc(() => MallocTrim(0));

    /// <summary>
    /// A large drawing was let go (a sea, a new sea's full-size pixels): its garbage collected and the
    /// free memory handed back now, not at the next periodic check.
    /// </summary>
    public static void ReturnLargeFree()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Trim();
    }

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
