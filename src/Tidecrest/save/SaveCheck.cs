using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using P = Tidecrest.PersistentDataComponent;

namespace Tidecrest;

/// <summary>One stored value that a save may not hold, and why.</summary>
public readonly record struct SaveProblem(string Key, string Text, string Problem)
{
    /// <summary>"'CannonMaxLevel' ('1000000'): it is above 40, the highest its table has".</summary>
    public override string ToString() => Text.Length == 0
        ? $"{Quoted.Text(Key)}: {Problem}"
        : $"{Quoted.Text(Key)} ({Quoted.Text(Text)}): {Problem}";
}

/// <summary>
/// The save's own check of its values (<see cref="SaveKeys"/>: each key's kind and range, the levels
/// within their tables, the chapter and level a row of the chapter table) for a whole set of rows that
/// is not the live save: a backup, an export being imported. The bounds of the tables are taken when the
/// check is made, on the game's thread, so the check itself can run anywhere.
/// </summary>
public sealed class SaveCheck
{
    private readonly Dictionary<SaveKey, int?> m_Max;
    private readonly HashSet<int>? m_LevelIds;

    public SaveCheck(IReadOnlyDictionary<SaveKey, int?> tableMax, IEnumerable<int>? levelIds, BigInteger? startCoins = null, int startDiamonds = 0)
    {
        m_Max = new Dictionary<SaveKey, int?>(tableMax);
        m_LevelIds = levelIds == null ? null : new HashSet<int>(levelIds);
        StartCoins = startCoins;
        StartDiamonds = startDiamonds;
    }

    /// <summary>A check of the fixed ranges only (no table known).</summary>
    public static SaveCheck Fixed { get; } = new(new Dictionary<SaveKey, int?>(), null);

    /// <summary>The coins and diamonds of a save that never stored them (the starting ones of the parameters).</summary>
    public BigInteger? StartCoins { get; }
    public int StartDiamonds { get; }

    /// <summary>What the rows would show the player, read as the save reads them.</summary>
    public SaveSummary Summarize(IEnumerable<(string Key, StoredKind Kind, string Value)> rows) => SaveSummary.Of(rows, StartCoins, StartDiamonds);

    /// <summary>The check against the tables loaded now (the fixed ranges only, for tables not loaded).</summary>
    public static SaveCheck FromTables()
    {
        var max = new Dictionary<SaveKey, int?>();
        foreach (var key in SaveKeys.All)
        {
            if (key.TableMax == null) continue;
            try
            {
                max[key] = key.TableMax();
            }
            catch (Exception ex)
            {
                Log.Warning("The range of the save value '{0}' could not be read from its table: {1}", key.Name, ex.Message);
            }
        }
        var chapters = GameEntry.DataTable?.GetDataTable<DRChapter>();
        var start = SaveSummary.OfWithStart(Array.Empty<(string, StoredKind, string)>());
        return new SaveCheck(max, chapters is { Count: > 0 } ? chapters.GetAllDataRows().Select(r => r.Id) : null, start.Coins, start.Diamonds);
    }

    /// <summary>Every value of <paramref name="rows"/> the save would not take as it stands (none: it is a sound save).</summary>
    public IReadOnlyList<SaveProblem> Problems(IEnumerable<(string Key, StoredKind Kind, string Value)> rows)
    {
        var problems = new List<SaveProblem>();
        string? chapterText = null, subText = null;
        foreach (var (key, _, text) in rows)
        {
            if (key == P.kCurrentLevel) chapterText = text;
            else if (key == P.kSubLevel) subText = text;
            if (SaveKeys.Find(key) is not { } entry) continue;
            if (SaveKeys.Problem(entry, text, k => m_Max.GetValueOrDefault(k)) is { } problem) problems.Add(new SaveProblem(key, text, problem));
        }
        if (m_LevelIds != null && (chapterText != null || subText != null))
        {
            int chapter = chapterText != null && P.TryParseInt(chapterText, out int c) ? c : 1;
            int sub = subText != null && P.TryParseInt(subText, out int l) ? l : 1;
            if (!SaveKeys.IsKnownLevel(chapter, sub, m_LevelIds.Contains))
                problems.Add(new SaveProblem(P.kCurrentLevel, string.Format(CultureInfo.InvariantCulture, "{0}-{1}", chapter, sub),
                    "no row of the chapter table is that level"));
        }
        return problems;
    }
}

/// <summary>What a set of save rows would show the player: the level, the coins and the diamonds.</summary>
public sealed record SaveSummary(int Chapter, int Level, BigInteger Coins, int Diamonds)
{
    /// <summary>"3-7".</summary>
    public string LevelText => string.Format(CultureInfo.InvariantCulture, "{0}-{1}", Chapter, Level);

    /// <summary>
    /// The summary of stored rows, read as the save reads them: a value not stored (or not readable) is
    /// its default, and the coins and diamonds of a save that never stored them are the starting ones.
    /// </summary>
    public static SaveSummary Of(IEnumerable<(string Key, StoredKind Kind, string Value)> rows, BigInteger? startCoins = null, int startDiamonds = 0)
    {
        int chapter = 1, level = 1, diamonds = -1;
        BigInteger? coins = null;
        foreach (var (key, _, text) in rows)
        {
            switch (key)
            {
                case P.kCurrentLevel when P.TryParseInt(text, out int c): chapter = c; break;
                case P.kSubLevel when P.TryParseInt(text, out int l): level = l; break;
                case P.kDiamondCount when P.TryParseInt(text, out int d): diamonds = d; break;
                case P.kCoinCount when P.TryParseAmount(text, out var a): coins = a; break;
            }
        }
        return new SaveSummary(chapter, level, coins ?? startCoins ?? BigInteger.Zero, diamonds >= 0 ? diamonds : startDiamonds);
    }

    /// <summary>The summary with the starting coins and diamonds of the loaded parameters (as a save that never stored them reads).</summary>
    public static SaveSummary OfWithStart(IEnumerable<(string Key, StoredKind Kind, string Value)> rows)
    {
        BigInteger? coins = P.DefaultResourcePart(0) is { } c && P.TryParseAmount(c, out var amount) ? amount : null;
        int diamonds = P.DefaultResourcePart(1) is { } d && P.TryParseInt(d, out int n) ? n : 0;
        return Of(rows, coins, diamonds);
    }
}
