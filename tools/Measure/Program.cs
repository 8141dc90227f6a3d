/*
 * Runs builds of the game and a bare raylib window as child processes on their own Xvfb display,
 * then prints Markdown tables of medians. In each round Main has RunOne measure the bare window,
 * which is this program relaunched with "bare", and RunGame measure each build twice. RunOne
 * learns of the splash, the main screen and the end by matching lines in the child's log, so the
 * patterns and the logged text must agree. CPU is read from /proc while a child lives and from
 * getrusage once it is reaped, so children must run one at a time. Soak samples only memory.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Tidecrest.Measure;

/// <summary>
/// Measures the game's window against a bare raylib window in one run: time from process start to the
/// first splash and main-screen frames, CPU per frame after the main screen is up, and resident memory.
/// It starts its own virtual display, runs every build and the bare window in turn, and prints medians.
/// </summary>
public static partial class Program
{
    private const string Usage =
        "usage: Measure [--game LABEL=PATH]... [--runs N] [--frames N] [--play-frames N] [--soak MINUTES] [--size WxH]\n" +
        "       Measure bare --frames N --log FILE\n" +
        "PATH is a Tidecrest.Desktop.dll or a published Tidecrest.Desktop executable; default: the Release build.";

    public static int Main(string[] args)
    {
        // The bare window runs in a process of its own, started by Main below, so its start-up and
        // CPU are measured the same way as the game's.
        if (args.Length > 0 && args[0] == "bare")
        {
            int frames = int.Parse(Value(args, "--frames") ?? "300", CultureInfo.InvariantCulture);
            return BareWindow.Run(frames, Value(args, "--log") ?? "bare.log");
        }
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }

        var games = new List<(string Label, string Path)>();
        // Stopping one short of the end keeps args[i + 1] in range; a trailing --game without a
        // value is ignored.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] != "--game") continue;
            var v = args[i + 1];
            int eq = v.IndexOf('=');
            // The first '=' splits label from path: "new=/a/b.dll" gives "new" and "/a/b.dll".
            // Without a label the name of the containing folder is used, so "/out/v2/game.dll" is
            // called "v2".
            games.Add(eq > 0 ? (v[..eq], v[(eq + 1)..]) : (System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(v)) ?? v, v));
        }
        if (games.Count == 0)
            games.Add(("game", System.IO.Path.Combine(RepoRoot(), "src", "Tidecrest.Desktop", "bin", "Release", "net10.0", "Tidecrest.Desktop.dll")));
        int runs = int.Parse(Value(args, "--runs") ?? "3", CultureInfo.InvariantCulture);
        int framesAfter = int.Parse(Value(args, "--frames") ?? "300", CultureInfo.InvariantCulture);
        int playFrames = int.Parse(Value(args, "--play-frames") ?? "900", CultureInfo.InvariantCulture);
        double soak = double.Parse(Value(args, "--soak") ?? "0", CultureInfo.InvariantCulture);

        // Started before any child, since each gets its name as DISPLAY, and disposed when Main
        // returns.
        using var display = VirtualDisplay.Start(Value(args, "--screen") ?? "1280x1024x24");
        var self = Environment.ProcessPath!;
        // Under the dotnet host the process path is dotnet itself, so the relaunch must pass this
        // assembly's path ahead of "bare".
        var selfArgs = self.EndsWith("dotnet", StringComparison.Ordinal) ? new[] { typeof(Program).Assembly.Location } : Array.Empty<string>();

        var results = new Dictionary<string, List<RunFigures>>();
        void Add(string key, RunFigures f)
        {
            if (!results.TryGetValue(key, out var list)) results[key] = list = new List<RunFigures>();
            list.Add(f);
            // Progress goes to standard error, which leaves only the report on standard output.
            Console.Error.WriteLine($"  {key}: {f}");
        }

        for (int r = 0; r < runs; r++)
        {
            Console.Error.WriteLine($"round {r + 1} of {runs}");
            var bareLog = System.IO.Path.Combine(Temp(), "bare.log");
            // The bare window logs frame 1 as its main-screen frame, so one extra frame leaves
            // exactly framesAfter to divide by: 301 - 1 = 300.
            Add("bare window", RunOne(self, selfArgs.Concat(new[] { "bare", "--frames", (framesAfter + 1).ToString(CultureInfo.InvariantCulture), "--log", bareLog }).ToArray(), bareLog, display.Name));
            foreach (var (label, path) in games)
            {
                var data = Temp();
                // The 30 extra frames allow for those before the main screen. RunOne divides by
                // the count the log shows, not by this number.
                Add(label + ": fresh main screen", RunGame(path, data, display.Name, framesAfter + 30, Array.Empty<string>()));
                // A new folder for each run keeps saves and logs of an earlier run out of this
                // one.
                data = Temp();
                Add(label + ": play at --speed 1", RunGame(path, data, display.Name, playFrames, new[] { "--autoplay" }));
            }
        }

        var sb = new StringBuilder();
        // With --runs 0 there is no "bare window" entry to look up, so the table is skipped and
        // only a soak can run.
        if (runs > 0)
        {
            sb.AppendLine($"Medians of {runs} runs; the bare window is a {540} × {960} raylib window that clears and writes one line at 30 fps.");
            sb.AppendLine();
            sb.AppendLine("| Run | Splash (ms) | Main screen (ms) | × bare | CPU a frame (ms) | × bare | Wall a frame (ms) | RSS at end (MiB) | Peak RSS (MiB) |");
            sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
            // The divisor of both "× bare" columns; the bare window's own row therefore shows 1.0
            // when its figures are valid.
            var bare = Median(results["bare window"]);
            foreach (var (key, list) in results)
            {
                var m = Median(list);
                sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2:F0} | {3:F1} | {4:F1} | {5:F1} | {6:F1} | {7:F0} | {8:F0} |",
                    key, m.SplashMs is double s ? s.ToString("F0", CultureInfo.InvariantCulture) : "—", m.MainMs, m.MainMs / bare.MainMs,
                    m.CpuPerFrameMs, m.CpuPerFrameMs / bare.CpuPerFrameMs, m.WallPerFrameMs, m.RssMiB, m.PeakMiB));
            }
        }

        if (soak > 0)
        {
            sb.AppendLine();
            sb.AppendLine($"Soak: the bot plays {soak:F0} game minutes at --speed 16; resident memory sampled every second.");
            sb.AppendLine();
            sb.AppendLine("| Build | RSS after the first quarter (MiB) | RSS at end (MiB) | Growth | Peak RSS (MiB) | Wall (s) |");
            sb.AppendLine("|---|---|---|---|---|---|");
            foreach (var (label, path) in games)
            {
                // Minutes become a frame count at 30 a second: 10 gives 10 * 60 * 30 = 18000.
                var s = Soak(path, Temp(), display.Name, (int)(soak * 60 * 30));
                // Growth compares the end with the quarter mark: 200 MiB rising to 210 prints +5.0
                // %.
                sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1:F0} | {2:F0} | {3:+0.0;-0.0} % | {4:F0} | {5:F0} |",
                    label, s.Quarter, s.End, (s.End / s.Quarter - 1) * 100, s.Peak, s.Seconds));
            }
        }
        Console.Write(sb.ToString());
        return 0;
    }

    /// <summary>
    /// Gives the argument after the first occurrence of the name, or null when the name is absent
    /// or last, which lets callers supply defaults with ??.
    /// </summary>
    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string Temp()
    {
        var d = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tidecrest-measure-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Climbs from the program's own folder to the first one holding the solution file, so the
    /// default build is found whatever the current directory is; that directory is the fallback.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Tidecrest.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>
    /// A .dll can't be executed directly, so dotnet is launched with the path as its first
    /// argument; anything else is started as it is.
    /// </summary>
    private static (string File, string[] Args) Launcher(string path, IEnumerable<string> args) =>
        path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? ("dotnet", new[] { path }.Concat(args).ToArray()) : (path, args.ToArray());

    private static RunFigures RunGame(string path, string data, string display, int frames, string[] extra)
    {
        // The fixed seed and the empty data folder give each run the same starting conditions.
        var (file, args) = Launcher(path, new[] { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--no-audio", "--seed", "1" }.Concat(extra));
        return RunOne(file, args, System.IO.Path.Combine(data, "tidecrest.log"), display);
    }

    /// <summary>
    /// SplashMs is null when the log had no splash line, while MainMs is NaN when the main screen
    /// was never logged. Memory is in MiB.
    /// </summary>
    public sealed record RunFigures(double? SplashMs, double MainMs, double CpuPerFrameMs, double WallPerFrameMs, double RssMiB, double PeakMiB)
    {
        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "splash {0} ms, main {1:F0} ms, {2:F1} ms CPU and {3:F1} ms wall a frame, RSS {4:F0} MiB (peak {5:F0})",
            SplashMs?.ToString("F0", CultureInfo.InvariantCulture) ?? "—", MainMs, CpuPerFrameMs, WallPerFrameMs, RssMiB, PeakMiB);
    }

    /// <summary>
    /// Each figure gets its own median, so one result row can combine values from different runs.
    /// </summary>
    private static RunFigures Median(List<RunFigures> l)
    {
        static double M(IEnumerable<double> xs)
        {
            var a = xs.OrderBy(x => x).ToArray();
            // An odd count takes the middle value and an even one the mean of the middle two: 1,
            // 2, 3, 4 gives 2.5.
            return a.Length == 0 ? double.NaN : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
        }
        // Runs without a splash are left out rather than counted as zero; if none had one, the
        // median stays null.
        var splash = l.Where(x => x.SplashMs.HasValue).Select(x => x.SplashMs!.Value).ToList();
        return new RunFigures(splash.Count > 0 ? M(splash) : null, M(l.Select(x => x.MainMs)), M(l.Select(x => x.CpuPerFrameMs)),
            M(l.Select(x => x.WallPerFrameMs)), M(l.Select(x => x.RssMiB)), M(l.Select(x => x.PeakMiB)));
    }

    /// <summary>
    /// These three patterns must match the text BareWindow writes and the game's log lines,
    /// including whole-number milliseconds.
    /// </summary>
    [GeneratedRegex(@"First frame of the splash (\d+) ms")]
    private static partial Regex SplashLine();
    /// <summary>
    /// The second group is the frame number, which RunOne subtracts from the final count.
    /// </summary>
    [GeneratedRegex(@"First frame of the main screen (\d+) ms after process start \(frame (\d+)\)")]
    private static partial Regex MainLine();
    [GeneratedRegex(@"Reached procedure '\w+' after (\d+) frames")]
    private static partial Regex EndLine();

    /// <summary>
    /// Runs one process to its end. CPU per frame is the process's CPU from its first main-screen frame
    /// to its exit over the frames between; the exit's own small cost is counted in.
    /// </summary>
    private static RunFigures RunOne(string file, string[] args, string logPath, string display)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // The children's total only ever grows, so this run's share is the difference from a
        // reading taken before the start. The Xvfb server is not in it while it is still running.
        var before = ChildrenCpu();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        // Both pipes must be drained, or a child that writes a lot would block once a pipe filled
        // up.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double? splash = null, main = null;
        long mainFrame = 0;
        double cpuAtMain = 0, rss = 0, peak = 0;
        var wallAtMain = Stopwatch.StartNew();
        long lastRss = 0;
        while (!p.HasExited)
        {
            // The log is read again on each pass until the main-screen line appears, and not after
            // that.
            if (main == null && File.Exists(logPath))
            {
                string text;
                try
                {
                    // The wide sharing mode lets the log be opened while the child is still
                    // writing to it. A failed read counts as empty text and is tried again on the
                    // next pass.
                    using var fs = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    text = new StreamReader(fs).ReadToEnd();
                }
                catch (IOException) { text = ""; }
                var s = SplashLine().Match(text);
                if (s.Success) splash = double.Parse(s.Groups[1].Value, CultureInfo.InvariantCulture);
                var m = MainLine().Match(text);
                if (m.Success)
                {
                    // CPU and wall time are both marked here, as soon as the line is seen, so that
                    // they cover the same stretch of frames.
                    cpuAtMain = ProcessCpu(p.Id) ?? 0;
                    wallAtMain.Restart();
                    main = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    mainFrame = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                }
            }
            // Memory is sampled about every 100 ms, while the log is polled roughly every 5 ms to
            // catch the main screen promptly.
            if (Environment.TickCount64 - lastRss >= 100)
            {
                lastRss = Environment.TickCount64;
                var (now, hwm) = Resident(p.Id);
                // Zero means the status could not be read or had no figure, as when the process is
                // ending, so the last real value is kept. The peak is the kernel's own high-water
                // mark and includes spikes between samples.
                if (now > 0) rss = now;
                if (hwm > peak) peak = hwm;
            }
            Thread.Sleep(5);
        }
        // The child must be reaped before ChildrenCpu is read, because its CPU joins the
        // children's total only then.
        p.WaitForExit();
        double wall = wallAtMain.Elapsed.TotalMilliseconds;
        double total = ChildrenCpu() - before;
        var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        var end = EndLine().Match(log);
        long frames = end.Success ? long.Parse(end.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        // A child can log its main screen and exit between two polls, so the finished log is
        // searched once more. CPU and wall time then count from the launch.
        if (main == null)
        {
            var m = MainLine().Match(log);
            if (m.Success) { main = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture); mainFrame = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture); }
            var s = SplashLine().Match(log);
            if (s.Success) splash = double.Parse(s.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        // An end at frame 330 with the main screen at frame 30 gives 300 frames; the floor of 1
        // keeps the divisions below defined when the end line is missing.
        long after = Math.Max(1, frames - mainFrame);
        return new RunFigures(splash, main ?? double.NaN, (total - cpuAtMain) / after, wall / after, rss, peak);
    }

    private sealed record SoakFigures(double Quarter, double End, double Peak, double Seconds);

    /// <summary>
    /// Plays one long run with the bot at speed 16 and samples memory until the process ends; the
    /// log is not read.
    /// </summary>
    private static SoakFigures Soak(string path, string data, string display, int frames)
    {
        var (file, args) = Launcher(path, new[] { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--no-audio", "--seed", "1", "--autoplay", "--speed", "16" });
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var samples = new List<(double T, double Rss)>();
        var watch = Stopwatch.StartNew();
        double peak = 0;
        // The timed wait is also the sampling interval: it returns false after each second and
        // true once the process has exited.
        while (!p.WaitForExit(1000))
        {
            var (now, hwm) = Resident(p.Id);
            if (now > 0) samples.Add((watch.Elapsed.TotalSeconds, now));
            peak = Math.Max(peak, hwm);
        }
        double total = watch.Elapsed.TotalSeconds;
        // A run that ends before the first sample has no memory figures to compare.
        if (samples.Count == 0) return new SoakFigures(double.NaN, double.NaN, peak, total);
        // With the last sample at 400 s this takes the first one at 100 s or later, which keeps
        // start-up out of the growth. First always finds one, since the last sample itself
        // qualifies.
        var quarter = samples.First(s => s.T >= samples[^1].T / 4).Rss;
        return new SoakFigures(quarter, samples[^1].Rss, peak, total);
    }

    /// <summary>
    /// User plus system CPU of a live process in milliseconds, or null when it can't be read.
    /// </summary>
    private static double? ProcessCpu(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The process name stands in parentheses and may itself hold spaces or ')', so
            // splitting starts after the last ')'. Field 3 then has index 0, which puts fields 14
            // and 15 at 11 and 12.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the line, counted from the pid.
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            // A tick is taken as 1/100 s, so 250 ticks are 2500 ms.
            return ticks * 1000.0 / 100.0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// Current and peak resident memory in MiB; both stay 0 when the process has gone, which
    /// callers treat as no reading.
    /// </summary>
    private static (double Rss, double Peak) Resident(int pid)
    {
        double rss = 0, hwm = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line) / 1024.0;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kib(line) / 1024.0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return (rss, hwm);
    }

    /// <summary>
    /// Takes the number from a line such as "VmRSS: 204800 kB", which Resident turns into 200 MiB.
    /// </summary>
    private static double Kib(string line) =>
        double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    /// <summary>
    /// Mirrors the rusage struct of 64-bit Linux, so the order and width of the fields must not
    /// change.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UtimeSec, UtimeUsec, StimeSec, StimeUsec;
        /// <summary>
        /// These are never read, but getrusage fills the whole struct and needs the room.
        /// </summary>
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);

    /// <summary>CPU milliseconds of every child reaped so far.</summary>
    private static double ChildrenCpu()
    {
        // The value of RUSAGE_CHILDREN, which covers only children that have ended and been waited
        // for.
        const int children = -1;
        if (getrusage(children, out var u) != 0) return 0;
        // 2 s and 500000 µs together give 2500 ms.
        return (u.UtimeSec + u.StimeSec) * 1000.0 + (u.UtimeUsec + u.StimeUsec) / 1000.0;
    }
}

/// <summary>An Xvfb of our own, so each run sees the same empty screen.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process m_Server;
    public string Name { get; }

    private VirtualDisplay(Process server, string name)
    {
        m_Server = server;
        Name = name;
    }

    public static VirtualDisplay Start(string screen)
    {
        // Tries display numbers 77 to 199 in turn until a server stays up.
        for (int n = 77; n < 200; n++)
        {
            // A socket or lock file means that the number is already taken.
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Waits up to 100 * 20 ms = 2 s for the server's socket, and gives up sooner if the
            // server exits.
            for (int i = 0; i < 100 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(20);
            // A server that has exited, for example because another took the number first, sends
            // the loop on to the next one.
            if (!p.HasExited) return new VirtualDisplay(p, $":{n}");
        }
        throw new InvalidOperationException("No virtual display could be started (is Xvfb installed?).");
    }

    public void Dispose()
    {
        // Kill can throw when there is no running process to end; that must not stop the clean-up.
        try { m_Server.Kill(); } catch (InvalidOperationException) { }
        m_Server.Dispose();
    }
}
