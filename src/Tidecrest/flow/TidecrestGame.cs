using Tidecrest.Framework;
using Tidecrest.Framework.Procedures;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Settings;

namespace Tidecrest;

/// <summary>What one run of the game is made of.</summary>
public sealed class TidecrestGameOptions
{
    public required EngineOptions Framework { get; init; }
    /// <summary>The player's save; kept in memory when not given.</summary>
    public IKeyValueStore? SaveStore { get; init; }
    /// <summary>Set when the save file had to be moved aside before it was opened (<see cref="SaveFile.Open"/>).</summary>
    public SaveFile.MovedAside? SaveMovedAside { get; init; }
    /// <summary>Set when the settings file had to be moved aside before it was opened: the game starts with fresh settings and says so.</summary>
    public SaveFile.MovedAside? SettingsMovedAside { get; init; }
    /// <summary>Where the backups of the save go; null: "backups" beside the save's file (a save in memory has none).</summary>
    public string? BackupFolder { get; init; }
    /// <summary>Seconds of play between two backups of the save.</summary>
    public float BackupEverySeconds { get; init; } = SaveBackups.EverySeconds;
    /// <summary>Told at the start, once the main screen is up: how loading another save in place of this one went.</summary>
    public Func<string>? LoadReport { get; init; }
    /// <summary>The host platform layer (videos, analytics, vibration, …); null runs without one.</summary>
    public IHostPlatform? HostPlatform { get; init; }
    /// <summary>Asset names of the two start-up texts handed to the build-data component.</summary>
    public string BuildInfoAsset { get; init; } = AssetUtility.Root + "Configs/BuildInfo.json";
    public string DefaultDictionaryAsset { get; init; } = AssetUtility.Root + "Localization/Default.xml";
    /// <summary>The terms written by the table generator, read with the default dictionary.</summary>
    public string TableTermsAsset { get; init; } = AssetUtility.Root + "Localization/TableTerms.xml";
    /// <summary>The texts of the screens, one dictionary per group of screens, read after the default one.</summary>
    public IReadOnlyList<string> ScreenDictionaryAssets { get; init; } =
        new[] { "Chapter", "Tools", "Shop", "Guide", "Settings", "Statistics", "Saves", "Keys", "Notices" }.Select(n => AssetUtility.Root + "Localization/Screens/" + n + ".xml").ToArray();
}

/// <summary>
/// Puts the game together on a framework: the form groups, sound groups and entity groups, the object
/// templates, the procedures, and the game entry; then starts the first procedure.
/// </summary>
public sealed class TidecrestGame
{
    public static readonly (string Name, int Depth)[] UIGroups = { ("Default", 0), ("Popup", 1), ("Guide", 2), ("Tip", 3) };
    public static readonly string[] EntityGroups = { EntityExtension.BackgroundGroup, EntityExtension.FishGroup, EntityExtension.BatteryGroup, EntityExtension.TipGroup };

