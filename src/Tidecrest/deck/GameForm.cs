using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>The main screen. For now it frames the sea; the deck, tools and panels grow on it.</summary>
public sealed class GameForm : UGuiForm
{
    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
    }
}
