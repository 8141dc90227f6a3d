using Tidecrest.Framework;

namespace Tidecrest;

/// <summary>Run-wide flags and counters shared by the deck, the sea and the screens. Nothing here is saved.</summary>
public static partial class Global
{
    public static int TotalPreloadCount;
    public static int PreloadCount;

    /// <summary>Counts finished preload steps and tells the splash bar, never beyond the total.</summary>
    public static void PreloadAssetLoaded(int count)
    {
        if (PreloadCount < TotalPreloadCount)
        {
            PreloadCount += count;
            FireProgressUpdateEvent((float)PreloadCount / TotalPreloadCount);
        }
    }

    public static void FireProgressUpdateEvent(float value)
    {
        var e = GameEntry.Event.Acquire<ProgressUpdateEvent>();
        e.Value = value;
        GameEntry.Event.Fire(null, e);
    }
}

public static partial class Global
{
    static Global() => RunState.Register(typeof(Global), ResetForNewRun);

    /// <summary>Back to the values of a fresh launch (every partial part resets its own fields in <c>ResetRunFields</c>).</summary>
    public static void ResetForNewRun()
    {
        TotalPreloadCount = 0;
        PreloadCount = 0;
        ResetRunFields();
    }

    static partial void ResetRunFields();
}
