using Tidecrest.Framework.Settings;

namespace Tidecrest;

/// <summary>The player's save: typed values over a persistent key/value store.</summary>
public sealed partial class PersistentDataComponent
{
    private readonly IKeyValueStore m_Store;

    public PersistentDataComponent(IKeyValueStore store)
    {
        m_Store = store;
    }

    public IKeyValueStore Store => m_Store;
}
