using SalonDay.Engine;
using SalonDay.Tests.Shell;
using Xunit;

namespace SalonDay.Tests.Polish;

/// <summary>Every caption on a pop-up card lies within the card, clear of its drawn border: a caption
/// half over the edge reads as a mistake.</summary>
public class CardCaptionTests
{
    /// <summary>How far in from a card's box its drawn border ends (canvas units at the card's own scale).</summary>
    const float Border = 18;

    [Theory]
    [InlineData(2, "Rate_PopUp")]
    [InlineData(4, "Setting_Panel/Setting_Bg")]
    [InlineData(4, "offerwall")]
    [InlineData(6, "Claim_Coin/Card")]
    [InlineData(6, "Enough_Coin/Card")]
    [InlineData(6, "Unlocked_Level_PopUp/Card")]
    [InlineData(11, "Home_PopUp/Card")]
    [InlineData(12, "Home_PopUp/Card")]
    [InlineData(12, "Level_Complete/Card")]
    [InlineData(13, "Saved_Notice")]
    public void Captions_stay_inside_their_card(int scene, string card)
    {
        var h = GameRig.Launch(scene: scene);
        h.Step();
        // the pop-ups wait hidden, so the card is looked up whether it shows or not
        var parts = card.Split('/', 2);
        var c = h.World.FindIncludingInactive(parts[0]);
        if (parts.Length > 1) c = c?.transform.Find(parts[1])?.gameObject;
        Assert.NotNull(c);
        var rt = c.GetComponent<RectTransform>();
        var box = rt.WorldRect;
        float k = box.Size.X / rt.sizeDelta.X * Border;
        var texts = c.GetComponentsInChildren<Text>(true).Where(t => !string.IsNullOrEmpty(t.text)).ToList();
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            var r = t.rect.WorldRect;
            bool inside = r.Min.X >= box.Min.X + k && r.Max.X <= box.Max.X - k && r.Min.Y >= box.Min.Y + k && r.Max.Y <= box.Max.Y - k;
            Assert.True(inside, $"\"{t.text}\" ({t.gameObject.Path}) {r.Min}-{r.Max} crosses the border of {card} {box.Min}-{box.Max}");
        }
    }
}
