/*
 * Plays the boy dress-up scene on a headless host by tapping its buttons, then compares what is
 * drawn with what is recorded. Each case launches a new host on an empty in-memory store, so
 * nothing worn carries over between cases. Wear opens a category and taps an item; after that
 * Shown reads the sprite on the worn object, and Session reads the matching field. The later tests
 * also look at where the Next button stands and at the stored done flag.
 */
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Dressup;

public class BoyDressupTests
{
    // one category, the one it excludes: button, item button, worn object, session field of each
    [Theory]
    [InlineData("coat_btn", "boy_coat_boy_coat2", "Coat", "boy_coat", "shirt_btn", "boy_shirt_boy_shirt3", "Shirt", "boy_shirt")]
    [InlineData("shirt_btn", "boy_shirt_boy_shirt1", "Shirt", "boy_shirt", "coat_btn", "boy_coat_boy_coat4", "Coat", "boy_coat")]
    [InlineData("bow_btn", "boy_bow_boy_bow1", "Bow", "boy_bow", "tie_btn", "boy_tie_boy_tie4", "Tie", "boy_tie")]
    [InlineData("tie_btn", "boy_tie_boy_tie2", "Tie", "boy_tie", "bow_btn", "boy_bow_boy_bow3", "Bow", "boy_bow")]
    public void Excluding_items_take_each_other_off_on_screen_and_in_the_record(string buttonA, string itemA, string objA, string fieldA,
        string buttonB, string itemB, string objB, string fieldB)
    {
        var h = DressupRig.Launch(DressupRig.Boy);
        // Cuts the sprite name out of a button name: in "boy_coat_boy_coat2" the match is at index
        // 8, so the slice from 9 gives "boy_coat2". Without a match, -1 + 1 gives 0 and the whole
        // name is kept.
        string Name(string item) => item[(item.IndexOf("_boy_", 1) + 1)..];
        h.Wear(buttonA, itemA);
        h.Wear(buttonB, itemB);
        Assert.Equal(Name(itemB), h.Shown(objB));
        // Null here means the renderer is off or has no sprite, so the first item must be gone
        // from the screen as well as from the record.
        Assert.Null(h.Shown(objA));
        Assert.Equal(Name(itemB), h.Session().Get(fieldB));
        Assert.Null(h.Session().Get(fieldA));
        // the first comes back in one press and the second goes
        h.Wear(buttonA, itemA);
        Assert.Equal(Name(itemA), h.Shown(objA));
        Assert.Null(h.Shown(objB));
        Assert.Equal(Name(itemA), h.Session().Get(fieldA));
        Assert.Null(h.Session().Get(fieldB));
    }

    [Theory]
    [InlineData("hair_btn", "boy_hair_boy_hair2", "Hair", "boy_hair")]
    [InlineData("eye_brow_btn", "boy_eyebrow_boy_eyebrow3", "Eye_Brow", "boy_eyebrow")]
    [InlineData("pent_btn", "boy_pent_boy_pent1", "Pent", "boy_pent")]
    public void Pressing_the_worn_item_takes_it_off(string button, string item, string obj, string field)
    {
        var h = DressupRig.Launch(DressupRig.Boy);
        h.Wear(button, item);
        var name = item[(item.IndexOf("_boy_", 1) + 1)..];
        Assert.Equal(name, h.Shown(obj));
        Assert.Equal(name, h.Session().Get(field));
        h.RunSeconds(0.3f); // a second tap, not a double click
        // A plain Tap, because the category is still open from Wear and only the item itself
        // should be pressed again.
        h.Tap(item);
        Assert.Null(h.Shown(obj));
        Assert.Null(h.Session().Get(field));
    }