    public TidecrestGame(TidecrestGameOptions options)
    {
        Options = options;
        // Everything this game keeps for its run is its own, fresh: the thread that made it works in it
        // from here, and so does every frame of its engine.
        Context = new GameContext();
        Context.Enter();
        Log.ResetFileProblem();
        Framework = new Engine(options.Framework);
        Framework.Entering = Context.Enter;
        OrvoSDKManager.Host = options.HostPlatform;

        Framework.Localization.Helper = new XmlLocalizationHelper();
        Framework.UI.GroupHelperFactory = () => new UGuiGroupHelper();
        foreach (var (name, depth) in UIGroups) Framework.UI.AddUIGroup(name, depth);
        Framework.Sound.AddSoundGroup("Music", 1).AvoidBeingReplacedBySamePriority = false;
        Framework.Sound.AddSoundGroup("Sound", 12);
        foreach (var g in EntityGroups) Framework.Entity.AddEntityGroup(g);
        GameTemplates.RegisterAll(Framework.Templates);
        PlayfieldSetup.Apply(Framework);
        // The exact value of an amount under the resting pointer, over every screen.
        AmountTip.Attach(Framework.Graph.Root);
        // The keys the host reports, over every screen.
        KeyboardControls.Attach(Framework.Graph.Root);

        Framework.Procedure.Initialize(new ProcedureBase[]
        {
            new ProcedureLaunch(), new ProcedureSplash(), new ProcedurePreload(), new ProcedureChangeScene(),
            new ProcedureMenu(), new ProcedureMain(), new ProcedureCheckVersion(),
        });

        Framework.Resource.TryLoadTextNow(options.BuildInfoAsset, out var buildInfo, out _);
        Framework.Resource.TryLoadTextNow(options.DefaultDictionaryAsset, out var dictionary, out _);
        Framework.Resource.TryLoadTextNow(options.TableTermsAsset, out var tableTerms, out _);
        var extraDictionaries = new List<(string, string?)> { ("TableTerms", tableTerms) };
        foreach (var asset in options.ScreenDictionaryAssets)
        {
            Framework.Resource.TryLoadTextNow(asset, out var text, out _);
            extraDictionaries.Add((Path.GetFileNameWithoutExtension(asset), text));
        }
        var buildData = new BuildDataComponent(buildInfo, dictionary, extraDictionaries);
        m_SaveStore = options.SaveStore ?? new MemoryKeyValueStore();
        var persistentData = new PersistentDataComponent(m_SaveStore, Framework.Clock, options.SaveMovedAside);
        var statistics = new StatisticsComponent(persistentData);
        var clock = Framework.Clock;
        Backups = new SaveBackups(m_SaveStore, statistics, () => clock.Now, options.BackupFolder) { IntervalSeconds = options.BackupEverySeconds };
        var deck = new CannonDeck(persistentData, GameFormTemplate.CannonSlotCount, GameFormTemplate.FireSlotCount);
        Context.Start(Framework, buildData, persistentData, statistics, Backups, deck);
        if (options.SettingsMovedAside is { } settings) ReportSettingsMovedAside(settings);
        if (options.LoadReport is { } report) Notices.Post("save-loaded", report);
    }

    private readonly IKeyValueStore m_SaveStore;

    /// <summary>The backups of this game's save; it also holds a request to load another save.</summary>
    public SaveBackups Backups { get; }

    /// <summary>The player confirmed loading another save: the host starts the game again on it (<see cref="Restart"/>).</summary>
    public bool RestartRequested => Backups.PendingLoad != null;

    /// <summary>
    /// Starts the game again on the save the player chose to load (a backup or an import): this game
    /// stops (and writes what it counted), the save in use is kept as a backup, the chosen one takes its
    /// place (with its settings), and a new game on the same stores starts. When the save in use could
    /// not be backed up first, nothing is replaced and the new game says why. The stores stay the host's.
    /// </summary>
    public TidecrestGame Restart()
    {
        var offer = Backups.PendingLoad ?? throw new InvalidOperationException("No other save was asked for.");
        Shutdown();
        var result = SaveBackups.Replace(Backups, m_SaveStore, Options.Framework.SettingsStore, offer);
        var next = new TidecrestGame(new TidecrestGameOptions
        {
            Framework = Options.Framework,
            SaveStore = Options.SaveStore,
            HostPlatform = Options.HostPlatform,
            BackupFolder = Options.BackupFolder,
            BackupEverySeconds = Options.BackupEverySeconds,
            BuildInfoAsset = Options.BuildInfoAsset,
            DefaultDictionaryAsset = Options.DefaultDictionaryAsset,
            TableTermsAsset = Options.TableTermsAsset,
            ScreenDictionaryAssets = Options.ScreenDictionaryAssets,
            LoadReport = () => LoadNotice(offer, result),
        });
        next.Start();
        return next;
    }

    /// <summary>What the player reads after a load (in the language of the new game, set from the settings).</summary>
    private static string LoadNotice(SaveOffer offer, LoadResult result)
    {
        string when = offer.When.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        if (!result.Loaded)
            return Notices.Say("Notice_LoadFailed", "The save of {When} was not loaded: {Reason}. Your save is as it was.", ("When", when), ("Reason", Notices.Reason(result.Problem)));
        return Notices.Say(offer.Source == SaveSource.Backup ? "Notice_BackupRestored" : "Notice_SaveImported",
            offer.Source == SaveSource.Backup
                ? "The backup of {When} (level {Level}) is your save now. The save it replaced is kept as the backup '{File}'."
                : "The save exported {When} (level {Level}) is your save now. The save it replaced is kept as the backup '{File}'.",
            ("When", when), ("Level", offer.Summary.LevelText), ("File", result.KeptAs ?? string.Empty));
    }

