using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>A row of the entity table: an entity type id and the object template it shows.</summary>
public sealed partial class DREntity : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    /// <summary>The entity template's name.</summary>
    public string AssetName { get; private set; } = string.Empty;

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        m_Id = row.ReadInt(1, nameof(Id));
        AssetName = row.ReadString(2, nameof(AssetName));
        return true;
    }
}
