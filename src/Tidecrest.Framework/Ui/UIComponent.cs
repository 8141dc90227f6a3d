/*
 * Opens, stacks, updates and closes screens that live in named groups. OpenUIForm starts a load
 * and returns a serial id at once; when the load ends, Loaded takes a closed form from the pool or
 * builds one from the asset, and Open puts it on top of its group. Refresh then walks that group
 * from the top, works out depth, pause and cover, and calls the logic's hooks where a state
 * changed. Closing takes the form out of its group, runs OnClose, pools it by asset name and fires
 * an event. A group must be added before a form can open in it.
 */
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework.Ui;

/// <summary>
/// The behaviour of a form (a screen), attached to the form's root node and driven by the form manager.
/// </summary>
public abstract class UIFormLogic : ManagedLogic
{
    /// <summary>
    /// Null until Loaded calls Bind, so UIForm and Engine throw if they are used earlier, for
    /// example from a constructor.
    /// </summary>
    private UIForm? m_UIForm;

    public UIForm UIForm => m_UIForm ?? throw new InvalidOperationException("The logic has no form.");
    internal void Bind(UIForm form) => m_UIForm = form;

    protected override Engine Engine => UIForm.Manager.Framework;

    /// <summary>
    /// Runs once in the life of the form object, before its first OnOpen. A form reused from the
    /// pool skips it, so the user data of a later opening reaches OnOpen alone.
    /// </summary>
    protected internal virtual void OnInit(object? userData) { }
    /// <summary>
    /// Loaded leaves a newly built node inactive, and this is what shows it. An override that skips
    /// the base call must activate the node itself.
    /// </summary>
    protected internal virtual void OnOpen(object? userData) { Available = true; Transform.SetActive(true); }
    /// <summary>
    /// The form has already left its group's list when this runs. With isShutdown true, no refresh,
    /// pooling or closed event follows.
    /// </summary>
    protected internal virtual void OnClose(bool isShutdown, object? userData) { Available = false; }
    /// <summary>
    /// A paused form gets no OnUpdate. Refresh calls OnCover before OnPause on the way down, and
    /// OnResume before OnReveal on the way back.
    /// </summary>
    protected internal virtual void OnPause() { }
    protected internal virtual void OnResume() { }
    protected internal virtual void OnCover() { }
    protected internal virtual void OnReveal() { }
    protected internal virtual void OnRefocus(object? userData) { }
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }
    /// <summary>
    /// The top form has the highest depthInUIGroup and the bottom one has 1. Called when the form's
    /// number differs from the one it last had.
    /// </summary>
    protected internal virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) { }
}

/// <summary>An open (or pooled) form.</summary>
public sealed class UIForm
{
    internal UIForm(UIComponent manager, int serialId, string assetName, UIGroup group, Node node, UIFormLogic logic)
    {
        Manager = manager;
        SerialId = serialId;
        UIFormAssetName = assetName;
        UIGroup = group;
        Node = node;
        Logic = logic;
    }

    public UIComponent Manager { get; }
    /// <summary>
    /// Replaced when a pooled form is reused, so an id belongs to one opening and not to the form
    /// object.
    /// </summary>
    public int SerialId { get; internal set; }
    public string UIFormAssetName { get; }
    public UIGroup UIGroup { get; internal set; }
    public Node Node { get; }
    public UIFormLogic Logic { get; }
    public int DepthInUIGroup { get; internal set; }
    public bool PauseCoveredUIForm { get; internal set; }
    /// <summary>
    /// Stays true while the form is pooled, unlike Paused and Covered, which Open resets. Those two
    /// record what the logic was last told, so Refresh can call a hook on a change and not on each
    /// pass.
    /// </summary>
    internal bool Initialized;
    internal bool Paused;
    internal bool Covered;
}

/// <summary>Sets the drawing depth of a form group.</summary>
public interface IFormGroupHelper
{
    void SetDepth(Node groupNode, int depth);
}

/// <summary>A group of forms: a depth among groups and a stack of forms, the last opened on top.</summary>
public sealed class UIGroup
{
    internal readonly List<UIForm> Forms = new(); // top first
    private int m_Depth;