    private static void ReportSettingsMovedAside(SaveFile.MovedAside aside)
    {
        Log.Warning(aside.Problem);
        string file = Path.GetFileName(aside.BackupPath);
        Notices.Post("settings-moved-aside", () => Notices.Say("Notice_SettingsMovedAside",
            "Your settings could not be read and start afresh. A copy was kept as '{File}'.", ("File", file)));
    }

    public TidecrestGameOptions Options { get; }
    public Engine Framework { get; }
    /// <summary>This game's own state, current on the thread that makes, starts or steps it.</summary>
    public GameContext Context { get; }
    /// <summary>The game's state as the state dump writes it, for readers outside the game (the bot).</summary>
    public IGameView View => Context.View;
    public bool Started { get; private set; }

    public Framework.Procedures.ProcedureState? CurrentProcedure => Framework.Procedure.CurrentProcedure;

    /// <summary>Enters the first procedure.</summary>
    public void Start()
    {
        Context.Enter();
        if (Started) return;
        Started = true;
        // The platform bridge exists from the start, so the host's callbacks always find it.
        _ = Global.SDKManager;
        Framework.Procedure.StartProcedure(typeof(ProcedureLaunch));
    }

    public void Step(float fixedStepSeconds) => Framework.Step(fixedStepSeconds);

    /// <summary>Steps frames of 1/30 s until the condition holds; false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        Context.Enter();
        return Framework.StepUntil(condition, maxFrames);
    }

    public void Shutdown() => Framework.Shutdown();

}

/// <summary>Registers every object template under its asset name.</summary>
public static class GameTemplates
{
    public static void RegisterAll(TemplateRegistry templates)
    {
        templates.Register(AssetUtility.GetSceneAsset(Constant.ProcedureData.SplashSceneName), SplashScene.Build);
        templates.Register(AssetUtility.GetSceneAsset(Constant.ProcedureData.MainSceneName), MainScene.Build);
        templates.Register(AssetUtility.GetSceneAsset(Constant.ProcedureData.MenuSceneName), MainScene.BuildMenu);

        templates.Register(AssetUtility.GetUIFormAsset("GameForm"), GameFormTemplate.Build);
        templates.Register(AssetUtility.GetUIFormAsset("TipMessageForm"), TipMessageTemplate.Build);
        templates.Register(AssetUtility.GetUIFormAsset("SaleConfirmForm"), SaleConfirmTemplate.Build);
        // The level-passed, next-level and boss screens.
        ChapterTemplates.RegisterAll(templates);
        templates.Register(AssetUtility.GetUIItemAssets("CannonUIItem"), CannonUIItemTemplate.Build);
        templates.Register(AssetUtility.GetEffectAssets("P_Sparkling"), DeckEffects.Sparkling);
        templates.Register(AssetUtility.GetEffectAssets("P_Setup"), DeckEffects.Setup);
        // The cannon shop, the unlocks, the automatic-merge offer, and the reward and rating screens.
        ShopTemplates.RegisterAll(templates);

        // Settings: the pop-up and the items of its language list.
        templates.Register(AssetUtility.GetUIFormAsset("SettingForm"), SettingsTemplate.Build);
        templates.Register(AssetUtility.GetUIItemAssets(SettingForm.LanguageItemAsset), SettingsTemplate.BuildLanguageItem);
        templates.Register(AssetUtility.GetUIFormAsset("StatisticsForm"), StatisticsTemplate.Build);
        templates.Register(AssetUtility.GetUIFormAsset("SavesForm"), SavesTemplate.Build);
        templates.Register(AssetUtility.GetUIFormAsset("LoadSaveForm"), SavesTemplate.BuildLoad);
        templates.Register(AssetUtility.GetUIFormAsset("KeyHelpForm"), KeyHelpTemplate.Build);

        EntityTemplates.RegisterAll(templates);
        // Tools, timed offers and the upgrade screens.
        ToolTemplates.RegisterAll(templates);
        ToolFormTemplates.RegisterAll(templates);
        UpgradeTemplates.RegisterAll(templates);
        // The guided tutorial: its mask, the pointing hand and the ring of the fire step.
        GuideTemplates.RegisterAll(templates);
    }
}
