/*
 * Fills an earning row from one line of table text: ParseDataRow reads columns 1 to 5 by position
 * through RowReader, and until it runs the numbers are 0 and Icon is empty.
 */
using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>An earning offer row. The game loads no table of this kind.</summary>
public sealed partial class DREarning : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    public int Multiple { get; private set; }

    public int Time { get; private set; }

    public int DiamondCost { get; private set; }

    public string Icon { get; private set; } = string.Empty;

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        // Column numbers must follow the table's layout.
        m_Id = row.ReadInt(1, nameof(Id));
        Multiple = row.ReadInt(2, nameof(Multiple));
        Time = row.ReadInt(3, nameof(Time));
        DiamondCost = row.ReadInt(4, nameof(DiamondCost));
        Icon = row.ReadString(5, nameof(Icon));
        return true;
    }
}
