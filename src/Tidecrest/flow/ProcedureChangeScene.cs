/*
 * Carries the game from one scene to the next. OnEnter unloads scenes, looks up the id left by the
 * procedure before it and asks for that scene with this instance as user data. The event handlers
 * answer the request, and OnUpdate waits for m_IsChangeSceneComplete before it clears the old
 * screen, switches the music and hands over to ProcedureMenu or ProcedureMain. A missing table row
 * or a failed load leaves the flag false, so the procedure stays where it is, with the problem
 * reported on the splash.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.SceneLoading;
using ProcedureOwner = Tidecrest.Framework.Procedures.Fsm<Tidecrest.Framework.Procedures.IProcedureOwner>;

namespace Tidecrest;

/// <summary>Unloads what is not needed, loads the next scene and starts its music.</summary>
public sealed class ProcedureChangeScene : ProcedureBase
{
    /// <summary>
    /// The scene id that leads on to ProcedureMenu; any other id, 3 for instance, leads to
    /// ProcedureMain.
    /// </summary>
    private const int MenuSceneId = 2;
    private bool m_ChangeToMenu;
    private bool m_IsChangeSceneComplete;
    private int m_BackgroundMusicId;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // Cleared before a load is asked for: a true left from an earlier visit would let the
        // first OnUpdate leave before the new scene is there.
        m_IsChangeSceneComplete = false;
        GameEntry.Event.Subscribe(SceneLoadedEvent.EventId, OnLoadSceneSuccess);
        GameEntry.Event.Subscribe(SceneLoadFailedEvent.EventId, OnLoadSceneFailure);
        GameEntry.Event.Subscribe(SceneLoadProgressEvent.EventId, OnLoadSceneUpdate);
        GameEntry.Event.Subscribe(SceneDependencyLoadedEvent.EventId, OnLoadSceneDependencyAsset);

        foreach (var loaded in GameEntry.Scene.GetLoadedSceneAssetNames())
        {
            // The previous scene stays loaded, so that entering the same scene again needs no load
            // further down. With no previous name, every scene in the list is unloaded.
            if (!string.IsNullOrEmpty(previousSceneName) && loaded == previousSceneName) continue;
            GameEntry.Scene.UnloadScene(loaded);
        }

        GameEntry.Base.ResetNormalGameSpeed();

        int sceneId = GetNextSceneId(procedureOwner);
        m_ChangeToMenu = sceneId == MenuSceneId;
        var row = GameEntry.DataTable.GetDataTable<DRScene>()?.GetDataRow(sceneId);
        if (row == null)
        {
            Log.Warning("Can not load scene '{0}' from data table.", sceneId);
            SplashView.ReportProblem($"{AssetUtility.FileOf(AssetUtility.GetDataTableAsset("Scene"))}: the scene table has no row {sceneId} (the id set by '{ProcedurePreload.MainSceneKey}' in {AssetUtility.FileOf(AssetUtility.GetConfigAsset("DefaultConfig"))}).");
            return;
        }

        var assetName = AssetUtility.GetSceneAsset(row.AssetName);
        // Without a load no SceneLoadedEvent will come, so for the scene that was kept the flag is
        // set by hand.
        if (assetName != previousSceneName)
            GameEntry.Scene.LoadScene(assetName, Constant.AssetPriority.SceneAsset, this);
        else
            m_IsChangeSceneComplete = true;
        // Only OnUpdate reads this, so it is in time even if the load completes before LoadScene
        // returns.
        m_BackgroundMusicId = row.BackgroundMusicId;
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        GameEntry.Event.Unsubscribe(SceneLoadedEvent.EventId, OnLoadSceneSuccess);
        GameEntry.Event.Unsubscribe(SceneLoadFailedEvent.EventId, OnLoadSceneFailure);
        GameEntry.Event.Unsubscribe(SceneLoadProgressEvent.EventId, OnLoadSceneUpdate);
        GameEntry.Event.Unsubscribe(SceneDependencyLoadedEvent.EventId, OnLoadSceneDependencyAsset);
        base.OnLeave(procedureOwner, isShutdown);
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!m_IsChangeSceneComplete) return;

        // With no previous scene both the clearing and the music switch are passed over.
        if (!string.IsNullOrEmpty(previousSceneName))
        {
            GameEntry.Entity.HideAllLoadingEntities();
            GameEntry.Entity.HideAllLoadedEntities();
            GameEntry.UI.CloseAllLoadedUIForms();
            GameEntry.UI.CloseAllLoadingUIForms();

            int previousMusic = GetIntValue(procedureOwner, Constant.ProcedureData.PreviousBackgroundMusicId, 0);
            // An id of 0 or less leaves the music alone, and so does the id remembered from the
            // last switch: after 3, a scene with 3 or 0 changes nothing, while one with 5 switches
            // and is remembered in turn.
            if (m_BackgroundMusicId > 0 && m_BackgroundMusicId != previousMusic)
            {
                // The old sounds are stopped before PlayMusic; the other way round the new music
                // would be stopped with them.
                GameEntry.Sound.StopAllLoadingSounds();
                GameEntry.Sound.StopAllLoadedSounds();
                SoundExtension.PlayMusic(m_BackgroundMusicId);
                SetIntValue(procedureOwner, Constant.ProcedureData.PreviousBackgroundMusicId, m_BackgroundMusicId);
            }
        }

        if (m_ChangeToMenu) ChangeState<ProcedureMenu>(procedureOwner);
        else ChangeState<ProcedureMain>(procedureOwner);
    }

    private void OnLoadSceneSuccess(object? sender, GameEvent e)
    {
        var ne = (SceneLoadedEvent)e;
        // Other procedures load scenes too, so only a load that carries this instance as user data
        // may complete the change.
        if (ne.UserData != this) return;
        Log.Info("Load scene '{0}' OK.", ne.AssetName);
        m_IsChangeSceneComplete = true;
    }

    private void OnLoadSceneFailure(object? sender, GameEvent e)
    {
        var ne = (SceneLoadFailedEvent)e;
        if (ne.UserData != this) return;
        Log.Error("Load scene '{0}' failure, error message '{1}'.", ne.AssetName, ne.ErrorMessage);
        SplashView.ReportProblem($"{AssetUtility.FileOf(ne.AssetName)}: the scene could not be loaded: {AssetUtility.ShortenMessage(ne.ErrorMessage)}");
    }

    private void OnLoadSceneUpdate(object? sender, GameEvent e)
    {
        var ne = (SceneLoadProgressEvent)e;
        if (ne.UserData != this) return;
        Log.Info("Load scene '{0}' update, progress '{1}'.", ne.AssetName, ne.Progress.ToString("P2", System.Globalization.CultureInfo.InvariantCulture));
    }

    private void OnLoadSceneDependencyAsset(object? sender, GameEvent e)
    {
        var ne = (SceneDependencyLoadedEvent)e;
        if (ne.UserData != this) return;
        Log.Info("Load scene '{0}' dependency asset '{1}', count '{2}/{3}'.", ne.AssetName, ne.DependencyAssetName, ne.LoadedCount, ne.TotalCount);
    }
}
