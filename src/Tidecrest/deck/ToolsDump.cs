namespace Tidecrest;

/// <summary>The tools' and boosts' lines of the state dump, read from the save and the tables (as a restart would find them).</summary>
public static class ToolsDump
{
    private static readonly (string Name, string LengthParam, string StartKey)[] s_Boosts =
    {
        ("double_bullet", "DoubleBullet_Duration", PersistentDataComponent.kDoubleBulletSetTime),
        ("double_earning", "DoubleIncome_Duration", PersistentDataComponent.kEarningSetTime),
        ("more_fish", "DoubleFish_Duration", PersistentDataComponent.kMoreFishSetTime),
        ("diamond_bonus", "DiamondExchange_CDTime", PersistentDataComponent.kDiamondBonusTime),
    };

    /// <summary>Per tool: its level in force (0 while locked), whether it can be armed now, and the seconds of cool-down left.</summary>
    public static object Tools()
    {
        var save = GameEntry.PersistentData;
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var tool in ToolKinds.All)
        {
            int level = DRUpgrade.GetEffectiveLevel(tool.Category, out _);
            double left = save.SecondsLeft(save.GetTimerStart(tool.CooldownKey), ToolBar.GetToolCDTime(tool.Category));
            result[tool.Key] = new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["level"] = level,
                ["ready"] = level > 0 && left <= 0,
                ["cooldown_left"] = Math.Round(left, 1),
            };
        }
        return result;
    }

    /// <summary>Per boost (and the diamond bonus's cool-down): the seconds it still runs.</summary>
    public static object Boosts()
    {
        var save = GameEntry.PersistentData;
        var result = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (name, param, key) in s_Boosts)
            result[name] = Math.Round(save.SecondsLeft(save.GetTimerStart(key), ParamHelper.GetInt(param)), 1);
        return result;
    }
}
