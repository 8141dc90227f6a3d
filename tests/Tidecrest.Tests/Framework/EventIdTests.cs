/*
 * Scans the engine, game and test assemblies by reflection and checks the ids that lead events to
 * their subscribers. IdOf asks an instance for its id, while EventId is the static value
 * subscribers pass; the two must agree, and no two classes may share one.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;

namespace Tidecrest.Tests.Framework;

public class EventIdTests
{
    /// <summary>Every event class of the engine, the game and these tests.</summary>
    private static IEnumerable<Type> EventClasses() =>
        new[] { typeof(Engine).Assembly, typeof(TidecrestGame).Assembly, typeof(EventIdTests).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(GameEvent).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition);

    /// <summary>
    /// The instance is made without running a constructor, so an event's Id must not depend on
    /// instance fields.
    /// </summary>
    private static int IdOf(Type t) => ((GameEvent)RuntimeHelpers.GetUninitializedObject(t)).Id;

    [Fact]
    public void NoTwoEventClassesShareAnId()
    {
        var classes = EventClasses().ToList();
        // Two known classes prove that the scan found something; an empty list would pass the
        // duplicate check below.
        Assert.Contains(typeof(FishEvent), classes);
        Assert.Contains(typeof(Tidecrest.Framework.Ui.FormOpenedEvent), classes);
        var shared = classes.GroupBy(IdOf).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(t => t.Name))}").ToList();
        Assert.True(shared.Count == 0, "Event ids in common: " + string.Join("; ", shared));
    }

    [Fact]
    public void AnEventsIdIsTheOneItsSubscribersUse()
    {
        foreach (var t in EventClasses())
        {
            var field = t.GetField("EventId", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy);
            Assert.True(field != null, $"{t.Name} has no EventId for subscribers.");
            Assert.Equal((int)field!.GetValue(null)!, IdOf(t));
            Assert.True(IdOf(t) > 0 && IdOf(t) <= EventIds.Count, $"{t.Name}'s id {IdOf(t)} was not handed out by the counter.");
        }
    }
}
