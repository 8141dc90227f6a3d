using System.Globalization;

namespace Tidecrest.Desktop.Host;

/// <summary>The command line: --frames N, --screenshot FILE, --data-dir DIR, --assets DIR, --seed N, --art-sheet FILE.</summary>
public sealed class HostArgs
{
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string DataDirectory { get; private set; } = DefaultDataDirectory();
    public string? AssetsDirectory { get; private set; }
    public int? Seed { get; private set; }
    public string? ArtSheet { get; private set; }
    public bool NoAudio { get; private set; }
    /// <summary>Seconds of simulated advertisement before it completes.</summary>
    public float AdSeconds { get; private set; } = 5f;

    public static string DefaultDataDirectory()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Tidecrest");
    }

    public const string Usage = "usage: Tidecrest.Desktop [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--assets DIR] [--seed N] [--no-audio] [--ad-seconds S] [--art-sheet FILE.png]";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a plain message on a bad one.</summary>
    public static HostArgs Parse(string[] args)
    {
        var a = new HostArgs();
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{flag} needs a value. {Usage}");
                return args[++i];
            }
            switch (flag)
            {
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1)
                        throw new ArgumentException($"--frames needs a positive whole number. {Usage}");
                    a.Frames = f;
                    break;
                case "--screenshot":
                    a.Screenshot = Path.GetFullPath(Value());
                    break;
                case "--data-dir":
                    a.DataDirectory = Path.GetFullPath(Value());
                    break;
                case "--assets":
                    a.AssetsDirectory = Path.GetFullPath(Value());
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
                        throw new ArgumentException($"--seed needs a whole number. {Usage}");
                    a.Seed = s;
                    break;
                case "--ad-seconds":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float ad) || ad < 0f)
                        throw new ArgumentException($"--ad-seconds needs a number of seconds. {Usage}");
                    a.AdSeconds = ad;
                    break;
                case "--art-sheet":
                    a.ArtSheet = Path.GetFullPath(Value());
                    break;
                case "--no-audio":
                    a.NoAudio = true;
                    break;
                case "--help" or "-h":
                    throw new ArgumentException(Usage);
                default:
                    throw new ArgumentException($"Unknown option '{flag}'. {Usage}");
            }
        }
        return a;
    }
}
