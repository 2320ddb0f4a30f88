using System.Diagnostics;
using SalonDay.Engine;

namespace SalonDay.Reliability;

/// <summary>What the harnesses share: a temp folder, the built program, a game wired as a run wires it.</summary>
public static class Harness
{
    public static string TempDir(string what) => Directory.CreateTempSubdirectory("salonday-" + what + "-").FullName;

    public static void Remove(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The game as the program wires it (store and log in <paramref name="dataDir"/>), on a headless host.</summary>
    public static (GameBoot boot, HeadlessHost host) Game(string dataDir, int seed, int scene)
    {
        var boot = GameBoot.Create(new LaunchOptions { Headless = true, DataDir = dataDir, Seed = seed, StartScene = scene }, TextWriter.Null);
        boot.World.Scenes.LoadNow(scene);
        return (boot, new HeadlessHost(boot.World));
    }

    /// <summary>The game's build indices, the demo scene too.</summary>
    public static int[] Scenes(World w) => Enumerable.Range(0, 1000).Where(w.Scenes.HasScene).ToArray();

    /// <summary>Log lines that tell of an exception caught inside the game.</summary>
    public static IEnumerable<string> Exceptions(DebugLog log) =>
        log.Entries.Where(e => e.level == LogLevel.Error && (e.text.Contains(" threw ") || e.text.Contains("failed:"))).Select(e => e.text);

    /// <summary>Starts the built program with these arguments (stdout and stderr collected).</summary>
    public static Process Start(IEnumerable<string> args, string workDir = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        if (workDir != null) psi.WorkingDirectory = workDir;
        psi.ArgumentList.Add(typeof(SalonDay.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.StandardInput.Close();
        return p;
    }

    /// <summary>Resident memory of this process after a full collection, in MB.</summary>
    public static double ResidentMb()
    {
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        using var me = Process.GetCurrentProcess();
        me.Refresh();
        return me.WorkingSet64 / (1024.0 * 1024.0);
    }

    public static double ManagedMb() => GC.GetTotalMemory(true) / (1024.0 * 1024.0);
}
