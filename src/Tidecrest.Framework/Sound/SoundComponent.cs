/*
 * Plays sounds by asset name in named groups, each with a limited number of voices, through a
 * backend that makes the actual noise. PlaySound only queues a request; the next Update hands it
 * to Begin, which checks the clip, finds or frees a voice, starts the backend and fires a started
 * event. Requests that cannot be played end in Fail, which fires a failed event with the same
 * serial id. Update also moves the fades, drops sounds that have ended and sends the current
 * volume to the backend, so it has to be called regularly.
 */
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Resources;

namespace Tidecrest.Framework.Sound;

/// <summary>How a sound is played.</summary>
public sealed class SoundPlayOptions
{
    public int Priority { get; set; }
    public bool Loop { get; set; }
    public float VolumeInSoundGroup { get; set; } = 1f;
    public float FadeInSeconds { get; set; }
    public float SpatialBlend { get; set; }
    public float MaxDistance { get; set; } = 100f;
    public float Pitch { get; set; } = 1f;
}

/// <summary>The host's audio output. Headless runs use <see cref="SilentSoundBackend"/>.</summary>
public interface ISoundBackend
{
    /// <summary>Whether the host can play this asset at all (false when the clip is unknown).</summary>
    bool HasClip(string assetName);
    /// <summary>
    /// The volume is already combined from group, options, fade and mute, and lies in 0..1.
    /// </summary>
    void Start(int serialId, string assetName, bool loop, float volume, float pitch);
    void SetVolume(int serialId, float volume);
    /// <summary>
    /// Also called for a one-shot that has ended by itself, so an implementation must accept an id
    /// that is no longer sounding.
    /// </summary>
    void Stop(int serialId);
    /// <summary>False once a non-looping sound has ended.</summary>
    bool IsPlaying(int serialId);
    /// <summary>
    /// Called once at the end of each SoundComponent.Update, after starts, stops and volumes.
    /// </summary>
    void Update();
}

/// <summary>Plays nothing, but keeps track of what would be playing; a one-shot sound lasts half a second.</summary>
public sealed class SilentSoundBackend : ISoundBackend
{
    /// <summary>
    /// Counted in calls to Update, not in seconds. A sound started during one SoundComponent.Update
    /// has 14 left when that update ends and is found finished 15 updates after it began.
    /// </summary>
    private const int OneShotUpdates = 15;
    private readonly Dictionary<int, (string Asset, bool Loop, float Volume)> m_Playing = new();
    private readonly Dictionary<int, int> m_UpdatesLeft = new();
    public IReadOnlyDictionary<int, (string Asset, bool Loop, float Volume)> Playing => m_Playing;
    public bool HasClip(string assetName) => true;
    public void Start(int serialId, string assetName, bool loop, float volume, float pitch)
    {
        m_Playing[serialId] = (assetName, loop, volume);
        if (!loop) m_UpdatesLeft[serialId] = OneShotUpdates;
    }
    public void SetVolume(int serialId, float volume)
    {
        // An id that is not playing is ignored, so a late volume change cannot bring a stopped
        // sound back.
        if (m_Playing.TryGetValue(serialId, out var p)) m_Playing[serialId] = p with { Volume = volume };
    }
    public void Stop(int serialId)
    {
        m_Playing.Remove(serialId);
        m_UpdatesLeft.Remove(serialId);
    }
    /// <summary>
    /// A finished one-shot stays in Playing, with its count at zero or below, until Stop removes
    /// it; this test is what tells the two states apart.
    /// </summary>
    public bool IsPlaying(int serialId) => m_Playing.TryGetValue(serialId, out var p) && (p.Loop || m_UpdatesLeft.GetValueOrDefault(serialId) > 0);
    public void Update()
    {
        // The loop walks a copy of the keys because it writes to the dictionary as it goes.
        foreach (var id in m_UpdatesLeft.Keys.ToArray()) m_UpdatesLeft[id]--;
    }
}

public sealed class SoundStartedEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<SoundStartedEvent>.Value;
    public override int Id => EventId;
    public int SerialId { get; set; }
    public string SoundAssetName { get; set; } = string.Empty;
    public object? UserData { get; set; }
    /// <summary>
    /// Lets go of the caller's object and the name. SerialId is left alone, as Begin sets it before
    /// each firing.
    /// </summary>
    public override void Clear() { SoundAssetName = string.Empty; UserData = null; }
}

public sealed class SoundFailedEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<SoundFailedEvent>.Value;
    public override int Id => EventId;
    public int SerialId { get; set; }
    public string SoundAssetName { get; set; } = string.Empty;
    public string ErrorMessage { get; set; } = string.Empty;
    public object? UserData { get; set; }
    public override void Clear() { SoundAssetName = ErrorMessage = string.Empty; UserData = null; }
}

