/*
 * Checks the event queue: Fire only stores an event, Update delivers it to the handlers subscribed
 * under its id, and the object then goes back for reuse by Acquire. PingEvent carries data so that
 * order and leftovers can be seen, and PongEvent adds a second id to the same queue. Each test
 * builds its own EventComponent, so they share no queue or subscriptions.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Events;

namespace Tidecrest.Tests.Framework;

public sealed class PingEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<PingEvent>.Value;
    public override int Id => EventId;
    public int Number { get; set; }
    public string? Note { get; set; }
    /// <summary>
    /// Resets nothing, so Number and Note survive recycling; the recycling test below relies on
    /// that.
    /// </summary>
    public override void Clear() { }
}

public sealed class PongEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<PongEvent>.Value;
    public override int Id => EventId;
    public override void Clear() { }
}

public class EventPoolTests
{
    private static PingEvent Ping(EventComponent pool, int n)
    {
        // The event may be a recycled one. Only Number is set here, so Note keeps what the
        // previous firer wrote.
        var e = pool.Acquire<PingEvent>();
        e.Number = n;
        return e;
    }

    [Fact]
    public void QueuedEventsArriveInTheNextUpdateInFiringOrderWithTheirSender()
    {
        var pool = new EventComponent();
        var seen = new List<(object? Sender, string What)>();
        pool.Subscribe(PingEvent.EventId, (s, e) => seen.Add((s, "ping " + ((PingEvent)e).Number)));
        pool.Subscribe(PongEvent.EventId, (s, e) => seen.Add((s, "pong")));
        var a = new object();
        var b = new object();

        pool.Fire(a, Ping(pool, 1));
        pool.Fire(b, pool.Acquire<PongEvent>());
        pool.Fire(b, Ping(pool, 2));
        Assert.Empty(seen);

        pool.Update();
        Assert.Equal(new[] { (a, "ping 1"), ((object?)b, "pong"), (b, "ping 2") }, seen.ToArray());
    }

    [Fact]
    public void AnEventFiredWhileDeliveringWaitsForTheUpdateAfter()
    {
        var pool = new EventComponent();
        var seen = new List<int>();
        pool.Subscribe(PingEvent.EventId, (s, e) =>
        {
            int n = ((PingEvent)e).Number;
            seen.Add(n);
            // Fired during delivery, so it must wait for the next Update. If the running one also
            // took it, a handler that keeps firing its own event could hold up the frame forever.
            if (n == 1) pool.Fire(null, Ping(pool, 2));
        });
        pool.Fire(null, Ping(pool, 1));
        pool.Update();
        Assert.Equal(new[] { 1 }, seen);
        pool.Update();
        Assert.Equal(new[] { 1, 2 }, seen);
    }

    [Fact]
    public void RecycledEventsKeepTheFieldsOfTheirLastUse()
    {
        var pool = new EventComponent();
        var notes = new List<string?>();
        pool.Subscribe(PingEvent.EventId, (s, e) => notes.Add(((PingEvent)e).Note));

        var first = Ping(pool, 1);
        first.Note = "kept";
        pool.Fire(null, first);
        pool.Update();

        // The next firer takes the same object back and sets only the number.
        var second = pool.Acquire<PingEvent>();
        // The first Update gave the only PingEvent back to the pool, so Acquire hands out that
        // very object.
        Assert.Same(first, second);
        second.Number = 2;
        pool.Fire(null, second);
        pool.Update();
        Assert.Equal(new[] { "kept", "kept" }, notes);
    }

    [Fact]
    public void HandlersAddedOrRemovedDuringDeliveryTakeEffectFromTheNextEvent()
    {
        var pool = new EventComponent();
        var seen = new List<string>();
        EventHandler<GameEvent>? late = null;
        late = (s, e) => seen.Add("late");
        EventHandler<GameEvent> first = null!;
        first = (s, e) =>
        {
            seen.Add("first");
            pool.Unsubscribe(PingEvent.EventId, first);
            pool.Subscribe(PingEvent.EventId, late);
        };
        pool.Subscribe(PingEvent.EventId, first);
        // Both events are queued before the Update. The first reaches only the handler that swaps
        // itself for the late one; the second, in the same Update, reaches only the late one. The
        // change applies from event to event, not from Update to Update.
        pool.Fire(null, Ping(pool, 1));
        pool.Fire(null, Ping(pool, 2));
        pool.Update();
        Assert.Equal(new[] { "first", "late" }, seen);
    }

    [Fact]
    public void AFailingHandlerDoesNotStopTheOthers()
    {
        using var logs = new Support.LogCapture();
        var pool = new EventComponent();
        int reached = 0;
        // The throwing handler is subscribed ahead of the counting one, so the count becomes 1
        // only if the exception is caught around each handler.
        pool.Subscribe(PingEvent.EventId, (s, e) => throw new InvalidOperationException("boom"));
        pool.Subscribe(PingEvent.EventId, (s, e) => reached++);
        pool.Fire(null, Ping(pool, 1));
        pool.Update();
        Assert.Equal(1, reached);
        Assert.True(logs.Contains("boom"));
    }
}
