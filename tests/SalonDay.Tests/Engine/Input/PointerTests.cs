using System.Collections;
using System.Numerics;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Engine;

public class PointerTests
{
    /// <summary>Records pointer calls as "Name:down@frame" and so on.</summary>
    sealed class Touch : Behaviour
    {
        public readonly List<string> seen = new();
        public bool follow;
        protected override void OnPointerDown() => seen.Add($"{name}:down@{World.Time.frameCount}");
        protected override void OnPointerDrag()
        {
            seen.Add($"{name}:drag@{World.Time.frameCount}");
            if (follow) transform.position = new Vector3(World.Input.WorldPosition, 0);
        }
        protected override void OnPointerUp() => seen.Add($"{name}:up@{World.Time.frameCount}");
    }

    static GameObject Sprite(Rig r, string name, Vector2 at, int order, bool listens = true)
    {
        var g = r.Make(name, at);
        g.AddComponent<SpriteRenderer>().sortingOrder = order;
        g.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        if (listens) g.AddComponent<Touch>();
        return g;
    }

    static List<string> Seen(params GameObject[] gs) => gs.SelectMany(g => g.GetComponent<Touch>()?.seen ?? new()).ToList();

    [Theory]
    // sorting orders of A and B (B is later in the hierarchy), whether A and B listen, who gets the press
    [InlineData(1, 2, true, true, "B")]
    [InlineData(5, 0, true, true, "A")]
    [InlineData(3, 3, true, true, "B")]      // a tie goes to the one drawn last
    [InlineData(-2, -2, true, true, "B")]
    [InlineData(1, 9, true, false, "A")]     // a collider nobody listens to does not block the press
    [InlineData(1, 9, false, false, "")]
    public void A_press_goes_to_the_topmost_listening_collider(int orderA, int orderB, bool aListens, bool bListens, string winner)
    {
        var r = new Rig();
        var a = Sprite(r, "A", new Vector2(0, 0), orderA, aListens);
        var b = Sprite(r, "B", new Vector2(0.5f, 0.5f), orderB, bListens);
        r.Host.Tap(new Vector2(0.2f, 0.2f));
        var seen = Seen(a, b);
        if (winner == "") Assert.Empty(seen);
        else Assert.Equal(new[] { $"{winner}:down@1", $"{winner}:up@2" }, seen);
    }

    [Fact]
    public void Hidden_or_disabled_colliders_are_passed_over()
    {
        var r = new Rig();
        var low = Sprite(r, "Low", Vector2.Zero, 0);
        var off = Sprite(r, "Off", Vector2.Zero, 5);
        var hidden = Sprite(r, "Hidden", Vector2.Zero, 6);
        off.GetComponent<BoxCollider2D>().enabled = false;
        hidden.SetActive(false);
        r.Host.Tap(Vector2.Zero);
        Assert.Equal(new[] { "Low:down@1", "Low:up@2" }, Seen(low, off, hidden));
    }

    [Fact]
    public void An_overlay_takes_the_presses_it_wants_and_one_that_throws_is_logged_and_passed_by()
    {
        var r = new Rig();
        var soap = Sprite(r, "Soap", Vector2.Zero, 1);
        r.World.Input.Overlay = p => p.X > 0; // an advert over the right half
        r.Host.Tap(new Vector2(0.5f, 0));
        Assert.Empty(Seen(soap));
        r.Host.Tap(new Vector2(-0.5f, 0));
        Assert.Equal(2, Seen(soap).Count);

        r.World.Input.Overlay = _ => throw new InvalidOperationException("advert gone");
        r.Host.Tap(new Vector2(0.5f, 0));
        Assert.Equal(4, Seen(soap).Count);
        Assert.Contains(r.Errors, e => e.Contains("advert gone"));
    }

    [Fact]
    public void Drag_goes_every_frame_to_the_object_that_took_the_down_even_over_others()
    {
        var r = new Rig();
        var soap = Sprite(r, "Soap", new Vector2(-1, 0), 1);
        soap.GetComponent<Touch>().follow = true;
        var other = Sprite(r, "Other", new Vector2(1.5f, 0), 9);
        r.Host.Down(new Vector2(-1, 0));
        r.Host.Move(new Vector2(0, 0));
        r.Host.Move(new Vector2(1.5f, 0)); // right over a higher object
        r.Host.Step();                      // held still: still a drag
        r.Host.Up();
        Assert.Equal(new[] { "Soap:down@1", "Soap:drag@2", "Soap:drag@3", "Soap:drag@4", "Soap:up@5" }, Seen(soap));
        Assert.Empty(Seen(other));
        Assert.Equal(new Vector3(1.5f, 0, 0), soap.transform.position);

        // the host's drag helper lands the dragged object on the point asked for
        other.SetActive(false); // it would take the press now that the soap lies on it
        r.Host.Drag(soap, new Vector2(-2, 1), 0.25f);
        Assert.Equal(-2f, soap.transform.position.X, 3);
        Assert.Equal(1f, soap.transform.position.Y, 3);
    }

