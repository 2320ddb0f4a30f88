/*
 * Checks that items locked behind a rewarded video open only when the video is watched to the end,
 * in both the girl's and the boy's scene. A test launches a scene on a MemoryStore it holds
 * itself, opens a category, plays the video and reads the result from the store, the lock overlay,
 * the item's button and the session. FieldOf links a category button to the session field its
 * items write.
 */
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Dressup;

public class UnlockTests
{
    // scene, category button, a locked item button of it, the key its video writes, the lock's child index
    public static TheoryData<int, string, string, string, int> LockedItems => new()
    {
        { DressupRig.Girl, "hair_btn", "hair_hair6", "hair6_video", 0 },
        { DressupRig.Girl, "long_dress_btn", "long_dress_long_dress7", "long_dress7_video", 0 },
        { DressupRig.Girl, "short_dress_btn", "short_dress_short_dress8", "short_dress8_video", 0 },
        { DressupRig.Girl, "shoes_btn", "shoes_shoes8", "shoes8_video", 0 },
        { DressupRig.Girl, "glasses_btn", "glasses_glasses5", "glasses5_video", 0 },
        { DressupRig.Boy, "coat_btn", "boy_coat_boy_coat5", "boy_coat5_boyvideo", 1 },
        { DressupRig.Boy, "shirt_btn", "boy_shirt_boy_shirt6", "boy_shirt6_boyvideo", 1 },
        { DressupRig.Boy, "pent_btn", "boy_pent_boy_pent6", "boy_pent6_boyvideo", 1 },
        { DressupRig.Boy, "shoes_btn", "boy_shoes_boy_shoes5", "boy_shoes5_boyvideo", 1 },
        { DressupRig.Boy, "tie_btn", "boy_tie_boy_tie6", "boy_tie6_boyvideo", 1 },
        { DressupRig.Boy, "bow_btn", "boy_bow_boy_bow4", "boy_bow4_boyvideo", 1 },
        { DressupRig.Boy, "glasses_btn", "boy_glasses_boy_glasses5", "boy_glasses5_boyvideo", 1 },
        { DressupRig.Boy, "hair_btn", "boy_hair_boy_hair6", "boy_hair6_boyvideo", 1 },
        { DressupRig.Boy, "eye_brow_btn", "boy_eyebrow_boy_eyebrow4", "boy_eyebrow4_boyvideo", 1 },
    };

    [Theory]
    [MemberData(nameof(LockedItems))]
    public void A_video_watched_to_the_end_unlocks_the_item_for_good(int scene, string category, string item, string key, int lockChild)
    {
        // Both launches share this store while the scene and session are started anew, so whatever
        // is still unlocked in the second one must have come from the store.
        var store = new MemoryStore();
        var h = DressupRig.Launch(scene, store);
        h.Open(category);
        // The overlay is reached by child index, 0 on the girl's items and 1 on the boy's. The
        // name check below catches a changed child order before the wrong object is tested.
        var lockOverlay = h.World.Find(item).transform.GetChild(lockChild).gameObject;
        Assert.Equal("Lock", lockOverlay.name);
        // locked: the item's own button is off
        Assert.False(h.ButtonOf(item).enabled);
        h.WatchVideo(item);
        Assert.Equal(1, store.GetInt(key));
        // a thank-you chime
        Assert.Contains(Enumerable.Range(1, 5), i => h.Playing("Win_Sound" + i));
        Assert.False(lockOverlay.activeSelf);
        h.Tap(item);
        // A value in the session field proves that the tap really put the item on, not just that
        // the button looks enabled.
        Assert.NotNull(h.Session().Get(FieldOf(scene, category)));

        // a new visit, after a restart with the same store, finds it open
        var again = DressupRig.Launch(scene, store);
        again.Open(category);
        Assert.True(again.ButtonOf(item).enabled);
        // An unlocked item's overlay is inactive, and the item is looked up in a way that does not
        // depend on its being active.
        Assert.False(again.World.FindIncludingInactive(item).transform.GetChild(lockChild).gameObject.activeSelf);
        again.Tap(item);
        Assert.NotNull(again.Session().Get(FieldOf(scene, category)));
    }

    [Theory]
    [InlineData(DressupRig.Girl, "glasses_btn", "glasses_glasses6", "glasses6_video")]
    [InlineData(DressupRig.Boy, "tie_btn", "boy_tie_boy_tie5", "boy_tie5_boyvideo")]
    public void A_video_closed_early_unlocks_nothing(int scene, string category, string item, string key)
    {
        var store = new MemoryStore();
        var h = DressupRig.Launch(scene, store);
        h.Open(category);
        h.WatchVideo(item, toTheEnd: false);
        // An absent key reads as 0, so this shows that the early close wrote no unlock.
        Assert.Equal(0, store.GetInt(key));
        Assert.DoesNotContain(Enumerable.Range(1, 5), i => h.Playing("Win_Sound" + i));
        Assert.False(h.ButtonOf(item).enabled);
        Assert.True(h.World.Find(item + "/Lock").activeSelf);
        Assert.Null(h.Session().Get(FieldOf(scene, category)));
    }

    /// <summary>
    /// The scene has to choose the table because names such as glasses_btn and shoes_btn occur in
    /// both. Leading underscores are trimmed from the opener, so _shoes_btn would match shoes_btn.
    /// </summary>
    static string FieldOf(int scene, string category) =>
        System.Array.Find(scene == DressupRig.Girl ? Categories.Girl : Categories.Boy, c => c.Opener.TrimStart('_') == category).SessionField;
}
