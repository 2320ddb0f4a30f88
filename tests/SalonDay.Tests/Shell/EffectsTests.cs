/*
 * Checks the small visual effects: frame animations, wobbles, spins, bobbing arrows, pointer
 * following, layer scaling and pressed buttons. The tests build the few objects they need in a
 * bare world without game scenes, add the effect component and step the clock at 60 frames a
 * second. Components are configured before the first step, since that is when they start. Results
 * are read from the transform or renderer at chosen times, placed a little before and after a
 * change or given a tolerance, because values only move on whole frames.
 */
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Shell;

public class EffectsTests
{
    /// <summary>
    /// Builds an animation of sprites named f0, f1 and so on, 0.5 s apart. The renderer starts with
    /// no sprite, which the tests write as "-", so the wait before the first frame can be seen.
    /// </summary>
    static (HeadlessHost h, BlinkAnimation anim, SpriteRenderer sr) Blink(int frames, bool loop)
    {
        var h = Rig.Bare();
        var g = new GameObject(h.World, "Pimple");
        var sr = g.AddComponent<SpriteRenderer>();
        var anim = g.AddComponent<BlinkAnimation>();
        anim.animArray = Enumerable.Range(0, frames).Select(i => Rig.Sprite("f" + i)).ToArray();
        anim.time = 0.5f;
        anim.loop = loop;
        return (h, anim, sr);
    }

    // the animation starts on the first frame (t = 1/60), so each frame lands 0.5 s after the last
    [Theory]
    [InlineData(false, new[] { 0.45, 0.55, 1.05, 1.55, 2.05, 4.0 }, new[] { "-", "f0", "f1", "f2", "f2", "f2" })]
    [InlineData(true, new[] { 0.45, 0.55, 1.05, 1.55, 2.05, 2.55 }, new[] { "-", "f0", "f1", "f2", "f0", "f1" })]
    public void Blink_animation_shows_each_frame_after_its_wait(bool loop, double[] at, string[] shown)
    {
        var (h, _, sr) = Blink(3, loop);
        for (int i = 0; i < at.Length; i++)
        {
            // RunTo takes an absolute world time, so the entries of the table do not add up.
            h.RunTo(at[i]);
            Assert.Equal(shown[i], sr.sprite?.name ?? "-");
        }
    }

