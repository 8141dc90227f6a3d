namespace Tidecrest;

public sealed partial class DRCannon
{
    /// <summary>The cannon one level up; null at the top.</summary>
    public DRCannon? NextCannon() => GameEntry.DataTable?.GetDataTable<DRCannon>()?.GetDataRow(Id + 1);
}
