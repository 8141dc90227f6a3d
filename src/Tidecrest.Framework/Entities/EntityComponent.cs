/*
 * Runs the life of entities from show to hide. ShowEntity takes a hidden instance from the group's
 * pool or starts a template load; pooled and freshly loaded instances both go through
 * ShowInternal, which registers the entity, calls its logic and queues a shown event. HideInternal
 * undoes this, children first, and offers the instance back to the pool. m_Entities and
 * m_UpdateOrder hold the same shown entities and change together. A group must exist before an
 * entity is shown in it, and exceptions from init, show, update and hide callbacks are logged, not
 * passed on.
 */
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Entities;

/// <summary>
/// The behaviour of a shown entity, attached to the entity's node. The entity manager drives it:
/// init once, then show, update each frame, hide; the object may be reused for a later show.
/// </summary>
public abstract class EntityLogic : ManagedLogic
{
    private EntityInstance? m_Entity;

    public EntityInstance Entity => m_Entity ?? throw new InvalidOperationException("The logic has no entity.");
    internal void Bind(EntityInstance entity) => m_Entity = entity;

    protected override Engine Engine => Entity.Manager.Framework;

    protected internal virtual void OnInit(object? userData) { }
    /// <summary>
    /// The base call marks the logic available and activates the node, which Loaded leaves
    /// inactive; an override that skips it has to do both itself.
    /// </summary>
    protected internal virtual void OnShow(object? userData) { Available = true; Transform.SetActive(true); }
    protected internal virtual void OnHide(bool isShutdown, object? userData) { Available = false; }
    protected internal virtual void OnAttached(EntityLogic childEntity, Node parentTransform, object? userData) { }
    protected internal virtual void OnDetached(EntityLogic childEntity, object? userData) { }
    /// <summary>
    /// The reparenting itself happens here and not in AttachEntity, so an override that leaves out
    /// the base call gets the link between the entities but no move of the node.
    /// </summary>
    protected internal virtual void OnAttachTo(EntityLogic parentEntity, Node parentTransform, object? userData) { Transform.SetParent(parentTransform); }
    protected internal virtual void OnDetachFrom(EntityLogic parentEntity, object? userData) { }
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }
}

/// <summary>A shown entity: its serial id, asset, group, node and logic.</summary>
public sealed class EntityInstance
{
    internal EntityInstance(EntityComponent manager, int id, string assetName, EntityGroup group, Node node, EntityLogic logic)
    {
        Manager = manager;
        Id = id;
        EntityAssetName = assetName;
        Group = group;
        Node = node;
        Logic = logic;
    }

    public EntityComponent Manager { get; }
    /// <summary>
    /// Changes when a pooled instance is shown again: the id belongs to one showing, not to the
    /// object.
    /// </summary>
    public int Id { get; internal set; }
    public string EntityAssetName { get; }
    public EntityGroup Group { get; }
    public Node Node { get; }
    public EntityLogic Logic { get; internal set; }
    /// <summary>
    /// Whether the current Logic object has been given OnInit. It stays true through the pool and
    /// is reset when ShowInternal swaps the logic, so init runs once per logic object.
    /// </summary>
    internal bool Initialized;
    internal EntityInstance? ParentEntity;
    internal readonly List<EntityInstance> ChildEntities = new();
}

/// <summary>A group of entities with its own node and its own pool of hidden objects.</summary>
public sealed class EntityGroup
{
    internal readonly InstancePool<EntityInstance> Pool = new();

    internal EntityGroup(string name, Node node, int poolCapacity)
    {
        Name = name;
        Node = node;
        PoolCapacity = poolCapacity;
    }

    public string Name { get; }
    public Node Node { get; }
    /// <summary>
    /// Read at each hide, so a new value applies from the next Put on.
    /// </summary>
    public int PoolCapacity { get; set; }
    public int EntityCount { get; internal set; }
    public int PooledCount => Pool.Count;
}

public sealed class EntityShownEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<EntityShownEvent>.Value;
    public override int Id => EventId;
    public EntityInstance? Entity { get; set; }
    public Type? EntityLogicType { get; set; }
    public object? UserData { get; set; }
    public override void Clear() { Entity = null; EntityLogicType = null; UserData = null; }
}

