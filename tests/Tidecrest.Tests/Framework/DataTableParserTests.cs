/*
 * Checks how tab-separated text becomes typed rows and how a DataTable then looks them up.
 * DataTableParser splits the text into lines and has NoteRow read the columns of each data line;
 * the parser puts the table name and line number in front of what a row reports.
 */
using System.Globalization;
using Tidecrest.Framework.Data;

namespace Tidecrest.Tests.Framework;

public sealed class NoteRow : DataRowBase
{
    private int m_Id;
    public override int Id => m_Id;
    public string Text { get; private set; } = string.Empty;

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        // Column 0 is the comment marker and empty on data rows, so the id sits at index 1 and a
        // row needs at least one tab.
        var cols = dataRowString.Split('\t');
        if (!int.TryParse(cols[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out m_Id))
            throw new DataRowParseException($"column 1 (Id): '{cols[1]}' is not an integer");
        Text = cols.Length > 2 ? cols[2] : string.Empty;
        return true;
    }
}

public class DataTableParserTests
{
    [Theory]
    [InlineData("#\tId\tText\n\t1\tone\n\t2\ttwo", 2)]
    [InlineData("\t1\tone\r\n\r\n\t2\ttwo\r\n", 2)]
    [InlineData("\t1\tone\r\t2\ttwo\r#\t3\tcomment", 2)]
    [InlineData("", 0)]
    public void RowsSplitAtAnyLineBreakAndSkipCommentsAndBlanks(string text, int rows)
    {
        Assert.Equal(rows, DataTableParser.Parse(typeof(NoteRow), "Note", text, null).Count);
    }

    [Theory]
    [InlineData("\t1\tone\n\tx\ttwo", "Table 'Note' line 2: column 1 (Id): 'x' is not an integer")]
    [InlineData("#c\n\t1\tone\n\t1\tagain", "Table 'Note' line 3: column 1 (Id): id 1 is already used on line 2.")]
    public void AMalformedRowFailsTheTableNamingTableLineAndColumn(string text, string message)
    {
        var ex = Assert.Throws<DataRowParseException>(() => DataTableParser.Parse(typeof(NoteRow), "Note", text, null));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void LookupsAnswerByIdConditionAndInIdOrder()
    {
        var t = new DataTable<NoteRow>("Note", DataTableParser.Parse(typeof(NoteRow), "Note", "\t30\tc\n\t10\ta\n\t20\tb", null).Cast<NoteRow>());
        Assert.Equal("b", t.GetDataRow(20)!.Text);
        Assert.Null(t.GetDataRow(99));
        // Both 20 and 30 match and 30 comes first in the text; the answer is 20 because the search
        // goes in id order.
        Assert.Equal(20, t.GetDataRow(r => r.Id > 10)!.Id);
        Assert.Null(t.GetDataRow(r => r.Id > 30));
        Assert.Equal(new[] { 10, 20, 30 }, t.GetAllDataRows().Select(r => r.Id));
    }
}
