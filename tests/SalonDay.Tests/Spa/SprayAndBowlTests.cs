/*
 * Checks the bowl's frame-by-frame mixing, the exchange of bowls that follows it, and the spray
 * that runs while a table is held. Most tests build a small world holding only the objects the
 * component looks up by name, so timings can be checked without the rest of the spa. BowlRig sets
 * up that world for the bowl and steps it to marks counted from a start time t0. The last test
 * repeats the spray in the real scene, where the shower's own drag controls the same jets.
 */
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Spa;

/// <summary>The shower-table spray and the mask bowl's mixing, on small worlds and in the spa.</summary>
public class SprayAndBowlTests
{
    /// <summary>
    /// A one-by-one sprite whose name is what the tests read back to tell which frame is showing.
    /// </summary>
    static Sprite Frame(string name) => new(name, name, Vector2.One, new Vector2(0.5f, 0.5f));

    /// <summary>A bowl with <paramref name="frames"/> mixing frames, an object to send away (draggable) and one to bring in.</summary>
    sealed class BowlRig
    {
        /// <summary>
        /// The bowl starts transparent and with a sprite that is not a mixing frame, so both the
        /// fade-in and the first frame change are visible. Frames are named from mix1 up; zero
        /// frames give an empty array.
        /// </summary>
        public readonly HeadlessHost Host;
        public readonly BowlMixingAnimation Bowl;
        public readonly SpriteRenderer Look;
        public readonly GameObject Out, In;

        public BowlRig(int frames, float wait)
        {
            var w = new World(1);
            Host = new HeadlessHost(w);
            var bowl = new GameObject(w, "Bowl");
            Look = bowl.AddComponent<SpriteRenderer>();
            Look.sprite = Frame("empty");
            Look.color = Color.white.WithAlpha(0);
            Bowl = bowl.AddComponent<BowlMixingAnimation>();
            Bowl.animArray = Enumerable.Range(1, frames).Select(i => Frame("mix" + i)).ToArray();
            Bowl.waitInSeconds = wait;
            Bowl.NameOfSprite = "Bowl";
            Out = new GameObject(w, "Mixed");
            Out.transform.position = new Vector3(1, -1.5f, 0);
            Out.AddComponent<BoxCollider2D>();
            Out.AddComponent<Drag>();
            In = new GameObject(w, "Used");
            In.transform.localPosition = new Vector3(-3, -3, 0);
            // One frame is run so that the components are up before a test takes its start time.
            Host.Step();
        }

        /// <summary>
        /// Sends Mixed away and brings Used to (0.5, -2), the place the tests expect it to reach.
        /// </summary>
        public void Complete() => Bowl.CompleteAnimation("Mixed", "Used", 0.5f, -2f, 0.5f);

        /// <summary>
        /// Steps until the clock reaches t0 plus the given seconds, so marks are measured from t0
        /// and not from the previous call; a mark already passed runs no frame. The tiny slack
        /// keeps a rounding error in the summed frame times from costing an extra frame.
        /// </summary>
        public void RunTo(float secondsAfter, double t0)
        {
            while (Host.World.Time.timeD + 1e-9 < t0 + secondsAfter) Host.Step();
        }
    }

    [Fact]
    public void Starting_twice_schedules_the_frames_once_and_fades_the_bowl_in()
    {
        var r = new BowlRig(frames: 4, wait: 0.4f);
        double t0 = r.Host.World.Time.timeD;
        r.Bowl.StartAnimation();
        r.Bowl.StartAnimation();
        r.RunTo(1.0f, t0);
        // Frames are due at 0.4 and 0.8 s, so two have been shown at 1.0 s. A second schedule from
        // the second start would have pushed the count higher.
        Assert.Equal(2, r.Bowl.FramesShown);
        Assert.Equal("mix2", r.Look.sprite.name);
        Assert.Equal(1f, r.Look.color.a, 3);

        // stopped and started again: the frames go on from where they were
        r.Bowl.StopAnimation();
        r.RunTo(2.0f, t0);
        // The third frame was due at 1.2 s, so the stop also cancels frames that were already
        // planned.
        Assert.Equal(2, r.Bowl.FramesShown);
        r.Bowl.StartAnimation();
        t0 = r.Host.World.Time.timeD;
        // The wait begins anew at the restart: the third frame comes 0.4 s later, before this
        // mark.
        r.RunTo(0.5f, t0);
        Assert.Equal("mix3", r.Look.sprite.name);
    }