    [Fact]
    public void A_shoe_button_wears_only_the_sprite_named_for_its_index()
    {
        var h = DressupRig.Launch(DressupRig.Boy);
        h.Wear("shoes_btn", "boy_shoes_boy_shoes3");
        // Shoe sprites end in a dash and a number, so the worn name is "boy_shoes3-3" and not the
        // "boy_shoes3" of the button.
        Assert.Equal("boy_shoes3-3", h.Shown("Shoes"));
        Assert.Equal("boy_shoes3-3", h.Session().boy_shoes);

        // swap two entries: each now carries another index's number, and neither button finds its shoe
        var boy = h.World.FindObjectOfType<Free_Boy_Dressup_Script>();
        (boy.shoes_array[0], boy.shoes_array[1]) = (boy.shoes_array[1], boy.shoes_array[0]);
        h.Tap("boy_shoes_boy_shoes1");
        h.Tap("boy_shoes_boy_shoes2");
        // Both taps must leave the third pair on: a button that finds no matching sprite neither
        // changes nor removes what is worn.
        Assert.Equal("boy_shoes3-3", h.Shown("Shoes"));
        Assert.Equal("boy_shoes3-3", h.Session().boy_shoes);
    }

    // what is worn in each case (category button : item button), and whether that completes the look
    public static TheoryData<string[], bool> Looks => new()
    {
        { new[] { "coat_btn:boy_coat_boy_coat1", "pent_btn:boy_pent_boy_pent1", "hair_btn:boy_hair_boy_hair1", "eye_brow_btn:boy_eyebrow_boy_eyebrow1", "shoes_btn:boy_shoes_boy_shoes1" }, true },
        { new[] { "shirt_btn:boy_shirt_boy_shirt2", "pent_btn:boy_pent_boy_pent2", "hair_btn:boy_hair_boy_hair2", "eye_brow_btn:boy_eyebrow_boy_eyebrow2", "shoes_btn:boy_shoes_boy_shoes2" }, true },
        { new[] { "coat_btn:boy_coat_boy_coat1", "pent_btn:boy_pent_boy_pent1", "hair_btn:boy_hair_boy_hair1", "shoes_btn:boy_shoes_boy_shoes1" }, false },
        { new[] { "glasses_btn:boy_glasses_boy_glasses1" }, true },
        { new[] { "tie_btn:boy_tie_boy_tie1" }, true },
        { new[] { "bow_btn:boy_bow_boy_bow1", "coat_btn:boy_coat_boy_coat1", "pent_btn:boy_pent_boy_pent1", "hair_btn:boy_hair_boy_hair1" }, false },
    };

    /// <summary>
    /// The full core is a coat or shirt plus pent, hair, eyebrow and shoes. The third case lacks
    /// only the eyebrow and stays incomplete; the last adds a bow but lacks eyebrow and shoes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void The_look_is_complete_with_the_core_or_glasses_or_a_tie_but_never_a_bow_tie_alone(string[] picks, bool complete)
    {
        var h = DressupRig.Launch(DressupRig.Boy);
        foreach (var p in picks) h.Wear(p.Split(':')[0], p.Split(':')[1]);
        // NextShown compares positions to within 0.001, so the button gets half a second before it
        // is read.
        h.RunSeconds(0.5f);
        Assert.Equal(complete, h.NextShown());
    }

    [Fact]
    public void Glasses_taken_off_still_count_and_next_marks_the_boy_done()
    {
        var h = DressupRig.Launch(DressupRig.Boy);
        h.Wear("glasses_btn", "boy_glasses_boy_glasses2");
        h.RunSeconds(0.3f);
        h.Tap("boy_glasses_boy_glasses2");
        h.RunSeconds(0.5f);
        // Next stays although the glasses field is null again, so completeness cannot be worked
        // out from the session fields alone.
        Assert.True(h.NextShown());
        Assert.Null(h.Session().boy_glasses);
        h.Tap("Next");
        h.RunSeconds(0.3f);
        Assert.Equal(1, h.World.Store.GetInt("boy_dressup_done"));
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 5, 12));
    }
}
