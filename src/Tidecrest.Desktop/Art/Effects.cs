namespace Tidecrest.Desktop.Art;

internal static class Effects
{
    public static readonly HashSet<string> Names = new();
    public static IEnumerable<(string, Func<SpriteImage>)> Entries() { yield break; }
}
