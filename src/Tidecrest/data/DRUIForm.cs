using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>A row of the form table; the id is a form id. Column 2 is a description and is not read.</summary>
public sealed partial class DRUIForm : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    public string AssetName { get; private set; } = string.Empty;

    public string UIGroupName { get; private set; } = string.Empty;

    public bool AllowMultiInstance { get; private set; }

    public bool PauseCoveredUIForm { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        m_Id = row.ReadInt(1, nameof(Id));
        AssetName = row.ReadString(3, nameof(AssetName));
        UIGroupName = row.ReadString(4, nameof(UIGroupName));
        AllowMultiInstance = row.ReadBool(5, nameof(AllowMultiInstance));
        PauseCoveredUIForm = row.ReadBool(6, nameof(PauseCoveredUIForm));
        return true;
    }
}
