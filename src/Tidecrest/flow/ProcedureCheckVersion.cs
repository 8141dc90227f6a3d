/*
 * Initialises the resources on entry and goes on to ProcedurePreload at the first update after
 * that is done. The methods for a version answer lead to the same place: a parsed answer without a
 * forced update, and a failed check, each start the initialisation with the same callback.
 */
using System.Text.Json;
using Tidecrest.Framework;
using ProcedureOwner = Tidecrest.Framework.Procedures.Fsm<Tidecrest.Framework.Procedures.IProcedureOwner>;

namespace Tidecrest;

/// <summary>A version check, kept for builds that have an address to ask; nothing goes through it.</summary>
public sealed class ProcedureCheckVersion : ProcedureBase
{
    private bool m_InitResourcesComplete;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_InitResourcesComplete = false;
        GameEntry.Resource.InitResources(OnInitResourcesComplete);
    }

    public void RequestVersion() { }

    /// <summary>What to do with a version answer.</summary>
    public void OnVersionResponse(string text)
    {
        VersionInfo? info;
        try
        {
            info = JsonSerializer.Deserialize<VersionInfo>(text);
        }
        catch (JsonException)
        {
            info = null;
        }
        // Malformed JSON and the JSON literal null both end here: the first through the catch, the
        // second because Deserialize returns null for it without throwing.
        if (info == null)
        {
            Log.Error("Parse VersionInfo failure.");
            return;
        }
        Log.Info("Latest game version is '{0}', local game version is '{1}'.", info.LatestGameVersion, GameEntry.BuildData.BuildInfo?.GameVersion);
        if (!info.ForceGameUpdate) GameEntry.Resource.InitResources(OnInitResourcesComplete);
    }

    public void OnVersionFailure()
    {
        Log.Warning("Check version failure.");
        GameEntry.Resource.InitResources(OnInitResourcesComplete);
    }

    /// <summary>
    /// Only sets the flag, because changing the procedure takes the procedureOwner, which OnUpdate
    /// is given and this callback is not.
    /// </summary>
    private void OnInitResourcesComplete()
    {
        m_InitResourcesComplete = true;
        Log.Info("Init resources complete.");
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (m_InitResourcesComplete) ChangeState<ProcedurePreload>(procedureOwner);
    }
}