/// <summary>A named group of sounds sharing a mute switch, a volume and a number of voices.</summary>
public sealed class SoundGroup
{
    internal SoundGroup(string name, int agentCount) { Name = name; AgentCount = agentCount; }
    public string Name { get; }
    public int AgentCount { get; }
    public bool Mute { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>
    /// When set, a newcomer needs a strictly higher priority to take a busy voice; otherwise an
    /// equal one is enough.
    /// </summary>
    public bool AvoidBeingReplacedBySamePriority { get; set; }
}

/// <summary>
/// The sound manager: groups, playing by asset with a priority, looping, volume, fades in and out.
/// A group with all voices busy replaces its lowest-priority sound, or refuses a sound of lower priority.
/// </summary>
public sealed class SoundComponent
{
    private sealed class Playing
    {
        public int SerialId;
        public required string AssetName;
        public required SoundGroup Group;
        public required SoundPlayOptions Params;
        /// <summary>
        /// A factor from 0 to 1 on the volume. It moves towards FadeTarget by FadeSpeed per real
        /// second; a speed of 0 means no fade.
        /// </summary>
        public float Fade = 1f;
        public float FadeTarget = 1f;
        public float FadeSpeed;
        public bool StopWhenFaded;
        public bool Started;
        public object? BindingEntity;
        public object? UserData;
        /// <summary>
        /// Set when the sound begins, not when it is queued; among equal priorities the lowest
        /// number is replaced first.
        /// </summary>
        public int StartOrder;
    }

    private readonly Dictionary<string, SoundGroup> m_Groups = new(StringComparer.Ordinal);
    private readonly List<Playing> m_Loading = new();
    private readonly List<Playing> m_Playing = new();
    private readonly EventComponent m_Event;
    private int m_Serial;
    private int m_StartOrder;

    public SoundComponent(ISoundBackend backend, EventComponent events)
    {
        Backend = backend;
        m_Event = events;
    }

    public ISoundBackend Backend { get; }

    public SoundGroup AddSoundGroup(string name, int agentCount)
    {
        // An existing group is returned unchanged, so a different agentCount is ignored on a
        // second call.
        if (m_Groups.TryGetValue(name, out var g)) return g;
        // At least one voice is kept, which also guarantees Begin a sound to pick when the group
        // is full.
        g = new SoundGroup(name, Math.Max(1, agentCount));
        m_Groups.Add(name, g);
        return g;
    }

    public bool HasSoundGroup(string name) => m_Groups.ContainsKey(name);
    public SoundGroup? GetSoundGroup(string name) => m_Groups.GetValueOrDefault(name);
    public IReadOnlyCollection<SoundGroup> Groups => m_Groups.Values;

    public int PlayingCount => m_Playing.Count;
    public bool IsLoadingSound(int serialId) => m_Loading.Exists(p => p.SerialId == serialId);
    public bool IsPlaying(int serialId) => m_Playing.Exists(p => p.SerialId == serialId);
    public IEnumerable<(int SerialId, string AssetName, string Group)> PlayingSounds => m_Playing.Select(p => (p.SerialId, p.AssetName, p.Group.Name));

    /// <summary>Queues a sound; it starts on the next update. Returns its serial id.</summary>
    public int PlaySound(string assetName, string groupName, int priority, SoundPlayOptions? playParams, object? bindingEntity, object? userData)
    {
        // The id is used up even when the request fails, so the caller can match the failed event
        // to it.
        int id = ++m_Serial;
        if (!m_Groups.TryGetValue(groupName, out var group))
        {
            Fail(id, assetName, $"Sound group '{groupName}' is not exist.", userData);
            return id;
        }
        // The options are held by reference: changing VolumeInSoundGroup on them later is heard at
        // the next Update, but Pitch is only read at the start.
        var p = playParams ?? new SoundPlayOptions();
        m_Loading.Add(new Playing
        {
            SerialId = id,
            AssetName = assetName,
            Group = group,
            Params = p,
            BindingEntity = bindingEntity,
            UserData = userData,
            Fade = p.FadeInSeconds > 0f ? 0f : 1f,
            FadeTarget = 1f,
            FadeSpeed = p.FadeInSeconds > 0f ? 1f / p.FadeInSeconds : 0f,
        });
        return id;
    }

    public bool StopSound(int serialId, float fadeOutSeconds = 0f)
    {
        int li = m_Loading.FindIndex(p => p.SerialId == serialId);
        if (li >= 0)
        {
            // A queued sound has not reached the backend, so it is simply dropped, without a fade
            // or an event.
            m_Loading.RemoveAt(li);
            return true;
        }
        var s = m_Playing.Find(p => p.SerialId == serialId);
        if (s == null) return false;
        if (fadeOutSeconds <= 0f)
        {
            Backend.Stop(serialId);
            m_Playing.Remove(s);
        }
        else
        {
            s.FadeTarget = 0f;
            // The speed covers the full range from 1 to 0. With 2 seconds it is 0.5 per second, so
            // a sound only half faded in is silent after 1 second. Until then it still counts as
            // playing and holds its voice.
            s.FadeSpeed = 1f / fadeOutSeconds;
            s.StopWhenFaded = true;
        }
        return true;
    }

