namespace Tidecrest.Framework.Events;

/// <summary>Base of every pooled event. <see cref="Id"/> picks the subscribers it reaches.</summary>
public abstract class PooledEvent : EventArgs, IReference
{
    public abstract int Id { get; }
    public abstract void Clear();
}

/// <summary>
/// Base of the game's events (and of the framework's own notifications). Each event class declares
/// <c>public static readonly int EventId = EventIdOf&lt;TheClass&gt;.Value;</c> and returns it from <see cref="PooledEvent.Id"/>.
/// </summary>
public abstract class GameEvent : PooledEvent
{
}

/// <summary>
/// Hands out event ids: 1, 2, 3, … in the order the event classes are first used, so no two classes
/// share one. Ids hold for the process and mean nothing across processes (they are never saved).
/// </summary>
public static class EventIds
{
    private static int s_Last;

    /// <summary>How many ids have been handed out so far.</summary>
    public static int Count => Volatile.Read(ref s_Last);

    internal static int Next() => Interlocked.Increment(ref s_Last);
}

/// <summary>The id of the event class <typeparamref name="T"/>, assigned once, the first time it is asked for.</summary>
public static class EventIdOf<T> where T : GameEvent
{
    public static readonly int Value = EventIds.Next();
}
