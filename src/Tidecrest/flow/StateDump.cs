using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tidecrest;

/// <summary>
/// One JSON object that says what the game is doing now, for tests and bug reports (the desktop host
/// writes it at the end of a run with --dump-state FILE). Each field is one line of <see cref="Fields"/>;
/// a value may be a number, a text, a list or a map.
/// </summary>
public static class StateDump
{
    /// <summary>The fields, in the order they are written.</summary>
    public static readonly IReadOnlyList<(string Name, Func<object?> Value)> Fields = new (string, Func<object?>)[]
    {
        ("frame", () => GameEntry.Framework.FrameCount),
        ("procedure", () => GameEntry.Procedure.CurrentProcedure?.GetType().Name),
        ("level", () => GameEntry.PersistentData.GetCurrentLevelString()),
        ("coins", () => GameEntry.PersistentData.GetCoinCount().ToString()),
        ("diamonds", () => GameEntry.PersistentData.GetDiamondCount()),
        ("level_score", () => GameEntry.PersistentData.GetScore().ToString()),
        ("fish_alive", () => Background()?.FishList.Count(f => !f.DontFire()) ?? 0),
        ("kills", () => SeaStats.Kills),
        ("entities", EntitiesShown),
        ("forms_open", () => GameEntry.UI.GetAllLoadedUIForms().Select(f => f.UIFormAssetName).ToArray()),
        ("deck", Deck),
        ("language", () => GameEntry.Localization.Language.ToString()),
        ("switches", () => new Dictionary<string, bool> { ["music"] = !SoundExtension.IsMuted("Music"), ["sound"] = !SoundExtension.IsMuted("Sound"), ["vibration"] = GameEntry.PersistentData.GetVibrateOn() }),
        ("camera", () => new Dictionary<string, object> { ["orthographic_size"] = GameEntry.Camera.OrthographicSize, ["shaking"] = CameraBase.Current?.ShakeFlag ?? false }),
        ("tools", ToolsDump.Tools),
        ("boosts", ToolsDump.Boosts),
        ("auto_merge_seconds_left", () => GameForm.AutoMergeSecondsLeft()),
        ("shop", () => ShopForm.HighestCoinLevel(GameEntry.PersistentData.GetCannonMaxLevel(), GameForm.TopCannonLevel())),
        ("boss", Boss),
        ("level_target", () => GameEntry.DataTable.GetDataTable<DRChapter>()?.GetDataRow(GameEntry.PersistentData.GetCurrentLevelId())?.Target.ToString()),
        ("guide", GuideHelper.Dump),
    };

    /// <summary>The boss on the sea: its health and the whole seconds left of its path; null when no fight is on.</summary>
    private static object? Boss()
    {
        var boss = Background()?.CurrentBoss();
        if (boss == null) return null;
        return new Dictionary<string, object> { ["health"] = boss.CurBlood.ToString(), ["seconds_left"] = (int)boss.SecondsLeft };
    }

    /// <summary>The stored level of every cannon slot and fire slot: 0 empty, -1 locked.</summary>
    private static object Deck()
    {
        var save = GameEntry.PersistentData;
        var cannons = new int[GameFormTemplate.CannonSlotCount];
        for (int i = 0; i < cannons.Length; i++) cannons[i] = save.SlotIsUnlock(i) ? save.GetCannonLevelByIndex(i) : -1;
        var fire = new int[GameFormTemplate.FireSlotCount];
        for (int i = 0; i < fire.Length; i++) fire[i] = save.FireCannonIsUnlock(i) ? save.GetCannonLevelBySlotIndex(i) : -1;
        return new Dictionary<string, int[]> { ["cannon_slots"] = cannons, ["fire_slots"] = fire };
    }

    private static readonly JsonSerializerOptions s_Options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The state as JSON; a field that can not be read says why instead of stopping the dump.</summary>
    public static string Build()
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, read) in Fields)
        {
            try
            {
                values[name] = read();
            }
            catch (Exception ex)
            {
                values[name] = "unreadable: " + ex.Message;
            }
        }
        return JsonSerializer.Serialize(values, s_Options);
    }

    /// <summary>The sea entity, if it is shown.</summary>
    public static GameBackground? Background()
    {
        foreach (var e in GameEntry.Entity.GetEntities(EntityExtension.BackgroundGroup))
            if (e.Logic is GameBackground bg) return bg;
        return null;
    }

    /// <summary>How many entities of each type are shown now, by the type's name in the entity table ("SmallFish01", "CannonBall", …).</summary>
    private static object EntitiesShown()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in GameEntry.Entity.GetAllLoadedEntities())
        {
            var name = Path.GetFileNameWithoutExtension(e.EntityAssetName);
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        return counts;
    }
}
