/*
 * Runs the window benchmarks, with the first argument choosing which, and prints the figures to
 * standard output. The single modes each build a world, load a first scene and wrap it in a
 * DesktopHost, whose frames they drive and time, except that play hands control to host.Run. The
 * full run starts this program again for the start-up, scene-load and game-scene figures, then
 * finds the results by line prefix. The printed result lines are therefore a format shared between
 * the child that writes them and the parent that reads them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Engine;

namespace SalonDay.DesktopBench;

/// <summary>
/// Window benchmarks (run under a display, e.g. Xvfb):
///   DesktopBench                  all figures
///   DesktopBench shot FILE [N]    draw the harness scene for N frames, save FILE, quit
///   DesktopBench first-frame DIR  (internal) one start with art cache DIR, prints the time to the first frame
///   DesktopBench scene-load DIR   (internal) frames around loading a scene whose art is cold
///   DesktopBench frames           500 sprites through the host against a bare raylib loop
///   DesktopBench game-scenes      step and draw cost of the game's own scenes
///   DesktopBench play [DIR]       the harness scene until the window closes (G saves a picture into DIR)
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 2 for an unknown mode and 1 when a picture cannot be saved. No argument at all means
    /// the full run.
    /// </summary>
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "all";
        switch (mode)
        {
            // The options go by position, so a size can be given only after a frame count and a
            // cache directory, as in: shot out.png 60 cache 540x960.
            case "shot": return Shot(args[1], args.Length > 2 ? int.Parse(args[2]) : 30, args.Length > 3 ? args[3] : null, args.Length > 4 ? args[4] : null);
            case "first-frame": return FirstFrame(args[1]);
            case "scene-load": return SceneLoad(args[1]);
            case "play": return Play(args.Length > 1 ? args[1] : null);
            case "all": return All();
            case "frames": return Frames();
            case "game-scenes": return GameScenes();
            default: Console.Error.WriteLine("usage: DesktopBench [shot FILE [FRAMES [CACHE]] | first-frame CACHE]"); return 2;
        }
    }

    static int Shot(string file, int frames, string cache, string size)
    {
        var world = HarnessScene.MakeWorld();
        world.Scenes.LoadNow(HarnessScene.Index);
        int w = 0, h = 0;
        // "540x960" splits into a width of 540 and a height of 960.
        if (size != null) { var p = size.Split('x'); w = int.Parse(p[0]); h = int.Parse(p[1]); }
        using var host = new DesktopHost(world, new DesktopOptions { ArtCacheDir = cache ?? Path.Combine(Path.GetTempPath(), "salonday-bench-art"), Audio = false, PicturesDir = Path.GetTempPath(), WindowWidth = w, WindowHeight = h });
        // The frames advance the scene as well as draw it, so the count also decides how far the
        // particles have got in the picture.
        for (int i = 0; i < frames; i++) ((IGameHost)host).Frame();
        if (!host.Shot(file, out var err)) { Console.Error.WriteLine(err); return 1; }
        Console.WriteLine($"saved {file} ({host.TargetWidth}x{host.TargetHeight})");
        return 0;
    }

    /// <summary>The harness scene to play with by hand (or with xdotool) until the window closes.</summary>
    static int Play(string pictures)
    {
        var world = HarnessScene.MakeWorld();
        world.Scenes.LoadNow(HarnessScene.Index);
        using var host = new DesktopHost(world, new DesktopOptions { Audio = false, PicturesDir = pictures ?? Path.GetTempPath(), ArtCacheDir = Path.Combine(Path.GetTempPath(), "salonday-bench-art") });
        // Both handlers have to be attached before Run, which holds this thread until the window
        // closes.
        world.Gallery.Saved += p => world.Log.Info("Success : " + p);
        world.Gallery.Failed += e => world.Log.Info("Error : " + e);
        // G takes a picture, like the photo scene's camera button
        var g = new GameObject(world, "picture_key");
        // The harness scene has no PictureKey of its own, so without this object G would do
        // nothing.
        g.AddComponent<PictureKey>();
        host.Run();
        return 0;
    }

    /// <summary>
    /// Meant to run once in a fresh process, since the figure counts from process start and so
    /// includes runtime start-up, building the world and opening the window. Warm-up is off so that
    /// the frame itself has to obtain the art it needs.
    /// </summary>
    static int FirstFrame(string cache)
    {
        var world = HarnessScene.MakeWorld();
        world.Scenes.LoadNow(HarnessScene.Index);
        using var host = new DesktopHost(world, new DesktopOptions { ArtCacheDir = cache, Audio = false, PrewarmArt = false, PicturesDir = Path.GetTempPath() });
        host.Frame();
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        // RunChild takes the second word as the time and the words after it as detail. The number
        // is written in the invariant culture because it is parsed in that culture.
        Console.WriteLine("FIRST_FRAME_MS " + sinceStart.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)
            + " RASTERISED " + host.Textures.Cache.Rasterized + " CACHED " + host.Textures.Cache.CacheHits);
        // Comes after the time is taken, so it does not count towards it. The parent's warm run
        // starts with the same directory and relies on what this run leaves there.
        host.Textures.Cache.Flush();
        return 0;
    }

    /// <summary>Loads a scene whose art is in no cache, with no warm-up, and reports the frames around it.</summary>
    static int SceneLoad(string cache)
    {
        var world = HarnessScene.MakeWorld();
        world.Scenes.LoadNow(HarnessScene.Index);
        // With vertical sync and the frame cap off, frames follow each other without waiting for
        // the display.
        using var host = new DesktopHost(world, new DesktopOptions { ArtCacheDir = cache, Audio = false, PrewarmArt = false, VSync = false, TargetFps = 0, PicturesDir = Path.GetTempPath() });
        // These frames let start-up costs pass unmeasured; the next 30 give the worst ordinary
        // frame to compare the load with.
        for (int i = 0; i < 30; i++) host.Frame();
        double before = 0;
        for (int i = 0; i < 30; i++) { host.Frame(); before = Math.Max(before, host.LastFrameWorkMs); }
        // Started before the load is requested, so the "shown" figure covers the request and each
        // frame until the host stops holding the old picture.
        var sw = Stopwatch.StartNew();
        world.Scenes.LoadScene(HarnessScene.Sampler);
        double worst = 0; int held = 0;
        var trace = new List<string>();
        // At least five frames run, because holding may not have begun on the first one. The limit
        // of 2000 ends the loop if holding never stops.
        for (int i = 0; i < 2000 && (i < 5 || host.HoldingFrame); i++)
        {
            // Both values are read before the frame, so the trace can tell whether it began while
            // holding and whether a full collection happened during it.
            bool wasHolding = host.HoldingFrame;
            int gc = GC.CollectionCount(2);
            host.Frame(); worst = Math.Max(worst, host.LastFrameWorkMs); if (host.HoldingFrame) held++;
            // For example, 3:12.4hg(s0.2) is frame 3 with 12.4 ms of work, begun while holding,
            // with a generation 2 collection and a 0.2 ms world step.
            trace.Add($"{i}:{host.LastFrameWorkMs:0.0}{(wasHolding ? "h" : "")}{(GC.CollectionCount(2) > gc ? "g" : "")}(s{host.LastStepMs:0.0})");
        }
        if (Environment.GetEnvironmentVariable("BENCH_TRACE") != null) Console.WriteLine(string.Join(' ', trace));
        double shownAfter = sw.Elapsed.TotalMilliseconds;
        // The new scene's first 30 frames also count towards the worst, so a stall just after the
        // switch is not missed.
        for (int i = 0; i < 30; i++) { host.Frame(); worst = Math.Max(worst, host.LastFrameWorkMs); }
        // All() reads this line by word position: 2 is worst, 4 before, 6 held, 8 shown and 10
        // sprites. Adding or moving a word means changing those indexes too. The sprite count is
        // the number of root objects, which fits because the sampler gives its sprites no parent.
        Console.WriteLine($"SCENE_LOAD worst {worst.ToString("0.0", CultureInfo.InvariantCulture)} before {before.ToString("0.0", CultureInfo.InvariantCulture)} held {held} shown {shownAfter.ToString("0", CultureInfo.InvariantCulture)} sprites {world.Scenes.ActiveScene.Roots.Count}");
        return 0;
    }

    /// <summary>
    /// Returns the first output line that starts with the prefix, or an empty string if there is
    /// none, after copying the child's error output to the console.
    /// </summary>
    static string RunChildLine(string mode, string cache, string prefix)
    {
        var self = typeof(Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(self); psi.ArgumentList.Add(mode); psi.ArgumentList.Add(cache);
        using var p = Process.Start(psi)!;
        // Read in the background while standard output is read to its end. Otherwise a child that
        // filled the error pipe would block, and both processes would wait on each other.
        var err = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadToEnd().Split('\n').FirstOrDefault(l => l.StartsWith(prefix)) ?? "";
        p.WaitForExit();
        if (line.Length == 0) Console.Error.WriteLine(err.Result);
        return line;
    }

    /// <summary>
    /// Starts one first-frame child on the given cache and returns its time with the cache counts
    /// as text. A child that prints no result gives NaN and "failed" instead of stopping the whole
    /// run.
    /// </summary>
    static (double ms, string detail) RunChild(string cache)
    {
        var self = typeof(Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(self); psi.ArgumentList.Add("first-frame"); psi.ArgumentList.Add(cache);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadToEnd().Split('\n').FirstOrDefault(l => l.StartsWith("FIRST_FRAME_MS")) ?? "";
        p.WaitForExit();
        var parts = line.Split(' ');
        if (parts.Length < 2) { Console.Error.WriteLine(err.Result); return (double.NaN, "failed"); }
        // Skipping the label and the time leaves text such as "RASTERISED 12 CACHED 0".
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), string.Join(' ', parts.Skip(2)));
    }

    /// <summary>
    /// Child processes come first and this process opens its own window only in Frames(), so the
    /// start-up timings do not compete with an open window here.
    /// </summary>
    static int All()
    {
        Console.WriteLine($"DesktopBench  {Environment.ProcessorCount} cores, DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}");

        // 1. start to first drawn frame, cold then warm art cache
        var cache = Path.Combine(Path.GetTempPath(), "salonday-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var cold = new List<double>(); var warm = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            // Emptying the directory makes the first child of each round start cold; the second
            // then finds the art which that child stored.
            if (Directory.Exists(cache)) Directory.Delete(cache, true);
            var cr = RunChild(cache); cold.Add(cr.ms);
            var h = RunChild(cache); warm.Add(h.ms);
            if (i == 0) Console.WriteLine($"  (cold: {cr.detail}; warm: {h.detail})");
        }
        Console.WriteLine($"start to first frame, cold cache: {Med(cold):0} ms (runs {string.Join(", ", cold.Select(x => x.ToString("0")))})");
        Console.WriteLine($"start to first frame, warm cache: {Med(warm):0} ms (runs {string.Join(", ", warm.Select(x => x.ToString("0")))})");
        Directory.Delete(cache, true);
        {
            // A separate directory, not used by the start-up runs, so the scene's art is cold.
            var dir = cache + "-load";
            var line = RunChildLine("scene-load", dir, "SCENE_LOAD");
            var f = line.Split(' ');
            // A failed child gives an empty line, which splits into one word, so the report is
            // left out.
            if (f.Length >= 11)
                Console.WriteLine($"scene load with cold art ({f[10]} sprites): worst frame {f[2]} ms (frames before it: worst {f[4]} ms), previous picture held {f[6]} frames, new scene shown after {f[8]} ms");
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }

        // 2. rasterisation per sprite, whole catalogue, at the reference scale and at 2x
        var log = new DebugLog();
        var cat = new ArtCatalog(AssetPaths.Art, log);
        foreach (var scale in new[] { 1f, 2f })
        {
            var times = new List<(double ms, string key, int px)>();
            // An untimed pass over the whole catalogue, so that compiling the rasteriser on first
            // use is not charged to the first sprites.
            foreach (var e in cat.Entries) SvgRasterizer.Rasterize(e.LoadSvg(), e.WidthPx, e.HeightPx, scale); // first-call costs out of the way
            foreach (var e in cat.Entries)
            {
                // Loaded before the stopwatch starts, so the figure covers rasterising alone.
                var svg = e.LoadSvg();
                var sw = Stopwatch.StartNew();
                var img = SvgRasterizer.Rasterize(svg, e.WidthPx, e.HeightPx, scale);
                times.Add((sw.Elapsed.TotalMilliseconds, e.Key, img.Width * img.Height));
            }
            var ms = times.Select(t => t.ms).OrderBy(x => x).ToList();
            var worst = times.OrderByDescending(t => t.ms).First();
            Console.WriteLine($"rasterise at scale {scale}: {times.Count} sprites, mean {ms.Average():0.00} ms, median {Med(ms):0.00} ms, max {worst.ms:0.00} ms ({worst.key}, {worst.px / 1000}k px), total {ms.Sum():0} ms");
        }
        {
            // Largest by pixel area at the reference scale; the loop below averages five encode
            // and decode rounds.
            var e = cat.Entries.OrderByDescending(x => x.WidthPx * x.HeightPx).First();
            var img = SvgRasterizer.Rasterize(e.LoadSvg(), e.WidthPx, e.HeightPx, 1);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 5; i++) SvgRasterizer.DecodePng(SvgRasterizer.EncodePng(img));
            Console.WriteLine($"cache round trip (PNG encode + decode) of the largest sprite {e.Key} {img.Width}x{img.Height}: {sw.Elapsed.TotalMilliseconds / 5:0.0} ms");
        }

        Frames();
        // the game's own scenes, in a child: one window per process
        var self = typeof(Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(self); psi.ArgumentList.Add("game-scenes");
        using var p = Process.Start(psi)!;
        // The error output is drained so the child cannot block on a full pipe, but it is not
        // shown. A failed child is noticed only by its scene lines being absent.
        _ = p.StandardError.ReadToEndAsync();
        // The prefix keeps the per-scene results and drops the indented area lines that
        // BENCH_AREAS adds.
        foreach (var line in p.StandardOutput.ReadToEnd().Split('\n').Where(l => l.StartsWith("scene "))) Console.WriteLine(line);
        p.WaitForExit();
        return 0;
    }

    /// <summary>Frame cost of the game's own scenes in a default window: the step and the drawing.</summary>
    static int GameScenes()
    {
        var world = new World(11);
        world.Sprites = new ArtCatalog(AssetPaths.Art, world.Log);
        SalonDay.Game.GameSetup.RegisterScenes(world);
        world.Scenes.LoadNow(2);
        using var host = new DesktopHost(world, new DesktopOptions
        {
            VSync = false, TargetFps = 0, Audio = false, BackdropSprite = SalonDay.Game.GameSetup.BackdropSprite,
            ArtCacheDir = Path.Combine(Path.GetTempPath(), "salonday-bench-art"), PicturesDir = Path.GetTempPath(),
        });
        // Prepares each catalogue sprite before any timing, so that first use of art does not land
        // in the measured frames.
        host.Textures.Prepare(host.Textures.Catalog.Entries.Select(e => e.Key));
        foreach (var index in new[] { 2, 4, 5, 6, 7 })
        {
            world.Scenes.LoadScene(index);
            // Unrecorded frames, giving the scene change and first-use costs time to pass before
            // the 300 that are measured.
            for (int i = 0; i < 60; i++) host.Frame();
            var step = new List<double>(); var draw = new List<double>();
            for (int i = 0; i < 300; i++) { host.Frame(); step.Add(host.LastStepMs); draw.Add(host.LastDrawMs); }
            if (Environment.GetEnvironmentVariable("BENCH_AREAS") != null)
            {
                Span<Vector2> c = stackalloc Vector2[4];
                float ppu = world.MainCamera.PixelsPerUnit, total = 0;
                foreach (var g in world.AllObjects())
                {
                    var sr = g.GetComponent<SpriteRenderer>();
                    // Leaves out objects that draw no sprite, including fully transparent ones.
                    if (sr == null || !sr.enabled || sr.sprite == null || sr.color.a <= 0 || !g.activeInHierarchy) continue;
                    sr.WorldCorners(c);
                    // Multiplying two adjacent edges gives the right area for a turned sprite too,
                    // where a bounding box would be too large. At 100 pixels per unit, 5.4 by 9.6
                    // units on a 540x960 target is 1.0 screen. Parts outside the screen are
                    // counted.
                    float a = Vector2.Distance(c[0], c[1]) * Vector2.Distance(c[1], c[2]) * ppu * ppu / (host.TargetWidth * host.TargetHeight);
                    total += a;
                    // Only sprites above a fifth of the screen are listed, but the total includes
                    // the small ones. Overlaps add up, so it can exceed one screen.
                    if (a > 0.2f) Console.WriteLine($"   {g.name} {sr.sprite.key} {a:0.00} screens, alpha {sr.color.a:0.00}");
                }
                Console.WriteLine($"   sprites cover {total:0.0} screens");
            }
            // The times cover all 300 frames, while the three counts are read from the renderer
            // once, after the last frame. The line has to start with "scene " for the full run to
            // pick it up.
            Console.WriteLine($"scene {index} '{world.Scenes.ActiveScene.name}' at {host.TargetWidth}x{host.TargetHeight}: step mean {step.Average():0.000} ms, draw and present mean {draw.Average():0.00} ms, p95 {P(draw, 0.95):0.00} ({host.Renderer.SpritesDrawn} sprites, {host.Renderer.ParticlesDrawn} particles, {host.Renderer.UiElementsDrawn} UI elements)");
        }
        return 0;
    }

    /// <summary>500 sprites through the engine and host, then the same quads by a bare raylib loop.</summary>
    static int Frames()
    {
        var world = HarnessScene.MakeWorld();
        world.Scenes.LoadNow(HarnessScene.ManySprites);
        using var host = new DesktopHost(world, new DesktopOptions
        {
            WindowWidth = 540, WindowHeight = 960, VSync = false, TargetFps = 0, Audio = false, PrewarmArt = false,
            ArtCacheDir = Path.Combine(Path.GetTempPath(), "salonday-bench-art"), PicturesDir = Path.GetTempPath(),
        });
        // the bare loop draws the same textures at the same corners, without engine or sorting
        var quads = new List<(Texture2D tex, Crop part, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, bool flip)>();
        // Runs the host before its area, camera and textures are read for the bare loop, and warms
        // it up at the same time.
        for (int i = 0; i < 60; i++) host.Frame();
        var cam = world.MainCamera; var off = new Vector2(host.Area.X, host.Area.Y);
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var g in world.AllObjects())
        {
            var sr = g.GetComponent<SpriteRenderer>();
            if (sr == null) continue;
            // Corners are captured once, so the bare loop redraws this one pose while the host's
            // sprites go on spinning.
            sr.WorldCorners(c);
            Vector2 S(Vector2 p) => cam.WorldToScreen(p) + off;
            var tex = host.Textures.Get(sr.sprite, out var part);
            // WorldCorners fills the span from bottom left to bottom right, top right and top
            // left, which is why index 3 comes first here. The textures belong to the host, so it
            // must outlive the bare loop.
            quads.Add((tex, part, S(c[3]), S(c[0]), S(c[1]), S(c[2]), sr.flipX));
        }
        // The same size as the host's target, so both loops fill the same number of pixels.
        var rt = Raylib.LoadRenderTexture(host.TargetWidth, host.TargetHeight);
        // One frame without the engine: draw the quads into the off-screen target, then stretch
        // that over the window and present it.
        void Bare()
        {
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            foreach (var q in quads)
                SalonDay.Desktop.Rendering.Renderer.SpriteQuad(q.tex, q.part, q.tl, q.bl, q.br, q.tr, q.flip, false, 1, SalonDay.Engine.Color.white);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            // The negative source height flips the picture, because raylib render textures are
            // stored bottom row first.
            Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, host.TargetWidth, -host.TargetHeight), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        for (int i = 0; i < 60; i++) Bare();

        // host and bare frames in alternating blocks, so a busy machine weighs on both alike
        const int rounds = 6, block = 100;
        var hostTimes = new List<double>(); var stepTimes = new List<double>(); var drawTimes = new List<double>();
        var bareTimes = new List<double>();
        // Six rounds of 100 give 600 samples for each loop.
        for (int r = 0; r < rounds; r++)
        {
            for (int i = 0; i < block; i++) { host.Frame(); hostTimes.Add(host.LastFrameWorkMs); stepTimes.Add(host.LastStepMs); drawTimes.Add(host.LastDrawMs); }
            // The stopwatch covers the whole call, including the present in EndDrawing, to match
            // the host's figure for drawing and presenting.
            for (int i = 0; i < block; i++) { var sw = Stopwatch.StartNew(); Bare(); bareTimes.Add(sw.Elapsed.TotalMilliseconds); }
        }
        // Has to happen while the window is open, so before the host is disposed at the end of the
        // method.
        Raylib.UnloadRenderTexture(rt);
        Console.WriteLine($"500 sprites through the host: {host.Renderer.SpritesDrawn} drawn, mean {hostTimes.Average():0.000} ms/frame, median {Med(hostTimes):0.000}, p95 {P(hostTimes, 0.95):0.000} (world step {stepTimes.Average():0.000}, draw and present {drawTimes.Average():0.000})");
        Console.WriteLine($"same {quads.Count} quads, bare raylib loop: mean {bareTimes.Average():0.000} ms/frame, median {Med(bareTimes):0.000}, p95 {P(bareTimes, 0.95):0.000}");
        // 1.00 means the engine adds nothing to the bare drawing time, and 2.00 means a frame
        // costs twice as much.
        Console.WriteLine($"host / bare ratio (mean): {hostTimes.Average() / bareTimes.Average():0.00}");
        return 0;
    }

    /// <summary>
    /// Sorts a copy, so the caller's order is kept. An even count gives the upper of the two middle
    /// values: 1, 2, 3, 4 gives 3. NaN sorts first, so one failed start out of three yields the
    /// smaller of the two good times.
    /// </summary>
    static double Med(List<double> xs) { var s = xs.OrderBy(x => x).ToList(); return s.Count == 0 ? double.NaN : s[s.Count / 2]; }
    /// <summary>
    /// Takes the sample at position q times the count in sorted order: with 300 samples and 0.95
    /// that is index 285. The Min keeps q = 1 on the last sample. The list must hold at least one
    /// value.
    /// </summary>
    static double P(List<double> xs, double q) { var s = xs.OrderBy(x => x).ToList(); return s[Math.Min(s.Count - 1, (int)(q * s.Count))]; }
}
