/*
 * Keeps data tables by row type and variant and fills them from text assets. LoadDataTable asks
 * the resource component for the text; its success callback runs CreateDataTable, which parses the
 * rows, wraps them in a DataTable of the row type and registers it. Either outcome ends in a
 * queued event that subscribers receive in a later event update, and a table is registered before
 * its event is queued.
 */
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Resources;

namespace Tidecrest.Framework.Data;

public sealed class TableLoadedEvent : AssetLoadedEvent<TableLoadedEvent>
{
    public string DataTableName { get; set; } = string.Empty;
    public Type? DataRowType { get; set; }
    /// <summary>How many data rows the table holds; 0 when its text had only comments or nothing.</summary>
    public int RowCount { get; set; }
    public override void Clear() { base.Clear(); DataTableName = string.Empty; DataRowType = null; RowCount = 0; }
}

public sealed class TableLoadFailedEvent : AssetLoadFailedEvent<TableLoadFailedEvent>
{
    public string DataTableName { get; set; } = string.Empty;
    public Type? DataRowType { get; set; }
    public override void Clear() { base.Clear(); DataTableName = string.Empty; DataRowType = null; }
}

/// <summary>
/// The data tables: loads a table's text asynchronously, parses it into rows, reports success or
/// failure through the event pool, and answers rows by id, by condition, or all.
/// </summary>
public sealed class DataTableComponent
{
    /// <summary>
    /// The string is the variant, which lets one row type have several tables at a time; a null
    /// variant is stored and looked up as an empty one.
    /// </summary>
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
                // Covers the cast and the parse, so a row error such as a duplicate id becomes a
                // failure event carrying the parser's message with table name and line number.
                try
                {
                    var table = CreateDataTable(rowType, variant ?? string.Empty, dataTableName, (string)asset, ud);
                    if (table.Count == 0) Log.Warning("Data table '{0}' from '{1}' has no rows.", dataTableName, name);
                    // The event is already queued when the next lines fill it. That works because
                    // Fire only enqueues and handlers run in a later EventComponent.Update, so
                    // these fields must be set here, before control returns.
                    var e = TableLoadedEvent.Fire(m_Event, this, name, duration, ud);
                    e.DataTableName = dataTableName;
                    e.DataRowType = rowType;
                    e.RowCount = table.Count;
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
        var e = TableLoadFailedEvent.Fire(m_Event, this, assetName, message, userData);
        e.DataTableName = table;
        e.DataRowType = rowType;
    }

    /// <summary>Parses and registers a table at once; throws <see cref="DataRowParseException"/> on bad data.</summary>
    public IDataTable CreateDataTable(Type rowType, string variant, string dataTableName, string text, object? userData = null)
    {
        var rows = DataTableParser.Parse(rowType, dataTableName, text, userData);
        var tableType = typeof(DataTable<>).MakeGenericType(rowType);
        // The DataTable constructor takes an IEnumerable of the row type, which a list of
        // DataRowBase does not satisfy, so the rows are copied into an array whose element type is
        // rowType.
        var typedRows = Array.CreateInstance(rowType, rows.Count);
        for (int i = 0; i < rows.Count; i++) typedRows.SetValue(rows[i], i);
        var table = (IDataTable)Activator.CreateInstance(tableType, dataTableName, typedRows)!;
        // Replaces a table already held under this key. Since a parse error throws earlier, a
        // failed reload leaves the old table in place, and callers holding a replaced table still
        // see its old rows.
        m_Tables[(rowType, variant ?? string.Empty)] = table;
        return table;
    }

    public IDataTable<T> CreateDataTable<T>(string text, string variant = "", string? name = null) where T : DataRowBase =>
        (IDataTable<T>)CreateDataTable(typeof(T), variant, name ?? typeof(T).Name, text);
}
