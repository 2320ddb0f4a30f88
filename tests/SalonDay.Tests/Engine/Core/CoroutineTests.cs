/*
 * Checks the timing of coroutines, tweens waited on by coroutines, and invokes by name, down to
 * the exact frame. Small Behaviours record World.Time.frameCount as their sequences progress, and
 * the tests step a Rig and compare those numbers, at 60 frames a second. Other tests end a
 * sequence through its object, its parent or a stop call, and check that it stays ended. The order
 * within a frame matters to the expected values: sequences run before tweens, and destruction
 * comes at the end.
 */
using System.Collections;
using System.Numerics;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Engine;

public class CoroutineTests
{
    sealed class Waiter : Behaviour
    {
        public float seconds;
        /// <summary>
        /// -1 marks a point not reached yet, which cannot be confused with a real frame number such
        /// as 0.
        /// </summary>
        public int startedAt = -1, resumedAt = -1;
        public bool startInStart;
        protected override void Start() { if (startInStart) StartCoroutine(Wait()); }
        public IEnumerator Wait()
        {
            startedAt = World.Time.frameCount;
            yield return new WaitForSeconds(seconds);
            resumedAt = World.Time.frameCount;
        }
    }

    /// <summary>
    /// A wait takes its length in frames, rounded up, and at least one: 0.31 s is 18.6 frames and
    /// resumes on the 19th, while 0 and -1 s still cost one frame.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 18)]
    [InlineData(0.5f, 30)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.25f, 15)]
    [InlineData(0.31f, 19)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(2f, 120)]
    public void A_wait_resumes_on_the_exact_frame(float seconds, int frames)
    {
        // Each wait is tried from early and late clock values, started either directly or from
        // Start, since float time that has built up could shift the result by a frame.
        foreach (var (skip, inStart) in new[] { (7, false), (1000, false), (0, true), (333, true) })
        {
            var r = new Rig();
            r.Host.Step(skip); // a clock that has run a while must not drift
            var w = r.Make("W").AddComponent<Waiter>();
            w.seconds = seconds;
            w.startInStart = inStart;
            if (!inStart) w.StartCoroutine(w.Wait());
            // The 5 spare frames let a late resume show up as its real frame count in the failure
            // message.
            r.Host.Step(frames + 5);
            Assert.True(w.resumedAt - w.startedAt == frames,
                $"{seconds}s after {skip} frames (in Start: {inStart}) took {w.resumedAt - w.startedAt} frames");
        }
    }

    sealed class Nest : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Tags each note with the current frame, so the log records both order and timing.
        /// </summary>
        void Note(string s) => log.Add($"{s}@{World.Time.frameCount}");

        public IEnumerator Outer()
        {
            Note("outer");
            yield return Inner(0.1f);          // nested iterator, run in place
            Note("after inner");
            yield return StartCoroutine(Inner(0.2f)); // a separate sequence, waited for
            Note("after sub");
            yield return Empty();              // an empty nested one does not cost a frame
            Note("after empty");
            yield return new WaitUntil(() => World.Time.frameCount >= 40);
            Note("until");
        }

        IEnumerator Inner(float s)
        {
            Note("inner");
            yield return new WaitForSeconds(s);
            Note("inner done");
        }

        IEnumerator Empty() { yield break; }
    }

    [Fact]
    public void Nested_sequences_run_in_place_and_a_started_sequence_can_be_waited_for()
    {
        var r = new Rig();
        var n = r.Make("N").AddComponent<Nest>();
        n.StartCoroutine(n.Outer());
        r.Host.Step(60);
        // The first Inner waits 0.1 s, 6 frames, and Outer goes on in that same frame because it
        // runs in place. The second starts at 6 and ends 12 frames later at 18, but Outer is
        // waiting on a separate sequence and notices only in frame 19.
        Assert.Equal(new[]
        {
            "outer@0", "inner@0", "inner done@6", "after inner@6", "inner@6",
            "inner done@18", "after sub@19", "after empty@19", "until@40",
        }, n.log);
    }

    sealed class TweenWaiter : Behaviour
    {
        public Tween tween;
        public int resumedAt = -1;
        public Vector3 seenAt;
        public IEnumerator Go()
        {
            // The tween is kept in a field so the test can check that it is done after the
            // sequence has resumed.
            tween = World.Tweens.MoveLocalX(gameObject, 3, 0.5f);
            yield return tween;
            resumedAt = World.Time.frameCount;
            seenAt = transform.localPosition;
        }
    }

    [Fact]
    public void A_sequence_waiting_on_a_tween_resumes_once_the_tween_is_done_with_the_object_in_place()
    {
        var r = new Rig();
        var t = r.Make("T").AddComponent<TweenWaiter>();
        t.StartCoroutine(t.Go());
        // 0.5 s is 30 frames, so after 29 the tween is still moving and the sequence must still be
        // waiting.
        r.Host.Step(29);
        Assert.Equal(-1, t.resumedAt);
        r.Host.Step(5);
        // the tween ends in frame 30; sequences run before tweens in a frame, so it is seen in 31
        Assert.Equal(31, t.resumedAt);
        Assert.Equal(new Vector3(3, 0, 0), t.seenAt);
        Assert.True(t.tween.IsDone);
    }

    [Theory]
    [InlineData("deactivate self")]
    [InlineData("deactivate parent")]
    [InlineData("destroy object")]
    [InlineData("destroy parent")]
    [InlineData("destroy component")]
    [InlineData("StopCoroutine")]
    [InlineData("StopAllCoroutines")]
    public void A_sequence_stops_with_its_object_and_does_not_come_back(string how)
    {
        var r = new Rig();
        // The runner sits under a parent, so the cases can end the sequence from above as well as
        // on the object itself.
        var parent = r.Make("P");
        var go = r.Make("R", parent: parent.transform);
        var run = go.AddComponent<Runner>();
        var co = run.StartCoroutine(run.Ticker());
        r.Host.Step(3);
        Assert.Equal(4, run.ticks); // once at start, then once a frame

        switch (how)
        {
            case "deactivate self": go.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": r.World.Destroy(go); break;
            case "destroy parent": r.World.Destroy(parent); break;
            case "destroy component": r.World.Destroy(run); break;
            case "StopCoroutine": run.StopCoroutine(co); break;
            case "StopAllCoroutines": run.StopAllCoroutines(); break;
        }
        r.Host.Step(); // a destroy takes effect at the end of this frame, after the sequences ran
        int ticks = run.ticks;
        // Switching both objects on again must not revive the sequence; the tick count taken
        // before this has to stay the same.
        go.SetActive(true);
        parent.SetActive(true);
        r.Host.Step(5);
        Assert.Equal(ticks, run.ticks);
        // Four ticks came before the stop, and a destroyed object may add one more in its last
        // frame, hence the limit of 5.
        Assert.True(ticks <= 5, $"{how}: ran {ticks} times");
        // The scheduler must also let go of the ended sequence, not merely stop advancing it.
        Assert.Equal(0, r.World.Coroutines.Count);
    }

    [Fact]
    public void Invokes_by_name_run_on_time_repeat_and_are_cancelled()
    {
        var r = new Rig();
        var once = r.Make("Once").AddComponent<Runner>();
        var rep = r.Make("Rep").AddComponent<Runner>();
        var gone = r.Make("Gone").AddComponent<Runner>();

        // At 60 frames a second, 0.5 s is frame 30; the repeating one starts at 0.2 s, frame 12,
        // and returns every 6 frames; the one to be destroyed is due at 6, 12 and 18.
        once.Invoke(nameof(Runner.Ping), 0.5f);
        rep.InvokeRepeating(nameof(Runner.Ping), 0.2f, 0.1f);
        gone.InvokeRepeating(nameof(Runner.Ping), 0.1f, 0.1f);
        Assert.True(rep.IsInvoking(nameof(Runner.Ping)));

        r.Host.Step(13);
        // Destroyed after frame 13, so its call due at 18 must not happen.
        r.World.Destroy(gone.gameObject);
        r.Host.Step(18); // frame 31
        // Cancelled after frame 31, so the call at 30 counts and the next one at 36 does not.
        rep.CancelInvoke(nameof(Runner.Ping));
        Assert.False(rep.IsInvoking(nameof(Runner.Ping)));
        r.Host.Step(30);

        Assert.Equal(new[] { 30 }, once.pings);
        Assert.Equal(new[] { 12, 18, 24, 30 }, rep.pings);
        Assert.Equal(new[] { 6, 12 }, gone.pings);
        Assert.False(once.IsInvoking(nameof(Runner.Ping)));
    }

    [Fact]
    public void Scheduling_or_starting_a_routine_that_does_not_exist_is_logged_and_nothing_runs()
    {
        var r = new Rig();
        var run = r.Make("R").AddComponent<Runner>();
        // An unknown name is reported in the log and does not throw; 20 frames is well past the
        // 0.1 s delay, so a call that had been scheduled would have come due.
        run.Invoke("Nope", 0.1f);
        Assert.Null(run.StartCoroutine("Nada"));
        r.Host.Step(20);
        Assert.Contains(r.Errors, e => e.Contains("Nope"));
        Assert.Contains(r.Errors, e => e.Contains("Nada"));
        Assert.False(run.IsInvoking("Nope"));
    }
}
