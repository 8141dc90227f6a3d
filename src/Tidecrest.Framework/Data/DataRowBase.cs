namespace Tidecrest.Framework.Data;

/// <summary>One row of a data table. A row class parses its own text and exposes its id.</summary>
public abstract class DataRowBase
{
    public abstract int Id { get; }

    /// <summary>Parses one non-comment text row. Returns false (or throws) when the row is malformed.</summary>
    public abstract bool ParseDataRow(string dataRowString, object? userData);
}

/// <summary>Thrown by row parsers with a message that names the column that failed.</summary>
public sealed class DataRowParseException : Exception
{
    public DataRowParseException(string message, Exception? inner = null) : base(message, inner) { }
}

public interface IDataTable
{
    string Name { get; }
    Type RowType { get; }
    int Count { get; }
}

public interface IDataTable<T> : IDataTable, IEnumerable<T> where T : DataRowBase
{
    T? GetDataRow(int id);
    T? GetDataRow(Predicate<T> condition);
    bool HasDataRow(int id);
    T[] GetAllDataRows();
    T[] GetDataRows(Predicate<T> condition);
    T? MinIdDataRow { get; }
    T? MaxIdDataRow { get; }
}
