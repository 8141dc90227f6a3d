using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Data;
using Tidecrest.Framework.Events;

namespace Tidecrest;

/// <summary>
/// The fish rows the spawners can use. A row without two speeds "low,high", with a speed below 0, or
/// whose entity type has no row in the entity table is reported once, with the table, the row id and
/// the column, when the tables have loaded; the spawners then leave it out and the sea goes on. Chapter
/// rows whose fish lists name no usable fish are reported once per level and kind.
/// </summary>
public static class FishRowCheck
{
    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): the checks made and what they found.</summary>
    internal sealed class RunFields
    {
        public readonly Dictionary<DRFish, string?> Problems = new(ReferenceEqualityComparer.Instance);
        public readonly HashSet<(int Level, string Kind)> EmptyListsReported = new();
        public object? CheckedFish;
        public object? CheckedEntities;
        public readonly Dictionary<(int Level, bool Mid), bool> Lists = new();
        public object? ListsChapters;
        public object? ListsFish;
    }

    private static RunFields F => GameContext.Current.FishRows;

    /// <summary>Checks the fish table as soon as it and the entity table have loaded.</summary>
    public static void Attach(EventComponent events) => events.Subscribe(TableLoadedEvent.EventId, OnTableLoaded);

    private static void OnTableLoaded(object? sender, GameEvent e)
    {
        var t = ((TableLoadedEvent)e).DataRowType;
        if (t == typeof(DRFish) || t == typeof(DREntity)) CheckTables();
    }

    /// <summary>Checks every row of the fish table against the entity table (once per pair of tables).</summary>
    public static void CheckTables()
    {
        var tables = GameEntry.DataTable;
        var fish = tables?.GetDataTable<DRFish>();
        var entities = tables?.GetDataTable<DREntity>();
        if (fish == null || entities == null) return;
        if (ReferenceEquals(fish, F.CheckedFish) && ReferenceEquals(entities, F.CheckedEntities)) return;
        F.CheckedFish = fish;
        F.CheckedEntities = entities;
        F.Problems.Clear();
        foreach (var row in fish) Check(row, entities, report: true);
    }

    /// <summary>True when the spawners may show fish of this row.</summary>
    public static bool IsUsable(DRFish row)
    {
        CheckTables();
        if (!F.Problems.TryGetValue(row, out var problem))
        {
            var entities = GameEntry.DataTable?.GetDataTable<DREntity>();
            problem = entities == null ? null : Check(row, entities, report: true);
        }
        return problem == null;
    }

    /// <summary>What is wrong with the row, or null; the answer is kept, and reported the first time.</summary>
    private static string? Check(DRFish row, IDataTable<DREntity> entities, bool report)
    {
        string? problem = null;
        if (!TryParseSpeeds(row.Speed, out float low, out float high))
            problem = $"column 4 (Speed): '{row.Speed}' is not two speeds 'low,high'";
        else if (low < 0f || high < 0f)
            problem = $"column 4 (Speed): '{row.Speed}' has a speed below 0";
        else if (!entities.HasDataRow(row.EntityId))
            problem = $"column 2 (EntityId): the entity type {row.EntityId} has no row in the table 'Entity'";
        F.Problems[row] = problem;
        if (problem != null && report)
            Log.Warning("Table 'Fish' row {0}: {1}; fish of this row are not spawned.", row.Id, problem);
        return problem;
    }

    /// <summary>The two speeds of a row, lowest first; (0, 0) when they can not be read.</summary>
    public static bool TryGetSpeeds(DRFish row, out float low, out float high)
    {
        if (!TryParseSpeeds(row.Speed, out low, out high)) return false;
        if (high < low) (low, high) = (high, low);
        return true;
    }

    private static bool TryParseSpeeds(string text, out float low, out float high)
    {
        low = high = 0f;
        var parts = text.Split(',');
        return parts.Length == 2 && RowReader.TryParseFloat(parts[0].Trim(), out low) && RowReader.TryParseFloat(parts[1].Trim(), out high);
    }

    /// <summary>
    /// True when a level's list of fish (small or mid) names at least one usable fish. A list that names
    /// none is reported once for the level and kind.
    /// </summary>
    public static bool HasUsableFish(int levelId, bool mid)
    {
        var chapters = GameEntry.DataTable?.GetDataTable<DRChapter>();
        var fish = GameEntry.DataTable?.GetDataTable<DRFish>();
        if (!ReferenceEquals(chapters, F.ListsChapters) || !ReferenceEquals(fish, F.ListsFish))
        {
            F.Lists.Clear();
            F.ListsChapters = chapters;
            F.ListsFish = fish;
        }
        if (F.Lists.TryGetValue((levelId, mid), out bool known)) return known;
        bool any = ListHasUsableFish(chapters?.GetDataRow(levelId), fish, levelId, mid);
        F.Lists[(levelId, mid)] = any;
        return any;
    }

    private static bool ListHasUsableFish(DRChapter? level, IDataTable<DRFish>? fish, int levelId, bool mid)
    {
        string kind = mid ? "mid" : "small";
        string list = level == null ? string.Empty : mid ? level.MFish : level.SFish;
        if (level != null && fish != null)
        {
            foreach (var part in list.Split(','))
            {
                if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && fish.GetDataRow(id) is { } row && IsUsable(row))
                    return true;
            }
        }
        if (F.EmptyListsReported.Add((levelId, kind)))
        {
            if (level == null) Log.Warning("Table 'Chapter' has no row {0}; no {1} fish are spawned.", levelId, kind);
            else Log.Warning("Table 'Chapter' row {0} column {1} ({2}): {3} names no fish of the table 'Fish' that can be spawned; no {4} fish are spawned in this level.",
                levelId, mid ? 10 : 9, mid ? "MFish" : "SFish", Quoted.Text(list), kind);
        }
        return false;
    }
}
