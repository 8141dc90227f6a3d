using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// Ends the window's frames at 30 a second. Left to raylib, the wait for the next frame spins on the clock
/// for its last twentieth, about a millisecond of the main thread's CPU every frame; on Linux the wait is
/// one sleep to the frame's moment instead. The order stays raylib's: the picture is shown, the thread
/// waits, then the input is read, so what the player does during the wait lands in the next frame's step.
/// Elsewhere raylib paces the frames as before.
/// </summary>
internal sealed class FramePacer
{
    public const int FramesPerSecond = 30;

    private static readonly long FrameTicks = Stopwatch.Frequency / FramesPerSecond;

    private readonly bool m_Own = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;
    private long m_LastWake = Stopwatch.GetTimestamp();
    private long m_Due = Stopwatch.GetTimestamp();
    private float m_FrameSeconds;

    /// <summary>Call once the window is open, before the first frame.</summary>
    public void Start()
    {
        Raylib.SetTargetFPS(m_Own ? 0 : FramesPerSecond);
        m_LastWake = m_Due = Stopwatch.GetTimestamp();
    }

    /// <summary>Seconds from the last frame's end to this one's, its wait included (raylib's frame time).</summary>
    public float FrameSeconds => m_Own ? m_FrameSeconds : Raylib.GetFrameTime();

    /// <summary>In place of <see cref="Raylib.EndDrawing"/>: shows the picture, waits for the frame's moment, reads the input.</summary>
    public void EndFrame()
    {
        if (!m_Own)
        {
            Raylib.EndDrawing();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        // Each frame is due a thirtieth after the last one was due, so a sleep that ends a little late does
        // not make the next frame late too; a frame that ran over starts the count again from now.
        m_Due += FrameTicks;
        if (Stopwatch.GetTimestamp() < m_Due) SleepUntil(m_Due);
        long now = Stopwatch.GetTimestamp();
        if (now - m_Due > FrameTicks / 2) m_Due = now;
        m_FrameSeconds = (float)((now - m_LastWake) / (double)Stopwatch.Frequency);
        m_LastWake = now;
        Raylib.PollInputEvents();
    }

    // The stopwatch reads the monotonic clock in nanoseconds on Linux, so its ticks are that clock's time.
    private static void SleepUntil(long dueNanoseconds)
    {
        var due = new TimeSpec { Seconds = dueNanoseconds / 1_000_000_000, Nanoseconds = dueNanoseconds % 1_000_000_000 };
        // A signal cuts the sleep short; sleeping again to the same moment finishes it.
        while (ClockNanosleep(ClockMonotonic, TimerAbsolute, in due, IntPtr.Zero) == Interrupted) { }
    }

    private const int ClockMonotonic = 1, TimerAbsolute = 1, Interrupted = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    private static extern int ClockNanosleep(int clock, int flags, in TimeSpec due, IntPtr remaining);
}
