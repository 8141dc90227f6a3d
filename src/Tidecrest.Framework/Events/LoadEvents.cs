/*
 * Gives load notifications their shared fields, their ids and a static Fire that takes an event
 * from the pool, sets the shared fields and queues it. A concrete event class passes itself as
 * TSelf, so Fire can acquire and return that very type. Subscribers receive it when the event
 * component next updates.
 */
namespace Tidecrest.Framework.Events;

/// <summary>Base of the "an asset has loaded" notifications: which asset, how long, for whom.</summary>
public abstract class AssetLoadedEvent<TSelf> : GameEvent where TSelf : AssetLoadedEvent<TSelf>, new()
{
    /// <summary>
    /// A static of a generic type exists once per TSelf, so each concrete event class gets an id of
    /// its own.
    /// </summary>
    public static readonly int EventId = EventIdOf<TSelf>.Value;
    public override int Id => EventId;
    public string AssetName { get; set; } = string.Empty;
    public float Duration { get; set; }
    public object? UserData { get; set; }
    public override void Clear() { AssetName = string.Empty; UserData = null; }

    /// <summary>Takes a pooled event, fills it and queues it.</summary>
    public static TSelf Fire(EventComponent events, object sender, string assetName, float duration, object? userData)
    {
        var e = events.Acquire<TSelf>();
        e.AssetName = assetName;
        e.Duration = duration;
        e.UserData = userData;
        events.Fire(sender, e);
        // Returned so the caller can fill fields of the subclass, which has to happen before the
        // queue is delivered; after delivery the object goes back to the pool.
        return e;
    }
}

/// <summary>Base of the "an asset could not be loaded" notifications.</summary>
public abstract class AssetLoadFailedEvent<TSelf> : GameEvent where TSelf : AssetLoadFailedEvent<TSelf>, new()
{
    public static readonly int EventId = EventIdOf<TSelf>.Value;
    public override int Id => EventId;
    public string AssetName { get; set; } = string.Empty;
    public string ErrorMessage { get; set; } = string.Empty;
    public object? UserData { get; set; }
    public override void Clear() { AssetName = ErrorMessage = string.Empty; UserData = null; }

    public static TSelf Fire(EventComponent events, object sender, string assetName, string errorMessage, object? userData)
    {
        var e = events.Acquire<TSelf>();
        e.AssetName = assetName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        events.Fire(sender, e);
        return e;
    }
}
