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

    public bool Ready { get; }
    public int ActiveVoices => _voices.Count;

    /// <param name="samples">Clip name to mono samples at 44100 Hz.</param>
    /// <param name="openDevice">False runs silent on purpose (tests, benchmarks).</param>
    public RaylibAudio(Func<string, float[]> samples, DebugLog log, bool openDevice = true)
    {
        _samples = samples; _log = log;
        if (openDevice)
        {
            try
            {
                Raylib.InitAudioDevice();
                _opened = true;
                Ready = Raylib.IsAudioDeviceReady();
            }
            catch (Exception e) { _log.Warning($"sound device failed to open: {e.Message}"); }
        }
        if (!Ready) _log.Warning("no sound device: the game runs silently");
        else Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        if (_samples == null && Ready) _log.Warning("no sound source wired: the game runs silently");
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

    /// <summary>Keeps the looping streams fed; call once a frame.</summary>
    public void Pump()
    {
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
