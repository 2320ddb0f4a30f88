/*
 * Checks the world's small services through a headless Rig: the link opener, the seeded random
 * source and the frame clock. The Rig's opener records what it would open, so a refusal shows as
 * an empty record plus a logged error. Clock checks count frames, with 60 steps to a second.
 */
using System.Collections;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Engine;

public class ServicesTests
{
    [Theory]
    [InlineData("https://example.com/salonday", true)]
    [InlineData("http://example.com/?id=com.example.salon", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("market://details?id=com.example", false)]
    [InlineData("https://", false)]
    [InlineData("/relative/page", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_links_are_opened_and_a_refusal_is_logged(string url, bool opened)
    {
        var r = new Rig();
        var opener = (RecordingUrlOpener)r.World.Url;
        Assert.Equal(opened, r.World.Url.Open(url));
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), opener.Opened);
        Assert.Equal(!opened, r.Errors.Any(e => e.Contains("refused")));
    }

    [Fact]
    public void The_random_source_repeats_for_a_seed_and_integer_ranges_leave_out_the_maximum()
    {
        var a = new Rig(seed: 5).World.Random;
        var b = new Rig(seed: 5).World.Random;
        var drawsA = Enumerable.Range(0, 500).Select(_ => a.Range(1, 6)).ToArray();
        var drawsB = Enumerable.Range(0, 500).Select(_ => b.Range(1, 6)).ToArray();
        Assert.Equal(drawsA, drawsB);
        // With 500 draws each allowed value turns up, so this pins both ends of Range(1, 6): 1 is
        // drawn and 6 is not.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, drawsA.Distinct().OrderBy(x => x));
        var c = new Rig(seed: 6).World.Random;
        Assert.NotEqual(drawsA, Enumerable.Range(0, 500).Select(_ => c.Range(1, 6)).ToArray());
    }

    sealed class Timer : Behaviour
    {
        public int doneAt = -1;
        /// <summary>
        /// Notes the frame in which the wait ended, read from the world this behaviour lives in.
        /// </summary>
        public IEnumerator Go() { yield return new WaitForSeconds(0.5f); doneAt = World.Time.frameCount; }
    }

    [Fact]
    public void Two_worlds_side_by_side_keep_their_own_clocks()
    {
        var one = new Rig();
        var two = new Rig();
        var t1 = one.Make("T").AddComponent<Timer>();
        one.Host.Step(10);
        var t2 = two.Make("T").AddComponent<Timer>();
        t1.StartCoroutine(t1.Go());
        t2.StartCoroutine(t2.Go());
        // Half a second is 30 frames. The first timer starts at frame 10 and ends at 40, the
        // second starts at 0 and ends at 30. Afterwards the hosts stand at 10 + 40 = 50 and 2 * 40
        // = 80 frames.
        for (int i = 0; i < 40; i++) { one.Host.Step(); two.Host.Step(); two.Host.Step(); }
        Assert.Equal(40, t1.doneAt);
        Assert.Equal(30, t2.doneAt);
        Assert.Equal(50, one.Frame);
        Assert.Equal(80, two.Frame);
        Assert.True(two.Host.RunUntil(() => two.World.Time.time >= 2f, 1f));
        // A condition that is not met uses up the whole limit: 0.5 seconds adds 30 frames, taking
        // this world from 50 to 80.
        Assert.False(one.Host.RunUntil(() => false, 0.5f));
        Assert.Equal(80, one.Frame);
    }
}
