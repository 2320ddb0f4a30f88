using System.Collections;
using System.Numerics;
using System.Reflection;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// What the girl's and the boy's dress-up controllers share, driven by their category table: a
/// category button opens its panel and frames the character; an item button puts its item on or
/// takes it off (the <see cref="Wardrobe"/>); locked items are restored from the store and unlocked
/// by a rewarded video; the reward brings "Next" in once; Next marks the activity done. The named
/// operations of each controller are one-line entries into this.
/// </summary>
public abstract class DressupScript : SceneScript
{
    /// <summary>Where "Next" comes to rest (local), and how long the framing takes.</summary>
    public static readonly Vector2 NextShown = new(2.53f, 2.91f);
    public const float FramingTime = 0.5f;

    /// <summary>The scene's categories, in the order of its panels.</summary>
    protected abstract CategoryDef[] Table { get; }
    /// <summary>The object the framing moves and scales ("Girl", "Boy").</summary>
    protected abstract string Character { get; }
    /// <summary>The store flag Next writes.</summary>
    protected abstract string DoneKey { get; }
    /// <summary>Whether the look is complete enough for the reward.</summary>
    protected abstract bool Complete();

    Wardrobe _wardrobe;
    bool main_bool;

    public Wardrobe Wardrobe => _wardrobe ??= new Wardrobe(World, Table);

    /// <summary>Told when a panel opens (the scene marks its category button).</summary>
    public event Action<CategoryDef> Opened;

    protected bool Chosen(CategoryDef c) => Wardrobe.Chosen(c);

    /// <summary>The reward has run: "Next" is in.</summary>
    public bool Rewarded => main_bool;

    protected override void Start()
    {
        foreach (var c in Table) RewardedUnlock.RestoreAll(World, Panel(c), c);
    }

    protected override void Update()
    {
        if (main_bool || !Complete()) return;
        main_bool = true;
        SlideTo("Next", NextShown);
        win_sound();
        ConfettiBurst(1.5f);
    }

    /// <summary>Opens the category's panel, closes the others and frames the character.</summary>
    protected void Open(CategoryDef c)
    {
        if (c.OpenSound != null) Play(c.OpenSound); else button_sound();
        foreach (var other in Table)
            if (other.Panel != c.Panel) Panel(other)?.SetActive(false);
        Panel(c)?.SetActive(true);
        Opened?.Invoke(c);
        var who = Named(Character);
        if (who == null || c.Framing is not Vector2 at) return;
        World.Tweens.MoveLocal(who, new Vector3(at, 0), FramingTime).SetEase(Ease.Linear);
        World.Tweens.Scale(who, new Vector3(c.FramingScale, c.FramingScale, 1), FramingTime).SetEase(Ease.Linear);
    }

    /// <summary>The pressed item (the currently selected control) goes on or comes off.</summary>
    protected void Choose(CategoryDef c)
    {
        button_sound();
        var name = CategoryPanels.SpriteName(World.UI.currentSelectedGameObject);
        if (Wardrobe.Press(c, Field<Sprite[]>(c.Array), Field<Vector2[]>(c.Positions), name) != WearResult.PutOn) return;
        win_sound();
        // the sparkles burst over the item, wherever the framing has put it
        var fx = World.Find(Sparkles);
        var item = Renderer(c.Object);
        if (fx != null && item != null) fx.transform.position = new Vector3(item.bounds.Center, 0);
        Play(Sparkles);
    }

    /// <summary>Every lock overlay: a rewarded video for the pressed lock's item.</summary>
    public void ShowRewardedVideo()
    {
        var overlay = World.UI.currentSelectedGameObject;
        for (var t = overlay?.transform; t != null; t = t.parent)
            if (Array.Find(Table, c => c.Panel == t.gameObject.name) is CategoryDef c)
            {
                RewardedUnlock.Request(World, c, Thanks);
                return;
            }
        World.Log.Error($"{GetType().Name}: a video was asked for with no lock of its panels selected");
    }

    /// <summary>A thank-you chime when a video has unlocked an item.</summary>
    void Thanks(GameObject item) => win_sound();

    public IEnumerator next()
    {
        // a quick second tap (or Back right after) must not start a second leaving
        if (_leaving) yield break;
        _leaving = true;
        button_sound();
        yield return new WaitForSeconds(0.2f);
        World.Store.SetInt(DoneKey, 1);
        GameManager.For(World).scene_name = "selection";
        World.Scenes.LoadScene(3);
    }

    /// <summary>Back to activity selection, nothing marked done.</summary>
    public IEnumerator back()
    {
        if (_leaving) yield break;
        _leaving = true;
        button_sound();
        yield return new WaitForSeconds(0.2f);
        GameManager.For(World).scene_name = "selection";
        World.Scenes.LoadScene(3);
    }

    /// <summary>The window's back key: closes an advert on top first (a video closed early pays
    /// nothing), else leaves like the back button.</summary>
    public void Back()
    {
        if (!AdOverlay.TakeBackKey(World)) StartCoroutine(back());
    }

    bool _leaving;

    /// <summary>The panel object held in the controller's field of the panel's name.</summary>
    public GameObject Panel(CategoryDef c) => Field<GameObject>(c.Panel);

    static readonly Dictionary<(Type, string), FieldInfo> _fields = new();

    FieldInfo FieldInfoOf(string name)
    {
        var key = (GetType(), name);
        FieldInfo f;
        lock (_fields)
            if (!_fields.TryGetValue(key, out f)) _fields[key] = f = GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (f == null) World.Log.Error($"{GetType().Name} has no field '{name}'");
        return f;
    }

    /// <summary>The controller's public field of that name, as the scene filled it.</summary>
    public T Field<T>(string name) where T : class => name == null ? null : FieldInfoOf(name)?.GetValue(this) as T;

    /// <summary>Fills the public field of that name, as a scene editor would.</summary>
    public void SetField(string name, object value)
    {
        if (name != null) FieldInfoOf(name)?.SetValue(this, value);
    }
}
