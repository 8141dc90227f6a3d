using Tidecrest.Framework;
using Tidecrest.Framework.Data;

namespace Tidecrest;

/// <summary>
/// A named parameter: its name and its value text, read by the game when it needs the value.
/// The row named <see cref="SmallFishScaleName"/> also carries the size range of small fish,
/// parsed here into <see cref="ScaleLow"/> and <see cref="ScaleHigh"/> while the table loads.
/// </summary>
public sealed partial class DRParam : DataRowBase
{
    public const string SmallFishScaleName = "SmallFish_Scale";

    private int m_Id;

    public override int Id => m_Id;

    public string Name { get; private set; } = string.Empty;

    public string Value { get; private set; } = string.Empty;

    /// <summary>Smallest small-fish scale; set only on the <see cref="SmallFishScaleName"/> row, otherwise 0.</summary>
    public float ScaleLow { get; private set; }

    /// <summary>Largest small-fish scale; set only on the <see cref="SmallFishScaleName"/> row, otherwise 0.</summary>
    public float ScaleHigh { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new RowReader(dataRowString);
        m_Id = row.ReadInt(1, nameof(Id));
        Name = row.ReadString(2, nameof(Name));
        Value = row.ReadString(3, nameof(Value));
        ScaleLow = ScaleHigh = 0;
        if (Name == SmallFishScaleName)
        {
            var parts = Value.Split(',');
            if (parts.Length != 2 || !RowReader.TryParseFloat(parts[0], out float low) || !RowReader.TryParseFloat(parts[1], out float high))
                throw new DataRowParseException($"column 3 ({nameof(Value)}): {Quoted.Text(Value)} is not two numbers joined by a comma");
            ScaleLow = low;
            ScaleHigh = high;
            Global.SFScaleLow = low;
            Global.SFScaleHigh = high;
        }
        return true;
    }
}
