using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

// The run-wide flags and factors, the platform bridge object and the time formatter.
public static partial class Global
{
    public const string SDKManagerName = "SDKManager";

    /// <summary>True once the bridge has told the host it exists (once per run).</summary>
    public static bool SDKOfflineNotified { get => F.SDKOfflineNotified; set => F.SDKOfflineNotified = value; }
    /// <summary>The offline reward is offered at most once per run.</summary>
    public static bool OfflineFormShown { get => F.OfflineFormShown; set => F.OfflineFormShown = value; }
    /// <summary>The double-bullet boost is running.</summary>
    public static bool ShortFireDuration { get => F.ShortFireDuration; set => F.ShortFireDuration = value; }
    /// <summary>2 while the double-earning boost runs, else 1.</summary>
    public static int DoubleEarning { get => F.DoubleEarning; set => F.DoubleEarning = value; }
    /// <summary>The more-fish boost is running.</summary>
    public static bool MoreFish { get => F.MoreFish; set => F.MoreFish = value; }
    /// <summary>When the last rewarded video was watched to the end.</summary>
    public static DateTime IntAdShowTime { get => F.IntAdShowTime; set => F.IntAdShowTime = value; }
    public static bool GameStartEventSent { get => F.GameStartEventSent; set => F.GameStartEventSent = value; }
    public static bool ElecToolReady { get => F.ElecToolReady; set => F.ElecToolReady = value; }
    public static bool LaserToolReady { get => F.LaserToolReady; set => F.LaserToolReady = value; }
    public static bool WeakToolReady { get => F.WeakToolReady; set => F.WeakToolReady = value; }
    /// <summary>Earning factors of small, mid and boss fish: the earning upgrade's effect + 1.</summary>
    public static float SFEarningFac { get => F.SFEarningFac; set => F.SFEarningFac = value; }
    public static float MFEarningFac { get => F.MFEarningFac; set => F.MFEarningFac = value; }
    public static float BFEarningFac { get => F.BFEarningFac; set => F.BFEarningFac = value; }
    /// <summary>Size range of small fish, from the parameter "SmallFish_Scale".</summary>
    public static float SFScaleLow { get => F.SFScaleLow; set => F.SFScaleLow = value; }
    public static float SFScaleHigh { get => F.SFScaleHigh; set => F.SFScaleHigh = value; }
    public static int RewardCDTimes { get => F.RewardCDTimes; set => F.RewardCDTimes = value; }
    public static Dictionary<int, int> LevelPrevScore { get => F.LevelPrevScore; set => F.LevelPrevScore = value; }
    public static bool RestartFlag => F.RestartFlag;

    /// <summary>
    /// The scene object that carries the platform bridge, made on first use under the scene root and
    /// named "SDKManager" so the host's callbacks find it.
    /// </summary>
    public static Node SDKManager
    {
        get
        {
            var f = F;
            var graph = GameEntry.Framework.Graph;
            if (f.SDKManager == null || f.SDKManager.Graph != graph)
            {
                var node = new Node(SDKManagerName);
                var sdk = node.AddComponent<OrvoSDKManager>();
                graph.Root.AddChild(node);
                sdk.Init();
                SDKOfflineNotified = true;
                node.Name = SDKManagerName;
                f.SDKManager = node;
            }
            return f.SDKManager;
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

    public static void RestartGame() => F.RestartFlag = true;

    public static void Restarted() => F.RestartFlag = false;
}
