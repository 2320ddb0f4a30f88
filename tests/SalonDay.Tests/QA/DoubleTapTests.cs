using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Shell;
using Xunit;

namespace SalonDay.Tests.QA;

/// <summary>Two taps a frame or two apart, as a small finger gives them, count as one press where a
/// second one would show: a link opens one page, a scene is left once.</summary>
public class DoubleTapTests
{
    static List<string> Opened(HeadlessHost h) => ((RecordingUrlOpener)h.World.Url).Opened;

    [Theory]
    [InlineData("Rate_Button")]
    [InlineData("More_Button")]
    public void A_double_tap_on_a_photo_studio_link_opens_it_once_and_a_later_tap_again(string button)
    {
        var h = GameRig.Launch(scene: 13);
        h.RunSeconds(0.5f);
        h.Tap(button);
        h.Step();
        h.Tap(button);
        h.RunSeconds(0.5f);
        Assert.Single(Opened(h));
        h.Tap(button);
        h.RunSeconds(0.5f);
        Assert.Equal(2, Opened(h).Count);
    }

    [Fact]
    public void A_double_tap_on_the_cross_promotion_card_opens_its_game_once()
    {
        var h = GameRig.Launch(scene: 4);
        ShowManager.For(h.World).counter = 2; // the hub's next appearance shows the card
        h.RunSeconds(0.5f);
        h.Tap("FreeStyle");
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 5, 3));
        h.RunSeconds(0.5f);
        h.Tap("cPObject");
        h.Tap("cPObject");
        h.RunSeconds(0.5f);
        Assert.Single(Opened(h));
        h.RunSeconds(1);
        h.Tap("cPObject");
        Assert.Equal(2, Opened(h).Count);
    }

    [Fact]
    public void A_double_tap_on_the_native_advert_opens_its_page_once()
    {
        var h = GameRig.Launch(scene: 4);
        h.Step();
        NativeAdNetwork.For(h.World).Latency = TimeSpan.Zero;
        GameManager.For(h.World).scene_name = "selection";
        h.World.Scenes.LoadNow(3);
        // the advert arrives on a worker thread: give a busy machine a few seconds of wall time
        for (int i = 0; i < 200 && h.World.Find("adNativePanel") == null; i++) { h.Step(); System.Threading.Thread.Sleep(25); }
        Assert.NotNull(h.World.Find("adNativePanel"));
        h.Tap("adCallToAction");
        h.Tap("adCallToAction");
        Assert.Single(Opened(h));
    }
}
