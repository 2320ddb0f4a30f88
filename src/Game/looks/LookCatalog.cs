/*
 * Turns the look JSON files into an in-memory catalogue, queried by category or as a list of
 * levels. For hands out one shared instance per world and calls Load when there is none yet. Load
 * feeds each file to Read, which passes its two sections to ReadCategories and ReadLevels;
 * ReadItem, Text and Point check the single entries. All files fill the same two collections, so
 * the first file to define a category or a level name wins. Rejected entries go to the log, so a
 * list can be shorter than its file.
 */
using System.Numerics;
using System.Text.Json;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>One item of a category: the item button's sprite (its base name is the item's identity),
/// the sprite put on the character, the tool sprite (lipsticks), where the worn object goes, where its
/// image sits in a match target pop-up, and whether a video must unlock it.</summary>
public sealed record LookItem(string Name, string Button, string Worn, string Tool, Vector2? Pos, Vector2? MatchPos, Vector2? MatchScale,
    bool Locked, string File)
{
    /// <summary>The base name of a sprite key ("makeup/btn_lips/3" is "3").</summary>
    public static string BaseName(string key) => key == null ? null : key[(key.LastIndexOf('/') + 1)..];

    /// <summary>The name the worn sprite carries.</summary>
    public string WornName => BaseName(Worn);
}

/// <summary>
/// The items of every category and the match levels, read once per world from the "categories" and the
/// "levels" of the JSON files of Assets/looks/. Entries refer to art keys and item names only. A bad
/// file or entry is logged and skipped; the rest of the catalogue stays usable.
/// </summary>
public sealed class LookCatalog
{
    /// <summary>
    /// Keyed by category id. Only ids known to Categories get in, and item names are unique within
    /// a list, compared with case.
    /// </summary>
    readonly Dictionary<string, List<LookItem>> _items = new();
    readonly List<LevelDef> _levels = new();

    /// <summary>The match levels, in file order.</summary>
    public IReadOnlyList<LevelDef> Levels => _levels;

    public IReadOnlyList<LookItem> Items(CategoryDef c) => Items(c.Id);

    /// <summary>
    /// A category that no file supplied gives an empty list, not null, so callers can loop without
    /// a check.
    /// </summary>
    public IReadOnlyList<LookItem> Items(string categoryId) =>
        _items.TryGetValue(categoryId, out var l) ? l : (IReadOnlyList<LookItem>)Array.Empty<LookItem>();

    public IReadOnlyCollection<string> CategoryIds => _items.Keys;

    public static string Folder => Path.Combine(AssetFolder.Root, "looks");

    /// <summary>The world's catalogue, read on first use.</summary>
    public static LookCatalog For(World world)
    {
        // The stored instance is returned without looking at the disk, so files edited after the
        // first call are not seen through this world. An empty catalogue from a missing folder is
        // kept in the same way.
        if (world.Singletons.TryGetValue(typeof(LookCatalog), out var o)) return (LookCatalog)o;
        var c = Load(Folder, world.Log);
        world.Singletons[typeof(LookCatalog)] = c;
        return c;
    }

