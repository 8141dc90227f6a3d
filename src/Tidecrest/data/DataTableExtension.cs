/*
 * Turns table and config names into load requests, and comma-separated text into colours, vectors
 * and other value types. LoadDataTable finds the row class by reflection and hands it to
 * GameEntry.DataTable, while LoadConfig passes an asset path to GameEntry.Config. Bad names are
 * logged and dropped without an exception, but malformed value text makes the parsers throw.
 */
using System.Globalization;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>Loads tables by name: "Cannon" is read by the row class DRCannon, "Cannon_Extra" under the variant Extra.</summary>
public static class DataTableExtension
{
    private const string DataRowClassPrefixName = "Tidecrest.DR";
    internal static readonly char[] DataSplitSeparators = { '\t' };
    internal static readonly char[] DataTrimSeparators = { '"' };

    public static void LoadDataTable(string dataTableName, object? userData)
    {
        if (string.IsNullOrEmpty(dataTableName))
        {
            Log.Warning("Data table name is invalid.");
            return;
        }
        string[] splitNames = dataTableName.Split('_');
        // One underscore at most: "Fish_Extra" gives class part "Fish" and variant "Extra", while
        // "A_B_C" is refused.
        if (splitNames.Length > 2)
        {
            Log.Warning("Data table name is invalid.");
            return;
        }
        string dataRowClassName = DataRowClassPrefixName + splitNames[0];
        var dataRowType = Type.GetType(dataRowClassName) ?? typeof(DataTableExtension).Assembly.GetType(dataRowClassName);
        // Renaming a row class or moving it out of the namespace breaks loading here, at run time,
        // because the class is found by its name text.
        if (dataRowType == null || !typeof(Framework.Data.DataRowBase).IsAssignableFrom(dataRowType))
        {
            Log.Warning("Can not get data row type with class name '{0}'.", dataRowClassName);
            return;
        }
        string? variant = splitNames.Length > 1 ? splitNames[1] : null;
        // The asset is chosen by the full name, variant included, so variants of a table share one
        // row class but have their own assets.
        GameEntry.DataTable.LoadDataTable(dataRowType, dataTableName, variant, AssetUtility.GetDataTableAsset(dataTableName), Constant.AssetPriority.DataTableAsset, userData);
    }

    /// <summary>
    /// Needs at least four whole numbers from 0 to 255, scaled to 0–1: "255,51,0,255" gives 1, 0.2,
    /// 0, 1. A larger number throws OverflowException.
    /// </summary>
    public static Color ParseColor32(string value)
    {
        var s = value.Split(',');
        return new Color(byte.Parse(s[0], CultureInfo.InvariantCulture) / 255f, byte.Parse(s[1], CultureInfo.InvariantCulture) / 255f,
            byte.Parse(s[2], CultureInfo.InvariantCulture) / 255f, byte.Parse(s[3], CultureInfo.InvariantCulture) / 255f);
    }

    /// <summary>
    /// Components are used as written, with no division by 255.
    /// </summary>
    public static Color ParseColor(string value)
    {
        var f = Floats(value, 4);
        return new Color(f[0], f[1], f[2], f[3]);
    }

    public static Quaternion ParseQuaternion(string value)
    {
        var f = Floats(value, 4);
        return new Quaternion(f[0], f[1], f[2], f[3]);
    }

    public static (float X, float Y, float Width, float Height) ParseRect(string value)
    {
        var f = Floats(value, 4);
        return (f[0], f[1], f[2], f[3]);
    }

    public static Vector2 ParseVector2(string value)
    {
        var f = Floats(value, 2);
        return new Vector2(f[0], f[1]);
    }

    public static Vector3 ParseVector3(string value)
    {
        var f = Floats(value, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Vector4 ParseVector4(string value)
    {
        var f = Floats(value, 4);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    private static float[] Floats(string value, int count)
    {
        var parts = value.Split(',');
        if (parts.Length != count) throw new FormatException($"{Quoted.Text(value)} needs {count} comma-separated numbers.");
        // The invariant culture keeps the dot as decimal point on every machine, so "1.5,2" is two
        // numbers whatever the system language.
        return parts.Select(p => float.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
    }
}

/// <summary>Loads configurations by name.</summary>
public static class ConfigExtension
{
    public static void LoadConfig(string configName, object? userData)
    {
        if (string.IsNullOrEmpty(configName))
        {
            Log.Warning("Config name is invalid.");
            return;
        }
        GameEntry.Config.ReadData(AssetUtility.GetConfigAsset(configName), Constant.AssetPriority.ConfigAsset, userData);
    }
}
