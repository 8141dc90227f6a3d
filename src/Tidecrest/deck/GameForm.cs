namespace Tidecrest;

/// <summary>The main screen. For now it frames the sea with the resource bar; the deck, tools and panels grow on it.</summary>
public sealed class GameForm : ResourceBarBase
{
}
