using System.Collections.Concurrent;
using System.Reflection;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Framework;

/// <summary>
/// Messages from the host platform to a named scene object: the host posts (object name, method name,
/// one string argument) from any thread; they are delivered on the main thread at the start of a frame
/// to the public method of that name on the object's components.
/// </summary>
public sealed class HostMessages
{
    private readonly ConcurrentQueue<(string Target, string Method, string? Argument)> m_Queue = new();
    private readonly SceneGraph m_Graph;

    public HostMessages(SceneGraph graph) { m_Graph = graph; }

    public void Post(string objectName, string methodName, string? argument) => m_Queue.Enqueue((objectName, methodName, argument));

    public int PendingCount => m_Queue.Count;

    public void Deliver()
    {
        while (m_Queue.TryDequeue(out var m)) Send(m.Target, m.Method, m.Argument);
    }

    /// <summary>Delivers at once on the calling (main) thread. False when nothing took it.</summary>
    public bool Send(string objectName, string methodName, string? argument)
    {
        var node = m_Graph.FindByName(objectName);
        if (node == null)
        {
            Log.Warning("Host message {0} for {1} has no receiver.", Quoted.Text(methodName), Quoted.Text(objectName));
            return false;
        }
        foreach (var c in node.Components)
        {
            var type = c.GetType();
            var withArg = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) });
            try
            {
                if (withArg != null) { withArg.Invoke(c, new object?[] { argument }); return true; }
                var noArg = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
                if (noArg != null) { noArg.Invoke(c, null); return true; }
            }
            catch (TargetInvocationException ex)
            {
                Log.Error("Host message '{0}' on '{1}' failed: {2}", methodName, objectName, ex.InnerException ?? ex);
                return true;
            }
        }
        Log.Warning("Host message {0} for {1} has no method to take it.", Quoted.Text(methodName), Quoted.Text(objectName));
        return false;
    }
}
