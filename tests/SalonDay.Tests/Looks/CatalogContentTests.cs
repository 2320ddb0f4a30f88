/*
 * Checks the real catalogue folder against the real art, and then against the makeup scene built
 * from them. The catalogue and the art index are loaded once into static fields and shared by the
 * tests, which only read them. The first two tests look at the data alone; the last launches the
 * scene and compares its sprite arrays with the buttons on its panels.
 */
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Makeup;
using Xunit;

namespace SalonDay.Tests.Looks;

/// <summary>The game's own catalogue against its art: every key drawn, every name as the choosers seek it.</summary>
public class CatalogContentTests
{
    /// <summary>
    /// Static fields are initialised from top to bottom, so the log must stay above the catalogue,
    /// or Load would be handed null. The art index gets a log of its own, which keeps its messages
    /// out of the check for a clean catalogue.
    /// </summary>
    static readonly DebugLog Log = new();
    static readonly LookCatalog Catalog = LookCatalog.Load(LookCatalog.Folder, Log);
    static readonly ArtCatalog Art = new(SalonDay.Desktop.AssetPaths.Art, new DebugLog());

    [Fact]
    public void The_catalogue_reads_cleanly_and_every_entry_has_its_art_under_the_name_its_chooser_seeks()
    {
        Assert.Empty(Log.Errors);
        foreach (var id in Catalog.CategoryIds)
        {
            var c = Categories.ById(id);
            var items = Catalog.Items(c);
            // The position is needed as well as the item, because the sought name can depend on
            // the index.
            for (int k = 0; k < items.Count; k++)
            {
                var item = items[k];
                foreach (var key in new[] { item.Button, item.Worn, item.Tool }.Where(x => x != null))
                    Assert.True(Art.Has(key), $"{id} item {item.Name}: no art '{key}'");
                // the boy's shoes carry their place in the array after the name
                Assert.Equal(Wardrobe.Sought(c, item.Name, k), item.WornName);
            }
        }
    }

    [Theory]
    [InlineData("lipstick", 12)]
    [InlineData("lens", 10)]
    [InlineData("eyeshade", 10)]
    [InlineData("eyelash", 6)]
    [InlineData("eyebrow", 6)]
    [InlineData("blushon", 8)]
    public void Each_makeup_category_has_its_range_and_a_few_locked_items(string id, int atLeast)
    {
        var items = Catalog.Items(id);
        Assert.True(items.Count >= atLeast, $"{id}: {items.Count} items");
        int locked = items.Count(i => i.Locked);
        // The division is whole: with 13 items, between 1 and 6 may be locked.
        Assert.InRange(locked, 1, items.Count / 2);
    }

    [Fact]
    public void In_the_built_scene_the_lipstick_tools_pair_with_the_lips_and_every_array_matches_its_panel()
    {
        var h = MakeupRig.Launch();
        var m = h.Makeup();
        Assert.True(m.lipstick_object.Length >= m.lipstick.Length);
        // By this replacement "lips-3" must sit at the same index as "lipstick_tool3"; the tool
        // array may be longer, so only the lipstick indexes are walked.
        for (int i = 0; i < m.lipstick.Length; i++)
            Assert.Equal(m.lipstick[i].name.Replace("lips-", "lipstick_tool"), m.lipstick_object[i].name);
        foreach (var c in Categories.Makeup)
        {
            var sought = CategoryPanels.ItemButtons(m.PanelOf(c), c).Select(b => c.Sought(CategoryPanels.SpriteName(b)));
            // Sequences are compared in order, so the right sprites in the wrong order fail too.
            Assert.Equal(sought, m.SpritesOf(c).Select(s => s.name));
            Assert.All(m.SpritesOf(c), s => Assert.False(s.placeholder, $"{c.Id}: '{s.name}' has no art"));
        }
    }
}
