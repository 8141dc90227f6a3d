using Tidecrest.Framework.Events;
using Tidecrest.Framework.Resources;

namespace Tidecrest.Framework.Data;

public sealed class TableLoadedEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<TableLoadedEvent>.Value;
    public override int Id => EventId;
    public string DataTableName { get; set; } = string.Empty;
    public string DataTableAssetName { get; set; } = string.Empty;
    public Type? DataRowType { get; set; }
    public float Duration { get; set; }
    public object? UserData { get; set; }
    public override void Clear() { DataTableName = DataTableAssetName = string.Empty; DataRowType = null; UserData = null; }
}

public sealed class TableLoadFailedEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<TableLoadFailedEvent>.Value;
    public override int Id => EventId;
    public string DataTableName { get; set; } = string.Empty;
    public string DataTableAssetName { get; set; } = string.Empty;
    public Type? DataRowType { get; set; }
    public string ErrorMessage { get; set; } = string.Empty;
    public object? UserData { get; set; }
    public override void Clear() { DataTableName = DataTableAssetName = ErrorMessage = string.Empty; DataRowType = null; UserData = null; }
}

/// <summary>
/// The data tables: loads a table's text asynchronously, parses it into rows, reports success or
/// failure through the event pool, and answers rows by id, by condition, or all.
/// </summary>
public sealed class DataTableComponent
{
    private readonly Dictionary<(Type, string), IDataTable> m_Tables = new();
    private readonly ResourceComponent m_Resource;
    private readonly EventComponent m_Event;

    public DataTableComponent(ResourceComponent resource, EventComponent events)
    {
        m_Resource = resource;
        m_Event = events;
    }

    public int Count => m_Tables.Count;

    public IDataTable<T>? GetDataTable<T>(string variant = "") where T : DataRowBase =>
        m_Tables.TryGetValue((typeof(T), variant ?? string.Empty), out var t) ? (IDataTable<T>)t : null;

    public IDataTable? GetDataTable(Type rowType, string variant = "") =>
        m_Tables.GetValueOrDefault((rowType, variant ?? string.Empty));

    public bool HasDataTable<T>(string variant = "") where T : DataRowBase => m_Tables.ContainsKey((typeof(T), variant ?? string.Empty));

    public bool DestroyDataTable<T>(string variant = "") where T : DataRowBase => m_Tables.Remove((typeof(T), variant ?? string.Empty));

    /// <summary>Starts loading; the outcome arrives as a success or failure event on a later frame.</summary>
    public void LoadDataTable(Type rowType, string dataTableName, string? variant, string assetName, int priority, object? userData)
    {
        m_Resource.LoadAsset(assetName, new AssetLoadCallbacks(
            (name, asset, duration, ud) =>
            {
                try
                {
                    CreateDataTable(rowType, variant ?? string.Empty, dataTableName, (string)asset, ud);
                    var e = ReferencePool.Acquire<TableLoadedEvent>();
                    e.DataTableName = dataTableName;
                    e.DataTableAssetName = name;
                    e.DataRowType = rowType;
                    e.Duration = duration;
                    e.UserData = ud;
                    m_Event.Fire(this, e);
                }
                catch (Exception ex)
                {
                    Fail(dataTableName, name, rowType, ex.Message, ud);
                }
            },
            (name, status, message, ud) => Fail(dataTableName, name, rowType, $"{status}: {message}", ud)),
            userData, priority, AssetKind.Text);
    }

    private void Fail(string table, string assetName, Type rowType, string message, object? userData)
    {
        var e = ReferencePool.Acquire<TableLoadFailedEvent>();
        e.DataTableName = table;
        e.DataTableAssetName = assetName;
        e.DataRowType = rowType;
        e.ErrorMessage = message;
        e.UserData = userData;
        m_Event.Fire(this, e);
    }

    /// <summary>Parses and registers a table at once; throws <see cref="DataRowParseException"/> on bad data.</summary>
    public IDataTable CreateDataTable(Type rowType, string variant, string dataTableName, string text, object? userData = null)
    {
        var rows = DataTableParser.Parse(rowType, dataTableName, text, userData);
        var tableType = typeof(DataTable<>).MakeGenericType(rowType);
        var typedRows = Array.CreateInstance(rowType, rows.Count);
        for (int i = 0; i < rows.Count; i++) typedRows.SetValue(rows[i], i);
        var table = (IDataTable)Activator.CreateInstance(tableType, dataTableName, typedRows)!;
        m_Tables[(rowType, variant ?? string.Empty)] = table;
        return table;
    }

    public IDataTable<T> CreateDataTable<T>(string text, string variant = "", string? name = null) where T : DataRowBase =>
        (IDataTable<T>)CreateDataTable(typeof(T), variant, name ?? typeof(T).Name, text);
}
