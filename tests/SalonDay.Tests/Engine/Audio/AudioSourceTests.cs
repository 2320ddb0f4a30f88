/*
 * Tests two engine components frame by frame: AudioSource, whose playing state must follow game
 * time even with no sound device, and ParticleSystem, whose emission and fading follow the same
 * clock. Both build their objects in a Rig and advance it with Host.Step, where 60 frames make one
 * second. Sound tests compare the source's state with the calls noted by a fake Device; particle
 * tests check counts, flags and colours.
 */
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Engine;

public class AudioSourceTests
{
    /// <summary>Stands in for a sound device and notes what it was told.</summary>
    sealed class Device : IAudioBackend
    {
        public readonly List<string> calls = new();
        public void Play(AudioSource s, float from) => calls.Add($"play {from:0.00}");
        public void Pause(AudioSource s) => calls.Add("pause");
        public void Stop(AudioSource s) => calls.Add("stop");
        /// <summary>
        /// Volume changes are left out of the list, so tests can compare the exact sequence of the
        /// other calls.
        /// </summary>
        public void SetVolume(AudioSource s, float v) { }
    }

    static (Rig r, AudioSource src, Device dev) Setup(bool withDevice, float clipLength = 1f, bool loop = false)
    {
        var r = new Rig();
        // Without a device the backend is null and dev is returned as null, so a test may read its
        // calls only when it asked for one.
        var dev = withDevice ? new Device() : null;
        r.World.Audio.Backend = dev;
        var src = r.Make("Spa_Sound").AddComponent<AudioSource>();
        src.clip = new AudioClip("spa", clipLength);
        src.loop = loop;
        return (r, src, dev);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_pause_resume_and_a_one_shot_ends_after_its_clip_length_with_or_without_a_device(bool withDevice)
    {
        var (r, src, dev) = Setup(withDevice);
        src.Play();
        // 30 frames are 0.5 s, half of the 1 s clip, and this is the position the pause must hold.
        r.Host.Step(30);
        Assert.True(src.isPlaying);
        src.Pause();
        Assert.False(src.isPlaying);
        Assert.Equal(PlayState.Paused, src.State);
        r.Host.Step(90); // paused time does not count towards the clip
        Assert.Equal(PlayState.Paused, src.State);
        Assert.Equal(0.5f, src.time, 3);

        src.Play(); // play on a paused source resumes it
        // 0.5 s plus 29 frames is about 0.98 s, still inside the clip; the single step after it
        // reaches 1 s and ends it.
        r.Host.Step(29);
        Assert.True(src.isPlaying);
        r.Host.Step();
        Assert.False(src.isPlaying);
        Assert.Equal(PlayState.Stopped, src.State);
        // "play 0.50" shows that the device is told where to resume, and the final "stop" comes
        // from the clip running out, as the test never calls Stop.
        if (withDevice) Assert.Equal(new[] { "play 0.00", "pause", "play 0.50", "stop" }, dev.calls);
    }

    [Fact]
    public void Stop_works_on_a_paused_source_and_a_looping_one_plays_on_past_its_length()
    {
        var (r, src, dev) = Setup(true);
        src.Play();
        r.Host.Step(10);
        src.Pause();
        // Stop on a paused source must drop the held position, or the next Play would count as a
        // resume from 10 frames in.
        src.Stop();
        Assert.Equal(PlayState.Stopped, src.State);
        src.Play(); // from the start again, not a resume
        Assert.Equal("play 0.00", dev.calls.Last());

        var (r2, looped, _) = Setup(true, 0.5f, loop: true);
        looped.Play();
        // 75 frames are 1.25 s: two full passes of the 0.5 s clip and 0.25 s into the third.
        r2.Host.Step(75);
        Assert.True(looped.isPlaying);
        Assert.Equal(0.25f, looped.time, 3);
    }

    [Fact]
    public void Switching_the_object_off_stops_its_sound_and_a_source_without_a_clip_is_logged()
    {
        var (r, src, dev) = Setup(true);
        src.Play();
        r.Host.Step(5);
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.Equal("stop", dev.calls.Last());
        src.Play(); // an inactive source stays silent
        Assert.False(src.isPlaying);

        var quiet = r.Make("Quiet").AddComponent<AudioSource>();
        quiet.Play();
        Assert.False(quiet.isPlaying);
        Assert.Contains(r.Errors, e => e.Contains("Quiet"));
    }
}

public class ParticleTests
{
    /// <summary>
    /// Starts from a fixed 0.5 s life and no steady emission, so only a burst gives particles. The
    /// setup callback runs last and can override both.
    /// </summary>
    static ParticleSystem Effect(Rig r, Action<ParticleSystem> setup)
    {
        var ps = r.Make("Sparkles").AddComponent<ParticleSystem>();
        ps.lifetimeMin = ps.lifetimeMax = 0.5f;
        ps.rateOverTime = 0;
        setup(ps);
        return ps;
    }

