using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tidecrest;

/// <summary>
/// One JSON object that says what the game is doing now, for tests and bug reports (the desktop host
/// writes it at the end of a run with --dump-state FILE). Each field is one line of <see cref="Fields"/>,
/// written from the game's view (<see cref="IGameView"/>); a value may be a number, a text, a list or a map.
/// </summary>
public static class StateDump
{
    /// <summary>The fields, in the order they are written, each read from one member of the view.</summary>
    public static readonly IReadOnlyList<(string Name, Func<IGameView, object?> Value)> Fields = new (string, Func<IGameView, object?>)[]
    {
        ("frame", v => v.Frame),
        ("procedure", v => v.Procedure),
        ("level", v => v.Level),
        ("coins", v => v.Coins.ToString()),
        ("diamonds", v => v.Diamonds),
        ("level_score", v => v.LevelScore.ToString()),
        ("fish_alive", v => v.Fish.Count(f => f.Shootable)),
        ("kills", v => v.Kills),
        ("entities", v => v.Entities),
        ("forms_open", v => v.Screens.Select(f => f.AssetName).ToArray()),
        ("deck", v => Deck(v.Deck)),
        ("language", v => v.Language),
        ("switches", v => new Dictionary<string, bool> { ["music"] = v.Switches.Music, ["sound"] = v.Switches.Sound, ["vibration"] = v.Switches.Vibration }),
        ("camera", v => new Dictionary<string, object> { ["orthographic_size"] = v.Camera.OrthographicSize, ["shaking"] = v.Camera.Shaking }),
        ("tools", v => Tools(v.Tools)),
        ("boosts", v => v.Boosts.ToDictionary(b => b.Name, b => Math.Round(b.SecondsLeft, 1), StringComparer.Ordinal)),
        ("auto_merge_seconds_left", v => v.AutoMergeSecondsLeft),
        ("shop", v => v.ShopLevel),
        ("boss", v => v.Boss is { } boss ? new Dictionary<string, object> { ["health"] = boss.Health.ToString(), ["seconds_left"] = boss.SecondsLeft } : null),
        ("level_target", v => v.LevelTarget?.ToString()),
        ("guide", v => new Dictionary<string, object> { ["step"] = v.GuideStep, ["mask"] = v.GuideMask }),
        ("buy", v => new Dictionary<string, object?> { ["level"] = v.BuyLevel, ["price"] = v.BuyPrice?.ToString() }),
        ("top_cannon_level", v => v.TopCannonLevel),
        ("highest_cannon", v => v.HighestCannon),
        ("deck_moving", v => v.DeckMoving),
        ("tools_armed", v => v.ArmedTools.ToArray()),
        ("forms_closing", v => v.Screens.Where(f => f.Closing).Select(f => f.AssetName).ToArray()),
        ("fish", v => v.Fish.Select(Fish).ToArray()),
        ("notation", v => v.Notation),
        ("upgrades", v => Upgrades(v.Upgrades)),
    };

    private static readonly string[] s_Sections = { "base", "skill", "tool" };

    /// <summary>The level of every cannon slot and fire slot: 0 empty, -1 locked.</summary>
    private static object Deck(DeckLevels deck) =>
        new Dictionary<string, int[]> { ["cannon_slots"] = deck.CannonSlots.ToArray(), ["fire_slots"] = deck.FireSlots.ToArray() };

    private static object Tools(IReadOnlyList<ToolInfo> tools)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var t in tools)
            result[t.Name] = new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["level"] = t.Level,
                ["ready"] = t.Ready,
                ["cooldown_left"] = Math.Round(t.CooldownLeft, 1),
            };
        return result;
    }

    private static object Fish(SeaFish f) => new Dictionary<string, object>(StringComparer.Ordinal)
    {
        ["id"] = f.Id,
        ["type"] = f.Type,
        ["x"] = f.Position.X,
        ["y"] = f.Position.Y,
        ["shootable"] = f.Shootable,
        ["dying"] = f.Dying,
        ["in_shooting_area"] = f.InShootingArea,
    };

    private static object Upgrades(IReadOnlyList<UpgradeInfo> upgrades)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var u in upgrades)
            result[u.Category] = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["section"] = s_Sections[u.Section],
                ["level"] = u.Level,
                ["in_force"] = u.InForce,
                ["next"] = u.Next is { } n
                    ? new Dictionary<string, object>(StringComparer.Ordinal) { ["coins"] = n.Coins.ToString(), ["diamonds"] = n.Diamonds, ["opens_at"] = n.OpensAt }
                    : null,
            };
        return result;
    }

    private static readonly JsonSerializerOptions s_Options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The state of the game this process runs, as JSON.</summary>
    public static string Build() => Build(GameContext.Current.View);

    /// <summary>The state as JSON; a field that can not be read says why instead of stopping the dump.</summary>
    public static string Build(IGameView view)
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, read) in Fields)
        {
            try
            {
                values[name] = read(view);
            }
            catch (Exception ex)
            {
                values[name] = "unreadable: " + ex.Message;
            }
        }
        return JsonSerializer.Serialize(values, s_Options);
    }

    /// <summary>The sea entity, if it is shown.</summary>
    public static GameBackground? Background() => GameView.Sea();
}