    [Fact]
    public void Complete_waits_for_the_last_frame_then_works_each_time()
    {
        var r = new BowlRig(frames: 4, wait: 0.4f);
        double t0 = r.Host.World.Time.timeD;
        r.Bowl.StartAnimation();
        r.RunTo(1.0f, t0);
        // Called with two of four frames shown, so it must do nothing, and it is not remembered
        // either: 3.5 s later, longer than a whole exchange takes, both objects are still in
        // place.
        r.Complete();
        r.RunTo(4.5f, t0);
        Assert.NotNull(r.Out.GetComponent<Drag>());
        Assert.Equal(new Vector3(1, -1.5f, 0), r.Out.transform.position);
        Assert.Equal(new Vector3(-3, -3, 0), r.In.transform.localPosition);

        Assert.Equal(4, r.Bowl.FramesShown);
        t0 = r.Host.World.Time.timeD;
        r.Complete();
        r.Host.Step();
        // The drag goes at once, well before the bowl moves, so the player cannot pull it during
        // the wait.
        Assert.Null(r.Out.GetComponent<Drag>());
        // both wait before they move: 2 s for the one leaving, 2.5 s for the one coming
        r.RunTo(1.9f, t0);
        Assert.Equal(1f, r.Out.transform.position.X, 3);
        r.RunTo(2.4f, t0);
        Assert.Equal(-3f, r.In.transform.localPosition.X, 3);
        r.RunTo(3.1f, t0);
        Assert.Equal(new Vector3(20, -1.5f, 0), r.Out.transform.position);
        Assert.Equal(new Vector3(0.5f, -2f, 0), r.In.transform.localPosition);

        // Only the incoming object is put back, to show that a second call runs the exchange
        // again.
        r.In.transform.localPosition = new Vector3(-3, -3, 0);
        t0 = r.Host.World.Time.timeD;
        r.Complete();
        r.RunTo(3.1f, t0);
        Assert.Equal(new Vector3(0.5f, -2f, 0), r.In.transform.localPosition);
    }

    /// <summary>
    /// With an empty array there is no last frame to wait for, so the exchange starts although no
    /// time has passed since the start.
    /// </summary>
    [Fact]
    public void Without_frames_nothing_is_shown_and_complete_acts_at_once()
    {
        var r = new BowlRig(frames: 0, wait: 0.4f);
        double t0 = r.Host.World.Time.timeD;
        r.Bowl.StartAnimation();
        r.Complete();
        r.RunTo(3.1f, t0);
        Assert.Equal("empty", r.Look.sprite.name);
        Assert.False(r.Look.flipX);
        Assert.Equal(20f, r.Out.transform.position.X, 3);
        Assert.Equal(new Vector3(0.5f, -2f, 0), r.In.transform.localPosition);
    }

