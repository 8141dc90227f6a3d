using Tidecrest.Framework;
using Tidecrest.Framework.Data;
using Tidecrest.Framework.Entities;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Procedures;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.SceneLoading;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Sound;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The registry through which the whole game reaches the framework facilities and the game's own
/// components. Filled once when the game starts.
/// </summary>
public static class GameEntry
{
    public static BaseComponent Base { get; private set; } = null!;
    public static ConfigComponent Config { get; private set; } = null!;
    public static DataNodeComponent DataNode { get; private set; } = null!;
    public static DataTableComponent DataTable { get; private set; } = null!;
    public static DebuggerComponent Debugger { get; private set; } = null!;
    public static DownloadComponent Download { get; private set; } = null!;
    public static EntityComponent Entity { get; private set; } = null!;
    public static EventComponent Event { get; private set; } = null!;
    public static FsmComponent Fsm { get; private set; } = null!;
    public static LocalizationComponent Localization { get; private set; } = null!;
    public static NetworkComponent Network { get; private set; } = null!;
    public static ObjectPoolComponent ObjectPool { get; private set; } = null!;
    public static ProcedureComponent Procedure { get; private set; } = null!;
    public static ResourceComponent Resource { get; private set; } = null!;
    public static SceneComponent Scene { get; private set; } = null!;
    public static SettingComponent Setting { get; private set; } = null!;
    public static SoundComponent Sound { get; private set; } = null!;
    public static UIComponent UI { get; private set; } = null!;
    public static WebRequestComponent WebRequest { get; private set; } = null!;

    public static BuildDataComponent BuildData { get; private set; } = null!;
    public static PersistentDataComponent PersistentData { get; private set; } = null!;
    /// <summary>The totals and history of the save shown by the statistics screen.</summary>
    public static StatisticsComponent Statistics { get; private set; } = null!;
    /// <summary>The backups of the save, and a request to load another save.</summary>
    public static SaveBackups Backups { get; private set; } = null!;

    /// <summary>The framework behind the facilities (frame time, routines, camera, input, host messages).</summary>
    public static Engine Framework { get; private set; } = null!;
    public static IClock Clock => Framework.Clock;
    public static IRandomSource Random => Framework.Random;
    public static RoutineRunner Routines => Framework.Routines;
    public static CameraComponent Camera => Framework.Camera;

    /// <summary>Fetches the facilities in their fixed order, then the game's components, then sets the frame rate.</summary>
    public static void Start(Engine framework, BuildDataComponent buildData, PersistentDataComponent persistentData, StatisticsComponent statistics,
        SaveBackups backups)
    {
        Framework = framework;
        Base = framework.Base;
        Config = framework.Config;
        DataNode = framework.DataNode;
        DataTable = framework.DataTable;
        Debugger = framework.Debugger;
        Download = framework.Download;
        Entity = framework.Entity;
        Event = framework.Event;
        Fsm = framework.Fsm;
        Localization = framework.Localization;
        Network = framework.Network;
        ObjectPool = framework.ObjectPool;
        Procedure = framework.Procedure;
        Resource = framework.Resource;
        Scene = framework.Scene;
        Setting = framework.Setting;
        Sound = framework.Sound;
        UI = framework.UI;
        WebRequest = framework.WebRequest;

        BuildData = buildData;
        PersistentData = persistentData;
        Statistics = statistics;
        Backups = backups;

        Base.FrameRate = 30;
    }
}