    [Fact]
    public void A_dragged_object_that_is_switched_off_gets_no_more_drag_or_up()
    {
        var r = new Rig();
        var soap = Sprite(r, "Soap", Vector2.Zero, 1);
        r.Host.Down(Vector2.Zero);
        r.Host.Move(new Vector2(0.1f, 0));
        soap.SetActive(false);
        r.Host.Move(new Vector2(0.2f, 0));
        soap.SetActive(true);
        r.Host.Move(new Vector2(0.3f, 0));
        r.Host.Up();
        Assert.Equal(new[] { "Soap:down@1", "Soap:drag@2" }, Seen(soap));
    }

    sealed class Clicks : Behaviour
    {
        public int count;
        public int routineSteps;
        public void ok_btn() => count++;
        public IEnumerator play() { routineSteps++; yield return new WaitForSeconds(0.1f); routineSteps++; }
    }

    static (Button button, Image image) UiButton(Rig r, GameObject canvas, string name, Vector2 canvasAt)
    {
        var g = r.Make(name, canvasAt, canvas.transform);
        g.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
        var img = g.AddComponent<Image>();
        return (g.AddComponent<Button>(), img);
    }

    [Fact]
    public void The_UI_takes_the_press_before_sprites_and_its_button_becomes_the_selected_control()
    {
        var r = new Rig();
        var behind = Sprite(r, "Behind", Vector2.Zero, 100);
        var handler = r.Make("Handler").AddComponent<Clicks>();
        var canvas = Canvas.Create(r.World);
        var (ok, _) = UiButton(r, canvas, "Ok", Vector2.Zero);           // world box about ±1.04 x ±0.52
        var (play, _) = UiButton(r, canvas, "Play", new Vector2(0, 300)); // world y about 3.1
        ok.AddListener(handler, nameof(Clicks.ok_btn));
        play.AddListener(handler, nameof(Clicks.play));
        var label = r.Make("Label", Vector2.Zero, canvas.transform);
        label.AddComponent<RectTransform>().sizeDelta = new Vector2(500, 500);
        label.AddComponent<Text>().text = "a text over the button does not catch the pointer";

        r.Host.Tap(new Vector2(0.5f, 0.2f));
        Assert.Equal(1, handler.count);
        Assert.Same(ok.gameObject, r.World.UI.currentSelectedGameObject);
        Assert.Empty(Seen(behind));

        // a bound routine is started as a timed sequence
        r.Host.Tap(new Vector2(0, 300 / 96f));
        Assert.Same(play.gameObject, r.World.UI.currentSelectedGameObject);
        r.Host.Step(10);
        Assert.Equal(2, handler.routineSteps);

        // pressed, then released away from the button: selected, but no click
        r.Host.Down(new Vector2(0, 0));
        r.Host.Move(new Vector2(2, 2));
        r.Host.Up();
        Assert.Equal(1, handler.count);
        Assert.Same(ok.gameObject, r.World.UI.currentSelectedGameObject);

        // outside the UI the sprite gets the press
        r.Host.Tap(new Vector2(0.5f, 0.8f));
        Assert.Equal(2, Seen(behind).Count);
    }

    [Fact]
    public void A_UI_image_that_does_not_catch_the_pointer_or_a_button_that_is_not_interactable_lets_nothing_click()
    {
        var r = new Rig();
        var behind = Sprite(r, "Behind", Vector2.Zero, 0);
        var handler = r.Make("Handler").AddComponent<Clicks>();
        var canvas = Canvas.Create(r.World);
        var (ghost, ghostImage) = UiButton(r, canvas, "Ghost", Vector2.Zero);
        ghost.AddListener(handler, nameof(Clicks.ok_btn));
        ghostImage.raycastTarget = false;
        var (locked, _) = UiButton(r, canvas, "Locked", new Vector2(0, 300));
        locked.AddListener(handler, nameof(Clicks.ok_btn));
        locked.interactable = false;

        r.Host.Tap(Vector2.Zero);
        Assert.Equal(2, Seen(behind).Count); // went through to the sprite
        r.Host.Tap(new Vector2(0, 300 / 96f));
        Assert.Equal(0, handler.count);
        Assert.Null(r.World.UI.currentSelectedGameObject); // a locked button is not selected either

        // unlocked, it is selected and clicks; locked again, the selection stays where it was
        locked.interactable = true;
        r.Host.Tap(new Vector2(0, 300 / 96f));
        Assert.Same(locked.gameObject, r.World.UI.currentSelectedGameObject);
        var (other, _) = UiButton(r, canvas, "Other", new Vector2(0, -300));
        other.interactable = false;
        r.Host.Tap(new Vector2(0, -300 / 96f));
        Assert.Same(locked.gameObject, r.World.UI.currentSelectedGameObject);
        Assert.Equal(1, handler.count);
    }

