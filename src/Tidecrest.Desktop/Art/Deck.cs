namespace Tidecrest.Desktop.Art;

internal static class Deck
{
    public static IEnumerable<(string, Func<SpriteImage>)> Entries() { yield break; }
}
