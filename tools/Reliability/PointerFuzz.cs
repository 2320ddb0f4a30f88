/*
 * Drives one headless game with random pointer events or with quick double clicks, and counts the
 * exceptions, the distinct error lines and the times the loading scene does not move on. Both runs
 * start the host on a temporary data folder, go through the scenes with LoadNow, and remove the
 * folder in a finally block. One world serves a whole run, so its log gathers the errors of all
 * the scenes and is read once at the end. Settle gives the double-click run a freshly loaded scene
 * for each button.
 */
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;

namespace SalonDay.Reliability;

/// <summary>Random pointer input over every scene, and fast double clicks on every button.</summary>
public static class PointerFuzz
{
    public sealed record Figures(string What, int Events, int Scenes, int Exceptions, int Stuck, List<string> Errors)
    {
        /// <summary>Art still being drawn by others shows as missing sprites; counted apart from the rest.</summary>
        public int MissingSprites => Errors.Count(IsMissingSprite);
        /// <summary>
        /// Matches on the wording of the log line, so a change to that message moves missing
        /// sprites into the ordinary error count.
        /// </summary>
        static bool IsMissingSprite(string e) => e.StartsWith("sprite '") && e.EndsWith("' not found");

        public override string ToString() =>
            $"{What}: {Events} events over {Scenes} scenes, {Exceptions} exceptions, {Stuck} times stuck on the loading scene, "
            + $"{Errors.Count - MissingSprites} distinct error lines (and {MissingSprites} missing sprites)"
            + string.Concat(Errors.Where(e => !IsMissingSprite(e)).Take(12).Select(e => "\n  error: " + e));
    }

    // a little past the edges of the 9:16 view (half height 5), so edge objects are hit too
    const float HalfW = 3.2f, HalfH = 5.4f;
    // the loading scene moves on after six seconds; twice that with nothing pending means it is stuck
    const double StuckSeconds = 12;

    /// <summary>
    /// The seed goes to both the game and the input generator, so a run can be repeated with the
    /// same sequence of events.
    /// </summary>
    public static Figures Random(int seed, int events, TextWriter progress = null)
    {
        var dir = Harness.TempDir("fuzz");
        try
        {
            var (boot, h) = Harness.Game(Path.Combine(dir, "data"), seed, 0);
            using var _ = boot;
            var w = h.World;
            var rng = new Random(seed);
            var scenes = Harness.Scenes(w);
            int done = 0, stuck = 0;
            for (int j = 0; j < scenes.Length; j++)
            {
                var s = scenes[j];
                // The remainder goes to the first scenes, one event each: 10 events over 4 scenes
                // give 3, 3, 2 and 2.
                int perScene = events / scenes.Length + (j < events % scenes.Length ? 1 : 0);
                w.Scenes.LoadNow(s);
                h.RunSeconds(0.5f);
                double onLoadingSince = -1;
                for (int k = 0; k < perScene; k++, done++)
                {
                    var p = new Vector2((float)(rng.NextDouble() * 2 - 1) * HalfW, (float)(rng.NextDouble() * 2 - 1) * HalfH);
                    // Out of ten rolls, 0 to 3 press, 4 to 7 move and 8 or 9 release, so a press
                    // is often followed by a drag.
                    int roll = rng.Next(10);
                    if (roll < 4) h.Down(p);
                    else if (roll < 8) h.Move(p);
                    else h.Up();
                    h.Step(rng.Next(0, 12));
                    // The clock runs only while the loading scene is active with no load pending;
                    // any other state sets it back to -1.
                    if (w.Scenes.ActiveIndex == SceneRegistry.Loading && w.Scenes.PendingLoad == null)
                    {
                        if (onLoadingSince < 0) onLoadingSince = w.Time.timeD;
                        else if (w.Time.timeD - onLoadingSince > StuckSeconds) { stuck++; w.Scenes.LoadNow(s); onLoadingSince = -1; }
                    }
                    else onLoadingSince = -1;
                }
                // Releases a press that the last event may have left down, before the next scene
                // is loaded.
                h.Up();
                progress?.WriteLine($"  scene {s}: {perScene} events, now on scene {w.Scenes.ActiveIndex}");
            }
            return new Figures($"random pointer (seed {seed})", done, scenes.Length, Harness.Exceptions(w.Log).Count(), stuck, w.Log.Errors.Distinct().ToList());
        }
        finally { Harness.Remove(dir); }
    }

    /// <summary>Every button of every scene (as it stands three seconds in) gets two quick clicks,
    /// in a freshly loaded scene each time.</summary>
    public static Figures DoubleClicks(int seed, IEnumerable<int> only = null, TextWriter progress = null)
    {
        var dir = Harness.TempDir("clicks");
        try
        {
            var (boot, h) = Harness.Game(Path.Combine(dir, "data"), seed, 0);
            using var _ = boot;
            var w = h.World;
            var scenes = (only ?? Harness.Scenes(w)).ToArray();
            int pressed = 0, stuck = 0;
            foreach (var s in scenes)
            {
                // Paths are kept, not objects, because the scene is loaded again before each
                // button is clicked.
                var buttons = Settle(h, s).Select(g => g.Path).Distinct().ToList();
                foreach (var path in buttons)
                {
                    var b = Settle(h, s).FirstOrDefault(g => g.Path == path);
                    if (b == null) continue;
                    // The point is taken once, so the second click lands on the same spot even if
                    // the first one moved or removed the button.
                    var at = HeadlessHost.CentreOf(b);
                    h.Tap(at);
                    h.Tap(at);
                    pressed++;
                    if (!h.RunUntil(() => w.Scenes.ActiveIndex != SceneRegistry.Loading, 14)) stuck++;
                    h.RunSeconds(1);
                }
                progress?.WriteLine($"  scene {s}: {buttons.Count} buttons double-clicked");
            }
            // A tap counts as two events, press and release, so 3 buttons clicked twice give 12.
            return new Figures("double clicks", pressed * 4, scenes.Length, Harness.Exceptions(w.Log).Count(), stuck, w.Log.Errors.Distinct().ToList());
        }
        finally { Harness.Remove(dir); }
    }

    /// <summary>Loads the scene, lets its opening run, and lists its active buttons.</summary>
    static List<GameObject> Settle(HeadlessHost h, int scene)
    {
        var w = h.World;
        w.Scenes.LoadNow(scene);
        h.RunSeconds(3);
        // An opening that leads to another scene gives an empty list, and the caller then has
        // nothing to click.
        if (w.Scenes.ActiveIndex != scene) return new();
        return w.AllObjects().Where(g => !g.IsDestroyed && g.activeInHierarchy
            && (g.GetComponents<SpriteButton>().Any(b => b.enabled) || g.GetComponents<Button>().Any())).ToList();
    }
}
