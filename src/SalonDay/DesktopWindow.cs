using System.Numerics;
using SalonDay.Desktop;
using SalonDay.Engine;

namespace SalonDay;

/// <summary>The real window. Kept apart so a headless run never loads the window's libraries.</summary>
public static class DesktopWindow
{
    public static IWindowHost Create(World world, LaunchOptions options, Func<string, float[]> clipSamples) =>
        new Window(new DesktopHost(world, new DesktopOptions
        {
            PicturesDir = options.ResolvedPicturesDir,
            DataDir = options.ResolvedDataDir,
            ClipSamples = clipSamples,
            VSync = !options.Uncapped,
            TargetFps = options.Uncapped ? 0 : 60,
            BackdropSprite = SalonDay.Game.GameSetup.BackdropSprite,
        }));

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
