using System.Collections.Concurrent;
using SalonDay.Desktop.Art;
using SalonDay.Engine;

namespace SalonDay.Desktop;

/// <summary>
/// Builds a scene aside, in a world of its own on a thread of its own, and hands back the art keys
/// it uses: the host then has that art made while the current scene still shows, and the build's
/// code is compiled by the time the scene is built for real. Nothing of the aside world reaches the
/// game: it has its own store, log, clock and sprite catalogue.
/// </summary>
public sealed class SceneWarmer : IDisposable
{
    readonly World _source;
    readonly string _artRoot;
    readonly BlockingCollection<int> _asked = new();
    readonly ConcurrentQueue<(int index, List<string> keys, string error)> _ready = new();
    readonly Func<World, List<string>> _keysOf;
    Thread _thread;
    ArtCatalog _catalog;

    /// <param name="keysOf">The art keys of a world's loaded scenes (called on the warm thread).</param>
    public SceneWarmer(World source, string artRoot, Func<World, List<string>> keysOf)
    {
        _source = source; _artRoot = artRoot; _keysOf = keysOf;
    }

    /// <summary>The catalogue the aside worlds use (made on the warm thread, only touched there).</summary>
    public ArtCatalog Catalog => _catalog;

    public void Ask(int index)
    {
        if (_asked.IsAddingCompleted) return;
        if (_thread == null)
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = "scene warm-up", Priority = ThreadPriority.BelowNormal };
            _thread.Start();
        }
        _asked.Add(index);
    }

    /// <summary>A warmed scene's art keys, when one is done (call on the window's thread); the error
    /// says why a scene could not be built aside (its keys are then empty).</summary>
    public bool TryTake(out int index, out List<string> keys, out string error)
    {
        if (_ready.TryDequeue(out var r)) { (index, keys, error) = r; return true; }
        index = -1; keys = null; error = null;
        return false;
    }

    void Loop()
    {
        foreach (var index in _asked.GetConsumingEnumerable())
        {
            try
            {
                var log = new DebugLog();
                _catalog ??= new ArtCatalog(_artRoot, log);
                var aside = new World(1, log) { Sprites = _catalog };
                aside.Audio.Clips = _source.Audio.Clips;
                aside.Network.Reachable = false;
                foreach (var (i, name, build) in _source.Scenes.BuildList) aside.Scenes.Register(i, name, build);
                aside.Scenes.LoadNow(index);
                // a few frames, so Start and the first updates are compiled too
                for (int f = 0; f < 3; f++) aside.Step(1f / 60f);
                _ready.Enqueue((index, _keysOf(aside), null));
            }
            catch (Exception e)
            {
                // a scene that cannot be built aside is only not warmed; the real build reports its own faults
                _ready.Enqueue((index, new List<string>(), $"{e.GetType().Name}: {e.Message}"));
            }
        }
    }

    public void Dispose()
    {
        _asked.CompleteAdding();
        _thread?.Join(2000);
    }
}
