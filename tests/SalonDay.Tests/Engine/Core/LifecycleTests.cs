/*
 * Pins down the order in which components wake, start, update, are disabled and are destroyed, and
 * what happens when one of them throws. Each test builds a fresh Rig, changes objects between
 * calls to Host.Step and compares the entries that Probe components leave in the journal. Taking
 * the entries also empties the journal, so a comparison covers only what happened since the last
 * Take or Clear. Update and late entries end in the frame number, so adding or removing a step
 * shifts the expected strings after it.
 */
using System.Collections;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Requests the destruction from inside its own Update, so the victim is condemned in the
    /// middle of a frame. With atFrame left at 0 it does nothing, since the first step is frame 1.
    /// </summary>
    sealed class Killer : Behaviour
    {
        public GameObject victim;
        public int atFrame;
        protected override void Update() { if (World.Time.frameCount == atFrame) Destroy(victim); }
    }

    /// <summary>Remembers what its field held when Awake ran.</summary>
    sealed class Configured : Behaviour
    {
        public int size;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran can be told from one that read the unset
        /// size, 0.
        /// </summary>
        public int sizeSeenInAwake = -1;
        protected override void Awake() => sizeSeenInAwake = size;
    }

    [Fact]
    public void Component_added_at_run_time_wakes_at_once_starts_before_its_first_update_and_goes_at_the_end_of_the_frame()
    {
        var r = new Rig();
        var j = Journal.Of(r.World);
        // Made before A so that its Update comes first. The destroy request then precedes A's turn
        // in frame 2, and "A:update2" proves that a condemned object still gets its update.
        var killer = r.Make("K").AddComponent<Killer>();
        var a = r.Make("A");
        a.AddComponent<Probe>();
        Assert.Equal(new[] { "A:awake", "A:enable" }, j.Take());

        r.Host.Step();
        Assert.Equal(new[] { "A:start", "A:update1", "A:late1" }, j.Take());

        // destroyed during frame 2's Update by a component that updates before it: it still
        // finishes the frame, then is disabled and destroyed
        killer.victim = a;
        killer.atFrame = 2;
        r.Host.Step();
        Assert.Equal(new[] { "A:update2", "A:late2", "A:disable", "A:destroy" }, j.Take());
        Assert.Null(r.World.Find("A"));

        r.Host.Step(3);
        Assert.Empty(j);
    }

    [Fact]
    public void Components_of_a_scene_build_wake_after_the_build_in_hierarchy_order_with_their_fields_set()
    {
        var r = new Rig();
        var j = Journal.Of(r.World);
        Configured conf = null;
        r.Load("Salon", w =>
        {
            var a = new GameObject(w, "A");
            var b = new GameObject(w, "B");
            var a1 = new GameObject(w, "A1", a.transform);
            var hidden = new GameObject(w, "Hidden");
            // Switched off before its Probe is added, so the end of the build must not wake it.
            hidden.SetActive(false);
            // added out of hierarchy order on purpose
            b.AddComponent<Probe>();
            a1.AddComponent<Probe>();
            a.AddComponent<Probe>();
            hidden.AddComponent<Probe>();
            conf = a.AddComponent<Configured>();
            conf.size = 7; // set after AddComponent, like a scene editor's saved field
            Assert.Empty(j); // nothing wakes while the scene is being built
        });

        Assert.Equal(7, conf.sizeSeenInAwake);
        // The order follows the hierarchy depth first: A1 comes before B although B was created
        // earlier and got its Probe first. The awakes all come before the first enable, so an
        // OnEnable may rely on the other objects of the scene being awake.
        Assert.Equal(new[] { "A:awake", "A1:awake", "B:awake", "A:enable", "A1:enable", "B:enable" }, j.Take());

        r.Host.Step();
        var frame1 = j.Take();
        Assert.Equal(new[] { "A:start", "A1:start", "B:start" }, frame1.Take(3));
        // Sorted before comparing, so this checks that each object updated once in frame 1, not in
        // which order.
        Assert.Equal(new[] { "A:update1", "A1:update1", "B:update1" }, frame1.Where(e => e.Contains("update")).OrderBy(e => e));

        // the inactive object wakes when it is first activated, and starts before its first update
        r.World.FindIncludingInactive("Hidden").SetActive(true);
        Assert.Equal(new[] { "Hidden:awake", "Hidden:enable" }, j.Take());
        r.Host.Step();
        Assert.Equal("Hidden:start", j.First(e => e.StartsWith("Hidden")));
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_active_subtree_and_reactivating_enables_it_without_a_second_start()
    {
        var r = new Rig();
        var j = Journal.Of(r.World);
        var p = r.Make("P");
        var c = r.Make("C", parent: p.transform);
        var g = r.Make("G", parent: c.transform);
        // G is inactive in its own right before it gets a Probe, so it must stay out of every list
        // below, even when P comes back on.
        g.SetActive(false);
        p.AddComponent<Probe>(); c.AddComponent<Probe>(); g.AddComponent<Probe>();
        r.Host.Step();
        j.Clear();

        p.SetActive(false);
        Assert.Equal(new[] { "P:disable", "C:disable" }, j.Take());
        Assert.False(c.activeInHierarchy);
        // Only the effective state changes; C keeps its own flag, which is what lets it come back
        // when P is reactivated.
        Assert.True(c.activeSelf);
        r.Host.Step(2);
        Assert.Empty(j);

        p.SetActive(true);
        Assert.Equal(new[] { "P:enable", "C:enable" }, j.Take());
        r.Host.Step();
        Assert.DoesNotContain(j, e => e.EndsWith(":start"));
        // Frame 1 ran before P was switched off and frames 2 and 3 passed while it was off, so C
        // resumes at 4: frames are counted by the world, not by the component.
        Assert.Contains("C:update4", j);
        j.Clear();

        // moving an active object under an inactive parent deactivates it too
        var shelf = r.Make("Shelf");
        shelf.SetActive(false);
        c.transform.SetParent(shelf.transform);
        Assert.Equal(new[] { "C:disable" }, j.Take());
    }

    [Fact]
    public void A_disabled_component_gets_no_update_and_its_start_waits_until_it_is_enabled()
    {
        var r = new Rig();
        var j = Journal.Of(r.World);
        var p = r.Make("A").AddComponent<Probe>();
        // AddComponent has already run Awake and OnEnable by now, so switching off adds a disable
        // entry but cannot hold those two back. Only Start is still pending.
        p.enabled = false;
        Assert.Equal(new[] { "A:awake", "A:enable", "A:disable" }, j.Take());
        r.Host.Step(2);
        Assert.Empty(j);

        p.enabled = true;
        r.Host.Step();
        Assert.Equal(new[] { "A:enable", "A:start", "A:update3", "A:late3" }, j.Take());
        p.enabled = false;
        p.enabled = true;
        r.Host.Step();
        // Toggling between two frames runs both callbacks even though the component ends as it
        // began, and Start does not run again.
        Assert.Equal(new[] { "A:disable", "A:enable", "A:update4", "A:late4" }, j.Take());
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_and_destroying_a_parent_takes_its_children()
    {
        var r = new Rig();
        var j = Journal.Of(r.World);
        var p = r.Make("P");
        var c = r.Make("C", parent: p.transform);
        var probe = p.AddComponent<Probe>();
        c.AddComponent<Probe>();
        var runner = p.AddComponent<Runner>();
        r.Host.Step();
        j.Clear();

        r.World.Destroy(probe);
        Assert.Same(probe, p.GetComponent<Probe>()); // still there until the frame ends
        r.Host.Step();
        Assert.Null(p.GetComponent<Probe>());
        Assert.Same(runner, p.GetComponent<Runner>());
        // Looks for single entries because C's updates and P's last update are in the journal too.
        Assert.Contains("P:disable", j);
        Assert.Contains("P:destroy", j);
        j.Clear();

        r.World.Destroy(p);
        r.Host.Step();
        // P lost its Probe above, so only C reports. It finishes frame 3 before it goes, just as a
        // directly destroyed object does.
        Assert.Equal(new[] { "C:update3", "C:late3", "C:disable", "C:destroy" }, j.Take());
        Assert.Null(r.World.FindIncludingInactive("C"));
        Assert.True(c.IsDestroyed);
    }

    /// <summary>Throws from the one place it is told to.</summary>
    sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Either the name of a callback or one of the keys that Start checks to set up a later
        /// throw.
        /// </summary>
        public string where;
        /// <summary>
        /// Each caller passes its own key, so a Thrower fails in one place only and stays quiet in
        /// the others.
        /// </summary>
        void Boom(string at) { if (where == at) throw new InvalidOperationException("boom"); }
        protected override void Awake() => Boom("Awake");
        protected override void OnEnable() => Boom("OnEnable");
        protected override void Start()
        {
            Boom("Start");
            // For these keys Start itself returns normally and the exception comes out of the
            // sequence, invoke or tween that it set going. The delays are short enough to run out
            // within the test's three steps.
            if (where == "sequence") StartCoroutine(Later());
            if (where == "invoke") Invoke(nameof(Explode), 0.02f);
            if (where == "wait-until") StartCoroutine(WaitOnBoom());
            if (where == "tween value") World.Tweens.Value(gameObject, 0, 1, 1f, _ => Boom("tween value"));
            if (where == "tween done") World.Tweens.MoveLocalX(gameObject, 1, 0.01f).SetOnComplete(() => Boom("tween done"));
        }
        /// <summary>
        /// The return is needed only to make the lambda a bool condition; with this key Boom throws
        /// first.
        /// </summary>
        IEnumerator WaitOnBoom() { yield return new WaitUntil(() => { Boom("wait-until"); return false; }); }
        protected override void Update() => Boom("Update");
        protected override void LateUpdate() => Boom("LateUpdate");
        /// <summary>
        /// Yields once before throwing, so the failure happens when the sequence is resumed and not
        /// inside StartCoroutine.
        /// </summary>
        IEnumerator Later() { yield return null; Boom("sequence"); }
        void Explode() => Boom("invoke");
    }

    sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("sequence")]
    [InlineData("invoke")]
    [InlineData("wait-until")]
    [InlineData("tween value")]
    [InlineData("tween done")]
    public void A_component_that_throws_is_logged_with_its_object_and_scene_and_the_frame_goes_on(string where)
    {
        var r = new Rig();
        Counter good = null;
        r.Load("Salon", w =>
        {
            var shelf = new GameObject(w, "Shelf");
            var bad = new GameObject(w, "Bad", shelf.transform);
            // The key is set after AddComponent, which is early enough even for "Awake" because
            // nothing wakes until the build is over. Outside a build, Awake would compare against
            // null and not throw.
            bad.AddComponent<Thrower>().where = where;
            good = new GameObject(w, "Good").AddComponent<Counter>();
        });

        r.Host.Step(3);

        // Update, for instance, throws again in each frame, so repeats of the same text are
        // folded; a second, different message would fail.
        var line = Assert.Single(r.Errors.Distinct());
        Assert.Contains("'Shelf/Bad'", line);
        Assert.Contains("'Salon'", line);
        Assert.Contains("boom", line);
        // One update for each of the three steps: the failure next door cost Good no frame.
        Assert.Equal(3, good.updates);
        Assert.Equal(3, r.Frame);
    }
}
