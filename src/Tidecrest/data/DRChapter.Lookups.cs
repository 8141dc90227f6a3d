using System.Globalization;
using Tidecrest.Framework;

namespace Tidecrest;

public sealed partial class DRChapter
{
    /// <summary>The level after this one: the row with the next larger id (ids need not be contiguous); null after the last.</summary>
    public DRChapter? NextChapter()
    {
        int id = Id;
        return GameEntry.DataTable?.GetDataTable<DRChapter>()?.GetDataRow(r => r.Id > id);
    }

    /// <summary>A small fish of level <paramref name="level"/>, drawn by the level's small-fish weights.</summary>
    public static DRFish? FetchSFish(int level)
    {
        var row = GetLevelRow(level, "small");
        return row == null ? null : FetchWeighted(row.SFish, row.SFishFac, level, "small");
    }

    /// <summary>A mid fish of level <paramref name="level"/>, drawn by the level's mid-fish weights.</summary>
    public static DRFish? FetchMFish(int level)
    {
        var row = GetLevelRow(level, "mid");
        return row == null ? null : FetchWeighted(row.MFish, row.MFishFac, level, "mid");
    }

    /// <summary>The boss fish of this level.</summary>
    public DRFish? FetchBFish()
    {
        var fish = GameEntry.DataTable?.GetDataTable<DRFish>()?.GetDataRow(BFish);
        if (fish == null) Log.Warning("Can not find the boss fish '{0}' of level '{1}'.", BFish, Id);
        return fish;
    }

    private static DRChapter? GetLevelRow(int level, string kind)
    {
        var row = GameEntry.DataTable?.GetDataTable<DRChapter>()?.GetDataRow(level);
        if (row == null) Log.Warning("Can not find the level '{0}' to choose a {1} fish.", level, kind);
        return row;
    }

    /// <summary>
    /// One draw r in [0, 1]; the first entry whose running sum of probabilities reaches r is taken,
    /// unless its id is 0. What is left over (and a 0 id) falls to the last listed fish.
    /// </summary>
    private static DRFish? FetchWeighted(string ids, string facs, int level, string kind)
    {
        var idParts = ids.Split(',');
        var facParts = facs.Split(',');
        float r = GameEntry.Random.Value;
        float sum = 0f;
        int n = Math.Min(idParts.Length, facParts.Length);
        for (int i = 0; i < n; i++)
        {
            if (!float.TryParse(facParts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float p))
            {
                Log.Warning("Level '{0}' has the {1} fish weight {2}, which is not a number.", level, kind, Quoted.Text(facParts[i]));
                break;
            }
            sum += p;
            if (r <= sum)
            {
                if (!int.TryParse(idParts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                {
                    Log.Warning("Level '{0}' has the {1} fish id {2}, which is not a number.", level, kind, Quoted.Text(idParts[i]));
                    break;
                }
                if (id == 0) break;
                return GetFish(id, level, kind);
            }
        }
        if (!int.TryParse(idParts[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int last))
        {
            Log.Warning("Level '{0}' has the {1} fish id {2}, which is not a number.", level, kind, Quoted.Text(idParts[^1]));
            return null;
        }
        return GetFish(last, level, kind);
    }

    private static DRFish? GetFish(int id, int level, string kind)
    {
        var fish = GameEntry.DataTable?.GetDataTable<DRFish>()?.GetDataRow(id);
        if (fish == null) Log.Warning("Can not find the {0} fish '{1}' of level '{2}'.", kind, id, level);
        return fish;
    }
}
