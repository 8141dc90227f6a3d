/*
 * Runs a state machine whose states are looked up by their runtime type, plus a component that
 * drives one such machine for procedures. Start picks the first state, Update ticks the current
 * one, and states switch through the protected ChangeState helpers. Enter, leave and destroy run
 * through Guard while Update has its own catch; both end in Report, which drops repeats.
 * ProcedureComponent builds the machine in Initialize, which must come before StartProcedure, and
 * lets go of it in Shutdown.
 */
namespace Tidecrest.Framework.Procedures;

/// <summary>A state of a finite state machine owned by <typeparamref name="TOwner"/>.</summary>
public abstract class FsmState<TOwner> where TOwner : class
{
    protected internal virtual void OnInit(Fsm<TOwner> fsm) { }
    protected internal virtual void OnEnter(Fsm<TOwner> fsm) { }
    protected internal virtual void OnUpdate(Fsm<TOwner> fsm, float elapseSeconds, float realElapseSeconds) { }
    protected internal virtual void OnLeave(Fsm<TOwner> fsm, bool isShutdown) { }
    protected internal virtual void OnDestroy(Fsm<TOwner> fsm) { }

    protected void ChangeState<TState>(Fsm<TOwner> fsm) where TState : FsmState<TOwner> => fsm.ChangeState(typeof(TState));
    protected void ChangeState(Fsm<TOwner> fsm, Type stateType) => fsm.ChangeState(stateType);
}

/// <summary>
/// A finite state machine with a data blackboard shared by all its states. A state whose enter,
/// update or leave throws is logged and the machine goes on: the state stays current (or the change
/// still happens), so one faulty state never stops the frame.
/// </summary>
public sealed class Fsm<TOwner> where TOwner : class
{
    /// <summary>
    /// Keyed by exact runtime type and filled only in the constructor, so a lookup by a base type
    /// finds nothing and callbacks cannot change it while it is enumerated.
    /// </summary>
    private readonly Dictionary<Type, FsmState<TOwner>> m_States = new();
    private readonly Dictionary<string, object?> m_Data = new(StringComparer.Ordinal);
    // The last failure logged per state and callback, so a state failing every frame is logged once.
    private readonly Dictionary<(Type, string), string> m_LastFailure = new();

    public Fsm(string name, TOwner owner, IEnumerable<FsmState<TOwner>> states)
    {
        Name = name;
        Owner = owner;
        foreach (var s in states)
        {
            if (!m_States.TryAdd(s.GetType(), s))
                throw new InvalidOperationException($"FSM '{name}' state '{s.GetType().FullName}' is already exist.");
        }
        // Runs after all states are registered, so OnInit can already find its siblings through
        // GetState. An exception from OnInit is not caught here and leaves the constructor.
        foreach (var s in m_States.Values) s.OnInit(this);
    }

    public string Name { get; }
    public TOwner Owner { get; }
    public FsmState<TOwner>? CurrentState { get; private set; }
    public float CurrentStateTime { get; private set; }
    public bool IsRunning => CurrentState != null;
    public bool IsDestroyed { get; private set; }

    public bool HasState(Type stateType) => m_States.ContainsKey(stateType);
    public FsmState<TOwner>? GetState(Type stateType) => m_States.GetValueOrDefault(stateType);
    public T? GetState<T>() where T : FsmState<TOwner> => (T?)GetState(typeof(T));
    public IReadOnlyCollection<FsmState<TOwner>> AllStates => m_States.Values;

    public void Start(Type stateType)
    {
        if (IsRunning) throw new InvalidOperationException("FSM is running, can not start again.");
        var state = GetState(stateType) ?? throw new InvalidOperationException($"FSM '{Name}' can not start state '{stateType.FullName}' which is not exist.");
        CurrentStateTime = 0f;
        // Set before OnEnter runs, so a state can already call ChangeState from its own OnEnter.
        CurrentState = state;
        Guard(state, "enter", () => state.OnEnter(this));
    }

