/*
 * Synthesises the game's sound clips in the background and plays them through raylib, tracking
 * each started sound by the caller's serial id. StartRendering's worker only produces PCM and
 * queues it; Update takes clips off the queue, loads them into raylib and keeps music streams fed,
 * so it has to be called regularly. Start finds a loaded clip by name and records a voice, which
 * SetVolume, Stop, IsPlaying and Paused then act on. Ready is settled in the constructor, and
 * while it is false nothing is rendered, loaded or played.
 */
using System.Collections.Concurrent;
using Raylib_cs;
using Tidecrest.Desktop.Audio;
using Tidecrest.Framework;
using Tidecrest.Framework.Sound;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// Plays the synthesised clips through raylib. Effects are sounds with a few aliases each so they can
/// overlap; looping clips (the music) stream. Without an audio device everything stays silent.
/// </summary>
public sealed class RaylibSoundBackend : ISoundBackend, IDisposable
{
    /// <summary>
    /// IsMusic decides which half is filled: Music for a stream, or Sound and Aliases for an
    /// effect.
    /// </summary>
    private sealed class Clip
    {
        public required PcmClip Pcm;
        public Sound Sound;
        public readonly List<Sound> Aliases = new();
        /// <summary>
        /// A field and not a property, because Music is a struct and Start sets Looping on it in
        /// place.
        /// </summary>
        public Music Music;
        public bool IsMusic;
        public int Next;
    }

    private sealed class Voice
    {
        public required Clip Clip;
        public Sound Sound;
        public bool Loop;
    }

    private readonly HashSet<string> m_Names;
    /// <summary>
    /// Carries finished clips from the worker thread to the caller of Update, so m_Clips needs no
    /// lock.
    /// </summary>
    private readonly ConcurrentQueue<PcmClip> m_Ready = new();
    private readonly Dictionary<string, Clip> m_Clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> m_Voices = new();
    /// <summary>
    /// Counts the loaded sound itself: one sound plus three aliases.
    /// </summary>
    private const int AliasCount = 4;

    public RaylibSoundBackend(bool enabled)
    {
        m_Names = new HashSet<string>(SoundSynth.AllNames, StringComparer.Ordinal);
        if (!enabled) return;
        // A failure while opening the device is logged and leaves the game silent instead of
        // stopping it.
        try
        {
            Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex)
        {
            Log.Warning("No audio: {0}", ex.Message);
            Ready = false;
        }
        if (!Ready) Log.Warning("No audio device; the game runs silent.");
    }

    public bool Ready { get; }
    public TimeSpan SynthTime { get; private set; }

    /// <summary>
    /// Holds every voice where it is (the window is minimised) and lets them go on from there. A held
    /// voice still counts as playing, so the game does not take a held effect for a finished one.
    /// </summary>
    public bool Paused
    {
        get => m_Paused;
        set
        {
            if (m_Paused == value) return;
            // Stored even without a device, so the property reads back what was set.
            m_Paused = value;
            if (!Ready) return;
            foreach (var v in m_Voices.Values) Hold(v, value);
        }
    }

    private bool m_Paused;

    private static void Hold(Voice v, bool hold)
    {
        if (v.Clip.IsMusic)
        {
            if (hold) Raylib.PauseMusicStream(v.Clip.Music);
            else Raylib.ResumeMusicStream(v.Clip.Music);
        }
        else
        {
            if (hold) Raylib.PauseSound(v.Sound);
            else Raylib.ResumeSound(v.Sound);
        }
    }

