using System.Numerics;
using SalonDay.Desktop;
using SalonDay.Engine;

namespace SalonDay;

/// <summary>The real window. Kept apart so a headless run never loads the window's libraries.</summary>
public static class DesktopWindow
{
    public static IWindowHost Create(World world, LaunchOptions options, Func<string, float[]> clipSamples) =>
        Create(world, options, clipSamples, null);

    static IWindowHost Create(World world, LaunchOptions options, Func<string, float[]> clipSamples, DesktopHost.OpenedWindow opened)
    {
        var o = Options(options);
        o.ClipSamples = clipSamples;
        var host = new DesktopHost(world, o, opened);
        // with a sound device, every clip is rendered ahead, off the window's thread
        if (host.Audio.Ready && world.Audio.Clips is SoundBankClips bank) bank.PrerenderAll();
        return new Window(host);
    }

    static DesktopOptions Options(LaunchOptions options) => new()
    {
        PicturesDir = options.ResolvedPicturesDir,
        DataDir = options.ResolvedDataDir,
        VSync = !options.Uncapped,
        TargetFps = options.Uncapped ? 0 : 60,
        BackdropSprite = SalonDay.Game.GameSetup.BackdropSprite,
    };

    /// <summary>Opens the window on this thread while <paramref name="wire"/> makes the game on another:
    /// the two take about as long, so the first frame comes sooner. Throws what opening the window
    /// threw (after disposing what was wired), or <see cref="WiringFailedException"/>.</summary>
    public static IWindowHost OpenWhileWiring(LaunchOptions options, Func<GameBoot> wire, out GameBoot boot)
    {
        var wiring = Task.Run(wire);
        // once the game is wired and the window's size is known, the first scene's art is read ahead
        var scale = new TaskCompletionSource<float>(TaskCreationOptions.RunContinuationsAsynchronously);
        var preload = wiring.ContinueWith(t =>
        {
            try
            {
                if (!t.IsCompletedSuccessfully || !scale.Task.Wait(5000)) return null;
                return DesktopHost.PreloadShown(t.Result.World, Options(options), scale.Task.Result);
            }
            catch (AggregateException) { return null; } // no size was known
            catch (Exception e)
            {
                t.Result.World.Log.Warning($"the first scene's art could not be read ahead ({e.Message}); it is made as the window opens");
                return null;
            }
        }, TaskScheduler.Default);
        DesktopHost.OpenedWindow opened;
        try { opened = DesktopHost.Open(Options(options), s => scale.TrySetResult(s)); }
        catch
        {
            scale.TrySetCanceled();
            boot = null;
            try { wiring.GetAwaiter().GetResult().Dispose(); } catch (Exception) { } // its own failure is second to the window's
            throw;
        }
        try { boot = wiring.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            opened.Close();
            throw new WiringFailedException(e);
        }
        scale.TrySetCanceled(); // no size was known: nothing is read ahead
        opened.Preload = preload;
        return Create(boot.World, options, boot.ClipSamples, opened);
    }

    sealed class Window : IWindowHost
    {
        readonly DesktopHost _host;
        public Window(DesktopHost host) { _host = host; }
        public World World => _host.World;
        public void Frame() => _host.Frame();
        public void SetPointer(Vector2 world, bool held) => _host.SetPointer(world, held);
        public bool Shot(string path, out string error) => _host.Shot(path, out error);
        public bool CloseRequested => _host.CloseRequested;
        public void Run() => _host.Run();
        public void Dispose() => _host.Dispose();
    }
}

/// <summary>Making the game failed while its window opened; the window is closed again.</summary>
public sealed class WiringFailedException : Exception
{
    public WiringFailedException(Exception inner) : base(inner.Message, inner) { }
}
