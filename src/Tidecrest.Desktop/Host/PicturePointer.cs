using System.Numerics;

namespace Tidecrest.Desktop.Host;

/// <summary>What the game sees of the mouse this frame: a point in design pixels and the button.</summary>
public readonly record struct GamePointer(Vector2 Point, bool Down, bool Pressed);

/// <summary>
/// Keeps the letterbox bars out of the game: a point outside the picture is not the game's, so it
/// neither presses, moves nor hovers anything there. A press that began on the picture and is dragged
/// off it goes on along the picture's edge (what is dragged stays in sight), and a release off the
/// picture lands on nothing: a dragged cannon goes back to its slot and no button under the edge fires.
/// </summary>
public sealed class PicturePointer
{
    /// <summary>Where the game is told the pointer is when it is not on the picture: far from every control.</summary>
    public static readonly Vector2 Away = new(-1e6f, -1e6f);

    private readonly float m_Width;
    private readonly float m_Height;
    private bool m_Held;

    public PicturePointer(float width = SceneRenderer.DesignWidth, float height = SceneRenderer.DesignHeight)
    {
        m_Width = width;
        m_Height = height;
    }

    public bool Inside(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < m_Width && p.Y < m_Height;

    /// <param name="design">The mouse in design pixels (outside 0 … width, 0 … height over the bars).</param>
    /// <param name="down">Whether the button is held.</param>
    /// <param name="pressed">Whether it went down this frame.</param>
    public GamePointer Map(Vector2 design, bool down, bool pressed)
    {
        bool inside = Inside(design);
        if (m_Held)
        {
            if (down) return new GamePointer(inside ? design : Clamp(design), true, false);
            m_Held = false;
            return new GamePointer(inside ? design : Away, false, false);
        }
        // A press here starts the game's own; one held since it began over a bar stays the window's.
        if (down && pressed && inside)
        {
            m_Held = true;
            return new GamePointer(design, true, true);
        }
        return new GamePointer(inside && !down ? design : Away, false, false);
    }

    private Vector2 Clamp(Vector2 p) =>
        new(Math.Clamp(p.X, 0f, MathF.BitDecrement(m_Width)), Math.Clamp(p.Y, 0f, MathF.BitDecrement(m_Height)));
}
