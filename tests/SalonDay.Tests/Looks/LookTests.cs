/*
 * Checks how a Look is written to and read from the GameManager session record. A look can go into
 * the girl's own fields or into the level's target fields, and the list of categories passed along
 * decides which entries are carried. The last test guards the category tables on which both
 * directions rely.
 */
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Looks;

/// <summary>The one mapping between a look and the session record.</summary>
public class LookTests
{
    [Fact]
    public void A_free_style_look_goes_into_its_session_fields_and_comes_back()
    {
        var gm = new GameManager();
        var look = new Look { [Categories.Lipstick] = "lips-3", [Categories.EyeBrow] = "eye-brows2", [Categories.GirlShortDress] = "d5" };
        look.ToSession(gm, Categories.Makeup.Concat(Categories.Girl));
        // A category without a pick stays null in the record, as the lens does here.
        Assert.Equal(("lips-3", "eye-brows2", null), (gm.girl_lips, gm.girl_eyebrow, gm.girl_lens));
        // long and short dresses share girl_dress: the short one's name is not wiped by the empty long one
        Assert.Equal("d5", gm.girl_dress);
        // The target field for lips must stay untouched, since it describes what a level asks for
        // and not what she wears.
        Assert.Null(gm.lips);

        var back = Look.FromSession(gm, Categories.Makeup);
        Assert.Equal("lips-3", back[Categories.Lipstick]);
        Assert.Null(back[Categories.Lens]);
    }

    [Fact]
    public void A_level_target_uses_the_target_fields_not_the_girls_own()
    {
        var level = new LevelDef("Level2", 0, new Dictionary<string, string> { ["lens"] = "eye-lens-4", ["eye_lash"] = "eye-lashes2", ["dress"] = "d1" });
        // The girl's own lens is set to a different name beforehand, so writing the target into
        // the wrong field would be noticed.
        var gm = new GameManager { girl_lens = "eye-lens-9" };
        Look.OfLevel(level, Categories.MatchMakeup.Concat(Categories.MatchDress)).ToTarget(gm, Categories.MatchMakeup.Concat(Categories.MatchDress));
        Assert.Equal(("eye-lens-4", "eye-lashes2", "d1", null), (gm.lens, gm.eye_lash, gm.dress, gm.lips));
        Assert.Equal("eye-lens-9", gm.girl_lens);
        Assert.Equal("eye-lens-4", Look.FromTarget(gm, Categories.MatchMakeup)[Categories.Lens]);
    }

    [Fact]
    public void Every_row_names_real_session_fields_and_each_table_keeps_its_names_apart()
    {
        foreach (var c in Categories.All)
        {
            Assert.Contains(c.SessionField, GameManager.Fields);
            if (c.TargetField != null) Assert.Contains(c.TargetField, LevelTable.TargetFields);
            if (c.Kind == LookKind.Rub) Assert.NotNull(Categories.ToolOf(c));
            foreach (var x in c.Excludes) Assert.NotNull(Categories.ById(x));
        }
        foreach (var table in new[] { Categories.Makeup, Categories.Boy })
        {
            // Two rows sharing a panel or a chooser would make the distinct count smaller than the
            // table.
            Assert.Equal(table.Length, table.Select(c => c.Panel).Distinct().Count());
            Assert.Equal(table.Length, table.Select(c => c.Chooser).Distinct().Count());
        }
        // Both sides are sorted, so order does not matter, but a missing, extra or doubled target
        // field fails.
        Assert.Equal(LevelTable.TargetFields.OrderBy(f => f),
            Categories.MatchMakeup.Concat(Categories.MatchDress).Select(c => c.TargetField).OrderBy(f => f));
    }
}
