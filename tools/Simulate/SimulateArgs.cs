/*
 * Turns the command line into a checked set of options for one run. Parse walks the arguments once
 * from left to right, each option that needs a value taking the argument after it, and throws at
 * the first one it can't accept. Rules that involve more than one option are checked after the
 * walk. The setters are private, so a caller that gets an object back holds values that passed
 * these checks.
 */
using Tidecrest.Framework;
using System.Globalization;

namespace Tidecrest.Simulate;

/// <summary>The command line of the simulation; a bad one throws <see cref="ArgumentException"/> with a one-line message.</summary>
public sealed class SimulateArgs
{
    /// <summary>Where a fresh data folder's clock starts when no --start is given.</summary>
    public static readonly DateTime DefaultStart = new(2027, 1, 1, 8, 0, 0);
    /// <summary>A week of play: more than that in one run is taken for a typing mistake.</summary>
    public const double MaxMinutes = 7 * 24 * 60;
    public const float DefaultAdSeconds = 30f;
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// Also the first line of HelpText and the tail of several error messages. A new option has to
    /// be added here, in HelpText and in the switch of Parse.
    /// </summary>
    public const string Usage = "usage: Simulate --minutes M [--seed S] [--data-dir DIR] [--start \"yyyy-MM-dd HH:mm:ss\"] [--report FILE] [--ad-seconds S] [--assets DIR] [--profile] [--backup-every S] [--help]";

    /// <summary>
    /// The defaults and limits in this text are typed out, not taken from the constants, so a
    /// change to DefaultStart, MaxMinutes or DefaultAdSeconds has to be repeated here.
    /// </summary>
    public static readonly string HelpText = string.Join("\n", new[]
    {
        Usage,
        "",
        "Plays the real game headless with the autoplay bot on a simulated clock, as fast as the machine allows,",
        "and prints a report (Markdown).",
        "",
        "  --minutes M          simulated minutes to play in this run (up to a week)",
        "  --seed S             the dice (default 1); the same seed, start and folder give the same save",
        "  --data-dir DIR       the data folder (save.db, settings.db, tidecrest.log, analytics.jsonl); an existing",
        "                       save is continued. Default: a new folder in the temporary folder",
        "  --start TIME         the simulated clock at the start (default: when the folder's game last ran, or",
        "                       2027-01-01 08:00:00); a later time than the last run pays the offline reward",
        "  --report FILE        also write the report to FILE",
        "  --ad-seconds S       length of a simulated advertisement (default 30)",
        "  --assets DIR         the game's data folder (default: assets next to the program)",
        "  --profile            also report where the real time went (each engine step, the bot, the platform)",
        "  --backup-every S     back the save up every S seconds of play instead of every 30 minutes (a soak of the backups)",
        "",
        "exit codes: 0 done, 1 stopped on an error, 2 bad command line, 3 data folder unusable or already in use",
    });

    public double Minutes { get; private set; }
    public int Seed { get; private set; } = 1;
    public string? DataDirectory { get; private set; }
    /// <summary>
    /// Null means that no --start was given. Parse does not fill in DefaultStart, so the choice of
    /// a clock is left to the caller.
    /// </summary>
    public DateTime? Start { get; private set; }
    public string? ReportFile { get; private set; }
    public float AdSeconds { get; private set; } = DefaultAdSeconds;
    public string? AssetsDirectory { get; private set; }
    public bool Help { get; private set; }
    public bool Profile { get; private set; }
    /// <summary>Seconds of play between two backups of the save.</summary>
    public float BackupEverySeconds { get; private set; } = SaveBackups.EverySeconds;

    /// <summary>
    /// Counts 30 frames to the simulated second, so one minute is 1800 frames and the longest run
    /// 10080 * 1800 = 18,144,000. A tiny positive time can round to none: 0.0001 minutes is 0.18
    /// frames, which gives 0.
    /// </summary>
    public long Frames => (long)Math.Round(Minutes * 60.0 * 30.0);

