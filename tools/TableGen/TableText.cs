/*
 * Collects one table's text in a single buffer. The constructor fixes the column count and writes
 * the four comment rows, Row appends data rows held to that count, and ToString returns what has
 * been added so far.
 */
using System.Text;

namespace Tidecrest.TableGen;

/// <summary>
/// Writes one data table: "#" comment rows naming the columns, then tab-separated data rows whose
/// column 0 is empty. Rows end with a line feed.
/// </summary>
internal sealed class TableText
{
    private readonly StringBuilder m_Text = new();
    private readonly int m_Columns;

    public TableText(string title, string[] names, string[] types, string[] notes)
    {
        if (names.Length != types.Length || names.Length != notes.Length)
            throw new ArgumentException("Every column needs a name, a type and a note.");
        m_Columns = names.Length;
        Comment(title);
        Comment(names);
        Comment(types);
        Comment(notes);
    }

    private void Comment(params string[] columns)
    {
        m_Text.Append('#');
        foreach (var c in columns) m_Text.Append('\t').Append(c);
        m_Text.Append('\n');
    }

    public void Row(params string[] columns)
    {
        if (columns.Length != m_Columns)
            throw new ArgumentException($"A row needs {m_Columns} columns, not {columns.Length}.");
        foreach (var c in columns)
        {
            // Cells are written without escaping, so a tab would shift the later columns and a
            // line break would split the row.
            if (c.Contains('\t') || c.Contains('\n') || c.Contains('\r'))
                throw new ArgumentException($"Column text '{c}' holds a separator.");
            // The tab precedes the cell, which leaves column 0 empty: cells 1 and Main come out as
            // tab, 1, tab, Main.
            m_Text.Append('\t').Append(c);
        }
        m_Text.Append('\n');
    }

    public override string ToString() => m_Text.ToString();
}
