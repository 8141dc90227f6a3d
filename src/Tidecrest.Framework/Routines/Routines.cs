using System.Collections;

namespace Tidecrest.Framework.Routines;

/// <summary>Yield this to resume after every update of the frame has run.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume once the given seconds of game time (scaled by the game speed) have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to resume once the given seconds of real time have passed, whatever the game speed.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to resume when the condition holds (checked once a frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal float WaitLeft;
    internal bool WaitRealtime;
    internal bool WaitEndOfFrame;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitRoutine;

    internal Routine(IEnumerator body, object? owner)
    {
        Stack.Push(body);
        Owner = owner;
    }

    public object? Owner { get; }
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs routines across frames: each is an iterator that yields null (next frame), a wait object,
/// another iterator (run it to its end first) or another <see cref="Routine"/> (wait for it).
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> m_Routines = new();
    private readonly List<Routine> m_Added = new();
    private readonly List<Routine> m_EndOfFrame = new();
    private bool m_Updating;

    public int Count => m_Routines.Count + m_Added.Count;

    public Routine Start(IEnumerator routine, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(routine, owner);
        // A routine runs up to its first yield at once, as callers expect.
        Step(r, 0f, 0f, fromEndOfFrame: false);
        if (!r.IsDone)
        {
            if (m_Updating) m_Added.Add(r);
            else m_Routines.Add(r);
        }
        return r;
    }

    public void Stop(Routine? routine)
    {
        if (routine == null) return;
        routine.IsDone = true;
        routine.Stack.Clear();
    }

    /// <summary>Stops every routine started with this owner.</summary>
    public void StopAll(object owner)
    {
        foreach (var r in m_Routines) if (ReferenceEquals(r.Owner, owner)) Stop(r);
        foreach (var r in m_Added) if (ReferenceEquals(r.Owner, owner)) Stop(r);
    }

    public void StopAll()
    {
        foreach (var r in m_Routines) Stop(r);
        foreach (var r in m_Added) Stop(r);
    }

    /// <summary>Advances every routine once; called once a frame.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_Updating = true;
        for (int i = 0; i < m_Routines.Count; i++)
        {
            var r = m_Routines[i];
            if (r.IsDone || r.WaitEndOfFrame) continue;
            Step(r, elapseSeconds, realElapseSeconds, fromEndOfFrame: false);
        }
        m_Updating = false;
        Compact();
    }

    /// <summary>Resumes the routines that wait for the end of the frame; called after every other update.</summary>
    public void EndOfFrame()
    {
        m_Updating = true;
        m_EndOfFrame.Clear();
        foreach (var r in m_Routines) if (!r.IsDone && r.WaitEndOfFrame) m_EndOfFrame.Add(r);
        foreach (var r in m_Added) if (!r.IsDone && r.WaitEndOfFrame) m_EndOfFrame.Add(r);
        foreach (var r in m_EndOfFrame)
        {
            r.WaitEndOfFrame = false;
            Step(r, 0f, 0f, fromEndOfFrame: true);
        }
        m_Updating = false;
        Compact();
    }

    private void Compact()
    {
        if (m_Added.Count > 0)
        {
            m_Routines.AddRange(m_Added);
            m_Added.Clear();
        }
        m_Routines.RemoveAll(static r => r.IsDone);
    }

    private static void Step(Routine r, float elapse, float realElapse, bool fromEndOfFrame)
    {
        if (!fromEndOfFrame)
        {
            if (r.WaitLeft > 0f)
            {
                r.WaitLeft -= r.WaitRealtime ? realElapse : elapse;
                if (r.WaitLeft > 0f) return;
                r.WaitLeft = 0f;
            }
            if (r.WaitCondition != null)
            {
                if (!r.WaitCondition()) return;
                r.WaitCondition = null;
            }
            if (r.WaitRoutine != null)
            {
                if (!r.WaitRoutine.IsDone) return;
                r.WaitRoutine = null;
            }
        }

        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error("Routine failed: {0}", ex);
                r.Stack.Clear();
                break;
            }
            // The body may have stopped its own routine (a form closing itself, say).
            if (r.IsDone) return;
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForEndOfFrame:
                    r.WaitEndOfFrame = true;
                    return;
                case WaitForSeconds w:
                    r.WaitLeft = w.Seconds;
                    r.WaitRealtime = false;
                    if (r.WaitLeft > 0f) return;
                    continue;
                case WaitForSecondsRealtime w:
                    r.WaitLeft = w.Seconds;
                    r.WaitRealtime = true;
                    if (r.WaitLeft > 0f) return;
                    continue;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    r.WaitCondition = u.Condition;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.WaitRoutine = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        r.IsDone = true;
    }
}
