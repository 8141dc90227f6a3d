using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;

namespace Tidecrest.Tests.Keyboard;

/// <summary>The main screen played with the keyboard as the host feeds it: each key held for some frames, then let go.</summary>
public sealed class KeyGame : IDisposable
{
    public KeyGame(Action<MemoryKeyValueStore>? save = null) => D = new DeckGame(save);

    public DeckGame D { get; }
    public Engine Framework => D.Framework;
    public GameForm Form => D.Form;
    public KeyboardControls Keys => KeyboardControls.Of(Framework)!;

    /// <summary>A key goes down, is held for <paramref name="hold"/> frames, comes up, and the answer's frames pass.</summary>
    public void Press(Key key, int hold = 2, int after = 3)
    {
        Framework.Input.SetKey(key, true);
        D.Step(hold);
        Framework.Input.SetKey(key, false);
        D.Step(after);
    }

    /// <summary>A key pressed while another is held (Shift+Tab).</summary>
    public void Chord(Key held, Key key)
    {
        Framework.Input.SetKey(held, true);
        Press(key);
        Framework.Input.SetKey(held, false);
        D.Step();
    }

    /// <summary>The short names of the forms open now, the top-most first.</summary>
    public List<string> OpenForms() => BackKey.FormsFromTop(GameEntry.UI).Select(f => f.GetType().Name).ToList();

    /// <summary>The open form of a kind, or none.</summary>
    public T? Open<T>() where T : UGuiForm => BackKey.FormsFromTop(GameEntry.UI).OfType<T>().FirstOrDefault();

    /// <summary>Steps until the pop-up on top has scaled in.</summary>
    public void Settle(int max = 60)
    {
        for (int i = 0; i < max; i++)
        {
            var top = KeyboardControls.TopForm(GameEntry.UI);
            if (top != null && top.Settled) return;
            D.Step();
        }
    }

    /// <summary>Where the focus ring is: the name of its button, or null while it shows none.</summary>
    public string? Ringed => Keys.Ring is { Shown: true, Target: { } t } ? t.Name : null;

    public void Dispose() => D.Dispose();
}
