/*
 * Runs the headless simulation from the command line and reports on it in Markdown. Run turns the
 * arguments into options, settles the data and assets folders, and passes them to HeadlessRun.Run
 * with a token that Ctrl+C or SIGTERM cancels. The result then goes through BalanceReference,
 * ReportCharts and BuildReport, in that order because the report compares with the first and links
 * to the second. Failures along the way become a message on the error writer and one of the exit
 * codes.
 */
using System.Globalization;
using Tidecrest.Framework;

namespace Tidecrest.Simulate;

public static class Program
{
    /// <summary>
    /// Exit codes of the process. BadArguments also covers an assets folder that cannot be found,
    /// while DataFolder is kept for DataFolderUnusableException.
    /// </summary>
    public const int Done = 0, Error = 1, BadArguments = 2, DataFolder = 3;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The run, printing its report to <paramref name="output"/> and its problems to <paramref name="error"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        SimulateArgs a;
        try
        {
            a = SimulateArgs.Parse(args);
        }
        catch (ArgumentException ex)
        {
            error.WriteLine(ex.Message);
            return BadArguments;
        }
        if (a.Help)
        {
            output.WriteLine(SimulateArgs.HelpText);
            return Done;
        }
        // With no folder given, the run gets a new one under the temp path. Seed and local time
        // alone could repeat for two runs started in the same second, so the process id is added
        // to the name.
        var dir = a.DataDirectory ?? Path.Combine(Path.GetTempPath(),
            string.Format(CultureInfo.InvariantCulture, "tidecrest-sim-{0}-{1:yyyyMMdd-HHmmss}-{2}", a.Seed, DateTime.Now, Environment.ProcessId));
        string assets;
        try
        {
            assets = FindAssets(a.AssetsDirectory);
        }
        catch (DirectoryNotFoundException ex)
        {
            error.WriteLine(ex.Message);
            return BadArguments;
        }
        // Ctrl+C or a plain kill ends the run as its end would: resume files written, report made.
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process once the handler returns, before the
            // report is built.
            e.Cancel = true;
            stop.Cancel();
        };
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Cancel();
        });
        var options = new SimulationOptions { DataDirectory = dir, Seed = a.Seed, Start = a.Start, AdSeconds = a.AdSeconds, AssetsDirectory = assets, Profile = a.Profile, Stop = stop.Token, BackupEverySeconds = a.BackupEverySeconds };
        try
        {
            var run = HeadlessRun.Run(options, a.Frames);
            var balance = BalanceReference.Load();
            // The charts go beside the report's file; a report only printed has none.
            var charts = a.ReportFile != null ? ReportCharts.Write(a.ReportFile, run.History, run.LevelIds, balance) : null;
            var report = BuildReport(run, options, a.Minutes, balance, charts);
            // Printed before the report's file is touched, so a path that cannot be written still
            // leaves the text on the output.
            output.Write(report);
            if (a.ReportFile != null)
            {
                // A bare name such as report.md has an empty directory part, which CreateDirectory
                // would refuse.
                var rd = Path.GetDirectoryName(a.ReportFile);
                if (!string.IsNullOrEmpty(rd)) Directory.CreateDirectory(rd);
                File.WriteAllText(a.ReportFile, report);
            }
            return Done;
        }
        catch (DataFolderUnusableException ex)
        {
            error.WriteLine(ex.Message);
            return DataFolder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The report could not be written: {ex.Message}");
            return Error;
        }
        catch (Exception ex)
        {
            error.WriteLine($"The simulation stopped on an error: {ex}");
            return Error;
        }
    }

    /// <summary>The report of a finished run, with the folder's analytics and the balance document.</summary>
    public static string BuildReport(RunResult run, SimulationOptions options, double minutes, BalanceReference? balance = null, ReportCharts.Files? charts = null)
    {
        var analytics = Report.Analytics.Read(Path.Combine(options.DataDirectory, Desktop.Platform.AnalyticsLog.FileName));
        return Report.Build(run, options, minutes, balance ?? BalanceReference.Load(), analytics, run.HighestCannon, run.TopCannon, charts);
    }

    /// <summary>
    /// A folder counts as assets when it has a Game subfolder. A given folder is accepted or
    /// refused with no fallback; only without one are the program's own folder and then the current
    /// directory tried. Run prints the exception's message and returns BadArguments.
    /// </summary>
    public static string FindAssets(string? given)
    {
        if (given != null)
        {
            if (!Directory.Exists(Path.Combine(given, "Game"))) throw new DirectoryNotFoundException($"'{given}' holds no Game folder of the game's data.");
            return given;
        }
        foreach (var c in new[] { Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(Directory.GetCurrentDirectory(), "assets") })
            if (Directory.Exists(Path.Combine(c, "Game"))) return c;
        throw new DirectoryNotFoundException("The game's assets folder was not found next to the program; pass --assets DIR.");
    }
}
