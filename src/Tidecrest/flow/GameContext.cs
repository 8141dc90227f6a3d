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
/// One game: the framework it runs on, its components, and every piece of state that lasts for its run
/// (the run-wide flags of <see cref="Global"/>, the tutorial, the caches of tables and templates, the
/// notices waiting for the main screen, …). Each game has its own, so several games may run at once in
/// one process, each on its own thread; a new game starts from fresh state.
/// <para>
/// The game's classes reach it through <see cref="Current"/>: the context the calling thread made,
/// started, stepped or shut down last (the game enters its context at each of those, and its engine at
/// every frame). <see cref="GameEntry"/> and the static members of the game's classes are views of it.
/// </para>
/// </summary>
public sealed class GameContext
{
    [ThreadStatic] private static GameContext? t_Current;

    /// <summary>
    /// The current game of this thread. A thread that has none (code run before any game, or without one)
    /// gets a fresh context of its own whose components are not there yet, as a game's are before it starts.
    /// </summary>
    public static GameContext Current => t_Current ??= new GameContext();

    /// <summary>The current game of this thread, or null when it has none.</summary>
    public static GameContext? OnThisThread => t_Current;

    /// <summary>This game is the thread's current one from now on.</summary>
    public void Enter() => t_Current = this;

    /// <summary>Fetches the facilities of the framework in their fixed order, then the game's components, then sets the frame rate.</summary>
    public void Start(Engine framework, BuildDataComponent buildData, PersistentDataComponent persistentData, StatisticsComponent statistics,
        SaveBackups backups, CannonDeck deck)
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
        Deck = deck;

        Base.FrameRate = 30;
    }

    // ---- the framework's facilities and the game's components ----
    public Engine Framework { get; private set; } = null!;
    public BaseComponent Base { get; private set; } = null!;
    public ConfigComponent Config { get; private set; } = null!;
    public DataNodeComponent DataNode { get; private set; } = null!;
    public DataTableComponent DataTable { get; private set; } = null!;
    public DebuggerComponent Debugger { get; private set; } = null!;
    public DownloadComponent Download { get; private set; } = null!;
    public EntityComponent Entity { get; private set; } = null!;
    public EventComponent Event { get; private set; } = null!;
    public FsmComponent Fsm { get; private set; } = null!;
    public LocalizationComponent Localization { get; private set; } = null!;
    public NetworkComponent Network { get; private set; } = null!;
    public ObjectPoolComponent ObjectPool { get; private set; } = null!;
    public ProcedureComponent Procedure { get; private set; } = null!;
    public ResourceComponent Resource { get; private set; } = null!;
    public SceneComponent Scene { get; private set; } = null!;
    public SettingComponent Setting { get; private set; } = null!;
    public SoundComponent Sound { get; private set; } = null!;
    public UIComponent UI { get; private set; } = null!;
    public WebRequestComponent WebRequest { get; private set; } = null!;
    public BuildDataComponent BuildData { get; private set; } = null!;
    public PersistentDataComponent PersistentData { get; private set; } = null!;
    public StatisticsComponent Statistics { get; private set; } = null!;
    public SaveBackups Backups { get; private set; } = null!;
    public CannonDeck Deck { get; private set; } = null!;
    /// <summary>The game's state as the state dump writes it, for readers outside the game (the bot).</summary>
    public GameView View { get; } = new();

    // ---- what the game's classes keep for the run, each piece in the shape its owner gives it ----
    internal readonly Global.RunFields Global = new();
    internal readonly Notices.RunFields Notices = new();
    internal readonly SoundExtension.RunFields Sounds = new();
    internal readonly ParamHelper.RunFields Params = new();
    internal readonly NumberDisplay.RunFields Numbers = new();
    internal readonly EntityExtension.RunFields Entities = new();
    internal readonly AssetLoadHelper.RunFields Assets = new();
    internal readonly FishRowCheck.RunFields FishRows = new();
    internal readonly BossChallenge.RunFields Bosses = new();
    internal readonly SeaStats.RunFields Sea = new();
    internal readonly DeckBoard.RunFields Board = new();
    internal readonly CannonUIItem.RunFields Cannons = new();
    internal readonly GuideHelper.RunFields Guide = new();
    internal readonly OrvoSDKManager.RunFields Platform = new();
    internal readonly SplashView.RunFields Splash = new();
    internal readonly ResolutionAdapter.RunFields Resolution = new();
    internal readonly CameraBase.RunFields Cameras = new();
    internal readonly DeviceModelConfig.RunFields Devices = new();
}
