using Raylib_cs;
using Tidecrest.Framework;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Desktop.Window;

/// <summary>
/// The system clipboard through the window. What the game put there last is kept too, so a paste in the
/// game finds it even where the system clipboard can not be read (a virtual display with no other
/// program holding it).
/// </summary>
public sealed class RaylibClipboard : IClipboard
{
    private string? m_Last;

    public string? GetText()
    {
        try
        {
            var text = Raylib.GetClipboardText_();
            return string.IsNullOrEmpty(text) ? m_Last : text;
        }
        catch (Exception ex)
        {
            Log.Debug("The clipboard could not be read: {0}", ex.Message);
            return m_Last;
        }
    }

    public void SetText(string text)
    {
        m_Last = text;
        try
        {
            Raylib.SetClipboardText(text);
        }
        catch (Exception ex)
        {
            Log.Debug("The clipboard could not be written: {0}", ex.Message);
        }
    }
}

/// <summary>The keyboard's text for the game's text fields: typed characters, the erase key, Enter and Ctrl+V (a paste).</summary>
public static class KeyboardText
{
    public static void Feed(InputComponent input, IClipboard clipboard)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) input.AddText(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.AddErase();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.AddText("\n");
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V) && clipboard.GetText() is { Length: > 0 } text) input.AddText(text);
    }
}