    [Fact]
    public void Stop_ends_emission_and_the_live_particles_fade_out_over_their_life()
    {
        var r = new Rig();
        var ps = Effect(r, p => p.burstCount = 12);
        ps.Play();
        Assert.True(ps.isEmitting);
        Assert.Equal(12, ps.particleCount);

        r.Host.Step(6);
        ps.Stop();
        Assert.False(ps.isEmitting);
        // Stop ends emission only; the system counts as playing while particles from the burst are
        // still alive.
        Assert.True(ps.isPlaying);
        float alphaEarly = ps.Look(ps.Particles[0]).color.a;
        r.Host.Step(18); // 0.4 s of their 0.5 s
        Assert.Equal(12, ps.particleCount);
        float alphaLate = ps.Look(ps.Particles[0]).color.a;
        // After 6 frames 0.4 of 0.5 s of life is left, a share of 0.8, and after 24 frames 0.1 s,
        // a share of 0.2; the bounds leave room around those values.
        Assert.True(alphaEarly > 0.7f && alphaLate < 0.3f && alphaLate > 0, $"alpha {alphaEarly} then {alphaLate}");

        // 34 frames in total are about 0.57 s, past the 0.5 s life, so the particles are gone and
        // playing ends.
        r.Host.Step(10);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Theory]
    // rate a second, seconds of emission (0: until stopped), loop, frames run, emitting after, particles emitted
    [InlineData(60f, 0f, true, 60, true, 60)]
    [InlineData(30f, 0.5f, false, 60, false, 15)]
    [InlineData(30f, 0.5f, true, 60, true, 30)]
    public void Emission_follows_rate_and_duration(float rate, float duration, bool loop, int frames, bool emitting, int emitted)
    {
        var r = new Rig();
        var ps = Effect(r, p =>
        {
            p.rateOverTime = rate;
            p.duration = duration;
            p.loop = loop;
            p.lifetimeMin = p.lifetimeMax = 100f; // nothing dies, so the count is what was emitted
        });
        // One second is run: 60 a second gives 60, 30 a second for 0.5 s gives 15, and looping
        // begins a new 0.5 s pass, which brings it to 30.
        ps.Play();
        r.Host.Step(frames);
        Assert.Equal(emitting, ps.isEmitting);
        Assert.Equal(emitted, ps.particleCount);
    }

    [Fact]
    public void Play_on_awake_starts_with_its_object_and_particles_start_where_the_effect_is()
    {
        var r = new Rig();
        r.Load("S", w =>
        {
            var g = new GameObject(w, "Confetti");
            g.transform.localPosition = new System.Numerics.Vector3(2, 3, 0);
            var ps = g.AddComponent<ParticleSystem>();
            ps.playOnAwake = true;
            ps.burstCount = 5;
            ps.rateOverTime = 0;
            // Zero speed keeps the particles where they were born, so their positions can be
            // compared exactly with the object's.
            ps.speedMin = ps.speedMax = 0;
        });
        // Nothing calls Play and no frame is stepped here, so the burst must come from loading the
        // scene.
        var fx = r.World.Find("Confetti").GetComponent<ParticleSystem>();
        Assert.True(fx.isEmitting);
        Assert.Equal(5, fx.particleCount);
        Assert.All(fx.Particles, p => Assert.Equal(new System.Numerics.Vector2(2, 3), p.position));
    }
}
