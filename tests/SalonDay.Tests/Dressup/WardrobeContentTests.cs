/*
 * Launches a scene for each panel and compares its buttons with the sprite and position arrays of
 * the script, using the same lookup helpers from the game code. No item is tapped: the test reads
 * the content as it stands after launch, so a missing picture or mismatched name shows up with the
 * panel id in the message.
 */
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Dressup;

/// <summary>What the two wardrobes hold, as built: art for every item, every button finding exactly
/// its own worn sprite, positions for every sprite, enough items and some locked in every panel.</summary>
public class WardrobeContentTests
{
    /// <summary>
    /// Each row gives the scene, the category id and the least number of items, so adding items to
    /// a panel does not break the test.
    /// </summary>
    public static TheoryData<int, string, int> Panels => new()
    {
        { DressupRig.Girl, "hair", 8 }, { DressupRig.Girl, "long_dress", 8 }, { DressupRig.Girl, "short_dress", 8 },
        { DressupRig.Girl, "shoes", 8 }, { DressupRig.Girl, "glasses", 6 },
        { DressupRig.Boy, "boy_coat", 6 }, { DressupRig.Boy, "boy_shirt", 6 }, { DressupRig.Boy, "boy_pent", 6 }, { DressupRig.Boy, "boy_shoes", 6 },
        { DressupRig.Boy, "boy_tie", 6 }, { DressupRig.Boy, "boy_bow", 6 }, { DressupRig.Boy, "boy_glasses", 6 }, { DressupRig.Boy, "boy_hair", 6 },
        { DressupRig.Boy, "boy_eyebrow", 4 },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_item_has_its_art_finds_only_its_own_sprite_and_has_a_place(int scene, string id, int atLeast)
    {
        var h = DressupRig.Launch(scene);
        var c = Categories.ById(id);
        var script = h.World.FindObjectOfType<DressupScript>();
        var sprites = script.Field<Sprite[]>(c.Array);
        var buttons = CategoryPanels.ItemButtons(script.Panel(c), c).ToList();

        Assert.True(buttons.Count >= atLeast, $"{id}: {buttons.Count} items");
        Assert.Contains(buttons, b => RewardedUnlock.IsLocked(b, c));
        Assert.Contains(buttons, b => !RewardedUnlock.IsLocked(b, c));
        foreach (var b in buttons)
        {
            var name = CategoryPanels.SpriteName(b);
            var img = b.GetComponent<Image>().sprite;
            Assert.False(img.placeholder, $"{id}: no button art '{img.key}'");
            // The sought name can depend on the index k, so it is worked out again for each
            // sprite. No hit would leave the button without a sprite to show, and two would make
            // the choice ambiguous.
            var hits = Enumerable.Range(0, sprites.Length).Where(k => sprites[k].name == Wardrobe.Sought(c, name, k)).ToList();
            Assert.True(hits.Count == 1, $"{id}: button '{name}' finds {hits.Count} worn sprites");
            Assert.False(sprites[hits[0]].placeholder, $"{id}: no worn art '{sprites[hits[0]].key}'");
        }
        // Categories without a positions array are passed over. A longer array is accepted, but a
        // shorter one would leave the last sprites without a place.
        if (c.Positions != null) Assert.True(script.Field<Vector2[]>(c.Positions).Length >= sprites.Length, $"{c.Positions} is shorter than {c.Array}");
    }
}
