/*
 * Compares type names and namespaces across the engine, game and desktop assemblies by reflection,
 * using Named to pick the types, and lists any clash in the failure message.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Tidecrest.Framework;

namespace Tidecrest.Tests.Framework;

/// <summary>The engine's types have names of their own: none is also the name of a type of the game or of its desktop host.</summary>
public class TypeNameTests
{
    /// <summary>
    /// Nested types are left out, since their outer type already tells them apart, and so are types
    /// the compiler adds, known by their attribute or by a name starting with '&lt;'.
    /// </summary>
    private static IEnumerable<Type> Named(Assembly assembly) =>
        assembly.GetTypes().Where(t => !t.IsNested && !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.StartsWith('<'));

    [Fact]
    public void NoTypeNameIsBothTheEnginesAndTheGamesOrTheHosts()
    {
        // A lookup accepts the same short name from two engine namespaces, where a dictionary
        // would throw.
        var engine = Named(typeof(Engine).Assembly).ToLookup(t => t.Name);
        var others = new[] { typeof(TidecrestGame).Assembly, typeof(Tidecrest.Desktop.Host.DesktopHost).Assembly, typeof(Tidecrest.Desktop.Platform.DesktopPlatform).Assembly };
        var shared = others.SelectMany(Named).Where(t => engine.Contains(t.Name))
            .Select(t => $"{t.FullName} and {engine[t.Name].First().FullName}").Order(StringComparer.Ordinal);
        Assert.True(!shared.Any(), "Names of both: " + string.Join("; ", shared));
    }

    [Fact]
    public void EachAssemblyOfTheHostHasNamespacesOfItsOwn()
    {
        var host = typeof(Tidecrest.Desktop.Host.DesktopHost).Assembly;
        var platform = typeof(Tidecrest.Desktop.Platform.DesktopPlatform).Assembly;
        var hostSpaces = Named(host).Select(t => t.Namespace).ToHashSet();
        // Namespaces must match in full to count, so one nested inside another is no clash.
        var shared = Named(platform).Select(t => t.Namespace).Distinct().Where(hostSpaces.Contains).ToList();
        Assert.True(shared.Count == 0, "Namespaces of both: " + string.Join(", ", shared));
    }
}
