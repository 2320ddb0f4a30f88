using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Shell;
using Xunit;

namespace SalonDay.Tests.QA;

/// <summary>The makeup a player has just put on stays on the girl in her dress-up, as the photo
/// studio shows it afterwards.</summary>
public class MakeupCarriedTests
{
    [Fact]
    public void The_girl_wears_the_chosen_makeup_in_her_dress_up_and_only_that()
    {
        var h = GameRig.Launch(scene: 1);
        var gm = GameManager.For(h.World);
        gm.girl_lips = "lips-3";
        gm.girl_eyebrow = "eye-brows2";
        gm.girl_eyelash = "eye-lashes2";
        h.World.Scenes.LoadNow(9);
        h.RunSeconds(0.5f);

        Assert.Equal("lips-3", h.World.Find("Girl_Lips").GetComponent<SpriteRenderer>().sprite.name);
        Assert.Equal("eye-brows2", h.World.Find("Girl_Eye_Brow").GetComponent<SpriteRenderer>().sprite.name);
        Assert.Equal("eye-lashes2", h.World.Find("Girl_EyeLash").GetComponent<SpriteRenderer>().sprite.name);
        // drawn brows and lashes replace the natural ones
        Assert.False(h.World.Find("Girl/Face/Brows").GetComponent<SpriteRenderer>().enabled);
        Assert.False(h.World.Find("Girl/Face/Lashes").GetComponent<SpriteRenderer>().enabled);
        // categories never chosen add nothing to her face
        foreach (var n in new[] { "Girl_Eye_Lens", "Girl_EyeShade", "Girl_Blushon" }) Assert.Null(h.World.FindIncludingInactive(n));
        Assert.Empty(h.World.Log.Errors);
    }
}
