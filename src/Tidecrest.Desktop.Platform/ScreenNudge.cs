using System.Numerics;

namespace Tidecrest.Desktop.Platform;

/// <summary>The desktop's vibration: the picture shakes sideways for a moment, dying away.</summary>
public sealed class ScreenNudge
{
    public const float Duration = 0.15f;
    /// <summary>Largest offset, in design pixels (the picture is 1080 wide).</summary>
    public const float Amplitude = 14f;
    private const float Frequency = 40f;

    private float m_Left;

    public bool Active => m_Left > 0f;

    public void Start() => m_Left = Duration;

    public void Update(float realSeconds)
    {
        if (m_Left > 0f) m_Left = Math.Max(0f, m_Left - Math.Max(0f, realSeconds));
    }

    /// <summary>Where the picture is drawn this frame, relative to its place, in design pixels.</summary>
    public Vector2 Offset
    {
        get
        {
            if (m_Left <= 0f) return Vector2.Zero;
            float t = Duration - m_Left;
            float decay = m_Left / Duration;
            float wave = MathF.Sin(2f * MathF.PI * Frequency * t + MathF.PI / 2f);
            return new Vector2(Amplitude * decay * wave, Amplitude * 0.35f * decay * MathF.Sin(2f * MathF.PI * Frequency * 0.5f * t));
        }
    }
}
