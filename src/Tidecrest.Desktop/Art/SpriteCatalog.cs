namespace Tidecrest.Desktop.Art;

/// <summary>
/// Every sprite the game draws for itself, by name. Rendering is deterministic: the same
/// name always gives the same pixels.
/// </summary>
public static class SpriteCatalog
{
    private static readonly IReadOnlyDictionary<string, Func<SpriteImage>> Painters = Build();

    /// <summary>Every name the catalogue can draw, grouped by family.</summary>
    public static IReadOnlyList<string> AllNames { get; } = Painters.Keys.ToArray();

    /// <summary>Draws the named sprite, or returns null for a name the catalogue does not know.</summary>
    public static SpriteImage? Render(string name) =>
        Painters.TryGetValue(name, out var paint) ? paint() : null;

    private static IReadOnlyDictionary<string, Func<SpriteImage>> Build()
    {
        var all = new Dictionary<string, Func<SpriteImage>>(StringComparer.Ordinal);
        foreach (var family in new[] { Cannons.Entries(), FishArt.Entries(), Seas.Entries(),
                     Effects.Entries(), Icons.Entries(), Deck.Entries() })
        {
            foreach (var (name, paint) in family) all.Add(name, paint);
        }
        return all;
    }
}