public sealed class EntityShowFailedEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<EntityShowFailedEvent>.Value;
    public override int Id => EventId;
    public int EntityId { get; set; }
    public string EntityAssetName { get; set; } = string.Empty;
    public string ErrorMessage { get; set; } = string.Empty;
    public object? UserData { get; set; }
    public override void Clear() { EntityAssetName = ErrorMessage = string.Empty; UserData = null; }
}

public sealed class EntityHiddenEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<EntityHiddenEvent>.Value;
    public override int Id => EventId;
    /// <summary>
    /// The id is copied because the instance may be in use again before delivery: hidden as 7 and
    /// reshown as 9, it still has to be reported as 7.
    /// </summary>
    public int EntityId { get; set; }
    public string EntityAssetName { get; set; } = string.Empty;
    public object? UserData { get; set; }
    public override void Clear() { EntityAssetName = string.Empty; UserData = null; }
}

/// <summary>
/// The entity manager: shows entities by serial id with a logic class and user data, hides them by
/// id, pools hidden objects per group and asset, and updates the shown ones each frame.
/// </summary>
public sealed class EntityComponent
{
    private sealed class LoadingInfo
    {
        public int Id;
        public required string AssetName;
        public required EntityGroup Group;
        public required Type LogicType;
        public object? UserData;
    }

    private readonly Dictionary<string, EntityGroup> m_Groups = new(StringComparer.Ordinal);
    private readonly Dictionary<int, EntityInstance> m_Entities = new();
    private readonly List<EntityInstance> m_UpdateOrder = new();
    private readonly TemplateLoads<LoadingInfo> m_Loading;
    private readonly EventComponent m_Event;
    private readonly Node m_Root;
    private readonly List<EntityInstance> m_UpdateSnapshot = new();

    public EntityComponent(Engine framework, ResourceComponent resource, EventComponent events, SceneGraph graph)
    {
        Framework = framework;
        m_Event = events;
        m_Root = graph.Root.CreateChild("Entities");
        m_Loading = new TemplateLoads<LoadingInfo>(resource, Loaded, Fail);
    }

    public Engine Framework { get; }
    public Node Root => m_Root;
    public int EntityCount => m_Entities.Count;
    public int LoadingCount => m_Loading.Count;

    public bool AddEntityGroup(string name, int poolCapacity = 64)
    {
        if (m_Groups.ContainsKey(name)) return false;
        m_Groups.Add(name, new EntityGroup(name, m_Root.CreateChild(name), poolCapacity));
        return true;
    }

    public bool HasEntityGroup(string name) => m_Groups.ContainsKey(name);
    public EntityGroup? GetEntityGroup(string name) => m_Groups.GetValueOrDefault(name);

    public bool HasEntity(int entityId) => m_Entities.ContainsKey(entityId);
    public bool IsLoadingEntity(int entityId) => m_Loading.Contains(entityId);
    public EntityInstance? GetEntity(int entityId) => m_Entities.GetValueOrDefault(entityId);
    public EntityInstance[] GetAllLoadedEntities() => m_Entities.Values.ToArray();
    /// <summary>
    /// A lazy query over the live dictionary; showing an entity while enumerating breaks the
    /// enumeration. Copy the result first if the loop does so.
    /// </summary>
    public IEnumerable<EntityInstance> GetEntities(string groupName) => m_Entities.Values.Where(e => e.Group.Name == groupName);

    /// <summary>
    /// Shows an entity. A pooled object of the same asset is reused at once; otherwise its template loads
    /// and the entity appears on a later frame.
    /// </summary>
    public void ShowEntity(int entityId, Type logicType, string assetName, string groupName, int priority, object? userData)
    {
        // An id must be unused among shown and loading entities alike. These checks come before
        // any change, so a call that fails them leaves nothing behind.
        if (!typeof(EntityLogic).IsAssignableFrom(logicType)) throw new ArgumentException($"'{logicType}' is not an entity logic.", nameof(logicType));
        if (m_Entities.ContainsKey(entityId) || m_Loading.Contains(entityId))
            throw new InvalidOperationException($"Entity id '{entityId}' is already exist.");
        if (!m_Groups.TryGetValue(groupName, out var group))
            throw new InvalidOperationException($"Entity group '{groupName}' is not exist.");

        if (group.Pool.TryTake(assetName, out var pooled))
        {
            // With a pooled instance the logic's callbacks have run by the time ShowEntity
            // returns; on the loading path they run from Loaded. Either way the shown event waits
            // in the queue.
            pooled.Id = entityId;
            ShowInternal(pooled, logicType, userData);
            return;
        }

        m_Loading.Load(entityId, assetName, new LoadingInfo { Id = entityId, AssetName = assetName, Group = group, LogicType = logicType, UserData = userData }, priority);
    }

