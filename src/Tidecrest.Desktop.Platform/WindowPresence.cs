namespace Tidecrest.Desktop.Platform;

/// <summary>
/// Watches the window. Minimising pauses the game and restoring resumes it, reporting the whole
/// seconds it was paused: only that is time away. A window that merely lost the focus keeps the game
/// running and earning, so it reports nothing. Time away is measured on a monotonic clock, so setting
/// the wall clock back or forth changes nothing.
/// </summary>
public sealed class WindowPresence
{
    private readonly Func<double> m_Seconds;
    private bool m_Started;
    private bool m_Away;
    private bool m_Minimised;
    private double m_AwaySince;

    public WindowPresence(Func<double> monotonicSeconds)
    {
        m_Seconds = monotonicSeconds;
    }

    public bool Away => m_Away;

    /// <summary>Takes this frame's window state and returns the callbacks it calls for, in order.</summary>
    public IReadOnlyList<(string Method, string? Argument)> Update(bool focused, bool minimised)
    {
        // The game runs (and earns) while the window is merely unfocused; only a minimised one is paused.
        bool away = minimised;
        if (!m_Started)
        {
            m_Started = true;
            m_Away = away;
            m_Minimised = minimised;
            if (away) m_AwaySince = m_Seconds();
            return minimised ? new[] { ("PauseGame", (string?)null) } : Array.Empty<(string, string?)>();
        }

        List<(string, string?)>? posts = null;
        if (minimised && !m_Minimised) (posts ??= new()).Add(("PauseGame", null));
        if (!minimised && m_Minimised) (posts ??= new()).Add(("ResumeGame", null));
        m_Minimised = minimised;

        if (away && !m_Away)
        {
            m_AwaySince = m_Seconds();
        }
        else if (!away && m_Away)
        {
            double gone = m_Seconds() - m_AwaySince;
            long whole = gone > 0 ? (long)Math.Floor(gone) : 0;
            if (whole >= 1)
                (posts ??= new()).Add(("BackgroundBonus", Math.Min(whole, int.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        m_Away = away;
        return posts ?? (IReadOnlyList<(string, string?)>)Array.Empty<(string, string?)>();
    }
}
