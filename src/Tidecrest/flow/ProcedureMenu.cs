/*
 * Passes through the menu scene on the way to the scene named in the configuration. OnEnter
 * records the menu as the current scene and sets m_StartGame, so OnUpdate can already store the
 * next scene id and change to ProcedureChangeScene without waiting for the player.
 */
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Ui;
using ProcedureOwner = Tidecrest.Framework.Procedures.Fsm<Tidecrest.Framework.Procedures.IProcedureOwner>;

namespace Tidecrest;

/// <summary>The menu scene, reached only when the configuration names it; it goes straight on to the game.</summary>
public sealed class ProcedureMenu : ProcedureBase
{
    private bool m_StartGame;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        GameEntry.Event.Subscribe(FormOpenedEvent.EventId, OnOpenUIFormSuccess);
        SetCurrentSceneName(procedureOwner, AssetUtility.GetSceneAsset(Constant.ProcedureData.MenuSceneName));
        m_StartGame = true;
        if (previousSceneName == AssetUtility.GetSceneAsset(Constant.ProcedureData.SplashSceneName)) Global.PreloadAssetLoaded(1);
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        GameEntry.Event.Unsubscribe(FormOpenedEvent.EventId, OnOpenUIFormSuccess);
        base.OnLeave(procedureOwner, isShutdown);
    }

    public void StartGame() => m_StartGame = true;

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        // While the configuration gives no valid id the procedure stays here and asks again at
        // each update. The description of the problem is dropped, since ProcedurePreload is where
        // it is reported.
        if (!m_StartGame || !ProcedurePreload.TryGetMainSceneId(out int sceneId, out _)) return;
        SetNextSceneId(procedureOwner, sceneId);
        ChangeState<ProcedureChangeScene>(procedureOwner);
    }

    private void OnOpenUIFormSuccess(object? sender, GameEvent e) { }
}
