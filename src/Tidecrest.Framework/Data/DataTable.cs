/*
 * Keeps the rows of one table in a dictionary for id lookups and in an id-sorted array for scans,
 * both filled once in the constructor. DataTableParser produces such rows: Rows cuts the text into
 * numbered lines, and Parse turns each into a fresh row object, checks its id and stops at the
 * first bad line with an exception. Nothing is returned for a text that fails part way.
 */
using System.Collections;

namespace Tidecrest.Framework.Data;

/// <summary>The rows of one table, by id and in id order.</summary>
public sealed class DataTable<T> : IDataTable<T> where T : DataRowBase
{
    private readonly Dictionary<int, T> m_ById = new();
    private T[] m_Sorted = Array.Empty<T>();

    public DataTable(string name, IEnumerable<T> rows)
    {
        Name = name;
        // Add throws on a repeated id, so a table can not be built from rows that share one.
        foreach (var r in rows) m_ById.Add(r.Id, r);
        m_Sorted = m_ById.Values.OrderBy(r => r.Id).ToArray();
    }

    public string Name { get; }
    public Type RowType => typeof(T);
    public int Count => m_Sorted.Length;
    public T? MinIdDataRow => m_Sorted.Length > 0 ? m_Sorted[0] : null;
    public T? MaxIdDataRow => m_Sorted.Length > 0 ? m_Sorted[^1] : null;

    public T? GetDataRow(int id) => m_ById.GetValueOrDefault(id);
    public bool HasDataRow(int id) => m_ById.ContainsKey(id);

    /// <summary>
    /// Scans in id order, so when several rows match, the one with the lowest id is returned.
    /// </summary>
    public T? GetDataRow(Predicate<T> condition)
    {
        foreach (var r in m_Sorted) if (condition(r)) return r;
        return null;
    }

    /// <summary>
    /// A copy, so a caller that sorts or overwrites its array leaves m_Sorted in order; the row
    /// objects themselves are shared.
    /// </summary>
    public T[] GetAllDataRows() => (T[])m_Sorted.Clone();

    public T[] GetDataRows(Predicate<T> condition) => Array.FindAll(m_Sorted, condition);

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)m_Sorted).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// Turns table text into rows: rows split at CR, LF or CRLF, empty and "#" rows skipped, every row
/// parsed by a fresh row object. A malformed row fails the whole table with its line number.
/// </summary>
public static class DataTableParser
{
    public static List<DataRowBase> Parse(Type rowType, string tableName, string text, object? userData)
    {
        if (!typeof(DataRowBase).IsAssignableFrom(rowType))
            throw new DataRowParseException($"Data row type '{rowType.FullName}' is invalid.");
        var rows = new List<DataRowBase>();
        // Maps each id to the line it was first used on, so a duplicate's message can point at
        // both lines.
        var seen = new Dictionary<int, int>();
        foreach (var (line, row) in Rows(text))
        {
            var dataRow = (DataRowBase)Activator.CreateInstance(rowType)!;
            bool ok;
            try
            {
                ok = dataRow.ParseDataRow(row, userData);
            }
            catch (Exception ex)
            {
                throw new DataRowParseException($"Table '{tableName}' line {line}: {ex.Message}", ex);
            }
            if (!ok) throw new DataRowParseException($"Table '{tableName}' line {line}: the row can not be parsed.");
            if (seen.TryGetValue(dataRow.Id, out int firstLine))
                throw new DataRowParseException($"Table '{tableName}' line {line}: column 1 (Id): id {dataRow.Id} is already used on line {firstLine}.");
            seen.Add(dataRow.Id, line);
            rows.Add(dataRow);
        }
        return rows;
    }

    /// <summary>The data rows of a table text with their line numbers (from 1): empty and "#" rows are skipped.</summary>
    public static IEnumerable<(int Line, string Row)> Rows(string text)
    {
        int line = 0;
        int pos = 0;
        while (pos < text.Length)
        {
            int end = text.IndexOfAny(s_LineBreaks, pos);
            if (end < 0) end = text.Length;
            line++;
            var row = text.Substring(pos, end - pos);
            if (end < text.Length && text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n') end++;
            pos = end + 1;
            if (row.Length == 0 || row[0] == '#') continue;
            yield return (line, row);
        }
    }

    private static readonly char[] s_LineBreaks = { '\r', '\n' };
}
