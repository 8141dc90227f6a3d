namespace Tidecrest.Desktop.Platform;

/// <summary>
/// Keeps the mouse from the game while the advertisement is up, and after it closes until the button
/// is let go, so the click that closed it does not land on the game.
/// </summary>
public sealed class PointerGate
{
    private bool m_HeldAfterOverlay;

    /// <summary>Whether the game may see the pointer this frame.</summary>
    public bool Update(bool overlayShowing, bool buttonDown)
    {
        if (overlayShowing)
        {
            m_HeldAfterOverlay = true;
            return false;
        }
        if (m_HeldAfterOverlay)
        {
            if (buttonDown) return false;
            m_HeldAfterOverlay = false;
        }
        return true;
    }
}