    internal UIGroup(string name, int depth, Node node, IFormGroupHelper? helper)
    {
        Name = name;
        Node = node;
        Helper = helper;
        // Set last and through the property, because the setter passes Node to Helper and both
        // must already be in place.
        Depth = depth;
    }

    public string Name { get; }
    public Node Node { get; }
    public IFormGroupHelper? Helper { get; }
    /// <summary>
    /// Starting value of the pause flag in Refresh: while true, even the top form is covered and
    /// paused.
    /// </summary>
    public bool Pause { get; set; }
    public int Depth
    {
        get => m_Depth;
        set
        {
            m_Depth = value;
            Helper?.SetDepth(Node, value);
        }
    }

    public int UIFormCount => Forms.Count;
    public UIForm? CurrentUIForm => Forms.Count > 0 ? Forms[0] : null;
    // Plain loops: these are asked many times a frame, and a lambda over the list allocates each time.
    public bool HasUIForm(string assetName) => GetUIForm(assetName) != null;
    public bool HasUIForm(int serialId) => GetUIForm(serialId) != null;
    /// <summary>
    /// When several open forms share the asset name, the one nearest the top is returned.
    /// </summary>
    public UIForm? GetUIForm(string assetName)
    {
        var forms = Forms;
        for (int i = 0; i < forms.Count; i++)
            if (forms[i].UIFormAssetName == assetName) return forms[i];
        return null;
    }
    public UIForm? GetUIForm(int serialId)
    {
        var forms = Forms;
        for (int i = 0; i < forms.Count; i++)
            if (forms[i].SerialId == serialId) return forms[i];
        return null;
    }
    public UIForm[] GetAllUIForms() => Forms.ToArray();
}

/// <summary>
/// Fired at the end of Open, after the group is refreshed. An exception in OnInit or OnOpen is
/// logged and this event is still fired.
/// </summary>
public sealed class FormOpenedEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<FormOpenedEvent>.Value;
    public override int Id => EventId;
    public UIForm? UIForm { get; set; }
    public float Duration { get; set; }
    public object? UserData { get; set; }
    public override void Clear() { UIForm = null; UserData = null; }
}

public sealed class FormOpenFailedEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<FormOpenFailedEvent>.Value;
    public override int Id => EventId;
    public int SerialId { get; set; }
    public string UIFormAssetName { get; set; } = string.Empty;
    public string UIGroupName { get; set; } = string.Empty;
    public string ErrorMessage { get; set; } = string.Empty;
    public object? UserData { get; set; }
    public override void Clear() { UIFormAssetName = UIGroupName = ErrorMessage = string.Empty; UserData = null; }
}

/// <summary>
/// Carries the id and asset name instead of the form, which is already back in the pool when this
/// is fired.
/// </summary>
public sealed class FormClosedEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<FormClosedEvent>.Value;
    public override int Id => EventId;
    public int SerialId { get; set; }
    public string UIFormAssetName { get; set; } = string.Empty;
    public UIGroup? UIGroup { get; set; }
    public object? UserData { get; set; }
    public override void Clear() { UIFormAssetName = string.Empty; UIGroup = null; UserData = null; }
}

/// <summary>
/// The form manager: groups with depths; opening a form by asset with user data loads its template
/// (or reuses a closed one) and opens it on a later frame; closing puts it back in the pool.
/// </summary>
public sealed class UIComponent
{
    /// <summary>
    /// Keeps the arguments of one OpenUIForm call until its load ends. The group is looked up at
    /// the call, not when the load finishes.
    /// </summary>
    private sealed class LoadingInfo
    {
        public int SerialId;
        public required string AssetName;
        public required UIGroup Group;
        public bool PauseCovered;
        public object? UserData;
    }

    private readonly Dictionary<string, UIGroup> m_Groups = new(StringComparer.Ordinal);
    private readonly TemplateLoads<LoadingInfo> m_Loading;
    /// <summary>
    /// Keyed by asset name alone, so a form closed in one group can be reopened in another.
    /// </summary>
    private readonly InstancePool<UIForm> m_Pool = new();
    private readonly EventComponent m_Event;
    private readonly Node m_Root;
    /// <summary>
    /// Reused by each Update to avoid allocating a list per frame; its content matters only during
    /// that call.
    /// </summary>
    private readonly List<UIForm> m_UpdateSnapshot = new();
    private int m_Serial;

