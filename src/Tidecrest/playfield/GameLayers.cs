using Tidecrest.Framework;

namespace Tidecrest;

/// <summary>
/// The game's layers: the collision layers of fish, balls, nets and tools, and the sorting layers the sea
/// and the deck draw on, back to front. Each engine learns them at start-up (<see cref="Register"/>).
/// </summary>
public static class GameLayers
{
    public const int Fish = 1;
    public const int Bullet = 2;
    public const int Net = 3;
    public const int Tool = 4;
    public const int UI = 5;

    private static readonly (int Layer, string Name)[] s_Collision =
    {
        (Fish, "Fish"), (Bullet, "Bullet"), (Net, "Net"), (Tool, "Tool"), (UI, "UI"),
    };

    /// <summary>The sorting layers of world drawing, back to front.</summary>
    public static IReadOnlyList<string> Sorting { get; } = new[] { "Background", "Default", "Fish", "Operation", "Battery", "Effect", "Tip", "Foreground" };

    /// <summary>Names the collision layers and lists the sorting layers in the engine.</summary>
    public static void Register(Engine engine)
    {
        foreach (var (layer, name) in s_Collision) engine.Physics.Layers.Name(layer, name);
        engine.SortingLayers.Set(Sorting.ToArray());
    }
}
