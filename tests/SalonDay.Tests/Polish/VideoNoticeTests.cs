using SalonDay.Game;
using SalonDay.Tests.Dressup;
using Xunit;

namespace SalonDay.Tests.Polish;

/// <summary>A press on a locked item asks for a video; when none can come the player is told why,
/// briefly, and nothing is unlocked.</summary>
public class VideoNoticeTests
{
    [Theory]
    [InlineData(false, AdService.NoInternet)]
    [InlineData(true, null)]
    public void A_lock_pressed_with_no_video_to_show_says_so_for_a_moment(bool online, string notice)
    {
        var h = DressupRig.Launch(DressupRig.Girl);
        h.World.Network.Reachable = online;
        h.Open("hair_btn");
        h.Tap("hair_hair6/Lock");
        h.Step();
        var overlay = AdOverlay.Existing(h.World);
        Assert.Equal(notice, overlay?.Notice);
        Assert.Equal(online, AdService.FullScreenShowing(h.World));
        if (online) return;
        Assert.NotNull(h.World.Find("AdNotice"));
        h.RunSeconds(AdOverlay.NoticeFor + 0.1f);
        Assert.Null(overlay.Notice);
        Assert.Null(h.World.Find("AdNotice"));
        // still locked: its item button stays off
        Assert.False(h.ButtonOf("hair_hair6").enabled);
    }
}
