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

    /// <summary>
    /// Updates every enabled behaviour of the active tree, in tree order. The list is collected again only
    /// below nodes where something that decides it changed (<see cref="Node.StructureChanged"/>): each node
    /// with children keeps its subtree's list, so a fish shown or a ball hidden walks its own branch and
    /// copies the kept lists of the rest instead of walking the whole tree.
    /// </summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (Root.m_UpdateListStale)
        {
            m_UpdateList.Clear();
            Collect(Root, m_UpdateList);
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

    /// <summary>Adds the enabled behaviours of the node's active subtree, in tree order.</summary>
    private static void Collect(Node n, List<Behaviour> into)
    {
        // A hidden node keeps its mark: what changed below it is collected when it shows again.
        if (!n.ActiveInHierarchy) return;
        var children = n.Children;
        if (children.Count == 0)
        {
            AddOwn(n, into);
            return;
        }
        var kept = n.m_UpdateList;
        if (kept == null || n.m_UpdateListStale)
        {
            kept ??= n.m_UpdateList = new List<Behaviour>();
            kept.Clear();
            AddOwn(n, kept);
            for (int i = 0; i < children.Count; i++) Collect(children[i], kept);
            n.m_UpdateListStale = false;
        }
        into.AddRange(kept);
    }

    private static void AddOwn(Node n, List<Behaviour> into)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Enabled) into.Add(b);
    }
}
