using Tidecrest.Framework;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>Run-wide flags and counters shared by the deck, the sea and the screens. Nothing here is saved.</summary>
public static partial class Global
{
    /// <summary>The fields of one run (one per game, in its <see cref="GameContext"/>); every value starts as at a fresh launch.</summary>
    internal sealed class RunFields
    {
        public int TotalPreloadCount;
        public int PreloadCount;
        public Node? SDKManager;
        public bool SDKOfflineNotified;
        public bool OfflineFormShown;
        public bool ShortFireDuration;
        public int DoubleEarning = 1;
        public bool MoreFish;
        public DateTime IntAdShowTime;
        public bool GameStartEventSent;
        public bool ElecToolReady;
        public bool LaserToolReady;
        public bool WeakToolReady;
        public float SFEarningFac = 1f;
        public float MFEarningFac = 1f;
        public float BFEarningFac = 1f;
        public float SFScaleLow;
        public float SFScaleHigh;
        public int RewardCDTimes;
        public Dictionary<int, int> LevelPrevScore = new();
        public bool RestartFlag;
        public BigInteger? PendingOfflineCoins;
        public int OfflineAwaySeconds;
        public int? OfflineFormOpening;
    }

    private static RunFields F => GameContext.Current.Global;

    public static int TotalPreloadCount { get => F.TotalPreloadCount; set => F.TotalPreloadCount = value; }
    public static int PreloadCount { get => F.PreloadCount; set => F.PreloadCount = value; }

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
