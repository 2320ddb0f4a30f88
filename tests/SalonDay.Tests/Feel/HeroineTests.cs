/*
 * Launches a front screen in the headless rig and finds the object named Girl on it. The sprite
 * layers under her are first compared with the lowest sorting order among that screen's buttons.
 * The world is then stepped 300 times, about five seconds, while forearm angles and the
 * closed-eyes layer are sampled, and her scale is read last, once the pop-up has had time to
 * finish.
 */
using SalonDay.Engine;
using SalonDay.Tests.Shell;
using Xunit;

namespace SalonDay.Tests.Feel;

/// <summary>The girl on the front screens: there, alive, and never drawn over the screen's buttons.</summary>
public class HeroineTests
{
    [Theory]
    [InlineData(2, new[] { "Play_Button", "More", "Rate", "Title" })]
    [InlineData(4, new[] { "FreeStyle", "MatchMode", "Home_Button", "Setting_Button" })]
    public void The_heroine_waves_and_blinks_behind_the_screens_buttons(int scene, string[] buttons)
    {
        var h = GameRig.Launch(scene: scene);
        h.Step();
        var girl = h.World.Find("Girl");
        Assert.NotNull(girl);

        var layers = girl.GetComponentsInChildren<SpriteRenderer>(true);
        // The lowest button sets the bound, and a layer merely equal to it already fails. Inactive
        // children are included in the layers.
        int lowestButton = buttons.Min(b => h.Require(b).GetComponent<SpriteRenderer>().sortingOrder);
        Assert.All(layers, l => Assert.True(l.sortingOrder < lowestButton, $"{l.gameObject.Path} draws at {l.sortingOrder}, over the buttons at {lowestButton}"));

        var forearm = h.World.FindIncludingInactive("Wave_Pivot");
        var eyesClosed = girl.GetComponentsInChildren<SpriteRenderer>(true).Single(l => l.gameObject.name == "Eyes_Closed");
        var angles = new HashSet<int>();
        bool blinked = false;
        for (int i = 0; i < 5 * 60; i++)
        {
            h.Step();
            // Angles are rounded to whole degrees, so tiny jitter adds nothing to the set; the
            // wave must pass through at least six different values.
            angles.Add((int)MathF.Round(forearm.transform.localEulerAngles.Z));
            blinked |= eyesClosed.enabled;
        }
        Assert.True(angles.Count > 5, "the forearm does not wave");
        Assert.True(blinked, "she never blinked in 5 s");
        // she has popped up to her full size by then
        Assert.True(girl.transform.localScale.X > 0.2f, $"scale {girl.transform.localScale.X}");
    }
}
