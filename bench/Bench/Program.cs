using System.Diagnostics;
using System.Globalization;
using SalonDay.Game;

namespace SalonDay.Bench;

/// <summary>
/// The game's one bench. Run it from the repository root (it starts its own Xvfb when it can):
///
///   dotnet run -c Release --project bench/Bench            every row, 3 runs each
///   dotnet run -c Release --project bench/Bench -- --runs 5
///   dotnet run -c Release --project bench/Bench -- --only frames,changes,start,memory,headless,engine
///   dotnet run -c Release --project bench/Bench -- script free|match   prints a play's script
///
/// Rows (min / median / max over the runs; ratios taken pair by pair within a run):
///  1. frame cost of every built scene in the window (step, draw, main-thread CPU, all work) against a
///     bare raylib loop drawing the same quads and text, at 540 x 960 and 1080 x 1920;
///  2. the longest frame of every scene change of a whole free-style play and a match level, with the
///     art cache cold and warm;
///  3. start to first frame, at the splash and started in the spa, against a bare raylib window;
///  4. peak resident memory through the free-style play and the match level (window);
///  5. headless game time over wall time for the same plays, whole process;
///  6. engine step cost as hotspots are packed denser and tools are added (2x, 4x, 8x).
/// Scenes and scene changes come from the build list and the scene keys, so new scenes are covered.
/// </summary>
public static class Program
{
    static int _runs = 3;
    static HashSet<string> _only;
    static bool On(string row) => _only == null || _only.Contains(row);

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "scene-frames")
            return WindowBench.SceneFrames(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]), args[4]);
        if (args.Length > 0 && args[0] == "bare-window") return WindowBench.BareWindow();
        if (args.Length > 1 && args[0] == "script") { Console.Write(args[1] == "match" ? Plays.MatchLevel() : Plays.FreeStyle()); return 0; }

        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length: _runs = Math.Max(1, int.Parse(args[++i])); break;
                case "--only" when i + 1 < args.Length: _only = args[++i].Split(',').ToHashSet(); break;
                case "--help": Console.WriteLine("usage: SalonBench [--runs N] [--only frames,changes,start,memory,headless,engine]"); return 0;
                default: Console.Error.WriteLine($"unknown argument '{args[i]}' (try --help)"); return 2;
            }
        }
        if (Environment.GetEnvironmentVariable("SALONBENCH_DISPLAY") == null && Which("xvfb-run") is string xvfb)
        {
            // a screen of our own, big enough for the 1080 x 1920 window, and the same every time
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x2048x24 -nolisten tcp", "dotnet", typeof(Program).Assembly.Location }.Concat(args)) psi.ArgumentList.Add(a);
            psi.Environment["SALONBENCH_DISPLAY"] = "xvfb";
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        return All();
    }

    static string Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    static string Tmp(string what) => Directory.CreateTempSubdirectory("salonbench-" + what + "-").FullName;

    static int All()
    {
        var cpu = File.Exists("/proc/cpuinfo") ? File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name"))?.Split(':', 2)[1].Trim() : "?";
        Console.WriteLine($"SalonDay bench, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC: {Environment.ProcessorCount} cores ({cpu}), DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} ({Environment.GetEnvironmentVariable("SALONBENCH_DISPLAY") ?? "given"}), {_runs} runs, figures min / median / max");
        Console.WriteLine($"game: {Plays.GameDll}");
        var warmCache = Tmp("cache");
        if (On("frames")) Frames(warmCache);
        if (On("changes") || On("memory")) ChangesAndMemory();
        if (On("start")) Start(warmCache);
        if (On("headless")) Headless();
        if (On("engine")) Engine();
        try { Directory.Delete(warmCache, true); } catch (IOException) { }
        return 0;
    }

    static void Header(string title) { Console.WriteLine(); Console.WriteLine("== " + title); }

    // ---------- 1 ----------
    static void Frames(string cache)
    {
        Header("1. frame cost in the window, ms a frame (host median of each run; bare = raylib alone drawing the same quads and text); goal: host / bare <= 1.3");
        Console.WriteLine($"{"scene",-22} {"size",-10} {"host work",-22} {"step",-22} {"draw",-22} {"cpu",-22} {"bare raylib",-22} {"host / bare",-18} {"quads",5}");
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { typeof(Program).Assembly.Location, "scene-frames", w.ToString(), h.ToString(), _runs.ToString(), Path.Combine(cache, "SalonDay", "art") }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string line;
            int n = 0;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (!line.StartsWith("SCENE|")) continue;
                var f = line.Split('|');
                Console.WriteLine($"{f[1] + " " + f[2],-22} {f[3] + "x" + f[4],-10} {f[5],-22} {f[6],-22} {f[7],-22} {f[8],-22} {f[9],-22} {f[10],-18} {f[11],5}");
                n++;
            }
            p.WaitForExit();
            if (n == 0) Console.WriteLine($"   ({w}x{h}: no figures; the child said: {Tail(err.Result)})");
        }
    }

    static string Tail(string s) => string.Join(" | ", s.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(4));

    // ---------- 2 and 4 ----------
    static void ChangesAndMemory()
    {
        var plays = new[] { ("free-style play", Plays.FreeStyle()), ("match level", Plays.MatchLevel()) };
        var changes = new SortedDictionary<string, (Runs cold, Runs warm, Runs cpu)>(StringComparer.Ordinal);
        var memory = new Dictionary<string, (Runs cold, Runs warm)>();
        for (int r = 0; r < _runs; r++)
            foreach (var (name, script) in plays)
            {
                // each play starts with an empty art cache (a first start), then plays again on what it made
                var cache = Tmp("play-cache");
                foreach (var warm in new[] { false, true })
                {
                    var work = Tmp("play");
                    var res = Plays.Run(script, work, cache, headless: false);
                    if (res.Exit != 0) Console.WriteLine($"   ({name}, {(warm ? "warm" : "cold")}: exit {res.Exit}: {Tail(res.Err)})");
                    foreach (var (change, (ms, cpu)) in Plays.Changes(res.Frames))
                    {
                        if (!changes.TryGetValue(change, out var c)) changes[change] = c = (new Runs(), new Runs(), new Runs());
                        (warm ? c.warm : c.cold).Add(ms);
                        c.cpu.Add(cpu);
                    }
                    if (!memory.TryGetValue(name, out var m)) memory[name] = m = (new Runs(), new Runs());
                    (warm ? m.warm : m.cold).Add(res.PeakRssMb);
                    if (r == 0 && !warm && res.Err.Contains("still not ready")) Console.WriteLine($"   ({name}: the log says scene art was still not ready)");
                    Directory.Delete(work, true);
                }
                Directory.Delete(cache, true);
            }
        if (On("changes"))
        {
            Header("2. longest frame of each scene change (work ms: the loading frames and the new scene's first second); goal: <= 33 ms");
            Console.WriteLine($"{"change",-44} {"cold art cache",-26} {"warm art cache",-26} {"goal met",-9} main-thread cpu of those frames");
            foreach (var (change, (cold, warm, cpu)) in changes)
                Console.WriteLine($"{change,-44} {cold.Show(),-26} {warm.Show(),-26} {(Math.Max(cold.Max, warm.Max) <= 33 ? "yes" : "NO"),-9} {cpu.Show()}");
        }
        if (On("memory"))
        {
            Header("4. peak resident memory in the window (MB); goal: <= 250");
            foreach (var (name, (cold, warm)) in memory)
                Console.WriteLine($"{name,-22} cold cache {cold.Show(fmt: "0"),-18} warm cache {warm.Show(fmt: "0"),-18} {(Math.Max(cold.Max, warm.Max) <= 250 ? "yes" : "NO")}");
            var bare = new Runs();
            for (int r = 0; r < _runs; r++) bare.Add(BareWindowRun().peak);
            Console.WriteLine($"{"bare raylib window",-22} {bare.Show(fmt: "0")}");
        }
    }

    // ---------- 3 ----------
    static (double ms, double peak) BareWindowRun()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Plays.OwnScreen(psi)) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(typeof(Program).Assembly.Location); psi.ArgumentList.Add("bare-window");
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        double peak = 0;
        while (!p.WaitForExit(20)) peak = Math.Max(peak, Plays.PeakRssOfTree(p.Id));
        var line = outText.Result.Split('\n').FirstOrDefault(l => l.StartsWith("FIRST_FRAME "));
        return (line == null ? double.NaN : Stats.D(line.Split(' ')[1]), peak);
    }

    static void Start(string warmCache)
    {
        Header("3. start to first frame (ms after the process started; warm art cache); goal: <= 2x a bare raylib window");
        var bare = new Runs();
        var game = new Dictionary<int, (Runs ms, Runs ratio)> { [SceneRegistry.StudioSplash] = (new(), new()), [SceneRegistry.Spa] = (new(), new()) };
        // fill the art cache, and software GL's cache of compiled drawing routines, as a player's earlier
        // session did: that one is written aside, and a run that quits after two frames leaves it half made
        foreach (var scene in game.Keys)
            for (int i = 0; i < 2; i++)
            {
                var fill = Tmp("start");
                Plays.Run("frames 60\nquit\n", fill, warmCache, false, "--scene", scene.ToString());
                Directory.Delete(fill, true);
            }
        for (int r = 0; r < _runs; r++)
        {
            var b = BareWindowRun().ms;
            bare.Add(b);
            foreach (var (scene, (ms, ratio)) in game)
            {
                var work = Tmp("start");
                var res = Plays.Run("frames 2\nquit\n", work, warmCache, false, "--scene", scene.ToString());
                var line = res.Err.Split('\n').FirstOrDefault(l => l.Contains("first frame drawn"));
                double v = line == null ? double.NaN : Stats.D(line.Split("drawn ")[1].Split(' ')[0]);
                ms.Add(v); ratio.Add(v / b);
                Directory.Delete(work, true);
            }
        }
        Console.WriteLine($"{"bare raylib window",-28} {bare.Show(fmt: "0"),-22}");
        foreach (var (scene, (ms, ratio)) in game)
            Console.WriteLine($"{"game, started in " + Plays.Name(scene),-28} {ms.Show(fmt: "0"),-22} ratio {ratio.Show("x"),-22} {(ratio.Median <= 2 ? "yes" : "NO")}");
    }

    // ---------- 5 ----------
    static void Headless()
    {
        Header("5. headless, game time / wall time of the whole process; goal: >= 200x");
        foreach (var (name, script) in new[] { ("free-style play", Plays.FreeStyle()), ("match level", Plays.MatchLevel()) })
        {
            var ratio = new Runs(); var wall = new Runs(); double game = 0;
            for (int r = 0; r < _runs; r++)
            {
                var work = Tmp("headless");
                var res = Plays.Run(script, work, work, headless: true);
                if (res.Exit != 0) Console.WriteLine($"   ({name}: exit {res.Exit}: {Tail(res.Err)})");
                game = res.Frames.Count / 60.0;
                wall.Add(res.WallSeconds);
                ratio.Add(game / res.WallSeconds);
                Directory.Delete(work, true);
            }
            Console.WriteLine($"{name,-22} {game,6:0.0} s of game in {wall.Show(" s"),-26} = {ratio.Show("x", "0"),-22} {(ratio.Median >= 200 ? "yes" : "NO")}");
        }
    }

    // ---------- 6 ----------
    static void Engine()
    {
        Header("6. engine step as the scene grows (us a frame; pairs = touching pairs a frame); goal: cost grows with the pairs, not faster");
        EngineGrowth.Measure(8, 8, 3000, 1); // the step's code compiled to its final tier before anything counts
        EngineGrowth.Row baseRow = null;
        foreach (var (k, tools) in new[] { (1, 1), (2, 1), (4, 1), (8, 1), (1, 2), (1, 4), (1, 8) })
        {
            var row = EngineGrowth.Measure(k, tools, 2000, _runs);
            baseRow ??= row;
            double cost = row.MicrosPerFrame.Median / baseRow.MicrosPerFrame.Median, pairs = row.PairsPerFrame / baseRow.PairsPerFrame;
            Console.WriteLine($"{row.Label,-24} {row.MicrosPerFrame.Show(" us", "0.0"),-30} x{cost,-6:0.00} pairs {row.PairsPerFrame,6:0.0} (x{pairs:0.00})  enters {row.EntersPerFrame:0.00}  {row.BytesPerFrame} B allocated a frame");
        }
    }
}