    /// <summary>
    /// Option names are case-sensitive, and when one is repeated the last value wins.
    /// </summary>
    public static SimulateArgs Parse(string[] args)
    {
        var a = new SimulateArgs();
        bool minutesGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            // Moves the loop's own index on, so that the value is not read as an option next.
            // Whatever follows is taken, even with a leading dash, which is what lets --seed
            // accept -5.
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{flag} needs a value. {Usage}");
                return args[++i];
            }
            // Resolves a relative path against the current directory at this moment. Whether it
            // exists is not checked. Path errors are thrown again with the option's name, keeping
            // the cause as inner exception.
            string PathValue()
            {
                var v = Value();
                if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException($"{flag} needs a path. {Usage}");
                try
                {
                    return Path.GetFullPath(v);
                }
                catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    throw new ArgumentException($"{flag} {Quoted.Text(v)} is not a usable path. {Usage}", ex);
                }
            }
            switch (flag)
            {
                case "--minutes":
                {
                    var v = Value();
                    // The parser accepts NaN, and NaN is neither below nor above a bound, so only
                    // the IsFinite test stops it. The invariant culture makes "1.5" mean the same
                    // on every machine.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) || !double.IsFinite(m) || m <= 0 || m > MaxMinutes)
                        throw new ArgumentException($"--minutes needs a number of minutes above 0 and at most {MaxMinutes:0} (a week), not {Quoted.Text(v)}.");
                    a.Minutes = m;
                    minutesGiven = true;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
                        throw new ArgumentException($"--seed needs a whole number, not {Quoted.Text(v)}.");
                    a.Seed = s;
                    break;
                }
                case "--data-dir":
                    a.DataDirectory = PathValue();
                    break;
                case "--start":
                {
                    var v = Value();
                    // The whole text must match one of the accepted formats, so a date without a
                    // time, such as "2027-01-01", is refused.
                    if (!TryParseTime(v, out var t))
                        throw new ArgumentException($"--start needs a time written \"{TimeFormat}\", not {Quoted.Text(v)}.");
                    a.Start = t;
                    break;
                }
                case "--report":
                    a.ReportFile = PathValue();
                    break;
                case "--ad-seconds":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0f || s > 3600f)
                        throw new ArgumentException($"--ad-seconds needs a number of seconds from 0 to 3600, not {Quoted.Text(v)}.");
                    a.AdSeconds = s;
                    break;
                }
                case "--assets":
                    a.AssetsDirectory = PathValue();
                    break;
                case "--profile":
                    a.Profile = true;
                    break;
                case "--backup-every":
                {
                    var v = Value();
                    // The upper bound is the usual interval, so this option can make backups more
                    // frequent but not rarer.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 1f || s > SaveBackups.EverySeconds)
                        throw new ArgumentException($"--backup-every needs a number of seconds from 1 to {SaveBackups.EverySeconds:0}, not {Quoted.Text(v)}.");
                    a.BackupEverySeconds = s;
                    break;
                }
                // Parsing goes on after this, so a bad option later on the line still throws.
                case "--help" or "-h":
                    a.Help = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option {Quoted.Text(flag)}. {Usage}");
            }
        }
        // These checks wait for the end of the loop because options come in any order. The time
        // left is found by subtracting from the largest DateTime, since adding minutes past it
        // would throw an error of its own. A start at 9999-12-31 23:00:00 leaves just under 60
        // minutes, so 59 passes and 60 is refused.
        if (!minutesGiven && !a.Help) throw new ArgumentException($"--minutes is missing. {Usage}");
        // The clock of the run must not pass the last time there is.
        if (a.Start is { } begin && (DateTime.MaxValue - begin).TotalMinutes <= a.Minutes)
            throw new ArgumentException($"--start {begin.ToString(TimeFormat, CultureInfo.InvariantCulture)} with --minutes {a.Minutes.ToString(CultureInfo.InvariantCulture)} would run past the last time the clock can show ({DateTime.MaxValue.ToString(TimeFormat, CultureInfo.InvariantCulture)}); start earlier.");
        // With --help and no --minutes, Minutes and Frames are 0 here, so Help has to be looked at
        // first.
        return a;
    }

    /// <summary>A time as "yyyy-MM-dd HH:mm:ss" (also without the seconds, or with a T between date and time).</summary>
    public static bool TryParseTime(string text, out DateTime time) =>
        DateTime.TryParseExact(text.Trim(), new[] { TimeFormat, "yyyy-MM-dd HH:mm", "yyyy-MM-ddTHH:mm:ss" }, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
}
