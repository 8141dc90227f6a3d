using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

// The run-wide flags and factors, the platform bridge object and the time formatter.
public static partial class Global
{
    public const string SDKManagerName = "SDKManager";

    private static Node? _SDKManager;

    /// <summary>True once the bridge has told the host it exists (once per run).</summary>
    public static bool SDKOfflineNotified;
    /// <summary>The offline reward is offered at most once per run.</summary>
    public static bool OfflineFormShown;
    /// <summary>The double-bullet boost is running.</summary>
    public static bool ShortFireDuration;
    /// <summary>2 while the double-earning boost runs, else 1.</summary>
    public static int DoubleEarning = 1;
    /// <summary>The more-fish boost is running.</summary>
    public static bool MoreFish;
    /// <summary>When the last rewarded video was watched to the end.</summary>
    public static DateTime IntAdShowTime;
    public static bool GameStartEventSent;
    public static bool ElecToolReady;
    public static bool LaserToolReady;
    public static bool WeakToolReady;
    /// <summary>Earning factors of small, mid and boss fish: the earning upgrade's effect + 1.</summary>
    public static float SFEarningFac = 1f;
    public static float MFEarningFac = 1f;
    public static float BFEarningFac = 1f;
    /// <summary>Size range of small fish, from the parameter "SmallFish_Scale".</summary>
    public static float SFScaleLow;
    public static float SFScaleHigh;
    public static int RewardCDTimes;
    public static Dictionary<int, int> LevelPrevScore = new();
    public static bool RestartFlag { get; private set; }

    /// <summary>
    /// The scene object that carries the platform bridge, made on first use under the scene root and
    /// named "SDKManager" so the host's callbacks find it.
    /// </summary>
    public static Node SDKManager
    {
        get
        {
            var graph = GameEntry.Framework.Graph;
            if (_SDKManager == null || _SDKManager.Graph != graph)
            {
                var node = new Node(SDKManagerName);
                var sdk = node.AddComponent<OrvoSDKManager>();
                graph.Root.AddChild(node);
                sdk.Init();
                SDKOfflineNotified = true;
                node.Name = SDKManagerName;
                _SDKManager = node;
            }
            return _SDKManager;
        }
    }

    /// <summary>The bridge on <see cref="SDKManager"/>.</summary>
    public static OrvoSDKManager SDK => SDKManager.GetComponent<OrvoSDKManager>()!;

    /// <summary>
    /// The "m:ss" of a countdown on a button or a bar: whole seconds left, cut down (so it reads 0:00 only
    /// at the end) and never below zero.
    /// </summary>
    public static string Countdown(float secondsLeft)
    {
        int r = Math.Max(0, (int)secondsLeft);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}", r / 60, r % 60);
    }

    /// <summary>"mm:ss" below an hour, else "hh:mm:ss"; whole days are dropped and a negative count shows as 00:00.</summary>
    public static string FormatSeconds(int seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return span.Hours == 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    public static void RestartGame() => RestartFlag = true;

    public static void Restarted() => RestartFlag = false;

    static partial void ResetRunFields()
    {
        _SDKManager = null;
        SDKOfflineNotified = false;
        OfflineFormShown = false;
        ShortFireDuration = false;
        DoubleEarning = 1;
        MoreFish = false;
        IntAdShowTime = default;
        GameStartEventSent = false;
        ElecToolReady = false;
        LaserToolReady = false;
        WeakToolReady = false;
        SFEarningFac = 1f;
        MFEarningFac = 1f;
        BFEarningFac = 1f;
        SFScaleLow = 0f;
        SFScaleHigh = 0f;
        RewardCDTimes = 0;
        LevelPrevScore = new Dictionary<int, int>();
        RestartFlag = false;
        ResetOfflineOffer();
    }
}