    [Theory]
    // where the press is (world units; the view is ±2.8125 x ±5), whether a mouse press there gets through
    [InlineData(2.8f, 4.9f, true)]
    [InlineData(2.8125f, 0f, true)]   // on the edge of the view
    [InlineData(3.2f, 0f, false)]     // in the window's letterbox, beside the play area
    [InlineData(0f, -5.4f, false)]
    [InlineData(-3.5f, 5.5f, false)]
    public void A_mouse_press_outside_the_view_reaches_nothing_but_a_drag_may_leave_it(float x, float y, bool inside)
    {
        var r = new Rig();
        var wide = Sprite(r, "Wide", Vector2.Zero, 0);
        wide.GetComponent<BoxCollider2D>().size = new Vector2(20, 20); // reaches far beyond the view
        var canvas = Canvas.Create(r.World);
        var (button, _) = UiButton(r, canvas, "Wide_Button", Vector2.Zero);
        button.GetComponent<RectTransform>().sizeDelta = new Vector2(2000, 2000);
        var handler = r.Make("Handler").AddComponent<Clicks>();
        button.AddListener(handler, nameof(Clicks.ok_btn));
        var cam = r.World.MainCamera;
        var at = new Vector2(x, y);
        void Mouse(Vector2 world, bool held) { r.World.Input.Set(cam.WorldToScreen(world), held); r.World.Step(HeadlessHost.FrameTime); }

        Mouse(at, true); Mouse(at, false);
        Assert.Equal(inside ? 1 : 0, handler.count);
        button.gameObject.SetActive(false);
        Mouse(at, true); Mouse(at, false);
        Assert.Equal(inside ? new[] { "Wide:down@3", "Wide:up@4" } : Array.Empty<string>(), Seen(wide));

        // a mouse press inside that is dragged out and back keeps its object throughout
        wide.GetComponent<Touch>().seen.Clear();
        Mouse(Vector2.Zero, true); Mouse(at + Vector2.One, true); Mouse(Vector2.Zero, true); Mouse(Vector2.Zero, false);
        Assert.Equal(new[] { "Wide:down@5", "Wide:drag@6", "Wide:drag@7", "Wide:up@8" }, Seen(wide));

        // a press at a world point, as scripts make, is not clipped: it reaches what lies there
        wide.GetComponent<Touch>().seen.Clear();
        r.Host.Tap(at);
        Assert.Equal(new[] { "Wide:down@9", "Wide:up@10" }, Seen(wide));
    }

    sealed class SpaScript : Behaviour
    {
        public readonly List<string> ran = new();
        public IEnumerator shower_btn() { ran.Add("shower_btn"); yield return new WaitForSeconds(0.2f); ran.Add("shower_btn done"); }
        public IEnumerator shower_btn2() { ran.Add("shower_btn2"); yield break; }
    }

    [Fact]
    public void A_sprite_button_runs_its_down_action_on_its_target_only_while_enabled_and_as_rewritten()
    {
        var r = new Rig();
        var script = r.Make("Girl_Spa_Script").AddComponent<SpaScript>();
        var table = r.Make("Shower_Table", new Vector2(1, -2));
        table.AddComponent<SpriteRenderer>();
        table.AddComponent<BoxCollider2D>();
        var button = table.AddComponent<SpriteButton>();
        button.target = script.gameObject;
        button.downAction = "shower_btn";
        button.enabled = false;
        var floor = Sprite(r, "Floor", new Vector2(1, -2), -5);

        // switched off, it runs nothing, yet its collider still takes the press from what lies below
        r.Host.Tap("Shower_Table");
        Assert.Empty(script.ran);
        Assert.Empty(Seen(floor));
        table.GetComponent<BoxCollider2D>().enabled = false;
        r.Host.Tap("Floor");
        Assert.Equal(2, Seen(floor).Count);
        table.GetComponent<BoxCollider2D>().enabled = true;

        button.enabled = true;
        r.Host.Tap("Shower_Table");
        r.Host.Step(15);
        Assert.Equal(new[] { "shower_btn", "shower_btn done" }, script.ran);

        button.downAction = "shower_btn2";
        r.Host.Tap("Shower_Table");
        Assert.Equal("shower_btn2", script.ran.Last());
        Assert.Equal(3, script.ran.Count);

        // a down action naming no routine is logged, and the game goes on
        button.downAction = "towel_btn9";
        r.Host.Tap("Shower_Table");
        Assert.Contains(r.Errors, e => e.Contains("towel_btn9"));
    }

    [Fact]
    public void Screen_and_world_coordinates_of_the_main_camera_agree()
    {
        var cam = new Rig().World.MainCamera;
        Assert.Equal(new Vector2(0, 0), cam.ScreenToWorld(new Vector2(270, 480)));
        Assert.Equal(new Vector2(-2.8125f, 5), cam.ScreenToWorld(new Vector2(0, 0)));
        Assert.Equal(new Vector2(2.8125f, -5), cam.ScreenToWorld(new Vector2(540, 960)));
        var p = new Vector2(1.25f, -3.5f);
        Assert.Equal(p, cam.ScreenToWorld(cam.WorldToScreen(p)));
    }
}
