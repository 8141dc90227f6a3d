/*
 * Plays music and sounds by their table ids and keeps the mute and volume of the sound groups. One
 * piece of music plays at a time: its serial id is held in the RunFields of the current
 * GameContext, where PlayMusic puts it and StopMusic clears it. Sounds are not tracked, so their
 * callers get the serial id and must keep it if they need it. The group methods go through
 * Validate, and changes are saved to the settings at once.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Sound;

namespace Tidecrest;

/// <summary>The only way sounds and music are played: by id, through the sound and music tables.</summary>
public static class SoundExtension
{
    /// <summary>
    /// Seconds, used both for fading new music in and for fading the old out.
    /// </summary>
    private const float FadeVolumeDuration = 1f;
    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): the music playing.</summary>
    internal sealed class RunFields
    {
        public int? MusicSerialId;
    }

    /// <summary>
    /// Looked up at each use, so the music id belongs to the game that is current and does not leak
    /// into another run.
    /// </summary>
    private static RunFields F => GameContext.Current.Sounds;

    public static int? MusicSerialId => F.MusicSerialId;

    public static int? PlayMusic(int musicId, object? userData = null)
    {
        // The old music stops before the row is looked up, so an unknown id ends in silence and a
        // null MusicSerialId.
        StopMusic();
        var row = GameEntry.DataTable.GetDataTable<DRMusic>()?.GetDataRow(musicId);
        if (row == null)
        {
            Log.Warning("Can not load music '{0}' from data table.", musicId);
            return null;
        }
        var p = new SoundPlayOptions
        {
            Priority = 64,
            Loop = true,
            VolumeInSoundGroup = 1f,
            FadeInSeconds = FadeVolumeDuration,
            SpatialBlend = 0f,
        };
        F.MusicSerialId = GameEntry.Sound.PlaySound(AssetUtility.GetMusicAsset(row.AssetName), "Music", p.Priority, p, null, userData);
        return F.MusicSerialId;
    }

    public static void StopMusic()
    {
        if (!F.MusicSerialId.HasValue) return;
        GameEntry.Sound.StopSound(F.MusicSerialId.Value, FadeVolumeDuration);
        F.MusicSerialId = null;
    }

    public static int? PlaySound(int soundId, object? bindingEntity = null, object? userData = null)
    {
        var row = GameEntry.DataTable.GetDataTable<DRSound>()?.GetDataRow(soundId);
        if (row == null)
        {
            Log.Warning("Can not load sound '{0}' from data table.", soundId);
            return null;
        }
        // Priority, loop, volume and blend come from the table row, unlike music, where they are
        // fixed. No fade is set.
        var p = new SoundPlayOptions
        {
            Priority = row.Priority,
            Loop = row.Loop,
            VolumeInSoundGroup = row.Volume,
            SpatialBlend = row.SpatialBlend,
        };
        return GameEntry.Sound.PlaySound(AssetUtility.GetSoundAsset(row.AssetName), "Sound", row.Priority, p, bindingEntity, userData);
    }

    public static bool IsMuted(string soundGroupName)
    {
        var group = Validate(soundGroupName);
        // An unknown group counts as muted, in line with GetVolume, which gives 0 for it.
        return group == null || group.Mute;
    }

    public static void Mute(string soundGroupName, bool mute)
    {
        var group = Validate(soundGroupName);
        if (group == null) return;
        group.Mute = mute;
        // The setting's key is made from the group name, so each group has its own. An unknown
        // group has returned above and leaves no setting behind.
        GameEntry.Setting.SetBool(string.Format(Constant.Setting.SoundGroupMuted, soundGroupName), mute);
        GameEntry.Setting.Save();
    }

    public static float GetVolume(string soundGroupName)
    {
        var group = Validate(soundGroupName);
        return group?.Volume ?? 0f;
    }

    public static void SetVolume(string soundGroupName, float volume)
    {
        var group = Validate(soundGroupName);
        if (group == null) return;
        // The volume is taken as given; ProcedureLaunch brings stored values within 0 to 1 before
        // it calls this.
        group.Volume = volume;
        GameEntry.Setting.SetFloat(string.Format(Constant.Setting.SoundGroupVolume, soundGroupName), volume);
        GameEntry.Setting.Save();
    }

    /// <summary>
    /// Gives the group, or null after one warning, so callers only have to handle null and need not
    /// log again.
    /// </summary>
    private static SoundGroup? Validate(string soundGroupName)
    {
        if (string.IsNullOrEmpty(soundGroupName))
        {
            Log.Warning("Sound group is invalid.");
            return null;
        }
        var group = GameEntry.Sound.GetSoundGroup(soundGroupName);
        if (group == null)
        {
            Log.Warning("Sound group '{0}' is invalid.", soundGroupName);
            return null;
        }
        return group;
    }
}
