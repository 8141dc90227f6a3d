namespace Tidecrest.Framework;

/// <summary>An object that can be recycled through a <see cref="ReferencePool"/>.</summary>
public interface IReference
{
    /// <summary>Called when the object goes back to the pool.</summary>
    void Clear();
}

/// <summary>
/// Per-type pools of reusable objects. Each engine has its own (<see cref="Engine.References"/>), so two
/// games in one process never hand each other their events. Events and load results are taken from
/// here and handed back after use, so steady-state firing allocates nothing.
/// </summary>
public sealed class ReferencePool
{
    private sealed class Collection
    {
        public readonly Stack<IReference> Free = new();
        public int Using;
        public int Acquired;
        public int Released;
    }

    private readonly Dictionary<Type, Collection> m_Collections = new();
    private readonly object m_Lock = new();

    public T Acquire<T>() where T : class, IReference, new()
    {
        lock (m_Lock)
        {
            var c = Get(typeof(T));
            c.Using++;
            c.Acquired++;
            if (c.Free.Count > 0) return (T)c.Free.Pop();
        }
        return new T();
    }

    public void Release(IReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        reference.Clear();
        lock (m_Lock)
        {
            var c = Get(reference.GetType());
            c.Using--;
            c.Released++;
            c.Free.Push(reference);
        }
    }

    /// <summary>How many objects of the type wait in the pool.</summary>
    public int FreeCount<T>() where T : class, IReference
    {
        lock (m_Lock) return m_Collections.TryGetValue(typeof(T), out var c) ? c.Free.Count : 0;
    }

    /// <summary>How many objects of the type are out of the pool now.</summary>
    public int UsingCount<T>() where T : class, IReference
    {
        lock (m_Lock) return m_Collections.TryGetValue(typeof(T), out var c) ? c.Using : 0;
    }

    /// <summary>How many kinds of object the pool has seen.</summary>
    public int TypeCount
    {
        get { lock (m_Lock) return m_Collections.Count; }
    }

    public void ClearAll()
    {
        lock (m_Lock) m_Collections.Clear();
    }

    private Collection Get(Type type)
    {
        if (!m_Collections.TryGetValue(type, out var c))
        {
            c = new Collection();
            m_Collections.Add(type, c);
        }
        return c;
    }
}
