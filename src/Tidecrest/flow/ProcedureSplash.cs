using ProcedureOwner = Tidecrest.Framework.Procedures.Fsm<Tidecrest.Framework.Procedures.IProcedureOwner>;

namespace Tidecrest;

/// <summary>The splash is up: record it as the current scene and go on to the preload.</summary>
public sealed class ProcedureSplash : ProcedureBase
{
    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        SetCurrentSceneName(procedureOwner, AssetUtility.GetSceneAsset(Constant.ProcedureData.SplashSceneName));
        // Problems with the build files do not stop the start: the main screen tells the player.
        foreach (var problem in GameEntry.BuildData.Problems) Notices.Post(problem);
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        ChangeState<ProcedurePreload>(procedureOwner);
    }
}
