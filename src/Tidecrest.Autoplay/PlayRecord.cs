using System.Globalization;
using System.Text.Json;

namespace Tidecrest.Autoplay;

/// <summary>
/// What the bot has done over every run on one data folder: the seconds played, when each level was
/// reached and what the sea paid in it, which features were used and when first, and what went wrong.
/// Kept as JSON beside the save so a cut run that resumes adds to the same record.
/// </summary>
public sealed class PlayRecord
{
    public const string FileName = "autoplay.json";

    /// <summary>One level: reached after so many seconds of play; the sea's pay in it (its final level score).</summary>
    public sealed class LevelMark
    {
        public int Level { get; set; }
        public double ReachedAt { get; set; }
        public double? LeftAt { get; set; }
        /// <summary>Seconds of the level spent watching videos (the sea goes on; the player does nothing).</summary>
        public double VideoSeconds { get; set; }
        public string Score { get; set; } = "0";
        /// <summary>Seconds sampled outside boss fights, by the number of fish in open water at the sample.</summary>
        public SortedDictionary<int, int> OpenWater { get; set; } = new();
        /// <summary>Seconds between cannon purchases of free play (videos left out), each counted in the level of the later purchase.</summary>
        public List<double> PurchaseGaps { get; set; } = new();
    }

    public int Runs { get; set; }
    public double PlaySeconds { get; set; }
    public List<LevelMark> Levels { get; set; } = new();
    /// <summary>Feature → seconds of play when it was first used.</summary>
    public SortedDictionary<string, double> FirstUse { get; set; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> Uses { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Gestures that did not do what they were meant to, by feature.</summary>
    public SortedDictionary<string, int> Failures { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Screens the bot met without knowing them, and how often.</summary>
    public SortedDictionary<string, int> UnknownScreens { get; set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Seconds of play outside videos at the last cannon purchase of free play (or when free play began);
    /// null until the tutorial's opening steps are done.
    /// </summary>
    public double? LastPurchaseAt { get; set; }

    /// <summary>Cannon level → seconds of play outside videos when it was first made (the levels above the first seen).</summary>
    public SortedDictionary<int, double> TopCannonAt { get; set; } = new();

    /// <summary>The highest cannon made now; a level above every one noted before is noted with the time.</summary>
    public void TopCannon(int level)
    {
        if (TopCannonAt.Count > 0 && level <= TopCannonAt.Keys.Max()) return;
        TopCannonAt[level] = ActiveSeconds();
    }

    /// <summary>Seconds of play outside videos when the level of that mark was reached.</summary>
    public double ActiveSecondsAt(int levelIndex)
    {
        double video = 0;
        for (int i = 0; i < levelIndex; i++) video += Levels[i].VideoSeconds;
        return Levels[levelIndex].ReachedAt - video;
    }

    /// <summary>Seconds of play not spent in videos.</summary>
    public double ActiveSeconds()
    {
        double video = 0;
        foreach (var l in Levels) video += l.VideoSeconds;
        return PlaySeconds - video;
    }

    /// <summary>The tutorial's opening steps are done: from now on the waits between purchases are counted.</summary>
    public void FreePlayBegins() => LastPurchaseAt ??= ActiveSeconds();

    /// <summary>A cannon was bought (any way); in free play the wait since the one before is counted.</summary>
    public void Purchased()
    {
        if (LastPurchaseAt is not double last || Levels.Count == 0) return;
        double now = ActiveSeconds();
        Levels[^1].PurchaseGaps.Add(Math.Round(now - last, 2));
        LastPurchaseAt = now;
    }

    /// <summary>One second's look at the sea outside a boss fight: so many fish in open water.</summary>
    public void SeaSample(int fishInOpenWater)
    {
        if (Levels.Count == 0) return;
        var counts = Levels[^1].OpenWater;
        counts[fishInOpenWater] = counts.GetValueOrDefault(fishInOpenWater) + 1;
    }

    /// <summary>How often each screen that offers a video instead of its plain reward was answered, by screen.</summary>
    public SortedDictionary<string, int> Offers { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Counts one more offer of the screen and tells how many came before it.</summary>
    public int Offered(string screen)
    {
        int before = Offers.GetValueOrDefault(screen);
        Offers[screen] = before + 1;
        return before;
    }

    public bool Used(string feature) => Uses.ContainsKey(feature);

    public void Use(string feature)
    {
        Uses[feature] = Uses.GetValueOrDefault(feature) + 1;
        if (!FirstUse.ContainsKey(feature)) FirstUse[feature] = PlaySeconds;
    }

    /// <summary>A frame of the current level spent in a video.</summary>
    public void InVideo(double seconds)
    {
        if (Levels.Count > 0) Levels[^1].VideoSeconds += seconds;
    }

    public void Fail(string feature) => Failures[feature] = Failures.GetValueOrDefault(feature) + 1;

    public void MetUnknown(string screen) => UnknownScreens[screen] = UnknownScreens.GetValueOrDefault(screen) + 1;

    /// <summary>The level now played; a new one closes the one before with its score.</summary>
    public void AtLevel(int level, BigInteger previousScore)
    {
        var last = Levels.Count > 0 ? Levels[^1] : null;
        if (last != null && last.Level == level) return;
        if (last != null)
        {
            last.LeftAt = PlaySeconds;
            last.Score = previousScore.ToString();
        }
        Levels.Add(new LevelMark { Level = level, ReachedAt = PlaySeconds });
    }

    private static readonly JsonSerializerOptions s_Json = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(this, s_Json);

    /// <summary>The record kept in the folder; a new one when there is none, or it does not read (said in <paramref name="problem"/>).</summary>
    public static PlayRecord Load(string directory, out string? problem)
    {
        problem = null;
        var path = Path.Combine(directory, FileName);
        if (!File.Exists(path)) return new PlayRecord();
        try
        {
            return JsonSerializer.Deserialize<PlayRecord>(File.ReadAllText(path), s_Json) ?? new PlayRecord();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = string.Format(CultureInfo.InvariantCulture, "The play record '{0}' could not be read ({1}); a new one is started.", path, ex.Message);
            return new PlayRecord();
        }
    }

    /// <summary>Writes the record beside the save (through a temporary file, so a kill leaves the old one whole).</summary>
    public void Save(string directory)
    {
        var path = Path.Combine(directory, FileName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, ToJson());
        File.Move(temp, path, overwrite: true);
    }
}
