using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Data;

namespace Tidecrest;

public sealed partial class DRUpgrade
{
    /// <summary>The screen section a category belongs to.</summary>
    public static SectionType SectionOf(UpCategory category) => category switch
    {
        UpCategory.Hurt or UpCategory.SmallFishEarning or UpCategory.MidFishEarning or UpCategory.BossFishEarning => SectionType.BaseSection,
        UpCategory.Electrified or UpCategory.Laser or UpCategory.PolluteWeak => SectionType.ToolsSection,
        _ => SectionType.SkillSection,
    };

    /// <summary>The highest level the table has for the category (0 when it has none).</summary>
    public static int GetMaxLevel(UpCategory category)
    {
        var table = GameEntry.DataTable?.GetDataTable<DRUpgrade>();
        if (table == null)
        {
            Log.Warning("Can not get the upgrade table for '{0}'.", category);
            return 0;
        }
        return IndexOf(table).MaxLevel.GetValueOrDefault(category);
    }

    /// <summary>
    /// The upgrade table's rows by what they are looked up by, made once per loaded table: the main
    /// screen asks for every category's next row each time the coins change.
    /// </summary>
    private sealed class Lookup
    {
        public readonly Dictionary<(SectionType, UpCategory, int), DRUpgrade> BySectionCategoryLevel = new();
        public readonly Dictionary<(UpCategory, int), DRUpgrade> ByCategoryLevel = new();
        public readonly Dictionary<UpCategory, int> MaxLevel = new();

        public Lookup(IEnumerable<DRUpgrade> rows)
        {
            // In table order, the first row of a key wins, as a search from the top would find it.
            foreach (var r in rows)
            {
                BySectionCategoryLevel.TryAdd((r.Section, r.Category, r.Level), r);
                ByCategoryLevel.TryAdd((r.Category, r.Level), r);
                if (r.Level > MaxLevel.GetValueOrDefault(r.Category)) MaxLevel[r.Category] = r.Level;
            }
        }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IDataTable<DRUpgrade>, Lookup> s_Lookups = new();

    private static Lookup IndexOf(IDataTable<DRUpgrade> table) => s_Lookups.GetValue(table, static t => new Lookup(t));

    /// <summary>The row of a category (and section) at a level; null when the table has none.</summary>
    public static DRUpgrade? GetUpgradeRow(UpCategory category, SectionType section, int level) =>
        GameEntry.DataTable?.GetDataTable<DRUpgrade>() is { } table
            ? IndexOf(table).BySectionCategoryLevel.GetValueOrDefault((section, category, level))
            : null;

    /// <summary>The row of a category at a level, in the category's own section.</summary>
    public static DRUpgrade? GetUpgradeRow(UpCategory category, int level) => GetUpgradeRow(category, SectionOf(category), level);

    /// <summary>The row that sells the level after <paramref name="currentLevel"/>; null beyond the maximum.</summary>
    public static DRUpgrade? GetNextLevelRow(UpCategory category, int currentLevel) =>
        GameEntry.DataTable?.GetDataTable<DRUpgrade>() is { } table
            ? IndexOf(table).ByCategoryLevel.GetValueOrDefault((category, currentLevel + 1))
            : null;

    /// <summary>The coin and diamond price of going from <paramref name="currentLevel"/> one level up; false at the top.</summary>
    public static bool TryGetNextLevelPrice(UpCategory category, int currentLevel, out BigInteger cost, out int diamondCost)
    {
        var next = GetNextLevelRow(category, currentLevel);
        cost = next?.Cost ?? BigInteger.Zero;
        diamondCost = next?.DiamondCost ?? 0;
        return next != null;
    }

    /// <summary>
    /// The level in force for a skill or tool upgrade. A stored level other than 1 is in force as it is.
    /// Level 1 is gated by its row's level id: 1 once the current level has reached it, else 0, and
    /// <paramref name="reqLevel"/> then says where it opens ("chapter-level"). Base upgrades have no gate.
    /// </summary>
    public static int GetEffectiveLevel(UpCategory category, out string? reqLevel)
    {
        var save = GameEntry.PersistentData;
        int stored = save.GetUpgradeLevel(category);
        var section = SectionOf(category);
        if (stored != 1 || section == SectionType.BaseSection)
        {
            reqLevel = null;
            return stored;
        }
        var row = GetUpgradeRow(category, section, 1);
        if (row == null)
        {
            Log.Warning("Can not find level 1 of the upgrade '{0}'.", category);
            reqLevel = null;
            return 0;
        }
        reqLevel = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", row.UnlockChapter / 100, row.UnlockChapter % 100);
        return save.GetCurrentLevelId() >= row.UnlockChapter ? 1 : 0;
    }

    public static int GetNetProbabilityLevel(out string? reqLevel) => GetEffectiveLevel(UpCategory.NetProbability, out reqLevel);
    public static int GetNetRangeLevel(out string? reqLevel) => GetEffectiveLevel(UpCategory.NetRange, out reqLevel);
    public static int GetLowerCostLevel(out string? reqLevel) => GetEffectiveLevel(UpCategory.LowerCost, out reqLevel);
    public static int GetHigherPriceLevel(out string? reqLevel) => GetEffectiveLevel(UpCategory.HigherPrice, out reqLevel);
    public static int GetFireVelocityLevel(out string? reqLevel) => GetEffectiveLevel(UpCategory.FireVelocity, out reqLevel);
    public static int GetCriticalProbLevel(out string? reqLevel) => GetEffectiveLevel(UpCategory.CriticalProbability, out reqLevel);
    public static int GetBoundsProbLevel(out string? reqLevel) => GetEffectiveLevel(UpCategory.Bounds, out reqLevel);
    public static int GetElectrifiedLevel(out string? reqLevel) => GetEffectiveLevel(UpCategory.Electrified, out reqLevel);
    public static int GetLaserLevel(out string? reqLevel) => GetEffectiveLevel(UpCategory.Laser, out reqLevel);
    public static int GetWeakLevel(out string? reqLevel) => GetEffectiveLevel(UpCategory.PolluteWeak, out reqLevel);
}
