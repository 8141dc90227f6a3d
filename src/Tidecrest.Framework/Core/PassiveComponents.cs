namespace Tidecrest.Framework;

// Facilities the game registers with the others but does not call.

/// <summary>A tree of named values shared across the game.</summary>
public sealed class DataNodeComponent
{
    private readonly Dictionary<string, object?> m_Data = new(StringComparer.Ordinal);
    public T? GetData<T>(string path) => m_Data.TryGetValue(path, out var v) && v is T t ? t : default;
    public void SetData(string path, object? value) => m_Data[path] = value;
}

/// <summary>The in-game debugger switch.</summary>
public sealed class DebuggerComponent
{
    public bool ActiveWindow { get; set; }
}

/// <summary>Downloads; this game downloads nothing.</summary>
public sealed class DownloadComponent
{
    public int TotalAgentCount => 0;
}

/// <summary>Registry of free-standing state machines.</summary>
public sealed class FsmComponent
{
    public int Count => 0;
}

/// <summary>Network channels; this game opens none.</summary>
public sealed class NetworkComponent
{
    public int NetworkChannelCount => 0;
}

/// <summary>Object pools beyond the entity and form pools.</summary>
public sealed class ObjectPoolComponent
{
    public int Count => 0;
}

/// <summary>Web requests; this game sends none.</summary>
public sealed class WebRequestComponent
{
    public int TotalAgentCount => 0;
}
