using System.Numerics;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>The pointer for one frame: where it is (screen, design pixels) and whether it is pressed; and the key held, if any.</summary>
public readonly record struct PointerState(Vector2 Screen, bool Down, Key Key = Key.None);

/// <summary>
/// One thing a finger does, frame by frame: a tap, a drag from one point to another, or a hold that
/// follows a moving point. After its last frame the bot lets the game settle, then checks whether the
/// gesture did what it was meant to.
/// </summary>
public sealed class Gesture
{
    private readonly List<PointerState> m_Frames;
    private readonly Func<Vector2?>? m_Follow;
    private readonly int m_HoldFrames;
    private int m_Next;

    private Gesture(string feature, List<PointerState> frames, Func<Vector2?>? follow = null, int holdFrames = 0)
    {
        Feature = feature;
        m_Frames = frames;
        m_Follow = follow;
        m_HoldFrames = holdFrames;
    }

    /// <summary>The feature this gesture uses (a row of the report's table).</summary>
    public string Feature { get; }
    /// <summary>Frames to wait after the gesture before the next decision (animations, merges).</summary>
    public int SettleFrames { get; set; } = 8;
    /// <summary>Whether the gesture did its work, asked once the game has settled; none counts as done.</summary>
    public Func<bool>? Succeeded { get; set; }
    /// <summary>False when success is counted elsewhere (a drag whose answer comes on a pop-up); a failure still counts.</summary>
    public bool Counts { get; set; } = true;
    /// <summary>Called with the outcome once it is known.</summary>
    public Action<bool>? Finally { get; set; }
    /// <summary>Called when the gesture has been played (before settling).</summary>
    public Action? Played { get; set; }

    public bool Finished => m_Follow != null ? m_Next > m_HoldFrames : m_Next >= m_Frames.Count;

    /// <summary>A press and a release on the same point, a frame apart.</summary>
    public static Gesture Tap(string feature, Vector2 at) => new(feature, new List<PointerState> { new(at, true), new(at, false) });

    /// <summary>Press on <paramref name="from"/>, move to <paramref name="to"/> over a few frames, rest there a frame, let go.</summary>
    public static Gesture Drag(string feature, Vector2 from, Vector2 to, int moves = 6)
    {
        var frames = new List<PointerState> { new(from, true) };
        for (int i = 1; i <= moves; i++) frames.Add(new PointerState(Vector2.Lerp(from, to, i / (float)moves), true));
        frames.Add(new PointerState(to, true));
        frames.Add(new PointerState(to, false));
        return new Gesture(feature, frames);
    }

    /// <summary>A tap on <paramref name="first"/>, a short pause, then a tap on <paramref name="second"/>, as a player clicks a cannon and then where it goes.</summary>
    public static Gesture TwoTaps(string feature, Vector2 first, Vector2 second, int pauseFrames = 3)
    {
        var frames = new List<PointerState> { new(first, true), new(first, false) };
        for (int i = 0; i < pauseFrames; i++) frames.Add(new PointerState(first, false));
        frames.Add(new PointerState(second, true));
        frames.Add(new PointerState(second, false));
        return new Gesture(feature, frames);
    }

    /// <summary>A key pressed and let go, the pointer resting where it is.</summary>
    public static Gesture Press(string feature, Key key, int holdFrames = 2)
    {
        var frames = new List<PointerState>();
        for (int i = 0; i < holdFrames; i++) frames.Add(new PointerState(Vector2.Zero, false, key));
        frames.Add(new PointerState(Vector2.Zero, false));
        return new Gesture(feature, frames) { m_AtRest = true };
    }

    /// <summary>Holds the pointer down on a point that may move (a fish), for some frames or until the point is gone.</summary>
    public static Gesture Hold(string feature, Func<Vector2?> follow, int frames) => new(feature, new List<PointerState>(), follow, Math.Max(1, frames));

    /// <summary>The pointer for the next frame.</summary>
    public PointerState Next(Vector2 restingAt)
    {
        if (m_Follow != null)
        {
            var at = m_Follow();
            if (at == null || m_Next >= m_HoldFrames)
            {
                m_Next = m_HoldFrames + 1;
                return new PointerState(m_LastFollow ?? restingAt, false);
            }
            m_Next++;
            m_LastFollow = at;
            return new PointerState(at.Value, true);
        }
        if (m_Next >= m_Frames.Count) return new PointerState(restingAt, false);
        var frame = m_Frames[m_Next++];
        return m_AtRest ? frame with { Screen = restingAt } : frame;
    }

    /// <summary>The pointer stays where it rests (a key press).</summary>
    private bool m_AtRest;

    private Vector2? m_LastFollow;
}