    public void StopAllLoadedSounds(float fadeOutSeconds = 0f)
    {
        // Walks a copy because an immediate stop removes the sound from m_Playing. Queued sounds
        // are not touched.
        foreach (var p in m_Playing.ToArray()) StopSound(p.SerialId, fadeOutSeconds);
    }

    public void StopAllLoadingSounds() => m_Loading.Clear();

    public void Update(float realElapseSeconds)
    {
        if (m_Loading.Count > 0)
        {
            // The queue is copied and emptied first, so a PlaySound made by an event handler
            // during Begin neither disturbs this loop nor gets lost; it starts on the next update.
            var starting = m_Loading.ToArray();
            m_Loading.Clear();
            foreach (var p in starting) Begin(p);
        }

        // Runs backwards so that RemoveAt does not shift the sounds still to be visited.
        for (int i = m_Playing.Count - 1; i >= 0; i--)
        {
            var p = m_Playing[i];
            if (p.FadeSpeed > 0f && p.Fade != p.FadeTarget)
            {
                float step = p.FadeSpeed * realElapseSeconds;
                // The step stops exactly at the target. With a fade-in of 2 seconds the speed is
                // 0.5, so an update of 0.1 seconds adds 0.05.
                p.Fade = p.Fade < p.FadeTarget ? MathF.Min(p.FadeTarget, p.Fade + step) : MathF.Max(p.FadeTarget, p.Fade - step);
            }
            // StopWhenFaded keeps a fade-in, which also starts at 0, from being taken for a
            // finished fade-out.
            if (p.StopWhenFaded && p.Fade <= 0f)
            {
                Backend.Stop(p.SerialId);
                m_Playing.RemoveAt(i);
                continue;
            }
            if (!p.Params.Loop && p.Started && !Backend.IsPlaying(p.SerialId))
            {
                Backend.Stop(p.SerialId);
                m_Playing.RemoveAt(i);
                continue;
            }
            // Sent on every update, so changes to the group's volume or mute reach sounds already
            // playing.
            Backend.SetVolume(p.SerialId, EffectiveVolume(p));
        }
        Backend.Update();
    }

    /// <summary>
    /// A muted sound keeps running at volume 0. Otherwise the factors multiply: group 0.5, options
    /// 0.8 and fade 0.5 give 0.2.
    /// </summary>
    private static float EffectiveVolume(Playing p) =>
        p.Group.Mute ? 0f : Math.Clamp(p.Group.Volume * p.Params.VolumeInSoundGroup * p.Fade, 0f, 1f);

    private void Begin(Playing p)
    {
        // Checked before looking for a voice, so an unknown clip never pushes out a playing sound.
        if (!Backend.HasClip(p.AssetName))
        {
            Fail(p.SerialId, p.AssetName, $"Sound asset '{p.AssetName}' can not be played by this host.", p.UserData);
            return;
        }
        var inGroup = m_Playing.Where(x => x.Group == p.Group).ToList();
        if (inGroup.Count >= p.Group.AgentCount)
        {
            // The lowest priority goes first, and among equals the one that began earliest.
            var victim = inGroup.OrderBy(x => x.Params.Priority).ThenBy(x => x.StartOrder).First();
            bool replace = p.Group.AvoidBeingReplacedBySamePriority ? p.Params.Priority > victim.Params.Priority : p.Params.Priority >= victim.Params.Priority;
            if (!replace)
            {
                Fail(p.SerialId, p.AssetName, "Ignore because of the priority of sounds in the group.", p.UserData);
                return;
            }
            // The replaced sound is cut at once, without a fade or an event.
            Backend.Stop(victim.SerialId);
            m_Playing.Remove(victim);
        }
        p.StartOrder = ++m_StartOrder;
        p.Started = true;
        m_Playing.Add(p);
        Backend.Start(p.SerialId, p.AssetName, p.Params.Loop, EffectiveVolume(p), p.Params.Pitch);
        var e = m_Event.Acquire<SoundStartedEvent>();
        e.SerialId = p.SerialId;
        e.SoundAssetName = p.AssetName;
        e.UserData = p.UserData;
        // Fired last, when the sound is already in m_Playing and IsPlaying is true for its id.
        m_Event.Fire(this, e);
    }

    /// <summary>
    /// Shared by the three refusals: unknown group, unplayable clip and too low a priority. None of
    /// these sounds was ever added to m_Playing.
    /// </summary>
    private void Fail(int id, string assetName, string message, object? userData)
    {
        var e = m_Event.Acquire<SoundFailedEvent>();
        e.SerialId = id;
        e.SoundAssetName = assetName;
        e.ErrorMessage = message;
        e.UserData = userData;
        m_Event.Fire(this, e);
    }
}
