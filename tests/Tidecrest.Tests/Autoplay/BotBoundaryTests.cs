using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Tidecrest.Autoplay;

namespace Tidecrest.Tests.Autoplay;

/// <summary>
/// The bot plays as a person would: it reads the screen (the engine's scene, widgets and texts) and the
/// game's view of its state, and nothing else of the game, so a change to the game's insides can not
/// break it. Read from the bot's compiled assembly, so no spelling of a name slips past.
/// </summary>
public class BotBoundaryTests
{
    private static readonly string BotAssembly = typeof(Bot).Assembly.Location;

    [Fact]
    public void TheBotUsesNoTypeOfTheGameButTheViewsOwn()
    {
        var allowed = ViewTypes().Select(t => t.FullName!.Replace('+', '/')).ToHashSet(StringComparer.Ordinal);
        var used = GameTypesReferenced(BotAssembly, typeof(IGameView).Assembly.GetName().Name!);
        Assert.Empty(used.Where(name => !allowed.Contains(name)).Order(StringComparer.Ordinal));
        Assert.Contains(typeof(IGameView).FullName!, used);
    }

    [Fact]
    public void TheBotNamesNoSaveKey()
    {
        var keys = KeysOfTheSave();
        Assert.Contains(("Fish_CoinCount", false), keys);
        Assert.Contains(("SlotIsUnlock_", true), keys);
        var named = StringsIn(BotAssembly).Where(s => keys.Any(k => k.Prefix ? s.StartsWith(k.Key, StringComparison.Ordinal) : s == k.Key));
        Assert.Empty(named);
    }

    /// <summary>The game's types a reader of the view meets: the view and what its members give, all the way down.</summary>
    private static HashSet<Type> ViewTypes()
    {
        var game = typeof(IGameView).Assembly;
        var found = new HashSet<Type>();
        var todo = new Stack<Type>();
        todo.Push(typeof(IGameView));
        while (todo.Count > 0)
        {
            var t = todo.Pop();
            if (t.IsGenericType)
            {
                foreach (var a in t.GetGenericArguments()) todo.Push(a);
                continue;
            }
            if (t.IsArray) { todo.Push(t.GetElementType()!); continue; }
            if (t.Assembly != game || !found.Add(t)) continue;
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance)) todo.Push(p.PropertyType);
        }
        return found;
    }

    /// <summary>Every type of the assembly <paramref name="game"/> that the assembly at <paramref name="path"/> refers to, by full name.</summary>
    private static HashSet<string> GameTypesReferenced(string path, string game)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var handle in md.TypeReferences)
        {
            var (assembly, name) = Resolve(md, handle);
            if (assembly == game) names.Add(name);
        }
        return names;

        static (string? Assembly, string Name) Resolve(MetadataReader md, TypeReferenceHandle handle)
        {
            var t = md.GetTypeReference(handle);
            string own = md.GetString(t.Name);
            var scope = t.ResolutionScope;
            if (scope.Kind == HandleKind.TypeReference)
            {
                var (assembly, outer) = Resolve(md, (TypeReferenceHandle)scope);
                return (assembly, outer + "/" + own);
            }
            string ns = md.GetString(t.Namespace);
            string full = ns.Length > 0 ? ns + "." + own : own;
            return scope.Kind == HandleKind.AssemblyReference
                ? (md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)scope).Name), full)
                : (null, full);
        }
    }

    /// <summary>The save's keys; a family of keys (one per slot, per level) by the part they all begin with.</summary>
    private static List<(string Key, bool Prefix)> KeysOfTheSave() =>
        SaveKeys.All.Select(k => (k.Name, k.Indexed)).Append((StatisticsComponent.KeyPrefix, true)).ToList();

    /// <summary>Every text the assembly holds: the literals of its code and the values of its constants.</summary>
    private static List<string> StringsIn(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var texts = new List<string>();
        for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = md.GetNextHandle(h)) texts.Add(md.GetUserString(h));
        for (int row = 1; row <= md.GetTableRowCount(TableIndex.Constant); row++)
        {
            var c = md.GetConstant(MetadataTokens.ConstantHandle(row));
            if (c.TypeCode == ConstantTypeCode.String) texts.Add(md.GetBlobReader(c.Value).ReadUTF16(md.GetBlobReader(c.Value).Length));
        }
        return texts;
    }
}