    [Fact]
    public void Blink_animation_played_backwards_on_another_object_and_restarted_forwards()
    {
        var (h, anim, sr) = Blink(3, false);
        var other = new GameObject(h.World, "Other").AddComponent<SpriteRenderer>();
        h.RunTo(2.0); // forward run done, resting on f2
        double t0 = h.World.Time.timeD;
        // Looks its target up by name and runs the frames from last to first. The wait comes
        // before the first frame here too: nothing at 0.45 s, f2 at 0.55 s.
        anim.repeatAnimation("Other");
        var seen = new List<string>();
        foreach (var dt in new[] { 0.45, 0.55, 1.05, 1.55, 3.0 }) { h.RunTo(t0 + dt); seen.Add(other.sprite?.name ?? "-"); }
        Assert.Equal(new[] { "-", "f2", "f1", "f0", "f0" }, seen);
        Assert.Equal("f2", sr.sprite.name); // its own renderer is left alone

        t0 = h.World.Time.timeD;
        // Plays forwards on the animation's own renderer again, which goes from the resting f2
        // back to f0 after one wait.
        anim.statCardAnimation();
        h.RunTo(t0 + 0.55);
        Assert.Equal("f0", sr.sprite.name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blink_animation_without_frames_shows_nothing_and_ends(bool loop)
    {
        var (h, _, sr) = Blink(0, loop);
        h.RunSeconds(2); // an endless loop over nothing would hang here
        Assert.Null(sr.sprite);
        // No coroutine may be left over, in the looping case as well. Only that case reports an
        // error; a single run over no frames ends quietly.
        Assert.Equal(0, h.World.Coroutines.Count);
        Assert.Equal(loop, h.World.Log.Errors.Any(e => e.Contains("no frames")));
    }

    [Fact]
    public void Blinking_image_is_up_0_6_s_of_every_1_2_s()
    {
        var h = Rig.Bare();
        var canvas = Canvas.Create(h.World);
        var eye = new GameObject(h.World, "Eye", canvas.transform);
        var img = eye.AddComponent<Image>();
        // Starts hidden so that the first change, at about 0.6 s, is visible in the samples. They
        // lie 0.1 s either side of 0.6, 1.2, 1.8 and 2.4 s.
        img.enabled = false;
        eye.AddComponent<Blink_Eyes>();
        var seen = new List<bool>();
        foreach (var t in new[] { 0.5, 0.7, 1.1, 1.3, 1.7, 1.9, 2.3, 2.5 }) { h.RunTo(t); seen.Add(img.enabled); }
        Assert.Equal(new[] { false, true, true, false, false, true, true, false }, seen);
    }

    /// <summary>
    /// Runs one effect alone and returns the lowest, highest and all Z angles, one sample per
    /// frame, so 2 s gives 120. The setup callback runs before the first step, so the effect starts
    /// with its values. Angles are treated as signed running values, not wrapped into 0 to 360.
    /// </summary>
    static (float min, float max, float[] z) Angles<T>(float seconds, Action<T> setup = null) where T : Behaviour, new()
    {
        var h = Rig.Bare();
        var g = new GameObject(h.World, "Spinner");
        var c = g.AddComponent<T>();
        setup?.Invoke(c);
        var zs = new List<float>();
        for (int i = 0; i < (int)(seconds * 60); i++) { h.Step(); zs.Add(g.transform.localEulerAngles.Z); }
        return (zs.Min(), zs.Max(), zs.ToArray());
    }

    [Fact]
    public void Wobbles_swing_between_their_angles()
    {
        var (min, max, _) = Angles<ButtonEffect>(2);
        // The slack is on the inner side because a sample may fall just short of the turning
        // point; going past the angle by more than 0.01 fails.
        Assert.InRange(min, -5.01f, -4.5f);
        Assert.InRange(max, 4.99f, 5.01f);

        (min, max, var z) = Angles<Rotstion>(2, r => { r.rotationvalue = 20; r.time = 0.5f; });
        Assert.InRange(min, -20.01f, -19.5f);
        Assert.InRange(max, 19.5f, 20.01f);
        // A leg of 0.5 s is 30 frames and the first sample is its start, so index 15 is 0.25 s in.
        // At 40 degrees a leg one frame is about 1.33 degrees, so the tolerance of 0.8 leaves less
        // than a frame of drift.
        Assert.InRange(z[15], -0.8f, 0.8f); // linear: half way through the first leg it passes 0
    }

    [Fact]
    public void Rotation_spins_clockwise_at_200_degrees_a_second()
    {
        var (_, _, z) = Angles<Rotation>(2.1f);
        Assert.Equal(5f, z[0], 0.5f);
        // Samples 59 and 119 are 60 frames, or one second, apart. Negative Z is clockwise.
        Assert.Equal(-200f, z[119] - z[59], 0.5f);
    }

    /// <summary>
    /// Columns are the component, its X and Y offset at the far end, and the seconds for one leg.
    /// Go by the signs and not the names: LeftArrowEffect moves toward +X and RightArrow toward -X.
    /// </summary>
    public static TheoryData<Func<GameObject, Behaviour>, float, float, float> Arrows => new()
    {
        { g => g.AddComponent<DownArrowEffect>(), 0, -0.1f, 0.5f },
        { g => g.AddComponent<DownArrowEffect1>(), 0, -0.1f, 0.2f },
        // speed 0.5 over 0.1 units wins over the 0.5 s
        { g => g.AddComponent<LeftArrowEffect>(), 0.1f, 0, 0.2f },
        { g => g.AddComponent<RightArrow>(), -0.1f, 0, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void Arrows_bob_from_their_start_and_back(Func<GameObject, Behaviour> add, float dx, float dy, float leg)
    {
        var h = Rig.Bare();
        var parent = new GameObject(h.World, "Holder");
        // The offset holder tells local from world space: 1 + 0.5 and 1 + 1 put the arrow at (1.5,
        // 2) in the world, the point from which the offsets are measured.
        parent.transform.localPosition = new Vector3(1, 1, 0);
        var g = new GameObject(h.World, "Arrow", parent.transform);
        g.transform.localPosition = new Vector3(0.5f, 1, 0);
        add(g);
        h.Step(); // starts: the move begins on this frame
        double t0 = h.World.Time.timeD;
        h.RunTo(t0 + leg);
        var p = g.transform.position;
        Assert.Equal(1.5f + dx, p.X, 0.005f);
        Assert.Equal(2f + dy, p.Y, 0.005f);
        h.RunTo(t0 + 2 * leg);
        p = g.transform.position;
        Assert.Equal(1.5f, p.X, 0.005f);
        Assert.Equal(2f, p.Y, 0.005f);
    }

    [Theory]
    [InlineData(1f, 2f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.25f)]
    public void Follow_mouse_covers_its_fraction_while_held_and_rests_when_up(float speed, float x1, float y1)
    {
        var h = Rig.Bare();
        var g = new GameObject(h.World, "Sparkle");
        g.transform.position = Vector3.Zero;
        g.AddComponent<FollowMouse>().moveSpeed = speed;
        // One frame with the pointer held covers the fraction once. From the origin toward (2, 1),
        // a speed of 0.25 gives (0.5, 0.25).
        h.Down(new Vector2(2, 1));
        Assert.Equal(new Vector3(x1, y1, 0), g.transform.position);
        h.Up();
        // A pointer that moves while released must not pull the object along.
        h.Move(new Vector2(-2, -2));
        h.Step(5);
        Assert.Equal(new Vector3(x1, y1, 0), g.transform.position);
    }

    [Fact]
    public void Layer_scaler_takes_a_hundred_times_the_canvas_scale()
    {
        var h = Rig.Bare();
        var canvas = Canvas.Create(h.World);
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var layer = new GameObject(h.World, "Layer");
        // A canvas scale of 0.01 times 100 gives 1. The second layer has no canvas to refer to and
        // must keep the scale it had.
        layer.AddComponent<Native2DLayerScaler>().referenceCanvas = canvas.GetComponent<Canvas>();
        var loose = new GameObject(h.World, "Loose");
        loose.transform.localScale = new Vector3(3, 3, 1);
        loose.AddComponent<Native2DLayerScaler>();
        h.Step();
        Assert.Equal(1f, layer.transform.localScale.X, 4);
        Assert.Equal(1f, layer.transform.localScale.Y, 4);
        Assert.Equal(new Vector3(3, 3, 1), loose.transform.localScale);
    }

    [Fact]
    public void Buttons_dip_while_pressed_and_spring_back_but_a_disabled_one_only_shakes()
    {
        var h = Rig.Bare();
        var live = Rig.Box(h.World, "Live", new Vector2(-1, 0));
        // A resting scale other than 1 shows that the dip multiplies the button's own scale and
        // that release returns to 0.9, not to 1.
        live.transform.localScale = new Vector3(0.9f, 0.9f, 1);
        live.AddComponent<SpriteButton>();
        live.AddComponent<PressDip>();
        var dead = Rig.Box(h.World, "Dead", new Vector2(1, 0));
        dead.AddComponent<SpriteButton>().enabled = false;
        dead.AddComponent<PressDip>();
        h.Step();

        h.Down(new Vector2(-1, 0));
        h.RunSeconds(0.2f);
        Assert.Equal(0.9f * PressDip.Dip, live.transform.localScale.X, 4);
        h.Up();
        h.RunSeconds(0.4f);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1), live.transform.localScale);

        h.Down(new Vector2(1, 0));
        // Sampled in the middle of the shake: the angle is off zero while the scale stays put.
        // After release it has to settle at 0 again, or the button would remain tilted.
        h.RunSeconds(0.1f);
        Assert.Equal(Vector3.One, dead.transform.localScale);
        Assert.NotEqual(0f, dead.transform.localEulerAngles.Z);
        h.Up();
        h.RunSeconds(0.5f);
        Assert.Equal(0f, dead.transform.localEulerAngles.Z, 3);
    }
}
