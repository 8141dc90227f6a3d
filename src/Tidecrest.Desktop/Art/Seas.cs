namespace Tidecrest.Desktop.Art;

internal static class Seas
{
    public static IEnumerable<(string, Func<SpriteImage>)> Entries() { yield break; }
}
