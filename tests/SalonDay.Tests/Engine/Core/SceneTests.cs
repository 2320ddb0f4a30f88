/*
 * Checks what a scene change keeps, what it drops and when it takes effect. Game registers two
 * scenes and loads the first at once; that scene's Loader asks for the second during frame 10.
 * Busy objects keep a sequence, a repeating invoke and a tween running, and the tests compare
 * their counters before and after the load to see whose work went on. The remaining tests cover an
 * unknown index and a builder that throws.
 */
using System.Collections;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Engine;

public class SceneTests
{
    sealed class Busy : Behaviour
    {
        /// <summary>
        /// Read through references saved by the tests, which still work after the object has left
        /// the world.
        /// </summary>
        public int ticks, pings, awakes, destroys;
        public Tween tween;
        protected override void Awake() => awakes++;
        protected override void Start()
        {
            StartCoroutine(Tick());
            InvokeRepeating(nameof(Ping), 0.1f, 0.1f);
            // Ten seconds outlasts the 40 frames of the longest test, so a tween that is done
            // there was ended by the load and did not simply finish.
            tween = World.Tweens.MoveLocalX(gameObject, 100, 10);
        }
        protected override void OnDestroy() => destroys++;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        void Ping() => pings++;
    }

    sealed class Loader : Behaviour
    {
        public int atFrame, index;
        public bool sawNewSceneDuringFrame;
        protected override void Update()
        {
            // Matches one exact frame, so the load is requested once and not again in later
            // frames.
            if (World.Time.frameCount != atFrame) return;
            World.Scenes.LoadScene(index);
            sawNewSceneDuringFrame = World.Find("Girl") != null;
        }
    }

    static Rig Game(out Busy music, out Busy menuThing, out Busy musicChild)
    {
        var r = new Rig();
        // A lambda cannot capture out parameters, so the builder fills these locals. LoadNow runs
        // the builder before it returns, which is why they can be copied right after it.
        Busy m = null, t = null, c = null;
        r.World.Scenes.Register(0, "Menu", (w, s) =>
        {
            var musicGo = new GameObject(w, "Music");
            m = musicGo.AddComponent<Busy>();
            c = new GameObject(w, "Track", musicGo.transform).AddComponent<Busy>();
            w.DontDestroyOnLoad(c.gameObject); // keeps its whole root
            var thing = new GameObject(w, "MainMenu");
            t = thing.AddComponent<Busy>();
            var loader = new GameObject(w, "Loader").AddComponent<Loader>();
            loader.atFrame = 10;
            loader.index = 1;
        });
        r.World.Scenes.Register(1, "Spa", (w, s) => new GameObject(w, "Girl").AddComponent<Busy>());
        r.World.Scenes.LoadNow(0);
        music = m; menuThing = t; musicChild = c;
        return r;
    }

    [Fact]
    public void Loading_a_scene_keeps_survivors_and_drops_everything_else_with_its_sequences_invokes_and_tweens()
    {
        var r = Game(out var music, out var menu, out var track);
        var loader = r.World.Find("Loader").GetComponent<Loader>();
        r.Host.Step(9);
        var menuTween = menu.tween;
        r.Host.Step(); // frame 10 asks for scene 1; it arrives at the end of the frame
        Assert.False(loader.sawNewSceneDuringFrame);
        Assert.Equal(1, r.World.Scenes.ActiveIndex);
        Assert.Equal("Spa", r.World.Scenes.ActiveScene.name);

        // Taken after the load: from here the menu's counters must stand still while the music's
        // tick count grows by one a frame.
        int menuTicks = menu.ticks, menuPings = menu.pings, musicTicks = music.ticks;
        r.Host.Step(30);

        Assert.Null(r.World.FindIncludingInactive("MainMenu"));
        Assert.Null(r.World.FindIncludingInactive("Loader"));
        Assert.NotNull(r.World.Find("Girl"));
        Assert.Same(music.gameObject, r.World.Find("Music"));
        Assert.Same(track.gameObject, r.World.Find("Music/Track"));

        Assert.Equal(1, menu.destroys);
        Assert.Equal((menuTicks, menuPings), (menu.ticks, menu.pings));
        Assert.True(menuTween.IsDone);

        Assert.Equal(musicTicks + 30, music.ticks);
        // The invoke is set in frame 1 and 0.1 s is six frames, so over 40 frames the pings fall
        // on 7, 13, 19, 25, 31 and 37.
        Assert.Equal(6, music.pings); // every 0.1 s from frame 7 on, straight through the load
        Assert.False(music.tween.IsDone);
        Assert.Equal((1, 0), (music.awakes, music.destroys));
        Assert.Equal((1, 0), (track.awakes, track.destroys));
        Assert.Equal(3, r.World.Tweens.Count); // Music, Track and the new Girl
    }

    [Fact]
    public void Survivors_stay_through_several_loads_and_a_bad_index_changes_nothing()
    {
        var r = Game(out var music, out _, out _);
        r.Host.Step(12);
        // Builds the menu again, which puts a second Music beside the survivor; the lookup below
        // must still find the old one first. The new Loader stays quiet because frame 10 has
        // passed.
        r.World.Scenes.LoadScene(0);
        r.Host.Step();
        r.World.Scenes.LoadScene(1);
        r.Host.Step();
        Assert.Same(music.gameObject, r.World.FindObjectsOfType<Busy>().First(b => b.name == "Music").gameObject);

        r.World.Scenes.LoadScene(42);
        r.Host.Step();
        Assert.Equal(1, r.World.Scenes.ActiveIndex);
        Assert.NotNull(r.World.Find("Girl"));
        Assert.Contains(r.Errors, e => e.Contains("42"));
    }

    [Fact]
    public void A_builder_that_throws_is_logged_and_the_scene_keeps_what_was_built()
    {
        var r = new Rig();
        r.World.Scenes.Register(3, "Broken", (w, s) =>
        {
            new GameObject(w, "Before").AddComponent<Busy>();
            throw new InvalidOperationException("art missing");
        });
        r.World.Scenes.LoadNow(3);
        r.Host.Step();
        Assert.Equal(3, r.World.Scenes.ActiveIndex);
        // What was built before the exception still wakes, once, like the objects of a whole
        // scene.
        Assert.Equal(1, r.World.Find("Before").GetComponent<Busy>().awakes);
        Assert.Contains(r.Errors, e => e.Contains("Broken") && e.Contains("art missing"));
    }
}
