using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Shell;

public class HelperTests
{
    static (HeadlessHost h, Helper helper) Toolkit()
    {
        var h = Rig.Bare();
        var helper = new GameObject(h.World, "Helper").AddComponent<Helper>();
        return (h, helper);
    }

    [Fact]
    public void Play_sound_waits_and_never_restarts_a_playing_sound()
    {
        var (h, helper) = Toolkit();
        var src = new GameObject(h.World, "Win_Sound1").AddComponent<AudioSource>();
        src.clip = h.World.Audio.Clip("Win_Sound1"); // 1.5 s
        helper.PlaySound("Win_Sound1", 0.5f);
        // Still inside the 0.5 s delay; the next 0.2 s crosses it.
        h.RunSeconds(0.4f);
        Assert.False(src.isPlaying);
        h.RunSeconds(0.2f);
        Assert.True(src.isPlaying);
        h.RunSeconds(0.5f);
        helper.PlaySound("Win_Sound1", 0);
        h.Step(2);
        // The sound began at 0.5 s and the clock stands at a little over 1.1 s, so its position is
        // about 0.6 s. A restart would put it close to 0.
        Assert.InRange(src.time, 0.5f, 0.7f); // still the first play
    }

    [Fact]
    public void Indication_and_tweens_leave_z_at_zero()
    {
        var (h, helper) = Toolkit();
        var g = new GameObject(h.World, "Arrow");
        g.transform.localScale = new Vector3(2, 3, 4);
        g.transform.localPosition = new Vector3(1, 1, 0.5f);
        helper.IndicationOff("Arrow");
        Assert.Equal(Vector3.Zero, g.transform.localScale);
        // Sets a fixed (1, 1, 0) and does not bring back the (2, 3, 4) the object had before it
        // was switched off.
        helper.IndicationOn("Arrow");
        Assert.Equal(new Vector3(1, 1, 0), g.transform.localScale);

        g.transform.localScale = new Vector3(2, 2, 2);
        // The arguments after the target are the duration and then the delay: 0.5 s of movement
        // after 0.2 s of waiting. Z stays at 0.5 until the move runs and ends at 0, so depth set
        // beforehand is lost.
        helper.MoveObject("Arrow", 2, 3, 0.5f, 0.2f);
        helper.SetScale("Arrow", 1.5f, 1.5f, 0.5f, 0.2f);
        h.RunSeconds(0.15f);
        Assert.Equal(new Vector3(1, 1, 0.5f), g.transform.localPosition); // still waiting out its delay
        h.RunSeconds(1);
        Assert.Equal(new Vector3(2, 3, 0), g.transform.localPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 0), g.transform.localScale);
    }

    [Fact]
    public void Axis_moves_use_their_own_eases()
    {
        var (h, helper) = Toolkit();
        var gx = new GameObject(h.World, "X");
        var gy = new GameObject(h.World, "Y");
        helper.MoveObjectX("X", 1, 1, 0);
        helper.MoveObjectY("Y", 1, 1, 0);
        h.RunSeconds(0.5f);
        Assert.Equal(0.5f, gx.transform.localPosition.X, 0.02f); // linear
        float peak = 0;
        // Forty frames carry the one-second move from its middle past its end, so the loop sees
        // both the overshoot and the final value.
        for (int i = 0; i < 40; i++) { h.Step(); peak = Math.Max(peak, gy.transform.localPosition.Y); }
        Assert.True(peak > 1.01f, $"OutBack overshoots, peak {peak}");
        Assert.Equal(1f, gy.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Delayed_actions_find_their_target_when_they_act()
    {
        var (h, helper) = Toolkit();
        // No object called Late exists yet. It is created at 0.2 s and the calls act between 0.4
        // and 0.6 s, so this works only if the name is looked up when the delay ends.
        helper.SetSortingOrder("Late", 7, 0.5f);
        // The delay comes before the alpha here, unlike the neighbouring calls, where it is last.
        helper.SetAlphaColor("Late", 0.5f, 0.4f);
        helper.enable_disable_collider("Late", false, 0.5f);
        h.RunSeconds(0.2f);
        var late = Rig.Box(h.World, "Late", Vector2.Zero);
        var sr = late.GetComponent<SpriteRenderer>();
        sr.color = new Color(1, 0, 0, 1);
        h.RunSeconds(0.4f);
        Assert.Equal(7, sr.sortingOrder);
        // The red is gone: the call writes white with the given alpha and does not keep the
        // colour.
        Assert.Equal(new Color(1, 1, 1, 0.4f), sr.color);
        Assert.False(late.GetComponent<BoxCollider2D>().enabled);
        Assert.Empty(h.World.Log.Errors);

        // A name that is still missing when the call acts is reported in the log with that name,
        // and no exception reaches the test.
        helper.PlaySound("Nowhere", 0);
        h.Step(2);
        Assert.Contains(h.World.Log.Errors, e => e.Contains("Nowhere"));
    }

    [Fact]
    public void Object_switch_and_added_components_come_after_their_wait()
    {
        var (h, helper) = Toolkit();
        var panel = new GameObject(h.World, "Panel");
        var btn = Rig.Box(h.World, "Btn", Vector2.Zero);
        helper.enable_disable_objects(panel, false, 0.3f);
        helper.AddScaleBtn("Btn", 0.3f);
        helper.AddDrag("Btn", 0.3f);
        h.RunSeconds(0.25f);
        Assert.True(panel.activeSelf);
        Assert.Null(btn.GetComponent<ScaleBtnEffect>());
        h.RunSeconds(0.1f);
        Assert.False(panel.activeSelf);
        Assert.NotNull(btn.GetComponent<ScaleBtnEffect>());
        Assert.NotNull(btn.GetComponent<Drag>());
    }

    [Fact]
    public void Rotations_by_speed_take_whole_seconds_and_bad_axes_are_refused()
    {
        var (h, helper) = Toolkit();
        var g = new GameObject(h.World, "Wheel");
        // The last number is the time for the turn: 90 degrees in 2 s stands at 45 after 1 s.
        helper.RotateFun("Wheel", true, Helper.easeType.linear, Helper.loopType.none, "z", 90f, 2);
        h.RunSeconds(1);
        Assert.Equal(45f, g.transform.localEulerAngles.Z, 1f);
        h.RunSeconds(1.05f);
        Assert.Equal(90f, g.transform.localEulerAngles.Z, 3);

        var d = new GameObject(h.World, "Door");
        // Waits 0.5 s, then takes 0.5 s each way: 0 degrees at 0.45 s, about 60 at 1 s and about 0
        // at 1.5 s.
        helper.RotateFun("Door", true, Helper.easeType.linear, Helper.loopType.pingPong, "y", 60f, 0.5f, 0.5f);
        h.RunSeconds(0.45f);
        Assert.Equal(0f, d.transform.localEulerAngles.Y);
        h.RunSeconds(0.55f);
        Assert.Equal(60f, d.transform.localEulerAngles.Y, 1f);
        h.RunSeconds(0.5f);
        Assert.Equal(0f, d.transform.localEulerAngles.Y, 1f); // ping-pong came back

        // Only the log is checked: an axis that is not known must be reported with its quoted
        // name.
        helper.RotateFun("Door", true, Helper.easeType.linear, Helper.loopType.none, "w", 60f, 1f, 0f);
        Assert.Contains(h.World.Log.Errors, e => e.Contains("'w'"));
    }

    [Fact]
    public void Links_log_and_open_the_configured_addresses()
    {
        var (h, helper) = Toolkit();
        var s = GameSettings.For(h.World);
        var opened = (RecordingUrlOpener)h.World.Url;
        helper.CallBackPolicyLink();
        helper.CallBackMoreLink();
        helper.CallBackRateLink();
        Assert.Equal(new[] { s.PrivacyLink, s.MoreGamesLink, s.RateLink }, opened.Opened);
        // The log text is compared whole, so prefix, spacing and braces have to stay as they are.
        Assert.Contains("_QV Privacy Policy Link {" + s.PrivacyLink + "}", h.World.Log.Lines);
        Assert.Contains("_QV More Games Link {" + s.MoreGamesLink + "}", h.World.Log.Lines);
    }

    [Fact]
    public void The_first_toolkit_of_a_scene_stays_registered_until_its_scene_goes()
    {
        var w = Rig.Bare().World;
        Helper first = null, second = null, next = null;
        // Two toolkits in one scene, the first created being the one that must register. Scene B
        // then has its own, which must take over in place of the second toolkit left from A.
        w.Scenes.Register(0, "A", (world, _) =>
        {
            first = new GameObject(world, "H1").AddComponent<Helper>();
            second = new GameObject(world, "H2").AddComponent<Helper>();
        });
        w.Scenes.Register(1, "B", (world, _) => next = new GameObject(world, "H").AddComponent<Helper>());
        w.Scenes.LoadNow(0);
        Assert.Same(first, Helper.InstanceIn(w));
        w.Scenes.LoadNow(1);
        Assert.Same(next, Helper.InstanceIn(w));
        Assert.NotSame(second, next);
    }

    /// <summary>
    /// Works for Drag and its subclasses. Runs of move events are stored as one entry, so the list
    /// shows the order of down, move and up however many frames a drag takes. The step lets the
    /// component start before the first press.
    /// </summary>
    static (HeadlessHost h, GameObject g, List<string> events) Dragged<T>(string name, Vector2 at) where T : Drag, new()
    {
        var h = Rig.Bare();
        var g = Rig.Box(h.World, name, at);
        var d = g.AddComponent<T>();
        var events = new List<string>();
        d.ActionDownEvent += () => events.Add("down");
        d.ActionMoveEvent += () => { if (events.LastOrDefault() != "move") events.Add("move"); };
        d.ActionUpEvent += () => events.Add("up");
        h.Step();
        return (h, g, events);
    }

    [Fact]
    public void Drag_keeps_the_grip_then_goes_back_where_it_was_picked_up()
    {
        var (h, g, events) = Dragged<Drag>("Soap", new Vector2(1, 1));
        // Adding a Drag has switched multi-touch off for the whole world's input.
        Assert.False(h.World.Input.multiTouchEnabled);
        h.Down(new Vector2(1.3f, 0.8f)); // off centre
        // The pointer travels (1, 2) in ten moves, so the box goes from (1, 1) to (2, 3). Had it
        // jumped to the pointer it would be at (2.3, 2.8).
        for (int i = 1; i <= 10; i++) h.Move(new Vector2(1.3f + 0.1f * i, 0.8f + 0.2f * i));
        Assert.Equal(2f, g.transform.position.X, 4);
        Assert.Equal(3f, g.transform.position.Y, 4);
        h.Up();
        Assert.Equal(new Vector3(1, 1, 0), g.transform.position);
        Assert.Equal(new[] { "down", "move", "up" }, events);
    }

    /// <summary>
    /// Numbers are the start, the point dragged to and the expected end. The name decides the rule:
    /// "bg" keeps its Y and has X held within -2.49 to 2.49, so 5 becomes 2.49 while 1 stays 1; the
    /// Card row lands where it was dropped.
    /// </summary>
    [Theory]
    [InlineData("Card", 0f, 1f, 5f, 3f, 5f, 3f)]
    [InlineData("bg", 0f, 1.06f, 5f, 3f, 2.49f, 1.06f)]
    [InlineData("bg", 0f, 1.06f, -5f, -3f, -2.49f, 1.06f)]
    [InlineData("bg", 0f, 1.06f, 1f, -3f, 1f, 1.06f)]
    public void Drag_selection_stays_where_dropped_and_bg_slides_only_sideways(string name, float x0, float y0, float x1, float y1, float xe, float ye)
    {
        var (h, g, events) = Dragged<DragSelection>(name, new Vector2(x0, y0));
        h.Drag(g, new Vector2(x1, y1));
        Assert.Equal(xe, g.transform.localPosition.X, 4);
        Assert.Equal(ye, g.transform.localPosition.Y, 4);
        Assert.Equal(0f, g.transform.localPosition.Z);
        Assert.Equal(new[] { "down", "move", "up" }, events);
    }

    [Fact]
    public void Pulse_grows_by_a_tenth_and_back_keeping_z()
    {
        var h = Rig.Bare();
        var g = new GameObject(h.World, "Play");
        g.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        g.AddComponent<ScaleBtnEffect>();
        h.Step();
        h.RunSeconds(0.5f);
        // Adds 0.1 to the scale and does not multiply by 1.1, which would give 0.88. Half a second
        // out and half a second back.
        Assert.Equal(0.9f, g.transform.localScale.X, 2);
        Assert.Equal(1f, g.transform.localScale.Z);
        h.RunSeconds(0.5f);
        Assert.Equal(0.8f, g.transform.localScale.Y, 2);
    }
}
