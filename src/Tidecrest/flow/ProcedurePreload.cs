/*
 * Loads what the game needs before its first real scene and holds the start back until all of it
 * is there. PreloadResources enters a false flag in m_LoadedFlag for each load and requests it
 * with this instance as user data; the success handlers turn the flags true and count the
 * progress. OnUpdate polls the flags and the pictures, then checks the configured scene id and
 * changes to ProcedureChangeScene. A failed load leaves its flag false, so the game waits on the
 * splash.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Data;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Resources;
using ProcedureOwner = Tidecrest.Framework.Procedures.Fsm<Tidecrest.Framework.Procedures.IProcedureOwner>;

namespace Tidecrest;

/// <summary>Loads the configuration and the eleven data tables, reporting progress to the splash bar.</summary>
public sealed class ProcedurePreload : ProcedureBase
{
    /// <summary>
    /// Adding a name here is enough to have the table requested, waited for and counted in the
    /// progress.
    /// </summary>
    public static readonly string[] DataTableNames =
    {
        "Entity", "Music", "Scene", "Sound", "UIForm", "Param", "Cannon", "Upgrade", "Chapter", "Fish", "Tips",
    };

    /// <summary>The tables the game can not be played without: one of them without rows stops the start.</summary>
    public static readonly string[] RequiredDataTableNames =
    {
        "Entity", "Sound", "UIForm", "Param", "Cannon", "Upgrade", "Chapter", "Fish",
    };

    /// <summary>
    /// ProcedureChangeScene quotes this key too, when the id it holds has no row in the scene
    /// table.
    /// </summary>
    public const string MainSceneKey = "Scene.Main";

    /// <summary>
    /// Keys are a kind and a name, such as "Config.DefaultConfig" or "DataTable.Fish". False means
    /// requested but not completed, and a single false keeps OnUpdate from going on. Case matters
    /// in the keys.
    /// </summary>
    private readonly Dictionary<string, bool> m_LoadedFlag = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps the report to one per entry, though OnUpdate asks for it at every update while the id
    /// is bad.
    /// </summary>
    private bool m_MainSceneProblemReported;

    /// <summary>Read by tests: which loads have completed.</summary>
    public IReadOnlyDictionary<string, bool> LoadedFlags => m_LoadedFlag;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // The handlers are in place before PreloadResources makes its requests, so no answer can
        // come too early for them.
        GameEntry.Event.Subscribe(ConfigLoadedEvent.EventId, OnLoadConfigSuccess);
        GameEntry.Event.Subscribe(ConfigLoadFailedEvent.EventId, OnLoadConfigFailure);
        GameEntry.Event.Subscribe(TableLoadedEvent.EventId, OnLoadDataTableSuccess);
        GameEntry.Event.Subscribe(TableLoadFailedEvent.EventId, OnLoadDataTableFailure);
        GameEntry.Event.Subscribe(DictionaryLoadedEvent.EventId, OnLoadDictionarySuccess);
        GameEntry.Event.Subscribe(DictionaryLoadFailedEvent.EventId, OnLoadDictionaryFailure);

        // The flags must be emptied before the loads are registered again, since Add throws on a
        // key that is already there.
        m_LoadedFlag.Clear();
        m_MainSceneProblemReported = false;
        PreloadResources();
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        GameEntry.Event.Unsubscribe(ConfigLoadedEvent.EventId, OnLoadConfigSuccess);
        GameEntry.Event.Unsubscribe(ConfigLoadFailedEvent.EventId, OnLoadConfigFailure);
        GameEntry.Event.Unsubscribe(TableLoadedEvent.EventId, OnLoadDataTableSuccess);
        GameEntry.Event.Unsubscribe(TableLoadFailedEvent.EventId, OnLoadDataTableFailure);
        GameEntry.Event.Unsubscribe(DictionaryLoadedEvent.EventId, OnLoadDictionarySuccess);
        GameEntry.Event.Unsubscribe(DictionaryLoadFailedEvent.EventId, OnLoadDictionaryFailure);
        base.OnLeave(procedureOwner, isShutdown);
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        // The host's pictures are drawn meanwhile: the bar shows the slower of the two, and the main
        // screen opens only with every picture ready.
        float pictures = Math.Clamp(GameEntry.Resource.Sprites.LoadProgress, 0f, 1f);
        // With 6 of 12 loads done and pictures at 0.8, the bar is given min(0.8, 0.5) = 0.5. A
        // total of 0 counts as no progress instead of dividing by it.
        if (pictures < 1f)
            Global.FireProgressUpdateEvent(Math.Min(pictures, Global.TotalPreloadCount > 0 ? (float)Global.PreloadCount / Global.TotalPreloadCount : 0f));
        foreach (var loaded in m_LoadedFlag.Values)
            if (!loaded) return;
        if (pictures < 1f) return;

        if (!TryGetMainSceneId(out int sceneId, out _))
        {
            // Like any other broken start file: the splash says which file and key, and the game waits there.
            ReportMainSceneProblem();
            return;
        }
        // Needs the tables, so it comes after the wait for the flags. It also stands below the
        // check of the scene id, so a game held up by a bad id does not repeat it at every update.
        GameEntry.PersistentData.CheckAgainstTables();
        SetNextSceneId(procedureOwner, sceneId);
        ChangeState<ProcedureChangeScene>(procedureOwner);
    }

    private void ReportMainSceneProblem()
    {
        // Called from OnLoadConfigSuccess and from OnUpdate, whichever finds the problem first. A
        // valid id returns here without setting the flag.
        if (m_MainSceneProblemReported || TryGetMainSceneId(out _, out string? problem)) return;
        m_MainSceneProblemReported = true;
        Log.Error("Can not start: {0}", problem);
        SplashView.ReportProblem(problem!);
    }

    /// <summary>The whole number "Scene.Main" of the configuration, or a plain description of what is wrong with it.</summary>
    public static bool TryGetMainSceneId(out int sceneId, out string? problem)
    {
        // The problem is null exactly when the result is true, which is what lets
        // ReportMainSceneProblem use it without a null check. After a failure sceneId is 0, and
        // callers must go by the result, not by the number.
        sceneId = 0;
        string file = AssetUtility.FileOf(AssetUtility.GetConfigAsset("DefaultConfig"));
        var config = GameEntry.Config;
        if (config.Count == 0)
        {
            problem = $"{file}: the configuration is empty; it needs the key '{MainSceneKey}' with the id of the main scene.";
            return false;
        }
        var text = config.GetString(MainSceneKey);
        if (text == null)
        {
            problem = $"{file}: the key '{MainSceneKey}' (the id of the main scene) is missing.";
            return false;
        }
        // Spaces around the number and a leading sign are accepted: " 3 " gives 3, while "3.5" or
        // an empty text is refused. Whether the scene table has a row for the id is not asked
        // here; ProcedureChangeScene finds that out.
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out sceneId))
        {
            problem = $"{file}: the key '{MainSceneKey}' holds '{text}', which is not a whole number.";
            return false;
        }
        problem = null;
        return true;
    }

    private void PreloadResources()
    {
        LoadConfig("DefaultConfig");
        foreach (var name in DataTableNames) LoadDataTable(name);
        // Taken once the loads are registered: one configuration and eleven tables make 12, so
        // each finished load moves the bar by a twelfth.
        Global.TotalPreloadCount = m_LoadedFlag.Count;
    }

    private void LoadConfig(string configName)
    {
        if (string.IsNullOrEmpty(configName))
        {
            Log.Warning("Config name is invalid.");
            return;
        }
        // Registered before the request, so the flag exists whenever the answer comes. The name
        // must equal the asset's file name without extension, because OnLoadConfigSuccess rebuilds
        // the key from that.
        m_LoadedFlag.Add("Config." + configName, false);
        ConfigExtension.LoadConfig(configName, this);
    }

    private void LoadDataTable(string dataTableName)
    {
        m_LoadedFlag.Add("DataTable." + dataTableName, false);
        DataTableExtension.LoadDataTable(dataTableName, this);
    }

    public void LoadDictionary(string dictionaryName)
    {
        // Makes OnUpdate wait for the dictionary as well. A second call with the same name in one
        // visit throws, because the key is already there.
        m_LoadedFlag.Add("Dictionary." + dictionaryName, false);
        GameEntry.Localization.ReadData(AssetUtility.GetDictionaryAsset(dictionaryName), Constant.AssetPriority.DictionaryAsset, this);
    }

    public void LoadFont(string fontName)
    {
        m_LoadedFlag.Add("Font." + fontName, false);
        var assetName = AssetUtility.GetFontAsset(fontName);
        // Fonts are answered through these callbacks instead of events, so the flag is set right
        // here and no check of the user data is needed.
        GameEntry.Resource.LoadAsset(assetName, new AssetLoadCallbacks(
            (name, asset, duration, ud) =>
            {
                m_LoadedFlag["Font." + fontName] = true;
                Log.Info("Load font '{0}' OK.", fontName);
            },
            (name, status, message, ud) =>
                Log.Error("Can not load font '{0}' from '{1}' with error message '{2}'.", fontName, name, message)),
            this, Constant.AssetPriority.FontAsset, AssetKind.Text);
    }

    private void OnLoadConfigSuccess(object? sender, GameEvent e)
    {
        var ne = (ConfigLoadedEvent)e;
        // Loads requested by others raise the same event; without this check they would move the
        // bar and set flags here.
        if (ne.UserData != this) return;
        Global.PreloadAssetLoaded(1);
        var name = ConfigNameOf(ne.AssetName);
        m_LoadedFlag["Config." + name] = true;
        Log.Info("Load config '{0}' OK.", name);
        // Said at once, so it stands beside any problem of the tables still loading.
        if (name == "DefaultConfig") ReportMainSceneProblem();
    }

    private void OnLoadConfigFailure(object? sender, GameEvent e)
    {
        var ne = (ConfigLoadFailedEvent)e;
        if (ne.UserData != this) return;
        var name = ConfigNameOf(ne.AssetName);
        Log.Error("Can not load config '{0}' from '{1}' with error message '{2}'.", name, ne.AssetName, ne.ErrorMessage);
        SplashView.ReportProblem($"{AssetUtility.FileOf(ne.AssetName)}: the configuration '{name}' could not be loaded: {AssetUtility.ShortenMessage(ne.ErrorMessage)}");
    }

    private void OnLoadDataTableSuccess(object? sender, GameEvent e)
    {
        var ne = (TableLoadedEvent)e;
        if (ne.UserData != this) return;
        // "Music", "Scene" and "Tips" are not in the required list, so with 0 rows they still
        // count as loaded. A required table without rows returns before its flag is set, and that
        // stops the start.
        if (ne.RowCount == 0 && Array.IndexOf(RequiredDataTableNames, ne.DataTableName) >= 0)
        {
            // Only comments, or nothing: the game can not be played without this table.
            Log.Error("Can not start: the data table '{0}' from '{1}' has no rows.", ne.DataTableName, ne.AssetName);
            SplashView.ReportProblem($"{AssetUtility.FileOf(ne.AssetName)}: the data table '{ne.DataTableName}' has no rows.");
            return;
        }
        Global.PreloadAssetLoaded(1);
        m_LoadedFlag["DataTable." + ne.DataTableName] = true;
        Log.Info("Load data table '{0}' OK.", ne.DataTableName + GameEntry.Clock.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
    }

    private void OnLoadDataTableFailure(object? sender, GameEvent e)
    {
        var ne = (TableLoadFailedEvent)e;
        if (ne.UserData != this) return;
        Log.Error("Can not load data table '{0}' from '{1}' with error message '{2}'.", ne.DataTableName, ne.AssetName, ne.ErrorMessage);
        // The flag stays false, so the wait in OnUpdate does not end; this message is how the
        // player learns why.
        SplashView.ReportProblem($"{AssetUtility.FileOf(ne.AssetName)}: the data table '{ne.DataTableName}' could not be loaded: {AssetUtility.ShortenMessage(ne.ErrorMessage)}");
    }

    private void OnLoadDictionarySuccess(object? sender, GameEvent e)
    {
        var ne = (DictionaryLoadedEvent)e;
        if (ne.UserData != this) return;
        Global.PreloadAssetLoaded(1);
        var name = Path.GetFileNameWithoutExtension(ne.AssetName);
        // The indexer would add an unknown key without complaint, so the file name must match the
        // name given to LoadDictionary, or the flag made there stays false.
        m_LoadedFlag["Dictionary." + name] = true;
        Log.Info("Load dictionary '{0}' OK.", name);
    }

    private void OnLoadDictionaryFailure(object? sender, GameEvent e)
    {
        var ne = (DictionaryLoadFailedEvent)e;
        if (ne.UserData != this) return;
        var name = Path.GetFileNameWithoutExtension(ne.AssetName);
        Log.Error("Can not load dictionary '{0}' from '{1}' with error message '{2}'.", name, ne.AssetName, ne.ErrorMessage);
        SplashView.ReportProblem($"{AssetUtility.FileOf(ne.AssetName)}: the dictionary '{name}' could not be loaded: {AssetUtility.ShortenMessage(ne.ErrorMessage)}");
    }

    /// <summary>
    /// Turns an asset path back into the name used in the flag keys: a path ending in
    /// "DefaultConfig.txt" gives "DefaultConfig".
    /// </summary>
    private static string ConfigNameOf(string assetName) => Path.GetFileNameWithoutExtension(assetName);
}
