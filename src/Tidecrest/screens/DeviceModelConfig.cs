namespace Tidecrest;

/// <summary>One row of the device table: a device, its model name as the system reports it, and the quality it runs at.</summary>
public sealed class DeviceModel
{
    public string m_DeviceName = string.Empty;
    public string m_ModelName = string.Empty;
    public QualityLevelType m_QualityLevel = QualityLevelType.Fastest;

    public DeviceModel() { }

    public DeviceModel(string deviceName, string modelName, QualityLevelType qualityLevel)
    {
        m_DeviceName = deviceName;
        m_ModelName = modelName;
        m_QualityLevel = qualityLevel;
    }
}

/// <summary>
/// The quality each known device runs at by default. A device the table does not know runs at the
/// lowest level, so an unknown small machine is never asked too much.
/// </summary>
public sealed class DeviceModelConfig
{
    private readonly List<DeviceModel> m_DeviceModels = new();

    /// <summary>The table the game ships: the desktop host reports the model "Desktop" and runs at the top level.</summary>
    public static DeviceModelConfig Default
    {
        get
        {
            var f = GameContext.Current.Devices;
            return f.Default ??= CreateDefault();
        }
    }

    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): its table, made on first use.</summary>
    internal sealed class RunFields
    {
        public DeviceModelConfig? Default;
    }

    public static DeviceModelConfig CreateDefault()
    {
        var config = new DeviceModelConfig();
        config.m_DeviceModels.Add(new DeviceModel("Desktop computer", "Desktop", QualityLevelType.Fantastic));
        return config;
    }

    public List<DeviceModel> GetDeviceModels() => m_DeviceModels;

    /// <summary>Appends an empty entry and returns it.</summary>
    public DeviceModel NewDeviceModel()
    {
        var model = new DeviceModel();
        m_DeviceModels.Add(model);
        return model;
    }

    /// <summary>Removes the entry at the index; an index outside the table changes nothing.</summary>
    public void RemoveDeviceModelAt(int index)
    {
        if (index < 0 || index >= m_DeviceModels.Count) return;
        m_DeviceModels.RemoveAt(index);
    }

    /// <summary>The quality of the running device (the camera's model name).</summary>
    public QualityLevelType GetDefaultQualityLevel() => GetDefaultQualityLevel(GameEntry.Framework?.Camera.DeviceModel);

    /// <summary>The quality of the first entry with the model name; <see cref="QualityLevelType.Fastest"/> without one.</summary>
    public QualityLevelType GetDefaultQualityLevel(string? modelName)
    {
        foreach (var model in m_DeviceModels)
            if (model.m_ModelName == modelName) return model.m_QualityLevel;
        return QualityLevelType.Fastest;
    }
}