    private void Loaded(LoadingInfo li, object asset, float duration)
    {
        var node = TemplateLoads<LoadingInfo>.Instantiate(asset, out var error);
        if (node == null)
        {
            Fail(li, error);
            return;
        }
        // Kept inactive while the logic is added and bound; the base OnShow turns the node on.
        node.SetActive(false);
        node.SetParent(li.Group.Node);
        var logic = (EntityLogic)node.AddComponent(li.LogicType);
        var entity = new EntityInstance(this, li.Id, li.AssetName, li.Group, node, logic);
        logic.Bind(entity);
        ShowInternal(entity, li.LogicType, li.UserData);
    }

    private void Fail(LoadingInfo li, string message)
    {
        var e = m_Event.Acquire<EntityShowFailedEvent>();
        e.EntityId = li.Id;
        e.EntityAssetName = li.AssetName;
        e.ErrorMessage = message;
        e.UserData = li.UserData;
        m_Event.Fire(this, e);
        Log.Warning("Show entity '{0}' failure: {1}", li.AssetName, message);
    }

    private void ShowInternal(EntityInstance entity, Type logicType, object? userData)
    {
        // An asset can be shown with a different logic than last time. The match is on the exact
        // type: an instance pooled with logic A and asked for with B loses A, gets a bound B, and
        // has OnInit run on it below.
        if (entity.Logic.GetType() != logicType)
        {
            entity.Node.RemoveComponent(entity.Logic);
            var logic = (EntityLogic)entity.Node.AddComponent(logicType);
            logic.Bind(entity);
            entity.Logic = logic;
            entity.Initialized = false;
        }
        entity.Node.SetParent(entity.Group.Node);
        m_Entities.Add(entity.Id, entity);
        m_UpdateOrder.Add(entity);
        entity.Group.EntityCount++;
        try
        {
            if (!entity.Initialized)
            {
                // Set before the call, so an OnInit that throws is not run again on a later show.
                // The exception also skips OnShow this time, but the entity stays registered and
                // its shown event is still queued.
                entity.Initialized = true;
                entity.Logic.OnInit(userData);
            }
            entity.Logic.OnShow(userData);
        }
        catch (Exception ex)
        {
            Log.Error("Show entity '{0}' ({1}) failed: {2}", entity.EntityAssetName, entity.Id, ex);
        }
        var e = m_Event.Acquire<EntityShownEvent>();
        e.Entity = entity;
        e.EntityLogicType = logicType;
        e.UserData = userData;
        m_Event.Fire(this, e);
    }

    /// <summary>Hides a shown entity, or cancels one that is still loading.</summary>
    public void HideEntity(int entityId, object? userData = null)
    {
        // A load that is cancelled ends here: no logic is called and no hidden event is queued, as
        // the entity was never shown.
        if (m_Loading.Cancel(entityId)) return;
        if (!m_Entities.TryGetValue(entityId, out var entity))
        {
            Log.Warning("Can not find entity '{0}'.", entityId);
            return;
        }
        HideInternal(entity, false, userData);
    }

    public void HideEntity(EntityLogic logic, object? userData = null) => HideEntity(logic.Entity.Id, userData);