    /// <summary>Synthesises every clip on a worker thread.</summary>
    public void StartRendering()
    {
        if (!Ready) return;
        Task.Run(() =>
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // Effects first: they are short and wanted at once; the music takes longest.
            foreach (var name in SoundSynth.AllNames.OrderBy(n => n == "SeaTheme" ? 1 : 0))
            {
                // Caught per clip, so one failed synthesis does not cost the clips after it.
                try
                {
                    var clip = SoundSynth.Render(name);
                    if (clip != null) m_Ready.Enqueue(clip);
                }
                catch (Exception ex)
                {
                    Log.Warning("Synthesising '{0}' failed: {1}", name, ex.Message);
                }
            }
            SynthTime = sw.Elapsed;
        });
    }

    /// <summary>
    /// Clips are keyed by bare file name: "sfx/hit.wav" looks up "hit", and case matters.
    /// </summary>
    private static string ClipName(string assetName) => Path.GetFileNameWithoutExtension(assetName);

    /// <summary>
    /// Answers from the list of known names, so it can be true before the clip is loaded or when
    /// there is no device.
    /// </summary>
    public bool HasClip(string assetName) => m_Names.Contains(ClipName(assetName));

    public void Start(int serialId, string assetName, bool loop, float volume, float pitch)
    {
        // A clip still waiting to be synthesised or loaded is skipped, not played later; IsPlaying
        // then reports false for a new id.
        if (!Ready || !m_Clips.TryGetValue(ClipName(assetName), out var clip)) return;
        var voice = new Voice { Clip = clip, Loop = loop };
        if (clip.IsMusic)
        {
            clip.Music.Looping = loop;
            Raylib.SetMusicVolume(clip.Music, volume);
            Raylib.PlayMusicStream(clip.Music);
        }
        else
        {
            // Takes the slots in turn: with four, starts 0 to 3 use slots 0 to 3 and start 4
            // returns to slot 0, so up to four plays overlap.
            var s = clip.Aliases[clip.Next++ % clip.Aliases.Count];
            Raylib.SetSoundVolume(s, volume);
            Raylib.SetSoundPitch(s, pitch);
            Raylib.PlaySound(s);
            voice.Sound = s;
        }
        m_Voices[serialId] = voice;
        // A voice started while the sound is held waits with the others.
        if (m_Paused) Hold(voice, true);
    }

    public void SetVolume(int serialId, float volume)
    {
        if (!m_Voices.TryGetValue(serialId, out var v)) return;
        if (v.Clip.IsMusic) Raylib.SetMusicVolume(v.Clip.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void Stop(int serialId)
    {
        // Removing the voice first makes a repeated Stop harmless.
        if (!m_Voices.Remove(serialId, out var v)) return;
        if (v.Clip.IsMusic) Raylib.StopMusicStream(v.Clip.Music);
        else Raylib.StopSound(v.Sound);
    }

    public bool IsPlaying(int serialId)
    {
        if (!m_Voices.TryGetValue(serialId, out var v)) return false;
        // Comes after the lookup, so an unknown or stopped id is false even while paused.
        if (m_Paused) return true;
        return v.Clip.IsMusic ? Raylib.IsMusicStreamPlaying(v.Clip.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    public void Update()
    {
        if (!Ready) return;
        while (m_Ready.TryDequeue(out var pcm)) Load(pcm);
        // raylib streams music in small buffers that run dry unless refilled here.
        foreach (var c in m_Clips.Values)
            if (c.IsMusic) Raylib.UpdateMusicStream(c.Music);
    }

    private void Load(PcmClip pcm)
    {
        var wav = SoundSynth.ToWav16(pcm);
        var clip = new Clip { Pcm = pcm, IsMusic = pcm.Loopable };
        if (clip.IsMusic)
        {
            clip.Music = Raylib.LoadMusicStreamFromMemory(".wav", wav);
        }
        else
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            clip.Sound = Raylib.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can go at once.
            Raylib.UnloadWave(wave);
            // Slot 0 is the sound itself, which is why Dispose unloads aliases from index 1.
            clip.Aliases.Add(clip.Sound);
            for (int i = 1; i < AliasCount; i++) clip.Aliases.Add(Raylib.LoadSoundAlias(clip.Sound));
        }
        m_Clips[pcm.Name] = clip;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var c in m_Clips.Values)
        {
            if (c.IsMusic) Raylib.UnloadMusicStream(c.Music);
            else
            {
                // Aliases share the sound's sample data, so they go before it, and all clips go
                // before the device closes.
                for (int i = 1; i < c.Aliases.Count; i++) Raylib.UnloadSoundAlias(c.Aliases[i]);
                Raylib.UnloadSound(c.Sound);
            }
        }
        m_Clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
