/*
 * Gives derived procedures a shared entry and update step, plus typed access to the values kept in
 * the state machine's data. On entry it remembers the scene name stored there; after
 * UnloadPreviousScene is called, the next update compares that name with the one stored by then
 * and unloads the old scene if they differ. The new scene's name must therefore be stored before
 * that update runs. Overrides of OnEnter and OnUpdate must call the base method for this to work.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Procedures;
using ProcedureOwner = Tidecrest.Framework.Procedures.Fsm<Tidecrest.Framework.Procedures.IProcedureOwner>;

namespace Tidecrest;

/// <summary>
/// Base of the game's procedures: shared procedure data, the previous scene, and its unloading once
/// the next screen is up.
/// </summary>
public abstract class ProcedureBase : ProcedureState
{
    public bool ShouldUnloadPreviousScene;
    protected string? previousSceneName;
    protected float passedTime;

    public string? PreviousSceneName => previousSceneName;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        passedTime = 0f;
        // Drops a request left from an earlier stay in this procedure, so it can't unload the
        // scene remembered below.
        ShouldUnloadPreviousScene = false;
        previousSceneName = GetCurrentSceneName(procedureOwner);
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        // In every procedure: progress the disk refused is tried again, and problems found away from the
        // game's own code (the log file) are told.
        GameEntry.PersistentData?.Update(realElapseSeconds);
        Notices.Update();
        if (ShouldUnloadPreviousScene && !string.IsNullOrEmpty(previousSceneName))
        {
            var current = GetCurrentSceneName(procedureOwner);
            // Re-entering the same scene leaves the names equal, and the scene in use stays
            // loaded.
            if (current != previousSceneName && GameEntry.Scene.SceneIsLoaded(previousSceneName))
                GameEntry.Scene.UnloadScene(previousSceneName);
            // Cleared even when nothing was unloaded, so one request is acted on at most once per
            // entry.
            previousSceneName = null;
            ShouldUnloadPreviousScene = false;
        }
    }

    public void UnloadPreviousScene() => ShouldUnloadPreviousScene = true;

    /// <summary>
    /// The type pattern makes a value of another type read as the default: a stored string "3" with
    /// default 0 gives 0.
    /// </summary>
    public static int GetIntValue(ProcedureOwner owner, string key, int defaultValue) =>
        owner.HasData(key) && owner.GetData(key) is int v ? v : defaultValue;
    public static void SetIntValue(ProcedureOwner owner, string key, int value) => owner.SetData(key, value);
    public static string? GetStringValue(ProcedureOwner owner, string key) => owner.GetData(key) as string;
    public static void SetStringValue(ProcedureOwner owner, string key, string value) => owner.SetData(key, value);
    public static bool GetBoolValue(ProcedureOwner owner, string key, bool defaultValue) =>
        owner.HasData(key) && owner.GetData(key) is bool v ? v : defaultValue;
    public static void SetBoolValue(ProcedureOwner owner, string key, bool value) => owner.SetData(key, value);

    public static void SetNextSceneId(ProcedureOwner owner, int id) => SetIntValue(owner, Constant.ProcedureData.NextSceneId, id);
    /// <summary>
    /// A result of 0 can mean a stored 0 or no stored id.
    /// </summary>
    public static int GetNextSceneId(ProcedureOwner owner) => GetIntValue(owner, Constant.ProcedureData.NextSceneId, 0);
    public static void SetCurrentSceneName(ProcedureOwner owner, string name) => SetStringValue(owner, Constant.ProcedureData.CurrentSceneName, name);
    public static string? GetCurrentSceneName(ProcedureOwner owner) => GetStringValue(owner, Constant.ProcedureData.CurrentSceneName);
}