    private void HideInternal(EntityInstance entity, bool isShutdown, object? userData)
    {
        // Works on a copy because hiding a child detaches it, which removes it from ChildEntities.
        // For a parent with two children, both are detached and hidden before the parent's own
        // OnHide.
        foreach (var child in entity.ChildEntities.ToArray()) HideInternal(child, isShutdown, userData);
        if (entity.ParentEntity != null) DetachInternal(entity, userData);
        m_Entities.Remove(entity.Id);
        m_UpdateOrder.Remove(entity);
        entity.Group.EntityCount--;
        try
        {
            entity.Logic.OnHide(isShutdown, userData);
        }
        catch (Exception ex)
        {
            Log.Error("Hide entity '{0}' ({1}) failed: {2}", entity.EntityAssetName, entity.Id, ex);
        }
        entity.Logic.PutAway();
        entity.Node.SetParent(entity.Group.Node);
        // During shutdown nothing is pooled and no event is queued.
        if (isShutdown) return;

        // Put returning false means the pool did not take the instance, so its node is destroyed.
        if (!entity.Group.Pool.Put(entity.EntityAssetName, entity, entity.Group.PoolCapacity)) entity.Node.Destroy();

        var e = m_Event.Acquire<EntityHiddenEvent>();
        e.EntityId = entity.Id;
        e.EntityAssetName = entity.EntityAssetName;
        e.UserData = userData;
        m_Event.Fire(this, e);
    }

    public void HideAllLoadedEntities()
    {
        // Iterates a copy, and checks the id again because hiding a parent also hides its
        // children, which may come later in the copy.
        foreach (var e in m_UpdateOrder.ToArray())
            if (m_Entities.ContainsKey(e.Id)) HideInternal(e, false, null);
    }

    public void HideAllLoadingEntities()
    {
        m_Loading.CancelAll();
    }

    /// <summary>Makes a shown entity follow another: its node goes under the parent's node (or a path below it).</summary>
    public void AttachEntity(int childId, int parentId, string? parentTransformPath = null, object? userData = null)
    {
        if (!m_Entities.TryGetValue(childId, out var child) || !m_Entities.TryGetValue(parentId, out var parent)) return;
        if (child.ParentEntity != null) DetachInternal(child, userData);
        // A path that finds nothing falls back to the parent's own node.
        var parentTransform = string.IsNullOrEmpty(parentTransformPath) ? parent.Node : parent.Node.Find(parentTransformPath) ?? parent.Node;
        // Both sides of the link are set before the callbacks, so a callback that detaches or
        // hides finds it complete. The child is told first, and its base OnAttachTo moves the
        // node.
        child.ParentEntity = parent;
        parent.ChildEntities.Add(child);
        child.Logic.OnAttachTo(parent.Logic, parentTransform, userData);
        parent.Logic.OnAttached(child.Logic, parentTransform, userData);
    }

    public void DetachEntity(int childId, object? userData = null)
    {
        if (m_Entities.TryGetValue(childId, out var child) && child.ParentEntity != null) DetachInternal(child, userData);
    }

    private void DetachInternal(EntityInstance child, object? userData)
    {
        var parent = child.ParentEntity!;
        parent.ChildEntities.Remove(child);
        child.ParentEntity = null;
        child.Node.SetParent(child.Group.Node, worldPositionStays: true);
        child.Logic.OnDetachFrom(parent.Logic, userData);
        parent.Logic.OnDetached(child.Logic, userData);
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Callbacks may show or hide entities, which changes m_UpdateOrder, so the loop runs over
        // a copy in a reused list. An instance created during the loop gets its first update on
        // the next call.
        m_UpdateSnapshot.Clear();
        m_UpdateSnapshot.AddRange(m_UpdateOrder);
        foreach (var e in m_UpdateSnapshot)
        {
            // Skips entities hidden earlier in this pass. The reference check covers an id taken
            // over meanwhile: if 5 was hidden and another instance is now 5, the old one is not
            // updated.
            if (!m_Entities.TryGetValue(e.Id, out var live) || live != e) continue;
            try
            {
                e.Logic.OnUpdate(elapseSeconds, realElapseSeconds);
            }
            catch (Exception ex)
            {
                Log.Error("Update entity '{0}' ({1}) failed: {2}", e.EntityAssetName, e.Id, ex);
            }
        }
    }

    public void Shutdown()
    {
        // Passes true for isShutdown, so OnHide can tell the end of the manager from an ordinary
        // hide.
        foreach (var e in m_UpdateOrder.ToArray())
            if (m_Entities.ContainsKey(e.Id)) HideInternal(e, true, null);
        HideAllLoadingEntities();
    }
}
