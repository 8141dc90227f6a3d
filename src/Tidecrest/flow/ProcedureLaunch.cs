using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.SceneLoading;
using ProcedureOwner = Tidecrest.Framework.Procedures.Fsm<Tidecrest.Framework.Procedures.IProcedureOwner>;

namespace Tidecrest;

/// <summary>First procedure: settings, dictionary, screen fit, then the splash scene.</summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    private bool splashLoaded;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // These stay subscribed after the launch; the handlers only take loads made by this procedure.
        GameEntry.Event.Subscribe(SceneLoadedEvent.EventId, OnLoadSceneSuccess);
        GameEntry.Event.Subscribe(SceneLoadFailedEvent.EventId, OnLoadSceneFailure);

        GameEntry.BuildData.InitBuildInfo();
        InitLanguageSettings();
        InitQualitySettings();
        InitSoundSettings();
        GameEntry.BuildData.InitDefaultDictionary();
        ResolutionAdapter.Init();

        GameEntry.Resource.InitResources(() =>
            GameEntry.Scene.LoadScene(AssetUtility.GetSceneAsset(Constant.ProcedureData.SplashSceneName), Constant.AssetPriority.SceneAsset, this));
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (splashLoaded)
        {
            splashLoaded = false;
            ChangeState<ProcedureSplash>(procedureOwner);
        }
    }

    private static void InitLanguageSettings()
    {
        // Nothing stored speaks English; a stored name that is not one of the game's languages too, with a warning.
        var language = GameLanguages.FromStored(GameEntry.Setting.GetString(Constant.Setting.Language));
        GameEntry.Localization.Language = language.Language;
        NumberDisplay.Notation = NumberDisplay.FromStored(GameEntry.Setting.GetString(Constant.Setting.Notation));
    }

    private static void InitQualitySettings()
    {
        // Without a stored level, the one the device table gives this machine.
        int quality = GameEntry.Setting.GetInt(Constant.Setting.QualityLevel, (int)DeviceModelConfig.Default.GetDefaultQualityLevel());
        GameEntry.Camera.QualityLevel = quality;
        GameEntry.Camera.VSyncCount = 0;
        Log.Info("Init quality settings complete.");
    }

    private static void InitSoundSettings()
    {
        SoundExtension.Mute("Music", GameEntry.Setting.GetBool(Constant.Setting.MusicMuted, false));
        SoundExtension.SetVolume("Music", StoredVolume(Constant.Setting.MusicVolume, 0.3f));
        SoundExtension.Mute("Sound", GameEntry.Setting.GetBool(Constant.Setting.SoundMuted, false));
        SoundExtension.SetVolume("Sound", StoredVolume(Constant.Setting.SoundVolume, 1f));
        GameEntry.Setting.Save();
        Log.Info("Init sound settings complete.");
    }

    /// <summary>
    /// A stored volume, within 0…1: one beyond is brought to the nearer end, and one that is no number
    /// at all (NaN) to the default; either is said once, and the volume written back is the one in force.
    /// </summary>
    public static float StoredVolume(string key, float defaultValue)
    {
        float stored = GameEntry.Setting.GetFloat(key, defaultValue);
        float volume = float.IsNaN(stored) ? defaultValue : Math.Clamp(stored, 0f, 1f);
        if (volume != stored)
            Log.Warning("The setting '{0}' holds {1}, which is no volume from 0 to 1; {2} is used.", key,
                Quoted.Text(GameEntry.Setting.GetString(key)), volume.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return volume;
    }

    private void OnLoadSceneSuccess(object? sender, GameEvent e)
    {
        var ne = (SceneLoadedEvent)e;
        if (ne.UserData != this) return;
        splashLoaded = true;
        Log.Info("Load scene '{0}' OK.", ne.AssetName);
    }

    private void OnLoadSceneFailure(object? sender, GameEvent e)
    {
        var ne = (SceneLoadFailedEvent)e;
        if (ne.UserData != this) return;
        Log.Error("Load scene '{0}' failure, error message '{1}'.", ne.AssetName, ne.ErrorMessage);
    }
}