    /// <summary>
    /// With 0.4 s, flips are set at 0.9, 1.3 and 1.7 and cleared at 1.4, 1.8 and 2.2. So 1.35 is
    /// flipped, 1.45 is not although the flip set at 1.3 is only 0.15 s old, 1.75 is flipped again
    /// and 1.85 is not. With 1.2 s they are set at 1.7 and 2.9 and cleared at 2.2 and 3.4.
    /// </summary>
    [Theory]
    // frames at 0.4, 0.8, 1.2 ...; each flip sets at +0.5 and clears at +1: the first flip's clear
    // (1.4) cuts the second one's flipped half short
    [InlineData(0.4f, new[] { 1.0f, 1.35f, 1.45f, 1.75f, 1.85f }, new[] { true, true, false, true, false })]
    // frames 1.2 s apart never overlap: every flip holds its full half second
    [InlineData(1.2f, new[] { 1.6f, 1.75f, 2.15f, 2.3f, 2.95f }, new[] { false, true, true, false, true })]
    public void Flips_of_frames_closer_than_a_second_overlap(float wait, float[] at, bool[] flipped)
    {
        var r = new BowlRig(frames: 6, wait: wait);
        double t0 = r.Host.World.Time.timeD;
        r.Bowl.StartAnimation();
        var seen = new List<bool>();
        foreach (var t in at)
        {
            // The marks must rise, as the clock cannot go back to an earlier one.
            r.RunTo(t, t0);
            seen.Add(r.Look.flipX);
        }
        Assert.Equal(flipped, seen);
    }

    [Fact]
    public void Down_effect_sprays_while_held_and_reports_grab_and_release()
    {
        var w = new World(1);
        var h = new HeadlessHost(w);
        var press = new GameObject(w, "Press");
        press.AddComponent<SpriteRenderer>();
        press.AddComponent<BoxCollider2D>().size = Vector2.One;
        var fx = press.AddComponent<Down_Effect>();
        var jets = new[] { "Shower_Particle1", "Shower_Particle2" }
            .Select(n => new GameObject(w, n).AddComponent<ParticleSystem>()).ToArray();
        var calls = new List<string>();
        fx.ActionDownEvent += () => calls.Add("down");
        fx.ActionUpEvent += () => calls.Add("up");
        // Turned on first, so that finding it off after one frame proves the component did it.
        w.Input.multiTouchEnabled = true;
        h.Step();
        Assert.False(w.Input.multiTouchEnabled);

        h.Down(Vector2.Zero);
        h.Step(10);
        Assert.All(jets, j => Assert.True(j.isEmitting));
        // Holding gives the spray only; the pressed object must not follow the pointer.
        Assert.Equal(new Vector3(0, 0, 0), press.transform.position);
        h.Up();
        Assert.All(jets, j => Assert.False(j.isEmitting));
        Assert.Equal(new[] { "down", "up" }, calls);

        // a jet missing from the scene is named in the log; the other still sprays
        jets[1].gameObject.SetActive(false);
        h.Down(Vector2.Zero);
        Assert.True(jets[0].isEmitting);
        Assert.Contains(w.Log.Errors, e => e.Contains("Shower_Particle2"));
        h.Up();
    }

    /// <summary>
    /// Two components drive the same jets. Holding the table sprays from the shower where it waits,
    /// with no sound, no movement and no count; only grabbing the shower itself adds the sound.
    /// </summary>
    [Fact]
    public void Holding_the_shower_table_lets_the_waiting_shower_spray_without_sound_or_count()
    {
        var h = SpaRig.Launch();
        SpaPlay.Through(h, 1);
        h.Press("Shower_Table");
        var shower = h.Require("Shower");
        var waitingAt = shower.transform.position;

        h.Down(HeadlessHost.CentreOf(h.Require("Shower_Table")));
        h.Step(20);
        Assert.True(h.Playing("Shower_Particle1"));
        Assert.True(h.Playing("Shower_Particle2"));
        Assert.False(h.Playing("Shower_Sound"));
        h.Up();
        Assert.False(h.Playing("Shower_Particle1"));
        Assert.False(h.Playing("Shower_Particle2"));
        Assert.Equal(0, h.Spa().shower_count);
        Assert.Equal(waitingAt, shower.transform.position);
        Assert.False(h.Waiting("Shower_Table"));

        // the shower itself is handled by its drag alone: grabbed it sprays and sounds, released it stops
        h.Down(HeadlessHost.CentreOf(shower));
        h.Step(5);
        Assert.True(h.Playing("Shower_Particle1"));
        Assert.True(h.Playing("Shower_Sound"));
        h.Up();
        Assert.False(h.Playing("Shower_Particle1"));
        Assert.False(h.Playing("Shower_Sound"));
    }
}
