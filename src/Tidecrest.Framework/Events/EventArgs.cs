namespace Tidecrest.Framework.Events;

/// <summary>Base of every pooled event. <see cref="Id"/> picks the subscribers it reaches.</summary>
public abstract class PooledEvent : EventArgs, IReference
{
    public abstract int Id { get; }
    public abstract void Clear();
}

/// <summary>Base of the game's events (and of the framework's own notifications).</summary>
public abstract class GameEvent : PooledEvent
{
}

/// <summary>Gives each event class a distinct id, stable for the run.</summary>
public static class EventIdOf<T> where T : GameEvent
{
    public static readonly int Value = typeof(T).GetHashCode();
}
