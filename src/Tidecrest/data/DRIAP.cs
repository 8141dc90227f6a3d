/*
 * Fills a store product row from one line of table text, with ParseDataRow taking id, product id
 * and price from columns 1 to 3.
 */
using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>A store product row. The game loads no table of this kind.</summary>
public sealed partial class DRIAP : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    public string ProductId { get; private set; } = string.Empty;

    public float Price { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        // Reordering the table's columns means changing these positions too.
        m_Id = row.ReadInt(1, nameof(Id));
        ProductId = row.ReadString(2, nameof(ProductId));
        Price = row.ReadFloat(3, nameof(Price));
        return true;
    }
}
