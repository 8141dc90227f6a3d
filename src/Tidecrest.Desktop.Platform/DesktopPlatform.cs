using System.Diagnostics;
using System.Numerics;
using Tidecrest.Framework;

namespace Tidecrest.Desktop.Platform;

/// <summary>
/// The host platform layer of the desktop: rewarded videos become a short sponsored break over the
/// game, analytics go to analytics.jsonl, vibration shakes the picture, and the time in which the game
/// did not run (minimised and paused, or closed) comes back as the offline bonus. Answers reach the game
/// as host messages to "SDKManager" through <c>post</c>. Everything here is plain logic; the window
/// feeds it its state once a frame and draws what it says.
/// </summary>
public sealed class DesktopPlatform : IHostPlatform
{
    public const string Receiver = "SDKManager";
    /// <summary>How often the time of leaving is refreshed while the game runs.</summary>
    public const float ExitTimeRefreshSeconds = 30f;

    private readonly Action<string, string?> m_Post;
    private readonly Func<DateTime> m_Now;
    private int? m_StartSecondsAway;
    private bool m_Ready;
    private float m_SinceExitTimeWrite;

    /// <param name="post">Hands a callback (method, argument) to the game's host messages.</param>
    /// <param name="now">The wall clock.</param>
    /// <param name="dataDirectory">Where analytics.jsonl and the time of leaving live; null keeps nothing.</param>
    /// <param name="adSeconds">Length of a sponsored break.</param>
    /// <param name="monotonicSeconds">A clock that never goes back; a stopwatch when not given.</param>
    public DesktopPlatform(Action<string, string?> post, Func<DateTime> now, string? dataDirectory, float adSeconds, Func<double>? monotonicSeconds = null)
    {
        m_Post = post;
        m_Now = now;
        Ad = new AdBreak(adSeconds);
        if (monotonicSeconds == null)
        {
            var watch = Stopwatch.StartNew();
            monotonicSeconds = () => watch.Elapsed.TotalSeconds;
        }
        Presence = new WindowPresence(monotonicSeconds);
        if (dataDirectory != null)
        {
            Analytics = new AnalyticsLog(Path.Combine(dataDirectory, AnalyticsLog.FileName), now);
            ExitTime = new ExitTimeFile(Path.Combine(dataDirectory, ExitTimeFile.FileName));
            m_StartSecondsAway = ExitTime.SecondsAway(now());
            // The time away is taken: from now on the game counts as running, so a kill and restart
            // does not offer the same absence again.
            ExitTime.Write(now());
        }
    }

    public AdBreak Ad { get; }
    public WindowPresence Presence { get; }
    public ScreenNudge Nudge { get; } = new();
    public PointerGate Pointer { get; } = new();
    public AnalyticsLog? Analytics { get; }
    public ExitTimeFile? ExitTime { get; }
    /// <summary>Refresh the time of leaving every <see cref="ExitTimeRefreshSeconds"/> of the time given to <see cref="Update"/>.</summary>
    public bool RefreshExitTime { get; init; } = true;

    /// <summary>Seconds since the game last ran, as found at start; paid once the game is ready.</summary>
    public int? StartSecondsAway => m_StartSecondsAway;

    public void Call(string method, params string?[] args)
    {
        string? Arg(int i) => args != null && i < args.Length ? args[i] : null;
        switch (method)
        {
            case "ShowRewardVideo":
                if (!Ad.Start()) Log.Info("A sponsored break is already showing.");
                break;
            case "SendCustomEvent":
                if (Arg(0) is { } name) Analytics?.Append(name, Arg(1));
                else Log.Debug("An analytics event without a name is not recorded.");
                break;
            case "SubmitScore":
                Log.Info("Score submitted: {0}", Arg(0));
                break;
            case "GotPlayerLevel":
                Log.Info("Player level: {0}", Arg(0));
                break;
            case "vibrate":
                Nudge.Start();
                break;
            case "BuyProduct":
                Log.Info("Purchase of '{0}' asked; the desktop has no store.", Arg(0));
                m_Post("OnBoughtFailed", "The desktop has no store.");
                break;
            case "OnSDKManagerCreated":
            case "SetLocalizedPushMessageText":
            case "SetupFreePushTask":
            case "ShowInterstitialAD":
            case "ConsumePurchase":
                Log.Debug("Host call '{0}' ({1}) needs nothing on the desktop.", method, string.Join(", ", args ?? Array.Empty<string?>()));
                break;
            default:
                Log.Debug("Host call '{0}' is not known on the desktop.", method);
                break;
        }
    }

    /// <summary>One frame: the window's state and the real time since the last frame.</summary>
    public void Update(float realSeconds, bool focused, bool minimised)
    {
        foreach (var (method, arg) in Presence.Update(focused, minimised)) m_Post(method, arg);
        if (Ad.Tick(realSeconds)) m_Post("OnRewardVideoCompleted", string.Empty);
        Nudge.Update(realSeconds);

        if (ExitTime != null && RefreshExitTime)
        {
            m_SinceExitTimeWrite += Math.Max(0f, realSeconds);
            if (m_SinceExitTimeWrite >= ExitTimeRefreshSeconds)
            {
                m_SinceExitTimeWrite = 0f;
                ExitTime.Write(m_Now());
            }
        }
    }

    /// <summary>The player closed the break early: no reward.</summary>
    public void SkipAd()
    {
        if (Ad.Skip()) m_Post("OnVideoFailed", string.Empty);
    }

    /// <summary>
    /// Takes this frame's mouse: a press on the skip button closes the break. Returns whether the game
    /// may see the mouse this frame.
    /// </summary>
    public bool FeedMouse(Vector2 design, bool pressed, bool down)
    {
        if (Ad.Showing && pressed && AdOverlayLayout.HitsSkip(design)) SkipAd();
        return Pointer.Update(Ad.Showing, down);
    }

    /// <summary>The main screen is up: pays the time since the game last ran, once.</summary>
    public void OnGameReady()
    {
        if (m_Ready) return;
        m_Ready = true;
        if (m_StartSecondsAway is int seconds and > 0)
            m_Post("BackgroundBonus", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The game is closing: remember when.</summary>
    public void OnExit() => ExitTime?.Write(m_Now());
}
