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
/// components: a view of the current game (<see cref="GameContext.Current"/>), the one this thread made,
/// started or stepped last.
/// </summary>
public static class GameEntry
{
    public static BaseComponent Base => GameContext.Current.Base;
    public static ConfigComponent Config => GameContext.Current.Config;
    public static DataNodeComponent DataNode => GameContext.Current.DataNode;
    public static DataTableComponent DataTable => GameContext.Current.DataTable;
    public static DebuggerComponent Debugger => GameContext.Current.Debugger;
    public static DownloadComponent Download => GameContext.Current.Download;
    public static EntityComponent Entity => GameContext.Current.Entity;
    public static EventComponent Event => GameContext.Current.Event;
    public static FsmComponent Fsm => GameContext.Current.Fsm;
    public static LocalizationComponent Localization => GameContext.Current.Localization;
    public static NetworkComponent Network => GameContext.Current.Network;
    public static ObjectPoolComponent ObjectPool => GameContext.Current.ObjectPool;
    public static ProcedureComponent Procedure => GameContext.Current.Procedure;
    public static ResourceComponent Resource => GameContext.Current.Resource;
    public static SceneComponent Scene => GameContext.Current.Scene;
    public static SettingComponent Setting => GameContext.Current.Setting;
    public static SoundComponent Sound => GameContext.Current.Sound;
    public static UIComponent UI => GameContext.Current.UI;
    public static WebRequestComponent WebRequest => GameContext.Current.WebRequest;

    public static BuildDataComponent BuildData => GameContext.Current.BuildData;
    public static PersistentDataComponent PersistentData => GameContext.Current.PersistentData;
    /// <summary>The totals and history of the save shown by the statistics screen.</summary>
    public static StatisticsComponent Statistics => GameContext.Current.Statistics;
    /// <summary>The backups of the save, and a request to load another save.</summary>
    public static SaveBackups Backups => GameContext.Current.Backups;
    /// <summary>What stands on the cannon deck; the only writer of the deck's values in the save.</summary>
    public static CannonDeck Deck => GameContext.Current.Deck;

    /// <summary>The framework behind the facilities (frame time, routines, camera, input, host messages).</summary>
    public static Engine Framework => GameContext.Current.Framework;
    public static IClock Clock => Framework.Clock;
    public static IRandomSource Random => Framework.Random;
    public static RoutineRunner Routines => Framework.Routines;
    public static CameraComponent Camera => Framework.Camera;
}
