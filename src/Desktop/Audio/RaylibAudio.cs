using Raylib_cs;
using SalonDay.Engine;

namespace SalonDay.Desktop.Audio;

/// <summary>
/// Mixes the engine's audio sources through raylib. The engine keeps each source's play state; this
/// only makes the device follow it: one-shots play as sounds (an alias per source, so two sources of
/// one clip do not cut each other off), loops stream from our own buffer so they wrap without a gap,
/// and a pause resumes where it stopped. Without a sound device every call does nothing.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;
    const int StreamChunk = 4096;

    sealed class Voice
    {
        public Sound Sound;
        public bool OwnsSound;          // a sound made for a mid-clip start, unloaded with the voice
        public AudioStream Stream;
        public bool IsStream;
        public float[] Data;
        public int Cursor;
        public bool Loop;
        public bool Paused;
    }

    readonly Func<string, float[]> _samples;
    readonly DebugLog _log;
    readonly Dictionary<string, float[]> _data = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sound> _baseSounds = new(StringComparer.Ordinal);
    readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    readonly Dictionary<AudioSource, Voice> _voices = new();
    readonly float[] _chunk = new float[StreamChunk];
    bool _opened;
    Task<string> _opening;

    /// <summary>True once the device is open; until then (and without one) every call does nothing.</summary>
    public bool Ready { get; private set; }
    public int ActiveVoices => _voices.Count;

    /// <param name="samples">Clip name to mono samples at 44100 Hz.</param>
    /// <param name="openDevice">False runs silent on purpose (tests, benchmarks).</param>
    /// <param name="openAside">Opens the device on another thread (a sound server can take a while
    /// to answer, and the window should not wait for it); <see cref="Pump"/> takes it up once it is open.</param>
    public RaylibAudio(Func<string, float[]> samples, DebugLog log, bool openDevice = true, bool openAside = false)
    {
        _samples = samples; _log = log;
        if (!openDevice) { Opened(null); return; }
        if (openAside) _opening = Task.Run(OpenDevice);
        else Opened(OpenDevice());
    }

    /// <summary>Null when the device is open, else why not (raylib's audio calls are its own, apart
    /// from the window's, so this may run on any thread).</summary>
    string OpenDevice()
    {
        try
        {
            Raylib.InitAudioDevice();
            _opened = true;
            if (!Raylib.IsAudioDeviceReady()) return "";
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
            return null;
        }
        catch (Exception e) { return e.Message; }
    }

    void Opened(string problem)
    {
        Ready = problem == null && _opened;
        if (!string.IsNullOrEmpty(problem)) _log.Warning($"sound device failed to open: {problem}");
        if (!Ready) _log.Warning("no sound device: the game runs silently");
        else if (_samples == null) _log.Warning("no sound source wired: the game runs silently");
    }

    float[] Data(AudioClip clip)
    {
        if (clip == null || _samples == null) return null;
        if (_data.TryGetValue(clip.name, out var d)) return d;
        if (_failed.Contains(clip.name)) return null;
        try { d = _samples(clip.name); }
        catch (Exception e) { _log.Error($"sound '{clip.name}' could not be made: {e.Message}"); d = null; }
        if (d == null || d.Length == 0) { _failed.Add(clip.name); if (d != null) _log.Error($"sound '{clip.name}' is empty"); return null; }
        return _data[clip.name] = d;
    }

    static unsafe Sound SoundFrom(float[] data, int start)
    {
        fixed (float* p = data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(data.Length - start),
                SampleRate = SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = p + start,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Play(AudioSource source, float fromSeconds)
    {
        if (!Ready || source == null) return;
        if (_voices.TryGetValue(source, out var v))
        {
            if (v.Paused)
            {
                v.Paused = false;
                if (v.IsStream) Raylib.ResumeAudioStream(v.Stream); else Raylib.ResumeSound(v.Sound);
                Apply(source, v);
                return;
            }
            Release(source, v);
        }
        var data = Data(source.clip);
        if (data == null) return;
        int start = Math.Clamp((int)(fromSeconds * SampleRate), 0, data.Length - 1);
        v = new Voice { Data = data, Loop = source.loop };
        if (source.loop)
        {
            v.IsStream = true;
            v.Stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(v.Stream)) { _log.Error($"sound '{source.clip.name}': no audio stream"); return; }
            v.Cursor = start % data.Length;
            Fill(v); Fill(v);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            if (start > 0)
            {
                v.Sound = SoundFrom(data, start);
                v.OwnsSound = true;
            }
            else
            {
                if (!_baseSounds.TryGetValue(source.clip.name, out var baseSound))
                    _baseSounds[source.clip.name] = baseSound = SoundFrom(data, 0);
                v.Sound = Raylib.LoadSoundAlias(baseSound);
            }
            if (!Raylib.IsSoundValid(v.Sound)) { _log.Error($"sound '{source.clip.name}' could not be loaded"); return; }
            Raylib.PlaySound(v.Sound);
        }
        _voices[source] = v;
        Apply(source, v);
    }

    public void Pause(AudioSource source)
    {
        if (!Ready || source == null || !_voices.TryGetValue(source, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.IsStream) Raylib.PauseAudioStream(v.Stream); else Raylib.PauseSound(v.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (!Ready || source == null || !_voices.TryGetValue(source, out var v)) return;
        Release(source, v);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!Ready || source == null || !_voices.TryGetValue(source, out var v)) return;
        Apply(source, v);
    }

    void Apply(AudioSource source, Voice v)
    {
        var vol = Math.Clamp(source.EffectiveVolume, 0, 1);
        if (v.IsStream) Raylib.SetAudioStreamVolume(v.Stream, vol); else Raylib.SetSoundVolume(v.Sound, vol);
    }

    void Release(AudioSource source, Voice v)
    {
        _voices.Remove(source);
        if (v.IsStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            if (v.OwnsSound) Raylib.UnloadSound(v.Sound); else Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    unsafe void Fill(Voice v)
    {
        var d = v.Data;
        for (int i = 0; i < StreamChunk; i++)
        {
            _chunk[i] = d[v.Cursor];
            if (++v.Cursor >= d.Length) v.Cursor = 0;
        }
        fixed (float* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, StreamChunk);
    }

    /// <summary>Keeps the looping streams fed; call once a frame. The frame the device comes up, the
    /// sources already playing in <paramref name="sources"/> start where they are by now.</summary>
    public void Pump(IReadOnlyList<AudioSource> sources = null)
    {
        if (_opening is { IsCompleted: true } opening)
        {
            _opening = null;
            Opened(opening.Result);
            if (Ready && sources != null)
                foreach (var s in sources.ToArray())
                    if (s.isPlaying && s.clip != null && (s.loop || s.time < s.clip.length)) Play(s, s.time);
        }
        if (!Ready) return;
        foreach (var v in _voices.Values)
        {
            if (!v.IsStream || v.Paused) continue;
            int guard = 0;
            while (Raylib.IsAudioStreamProcessed(v.Stream) && guard++ < 4) Fill(v);
        }
    }

    public void Dispose()
    {
        // a device still opening is closed once it is open
        try { _opening?.Wait(); } catch (AggregateException) { }
        _opening = null;
        if (Ready)
        {
            foreach (var (src, v) in _voices.ToArray()) Release(src, v);
            foreach (var s in _baseSounds.Values) Raylib.UnloadSound(s);
            _baseSounds.Clear();
        }
        if (_opened)
        {
            _opened = false;
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        }
    }
}
