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

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_UpdateList.Clear();
        Collect(Root);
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
