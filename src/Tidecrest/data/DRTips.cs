using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>A skill or tool presented when a level is reached; the id is its upgrade category.</summary>
public sealed partial class DRTips : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    /// <summary>The level id (chapter × 100 + level) at which the item is presented.</summary>
    public int UnlockChapter { get; private set; }

    /// <summary>Icon texture name.</summary>
    public string Icon { get; private set; } = string.Empty;

    /// <summary>Localization term of the description.</summary>
    public string Desc { get; private set; } = string.Empty;

    /// <summary>Localization term of the detailed description.</summary>
    public string DetailDesc { get; private set; } = string.Empty;

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        m_Id = row.ReadInt(1, nameof(Id));
        UnlockChapter = row.ReadInt(2, nameof(UnlockChapter));
        Icon = row.ReadString(3, nameof(Icon));
        Desc = row.ReadString(4, nameof(Desc));
        DetailDesc = row.ReadString(5, nameof(DetailDesc));
        return true;
    }
}
