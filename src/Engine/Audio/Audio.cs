namespace SalonDay.Engine;

public sealed class AudioClip
{
    public readonly string name;
    public readonly float length;
    /// <summary>Mix group ("Voice", "Music"...) that can be silenced as a whole; null for none.</summary>
    public readonly string group;
    public AudioClip(string name, float length, string group = null) { this.name = name; this.length = length; this.group = group; }
}

public interface IClipSource { AudioClip Get(string name); }

/// <summary>What a sound device does with the engine's sources; the engine keeps the state.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, float fromSeconds);
    void Pause(AudioSource source);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
}

public enum PlayState { Stopped, Playing, Paused }

/// <summary>
/// A sound on an object. Play starts it (or resumes it when paused); a sound that does not loop stops
/// being "playing" once its clip's length has passed. The state is the engine's own, so it is the same
/// with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip clip;
    public bool loop;
    public bool playOnAwake;
    float _volume = 1f;
    bool _mute;
    internal PlayState state;
    internal double startedAt;   // world time at which position 0 would have been
    internal float pausedAt;

    public float volume { get => _volume; set { _volume = Math.Clamp(value, 0, 1); gameObject?.world.Audio.Backend?.SetVolume(this, EffectiveVolume); } }
    public bool mute { get => _mute; set { _mute = value; gameObject?.world.Audio.Backend?.SetVolume(this, EffectiveVolume); } }
    public float EffectiveVolume => _mute || gameObject != null && gameObject.world.Audio.IsMuted(clip) ? 0 : _volume;
    public PlayState State => state;

    public bool isPlaying => state == PlayState.Playing;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get
        {
            if (state == PlayState.Paused) return pausedAt;
            if (state != PlayState.Playing || clip == null) return 0;
            var t = (float)(World.Time.timeD - startedAt);
            return loop && clip.length > 0 ? t % clip.length : t;
        }
    }

    protected internal override void OnEnable() { if (playOnAwake && state == PlayState.Stopped) Play(); }
    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        if (clip == null) { World.Log.Error($"audio source '{gameObject.Path}' has no clip"); return; }
        if (!isActiveAndEnabled) return;
        if (state == PlayState.Paused) { UnPause(); return; }
        if (state == PlayState.Playing) World.Audio.Backend?.Stop(this);
        state = PlayState.Playing;
        startedAt = World.Time.timeD;
        World.Audio.Backend?.Play(this, 0);
    }

    public void Pause()
    {
        if (state != PlayState.Playing) return;
        pausedAt = time;
        state = PlayState.Paused;
        World.Audio.Backend?.Pause(this);
    }

    public void UnPause()
    {
        if (state != PlayState.Paused) return;
        state = PlayState.Playing;
        startedAt = World.Time.timeD - pausedAt;
        World.Audio.Backend?.Play(this, pausedAt);
    }

    public void Stop()
    {
        if (state == PlayState.Stopped) return;
        state = PlayState.Stopped;
        gameObject?.world.Audio.Backend?.Stop(this);
    }

    internal void Tick()
    {
        if (state == PlayState.Playing && !loop && clip != null && World.Time.timeD - startedAt >= clip.length - 1e-6)
        {
            state = PlayState.Stopped;
            World.Audio.Backend?.Stop(this);
        }
    }
}

public sealed class AudioSystem
{
    readonly World _world;
    readonly List<AudioSource> _sources = new();
    public IAudioBackend Backend;
    public IClipSource Clips;
    public AudioSystem(World world) { _world = world; }
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource s) => _sources.Add(s);
    internal void Remove(AudioSource s) { if (s.state != PlayState.Stopped) { s.state = PlayState.Stopped; Backend?.Stop(s); } _sources.Remove(s); }

    public AudioClip Clip(string name)
    {
        var c = Clips?.Get(name);
        if (c == null) _world.Log.Error($"sound '{name}' not found");
        return c;
    }

    internal void Step() { foreach (var s in _sources) s.Tick(); }

    readonly HashSet<string> _mutedGroups = new(StringComparer.Ordinal);

    public bool IsMuted(AudioClip clip) => clip?.group != null && _mutedGroups.Contains(clip.group);

    /// <summary>Silences (or brings back) every source whose clip is in the group; playing ones go on silently.</summary>
    public void SetGroupMuted(string group, bool muted)
    {
        if (group == null || (muted ? !_mutedGroups.Add(group) : !_mutedGroups.Remove(group))) return;
        foreach (var s in _sources) if (s.clip?.group == group) Backend?.SetVolume(s, s.EffectiveVolume);
    }
}
