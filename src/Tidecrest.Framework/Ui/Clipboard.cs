namespace Tidecrest.Framework.Ui;

/// <summary>The system's clipboard, as the host gives it: text only.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; null when there is none (or it can not be read).</summary>
    string? GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives in the program (headless runs, tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? m_Text;
    public string? GetText() => m_Text;
    public void SetText(string text) => m_Text = text;
}
