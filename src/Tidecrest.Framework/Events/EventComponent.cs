namespace Tidecrest.Framework.Events;

/// <summary>
/// The event pool. Events are fired into a queue and delivered, in firing order and with their sender,
/// during the next <see cref="Update"/>; an event fired while the queue is being delivered waits for the
/// update after. Delivered events go back to the reference pool they were taken from: take them with
/// <see cref="Acquire{T}"/>.
/// </summary>
public sealed class EventComponent
{
    private struct Pending
    {
        public object? Sender;
        public GameEvent Args;
    }

    private sealed class HandlerList
    {
        public readonly List<EventHandler<GameEvent>> Handlers = new();
        public EventHandler<GameEvent>[] Snapshot = Array.Empty<EventHandler<GameEvent>>();
        public bool Dirty;
    }

    private readonly Dictionary<int, HandlerList> m_Handlers = new();
    private Queue<Pending> m_Queue = new();
    private Queue<Pending> m_Delivering = new();
    private readonly ReferencePool m_References;

    /// <summary>An event pool with a reference pool of its own.</summary>
    public EventComponent() : this(new ReferencePool()) { }

    public EventComponent(ReferencePool references)
    {
        m_References = references ?? throw new ArgumentNullException(nameof(references));
    }

    /// <summary>Where the events come from and go back to.</summary>
    public ReferencePool References => m_References;

    /// <summary>A recycled (or new) event object to fill and fire. Recycled objects keep the fields of their last use.</summary>
    public T Acquire<T>() where T : GameEvent, new() => m_References.Acquire<T>();

    /// <summary>Called for an event nobody listens to (the event is still recycled).</summary>
    public EventHandler<GameEvent>? DefaultHandler { get; set; }

    public int EventCount => m_Queue.Count;

    public int Count(int id) => m_Handlers.TryGetValue(id, out var l) ? l.Handlers.Count : 0;

    public bool Check(int id, EventHandler<GameEvent> handler) =>
        m_Handlers.TryGetValue(id, out var l) && l.Handlers.Contains(handler);

    public void Subscribe(int id, EventHandler<GameEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!m_Handlers.TryGetValue(id, out var list))
        {
            list = new HandlerList();
            m_Handlers.Add(id, list);
        }
        if (list.Handlers.Contains(handler))
        {
            Log.Warning("Event '{0}' does not allow duplicate handler.", id);
            return;
        }
        list.Handlers.Add(handler);
        list.Dirty = true;
    }

    public void Unsubscribe(int id, EventHandler<GameEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!m_Handlers.TryGetValue(id, out var list) || !list.Handlers.Remove(handler))
        {
            Log.Warning("Event '{0}' not exists specified handler.", id);
            return;
        }
        list.Dirty = true;
    }

    /// <summary>Queues the event; it is delivered in the next update.</summary>
    public void Fire(object? sender, GameEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        m_Queue.Enqueue(new Pending { Sender = sender, Args = e });
    }

    /// <summary>Delivers at once. The game itself always queues; the framework uses this only in tests.</summary>
    public void FireNow(object? sender, GameEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Dispatch(sender, e);
    }

    public void Update()
    {
        if (m_Queue.Count == 0) return;
        (m_Queue, m_Delivering) = (m_Delivering, m_Queue);
        while (m_Delivering.Count > 0)
        {
            var p = m_Delivering.Dequeue();
            Dispatch(p.Sender, p.Args);
        }
    }

    /// <summary>Drops every queued event and every subscription.</summary>
    public void Shutdown()
    {
        while (m_Queue.Count > 0) m_References.Release(m_Queue.Dequeue().Args);
        m_Handlers.Clear();
    }

    private void Dispatch(object? sender, GameEvent e)
    {
        bool handled = false;
        if (m_Handlers.TryGetValue(e.Id, out var list) && list.Handlers.Count > 0)
        {
            if (list.Dirty)
            {
                list.Snapshot = list.Handlers.ToArray();
                list.Dirty = false;
            }
            var snapshot = list.Snapshot;
            for (int i = 0; i < snapshot.Length; i++)
            {
                try
                {
                    snapshot[i](sender, e);
                }
                catch (Exception ex)
                {
                    Log.Error("Event handler of '{0}' failed: {1}", e.GetType().Name, ex);
                }
            }
            handled = true;
        }
        if (!handled) DefaultHandler?.Invoke(sender, e);
        m_References.Release(e);
    }
}
