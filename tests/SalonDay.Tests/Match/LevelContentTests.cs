using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Spa;
using Xunit;

namespace SalonDay.Tests.Match;

/// <summary>The twenty levels against the two match scenes as built: every target can be picked,
/// shows in the target pop-up, and the levels are all different, easy ones first.</summary>
public class LevelContentTests
{
    /// <summary>For each category of a scene, the name every item button of its panel forms.</summary>
    static Dictionary<CategoryDef, List<string>> Formable(HeadlessHost h, IEnumerable<CategoryDef> table) =>
        table.ToDictionary(c => c, c =>
        {
            var panel = h.Any(c == Categories.GirlLongDress ? "dress_panel" : c.Panel);
            return CategoryPanels.ItemButtons(panel, c)
                .Where(b => b.GetComponent<Button>() is { enabled: true })
                .Select(b => c.Sought(CategoryPanels.SpriteName(b))).ToList();
        });

    [Fact]
    public void Every_target_of_every_level_can_be_picked_and_shown_in_both_scenes()
    {
        var makeup = MatchRig.Launch(MatchRig.MakeupIndex);
        var dressup = MatchRig.Launch(MatchRig.DressupIndex);
        var levels = LevelTable.For(makeup.World);
        Assert.Equal(20, levels.Count);
        Assert.Empty(makeup.World.Log.Errors);
        Assert.Empty(dressup.World.Log.Errors);

        var mk = makeup.MatchMakeup();
        var dr = dressup.World.FindObjectOfType<Match_Dressup_Script>();
        var inMakeup = Formable(makeup, Categories.MatchMakeup);
        var inDressup = Formable(dressup, Categories.MatchDress);
        var problems = new List<string>();
        foreach (var level in levels)
        {
            Assert.Equal("Level" + level.Number(), level.Name);
            foreach (var c in Categories.MatchMakeup)
            {
                var name = level.TargetOf(c.TargetField);
                if (!inMakeup[c].Contains(name)) problems.Add($"{level.Name}: no {c.Id} button forms {name} in match makeup");
                if (!mk.SpritesOf(c).Any(s => s?.name == name)) problems.Add($"{level.Name}: match makeup has no face sprite {name}");
                var dressArray = c.Id switch
                {
                    "lens" => dr.lens_array, "eyeshade" => dr.eyeshade_array, "eyebrow" => dr.eyebrow_array,
                    "eyelash" => dr.eyelash_array, "lipstick" => dr.lips_array, _ => dr.blushon_array,
                };
                if (!dressArray.Any(s => s?.name == name)) problems.Add($"{level.Name}: match dress-up cannot put {name} on the girl");
            }
            foreach (var c in Categories.MatchDress)
            {
                var name = level.TargetOf(c.TargetField);
                if (!inDressup[c].Contains(name)) problems.Add($"{level.Name}: no {c.Id} button forms {name} in match dress-up");
                var array = c.Id switch { "hair" => dr.hair_array, "shoes" => dr.shoes_array, "long_dress" => dr.long_dress_array, _ => dr.glasses_array };
                if (!array.Any(s => s?.name == name)) problems.Add($"{level.Name}: match dress-up has no worn sprite {name}");
            }
        }
        Assert.Empty(problems);

        // all twenty looks differ, and the open levels cost nothing while the others cost more and more
        Assert.Equal(20, levels.Select(l => string.Join("|", LevelTable.TargetFields.Select(l.TargetOf))).Distinct().Count());
        Assert.All(levels.Take(5), l => Assert.Equal(0, l.Price));
        for (int i = 6; i < levels.Count; i++) Assert.True(levels[i].Price > levels[i - 1].Price, levels[i].Name);
    }

    // the first levels keep to the first half of each panel (of each dress kind), so a beginner finds them at once
    [Fact]
    public void The_open_levels_are_easy()
    {
        var h = MatchRig.Launch(MatchRig.MakeupIndex);
        var catalog = LookCatalog.For(h.World);
        foreach (var level in LevelTable.For(h.World).Take(5))
            foreach (var c in Categories.MatchMakeup.Concat(Categories.MatchDress))
            {
                var name = level.TargetOf(c.TargetField);
                var kind = c == Categories.GirlLongDress && name.StartsWith("short_") ? Categories.GirlShortDress : c;
                var items = catalog.Items(kind).Select(i => i.WornName).ToList();
                Assert.InRange(items.IndexOf(name), 0, (items.Count + 1) / 2 - 1);
            }
    }
}
