using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Desktop.Rendering;
using SalonDay.Engine;
using SalonDay.Game;

namespace SalonDay.Bench;

/// <summary>In a window of its own (one a process): every built scene through the host, against a bare
/// raylib loop drawing the very quads and text the host drew, into the same kind of render texture.</summary>
public static class WindowBench
{
    const int GL_SRC_ALPHA = 0x0302, GL_ONE_MINUS_SRC_ALPHA = 0x0303, GL_ONE = 1, GL_FUNC_ADD = 0x8006;

    /// <summary>Prints one "SCENE|index|name|w|h|work|step|draw|cpu|bare|ratio|drawn" line per scene, each figure "min/median/max" over the runs.</summary>
    public static int SceneFrames(int width, int height, int runs, string cacheDir)
    {
        var world = new World(11);
        world.Sprites = new ArtCatalog(AssetPaths.Art, world.Log);
        world.Network.Reachable = false;
        GameSetup.RegisterScenes(world);
        world.Scenes.LoadNow(SceneRegistry.MainMenu);
        using var host = new DesktopHost(world, new DesktopOptions
        {
            WindowWidth = width, WindowHeight = height, VSync = false, TargetFps = 0, Audio = false, PrewarmArt = false,
            ArtCacheDir = cacheDir, PicturesDir = Path.GetTempPath(), BackdropSprite = GameSetup.BackdropSprite,
        });
        const int block = 60;
        foreach (var index in Enumerable.Range(0, GameSetup.BuildList.Length))
        {
            Show(world, host, index);
            var drawn = new List<Renderer.Drawn>();
            Renderer.Recording = drawn;
            host.Frame();
            Renderer.Recording = null;
            if (world.Scenes.ActiveIndex != index) Show(world, host, index);
            var rt = Raylib.LoadRenderTexture(host.TargetWidth, host.TargetHeight);
            for (int i = 0; i < 20; i++) Bare(rt, drawn, host);

            Runs work = new(), step = new(), draw = new(), cpu = new(), bare = new(), ratio = new();
            for (int r = 0; r < runs; r++)
            {
                // host and bare frames in alternating blocks, so a busy machine weighs on both alike
                if (world.Scenes.ActiveIndex != index) Show(world, host, index);
                var w = new List<double>(); var s = new List<double>(); var d = new List<double>(); var c = new List<double>(); var b = new List<double>();
                // each host frame's quads are kept and the bare loop draws them frame for frame: a scene
                // that moves (a title sliding in, a splash moving on) covers the same pixels in both
                var frames = new List<List<Renderer.Drawn>>();
                for (int i = 0; i < block; i++)
                {
                    var rec = new List<Renderer.Drawn>(drawn.Count);
                    Renderer.Recording = rec;
                    double c0 = ThreadCpu.Milliseconds();
                    host.Frame();
                    c.Add(ThreadCpu.Milliseconds() - c0);
                    Renderer.Recording = null;
                    frames.Add(rec);
                    w.Add(host.LastFrameWorkMs); s.Add(host.LastStepMs); d.Add(host.LastDrawMs);
                }
                for (int i = 0; i < block; i++)
                {
                    var sw = Stopwatch.StartNew();
                    Bare(rt, frames[i], host);
                    b.Add(sw.Elapsed.TotalMilliseconds);
                }
                work.Add(Stats.Median(w)); step.Add(Stats.Median(s)); draw.Add(Stats.Median(d)); cpu.Add(Stats.Median(c)); bare.Add(Stats.Median(b));
                ratio.Add(Stats.Median(w) / Stats.Median(b));
            }
            Raylib.UnloadRenderTexture(rt);
            Console.WriteLine(string.Join('|', "SCENE", index, GameSetup.BuildList[index].name, host.TargetWidth, host.TargetHeight,
                work.Show(), step.Show(fmt: "0.000"), draw.Show(), cpu.Show(), bare.Show(), ratio.Show(), drawn.Count));
        }
        return 0;
    }

    static void Show(World world, DesktopHost host, int index)
    {
        world.Scenes.LoadNow(index);
        host.Textures.Prepare(host.SceneSpriteKeys());
        // past the scene's opening moves (the menu's title and buttons slide in for 1.4 s), so the frame
        // recorded for the bare loop covers the pixels the measured frames do
        float until = world.Time.time + 2f;
        for (int i = 0; i < 30 || (world.Time.time < until && i < 3000 && world.Scenes.ActiveIndex == index); i++) host.Frame();
        if (world.Scenes.ActiveIndex != index)
        {
            // a scene that moves on by itself (the splashes, loading) is caught at its start
            world.Scenes.LoadNow(index);
            host.Frame();
        }
    }

    /// <summary>The same quads and text, straight to raylib: clear, blend, draw, show.</summary>
    static void Bare(RenderTexture2D rt, List<Renderer.Drawn> drawn, DesktopHost host)
    {
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Raylib_cs.Color(255, 246, 233, 255));
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var q in drawn)
        {
            if (q.Text != null)
                Raylib.DrawTextPro(q.Font, q.Text, q.Tl, q.Origin, q.Angle, q.Px, 0, new Raylib_cs.Color((byte)(q.Color.r * 255), (byte)(q.Color.g * 255), (byte)(q.Color.b * 255), (byte)(q.Color.a * 255)));
            else Renderer.Quad(q.Texture, q.Tl, q.Bl, q.Br, q.Tr, q.U0, q.V0, q.U1, q.V1, q.Color);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, host.TargetWidth, -host.TargetHeight), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndDrawing();
    }

    /// <summary>A bare raylib window of the game's default size: one frame drawn, then the time since the process started.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare");
        int m = Raylib.GetCurrentMonitor();
        var (w, h) = Letterbox.DefaultWindow(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        Raylib.SetWindowSize(w, h);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(255, 246, 233, 255));
        Raylib.EndDrawing();
        Console.WriteLine("FIRST_FRAME " + (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
        return 0;
    }
}
