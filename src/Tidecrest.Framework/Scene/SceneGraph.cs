namespace Tidecrest.Framework.Scene;

/// <summary>
/// The world: a root node under which scenes, entities and the form root hang. Updates the behaviours
/// of active nodes once a frame.
/// </summary>
public sealed class SceneGraph
{
    private readonly List<Behaviour> m_UpdateList = new();

    public SceneGraph(Engine? framework = null)
    {
        Framework = framework;
        Root = new Node("World") { m_Graph = this };
    }

    public Engine? Framework { get; }
    public Node Root { get; }

    /// <summary>A node by path from the root, such as "Main/Camera".</summary>
    public Node? Find(string path) => Root.Find(path);

    /// <summary>The first active node anywhere with the name (used to address host callbacks).</summary>
    public Node? FindByName(string name)
    {
        foreach (var n in Root.SelfAndDescendants())
            if (n.Name == name) return n;
        return null;
    }

    internal void OnAttached(Node node) { }
    internal void OnDetached(Node node) { }
    internal void OnComponentAdded(Component component) { }
    internal void OnComponentRemoved(Component component) { }

    /// <summary>The structure count the update list was collected at (-1: never).</summary>
    private long m_ListVersion = -1;

    /// <summary>
    /// Updates every enabled behaviour of the active tree, in tree order. The list is collected again only
    /// when something that decides it has changed since (<see cref="Node.StructureVersion"/>), so a frame in
    /// which nothing was added, moved, shown or hidden does not walk the whole tree.
    /// </summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        long version = Node.StructureVersion;
        if (m_ListVersion != version)
        {
            m_UpdateList.Clear();
            Collect(Root);
            m_ListVersion = version;
        }
        foreach (var b in m_UpdateList)
        {
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                b.Update(elapseSeconds, realElapseSeconds);
            }
            catch (Exception ex)
            {
                Log.Error("Update of '{0}' on '{1}' failed: {2}", b.GetType().Name, b.Name, ex);
            }
        }
    }

    private void Collect(Node n)
    {
        if (!n.ActiveInHierarchy) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Enabled) m_UpdateList.Add(b);
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }
}
