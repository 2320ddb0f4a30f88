using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>
/// The advert panels the shell scenes carry. Each sits in a free corner of its screen, never over the
/// top-right banner area nor over a button the player needs.
/// </summary>
public static class AdPanels
{
    const float U = Canvas.UnitsPerWorldUnit;

    /// <summary>Activity hub: the bottom banner, the cross-promotion card (left of the photo tile) and
    /// the video button (right of it).</summary>
    public static void Hub(World w, Transform canvas)
    {
        CrossPromo(w, canvas, new Vector2(-2.05f, -3.1f), interval: 3);
        RewardedButton(w, canvas, new Vector2(2.05f, -3.1f));
    }

    /// <summary>A card for one of our other games, shown on every <paramref name="interval"/>-th appearance;
    /// the whole card is its button.</summary>
    public static GameObject CrossPromo(World w, Transform canvas, Vector2 at, int interval)
    {
        var holder = new GameObject(w, "CrossPromo");
        var loader = holder.AddComponent<DataLoader>();
        var show = holder.AddComponent<CPShow>();

        var card = Ui.Button(w, canvas, "cPObject", "ads/cp_card", at * U, loader, "OpenGameLink").gameObject;
        Ui.Label(w, card.transform, "CP_Heading", "New game!", new Vector2(0, 87), new Vector2(112, 28), 19, Color.white, Ui.Plum);
        var icon = Ui.Image(w, card.transform, "CP_Icon", null, new Vector2(0, 14), new Vector2(104, 104)).GetComponent<Image>();
        Ui.Image(w, card.transform, "CP_Play", "ui/btn_pill_small_mint", new Vector2(0, -76), new Vector2(118, 50));
        var mini = Ui.Image(w, card.transform, "CP_PlayIcon", null, new Vector2(-34, -73), new Vector2(34, 34)).GetComponent<Image>();
        Ui.Label(w, card.transform, "CP_PlayText", "Play", new Vector2(16, -73), new Vector2(64, 36), 24, Color.white, Ui.Plum);

        var s = GameSettings.For(w);
        var games = HouseGames.All.Where(g => g.Link(s) != null).ToArray();
        foreach (var g in HouseGames.All.Except(games)) w.Log.Warning($"cross-promotion: no link for {g.Name} in the settings, not promoted");
        loader.icons = games.Select(g => w.Sprites.Get(g.IconKey)).ToArray();
        loader.GameLink = games.Select(g => g.Link(s)).ToArray();
        loader.cPImage = new[] { icon, mini };
        show.cPObject = card;
        show.interval = interval;
        if (games.Length == 0) holder.SetActive(false);
        card.SetActive(false);
        return holder;
    }

    /// <summary>"ShowRewardedNubra": a video button whose first child is its label; the scene's
    /// <see cref="CallingAds"/> (bottom banner) sits beside it.</summary>
    public static GameObject RewardedButton(World w, Transform canvas, Vector2 at)
    {
        var ads = new GameObject(w, "CallingAds").AddComponent<CallingAds>();
        var b = Ui.Button(w, canvas, "ShowRewardedNubra", "ads/video_card", at * U, ads, "reward");
        Ui.Label(w, b.transform, "Label", "Watch", new Vector2(0, -76), new Vector2(112, 36), 25, Color.white, Ui.Plum);
        b.gameObject.AddComponent<VideoReadyTint>();
        return b.gameObject;
    }

