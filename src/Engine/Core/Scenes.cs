namespace SalonDay.Engine;

public sealed class Scene
{
    public readonly string name;
    public readonly int buildIndex;
    internal readonly List<GameObject> roots = new();
    public IReadOnlyList<GameObject> Roots => roots;
    public bool isLoaded { get; internal set; }
    public Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }
    public override string ToString() => $"Scene({buildIndex} {name})";
}

/// <summary>A build-list entry: fills a freshly created scene with its objects.</summary>
public delegate void SceneBuilder(World world, Scene scene);

/// <summary>
/// Scenes by build index. Loading happens at the end of the frame that asked for it: everything
/// of the old scene (with its timed sequences and tweens) goes, objects kept alive stay.
/// </summary>
public sealed class SceneManager
{
    readonly World _world;
    // a class per entry in a plain dictionary: a sorted one over tuples is compiled at start-up, every run
    sealed record Entry(string name, SceneBuilder build);
    readonly Dictionary<int, Entry> _buildList = new();
    public readonly Scene Persistent = new("DontDestroyOnLoad", -1) { isLoaded = true };
    Scene _active;
    Scene _loading;
    int? _pending;

    public SceneManager(World world) { _world = world; }

    public void Register(int index, string name, SceneBuilder build) => _buildList[index] = new Entry(name, build);

    /// <summary>The build list's entries, by build index (a host builds a scene aside with them to warm it).</summary>
    public IEnumerable<(int index, string name, SceneBuilder build)> BuildList
    {
        get
        {
            var indices = new int[_buildList.Count];
            _buildList.Keys.CopyTo(indices, 0);
            Array.Sort(indices);
            foreach (var i in indices) yield return (i, _buildList[i].name, _buildList[i].build);
        }
    }

    /// <summary>The game says which scene comes next (the loading screen knows it seconds ahead), so the
    /// host can make its art and code ready while the current scene shows.</summary>
    public void Expect(int index)
    {
        if (HasScene(index)) SceneExpected?.Invoke(index);
    }

    public event Action<int> SceneExpected;
    public int sceneCountInBuildSettings => _buildList.Count;
    public bool HasScene(int index) => _buildList.ContainsKey(index);
    public string NameOf(int index) => _buildList.TryGetValue(index, out var e) ? e.name : null;

    public Scene ActiveScene => _active;
    public int ActiveIndex => _active?.buildIndex ?? -1;

    /// <summary>The scene new objects go into: the one being built, else the active one
    /// (created empty on first use so objects always have a home).</summary>
    internal Scene ActiveSceneOrLoading => _loading ?? (_active ??= new Scene("Untitled", -2) { isLoaded = true });

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            if (_active != null) yield return _active;
            yield return Persistent;
        }
    }

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (!_buildList.ContainsKey(index)) { _world.Log.Error($"no scene with build index {index}"); return; }
        _pending = index;
    }

    public int? PendingLoad => _pending;

    internal void ProcessPendingLoad()
    {
        if (_pending is not int index) return;
        _pending = null;
        LoadNow(index);
    }

    /// <summary>Replaces the current scene at once (used at start-up and by the frame's end).</summary>
    public void LoadNow(int index)
    {
        if (!_buildList.TryGetValue(index, out var entry)) { _world.Log.Error($"no scene with build index {index}"); return; }
        if (_active != null)
        {
            foreach (var r in _active.roots.ToArray()) _world.DestroyNow(r);
            _active.isLoaded = false;
        }
        _world.Input.ReleaseCapture();
        _world.UI.currentSelectedGameObject = null;
        var scene = new Scene(entry.name, index);
        _loading = scene;
        _active = scene;
        try
        {
            _world.Build(() =>
            {
                try { entry.build(_world, scene); }
                catch (Exception e) { _world.Log.Error($"building scene {index} '{entry.name}' failed: {e.GetType().Name}: {e.Message}"); }
            });
        }
        finally { _loading = null; }
        scene.isLoaded = true;
        _world.Log.Info($"scene {index} '{entry.name}' loaded");
        SceneLoaded?.Invoke(scene);
    }

    public event Action<Scene> SceneLoaded;

    internal void MoveToPersistent(GameObject root)
    {
        if (root.scene == Persistent) return;
        root.DetachFromOwner();
        root.AttachAsRoot(Persistent);
    }
}
