using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>The session record: carries the player's choices from scene to scene; never saved.
/// One per running world, created on first use.</summary>
public sealed class GameManager
{
    // target look of the chosen match level
    public string lens, eye_brow, lips, blushon, eye_shade, eye_lash;
    public string glasses, hair, shoes, dress;
    public string level_no;
    // free-style look of the girl
    public string girl_blushon, girl_lips, girl_lens, girl_eyebrow, girl_eyeshade, girl_eyelash;
    public string girl_hair, girl_dress, girl_shoes, girl_glasses;
    // free-style look of the boy
    public string boy_coat, boy_shirt, boy_pent, boy_shoes, boy_tie, boy_bow, boy_glasses, boy_eyebrow, boy_hair;
    /// <summary>Key of the scene the loading scene goes to next.</summary>
    public string scene_name;

    public static GameManager For(World world)
    {
        if (!world.Singletons.TryGetValue(typeof(GameManager), out var o))
            world.Singletons[typeof(GameManager)] = o = new GameManager();
        return (GameManager)o;
    }

    /// <summary>Field names, for the driver and the state dump.</summary>
    public static readonly string[] Fields = typeof(GameManager).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
        .Where(f => f.FieldType == typeof(string)).Select(f => f.Name).ToArray();

    public string Get(string field) => Fields.Contains(field) ? (string)typeof(GameManager).GetField(field)!.GetValue(this) : null;

    public bool Set(string field, string value)
    {
        if (!Fields.Contains(field)) return false;
        var f = typeof(GameManager).GetField(field)!;
        f.SetValue(this, value);
        return true;
    }
}

/// <summary>A counter that outlives scene changes (the cross-promotion panel counts in it).</summary>
public sealed class ShowManager
{
    public int counter;

    public static ShowManager For(World world)
    {
        if (!world.Singletons.TryGetValue(typeof(ShowManager), out var o))
            world.Singletons[typeof(ShowManager)] = o = new ShowManager();
        return (ShowManager)o;
    }
}

/// <summary>
/// Base for a component of which one instance lives for the whole run: the first to wake keeps
/// its object alive across scene loads; a later copy destroys its own object.
/// </summary>
public abstract class PersistentSingleton<T> : Behaviour where T : PersistentSingleton<T>
{
    static T Stored(World w) => w.Singletons.TryGetValue(typeof(T), out var o) && o is T t && !t.IsDestroyed ? t : null;

    /// <summary>The live instance, without creating one.</summary>
    public static T Existing(World world) => Stored(world);

    public static T InstanceIn(World world)
    {
        var t = Stored(world);
        if (t != null) return t;
        t = world.FindObjectOfType<T>();
        if (t == null)
        {
            var go = new GameObject(world, typeof(T).Name);
            // adding wakes it, and waking stores it
            t = (T)go.AddComponent(typeof(T));
        }
        world.Singletons[typeof(T)] = t;
        return t;
    }

    protected override void Awake()
    {
        var stored = Stored(World);
        // Instance may have stored this one before it woke (added inside a scene build)
        if (stored == null || stored == this)
        {
            World.Singletons[typeof(T)] = this;
            World.DontDestroyOnLoad(gameObject);
        }
        else
        {
            Destroy(gameObject);
            return;
        }
        OnSingletonAwake();
    }

    /// <summary>Awake of the one instance that stays.</summary>
    protected virtual void OnSingletonAwake() { }
}
