namespace SalonDay.Game;

/// <summary>One match level: its name ("Level7"), its price in coins (0 = open from the start) and
/// the target look, keyed by the session record's target fields.</summary>
public sealed record LevelDef(string Name, int Price, IReadOnlyDictionary<string, string> Target);

/// <summary>The twenty levels, as the looks catalogue reads them from Assets/looks/levels.json.</summary>
public static class LevelTable
{
    public static int Number(this LevelDef l) => int.TryParse(l.Name.AsSpan("Level".Length), out var n) ? n : 0;
    public static string TargetOf(this LevelDef l, string field) => l.Target.TryGetValue(field, out var v) ? v : null;

    public static readonly string[] TargetFields = { "lens", "eye_shade", "eye_brow", "eye_lash", "lips", "blushon", "hair", "shoes", "dress", "glasses" };

    public static IReadOnlyList<LevelDef> For(SalonDay.Engine.World world) => LookCatalog.For(world).Levels;
}
