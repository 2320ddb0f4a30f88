using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Shell;
using Xunit;

namespace SalonDay.Tests.Polish;

public class PhotoLayoutTests
{
    sealed class SavingGallery : IGallerySaver
    {
        public event Action<string> Saved;
        public event Action<string> Failed { add { } remove { } }
        public void CaptureAndSave() => Saved?.Invoke("/pictures/Screenshot1.jpg");
    }

    static Bounds2 Rect(HeadlessHost h, string name) => h.World.Find(name).GetComponent<RectTransform>().WorldRect;

    /// <summary>The rate prompt comes up after a while in the studio; a picture taken then is confirmed
    /// while the prompt is still up, and the card must cover neither the prompt, nor a button, nor the banner.</summary>
    [Fact]
    public void The_saved_card_overlaps_neither_the_rate_prompt_nor_a_button_nor_the_banner()
    {
        var h = GameRig.Launch(scene: 1);
        h.World.Gallery = new SavingGallery();
        h.World.Scenes.LoadScene(13);
        h.Step();
        AdService.ShowBanner(h.World, AdPosition.TopRight);
        var prompt = h.World.FindObjectOfType<Rate_Script>();
        Assert.True(h.RunUntil(() => prompt.Showing, Rate_Script.MaxWait + 5));
        h.RunSeconds(0.5f);
        h.Tap("Camera_Button");
        h.RunSeconds(1);
        Assert.NotNull(h.World.Find("Saved_Notice"));
        Assert.True(prompt.Showing);

        var card = Rect(h, "Saved_Notice");
        var others = new List<(string, Bounds2)> { ("the rate prompt", Rect(h, "Rate_PopUp")), ("the banner", Rect(h, "AdBanner")) };
        foreach (var b in new[] { "Home", "Bg_Button", "Swap_Button", "Rate_Button", "More_Button", "Camera_Button/Camera_Art" })
            others.Add((b, h.World.Find(b).GetComponent<SpriteRenderer>().bounds));
        foreach (var (what, r) in others)
            Assert.False(card.Overlaps(r), $"the saved card {card.Min}-{card.Max} overlaps {what} {r.Min}-{r.Max}");
        // and it is all on screen
        Assert.True(card.Min.X >= -2.8125f && card.Max.X <= 2.8125f && card.Max.Y <= 5, $"the card {card.Min}-{card.Max} leaves the screen");
    }
}
