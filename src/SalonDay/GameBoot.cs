using System.Globalization;
using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using SalonDay.Game;

namespace SalonDay;

/// <summary>A world wired with the game's services for one run: store, art, sounds, log sinks, build list.</summary>
public sealed class GameBoot : IDisposable
{
    public readonly World World;
    public readonly string DataDir;
    public readonly string PicturesDir;
    public readonly SoundBankClips Clips;
    StreamWriter _logFile;
    readonly object _logLock = new();

    public Func<string, float[]> ClipSamples => Clips.Samples;
    public IEnumerable<int> SceneIndices => Enumerable.Range(0, 1000).Where(World.Scenes.HasScene);

    GameBoot(World world, string dataDir, string picturesDir)
    {
        World = world; DataDir = dataDir; PicturesDir = picturesDir;
        Clips = new SoundBankClips(world.Log);
    }

    public static GameBoot Create(LaunchOptions options, TextWriter err)
    {
        int seed = options.Seed ?? Environment.TickCount;
        var world = new World(seed);
        var boot = new GameBoot(world, options.ResolvedDataDir, options.ResolvedPicturesDir);
        var log = world.Log;
        log.Sinks.Add((level, text) =>
        {
            lock (err) err.WriteLine($"{Level(level)}: {text}");
        });
        boot.OpenLogFile(options);
        log.Info($"seed {seed.ToString(CultureInfo.InvariantCulture)}{(options.Seed == null ? " (from the clock)" : "")}");

        world.Store = new FileStore(Path.Combine(boot.DataDir, "progress.store"), log);
        world.Sprites = new ArtCatalog(AssetPaths.Art, log);
        world.Audio.Clips = boot.Clips;
        world.Network.Reachable = !options.Offline;
        GameSetup.RegisterScenes(world);
        return boot;
    }

    static string Level(LogLevel l) => l switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };

    void OpenLogFile(LaunchOptions options)
    {
        var path = Path.Combine(DataDir, "salonday.log");
        try
        {
            Directory.CreateDirectory(DataDir);
            var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _logFile = new StreamWriter(fs) { AutoFlush = true };
            _logFile.WriteLine($"---- run started {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        }
        catch (Exception e)
        {
            World.Log.Warning($"cannot write the log file '{path}': {e.Message}; logging to stderr only");
            return;
        }
        World.Log.Sinks.Add((level, text) =>
        {
            lock (_logLock) _logFile?.WriteLine($"{Level(level)}: {text}");
        });
    }

    public void Dispose()
    {
        lock (_logLock)
        {
            _logFile?.Dispose();
            _logFile = null;
        }
    }
}