    public UIComponent(Engine framework, ResourceComponent resource, EventComponent events, SceneGraph graph)
    {
        Framework = framework;
        m_Event = events;
        m_Root = graph.Root.CreateChild("UI Form Instances");
        m_Loading = new TemplateLoads<LoadingInfo>(resource, Loaded, Fail);
    }

    public Engine Framework { get; }
    public Node Root => m_Root;
    public int UIGroupCount => m_Groups.Count;
    /// <summary>Component type added to every form group's node (the game's group helper).</summary>
    public Func<IFormGroupHelper>? GroupHelperFactory { get; set; }

    /// <summary>
    /// A name already in use returns false and leaves the existing group and its depth as they
    /// were.
    /// </summary>
    public bool AddUIGroup(string name, int depth = 0)
    {
        if (m_Groups.ContainsKey(name)) return false;
        var node = m_Root.CreateChild("UI Group - " + name);
        var group = new UIGroup(name, depth, node, GroupHelperFactory?.Invoke());
        // Added before the sort below so the new group takes part in it. Each node in turn becomes
        // the last sibling, so depths 0, 10 and 5 end up in the order 0, 5, 10.
        m_Groups.Add(name, group);
        // Groups draw in order of depth.
        foreach (var g in m_Groups.Values.OrderBy(g => g.Depth)) g.Node.SetAsLastSibling();
        return true;
    }

    public bool HasUIGroup(string name) => m_Groups.ContainsKey(name);
    public UIGroup? GetUIGroup(string name) => m_Groups.GetValueOrDefault(name);
    public UIGroup[] GetAllUIGroups() => m_Groups.Values.ToArray();

    public bool IsLoadingUIForm(int serialId) => m_Loading.Contains(serialId);
    public bool IsLoadingUIForm(string assetName) => m_Loading.Infos.Any(l => l.AssetName == assetName);
    public bool HasUIForm(int serialId) => GetUIForm(serialId) != null;
    public bool HasUIForm(string assetName) => GetUIForm(assetName) != null;
    public UIForm? GetUIForm(int serialId)
    {
        foreach (var g in m_Groups.Values)
            if (g.GetUIForm(serialId) is { } f) return f;
        return null;
    }
    public UIForm? GetUIForm(string assetName)
    {
        foreach (var g in m_Groups.Values)
            if (g.GetUIForm(assetName) is { } f) return f;
        return null;
    }
    public UIForm[] GetAllLoadedUIForms() => m_Groups.Values.SelectMany(g => g.Forms).ToArray();
    public int[] GetAllLoadingUIFormSerialIds() => m_Loading.Ids;
    public string[] GetAllLoadingUIFormAssetNames() => m_Loading.Infos.Select(l => l.AssetName).ToArray();

    /// <summary>
    /// Opens a form; it opens on a later frame. Returns its serial id, or 0 when the group does not
    /// exist (logged; nothing is opened).
    /// </summary>
    public int OpenUIForm(string assetName, string groupName, int priority, bool pauseCoveredUIForm, object? userData)
    {
        // TryGetValue throws on a null key, so a null group name is looked up as an empty one and
        // ends in the logged failure.
        if (!m_Groups.TryGetValue(groupName ?? string.Empty, out var group))
        {
            Log.Error("Can not open UI form '{0}': UI group '{1}' is not exist.", assetName, groupName);
            return 0;
        }
        // Incremented before use, so the first id is 1 and 0 stays free to mean failure.
        int serial = ++m_Serial;
        var info = new LoadingInfo { SerialId = serial, AssetName = assetName, Group = group, PauseCovered = pauseCoveredUIForm, UserData = userData };
        m_Loading.Load(serial, assetName, info, priority);
        return serial;
    }

