namespace SalonDay.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log: kept in memory (tests, dumps) and passed on to sinks (stderr, a file).
/// Each line is kept once, and a text that comes again (a scene loaded for the hundredth time)
/// shares the first one's string, so a long run grows by a few bytes a line.</summary>
public sealed class DebugLog
{
    const int PoolLimit = 4096;
    readonly List<(LogLevel level, string text)> _entries = new();
    readonly Dictionary<string, string> _pool = new(StringComparer.Ordinal);
    public readonly List<Action<LogLevel, string>> Sinks = new();
    readonly object _lock = new();

    /// <summary>Every line written, in order, as the game wrote it.</summary>
    public IReadOnlyList<string> Lines { get { lock (_lock) return _entries.Select(e => e.text).ToArray(); } }
    public IReadOnlyList<(LogLevel level, string text)> Entries { get { lock (_lock) return _entries.ToArray(); } }
    public int Count { get { lock (_lock) return _entries.Count; } }

    public void Write(LogLevel level, string text)
    {
        text ??= "";
        lock (_lock)
        {
            if (_pool.TryGetValue(text, out var same)) text = same;
            else if (_pool.Count < PoolLimit) _pool[text] = text;
            _entries.Add((level, text));
        }
        // one line at a time through the sinks: worker threads (art, the first scene's build) log too
        lock (_sinkLock)
            foreach (var s in Sinks.ToArray())
            {
                try { s(level, text); } catch { /* a broken sink must not stop the game */ }
            }
    }

    readonly object _sinkLock = new();

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    public bool Contains(string text) { lock (_lock) return _entries.Exists(e => e.text == text); }
    public IEnumerable<string> Errors { get { lock (_lock) return _entries.Where(e => e.level == LogLevel.Error).Select(e => e.text).ToArray(); } }
}

/// <summary>The one random source of a world. Ranges follow the usual game convention:
/// integers exclude the maximum, floats include it.</summary>
public sealed class GameRandom
{
    Random _r;
    public int Seed { get; private set; }
    public GameRandom(int seed) { Reseed(seed); }
    public void Reseed(int seed) { Seed = seed; _r = new Random(seed); }
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _r.Next(minInclusive, maxExclusive);
    public float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);
    public float value => (float)_r.NextDouble();
}

/// <summary>Opens outside links. Only http and https addresses are ever passed on.</summary>
public interface IUrlOpener { bool Open(string url); }

public static class UrlPolicy
{
    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(u.Host);
}

/// <summary>Base for openers: checks the address, then hands it to <see cref="Launch"/>.</summary>
public abstract class UrlOpenerBase : IUrlOpener
{
    protected readonly DebugLog Log;
    protected UrlOpenerBase(DebugLog log) { Log = log; }
    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) { Log.Error($"refused to open '{url}': only http and https links are opened"); return false; }
        try { return Launch(url); }
        catch (Exception e) { Log.Error($"could not open '{url}': {e.Message}"); return false; }
    }
    protected abstract bool Launch(string url);
}

/// <summary>Headless opener: remembers what would have been opened.</summary>
public sealed class RecordingUrlOpener : UrlOpenerBase
{
    public readonly List<string> Opened = new();
    public RecordingUrlOpener(DebugLog log) : base(log) { }
    protected override bool Launch(string url) { Opened.Add(url); Log.Info($"open url {url}"); return true; }
}

/// <summary>Internet reachability as the game sees it.</summary>
public sealed class Reachability
{
    public bool Reachable = true;
}

/// <summary>Captures the presented frame and saves it as a picture; the outcome comes as an event
/// with the saved file's path or the reason it failed. The game goes on either way.</summary>
public interface IGallerySaver
{
    void CaptureAndSave();
    event Action<string> Saved;
    event Action<string> Failed;
}

/// <summary>Without a window there is no frame to capture: every request fails, politely.</summary>
public sealed class NoGallerySaver : IGallerySaver
{
    public event Action<string> Saved { add { } remove { } }
    public event Action<string> Failed;
    public void CaptureAndSave() => Failed?.Invoke("no window to capture");
}