    /// <summary>Mode selection: the offer card below the mode cards, with a video button and two ways
    /// to say no.</summary>
    public static GameObject OfferCard(World w, Transform canvas)
    {
        var offer = new GameObject(w, "ReviveOfferwall").AddComponent<ReviveOfferwall>();
        // low enough that the heroine on the stage behind it shows her whole face over it
        var card = Ui.Image(w, canvas, "offerwall", "ads/offer_card", new Vector2(0, -4.06f * U), raycast: true);
        var c = card.transform;
        Ui.Label(w, c, "Offer_Text", "Watch a short video?", new Vector2(62, 34), new Vector2(290, 40), 27, Ui.Plum);
        var video = Ui.Pill(w, c, "Offer_Video", "ui/btn_pill_mint", "Watch", new Vector2(-10, -36), offer, "ShowRewardedVideo", 46);
        video.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        var cancel = Ui.Pill(w, c, "Offer_Cancel", "ui/btn_pill_rose", "Not now", new Vector2(150, -36), offer, "CancelOffer", 44);
        cancel.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        var close = Ui.Button(w, c, "Offer_Close", "ui/btn_close", new Vector2(212, 70), offer, "CancelOffer");
        close.transform.localScale = new Vector3(0.55f, 0.55f, 1);
        foreach (var pill in new[] { video, cancel }) pill.transform.Find("Label").gameObject.GetComponent<Text>().outlineWidth = 5;
        video.gameObject.AddComponent<VideoReadyTint>().offer = offer;
        offer.offerwall = card;
        // it pops in as the hub opens
        card.transform.localScale = new Vector3(0.7f, 0.7f, 1);
        w.Tweens.Scale(card, Vector3.One, 0.3f).SetEase(Ease.OutBack).SetDelay(0.2f);
        return card;
    }

    /// <summary>Loading scene: the native advert strip under the progress bar, hidden until an advert arrives.</summary>
    public static GameObject NativePanel(World w, Transform canvas)
    {
        var admob = new GameObject(w, "AdmobNative").AddComponent<Admob>();
        var panel = Ui.Image(w, canvas, "adNativePanel", "ads/native_panel", new Vector2(0, -4.51f * U), raycast: true);
        var p = panel.transform;
        var icon = Raw(w, p, "adIcon", new Vector2(-204, 0), new Vector2(68, 68));
        var headline = Ui.Label(w, p, "adHeadline", "", new Vector2(-53, 14), new Vector2(210, 34), 25, Ui.Plum, align: TextAlign.Left);
        Ui.Label(w, p, "AdBadge", "Ad", new Vector2(-144, -20), new Vector2(28, 20), 15, Ui.Plum);
        var advertiser = Ui.Label(w, p, "adAdvertiser", "", new Vector2(-36, -21), new Vector2(176, 24), 18, Ui.Plum, align: TextAlign.Left);
        var pill = Ui.Image(w, p, "AdCTA_Pill", "ui/btn_pill_mint", new Vector2(170, -2), new Vector2(136, 52));
        var cta = Ui.Label(w, pill.transform, "adCallToAction", "", new Vector2(0, 3), new Vector2(130, 46), 21, Color.white, Ui.Plum);
        var choices = Raw(w, p, "adChoices", new Vector2(238, 33), new Vector2(18, 18));
        admob.adNativePanel = panel;
        admob.adIcon = icon;
        admob.adChoices = choices;
        admob.adHeadline = headline;
        admob.adAdvertiser = advertiser;
        admob.adCallToAction = cta;
        return panel;
    }

    static RawImage Raw(World w, Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var g = new GameObject(w, name, parent);
        g.transform.localPosition = new Vector3(pos, 0);
        g.AddComponent<RectTransform>().sizeDelta = size;
        var r = g.AddComponent<RawImage>();
        r.raycastTarget = false;
        return r;
    }
}

/// <summary>Dims a video button while no video can be shown (offline, or one already up).</summary>
public class VideoReadyTint : Behaviour
{
    /// <summary>Asked when set; else whether any network has a video.</summary>
    public ReviveOfferwall offer;
    static readonly Color Dim = new(1, 1, 1, 0.45f);

    protected override void LateUpdate()
    {
        var img = GetComponent<Image>();
        if (img == null) return;
        bool ready = offer != null ? offer.IsRewardedVideoAvailable() : AdService.IsRewardedVideoReady(World);
        img.color = ready ? Color.white : Dim;
    }
}