    private void Loaded(LoadingInfo li, object asset, float duration)
    {
        // The pool is asked when the load ends, not when the form was requested, so a form closed
        // in the meantime can be reused. The loaded asset is then not instantiated.
        if (m_Pool.TryTake(li.AssetName, out var form))
        {
            // From here the id of the form's previous opening finds nothing, and closing by that
            // old id can't close this new opening.
            form.SerialId = li.SerialId;
            form.UIGroup = li.Group;
        }
        else
        {
            var node = TemplateLoads<LoadingInfo>.Instantiate(asset, out var error);
            if (node == null)
            {
                Fail(li, error);
                return;
            }
            var logic = node.GetComponent<UIFormLogic>();
            if (logic == null)
            {
                Fail(li, $"UI form '{li.AssetName}' has no form logic.");
                // No UIForm owns this instance yet, so nothing else here would remove it from the
                // scene.
                node.Destroy();
                return;
            }
            // Keeps the node hidden through OnInit until OnOpen activates it.
            node.SetActive(false);
            form = new UIForm(this, li.SerialId, li.AssetName, li.Group, node, logic);
            logic.Bind(form);
        }
        Open(form, li, duration);
    }

    /// <summary>
    /// Shared by failed loads, failed instantiation and a missing form logic. The event's SerialId
    /// lets a caller match it to the id that OpenUIForm returned.
    /// </summary>
    private void Fail(LoadingInfo li, string message)
    {
        Log.Warning("Open UI form '{0}' failure: {1}", li.AssetName, message);
        var e = m_Event.Acquire<FormOpenFailedEvent>();
        e.SerialId = li.SerialId;
        e.UIFormAssetName = li.AssetName;
        e.UIGroupName = li.Group.Name;
        e.ErrorMessage = message;
        e.UserData = li.UserData;
        m_Event.Fire(this, e);
    }

    private void Open(UIForm form, LoadingInfo li, float duration)
    {
        form.PauseCoveredUIForm = li.PauseCovered;
        // Cleared without calling OnResume or OnReveal: a form closed while paused starts its next
        // opening afresh, and Refresh sets the flags again if needed.
        form.Paused = false;
        form.Covered = false;
        form.Node.SetParent(li.Group.Node);
        form.Node.SetAsLastSibling();
        // Inserted before the logic runs, so OnInit and OnOpen can already find the form by id. It
        // stays in the group even if they throw.
        li.Group.Forms.Insert(0, form);
        try
        {
            if (!form.Initialized)
            {
                // Set before the call, so an OnInit that throws is not run again at the next
                // opening.
                form.Initialized = true;
                form.Logic.OnInit(li.UserData);
            }
            form.Logic.OnOpen(li.UserData);
        }
        catch (Exception ex)
        {
            Log.Error("Open UI form '{0}' failed: {1}", li.AssetName, ex);
        }
        // Runs after OnOpen, so the first depth, cover and pause hooks reach a logic that is
        // already open. This also covers the form that was on top before.
        Refresh(li.Group);
        var e = m_Event.Acquire<FormOpenedEvent>();
        e.UIForm = form;
        e.Duration = duration;
        e.UserData = li.UserData;
        m_Event.Fire(this, e);
    }

    public void CloseUIForm(int serialId, object? userData = null)
    {
        // A form that is still loading is cancelled here and the method ends, with no OnClose and
        // no closed event from this class.
        if (m_Loading.Cancel(serialId)) return;
        var form = GetUIForm(serialId);
        if (form == null)
        {
            Log.Warning("Can not find UI form '{0}'.", serialId);
            return;
        }
        CloseInternal(form, false, userData);
    }

    /// <summary>
    /// Goes by id, so a form that is already closed is not found and gives only the warning.
    /// </summary>
    public void CloseUIForm(UIForm form, object? userData = null) => CloseUIForm(form.SerialId, userData);
    public void CloseUIForm(UIFormLogic logic, object? userData = null) => CloseUIForm(logic.UIForm.SerialId, userData);

