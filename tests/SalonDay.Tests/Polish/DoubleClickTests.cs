using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Game.Scenes;
using SalonDay.Tests.Dressup;
using SalonDay.Tests.Match;
using SalonDay.Tests.Shell;
using Xunit;

namespace SalonDay.Tests.Polish;

/// <summary>A fast double click on a wear-or-take-off item, or on the photo studio's swap, counts once;
/// a second tap a moment later still does what a second tap does.</summary>
public class DoubleClickTests
{
    /// <summary>One UI button and one sprite button, each counting its presses, on a bare world.</summary>
    sealed class Counter : Behaviour
    {
        public int ui, sprite;
        public void Ui() => ui++;
        public void Sprite() => sprite++;
    }

    [Theory]
    // guard, frames between the two taps (each tap is a down frame and an up frame), presses that count
    [InlineData(0.25f, 0, 1)]
    [InlineData(0.25f, 1, 1)]
    [InlineData(0.25f, 10, 1)]
    [InlineData(0.25f, 16, 2)]
    [InlineData(0f, 0, 2)]
    public void A_second_press_within_the_guard_is_dropped_and_one_after_it_counts(float guard, int gap, int expected)
    {
        var world = new World(1);
        var host = new HeadlessHost(world);
        var counter = new GameObject(world, "Counter").AddComponent<Counter>();
        var canvas = Canvas.Create(world);
        var ui = new GameObject(world, "Ui_Button", canvas.transform);
        ui.transform.localPosition = new Vector3(0, 200, 0);
        ui.AddComponent<Image>();
        ui.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 100);
        var button = ui.AddComponent<Button>();
        button.AddListener(counter, nameof(Counter.Ui));
        button.repeatGuard = guard;
        var sprite = new GameObject(world, "Sprite_Button");
        sprite.transform.localPosition = new Vector3(0, -2, 0);
        sprite.AddComponent<BoxCollider2D>().size = Vector2.One;
        var sb = sprite.AddComponent<SpriteButton>();
        sb.target = counter.gameObject;
        sb.downAction = nameof(Counter.Sprite);
        sb.repeatGuard = guard;
        host.Step();

        foreach (var at in new[] { new Vector2(0, 200 / Canvas.UnitsPerWorldUnit), new Vector2(0, -2) })
        {
            host.Tap(at);
            host.Step(gap);
            host.Tap(at);
        }
        Assert.Equal((expected, expected), (counter.ui, counter.sprite));
        // the guard runs from the last press that counted, so the next slow tap counts again
        host.RunSeconds(0.3f);
        host.Tap(new Vector2(0, 200 / Canvas.UnitsPerWorldUnit));
        Assert.Equal(expected + 1, counter.ui);
    }

    /// <summary>Each dress-up scene with a panel open (by its category button), and an item of it that comes off again.</summary>
    public static TheoryData<string, string, string, string> Items => new()
    {
        { "girl", "glasses_btn", "glasses_glasses2", "Glasses" },
        { "girl", "long_dress_btn", "long_dress_long_dress3", "Dress" },
        { "boy", "pent_btn", "boy_pent_boy_pent1", "Pent" },
        { "boy", "hair_btn", "boy_hair_boy_hair2", "Hair" },
        // the match level opens the shoes by itself once the hair is right
        { "match", null, MatchRig.Wrong(Categories.GirlShoes), "Shoes" },
    };

    static HeadlessHost Open(string scene, string categoryButton)
    {
        if (scene == "match")
        {
            var m = MatchRig.Launch(MatchRig.DressupIndex);
            m.DressUpTo(Categories.GirlShoes);
            return m;
        }
        var h = DressupRig.Launch(scene == "girl" ? DressupRig.Girl : DressupRig.Boy);
        h.Open(categoryButton);
        return h;
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void A_fast_double_click_leaves_the_item_on_and_a_later_tap_takes_it_off(string scene, string categoryButton, string item, string worn)
    {
        foreach (int gap in new[] { 0, 1, 2 })
        {
            var h = Open(scene, categoryButton);
            Assert.True(h.World.Find(item) != null, $"{item} is not on screen in the {scene} scene");
            h.Tap(item);
            h.Step(gap);
            h.Tap(item);
            h.Step();
            Assert.True(h.Item(worn).enabled, $"{scene}: a double click {gap} frames apart took {item} off again");
            h.RunSeconds(0.4f);
            h.Tap(item);
            h.Step();
            Assert.False(h.Item(worn).enabled, $"{scene}: a second tap later did not take {item} off");
        }
    }

    [Fact]
    public void A_fast_double_click_on_the_photo_swap_swaps_once_and_a_later_tap_swaps_back()
    {
        var h = GameRig.Launch(scene: 13);
        h.RunSeconds(0.5f);
        h.Tap("Swap_Button");
        h.Step();
        h.Tap("Swap_Button");
        h.RunSeconds(1);
        var (girl, boy) = ScreenShot_Scene_Script.Swaps[0];
        Assert.Equal(girl, Flat(h.Local("Girl")));
        Assert.Equal(boy, Flat(h.Local("Boy")));
        h.Tap("Swap_Button");
        h.RunSeconds(1);
        Assert.Equal(PhotoScene.GirlStart, Flat(h.Local("Girl")));
        Assert.Equal(PhotoScene.BoyStart, Flat(h.Local("Boy")));
    }

    static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
