using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>A row of the sound table; the id is a sound constant. Column 2 is a description and is not read.</summary>
public sealed partial class DRSound : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    public string AssetName { get; private set; } = string.Empty;

    public int Priority { get; private set; }

    public bool Loop { get; private set; }

    public float Volume { get; private set; }

    public float SpatialBlend { get; private set; }

    /// <summary>Read with the row; the game does not use it.</summary>
    public float MaxDistance { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        m_Id = row.ReadInt(1, nameof(Id));
        AssetName = row.ReadString(3, nameof(AssetName));
        Priority = row.ReadInt(4, nameof(Priority));
        Loop = row.ReadBool(5, nameof(Loop));
        Volume = row.ReadFloat(6, nameof(Volume));
        SpatialBlend = row.ReadFloat(7, nameof(SpatialBlend));
        MaxDistance = row.ReadFloat(8, nameof(MaxDistance));
        return true;
    }
}
