namespace Tidecrest.Framework;

/// <summary>Application base: frame rate, game speed, pause and resume.</summary>
public sealed class BaseComponent
{
    private float m_GameSpeedBeforePause = 1f;

    public int FrameRate { get; set; } = 30;
    public float GameSpeed { get; set; } = 1f;
    public bool IsGamePaused => GameSpeed <= 0f;
    public bool IsNormalGameSpeed => GameSpeed == 1f;

    public void PauseGame()
    {
        if (IsGamePaused) return;
        m_GameSpeedBeforePause = GameSpeed;
        GameSpeed = 0f;
    }

    public void ResumeGame()
    {
        if (!IsGamePaused) return;
        GameSpeed = m_GameSpeedBeforePause;
    }

    public void ResetNormalGameSpeed()
    {
        if (IsNormalGameSpeed) return;
        GameSpeed = 1f;
    }

    /// <summary>Set by the host when the player asks the window to close.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}
