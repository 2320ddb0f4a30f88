using System.Diagnostics;
using System.Text;
using SalonDay.Game;

namespace SalonDay.Bench;

/// <summary>The game run as a player starts it (a child process), on scripts made from the build list.</summary>
public static class Plays
{
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "Assets", "art")) && Directory.Exists(Path.Combine(d.FullName, "src"))) return d.FullName;
        throw new InvalidOperationException("repository root not found from " + AppContext.BaseDirectory);
    }

    /// <summary>The game under test: the build beside the bench, or SALONBENCH_GAME (another build's
    /// SalonDay.dll, to compare before and after).</summary>
    public static string GameDll => Environment.GetEnvironmentVariable("SALONBENCH_GAME") is { Length: > 0 } other ? Path.GetFullPath(other) : Path.Combine(AppContext.BaseDirectory, "SalonDay.dll");

    const string Intro = """
        until-scene 1 8
        wait 0.5
        tapop Accept
        until-scene 2 8
        wait 1.6
        tap Play_Button
        until-scene 4 3
        wait 0.3
        tap FreeStyle
        until-scene 5 3
        wait 0.5

        """;

    static void Visit(StringBuilder s, string key, int index, double stay)
    {
        s.AppendLine($"session scene_name {key}");
        s.AppendLine($"load {SceneRegistry.Loading}");
        s.AppendLine($"until-scene {index} 20");
        s.AppendLine($"wait {stay.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    /// <summary>A whole free-style play: the shell, the spa played through, a visit to every other
    /// keyed activity and back to the hub, then the spa loaded directly.</summary>
    public static string FreeStyle()
    {
        var s = new StringBuilder(Intro);
        // the spa is played through by its own script, which ends back in the hub
        Visit(s, "spa", SceneRegistry.Spa, 0);
        foreach (var line in File.ReadAllLines(Path.Combine(RepoRoot(), "scripts", "spa_full.txt")))
            if (!line.TrimStart().StartsWith("dump")) s.AppendLine(line);
        foreach (var (key, index) in SceneRegistry.Keys)
        {
            if (index is SceneRegistry.MainMenu or SceneRegistry.ActivitySelection or SceneRegistry.Spa or SceneRegistry.LevelSelection
                or SceneRegistry.MatchMakeup or SceneRegistry.MatchDressup) continue;
            Visit(s, key, index, 2);
            Visit(s, "selection", SceneRegistry.ActivitySelection, 0.5);
        }
        s.AppendLine($"load {SceneRegistry.Spa}");
        s.AppendLine("wait 2");
        s.AppendLine("quit");
        return s.ToString();
    }

    /// <summary>A match level: level selection, the makeup half, the dress-up half.</summary>
    public static string MatchLevel()
    {
        var s = new StringBuilder(Intro);
        Visit(s, "level_selection", SceneRegistry.LevelSelection, 1);
        Visit(s, "level_makeup", SceneRegistry.MatchMakeup, 2);
        Visit(s, "level_dressup", SceneRegistry.MatchDressup, 2);
        Visit(s, "home", SceneRegistry.MainMenu, 1);
        s.AppendLine("quit");
        return s.ToString();
    }

    public sealed record Result(int Exit, string Err, double WallSeconds, double PeakRssMb, List<FrameLine> Frames);

    /// <summary>Runs the game on a script; polls its peak resident memory while it runs.</summary>
    public static Result Run(string script, string work, string cacheDir, bool headless, params string[] extra)
    {
        Directory.CreateDirectory(work);
        var scriptPath = Path.Combine(work, "play.txt");
        File.WriteAllText(scriptPath, script);
        var frames = Path.Combine(work, "frames.txt");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = work };
        var args = new List<string>();
        if (!headless && OwnScreen(psi)) args.Add("dotnet");
        args.AddRange(new[] { GameDll, "--script", scriptPath, "--data-dir", Path.Combine(work, "data"), "--pictures-dir", Path.Combine(work, "pics"), "--seed", "3", "--offline", "--frame-log", frames });
        if (headless) args.Add("--headless");
        args.AddRange(extra);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CACHE_HOME"] = cacheDir;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        double peak = 0;
        // the kernel keeps the high-water mark, so a poll misses no spike; it only has to come after the
        // last one, before the process is gone
        while (!p.WaitForExit(20)) peak = Math.Max(peak, PeakRssOfTree(p.Id));
        sw.Stop();
        return new Result(p.ExitCode, err.Result, sw.Elapsed.TotalSeconds, peak, FrameLine.Read(frames));
    }

    /// <summary>The game opens its window at its default size, which follows the monitor: each window
    /// run gets a screen of its own the size of a common monitor (1920 x 1080, so the window is 516 x
    /// 918), like a player's. False (the given display is used) where there is no xvfb-run.</summary>
    public static bool OwnScreen(ProcessStartInfo psi)
    {
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        if (xvfb == null) return false;
        psi.FileName = xvfb;
        foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24 -nolisten tcp" }) psi.ArgumentList.Add(a);
        return true;
    }

    /// <summary>The highest VmHWM of the dotnet processes at or under <paramref name="root"/> (the game
    /// may run under xvfb-run).</summary>
    public static double PeakRssOfTree(int root)
    {
        var parent = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var after = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                parent[pid] = int.Parse(after[1]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException) { }
        }
        double peak = 0;
        foreach (var pid in parent.Keys)
        {
            bool under = false;
            for (int q = pid, hops = 0; q > 1 && hops < 16; q = parent.GetValueOrDefault(q), hops++)
                if (q == root) { under = true; break; }
            if (!under) continue;
            try { if (!File.ReadAllText($"/proc/{pid}/comm").StartsWith("dotnet")) continue; }
            catch (IOException) { continue; }
            peak = Math.Max(peak, PeakRss(pid));
        }
        return peak;
    }

    /// <summary>VmHWM of a live process, in MB (0 once it is gone).</summary>
    public static double PeakRss(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:")) return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>The longest frame of each scene change in a frame log: through the loading scene, the
    /// loading frames and the destination's first second; a direct load, the destination's first second.</summary>
    /// The main thread's own CPU time in that frame comes with it: what is left of the frame is waiting
    /// (for the GL driver's rasterising threads, or for the processor when the machine is busy).
    public static Dictionary<string, (double work, double cpu)> Changes(List<FrameLine> frames)
    {
        var runs = new List<(int scene, int from, int to)>();
        for (int i = 0; i < frames.Count; i++)
        {
            if (runs.Count > 0 && runs[^1].scene == frames[i].Scene) runs[^1] = (runs[^1].scene, runs[^1].from, i);
            else runs.Add((frames[i].Scene, i, i));
        }
        var worst = new Dictionary<string, (double work, double cpu)>();
        for (int r = 1; r < runs.Count; r++)
        {
            var (scene, from, to) = runs[r];
            if (scene == SceneRegistry.Loading) continue;
            bool viaLoading = runs[r - 1].scene == SceneRegistry.Loading && r >= 2;
            int source = viaLoading ? runs[r - 2].scene : runs[r - 1].scene;
            if (runs[r - 1].scene != SceneRegistry.Loading && source == SceneRegistry.Loading) continue;
            int start = viaLoading ? runs[r - 1].from : from;
            int end = Math.Min(to, from + 60);
            double w = 0, cpu = 0;
            for (int i = start; i <= end; i++) if (frames[i].Work > w) { w = frames[i].Work; cpu = frames[i].Cpu; }
            var name = $"{Name(source)} -> {(viaLoading ? "loading -> " : "")}{Name(scene)}";
            if (!worst.TryGetValue(name, out var had) || w > had.work) worst[name] = (w, cpu);
        }
        return worst;
    }

    public static string Name(int index) => index >= 0 && index < GameSetup.BuildList.Length ? GameSetup.BuildList[index].name : index.ToString();
}
