/*
 * Runs an AudioSource through its calls on a RaylibAudio opened without a device, and checks that
 * it stays silent, logs this once and never asks for samples.
 */
using SalonDay.Desktop.Audio;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Desktop;

public class AudioTests
{
    sealed class Clips : IClipSource { public AudioClip Get(string name) => new(name, 0.5f); }

    [Fact]
    public void Without_a_sound_device_the_game_runs_silently_and_says_so_once()
    {
        var world = new World(1);
        world.Audio.Clips = new Clips();
        int asked = 0;
        using var audio = new RaylibAudio(name => { asked++; return new float[22050]; }, world.Log, openDevice: false);
        world.Audio.Backend = audio;
        Assert.False(audio.Ready);

        var go = new GameObject(world, "music");
        var src = go.AddComponent<AudioSource>();
        src.clip = world.Audio.Clip("Music1");
        src.loop = true;
        // every backend call must be a no-op (raylib's own calls would crash with no device)
        src.Play(); world.Step(0.1f);
        src.Pause(); src.volume = 0.3f; src.UnPause(); src.mute = true; src.Stop();
        // Destroying the object while its source plays covers the path where the engine, not the
        // game, ends a sound.
        src.Play(); world.Step(0.1f); world.Destroy(go); world.Step(0.1f);

        Assert.Equal(1, world.Log.Lines.Count(l => l.Contains("no sound device")));
        Assert.Equal(0, audio.ActiveVoices);
        // The counter in the sample callback proves that no sound is rendered when none can be
        // heard.
        Assert.Equal(0, asked);
    }
}
