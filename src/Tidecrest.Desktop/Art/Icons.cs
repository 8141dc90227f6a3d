namespace Tidecrest.Desktop.Art;

internal static class Icons
{
    public static IEnumerable<(string, Func<SpriteImage>)> Entries() { yield break; }
}