    /// <summary>Reads every *.json of the folder, in name order; never throws.</summary>
    public static LookCatalog Load(string folder, DebugLog log)
    {
        var cat = new LookCatalog();
        if (!Directory.Exists(folder)) { log.Error($"looks: no catalogue folder '{folder}'"); return cat; }
        // The order decides which duplicate wins and how levels are numbered, so it is ordinal and
        // the same under every culture: "10.json" is read before "2.json".
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal)) cat.Read(file, log);
        return cat;
    }

    void Read(string path, DebugLog log)
    {
        var file = Path.GetFileName(path);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (Exception e) { log.Error($"looks: '{file}' is unreadable ({e.Message}); skipped"); return; }
        // The document's memory is released at the end of this block. The readers may keep strings
        // and numbers taken from it, but no JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { log.Error($"looks: '{file}' does not hold an object; skipped"); return; }
            if (root.TryGetProperty("categories", out var cats)) ReadCategories(cats, file, log);
            if (root.TryGetProperty("levels", out var levels)) ReadLevels(levels, file, log);
        }
    }

    void ReadCategories(JsonElement cats, string file, DebugLog log)
    {
        if (cats.ValueKind != JsonValueKind.Object) { log.Error($"looks: '{file}': \"categories\" is not an object"); return; }
        foreach (var cat in cats.EnumerateObject())
        {
            var where = $"'{file}' category \"{cat.Name}\"";
            if (Categories.ById(cat.Name) == null) { log.Error($"looks: {where} is no category of the game; skipped"); continue; }
            // A category comes whole from one place: a later file cannot add items to it. One
            // skipped below for lack of a list is not registered, so a later file may still supply
            // it.
            if (_items.ContainsKey(cat.Name)) { log.Error($"looks: {where} is given a second time; the first is kept"); continue; }
            if (!cat.Value.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array)
            {
                log.Error($"looks: {where} has no \"items\" list; skipped");
                continue;
            }
            var list = new List<LookItem>();
            int i = 0;
            foreach (var e in items.EnumerateArray())
            {
                // The index counts rejected entries too, so the number in a message is the
                // zero-based position in the file.
                var item = ReadItem(e, $"{where} item {i++}", file, log);
                if (item == null) continue;
                // Names are base names, so "a/3" and "b/3" clash within one category although
                // their art keys differ.
                if (list.Any(x => x.Name == item.Name)) { log.Error($"looks: {where}: a second item named \"{item.Name}\"; skipped"); continue; }
                list.Add(item);
            }
            _items[cat.Name] = list;
        }
    }

    void ReadLevels(JsonElement levels, string file, DebugLog log)
    {
        if (levels.ValueKind != JsonValueKind.Array) { log.Error($"looks: '{file}': \"levels\" is not a list"); return; }
        foreach (var e in levels.EnumerateArray())
        {
            // The kind is tested first because TryGetProperty throws on an element that is not an
            // object.
            var name = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            if (string.IsNullOrWhiteSpace(name)) { log.Error($"looks: '{file}': a level has no name; skipped"); continue; }
            if (_levels.Any(l => l.Name == name)) { log.Error($"looks: '{file}': a second level named \"{name}\"; the first is kept"); continue; }
            // A missing, negative or fractional price becomes 0 without a message: -5 and 12.5
            // both give 0.
            int price = e.TryGetProperty("price", out var p) && p.TryGetInt32(out var v) && v >= 0 ? v : 0;
            var target = new Dictionary<string, string>();
            var te = e.TryGetProperty("target", out var tt) && tt.ValueKind == JsonValueKind.Object ? tt : default;
            // Only the fields in LevelTable.TargetFields are copied; other keys in the file are
            // ignored. A missing field is logged but the level is kept, and Look.OfLevel then
            // leaves that category unchosen.
            foreach (var f in LevelTable.TargetFields)
                if (te.ValueKind == JsonValueKind.Object && te.TryGetProperty(f, out var t) && t.ValueKind == JsonValueKind.String) target[f] = t.GetString();
                else log.Error($"looks: '{file}': {name} has no {f}");
            _levels.Add(new LevelDef(name, price, target));
        }
    }

    static LookItem ReadItem(JsonElement e, string where, string file, DebugLog log)
    {
        if (e.ValueKind != JsonValueKind.Object) { log.Error($"looks: {where} is not an object; skipped"); return null; }
        // Both required texts are read before the null test, so an entry lacking both gets both
        // messages at once.
        var button = Text(e, "button", where, log, required: true);
        var worn = Text(e, "worn", where, log, required: true);
        if (button == null || worn == null) return null;
        var tool = Text(e, "tool", where, log, required: false);
        bool locked = false;
        if (e.TryGetProperty("locked", out var l))
        {
            if (l.ValueKind is JsonValueKind.True or JsonValueKind.False) locked = l.GetBoolean();
            else log.Error($"looks: {where}: \"locked\" must be true or false; taken as false");
        }
        return new LookItem(LookItem.BaseName(button), button, worn, tool, Point(e, "pos", where, log), Point(e, "matchPos", where, log),
            Point(e, "matchScale", where, log), locked, file);
    }

    /// <summary>
    /// Returns the trimmed text, or null if it is absent or unusable. An absent optional key is
    /// silent, but one present with a wrong value, JSON null included, is logged.
    /// </summary>
    static string Text(JsonElement e, string key, string where, DebugLog log, bool required)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            if (required) log.Error($"looks: {where} has no \"{key}\"; skipped");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
        {
            log.Error($"looks: {where}: \"{key}\" must be a non-empty text{(required ? "; skipped" : "; ignored")}");
            return null;
        }
        return v.GetString().Trim();
    }

    /// <summary>
    /// Null means absent or malformed, and only the second is logged; the item is kept either way.
    /// [1.5, -2] gives (1.5, -2), while [1, 2, 3] is ignored.
    /// </summary>
    static Vector2? Point(JsonElement e, string key, string where, DebugLog log)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
            return new Vector2(v[0].GetSingle(), v[1].GetSingle());
        log.Error($"looks: {where}: \"{key}\" must be two numbers [x, y]; ignored");
        return null;
    }
}
