using Raylib_cs;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// The real keyboard, read from raylib once a frame of the window and reported to the game's input for
/// each game frame stepped in it. Both Shift, Ctrl and Alt keys count as one; the number pad's Enter is
/// Enter; Shift with the slash key is the question mark (the game also takes a typed "?" from keyboards
/// that have it elsewhere). The typed text itself is the text fields' (<see cref="Platform.KeyboardText"/>).
/// </summary>
public sealed class KeyboardFeed
{
    private static readonly (KeyboardKey Raylib, Key Key)[] s_Map = BuildMap();

    private readonly bool[] m_Down = new bool[KeyNames.Count];

    private static (KeyboardKey, Key)[] BuildMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange(new[]
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
            (KeyboardKey.LeftControl, Key.Ctrl), (KeyboardKey.RightControl, Key.Ctrl),
            (KeyboardKey.LeftAlt, Key.Alt), (KeyboardKey.RightAlt, Key.Alt),
        });
        return map.ToArray();
    }

    /// <summary>Reads the keyboard (once a frame of the window).</summary>
    public void Sample()
    {
        Array.Clear(m_Down);
        foreach (var (raylib, key) in s_Map)
            if (Raylib.IsKeyDown(raylib)) m_Down[(int)key] = true;
        if (m_Down[(int)Key.Shift] && Raylib.IsKeyDown(KeyboardKey.Slash)) m_Down[(int)Key.Question] = true;
    }

    /// <summary>Reports the keys for the game frame about to be stepped; <paramref name="record"/> is told each key's state.</summary>
    public void Feed(InputComponent input, Action<Key, bool>? record)
    {
        for (int i = 1; i < KeyNames.Count; i++)
        {
            input.SetKey((Key)i, m_Down[i]);
            record?.Invoke((Key)i, m_Down[i]);
        }
    }
}
