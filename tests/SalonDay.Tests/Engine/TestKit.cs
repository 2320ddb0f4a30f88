using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Tests.Engine;

/// <summary>A fresh world on a headless host; every engine test starts from one.</summary>
sealed class Rig
{
    public readonly World World;
    public readonly HeadlessHost Host;

    public Rig(int seed = 1)
    {
        World = new World(seed);
        Host = new HeadlessHost(World);
    }

    public int Frame => World.Time.frameCount;

    public GameObject Make(string name, Vector2 at = default, Transform parent = null)
    {
        var go = new GameObject(World, name, parent);
        go.transform.localPosition = new Vector3(at, 0);
        return go;
    }

    /// <summary>Registers a one-scene build list entry and loads it now.</summary>
    public Scene Load(string sceneName, Action<World> build, int index = 0)
    {
        World.Scenes.Register(index, sceneName, (w, s) => build(w));
        World.Scenes.LoadNow(index);
        return World.Scenes.ActiveScene;
    }

    public IEnumerable<string> Errors => World.Log.Errors;
}

/// <summary>The world's shared record of lifecycle calls, "Object:call" per entry.</summary>
sealed class Journal : List<string>
{
    public static Journal Of(World w)
    {
        if (!w.Singletons.TryGetValue(typeof(Journal), out var j)) w.Singletons[typeof(Journal)] = j = new Journal();
        return (Journal)j;
    }

    /// <summary>Entries written since the last call.</summary>
    public List<string> Take() { var r = new List<string>(this); Clear(); return r; }
}

/// <summary>Writes every lifecycle call into the world's journal. It finds the journal through the
/// world, so even an Awake that runs inside AddComponent is recorded.</summary>
class Probe : Behaviour
{
    void Note(string what) => Journal.Of(World).Add($"{name}:{what}");

    protected override void Awake() => Note("awake");
    protected override void OnEnable() => Note("enable");
    protected override void Start() => Note("start");
    protected override void Update() => Note($"update{World.Time.frameCount}");
    protected override void LateUpdate() => Note($"late{World.Time.frameCount}");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
}

/// <summary>A behaviour that only hosts timed sequences and scheduled calls.</summary>
class Runner : Behaviour
{
    public readonly List<int> pings = new();
    public int ticks;

    public void Ping() => pings.Add(World.Time.frameCount);

    /// <summary>Counts every frame it is resumed.</summary>
    public IEnumerator Ticker()
    {
        while (true) { ticks++; yield return null; }
    }
}
