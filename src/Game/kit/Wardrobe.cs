using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>What a press of an item button did.</summary>
public enum WearResult { Nothing, PutOn, TookOff }

/// <summary>
/// Worn items: putting an item on its category's object, taking it off again with a second press
/// where the category allows it, and taking off what it excludes (coat and shirt, tie and bow tie).
/// It keeps, per worn object, the name of the item on it and whether the category was ever chosen,
/// and writes the session record as the items change. Categories that share an object (the girl's
/// long and short dresses) share one state. The controller plays its own sounds by the result.
/// </summary>
public sealed class Wardrobe
{
    readonly World _w;
    readonly IReadOnlyList<CategoryDef> _table;
    readonly Dictionary<string, string> _worn = new();
    readonly HashSet<string> _chosen = new();

    readonly bool _record;

    /// <summary>With <paramref name="record"/> false the session record is left alone (a match level
    /// copies a target and writes no look).</summary>
    public Wardrobe(World world, IReadOnlyList<CategoryDef> table, bool record = true)
    {
        _w = world;
        _table = table;
        _record = record;
    }

    /// <summary>Told after every put-on and take-off.</summary>
    public event Action Changed;

    /// <summary>The name of the item on the category's object; null when none.</summary>
    public string Worn(CategoryDef c) => _worn.TryGetValue(c.Object, out var s) ? s : null;

    /// <summary>The category was chosen at least once (taking the item off again does not clear it).</summary>
    public bool Chosen(CategoryDef c) => _chosen.Contains(c.Object);

    /// <summary>The worn sprite name an item button seeks at array index k: the row's name, and for
    /// indexed categories (the boy's shoes) "-" and k + 1 after it.</summary>
    public static string Sought(CategoryDef c, string buttonSprite, int k) =>
        c.IndexedNames ? c.Sought(buttonSprite) + "-" + (k + 1) : c.Sought(buttonSprite);

    /// <summary>Whether the worn item is the one this button shows.</summary>
    public bool IsWorn(CategoryDef c, string buttonSprite)
    {
        var worn = Worn(c);
        if (worn == null || buttonSprite == null) return false;
        var stem = c.Sought(buttonSprite);
        if (!c.IndexedNames) return worn == stem;
        return worn.Length > stem.Length + 1 && worn.StartsWith(stem + "-", StringComparison.Ordinal) && int.TryParse(worn.AsSpan(stem.Length + 1), out _);
    }

    /// <summary>
    /// The pressed item button, by its sprite name: for every array entry it seeks, take it off when it
    /// is worn and the category allows that; else put it on (sprite, renderer on, the position of its
    /// entry when there are positions), take off what the category excludes, record it and mark the
    /// category chosen. A button that seeks no entry does nothing.
    /// </summary>
    public WearResult Press(CategoryDef c, Sprite[] sprites, Vector2[] positions, string buttonSprite)
    {
        var result = WearResult.Nothing;
        if (sprites == null || buttonSprite == null) return result;
        for (int k = 0; k < sprites.Length; k++)
        {
            var sprite = sprites[k];
            if (sprite == null || sprite.name != Sought(c, buttonSprite, k)) continue;
            var item = Item(c);
            if (item == null) return result;
            if (c.TakeOff && Worn(c) == sprite.name)
            {
                TakeOff(c);
                result = WearResult.TookOff;
                continue;
            }
            item.sprite = sprite;
            item.enabled = true;
            if (positions != null)
            {
                if (k < positions.Length) item.transform.localPosition = new Vector3(positions[k], 0);
                else _w.Log.Error($"wardrobe: {c.Positions} has no entry {k}; '{c.Object}' stays where it is");
            }
            foreach (var id in c.Excludes)
                if (_table.FirstOrDefault(t => t.Id == id) is CategoryDef other) TakeOff(other);
            _worn[c.Object] = sprite.name;
            _chosen.Add(c.Object);
            if (_record) Session.Set(c.SessionField, sprite.name);
            result = WearResult.PutOn;
            Changed?.Invoke();
        }
        return result;
    }

    /// <summary>Hides the category's item and empties its record.</summary>
    public void TakeOff(CategoryDef c)
    {
        var item = Item(c);
        if (item != null) item.enabled = false;
        _worn.Remove(c.Object);
        if (_record) Session.Set(c.SessionField, null);
        Changed?.Invoke();
    }

    GameManager Session => GameManager.For(_w);

    SpriteRenderer Item(CategoryDef c)
    {
        var sr = _w.Get<SpriteRenderer>(c.Object);
        if (sr == null) _w.Log.Error($"wardrobe: no worn object '{c.Object}' for {c.Id}");
        return sr;
    }
}