    private void CloseInternal(UIForm form, bool isShutdown, object? userData)
    {
        var group = form.UIGroup;
        // False means the form was closed already. This stops a second close, such as a logic
        // closing itself again from OnClose, from pooling it twice.
        if (!group.Forms.Remove(form)) return;
        try
        {
            form.Logic.OnClose(isShutdown, userData);
        }
        catch (Exception ex)
        {
            Log.Error("Close UI form '{0}' failed: {1}", form.UIFormAssetName, ex);
        }
        // Outside the try block so that it also runs when OnClose threw.
        form.Logic.PutAway();
        if (isShutdown) return;
        // The form is out of the list by now, so the one below it can be resumed and revealed.
        Refresh(group);
        m_Pool.Put(form.UIFormAssetName, form);
        var e = m_Event.Acquire<FormClosedEvent>();
        e.SerialId = form.SerialId;
        e.UIFormAssetName = form.UIFormAssetName;
        e.UIGroup = group;
        e.UserData = userData;
        m_Event.Fire(this, e);
    }

    public void CloseAllLoadedUIForms(object? userData = null)
    {
        // Works on an array copy, since CloseInternal changes the groups' lists during the loop.
        foreach (var f in GetAllLoadedUIForms()) CloseInternal(f, false, userData);
    }

    public void CloseAllLoadingUIForms()
    {
        m_Loading.CancelAll();
    }

    /// <summary>Brings an open form to the top of its group.</summary>
    public void RefocusUIForm(UIForm form, object? userData = null)
    {
        var group = form.UIGroup;
        // A form that is not open in its group, such as a pooled one, is left alone.
        if (!group.Forms.Remove(form)) return;
        group.Forms.Insert(0, form);
        form.Node.SetAsLastSibling();
        // Done before OnRefocus, so the logic has been resumed and revealed by the time it is
        // told.
        Refresh(group);
        form.Logic.OnRefocus(userData);
    }

    /// <summary>Recomputes depth, pause and cover of every form in the group (top first).</summary>
    private void Refresh(UIGroup group)
    {
        // Both flags pass from the top form downwards. With A on top of B and C, where B pauses
        // what it covers: A gets depth 3 and is uncovered, B gets depth 2 and is covered but still
        // runs, and C gets depth 1 and is both covered and paused.
        bool pause = group.Pause;
        bool cover = false;
        int count = group.Forms.Count;
        for (int i = 0; i < count; i++)
        {
            var form = group.Forms[i];
            int depth = count - i;
            if (form.DepthInUIGroup != depth)
            {
                form.DepthInUIGroup = depth;
                form.Logic.OnDepthChanged(group.Depth, depth);
            }
            // Nothing in the loop clears the flag once it is set, so the remaining forms below
            // take this branch too.
            if (pause)
            {
                if (!form.Covered) { form.Covered = true; form.Logic.OnCover(); }
                if (!form.Paused) { form.Paused = true; form.Logic.OnPause(); }
                continue;
            }
            if (form.Paused) { form.Paused = false; form.Logic.OnResume(); }
            // Set after the form's own pause check, so it pauses the forms below and not the form
            // itself.
            if (form.PauseCoveredUIForm) pause = true;
            if (cover)
            {
                if (!form.Covered) { form.Covered = true; form.Logic.OnCover(); }
            }
            else
            {
                if (form.Covered) { form.Covered = false; form.Logic.OnReveal(); }
                // The first form to get here is the only one left uncovered.
                cover = true;
            }
        }
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_UpdateSnapshot.Clear();
        // Copies the forms first because OnUpdate may open, close or refocus forms, which changes
        // the lists.
        foreach (var g in m_Groups.Values) m_UpdateSnapshot.AddRange(g.Forms);
        foreach (var f in m_UpdateSnapshot)
        {
            // Checked again for each form, since an earlier OnUpdate in this pass may have closed
            // or paused it.
            if (f.Paused || !f.UIGroup.Forms.Contains(f)) continue;
            try
            {
                f.Logic.OnUpdate(elapseSeconds, realElapseSeconds);
            }
            catch (Exception ex)
            {
                Log.Error("Update UI form '{0}' failed: {1}", f.UIFormAssetName, ex);
            }
        }
    }

    public void Shutdown()
    {
        foreach (var f in GetAllLoadedUIForms()) CloseInternal(f, true, null);
        // Comes after the closing loop, so a load requested from an OnClose above is cancelled as
        // well.
        CloseAllLoadingUIForms();
    }
}
