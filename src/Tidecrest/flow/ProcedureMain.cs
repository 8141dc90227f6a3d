/*
 * Runs the game itself. OnEnter records the main scene, asks for the main form and starts the
 * statistics and the backups, which OnUpdate then drives with the elapsed time. The form arrives
 * later through OnOpenUIFormSuccess, which keeps it, shows the background and lets the notices
 * know that the screen is up. OnLeave stops and closes what the others started.
 */
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Ui;
using ProcedureOwner = Tidecrest.Framework.Procedures.Fsm<Tidecrest.Framework.Procedures.IProcedureOwner>;

namespace Tidecrest;

/// <summary>The game proper: opens the main screen, then shows the sea. The game never leaves it.</summary>
public sealed class ProcedureMain : ProcedureBase
{
    /// <summary>
    /// Null until the form has opened, and again after OnLeave, so callers must allow for null.
    /// </summary>
    public GameForm? GameForm { get; private set; }
    public int? backgroundId;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // Subscribed before OpenUIForm, so that the opening can not be missed however soon it is
        // reported.
        GameEntry.Event.Subscribe(FormOpenedEvent.EventId, OnOpenUIFormSuccess);
        GameEntry.Event.Subscribe(BackgroundShownEvent.EventId, OnBackgroundShown);
        SetCurrentSceneName(procedureOwner, AssetUtility.GetSceneAsset(Constant.ProcedureData.MainSceneName));
        UIExtension.OpenUIForm(UIFormId.GameForm, this);
        GameEntry.Statistics.Start();
        // A copy of the save as it was found, at every start.
        GameEntry.Backups.OnMainStarted();
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        GameEntry.Statistics.Tick(elapseSeconds);
        GameEntry.Backups.Tick(elapseSeconds);
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        GameEntry.Statistics.Stop();
        GameEntry.Backups.Stop();
        // The form may never have opened, if the procedure is left early. At shutdown it closes
        // without its fade.
        if (GameForm != null)
        {
            GameForm.Close(ignoreFade: isShutdown);
            GameForm = null;
        }
        GameEntry.Event.Unsubscribe(FormOpenedEvent.EventId, OnOpenUIFormSuccess);
        GameEntry.Event.Unsubscribe(BackgroundShownEvent.EventId, OnBackgroundShown);
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void OnOpenUIFormSuccess(object? sender, GameEvent e)
    {
        var ne = (FormOpenedEvent)e;
        // Other forms raise this event too: only the one opened with this instance as user data,
        // and whose logic is a GameForm, is taken. A null UIForm fails the pattern and is ignored
        // as well.
        if (ne.UserData != this || ne.UIForm?.Logic is not GameForm form) return;
        GameForm = form;
        backgroundId = EntityExtension.GenerateSerialId(GameEntry.Entity);
        EntityExtension.ShowGameBackground(GameEntry.Entity, new GameBackgroundData(backgroundId.Value, Constant.EntityConst.Background));
        ShouldUnloadPreviousScene = true;
        Notices.MainScreenUp();
    }

    private void OnBackgroundShown(object? sender, GameEvent e) { }
}
