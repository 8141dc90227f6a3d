namespace Tidecrest.Desktop.Platform;

/// <summary>
/// What the window does when it closes while progress still waits to be written (the disk is full or
/// the data folder turned read-only): it tries once more, and if that fails it says so on the screen for
/// a few seconds, trying again every second, before it closes. Plain logic: the window draws
/// <see cref="Message"/> while <see cref="Showing"/>.
/// </summary>
public sealed class ClosingNotice
{
    public const float ShowSeconds = 4f;
    public const float RetrySeconds = 1f;

    private readonly Func<bool> m_TrySave;
    private readonly Func<string?> m_Reason;
    private float m_SinceRetry;

    /// <param name="trySave">Writes what waits; true when nothing waits any more.</param>
    /// <param name="reason">Why the last write failed.</param>
    public ClosingNotice(Func<bool> trySave, Func<string?> reason)
    {
        m_TrySave = trySave;
        m_Reason = reason;
    }

    /// <summary>The notice is up (closing was asked and the progress is not written yet).</summary>
    public bool Showing { get; private set; }

    /// <summary>Seconds the notice still shows.</summary>
    public float Left { get; private set; }

    /// <summary>Why the progress could not be written, while the notice shows.</summary>
    public string? Reason { get; private set; }

    /// <summary>The progress reached the disk while the notice showed.</summary>
    public bool SavedMeanwhile { get; private set; }

    /// <summary>Closing is asked: true when the window may close at once (nothing waits, or it was written now).</summary>
    public bool Begin()
    {
        if (m_TrySave()) return true;
        Showing = true;
        Left = ShowSeconds;
        Reason = m_Reason() ?? "unknown";
        m_SinceRetry = 0f;
        return false;
    }

    /// <summary>One frame of the notice; true when the window may close now.</summary>
    public bool Tick(float realSeconds)
    {
        if (!Showing) return true;
        Left -= Math.Max(0f, realSeconds);
        m_SinceRetry += Math.Max(0f, realSeconds);
        if (m_SinceRetry >= RetrySeconds)
        {
            m_SinceRetry = 0f;
            if (m_TrySave())
            {
                SavedMeanwhile = true;
                Showing = false;
                return true;
            }
            Reason = m_Reason() ?? Reason;
        }
        if (Left > 0f) return false;
        Showing = false;
        return true;
    }
}
