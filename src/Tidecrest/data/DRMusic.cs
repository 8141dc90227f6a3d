using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>A row of the music table. Column 2 is a description and is not read.</summary>
public sealed partial class DRMusic : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    public string AssetName { get; private set; } = string.Empty;

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        m_Id = row.ReadInt(1, nameof(Id));
        AssetName = row.ReadString(3, nameof(AssetName));
        return true;
    }
}
