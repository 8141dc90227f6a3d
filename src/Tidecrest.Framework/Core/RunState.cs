namespace Tidecrest.Framework;

/// <summary>
/// The one reset point of run-wide static state. Every class that keeps state for a run in static
/// fields registers its reset here the first time it is used (in its static constructor); a new game
/// calls <see cref="ResetAll"/>, so two games in one process start alike. A class never used in this
/// process has nothing to reset and is not registered.
/// </summary>
public static class RunState
{
    private static readonly object s_Lock = new();
    private static readonly List<(Type Owner, Action Reset)> s_Pieces = new();

    /// <summary>Registers the reset of <paramref name="owner"/>'s run-wide fields; a second registration of the same owner is ignored.</summary>
    public static void Register(Type owner, Action reset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_Lock)
        {
            foreach (var p in s_Pieces) if (p.Owner == owner) return;
            s_Pieces.Add((owner, reset));
        }
    }

    public static bool IsRegistered(Type owner)
    {
        lock (s_Lock)
        {
            foreach (var p in s_Pieces) if (p.Owner == owner) return true;
            return false;
        }
    }

    /// <summary>The registered owners, in the order they registered.</summary>
    public static IReadOnlyList<Type> Owners
    {
        get
        {
            lock (s_Lock)
            {
                var list = new Type[s_Pieces.Count];
                for (int i = 0; i < list.Length; i++) list[i] = s_Pieces[i].Owner;
                return list;
            }
        }
    }

    /// <summary>Puts every registered piece back to the values of a fresh start, in registration order. A failing reset is logged; the others still run.</summary>
    public static void ResetAll()
    {
        for (int i = 0; ; i++)
        {
            (Type Owner, Action Reset) piece;
            lock (s_Lock)
            {
                // A reset may touch a class for the first time and so register it: it is fresh, and reset harmlessly.
                if (i >= s_Pieces.Count) break;
                piece = s_Pieces[i];
            }
            try
            {
                piece.Reset();
            }
            catch (Exception ex)
            {
                Log.Error("Resetting the run state of '{0}' failed: {1}", piece.Owner.Name, ex);
            }
        }
    }
}
