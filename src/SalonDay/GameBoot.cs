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
    RotatingLogFile _logFile;
    DataFolderLock _lock;

    public Func<string, float[]> ClipSamples => Clips.Samples;
    public IEnumerable<int> SceneIndices => Enumerable.Range(0, 1000).Where(World.Scenes.HasScene);

    GameBoot(World world, string dataDir, string picturesDir)
    {
        World = world; DataDir = dataDir; PicturesDir = picturesDir;
        Clips = new SoundBankClips(world.Log);
    }

    /// <summary>Wires a world for a run. Throws <see cref="DataFolderInUseException"/> when another
    /// copy of the game owns the data folder.</summary>
    public static GameBoot Create(LaunchOptions options, TextWriter err) => Create(options, err, TakeFolder(options));

    /// <summary>The data folder, taken for this run (the first step of <see cref="Create"/>, which may
    /// then go on on another thread). Throws <see cref="DataFolderInUseException"/>.</summary>
    public static Folder TakeFolder(LaunchOptions options)
    {
        var folderLock = DataFolderLock.Take(options.ResolvedDataDir, out var problem);
        return new Folder(folderLock, problem);
    }

    public sealed record Folder(DataFolderLock Lock, string Problem);

    public static GameBoot Create(LaunchOptions options, TextWriter err, Folder folder)
    {
        int seed = options.Seed ?? Environment.TickCount;
        var dataDir = options.ResolvedDataDir;
        var folderLock = folder.Lock;
        var lockProblem = folder.Problem;
        var world = new World(seed);
        var boot = new GameBoot(world, dataDir, options.ResolvedPicturesDir) { _lock = folderLock };
        var log = world.Log;
        log.Sinks.Add((level, text) =>
        {
            lock (err) err.WriteLine($"{Level(level)}: {text}");
        });
        boot.OpenLogFile(options);
        if (lockProblem != null) log.Warning(lockProblem);
        if (options.FrameLogPath != null)
        {
            try { world.FrameLog = FrameLog.Open(options.FrameLogPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Error($"--frame-log {options.FrameLogPath}: cannot write it ({e.Message}); running without a frame log");
            }
        }
        log.Info($"seed {seed.ToString(CultureInfo.InvariantCulture)}{(options.Seed == null ? " (from the clock)" : "")}");

        var store = new FileStore(Path.Combine(boot.DataDir, "progress.store"), log);
        // the folder is ours alone, so any temp file in it is left from a run that was killed mid-write
        if (folderLock != null) store.RemoveStaleTemps();
        world.Store = store;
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
            _logFile = new RotatingLogFile(path);
            _logFile.WriteLine($"---- run started {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            World.Log.Warning($"cannot write the log file '{path}': {e.Message}; logging to stderr only");
            return;
        }
        var file = _logFile;
        World.Log.Sinks.Add((level, text) => file.WriteLine($"{Level(level)}: {text}"));
    }

    public void Dispose()
    {
        World.FrameLog?.Dispose();
        World.FrameLog = null;
        // a write that failed (a full disk) gets one more try before the run ends
        if (World.Store is FileStore fs && !fs.Flush())
            World.Log.Error($"progress store: the last changes could not be written to '{fs.FilePath}' and are lost when the game ends");
        _logFile?.Dispose();
        _logFile = null;
        _lock?.Dispose();
        _lock = null;
    }
}
