/*
 * Covers two pieces of desktop input. QuickClick turns the button state and the press count of
 * each frame into the held state the engine sees, so that a click shorter than a frame is not
 * lost. SceneBack.Run finds what Escape should do in the loaded scene, either a public Back method
 * or a private back coroutine, and returns whether it found anything.
 */
using System.Collections;
using SalonDay.Desktop;
using SalonDay.Engine;
using SalonDay.Tests.Engine;
using Xunit;

namespace SalonDay.Tests.Desktop;

public class InputTests
{
    // frames as "down presses"; expected held state the engine gets each frame
    [Theory]
    [InlineData("0 0|0 1|0 0|0 0", "0100")]                                                  // quick click: one frame down, then up
    [InlineData("0 0|1 1|1 0|0 0", "0110")]                                                  // ordinary click: as the button was
    [InlineData("0 2|0 0|0 0|0 0|0 0", "10100")]                                             // two quick clicks in one frame: both kept
    [InlineData("0 1|1 1|1 0|0 0", "1010")]                                                  // quick click, then a held press: the up comes first
    [InlineData("1 1|1 0|0 0|0 0", "1100")]                                                  // a held press is never doubled
    public void Quick_clicks_are_shown_as_a_frame_down_then_up(string frames, string expected)
    {
        var q = new QuickClick();
        var got = "";
        foreach (var f in frames.Split('|'))
        {
            var p = f.Split(' ');
            // The first number is whether the button is down at the frame, the second how many
            // presses came since the last one. For "0 2" the output runs 1, 0, 1, 0, 0, since two
            // presses need an up frame between them to count as two.
            got += q.Next(p[0] == "1", int.Parse(p[1])) ? "1" : "0";
        }
        Assert.Equal(expected, got);
    }

    class PublicBack : Behaviour
    {
        public int Calls;
        public void Back() => Calls++;
    }

    class ButtonBack : Behaviour
    {
        public bool Done;
        /// <summary>
        /// Yields once before setting Done, so a test must step the host before it can tell whether
        /// this ran.
        /// </summary>
        IEnumerator back() { yield return null; Done = true; }
    }

    [Fact]
    public void Escape_runs_a_public_Back_before_a_back_button_operation()
    {
        var rig = new Rig();
        PublicBack pub = null; ButtonBack btn = null;
        rig.Load("s", w =>
        {
            // The button is added first, so simple creation order would pick the wrong one.
            btn = new GameObject(w, "hub").AddComponent<ButtonBack>();
            pub = new GameObject(w, "menu").AddComponent<PublicBack>();
        });
        Assert.True(SceneBack.Run(rig.World));
        Assert.Equal(1, pub.Calls);
        // Three frames are enough for a wrongly started back() to finish and be noticed.
        rig.Host.Step(3);
        Assert.False(btn.Done);

        // A disabled behaviour is passed over, which leaves the button's coroutine as the next
        // choice.
        pub.enabled = false;
        Assert.True(SceneBack.Run(rig.World));
        rig.Host.Step(3);
        Assert.True(btn.Done, "the private back() coroutine ran");
        Assert.Equal(1, pub.Calls);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_shown_scene_s_back_button_goes_before_a_persistent_Back()
    {
        var rig = new Rig();
        ButtonBack btn = null; PublicBack keeper = null;
        rig.Load("s", w =>
        {
            var persistent = new GameObject(w, "ads");
            keeper = persistent.AddComponent<PublicBack>();
            w.DontDestroyOnLoad(persistent);
            btn = new GameObject(w, "hub").AddComponent<ButtonBack>();
        });
        Assert.True(SceneBack.Run(rig.World));
        rig.Host.Step(3);
        Assert.True(btn.Done, "the scene's own back ran");
        Assert.Equal(0, keeper.Calls);

        btn.enabled = false;
        Assert.True(SceneBack.Run(rig.World));
        Assert.Equal(1, keeper.Calls);
    }

    [Fact]
    public void Escape_does_nothing_where_the_scene_has_no_back()
    {
        var rig = new Rig();
        ButtonBack btn = null;
        rig.Load("s", w =>
        {
            var go = new GameObject(w, "hub");
            btn = go.AddComponent<ButtonBack>();
            // The component itself stays enabled; the inactive object alone must rule it out.
            go.SetActive(false);
        });
        Assert.False(SceneBack.Run(rig.World));
        rig.Host.Step(3);
        Assert.False(btn.Done);
    }
}
