/*
 * Checks the easing curves and the tween system built on them: timing, loops, delays, replacement,
 * named-argument calls, scene animations and clean-up. A test makes objects in a Rig, starts
 * tweens through World.Tweens and steps the host by whole frames. The host runs 60 frames to a
 * second, so a half-second tween ends after 30 steps, and the expected positions follow from that.
 * Completion is checked in two ways, because IsDone also turns true for a tween that was replaced
 * or lost its object, while the callback runs only on a real finish.
 */
using System.Numerics;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Engine;

/// <summary>
/// Checks the curves by value and their names by parsing. The Back and Elastic rows leave the 0 to
/// 1 range, such as -0.0877 for InBack at one half, so Evaluate must not clamp its result.
/// </summary>
public class EaseTests
{
    // Reference values of the Penner curves at 0, 1/4, 1/2 and 1.
    [Theory]
    [InlineData(Ease.Linear, 0.25, 0.5)]
    [InlineData(Ease.InQuad, 0.0625, 0.25)]
    [InlineData(Ease.OutQuad, 0.4375, 0.75)]
    [InlineData(Ease.InOutQuad, 0.125, 0.5)]
    [InlineData(Ease.OutCubic, 0.578125, 0.875)]
    [InlineData(Ease.InSine, 0.0761205, 0.2928932)]
    [InlineData(Ease.OutSine, 0.3826834, 0.7071068)]
    [InlineData(Ease.InOutSine, 0.1464466, 0.5)]
    [InlineData(Ease.InBack, -0.0641366, -0.0876975)]
    [InlineData(Ease.OutBack, 0.8174097, 1.0876975)]
    [InlineData(Ease.InOutBack, -0.0996818, 0.5)]
    [InlineData(Ease.InBounce, 0.02734375, 0.234375)]
    [InlineData(Ease.OutBounce, 0.47265625, 0.765625)]
    [InlineData(Ease.InOutBounce, 0.1171875, 0.5)]
    [InlineData(Ease.InElastic, -0.0055243, -0.015625)]
    [InlineData(Ease.OutElastic, 0.9116117, 1.015625)]
    [InlineData(Ease.InOutElastic, 0.0119694, 0.5)]
    public void Ease_values_at_known_points(Ease ease, double atQuarter, double atHalf)
    {
        Assert.Equal(0.0, Easing.Evaluate(ease, 0), 1e-6);
        Assert.Equal(atQuarter, Easing.Evaluate(ease, 0.25f), 1e-5);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 1e-5);
        Assert.Equal(1.0, Easing.Evaluate(ease, 1), 1e-6);
    }

    /// <summary>
    /// The ease prefix is optional and letter case is ignored. A failed parse still hands out
    /// OutQuad, so a caller can use the result after reporting the bad name.
    /// </summary>
    [Theory]
    [InlineData("easeOutBack", Ease.OutBack, true)]
    [InlineData("OutBounce", Ease.OutBounce, true)]
    [InlineData("linear", Ease.Linear, true)]
    [InlineData("easeinoutsine", Ease.InOutSine, true)]
    [InlineData("easeOutBak", Ease.OutQuad, false)]
    [InlineData("", Ease.OutQuad, false)]
    [InlineData(null, Ease.OutQuad, false)]
    public void Ease_names_parse_and_unknown_ones_fall_back_to_OutQuad(string name, Ease expected, bool known)
    {
        Assert.Equal(known, Easing.TryParse(name, out var e));
        Assert.Equal(expected, e);
    }
}

