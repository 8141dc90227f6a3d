using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>A row of the scene table. Column 2 is a description and is not read.</summary>
public sealed partial class DRScene : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    public string AssetName { get; private set; } = string.Empty;

    /// <summary>The music played in the scene: a music table id, 0 for none.</summary>
    public int BackgroundMusicId { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        m_Id = row.ReadInt(1, nameof(Id));
        AssetName = row.ReadString(3, nameof(AssetName));
        BackgroundMusicId = row.ReadInt(4, nameof(BackgroundMusicId));
        return true;
    }
}
