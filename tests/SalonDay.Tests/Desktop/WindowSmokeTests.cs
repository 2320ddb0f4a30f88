using System.Diagnostics;
using SalonDay.Desktop;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace SalonDay.Tests.Desktop;

/// <summary>Starts the real program in a window (under Xvfb), drives it with a script and looks at the shot.</summary>
public class WindowSmokeTests
{
    readonly ITestOutputHelper _out;
    public WindowSmokeTests(ITestOutputHelper output) { _out = output; }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "Assets", "art")) && Directory.Exists(Path.Combine(d.FullName, "src"))) return d.FullName;
        throw new InvalidOperationException("repository root not found from " + AppContext.BaseDirectory);
    }

    static string ProgramDll()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "SalonDay.dll");
        if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "SalonDay.runtimeconfig.json"))) return beside;
        throw new InvalidOperationException("the built SalonDay.dll is not beside the tests");
    }

    (int code, string stdout, string stderr) RunProgram(XvfbDisplay display, TempDir dir, string script, int timeoutMs = 120_000, string[] extraArgs = null)
    {
        var scriptPath = dir.Write("s.txt", script);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, WorkingDirectory = dir.Path };
        foreach (var a in new[] { ProgramDll(), "--script", scriptPath, "--data-dir", dir["data"], "--pictures-dir", dir["pics"], "--seed", "5" }.Concat(extraArgs ?? Array.Empty<string>())) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["XDG_CACHE_HOME"] = dir["cache"];
        psi.Environment["SALONDAY_ASSETS"] = Path.Combine(RepoRoot(), "Assets");
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not quit; stderr:\n" + se.Result);
        }
        return (p.ExitCode, so.Result, se.Result);
    }

    /// <summary>A display for a window test; skips the test where none can be had (fails it under CI).</summary>
    XvfbDisplay OpenDisplay(bool needXdotool = false)
    {
        var display = XvfbDisplay.Open(out var why);
        if (display != null && (!needXdotool || display.KnownScreen && Which("xdotool") != null)) return display;
        display?.Dispose();
        DisplayGate.Require(false, why ?? "needs our own Xvfb and xdotool");
        return null;
    }

    [SkippableFact]
    public void The_program_opens_a_window_and_shot_saves_the_presented_frame()
    {
        using var display = OpenDisplay();
        using var dir = new TempDir();
        var shot = dir["out/frame.png"];
        var (code, stdout, stderr) = RunProgram(display, dir, $"wait 0.5\nshot {shot}\nwait 0.2\nshot {dir["out/frame2.png"]}\nquit\n");
        _out.WriteLine(stderr);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.True(File.Exists(shot), "no PNG written\n" + stderr);

        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        if (display.KnownScreen)
        {
            var (w, h) = Letterbox.DefaultWindow(XvfbDisplay.ScreenWidth, XvfbDisplay.ScreenHeight);
            Assert.Equal((w, h), (bmp.Width, bmp.Height));
            // the window came out the size foreseen from the screen, so the art read ahead was used
            var ahead = System.Text.RegularExpressions.Regex.Match(stderr, @"(\d+) of the first scene's pictures were read while the window opened");
            Assert.True(ahead.Success && int.Parse(ahead.Groups[1].Value) > 0, "nothing read ahead\n" + stderr);
        }
        else Assert.InRange(bmp.Width / (float)bmp.Height, 0.5f, 0.65f);

        var colours = new HashSet<uint>();
        for (int y = 0; y < bmp.Height; y += 7)
            for (int x = 0; x < bmp.Width; x += 7)
            {
                var c = bmp.GetPixel(x, y);
                colours.Add((uint)(c.Red >> 3) << 10 | (uint)(c.Green >> 3) << 5 | (uint)(c.Blue >> 3));
            }
        Assert.True(colours.Count >= 40, $"the frame looks blank: {colours.Count} distinct colours");
    }

    [SkippableFact]
    public void A_shot_that_cannot_be_saved_fails_its_line_and_says_why_once()
    {
        using var display = OpenDisplay();
        using var dir = new TempDir();
        // nothing can be made under /proc
        var (code, _, stderr) = RunProgram(display, dir, "wait 0.2\nshot /proc/salonday/x.png\nquit\n");
        Assert.True(code == 1, $"exit {code}\n{stderr}");
        var line = Assert.Single(stderr.Split('\n'), l => l.Contains("/proc/salonday/x.png") && l.StartsWith("error: "));
        Assert.Equal(1, System.Text.RegularExpressions.Regex.Matches(line, "cannot save").Count);
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Matches(line, "/proc/salonday/x.png").Count); // the line's text and the message
    }

    [SkippableFact]
    public void A_photo_is_a_jpeg_of_the_whole_frame_without_the_buttons()
    {
        using var display = OpenDisplay();
        using var dir = new TempDir();
        string before = dir["before.png"];
        // the girl's blink and the sparkles stay still enough for the patches compared below
        var (code, _, stderr) = RunProgram(display, dir, $"wait 0.8\nshot {before}\ntap Camera_Button\nwait 1.2\nquit\n", extraArgs: new[] { "--scene", "13" });
        _out.WriteLine(stderr);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        var pictures = Directory.GetFiles(dir["pics"], "*.jpg", SearchOption.AllDirectories);
        var jpg = Assert.Single(pictures);
        Assert.Contains("Success : " + jpg, stderr);

        using var shot = SKBitmap.Decode(before);
        using var pic = SKBitmap.Decode(jpg);
        Assert.NotNull(pic);
        Assert.Equal((shot.Width, shot.Height), (pic.Width, pic.Height));
        // world point to frame pixel: the play area fills the frame's height, 10 units tall
        (int x, int y) Px(float wx, float wy) => ((int)(shot.Width / 2f + wx * shot.Height / 10f), (int)(shot.Height / 2f - wy * shot.Height / 10f));
        double Diff((int x, int y) at, int r)
        {
            double sum = 0; int n = 0;
            for (int y = at.y - r; y <= at.y + r; y++)
                for (int x = at.x - r; x <= at.x + r; x++)
                {
                    var a = shot.GetPixel(x, y); var b = pic.GetPixel(x, y);
                    sum += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue); n++;
                }
            return sum / n / 3;
        }
        int patch = shot.Height / 60;
        // where the buttons were the picture shows the scenery; elsewhere it is the same frame
        foreach (var (name, wx, wy) in new[] { ("camera", 0f, -4.05f), ("home", -2.2f, 4.25f), ("scenery", -2.15f, -4.2f), ("more", 2.15f, -4.2f) })
            Assert.True(Diff(Px(wx, wy), patch) > 25, $"the {name} button seems to be in the picture");
        Assert.True(Diff(Px(0, 4.6f), patch) < 12, "the scenery itself differs between the frame and the picture");
    }

    [SkippableFact]
    public void The_script_driver_taps_through_the_window_and_the_frame_shows_the_result()
    {
        using var display = OpenDisplay();
        using var dir = new TempDir();
        string before = dir["before.png"], after = dir["after.png"];
        var (code, _, stderr) = RunProgram(display, dir, $"wait 0.3\nshot {before}\ntap DemoButton\nwait 0.15\nshot {after}\nquit\n", extraArgs: new[] { "--scene", "100" });
        _out.WriteLine(stderr);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        // the tap went through the window's pointer mapping to the UI button
        Assert.Contains("info: clicked", stderr);

        using var a = SKBitmap.Decode(before);
        using var b = SKBitmap.Decode(after);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int changed = 0;
        for (int y = 0; y < a.Height; y += 3)
            for (int x = 0; x < a.Width; x += 3)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) changed++;
            }
        // the click's sparkles are drawn in the later frame
        Assert.True(changed > 20, $"only {changed} sampled pixels changed after the tap");
    }

    /// <summary>Share of sampled pixels that differ clearly between two pictures of one size.</summary>
    static double Changed(string a, string b)
    {
        using var x = SKBitmap.Decode(a);
        using var y = SKBitmap.Decode(b);
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        int changed = 0, all = 0;
        for (int j = 0; j < x.Height; j += 4)
            for (int i = 0; i < x.Width; i += 4, all++)
            {
                SKColor p = x.GetPixel(i, j), q = y.GetPixel(i, j);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) changed++;
            }
        return changed / (double)all;
    }

    /// <summary>With a cold art cache a new scene's art is made on a worker while the old picture stays
    /// up; a shot asked for meanwhile must still show the new scene.</summary>
    [SkippableFact]
    public void A_shot_right_after_a_scene_load_shows_the_new_scene_even_with_cold_art()
    {
        using var display = OpenDisplay();
        using var dir = new TempDir();
        string first = dir["first.png"], soon = dir["soon.png"], later = dir["later.png"];
        var (code, _, stderr) = RunProgram(display, dir, $"wait 0.3\nshot {first}\nload 5\nframes 1\nshot {soon}\nwait 1.5\nshot {later}\nquit\n");
        _out.WriteLine(stderr);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.True(Changed(first, later) > 0.3, "the loaded scene looks like the first one");
        Assert.True(Changed(soon, later) < 0.1, $"the shot after the load is not the new scene ({Changed(soon, later):P0} differs)");
    }

    static string Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    static string Xdotool(XvfbDisplay display, params string[] args)
    {
        var psi = new ProcessStartInfo(Which("xdotool")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return o.Trim();
    }

    /// <summary>A synthetic click sends its press and release back to back, so both land in one poll
    /// of the window: the quickest click there is.</summary>
    [SkippableFact]
    public void A_real_quick_click_in_the_window_reaches_the_button()
    {
        using var display = OpenDisplay(needXdotool: true);
        using var dir = new TempDir();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, WorkingDirectory = dir.Path };
        foreach (var a in new[] { ProgramDll(), "--scene", "100", "--data-dir", dir["data"], "--pictures-dir", dir["pics"], "--seed", "5" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["XDG_CACHE_HOME"] = dir["cache"];
        psi.Environment["SALONDAY_ASSETS"] = Path.Combine(RepoRoot(), "Assets");
        var log = new System.Text.StringBuilder();
        string Log() { lock (log) return log.ToString(); }
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.BeginErrorReadLine(); p.BeginOutputReadLine();
        try
        {
            var sw = Stopwatch.StartNew();
            while (!Log().Contains("scene 100") && sw.Elapsed.TotalSeconds < 60 && !p.HasExited) Thread.Sleep(100);
            Assert.True(Log().Contains("scene 100"), "the demo scene did not load\n" + Log());
            Thread.Sleep(1000);
            var window = Xdotool(display, "search", "--name", "SalonDay").Split('\n')[0];
            // the button: canvas (0, -375) of 540 x 960, in a default window that the play area fills
            var (w, h) = Letterbox.DefaultWindow(XvfbDisplay.ScreenWidth, XvfbDisplay.ScreenHeight);
            int x = w / 2, y = (int)(h / 2 + 375f * h / 960);
            Xdotool(display, "mousemove", "--window", window, x.ToString(), y.ToString());
            Thread.Sleep(300);
            Xdotool(display, "click", "1");
            sw.Restart();
            while (!Log().Contains("info: clicked") && sw.Elapsed.TotalSeconds < 5) Thread.Sleep(100);
            _out.WriteLine(Log());
            Assert.Contains("info: clicked", Log());
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
        }
    }

    /// <summary>Starts the program on a script in the background, for tests that act on the window meanwhile.</summary>
    Process StartProgram(XvfbDisplay display, TempDir dir, string script, System.Text.StringBuilder log)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, WorkingDirectory = dir.Path };
        foreach (var a in new[] { ProgramDll(), "--script", dir.Write("s.txt", script), "--data-dir", dir["data"], "--pictures-dir", dir["pics"], "--seed", "5" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["XDG_CACHE_HOME"] = dir["cache"];
        psi.Environment["SALONDAY_ASSETS"] = Path.Combine(RepoRoot(), "Assets");
        var p = Process.Start(psi)!;
        p.StandardInput.Close();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.BeginErrorReadLine(); p.BeginOutputReadLine();
        return p;
    }

    /// <summary>The size of a finished PNG, or null while it is missing or still being written.</summary>
    static (int w, int h)? ShotSize(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var b = SKBitmap.Decode(path);
            return b == null ? null : (b.Width, b.Height);
        }
        catch (IOException) { return null; }
    }

    /// <summary>With no window manager (as under Xvfb) nothing else keeps the window above its minimum.
    /// The window system takes the resizes in its own time (later still on a busy machine), so the
    /// program shoots a frame every quarter second and the test acts on what the frames show: it makes
    /// the window tiny only once a frame came out wide, and judges the last wide frame and the last frame.</summary>
    [SkippableFact]
    public void A_wide_window_letterboxes_the_whole_play_area_and_a_tiny_one_is_put_back_to_the_minimum()
    {
        using var display = OpenDisplay(needXdotool: true);
        using var dir = new TempDir();
        const int Shots = 40;
        string ShotPath(int i) => dir[$"shots/{i:D2}.png"];
        var script = new System.Text.StringBuilder("wait 0.5\n");
        for (int i = 0; i < Shots; i++) script.Append($"shot {ShotPath(i)}\nwait 0.25\n");
        script.Append("quit\n");
        var log = new System.Text.StringBuilder();
        var sizes = new (int w, int h)?[Shots];
        using var p = StartProgram(display, dir, script.ToString(), log);
        try
        {
            var window = Xdotool(display, "search", "--sync", "--name", "SalonDay").Split('\n')[0];
            // the host fits the window to the monitor once it is open; resize only after that, or the fit wins
            var opened = Stopwatch.StartNew();
            while (opened.Elapsed.TotalSeconds < 60 && !p.HasExited) { lock (log) if (log.ToString().Contains("info: window ")) break; Thread.Sleep(20); }
            Xdotool(display, "windowsize", window, "1200", "1000");
            // the next shot is the only clock: wait for a finished frame that came out wide
            int seen = 0;
            bool Watch(Func<(int w, int h), bool> want)
            {
                while (true)
                {
                    if (seen < Shots && ShotSize(ShotPath(seen)) is { } size)
                    {
                        sizes[seen++] = size;
                        if (want(size)) return true;
                        continue;
                    }
                    // once the program is gone every shot it made is whole
                    if (p.HasExited && (seen == Shots || ShotSize(ShotPath(seen)) == null)) return false;
                    Thread.Sleep(20);
                }
            }
            Assert.True(Watch(s => s == (1200, 1000)), "no frame came out at the wide size\n" + log);
            Xdotool(display, "windowsize", window, "200", "300");
            Assert.True(Watch(s => s == (Letterbox.MinWidth, Letterbox.MinHeight)), "the tiny window was not put back to the minimum\n" + log);
            Assert.True(p.WaitForExit(120_000), "the program did not quit");
            p.WaitForExit();
        }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        lock (log) _out.WriteLine(log.ToString());
        Assert.Equal(0, p.ExitCode);

        for (int i = 0; i < Shots; i++) sizes[i] ??= ShotSize(ShotPath(i));
        int lastWide = Array.FindLastIndex(sizes, s => s == (1200, 1000));
        using (var a = SKBitmap.Decode(ShotPath(lastWide)))
        {
            var area = Letterbox.Fit(1200, 1000);
            Assert.Equal(1000, area.Height);
            // the backdrop beside the play area is drawn (a pattern, not a flat fill), the area is the scene
            var side = new HashSet<uint>();
            for (int y = 0; y < 1000; y += 5)
                for (int x = 0; x < area.X - 20; x += 5) { var c = a.GetPixel(x, y); side.Add((uint)c.Red << 16 | (uint)c.Green << 8 | c.Blue); }
            Assert.True(side.Count >= 3, $"the backdrop looks flat ({side.Count} colours) in shot {lastWide}");
            Assert.DoesNotContain(0u, side); // no bare black bars
        }
        // once put back, it stays at the minimum
        Assert.Equal((Letterbox.MinWidth, Letterbox.MinHeight), sizes[^1]);
    }
}
