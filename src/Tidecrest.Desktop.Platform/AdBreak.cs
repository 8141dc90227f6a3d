namespace Tidecrest.Desktop.Platform;

/// <summary>
/// The simulated rewarded video: a countdown of a few seconds that either runs out (the reward is
/// earned) or is skipped (no reward). Advanced with real time, so a paused game does not hold it.
/// </summary>
public sealed class AdBreak
{
    public AdBreak(float seconds)
    {
        Duration = Math.Max(0f, seconds);
    }

    public float Duration { get; }
    public bool Showing { get; private set; }
    public float Elapsed { get; private set; }
    public float Remaining => Math.Max(0f, Duration - Elapsed);
    /// <summary>0 at the start, 1 when the break is over.</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
    /// <summary>Whole seconds still to wait, as the overlay shows them.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(Remaining);

    /// <summary>Starts a break; false when one is already showing (it goes on).</summary>
    public bool Start()
    {
        if (Showing) return false;
        Showing = true;
        Elapsed = 0f;
        return true;
    }

    /// <summary>Advances the countdown; true on the frame it runs out (the break then closes).</summary>
    public bool Tick(float realSeconds)
    {
        if (!Showing) return false;
        if (realSeconds > 0f) Elapsed += realSeconds;
        if (Elapsed < Duration) return false;
        Showing = false;
        return true;
    }

    /// <summary>Closes the break early; false when none was showing.</summary>
    public bool Skip()
    {
        if (!Showing) return false;
        Showing = false;
        return true;
    }
}
