/*
 * Starts the compiled program as a separate dotnet process and judges it from outside, by its exit
 * code, error output and the files it leaves. One test runs the example scripts to their end, the
 * other interrupts a long script with a signal and then opens the store to see what was saved.
 * Both work in a temporary folder that is deleted in a finally block, even when an assertion
 * fails.
 */
using Xunit;
using System.Diagnostics;
using System.Runtime.InteropServices;
using SalonDay.Engine;

namespace SalonDay.Tests.Driver;

/// <summary>The built program itself, started the way a person or a tool starts it, on the
/// example scripts (so they keep working).</summary>
public class BinarySmokeTests
{
    static string ScriptsFolder()
    {
        // The search climbs from the test output folder towards the root and accepts a scripts
        // folder only if demo.txt is in it, so an unrelated folder of that name is passed over.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "scripts");
            if (File.Exists(Path.Combine(p, "demo.txt"))) return p;
        }
        throw new DirectoryNotFoundException("scripts/ not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("demo.txt", "demo-home.json", "\"home\"")]
    [InlineData("demo-pointer.txt", "demo-pointer.json", "\"box placed by hand\"")]
    public void Headless_binary_runs_an_example_script_and_exits_0(string script, string dump, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("salonday-bin-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
                WorkingDirectory = dir,
            };
            foreach (var a in new[] { typeof(Program).Assembly.Location, "--headless", "--scene", "100", "--seed", "3",
                                      "--data-dir", Path.Combine(dir, "data"), "--script", Copy(script, dir) })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are read while the process runs. If nobody emptied a redirected pipe,
            // the program could fill it, block on writing and never exit.
            var errTask = p.StandardError.ReadToEndAsync();
            var outTask = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the program did not end");
            var err = errTask.Result;
            // The error output serves as the failure message, so a bad exit code comes with the
            // program's own explanation.
            Assert.True(p.ExitCode == 0, err);
            Assert.Contains("info: scene 100 'Demo' loaded", err);
            Assert.Contains(expected, File.ReadAllText(Path.Combine(dir, dump)));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The example script with its dumps sent to this test's folder instead of the shared temp one.</summary>
    static string Copy(string script, string dir)
    {
        var text = File.ReadAllText(Path.Combine(ScriptsFolder(), script));
        // Without this check a script that dumps elsewhere would pass through Replace unchanged
        // and the failure would only show later as a missing dump file.
        Assert.Contains("dump /tmp/salonday/", text);
        var path = Path.Combine(dir, script);
        // For example, /tmp/salonday/demo-home.json becomes demo-home.json inside the test's
        // folder, where the caller looks for it.
        File.WriteAllText(path, text.Replace("/tmp/salonday/", dir + "/"));
        return path;
    }

    /// <summary>
    /// Process.Kill ends a process on Unix with a signal it cannot handle, so the libc call is
    /// needed to send one it can. It returns 0 on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [Fact]
    public void A_polite_kill_mid_script_stops_between_frames_with_exit_1_and_the_store_whole()
    {
        var dir = Directory.CreateTempSubdirectory("salonday-bin-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var script = Path.Combine(dir, "long.txt");
            // The wait lasts a day of script time, which keeps the script unfinished when the
            // signal arrives. The two store commands come first so there is progress to lose.
            File.WriteAllText(script, "store spa_done 1\nstore level_no 4\nwait 86400\n");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(Program).Assembly.Location, "--headless", "--scene", "100", "--data-dir", data, "--script", script })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var errTask = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            var storePath = Path.Combine(data, "progress.store");
            // Polling the file shows when the script is under way. level_no is written second, so
            // once it reads 4, spa_done has been stored as well.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until && new FileStore(storePath, new DebugLog()).GetInt("level_no") != 4) Thread.Sleep(50);

            Assert.Equal(0, kill(p.Id, 15)); // SIGTERM
            Assert.True(p.WaitForExit(30_000), "the program did not stop");
            var err = errTask.Result;
            Assert.True(p.ExitCode == 1, err);
            Assert.Contains("run interrupted", err);
            var store = new FileStore(storePath, new DebugLog());
            Assert.Equal(1, store.GetInt("spa_done"));
            Assert.Equal(4, store.GetInt("level_no"));
            // A leftover .tmp file would mean that a save was cut off before it was completed.
            Assert.False(File.Exists(storePath + ".tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
