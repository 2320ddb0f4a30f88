namespace SalonDay.Game;

/// <summary>
/// A look: the sprite name chosen in each category (empty or absent: nothing chosen). The one mapping
/// to and from the session record: a category's free-style look lives in its session field, a level's
/// target in its target field.
/// </summary>
public sealed class Look
{
    readonly Dictionary<string, string> _names = new();

    /// <summary>The sprite name of the category, or null.</summary>
    public string this[CategoryDef c]
    {
        get => _names.TryGetValue(c.Id, out var n) ? n : null;
        set { if (string.IsNullOrEmpty(value)) _names.Remove(c.Id); else _names[c.Id] = value; }
    }

    public IEnumerable<(CategoryDef category, string name)> Parts =>
        _names.Select(kv => (Categories.ById(kv.Key), kv.Value));

    /// <summary>The free-style look held in the session fields of <paramref name="categories"/>.</summary>
    public static Look FromSession(GameManager gm, IEnumerable<CategoryDef> categories)
    {
        var look = new Look();
        foreach (var c in categories) if (c.SessionField != null) look[c] = gm.Get(c.SessionField);
        return look;
    }

    /// <summary>A level's target held in the target fields of <paramref name="categories"/>.</summary>
    public static Look FromTarget(GameManager gm, IEnumerable<CategoryDef> categories)
    {
        var look = new Look();
        foreach (var c in categories) if (c.TargetField != null) look[c] = gm.Get(c.TargetField);
        return look;
    }

    /// <summary>Writes the look into the session fields of <paramref name="categories"/> (a part not
    /// chosen empties its field).</summary>
    public void ToSession(GameManager gm, IEnumerable<CategoryDef> categories) => Write(gm, categories, c => c.SessionField);

    /// <summary>Writes the look as a level's target (a level button copying its preview).</summary>
    public void ToTarget(GameManager gm, IEnumerable<CategoryDef> categories) => Write(gm, categories, c => c.TargetField);

    // categories that share a field (long and short dresses) write it once, with whichever holds a name
    void Write(GameManager gm, IEnumerable<CategoryDef> categories, Func<CategoryDef, string> field)
    {
        foreach (var g in categories.Where(c => field(c) != null).GroupBy(field))
            gm.Set(g.Key, g.Select(c => this[c]).FirstOrDefault(n => n != null));
    }

    /// <summary>A level's target from the catalogue (target field to sprite name).</summary>
    public static Look OfLevel(LevelDef level, IEnumerable<CategoryDef> categories)
    {
        var look = new Look();
        foreach (var c in categories)
            if (c.TargetField != null && level.Target.TryGetValue(c.TargetField, out var n)) look[c] = n;
        return look;
    }
}
