/*
 * Checks that the voice-over switch mutes clips of the "Voice" group, leaves effects audible and
 * survives both a restart and a scene load. Taps in the settings panel write voiceover_info, and
 * sources made by the Voice helper then show the result in EffectiveVolume. GroupedClips must be
 * installed before those sources are made, because the helper takes its clip from the world's
 * current clip source.
 */
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Shell;

public class VoiceOverTests
{
    sealed class GroupedClips : IClipSource
    {
        public AudioClip Get(string name) => new(name, 1.5f, name == "Hi_Sound" ? "Voice" : "Effect");
    }

    static AudioSource Voice(World w, string clip)
    {
        var g = new GameObject(w, clip);
        var a = g.AddComponent<AudioSource>();
        a.clip = w.Audio.Clip(clip);
        return a;
    }

    [Fact]
    public void The_switch_silences_voice_sounds_only_and_holds_across_scene_loads()
    {
        var store = new MemoryStore();
        store.SetInt("accept", 1);
        var h = GameRig.Launch(store, scene: 4);
        h.World.Audio.Clips = new GroupedClips();
        h.Step();
        h.Tap("Setting_Button");
        h.RunSeconds(0.6f);

        h.Tap("VoiceOver_Button");
        Assert.Equal(1, store.GetInt("voiceover_info"));
        var hi = Voice(h.World, "Hi_Sound");
        var pop = Voice(h.World, "Button_Sound1");
        Assert.Equal(0f, hi.EffectiveVolume);
        Assert.Equal(1f, pop.EffectiveVolume);

        // a new start of the game keeps the choice from its first scene on
        var again = GameRig.Launch(store, scene: 5);
        again.World.Audio.Clips = new GroupedClips();
        // This is a new world sharing just the store, so the mute can come from nowhere but the
        // saved value.
        Assert.Equal(0f, Voice(again.World, "Hi_Sound").EffectiveVolume);

        h.World.Scenes.LoadNow(4);
        h.Step();
        h.Tap("Setting_Button");
        h.RunSeconds(0.6f);
        // The tap flips the switch, so reaching 0 also shows it was still off after the reload.
        h.Tap("VoiceOver_Button");
        Assert.Equal(0, store.GetInt("voiceover_info"));
        Assert.Equal(1f, Voice(h.World, "Hi_Sound").EffectiveVolume);
    }
}