    internal void ChangeState(Type stateType)
    {
        if (CurrentState == null) throw new InvalidOperationException("Current state is invalid.");
        // The target is looked up before anything is left, so an unknown type throws with the
        // current state untouched. Naming the current type is allowed: the state is left and
        // entered again with its time back at zero.
        var state = GetState(stateType) ?? throw new InvalidOperationException($"FSM '{Name}' can not change state to '{stateType.FullName}' which is not exist.");
        var leaving = CurrentState;
        Guard(leaving, "leave", () => leaving.OnLeave(this, false));
        CurrentStateTime = 0f;
        CurrentState = state;
        Guard(state, "enter", () => state.OnEnter(this));
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Kept in a local because OnUpdate may change the state; a failure after that is still
        // reported against the state that threw.
        var state = CurrentState;
        if (state == null) return;
        // Added before OnUpdate, so the first update after entering, with 0.5 elapsed seconds,
        // sees 0.5 and not 0. A state entered from within OnUpdate starts at 0 and gets its own
        // update on the next call.
        CurrentStateTime += elapseSeconds;
        try
        {
            state.OnUpdate(this, elapseSeconds, realElapseSeconds);
        }
        catch (Exception ex)
        {
            Report(state, "update", ex);
        }
    }

    public void Shutdown()
    {
        var state = CurrentState;
        if (state != null)
        {
            Guard(state, "leave", () => state.OnLeave(this, true));
            CurrentState = null;
        }
        // CurrentState is already null here, and the blackboard is cleared only afterwards, so
        // OnDestroy can still read the shared data.
        foreach (var s in m_States.Values) Guard(s, "destroy", () => s.OnDestroy(this));
        m_Data.Clear();
        IsDestroyed = true;
    }

    private void Guard(FsmState<TOwner> state, string callback, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Report(state, callback, ex);
        }
    }

    private void Report(FsmState<TOwner> state, string callback, Exception ex)
    {
        var key = (state.GetType(), callback);
        var text = ex.GetType().FullName + ": " + ex.Message;
        // Only the latest text is kept per state type and callback: the same failure in a row is
        // logged once, but texts alternating A, B, A are logged three times. A run without failure
        // does not reset this.
        if (m_LastFailure.TryGetValue(key, out var last) && last == text) return;
        m_LastFailure[key] = text;
        Log.Error("FSM '{0}' state '{1}' failed on {2}: {3}", Name, state.GetType().Name, callback, ex);
    }

    public bool HasData(string name) => m_Data.ContainsKey(name);
    /// <summary>
    /// A missing name, a stored null and a value of another type all give default; with T as int, a
    /// stored 2.5f reads as 0.
    /// </summary>
    public T? GetData<T>(string name) => m_Data.TryGetValue(name, out var v) && v is T t ? t : default;
    public object? GetData(string name) => m_Data.GetValueOrDefault(name);
    public void SetData(string name, object? value) => m_Data[name] = value;
    public bool RemoveData(string name) => m_Data.Remove(name);
}

/// <summary>The owner type of the procedure machine.</summary>
public interface IProcedureOwner
{
    ProcedureState? CurrentProcedure { get; }
}

/// <summary>A state of the game's procedure machine.</summary>
public abstract class ProcedureState : FsmState<IProcedureOwner>
{
}

/// <summary>
/// The procedure state machine: the registered procedures, the entrance, the current one.
/// </summary>
public sealed class ProcedureComponent : IProcedureOwner
{
    private Fsm<IProcedureOwner>? m_Fsm;

    public ProcedureState? CurrentProcedure => m_Fsm?.CurrentState as ProcedureState;
    public float CurrentProcedureTime => m_Fsm?.CurrentStateTime ?? 0f;
    public Fsm<IProcedureOwner>? Fsm => m_Fsm;

    public void Initialize(IEnumerable<ProcedureState> procedures)
    {
        m_Fsm = new Fsm<IProcedureOwner>("Procedure", this, procedures);
    }

    public void StartProcedure(Type entranceType)
    {
        if (m_Fsm == null) throw new InvalidOperationException("You must initialize procedure first.");
        m_Fsm.Start(entranceType);
    }

    public bool HasProcedure(Type procedureType) => m_Fsm?.HasState(procedureType) ?? false;
    public ProcedureState? GetProcedure(Type procedureType) => m_Fsm?.GetState(procedureType) as ProcedureState;

    public void Update(float elapseSeconds, float realElapseSeconds) => m_Fsm?.Update(elapseSeconds, realElapseSeconds);

    public void Shutdown()
    {
        m_Fsm?.Shutdown();
        // Dropping the machine makes later Update and Shutdown calls do nothing, and
        // StartProcedure throw until Initialize runs again.
        m_Fsm = null;
    }
}