public class TweenTests
{
    /// <summary>
    /// Reads the local x, which differs from the world x when the object has a moved or scaled
    /// parent.
    /// </summary>
    static float X(GameObject g) => g.transform.localPosition.X;

    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(0.3f, -1.7f)]
    [InlineData(-2.35f, 1.1f)]
    [InlineData(809.5f, 0.1f)]
    public void A_tween_with_no_ease_uses_OutQuad_and_ends_exactly_on_its_target(float from, float to)
    {
        var r = new Rig();
        var go = r.Make("A", new Vector2(from, from));
        var tw = r.World.Tweens.MoveLocal(go, new Vector3(to, to, 0), 1);
        // Two legs of half a second take B from its start to the other value and home again, so it
        // too finishes at frame 60, exactly where it began.
        var back = r.World.Tweens.MoveLocalX(r.Make("B", new Vector2(to, 0)), from, 0.5f).SetLoopPingPong(2);
        r.Host.Step(30);
        Assert.Equal(from + (to - from) * 0.75f, X(go), 3); // OutQuad(0.5) = 0.75
        r.Host.Step(30);
        // game code compares positions with ==, so the end is the target itself, not a sum near it
        Assert.Equal(new Vector3(to, to, 0), go.transform.localPosition);
        Assert.Equal(to, X(back.target));
        Assert.True(tw.IsDone && back.IsDone);
    }

    /// <summary>
    /// A full there-and-back cycle is 120 frames. Frame 195 is 75 frames into the second cycle, 15
    /// into the way back, so x is 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    // frame, x: linear 0 -> 1 over one second, endless ping-pong
    [InlineData(15, 0.25)]
    [InlineData(60, 1.0)]
    [InlineData(75, 0.75)]
    [InlineData(120, 0.0)]
    [InlineData(150, 0.5)]
    [InlineData(195, 0.75)]
    public void Ping_pong_goes_there_and_back(int frame, double x)
    {
        var r = new Rig();
        var builder = r.Make("B");
        var named = r.Make("N");
        // The same motion is set up through the chained calls and through the named arguments, and
        // both must give the same x at the same frame.
        r.World.Tweens.MoveLocalX(builder, 1, 1).SetEase(Ease.Linear).SetLoopPingPong();
        r.World.Tweens.MoveTo(named, x: 1, time: 1, easetype: "linear", looptype: "pingPong", islocal: true);
        r.Host.Step(frame);
        Assert.Equal(x, X(builder), 3);
        Assert.Equal(x, X(named), 3);
    }

    [Fact]
    public void Counted_loops_end_where_their_last_leg_ends_and_complete_once()
    {
        var r = new Rig();
        var pp = r.Make("PP");
        var clamp = r.Make("C");
        int done = 0;
        var a = r.World.Tweens.MoveLocalX(pp, 1, 0.5f).SetEase(Ease.Linear).SetLoopPingPong(2).SetOnComplete(() => done++);
        var b = r.World.Tweens.MoveLocalX(clamp, 1, 0.5f).SetEase(Ease.Linear).SetLoopClamp(2);
        // A leg is 30 frames, so frame 45 is halfway through the second. Ping-pong is then going
        // from 1 to 0, while the clamp loop has jumped back to 0 and is going to 1 again.
        r.Host.Step(45);
        Assert.Equal(0.5f, X(pp), 3);    // on the way back
        Assert.Equal(0.5f, X(clamp), 3); // second run from the start
        r.Host.Step(30);
        Assert.True(a.IsDone && b.IsDone);
        Assert.Equal(0f, X(pp), 4);
        Assert.Equal(1f, X(clamp), 4);
        // Only the ping-pong tween has the callback. One call for two legs shows that it belongs
        // to the whole tween, not to each leg.
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_delayed_tween_waits_and_takes_its_start_value_when_it_starts()
    {
        var r = new Rig();
        var go = r.Make("A");
        var tw = r.World.Tweens.MoveLocalX(go, 3, 1).SetEase(Ease.Linear).SetDelay(0.5f);
        r.Host.Step(15);
        go.transform.localPosition = new Vector3(1, 0, 0); // moved by something else during the delay
        // The delay is over at frame 30. From there the tween runs from 1 to 3, so 30 frames later
        // it is at 2; had it kept the x of 0 from its creation, it would be at 1.5.
        r.Host.Step(15);
        Assert.Equal(1f, X(go), 4);
        r.Host.Step(30);
        Assert.Equal(2f, X(go), 3);
        Assert.False(tw.IsDone);
        r.Host.Step(30);
        Assert.Equal(3f, X(go), 4);
        Assert.True(tw.IsDone);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_old_one_other_properties_and_stacked_ones_keep_running()
    {
        var r = new Rig();
        var t = r.World.Tweens;
        var go = r.Make("A");
        bool firstCompleted = false;
        var first = t.MoveLocalX(go, 10, 1).SetOnComplete(() => firstCompleted = true);
        var y = t.MoveLocalY(go, 2, 1);
        r.Host.Step(10);
        var second = t.MoveLocalX(go, -1, 0.5f);
        r.Host.Step(90);
        // A replaced tween counts as done, but its completion callback must not run, since it
        // never reached its target.
        Assert.True(first.IsDone && !firstCompleted);
        Assert.Equal(new Vector3(-1, 2, 0), go.transform.localPosition);

        // an older tween still in its delay does not come back after a newer one took over
        var late = t.MoveLocalX(go, 50, 0.2f).SetDelay(0.5f);
        var now = t.MoveLocalX(go, 5, 0.2f);
        // The delay would end at frame 30, long after the newer tween finishes at frame 12. If the
        // delayed one were still waiting, x would end at 50 instead of 5.
        r.Host.Step(60);
        Assert.Equal(5f, X(go), 4);
        Assert.True(late.IsDone && now.IsDone);

        // a stacked tween leaves the one before it running to its end
        var s = r.Make("S");
        bool shortDone = false;
        t.MoveLocalX(s, 2, 0.5f).SetOnComplete(() => shortDone = true);
        // SetStack is called on a tween that already exists, and the shorter one must still
        // survive and complete at frame 30. The longer one goes on to frame 60 and sets the final
        // x.
        t.MoveLocalX(s, 4, 1f).SetEase(Ease.Linear).SetStack();
        r.Host.Step(60);
        Assert.True(shortDone);
        Assert.Equal(4f, X(s));
        // Finished and replaced tweens leave the system's list, so none is left to count.
        Assert.Equal(0, t.Count);
    }

    /// <summary>
    /// Speed is in units or degrees a second and the time follows from the distance: 90 degrees at
    /// 45 a second is 2 seconds, or 120 frames, and the given 5 seconds are ignored.
    /// </summary>
    [Theory]
    // kind, time given, speed given, frames to finish, final value on the tweened axis
    [InlineData("move", 0.5f, null, 30, 3f)]
    [InlineData("move", 10f, 2f, 90, 3f)]     // 3 units at 2 a second: speed wins over time
    [InlineData("move", null, null, 60, 3f)]  // no time: one second
    [InlineData("rotate", 5f, 45f, 120, 90f)]
    [InlineData("scale", 0.25f, null, 15, 3f)]
    [InlineData("scale", null, 4f, 30, 3f)]   // from 1 to 3 at 4 a second
    public void Named_argument_tweens_take_their_time_from_speed_or_time(string kind, float? time, float? speed, int frames, float final)
    {
        var r = new Rig();
        var go = r.Make("A");
        var t = r.World.Tweens;
        var tw = kind switch
        {
            "move" => t.MoveTo(go, x: 3, time: time, speed: speed),
            "rotate" => t.RotateTo(go, z: 90, time: time, speed: speed),
            _ => t.ScaleTo(go, x: 3, time: time, speed: speed),
        };
        // Stopping one frame short pins the finish to an exact frame, so a tween that ends early
        // fails as surely as one that ends late.
        r.Host.Step(frames - 1);
        Assert.False(tw.IsDone);
        r.Host.Step();
        Assert.True(tw.IsDone);
        var tr = go.transform;
        var v = kind == "move" ? tr.position.X : kind == "rotate" ? tr.localEulerAngles.Z : tr.localScale.X;
        Assert.Equal(final, v, 4);
        // axes not named keep their value
        Assert.Equal(kind == "scale" ? 1f : 0f, kind == "move" ? tr.position.Y : kind == "rotate" ? tr.localEulerAngles.X : tr.localScale.Y);
    }

    /// <summary>
    /// A leg is 30 frames in both forms. At frame 40 a loop is 10 frames into its second run, 2 *
    /// 10 / 30 = 0.6667, and a ping-pong is the same distance back from 2, at 1.3333.
    /// </summary>
    [Theory]
    // loop kind by name, time or speed (both half a second for 2 units), frame, x then, whether it is done
    [InlineData("none", false, 40, 2.0, true)]
    [InlineData("loop", false, 40, 0.6667, false)]      // starts over from where it began
    [InlineData("loop", true, 75, 1.0, false)]
    [InlineData("pingPong", false, 40, 1.3333, false)]  // on its way back
    [InlineData("pingPong", true, 70, 0.6667, false)]   // out again
    [InlineData("PINGPONG", true, 100, 1.3333, false)]
    public void Named_argument_loop_kinds_repeat_or_go_there_and_back(string looptype, bool bySpeed, int frame, double x, bool done)
    {
        var r = new Rig();
        var go = r.Make("A");
        var tw = bySpeed
            ? r.World.Tweens.MoveTo(go, x: 2, speed: 4, easetype: "linear", looptype: looptype)
            : r.World.Tweens.MoveTo(go, x: 2, time: 0.5f, easetype: "linear", looptype: looptype);
        r.Host.Step(frame);
        Assert.Equal(x, X(go), 3);
        Assert.Equal(done, tw.IsDone);
        // An unknown loop name would be logged as an error, so this shows that the name in
        // capitals is accepted.
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void Named_move_in_world_space_under_a_moved_parent_ends_on_the_world_point()
    {
        var r = new Rig();
        var parent = r.Make("P", new Vector2(10, 0));
        parent.transform.localScale = new Vector3(2, 2, 1);
        var go = r.Make("A", new Vector2(1, 1), parent.transform);
        // The child starts at world (12, 2), from 10 + 2 * 1 and 2 * 1. Reaching the world origin
        // takes a local x of -5; a target taken as local would end at world (10, 0).
        r.World.Tweens.MoveTo(go, position: new Vector3(0, 0, 0), time: 0.5f, easetype: "easeInOutSine");
        r.Host.Step(30);
        Assert.Equal(0f, go.transform.position.X, 4);
        Assert.Equal(0f, go.transform.position.Y, 4);
    }

    [Fact]
    public void Bad_ease_and_loop_names_are_logged_and_the_tween_still_runs()
    {
        var r = new Rig();
        var go = r.Make("A");
        var tw = r.World.Tweens.MoveTo(go, x: 2, time: 0.5f, easetype: "easeWobbly", looptype: "sideways");
        // Half a second is enough to finish, so the unknown loop name has to run as a single pass
        // rather than an endless loop.
        r.Host.Step(30);
        Assert.True(tw.IsDone);
        Assert.Equal(2f, X(go));
        Assert.Contains(r.Errors, e => e.Contains("easeWobbly"));
        Assert.Contains(r.Errors, e => e.Contains("sideways"));
    }

    sealed class Ender : Behaviour
    {
        public int ended;
        /// <summary>
        /// Nothing calls this directly: the animations find it by the name given in onComplete, so
        /// renaming it breaks the test without a compile error.
        /// </summary>
        void Ended() => ended++;
    }

    [Fact]
    public void Scene_tweens_are_played_paused_and_resumed_by_id()
    {
        var r = new Rig();
        var a = r.Make("A");
        var b = r.Make("B");
        var ender = r.Make("E").AddComponent<Ender>();
        foreach (var g in new[] { a, b })
        {
            var anim = g.AddComponent<TweenAnimation>();
            anim.id = "pulse";
            anim.to = new Vector3(2, 2, 1);
            anim.duration = 1;
            anim.ease = Ease.Linear;
            anim.loop = LoopKind.None;
            // Both animations report to the same Ender, so its count reaches 2 only if each of
            // them completes.
            anim.onComplete.Add((ender, "Ended"));
        }
        r.Host.Step(10);
        Assert.Equal(1f, a.transform.localScale.X); // not auto-played

        // One id may name several animations; the call starts them together and returns how many
        // it found.
        Assert.Equal(2, r.World.Tweens.PlayById("pulse"));
        r.Host.Step(30);
        Assert.Equal(1.5f, a.transform.localScale.X, 3);
        Assert.Equal(2, r.World.Tweens.PauseById("pulse"));
        r.Host.Step(30);
        Assert.Equal(1.5f, a.transform.localScale.X, 3);
        Assert.False(a.GetComponent<TweenAnimation>().IsPlaying);
        // Playing again after a pause carries on from 1.5. The 30 frames left of the 60 bring the
        // scale to 2, which a restart from 1 would not reach.
        r.World.Tweens.PlayById("pulse");
        r.Host.Step(30);
        Assert.Equal(2f, a.transform.localScale.X, 4);
        Assert.Equal(2f, b.transform.localScale.Y, 4);
        Assert.Equal(2, ender.ended);

        // An unknown id is not an exception: the result is 0 and the name goes to the error log.
        Assert.Equal(0, r.World.Tweens.PlayById("nope"));
        Assert.Contains(r.Errors, e => e.Contains("nope"));
    }

    [Fact]
    public void A_scene_tween_set_to_play_on_its_own_starts_with_the_scene_and_loops()
    {
        var r = new Rig();
        r.Load("S", w =>
        {
            var g = new GameObject(w, "Table");
            var anim = g.AddComponent<TweenAnimation>();
            anim.id = "soap_anim";
            anim.autoPlay = true;
            // For a scale, relative multiplies the starting value: 2 * 1.5 = 3, where adding would
            // give 3.5.
            anim.relative = true;
            anim.to = new Vector3(1.5f, 1.5f, 1);
            anim.duration = 0.5f;
            anim.ease = Ease.Linear;
            // The scale is set after the component is added and still counts as the start, so the
            // tween reads it when it begins to play.
            g.transform.localScale = new Vector3(2, 2, 1);
        });
        var t = r.World.Find("Table").transform;
        r.Host.Step(31); // started in frame 1
        Assert.Equal(3f, t.localScale.X, 3);
        // The loop kind is left at its default. Being back at 2 after another 30 frames shows that
        // the default goes there and back.
        r.Host.Step(30);
        Assert.Equal(2f, t.localScale.X, 3);
    }

    [Theory]
    [InlineData("destroy self")]
    [InlineData("destroy parent")]
    [InlineData("load scene")]
    public void A_tween_dies_with_its_object(string how)
    {
        var r = new Rig();
        GameObject go = null, parent = null;
        r.World.Scenes.Register(1, "Other", (w, s) => { });
        r.Load("S", w =>
        {
            parent = new GameObject(w, "P");
            go = new GameObject(w, "A", parent.transform);
        });
        bool completed = false;
        // The tween needs 60 frames and its object goes after 10. The 70 frames stepped later
        // would be enough to finish, so a callback that has not run means the tween was dropped,
        // not that it is still under way.
        var tw = r.World.Tweens.MoveLocalX(go, 5, 1).SetOnComplete(() => completed = true);
        r.Host.Step(10);
        switch (how)
        {
            case "destroy self": r.World.Destroy(go); break;
            // The tween is on the child, so this case checks that destroying a parent also ends
            // the tweens of what lies below it.
            case "destroy parent": r.World.Destroy(parent); break;
            default: r.World.Scenes.LoadScene(1); break;
        }
        r.Host.Step(70);
        Assert.True(tw.IsDone);
        Assert.False(completed);
        Assert.Equal(0, r.World.Tweens.Count);
    }
}
