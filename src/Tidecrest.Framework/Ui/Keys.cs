using System.Collections.Frozen;
namespace Tidecrest.Framework.Ui;

/// <summary>
/// The keys the game knows. Each has one name, as printed on the key (<see cref="KeyNames"/>): the one
/// replays, recordings and the help card use.
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, Tab, Space, Backspace,
    Up, Down, Left, Right,
    Shift, Ctrl, Alt,
    /// <summary>The question mark, wherever the keyboard has it (Shift and another key on most).</summary>
    Question,
}

/// <summary>The printed names of the keys: "B", "1", "F1", "Escape", "Enter", "Tab", "Up", "?".</summary>
public static class KeyNames
{
    /// <summary>One more than the largest key: the size of a table indexed by key.</summary>
    public const int Count = (int)Key.Question + 1;

    private static readonly string[] s_Names = BuildNames();
    private static readonly FrozenDictionary<string, Key> s_ByName = BuildLookup().ToFrozenDictionary(StringComparer.Ordinal);

    private static string[] BuildNames()
    {
        var names = new string[Count];
        names[0] = "None";
        for (var k = Key.A; k <= Key.Z; k++) names[(int)k] = ((char)('A' + (k - Key.A))).ToString();
        for (var k = Key.D0; k <= Key.D9; k++) names[(int)k] = ((char)('0' + (k - Key.D0))).ToString();
        for (var k = Key.F1; k <= Key.F12; k++) names[(int)k] = "F" + (k - Key.F1 + 1);
        for (var k = Key.Escape; k < Key.Question; k++) names[(int)k] = k.ToString();
        names[(int)Key.Question] = "?";
        return names;
    }

    private static Dictionary<string, Key> BuildLookup()
    {
        var map = new Dictionary<string, Key>(StringComparer.Ordinal);
        for (int i = 1; i < Count; i++) map[s_Names[i]] = (Key)i;
        return map;
    }

    /// <summary>Every key but <see cref="Key.None"/>, in order.</summary>
    public static IEnumerable<Key> All
    {
        get
        {
            for (int i = 1; i < Count; i++) yield return (Key)i;
        }
    }

    public static string Name(Key key) => (int)key >= 0 && (int)key < Count ? s_Names[(int)key] : key.ToString();

    /// <summary>The key of a printed name; exact, so "b" and "esc" are no keys.</summary>
    public static bool TryParse(string name, out Key key) => s_ByName.TryGetValue(name, out key);

    /// <summary>Shift, Ctrl or Alt: keys that change what others mean rather than act themselves.</summary>
    public static bool IsModifier(Key key) => key is Key.Shift or Key.Ctrl or Key.Alt;
}
