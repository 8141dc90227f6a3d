namespace Tidecrest.Framework;

/// <summary>An object that can be recycled through <see cref="ReferencePool"/>.</summary>
public interface IReference
{
    /// <summary>Called when the object goes back to the pool.</summary>
    void Clear();
}

/// <summary>
/// Per-type pools of reusable objects. Events and load results are taken from here and handed back
/// after use, so steady-state firing allocates nothing.
/// </summary>
public static class ReferencePool
{
    private sealed class Collection
    {
        public readonly Stack<IReference> Free = new();
        public int Using;
        public int Acquired;
        public int Released;
    }

    private static readonly Dictionary<Type, Collection> s_Collections = new();
    private static readonly object s_Lock = new();

    public static T Acquire<T>() where T : class, IReference, new()
    {
        lock (s_Lock)
        {
            var c = Get(typeof(T));
            c.Using++;
            c.Acquired++;
            if (c.Free.Count > 0) return (T)c.Free.Pop();
        }
        return new T();
    }

    public static void Release(IReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        reference.Clear();
        lock (s_Lock)
        {
            var c = Get(reference.GetType());
            c.Using--;
            c.Released++;
            c.Free.Push(reference);
        }
    }

    /// <summary>How many objects of the type wait in the pool.</summary>
    public static int FreeCount<T>() where T : class, IReference
    {
        lock (s_Lock) return Get(typeof(T)).Free.Count;
    }

    public static void ClearAll()
    {
        lock (s_Lock) s_Collections.Clear();
    }

    private static Collection Get(Type type)
    {
        if (!s_Collections.TryGetValue(type, out var c))
        {
            c = new Collection();
            s_Collections.Add(type, c);
        }
        return c;
    }
}
