using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Scripting;

namespace SalonDay.Reliability;

/// <summary>
/// Plays for a long time in one process and reports memory at the start and the end: free-style
/// rounds (the spa and the makeup played through by their scripts, then every other free-style
/// activity entered through the loading scene and played with random input, back to activity
/// selection), then a soak of plain scene loads. Match mode plugs in through <see cref="MatchLevel"/> once it exists.
/// </summary>
public static class LongPlay
{
    /// <summary>Plays one match level (1 to 20) to its end on the host; null until match mode can be played.</summary>
    public static Func<HeadlessHost, int, bool> MatchLevel;

    public sealed record Figures(int Rounds, int MatchLevels, int Loads, double RssStartMb, double RssAfterRoundsMb, double RssEndMb,
        double ManagedStartMb, double ManagedEndMb, int LogLines, int Exceptions, string Note, double[] LoadSamplesMb = null)
    {
        public override string ToString() =>
            $"long play: {Rounds} free-style rounds, {MatchLevels} match levels{(Note != null ? " (" + Note + ")" : "")}, then {Loads} scene loads\n"
            + $"  resident memory: {RssStartMb:0.0} MB at the start, {RssAfterRoundsMb:0.0} MB after the rounds, {RssEndMb:0.0} MB at the end ({RssEndMb - RssStartMb:+0.0;-0.0} MB)\n"
            + (LoadSamplesMb is { Length: >= 4 } ls
                ? $"  during the loads, sampled every 500: {ls.Min():0.0} to {ls.Max():0.0} MB; mean of the first half {ls.Take(ls.Length / 2).Average():0.0} MB, of the second half {ls.Skip(ls.Length / 2).Average():0.0} MB\n"
                : "")
            + $"  managed heap: {ManagedStartMb:0.0} MB -> {ManagedEndMb:0.0} MB; debug log {LogLines} lines; {Exceptions} exceptions caught in the game";
    }

    /// <summary>The free-style activities that have no script of their own yet: played with random input.</summary>
    static readonly (string key, int scene)[] Activities = { ("free_dressup", 9), ("boy_dressup", 10), ("screenshot", 13) };

    public static Figures Run(int rounds, int matchLevels, int loads, int seed = 1, TextWriter progress = null)
    {
        var dir = Harness.TempDir("longplay");
        try
        {
            var (boot, h) = Harness.Game(Path.Combine(dir, "data"), seed, SceneRegistry.ActivitySelection);
            using var _ = boot;
            var w = h.World;
            var scripts = new[] { "spa_full.txt", "makeup_full.txt" }
                .Select(f => ScriptParser.Parse(File.ReadAllText(ScriptFile(f)).Replace("dump /tmp/salonday/", $"dump {dir}/"))).ToArray();
            var rng = new Random(seed);
            // one round first, so the start figure has every scene's code and art catalogue warmed up
            Round(h, scripts, rng, dir, 0);
            double rss0 = Harness.ResidentMb(), heap0 = Harness.ManagedMb();
            for (int r = 1; r <= rounds; r++)
            {
                Round(h, scripts, rng, dir, r);
                progress?.WriteLine($"  round {r}: {Harness.ResidentMb():0.0} MB resident, scene {w.Scenes.ActiveIndex}");
            }
            string note = null;
            int played = 0;
            if (matchLevels > 0)
            {
                if (MatchLevel == null) note = "match mode cannot be played by the harness yet: LongPlay.MatchLevel is not set";
                else for (int i = 0; i < matchLevels; i++) if (MatchLevel(h, i % 20 + 1)) played++;
            }
            double rss1 = Harness.ResidentMb();
            var scenes = Harness.Scenes(w);
            var samples = new List<double>();
            for (int i = 0; i < loads; i++)
            {
                w.Scenes.LoadNow(scenes[i % scenes.Length]);
                h.Step();
                if ((i + 1) % 500 == 0) samples.Add(Harness.ResidentMb());
                if (progress != null && (i + 1) % 2000 == 0) progress.WriteLine($"  {i + 1} loads: {samples[^1]:0.0} MB resident");
            }
            double rss2 = Harness.ResidentMb(), heap2 = Harness.ManagedMb();
            return new Figures(rounds, played, loads, rss0, rss1, rss2, heap0, heap2, w.Log.Count, Harness.Exceptions(w.Log).Count(), note, samples.ToArray());
        }
        finally { Harness.Remove(dir); }
    }

    static void Round(HeadlessHost h, List<Command>[] scripts, Random rng, string dir, int round)
    {
        var w = h.World;
        // the scripts play a new player's first time (they unlock items on the way), so each round has a fresh store
        w.Store = new FileStore(Path.Combine(dir, "round" + round, "progress.store"), w.Log);
        // the spa script starts on a freshly loaded spa, as its --scene 7 run does; the makeup one loads its hub itself
        w.Scenes.LoadNow(SceneRegistry.Spa);
        foreach (var script in scripts)
        {
            CloseAdvert(h);
            new ScriptRunner(h).Run(script);
        }
        foreach (var (key, scene) in Activities)
        {
            GoTo(h, key, scene);
            for (int i = 0; i < 300; i++)
            {
                var p = new Vector2((float)(rng.NextDouble() * 5.6 - 2.8), (float)(rng.NextDouble() * 10 - 5));
                if (i % 3 == 0) h.Down(p); else if (i % 3 == 1) h.Move(p); else h.Up();
            }
            h.Up();
        }
        GoTo(h, "selection", SceneRegistry.ActivitySelection);
    }

    /// <summary>Leaves for a keyed scene through the loading scene, as the game's buttons do.</summary>
    static void GoTo(HeadlessHost h, string key, int scene)
    {
        SceneRegistry.GoTo(h.World, key);
        h.RunUntil(() => h.World.Scenes.ActiveIndex == scene, 20);
        h.RunSeconds(0.8f);
        CloseAdvert(h);
    }

    /// <summary>The loading scene shows an interstitial; a player closes it once it may be closed.</summary>
    static void CloseAdvert(HeadlessHost h)
    {
        if (h.World.Find("AdClose") == null) return;
        h.RunSeconds(2.1f);
        h.Tap("AdClose");
        h.Step();
    }

    public static string ScriptFile(string name)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "scripts", name);
                if (File.Exists(p)) return p;
            }
        throw new FileNotFoundException("scripts/" + name);
    }
}
