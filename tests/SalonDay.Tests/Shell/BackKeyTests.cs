/*
 * Presses the back key in a range of scenes and states and checks where the game ends up.
 * PressBack imitates the window's key by walking the object tree with Find and invoking the first
 * Back() it meets through reflection. The tests then run the clock to just before and just after
 * the expected change, so they depend on the delays of the screens. GameManager's scene_name is
 * checked as well, since it carries the destination through the loading scene.
 */
using System.Reflection;
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Shell;

/// <summary>The window's back key runs the first enabled component with a public Back() of the
/// shown scene, then of the objects kept across loads.</summary>
public class BackKeyTests
{
    /// <summary>
    /// Stops at the first component found, so a press has one receiver at most. It fails the test
    /// when there is none, so a scene that lost its Back() cannot pass by doing nothing.
    /// </summary>
    static void PressBack(HeadlessHost h)
    {
        foreach (var scene in h.World.Scenes.LoadedScenes)
            foreach (var root in scene.Roots.ToArray())
                if (Find(root) is Component c)
                {
                    c.GetType().GetMethod("Back", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.Invoke(c, null);
                    return;
                }
        Assert.Fail("nothing in the loaded scenes answers the back key");
    }

    /// <summary>
    /// Depth first: an object's own components come before its children, and an inactive object
    /// hides its whole subtree. Only a public Back() without parameters counts, and a disabled
    /// component is passed over. Returns null when nothing matches.
    /// </summary>
    static Component Find(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return null;
        foreach (var c in go.Components)
            if (c.isActiveAndEnabled && c is not Transform && c.GetType().GetMethod("Back", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) != null)
                return c;
        foreach (var ch in go.transform.Children)
            if (Find(ch.gameObject) is Component f) return f;
        return null;
    }

    /// <summary>
    /// Rows that lead to scene 3 name a key because the loading scene needs to know where to go on
    /// to; rows that go straight to a scene have null.
    /// </summary>
    public static TheoryData<int, float, int, string> Scenes => new()
    {
        // scene, its button's wait, where it leads, key written for the loading scene
        { 4, 0.3f, 3, "home" },
        { 5, 0.2f, 4, null },
        { 6, 0.2f, 4, null },
        { 8, 0.3f, 3, "selection" },
        { 9, 0.2f, 3, "selection" },
        { 10, 0.2f, 3, "selection" },
        { 13, 0.2f, 2, null },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Back_key_does_what_the_scene_back_or_home_button_does(int scene, float wait, int to, string key)
    {
        var h = GameRig.Launch(scene: scene);
        // A marker value: rows with a null key expect to find it unchanged, which proves that the
        // scene wrote nothing.
        GameManager.For(h.World).scene_name = "untouched";
        h.Step();
        PressBack(h);
        // Checks 0.05 s either side of the wait. For scene 4 with 0.3 s, the scene is still 4 at
        // 0.25 s and already 3 at 0.35 s.
        h.RunSeconds(wait - 0.05f);
        Assert.Equal(scene, h.World.Scenes.ActiveIndex);
        h.RunSeconds(0.1f);
        Assert.Equal(to, h.World.Scenes.ActiveIndex);
        Assert.Equal(key ?? "untouched", GameManager.For(h.World).scene_name);
    }

    [Fact]
    public void Back_key_closes_the_settings_pop_up_before_it_leaves_mode_selection()
    {
        var h = GameRig.Launch(scene: 4);
        h.Step();
        h.Tap("Setting_Button");
        h.RunSeconds(0.1f);
        PressBack(h); // still sliding in: the key waits like the buttons do
        h.RunSeconds(0.6f);
        // The open position shows that the early press did not start the closing move.
        Assert.Equal(-5.79f, h.Local("Setting_Bg").Y, 3);

        PressBack(h);
        PressBack(h); // a second press while it leaves changes nothing
        h.RunSeconds(0.6f);
        Assert.Equal(4, h.World.Scenes.ActiveIndex);
        Assert.Null(h.World.Find("Setting_Panel"));
        Assert.True(h.ButtonOn("FreeStyle") && h.ButtonOn("MatchMode"));

        PressBack(h);
        h.RunSeconds(0.35f);
        Assert.Equal(3, h.World.Scenes.ActiveIndex);
        Assert.Equal("home", GameManager.For(h.World).scene_name);
    }

    [Fact]
    public void Back_key_on_the_rate_prompt_is_no_thanks()
    {
        var store = new MemoryStore();
        var h = GameRig.Launch(store, scene: 5);
        // Late enough for the prompt to be up wherever its delay falls between 100 and 120 s.
        h.RunSeconds(120.6f);
        Assert.Equal(Rate_Script.Shown, h.Local("Rate_PopUp"));
        PressBack(h);
        h.RunSeconds(0.8f);
        Assert.Equal(Rate_Script.Hidden, h.Local("Rate_PopUp"));
        Assert.Equal(5, h.World.Scenes.ActiveIndex);
        // Declining must not mark the prompt as answered, or it would not return later.
        Assert.Equal(0, store.GetInt("rate_done"));
        // With the prompt gone the key has its ordinary meaning again and leaves the hub.
        PressBack(h);
        h.RunSeconds(0.25f);
        Assert.Equal(4, h.World.Scenes.ActiveIndex);
    }

    [Theory]
    [InlineData(5)] // a scene with a back button
    [InlineData(2)] // the main menu has none: the advert itself answers
    public void Back_key_never_reaches_the_scene_under_an_advert(int scene)
    {
        var h = GameRig.Launch(scene: scene);
        h.Step();
        AdService.ShowInterstitial(h.World, AdNetwork.Admob);
        h.RunSeconds(1);
        PressBack(h); // not closable yet
        h.RunSeconds(0.5f);
        Assert.NotNull(h.World.Find("AdScreen"));
        Assert.Equal(scene, h.World.Scenes.ActiveIndex);
        // Now 2.1 s in all (1 + 0.5 + 0.6), past the two seconds for which an interstitial refuses
        // to close.
        h.RunSeconds(0.6f);
        PressBack(h);
        h.Step();
        Assert.Null(h.World.Find("AdScreen"));
        // Longer than the 0.2 s that scene 5 needs to leave, so a press that leaked through to the
        // scene would have changed it by now.
        h.RunSeconds(0.5f);
        Assert.Equal(scene, h.World.Scenes.ActiveIndex);

        var paid = false;
        AdService.ShowRewardedVideo(h.World, AdNetwork.Admob, () => paid = true);
        h.RunSeconds(1);
        PressBack(h); // a video may be left early, for nothing
        // Runs beyond the video's length of about 5 s, so a late payment would be caught.
        h.RunSeconds(6);
        Assert.Null(h.World.Find("AdScreen"));
        Assert.False(paid);
        Assert.Equal(scene, h.World.Scenes.ActiveIndex);
    }
}
