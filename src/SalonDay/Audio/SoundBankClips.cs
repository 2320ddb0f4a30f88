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
    // one lock per clip: the window thread asking for a short sound never waits for a long one
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<float[]>> _samples = new(StringComparer.Ordinal);
    Thread _prerender;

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
        return _samples.GetOrAdd(name, n => new Lazy<float[]>(() => Render(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    float[] Render(string name)
    {
        var recipe = SoundBank.Get(name);
        if (recipe == null) { _log.Error($"sound '{name}' has no recipe"); return null; }
        try { return Synth.Render(recipe, SampleRate); }
        catch (Exception e)
        {
            _log.Error($"sound '{name}' cannot be rendered: {e.Message}");
            return null;
        }
    }

    /// <summary>Renders every clip on a background thread, the opening jingle first and the short
    /// sounds before the music: a piece of music takes a tenth of a second to render, which the first
    /// tap or the first menu would otherwise wait for.</summary>
    public void PrerenderAll()
    {
        if (_prerender != null) return;
        var order = SoundBank.Names.OrderBy(n => n == "Splash_Jingle" ? 0 : 1).ThenBy(n => SoundBank.Get(n)?.Duration ?? 0).ToArray();
        _prerender = new Thread(() => { foreach (var n in order) Samples(n); }) { IsBackground = true, Name = "sound render", Priority = ThreadPriority.BelowNormal };
        _prerender.Start();
    }
}
