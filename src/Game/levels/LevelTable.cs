using System.Text.Json;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>One match level: its name ("Level7"), its price in coins (0 = open from the start) and
/// the target look, keyed by the session record's target fields.</summary>
public sealed record LevelDef(string Name, int Price, IReadOnlyDictionary<string, string> Target);

/// <summary>The twenty levels, read once per world from Assets/looks/levels.json.</summary>
public static class LevelTable
{
    public static int Number(this LevelDef l) => int.TryParse(l.Name.AsSpan("Level".Length), out var n) ? n : 0;
    public static string TargetOf(this LevelDef l, string field) => l.Target.TryGetValue(field, out var v) ? v : null;

    public static readonly string[] TargetFields = { "lens", "eye_shade", "eye_brow", "eye_lash", "lips", "blushon", "hair", "shoes", "dress", "glasses" };

    sealed class Loaded { public IReadOnlyList<LevelDef> levels; }

    public static IReadOnlyList<LevelDef> For(World world)
    {
        if (world.Singletons.TryGetValue(typeof(Loaded), out var o)) return ((Loaded)o).levels;
        var levels = Load(FindFile(), world.Log);
        world.Singletons[typeof(Loaded)] = new Loaded { levels = levels };
        return levels;
    }

    public static string FindFile()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "Assets", "looks", "levels.json");
                if (File.Exists(p)) return p;
            }
        return null;
    }

    /// <summary>Reads the level file; a missing or broken file is logged and gives no levels, a bad
    /// entry is logged and skipped.</summary>
    public static IReadOnlyList<LevelDef> Load(string path, DebugLog log)
    {
        var list = new List<LevelDef>();
        if (path == null) { log.Error("levels: Assets/looks/levels.json not found"); return list; }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var e in doc.RootElement.GetProperty("levels").EnumerateArray())
            {
                var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                if (name == null) { log.Error($"levels: an entry of {path} has no name"); continue; }
                int price = e.TryGetProperty("price", out var p) && p.TryGetInt32(out var v) ? v : 0;
                var target = new Dictionary<string, string>();
                var te = e.TryGetProperty("target", out var tt) && tt.ValueKind == JsonValueKind.Object ? tt : default;
                foreach (var f in TargetFields)
                    if (te.ValueKind == JsonValueKind.Object && te.TryGetProperty(f, out var t) && t.ValueKind == JsonValueKind.String) target[f] = t.GetString();
                    else log.Error($"levels: {name} has no {f}");
                list.Add(new LevelDef(name, price, target));
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or InvalidOperationException or KeyNotFoundException or UnauthorizedAccessException)
        {
            log.Error($"levels: cannot read {path}: {ex.Message}");
        }
        return list;
    }
}
