using SalonDay.Engine;
using SalonDay.Engine.Audio;
using SalonDay.Game.Audio;

namespace SalonDay;

/// <summary>Clips come from the game's sound recipes: the engine only needs each one's length,
/// the window mixes the rendered samples.</summary>
public sealed class SoundBankClips : IClipSource
{
    public const int SampleRate = 44100;
    readonly DebugLog _log;
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, float[]> _samples = new(StringComparer.Ordinal);

    public SoundBankClips(DebugLog log) { _log = log; }

    public AudioClip Get(string name)
    {
        if (name == null) return null;
        lock (_clips)
        {
            if (_clips.TryGetValue(name, out var c)) return c;
            var recipe = SoundBank.Get(name);
            if (recipe == null) return null;
            return _clips[name] = new AudioClip(name, recipe.Duration, recipe.Group.ToString());
        }
    }

    /// <summary>The clip's samples at <see cref="SampleRate"/>, rendered once; null for an unknown name.</summary>
    public float[] Samples(string name)
    {
        if (name == null) return null;
        lock (_samples)
        {
            if (_samples.TryGetValue(name, out var s)) return s;
            var recipe = SoundBank.Get(name);
            if (recipe == null) { _log.Error($"sound '{name}' has no recipe"); return null; }
            try { return _samples[name] = Synth.Render(recipe, SampleRate); }
            catch (Exception e)
            {
                _log.Error($"sound '{name}' cannot be rendered: {e.Message}");
                return _samples[name] = null;
            }
        }
    }
}
