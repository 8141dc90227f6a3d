using Tidecrest.Framework;
using System.Globalization;
using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>
/// Reads the columns of one data-table row. The row is split at tabs and every column is trimmed
/// of double quotes at both ends; white space is kept, so a number with blanks around it does not
/// parse. Column 0 is a note and is never read. A column that is missing or does not parse throws
/// <see cref="DataRowParseException"/> with a message naming the column's index and field.
/// </summary>
public sealed class RowReader
{
    public const char Separator = '\t';
    public const char Quote = '"';

    private const NumberStyles IntegerStyle = NumberStyles.AllowLeadingSign;
    private const NumberStyles FloatStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    private readonly string[] m_Columns;

    public RowReader(string dataRowString)
    {
        ArgumentNullException.ThrowIfNull(dataRowString);
        m_Columns = dataRowString.Split(Separator);
        for (int i = 0; i < m_Columns.Length; i++) m_Columns[i] = m_Columns[i].Trim(Quote);
    }

    public int ColumnCount => m_Columns.Length;

    /// <summary>
    /// The data rows of a table text: rows are separated by CR, LF or CRLF; empty rows and rows
    /// whose first character is "#" are skipped.
    /// </summary>
    public static IEnumerable<string> DataRows(string tableText)
    {
        ArgumentNullException.ThrowIfNull(tableText);
        return DataTableParser.Rows(tableText).Select(r => r.Row);
    }

    public string ReadString(int column, string field) => Column(column, field);

    public int ReadInt(int column, string field)
    {
        string text = Column(column, field);
        if (!int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out int value))
            throw Fail(column, field, text, "is not a valid integer");
        return value;
    }

    public float ReadFloat(int column, string field)
    {
        string text = Column(column, field);
        if (!TryParseFloat(text, out float value))
            throw Fail(column, field, text, "is not a valid number");
        return value;
    }

    /// <summary>A finite decimal number with a point as separator and no blanks, as the float columns take it.</summary>
    public static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, FloatStyle, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>The words true or false, in any letter case.</summary>
    public bool ReadBool(int column, string field)
    {
        string text = Column(column, field);
        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) return false;
        throw Fail(column, field, text, "is not true or false");
    }

    /// <summary>A whole amount in decimal digits, with an optional leading minus.</summary>
    public BigInteger ReadAmount(int column, string field)
    {
        string text = Column(column, field);
        if (text.Length == 0 || char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1]) || text.Contains('.'))
            throw Fail(column, field, text, "is not a valid amount");
        try
        {
            return new BigInteger(text);
        }
        catch (BigIntegerException e)
        {
            throw Fail(column, field, text, "is not a valid amount", e);
        }
    }

    /// <summary>An enumeration written as its number; the number must be one of the enumeration's values.</summary>
    public TEnum ReadEnum<TEnum>(int column, string field) where TEnum : struct, Enum
    {
        string text = Column(column, field);
        if (!int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out int number))
            throw Fail(column, field, text, $"is not a valid {typeof(TEnum).Name}");
        var value = (TEnum)Enum.ToObject(typeof(TEnum), number);
        if (!Enum.IsDefined(value))
            throw Fail(column, field, text, $"is not a valid {typeof(TEnum).Name}");
        return value;
    }

    private string Column(int column, string field)
    {
        if (column < 1)
            throw new ArgumentOutOfRangeException(nameof(column), column, "Column 0 is a note and is never read.");
        if (column >= m_Columns.Length)
            throw new DataRowParseException($"column {column} ({field}) is missing");
        return m_Columns[column];
    }

    private static DataRowParseException Fail(int column, string field, string text, string problem, Exception? inner = null) =>
        new($"column {column} ({field}): {Quoted.Text(text)} {problem}", inner);
}
